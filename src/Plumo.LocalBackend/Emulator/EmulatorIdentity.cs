using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Emulator;

/// <summary>Who calls the emulator: a signed-in user (identity token), an admin tool, or nobody.</summary>
public sealed record EmulatorIdentity(string? Uid, bool Admin)
{
    public static readonly EmulatorIdentity Anonymous = new(null, false);

    public bool SignedIn => Uid != null;

    /// <summary>The caller of this request; 401 for a bearer that is not a valid identity token.</summary>
    public static EmulatorIdentity Of(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        if (header.Length == 0) return Anonymous;
        const string scheme = "Bearer ";
        var token = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : "";
        var claims = context.RequestServices.GetRequiredService<HostedTokens>().Verify(token, HostedTokenKind.Id)
                     ?? throw new ApiException(StatusCodes.Status401Unauthorized, "Invalid or expired identity token.");
        return new EmulatorIdentity(claims.Uid, claims.Admin);
    }

    public EmulatorIdentity RequireSignedIn() =>
        SignedIn ? this : throw new ApiException(StatusCodes.Status401Unauthorized, "Sign in first.");
}
