/*
 * Assembles a shelter page in code from the Widgets helpers, together with the two pieces it
 * holds: a dog photo tile and a video card. ShelterPage.Build lays out the page, calls
 * RenderVideo.Build and ShelterPageDogIcon.Build for one template of each, stores the parts in the
 * page's properties and returns it inactive. The tile's Init starts loading a pet's first photo
 * and returns at once, while the card's Init gives its player a URL and starts preparing it. The
 * properties are nullable, so both check for missing parts before they touch them.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>A page about one shelter: its name, counts, contact buttons, a video view and the player's dogs there.</summary>
public sealed class ShelterPage : Component
{
    public Button? visit { get; set; }
    public Button? call { get; set; }
    public Button? petfinder { get; set; }
    public Label? dogsTMP { get; set; }
    public Label? adoptedTMP { get; set; }
    public Label? goodiesTMP { get; set; }
    public Label? shelterNameTMP { get; set; }
    public RenderVideo? videoTemplate { get; set; }
    public ShelterPageDogIcon? dogIconTemplate { get; set; }

    public void Init() { }

    /// <summary>The page under <paramref name="parent"/> with example contents, hidden (nothing in the game opens it).</summary>
    public static ShelterPage Build(SceneObject parent)
    {
        var root = Widgets.Node("ShelterPage", parent);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Background;
        Widgets.PageHeader(root, "", null);
        // The title label is found by search, so this has to run while the header is the root's
        // only content. Once the count labels exist, First() could pick one of them. It throws if
        // the header has no label.
        var name = root.GetComponentsInChildren<Label>(includeInactive: true).First();
        var stats = Widgets.Node("Stats", root, new Vector2(960, 200));
        stats.Rect().Anchor = new Vector2(0.5f, 1);
        stats.Rect().AnchoredPosition = new Vector2(0, -330);
        var labels = new List<Label>();
        (IconKind, float)[] blocks = [(IconKind.Paw, -320), (IconKind.Heart, 0), (IconKind.Box, 320)];
        // The order of the blocks decides which count is which: paw, heart and box become
        // labels[0], [1] and [2], read below as dogs, adopted and goodies. Centres 320 apart with
        // cards 290 wide leave gaps of 30.
        foreach (var (glyph, x) in blocks)
        {
            var block = Widgets.Card(stats, new Vector2(290, 190), glyph + "Block");
            block.Rect().AnchoredPosition = new Vector2(x, 0);
            Widgets.Icon(block, glyph, 80).Owner.Rect().AnchoredPosition = new Vector2(0, 40);
            var value = Widgets.Text(block, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
            value.Owner.Rect().Stretch(0, 10, 0, 110);
            labels.Add(value);
        }
        var video = RenderVideo.Build(root);
        video.Owner.Rect().Anchor = new Vector2(0.5f, 1);
        video.Owner.Rect().AnchoredPosition = new Vector2(0, -760);
        var dogs = Widgets.Node("Dogs", root, new Vector2(960, 260));
        dogs.Rect().Anchor = new Vector2(0.5f, 0);
        dogs.Rect().AnchoredPosition = new Vector2(0, 560);
        var row = dogs.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 30;
        row.ChildAlignment = TextAlignment.Center;
        // The row only places its tiles and leaves them at their own 200 by 250. Four of them take
        // 4 * 200 + 3 * 30 = 890 of the 960 width; a fifth would need 1120.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var icon = ShelterPageDogIcon.Build(dogs);
        var buttons = Widgets.Node("Buttons", root, new Vector2(960, 300));
        buttons.Rect().Anchor = new Vector2(0.5f, 0);
        buttons.Rect().AnchoredPosition = new Vector2(0, 240);
        var visit = Widgets.PrimaryButton(buttons, "Visit", icon: IconKind.MapPin, width: 440);
        // Half of 440 is 220, so the two upper buttons span -460 to -20 and 20 to 460. That leaves
        // a gap of 40 and lines up with the 920 wide button below.
        visit.RectTransform.AnchoredPosition = new Vector2(-240, 70);
        var call = Widgets.SecondaryButton(buttons, "Call", width: 440);
        call.RectTransform.AnchoredPosition = new Vector2(240, 70);
        var petfinder = Widgets.SecondaryButton(buttons, "More dogs", icon: IconKind.Paw, width: 920);
        petfinder.RectTransform.AnchoredPosition = new Vector2(0, -90);
        var page = root.AddComponent<ShelterPage>();
        page.shelterNameTMP = name;
        (page.dogsTMP, page.adoptedTMP, page.goodiesTMP) = (labels[0], labels[1], labels[2]);
        page.videoTemplate = video;
        page.dogIconTemplate = icon;
        page.visit = visit;
        page.call = call;
        page.petfinder = petfinder;
        root.SetActive(false);
        return page;
    }
}

/// <summary>One of the player's dogs on the shelter page: its photo in a border.</summary>
public sealed class ShelterPageDogIcon : Component
{
    public Image? dogImage { get; set; }
    public Image? border { get; set; }
    public Label? dogNameTMP { get; set; }
    public SceneObject? heartIcon { get; set; }
    public Sprite? yoursBorder { get; set; }
    public Sprite? notYourBorder { get; set; }

    /// <summary>
    /// The default token can't be cancelled, so a load started here runs until it finishes or
    /// fails. Await InitAsync instead to cancel it or to know when the photo is in place.
    /// </summary>
    public void Init(MyPets? pet) => Utility.SafeFireAndForget(InitAsync(pet, default));

    public async Task InitAsync(MyPets? pet, CancellationToken ct)
    {
        if (!IsAlive(dogImage)) return;
        // A null pet, a null photo array and an empty one all end as a null url, which still goes
        // to the loader. The length test also keeps photos[0] in range.
        var url = pet?.localShelterData.photos is { Length: > 0 } photos ? photos[0].small : null;
        Sprite? sprite = null;
        try
        {
            sprite = await MediaLoader.LoadSpriteFromURLAsync(url, ct);
        }
        catch (OperationCanceledException e)
        {
            // A cancelled load leaves the picture as it was, without the fallback. Other
            // exceptions go on to the awaiting caller, or to SafeFireAndForget when Init started
            // the load.
            Log.Warning(e.Message);
            return;
        }
        // The tile or its image may have been destroyed during the await, so the check made at the
        // start no longer counts.
        if (IsDestroyed || !IsAlive(dogImage)) return;
        dogImage!.Sprite = sprite ?? Utility.fallbackPetPhotoSprite;
    }

    public static ShelterPageDogIcon Build(SceneObject parent)
    {
        var o = Widgets.Node("DogIcon", parent, new Vector2(200, 250));
        var border = Widgets.Node("Border", o, new Vector2(190, 190));
        // Raised by 25, the 190 high border spans -70 to 120 in a tile that spans -125 to 125.
        // That keeps the space below it for the name.
        border.Rect().AnchoredPosition = new Vector2(0, 25);
        var borderImage = Widgets.Rounded(border, Theme.Colors.Primary, Theme.Radius.Medium);
        var frame = Widgets.Node("Frame", border, new Vector2(170, 170));
        // The frame is 10 smaller than the border on each side, which is what shows as the
        // coloured edge. Its smaller radius lets the inner corners follow the outer ones.
        Widgets.Rounded(frame, Theme.Colors.SurfaceSunk, Theme.Radius.Medium - 6);
        frame.AddComponent<RectMask>();
        var photo = Widgets.Node("Photo", frame, new Vector2(170, 170)).AddComponent<Image>();
        Utility.SetPetSpriteAndFitInContainer(photo, null, null);
        var name = Widgets.Text(o, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, name: "Name");
        name.Owner.Rect().Stretch(0, 0, 0, 200);
        var heart = Widgets.Icon(o, IconKind.Heart, 56);
        heart.Owner.Rect().AnchoredPosition = new Vector2(70, 95);
        var icon = o.AddComponent<ShelterPageDogIcon>();
        icon.dogImage = photo;
        icon.border = borderImage;
        icon.dogNameTMP = name;
        icon.heartIcon = heart.Owner;
        return icon;
    }
}

/// <summary>A shelter video drawn into a texture; with no decoder here it shows the engine's still card.</summary>
public sealed class RenderVideo : Component
{
    public VideoPlayer? videoPlayer { get; set; }
    public RawImage? renderTexture { get; set; }

    public void Init(string? videoURL)
    {
        if (videoPlayer == null) return;
        if (renderTexture != null) renderTexture.Texture = videoPlayer.Texture;
        // In a card from Build the player and the picture share one object, so this shows both.
        // The URL is set before Prepare, which works on the current one.
        videoPlayer.Owner.SetActive(true);
        videoPlayer.Url = videoURL;
        videoPlayer.Prepare();
    }

    public static RenderVideo Build(SceneObject parent)
    {
        var card = Widgets.Card(parent, new Vector2(900, 500), "Video");
        var screen = Widgets.Node("Screen", card);
        screen.Rect().Stretch(20, 20, 20, 20);
        screen.AddComponent<RectMask>();
        var player = screen.AddComponent<VideoPlayer>();
        var raw = screen.AddComponent<RawImage>();
        raw.Texture = player.Texture;
        raw.RaycastTarget = false;
        var video = card.AddComponent<RenderVideo>();
        video.videoPlayer = player;
        video.renderTexture = raw;
        return video;
    }
}
