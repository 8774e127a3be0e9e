/*
 * Keeps sign-in data in SQLite behind one store object per Database, fetched with Of; building the
 * store creates the tables. Methods that touch the database open their own connection, so no
 * transaction spans two calls and the single SQL statements carry the atomicity. Passwords pass
 * through HashPassword and VerifyPassword, while provider tokens and reset codes share IssueCode
 * and ConsumeCode. Callers supply the clock, and Iso writes it as text that sorts by time, which
 * the expiry and window checks in SQL depend on.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Families;

/// <summary>A sign-in method of an account: the provider's name as the game sees it and the account there.</summary>
public sealed record Credential(string UserId, string Provider, string Subject);

/// <summary>
/// What the auth paths keep: the sign-in methods of each account (e-mail with a PBKDF2 password hash, or a provider
/// account), the provider tokens the consent stand-in hands out, failed password attempts, reset codes and the
/// backend sessions. Only hashes of tokens and codes are stored. The tables belong to the auth family and are made
/// on first use.
/// </summary>
public sealed class AuthStore
{
    public const string EmailProvider = "EMAIL_PASSWORD";

    /// <summary>
    /// Written into each new hash and read back from there when verifying, so changing it affects
    /// only passwords hashed afterwards.
    /// </summary>
    private const int HashIterations = 210_000;
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    /// <summary>
    /// Holds its keys weakly: a store lives as long as its Database and does not keep it alive,
    /// even though the store refers back to it.
    /// </summary>
    private static readonly ConditionalWeakTable<Database, AuthStore> s_stores = new();

    /// <summary>
    /// Runs for each new store, so each statement must tolerate existing tables; a column added
    /// here would not reach a table that already exists. The primary key gives a provider account
    /// one owner, and the index auth_credentials_user gives an account one method per provider.
    /// TryLink relies on both.
    /// </summary>
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS auth_credentials (
            user_id TEXT NOT NULL REFERENCES users(id),
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            secret TEXT NULL,
            created_at TEXT NOT NULL,
            PRIMARY KEY (provider, subject));
        CREATE UNIQUE INDEX IF NOT EXISTS auth_credentials_user ON auth_credentials(user_id, provider);
        CREATE TABLE IF NOT EXISTS auth_provider_tokens (
            token_hash TEXT PRIMARY KEY,
            provider TEXT NOT NULL,
            subject TEXT NOT NULL,
            expires_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS auth_failures (subject TEXT NOT NULL, at TEXT NOT NULL);
        CREATE INDEX IF NOT EXISTS auth_failures_subject ON auth_failures(subject, at);
        CREATE TABLE IF NOT EXISTS auth_reset_codes (
            code_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id),
            expires_at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS backend_sessions (
            id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id),
            created_at TEXT NOT NULL,
            ended_at TEXT NULL);
        """;

    private readonly Database m_db;

    /// <summary>
    /// Private, so stores come from Of. Two threads racing on the first call may both build one,
    /// but GetValue keeps a single winner and the second run of the schema changes nothing.
    /// </summary>
    private AuthStore(Database db)
    {
        m_db = db;
        using var c = db.Open();
        using var cmd = c.Command(Schema);
        cmd.ExecuteNonQuery();
    }

    /// <summary>The store of a backend's database.</summary>
    public static AuthStore Of(Database db) => s_stores.GetValue(db, d => new AuthStore(d));

    public Credential? Find(string provider, string subject)
    {
        using var c = m_db.Open();
        // The subject is compared exactly, case included, so callers must pass it spelled as it
        // was when linked.
        using var cmd = c.Command("SELECT user_id FROM auth_credentials WHERE provider = $p AND subject = $s", null,
            ("$p", provider), ("$s", subject));
        return cmd.ExecuteScalar() is string user ? new Credential(user, provider, subject) : null;
    }

    /// <summary>
    /// The unique index on user and provider allows at most one row, so reading a single scalar
    /// loses nothing.
    /// </summary>
    public Credential? FindOfUser(string userId, string provider)
    {
        using var c = m_db.Open();
        using var cmd = c.Command("SELECT subject FROM auth_credentials WHERE user_id = $u AND provider = $p", null,
            ("$u", userId), ("$p", provider));
        return cmd.ExecuteScalar() is string subject ? new Credential(userId, provider, subject) : null;
    }

    /// <summary>The providers linked to the account, in the order they were linked.</summary>
    public List<string> ProvidersOf(string userId)
    {
        using var c = m_db.Open();
        // The provider name breaks ties between methods linked at the same instant, which keeps
        // the order stable.
        using var cmd = c.Command("SELECT provider FROM auth_credentials WHERE user_id = $u ORDER BY created_at, provider", null,
            ("$u", userId));
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read()) list.Add(r.GetString(0));
        return list;
    }

    /// <summary>Links a method; false when the provider account or the account's slot for the provider is taken.</summary>
    public bool TryLink(string userId, string provider, string subject, string? password, DateTimeOffset now)
    {
        using var c = m_db.Open();
        // A null password leaves the secret empty, as for a provider account, and CheckPassword
        // then never matches it.
        using var cmd = c.Command(
            "INSERT INTO auth_credentials (user_id, provider, subject, secret, created_at) VALUES ($u, $p, $s, $x, $at)", null,
            ("$u", userId), ("$p", provider), ("$s", subject), ("$x", password == null ? null : HashPassword(password)),
            ("$at", Iso(now)));
        // The insert itself is the check for a taken key. Looking first and inserting later would
        // let two concurrent links both pass the look. Error 19 is SQLite's constraint code; other
        // database errors go up to the caller.
        try
        {
            cmd.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode == 19) // a unique key is taken
        {
            return false;
        }
    }

    /// <summary>
    /// The password hash lives in the deleted row, so linking e-mail again needs a password again.
    /// Returns false when there was nothing to remove.
    /// </summary>
    public bool Unlink(string userId, string provider)
    {
        using var c = m_db.Open();
        using var cmd = c.Command("DELETE FROM auth_credentials WHERE user_id = $u AND provider = $p", null,
            ("$u", userId), ("$p", provider));
        return cmd.ExecuteNonQuery() > 0;
    }

    /// <summary>Whether the password matches the e-mail account's hash (in constant time).</summary>
    public bool CheckPassword(Credential credential, string password)
    {
        using var c = m_db.Open();
        using var cmd = c.Command("SELECT secret FROM auth_credentials WHERE provider = $p AND subject = $s", null,
            ("$p", credential.Provider), ("$s", credential.Subject));
        // A missing row or a null secret is not a string, so the answer is false before any
        // hashing.
        return cmd.ExecuteScalar() is string stored && VerifyPassword(stored, password);
    }

    /// <summary>
    /// Replaces the hash in the e-mail row only. An account without that row is left unchanged and
    /// no error is raised; failures, reset codes and sessions are not touched.
    /// </summary>
    public void SetPassword(string userId, string password)
    {
        using var c = m_db.Open();
        using var cmd = c.Command("UPDATE auth_credentials SET secret = $x WHERE user_id = $u AND provider = $p", null,
            ("$x", HashPassword(password)), ("$u", userId), ("$p", EmailProvider));
        cmd.ExecuteNonQuery();
    }

    /// <summary>Counts a failed attempt and tells how many failed within <paramref name="window"/>, this one included.</summary>
    public int RecentFailures(string subject, DateTimeOffset now, TimeSpan window, bool addOne)
    {
        using var c = m_db.Open();
        // The insert comes before the count so that the new failure is included; with addOne false
        // the method only counts.
        if (addOne)
        {
            using var add = c.Command("INSERT INTO auth_failures (subject, at) VALUES ($s, $at)", null, ("$s", subject), ("$at", Iso(now)));
            add.ExecuteNonQuery();
        }
        // The bound is strict: with a window of 15 minutes at 12:00:00, a failure at 11:45:00 no
        // longer counts and one at 11:45:01 does.
        using var cmd = c.Command("SELECT count(*) FROM auth_failures WHERE subject = $s AND at > $since", null,
            ("$s", subject), ("$since", Iso(now - window)));
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// RecentFailures skips old rows but leaves them in place; this deletes the subject's whole
    /// history, so the next count starts from zero.
    /// </summary>
    public void ClearFailures(string subject)
    {
        using var c = m_db.Open();
        using var cmd = c.Command("DELETE FROM auth_failures WHERE subject = $s", null, ("$s", subject));
        cmd.ExecuteNonQuery();
    }

    /// <summary>A one-time token that stands for a provider account until it is used or runs out.</summary>
    public string IssueProviderToken(string provider, string subject, DateTimeOffset expires) =>
        IssueCode("INSERT INTO auth_provider_tokens (token_hash, provider, subject, expires_at) VALUES ($h, $a, $b, $e)",
            provider, subject, expires);

    /// <summary>The provider account of a token of <paramref name="provider"/>, used up by this call; null when not valid.</summary>
    public string? ConsumeProviderToken(string provider, string token, DateTimeOffset now) =>
        ConsumeCode("DELETE FROM auth_provider_tokens WHERE token_hash = $h AND provider = $p AND expires_at > $now RETURNING subject",
            token, provider, now);

    /// <summary>
    /// Only the user id goes with the code, so the second value is null and the statement has no
    /// $b. Earlier codes of the user stay valid until used or expired.
    /// </summary>
    public string IssueResetCode(string userId, DateTimeOffset expires) =>
        IssueCode("INSERT INTO auth_reset_codes (code_hash, user_id, expires_at) VALUES ($h, $a, $e)", userId, null, expires);

    /// <summary>
    /// Returns the user id the code was issued for and uses the code up; null when it is unknown,
    /// spent or expired.
    /// </summary>
    public string? ConsumeResetCode(string code, DateTimeOffset now) =>
        ConsumeCode("DELETE FROM auth_reset_codes WHERE code_hash = $h AND expires_at > $now RETURNING user_id", code, null, now);

    /// <summary>Opens a backend session; the caller's previous one, when named, ends.</summary>
    public string OpenSession(string userId, string? previous, DateTimeOffset now)
    {
        // EndSession matches on the user too, so a previous id belonging to someone else ends
        // nothing and the new session still opens. It runs on its own connection, so the old
        // session stays ended even if the insert below fails.
        if (!string.IsNullOrEmpty(previous)) EndSession(userId, previous, now);
        // 24 characters out of 62 give about 143 random bits, so a clash with an existing id is
        // not handled.
        var id = RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 24);
        using var c = m_db.Open();
        using var cmd = c.Command("INSERT INTO backend_sessions (id, user_id, created_at) VALUES ($id, $u, $at)", null,
            ("$id", id), ("$u", userId), ("$at", Iso(now)));
        cmd.ExecuteNonQuery();
        return id;
    }

    /// <summary>Ends a session of the user; another user's session id is left alone.</summary>
    public void EndSession(string userId, string sessionId, DateTimeOffset now)
    {
        using var c = m_db.Open();
        // The ended_at condition keeps the first end time when a session is ended twice.
        using var cmd = c.Command("UPDATE backend_sessions SET ended_at = $at WHERE id = $id AND user_id = $u AND ended_at IS NULL",
            null, ("$at", Iso(now)), ("$id", sessionId), ("$u", userId));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// False for an unknown id as well as an ended one. Only ended_at decides; the session's age
    /// plays no part.
    /// </summary>
    public bool IsSessionOpen(string sessionId)
    {
        using var c = m_db.Open();
        using var cmd = c.Command("SELECT 1 FROM backend_sessions WHERE id = $id AND ended_at IS NULL", null, ("$id", sessionId));
        return cmd.ExecuteScalar() != null;
    }

    /// <summary>
    /// Joins scheme, iteration count, salt and hash with '$', which Base64 never contains, so
    /// VerifyPassword can split them apart again. The fresh salt makes two hashes of the same
    /// password differ.
    /// </summary>
    internal static string HashPassword(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, HashIterations, HashAlgorithmName.SHA512, HashBytes);
        return string.Create(CultureInfo.InvariantCulture,
            $"pbkdf2-sha512${HashIterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(hash)}");
    }

    /// <summary>
    /// Text without exactly four parts, with another scheme name or with a count that is not plain
    /// digits counts as a mismatch.
    /// </summary>
    internal static bool VerifyPassword(string stored, string password)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha512" ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations))
        {
            return false;
        }
        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        // Derives with the stored salt, count and length rather than the constants above, so
        // hashes made under earlier settings still verify.
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA512, expected.Length);
        // Both arrays have the same length by construction, and the comparison takes as long for
        // an early mismatch as for a late one.
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }

    /// <summary>
    /// The caller's statement decides what $a and $b mean but must name the hash $h and the expiry
    /// $e. The returned code is the only readable copy, since the table gets its hash.
    /// </summary>
    private string IssueCode(string insert, string a, string? b, DateTimeOffset expires)
    {
        var code = AccessTokens.Base64Url(RandomNumberGenerator.GetBytes(32));
        using var c = m_db.Open();
        using var cmd = c.Command(insert, null, ("$h", Hash(code)), ("$a", a), ("$b", b), ("$e", Iso(expires)));
        cmd.ExecuteNonQuery();
        return code;
    }

    /// <summary>
    /// Finding and deleting are one statement, so of two concurrent calls with the same code one
    /// gets the value and the other null. The expiry check is strict: a code expiring at 12:00:00
    /// fails at 12:00:00. An expired row does not match and therefore stays in the table.
    /// </summary>
    private string? ConsumeCode(string delete, string code, string? provider, DateTimeOffset now)
    {
        using var c = m_db.Open();
        using var cmd = c.Command(delete, null, ("$h", Hash(code)), ("$p", provider), ("$now", Iso(now)));
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>
    /// Unsalted, because the same code must give the same key for the lookup. That suits long
    /// random codes only; passwords need HashPassword.
    /// </summary>
    private static string Hash(string code) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(code)));

    /// <summary>
    /// Converts to UTC with a fixed number of digits, so 14:00 at +02:00 is stored as 12:00 with a
    /// trailing Z and comparing the texts compares the times.
    /// </summary>
    private static string Iso(DateTimeOffset t) => t.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
}
