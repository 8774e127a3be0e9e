/*
 * Builds the popup once as a hidden tree and reuses it for each showing. Show fills the texts,
 * bars and dog photo through Init, then activates the owner, which leads to OnEnable, where the
 * video button is offered or withheld. Hide deactivates the owner, and OnDisable drops the
 * button's listener and makes the dog touchable again. The day and count of videos are kept in
 * GameSettings, with watchedCountForToday as the working copy. No rolls are granted here: a
 * rewarded video raises onDoneWatchindAdForRolls, and granting is left to its listeners.
 */
using Utils.Media;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The popup of a player who tries to roll with no rolls left: the dog, its health (or its box once healthy), and
/// rolls for a rewarded video, a few a day. Main thread.
/// </summary>
public sealed class OutOfRollsManager : Component
{
    public const string StillWantsToPlay = " still wants to play!";
    public const string PlayVideoText = "Play Video";

    /// <summary>The rewarded video was watched to its reward.</summary>
    public event Action? onDoneWatchindAdForRolls;

    public MainGamePage? mainGamePage;
    public MainGameData mainGameData = new();
    /// <summary>
    /// Copied from GameSettings each time the popup is enabled; CountVideo raises it and writes it
    /// back.
    /// </summary>
    public int watchedCountForToday;

    public Button playVideo = null!, getRolls = null!, close = null!;
    public Label dogName = null!, heartTMP = null!, boxKibblesTMP = null!, rollsReward = null!, playVideoText = null!, buyRollsTMP = null!;
    public SceneObject heartPanel = null!, boxPanel = null!;
    public ProgressBar heart = null!, boxFillAmout = null!;
    public Image heartIcon = null!, dogImage = null!;
    /// <summary>
    /// Indexed by HeartLevel - 1, so a replacement array needs at least four entries.
    /// </summary>
    public Vector4[] healthLevels = [Theme.Hex("#FFB3C0"), Theme.Hex("#FF8AA0"), Theme.Colors.Heart, Theme.Colors.Danger];

    /// <summary>Which of the four heart looks shows (1 to 4).</summary>
    public int HeartLevel { get; private set; }

    public static OutOfRollsManager Build(SceneObject parent, MainGamePage? page)
    {
        // Declared before the frame exists because the close callback captures the variable; it is
        // assigned two lines down, before a press can use it.
        OutOfRollsManager? m = null;
        var (root, content) = Widgets.PopupFrame(parent, MainGameView.OutOfRollsTitle, () => m!.Hide(), new Vector2(900, 1180), "OutOfRollsPopup");
        m = root.AddComponent<OutOfRollsManager>();
        m.mainGamePage = page;
        var ring = Place(content, "PhotoRing", new Vector2(0, 330), new Vector2(250, 250));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = Theme.CircleSprite;
        ringImage.Color = Theme.Colors.Primary;
        // 226 inside the 250 ring leaves a band of 12 visible around the photo.
        var photo = Place(ring, "Photo", Vector2.Zero, new Vector2(226, 226));
        m.dogImage = photo.AddComponent<Image>();
        m.dogImage.Sprite = Utility.fallbackPetPhotoSprite;
        m.dogImage.PreserveAspect = true;
        m.dogName = Widgets.Text(Place(content, "DogName", new Vector2(0, 160), new Vector2(800, 80)), "", Theme.Type.Heading, Theme.Colors.Ink,
            Theme.BoldFont, name: "DogName");

        m.heartPanel = Place(content, "HeartPanel", new Vector2(0, 50), new Vector2(640, 110));
        Widgets.Surface(m.heartPanel, Theme.Colors.SurfaceSunk, 40, drop: 0);
        m.heartIcon = Widgets.Icon(m.heartPanel, IconKind.Heart, 90);
        m.heartIcon.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        m.heartIcon.Owner.Rect().AnchoredPosition = new Vector2(70, 0);
        m.heart = Widgets.ProgressBar(m.heartPanel, new Vector2(330, 44), 0, Theme.Colors.Heart, "Health");
        m.heart.Owner.Rect().AnchoredPosition = new Vector2(10, 0);
        m.heartTMP = Widgets.Text(Place(m.heartPanel, "Percent", new Vector2(245, 0), new Vector2(130, 80)), "", Theme.Type.Body, Theme.Colors.Ink,
            Theme.BoldFont, name: "HeartText");

        // Sits at the same place and size as the heart panel; Init shows exactly one of the two.
        m.boxPanel = Place(content, "BoxPanel", new Vector2(0, 50), new Vector2(640, 110));
        Widgets.Surface(m.boxPanel, Theme.Colors.SurfaceSunk, 40, drop: 0);
        var box = Widgets.Icon(m.boxPanel, IconKind.Box, 90).Owner;
        box.Rect().Anchor = new Vector2(0, 0.5f);
        box.Rect().AnchoredPosition = new Vector2(70, 0);
        m.boxFillAmout = Widgets.ProgressBar(m.boxPanel, new Vector2(300, 44), 0, Theme.Colors.Gold, "BoxFill");
        m.boxFillAmout.Owner.Rect().AnchoredPosition = new Vector2(-5, 0);
        m.boxKibblesTMP = Widgets.Text(Place(m.boxPanel, "Kibbles", new Vector2(235, 0), new Vector2(160, 80)), "", Theme.Type.Caption,
            Theme.Colors.Ink, Theme.BoldFont, name: "BoxKibbles");

        var offer = Place(content, "Offer", new Vector2(0, -110), new Vector2(640, 150));
        m.rollsReward = Widgets.Text(Place(offer, "Reward", new Vector2(0, 40), new Vector2(600, 70)), "", Theme.Type.Title, Theme.Colors.SecondaryDark,
            Theme.BoldFont, name: "RollsReward");
        m.playVideo = Widgets.PrimaryButton(content, PlayVideoText, icon: IconKind.Star, width: 560);
        m.playVideo.RectTransform.Anchor = new Vector2(0.5f, 0.5f);
        m.playVideo.RectTransform.AnchoredPosition = new Vector2(0, -250);
        m.playVideoText = m.playVideo.Owner.GetComponentInChildren<Label>(true)!;
        // More rolls are for sale in the shop.
        m.getRolls = Widgets.SecondaryButton(content, "Get Rolls", () =>
        {
            // Hiding first lets OnDisable restore the dog's touch before the shop opens. Without a
            // main page the press only closes the popup.
            m!.Hide();
            m.mainGamePage?.OpenShopPage();
        }, IconKind.Dice, 560);
        m.getRolls.RectTransform.Anchor = new Vector2(0.5f, 0.5f);
        m.getRolls.RectTransform.AnchoredPosition = new Vector2(0, -400);
        m.buyRollsTMP = m.getRolls.Owner.GetComponentInChildren<Label>(true)!;
        m.close = root.GetComponentInChildren<Button>(true)!;
        // Left inactive so that the first Show is a real activation and OnEnable gets to decide
        // the video offer.
        root.SetActive(false);
        return m;
    }

    private static SceneObject Place(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = Widgets.Node(name, parent, size);
        o.Rect().AnchoredPosition = position;
        return o;
    }

    /// <summary>Fills the popup and shows it (the main page's out-of-rolls call).</summary>
    public void Show(MainGameData data)
    {
        // Filled before activation, so the popup does not appear with the previous showing's
        // texts.
        Init(data);
        Owner.SetActive(true);
    }

    /// <summary>
    /// Leaves the video button alone, as that is decided in OnEnable. A missing pet counts as
    /// health 0 and no deliveries, which gives "0%", the heart panel and heart level 1.
    /// </summary>
    public void Init(MainGameData newMainGameData)
    {
        mainGameData = newMainGameData;
        // The name is escaped so that markup characters in it show as written instead of styling
        // the label.
        dogName.Text = RichText.Escape(mainGameData.name) + StillWantsToPlay;
        var pet = MainGamePage.CurrentPet();
        if (pet?.boxes is { Length: > 0 } boxes)
        {
            // The last box is the one shown; its grains are rounded down, so 12.9 counts as 12 in
            // both the label and the bar.
            var kibbles = (int)MathF.Floor(boxes[^1].foodGrains);
            boxKibblesTMP.Text = string.Create(CultureInfo.InvariantCulture, $"{kibbles}/{BoxInfo.GetDeliveryByFoodGrains(pet.deliveries)}");
            var capacity = BoxInfo.GetDeliveryByFoodGrains(boxes.Length - 1);
            // With 30 kibbles and a capacity of 40 the bar stands at 0.75. A capacity of zero
            // gives an empty bar instead of a division by zero, and an overfull box stops at 1.
            boxFillAmout.Value = capacity > 0 ? Math.Clamp((float)kibbles / capacity, 0, 1) : 0;
        }
        var health = pet?.healthBar ?? 0;
        heartTMP.Text = health.ToString(CultureInfo.InvariantCulture) + "%";
        heart.Value = Math.Clamp(health / 100f, 0, 1);
        var ball = RemoteConfig.UseBallDice;
        // Only the wording uses this amount; the event raised after the video does not carry it.
        // Without a config the text promises 1.
        var reward = RemoteConfig.RollsConfig?.adReward ?? 1;
        rollsReward.Text = string.Format(CultureInfo.InvariantCulture, "+{0} {1}", reward, ball ? "throws" : "rolls");
        buyRollsTMP.Text = ball ? "Get Throws" : "Get Rolls";
        mainGamePage?.bubleManager?.CloseFTUECamera();
        // The two conditions are complementary: 99 still shows the heart, 100 shows the box.
        boxPanel.SetActive(health >= 100);
        heartPanel.SetActive(health < 100);
        // By deliveries: 0 gives level 1, 1 and 2 give level 2, 3 to 6 give level 3, and 7 or more
        // give level 4.
        HeartLevel = (pet?.deliveries ?? 0) switch
        {
            <= 0 => 1,
            <= 2 => 2,
            <= 6 => 3,
            _ => 4,
        };
        heartIcon.Color = healthLevels[HeartLevel - 1];
        // Not awaited, so the popup can open while the photo is still downloading.
        Utility.SafeFireAndForget(ShowDogAsync(pet));
    }

    private async Task ShowDogAsync(MyPets? pet)
    {
        // A cached sprite skips the download; a loaded one is stored in the game data for later
        // showings.
        var sprite = mainGameData.cachedImage;
        if (sprite == null && !string.IsNullOrEmpty(mainGameData.image))
        {
            sprite = await MediaLoader.LoadSpriteFromURLAsync(mainGameData.image, CancellationToken.None);
            mainGameData.cachedImage = sprite;
        }
        // The download may outlast the popup, hence the check that the image still exists. The
        // face location belongs to the pet's own photo, so it is passed only when there is a
        // sprite.
        if (IsAlive(dogImage)) Utility.SetPetSpriteAndFitInContainer(dogImage, sprite, sprite != null ? pet?.localShelterData.faceLocation : null);
    }

    protected override void OnEnable()
    {
        HubScene.Current.SetDogTouchable(false);
        SoundManager.instance?.Play("plop1");
        DecideVideoOffer();
    }

    /// <summary>
    /// Undoes OnEnable: a new effect added there that outlives the popup needs its reversal here.
    /// </summary>
    protected override void OnDisable()
    {
        playVideo.OnClick.RemoveAllListeners();
        playVideo.Owner.SetActive(false);
        HubScene.Current.SetDogTouchable(true);
    }

    public void Hide() => Owner.SetActive(false);

    private void DecideVideoOffer()
    {
        // Hidden first, so the early return below leaves no button from an earlier showing.
        playVideo.Owner.SetActive(false);
        var day = GameSettings.AdsRewardedRollsLastClaimedDate;
        watchedCountForToday = GameSettings.AdsRewardedRollsWatchedTodayCount;
        var today = OnlineTime.GetRealTime().Date;
        // A stored day other than today resets both the working copy and the settings: three
        // videos watched yesterday count as 0 today.
        if (day.Date != today)
        {
            watchedCountForToday = 0;
            GameSettings.AdsRewardedRollsLastClaimedDate = today;
            GameSettings.AdsRewardedRollsWatchedTodayCount = 0;
        }
        var limit = RemoteConfig.AdsConfigV2?.rollsWatchAdsLimitPerDay ?? 0;
        // With a limit of 3, counts 0 to 2 get the button and 3 does not. A missing config means
        // limit 0, so no offer. The test runs once per opening, so an ad that finishes loading
        // later does not bring the button up.
        if (!AdsManager.IsRewardedLoaded || watchedCountForToday >= limit) return;
        playVideo.Owner.SetActive(true);
        playVideo.Interactable = true;
        playVideoText.Text = PlayVideoText;
        // Keeps a single listener; a second one would show and count two videos for one press.
        playVideo.OnClick.RemoveAllListeners();
        playVideo.OnClick.AddListener(() =>
        {
            // The callback holds this manager, not the button's listener, so the event can still
            // be raised after Hide has cleared the listeners.
            AdsManager.ShowRewarded(() => onDoneWatchindAdForRolls?.Invoke(), null);
            CountVideo();
            Hide();
        });
    }

    // The video counts at the press, whether or not it then pays out.
    private void CountVideo()
    {
        GameSettings.AdsRewardedRollsLastClaimedDate = OnlineTime.GetRealTime().Date;
        // Builds on the count DecideVideoOffer read, so that must have run first; 2 becomes 3 and,
        // at a limit of 3, the next opening has no button.
        watchedCountForToday++;
        GameSettings.AdsRewardedRollsWatchedTodayCount = watchedCountForToday;
    }
}
