/// <summary>
/// Counts the player's dog-card clicks to decide when an interstitial ad is due. No ad network runs here, so none
/// is ever due and a card always opens its dog at once.
/// </summary>
public sealed class AdsForRollsClickHandler
{
    public bool CanShowAds() => false;

    public void ResetClickCountAndCycle()
    {
        GameSettings.AdsCardClicksTodayCount = 0;
        GameSettings.AdsCardClickCycleCount = 0;
    }
}
