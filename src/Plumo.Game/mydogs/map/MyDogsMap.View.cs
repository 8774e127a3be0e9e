/*
 * Creates the map's scene tree in code and draws its pictures. Build stacks the layers in drawing
 * order (states, borders, labels, pins), calls BuildState for each state shape and gives the
 * shared config a delegate to BuildPin, through which pins can be made later. Shape and Borders
 * rasterise the outlines once and keep the sprites in static fields shared by all maps. Positions
 * are in map units from the centre with y up, while the pictures count pixels from the top left
 * with y down, so each drawing step flips y.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class MyDogsMap
{
    /// <summary>The map picture's size in map units; states and pins are placed from its centre, y up.</summary>
    public static readonly Vector2 ContentSize = new(2000, 1240);

    /// <summary>Pixels of the drawn states per map unit.</summary>
    private const float PixelsPerUnit = 0.5f;

    /// <summary>
    /// Keyed by state id. Entries can outlive their sprite, so Shape checks that a cached one is
    /// still alive before returning it.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_shapes = new();
    private static Sprite? s_borders;

    /// <summary>Builds the map under <paramref name="parent"/>: a scrolling, zoomable picture of the states with a zoom-out button.</summary>
    public static MyDogsMap Build(SceneObject parent, DataBaseRef? databaseRef)
    {
        var holder = Widgets.Node("MyDogsMap", parent);
        holder.Rect().Stretch();
        var view = Widgets.Node("MapView", holder);
        view.Rect().Stretch();
        var water = view.AddComponent<Image>();
        water.Color = MapColors.Water;
        // Clips the content, which can be scrolled and zoomed beyond the view.
        view.AddComponent<RectMask>();
        var tap = view.AddComponent<Button>();
        tap.TargetGraphic = water;
        // The whole view acts as a button, so the press scale and the transition are turned off;
        // otherwise the complete map would react visibly to a tap.
        tap.PressScale = 1;
        tap.Transition = SelectableTransition.None;
        var centre = Widgets.Node("ViewCenter", view, new Vector2(2, 2));
        var content = Widgets.Node("MapContent", view, ContentSize);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content.Rect();
        scroll.Viewport = view.Rect();
        scroll.Horizontal = true;
        scroll.Vertical = true;
        scroll.MovementType = ScrollMovement.Unrestricted;

        var config = new MapViewSharedConfig { shelterLogoFallback = Icons.Get(IconKind.Paw) };
        // Assigned after construction because the delegate passes the config itself on to each
        // pin.
        config.mapShelterPrefab = holder => BuildPin(holder, config);
        var states = new List<MapState>();
        foreach (var shape in UsStateShapes.All) states.Add(BuildState(content, shape, config));
        var borders = Widgets.Node("Borders", content, ContentSize);
        var bordersImage = borders.AddComponent<Image>();
        bordersImage.Sprite = Borders();
        // The borders cover the whole map, so they must let taps through to the states beneath.
        bordersImage.RaycastTarget = false;
        var labels = Widgets.Node("Labels", content, ContentSize);
        // BuildState puts the labels directly under the content, among the states. Moving them
        // into a node added after the borders keeps them from being covered, and moving the names
        // first puts the counts on top of them.
        foreach (var state in states) state.nameView?.SetParent(labels);
        foreach (var state in states) state.countView?.SetParent(labels);
        var pins = Widgets.Node("Shelters", content, ContentSize);

        var zoomOut = Widgets.IconButton(view, IconKind.BackArrow, size: 110);
        zoomOut.Owner.Name = "ZoomOut";
        zoomOut.RectTransform.Anchor = Vector2.One;
        zoomOut.RectTransform.Pivot = Vector2.One;
        zoomOut.RectTransform.AnchoredPosition = new Vector2(-30, -30);
        // Starts hidden, since the map opens at its default zoom.
        zoomOut.Owner.SetActive(false);

        // Added once the tree is complete, so the references below can be assigned straight away.
        var map = holder.AddComponent<MyDogsMap>();
        map.databaseRef = databaseRef;
        map.mapView = view;
        map.mapScroll = scroll;
        map.mapContent = content.Rect();
        map.mapButton = tap;
        map.zoomOutButton = zoomOut;
        map.mapStates = states.ToArray();
        map.mapShelterContainer = pins.Rect();
        map.mapViewCenter = centre.Rect();
        // The whole country fills the phone's width.
        map.defaultScale = 0.64f;
        map.defaultAnchor = new Vector2(0, 40);
        HideLabels(states);
        return map;
    }

    /// <summary>
    /// The labels no longer sit near their states in the tree, so hiding a state does not hide
    /// them; they have to be switched separately.
    /// </summary>
    private static void HideLabels(List<MapState> states)
    {
        foreach (var state in states)
        {
            state.nameView?.SetActive(false);
            state.countView?.SetActive(false);
        }
    }

    /// <summary>
    /// Returns the state's node hidden, with its name, count and land as separate nodes of the
    /// content. The shape needs at least one point, because Min and Max throw on an empty array.
    /// </summary>
    private static MapState BuildState(SceneObject content, UsStateShapes.State shape, MapViewSharedConfig config)
    {
        var rings = UsStateShapes.ProjectedRings(shape);
        var all = rings.SelectMany(r => r).ToArray();
        // The box spans all rings, so separate islands are included. Corners (100, 50) and (300,
        // 150) give a node of 200 by 100 centred on (200, 100).
        var min = new Vector2(all.Min(p => p.X), all.Min(p => p.Y));
        var max = new Vector2(all.Max(p => p.X), all.Max(p => p.Y));
        var o = Widgets.Node(shape.Id, content, max - min);
        o.Rect().AnchoredPosition = (min + max) / 2;
        var image = o.AddComponent<Image>();
        image.Sprite = Shape(shape, rings, min, max);
        image.Color = MapColors.WithShelters;
        // The boxes of neighbouring states overlap. The alpha threshold makes a tap count only on
        // the filled shape, so the state under the finger is the one hit.
        image.AlphaHitTestMinimumThreshold = 0.5f;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        button.PressScale = 1;
        button.Transition = SelectableTransition.None;
        var label = UsStateShapes.LabelPoint(shape);
        var nameView = Widgets.Node(shape.Id + "Name", content, new Vector2(120, 56));
        nameView.Rect().AnchoredPosition = label;
        var name = Widgets.Text(nameView, shape.Id, 40, Theme.Colors.Ink.WithAlpha(0.75f), Theme.BoldFont);
        name.Wrap = false;
        var countView = Widgets.Node(shape.Id + "Count", content, new Vector2(76, 76));
        // The count sits 62 units below the point where the name is centred.
        countView.Rect().AnchoredPosition = label + new Vector2(0, -62);
        Widgets.Surface(countView, Theme.Colors.Primary, 38, drop: 4, circle: true);
        var count = Widgets.Text(countView, "0", 40, Theme.Colors.OnPrimary, Theme.BoldFont);
        var state = o.AddComponent<MapState>();
        state.id = shape.Id;
        state.rectTransform = o.Rect();
        state.nameView = nameView;
        state.countView = countView;
        state.countText = count;
        state.button = button;
        state.anchor = label;
        state.config = config;
        state.shape = image;
        // Hidden until a shelter of the player lies in it; the land beneath stays drawn.
        var land = Widgets.Node(shape.Id + "Land", content, max - min);
        // Moved to the front of the child list so the land is drawn below the states, including
        // those built earlier.
        land.SetAsFirstSibling();
        land.Rect().AnchoredPosition = (min + max) / 2;
        var landImage = land.AddComponent<Image>();
        // Shares the state's white sprite; the two images differ only in their tint.
        landImage.Sprite = image.Sprite;
        landImage.Color = MapColors.Land;
        landImage.RaycastTarget = false;
        // Hides the coloured, tappable state; the land is a sibling and remains visible.
        o.SetActive(false);
        return state;
    }

    private static MapShelter BuildPin(SceneObject holder, MapViewSharedConfig config)
    {
        var o = Widgets.Node("Shelter", holder, new Vector2(130, 160));
        // A pivot at a tenth of the height puts the anchor point 16 units above the lower edge,
        // near the pin's tip, so the pin stands on its place instead of being centred over it.
        o.Rect().Pivot = new Vector2(0.5f, 0.1f);
        var pin = Widgets.Icon(o, IconKind.MapPin, 160);
        // The pin is the button's target graphic and has to receive taps; the logo images above it
        // let them through.
        pin.RaycastTarget = true;
        var logoFrame = Widgets.Node("Logo", o, new Vector2(74, 74));
        logoFrame.Rect().AnchoredPosition = new Vector2(0, 18);
        var circle = logoFrame.AddComponent<Image>();
        circle.Sprite = Theme.CircleSprite;
        circle.RaycastTarget = false;
        var logo = Widgets.Node("Image", logoFrame, new Vector2(58, 58)).AddComponent<Image>();
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        var warning = Widgets.Icon(o, IconKind.Warning, 54);
        warning.Owner.Rect().AnchoredPosition = new Vector2(40, 50);
        warning.Owner.SetActive(false);
        var button = o.AddComponent<Button>();
        button.TargetGraphic = pin;
        var shelter = o.AddComponent<MapShelter>();
        shelter.rectTransform = o.Rect();
        shelter.pin = pin.Owner;
        shelter.warning = warning.Owner;
        shelter.button = button;
        shelter.image = logo;
        shelter.config = config;
        return shelter;
    }

    private static Sprite Shape(UsStateShapes.State shape, Vector2[][] rings, Vector2 min, Vector2 max)
    {
        // A sprite that has since been destroyed is drawn again and replaces its entry.
        if (s_shapes.TryGetValue(shape.Id, out var cached) && Sprite.IsAlive(cached)) return cached;
        var size = (max - min) * PixelsPerUnit;
        // Rounds up so the edge is not cut off, and keeps at least one pixel per side. A box of
        // 201 by 100 units is 100.5 by 50 pixels and gets a canvas of 101 by 50.
        var canvas = new VectorCanvas(Math.Max(1, (int)MathF.Ceiling(size.X)), Math.Max(1, (int)MathF.Ceiling(size.Y)));
        var path = new VectorPath();
        // Shifts each point to the box's top left corner and flips y: the point (min.X, max.Y)
        // lands on pixel (0, 0). The rings go into one path and are filled together.
        foreach (var ring in rings) path.Polygon(ring.Select(p => new Vector2(p.X - min.X, max.Y - p.Y) * PixelsPerUnit).ToArray());
        // Filled in white so that each image's colour alone decides the tint.
        canvas.Fill(path, Vector4.One);
        return s_shapes[shape.Id] = canvas.ToSprite("state-" + shape.Id);
    }

    // The state borders as one picture: each edge drawn with a soft edge over the pixels near it only.
    private static Sprite Borders()
    {
        if (Sprite.IsAlive(s_borders)) return s_borders!;
        // 2000 by 1240 units at half a pixel per unit give a picture of 1000 by 620.
        int w = (int)(ContentSize.X * PixelsPerUnit), h = (int)(ContentSize.Y * PixelsPerUnit);
        var alpha = new float[w * h];
        // Half the line width in pixels, which makes the borders about 2.2 pixels wide.
        const float half = 1.1f;
        foreach (var shape in UsStateShapes.All)
        {
            foreach (var ring in UsStateShapes.ProjectedRings(shape))
            {
                for (var i = 0; i < ring.Length; i++)
                {
                    var a = ToPixels(ring[i]);
                    // The remainder wraps the last point round to the first, which closes the
                    // ring.
                    var b = ToPixels(ring[(i + 1) % ring.Length]);
                    StrokeSegment(alpha, w, h, a, b, half);
                }
            }
        }
        var bytes = new byte[w * h * 4];
        for (var i = 0; i < alpha.Length; i++)
        {
            // Colour is white throughout and only alpha varies, so the soft edges blend without a
            // dark fringe.
            bytes[i * 4] = bytes[i * 4 + 1] = bytes[i * 4 + 2] = 255;
            bytes[i * 4 + 3] = (byte)(Math.Clamp(alpha[i], 0f, 1f) * 255);
        }
        return s_borders = new Sprite(new Texture(w, h, bytes, "state-borders")) { Name = "state-borders" };
    }

    /// <summary>
    /// Moves the origin from the centre to the top left and flips y: (0, 0) becomes (500, 310) and
    /// (-1000, 620) becomes (0, 0).
    /// </summary>
    private static Vector2 ToPixels(Vector2 p) => new Vector2(p.X + ContentSize.X / 2, ContentSize.Y / 2 - p.Y) * PixelsPerUnit;

    private static void StrokeSegment(float[] alpha, int w, int h, Vector2 a, Vector2 b, float half)
    {
        // Coverage ends half a pixel beyond the half width, at 1.6 pixels for 1.1, so a margin of
        // 2.1 takes in each pixel the line can touch.
        var pad = half + 1;
        // Clamped to the picture. A segment wholly outside it leaves the start above the end, and
        // the loops do nothing.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - pad)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + pad));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - pad)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + pad));
        var d = b - a;
        // Two equal points would divide by zero. With this floor t becomes 0 and a round dot is
        // drawn.
        var length2 = MathF.Max(d.LengthSquared(), 1e-6f);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Position of the nearest point along the segment; clamping to 0..1 measures from
                // the end points beyond the ends, which rounds them.
                var t = Math.Clamp(Vector2.Dot(p - a, d) / length2, 0f, 1f);
                var distance = Vector2.Distance(p, a + d * t);
                // Full up to 0.6 pixels from the line, then fading to nothing at 1.6; at a
                // distance of 1.1 the coverage is 0.5.
                var coverage = Math.Clamp(half + 0.5f - distance, 0f, 1f);
                ref var cell = ref alpha[y * w + x];
                // Keeps the larger value instead of adding. Neighbouring states draw their common
                // border twice and segments overlap at corners, and a sum would make those places
                // heavier.
                if (coverage > cell) cell = coverage;
            }
        }
    }
}
