/*
 * Chains the first-run screens so that one leads to the next: ProcessFtues tries the rescued-dogs
 * screen first, whose close opens the adopted popup, and closing that popup runs the chain again,
 * which can then reach the unlock screen or the add-a-dog card. The input blocker goes up when the
 * chain starts and comes down once a screen or card is in place. StartTutorial is a separate
 * routine that swaps the real cards for example ones; tutorialDone is false while it runs, which
 * keeps the popup shut, and FinishTutorial brings the real cards back. The paw and the
 * how-it-works animation stand on their own.
 */
using Utils;
using Utils.Media;
using System.Collections;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

// The first-visit tutorial, the tutorial overlays, the paw, the rescued-dogs popup and the how-it-works overlay.
public sealed partial class MyDogsPage
{
    /// <summary>
    /// TutorialCard adds each example card here, so that FinishTutorial can find and destroy them.
    /// </summary>
    private readonly List<Card> myTutorialDogCards = new();
    /// <summary>
    /// Each first-run screen has its own source, so renewing the token for one leaves the others'
    /// checks alone.
    /// </summary>
    private CancellationTokenSource? ftueRescuedDogsCTS;
    private CancellationTokenSource? ftueUnlockAdogDogCTS;
    private CancellationTokenSource? ftueRescuedDogsListCTS;
    /// <summary>
    /// Starts true so that the popup works when no tutorial runs and a stray FinishTutorial does
    /// nothing; only StartTutorial sets it to false.
    /// </summary>
    private bool tutorialDone = true;
    /// <summary>
    /// The automatic end of the tutorial; FinishTutorial stops it when a tap comes first.
    /// </summary>
    private Routine? m_finishTimer;
    private MyDogsTutorial? m_rowTutorial;

    public SceneObject? rescuePanel { get; set; }
    public SceneObject? rescueCon { get; set; }
    public Button? rescueBack { get; set; }
    public SceneObject? rescueBackground { get; set; }
    public Label? rescueNote { get; set; }
    public Button? homedInfo { get; set; }
    public SceneObject? howItWorksPage { get; set; }
    public Transform? part1 { get; set; }
    public Transform? part2 { get; set; }
    public Transform? part3 { get; set; }
    public Transform? arrow1 { get; set; }
    public Transform? arrow2 { get; set; }
    public Transform? okButton { get; set; }
    public float howItWorkPartTime { get; set; } = 0.4f;
    public float howItWorkArrowTime { get; set; } = 0.25f;
    public float howItWorkButtonTime { get; set; } = 0.4f;
    public float startDelay { get; set; } = 0.3f;
    public float buttonDelay { get; set; } = 0.3f;
    public SceneObject? TextBuble { get; set; }
    /// <summary>
    /// Paired by index with tutorialImage for the example row; either list may be shorter than the
    /// five cards.
    /// </summary>
    public List<string> tutorialnNames { get; set; } = new(MyDogsTexts.TutorialNames);
    public List<Sprite> tutorialImage { get; set; } = new();
    public Label? TextBubletext { get; set; }
    public SceneObject? tutorialBlockPanel { get; set; }
    public Button? tutorialBlockButton { get; set; }
    public Button? tutorialAdoptButton { get; set; }
    public SceneObject? PawOnTheAdopet { get; set; }
    public SceneObject? inputBlocker { get; set; }
    public Vector3 tutorialBlockPanelStartPosition { get; set; } = new(720, 1560, 0);
    public FTUERescuedDogsScreen? ftueRescuedDogsScreen { get; set; }
    public FTUEUnlockADogScreen? ftueUnlockADogScreen { get; set; }
    public FTUERescuedDogListScreen? ftueRescuedDogListScreen { get; set; }

    public bool TutorialDone => tutorialDone;
    public IReadOnlyList<Card> TutorialCards => myTutorialDogCards;

    /// <summary>
    /// The unlock requirement is judged from myDogsData at the moment of the call, so each run of
    /// the chain sees the current figures.
    /// </summary>
    public void ProcessFTUEsWithCondition() =>
        Utility.SafeFireAndForget(ProcessFtues(MyDogsRules.UnlockRequirementReached(myDogsData)), DestroyCancellationToken);

    /// <summary>
    /// Returns true when a first-run screen took over and false when the home screen stays as it
    /// is. The blocker covers the awaits, so each way out has to lower it or, for the unlock
    /// screen, leave that to the end of its animation.
    /// </summary>
    public async Task<bool> ProcessFtues(bool isDeliveredBoxRequirementReached)
    {
        inputBlocker?.SetActive(true);
        bool shown;
        try
        {
            shown = await ProcessRescuedDogsFTUEAsync(RenewTokenForFTUEs(ref ftueRescuedDogsCTS));
        }
        catch (Exception e)
        {
            // Cancellation is caught here as well: a failed first check counts as "not shown" and
            // the chain goes on to the unlock check.
            Utility.LogAndReport(e);
            shown = false;
        }
        if (shown && ftueRescuedDogsScreen != null)
        {
            // Removed before it is added, because the chain runs repeatedly on the same screen
            // object and a second subscription would start it twice per click.
            ftueRescuedDogsScreen.onClickButtonClose -= RunChainAgain;
            ftueRescuedDogsScreen.onClickButtonClose += RunChainAgain;
            ShowLockCard();
            inputBlocker?.SetActive(false);
            return true;
        }
        // A rerun must not restart an unlock screen that is already open, as its animation would
        // begin again under the player.
        if (ftueUnlockADogScreen is { IsSpecificScreenActive: true })
        {
            inputBlocker?.SetActive(false);
            return false;
        }
        if (isDeliveredBoxRequirementReached)
        {
            try
            {
                var token = RenewTokenForFTUEs(ref ftueUnlockAdogDogCTS);
                var limited = await EndPointManager.FetchUserPaywallLimitAsync(token);
                // Stops a run cancelled during the request before it acts on the paywall answer.
                token.ThrowIfCancellationRequested();
                // The blocker stays up on this return; the completion callback in
                // ProcessUnlockADogFTUE lowers it after the button has landed.
                if (!limited && await ProcessUnlockADogFTUE(token)) return true;
            }
            catch
            {
                // A check cancelled or failed leaves no blocker up over the home screen.
                inputBlocker?.SetActive(false);
                throw;
            }
            // Reached when the paywall limit applies or the unlock screen could not be shown; the
            // player then gets the ordinary add-a-dog card.
            ShowAddDogCard();
        }
        inputBlocker?.SetActive(false);
        return false;
    }

    private void RunChainAgain() => Utility.SafeFireAndForget(ProcessFtues(MyDogsRules.UnlockRequirementReached(myDogsData)), DestroyCancellationToken);

    private async Task<bool> ProcessRescuedDogsFTUEAsync(CancellationToken token) =>
        ftueRescuedDogsScreen != null && await TryShowFTUE(ftueRescuedDogsScreen, null, OpenAdoptablePopup, token);

    /// <summary>
    /// Prepares the adopt button at zero size, asks the screen whether it may show, then flies the
    /// button in and opens the screen when it lands. False means nothing was opened and the caller
    /// falls back to the plain card.
    /// </summary>
    private async Task<bool> ProcessUnlockADogFTUE(CancellationToken token)
    {
        if (ftueUnlockADogScreen == null || adoptButton == null) return false;
        adoptButton.Owner.SetActive(true);
        adoptButton.Transform.LocalScale = Vector3.Zero;
        ShowLockCard();
        if (!await ftueUnlockADogScreen.CanBeShown(token))
        {
            // Undoes the preparation above: running tweens are completed and the scales go back to
            // one, otherwise the adopt button would stay invisible at zero size.
            ftueUnlockADogScreen.ForceCloseFromNoInternet();
            adoptButton.Transform.KillTweens(complete: true);
            adoptButton.Transform.LocalScale = Vector3.One;
            deliveriesCardTarget?.SetActive(false);
            if (deliveriesCardTarget != null) deliveriesCardTarget.Transform.LocalScale = Vector3.One;
            inputBlocker?.SetActive(false);
            return false;
        }
        tutorialBlockPanel?.SetActive(false);
        PawOnTheAdopet?.SetActive(false);
        await GameTask.Delay(1, token: token);
        var button = adoptButton.Transform;
        // The resting height is read before the button is moved to 700, since it is the target of
        // the flight back.
        var y = button.LocalPosition.Y;
        button.LocalPosition = button.LocalPosition with { Y = 700 };
        _ = button.ScaleTo(1, 0.5f).For(this);
        _ = button.LocalMoveYTo(y, 0.5f).For(this).OnComplete(() =>
        {
            // Runs only after the half-second flight, because the pulse would compete with the
            // scale tween and the screen should open over a button at rest.
            StartPulsatingUnlockButton();
            deliveriesCardTarget?.SetActive(false);
            SetGlowPositionFTUE();
            StartFTUE(true, token);
            PawOnTheAdopet?.SetActive(false);
            inputBlocker?.SetActive(false);
        });
        return true;
    }

    /// <summary>
    /// Hides the deliveries target by scale even when the screen is not to be shown; the handlers
    /// are removed before being added so that repeated showings keep one subscription each.
    /// </summary>
    private void StartFTUE(bool canBeShown, CancellationToken token)
    {
        if (deliveriesCardTarget != null) deliveriesCardTarget.Transform.LocalScale = Vector3.Zero;
        if (!canBeShown || ftueUnlockADogScreen == null) return;
        ftueUnlockADogScreen.onClose -= OnTapUnlockADogFTUE;
        ftueUnlockADogScreen.onClose += OnTapUnlockADogFTUE;
        ftueUnlockADogScreen.onClickCloseIcon -= OnTClickCloseIconlockADogFTUE;
        ftueUnlockADogScreen.onClickCloseIcon += OnTClickCloseIconlockADogFTUE;
        Utility.SafeFireAndForget(ftueUnlockADogScreen.ShowFTUE(token), token);
    }

    /// <summary>
    /// Closing the unlock screen goes straight on to adding a dog, unlike its close icon, which
    /// only ends the pulse.
    /// </summary>
    private void OnTapUnlockADogFTUE()
    {
        ShowLockCard();
        ClickAddDog();
    }

    private void OnTClickCloseIconlockADogFTUE()
    {
        ShowLockCard();
        StopPulsatingUnlockButton();
    }

    /// <summary>
    /// Loops without end between the current scale and 1.05, so it has to be ended through
    /// StopPulsatingUnlockButton.
    /// </summary>
    private void StartPulsatingUnlockButton() =>
        adoptButton?.Transform.ScaleTo(1.05f, 1).SetLoops(-1, LoopType.Yoyo).For(this);

    private void StopPulsatingUnlockButton()
    {
        if (adoptButton == null) return;
        // The endless loop must be killed first, or it would go on writing the scale against the
        // tween back to one.
        adoptButton.Transform.KillTweens();
        adoptButton.Transform.ScaleTo(1, 0.35f).For(this);
    }

    private void SetGlowPositionFTUE()
    {
        if (addDogButtonAdoptCard != null) ftueUnlockADogScreen?.SetPositionOfCircleGlow(addDogButtonAdoptCard.Transform.Position);
    }

    /// <summary>
    /// Takes the field by reference so that the renewed source is stored in it; the token returned
    /// belongs to that new source, and the field must not be null after Renew.
    /// </summary>
    private static CancellationToken RenewTokenForFTUEs(ref CancellationTokenSource? field)
    {
        AsyncUtils.Renew(ref field);
        return field!.Token;
    }

    /// <summary>
    /// Subscribes only after the screen agrees to show, so a refusal leaves no handlers behind. The
    /// onClose handler is removed first to stay single over repeated showings.
    /// </summary>
    private static async Task<bool> TryShowFTUE(FTUEScreen screen, Action? onShow, Action? onClose, CancellationToken token)
    {
        if (!await screen.CanBeShown(token)) return false;
        if (onShow != null) screen.onShow += onShow;
        if (onClose != null)
        {
            screen.onClose -= onClose;
            screen.onClose += onClose;
        }
        await screen.ShowFTUE(token);
        return true;
    }

    private void ProcessRescuedDogsListFTUE()
    {
        if (ftueRescuedDogListScreen == null) return;
        var token = RenewTokenForFTUEs(ref ftueRescuedDogsListCTS);
        Utility.SafeFireAndForget(TryShowFTUE(ftueRescuedDogListScreen, null, null, token), token);
    }

    /// <summary>
    /// Ignored while the tutorial runs or the popup is already open, so the cards are not built
    /// twice. With homed dogs it lists them; with none it shows six empty cards and tries the
    /// list's own first-run screen.
    /// </summary>
    public void OpenAdoptablePopup()
    {
        if (!tutorialDone || rescuePanel is { ActiveSelf: true }) return;
        var homed = GetHomedDogsCount();
        dashboardPanel?.SetActive(false);
        OpenMap();
        rescuePanel?.SetActive(true);
        rescueCon?.SetActive(true);
        rescueBackground?.SetActive(true);
        adoptedNotfication?.SetActive(false);
        GameSettings.AdoptedNotification = null;
        RestAdoptedCards();
        if (rescueNote != null) rescueNote.Text = homed > 0 ? MyDogsTexts.RescuedNote : MyDogsTexts.RescuedNoneNote;
        if (homed > 0)
        {
            var dogs = MyDogsRules.AdoptedSorting(myDogsData.CardData.Values);
            // The second argument counts down along the sorted list: with three dogs the cards get
            // 3, 2 and 1.
            for (var i = 0; i < dogs.Count; i++) InitAdoptedCards(dogs[i], dogs.Count - i, homed);
            return;
        }
        for (var i = 0; i < 6; i++) InitEmptyCards();
        ProcessRescuedDogsListFTUE();
    }

    public void CloseAdoptedPopup()
    {
        rescuePanel?.SetActive(false);
        rescueCon?.SetActive(false);
        rescueBackground?.SetActive(false);
        // Runs the chain again, so a player who came here from the rescued-dogs screen can go on
        // to the unlock screen.
        ProcessFTUEsWithCondition();
    }

    /// <summary>
    /// Plays the scripted first visit: the real cards go, one example card and a typed bubble
    /// appear, then five more cards while the count climbs. It ends by tap or after five seconds,
    /// both through FinishTutorial.
    /// </summary>
    private IEnumerator StartTutorial()
    {
        tutorialDone = false;
        yield return new WaitSeconds(3.5f);
        FirebaseAnalyticsEvents.LogTutorialMyDogs();
        DestroyAllMyCards();
        if (TextBuble != null)
        {
            TextBuble.Transform.LocalScale = Vector3.Zero;
            TextBuble.SetActive(true);
        }
        var first = myDogsData.CardData.Values.FirstOrDefault();
        // Uses the player's first dog when there is one, with its image loaded by URL; otherwise a
        // stock name and the last tutorial sprite.
        var card = TutorialCard(first?.name ?? MyDogsTexts.TutorialDogName, first == null ? tutorialImage.LastOrDefault() : null);
        card.Owner.SetAsFirstSibling();
        if (first != null) Utility.SafeFireAndForget(MediaLoader.LoadImageFromURLAsync(card.image, first.image, default));
        if (homedCount != null) homedCount.text = "1";
        if (TextBuble != null) TextBuble.Transform.LocalScale = Vector3.One;
        var text = RemoteConfig.GetValue("Tutorial_My_Dogs").StringValue;
        float pace;
        // A remote value that cannot be read as a number must not break the routine, so typing
        // falls back to 0.03 seconds per step.
        try { pace = (float)RemoteConfig.GetValue("Tutorial_TextBubble_Speed").DoubleValue; }
        catch (FormatException) { pace = 0.03f; }
        // Runs to i equal to the length, so the last step shows the whole text; the first shows
        // none. At 0.03 a text of 100 characters takes 101 steps, about three seconds.
        for (var i = 0; i <= text.Length; i++)
        {
            if (TextBubletext != null) TextBubletext.Text = text[..i];
            yield return new WaitSeconds(pace);
        }
        yield return new WaitSeconds(3);
        yield return new WaitSeconds(0.2f);
        // The example row comes in card by card (the row's own tutorial runs it); the count follows each card.
        var examples = new List<Card>();
        for (var i = 0; i < 5; i++)
        {
            var sprite = i < tutorialImage.Count ? tutorialImage[i] : null;
            var name = i < tutorialnNames.Count ? tutorialnNames[i] : "";
            var example = TutorialCard(name, sprite, growIn: false);
            // Index 0 belongs to the card placed first, so the examples take 1 to 5.
            example.Owner.SiblingIndex = i + 1;
            examples.Add(example);
        }
        m_rowTutorial = Owner.AddComponent<MyDogsTutorial>();
        m_rowTutorial.petCard = [.. examples.Select(c => c.Transform)];
        for (var i = 0; i < examples.Count; i++)
        {
            yield return new WaitSeconds(1);
            // The first card already counted as 1, so the five steps show 2 to 6.
            if (homedCount != null) homedCount.text = MyDogsRules.Invariant(i + 2);
        }
        if (tutorialBlockButton != null)
        {
            tutorialBlockButton.Owner.SetActive(true);
            tutorialBlockButton.OnClick.RemoveAllListeners();
            tutorialBlockButton.OnClick.AddListener(() =>
            {
                tutorialBlockButton.Owner.SetActive(false);
                FinishTutorial();
            });
        }
        m_finishTimer = StartRoutine(FinishAfter(5));
    }

    private IEnumerator FinishAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        FinishTutorial();
    }

    /// <summary>
    /// The content node must exist by now. Cards start at zero scale: growIn animates them here,
    /// while the example row passes false because MyDogsTutorial brings them in.
    /// </summary>
    private Card TutorialCard(string name, Sprite? sprite, bool growIn = true)
    {
        var card = Card.Build(content!, "TutorialCard");
        card.TutorialAdopted();
        if (card.nameTMP != null) card.nameTMP.Text = name;
        if (sprite != null) Utility.SetPetSpriteAndFitInContainer(card.image, sprite, null);
        card.Transform.LocalScale = Vector3.Zero;
        if (growIn) card.Transform.ScaleTo(1, 0.6f).SetEase(Ease.OutBack).For(card);
        myTutorialDogCards.Add(card);
        return card;
    }

    public void FinishTutorial()
    {
        // The tap and the timer can both arrive; the first one does the work and later calls
        // return here.
        if (tutorialDone) return;
        tutorialDone = true;
        StopRoutine(m_finishTimer);
        tutorialBlockButton?.Owner.SetActive(false);
        foreach (var card in myTutorialDogCards) if (IsAlive(card)) card.Owner.Destroy();
        myTutorialDogCards.Clear();
        if (m_rowTutorial != null && IsAlive(m_rowTutorial)) m_rowTutorial.Destroy();
        m_rowTutorial = null;
        if (TextBuble != null) TextBuble.Transform.LocalScale = Vector3.Zero;
        // Records the tutorial as seen before the real cards are rebuilt.
        UpdateTutorial();
        InstantiateCards(true);
    }

    public void UpdateTutorial()
    {
        if (DataBaseRef.UserData is { } user)
        {
            // Copied out, changed and assigned back, so the change reaches the user record even if
            // onBoarding is a value type.
            var onBoarding = user.onBoarding;
            onBoarding.myDogs = true;
            user.onBoarding = onBoarding;
        }
        tutorialUpdateAction?.Invoke();
    }

    /// <summary>
    /// Chooses between two hints. With 50 rolls, two dogs and the adopt button visible, the paw
    /// shows; with 50 rolls and three dogs, neither does; with 30 rolls and three dogs, the tap
    /// target goes over the first card after the wait.
    /// </summary>
    private IEnumerator PawTheFirstDog(float waitTime)
    {
        if (FTUEScreen.IsActive)
        {
            PawOnTheAdopet?.SetActive(false);
            yield break;
        }
        PawOnTheAdopet?.SetActive(false);
        var dogs = myDogsData.CardData.Count;
        if (OnboardedOnHomeScreen && myDogsData.rollsSum < 60 && dogs <= 2 && adoptButton is { Owner.ActiveSelf: true })
        {
            PawOnTheAdopet?.SetActive(true);
            yield break;
        }
        if (!OnboardedOnHomeScreen || myDogsData.rollsSum >= 40) yield break;
        yield return new WaitSeconds(waitTime);
        // Checked after the wait, since cards may have gone or another page may have opened
        // meanwhile.
        if (myDogCards.Count == 0 || FTUEScreen.IsActive || HomeScreenSignals.IsAdoptionPageShowing || HomeScreenSignals.IsLastChanceShowing
            || HomeScreenSignals.IsRescueTeamPageShowing) yield break;
        if (tutorialAdoptButton == null || tutorialBlockPanel == null) yield break;
        tutorialAdoptButton.Owner.SetActive(true);
        tutorialBlockPanel.SetActive(true);
        var first = myDogCards[0];
        tutorialBlockPanel.SetParent(first.Owner);
        tutorialBlockPanel.Rect().Stretch();
        // Alpha zero hides the images while the objects stay active over the card to take the tap.
        foreach (var image in new[] { tutorialBlockPanel.GetComponent<Image>(), tutorialAdoptButton.Owner.GetComponent<Image>() })
            if (image != null) image.Color = image.Color.WithAlpha(0);
    }

    /// <summary>Whether the invisible tap target lies over the first card now.</summary>
    public bool IsTapTargetOnFirstCard => tutorialBlockPanel is { ActiveSelf: true } panel && myDogCards.Count > 0 && panel.Parent == myDogCards[0].Owner;

    public void OnTutorialAdoptButtonClick()
    {
        // The empty check also protects First(), which throws on an empty collection.
        if (myDogsToGameAction == null || myDogsData.CardData.Count == 0) return;
        myDogsToGameAction(myDogsData.CardData.Values.First().Id, this);
    }

    public void HideHandFTUE() => tutorialBlockPanel?.SetActive(false);

    public void StartHowItWorksPage()
    {
        // Everything is shrunk before the page is activated, so no part flashes at full size.
        foreach (var t in new[] { part1, part2, part3, arrow1, arrow2, okButton }) if (t != null) t.LocalScale = Vector3.Zero;
        howItWorksPage?.SetActive(true);
        // Steps play one after another and a missing part takes no time. With the default values
        // the parts end at 2.0 seconds and the button grows from 2.3 to 2.7.
        var sequence = Tween.Sequence().AppendInterval(startDelay);
        foreach (var (t, time) in new[] { (part1, howItWorkPartTime), (arrow1, howItWorkArrowTime), (part2, howItWorkPartTime),
                     (arrow2, howItWorkArrowTime), (part3, howItWorkPartTime) })
        {
            if (t != null) sequence.Append(t.ScaleTo(1, time).SetEase(Ease.OutBack));
        }
        sequence.AppendInterval(buttonDelay);
        if (okButton != null) sequence.Append(okButton.ScaleTo(1, howItWorkButtonTime).SetEase(Ease.OutBack));
        sequence.For(this);
    }
}
