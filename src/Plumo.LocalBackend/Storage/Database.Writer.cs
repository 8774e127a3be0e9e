using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Microsoft.Data.Sqlite;

namespace Plumo.LocalBackend.Storage;

// The one writer of the backend's own records. Many players' writes arrive at once and SQLite takes one writer at a
// time, so writes that queue up are run together: one transaction, one commit, on one long-lived connection whose
// statements stay prepared. Whoever finds the writer free runs the whole queue, its own write among them; the
// others sleep on their own signal instead of spinning on a lock. A write that fails takes nothing of the others
// with it (the batch is then run again, each write in a savepoint of its own), and every caller returns only once
// its write is committed. Copying the log into the file (a checkpoint, with its sync) is mostly done beside the
// writer, not in a caller's commit.
public sealed partial class Database : IDisposable
{
    private const int MaxBatch = 256;

    // About as often as SQLite's own automatic checkpoint, for writes of a page or few; the writer's own checkpoint
    // then finds most of the log copied already.
    private const int CheckpointEvery = 500;
    private const int ResetEvery = 2000;

    private readonly ConcurrentQueue<WriteJob> m_queue = new();
    private readonly object m_writer = new();
    private readonly Dictionary<string, SqliteCommand> m_prepared = new(StringComparer.Ordinal);
    private readonly List<IPlayerChanges> m_kept = [];
    private WriteJob? m_running;
    private SqliteConnection? m_connection;
    private Task m_checkpoint = Task.CompletedTask;
    private int m_sinceCheckpoint;
    private int m_sinceReset;
    private bool m_disposed;

    /// <summary>
    /// Runs <paramref name="work"/> on the writer's connection inside a transaction and returns once it is committed;
    /// then <paramref name="committed"/>, in commit order with every other write's. What <paramref name="work"/>
    /// throws comes back to this caller alone, with nothing of its changes kept. The work runs on whichever thread
    /// holds the writer: it takes no lock and starts no write of its own.
    /// </summary>
    public T Write<T>(Func<WriterConnection, T> work, Action<T>? committed = null)
    {
        var job = new WriteJob<T>(work, committed);
        m_queue.Enqueue(job);
        while (!job.Done.IsSet)
        {
            if (Monitor.TryEnter(m_writer))
            {
                try
                {
                    while (!job.Done.IsSet && RunBatch())
                    {
                    }
                }
                finally
                {
                    Monitor.Exit(m_writer);
                }
                // A write queued while this thread was leaving found the writer busy and sleeps: take it too.
                if (!m_queue.IsEmpty) continue;
            }
            else
            {
                job.Done.Wait();
            }
        }
        // The writer is left only with the queue empty: a write queued while its holder was leaving sleeps until
        // someone takes it, and whoever holds the writer then looks again when leaving.
        while (!m_queue.IsEmpty && Monitor.TryEnter(m_writer))
        {
            try
            {
                while (RunBatch())
                {
                }
            }
            finally
            {
                Monitor.Exit(m_writer);
            }
        }
        job.Done.Dispose();
        return job.Result();
    }

    /// <summary>Runs a write that gives nothing back.</summary>
    public void Write(Action<WriterConnection> work) => Write<bool>(c =>
    {
        work(c);
        return true;
    });

    /// <summary>
    /// Reads kept in memory that the writer keeps true: a write that changes a player's rows says so with
    /// <see cref="WriterConnection.PlayerChanged"/>, and once it is committed, in commit order and before its caller
    /// is answered, each of these is told. Register before keeping anything.
    /// </summary>
    public void Keep(IPlayerChanges kept)
    {
        lock (m_writer) m_kept.Add(kept);
    }

    public void Dispose()
    {
        lock (m_writer)
        {
            m_checkpoint.Wait();
            foreach (var command in m_prepared.Values) command.Dispose();
            m_prepared.Clear();
            m_connection?.Dispose();
            m_connection = null;
            m_disposed = true;
        }
    }

    // Inside the writer. False when the queue was empty.
    private bool RunBatch()
    {
        var batch = new List<WriteJob>();
        while (batch.Count < MaxBatch && m_queue.TryDequeue(out var next)) batch.Add(next);
        if (batch.Count == 0) return false;
        try
        {
            // A write queued behind the backend's stop (a pruning, say) opens nothing again.
            ObjectDisposedException.ThrowIf(m_disposed, this);
            var writer = new WriterConnection(this, m_connection ??= OpenWriter());
            // Writes seldom fail here, so a batch first runs without savepoints (a savepoint copies every page its
            // write then changes). When one fails, the transaction goes back and the batch runs again, each write
            // in a savepoint of its own, so that the failing one takes nothing of the others with it.
            var ran = Run(writer, batch, savepoints: false) ?? Run(writer, batch, savepoints: true)!;
            foreach (var job in ran)
            {
                job.Tell(m_kept);
                job.Committed();
            }
        }
        catch (Exception e)
        {
            // The transaction itself failed: none of the batch's writes was kept.
            foreach (var job in batch) job.Fail(e);
        }
        foreach (var job in batch) job.Done.Set();
        AfterCommit(batch.Count);
        return true;
    }

    // The batch in one transaction, committed unless every write failed. Without savepoints a write that fails
    // among others rolls the transaction back: null.
    private List<WriteJob>? Run(WriterConnection writer, List<WriteJob> batch, bool savepoints)
    {
        writer.Execute("BEGIN IMMEDIATE");
        var ran = new List<WriteJob>(batch.Count);
        try
        {
            foreach (var job in batch)
            {
                if (savepoints) writer.Execute("SAVEPOINT write");
                m_running = job;
                if (job.Run(writer))
                {
                    ran.Add(job);
                }
                else if (savepoints)
                {
                    writer.Execute("ROLLBACK TO write");
                }
                else if (batch.Count > 1)
                {
                    Rollback(writer);
                    return null;
                }
                if (savepoints) writer.Execute("RELEASE write");
            }
            if (ran.Count > 0) writer.Execute("COMMIT");
            else Rollback(writer);
        }
        catch
        {
            Rollback(writer);
            throw;
        }
        return ran;
    }

    // Inside the writer, once the batch's callers are on their way.
    private void AfterCommit(int writes)
    {
        m_sinceCheckpoint += writes;
        m_sinceReset += writes;
        if (!m_checkpoint.IsCompleted || m_connection == null) return;
        if (m_sinceReset >= ResetEvery)
        {
            // Now and then in the writer's own turn: with no write going on the log is copied to its end, so the
            // next write starts it again from the top instead of letting it grow.
            m_sinceReset = m_sinceCheckpoint = 0;
            Checkpoint(m_connection!);
        }
        else if (m_sinceCheckpoint >= CheckpointEvery)
        {
            m_sinceCheckpoint = 0;
            m_checkpoint = Task.Run(() =>
            {
                using var connection = Open();
                Checkpoint(connection);
            });
        }
    }

    // The writer's commits do not copy the log into the file: that, and its sync, is done beside them.
    private SqliteConnection OpenWriter()
    {
        var connection = Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA wal_autocheckpoint = 0;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    // Copies what it can of the log into the file; a passive checkpoint waits for no reader or writer.
    private static void Checkpoint(SqliteConnection connection)
    {
        try
        {
            using var checkpoint = connection.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
            checkpoint.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // The next one copies what this one could not.
        }
    }

    private static void Rollback(WriterConnection writer)
    {
        try
        {
            writer.Execute("ROLLBACK");
        }
        catch (SqliteException)
        {
            // SQLite rolled the transaction back itself.
        }
    }

    // Statement texts are the writers' constants, so the set stays small.
    private SqliteCommand Prepared(string sql)
    {
        if (!m_prepared.TryGetValue(sql, out var command))
        {
            command = m_connection!.CreateCommand();
            command.CommandText = sql;
            m_prepared[sql] = command;
        }
        command.Parameters.Clear();
        return command;
    }

    private abstract class WriteJob
    {
        // A write waits a batch or more, milliseconds: spinning first would only take processors from the writer.
        public readonly ManualResetEventSlim Done = new(false, spinCount: 0);

        // The players whose rows this write changed (a null: any player's), as its last run said.
        private List<string?>? m_changed;

        public void PlayerChanged(string? uid) => (m_changed ??= []).Add(uid);

        // A run starts with nothing changed: a batch that goes back runs its writes again.
        protected void StartRun() => m_changed?.Clear();

        public void Tell(List<IPlayerChanges> kept)
        {
            if (m_changed == null) return;
            foreach (var uid in m_changed)
            {
                foreach (var k in kept) k.Changed(uid);
            }
        }

        /// <summary>
        /// False when the work threw; its exception is kept for the caller. A batch that goes back runs its writes
        /// again, so the work may run more than once: what it keeps between runs must stay that of one run.
        /// </summary>
        public abstract bool Run(WriterConnection writer);

        public abstract void Committed();

        public abstract void Fail(Exception e);
    }

    private sealed class WriteJob<T>(Func<WriterConnection, T> work, Action<T>? committed) : WriteJob
    {
        private T? m_result;
        private Exception? m_error;

        public override bool Run(WriterConnection writer)
        {
            try
            {
                m_error = null;
                StartRun();
                m_result = work(writer);
                return true;
            }
            catch (Exception e)
            {
                m_error = e;
                return false;
            }
        }

        public override void Committed()
        {
            if (m_error != null) return;
            try
            {
                committed?.Invoke(m_result!);
            }
            catch (Exception e)
            {
                m_error = e;
            }
        }

        public override void Fail(Exception e) => m_error ??= e;

        public T Result()
        {
            if (m_error != null) ExceptionDispatchInfo.Throw(m_error);
            return m_result!;
        }
    }

    /// <summary>The writer's connection as a write sees it: parameterised statements, prepared once.</summary>
    public readonly struct WriterConnection
    {
        private readonly Database m_db;

        internal WriterConnection(Database db, SqliteConnection connection)
        {
            m_db = db;
            Connection = connection;
        }

        public SqliteConnection Connection { get; }

        /// <summary>A prepared statement with these parameters; the writer owns it, so do not dispose it.</summary>
        public SqliteCommand Command(string sql, params (string Name, object? Value)[] parameters)
        {
            var command = m_db.Prepared(sql);
            foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
            return command;
        }

        public int Execute(string sql, params (string Name, object? Value)[] parameters) => Command(sql, parameters).ExecuteNonQuery();

        public object? Scalar(string sql, params (string Name, object? Value)[] parameters) => Command(sql, parameters).ExecuteScalar();

        /// <summary>
        /// This write changes the player's rows that a kept read holds (their pets, say); null: any player's. Once
        /// the write is committed, what is kept of them goes (<see cref="Keep"/>); a write that fails changes nothing.
        /// </summary>
        public void PlayerChanged(string? uid) => m_db.m_running!.PlayerChanged(uid);
    }
}
