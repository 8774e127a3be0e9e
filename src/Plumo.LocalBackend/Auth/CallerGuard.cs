using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Auth;

/// <summary>Shapes of the ids that paths carry; anything else is refused with 400 before a handler runs.</summary>
public static partial class Ids
{
    [GeneratedRegex("^[A-Za-z0-9]{1,64}$")]
    public static partial Regex UserId();

    [GeneratedRegex("^-?[0-9]{1,18}$")]
    public static partial Regex Number();

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    public static partial Regex Key();

    /// <summary>Route value names that name a user; they must equal the caller.</summary>
    public static readonly string[] UserNames = ["userId", "uid", "userID", "firebaseUserId"];

    private static readonly string[] s_numberNames = ["petId", "petID", "animalId", "dogId", "boxIndex", "id"];

    public static Regex ShapeOf(string routeValueName) =>
        UserNames.Contains(routeValueName, StringComparer.OrdinalIgnoreCase) ? UserId()
        : s_numberNames.Contains(routeValueName, StringComparer.OrdinalIgnoreCase) ? Number()
        : Key();
}

/// <summary>
/// Authorises a backend path by its bearer token: 401 without a valid one; a renewed token in the "access-token"
/// reply header when it is old; 400 for a route value of the wrong shape; 403 when a path value or the "uid"
/// header names another user. Handlers read the caller with <see cref="Caller"/> and check bodies with
/// <see cref="EnsureSelf"/>.
/// </summary>
public static class CallerGuard
{
    private const string CallerKey = "plumo.caller";
    public const string RenewedTokenHeader = "access-token";

    /// <summary>Requires a signed-in caller on every endpoint of the group or endpoint.</summary>
    public static TBuilder RequireCaller<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder
    {
        builder.AddEndpointFilter(async (context, next) =>
        {
            Authorise(context.HttpContext);
            return await next(context);
        });
        return builder;
    }

    public static BackendCaller Caller(this HttpContext context) =>
        context.Items[CallerKey] as BackendCaller ?? throw new InvalidOperationException("The endpoint has no RequireCaller.");

    /// <summary>Refuses (403) a body or header member that names a user other than the caller.</summary>
    public static void EnsureSelf(this HttpContext context, string? namedUserId)
    {
        if (namedUserId != null && namedUserId != context.Caller().UserId)
        {
            throw ApiException.Forbidden("The request names another user.");
        }
    }

    private static void Authorise(HttpContext context)
    {
        var tokens = context.RequestServices.GetRequiredService<AccessTokens>();
        var header = context.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        var token = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : "";
        var caller = token.Length == 0 ? null : tokens.Verify(token);
        if (caller == null) throw new ApiException(StatusCodes.Status401Unauthorized, "Not signed in.", 14);
        // Renew first, so that a refused call still hands the caller its new token.
        if (tokens.NeedsRenewal(caller))
        {
            // The old token stays valid for a short grace, so requests already in flight with it still pass.
            var renewed = tokens.Issue(caller.UserId);
            tokens.Retire(token);
            context.Response.Headers[RenewedTokenHeader] = renewed;
        }

        foreach (var (name, value) in context.Request.RouteValues)
        {
            var text = value as string ?? "";
            if (!Ids.ShapeOf(name).IsMatch(text)) throw ApiException.BadRequest($"Malformed {name}.");
        }
        context.Items[CallerKey] = caller;
        foreach (var name in Ids.UserNames)
        {
            if (context.Request.RouteValues.TryGetValue(name, out var named)) context.EnsureSelf(named as string);
        }
        if (context.Request.Headers.TryGetValue("uid", out var uidHeader)) context.EnsureSelf(uidHeader.ToString());

    }
}
