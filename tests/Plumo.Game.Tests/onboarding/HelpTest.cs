using Plumo.Engine;
using Plumo.Game.Tests.App.Hub;
using Template = Plumo.LocalBackend.Emulator.RemoteConfigTemplate;

namespace Plumo.Game.Tests.Onboarding;

/// <summary>The composed game for the help pages: remote values served for the next sign-in, and the analytics the backend received.</summary>
public abstract class HelpTest(LocalBackendFixture backend) : HubTest(backend)
{
    private readonly List<string> m_served = [];

    private Template Remote => (Template)Backend.Host.Services.GetService(typeof(Template))!;

    /// <summary>The backend serves <paramref name="value"/> under the key from the next fetch; the template's again after the test.</summary>
    protected void Serve(string key, string value)
    {
        Remote.Set(key, value);
        m_served.Add(key);
    }

    /// <summary>The names of the analytics events the backend received for this player since <paramref name="from"/> lines.</summary>
    protected List<string> EventsSince(int from) =>
        SinkLines(AnalyticsSink, from).Skip(from).Where(l => (string?)l["uid"] == Session.UserID).Select(l => (string?)l["name"] ?? "").ToList();

    /// <summary>Steps until the backend has received every one of the events since <paramref name="from"/>; returns them all.</summary>
    protected List<string> WaitForEvents(int from, params string[] names)
    {
        List<string> seen = [];
        Host.StepUntil(() => names.All((seen = EventsSince(from)).Contains), what: "the events " + string.Join(", ", names));
        return seen;
    }

    public override void Dispose()
    {
        foreach (var key in m_served) Remote.Restore(key);
        GameSettings.SharedMealCount = GameSettings.SharedMealLoopCount = 0;
        base.Dispose();
    }
}
