using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Auth;

/// <summary>A verified caller of the backend paths.</summary>
public sealed record BackendCaller(string UserId, DateTimeOffset IssuedAt, DateTimeOffset ExpiresAt);

/// <summary>
/// The backend's bearer tokens: random, with an expiry, stored only as a SHA-256 hash. Users get alphanumeric
/// ids, so that every client-side id cleaning leaves them as they are. Every request checks its token, so the
/// tokens found are kept in memory; a token is changed only here, and each change drops it from there.
/// </summary>
public sealed class AccessTokens(Database db, BackendSettings settings, TimeProvider time)
{
    private const int MaxKept = 10_000;

    private readonly ConcurrentDictionary<string, BackendCaller> m_known = new(StringComparer.Ordinal);
    private readonly object m_changes = new();
    private long m_changed;

    public string CreateUser()
    {
        var id = NewUserId();
        using var c = db.Open();
        using var cmd = c.Command("INSERT INTO users (id, created_at) VALUES ($id, $at)", null,
            ("$id", id), ("$at", Iso(time.GetUtcNow())));
        cmd.ExecuteNonQuery();
        return id;
    }

    public bool UserExists(string userId)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT 1 FROM users WHERE id = $id", null, ("$id", userId));
        return cmd.ExecuteScalar() != null;
    }

    /// <summary>Issues a new token for the user and returns it; only its hash is kept.</summary>
    public string Issue(string userId)
    {
        var token = Base64Url(RandomNumberGenerator.GetBytes(32));
        var now = time.GetUtcNow();
        using var c = db.Open();
        using var cmd = c.Command(
            "INSERT INTO access_tokens (token_hash, user_id, issued_at, expires_at) VALUES ($h, $u, $i, $e)", null,
            ("$h", Hash(token)), ("$u", userId), ("$i", Iso(now)),
            ("$e", Iso(now.AddMinutes(settings.AccessTokenLifetimeMinutes))));
        cmd.ExecuteNonQuery();
        return token;
    }

    /// <summary>The caller of a token, or null when it is unknown or expired.</summary>
    public BackendCaller? Verify(string token)
    {
        var hash = Hash(token);
        if (!m_known.TryGetValue(hash, out var caller))
        {
            var changed = Interlocked.Read(ref m_changed);
            caller = Stored(hash);
            if (caller == null) return null;
            lock (m_changes)
            {
                // A token changed while it was read may be stale: it is read again next time.
                if (m_changed == changed)
                {
                    if (m_known.Count >= MaxKept) m_known.Clear();
                    m_known[hash] = caller;
                }
            }
        }
        return caller.ExpiresAt <= time.GetUtcNow() ? null : caller;
    }

    private BackendCaller? Stored(string hash)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT user_id, issued_at, expires_at FROM access_tokens WHERE token_hash = $h",
            null, ("$h", hash));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new BackendCaller(r.GetString(0), Parse(r.GetString(1)), Parse(r.GetString(2))) : null;
    }

    // Runs a change of a stored token and forgets what was known of it.
    private void Change(string hash, string sql, params (string Name, object? Value)[] parameters)
    {
        lock (m_changes)
        {
            using var c = db.Open();
            using var cmd = c.Command(sql, null, [("$h", hash), .. parameters]);
            cmd.ExecuteNonQuery();
            Interlocked.Increment(ref m_changed);
            m_known.TryRemove(hash, out _);
        }
    }

    public bool NeedsRenewal(BackendCaller caller) =>
        time.GetUtcNow() - caller.IssuedAt >= TimeSpan.FromMinutes(settings.AccessTokenRenewAfterMinutes);

    /// <summary>Lets a renewed token run out after a short grace.</summary>
    public void Retire(string token) =>
        Change(Hash(token), "UPDATE access_tokens SET expires_at = min(expires_at, $e) WHERE token_hash = $h",
            ("$e", Iso(time.GetUtcNow().Add(RenewalGrace))));

    public static readonly TimeSpan RenewalGrace = TimeSpan.FromMinutes(2);

    /// <summary>Ends a token at once (sign-out).</summary>
    public void Revoke(string token) => Change(Hash(token), "DELETE FROM access_tokens WHERE token_hash = $h");

    private static string NewUserId()
    {
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";
        return RandomNumberGenerator.GetString(alphabet, 28);
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    internal static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string Iso(DateTimeOffset t) => t.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    private static DateTimeOffset Parse(string s) =>
        DateTimeOffset.Parse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
}
