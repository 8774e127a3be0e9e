using System.Numerics;

namespace Plumo.LocalBackend.World;

/// <summary>
/// The medical supplies' logos, drawn as flat pictograms on a transparent square: a bandage, a vial and a
/// stethoscope. Shapes are distance fields, so the edges are smooth at any size.
/// </summary>
public static class SupplyPictogram
{
    public enum Kind
    {
        Bandage,
        Vial,
        Stethoscope,
    }

    private readonly record struct Layer(Func<Vector2, float> Distance, Rgb Color);

    public static byte[] RenderPng(Kind kind, int size)
    {
        var layers = Layers(kind);
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // The design box is 100 units wide; a pixel's edge is softened over one pixel.
                var p = new Vector2((x + 0.5f) * 100f / size, (y + 0.5f) * 100f / size);
                var pixel = 100f / size;
                float r = 0, g = 0, b = 0, a = 0;
                foreach (var layer in layers)
                {
                    var cover = Math.Clamp(0.5f - layer.Distance(p) / pixel, 0f, 1f);
                    if (cover <= 0) continue;
                    r = r * (1 - cover) + layer.Color.R / 255f * cover;
                    g = g * (1 - cover) + layer.Color.G / 255f * cover;
                    b = b * (1 - cover) + layer.Color.B / 255f * cover;
                    a = a * (1 - cover) + cover;
                }
                var i = (y * size + x) * 4;
                // Colours above are premultiplied by coverage; the PNG wants them straight.
                rgba[i] = a > 0 ? (byte)Math.Round(r / a * 255) : (byte)0;
                rgba[i + 1] = a > 0 ? (byte)Math.Round(g / a * 255) : (byte)0;
                rgba[i + 2] = a > 0 ? (byte)Math.Round(b / a * 255) : (byte)0;
                rgba[i + 3] = (byte)Math.Round(a * 255);
            }
        }
        return PngEncoder.Encode(size, size, rgba);
    }

    private static Layer[] Layers(Kind kind) => kind switch
    {
        Kind.Bandage =>
        [
            new(p => RoundedBox(Rotate(p, 40), new Vector2(50, 50), new Vector2(44, 15), 15), new Rgb(0xE8, 0xB0, 0x8C)),
            new(p => RoundedBox(Rotate(p, 40), new Vector2(50, 50), new Vector2(14, 12), 4), new Rgb(0xFF, 0xF1, 0xE6)),
            new(p => Dots(Rotate(p, 40)), new Rgb(0xC9, 0x8A, 0x66)),
        ],
        Kind.Vial =>
        [
            new(p => RoundedBox(p, new Vector2(50, 58), new Vector2(17, 32), 10), new Rgb(0xCF, 0xEB, 0xFF)),
            new(p => Math.Max(RoundedBox(p, new Vector2(50, 58), new Vector2(12, 27), 7), 52 - p.Y), new Rgb(0xF2, 0x5A, 0x52)),
            new(p => RoundedBox(p, new Vector2(50, 20), new Vector2(20, 8), 4), new Rgb(0x3D, 0x6B, 0xD6)),
            new(p => RoundedBox(p, new Vector2(42, 48), new Vector2(2.5f, 10), 2.5f), new Rgb(0xFF, 0xFF, 0xFF)),
        ],
        _ =>
        [
            // Tubes: the two arms to the ear tips, the bow joining them, the lead down to the chest piece.
            new(p => Math.Min(Math.Min(Segment(p, new(26, 12), new(26, 42), 4), Segment(p, new(60, 12), new(60, 42), 4)),
                LowerArc(p, new Vector2(43, 42), 17, 4)), new Rgb(0x4A, 0x4F, 0x5C)),
            new(p => Math.Min(Segment(p, new(43, 59), new(43, 68), 4), Segment(p, new(43, 68), new(68, 74), 4)), new Rgb(0x4A, 0x4F, 0x5C)),
            new(p => Math.Min(Circle(p, new(26, 11), 5), Circle(p, new(60, 11), 5)), new Rgb(0x9A, 0xA3, 0xB5)),
            new(p => Circle(p, new(72, 76), 13), new Rgb(0x9A, 0xA3, 0xB5)),
            new(p => Circle(p, new(72, 76), 7), new Rgb(0xE6, 0xEA, 0xF2)),
        ],
    };

    private static Vector2 Rotate(Vector2 p, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = p - new Vector2(50, 50);
        return new Vector2(50 + d.X * MathF.Cos(a) + d.Y * MathF.Sin(a), 50 - d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
    }

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t) - radius;
    }

    // The lower half of a ring; above its centre the ring is open.
    private static float LowerArc(Vector2 p, Vector2 centre, float radius, float thickness) =>
        p.Y >= centre.Y ? Math.Abs(Vector2.Distance(p, centre) - radius) - thickness : float.MaxValue;

    // Breathing holes on the pad.
    private static float Dots(Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var x in new[] { 44f, 56f })
        {
            foreach (var y in new[] { 45f, 55f }) best = Math.Min(best, Circle(p, new Vector2(x, y), 1.8f));
        }
        return best;
    }
}
