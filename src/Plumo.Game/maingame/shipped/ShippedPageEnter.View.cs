/*
 * Creates the tree of nodes the entrance animates and gathers the ones it needs in a View. Build
 * lays out the header, road, truck, statuses and corner buttons inside the content, has
 * BuildVideoPopup add the popup to the root, then attaches the ShippedPageEnter component and
 * hands it the View. The rest of the class reaches the nodes through Parts, which throws until
 * that hand-over. Positions go through At and Centred, whose default anchor is the parent's top
 * centre, so y is usually negative and counts downwards. Nothing moves here except the loading
 * sign, which Spinner turns.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The entrance's drawn parts: the header, the road with its truck and bars, the statuses and the video popup.</summary>
public sealed partial class ShippedPageEnter
{
    /// <summary>
    /// Holds references only. The null! fields carry no value until they are assigned, and Build
    /// does not set every one: subHeader and four of the button groups are left to other code.
    /// </summary>
    internal sealed class View
    {
        public Label[] headers = [];
        public RectTransform imageHeader = null!, truck = null!, truckDoor = null!, DogImage = null!;
        public CanvasGroup imageHeaderGroup = null!, truckGroup = null!, orderStatGroup = null!, mapCon = null!, subHeader = null!;
        public CanvasGroup collectedCheckMark = null!, orderedCheckMark = null!, shippedCheckMark = null!;
        public CanvasGroup exitButton = null!, nextPageButton = null!, itemsButton = null!, shareButton = null!, shelterVidButton = null!;
        public Label collected = null!, ordered = null!, shipped = null!, arrived = null!;
        public List<RectTransform> charts = [];
        public Dictionary<char, Vector2> positions = [];
        /// <summary>
        /// Both are in the road's coordinates, measured from its top centre, like the marker they
        /// apply to.
        /// </summary>
        public Vector2 DogImageStartPos, DogImageFinalPos;
        public SceneObject partical = null!, headerPartical = null!, shelterVideoPopup = null!, videoObject = null!, videoLoadingObject = null!;
        public Button openShelterVideo = null!, closeShelterVideo = null!, shareShelterVideo = null!, btnHowItWorks = null!;
        public Image dogMarker = null!;
        public RawImage videoSurface = null!;
        public Label videoTitle = null!;

        /// <summary>
        /// Put together anew at each read, so groups assigned after Build are included. Build
        /// itself sets only shelterVidButton; a group not yet assigned comes out as null.
        /// </summary>
        public IEnumerable<CanvasGroup> ButtonGroups => [exitButton, nextPageButton, itemsButton, shareButton, shelterVidButton];
    }

    internal View? v;

    /// <summary>
    /// Fails with a clear message where v would give a null reference further on.
    /// </summary>
    internal View Parts => v ?? throw new InvalidOperationException("The entrance has no view.");

    private static SceneObject At(SceneObject o, float x, float y, Vector2 size, float ax = 0.5f, float ay = 1) => ShippedPage.At(o, x, y, size, ax, ay);

    private static SceneObject Centred(SceneObject o, float x, float y, Vector2 size)
    {
        At(o, x, y, size);
        // Set after At, so that x and y name the node's middle instead of its top edge.
        o.Rect().Pivot = new Vector2(0.5f, 0.5f);
        return o;
    }

    private static Label Txt(SceneObject parent, string text, float size, Vector4 color, Font font, float x, float y, float w, float h, string name) =>
        ShippedPage.Txt(parent, text, size, color, font, x, y, w, h, name: name);

    private static void Box(SceneObject parent, string name, float x, float y, float w, float h, Vector4 color, float r)
    {
        // Decoration must not catch presses meant for what lies around it, so the raycast target
        // is off.
        Widgets.Rounded(Centred(Widgets.Node(name, parent), x, y, new Vector2(w, h)), color, r).RaycastTarget = false;
    }

    // A little delivery van, facing right, 120 x 80 at scale 1; its back door swings open from its hinge.
    private static (RectTransform Truck, RectTransform Door) Truck(SceneObject parent)
    {
        var truck = Centred(Widgets.Node("Truck", parent), 0, 0, new Vector2(120, 80));
        // Spans x from -14 - 42 = -56 to 28. The door's hinge is placed at that same -56, so
        // moving or widening the body means moving the door too.
        Box(truck, "Body", -14, 6, 84, 56, Theme.Colors.Sky, 10);
        Box(truck, "Cab", 40, -2, 36, 40, Theme.Colors.Primary, 8);
        Box(truck, "Window", 45, 6, 18, 14, Vector4.One, 4);
        At(Widgets.Icon(truck, IconKind.Paw, 30).Owner, -28, -16, new Vector2(30, 30)).GetComponent<Image>()!.RaycastTarget = false;
        foreach (var x in new[] { -34f, 34f })
        {
            // A radius of half the size makes a circle. The hub comes second with the same centre,
            // so it is drawn on the wheel.
            Box(truck, "Wheel", x, -30, 24, 24, Theme.Colors.Ink, 12);
            Box(truck, "Hub", x, -30, 10, 10, Theme.Colors.InkFaint, 5);
        }
        // The hinge is the door's left edge, at the van's back.
        var door = At(Widgets.Node("Door", truck), -56, 0, new Vector2(26, 52), 0.5f, 0.5f);
        // Rotation turns around the pivot; with a central one the door would spin in place instead
        // of swinging from its edge.
        door.Rect().Pivot = new Vector2(0, 0.5f);
        Widgets.Rounded(door, Theme.Hex("#4C9BEA"), 6).RaycastTarget = false;
        return (truck.Rect(), door.Rect());
    }

    private static CanvasGroup Status(SceneObject row, string text, float x, out Label label)
    {
        // The columns are placed 240 apart and each is 230 wide, which leaves 10 between
        // neighbours.
        var o = At(Widgets.Node(text, row), x, 0, new Vector2(230, 50));
        var check = At(Widgets.Icon(o, IconKind.Check, 36).Owner, -70, -7, new Vector2(36, 36));
        // The group sits on the tick alone and is what the caller gets, so fading it leaves the
        // label visible.
        var group = check.AddComponent<CanvasGroup>();
        label = Txt(o, text, Theme.Type.Small, Vector4.One, Theme.BoldFont, 25, 0, 160, 50, "Label");
        label.ShadowColor = Theme.Colors.SecondaryDark;
        label.ShadowOffset = new Vector2(0, -3);
        return group;
    }

    private static SceneObject Sparkles(SceneObject parent, string name, float y, float width)
    {
        var o = At(Widgets.Node(name, parent), 0, y, new Vector2(width, 120));
        // Each entry is x as a fraction of the width, y down from the top, and size. At width 980
        // the first star lands at x = -441, at width 700 at -315.
        var spots = new[] { (-0.45f, -10f, 44f), (-0.3f, -80f, 28f), (0.32f, -20f, 36f), (0.46f, -85f, 26f), (0.1f, 0f, 22f), (-0.1f, -95f, 20f) };
        foreach (var (fx, sy, size) in spots) At(Widgets.Icon(o, IconKind.Star, size).Owner, fx * width, sy, new Vector2(size, size));
        // Starts off; the sparkles appear when the entrance activates the node.
        o.SetActive(false);
        return o;
    }

    /// <summary>Builds the entrance into the page's content (1080 wide, top-anchored) and its video popup over the page.</summary>
    internal static ShippedPageEnter Build(SceneObject content, SceneObject root)
    {
        // Nodes are added from back to front, since later siblings draw over earlier ones;
        // reordering the blocks below changes what covers what.
        var v = new View();

        var header = At(Widgets.Node("ImageHeader", content), 0, -30, new Vector2(1040, 150));
        header.Rect().Pivot = new Vector2(0.5f, 0.5f);
        // The header's top is at -30 and it is 150 tall, so its middle is at -30 - 75 = -105. The
        // central pivot makes scaling spread evenly from there.
        header.Rect().AnchoredPosition = new Vector2(0, -105);
        v.imageHeader = header.Rect();
        v.imageHeaderGroup = header.AddComponent<CanvasGroup>();
        // Back to front: a soft shadow 12 down, a dark edge 6 down, and the white face.
        var layers = new (Vector4 Color, float Dy)[] { (Theme.Colors.Ink.WithAlpha(0.25f), -12), (Theme.Colors.SecondaryDark, -6), (Vector4.One, 0) };
        // The three labels together form one raised text, so a new text has to be set on all of
        // them. The array runs back to front while the names count down: headers[0] is Header3,
        // the shadow, and headers[2] is Header1, the face.
        v.headers = layers.Select((l, i) =>
        {
            var label = Widgets.Text(At(Widgets.Node("Header" + (3 - i), header), 0, l.Dy, new Vector2(1040, 150)), "", OrderedHeaderSize, l.Color, Theme.BoldFont);
            label.Wrap = false;
            return label;
        }).ToArray();
        v.headerPartical = Sparkles(content, "HeaderSparkles", -40, 980);

        // The road the truck drives along, the bars it passes and the shelter's pin at its end.
        var road = At(Widgets.Node("Road", content), 0, -185, new Vector2(1000, 250));
        int[] heights = [50, 80, 64, 100, 72, 92, 58, 86, 68, 96];
        for (var i = 0; i < heights.Length; i++)
        {
            var chart = At(Widgets.Node("Chart" + (char)('A' + i), road), -405 + i * 90, -180 + heights[i], new Vector2(56, heights[i]));
            // The pivot moves to the foot so that scaling a bar's height makes it grow up from the
            // road. The first bar, 50 tall, has its top at -130 and its foot at -180.
            chart.Rect().Pivot = new Vector2(0.5f, 0);
            chart.Rect().AnchoredPosition = new Vector2(-405 + i * 90, -180);
            Widgets.Rounded(chart, Vector4.One.WithAlpha(0.28f), 12).RaycastTarget = false;
            v.charts.Add(chart.Rect());
        }
        // Its top edge is at -192 + 13 = -179, so it covers the feet of the bars by 1. The twelve
        // dashes run from -440 to 440 and stay within its 960 width.
        Box(road, "Lane", 0, -192, 960, 26, Theme.Colors.SecondaryDark, 13);
        for (var i = 0; i < 12; i++) Box(road, "Dash", -440 + i * 80, -192, 34, 6, Vector4.One.WithAlpha(0.7f), 3);
        var pin = Centred(Widgets.Node("MapCon", road), 455, -140, new Vector2(80, 80));
        Widgets.Icon(pin, IconKind.MapPin, 80).RaycastTarget = false;
        v.mapCon = pin.AddComponent<CanvasGroup>();
        v.DogImageStartPos = new Vector2(-440, -60);
        // Shares its x with the pin. The marker's lower edge comes to -60 - 38 = -98, just above
        // the pin's top at -100.
        v.DogImageFinalPos = new Vector2(455, -60);
        var marker = Centred(Widgets.Node("DogImage", road), v.DogImageStartPos.X, v.DogImageStartPos.Y, new Vector2(76, 76));
        Widgets.Rounded(marker, Vector4.One, 38).RaycastTarget = false;
        var face = Widgets.Node("Face", marker);
        // An inset of 6 on each side leaves 64 of the 76, so radius 32 makes an inner circle with
        // a white rim of 6.
        face.Rect().Stretch(6, 6, 6, 6);
        Widgets.Rounded(face, Theme.Colors.PrimaryLight, 32).RaycastTarget = false;
        face.AddComponent<RectMask>();
        var dogPhoto = Widgets.Node("Photo", face);
        dogPhoto.Rect().Stretch();
        v.dogMarker = dogPhoto.AddComponent<Image>();
        // Stands in until the entrance sets the dog's own photo.
        v.dogMarker.Sprite = AppUI.fallbackPetPhotoSprite;
        v.dogMarker.PreserveAspect = true;
        v.DogImage = marker.Rect();
        v.partical = Sparkles(road, "Sparkles", -40, 700);

        // Stops in road coordinates. From E to K the steps shrink from 100 to 50. There is no C or
        // D, so indexing with either throws.
        v.positions = new()
        {
            ['A'] = new(0, -110), ['B'] = new(-420, -150), ['E'] = new(-60, -150), ['F'] = new(40, -150), ['G'] = new(130, -150),
            ['H'] = new(210, -150), ['I'] = new(280, -150), ['J'] = new(340, -150), ['K'] = new(390, -150),
        };
        var truckLayer = Widgets.Node("TruckLayer", road);
        // Fills the road, so the truck's coordinates match the road's. The layer carries the fade
        // while the truck's own rectangle stays free to move.
        truckLayer.Rect().Stretch();
        v.truckGroup = truckLayer.AddComponent<CanvasGroup>();
        (v.truck, v.truckDoor) = Truck(truckLayer);

        var stats = At(Widgets.Node("OrderStats", road), 0, -210, new Vector2(960, 50));
        v.orderStatGroup = stats.AddComponent<CanvasGroup>();
        v.collectedCheckMark = Status(stats, "Collected", -360, out v.collected);
        v.orderedCheckMark = Status(stats, "Ordered", -120, out v.ordered);
        v.shippedCheckMark = Status(stats, "Shipped", 120, out v.shipped);
        // Its tick stays transparent but keeps its place, so the label lines up with the other
        // three. The group is not stored in the view; only the label is.
        Status(stats, "Arrived", 360, out v.arrived).Alpha = 0;

        // This button and the next are built without a handler; the press actions have to be
        // attached through the view.
        v.btnHowItWorks = Widgets.IconButton(content, IconKind.Question, null, 96, Theme.Colors.Surface, Theme.Colors.SecondaryDark);
        At(v.btnHowItWorks.Owner, 70, 77, new Vector2(96, 96), 0, 0);
        v.openShelterVideo = Widgets.IconButton(content, IconKind.Play, null, 96, Theme.Colors.Surface, Theme.Colors.SecondaryDark);
        // Anchored to the content's bottom right corner, mirroring the help button at the bottom
        // left.
        At(v.openShelterVideo.Owner, -70, 77, new Vector2(96, 96), 1, 0);
        v.shelterVidButton = v.openShelterVideo.Owner.AddComponent<CanvasGroup>();

        BuildVideoPopup(root, v);
        var enter = root.AddComponent<ShippedPageEnter>();
        // Assigned only once AddComponent has returned, so anything the component ran during that
        // call would meet the exception in Parts.
        enter.v = v;
        return enter;
    }

    private static void BuildVideoPopup(SceneObject root, View v)
    {
        var popup = Widgets.Node("ShelterVideo", root);
        popup.Rect().Stretch();
        popup.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        // Takes presses on the dimmed area so they don't reach the page underneath; without a
        // transition it shows no press effect.
        popup.AddComponent<Button>().Transition = SelectableTransition.None;
        v.shelterVideoPopup = popup;
        var card = Centred(Widgets.Card(popup, new Vector2(980, 860), "VideoCard"), 0, 0, new Vector2(980, 860));
        // Has to follow Centred, which anchors to the top: there, half of the card's 860 would lie
        // above the popup's edge.
        card.Rect().Anchor = new Vector2(0.5f, 0.5f);
        v.videoTitle = Txt(card, "A hello from the shelter", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 0, -40, 780, 70, "VideoTitle");
        var screen = At(Widgets.Node("Screen", card), 0, -140, new Vector2(900, 506));
        Widgets.Rounded(screen, Theme.Colors.Ink, Theme.Radius.Medium).RaycastTarget = false;
        var video = Widgets.Node("Video", screen);
        video.Rect().Stretch(8, 8, 8, 8);
        video.AddComponent<RectMask>();
        var player = video.AddComponent<VideoPlayer>();
        // Playback follows activation of the video object, so switching videoObject on is enough
        // to start it.
        player.PlayOnEnable = true;
        player.IsLooping = true;
        v.videoSurface = video.AddComponent<RawImage>();
        v.videoSurface.Texture = player.Texture;
        v.videoSurface.RaycastTarget = false;
        // The loader gets the same player that feeds the surface, so what it loads appears on this
        // screen. It sits on the video object, whose destruction cancels a running load.
        video.AddComponent<PlayVideoFromString>().videoPlayer = player;
        v.videoObject = video;
        // -253 is half of the screen's 506, which puts the sign in the middle.
        var loading = Centred(Widgets.Node("Loading", screen), 0, -253, new Vector2(120, 120));
        loading.Rect().Anchor = new Vector2(0.5f, 1);
        Widgets.Icon(loading, IconKind.Refresh, 110).RaycastTarget = false;
        loading.AddComponent<Spinner>();
        v.videoLoadingObject = loading;

        v.shareShelterVideo = Widgets.SecondaryButton(card, "Share", null, IconKind.Share, 400);
        // The two buttons span -420 to -20 and 20 to 420, 40 apart, and end at -820, which leaves
        // 40 below them in the card.
        At(v.shareShelterVideo.Owner, -220, -690, new Vector2(400, 130));
        v.closeShelterVideo = Widgets.PrimaryButton(card, "Close", null, null, 400);
        At(v.closeShelterVideo.Owner, 220, -690, new Vector2(400, 130));
        popup.SetActive(false);
    }

    /// <summary>Turns the loading sign.</summary>
    private sealed class Spinner : Component
    {
        /// <summary>
        /// Scaled by the frame time, so the speed does not depend on the frame rate: 4 radians a
        /// second is a full turn in about 1.6 s.
        /// </summary>
        protected override void Update() =>
            Owner.Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -4f * Time.DeltaTime);
    }
}
