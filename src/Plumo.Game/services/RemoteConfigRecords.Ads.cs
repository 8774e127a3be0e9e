// Records of the remote configuration's JSON keys. Field names are the JSON member names; a member missing from
// the JSON leaves the field at the default set here.

public sealed class AdsConfig
{
    public int rewardedAdRollCount;
    public int nonRewardedRollCount;
    public int dogInfoPerSession;
    public int dogSlotToClaimPerDay;
    public int showInterstitialAd;
}

public sealed class AdsConfigV2
{
    public enum AdsProvider { google = 0, applovin = 1 }

    public AdsProvider provider;
    public int[]? interstitialAdShowCount;
    public int[]? nativeAdShowCount;
    public int rollsWatchAdsLimitPerDay;
    public int[]? rollsClickCountperDay;
    public int daysImmuneFromOneTimePurchase;
    public bool isDogInfoAdsEnabled;
    public bool isAddingNewDogAdsEnabled;
    public bool isSendingPackageAdsEnabled;
    public bool isDogCardClickAdsEnabled;
    public bool showPopup;
    public float popupAppearTime;
    public float popupDisappearTime;
    public int healthReward;
    public string? popupOneHeader;
    public string? popupTwoHeader;
}
