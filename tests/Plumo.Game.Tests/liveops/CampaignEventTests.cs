/*
 * Campaign documents are written to the emulated backend, the returning player's state is started,
 * and the host is stepped until the campaign events come out. The static CampaignEventManager
 * events are collected as text in m_raised and the log lines in m_log, and the tests compare both
 * with what was published. One test publishes before the listener exists, to get a single batch;
 * the other publishes while it is listening.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.Game.Tests.State;

namespace Plumo.Game.Tests.LiveOps;

/// <summary>
/// The campaign channel as the game state listens to it, with the campaign handler bound: each document raises
/// its event in "publishedAt" order, documents it cannot read are skipped, and events published at one instant
/// all arrive, each once.
/// </summary>
public sealed class CampaignEventTests : StateTest
{
    private readonly List<string> m_raised = [];
    private readonly List<string> m_log = [];

    public CampaignEventTests(LocalBackendFixture backend) : base(backend)
    {
        GameStateServices.Current = new CampaignGameStateServices(Services);
        CampaignEventManager.OnCampaignStarted += Started;
        CampaignEventManager.OnCampaignUpdated += Updated;
        Log.AddSink(OnLog);
        // The class's backend outlives each test: no earlier test's event may reach this one.
        foreach (var old in Documents.Query(ServerEvents.CampaignChannel, [])) Documents.Delete(old.Path);
    }

    public override void Dispose()
    {
        CampaignEventManager.OnCampaignStarted -= Started;
        CampaignEventManager.OnCampaignUpdated -= Updated;
        Log.RemoveSink(OnLog);
        // The base goes last, once the static events and the log no longer refer to this test.
        base.Dispose();
    }

    private void Started(CampaignType type) => m_raised.Add("started " + type);
    private void Updated(CampaignType type) => m_raised.Add("updated " + type);

    private void OnLog(LogLevel level, string line)
    {
        lock (m_log) m_log.Add(line);
    }

    /// <summary>
    /// The backend's own clock, so that timestamps are relative to the time the backend works with.
    /// </summary>
    private DateTime Now => Backend.Clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// A null argument leaves its field out of the document altogether. The format writes a literal
    /// Z without converting, so the time must already be UTC, and its seven decimals keep the full
    /// precision of a DateTime.
    /// </summary>
    private void Publish(string? eventType, string? campaignType, DateTime at)
    {
        var data = new JObject
        {
            ["publishedAt"] = new JObject { [DocumentValues.TimestampTag] = at.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'") },
        };
        if (eventType != null) data["eventType"] = eventType;
        if (campaignType != null) data["campaignType"] = campaignType;
        Documents.Add(ServerEvents.CampaignChannel, data);
    }

    /// <summary>
    /// Publishing order differs from time order, so the result shows sorting by "publishedAt": 1,
    /// 2, then 3 seconds. All six documents count as received, but the lower-case type, the type
    /// "5" and the missing campaign raise nothing, and only "5" is logged as unhandled.
    /// </summary>
    [Fact]
    public void A_batch_raises_its_events_in_order_and_skips_what_it_cannot_read()
    {
        var t = Now.AddMinutes(10);
        Publish("CAMPAIGN_UPDATED", "MAIN_BAR", t.AddSeconds(3));
        Publish("CAMPAIGN_STARTED", "MAIN_BAR", t.AddSeconds(1));
        Publish("CAMPAIGN_STARTED", "ROLLING_OFFER", t.AddSeconds(2));
        Publish("campaign_started", "MAIN_BAR", t.AddSeconds(4));
        Publish("5", "MAIN_BAR", t.AddSeconds(5));
        Publish("CAMPAIGN_UPDATED", null, t.AddSeconds(6));
        StartReturningPlayer();
        Host.StepUntil(() => m_raised.Count >= 3, what: "the batch's events");
        // The extra frames give a wrongly accepted document time to raise its event before the
        // exact comparison.
        Host.Step(10);

        Assert.Equal(["started MAIN_BAR", "started ROLLING_OFFER", "updated MAIN_BAR"], m_raised);
        string[] lines;
        lock (m_log) lines = [.. m_log];
        Assert.Contains(lines, l => l.EndsWith("Received 6 campaign events.", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("Unhandled event type:"));
        Assert.Contains(lines, l => l.EndsWith("Unhandled event type: 5", StringComparison.Ordinal));
    }

    /// <summary>
    /// The later two documents carry the same timestamp as one already handled. A listener that
    /// asked only for later times would miss them, and one that included the last time without
    /// remembering what it had seen would raise the first again.
    /// </summary>
    [Fact]
    public void Events_published_at_one_instant_all_arrive_once()
    {
        StartReturningPlayer();
        Host.StepUntil(() => Store.listenerRegistration_Campaigns != null, what: "the campaign listener");
        var at = Now.AddMinutes(10);
        Publish("CAMPAIGN_STARTED", "MAIN_BAR", at);
        Host.StepUntil(() => m_raised.Count >= 1, what: "the first event");
        Publish("CAMPAIGN_UPDATED", "MAIN_BAR", at);
        Publish("CAMPAIGN_UPDATED", "ROLLING_OFFER", at);
        Host.StepUntil(() => m_raised.Count >= 3, what: "the events of the same instant");
        Host.Step(30);

        // Sorted before comparing, because events of the same instant have no required order among
        // themselves.
        Assert.Equal(["started MAIN_BAR", "updated MAIN_BAR", "updated ROLLING_OFFER"], m_raised.Order(StringComparer.Ordinal));
    }
}
