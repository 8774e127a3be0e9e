/*
 * Drives the ad manager through real remote fetches: a test sets the served provider value, starts
 * the hub and waits for the networks the fetch creates. What the networks did is read from their
 * clients' lists of requested units, and what the player would notice from callbacks and the
 * current ad screen. A later fetch replaces the networks, so a reference taken before it points to
 * the old ones.
 */
using Plumo.Platform.Ads;

namespace Plumo.Game.Tests.Shop;

/// <summary>The ad manager choosing its network at each remote fetch, its reloads, and the networks' ad units.</summary>
public sealed class AdsManagerTests(LocalBackendFixture backend) : AdsTest(backend)
{
    /// <summary>
    /// The provider is raw JSON, so a string value needs its own quotes while a number goes in
    /// bare. It is served before the hub starts, so that the first fetch already carries it.
    /// </summary>
    private void Start(string provider)
    {
        ServeAdsConfigV2($"{{\"provider\":{provider}}}");
        Adopt(Dog);
        StartHub();
        Host.StepUntil(() => AdsManager._googleAdsProvider != null, what: "the networks made at the fetch");
    }

    /// <summary>
    /// Counts requests for a unit, failed ones included, so a reload shows as a second entry.
    /// </summary>
    private static int Loads(List<string> units, string unit) => units.Count(u => u == unit);

    /// <summary>
    /// The number 0 and the name "google" pick one network, "applovin" the other. An unknown 7
    /// changes nothing: on the first fetch no network serves, and on a later one the kind already
    /// chosen stays.
    /// </summary>
    [Theory]
    [InlineData("0", "\"applovin\"", typeof(GoogleAdsProvider), typeof(ApplovinAdsProvider))]
    [InlineData("\"applovin\"", "7", typeof(ApplovinAdsProvider), typeof(ApplovinAdsProvider))]
    [InlineData("7", "\"google\"", typeof(NoAdsProvider), typeof(GoogleAdsProvider))]
    public void Each_fetch_makes_both_networks_and_the_remote_value_picks_one_or_keeps_the_current(string first, string second,
        Type servesFirst, Type servesSecond)
    {
        Start(first);
        Assert.IsType(servesFirst, AdsManager._currentAdsProvider);
        var google = AdsManager._googleAdsProvider!;
        // Both networks load whichever serves.
        Host.StepUntil(() => AdsManager._applovinAdsProvider!.IsRewardedAdLoaded() && google.IsRewardedAdLoaded() && google.CanShowOverlayAd(),
            what: "both networks' ads");
        // The manager answers for the serving provider alone, so with none chosen it says false
        // although both networks hold an ad.
        Assert.Equal(servesFirst != typeof(NoAdsProvider), AdsManager.IsRewardedLoaded);

        ServeAdsConfigV2($"{{\"provider\":{second}}}");
        Host.Await(RemoteConfig.FetchAsync());
        // The networks are made anew even when the choice stays the same.
        Assert.NotSame(google, AdsManager._googleAdsProvider);
        Assert.IsType(servesSecond, AdsManager._currentAdsProvider);
    }

    [Fact]
    public void With_no_fetch_nothing_loads_and_an_interstitial_reports_its_failure()
    {
        StartHubSignedOut();
        Host.StepSeconds(2);
        Assert.IsType<NoAdsProvider>(AdsManager._currentAdsProvider);
        Assert.False(AdsManager.IsRewardedLoaded);
        Assert.False(AdsManager.IsInterstitialLoaded());
        var (closed, failed) = (0, 0);
        // Without a network the interstitial calls its failure callback once, while the rewarded
        // ad calls neither of its two; both of those add to closed, which stays 0.
        AdsManager.ShowInterstitialAd(() => closed++, () => failed++);
        AdsManager.ShowRewarded(() => closed++, () => closed++);
        Assert.Equal((0, 1), (closed, failed));
        Assert.False(string.IsNullOrEmpty(AIDManager.GetAdId()));
    }

    [Fact]
    public void Failed_rewarded_loads_of_both_networks_leave_one_reload_on_the_current_network()
    {
        // A rate of 1 fails all loads. It is set before the start because the first loads follow
        // the fetch at once.
        AdSettings.Current = new AdSettings { failureRate = 1 };
        Start("\"google\"");
        var google = AdsManager._googleAdsProvider!.Client.RequestedUnits;
        var applovin = AdsManager._applovinAdsProvider!.Client.RequestedUnits;
        // These lists keep growing as the clients request units. Both networks fail their rewarded
        // load, but the reload goes to the serving one, giving 2 requests against 1.
        Host.StepUntil(() => Loads(google, AdUnits.GoogleTestRewarded) > 1, what: "the delayed reload");
        Assert.Equal(2, Loads(google, AdUnits.GoogleTestRewarded));
        Assert.Equal(1, Loads(applovin, AdUnits.ApplovinRewarded));
        Host.StepUntil(() => Loads(google, AdUnits.GoogleTestRewarded) > 2, what: "the next reload");
        Assert.Equal(3, Loads(google, AdUnits.GoogleTestRewarded));
        // Failed interstitial and overlay loads are not retried.
        Assert.Equal((1, 1, 1), (Loads(google, AdUnits.GoogleInterstitial), Loads(google, AdUnits.GoogleOverlay), Loads(applovin, AdUnits.ApplovinInterstitial)));
    }

    [Fact]
    public void Test_ads_change_only_the_mobile_networks_rewarded_unit()
    {
        Start("\"google\"");
        // The interstitial is the last unit requested, so once it is loaded the list of three is
        // complete.
        Host.StepUntil(() => AdsManager._googleAdsProvider!.IsInterstitialLoaded(), what: "the first loads");
        Assert.Equal([AdUnits.GoogleOverlay, AdUnits.GoogleTestRewarded, AdUnits.GoogleInterstitial], AdsManager._googleAdsProvider!.Client.RequestedUnits);
        Assert.Equal([AdUnits.ApplovinRewarded, AdUnits.ApplovinInterstitial], AdsManager._applovinAdsProvider!.Client.RequestedUnits);

        // The flag is read when the networks are made, so it takes effect with the next fetch and
        // not on the running ones.
        AdsManager.instance!.useTestAds = false;
        Host.Await(RemoteConfig.FetchAsync());
        Host.StepUntil(() => AdsManager._googleAdsProvider!.Client.RequestedUnits.Count == 3, what: "the new network's loads");
        Assert.Equal([AdUnits.GoogleOverlay, AdUnits.GoogleRewarded, AdUnits.GoogleInterstitial], AdsManager._googleAdsProvider!.Client.RequestedUnits);
    }

    [Fact]
    public void A_loaded_overlay_is_rendered_hidden_and_shows_only_when_asked()
    {
        Start("\"google\"");
        var google = AdsManager._googleAdsProvider!;
        // Loading already renders the overlay but leaves it invisible; showing it makes it visible
        // and runs the first callback once.
        Host.StepUntil(google.CanShowOverlayAd, what: "the overlay ad");
        Assert.Equal((true, false, "medium"), (google.OverlayAd!.Rendered, google.OverlayAd.Visible, google.OverlayAd.Style!.TemplateId));
        var background = 0;
        AdsManager.ShowOverlayAd(() => background++, null);
        Assert.Equal((true, 1), (google.OverlayAd.Visible, background));
        AdsManager.HideOverlayAd();
        Assert.False(google.OverlayAd.Visible);
    }

    [Fact]
    public void Only_the_latest_mediation_interstitial_hears_of_its_display_failure()
    {
        Start("\"applovin\"");
        var (closed, failed) = (new List<int>(), new List<int>());
        for (var show = 1; show <= 3; show++)
        {
            Host.StepUntil(AdsManager.IsInterstitialLoaded, what: "an interstitial");
            // The loop variable is shared by its closures, so a copy keeps the number of this show
            // for its callbacks.
            var n = show;
            AdsManager.ShowInterstitialAd(() => closed.Add(n), () => failed.Add(n));
            WaitUntilClosable();
            // The fault is set after the ad has opened and before it closes, so the third view is
            // stored as shown and its completion is refused. Had the earlier callbacks stayed
            // attached, 1 and 2 would be in the failed list too.
            if (show == 3) FaultProbe.Fail("POST", "/emulator/ads/views", 503);
            AdScreen.Current!.Close();
            Host.StepUntil(() => AdScreen.Current == null, what: "the ad's end");
        }
        Assert.Equal([1, 2], closed);
        Assert.Equal([3], failed);
        // The two closed ads were recorded; the third's completion was not.
        Assert.Equal((2, 1), (Views(Plumo.LocalBackend.Emulator.AdViews.Interstitial, "completed"), Views(Plumo.LocalBackend.Emulator.AdViews.Interstitial, "shown")));
    }
}
