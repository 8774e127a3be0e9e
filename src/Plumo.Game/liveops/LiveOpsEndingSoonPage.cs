/*
 * Init puts the page on the first dog with placeholder values, wires the buttons and calls
 * LoadDog, which ShowNextDog calls again for each later dog. LoadDog shows at once what the dog
 * object holds and starts separate requests for the player's entry, the photo and the clan, whose
 * replies may arrive in any order. The index into the cached list decides which dog is on show,
 * while the cancellation source and the countdown routine are replaced for each dog. The play and
 * close buttons both end in CloseLogic, but only the close button goes on to the summary.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The start-up popup of the player's dogs whose live medical event ends soon or has just ended, one dog per page:
/// its photo and name, the countdown, its clan's rows and supplies and the player's own standing; next, play and
/// close (which goes on to the summary). Replies for a dog the player has paged past are dropped. Main thread.
/// </summary>
public sealed partial class LiveOpsEndingSoonPage : Component, ILiveEventPage
{
    public const string TimerFormat = "{0} : {1} : {2}";
    public const string EndingSoonTitle = "Ending soon";
    public const string EndedTitle = "Event ended";
    public const string BioActiveText = "Every kibble you bring turns into medical supplies for the shelter. Help the clan reach its goal!";
    public const string BioEndedText = "The event is over. Thank you for every bag you brought to the clan!";

    public SceneObject? popup;
    public Button? closeButton, playButton, nextButton;
    public Image? dogImage, userIcon;
    public Slider? progressBar;
    public SceneObject? cardsContent, medSupplyContent;
    public Label? kibblesTarget, userName, dogName, userKibbles, userPlace, usersCountTMP, liveOpsTimerText, currentSelectedDogIndexText;
    public SceneObject? endingSoonTitle, endedTitle, bioActive, bioEnded;
    public MedLeaderboardCard? leaderBoardCard;
    public MedSupplyCard? medSupplyCard;
    public SceneObject? medItemCon;
    public Sprite? firstPlace, secondPlace, thirdPlace, regularPlace;
    public float animationDuration = 1;

    public readonly List<MedLeaderboardCard> medLeaderboardCards = [];
    public readonly List<MedSupplyCard> medSupplyCards = [];
    /// <summary>
    /// Init stores the caller's list itself, not a copy, so a later change to that list also
    /// changes what is paged through here.
    /// </summary>
    public List<LiveOpsDog> endingSoonCachedDogs = [];
    public int currentSelectedDogIndex;
    private Routine? m_countdown;
    private Action<int, object?>? toGameAction;
    private Action? toLiveOpsSummaryAction;
    /// <summary>
    /// Covers the entry and clan requests of the dog on show. CloseLogic cancels it but leaves
    /// disposal to the next LoadDog or to OnDestroy.
    /// </summary>
    private CancellationTokenSource? m_dogLoad;
    private bool m_listening;

    public bool CountdownRunning => m_countdown is { IsRunning: true };

    /// <summary>
    /// Null when the index is outside the list, which covers an empty list; LoadDog then does
    /// nothing and SelectDog opens no dog.
    /// </summary>
    public LiveOpsDog? ShownDog => currentSelectedDogIndex < endingSoonCachedDogs.Count ? endingSoonCachedDogs[currentSelectedDogIndex] : null;

    /// <summary>
    /// Whole units without padding, seconds dropped: 1 day, 2 hours, 5 minutes and 40 seconds gives
    /// "1 : 2 : 5", and the last minute reads "0 : 0 : 0".
    /// </summary>
    public static string TimerText(TimeSpan remaining) =>
        string.Format(CultureInfo.InvariantCulture, TimerFormat, remaining.Days, remaining.Hours, remaining.Minutes);

    /// <summary>
    /// The list and index must be set before SetPageText and LoadDog, which read both. The zeros
    /// and the given nickname stand until the replies replace them. Old listeners are removed
    /// first, so a repeated Init does not make one press act twice.
    /// </summary>
    public void Init(string? nickName, List<LiveOpsDog> endingSoonPets, Action<int, object?>? myDogsToGame, Action? toLiveOpsSummary)
    {
        endingSoonCachedDogs = endingSoonPets;
        toGameAction = myDogsToGame;
        toLiveOpsSummaryAction = toLiveOpsSummary;
        currentSelectedDogIndex = 0;
        SetPageText();
        SetText(kibblesTarget, "0");
        if (progressBar != null) progressBar.Value = 0;
        SetText(usersCountTMP, "0");
        SetText(userKibbles, "0");
        SetText(userName, RichText.Escape(nickName));
        LoadDog();
        playButton?.OnClick.RemoveAllListeners();
        playButton?.OnClick.AddListener(SelectDog);
        if (nextButton != null)
        {
            nextButton.Owner.SetActive(endingSoonPets.Count != 1);
            nextButton.OnClick.RemoveAllListeners();
            nextButton.OnClick.AddListener(ShowNextDog);
        }
        FirebaseAnalyticsEvents.LiveOpsEndingPopupViewed();
    }

    /// <summary>
    /// Stops at the last dog without wrapping round. With three dogs, the first press moves the
    /// index from 0 to 1 and keeps the button; the second moves it to 2, which equals Count - 1, so
    /// the button is hidden and the last page is reported.
    /// </summary>
    public void ShowNextDog()
    {
        if (currentSelectedDogIndex + 1 >= endingSoonCachedDogs.Count) return;
        currentSelectedDogIndex++;
        SetPageText();
        LoadDog();
        FirebaseAnalyticsEvents.LiveOpsEndingPopupNextPressed();
        if (currentSelectedDogIndex != endingSoonCachedDogs.Count - 1 || nextButton == null) return;
        nextButton.Owner.SetActive(false);
        nextButton.OnClick.RemoveAllListeners();
        FirebaseAnalyticsEvents.LiveOpsEndingPopupLastPageViewed();
    }

    /// <summary>
    /// The dog is handed to the game before the page closes, and the "PlayButton" source keeps
    /// CloseLogic from also counting a close.
    /// </summary>
    public void SelectDog()
    {
        if (ShownDog is { } dog) toGameAction?.Invoke(dog.petId, this);
        FirebaseAnalyticsEvents.LiveOpsEndingPopupPlayPressed();
        CloseLogic("PlayButton");
    }

    /// <summary>
    /// Stops the countdown and the pending replies before hiding the page. The source text only
    /// decides whether a close is reported.
    /// </summary>
    public void CloseLogic(string source)
    {
        StopCountdown();
        m_dogLoad?.Cancel();
        Owner.SetActive(false);
        if (source == "CloseButton") FirebaseAnalyticsEvents.LiveOpsEndingPopupClosed();
    }

    public void ToLiveOpsSummary() => toLiveOpsSummaryAction?.Invoke();

    private void LoadDog()
    {
        if (ShownDog is not { } dog) return;
        // Each dog's replies end with its page: one paged past changes nothing.
        m_dogLoad?.Cancel();
        m_dogLoad?.Dispose();
        // Linked to the component's own token, so the requests end when the page is destroyed as
        // well as when another dog is loaded.
        m_dogLoad = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        var token = m_dogLoad.Token;
        SetText(userPlace, LeaderBoardMed.UnrankedPlace);
        Utility.SafeFireAndForget(ShowPlayerEntryAsync(dog, token));
        SetText(dogName, RichText.Escape(dog.dogName));
        Utility.SafeFireAndForget(ShowDogImageAsync(dog));
        Utility.SafeFireAndForget(ShowClanAsync(dog, token));
        bioActive?.SetActive(true);
        bioEnded?.SetActive(false);
        // An end time equal to now counts as ended, in step with Countdown, which runs only while
        // the remaining time is above zero.
        var ended = dog.endTime <= OnlineTime.GetRealTime();
        playButton?.Owner.SetActive(!ended);
        endingSoonTitle?.SetActive(!ended);
        endedTitle?.SetActive(ended);
        bioEnded?.SetActive(ended);
        bioActive?.SetActive(!ended);
        // The last dog's countdown would tell its time on this dog's page.
        StopCountdown();
        if (ended) return;
        // An inactive page gets no countdown, and the null makes CountdownRunning false.
        m_countdown = IsActiveAndEnabled ? StartRoutine(Countdown(dog.petId)) : null;
    }

    /// <summary>
    /// The token is checked again after the await because a reply can come in just as the player
    /// pages on. A missing entry leaves the nickname from Init and the bag count already on show.
    /// </summary>
    private async Task ShowPlayerEntryAsync(LiveOpsDog dog, CancellationToken token)
    {
        var entry = await EndPointManager.GetMedLeaderboardItemAsync(dog.petId, Session.UserID ?? "", token);
        if (entry == null || token.IsCancellationRequested || !IsActiveAndEnabled) return;
        SetText(userName, RichText.Escape(entry.nickName));
        SetText(userKibbles, entry.medBags.ToString(CultureInfo.InvariantCulture));
    }

    // Not cancelled with the page: a picture that arrives late still belongs to the dog it was asked for.
    private async Task ShowDogImageAsync(LiveOpsDog dog)
    {
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(dog.SmallPhoto, CancellationToken.None);
        // Compares object references, so a late picture is used only while the very dog it was
        // requested for is on show.
        if (IsDestroyed || dogImage == null || ShownDog != dog) return;
        Utility.SetPetSpriteAndFitInContainer(dogImage, sprite, sprite != null ? dog.faceLocation : null);
    }

    private async Task ShowClanAsync(LiveOpsDog dog, CancellationToken token)
    {
        var clan = await EndPointManager.GetMedLeaderboardAsync(dog.orgId ?? "", dog.petId, token);
        if (clan == null || token.IsCancellationRequested || !IsActiveAndEnabled) return;
        // The callback sets the place text and icon; until it is called, the unranked text from
        // LoadDog stays.
        LeaderBoardMed.FillRows(medLeaderboardCards, leaderBoardCard, cardsContent, clan.topUsers ?? [], place =>
        {
            SetText(userPlace, place.ToString(CultureInfo.InvariantCulture));
            if (userIcon != null) userIcon.Sprite = LeaderBoardMed.PlaceSprite(place, firstPlace, secondPlace, thirdPlace, regularPlace);
        });
        var (text, progress) = LeaderBoardMed.FillSupplies(medSupplyCards, medSupplyCard, medSupplyContent, clan.medSupplies, clan.collectedBags);
        SetText(kibblesTarget, text);
        if (progressBar != null) progressBar.Value = progress;
        SetText(usersCountTMP, clan.usersCount.ToString(CultureInfo.InvariantCulture));
        StartRoutine(RefreshSupplies());
    }

    /// <summary>
    /// Switches the supplies container on, off and on again with a yield between the steps, and
    /// ends with it shown.
    /// </summary>
    private IEnumerator RefreshSupplies()
    {
        medItemCon?.SetActive(true);
        yield return null;
        medItemCon?.SetActive(false);
        yield return null;
        medItemCon?.SetActive(true);
    }

    /// <summary>
    /// Looks the dog up again on each pass, so a new end time in the registry is picked up within
    /// about a second. It also ends when the lookup gives null, as for a dog removed from the
    /// registry or a player no longer eligible.
    /// </summary>
    private IEnumerator Countdown(int petId)
    {
        var key = petId.ToString(CultureInfo.InvariantCulture);
        while (LiveOpsManager.GetEventDogById(key) is { } dog && dog.endTime - OnlineTime.GetRealTime() is var remaining && remaining > TimeSpan.Zero)
        {
            SetText(liveOpsTimerText, TimerText(remaining));
            yield return new WaitSeconds(1);
        }
        m_countdown = null;
    }

    /// <summary>
    /// LoadDog calls this even before any countdown exists, so StopRoutine is also reached with
    /// null.
    /// </summary>
    private void StopCountdown()
    {
        StopRoutine(m_countdown);
        m_countdown = null;
    }

    /// <summary>
    /// The index counts from zero, so index 0 of three dogs reads "1/3".
    /// </summary>
    private void SetPageText() =>
        SetText(currentSelectedDogIndexText, (currentSelectedDogIndex + 1).ToString(CultureInfo.InvariantCulture) + "/" +
            endingSoonCachedDogs.Count.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The page is closed first, so its countdown and requests have been stopped by the time the
    /// summary callback runs.
    /// </summary>
    private void OnClose()
    {
        CloseLogic("CloseButton");
        ToLiveOpsSummary();
    }

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(OnClose);
        // Tells OnDestroy that the listener was really added; a page destroyed before Start has
        // none to remove.
        m_listening = true;
    }

    protected override void OnDestroy()
    {
        if (m_listening) closeButton?.OnClick.RemoveListener(OnClose);
        m_dogLoad?.Dispose();
    }

    protected override void OnEnable() => LeaderBoardMed.PopIn(this, popup, animationDuration);

    /// <summary>
    /// Tied to disabling rather than to a button, so dog touch is switched back on whichever way
    /// the page is hidden.
    /// </summary>
    protected override void OnDisable() => DogCare.SetDogTouch(true);

    private static void SetText(Label? label, string text) => LeaderBoardMed.SetText(label, text);
}
