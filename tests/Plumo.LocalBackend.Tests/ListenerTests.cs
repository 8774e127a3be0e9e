using Newtonsoft.Json.Linq;
using Plumo.Engine;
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
        var registration = App.Documents.Document($"users/{uid}").Listen(s =>
        {
            MainThread.Assert("snapshot delivery");
            seen.Add(s.Exists ? (long?)s.GetValue("rolls") : null);
        });
        Host.StepUntil(() => seen.Count == 1, what: "the first snapshot");

        for (var i = 1; i <= 5; i++) Backend.Host.Documents.Update($"users/{uid}", new JObject { ["rolls"] = i });
        Backend.Host.Documents.Delete($"users/{uid}");
        Host.StepUntil(() => seen.Count == 7, what: "five changes and a delete");
        Assert.Equal([0, 1, 2, 3, 4, 5, null], seen);

        registration.Stop();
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
        Host.StepUntil(() => Backend.Host.Listeners.Open == 1);

        // Break the stream and keep new ones out while the backend writes.
        Backend.Host.Listeners.RefuseNew = true;
        try
        {
            Backend.Host.Listeners.DropAll();
            Host.StepUntil(() => Backend.Host.Listeners.Open == 0, what: "the stream to break");
            Backend.Host.Documents.Set($"{events}/b", new JObject { ["eventType"] = 1, ["consumedAt"] = null });
            Backend.Host.Documents.Set($"{events}/c", new JObject { ["eventType"] = 2, ["consumedAt"] = null });
            Backend.Host.Documents.Update($"{events}/b", new JObject { ["consumedAt"] = Emulator.DocumentValues.Timestamp(Backend.Time.GetUtcNow()) });
        }
        finally
        {
            Backend.Host.Listeners.RefuseNew = false;
        }

        Host.StepUntil(() => results.Count == 4, maxFrames: 6000, what: "the replayed changes");
        Assert.Equal(["a", "a,b", "a,b,c", "a,c"], results);

        // The player consumes an event: it leaves the listener's result.
        Host.Await(App.Documents.Document($"{events}/a").UpdateAsync("consumedAt", FieldValue.ServerTimestamp));
        Host.StepUntil(() => results.Count == 5);
        Assert.Equal("c", results[^1]);
        registration.Stop();
    }

    [Fact]
    public void A_listener_the_rules_refuse_reports_an_error_and_stops()
    {
        SignIn();
        Exception? error = null;
        App.Documents.Document("users/someoneElse").Listen(_ => Assert.Fail("no snapshot expected"), e => error = e);
        Host.StepUntil(() => error != null, what: "the refusal");
        Assert.Equal(403, Assert.IsType<HostedServiceException>(error).StatusCode);
    }
}
