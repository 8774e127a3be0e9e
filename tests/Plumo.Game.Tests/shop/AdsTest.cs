using Plumo.Game.Tests.MainGame;
using Plumo.LocalBackend.Emulator;
using ServedRemoteConfig = Plumo.LocalBackend.Emulator.RemoteConfigTemplate;
using Plumo.Platform.Ads;

namespace Plumo.Game.Tests.Shop;

/// <summary>
/// The composed game with its ad manager; the backend serves the remote ad records a test sets, and records the
/// views the stand-in ad networks report.
/// </summary>
public abstract class AdsTest(LocalBackendFixture backend) : MainGameTest(backend)
{
    private readonly List<string> m_served = [];
    private readonly AdSettings m_adSettings = AdSettings.Current;

    public override void Dispose()
    {
        foreach (var key in m_served) Served.Restore(key);
        AdSettings.Current = m_adSettings;
        FaultProbe.Clear();
        base.Dispose();
    }

    private ServedRemoteConfig Served => (ServedRemoteConfig)Backend.Host.Services.GetService(typeof(ServedRemoteConfig))!;

    /// <summary>The backend serves <paramref name="json"/> under <paramref name="key"/> for the rest of the test.</summary>
    protected void Serve(string key, string json)
    {
        m_served.Add(key);
        Served.Set(key, json);
    }

    /// <summary>"AdsConfigV2" as the template holds it, with these members changed.</summary>
    protected void ServeAdsConfigV2(string members)
    {
        var config = Newtonsoft.Json.Linq.JObject.Parse(Served.Values["AdsConfigV2"]);
        foreach (var (key, value) in Newtonsoft.Json.Linq.JObject.Parse(members)) config[key] = value;
        Serve("AdsConfigV2", config.ToString(Newtonsoft.Json.Formatting.None));
    }

    /// <summary>The player's ad views on the backend of that kind and state ("shown", "completed", "spent").</summary>
    protected int Views(string kind, string state) =>
        Backend.Host.Documents.Query(AdViews.Collection, [("uid", Uid), ("kind", kind), ("state", state)]).Count;

    protected void WaitUntilClosable() => Host.StepUntil(() => AdScreen.Current?.CanClose == true, what: "the ad's close mark");

    /// <summary>Records what a rewarded ad told it.</summary>
    protected sealed class Listener : RewardedVideoManager.IShowRewardListener
    {
        public int Rewards, Closes;
        public void OnDoneWatchingRewardedAds() => Rewards++;
        public void OnCloseAds() => Closes++;
    }
}
