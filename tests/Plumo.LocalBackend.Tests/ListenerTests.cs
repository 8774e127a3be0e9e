/*
 * Exercises document listeners from the client through to the backend's change log. The tests
 * write on the backend side, then step the client host until the listener's callback has recorded
 * the expected results. Broken streams are staged with the listener hub: new streams are refused,
 * the open ones dropped, documents written in the gap, and streams let in again. The fixture's
 * clock, store and hub are shared by the tests of the class, so listeners that have done their
 * work are stopped and refusal is lifted in a finally block.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.LocalBackend.Emulator;
using Plumo.Platform.Hosted;

namespace Plumo.LocalBackend.Tests;

[Collection(EngineCollection.Name)]
public sealed class ListenerTests(BackendFixture backend) : HostedClientTestBase(backend), IClassFixture<BackendFixture>
{
    [Fact]
    public void A_document_listener_delivers_the_current_state_then_every_change_in_order()
    {
        var uid = SignIn();
        Backend.Host.Documents.Set($"users/{uid}", new JObject { ["rolls"] = 0 });
        var seen = new List<long?>();
        // A missing document is recorded as null, which keeps a delete apart from a roll count of
        // 0.
        var registration = App.Documents.Document($"users/{uid}").Listen(s =>
        {
            MainThread.Assert("snapshot delivery");
            seen.Add(s.Exists ? (long?)s.GetValue("rolls") : null);
        });
        // The first snapshot must be in before the updates start; otherwise it could already show
        // a later value and the 0 would be missing from the sequence.
        Host.StepUntil(() => seen.Count == 1, what: "the first snapshot");

        for (var i = 1; i <= 5; i++) Backend.Host.Documents.Update($"users/{uid}", new JObject { ["rolls"] = i });
        Backend.Host.Documents.Delete($"users/{uid}");
        // Seven is the first snapshot, the five updates and the delete.
        Host.StepUntil(() => seen.Count == 7, what: "five changes and a delete");
        Assert.Equal([0, 1, 2, 3, 4, 5, null], seen);

        registration.Stop();
        // Written after the stop, so it must not reach the callback. Waiting for the stream to
        // close and then stepping a little further gives a late delivery the chance to show up as
        // an eighth entry.
        Backend.Host.Documents.Set($"users/{uid}", new JObject { ["rolls"] = 9 });
        Host.StepUntil(() => Backend.Host.Listeners.Open == 0, what: "the stream to close");
        Host.Step(5);
        Assert.Equal(7, seen.Count);
    }

    [Fact]
    public void A_broken_stream_reconnects_and_replays_every_change_it_missed()
    {
        var uid = SignIn();
        var events = $"user_updates_channel/{uid}/events";
        Backend.Host.Documents.Set($"{events}/a", new JObject { ["eventType"] = 0, ["consumedAt"] = null });
        var results = new List<string>();
        var registration = App.Documents.Collection(events).WhereEqualTo("consumedAt", null)
            .Listen(s => results.Add(string.Join(",", s.Select(d => d.Id))));
        Host.StepUntil(() => results.Count == 1, what: "the first snapshot");
        // A snapshot alone does not show that the stream is open, and dropping needs an open
        // stream to break.
        Host.StepUntil(() => Backend.Host.Listeners.Open == 1);

        // Break the stream and keep new ones out while the backend writes.
        Backend.Host.Listeners.RefuseNew = true;
        try
        {
            Backend.Host.Listeners.DropAll();
            Host.StepUntil(() => Backend.Host.Listeners.Open == 0, what: "the stream to break");
            Backend.Host.Documents.Set($"{events}/b", new JObject { ["eventType"] = 1, ["consumedAt"] = null });
            Backend.Host.Documents.Set($"{events}/c", new JObject { ["eventType"] = 2, ["consumedAt"] = null });
            // Setting consumedAt takes b out of the query while the client is away, so b both
            // enters and leaves the result unseen.
            Backend.Host.Documents.Update($"{events}/b", new JObject { ["consumedAt"] = Emulator.DocumentValues.Timestamp(Backend.Time.GetUtcNow()) });
        }
        finally
        {
            Backend.Host.Listeners.RefuseNew = false;
        }

        // Three writes were missed, which with the first snapshot makes four results. The "a,b"
        // and "a,b,c" steps prove a replay: a fresh read would have shown "a,c" at once, since b
        // was already consumed by then.
        Host.StepUntil(() => results.Count == 4, what: "the replayed changes");
        Assert.Equal(["a", "a,b", "a,b,c", "a,c"], results);

        // The player consumes an event: it leaves the listener's result.
        Host.Await(App.Documents.Document($"{events}/a").UpdateAsync("consumedAt", FieldValue.ServerTimestamp));
        Host.StepUntil(() => results.Count == 5);
        Assert.Equal("c", results[^1]);
        registration.Stop();
    }

    [Fact]
    public void The_change_log_keeps_only_what_an_open_listener_may_still_replay()
    {
        var uid = SignIn();
        var store = Backend.Host.Documents;
        Backend.Time.Advance(ListenerHub.HoldDropped); // streams of earlier tests hold nothing any more
        long rolls = -1;
        var idle = 0;
        var busy = App.Documents.Document($"users/{uid}").Listen(s => rolls = s.Exists ? (long)s.GetValue("rolls")! : -1);
        var quiet = App.Documents.Document("general/quiet").Listen(_ => idle++);
        Host.StepUntil(() => rolls == -1 && idle == 1 && Backend.Host.Listeners.Open == 2, what: "two listeners");

        // Batch 1 writes 100 to 199 and batch 10 ends at 1099. Waiting for the last value of a
        // batch lets the busy listener catch up before more is written, so the log has no reason
        // to hold all 1000 changes.
        for (var batch = 1; batch <= 10; batch++)
        {
            for (var i = 0; i < 100; i++) store.Set($"users/{uid}", new JObject { ["rolls"] = batch * 100 + i });
            Host.StepUntil(() => rolls == batch * 100 + 99, what: $"batch {batch} at the listener");
        }

        // The idle listener holds nothing back; the busy one only what it may not have had yet.
        Assert.InRange(store.LoggedChanges(), 0, 2 * ListenerHub.PruneEvery);
        // The quiet listener's stream has seen a thousand changes to another document go by, and
        // must still deliver the first one that concerns it.
        store.Set("general/quiet", new JObject { ["n"] = 1 });
        Host.StepUntil(() => idle == 2, what: "the quiet listener's change");
        busy.Stop();
        quiet.Stop();
    }

    /// <summary>
    /// The two cases differ in whether the clock passes the hold time of a dropped listener before
    /// the log is pruned.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dropped_listener_loses_nothing_whether_it_comes_back_soon_or_after_its_rows_went(bool late)
    {
        var uid = SignIn();
        var events = $"user_updates_channel/{uid}/events";
        var store = Backend.Host.Documents;
        store.Set($"{events}/a", new JObject { ["eventType"] = 0 });
        var results = new List<string>();
        var registration = App.Documents.Collection(events).Listen(s => results.Add(string.Join(",", s.Select(d => d.Id))));
        Host.StepUntil(() => results.Count == 1 && Backend.Host.Listeners.Open == 1, what: "the first snapshot");

        // Refusal comes before the drop, or the client could reconnect in between and miss
        // nothing.
        Backend.Host.Listeners.RefuseNew = true;
        try
        {
            Backend.Host.Listeners.DropAll();
            Host.StepUntil(() => Backend.Host.Listeners.Open == 0, what: "the stream to break");
            store.Set($"{events}/b", new JObject { ["eventType"] = 1 });
            // One second past the hold time, so the dropped listener no longer keeps b's change in
            // the log.
            if (late) Backend.Time.Advance(ListenerHub.HoldDropped + TimeSpan.FromSeconds(1));
            // Writes to an unrelated document, enough of them to bring on pruning several times
            // over. In the early case b's change has to survive this.
            for (var i = 0; i < 3 * ListenerHub.PruneEvery; i++) store.Set("general/other", new JObject { ["n"] = i });
            // Written after the pruning writes, so c is a recent change in both cases.
            store.Set($"{events}/c", new JObject { ["eventType"] = 2 });
        }
        finally
        {
            Backend.Host.Listeners.RefuseNew = false;
        }

        Host.StepUntil(() => results.Count > 1 && results[^1] == "a,b,c", what: "both missed events");
        // Soon: the changes are replayed one by one. Late: their rows went, so a fresh snapshot brings them at once.
        Assert.Equal(late ? ["a", "a,b,c"] : ["a", "a,b", "a,b,c"], results);
        // In the late case the log must have been pruned and b's change be gone from it. In the
        // early case at least one of the two must not hold, as when b's change is still there to
        // replay.
        Assert.Equal(late, store.PrunedThrough > 0 && store.ChangesSince(events, true, 0).All(c => !c.Path.EndsWith("/b")));
        registration.Stop();
    }

    [Fact]
    public void A_listener_the_rules_refuse_reports_an_error_and_stops()
    {
        SignIn();
        Exception? error = null;
        // A snapshot would fail the test, so the refusal has to arrive through the error callback
        // alone.
        App.Documents.Document("users/someoneElse").Listen(_ => Assert.Fail("no snapshot expected"), e => error = e);
        Host.StepUntil(() => error != null, what: "the refusal");
        Assert.Equal(403, Assert.IsType<HostedServiceException>(error).StatusCode);
    }
}
