/*
 * Shows one dog's facts, photos and box totals on a page whose node tree is made in code. Build
 * creates the tree hidden; Init or AdoptedInit then stores the data, the mode and the callbacks
 * without drawing anything. Enabling the page draws it: OnEnable resets the tab, the photo index
 * and the back lock, then Refresh pushes the data through the counting rules into labels, locks
 * and photo pages. Photo pages are rebuilt at each Refresh and destroyed on disable, while the
 * rest of the tree stays. Init must therefore come before activation, or be followed by Refresh.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The older dog profile page, kept beside the book and opened by nothing: the dog's facts, lifted by its info
/// counter at fixed counts, its photos uncovered piece by piece, and an impact tab with its deliveries and sums.
/// Built lean, it only shows what the counter gives. Main thread only.
/// </summary>
public sealed partial class DogProfilePage : Component
{
    public const string InfoTab = "About", ImpactTab = "Impact";

    public DogProfileData dogProfileData = new();
    /// <summary>
    /// unlockedMode overrides the info counter for locks and covers; closeAccess gates BackLogic.
    /// </summary>
    public bool mainGameInit, unlockedMode, closeAccess;
    public Action<Component?>? backToGameAction;
    public Action<int>? profileToRemoteFosterAction;
    public List<PuzzleImage> allProfileImages = [];
    /// <summary>
    /// Index in allProfileImages of the photo page that is active; StepPhoto and Arrows rely on the
    /// two staying in step.
    /// </summary>
    public int photoCounter;

    public Button? backButton, infoTabButton, impactTabButton, leftButton, rightButton;
    public Label? nameTMP, meetTMP, shelterTMP, weeksTMP, visitorsTMP, breedTMP, adoptionTMP, deliveryTMP, sumsTMP, healthTMP;
    public ProgressBar? adoptionMeter, deliveryMeter;
    public SceneObject? infoLayout, impactLayout, photoContainer;
    /// <summary>
    /// Same order as FactCounts: weeks, visitors, homing difficulty, breed. SetLocks indexes both
    /// with one counter, so this must not grow longer than the four counts.
    /// </summary>
    public SceneObject?[] factLocks = new SceneObject?[4];

    public void Init(DogProfileData data, Action<Component?>? backToGame, Action<int>? profileToRemoteFoster, bool newPackageLocationActive)
    {
        _ = newPackageLocationActive;
        (mainGameInit, unlockedMode) = (true, false);
        Open(data, backToGame);
        profileToRemoteFosterAction = profileToRemoteFoster;
    }

    /// <summary>
    /// With unlockedMode set, SetLocks hides the fact locks and CoverLevels returns zero for each
    /// photo, whatever the info counter says.
    /// </summary>
    public void AdoptedInit(DogProfileData data, Action<Component?>? backToGame, bool newPackageLocationActive)
    {
        _ = newPackageLocationActive;
        (mainGameInit, unlockedMode) = (false, true);
        Open(data, backToGame);
    }

    private void Open(DogProfileData data, Action<Component?>? backToGame)
    {
        dogProfileData = data;
        backToGameAction = backToGame;
        // Logged per Init or AdoptedInit call, so hiding and showing the page again adds no event.
        FirebaseAnalyticsEvents.LogDogProfile();
    }

    /// <summary>
    /// Listeners are added here and not in OnEnable, which would add another set at each showing
    /// and make one arrow click step two photos.
    /// </summary>
    protected override void Start()
    {
        backButton?.OnClick.AddListener(BackLogic);
        infoTabButton?.OnClick.AddListener(() => ShowTab(info: true));
        impactTabButton?.OnClick.AddListener(() => ShowTab(info: false));
        leftButton?.OnClick.AddListener(() => StepPhoto(-1));
        rightButton?.OnClick.AddListener(() => StepPhoto(1));
    }

    protected override void OnEnable()
    {
        closeAccess = false;
        // Back presses are ignored until this routine's delay has passed.
        StartRoutine(CloseAccessAfterDelay());
        ShowTab(info: false);
        // Must precede Refresh: SetPhotos activates photo 0 and Arrows reads this index, so an old
        // value would leave the arrows out of step with the photo.
        photoCounter = 0;
        Refresh();
    }

    protected override void OnDisable()
    {
        closeAccess = false;
        // Destroying a page also cancels its image's pending load, which runs on the image owner's
        // token. The filter skips pages that are already gone.
        foreach (var page in allProfileImages.Where(p => IsAlive(p))) page.Owner.Destroy();
        allProfileImages.Clear();
    }

    private IEnumerator CloseAccessAfterDelay()
    {
        yield return new WaitSeconds(DogProfileBook.CloseAccessDelay);
        closeAccess = true;
    }

    public void Refresh()
    {
        var d = dogProfileData;
        Set(nameTMP, d.name ?? "");
        Set(meetTMP, MeetText(d.name));
        Set(shelterTMP, ShelterText(d.shelter));
        Set(weeksTMP, DogProfileBook.WeeksText(d.weeksInShelter));
        Set(visitorsTMP, DogProfileBook.VisitorsText(d.visitors));
        Set(breedTMP, DogProfileBook.BreedText(d.breed));
        // Words exist for exactly 1, 2 and 3; for a value such as 2.5 the label keeps its earlier
        // text.
        if (AdoptionText(d.adoptionDifficulty) is { } words) Set(adoptionTMP, words);
        // Scaled so that 3 fills the meter: 2 gives about 0.67. Unlike the words, it also follows
        // values in between.
        if (adoptionMeter != null) adoptionMeter.Value = d.adoptionDifficulty / 3f;
        // The text cuts grains to a whole number but the fill does not: 12.7 of 40 reads "12/40"
        // and fills 0.3175.
        var (delivery, fill) = DeliveryText(d.boxItem, d.deliverBoxes);
        Set(deliveryTMP, delivery);
        if (deliveryMeter != null) deliveryMeter.Value = fill;
        // Sums skips the array's last box, so a dog with one box or none shows zeros.
        var (plumos, meals, toys) = Sums(d.boxItem);
        // Invariant culture keeps the decimal point in each device language; 2.5 shows as "2.5"
        // and 3 as "3".
        Set(sumsTMP, string.Format(CultureInfo.InvariantCulture, "{0:0.#} plumos · {1:0.#} meals · {2} toys", plumos, meals, toys));
        Set(healthTMP, HealthCase(d.healthBar));
        SetLocks();
        SetPhotos();
    }

    // Facts unlocked at a smaller count lose their lock; the newest loses it at once (its shake waits for "NewInfo").
    private void SetLocks()
    {
        var counts = FactCounts(dogProfileData.images.Length);
        // With two or more photos the counts are 2, 4, 6, 8, so a counter of 5 lifts the first two
        // locks and keeps the last two.
        for (var i = 0; i < factLocks.Length; i++)
            factLocks[i]?.SetActive(!unlockedMode && dogProfileData.infoCounter < counts[i]);
        if (StoredSettings.HasKey(NewInfoKey)) StoredSettings.DeleteKey(NewInfoKey);
    }

    private void SetPhotos()
    {
        foreach (var page in allProfileImages.Where(p => IsAlive(p))) page.Owner.Destroy();
        allProfileImages.Clear();
        // Leaves the photo list empty and the arrows as they were.
        if (photoContainer == null) return;
        var urls = dogProfileData.images;
        // For three photos and a counter of 12, the second photo uses up 10 and is bare, and the
        // remaining 2 leave the third with 4 covers. The first has none.
        var levels = CoverLevels(urls.Length, dogProfileData.infoCounter, unlockedMode);
        for (var i = 0; i < urls.Length; i++)
        {
            var page = BuildPhotoPage(photoContainer, i);
            page.ActiveParts(levels[i]);
            page.Owner.SetActive(i == 0);
            // Added even when the address is empty, so list positions keep matching photo numbers.
            allProfileImages.Add(page);
            if (page.mainImage is { } image && !string.IsNullOrEmpty(urls[i]))
            {
                Utility.SetPetSpriteAndFitInContainer(image, null, null);
                // Not awaited, so photos load side by side and may finish in any order; each load
                // writes to its own image.
                Utility.SafeFireAndForget(LoadAsync(image, urls[i]!, dogProfileData.faceLocation));
            }
        }
        Arrows();
    }

    private static async Task LoadAsync(Image image, string url, FaceLocation? face)
    {
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(url, image.Owner.DestroyCancellationToken);
        // The image may have been destroyed during the await. Without a sprite the face position
        // is dropped too, as there is no photo to place it on.
        if (IsAlive(image)) Utility.SetPetSpriteAndFitInContainer(image, sprite, sprite == null ? null : face);
    }

    private void StepPhoto(int step)
    {
        var next = photoCounter + step;
        // Stops at both ends without wrapping, and also covers an empty list.
        if (next < 0 || next >= allProfileImages.Count) return;
        allProfileImages[photoCounter].Owner.SetActive(false);
        photoCounter = next;
        allProfileImages[photoCounter].Owner.SetActive(true);
        Arrows();
    }

    private void Arrows()
    {
        leftButton?.Owner.SetActive(photoCounter > 0);
        // With no photos or just one, both arrows are hidden: 0 is not below -1 or 0.
        rightButton?.Owner.SetActive(photoCounter < allProfileImages.Count - 1);
    }

    public void ShowTab(bool info)
    {
        infoLayout?.SetActive(info);
        impactLayout?.SetActive(!info);
        Tint(infoTabButton, info);
        Tint(impactTabButton, !info);
    }

    private static void Tint(Button? tab, bool selected)
    {
        if (tab?.TargetGraphic is { } face) face.Color = selected ? Theme.Colors.PrimaryLight : Theme.Colors.Surface;
    }

    public void BackLogic()
    {
        // The page does not hide itself; it hands itself to the callback, which decides what
        // happens next.
        if (closeAccess) backToGameAction?.Invoke(this);
    }

    private static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>Builds the page, hidden: header, photo with covers, two tabs, the facts and the impact rows.</summary>
    public static DogProfilePage Build(SceneObject parent)
    {
        var root = Widgets.Node("DogProfilePage", parent);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Background;
        var page = root.AddComponent<DogProfilePage>();
        var header = Widgets.PageHeader(root, "", null);
        // The header is made with an empty title, whose label then carries the dog's name.
        page.nameTMP = header.GetComponentInChildren<Label>(includeInactive: true);
        page.backButton = Widgets.IconButton(header, IconKind.BackArrow, size: 108);
        page.backButton.RectTransform.Anchor = new Vector2(0, 0.5f);
        page.backButton.RectTransform.AnchoredPosition = new Vector2(90, 0);

        var photo = Widgets.Card(root, new Vector2(960, 640), "Photo");
        Top(photo, -220);
        page.photoContainer = Widgets.Node("Photos", photo);
        page.photoContainer.Rect().Stretch(18, 18, 18, 18);
        page.photoContainer.AddComponent<RectMask>();
        page.leftButton = Arrow(photo, 0, 30);
        page.rightButton = Arrow(photo, 1, -30);
        // The same back-arrow icon, mirrored to point right.
        page.rightButton.Owner.Transform.LocalScale = new Vector3(-1, 1, 1);

        page.infoTabButton = Widgets.SecondaryButton(root, InfoTab, null, IconKind.Info, 440);
        page.infoTabButton.RectTransform.Anchor = new Vector2(0.5f, 1);
        page.infoTabButton.RectTransform.AnchoredPosition = new Vector2(-240, -950);
        page.impactTabButton = Widgets.SecondaryButton(root, ImpactTab, null, IconKind.Trophy, 440);
        page.impactTabButton.RectTransform.Anchor = new Vector2(0.5f, 1);
        page.impactTabButton.RectTransform.AnchoredPosition = new Vector2(240, -950);

        var info = Widgets.Card(root, new Vector2(960, 820), "Info");
        Top(info, -1060);
        page.infoLayout = info;
        page.meetTMP = Row(info, 0, "", out _);
        page.weeksTMP = Row(info, 1, "Weeks at the shelter", out page.factLocks[0]);
        page.visitorsTMP = Row(info, 2, "Visitors", out page.factLocks[1]);
        page.adoptionTMP = Row(info, 3, "Homing difficulty", out page.factLocks[2]);
        page.breedTMP = Row(info, 4, "Breed", out page.factLocks[3]);
        page.shelterTMP = Row(info, 5, "", out _);
        page.shelterTMP.FontSize = Theme.Type.Small;

        // Same size and place as the info card, so ShowTab must keep one of the two hidden.
        var impact = Widgets.Card(root, new Vector2(960, 820), "Impact");
        Top(impact, -1060);
        page.impactLayout = impact;
        page.deliveryTMP = Row(impact, 0, "Kibbles in the box", out _);
        page.deliveryMeter = Widgets.ProgressBar(impact, new Vector2(860, 40), 0, Theme.Colors.Secondary, "Delivery");
        // Sits where row 1 would be: row 0 ends at -150 and row 2 starts at -290.
        Top(page.deliveryMeter.Owner, -150);
        page.sumsTMP = Row(impact, 2, "", out _);
        page.healthTMP = Row(impact, 3, "Mood", out _);
        // Left hidden so that Init can supply the data before activation draws it.
        root.SetActive(false);
        return page;
    }

    private static Label Row(SceneObject card, int index, string title, out SceneObject? lockCover)
    {
        var row = Widgets.Node("Row" + index, card, new Vector2(900, 120));
        // Rows are 120 high at a step of 130, leaving gaps of 10; index 2 starts at -290.
        Top(row, -30 - index * 130);
        var caption = Widgets.Text(row, title, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.BoldFont, TextAlignment.Left, "Title");
        caption.RectTransform.Stretch(20, 0, 480, 0);
        var value = Widgets.Text(row, "", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, title.Length == 0 ? TextAlignment.Left : TextAlignment.Right, "Value");
        value.RectTransform.Stretch(title.Length == 0 ? 20 : 420, 0, 20, 0);
        lockCover = null;
        // Untitled rows and row 0 get no cover, and the caller receives null.
        if (title.Length == 0 || index == 0) return value;
        var cover = Widgets.Node("Lock", row, new Vector2(440, 100));
        cover.Rect().Anchor = new Vector2(1, 0.5f);
        cover.Rect().Pivot = new Vector2(1, 0.5f);
        Widgets.Rounded(cover, Theme.Colors.BackgroundDeep, Theme.Radius.Medium).RaycastTarget = false;
        Widgets.Icon(cover, IconKind.Lock, 70);
        lockCover = cover;
        return value;
    }

    private PuzzleImage BuildPhotoPage(SceneObject container, int index)
    {
        var o = Widgets.Node($"Photo{index}", container);
        o.Rect().Stretch();
        var page = o.AddComponent<PuzzleImage>();
        var con = Widgets.Node("Con", o);
        con.Rect().Stretch();
        con.AddComponent<RectMask>();
        page.mainImageContainer = con;
        page.mainImage = Widgets.Node("Image", con).AddComponent<Image>();
        for (var i = 0; i < 6; i++)
        {
            var cover = Widgets.Node($"Cover{i + 1}", o);
            var rt = cover.Rect();
            // Three columns by two rows, from the top left: index 4 spans x 1/3 to 2/3 in the
            // lower half. ActiveParts keeps the lowest indexes covered, so pieces open from the
            // bottom right backwards.
            rt.AnchorMin = new Vector2(i % 3 / 3f, i < 3 ? 0.5f : 0f);
            rt.AnchorMax = new Vector2((i % 3 + 1) / 3f, i < 3 ? 1f : 0.5f);
            rt.OffsetMin = new Vector2(3, 3);
            rt.OffsetMax = new Vector2(-3, -3);
            Widgets.Rounded(cover, Theme.Colors.PrimaryLight, Theme.Radius.Small).RaycastTarget = false;
            Widgets.Icon(cover, IconKind.Paw, 90, Theme.Colors.Surface.WithAlpha(0.7f));
            page.covers[i] = cover;
            var label = Widgets.Pill(cover, "New", Theme.Colors.Gold, Theme.Colors.Ink);
            label.SetActive(false);
            page.newTextParts[i] = label;
        }
        // The message is read at the click, so it may be loaded after the page is built; until
        // then the text is empty.
        page.toolTip = Widgets.IconButton(o, IconKind.Info, () => ToolTipManager.ShowToolTip(ToolTipManager.ToolTipMessages?.puzzleInfo ?? "", 3), 80).Owner;
        return page;
    }

    private static Button Arrow(SceneObject card, float anchorX, float x)
    {
        var arrow = Widgets.IconButton(card, IconKind.BackArrow, size: 100);
        arrow.RectTransform.Anchor = new Vector2(anchorX, 0.5f);
        // Centred, so the mirrored right arrow stays inside its card.
        arrow.RectTransform.AnchoredPosition = new Vector2(x + (anchorX == 0 ? 50 : -50), 0);
        return arrow;
    }

    /// <summary>
    /// Hangs a node from its parent's top centre; y is negative downwards.
    /// </summary>
    private static void Top(SceneObject o, float y)
    {
        var rt = o.Rect();
        rt.Anchor = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, y);
    }
}
