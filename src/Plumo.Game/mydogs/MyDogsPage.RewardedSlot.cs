using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

// The ad-won dog slot: before the player has earned another dog, a watched video opens the choose-dog page for one
// more dog, counted against the day's allowance once a dog is picked.
public sealed partial class MyDogsPage : RewardedVideoManager.IShowRewardListener
{
    public const string WatchVideoText = "Watch a video";
    public const string OneMoreDogText = "for one more dog";

    private readonly RewardedAdData rewardedAdData = new();
    private CancellationTokenSource? adsCTS;

    /// <summary>The watch-a-video card beside the add-a-dog slot.</summary>
    public RewardedVideoManager? rewardedVideoAdButton { get; set; }

    /// <summary>Today's ad-won dogs, as the last offer check loaded them.</summary>
    public RewardedAdData RewardedAdData => rewardedAdData;

    /// <summary>Whether an interstitial may come with a dog-card click.</summary>
    public static bool ShouldShowNonRewardedAd =>
        RemoteConfig.AdsConfigV2?.isDogCardClickAdsEnabled == true && NonRewardedAdPopUp.CommonCriteriaToShow;

    /// <summary>Restarts the offer check; the one running is dropped.</summary>
    public void ProcessWatchAdAvailability(bool dontSetOrder)
    {
        adsCTS?.Cancel();
        adsCTS = new CancellationTokenSource();
        var token = adsCTS.Token;
        Utility.SafeFireAndForget(ProcessWatchAdAvailabilityAsync(dontSetOrder, token), token);
    }

    /// <summary>Shows the card when the player may not add a dog yet, has rolled, and has an ad-won dog left today.</summary>
    public async Task ProcessWatchAdAvailabilityAsync(bool dontSetOrder, CancellationToken token)
    {
        var button = rewardedVideoAdButton;
        if (button == null) return;
        button.Owner.SetActive(false);
        // With the requirement met the player adds a dog without an ad; at the paywall not even with one. The
        // player's own figures decide first, so the paywall is asked only when they leave the offer open.
        if (MyDogsRules.UnlockRequirementReached(myDogsData) || (DataBaseRef.UserData?.rollsSum ?? 0) <= 0 ||
            await EndPointManager.FetchUserPaywallLimitAsync(token))
        {
            token.ThrowIfCancellationRequested();
            button.HideButton();
            return;
        }
        token.ThrowIfCancellationRequested();
        if (IsDestroyed) return;
        await rewardedAdData.InitializeDetails(token);
        token.ThrowIfCancellationRequested();
        if (IsDestroyed) return;
        if (!rewardedAdData.IsAvailableForClaiming())
        {
            button.HideButton();
            return;
        }
        button.Owner.SetActive(true);
        button.ShowButton();
        if (!dontSetOrder) button.Owner.SetAsLastSibling();
        if (addDogCardNumber != null) addDogCardNumber.Owner.SiblingIndex = button.Owner.SiblingIndex;
    }

    public void OnDoneWatchingRewardedAds()
    {
        IsDogAddedFromRewardedAd = true;
        InitializeFloatingReminderUI();
        myDogToChooseDogAction?.Invoke();
        // The choose-dog page listens only once it is open, which is now: told again, it warns before the won dog is left.
        if (isDogAddedFromRewardedAd) onWatchAdDogSlot?.Invoke(true);
    }

    /// <summary>A video closed before its end grants nothing.</summary>
    public void OnCloseAds() { }

    /// <summary>Whether the dog being added was won with a rewarded ad; reading it clears the flag.</summary>
    public bool IsDogUnlockedFromRewardedAd()
    {
        var unlocked = IsDogAddedFromRewardedAd;
        IsDogAddedFromRewardedAd = false;
        return unlocked;
    }

    /// <summary>Counts a dog won with a rewarded ad; the flag stays for the overlay-ad decision that follows.</summary>
    public void SuccessClaimFromAds()
    {
        if (!IsDogAddedFromRewardedAd) return;
        FirebaseAnalyticsEvents.LogRewardedVideoAdUnlockDogSlot();
        // Saved with the page's lifetime, not the offer check's: the next check starts as the layout comes back
        // from choose-dog mode and the page closes for the game, and neither may drop the day's count.
        rewardedAdData.Claim(DestroyCancellationToken);
    }

    private void SubscribeRewardListener() => rewardedVideoAdButton?.Subscribe(this);

    private void UnsubscribeRewardListener() => rewardedVideoAdButton?.Unsubscribe(this);

    // A card the add-a-dog slot's size: a play sign, "Watch a video" and "for one more dog"; hidden until offered.
    private static RewardedVideoManager BuildRewardedSlot(SceneObject content)
    {
        var card = Widgets.Node("RewardedVideoAdButton", content, Card.Size);
        card.AddComponent<LayoutElement>().PreferredWidth = Card.Size.X;
        var face = Widgets.Surface(card, Theme.Colors.Surface, Theme.Radius.Large);
        var button = card.AddComponent<Button>();
        button.TargetGraphic = face;
        var ring = Widgets.Node("Ring", card, new Vector2(200, 200));
        ring.Rect().AnchoredPosition = new Vector2(0, 60);
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = Theme.CircleSprite;
        ringImage.Color = Theme.Colors.Secondary;
        ringImage.RaycastTarget = false;
        Widgets.Icon(ring, IconKind.Play, 120, Theme.Colors.OnPrimary).Owner.Rect().AnchoredPosition = new Vector2(8, 0);
        var title = Widgets.Text(card, WatchVideoText, Theme.Type.Body, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "Caption");
        title.Owner.Rect().Stretch(10, 160, 10, 330);
        var note = Widgets.Text(card, OneMoreDogText, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.SemiBoldFont, name: "Note");
        note.Owner.Rect().Stretch(10, 90, 10, 420);
        var manager = card.AddComponent<RewardedVideoManager>();
        manager.btnPlayVideo = button;
        manager.pageParent = card;
        card.SetActive(false);
        return manager;
    }
}
