/*
 * Runs the leaderboard page while it is shown. OnEnable ties the buttons, starts loading the dates
 * and the dogs' tab, and plays the opening; OnDisable unties them and empties the loaded entries.
 * Both tabs take the same path: StartTab resets the look and locks the tab buttons, the async
 * method fetches the top entries and the player's own unless the page still holds them, Rows
 * reveals the list and unlocks the buttons, and OwnRow fills the player's row. The page may be
 * hidden or destroyed during an await, so the methods test for that before they go on.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The full-screen page of both leaderboards: the competition's dates, the current dog's tab (its photo, its top
/// players and the player's own row) and the all-players tab (the week's top players and the player's own row).
/// Everything loads each time the page shows, through the leaderboards' caches; hiding it forgets the rows. Main
/// thread.
/// </summary>
public sealed partial class LeaderBoardPage : Component
{
    public Sprite[] trophySprites = [];
    public List<LeaderboardCard> topTenGeneralUsersCards = [];
    public List<LeaderboardCard> topFiveDogUsersCards = [];
    public LeaderboardCard? currentUserCard, currentDogUserCard;
    public SceneObject? loading;
    public Button? backButton, backPanelButton;
    public SceneObject? mainCon;
    public Ease ease = Ease.OutBack;
    public SceneObject[] infos = [];
    public Label? competitionDates;
    public Image[] diceImage = [];
    public Sprite? dice, ball;
    public SceneObject? loadingPos;
    public Button? generalButton, dogsButton;
    public Image? generalButtonImage, dogsButtonImage;
    public Label? generalButtonText, dogsButtonText;
    public Vector4 selectedButtonColor, deselectedButtonColor, selectedTextColor, deselectedTextColor;
    public SceneObject? generalTab, dogTab;
    public Image? dogPhoto;

    /// <summary>
    /// An empty list or a null entry means not loaded. Going back to a tab while the page stays
    /// open therefore reuses what is here, and an empty answer is asked for again.
    /// </summary>
    public List<UserLeaderboardEntry> generalUsers = [];
    public UserLeaderboardEntry? generalUser;
    public List<DogsLeaderboardEntry> dogUsers = [];
    public DogsLeaderboardEntry? dogUser;

    /// <summary>Nothing: the page loads each time it shows.</summary>
    public void Init()
    {
    }

    public void Hide() => Owner.SetActive(false);

    protected override void OnEnable()
    {
        DogCare.SetDogTouch(false);
        var picture = RemoteConfig.UseBallDice ? ball : dice;
        foreach (var image in diceImage) image.Sprite = picture;
        backButton?.OnClick.AddListener(Hide);
        backPanelButton?.OnClick.AddListener(Hide);
        generalButton?.OnClick.AddListener(ShowTopGeneralUsers);
        dogsButton?.OnClick.AddListener(ShowTopDogUsers);
        Utility.SafeFireAndForget(ShowCompetitionDatesAsync());
        // Goes before Open: StartTab reads the loading node's position, and Open then sets the
        // scale of the panel holding that node to zero.
        ShowTopDogUsers();
        Open();
    }

    protected override void OnDisable()
    {
        DogCare.SetDogTouch(true);
        backButton?.OnClick.RemoveListener(Hide);
        backPanelButton?.OnClick.RemoveListener(Hide);
        generalButton?.OnClick.RemoveListener(ShowTopGeneralUsers);
        dogsButton?.OnClick.RemoveListener(ShowTopDogUsers);
        dogUsers.Clear();
        generalUsers.Clear();
        dogUser = null;
        generalUser = null;
    }

    private void Open()
    {
        if (mainCon == null) return;
        mainCon.Transform.LocalScale = Vector3.Zero;
        foreach (var info in infos) info.Transform.LocalScale = Vector3.Zero;
        // The parts grow one after another: 0.4 s for the panel, then 0.2 s for each info, so 0.8
        // s in all with the two that Build sets.
        var sequence = Tween.Sequence().Append(mainCon.Transform.ScaleTo(1, 0.4f).SetEase(ease));
        foreach (var info in infos) sequence.Append(info.Transform.ScaleTo(1, 0.2f).SetEase(ease));
        sequence.For(this);
    }

    // Both dates as Pacific dates: the week ends on Sunday at 9pm Pacific.
    private async Task ShowCompetitionDatesAsync()
    {
        try
        {
            var range = await LeaderboardManager.GetCompetitionDatesAsync();
            if (!IsAlive(competitionDates)) return;
            competitionDates!.Enabled = true;
            competitionDates.Text = DatesText(range);
        }
        catch (Exception)
        {
            // Without dates the label just disappears: the error is neither logged nor shown, and
            // the next successful load turns the label on again.
            if (IsAlive(competitionDates)) competitionDates!.Enabled = false;
        }
    }

    /// <summary>
    /// Shows the Pacific day, not the UTC one: an end at 05:00 UTC on a Monday in winter is 21:00
    /// on Sunday, so Sunday's date appears. The dates follow the current culture; the hour is fixed
    /// text.
    /// </summary>
    public static string DatesText(DateTimeRange range) =>
        string.Format(CultureInfo.CurrentCulture, "{0:d}", Pacific(range.start)) + LeaderboardTexts.DatesSeparator +
        string.Format(CultureInfo.CurrentCulture, "{0:d}", Pacific(range.end)) + LeaderboardTexts.EndHour;

    /// <summary>
    /// Takes the value as UTC whatever its Kind says: SpecifyKind changes the mark, not the clock.
    /// With that mark the "o" format ends in Z, so the text names its zone.
    /// </summary>
    private static DateTime Pacific(DateTime utc) =>
        OnlineTime.ConvertUtcToPacific(DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture));

    public void ShowTopDogUsers() => Utility.SafeFireAndForget(ShowTopDogUsersAsync());

    public void ShowTopGeneralUsers() => Utility.SafeFireAndForget(ShowTopGeneralUsersAsync());

    /// <summary>
    /// Runs before the caller's first await, so old rows vanish at once. Only the opened tab's
    /// cards are passed; those of the other tab hide themselves in LeaderboardCard.OnDisable when
    /// their tab is switched off.
    /// </summary>
    private void StartTab(bool dogs, IEnumerable<LeaderboardCard> cards, LeaderboardCard? own)
    {
        SetTabLook(dogsButtonImage, dogsButtonText, dogs);
        SetTabLook(generalButtonImage, generalButtonText, !dogs);
        if (loadingPos != null) LoadingPopup.ShowLoading(loadingPos.Transform.Position);
        loading?.SetActive(true);
        generalTab?.SetActive(!dogs);
        dogTab?.SetActive(dogs);
        // Locked until Rows has shown its last row, so a tap cannot start another load meanwhile;
        // a failed dogs' load unlocks them in its catch.
        SetTabsInteractable(false);
        foreach (var card in cards) card.HideCard();
        own?.HideCard();
    }

    private void SetTabLook(Image? image, Label? text, bool selected)
    {
        if (image != null) image.Color = selected ? selectedButtonColor : deselectedButtonColor;
        if (text != null) text.Color = selected ? selectedTextColor : deselectedTextColor;
    }

    private void SetTabsInteractable(bool interactable)
    {
        if (generalButton != null) generalButton.Interactable = interactable;
        if (dogsButton != null) dogsButton.Interactable = interactable;
    }

    /// <summary>
    /// Loads in sequence: the dog's data, its photo, the top list, the player's own entry. An error
    /// at one step skips the later ones and ends in the catch.
    /// </summary>
    private async Task ShowTopDogUsersAsync()
    {
        StartTab(true, topFiveDogUsersCards, currentDogUserCard);
        try
        {
            var pet = MainGamePage.CurrentPet() ?? throw new InvalidOperationException("The leaderboard opened without a current dog.");
            if (dogPhoto != null) dogPhoto.Transform.LocalScale = Vector3.Zero;
            var dog = await EndPointManager.GetDogDataAsync(pet.petID.ToString(CultureInfo.InvariantCulture), pet.organizationID ?? "");
            if (IsDestroyed) return;
            if (dogsButtonText != null) dogsButtonText.Text = RichText.Escape(dog.name);
            if (dog.photos is { Length: > 0 } photos)
            {
                var sprite = await MediaLoader.LoadSpriteFromURLAsync(photos[0].small, CancellationToken.None);
                if (IsDestroyed || !IsAlive(dogPhoto)) return;
                dogPhoto!.Sprite = sprite ?? Utility.fallbackPetPhotoSprite;
                _ = dogPhoto.Transform.ScaleTo(1, 0.3f).SetEase(ease).For(dogPhoto);
            }
            if (dogUsers.Count == 0)
            {
                var top = await LeaderboardManager.GetTopDogsLeaderboardEntriesAsync(pet.petID);
                if (IsDestroyed) return;
                // Copied, because OnDisable clears this list, while DogsLeaderboard hands out the
                // very list it caches.
                dogUsers = [.. top];
            }
            LoadingPopup.HideLoading();
            if (IsActiveAndEnabled)
            {
                StartRoutine(Rows(dogUsers.Select(e => (FormatNickname(e.nickName, e.userName), e.score, e.profileImageDogId)).ToList(),
                    topFiveDogUsersCards));
            }
            if (dogUser == null)
            {
                var own = await LeaderboardManager.GetDogsLeaderboardEntryAsync(pet.petID);
                if (IsDestroyed || own == null) return;
                // Asked for separately, since DogsLeaderboard stores an updated entry with rank
                // -1. The answer is the position in the top list: second gives 1, shown as 2 with
                // the silver trophy; a player outside it gets -1, shown as 5+ with no trophy.
                own.rank = await LeaderboardManager.GetDogsLeaderboardRank(pet.petID);
                if (IsDestroyed) return;
                dogUser = own;
            }
            if (IsActiveAndEnabled && currentDogUserCard != null)
            {
                StartRoutine(OwnRow(currentDogUserCard, FormatNickname(dogUser.nickName, dogUser.userName), dogUser.rank, dogUser.score,
                    dogUser.profileImageDogId, 0));
            }
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            // Rows may not have started, so its work is done here; otherwise the loading node
            // would stay and both tabs would remain locked.
            LoadingPopup.HideLoading();
            loading?.SetActive(false);
            SetTabsInteractable(true);
        }
    }

    private async Task ShowTopGeneralUsersAsync()
    {
        StartTab(false, topTenGeneralUsersCards, currentUserCard);
        if (generalUsers.Count == 0)
        {
            var top = await LeaderboardManager.GetTopUserLeaderboardEntriesAsync();
            generalUsers = [.. top];
            if (IsDestroyed) return;
        }
        LoadingPopup.HideLoading();
        if (IsActiveAndEnabled)
        {
            StartRoutine(Rows(generalUsers.Select(e => (FormatNickname(e.nickName, e.userName), e.plumos, e.profileImageDogId)).ToList(),
                topTenGeneralUsersCards));
        }
        // The player's own entry with its rank, so the row shows the real place and trophy.
        if (generalUser == null)
        {
            var own = await LeaderboardManager.GetUserLeaderboardEntryAsync();
            if (IsDestroyed) return;
            generalUser = own;
        }
        if (generalUser != null && IsActiveAndEnabled && currentUserCard != null)
        {
            StartRoutine(OwnRow(currentUserCard, FormatNickname(generalUser.nickName, generalUser.userName), generalUser.rank, generalUser.plumos,
                generalUser.profileImageDogId, 0));
        }
    }

    /// <summary>
    /// Reveals a row every 0.2 s, the first at once and a tenth after 1.8 s, and then unlocks the
    /// tabs. Entries beyond the number of cards are dropped, and cards without an entry stay
    /// hidden. With no entries the tabs unlock immediately.
    /// </summary>
    private IEnumerator Rows(List<(string Name, float Score, int Image)> rows, List<LeaderboardCard> cards)
    {
        loading?.SetActive(false);
        for (var i = 0; i < rows.Count && i < cards.Count; i++)
        {
            if (i > 0) yield return new WaitSeconds(0.2f);
            cards[i].InitLeaderboardCard(rows[i].Name, rows[i].Score, rows[i].Image);
        }
        SetTabsInteractable(true);
    }

    /// <summary>
    /// Both callers pass a delay of 0, so the player's row does not wait for the list to finish.
    /// </summary>
    private IEnumerator OwnRow(LeaderboardCard card, string name, int rank, float score, int image, float delay)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        card.InitLeaderboardCard(TrophyFor(rank), rank, name, score, image);
    }

    /// <summary>The trophy of places 1 to 3 (ranks 0 to 2); none otherwise.</summary>
    public Sprite? TrophyFor(int rank) => rank >= 0 && rank < trophySprites.Length && rank < 3 ? trophySprites[rank] : null;

    /// <summary>
    /// A nickname as the rows show it: the first 8 characters of the user id when it is empty; unchanged when
    /// short; otherwise its last five characters on a second line in the accent style when they are the player's
    /// tag ("#" and four digits, as "BrightBark#2672"); a name without one ("Marigold", "Biscuit Fan") is never cut
    /// inside a word. The parts are escaped after the split, so a nickname cannot add tags of its own.
    /// </summary>
    public static string FormatNickname(string? nickName, string? userName)
    {
        if (string.IsNullOrEmpty(nickName))
        {
            var id = userName ?? "";
            return RichText.Escape(id.Length > 8 ? id[..8] : id);
        }
        // Six characters mean that something stands before the tag: "#2672" alone stays whole,
        // while "BrightBark#2672" splits into "BrightBark" and "#2672". Only the "#" fifth from
        // the end is tested, not the characters after it.
        if (nickName.Length < 6 || nickName[^5] != '#') return RichText.Escape(nickName);
        return RichText.Escape(nickName[..^5]) + "\n" + LeaderboardTexts.AccentOpen + RichText.Escape(nickName[^5..]) + LeaderboardTexts.AccentClose;
    }
}

/// <summary>The leaderboard page's own texts.</summary>
public static class LeaderboardTexts
{
    public const string Title = "Leaderboard";
    public const string GeneralTab = "All players";
    public const string DatesSeparator = " - ";
    public const string EndHour = " (9pm PST)";
    /// <summary>
    /// Opens three tags that AccentClose ends, so a tag added here needs its closing one there.
    /// </summary>
    public const string AccentOpen = "<font=\"AristonBoldRed\"><color=#38199f><size=45>";
    public const string AccentClose = "</font></color></size>";
}
