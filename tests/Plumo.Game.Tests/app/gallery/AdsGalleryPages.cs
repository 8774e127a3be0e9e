/*
 * Puts ad screens and popups up for the gallery by calling AdsManager, the hub's popup and the
 * current AdScreen. A page method returns at once, having only handed its steps to Steps, which
 * keeps them in the context's ReadyWhen. The gallery polls that once per frame, so ads load
 * between checks and the page's seconds start after the last step.
 */
using Plumo.Platform.Ads;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The stand-in ads as a player meets them: a rewarded video counting and earned, an interstitial, the popup around it, the overlay.</summary>
internal static class AdsGalleryPages
{
    public const int Dog = 100002;

    // Runs the steps in turn, each once its condition holds; the picture waits for the last.
    private static void Steps(GalleryContext g, params (Func<bool> When, Action Do)[] steps)
    {
        // Captured by the closure, so progress carries over from frame to frame and a finished
        // step is not run again.
        var next = 0;
        g.ReadyWhen = () =>
        {
            // Several steps can run in one check; Announcement's single step opens the popup and
            // reports ready in the same call.
            while (next < steps.Length && steps[next].When())
            {
                steps[next].Do();
                next++;
            }
            return next == steps.Length;
        };
    }

    private static void Nothing() { }

    [GalleryPage("ad-rewarded-counting", Dogs = [Dog], Seconds = 0.5f)]
    public static void RewardedCounting(GalleryContext g) => Steps(g,
        (() => AdsManager.IsRewardedLoaded, () => AdsManager.ShowRewarded(null, null)),
        (() => AdScreen.Current?.Caption.StartsWith("Reward in", StringComparison.Ordinal) == true, Nothing));

    [GalleryPage("ad-rewarded-earned", Dogs = [Dog], Seconds = 0.5f)]
    public static void RewardedEarned(GalleryContext g) => Steps(g,
        (() => AdsManager.IsRewardedLoaded, () => AdsManager.ShowRewarded(null, null)),
        (() => AdScreen.Current?.CanClose == true, () => AdScreen.Current!.Finish()),
        (() => AdScreen.Current?.Earned == true, Nothing));

    [GalleryPage("ad-interstitial", Dogs = [Dog], Seconds = 0.5f)]
    public static void Interstitial(GalleryContext g) => Steps(g,
        (AdsManager.IsInterstitialLoaded, () => AdsManager.ShowInterstitialAd(null, null)),
        (() => AdScreen.Current?.CanClose == true, Nothing));

    private static NonRewardedAdPopUp PopUp(GalleryContext g) => (NonRewardedAdPopUp)g.Hub.overlayAdPopUp!;

    [GalleryPage("ad-announcement", Dogs = [Dog], Seconds = 0.4f)]
    public static void Announcement(GalleryContext g) => Steps(g,
        (AdsManager.IsInterstitialLoaded, () => PopUp(g).ShowPopup(Nothing, true)));

    /// <summary>
    /// The page shows no ad itself: after ShowPopup it waits for an AdScreen that can close, closes
    /// it, then waits for the popup's post-ad page.
    /// </summary>
    [GalleryPage("ad-thanks", Dogs = [Dog], Seconds = 1.5f)]
    public static void Thanks(GalleryContext g) => Steps(g,
        (AdsManager.IsInterstitialLoaded, () => PopUp(g).ShowPopup(Nothing, true)),
        (() => AdScreen.Current?.CanClose == true, () => AdScreen.Current!.Close()),
        (() => PopUp(g).popupPostAdPage.ActiveInHierarchy, Nothing));

    [GalleryPage("ad-overlay", Dogs = [Dog], Seconds = 0.5f)]
    public static void Overlay(GalleryContext g) => Steps(g,
        (() => AdsManager.CanShowOverlayAds(), () => AdsManager.ShowOverlayAd(null, null)));

    /// <summary>
    /// With no provider yet the condition is false, not an exception, so the action's
    /// null-forgiving access runs only once one exists.
    /// </summary>
    [GalleryPage("ad-mediation-debugger", Dogs = [Dog], Seconds = 0.5f)]
    public static void MediationDebugger(GalleryContext g) => Steps(g,
        (() => AdsManager._applovinAdsProvider?.IsRewardedAdLoaded() == true, () => AdsManager._applovinAdsProvider!.Client.ShowMediationDebugger()));
}
