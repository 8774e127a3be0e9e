/*
 * Builds the object trees of the tutorial overlays in code. Build<T> makes the parts the overlays
 * share, has BuildTextParts add an arrow and a bubble to screens derived from FTUEScreenWithText,
 * and stores the parts in the screen's fields. BuildMainGameScreens and BuildHomeScreens call it
 * once per overlay, with an FTUELook for the positions and an optional callback for parts of that
 * overlay alone. The order of creation matters throughout: later siblings lie over earlier ones
 * and get taps first, and fields must be set before the holder is activated.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>Where an overlay's glow, arrow and message sit on the page's canvas (anchors and positions as on a layout).</summary>
public sealed record FTUELook(Vector2 GlowAnchor, Vector2 GlowPosition, float GlowSize = 400)
{
    /// <summary>The message bubble, anchored to the page's centre.</summary>
    public Vector2 MessagePosition { get; init; } = new(0, 200);

    /// <summary>The arrow's place beside the glow and the way it points (degrees, 0 points down).</summary>
    public Vector2 ArrowOffset { get; init; } = new(0, 270);
    /// <summary>
    /// Has to agree with ArrowOffset. The default offset puts the arrow 270 above the glow's
    /// centre, where 0 points down at it; an arrow below the glow, such as (0, -220), needs 180 to
    /// point up.
    /// </summary>
    public float ArrowAngle { get; init; }
}

public abstract partial class FTUEScreen
{
    public const string NoInternetCloseText = "Close";

    /// <summary>
    /// Builds an overlay of type <typeparamref name="T"/> under <paramref name="parent"/> (a full-screen object): the
    /// dimmed tap layer with its glow ring (and, for overlays with text, its arrow and message bubble), the fetch
    /// blocker, the spinner and the no-internet close button, all hidden.
    /// </summary>
    public static T Build<T>(SceneObject parent, string name, string trackingKey, FTUELook look, Action<T>? extras = null) where T : FTUEScreen, new()
    {
        var holder = Widgets.Node(name, parent);
        holder.Rect().Stretch();
        // Wired before it first runs: its activation hook takes up its buttons.
        holder.SetActive(false);

        var screen = Widgets.Node("ParentScreen", holder);
        screen.Rect().Stretch();
        var dim = screen.AddComponent<Image>();

        var glow = Widgets.Node("CircleGlow", screen, new Vector2(look.GlowSize, look.GlowSize));
        glow.Rect().Anchor = look.GlowAnchor;
        glow.Rect().AnchoredPosition = look.GlowPosition;
        // A quarter larger than the ring: a glow of 400 gets a halo of 500, which reaches 50 past
        // it on each side. As a child of the glow it also takes on the glow's scale.
        var halo = Widgets.Node("Halo", glow, new Vector2(look.GlowSize * 1.25f, look.GlowSize * 1.25f));
        var haloImage = halo.AddComponent<Image>();
        haloImage.Sprite = Theme.CircleSprite;
        haloImage.Color = Theme.Colors.Gold.WithAlpha(0.22f);
        haloImage.RaycastTarget = false;
        halo.AddComponent<FxGlow>().additionalGlow = halo.Transform;
        var ring = glow.AddComponent<Image>();
        ring.Sprite = Theme.RingSprite;
        ring.Color = Theme.Colors.Gold;
        ring.RaycastTarget = false;

        // Added while the holder is inactive, and before the tap area, because BuildTextParts
        // needs the instance and its arrow and bubble must lie under the tap layer.
        var holderScreen = holder.AddComponent<T>();
        if (holderScreen is FTUEScreenWithText withText) BuildTextParts(withText, screen, glow, look);
        // Over everything of the overlay but its close buttons, which the owners add later.
        var tapArea = Widgets.Node("TapArea", screen);
        tapArea.Rect().Stretch();
        var tapImage = tapArea.AddComponent<Image>();
        // Fully transparent, but still the graphic that catches taps over the whole screen.
        tapImage.Color = new Vector4(0, 0, 0, 0);
        var tap = tapArea.AddComponent<Button>();
        tap.TargetGraphic = tapImage;
        tap.PressScale = 1;

        // A sibling placed after ParentScreen, so while active it covers the tap area. The spinner
        // and the no-internet button are created after it and stay on top, which keeps that button
        // within reach.
        var blocker = Widgets.Node("FetchBlocker", holder);
        blocker.Rect().Stretch();
        blocker.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0);
        blocker.SetActive(false);
        var spinner = BuildSpinner(holder);
        var noInternet = Widgets.SecondaryButton(holder, NoInternetCloseText, width: 320);
        noInternet.RectTransform.Anchor = new Vector2(0.5f, 0);
        noInternet.RectTransform.AnchoredPosition = new Vector2(0, 220);
        noInternet.Owner.SetActive(false);

        holderScreen.trackingKeyShouldShow = trackingKey;
        // Mind the names: this field gets the dimming image of ParentScreen, while the transparent
        // FetchBlocker object goes into fetchBlocker below.
        holderScreen.fetchBlockerImage = dim;
        holderScreen.parentScreen = screen;
        holderScreen.btnTap = tap;
        holderScreen.circleMask = ring;
        holderScreen.fetchBlocker = blocker;
        holderScreen.loadingIcon = spinner;
        holderScreen.btnNoInternetForceClose = noInternet;
        // The colour is read from the instance, so it can only be set once the component exists.
        dim.Color = holderScreen.blockerColorWithoutFTUE;
        // At scale zero the ring and its halo can't be seen, even with ParentScreen active, until
        // something scales the glow up.
        glow.Transform.LocalScale = Vector3.Zero;
        screen.SetActive(false);
        // Runs after the fields are set and before activation. The callback can therefore use
        // parentScreen and circleMask, and what it assigns is there when the activation hook runs.
        extras?.Invoke(holderScreen);
        // Only the holder becomes active; ParentScreen, the blocker, the spinner and the close
        // button keep their own inactive state.
        holder.SetActive(true);
        return holderScreen;
    }

    private static void BuildTextParts(FTUEScreenWithText screen, SceneObject root, SceneObject glow, FTUELook look)
    {
        var arrow = Widgets.Node("Arrow", root, new Vector2(120, 150));
        arrow.Rect().Anchor = look.GlowAnchor;
        // Sharing the glow's anchor lets the two positions be added: for the roll button (40, 320)
        // + (0, 300) gives (40, 620).
        arrow.Rect().AnchoredPosition = look.GlowPosition + look.ArrowOffset;
        arrow.Rect().LocalEulerAngles = new Vector3(0, 0, look.ArrowAngle);
        var arrowImage = arrow.AddComponent<Image>();
        arrowImage.Sprite = ArrowSprite();
        arrowImage.RaycastTarget = false;

        var bubble = Widgets.Card(root, new Vector2(880, 300), "MessageBubble");
        bubble.Rect().AnchoredPosition = look.MessagePosition;
        var paw = Widgets.Icon(bubble, IconKind.Paw, 100);
        paw.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        paw.Owner.Rect().AnchoredPosition = new Vector2(110, 20);
        var message = Widgets.Text(bubble, "", Theme.Type.Body + 4, Theme.Colors.Ink, Theme.SemiBoldFont, name: "TutorialMessage");
        // The text starts 200 from the left edge, clear of the paw, which is 100 wide around 110
        // and so ends at 160.
        message.Owner.Rect().Stretch(200, 80, 50, 40);
        message.Wrap = true;
        var hint = Widgets.Text(bubble, MyDogsTexts.TapToGoOn, Theme.Type.Small, Theme.Colors.InkSoft, Theme.MediumFont, name: "Hint");
        hint.Owner.Rect().Stretch(200, 20, 50, 230);
        screen.arrow = arrow;
        screen.tutorialMessage = message;
        _ = glow;
    }

    private static SceneObject BuildSpinner(SceneObject parent)
    {
        var badge = Widgets.Node("LoadingIcon", parent, new Vector2(170, 170));
        Widgets.Surface(badge, Theme.Colors.Surface, 85, drop: 6, circle: true);
        var ring = Widgets.Node("Ring", badge, new Vector2(110, 110));
        var arc = ring.AddComponent<Image>();
        arc.Sprite = SpinnerSprite();
        arc.RaycastTarget = false;
        // Only the ring turns; the badge behind it stays still. While the badge is inactive,
        // Update doesn't run.
        ring.AddComponent<Spin>();
        badge.SetActive(false);
        return badge;
    }

    private static Sprite? s_arrow, s_spinner;

    private static Sprite ArrowSprite()
    {
        // The sprite is shared by the overlays through a static field, which can outlast the
        // sprite itself. A destroyed one is drawn again.
        if (Sprite.IsAlive(s_arrow)) return s_arrow!;
        var c = new VectorCanvas(120, 150, 100);
        // The outline is symmetric about x = 50, with a shaft 30 wide and its tip at (50, 122).
        // The tip points down, as an ArrowAngle of 0 requires.
        var shape = new VectorPath().MoveTo(35, 0).LineTo(65, 0).LineTo(65, 70).LineTo(92, 70).LineTo(50, 122).LineTo(8, 70).LineTo(35, 70).Close();
        c.Fill(shape, Theme.Colors.Gold);
        c.Stroke(shape, 5, Theme.Colors.GoldDark, closed: true);
        return s_arrow = c.ToSprite("tutorial-arrow");
    }

    private static Sprite SpinnerSprite()
    {
        if (Sprite.IsAlive(s_spinner)) return s_spinner!;
        var c = new VectorCanvas(160, 160, 100);
        c.Stroke(new VectorPath().Circle(50, 50, 40), 12, Theme.Colors.Track, closed: true);
        // The path starts at (90, 50), which is the centre plus the radius at angle 0, so no stray
        // line leads into the arc. It covers 250 of the 360 degrees of track beneath it.
        c.Stroke(new VectorPath().MoveTo(90, 50).ArcTo(50, 50, 40, 0, 250), 12, Theme.Colors.Primary);
        return s_spinner = c.ToSprite("tutorial-spinner");
    }

    // Turns steadily in real time while shown.
    private sealed class Spin : Component
    {
        protected override void Update()
        {
            var e = Transform.LocalEulerAngles;
            // At 300 degrees a second a full turn takes 1.2 s, and a frame of 0.02 s turns it by
            // 6. The remainder keeps the angle from growing without limit; it keeps its sign, so
            // -364 becomes -4.
            Transform.LocalEulerAngles = e with { Z = (e.Z - 300 * Time.UnscaledDeltaTime) % 360f };
        }
    }
}

public abstract partial class FTUEScreen
{
    /// <summary>The main game page's five overlays, over <paramref name="root"/> (the page's full-screen object).</summary>
    public static (FTUERollButtonScreen Roll, FTUEHeartFillScreen Heart, FTUEMultiplierScreen Multiplier, FTUEPlumoIconScreen Plumo,
        FTUEHomeButtonScreen Home) BuildMainGameScreens(SceneObject root)
    {
        var bottom = new Vector2(0.5f, 0);
        // Positions measured from this anchor need a negative Y to lie on the page.
        var top = new Vector2(0.5f, 1);
        // The roll button sits 320 above the bottom edge; the others are placed by the page when they show.
        var roll = Build<FTUERollButtonScreen>(root, "FTUERollButton", FTUERollButtonScreen.TrackingKey,
            new FTUELook(bottom, new Vector2(40, 320), 420) { ArrowOffset = new Vector2(0, 300), MessagePosition = new Vector2(0, 60) });
        var heart = Build<FTUEHeartFillScreen>(root, "FTUEHeartFill", FTUEHeartFillScreen.TrackingKey,
            new FTUELook(new Vector2(0.5f, 0.5f), new Vector2(0, 300), 260) { ArrowOffset = new Vector2(0, -220), ArrowAngle = 180, MessagePosition = new Vector2(0, -250) });
        var multiplier = Build<FTUEMultiplierScreen>(root, "FTUEMultiplier", FTUEMultiplierScreen.TrackingKey,
            new FTUELook(bottom, new Vector2(320, 420), 240) { ArrowOffset = new Vector2(0, 210), MessagePosition = new Vector2(0, 100) });
        var plumo = Build<FTUEPlumoIconScreen>(root, "FTUEPlumoIcon", FTUEPlumoIconScreen.TrackingKey,
            new FTUELook(top, new Vector2(120, -327), 200) { ArrowOffset = new Vector2(0, -190), ArrowAngle = 180, MessagePosition = new Vector2(0, 300) });
        var home = Build<FTUEHomeButtonScreen>(root, "FTUEHomeButton", FTUEHomeButtonScreen.TrackingKey, new FTUELook(top, new Vector2(425, -140), 190), s =>
        {
            // Built after the tap area, so the hand is drawn above it; its image takes no raycasts
            // and lets taps through.
            var hand = FTUEPointingAnimation.Build(s.parentScreen!);
            var handRect = hand.Owner.Rect();
            handRect.Anchor = top;
            handRect.AnchoredPosition = new Vector2(200, -520);
            var homePoint = Widgets.Node("HandHomePoint", s.parentScreen!);
            homePoint.Rect().Anchor = top;
            homePoint.Rect().AnchoredPosition = new Vector2(455, -215);
            // Without a home point PlayFromStartToTarget returns at once and the hand never
            // travels. Here it goes from (200, -520) to (455, -215), just below and to the right
            // of the glow's centre at (425, -140).
            hand.handHomePoint = homePoint.Rect();
            s.pointingAnimation = hand;
        });
        return (roll, heart, multiplier, plumo, home);
    }

    /// <summary>The home screen's three overlays, over <paramref name="root"/> (the page's full-screen object).</summary>
    public static (FTUERescuedDogsScreen Rescued, FTUERescuedDogListScreen List, FTUEUnlockADogScreen Unlock) BuildHomeScreens(SceneObject root)
    {
        // Anchored to the top right corner, so both coordinates are negative. The arrow ends up at
        // (-170, -490), below the glow and a little to its left.
        var rescued = Build<FTUERescuedDogsScreen>(root, "FTUERescuedDogs", FTUERescuedDogsScreen.TrackingKey,
            new FTUELook(new Vector2(1, 1), new Vector2(-130, -300), 200) { ArrowOffset = new Vector2(-40, -190), ArrowAngle = 180, MessagePosition = new Vector2(0, 250) },
            s => s.btnClose = CloseButton(s.parentScreen!));
        var list = Build<FTUERescuedDogListScreen>(root, "FTUERescuedDogList", "FTUERescuedDogListShown",
            new FTUELook(new Vector2(0.5f, 0.5f), new Vector2(0, 150)) { ArrowOffset = new Vector2(0, -40), ArrowAngle = 180, MessagePosition = new Vector2(0, 420) });
        var unlock = Build<FTUEUnlockADogScreen>(root, "FTUEUnlockADog", FTUEUnlockADogScreen.TrackingKey,
            new FTUELook(new Vector2(0.5f, 0.5f), new Vector2(0, -400), 320) { ArrowOffset = new Vector2(0, 250), MessagePosition = new Vector2(0, 250) },
            s =>
            {
                s.btnClose = CloseButton(s.parentScreen!);
                // Being a child of the glow's object, the star shares its scale and stays unseen
                // while that is zero. circleMask is already set when this callback runs.
                var sparkle = Widgets.Icon(s.circleMask!.Owner, IconKind.Star, 90);
                sparkle.Owner.Name = "FollowingStar";
                s.parentFollowingObject = sparkle.Transform;
            });
        return (rescued, list, unlock);
    }

    /// <summary>
    /// Call it from the extras callback: the button then comes after the tap area in ParentScreen
    /// and gets its own taps. It starts inactive, so whoever shows the overlay decides when it can
    /// be closed.
    /// </summary>
    private static Button CloseButton(SceneObject overlay)
    {
        var close = Widgets.IconButton(overlay, IconKind.Close, null, 110, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        close.RectTransform.Anchor = Vector2.One;
        // With the pivot in the same corner as the anchor, the position is that of the button's
        // own top right corner: 70 in from the right edge and 450 down.
        close.RectTransform.Pivot = Vector2.One;
        close.RectTransform.AnchoredPosition = new Vector2(-70, -450);
        close.Owner.SetActive(false);
        return close;
    }
}
