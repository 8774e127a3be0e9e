using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The clan page of a dog in a live medical event: the call to join, the dog's photo, the time left, the clan's top
/// players, the player's own place, the supplies being filled with their progress, the bags against the supplies'
/// total and the number of members. The player is found in the clan by the session's user id. Main thread.
/// </summary>
public sealed partial class LeaderBoardMed : Component
{
    public const string UnrankedPlace = "5+";
    public const string TimerFormat = "{0:D2} : {1:D2} : {2:D2}";

    /// <summary>
    /// When the event of the dog with that id ends (UTC); none when it takes part in none. The live events bind their
    /// registry; until then the dog's own record tells.
    /// </summary>
    public static Func<string, DateTime?> EventEndOf { get; set; } = MedicalClanEnd;

    public SceneObject? popup;
    public Button? closeButton;
    public Image? dogImage, userIcon;
    public Slider? progressBar;
    public Label? kibblesTarget, userName, userKibbles, userPlace, bio, usersCountTMP, liveOpsTimerText;
    public SceneObject? cardsContent, medSupplyContent;
    public MedLeaderboardCard? leaderBoardCard;
    public MedSupplyCard? medSupplyCard;
    public SceneObject? medItemCon;
    public Sprite? firstPlace, secondPlace, thirdPlace, regularPlace;
    public float animationDuration = 1;

    public readonly List<MedLeaderboardCard> medLeaderboardCards = [];
    public readonly List<MedSupplyCard> medSupplyCards = [];
    private Routine? m_countdown;
    private AspectRatioFitter? m_dogImageFitter;
    private bool m_listening;

    public bool CountdownRunning => m_countdown is { IsRunning: true };

    public static string JoinText(string? dogName) => "Join " + RichText.Escape(dogName) + "'s clan to earn medical supplies";

    public static string TimerText(TimeSpan remaining) =>
        string.Format(CultureInfo.InvariantCulture, TimerFormat, remaining.Days, remaining.Hours, remaining.Minutes);

    public void Init(string? nickName, string? dogName, int dogID, string? imageAddress, string? shelterID)
    {
        var token = DestroyCancellationToken;
        SetText(kibblesTarget, "0");
        if (progressBar != null) progressBar.Value = 0;
        SetText(usersCountTMP, "0");
        SetText(userKibbles, "0");
        SetText(userName, RichText.Escape(nickName));
        SetText(userPlace, UnrankedPlace);
        if (userIcon != null) userIcon.Sprite = regularPlace;
        SetText(bio, JoinText(dogName));

        Utility.SafeFireAndForget(ShowPlayerEntryAsync(dogID, token));
        Utility.SafeFireAndForget(ShowDogImageAsync(imageAddress, token));
        Utility.SafeFireAndForget(ShowClanAsync(dogID, shelterID ?? "", token));

        StopRoutine(m_countdown);
        m_countdown = IsActiveAndEnabled ? StartRoutine(Countdown()) : null;

        FirebaseAnalyticsEvents.OpenMedLeaderboard();
        FirebaseAnalyticsEvents.LiveOpsMedLeaderboardViewed();
        if (BoardGameManager.HasActiveNonFailedDeliveries() == BoardGameManager.UnlimitedPlanState.active)
        {
            FirebaseAnalyticsEvents.LiveOpsMedLeaderboardViewedSubscriber();
        }
        else
        {
            FirebaseAnalyticsEvents.LiveOpsMedLeaderboardViewedNonSubscriber();
        }
    }

    public void CloseLogic()
    {
        StopRoutine(m_countdown);
        m_countdown = null;
        Owner.SetActive(false);
    }

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(CloseLogic);
        m_listening = true;
    }

    protected override void OnDestroy()
    {
        if (m_listening) closeButton?.OnClick.RemoveListener(CloseLogic);
    }

    protected override void OnEnable() => PopIn(this, popup, animationDuration);

    /// <summary>The live-event popups' opening: the dog stops taking touches and the card grows in.</summary>
    internal static void PopIn(Component owner, SceneObject? popup, float seconds)
    {
        DogCare.SetDogTouch(false);
        if (popup == null) return;
        popup.Transform.LocalScale = Vector3.Zero;
        popup.Transform.ScaleTo(1, seconds).SetEase(Ease.OutBack).For(owner);
    }

    protected override void OnDisable() => DogCare.SetDogTouch(true);

    // The photo covers its round frame whatever its shape.
    private async Task ShowDogImageAsync(string? imageAddress, CancellationToken token)
    {
        if (!await MediaLoader.LoadImageFromURLAsync(dogImage, imageAddress, token) || token.IsCancellationRequested) return;
        if (m_dogImageFitter != null && dogImage?.Sprite?.Texture is { Height: > 0 } t) m_dogImageFitter.AspectRatio = t.Width / (float)t.Height;
    }

    private async Task ShowPlayerEntryAsync(int dogID, CancellationToken token)
    {
        var entry = await EndPointManager.GetLeaderboardDogItemAsync(dogID, Session.UserID ?? "", token);
        if (entry == null || token.IsCancellationRequested) return;
        // The backend answers a player who brought nothing yet with a row without a name: the player's own stays.
        if (!string.IsNullOrEmpty(entry.nickName)) SetText(userName, RichText.Escape(entry.nickName));
        SetText(userKibbles, entry.score.ToString(CultureInfo.InvariantCulture));
    }

    private async Task ShowClanAsync(int dogID, string shelterID, CancellationToken token)
    {
        try
        {
            var top = await EndPointManager.GetLeaderboardTopUsersAsync(dogID, token);
            if (top is not { Length: > 0 } || token.IsCancellationRequested || IsDestroyed) return;
            var entries = top.Select(item => new EndPointManager.MedLeaderboardEntry
            {
                uid = item.id, nickName = item.nickName, medBags = (int)item.score, prizeDetails = "", profileImageDogId = 0,
            }).ToList();
            var clan = await EndPointManager.GetMedLeaderboardAsync(shelterID, dogID, token);
            if (token.IsCancellationRequested || IsDestroyed) return;
            ShowRows(entries);
            if (clan != null) InitMedSupplyCards(clan.medSupplies, clan.collectedBags, clan.usersCount);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>The clan's rows in order, the player's own place taken from the row with the session's user id.</summary>
    public void ShowRows(IReadOnlyList<EndPointManager.MedLeaderboardEntry> entries) =>
        FillRows(medLeaderboardCards, leaderBoardCard, cardsContent, entries, place =>
        {
            SetText(userPlace, place.ToString(CultureInfo.InvariantCulture));
            if (userIcon != null) userIcon.Sprite = PlaceSprite(place, firstPlace, secondPlace, thirdPlace, regularPlace);
        });

    /// <summary>The supply cards of the clan's bags, the total line and bar, and the members' count.</summary>
    public void InitMedSupplyCards(EndPointManager.MedSupplyItem[]? medSupplyItems, int totalMedBags, int usersCount)
    {
        var (text, progress) = FillSupplies(medSupplyCards, medSupplyCard, medSupplyContent, medSupplyItems, totalMedBags);
        SetText(kibblesTarget, text);
        if (progressBar != null) progressBar.Value = progress;
        SetText(usersCountTMP, usersCount.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Replaces <paramref name="rows"/> with one row per entry; <paramref name="ownPlace"/> hears the player's place.</summary>
    internal static void FillRows(List<MedLeaderboardCard> rows, MedLeaderboardCard? template, SceneObject? content,
        IReadOnlyList<EndPointManager.MedLeaderboardEntry> entries, Action<int> ownPlace)
    {
        foreach (var row in rows) row.Owner.Destroy();
        rows.Clear();
        if (template == null || content == null) return;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var place = i + 1;
            var row = SceneObject.Instantiate(template.Owner, content).GetComponent<MedLeaderboardCard>()!;
            row.Owner.Name = "MedLeaderboardCard" + place.ToString(CultureInfo.InvariantCulture);
            rows.Add(row);
            row.InitLeaderboardCard(RichText.Escape(entry.nickName), entry.medBags, place, entry.prizeDetails, entry.profileImageDogId);
            if (entry.uid != null && entry.uid == Session.UserID) ownPlace(place);
        }
    }

    internal static Sprite? PlaceSprite(int place, Sprite? first, Sprite? second, Sprite? third, Sprite? regular) =>
        place switch { 1 => first, 2 => second, 3 => third, _ => regular };

    /// <summary>Replaces <paramref name="cards"/> with the supplies' cards; gives the total line and the bar's value.</summary>
    internal static (string Text, float Progress) FillSupplies(List<MedSupplyCard> cards, MedSupplyCard? template, SceneObject? content,
        EndPointManager.MedSupplyItem[]? items, int totalMedBags)
    {
        foreach (var card in cards) card.Owner.Destroy();
        cards.Clear();
        var (laid, sum) = MedSupplyLayout.Of(items, totalMedBags);
        if (template != null && content != null)
        {
            foreach (var c in laid)
            {
                var card = SceneObject.Instantiate(template.Owner, content).GetComponent<MedSupplyCard>()!;
                card.Owner.SetActive(true);
                cards.Add(card);
                card.Init(c.Item, c.Completed, c.Fill, c.Price, c.OrderNum);
            }
        }
        return MedSupplyLayout.Total(totalMedBags, sum);
    }

    private IEnumerator Countdown()
    {
        while (EventEndOf(DataBaseRef.currentPetIdStatic ?? "") is { } end && end - OnlineTime.GetRealTime() is var remaining &&
               remaining > TimeSpan.Zero)
        {
            SetText(liveOpsTimerText, TimerText(remaining));
            yield return new WaitSeconds(1);
        }
        m_countdown = null;
    }

    // The dog's own record: the end of its event as a UTC text.
    private static DateTime? MedicalClanEnd(string petId) =>
        DataBaseRef.pets?.petCollection is { } pets && pets.TryGetValue(petId, out var pet) &&
        DateTime.TryParse(pet.medicalClanEndTime, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var end)
            ? DateTime.SpecifyKind(end, DateTimeKind.Utc)
            : null;

    internal static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
