/*
 * Checks where UI rectangles end up on the canvas, from plain anchors up through layout groups,
 * size fitters and the mapping between screen and canvas. Each test builds a small tree with Box,
 * which sets anchors, pivot, size and position, and then reads the result through CanvasRect or
 * Rt. Rectangles given by anchors alone are read at once, while anything placed by a layout
 * component needs Host.Step first. Coordinates start at the bottom-left corner of the canvas and y
 * runs up. The comparer at the end serves the assertions whose results carry rounding error.
 */
using System.Numerics;
using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

public sealed class RectLayoutTests : UiTestScene
{
    // Parent: 400 x 200 with its bottom-left corner at (100, 100) on the canvas.
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Placements => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect relative to the parent's corner
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(150, 75, 100, 50) },
        { "moved", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, -20), new(100, 50), new(160, 55, 100, 50) },
        { "bottom-left pivot", new(0, 0), new(0, 0), new(0, 0), new(5, 5), new(10, 10), new(5, 5, 10, 10) },
        { "top-right", new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(30, 20), new(370, 180, 30, 20) },
        { "stretched", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 400, 200) },
        { "stretched with insets", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(5, 0), new(-30, -40), new(20, 20, 370, 160) },
        { "top strip", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 40), new(0, 160, 400, 40) },
        { "split anchors", new(0.25f, 0), new(0.75f, 0.5f), new(0, 0), Vector2.Zero, new(10, 0), new(100, 0, 210, 100) },
    };

    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the pivot point sits at the same fraction of
    /// the anchor span, moved by anchoredPosition. For "stretched with insets" the span is 400 x
    /// 200, so the size is 370 x 160. The pivot lands at (200 + 5, 100) = (205, 100), and taking
    /// off half the size gives the corner (20, 20). For "split anchors" the span is 200 x 100 from
    /// (100, 0), and sizeDelta widens it to 210.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotPositionAndSizeGiveTheRectangle(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot,
        Vector2 pos, Vector2 size, UiRect expected)
    {
        // Zero anchors and a zero pivot make the position the parent's own bottom-left corner, so
        // the expected values can be written relative to it.
        var parent = Box("parent", Root, new(400, 200), new(100, 100), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var child = Box(name, parent, size, pos, aMin, aMax, pivot);
        var r = CanvasRect(child);
        // Takes the parent's corner (100, 100) back off, because CanvasRect answers in canvas
        // space.
        Assert.Equal(expected, new UiRect(r.X - 100, r.Y - 100, r.Width, r.Height));
    }

    /// <summary>
    /// The steps build on one another: each expected value starts from the rectangle the offsets
    /// gave, so scale and rotation are put back before the next property is tried.
    /// </summary>
    [Fact]
    public void OffsetsMoveEdgesAndScaleAndRotationMoveCorners()
    {
        var parent = Box("parent", Root, new(400, 200), Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // Anchors from zero to one tie each edge to the matching parent edge, so OffsetMin and
        // OffsetMax are the distances from the parent's lower-left and upper-right corners.
        var rt = Rt(Box("child", parent, Vector2.Zero, null, Vector2.Zero, Vector2.One));
        rt.OffsetMin = new(10, 20);
        rt.OffsetMax = new(-30, -40);
        // The edges run from (10, 20) to (400 - 30, 200 - 40) = (370, 160), which leaves 360 x
        // 140.
        Assert.Equal(new UiRect(10, 20, 360, 140), rt.CanvasBounds);
        Assert.Equal(new Vector2(10, 20), rt.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.OffsetMax);

        rt.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Scaling works about the pivot, here the centre (190, 90). Half the size is 180 x 70, so
        // the corner is (190 - 90, 90 - 35) = (100, 55).
        Assert.Equal(new UiRect(100, 55, 180, 70), rt.CanvasBounds);
        rt.LocalScale = Vector3.One;
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        var b = rt.CanvasBounds;
        // A quarter turn swaps width and height in the bounds and leaves the centre alone. The
        // sine and cosine bring rounding error, hence the tolerance.
        Assert.Equal(140f, b.Width, 3);
        Assert.Equal(360f, b.Height, 3);
        Assert.Equal(new Vector2(190, 90), b.Center, new Vector2EqualityComparer());
        // Setting the world position moves the anchored position by the same amount.
        rt.LocalEulerAngles = Vector3.Zero;
        rt.Position += new Vector3(7, 3, 0);
        Assert.Equal(new Vector2(17, 23), rt.OffsetMin, new Vector2EqualityComparer());
    }

    /// <summary>
    /// The scale is the screen height over 1920, and the bar is half of the width left over. For
    /// 1000 x 960 the scale is 0.5, the canvas covers 1080 * 0.5 = 540 pixels, and (1000 - 540) / 2
    /// = 230.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f)]   // the reference shape
    [InlineData(1000, 960, 0.5f, 230f)] // wider: letterboxed on both sides
    [InlineData(1080, 1920, 1f, 0f)]
    public void ScreenAndCanvasConvertByMatchingTheHeight(int w, int h, float scale, float bar)
    {
        Screen.SetSize(w, h);
        Assert.Equal(scale, Canvas.ScaleFactor);
        Assert.Equal(bar, Canvas.ScreenOffsetX);
        // The canvas's top-left corner is at the bar's edge; y runs up on the canvas and down on the screen.
        Assert.Equal(new Vector2(bar, 0), Canvas.CanvasToScreen(new Vector2(0, 1920)));
        var p = new Vector2(123, 456);
        // With the 230 bar the point goes to (230 + 61.5, (1920 - 456) * 0.5) = (291.5, 732) and
        // has to come back through the inverse.
        Assert.Equal(p, Canvas.ScreenToCanvas(Canvas.CanvasToScreen(p)), new Vector2EqualityComparer());
    }

    /// <summary>
    /// Rows start at the top-left of a 400 x 200 group unless aligned otherwise. Padding is left,
    /// right, top, bottom, so the first child sits at y = 200 - 7 - 20 = 173. Centred, the content
    /// is 50 + 10 + 30 = 90 wide and starts at (400 - 90) / 2 = 155. Controlled and expanded, 400 -
    /// 20 of padding - 20 of spacing leaves 360, or 180 for each child.
    /// </summary>
    public static TheoryData<string, Action<HorizontalOrVerticalLayoutGroup>, Vector2[], UiRect[]> GroupCases => new()
    {
        {
            "row, fixed children, left aligned",
            g => { g.Spacing = 10; g.Padding = new RectOffset(5, 0, 7, 0); g.ChildForceExpandWidth = g.ChildForceExpandHeight = false; },
            [new(50, 20), new(30, 40)],
            [new(5, 173, 50, 20), new(65, 153, 30, 40)]
        },
        {
            "row, centred",
            g => { g.Spacing = 10; g.ChildAlignment = TextAlignment.Center; g.ChildForceExpandWidth = g.ChildForceExpandHeight = false; },
            [new(50, 20), new(30, 40)],
            [new(155, 90, 50, 20), new(215, 80, 30, 40)]
        },
        {
            "row, reversed",
            g => { g.ReverseArrangement = true; g.ChildForceExpandWidth = g.ChildForceExpandHeight = false; },
            [new(50, 20), new(30, 40)],
            [new(30, 180, 50, 20), new(0, 160, 30, 40)]
        },
        {
            "row, controlled and expanded",
            g => { g.Spacing = 20; g.Padding = RectOffset.All(10); g.ChildControlWidth = g.ChildControlHeight = true; },
            [new(50, 20), new(30, 40)],
            [new(10, 10, 180, 180), new(210, 10, 180, 180)]
        },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void HorizontalGroupPlacesChildren(string name, Action<HorizontalOrVerticalLayoutGroup> setup, Vector2[] sizes, UiRect[] expected)
    {
        var group = Box(name, Root, new(400, 200), Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The setup runs before the children exist and before any frame, so the first layout
        // already sees the final settings.
        setup(group.AddComponent<HorizontalLayoutGroup>());
        var children = sizes.Select((s, i) => Box($"c{i}", group, s)).ToArray();
        // The group moves its children during the frame; until then they stay where Box put them,
        // around the group's centre.
        Host.Step();
        Assert.Equal(expected, children.Select(CanvasRect).ToArray());
    }

    // The layout pass skips subtrees it found without layout components; one that gains a group later must be seen.
    [Theory]
    [InlineData("added")]
    [InlineData("moved in")]
    [InlineData("cloned in")]
    public void AGroupThatArrivesAfterEarlierFramesIsLaidOut(string how)
    {
        var middle = Box("middle", Box("outer", Root, new(400, 200)), new(400, 200));
        var row = Box("row", how == "added" ? middle : null!, new(400, 200)); // else off the canvas, never laid out
        Box("c0", row, new(100, 50));
        Box("c1", row, new(100, 50));
        if (how != "added") row.AddComponent<HorizontalLayoutGroup>();
        // These frames let the layout pass visit the outer and middle boxes while neither holds a
        // group, which is the state the late arrival has to undo.
        Host.Step(3);
        switch (how)
        {
            case "added": row.AddComponent<HorizontalLayoutGroup>(); break;
            case "moved in": row.SetParent(middle); break;
            // The clone takes over the variable, because the source row stays off the canvas and
            // the final assertion must look at the copy.
            case "cloned in": row = SceneObject.Instantiate(row, middle); break;
        }
        Host.Step();
        // Two 100-unit children expand to share 400 units: each sits at the start of a 200-unit slot.
        Assert.Equal(new[] { 0f, 200f }, row.Children.Select(c => CanvasRect(c).X - CanvasRect(row).X).ToArray());
    }

    [Fact]
    public void VerticalGroupSharesSpaceByFlexibleSizeAndSkipsIgnoredChildren()
    {
        var group = Box("column", Root, new(200, 300), Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var g = group.AddComponent<VerticalLayoutGroup>();
        g.ChildControlWidth = g.ChildControlHeight = true;
        // Without forced expansion the spare height goes by FlexibleHeight alone, so the header
        // stays at its preferred 50.
        g.ChildForceExpandHeight = false;
        g.Spacing = 10;
        var header = Box("header", group, Vector2.Zero);
        header.AddComponent<LayoutElement>().PreferredHeight = 50;
        var body = Box("body", group, Vector2.Zero);
        var e = body.AddComponent<LayoutElement>();
        e.PreferredHeight = 20;
        e.FlexibleHeight = 1;
        var floating = Box("floating", group, new(10, 10), new(5, 5));
        floating.AddComponent<LayoutElement>().IgnoreLayout = true;
        Host.Step();
        // Preferred heights and spacing use 50 + 20 + 10 = 80 of the 300, and the remaining 220
        // all go to the body: 20 + 220 = 240. The column fills from the top, so the header covers
        // 250 to 300 and the body 0 to 240.
        Assert.Equal(new UiRect(0, 250, 200, 50), CanvasRect(header));
        Assert.Equal(new UiRect(0, 0, 200, 240), CanvasRect(body));
        // An ignored child keeps its own anchors: centre (100, 150), plus (5, 5), minus half its
        // size. It takes no space or spacing from the others.
        Assert.Equal(new UiRect(100, 150, 10, 10), CanvasRect(floating));
    }

    [Fact]
    public void GridFillsRowsAndFitterSizesTheGroup()
    {
        // Anchors and pivot at the top-left keep the top edge fixed while the fitter changes the
        // height, so the grid grows downwards from y = 1920.
        var grid = Box("grid", Root, new(330, 0), Vector2.Zero, new(0, 1), new(0, 1), new(0, 1));
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new(100, 50);
        g.Spacing = new(10, 5);
        g.Padding = RectOffset.All(5);
        grid.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 4).Select(i => Box($"cell{i}", grid, Vector2.Zero)).ToArray();
        Host.Step();
        // Three 100-unit columns fit in 330 - 10 of padding; the fourth cell opens a second row.
        Assert.Equal(new UiRect(0, 1920 - 115, 330, 115), CanvasRect(grid));
        Assert.Equal(new UiRect(5, 1920 - 55, 100, 50), CanvasRect(cells[0]));
        Assert.Equal(new UiRect(225, 1920 - 55, 100, 50), CanvasRect(cells[2]));
        Assert.Equal(new UiRect(5, 1920 - 110, 100, 50), CanvasRect(cells[3]));
    }

    [Fact]
    public void ContentSizeFitterFollowsAWrappedLabel()
    {
        var box = Box("bubble", Root, new(300, 10));
        var label = box.AddComponent<Label>();
        label.FontSize = 40;
        box.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        label.Text = "one";
        Host.Step();
        // Kept as the unit for the second half, where the height must be a whole number of these
        // lines.
        var oneLine = Rt(box).Height;
        label.Text = "one two three four five six seven eight nine ten";
        Host.Step();
        Assert.Equal(Fonts.Regular.LineHeight(40), oneLine, 2);
        Assert.True(Rt(box).Height >= oneLine * 3, $"height {Rt(box).Height}");
        Assert.Equal(label.LineCount * oneLine, Rt(box).Height, 2);
    }

    /// <summary>
    /// The ratio is width over height. In a 1000 x 500 parent with ratio 1, fitting takes the
    /// largest square inside (500) and enveloping takes the smallest square that covers it (1000).
    /// The other modes keep one side of the 200 x 50 box and derive the other.
    /// </summary>
    public static TheoryData<AspectMode, float, Vector2> AspectCases => new()
    {
        { AspectMode.WidthControlsHeight, 2f, new(200, 100) },
        { AspectMode.HeightControlsWidth, 2f, new(100, 50) },
        { AspectMode.FitInParent, 1f, new(500, 500) },
        { AspectMode.EnvelopeParent, 1f, new(1000, 1000) },
    };

    [Theory]
    [MemberData(nameof(AspectCases))]
    public void AspectRatioFitterModes(AspectMode mode, float ratio, Vector2 expectedSize)
    {
        var parent = Box("parent", Root, new(1000, 500));
        var photo = Box("photo", parent, new(200, 50));
        var fitter = photo.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = ratio;
        Host.Step();
        Assert.Equal(expectedSize, Rt(photo).Size);
        if (mode is AspectMode.FitInParent or AspectMode.EnvelopeParent) Assert.Equal(CanvasRect(parent).Center, CanvasRect(photo).Center);
    }
}

/// <summary>
/// Treats vectors closer than 0.01 as equal, for results that went through a scale, a rotation or a
/// round trip.
/// </summary>
internal sealed class Vector2EqualityComparer : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
    /// <summary>
    /// A constant hash, because two vectors that count as equal can have different components and
    /// equal values must share a hash.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
