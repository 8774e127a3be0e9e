using Plumo.Engine;

/// <summary>
/// What the choose-dog page uses of the home screen of the player's dogs and its shelters map: the choose-dog
/// layout, the map, the rewarded dog slot and the shelter filter. <see cref="MyDogsPage"/> is the one in the game.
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

    /// <summary>The page closed without a new dog: the home screen shows again the shelter it showed before.</summary>
    void ReturnFromChooseDog(string? orgIdBefore);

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
    /// <summary>The home screen; unbound, it keeps nothing and says so once per member in a development build.</summary>
    public static IChooseDogHome Home { get; set; } = new UnboundHome();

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

    /// <summary>
    /// A home screen reached through <paramref name="page"/> at each use, so a hub that builds its pages on first use
    /// builds the home screen only when the choose-dog page first needs it. Without a page the unbound home answers.
    /// </summary>
    public static IChooseDogHome HomeOf(Func<IChooseDogHome?> page) => new LazyHome(page);

    /// <summary>Drops every binding (tests, account switch).</summary>
    public static void Reset()
    {
        Home = new UnboundHome();
        OverlayAd = new NoOverlayAd();
        HowItWorks = new NoHowItWorksPage();
        IsEligibleForLiveOps = LiveOpsManager.IsEligibleForLiveOps;
        InitFirstTimeScreens = FTUEScreen.InitFUES;
        LogTotalDogsAdded = AppsflyerEvents.Total_dogs_added;
    }

    /// <summary>No home screen: no filter, no flags, no cards, and the layout and map calls do nothing.</summary>
    public sealed class UnboundHome : IChooseDogHome
    {
        private static readonly Dictionary<int, MyDogsCardData> s_noCards = new();

        public event Action<bool>? onWatchAdDogSlot
        {
            add => NotBound(nameof(onWatchAdDogSlot));
            remove { }
        }

        public string? currentOrgFilter
        {
            get => NotBound<string?>(nameof(currentOrgFilter), null);
            set => NotBound(nameof(currentOrgFilter));
        }

        public bool IsGoingToGame
        {
            get => NotBound(nameof(IsGoingToGame), false);
            set => NotBound(nameof(IsGoingToGame));
        }

        public IReadOnlyDictionary<int, MyDogsCardData> CardData => NotBound(nameof(CardData), s_noCards);

        public void SetChooseDog() => NotBound(nameof(SetChooseDog));
        public void SetBackChooseDog() => NotBound(nameof(SetBackChooseDog));
        public void OpenMap() => NotBound(nameof(OpenMap));
        public void CloseMap() => NotBound(nameof(CloseMap));
        public void NewTunnel() => NotBound(nameof(NewTunnel));
        public void SnapToShelter(string orgId) => NotBound(nameof(SnapToShelter));
        public void ReturnFromChooseDog(string? orgIdBefore) => NotBound(nameof(ReturnFromChooseDog));
        public void SuccessClaimFromAds() => NotBound(nameof(SuccessClaimFromAds));
        public bool IsDogUnlockedFromRewardedAd() => NotBound(nameof(IsDogUnlockedFromRewardedAd), false);

        private static void NotBound(string member) => Seam.NotBound(nameof(IChooseDogHome), member);

        private static T NotBound<T>(string member, T value) => Seam.Waits(nameof(IChooseDogHome), member, value);
    }

    /// <summary>The home screen the hub holds, looked up at each use; the unbound home stands in while there is none.</summary>
    public sealed class LazyHome(Func<IChooseDogHome?> page) : IChooseDogHome
    {
        private readonly UnboundHome m_unbound = new();

        /// <summary>The home screen this forwards to now, or null while the hub has none.</summary>
        public IChooseDogHome? Page => page();

        private IChooseDogHome Target => page() ?? m_unbound;

        public event Action<bool>? onWatchAdDogSlot
        {
            add => Target.onWatchAdDogSlot += value;
            remove => Target.onWatchAdDogSlot -= value;
        }

        public string? currentOrgFilter { get => Target.currentOrgFilter; set => Target.currentOrgFilter = value; }
        public bool IsGoingToGame { get => Target.IsGoingToGame; set => Target.IsGoingToGame = value; }
        public IReadOnlyDictionary<int, MyDogsCardData> CardData => Target.CardData;

        public void SetChooseDog() => Target.SetChooseDog();
        public void SetBackChooseDog() => Target.SetBackChooseDog();
        public void OpenMap() => Target.OpenMap();
        public void CloseMap() => Target.CloseMap();
        public void NewTunnel() => Target.NewTunnel();
        public void SnapToShelter(string orgId) => Target.SnapToShelter(orgId);
        public void ReturnFromChooseDog(string? orgIdBefore) => Target.ReturnFromChooseDog(orgIdBefore);
        public void SuccessClaimFromAds() => Target.SuccessClaimFromAds();
        public bool IsDogUnlockedFromRewardedAd() => Target.IsDogUnlockedFromRewardedAd();
    }

    private sealed class NoOverlayAd : IOverlayAdPopUp
    {
        public event Action? OnNativeOverlayAdShown { add { } remove { } }
        public bool CommonCriteriaToShow => Seam.Waits(nameof(IOverlayAdPopUp), nameof(CommonCriteriaToShow), false);

        public void ShowPopup(Action continuation, Func<bool> condition)
        {
            Seam.NotBound(nameof(IOverlayAdPopUp), nameof(ShowPopup));
            continuation();
        }
    }

    private sealed class NoHowItWorksPage : IHowItWorksPage
    {
        public void Show(Action callBack)
        {
            Seam.NotBound(nameof(IHowItWorksPage), nameof(Show));
            callBack();
        }
    }
}
