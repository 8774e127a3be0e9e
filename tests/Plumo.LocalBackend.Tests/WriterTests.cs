/*
 * Exercises the document store, its change listeners and the SQLite database beneath them under
 * concurrent and failing writes. Most tests start 64 writers on up to 16 threads, wait for them to
 * end, then compare what is stored with what each writer was told. Others force a conflict on one
 * thread by writing to the document from inside its own change callback. The tests share one
 * backend through the fixture, so each keeps to its own paths and tables.
 */
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Tests;

/// <summary>
/// Many players write at once and their writes share transactions: no change is lost or reordered, a write that
/// fails keeps nothing and costs the others nothing, and a creation never replaces a document written meanwhile.
/// </summary>
public sealed class WriterTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Also the expected total in the assertions: one increment, one field or one path per writer.
    /// </summary>
    private const int Writers = 64;

    [Fact]
    public void Changes_of_one_document_from_many_threads_all_count_and_keep_the_other_fields()
    {
        var documents = backend.Host.Documents;
        const string path = "writer-tests/counter";
        // The counter must exist before the writers start, because the callback casts "n" to a
        // long.
        documents.Set(path, new JObject { ["n"] = 0 });
        Parallel.For(0, Writers, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            documents.Change(path, d => d["n"] = (long)d["n"]! + 1);
            // Upsert must merge: if it replaced the document, the counter and the fields of other
            // writers would be gone.
            documents.Upsert(path, new JObject { ["f" + i] = i });
        });
        var data = documents.Get(path)!.Data;
        Assert.Equal(Writers, (long)data["n"]!);
        Assert.All(Enumerable.Range(0, Writers), i => Assert.Equal(i, (int)data["f" + i]!));
    }

    [Fact]
    public void Listeners_get_concurrent_writes_once_each_in_change_order()
    {
        // The subscription is opened before the first write, and its filter keeps out changes from
        // other collections.
        using var subscription = backend.Host.Listeners.Subscribe(c => c.Parent == "writer-tests-order");
        Parallel.For(0, Writers, new ParallelOptions { MaxDegreeOfParallelism = 16 },
            i => backend.Host.Documents.Set($"writer-tests-order/d{i}", new JObject { ["i"] = i }));
        var seqs = new List<long>();
        var paths = new HashSet<string>();
        // TryRead does not wait, so a change must already be in the channel when its Set has
        // returned. An empty channel ends the loop early and the path count below fails.
        while (seqs.Count < Writers && subscription.Channel.Reader.TryRead(out var change))
        {
            // Entries flagged as Position are passed over and do not count towards the 64.
            if (change.Position) continue;
            seqs.Add(change.Seq);
            paths.Add(change.Path);
        }
        // At most 64 changes were read, so 64 different paths mean that each document came exactly
        // once.
        Assert.Equal(Writers, paths.Count);
        Assert.Equal(seqs.Order(), seqs);
        Assert.Equal(seqs.Distinct().Count(), seqs.Count);
    }

    [Fact]
    public void A_creation_racing_a_change_never_drops_the_change()
    {
        var documents = backend.Host.Documents;
        var created = 0;
        Parallel.For(0, Writers, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            var path = $"writer-tests-create/d{i}";
            // The two calls race for the same path. If Create comes first, Change adds its field
            // to the new document; if Change comes first, Create must return null and leave the
            // document alone. Either way "changed" ends up true.
            Parallel.Invoke(
                () =>
                {
                    // Create returns the stored JSON text when it made the document, and null when
                    // one was already there.
                    if (documents.Create(path, new JObject { ["start"] = true }) is { } stored)
                    {
                        Assert.Equal("{\"start\":true}", stored);
                        Interlocked.Increment(ref created);
                    }
                },
                () => documents.Change(path, d => d["changed"] = true));
        });
        for (var i = 0; i < Writers; i++) Assert.True((bool?)documents.Get($"writer-tests-create/d{i}")!.Data["changed"]);
        Assert.Null(documents.Create("writer-tests-create/d0", new JObject { ["start"] = false }));
        // How many creations win depends on timing, so only the bounds can be checked.
        Assert.InRange(created, 0, Writers);
    }

    [Fact]
    public void A_change_whose_document_was_made_anew_meanwhile_is_made_again_and_keeps_the_new_creation_time()
    {
        var documents = backend.Host.Documents;
        const string path = "writer-tests-recreate/d";
        documents.Set(path, new JObject { ["x"] = 1 });
        var runs = 0;
        string? recreated = null;
        var written = documents.Change(path, d =>
        {
            // Only the first run replaces the document. Doing so in the second run too would make
            // that read stale as well.
            if (++runs == 1)
            {
                // Same data, another document: only its creation time tells them apart.
                documents.Delete(path);
                // The fixture's clock is moved by hand so that the new document gets a different
                // creation time; with equal data and equal times the two could not be told apart.
                backend.Time.Advance(TimeSpan.FromSeconds(1));
                recreated = documents.Set(path, new JObject { ["x"] = 1 }).CreateTime;
            }
            d["y"] = 2;
        });
        // The first run worked on the deleted document, so its result must be dropped and the
        // callback run once more on the new one.
        Assert.Equal(2, runs);
        var stored = documents.Get(path)!;
        Assert.Equal(recreated, stored.CreateTime);
        Assert.Equal(stored.CreateTime, written.CreateTime);
        Assert.Equal(2, (int)stored.Data["y"]!);
    }

    [Fact]
    public void A_failing_write_keeps_none_of_its_rows_and_the_writes_beside_it_keep_theirs()
    {
        var db = backend.Host.Database;
        db.Write(w => w.Execute("CREATE TABLE IF NOT EXISTS writer_test_rows (id INTEGER PRIMARY KEY, writer INTEGER NOT NULL)"));
        // Each writer touches only its own slot, so the array needs no lock.
        var failures = new int[Writers];
        Parallel.For(0, Writers, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            try
            {
                db.Write(w =>
                {
                    // Two rows go in before the throw, so a refused write has something to undo.
                    w.Execute("INSERT INTO writer_test_rows (writer) VALUES ($w)", ("$w", i));
                    w.Execute("INSERT INTO writer_test_rows (writer) VALUES ($w)", ("$w", i));
                    // Writers 0, 3, up to 63 fail: 22 of the 64. The other 42 must keep two rows
                    // each, 84 in total.
                    if (i % 3 == 0) throw new InvalidOperationException("refused " + i);
                });
            }
            catch (InvalidOperationException e) when (e.Message == "refused " + i)
            {
                // The filter on the message lets through only the writer's own exception. One that
                // belonged to another writer in the batch would escape and fail the test.
                failures[i]++;
            }
        });
        using var c = db.Open();
        using var read = c.Command("SELECT writer, count(*) FROM writer_test_rows GROUP BY writer");
        using var r = read.ExecuteReader();
        var rows = new Dictionary<long, long>();
        while (r.Read()) rows[r.GetInt64(0)] = r.GetInt64(1);
        for (var i = 0; i < Writers; i++)
        {
            Assert.Equal(i % 3 == 0 ? 1 : 0, failures[i]);
            // A writer with no rows is missing from the grouped result, and GetValueOrDefault
            // turns that into the expected 0.
            Assert.Equal(i % 3 == 0 ? 0 : 2, rows.GetValueOrDefault(i));
        }
    }

    [Fact]
    public void Changes_refused_inside_a_shared_batch_keep_nothing_and_lose_none_of_the_others()
    {
        var documents = backend.Host.Documents;
        const string path = "writer-tests/refusals";
        documents.Set(path, new JObject { ["n"] = 0 });
        var kept = new bool[Writers];
        Parallel.For(0, Writers, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            try
            {
                // Every fourth writer refuses an odd count, on whatever read it is made from, the writer's own too.
                documents.Change(path, d =>
                {
                    // The callback can run more than once for one call, so what counts is the "n"
                    // of the read that is finally stored. The 16 writers divisible by 4 may each
                    // succeed or refuse, depending on timing.
                    if (i % 4 == 0 && (long)d["n"]! % 2 == 1) throw new InvalidOperationException("refused");
                    d["n"] = (long)d["n"]! + 1;
                    d["w" + i] = true;
                });
                // Reached only when Change returns without throwing, so true means the caller was
                // told that its change is stored.
                kept[i] = true;
            }
            catch (InvalidOperationException e) when (e.Message == "refused")
            {
            }
        });
        var data = documents.Get(path)!.Data;
        // If 10 writers were refused, "n" must be 54. A refused change that was kept, or a good
        // one lost with its batch, breaks the match.
        Assert.Equal(kept.Count(k => k), (long)data["n"]!);
        for (var i = 0; i < Writers; i++) Assert.Equal(kept[i], data["w" + i] != null);
    }

    [Fact]
    public void A_statement_error_comes_back_to_its_caller_as_the_database_error()
    {
        // Assert.Throws wants the exact type, so the error must reach the caller as a
        // SqliteException and not inside a wrapper.
        var error = Assert.Throws<SqliteException>(() => backend.Host.Database.Write(w => w.Execute("INSERT INTO no_such_table VALUES (1)")));
        Assert.Contains("no_such_table", error.Message);
        // A write alone in its transaction that fails after a statement keeps nothing of it either.
        var db = backend.Host.Database;
        db.Write(w => w.Execute("CREATE TABLE IF NOT EXISTS writer_test_lone (id INTEGER PRIMARY KEY)"));
        Assert.Throws<InvalidOperationException>(() => db.Write(w =>
        {
            // This insert succeeds, so the count of 0 below proves that it was rolled back.
            w.Execute("INSERT INTO writer_test_lone (id) VALUES (1)");
            throw new InvalidOperationException("refused");
        }));
        using (var c = db.Open())
        using (var count = c.Command("SELECT count(*) FROM writer_test_lone"))
        {
            Assert.Equal(0L, count.ExecuteScalar());
        }
        // The writer goes on.
        backend.Host.Documents.Set("writer-tests/after-error", new JObject { ["ok"] = true });
        Assert.True((bool?)backend.Host.Documents.Get("writer-tests/after-error")!.Data["ok"]);
    }

    [Fact]
    public void A_connection_back_from_the_pool_keeps_its_settings()
    {
        // Each pass disposes its connection, so the next Open can get the same one back from the
        // pool.
        for (var i = 0; i < 3; i++)
        {
            using var c = backend.Host.Database.Open();
            // SQLite holds both settings per connection. A foreign_keys value of 1 means
            // enforcement is on, and a synchronous value of 1 means NORMAL.
            using var read = c.Command("PRAGMA foreign_keys");
            Assert.Equal(1L, read.ExecuteScalar());
            using var sync = c.Command("PRAGMA synchronous");
            Assert.Equal(1L, sync.ExecuteScalar());
        }
    }

    [Fact]
    public void A_change_made_from_a_stale_read_is_made_again_and_refused_with_its_writes_beside_it()
    {
        var documents = backend.Host.Documents;
        var db = backend.Host.Database;
        db.Write(w => w.Execute("CREATE TABLE IF NOT EXISTS writer_test_beside (path TEXT NOT NULL)"));
        const string path = "writer-tests/stale";
        documents.Set(path, new JObject { ["n"] = 0 });
        var runs = 0;

        // Another write lands between the read and the store: the change is made again on what is stored.
        documents.Change(path, d =>
        {
            // The first run has read n = 0 when this Set stores 5. The second run reads 5 and
            // stores 6, and "kept" survives because the change starts from the newer document.
            if (++runs == 1) documents.Set(path, new JObject { ["n"] = 5, ["kept"] = true });
            d["n"] = (long)d["n"]! + 1;
        }, w => w.Execute("INSERT INTO writer_test_beside (path) VALUES ('made again')"));
        Assert.Equal(2, runs);
        Assert.Equal(6L, (long)documents.Get(path)!.Data["n"]!);
        Assert.True((bool?)documents.Get(path)!.Data["kept"]);

        // Made again and refused: neither the document nor the write beside it changes.
        runs = 0;
        var refused = Assert.Throws<InvalidOperationException>(() => documents.Change(path, d =>
        {
            // The first run makes its own read stale, which forces a second run, and that one
            // throws. The 9 stored by the inner Set must stay.
            if (++runs == 1) documents.Set(path, new JObject { ["n"] = 9 });
            else throw new InvalidOperationException("refused");
        }, w => w.Execute("INSERT INTO writer_test_beside (path) VALUES ('refused')")));
        Assert.Equal("refused", refused.Message);
        Assert.Equal(9L, (long)documents.Get(path)!.Data["n"]!);
        using var c = db.Open();
        using var rows = c.Command("SELECT group_concat(path) FROM writer_test_beside");
        // group_concat joins rows with commas, so this exact text also shows that the first write
        // beside a change was made once, though its callback ran twice.
        Assert.Equal("made again", rows.ExecuteScalar());
    }
}
