using System.Security.Cryptography;
using System.Text;
using Newtonsoft.Json;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Auth;

public enum HostedTokenKind { Custom, Id, Refresh }

/// <summary>The claims of a hosted-services token.</summary>
public sealed record HostedClaims(
    [property: JsonProperty("uid")] string Uid,
    [property: JsonProperty("kind")] HostedTokenKind Kind,
    [property: JsonProperty("exp")] long ExpiresUnix,
    [property: JsonProperty("admin")] bool Admin = false);

/// <summary>
/// Tokens of the hosted-services emulator, signed with HMAC-SHA256 under the secret from the backend's settings:
/// the backend mints a custom token for its signed-in user, the emulator's authentication turns it into an
/// identity token, and every emulator call checks that identity token.
/// </summary>
public sealed class HostedTokens(BackendSettings settings, TimeProvider time)
{
    private static readonly TimeSpan s_customLifetime = TimeSpan.FromHours(1);
    private static readonly TimeSpan s_refreshLifetime = TimeSpan.FromDays(60);

    /// <summary>A custom token for a backend user. Admin tokens are only minted in process (tools, benchmarks).</summary>
    public string MintCustomToken(string uid, bool admin = false) => Mint(new HostedClaims(uid, HostedTokenKind.Custom,
        time.GetUtcNow().Add(s_customLifetime).ToUnixTimeSeconds(), admin));

    public string MintIdToken(HostedClaims source) => Mint(source with
    {
        Kind = HostedTokenKind.Id,
        ExpiresUnix = time.GetUtcNow().AddMinutes(settings.IdTokenLifetimeMinutes).ToUnixTimeSeconds(),
    });

    public string MintRefreshToken(HostedClaims source) => Mint(source with
    {
        Kind = HostedTokenKind.Refresh,
        ExpiresUnix = time.GetUtcNow().Add(s_refreshLifetime).ToUnixTimeSeconds(),
    });

    public int IdTokenLifetimeSeconds => settings.IdTokenLifetimeMinutes * 60;

    /// <summary>The claims when the token is well-formed, correctly signed, of the kind and not expired; else null.</summary>
    public HostedClaims? Verify(string? token, HostedTokenKind kind)
    {
        if (string.IsNullOrEmpty(token)) return null;
        var parts = token.Split('.');
        if (parts.Length != 2) return null;
        byte[] payload, signature;
        try
        {
            payload = FromBase64Url(parts[0]);
            signature = FromBase64Url(parts[1]);
        }
        catch (FormatException)
        {
            return null;
        }
        if (!CryptographicOperations.FixedTimeEquals(signature, Sign(payload))) return null;
        HostedClaims? claims;
        try
        {
            claims = JsonConvert.DeserializeObject<HostedClaims>(Encoding.UTF8.GetString(payload));
        }
        catch (JsonException)
        {
            return null;
        }
        if (claims == null || claims.Kind != kind || string.IsNullOrEmpty(claims.Uid)) return null;
        return claims.ExpiresUnix <= time.GetUtcNow().ToUnixTimeSeconds() ? null : claims;
    }

    private string Mint(HostedClaims claims)
    {
        var payload = Encoding.UTF8.GetBytes(JsonConvert.SerializeObject(claims));
        return AccessTokens.Base64Url(payload) + "." + AccessTokens.Base64Url(Sign(payload));
    }

    private byte[] Sign(byte[] payload) => HMACSHA256.HashData(settings.TokenKey, payload);

    private static byte[] FromBase64Url(string s)
    {
        var b = s.Replace('-', '+').Replace('_', '/');
        return Convert.FromBase64String(b.PadRight(b.Length + (4 - b.Length % 4) % 4, '='));
    }
}
