/*
 * Builds the welcome screen in code. Build makes an inactive root, has one helper per block lay
 * out its part and hand back the objects the page drives, copies those references into the page's
 * properties, and only then activates the root. Sizes and positions are canvas units, mostly
 * placed through Place, which measures from the bottom edge. Two small components animate
 * themselves in Update from the engine clock: HandAnimation once the page calls Play, and
 * LoadingSweep whenever its bar is set.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class WelcomePage
{
    /// <summary>
    /// Sets both the number of tiles built and, through itemsText.Length, the largest total the
    /// counter can show: 8 tiles reach 99,999,999.
    /// </summary>
    public const int DigitCount = 8;

    /// <summary>
    /// Builds the page and its guest popup under <paramref name="layer"/> (a full-screen UI object), as the scene held
    /// them; the page starts once it is built.
    /// </summary>
    public static WelcomePage Build(SceneObject layer)
    {
        var root = Widgets.Node("WelcomePage", layer);
        // Stays inactive while the children and the page component are added, so the page's
        // lifecycle methods don't run against unset properties.
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Background;
        var band = Widgets.Node("Band", root);
        band.Rect().AnchorMin = new Vector2(0, 0.5f);
        band.Rect().AnchorMax = new Vector2(1, 1);
        // The band's lower edge lies 160 above the middle of the page, while its sides run 80 and
        // its top 200 past the page's edges.
        band.Rect().OffsetMin = new Vector2(-80, 160);
        band.Rect().OffsetMax = new Vector2(80, 200);
        Widgets.Rounded(band, Theme.Colors.BackgroundDeep, 260).RaycastTarget = false;

        var logo = BuildLogo(root);
        var video = BuildVideo(root, out var player, out var hand);
        var (counter, digits, plumoTitle, rescuedTitle) = BuildCounter(root);
        var (buttons, guest, guestText, signIn) = BuildButtons(root);
        var start = Widgets.PrimaryButton(root, WelcomeTexts.Start, width: 760);
        // The start button, the two-button column and the loading block are centred at 250, 320
        // and 300, so they overlap. The page's code has to hide one before it shows another.
        Place(start.Owner, 250);
        var loading = BuildLoading(root);

        var info = Widgets.Text(root, "", Theme.Type.Small, Theme.Colors.InkFaint, Theme.MediumFont, name: "Info");
        info.Owner.Rect().AnchorMin = Vector2.Zero;
        info.Owner.Rect().AnchorMax = new Vector2(1, 0);
        info.Owner.Rect().Pivot = new Vector2(0.5f, 0);
        info.Owner.Rect().SizeDelta = new Vector2(0, 110);

        // Built under the layer and after the root, which makes the popup a later sibling of the
        // page and not its child.
        var popup = GuestLoginConfirmationPopup.Build(layer);

        var page = root.AddComponent<WelcomePage>();
        page.logo = logo.Transform;
        page.videoPlayer = player;
        page.handAnimation = hand;
        page.plumoMealCounter = counter;
        page.itemsText = digits;
        page.totalPlumosText = plumoTitle;
        page.totalRescuedDogsText = rescuedTitle;
        page.buttonContainer = buttons;
        page.guestButton = guest;
        page.guestButtonText = guestText;
        page.signInButton = signIn;
        page.startButton = start;
        page.loadingProgress = loading;
        page.infoText = info;
        page.confirmationPopup = popup;
        _ = video;
        // Must follow the last assignment. The page reaches its references through null checks, so
        // a button set after this point would get no click listener and raise no error.
        root.SetActive(true);
        return page;
    }

    private static SceneObject BuildLogo(SceneObject root)
    {
        var logo = Widgets.Node("Logo", root, new Vector2(900, 300));
        // Written as a 1920-unit height minus the distance from the top: 1920 - 250 puts the
        // logo's middle 1670 above the bottom.
        Place(logo, 1920 - 250);
        var paw = Widgets.Icon(logo, IconKind.Paw, 150);
        paw.Owner.Rect().AnchoredPosition = new Vector2(-300, 50);
        paw.Owner.Rect().LocalEulerAngles = new Vector3(0, 0, 12);
        var word = Widgets.Text(logo, "Plumo", 150, Theme.Colors.Primary, Theme.BoldFont, name: "Word");
        word.Owner.Rect().Stretch(250, 80, 0, 0);
        word.Alignment = TextAlignment.Left;
        word.ShadowColor = Theme.Colors.PrimaryDark.WithAlpha(0.35f);
        word.ShadowOffset = new Vector2(0, -8);
        var tagline = Widgets.Text(logo, WelcomeTexts.Tagline, Theme.Type.Heading, Theme.Colors.InkSoft, Theme.SemiBoldFont, name: "Tagline");
        tagline.Owner.Rect().Stretch(0, 0, 0, 220);
        return logo;
    }

    private static SceneObject BuildVideo(SceneObject root, out VideoPlayer player, out HandAnimation hand)
    {
        var card = Widgets.Card(root, new Vector2(880, 560), "ShelterVideo");
        Place(card, 1920 - 720);
        var screen = Widgets.Node("Screen", card);
        screen.Rect().Stretch(22, 22, 22, 22);
        screen.AddComponent<RectMask>();
        Widgets.Rounded(screen, Theme.Colors.SecondaryDark, Theme.Radius.Medium).RaycastTarget = false;
        var frame = Widgets.Node("Frame", screen);
        frame.Rect().Stretch();
        player = frame.AddComponent<VideoPlayer>();
        player.Url = "shelter-video";
        player.IsLooping = true;
        var raw = frame.AddComponent<RawImage>();
        // The texture is read once, here, before the page calls Prepare or Play, so the player has
        // to exist first.
        raw.Texture = player.Texture;
        raw.RaycastTarget = false;

        var bowl = Widgets.Icon(card, IconKind.MealBowl, 120);
        bowl.Owner.Rect().Anchor = new Vector2(0, 0);
        bowl.Owner.Rect().AnchoredPosition = new Vector2(90, 70);
        var handObject = Widgets.Icon(card, IconKind.Paw, 130, Theme.Colors.Surface);
        handObject.Owner.Name = "Hand";
        handObject.Owner.Rect().Anchor = new Vector2(1, 0);
        handObject.Owner.Rect().AnchoredPosition = new Vector2(-100, 90);
        // The component starts out not playing. The page's Start hides the hand and then sets it
        // going.
        hand = handObject.Owner.AddComponent<HandAnimation>();
        return card;
    }

    private static (SceneObject Counter, Label[] Digits, Label Plumos, Label Rescued) BuildCounter(SceneObject root)
    {
        var counter = Widgets.Node("PlumoMealCounter", root, new Vector2(1000, 300));
        Place(counter, 1920 - 1160);
        var titles = Widgets.Node("Titles", counter);
        titles.Rect().Stretch(0, 200, 0, 0);
        // Clips the titles to this strip. The waiting title sits TitleOffset (1000) to the side of
        // a counter 1000 wide, so it stays out of sight until it slides in.
        titles.AddComponent<RectMask>();
        var plumos = Title(titles, WelcomeTexts.TotalPlumos, 0);
        var rescued = Title(titles, WelcomeTexts.TotalRescuedDogs, TitleOffset);

        var row = Widgets.Node("Digits", counter);
        row.Rect().Stretch(0, 0, 0, 110);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 14;
        layout.ChildAlignment = TextAlignment.Center;
        // The layout only positions the children and leaves their sizes alone. Eight tiles of 104,
        // two gaps of 10 and nine spacings of 14 make 978, which fits the counter's 1000; a ninth
        // tile would not.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var digits = new Label[DigitCount];
        for (var i = 0; i < DigitCount; i++)
        {
            var tile = Widgets.Node($"Digit{i}", row, new Vector2(104, 160));
            // The first two tiles, the tens of millions and the millions, get the sunk colour.
            Widgets.Surface(tile, i < 2 ? Theme.Colors.SurfaceSunk : Theme.Colors.Surface, Theme.Radius.Small, drop: 6, shadowAlpha: 0.2f);
            digits[i] = Widgets.Text(tile, "0", 96, Theme.Colors.PrimaryDark, Theme.BoldFont);
            // Extra gaps after the second and fifth tiles group the digits by thousands: 12345678
            // reads as 12 345 678.
            if (i == 1 || i == 4)
            {
                var gap = Widgets.Node($"Gap{i}", row, new Vector2(10, 160));
                gap.AddComponent<LayoutElement>().PreferredWidth = 10;
            }
        }
        return (counter, digits, plumos, rescued);
    }

    private static Label Title(SceneObject parent, string text, float x)
    {
        var label = Widgets.Text(parent, text, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: text);
        label.Wrap = false;
        // Local X is the value the page later animates to swap the titles, so both must start at
        // the positions the slides expect: 0 for the shown one, TitleOffset for the waiting one.
        label.Owner.Rect().LocalPosition = new Vector3(x, 0, 0);
        return label;
    }

    private static (SceneObject Container, Button Guest, Label GuestText, Button SignIn) BuildButtons(SceneObject root)
    {
        var container = Widgets.Node("ButtonContainer", root, new Vector2(800, 300));
        Place(container, 320);
        var column = container.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 34;
        column.ChildAlignment = TextAlignment.Center;
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        var guest = Widgets.PrimaryButton(container, WelcomeTexts.PlayAsGuest, icon: IconKind.Paw, width: 760);
        var signIn = Widgets.SecondaryButton(container, WelcomeTexts.SignIn, width: 760);
        // The guest button's label is handed out too, because the page changes its text with the
        // user's state. This relies on PrimaryButton putting a Label under the button.
        return (container, guest, guest.Owner.GetComponentInChildren<Label>()!, signIn);
    }

    private static SceneObject BuildLoading(SceneObject root)
    {
        var loading = Widgets.Node("LoadingProgress", root, new Vector2(760, 200));
        Place(loading, 300);
        var label = Widgets.Text(loading, WelcomeTexts.Loading, Theme.Type.Body, Theme.Colors.InkSoft, Theme.SemiBoldFont);
        label.Owner.Rect().Stretch(0, 90, 0, 0);
        var bar = Widgets.ProgressBar(loading, new Vector2(640, 56), 0.3f);
        bar.Owner.Rect().Anchor = new Vector2(0.5f, 0);
        bar.Owner.Rect().Pivot = new Vector2(0.5f, 0);
        bar.Owner.Rect().AnchoredPosition = new Vector2(0, 10);
        // The sweep follows the clock and not real progress, so nothing has to report to the bar
        // while loading lasts.
        loading.AddComponent<LoadingSweep>().Bar = bar;
        return loading;
    }

    // Centres an object horizontally with its middle this far above the bottom of the canvas.
    private static void Place(SceneObject o, float fromBottom)
    {
        o.Rect().Anchor = new Vector2(0.5f, 0);
        o.Rect().AnchoredPosition = new Vector2(0, fromBottom);
    }
}

/// <summary>The welcome page's hand: grows in, then taps up and down while it plays.</summary>
public sealed class HandAnimation : Component
{
    private bool m_playing;
    /// <summary>
    /// Kept as a double and subtracted before the cast to float, so the elapsed time stays precise
    /// however long the app has run.
    /// </summary>
    private double m_started;

    public bool IsPlaying => m_playing;

    /// <summary>
    /// Clearing the flag matters as much as the zero scale, since a playing hand would be scaled up
    /// again by the next Update.
    /// </summary>
    public void Hide()
    {
        m_playing = false;
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>
    /// Calling this while the hand already plays restarts it, growing from nothing again.
    /// </summary>
    public void Play()
    {
        m_playing = true;
        m_started = Time.TimeSinceStart;
    }

    protected override void Update()
    {
        if (!m_playing) return;
        var t = (float)(Time.TimeSinceStart - m_started);
        // Grows linearly to full size in half a second. The tap shrinks it by up to 12 percent,
        // about once a second (pi / 3.2). At t = 0.25, grow is 0.5 and tap about 0.91, so the
        // scale is about 0.46.
        var grow = Math.Clamp(t / 0.5f, 0f, 1f);
        var tap = 1f - 0.12f * MathF.Abs(MathF.Sin(t * 3.2f));
        Transform.LocalScale = new Vector3(grow * tap, grow * tap, 1);
    }
}

/// <summary>Sweeps a progress bar back and forth while something loads.</summary>
public sealed class LoadingSweep : Component
{
    public ProgressBar? Bar { get; set; }

    protected override void Update()
    {
        // The sine is mapped to 0.15 through 1, so the bar never looks empty; one full sweep there
        // and back takes about 2.6 seconds (2 pi / 2.4).
        if (Bar != null) Bar.Value = 0.15f + 0.85f * (0.5f + 0.5f * MathF.Sin((float)Time.TimeSinceStart * 2.4f));
    }
}
