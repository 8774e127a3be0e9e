/*
 * Runs the rescue team page on the widgets that Build stored in its fields. Init merges the given
 * statistics into those held, has ReferralRules.Walk work out the progress and passes it to Fill,
 * which rewrites the widgets and attaches the handlers that depend on progress. Enabling and
 * disabling attach and remove the fixed handlers for close, invite and tooltip. A claim is booked
 * on the backend first and then carried into the held statistics, the progress and the user's
 * rolls, so that the next Init starts from it.
 */
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Rules;
using Utils.Media;

/// <summary>
/// The rescue team: the player and the friends who came by the player's link, a bar towards the next stage of the
/// remote stage table, the claim of the rolls every reached stage still owes (booked by the backend, shown here), what
/// the friends achieved, and the player's invite link to share. Without stages there is no bar and no claim.
/// Main thread only.
/// </summary>
public sealed partial class RescueTeamPage : Component
{
    public const string UnlockedText = "Unlocked";
    public const string LockedText = "Locked";
    public const string ClaimFailedText = "Could not claim your rolls. Please try again.";
    public const float TooltipSeconds = 6;

    public readonly List<Button> closeButtons = [], inviteButtons = [], claimButtons = [];
    public readonly List<ProgressBar> progressBarFillers = [];
    public readonly List<Image> dogImages = [];
    public readonly List<Label> headerTexts = [], descriptionTexts = [], progressTexts = [];
    public Button? rescueTeamButton, tooltipButton;
    public Label? teamSizeText, sheltersHelpText, dogsRescuedText, deliveriesText, unlockState;
    public SceneObject? lockerIcon, additionalGiftIcon, progressGroup;
    public Image? progressRewardIcon;
    public IconKind giftSprite = IconKind.Prize;
    public SceneObject? introPage, detailedPage;

    /// <summary>
    /// Held by reference, not copied: Init, a claim and the detailed half write into the object the
    /// caller passed in.
    /// </summary>
    private ReferralStats? _cachedReferralStats;
    /// <summary>
    /// Belongs to the photo load of the latest Fill; OnDisable cancels it.
    /// </summary>
    private CancellationTokenSource? cts;
    private Action<Action?, int, float, int, int>? _toPromotionPopup;
    /// <summary>
    /// Null before the first Init and when there are no stages; Fill then hides the bar and offers
    /// no claim.
    /// </summary>
    private ReferralProgress? m_progress;
    /// <summary>
    /// Lets one claim run at a time, so a second call during the wait cannot book the same rolls
    /// twice.
    /// </summary>
    private bool m_claiming;

    public static bool IsShowing { get; private set; }

    public ReferralProgress? Progress => m_progress;

    /// <summary>
    /// Each showing starts on the intro. Fill may then switch to the detailed half, so Init has to
    /// run after enabling: a switch made earlier would be undone here.
    /// </summary>
    protected override void OnEnable()
    {
        introPage?.SetActive(true);
        detailedPage?.SetActive(false);
        IsShowing = true;
        foreach (var button in closeButtons) button.OnClick.AddListener(Hide);
        foreach (var button in inviteButtons) button.OnClick.AddListener(InviteFriend);
        tooltipButton?.OnClick.AddListener(ShowTooltip);
        EndPointManager.UpdateViewedRescueTeam(false);
    }

    /// <summary>
    /// Mirrors OnEnable, so that repeated showings do not stack handlers. The claim and team
    /// buttons are left alone because Fill clears theirs before adding new ones.
    /// </summary>
    protected override void OnDisable()
    {
        foreach (var button in closeButtons) button.OnClick.RemoveListener(Hide);
        foreach (var button in inviteButtons) button.OnClick.RemoveListener(InviteFriend);
        tooltipButton?.OnClick.RemoveListener(ShowTooltip);
        IsShowing = false;
        Utils.AsyncUtils.CancelAndDispose(ref cts);
    }

    /// <summary>
    /// Deactivates the page without destroying it, so the held statistics are still there at the
    /// next showing.
    /// </summary>
    private void Hide() => Owner.SetActive(false);

    private void ShowTooltip() => ToolTipManager.ShowToolTip(DataBaseRef.rescueTeamConfigStatic?.tooltipText ?? "", TooltipSeconds);

    /// <summary>
    /// Works out the stages from the statistics given (none: the page's own, or a team of one) and fills the page.
    /// Newer statistics replace the page's, keeping what the page itself booked: a claim or an unlock not yet in them.
    /// </summary>
    public void Init(ReferralStats? referralStats, Action<Action?, int, float, int, int>? toPromotionPopup)
    {
        _toPromotionPopup = toPromotionPopup;
        // The object already held is not merged with itself, and null leaves the held statistics
        // in place.
        if (referralStats != null && !ReferenceEquals(referralStats, _cachedReferralStats))
        {
            if (_cachedReferralStats is { } kept)
            {
                // The larger count wins: if the page has booked a claim up to 5 friends and the
                // new statistics still say 3, 5 is kept and the paid stage is not offered again.
                referralStats.countedForBonus = Math.Max(referralStats.countedForBonus, kept.countedForBonus);
                referralStats.unlockedStats |= kept.unlockedStats;
            }
            _cachedReferralStats = referralStats;
        }
        var config = DataBaseRef.rescueTeamConfigStatic;
        var stats = _cachedReferralStats;
        var stages = (config?.stages ?? []).Where(s => s != null).Select(s => new ReferralStage(s.friendsNeed, s.rollsReward)).ToList();
        // Walk gets the number of friends without the player; missing statistics count as no
        // friends and nothing paid.
        m_progress = ReferralRules.Walk(stages, stats?.stats?.Length ?? 0, stats?.countedForBonus ?? 0, config?.unlockPopupStageIndex ?? 0);
        Fill(config, stats);
    }

    /// <summary>
    /// Can run any number of times on the same widgets, since handlers are removed before they are
    /// added.
    /// </summary>
    private void Fill(RescueTeamConfig? config, ReferralStats? stats)
    {
        var progress = m_progress;
        if (progress is { Unlocked: true })
        {
            lockerIcon?.SetActive(false);
            if (unlockState != null) unlockState.Text = UnlockedText;
            additionalGiftIcon?.SetActive(false);
            if (progressRewardIcon != null) progressRewardIcon.Sprite = Icons.Get(giftSprite);
            if (rescueTeamButton != null)
            {
                rescueTeamButton.Owner.SetActive(true);
                // Without this, each Init would add one more handler, and one press would report
                // and open the page several times.
                rescueTeamButton.OnClick.RemoveAllListeners();
                rescueTeamButton.OnClick.AddListener(() =>
                {
                    FirebaseAnalyticsEvents.RescueTeamUnlockButtonPressed();
                    OpenRescueTeamDetailedPage();
                });
            }
        }
        // No stages: nothing to walk towards, so no bar and no claim.
        progressGroup?.SetActive(progress != null);
        // Old claims are withdrawn before a new one is offered, because their handlers hold the
        // amounts of an earlier walk.
        foreach (var button in claimButtons)
        {
            button.OnClick.RemoveAllListeners();
            button.Owner.SetActive(false);
        }
        if (progress is { Claimable: true } due)
        {
            foreach (var button in claimButtons)
            {
                // The handler captures this walk's values, so the press claims what the page
                // showed. While a claim is due the bar runs to RewardTarget, and afterwards to
                // Target: with a team size of 4, a reward target of 3 and a target of 5 it reads
                // 4/3 and full, then 4/5.
                button.OnClick.AddListener(() => CollectReferralBonus(due.Rolls, due.RewardTarget, due.TeamSize, due.Target));
                button.Owner.SetActive(true);
            }
            ShowBar(due.TeamSize, due.RewardTarget);
        }
        else if (progress is { } p)
        {
            ShowBar(p.TeamSize, p.Target);
        }
        foreach (var label in headerTexts) label.Text = config?.headerText ?? "";
        foreach (var label in descriptionTexts) label.Text = config?.descriptionText ?? "";
        var friends = stats?.stats ?? [];
        // The player belongs to the team, so no friends gives 1.
        Set(teamSizeText, (friends.Length + 1).ToString(CultureInfo.InvariantCulture));
        // Missing friends or lists count as 0. The sums run per friend, so a shelter listed by two
        // friends counts twice.
        Set(sheltersHelpText, friends.Sum(f => f?.shelters?.Length ?? 0).ToString(CultureInfo.InvariantCulture));
        Set(dogsRescuedText, friends.Sum(f => f?.pets?.Length ?? 0).ToString(CultureInfo.InvariantCulture));
        Set(deliveriesText, friends.Sum(f => f?.deliveredBoxes ?? 0).ToString(CultureInfo.InvariantCulture));
        // Once the detailed half has been opened, later fills go straight to it.
        if (stats?.unlockedStats == true) OpenRescueTeamDetailedPage();
        Utils.AsyncUtils.Renew(ref cts);
        Utility.SafeFireAndForget(LoadDogPhotos(cts!.Token));
    }

    private void ShowBar(int current, int target)
    {
        foreach (var bar in progressBarFillers)
        {
            // A target of 0 or less counts as reached, which also avoids dividing by zero. 2 of 5
            // gives 0.4; 7 of 5 is clamped to 1, while the text still reads 7/5.
            bar.Value = target <= 0 ? 1 : Math.Clamp((float)current / target, 0, 1);
            if (bar.Fill?.Owner.GetComponent<Image>() is { } fill) fill.Color = current < target ? Theme.Colors.Secondary : Theme.Colors.Success;
        }
        foreach (var label in progressTexts) label.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", current, target);
    }

    /// <summary>
    /// Claims on the backend and waits for it: only a booked claim hides the buttons and shows the rolls; a refused or
    /// failed one leaves the claim there and says so.
    /// </summary>
    public void CollectReferralBonus(int rolls, int countedReferrals, int currentFriends, int targetFriends) =>
        Utility.SafeFireAndForget(CollectReferralBonusAsync(rolls, countedReferrals, currentFriends, targetFriends));

    /// <summary>
    /// Returns true only once the backend has booked the claim, and false while another claim runs
    /// or after a failure; a cancellation is passed on to the caller. countedReferrals becomes the
    /// new paid count, while the last two values serve only to redraw the bar.
    /// </summary>
    public async Task<bool> CollectReferralBonusAsync(int rolls, int countedReferrals, int currentFriends, int targetFriends)
    {
        if (m_claiming) return false;
        m_claiming = true;
        foreach (var button in claimButtons) button.Interactable = false;
        try
        {
            await EndPointManager.CollectReferralBonus(rolls, countedReferrals);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
            // The page may have been destroyed during the wait, so its state is checked before
            // anything is shown.
            if (IsAlive(this)) ToolTipManager.ShowToolTip(ClaimFailedText, TooltipSeconds);
            return false;
        }
        finally
        {
            // Runs after success and failure alike, so a failed claim can be tried again. After a
            // success the buttons are hidden below with no further wait in between.
            m_claiming = false;
            foreach (var button in claimButtons) button.Interactable = true;
        }
        // Must follow the booking, as the next Init reads this count to decide what is still owed.
        if (_cachedReferralStats != null) _cachedReferralStats.countedForBonus = countedReferrals;
        else _cachedReferralStats = new ReferralStats { countedForBonus = countedReferrals };
        if (m_progress is { } p) m_progress = p with { Rolls = 0, RewardTarget = 0 };
        // The backend booked the rolls; the local record follows it.
        if (DataBaseRef.UserData is { } user) user.rolls += rolls;
        // The records above are updated even if the page is gone; only the widgets, the popup and
        // the analytics event are skipped.
        if (!IsAlive(this)) return true;
        foreach (var button in claimButtons)
        {
            button.OnClick.RemoveAllListeners();
            button.Owner.SetActive(false);
        }
        ShowBar(currentFriends, targetFriends);
        _toPromotionPopup?.Invoke(null, rolls, 0, (int)MainGamePage.QuestionMarkSize.small, 1);
        FirebaseAnalyticsEvents.RescueTeamClaimButtonPressed();
        return true;
    }

    /// <summary>
    /// Reached from the team button and from Fill. The flag set at the end makes the next Init
    /// return here, even though OnEnable goes back to the intro; without held statistics nothing is
    /// remembered.
    /// </summary>
    public void OpenRescueTeamDetailedPage()
    {
        introPage?.SetActive(false);
        detailedPage?.SetActive(true);
        IsShowing = true;
        EndPointManager.UpdateViewedRescueTeam(true);
        if (_cachedReferralStats != null) _cachedReferralStats.unlockedStats = true;
    }

    public void InviteFriend()
    {
        // The link arrives through static events, so both handlers are attached before the
        // request: an answer raised at once would otherwise be missed.
        CustomAppsFlyerObjectScript.InviteLinkGenerated += OnLink;
        CustomAppsFlyerObjectScript.InviteLinkGeneratedError += OnLinkError;
        CustomAppsFlyerObjectScript.GenerateUserInviteLink();
        FirebaseAnalyticsEvents.RescueTeamInviteButtonPressed();
    }

    private void OnLink(string link)
    {
        // Called for its unsubscribing alone; the argument is ignored. It comes before the
        // sharing, so a link generated later for someone else does not open the share again.
        OnLinkError(link);
        Utility.Log(nameof(RescueTeamPage), "link: " + link);
        ShareManager.ShareTextAction?.Invoke(link);
    }

    private void OnLinkError(string _)
    {
        CustomAppsFlyerObjectScript.InviteLinkGenerated -= OnLink;
        CustomAppsFlyerObjectScript.InviteLinkGeneratedError -= OnLinkError;
    }

    /// <summary>
    /// Pairs pets and discs by position and stops at the shorter list: with two pets, the third
    /// disc keeps its image. Photos load one after another.
    /// </summary>
    private async Task LoadDogPhotos(CancellationToken token)
    {
        var pets = DataBaseRef.pets?.petCollection.Values.ToList() ?? [];
        for (var i = 0; i < pets.Count && i < dogImages.Count; i++)
        {
            var url = pets[i].localShelterData.photos is { Length: > 0 } photos ? photos[0].small : null;
            var sprite = await MediaLoader.LoadSpriteFromURLAsync(url, token);
            // Checked after each wait, so a cancelled load no longer writes to the discs.
            if (token.IsCancellationRequested) return;
            // A pet without a photo, or a load that yields nothing, gets the fallback picture.
            if (IsAlive(dogImages[i])) dogImages[i].Sprite = sprite ?? AppUI.fallbackPetPhotoSprite;
        }
    }

    private static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
