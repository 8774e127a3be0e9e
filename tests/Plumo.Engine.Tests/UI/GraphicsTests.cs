/*
 * Measures canvas output by area instead of by rendered pixels. DrawnArea steps the host, builds
 * the geometry and sums the triangles, and the tests compare that sum with the area expected from
 * the layout. Clipping is not part of the sum, so the mask test reads the clip rectangle of the
 * batch instead.
 */
using System.Numerics;
using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

/// <summary>What the canvas would draw, read from the triangles it builds (headless, in screen pixels).</summary>
public sealed class GraphicsTests : UiTestScene
{
    private float DrawnArea()
    {
        Host.Step();
        Canvas.BuildGeometry();
        var v = Canvas.DrawList.Vertices;
        var area = 0f;
        for (var i = 0; i + 2 < v.Length; i += 3)
        {
            Vector2 a = v[i].Position, b = v[i + 1].Position, c = v[i + 2].Position;
            // Half the cross product of two edges; the absolute value makes winding irrelevant.
            // Corners (0,0), (200,0) and (0,200) give 20,000, half of a 200 x 200 square.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        return area;
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f)]
    [InlineData(FillMethod.Radial360, 2, 0.125f)]
    [InlineData(FillMethod.Radial360, 3, 1f)]
    public void FilledImagesCoverTheirAmount(FillMethod method, int origin, float amount)
    {
        var image = Picture(Box("bar", Root, new(400, 400)));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        // 400 x 400 canvas units are 200 x 200 pixels on the half-size screen.
        Assert.Equal(200 * 200 * amount, DrawnArea(), 0);
    }

    [Fact]
    public void NineSliceKeepsCornersAndShrinksThemInSmallRects()
    {
        var tex = new Texture(64, 64);
        var image = Picture(Box("panel", Root, new(600, 300)));
        image.Sprite = new Sprite(tex, border: new Vector4(20));
        image.Type = ImageType.Sliced;
        Assert.Equal(300 * 150, DrawnArea(), 0);
        // Nine cells of two triangles, with three vertices for each triangle: 54.
        Assert.Equal(9 * 6, Canvas.DrawList.VertexCount);
        image.FillCenter = false;
        // A border of 20 units is 10 pixels, so the centre is 280 x 130 and 8,600 of 45,000 pixels
        // remain.
        Assert.Equal(300 * 150 - 280 * 130, DrawnArea(), 0);
        // The middle column now has no width, so the full area is drawn even with the centre left
        // out.
        Rt(image.Owner).SizeDelta = new Vector2(30, 300); // narrower than both borders: they share the width
        Assert.Equal(15 * 150, DrawnArea(), 0);
    }

    [Fact]
    public void NestedMasksIntersectAndHiddenGroupsDrawNothing()
    {
        var outer = Box("outer", Root, new(400, 400));
        outer.AddComponent<RectMask>();
        var inner = Box("inner", outer, new(400, 400), new(200, 200));
        inner.AddComponent<RectMask>();
        Picture(Box("picture", inner, new(1000, 1000)));
        // Called for the draw list it builds; the area itself is not needed.
        DrawnArea();
        // The picture's triangles are scissored to the overlap of both masks, in screen pixels.
        var batch = Canvas.DrawList.Batches[^1];
        // In pixels the outer mask spans x 170 to 370 and y 380 to 580. The inner one, 100 right
        // and 100 up, spans 270 to 470 and 280 to 480.
        Assert.Equal(new UiRect(270, 380, 100, 100), Canvas.DrawList.Clips[batch.ClipIndex]);
        outer.AddComponent<CanvasGroup>().Alpha = 0;
        Assert.Equal(0, DrawnArea());
    }
}
