using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The stand-in for the social network's and the other provider's consent screens: once the player agreed in the
/// game's window, the platform client asks here for the token the provider would hand out. The token is random,
/// lives ten minutes, and is good for one sign-in or link at the auth paths, which alone can turn it into the
/// provider account it stands for.
/// </summary>
public sealed class ProviderConsentFamily : IBackendFamily
{
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(10);

    private static readonly string[] s_providers = ["GOOGLE", "FACEBOOK", "APPLE"];

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/emulator/identity/{provider}/consent", PostEmulatorIdentityConsent);
    }

    private static async Task<IResult> PostEmulatorIdentityConsent(string provider, HttpContext context, AuthFamily.Auth a)
    {
        var name = provider.ToUpperInvariant();
        if (!s_providers.Contains(name)) throw ApiException.NotFound("No such provider.");
        var body = await WireJson.ReadObjectAsync(context, 16 * 1024);
        var email = AuthFamily.CheckedEmail(body);
        var token = a.Store.IssueProviderToken(name, SubjectOf(name, email), a.Now + TokenLifetime);
        return WireJson.Json(new JObject
        {
            ["token"] = token,
            ["expiresIn"] = (int)TokenLifetime.TotalSeconds,
        });
    }

    /// <summary>The provider's stable id of the account with this e-mail.</summary>
    public static string SubjectOf(string provider, string email) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(provider + ":" + email)))[..24].ToLowerInvariant();
}
