/*
 * Brings the database file up to the current schema while the object is constructed, then hands
 * out configured connections to it. The constructor builds the connection string and runs the
 * migrations, so a caller that gets an instance has a file at the current schema version; a
 * failure there throws out of the constructor. Migrations, the writer and its background
 * checkpoint all get their connections from Open. The record of which native connections are
 * already set up is static, shared by every instance.
 */
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Plumo.LocalBackend.Storage;

/// <summary>
/// The backend's SQLite file: WAL mode, a schema version (user_version) and ordered migrations. Statements are
/// always parameterised. Connections are pooled; open one per read. The
/// backend's own records are written through <see cref="Write{T}"/>.
/// </summary>
public sealed partial class Database
{
    // Append only: a migration that shipped is never edited, the next change is a new entry.
    private static readonly string[] s_migrations =
    [
        """
        CREATE TABLE users (id TEXT PRIMARY KEY, created_at TEXT NOT NULL);
        CREATE TABLE access_tokens (
            token_hash TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users(id),
            issued_at TEXT NOT NULL,
            expires_at TEXT NOT NULL);
        CREATE INDEX access_tokens_user ON access_tokens(user_id);
        CREATE TABLE documents (
            path TEXT PRIMARY KEY,
            parent TEXT NOT NULL,
            data TEXT NOT NULL,
            create_time TEXT NOT NULL,
            update_time TEXT NOT NULL);
        CREATE INDEX documents_parent ON documents(parent);
        CREATE TABLE document_changes (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            path TEXT NOT NULL,
            parent TEXT NOT NULL,
            data TEXT NULL,
            update_time TEXT NOT NULL);
        CREATE INDEX document_changes_parent ON document_changes(parent, seq);
        CREATE INDEX document_changes_path ON document_changes(path, seq);
        CREATE TABLE storage_objects (
            bucket TEXT NOT NULL,
            path TEXT NOT NULL,
            content_type TEXT NOT NULL,
            size INTEGER NOT NULL,
            md5 TEXT NOT NULL,
            download_token TEXT NOT NULL,
            updated TEXT NOT NULL,
            PRIMARY KEY (bucket, path));
        """,
        """
        CREATE TABLE pets (
            user_id TEXT NOT NULL REFERENCES users(id),
            pet_id INTEGER NOT NULL,
            org_id TEXT NOT NULL,
            data TEXT NOT NULL,
            PRIMARY KEY (user_id, pet_id));
        CREATE TABLE build_data (
            user_id TEXT NOT NULL REFERENCES users(id),
            org_id TEXT NOT NULL,
            house_level INTEGER NOT NULL,
            house_target INTEGER NOT NULL,
            shelter_level INTEGER NOT NULL,
            shelter_target INTEGER NOT NULL,
            PRIMARY KEY (user_id, org_id));
        CREATE TABLE dog_counters (
            dog_id INTEGER PRIMARY KEY,
            picked INTEGER NOT NULL DEFAULT 0,
            meals REAL NOT NULL DEFAULT 0,
            toys REAL NOT NULL DEFAULT 0,
            plumos REAL NOT NULL DEFAULT 0);
        CREATE TABLE deliveries (
            seq INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL REFERENCES users(id),
            pet_id INTEGER NOT NULL,
            org_id TEXT NOT NULL,
            package_id TEXT NOT NULL,
            plumos REAL NOT NULL,
            meals REAL NOT NULL,
            medicals REAL NOT NULL,
            toys INTEGER NOT NULL,
            kibbles REAL NOT NULL,
            delivered_at TEXT NOT NULL,
            reported INTEGER NOT NULL DEFAULT 0,
            UNIQUE (user_id, pet_id, package_id));
        CREATE INDEX deliveries_unreported ON deliveries(user_id, reported, seq);
        CREATE TABLE leaderboard_animals (
            animal_id INTEGER NOT NULL,
            user_id TEXT NOT NULL REFERENCES users(id),
            nick_name TEXT NULL,
            image_id INTEGER NOT NULL,
            score REAL NOT NULL,
            PRIMARY KEY (animal_id, user_id));
        CREATE TABLE leaderboard_users (
            user_id TEXT PRIMARY KEY REFERENCES users(id),
            week TEXT NOT NULL,
            plumos REAL NOT NULL,
            nick_name TEXT NULL,
            image_id INTEGER NOT NULL);
        CREATE TABLE leaderboard_groups (id TEXT PRIMARY KEY, week TEXT NOT NULL, max_group INTEGER NOT NULL);
        CREATE TABLE med_events (
            animal_id INTEGER PRIMARY KEY,
            start_at TEXT NOT NULL,
            end_at TEXT NOT NULL,
            target REAL NOT NULL);
        CREATE TABLE med_kibbles (
            animal_id INTEGER NOT NULL,
            user_id TEXT NOT NULL REFERENCES users(id),
            nick_name TEXT NULL,
            kibbles INTEGER NOT NULL,
            PRIMARY KEY (animal_id, user_id));
        """,
        // Real adoptions marked by the operations tools, and which of them each player has been told of.
        """
        CREATE TABLE adopted_dogs (animal_id INTEGER PRIMARY KEY, adopted_at TEXT NOT NULL);
        CREATE TABLE adoption_reports (
            user_id TEXT NOT NULL REFERENCES users(id),
            animal_id INTEGER NOT NULL,
            PRIMARY KEY (user_id, animal_id));
        """,
        // The living world: dogs that arrived after the seed, and how far each of its schedules has run.
        """
        CREATE TABLE world_dogs (animal_id INTEGER PRIMARY KEY, org_id TEXT NOT NULL, data TEXT NOT NULL);
        CREATE TABLE world_schedule (track TEXT PRIMARY KEY, done INTEGER NOT NULL, next_at TEXT NOT NULL);
        """,
    ];

    /// <summary>
    /// Pools are kept per connection string, so Open uses this one unchanged text to draw from the
    /// same pool each time.
    /// </summary>
    private readonly string m_connectionString;

    /// <summary>
    /// The file is created if it is missing, but not its folder, which must already exist.
    /// </summary>
    public Database(string file)
    {
        m_connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        // Needs m_connectionString, because the migrations open their connection through Open.
        Migrate();
    }

    /// <summary>
    /// The version a file has once every entry has run: with four entries, 4.
    /// </summary>
    public static int SchemaVersion => s_migrations.Length;

    /// <summary>
    /// The caller owns the connection; disposing it gives the native connection back to the pool
    /// with its settings intact.
    /// </summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(m_connectionString);
        connection.Open();
        // A pooled connection keeps its settings, so each native connection is set up once, not on every open.
        // Temporary tables (sorts, returned rows) stay in memory instead of opening a file each time.
        if (!s_configured.TryGetValue(connection.Handle!, out _))
        {
            // These settings belong to a connection, not to the file, so each new native
            // connection needs them. SQLite ignores a change of foreign_keys inside a transaction,
            // which is why this runs before the caller can begin one. In WAL mode, synchronous =
            // NORMAL skips the sync at each commit: a power cut may lose the latest commits but
            // does not corrupt the file.
            using var pragma = connection.CreateCommand();
            pragma.CommandText = "PRAGMA foreign_keys = ON; PRAGMA synchronous = NORMAL; PRAGMA temp_store = MEMORY;";
            pragma.ExecuteNonQuery();
            s_configured.AddOrUpdate(connection.Handle!, s_configured);
        }
        return connection;
    }

    /// <summary>
    /// Keyed by the identity of the native handle, which stays the same while the pool reuses it.
    /// Keys are held weakly, so an entry does not keep alive a handle that the pool has let go.
    /// </summary>
    private static readonly ConditionalWeakTable<object, object> s_configured = new();

    /// <summary>
    /// user_version holds how many entries have been applied, and so also the index of the next
    /// one. A new file reads 0 and runs them all; a file at 2 runs s_migrations[2], becomes 3, then
    /// runs s_migrations[3] and becomes 4. Reordering or removing entries would break that match.
    /// </summary>
    private void Migrate()
    {
        using var connection = Open();
        // SQLite cannot switch to WAL inside a transaction, so this comes before the first
        // migration. The mode is stored in the file and holds for later connections too.
        Execute(connection, "PRAGMA journal_mode = WAL;");
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version;"));
        // Tables written by a newer schema may not fit this code's statements, so it refuses to
        // start instead of guessing.
        if (version > s_migrations.Length)
        {
            throw new InvalidOperationException(
                $"The data folder's schema version {version} is newer than this backend's {s_migrations.Length}.");
        }
        for (var v = version; v < s_migrations.Length; v++)
        {
            // One transaction for each entry, covering both its tables and the new version number.
            // If a statement fails, the transaction is rolled back on dispose and the version
            // stays at v, so the next start tries the same entry again on an unchanged schema;
            // entries committed before it stay.
            using var tx = connection.BeginTransaction();
            Execute(connection, s_migrations[v], tx);
            // user_version takes no parameters; the value is our own integer.
            Execute(connection, $"PRAGMA user_version = {v + 1};", tx);
            tx.Commit();
        }
    }

    private static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var command = c.CreateCommand();
        // While a transaction is open on the connection, Microsoft.Data.Sqlite refuses a command
        // that does not carry it, so the migrations must pass theirs.
        command.Transaction = tx;
        command.CommandText = sql;
        // Runs every statement in the text, which lets one migration entry hold many.
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}

/// <summary>Small helpers that keep statements parameterised.</summary>
public static class SqlExtensions
{
    /// <summary>
    /// The caller disposes this command, unlike one from WriterConnection.Command, which the writer
    /// keeps and reuses. When a transaction is open on the connection it must be passed as tx.
    /// </summary>
    public static SqliteCommand Command(this SqliteConnection c, string sql, SqliteTransaction? tx = null,
        params (string Name, object? Value)[] parameters)
    {
        var command = c.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        // A parameter whose value is a plain null counts as not set and throws on execution;
        // DBNull is what stores NULL.
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
