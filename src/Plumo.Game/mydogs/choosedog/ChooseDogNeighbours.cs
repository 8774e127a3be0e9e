using Plumo.Engine;

/// <summary>
/// What the choose-dog page uses of the home screen of the player's dogs and its shelters map: the choose-dog
/// layout, the map, the rewarded dog slot and the shelter filter. The home screen binds itself here.
/// </summary>
public interface IChooseDogHome
{
    /// <summary>Raised with whether the player came to claim a dog slot won with a rewarded ad.</summary>
    event Action<bool>? onWatchAdDogSlot;

    string? currentOrgFilter { get; set; }
    bool IsGoingToGame { get; set; }

    /// <summary>The player's dog cards, by pet id.</summary>
    IReadOnlyDictionary<int, MyDogsCardData> CardData { get; }

    void SetChooseDog();
    void SetBackChooseDog();
    void OpenMap();
    void CloseMap();
    void NewTunnel();
    void SnapToShelter(string orgId);
    void SuccessClaimFromAds();

    /// <summary>Whether the dog being added was unlocked by a rewarded ad; reading it clears it.</summary>
    bool IsDogUnlockedFromRewardedAd();
}

/// <summary>The overlay ad shown while a dog is added: it runs the continuation, after its ad when the condition holds.</summary>
public interface IOverlayAdPopUp
{
    event Action? OnNativeOverlayAdShown;
    bool CommonCriteriaToShow { get; }
    void ShowPopup(Action continuation, Func<bool> condition);
}

/// <summary>The how-it-works page: shown by activating it; its callback runs when the player closes it.</summary>
public interface IHowItWorksPage
{
    void Show(Action callBack);
}

/// <summary>
/// The neighbours of the choose-dog page with a <c>Current</c> default each, doing the least the page needs until
/// their owners bind the real ones.
/// </summary>
public static class ChooseDogNeighbours
{
    /// <summary>The home screen; by default the shelter filter and flags live here and the map calls do nothing.</summary>
    public static IChooseDogHome Home { get; set; } = new StandaloneHome();

    /// <summary>Used when the hub hands no overlay ad popup: continues at once, as when no ad is due.</summary>
    public static IOverlayAdPopUp OverlayAd { get; set; } = new NoOverlayAd();

    /// <summary>Used when the hub hands no how-it-works page: calls back at once.</summary>
    public static IHowItWorksPage HowItWorks { get; set; } = new NoHowItWorksPage();

    /// <summary>Live events are open to the player.</summary>
    public static Func<bool> IsEligibleForLiveOps { get; set; } = LiveOpsManager.IsEligibleForLiveOps;

    /// <summary>Resets the flag that a first-time tutorial screen is showing.</summary>
    public static Action InitFirstTimeScreens { get; set; } = FTUEScreen.InitFUES;

    /// <summary>The attribution event "total_dogs_added" with the player's new dog count.</summary>
    public static Action<int> LogTotalDogsAdded { get; set; } = AppsflyerEvents.Total_dogs_added;

    /// <summary>Drops every binding (tests, account switch).</summary>
    public static void Reset()
    {
        Home = new StandaloneHome();
        OverlayAd = new NoOverlayAd();
        HowItWorks = new NoHowItWorksPage();
        IsEligibleForLiveOps = LiveOpsManager.IsEligibleForLiveOps;
        InitFirstTimeScreens = FTUEScreen.InitFUES;
        LogTotalDogsAdded = AppsflyerEvents.Total_dogs_added;
    }

    /// <summary>The home screen's part as far as the page needs it, without the home screen.</summary>
    public sealed class StandaloneHome : IChooseDogHome
    {
        public event Action<bool>? onWatchAdDogSlot;
        public string? currentOrgFilter { get; set; }
        public bool IsGoingToGame { get; set; }
        public bool DogUnlockedFromRewardedAd { get; set; }
        public IReadOnlyDictionary<int, MyDogsCardData> CardData => (GameState ?? Scene.FindFirst<DataBaseRef>())?.MyDogsData.CardData ?? s_noCards;
        public List<string> Calls { get; } = new();

        /// <summary>The store whose page model holds the cards; the one in the scene when none is set.</summary>
        public DataBaseRef? GameState { get; set; }

        private static readonly Dictionary<int, MyDogsCardData> s_noCards = new();

        public void RaiseWatchAdDogSlot(bool waitingForUnlock) => onWatchAdDogSlot?.Invoke(waitingForUnlock);
        public void SetChooseDog() => Calls.Add(nameof(SetChooseDog));
        public void SetBackChooseDog() => Calls.Add(nameof(SetBackChooseDog));
        public void OpenMap() => Calls.Add(nameof(OpenMap));
        public void CloseMap() => Calls.Add(nameof(CloseMap));
        public void NewTunnel() => Calls.Add(nameof(NewTunnel));
        public void SnapToShelter(string orgId) => Calls.Add(nameof(SnapToShelter) + " " + orgId);
        public void SuccessClaimFromAds() => Calls.Add(nameof(SuccessClaimFromAds));

        public bool IsDogUnlockedFromRewardedAd()
        {
            var unlocked = DogUnlockedFromRewardedAd;
            DogUnlockedFromRewardedAd = false;
            return unlocked;
        }
    }

    private sealed class NoOverlayAd : IOverlayAdPopUp
    {
        public event Action? OnNativeOverlayAdShown { add { } remove { } }
        public bool CommonCriteriaToShow => false;
        public void ShowPopup(Action continuation, Func<bool> condition) => continuation();
    }

    private sealed class NoHowItWorksPage : IHowItWorksPage
    {
        public void Show(Action callBack) => callBack();
    }
}
