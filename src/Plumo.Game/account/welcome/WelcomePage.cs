/*
 * Runs the welcome screen from session events, button clicks and timed coroutines that meet in a
 * few shared flags. A user change shows either the buttons or the loading block; loaded user data
 * leads through ReadyWithDelay to Ready, which starts the game if the player has already chosen to
 * go on and otherwise shows the start button. Separately, InitAsync fetches the totals and starts
 * two counter coroutines that keep starting each other. Init has to supply the callbacks before a
 * click needs them, because a missing one is skipped silently.
 */
using System.Collections;
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The first screen of every launch: the logo, the shelter video and the hand, one counter that alternates between
/// the global plumo and rescued-dog totals, and the guest, sign-in and start decisions. It never opens another page:
/// it calls the two callbacks the hub hands it in <see cref="Init"/>. Main thread only.
/// </summary>
public sealed partial class WelcomePage : Component
{
    public const float ScreenChangeTime = 8;
    /// <summary>
    /// Used when no total is cached, so the counter doesn't begin at zero.
    /// </summary>
    public const long DefaultStartPlumos = 140000;
    public const float LowInternetDelay = 12;
    /// <summary>
    /// Shared by the builder and the slides: the waiting title's X, and, negated, the point where a
    /// leaving title ends.
    /// </summary>
    public const float TitleOffset = 1000;

    /// <summary>
    /// Start deletes these stored keys, so values left by the previous launch don't carry over.
    /// </summary>
    private static readonly string[] s_perLaunchKeys = ["LastShelterSession", "MyDogsInitSession", "PaymentFailureChecked", "LiveOpsPopupPurchase"];

    private Action? startButtonAction;
    private Action? loginButtonAction;
    /// <summary>
    /// The figure the next plumo count begins from. Each finished count moves it to the total just
    /// shown.
    /// </summary>
    private long startPlumosAmount;
    private int startRescuedDogsAmount;
    private int currentRescuedDogsAmount;
    /// <summary>
    /// Set once the totals have arrived or Ready has run; it keeps LowInternet from reporting a
    /// slow connection.
    /// </summary>
    private bool loadingFlag;
    private bool videoStarted;
    /// <summary>
    /// The player has decided to go on, so Ready starts the game without showing the start button.
    /// Once set, it is cleared only in OnCreate.
    /// </summary>
    private bool dropToGameFlag;
    /// <summary>
    /// Cleared on each handled user change, so data loaded for an earlier user doesn't count for
    /// the next one.
    /// </summary>
    private bool userDataLoadedFlag;
    /// <summary>
    /// The player was sent to the account page. It turns into dropToGameFlag only when a
    /// non-guest's data loads, and is dropped when the buttons come back.
    /// </summary>
    private bool signUpTransitionFlag;
    private int sessionsAmount;
    /// <summary>
    /// Belongs to the latest guest click. Its token covers both the confirmation popup and the
    /// guest sign-up that may follow.
    /// </summary>
    private CancellationTokenSource? cts;

    /// <summary>Raised each time the game is started from this page, after the start callback.</summary>
    public static event Action? gameStarted;

    public Label? infoText { get; set; }
    public Label? guestButtonText { get; set; }
    public SceneObject? loadingProgress { get; set; }
    public SceneObject? buttonContainer { get; set; }
    public Button? signInButton { get; set; }
    public Button? guestButton { get; set; }
    public Button? startButton { get; set; }
    public Transform? logo { get; set; }
    public GuestLoginConfirmationPopup? confirmationPopup { get; set; }
    public VideoPlayer? videoPlayer { get; set; }
    public HandAnimation? handAnimation { get; set; }
    public float videoDelayTime { get; set; } = 3f;
    public float handAnimaDelayTime { get; set; } = 1.5f;
    public SceneObject? plumoMealCounter { get; set; }
    public Label[] itemsText { get; set; } = [];
    public Label? totalPlumosText { get; set; }
    public Label? totalRescuedDogsText { get; set; }
    public float totalAnimationDuration { get; set; } = 2f;
    public float animationStepDuration { get; set; } = 0.05f;

    /// <summary>This launch's number (the first launch is 1).</summary>
    public int SessionsAmount => sessionsAmount;

    /// <summary>
    /// Launches 1 to 3 wait 3 seconds by default, later ones 1.5.
    /// </summary>
    private float ReadyDelay => sessionsAmount < 4 ? videoDelayTime : handAnimaDelayTime;

    /// <summary>The hub's callbacks: go on to the game, and open the account page.</summary>
    public void Init(Action? welcomeToMyDogsOrChooseDogs, Action? toLoginPage)
    {
        startButtonAction = welcomeToMyDogsOrChooseDogs;
        loginButtonAction = toLoginPage;
    }

    protected override void OnCreate()
    {
        // Subscribed for the page's whole life and not per enable, because OnUserDataLoaded must
        // also reach a hidden page to bring it back. OnDestroy removes the same four handlers.
        Session.Initialized += OnSessionInitialized;
        Session.SignedIn += OnUserSignedIn;
        Session.SignedOut += OnUserSignedOut;
        WelcomeSignals.UserDataLoaded += OnUserDataLoaded;
        videoStarted = dropToGameFlag = userDataLoadedFlag = signUpTransitionFlag = false;
        // Loading shows from the first frame until the session's start-up has heard from the backend.
        loadingProgress?.SetActive(!Session.IsInitialized);
        buttonContainer?.SetActive(false);
        startButton?.Owner.SetActive(false);
    }

    protected override void Start()
    {
        StartRoutine(UpdateCounter());
        AccountShell.Current.PlayOnce("bgSound2");
        sessionsAmount = StoredSettings.GetInt("TotalSessions") + 1;
        StoredSettings.SetInt("TotalSessions", sessionsAmount);
        foreach (var key in s_perLaunchKeys) StoredSettings.DeleteKey(key);
        if (logo != null)
        {
            logo.LocalScale = System.Numerics.Vector3.Zero;
            logo.ScaleTo(1, 0.6f).SetEase(Ease.OutBack).SetDelay(2).For(this);
        }
        StartRoutine(LowInternet(LowInternetDelay));
        SetStartPlumos();
        startRescuedDogsAmount = AccountShell.Current.TotalRescuedDogs;
        handAnimation?.Hide();
        videoPlayer?.Prepare();
        StartRoutine(AnimateHandAndPlayShelterVideo(0));
    }

    protected override void OnEnable()
    {
        signInButton?.OnClick.AddListener(OnSignInButtonClick);
        guestButton?.OnClick.AddListener(OnGuestButtonClick);
        startButton?.OnClick.AddListener(OnStartButtonClick);
        if (AccountShell.Current.IsMuted) AccountShell.Current.Mute();
        // An initialised session is handled directly instead of waiting for its event. This also
        // catches up on user changes that were ignored while the page was inactive, and restarts
        // the counter.
        if (Session.IsInitialized) OnSessionInitialized();
        // Resumes the video after the page was away; the first playback comes from the coroutine
        // started in Start.
        if (videoStarted && videoPlayer != null)
        {
            videoPlayer.Prepare();
            videoPlayer.Play();
        }
    }

    protected override void OnDisable()
    {
        // Cancelling takes down an open confirmation popup, whose awaiting caller then returns
        // without acting, and also signals a guest sign-up still running.
        cts?.Cancel();
        signInButton?.OnClick.RemoveListener(OnSignInButtonClick);
        guestButton?.OnClick.RemoveListener(OnGuestButtonClick);
        startButton?.OnClick.RemoveListener(OnStartButtonClick);
        if (buttonContainer != null) buttonContainer.Transform.KillTweens();
        startButton?.Transform.KillTweens();
    }

    protected override void OnDestroy()
    {
        Session.Initialized -= OnSessionInitialized;
        Session.SignedIn -= OnUserSignedIn;
        Session.SignedOut -= OnUserSignedOut;
        WelcomeSignals.UserDataLoaded -= OnUserDataLoaded;
        cts?.Dispose();
    }

    private void OnSessionInitialized() => Utility.SafeFireAndForget(InitAsync(DestroyCancellationToken));

    private async Task InitAsync(CancellationToken ct)
    {
        // Comes before the await, so the buttons or the loading block don't wait for the totals.
        OnUserChanged(Session.UserID);
        var stats = await TotalStatsManager.GetTotalStatsAsync(ct);
        ct.ThrowIfCancellationRequested();
        InternetConnection.ReportSlowInternet(false);
        loadingFlag = true;
        // The page may have been hidden or destroyed during the await. The check follows the two
        // lines above so that the slow-connection report is withdrawn either way.
        if (IsDestroyed || !IsActiveAndEnabled) return;
        currentRescuedDogsAmount = stats.rescued;
        StartRoutine(DrawPlumoNumbersAnimation(stats.plumos, false));
    }

    private void OnUserSignedIn(string userID) => OnUserChanged(userID);

    private void OnUserSignedOut() => OnUserChanged(null);

    private void OnUserChanged(string? uid) => Utility.SafeFireAndForget(HandleUserChangedAsync(uid, DestroyCancellationToken));

    private async Task HandleUserChangedAsync(string? uid, CancellationToken ct)
    {
        await GameTask.SwitchToMainThread();
        ct.ThrowIfCancellationRequested();
        if (IsDestroyed || !IsActiveAndEnabled) return;
        userDataLoadedFlag = false;
        // && binds tighter than ||: the buttons show with no user, or for a guest who hasn't yet
        // chosen to go on. A signed-in user, or a guest who has chosen, gets the loading block.
        if (string.IsNullOrEmpty(uid) || Session.IsGuest && !dropToGameFlag)
        {
            signUpTransitionFlag = false;
            loadingProgress?.SetActive(false);
            if (guestButtonText != null) guestButtonText.Text = string.IsNullOrEmpty(uid) ? WelcomeTexts.PlayAsGuest : WelcomeTexts.Continue;
            TrySetActiveWithShowAnimation(buttonContainer);
        }
        else
        {
            loadingProgress?.SetActive(true);
            buttonContainer?.SetActive(false);
        }
        UpdateInfoText();
    }

    private void OnUserDataLoaded()
    {
        userDataLoadedFlag = true;
        if (!Owner.ActiveInHierarchy) Owner.SetActive(true);
        // A guest who hasn't chosen stays on the buttons, and the flag set above lets GoOnToGame
        // proceed later. A user back from the account page goes straight on, while one already
        // signed in at launch gets the start button.
        if (Session.IsGuest)
        {
            if (!dropToGameFlag) return;
        }
        else if (signUpTransitionFlag)
        {
            dropToGameFlag = true;
        }
        if (IsActiveAndEnabled) StartRoutine(ReadyWithDelay(ReadyDelay));
    }

    private void OnSignInButtonClick()
    {
        signUpTransitionFlag = true;
        loginButtonAction?.Invoke();
    }

    private void OnGuestButtonClick()
    {
        // Ends whatever the previous guest click started before a new token replaces it.
        cts?.Cancel();
        cts?.Dispose();
        cts = new CancellationTokenSource();
        var token = cts.Token;
        var days = AccountShell.Current.GetDaysFromLastGuestLoginConfirmation();
        // Asks on the first two launches, when there is no user yet, or once more than 6 days have
        // passed. On launch 5 with a user, 6 days goes straight on and 7 asks.
        if (sessionsAmount < 3 || string.IsNullOrEmpty(Session.UserID) || days > 6)
        {
            Utility.SafeFireAndForget(ShowGuestLoginConfirmationPopup(token));
            return;
        }
        GoOnToGame();
    }

    private async Task ShowGuestLoginConfirmationPopup(CancellationToken cancellationToken)
    {
        GuestLoginConfirmationResult result;
        try
        {
            result = await confirmationPopup!.Show(cancellationToken);
        }
        catch (OperationCanceledException)
        {
            // Closing the popup ends here too: no flag changes, so the buttons stay as they were.
            return;
        }
        // Set for both answers and before any sign-up starts, so that OnUserDataLoaded finds the
        // choice already made.
        dropToGameFlag = true;
        AccountShell.Current.UpdateLastGuestLoginConfirmationTime();
        if (result == GuestLoginConfirmationResult.SignUp)
        {
            signUpTransitionFlag = true;
            loginButtonAction?.Invoke();
        }
        else if (string.IsNullOrEmpty(Session.UserID))
        {
            Utility.SafeFireAndForget(SignUpAsGuestAsync(cancellationToken));
        }
        else
        {
            GoOnToGame();
        }
    }

    // Loading shows; the game starts one ready delay after the records have loaded (now, or when they do).
    private void GoOnToGame()
    {
        dropToGameFlag = true;
        buttonContainer?.SetActive(false);
        loadingProgress?.SetActive(true);
        if (userDataLoadedFlag) StartRoutine(ReadyWithDelay(ReadyDelay));
    }

    /// <summary>
    /// Success needs no step here: the loading block stays until OnUserDataLoaded continues. Any
    /// exception, cancellation included, brings the buttons back and is reported.
    /// </summary>
    private async Task SignUpAsGuestAsync(CancellationToken ct)
    {
        buttonContainer?.SetActive(false);
        loadingProgress?.SetActive(true);
        try
        {
            await Session.SignUpAsGuestAsync(ct);
            ct.ThrowIfCancellationRequested();
        }
        catch (Exception e)
        {
            TrySetActiveWithShowAnimation(buttonContainer);
            loadingProgress?.SetActive(false);
            Utility.LogAndReport(e);
        }
    }

    private IEnumerator ReadyWithDelay(float delayTime)
    {
        yield return new WaitSeconds(delayTime);
        Ready();
    }

    private void Ready()
    {
        loadingProgress?.SetActive(false);
        if (dropToGameFlag) OnStartButtonClick();
        else TrySetActiveWithShowAnimation(startButton?.Owner);
        loadingFlag = true;
        InternetConnection.ReportSlowInternet(false);
        var seconds = Time.TimeSinceStart;
        // The longer limit is tested first so only one event is sent: 25 seconds sends the
        // 20-second one, 12 the 10-second one, 9 none.
        if (seconds >= 20) FirebaseAnalyticsEvents.Loading_bar_20_seconds();
        else if (seconds >= 10) FirebaseAnalyticsEvents.Loading_bar_10_seconds();
    }

    /// <summary>
    /// Reached by a click and, when the player has already chosen, directly from Ready, so both
    /// ways run the same steps.
    /// </summary>
    private void OnStartButtonClick()
    {
        startButtonAction?.Invoke();
        FirebaseAnalyticsEvents.Start_button_loading_page();
        AccountShell.Current.TotalSessionCountForVevAziri++;
        gameStarted?.Invoke();
    }

    private IEnumerator LowInternet(float delay)
    {
        yield return new WaitSeconds(delay);
        if (!loadingFlag) InternetConnection.ReportSlowInternet(true);
    }

    private IEnumerator UpdateCounter()
    {
        plumoMealCounter?.SetActive(false);
        yield return new WaitSeconds(0.01f);
        plumoMealCounter?.SetActive(true);
    }

    private IEnumerator AnimateHandAndPlayShelterVideo(float delay)
    {
        handAnimation?.Play();
        yield return new WaitSeconds(delay);
        videoPlayer?.Play();
        videoStarted = true;
    }

    private void SetStartPlumos()
    {
        var cached = AccountShell.Current.TotalPlumos;
        // With nothing cached and 8 tiles, the counter opens at 00140000.
        startPlumosAmount = cached == 0 ? DefaultStartPlumos : cached;
        DrawNumbers(Digits(startPlumosAmount));
    }

    private void UpdateInfoText()
    {
        if (infoText == null) return;
        var uid = Session.UserID ?? "";
        // Shows at most the first five characters of the id, and nothing after the label when
        // there is no user.
        infoText.Text = Application.Version + "\n" + WelcomeTexts.Uid + (uid.Length > 5 ? uid[..5] : uid);
    }

    private void DrawNumbers(string text)
    {
        for (var i = 0; i < itemsText.Length; i++) itemsText[i].Text = i < text.Length ? text[i].ToString() : "";
    }

    /// <summary>The value as the counter's digits: decimal, zero-padded; a total beyond the digits shows all nines.</summary>
    private string Digits(long value)
    {
        // At least one place, so an empty itemsText still gives a valid range. With 8 tiles, 1234
        // becomes 00001234 and a negative value shows as zeros.
        var places = Math.Max(1, itemsText.Length);
        var max = (long)Math.Pow(10, places) - 1;
        return Math.Clamp(value, 0, max).ToString(CultureInfo.InvariantCulture).PadLeft(places, '0');
    }

    private IEnumerator DrawPlumoNumbersAnimation(long plumos, bool animateTitleText)
    {
        // About 40 steps by default (2 / 0.05). From 140000 to 141000 each adds 25. The fraction
        // is cut off, so a difference below 40 gives step 0, and the exact total appears only in
        // the draw after the loop.
        var step = (long)((plumos - startPlumosAmount) / (double)(totalAnimationDuration / animationStepDuration));
        var shown = startPlumosAmount;
        if (animateTitleText) SlideTitles(totalRescuedDogsText, totalPlumosText);
        else ShowPlumosTitle();
        for (var elapsed = 0f; elapsed < totalAnimationDuration; elapsed += animationStepDuration)
        {
            yield return new WaitSeconds(animationStepDuration);
            shown += step;
            DrawNumbers(Digits(shown));
        }
        DrawNumbers(Digits(plumos));
        // DrawRescuedDogsAnimation passes this value back as the target, so later rounds have step
        // 0 and simply show the total again.
        startPlumosAmount = plumos;
        yield return new WaitSeconds(ScreenChangeTime);
        if (IsActiveAndEnabled) StartRoutine(DrawRescuedDogsAnimation(currentRescuedDogsAmount));
    }

    private IEnumerator DrawRescuedDogsAnimation(int rescuedDogs)
    {
        // Rounds where the plumo count truncates, so small differences still move: 30 / 40 becomes
        // 1 a step. That can run past the target until the draw after the loop sets the exact
        // number.
        var step = (int)Math.Round((rescuedDogs - startRescuedDogsAmount) / (double)(totalAnimationDuration / animationStepDuration),
            MidpointRounding.ToEven);
        long shown = startRescuedDogsAmount;
        SlideTitles(totalPlumosText, totalRescuedDogsText);
        for (var elapsed = 0f; elapsed < totalAnimationDuration; elapsed += animationStepDuration)
        {
            yield return new WaitSeconds(animationStepDuration);
            shown += step;
            DrawNumbers(Digits(shown));
        }
        DrawNumbers(Digits(rescuedDogs));
        startRescuedDogsAmount = rescuedDogs;
        yield return new WaitSeconds(ScreenChangeTime);
        StartRoutine(DrawPlumoNumbersAnimation(startPlumosAmount, true));
    }

    // The shown title leaves to the left and waits on the right; the other one comes to the middle.
    private void SlideTitles(Label? leaving, Label? coming)
    {
        if (leaving != null)
        {
            var t = leaving.Transform;
            // The jump from -TitleOffset to +TitleOffset happens while the title is out of view,
            // so its next entrance comes from the right again.
            t.LocalMoveXTo(-TitleOffset, 0.3f).For(this).OnComplete(() => t.LocalPosition = t.LocalPosition with { X = TitleOffset });
        }
        coming?.Transform.LocalMoveXTo(0, 0.3f).For(this);
    }

    // A count that starts again after the page was away (the sign-in load) may find the rescued title showing, or a
    // slide cut short: the plumos' count comes with its own title.
    private void ShowPlumosTitle()
    {
        foreach (var (title, x) in new[] { (totalPlumosText, 0f), (totalRescuedDogsText, TitleOffset) })
        {
            if (title == null) continue;
            // A slide still running would go on moving the title after it has been placed, so it
            // is stopped first.
            title.Transform.KillTweens();
            title.Transform.LocalPosition = title.Transform.LocalPosition with { X = x };
        }
    }

    private void TrySetActiveWithShowAnimation(SceneObject? target)
    {
        // A target already showing is left alone, so repeated user changes don't replay its
        // entrance.
        if (target == null || target.ActiveInHierarchy) return;
        target.SetActive(true);
        target.Transform.LocalScale = System.Numerics.Vector3.Zero;
        target.Transform.ScaleTo(1, 0.7f).SetEase(Ease.InOutBack).SetTarget(target.Transform).BindTo(target);
    }
}
