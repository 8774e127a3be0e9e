/*
 * Checks that VectorCanvas draws a shape the same way whatever was drawn before it, clips shapes
 * to its edges and keeps stroke allocations small. The picture tests read the RGBA bytes from
 * ToBytes and compare them with fixed values or with the same shape drawn by Alone on a canvas of
 * its own. The last test measures allocated memory instead.
 */
using System.Numerics;

namespace Plumo.Engine.Tests.UI;

public sealed class VectorCanvasTests
{
    private static readonly Vector4 Red = new(1, 0, 0, 1);

    /// <summary>
    /// Uses the same 128 pixels and 100 units as the canvases compared with its result; another
    /// size or scale would move the edges and break the byte comparison.
    /// </summary>
    private static byte[] Alone(Action<VectorCanvas> draw)
    {
        var c = new VectorCanvas(128, 128, 100);
        draw(c);
        return c.ToBytes();
    }

    [Fact]
    public void A_shape_drawn_after_strokes_and_cut_outs_carries_none_of_their_coverage()
    {
        // The canvas reuses its coverage buffers between shapes; anything left in them would show here.
        var c = new VectorCanvas(128, 128, 100);
        c.Stroke(new VectorPath().MoveTo(5, 5).QuadTo(50, 90, 95, 10), 8, new Vector4(0, 0, 1, 1));
        c.Erase(new VectorPath().Circle(50, 50, 20));
        c.Stroke(new VectorPath().RoundedRect(10, 10, 80, 80, 10), 4, new Vector4(0, 1, 0, 1), closed: true);
        var underneath = c.ToBytes();

        c.FillCircle(50, 80, 10, Red);
        var circle = Alone(x => x.FillCircle(50, 80, 10, Red));
        var after = c.ToBytes();
        // One pixel is four bytes with alpha last. Pixels with alpha from 1 to 254 go unchecked,
        // because there the circle's edge mixes with the background.
        for (var i = 0; i < after.Length; i += 4)
        {
            // Where the circle covers nothing, the picture is unchanged; where it covers fully, it is the circle's.
            if (circle[i + 3] == 0) Assert.Equal(underneath.AsSpan(i, 4).ToArray(), after.AsSpan(i, 4).ToArray());
            else if (circle[i + 3] == 255) Assert.Equal(circle.AsSpan(i, 4).ToArray(), after.AsSpan(i, 4).ToArray());
        }
    }

    [Fact]
    public void A_cleared_canvas_draws_the_next_picture_as_a_fresh_one_would()
    {
        var c = new VectorCanvas(128, 128, 100);
        c.FillRoundedRect(0, 0, 100, 100, 20, new Vector4(0, 1, 0, 0.5f));
        c.Stroke(new VectorPath().MoveTo(5, 5).LineTo(95, 95), 12, Red);
        c.Clear();
        Assert.All(c.ToBytes(), b => Assert.Equal(0, b));

        c.FillCircle(40, 60, 25, Red);
        Assert.Equal(Alone(x => x.FillCircle(40, 60, 25, Red)), c.ToBytes());
    }

    [Fact]
    public void Shapes_partly_or_wholly_off_the_canvas_draw_only_their_visible_part()
    {
        var c = Alone(x =>
        {
            x.FillCircle(-20, 50, 30, Red); // its right edge reaches x = 10
            x.FillRoundedRect(0, 200, 50, 50, 5, Red); // below the canvas
        });
        // 100 units map onto 128 pixels, so the circle's edge at x = 10 lies near pixel 12.8:
        // column 0 is inside it and column 30 is outside.
        int Alpha(int px, int py) => c[(py * 128 + px) * 4 + 3];
        Assert.Equal(255, Alpha(0, 64));
        Assert.Equal(0, Alpha(30, 64));
        Assert.Equal(0, Alpha(64, 127));
    }

    [Fact]
    public void A_long_stroke_does_not_allocate_a_canvas_sized_buffer_for_each_of_its_pieces()
    {
        var c = new VectorCanvas(256, 256, 100);
        var path = new VectorPath().Circle(50, 50, 40); // about 60 segments, each with a round joint
        // The first stroke lets the canvas set up whatever it keeps for reuse, so only the second
        // one is measured.
        c.Stroke(path, 3, Red);
        var before = GC.GetAllocatedBytesForCurrentThread();
        c.Stroke(path, 3, Red);
        var canvasBuffer = 256 * 256 * sizeof(float);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < canvasBuffer,
            $"a second stroke allocated {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
    }
}
