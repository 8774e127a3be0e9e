using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Emulator;

/// <summary>
/// The emulator's status (the client's dependency check) and authentication: a custom token minted by the backend
/// becomes an identity token and a refresh token; the refresh token renews the identity token.
/// </summary>
public sealed class EmulatorAuthFamily : IBackendFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/emulator/status", GetEmulatorStatus);

        routes.MapPost("/emulator/auth/sign-in", PostEmulatorAuthSignIn);

        routes.MapPost("/emulator/auth/refresh", PostEmulatorAuthRefresh);
    }

    private static IResult GetEmulatorStatus() =>
        WireJson.Json(new JObject { ["status"] = "available" });

    private static async Task<IResult> PostEmulatorAuthSignIn(HttpContext context, HostedTokens tokens)
    {
        var body = await WireJson.ReadObjectAsync(context, 16 * 1024);
        var claims = tokens.Verify((string?)body["customToken"], HostedTokenKind.Custom)
                     ?? throw new ApiException(StatusCodes.Status400BadRequest, "Invalid custom token.", 7);
        return Session(tokens, claims);
    }

    private static async Task<IResult> PostEmulatorAuthRefresh(HttpContext context, HostedTokens tokens)
    {
        var body = await WireJson.ReadObjectAsync(context, 16 * 1024);
        var claims = tokens.Verify((string?)body["refreshToken"], HostedTokenKind.Refresh)
                     ?? throw new ApiException(StatusCodes.Status400BadRequest, "Invalid refresh token.", 10);
        return Session(tokens, claims);
    }

    private static IResult Session(HostedTokens tokens, HostedClaims claims) => WireJson.Json(new JObject
    {
        ["uid"] = claims.Uid,
        ["idToken"] = tokens.MintIdToken(claims),
        ["refreshToken"] = tokens.MintRefreshToken(claims),
        ["expiresIn"] = tokens.IdTokenLifetimeSeconds,
    });
}
