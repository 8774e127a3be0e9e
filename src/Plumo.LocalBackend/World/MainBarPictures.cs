using System.Collections.Concurrent;

namespace Plumo.LocalBackend.World;

/// <summary>
/// The campaign's four pictures, drawn: a coin token with a paw, the coin's colour texture, a flat normal map and a
/// 4 x 4 sheet of sparkles. Two sets, gold and teal. Drawn once each.
/// </summary>
public static class MainBarPictures
{
    private const int Size = 128;
    private static readonly ConcurrentDictionary<(int, bool), byte[]> s_drawn = new();

    /// <summary>Picture <paramref name="type"/> (the asset type's number) of the second set or the first.</summary>
    public static byte[] Draw(int type, bool teal) => s_drawn.GetOrAdd((type, teal), key => key.Item1 switch
    {
        0 => Token(key.Item2),
        1 => Coin(key.Item2),
        2 => Flat(),
        _ => Sparkles(key.Item2),
    });

    private static (byte R, byte G, byte B) Face(bool teal) => teal ? ((byte)47, (byte)181, (byte)163) : ((byte)255, (byte)197, (byte)61);
    private static (byte R, byte G, byte B) Rim(bool teal) => teal ? ((byte)30, (byte)140, (byte)125) : ((byte)224, (byte)154, (byte)18);

    private static byte[] Token(bool teal)
    {
        var px = new byte[Size * Size * 4];
        var (main, rim) = (Face(teal), Rim(teal));
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            var (dx, dy) = (x - 63.5f, y - 63.5f);
            var r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 62) continue;
            var c = r > 52 ? rim : Paw(x, y) ? ((byte)255, (byte)255, (byte)255) : main;
            Put(px, x, y, c, 255);
        }
        return PngEncoder.Encode(Size, Size, px);
    }

    // A paw: a pad and four toes.
    private static bool Paw(int x, int y)
    {
        static bool In(float x, float y, float cx, float cy, float rx, float ry) => (x - cx) * (x - cx) / (rx * rx) + (y - cy) * (y - cy) / (ry * ry) <= 1;
        return In(x, y, 64, 78, 20, 16) || In(x, y, 40, 56, 8, 10) || In(x, y, 54, 44, 8, 10) || In(x, y, 74, 44, 8, 10) || In(x, y, 88, 56, 8, 10);
    }

    private static byte[] Coin(bool teal)
    {
        var px = new byte[Size * Size * 4];
        var (main, rim) = (Face(teal), Rim(teal));
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++)
        {
            // Rings across the face, so the turning coin shows its shine.
            var ring = (x + y) / 16 % 2 == 0;
            Put(px, x, y, ring ? main : rim, 255);
        }
        return PngEncoder.Encode(Size, Size, px);
    }

    private static byte[] Flat()
    {
        var px = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        for (var x = 0; x < Size; x++) Put(px, x, y, (128, 128, 255), 255);
        return PngEncoder.Encode(Size, Size, px);
    }

    private static byte[] Sparkles(bool teal)
    {
        const int frame = 64;
        var size = frame * 4;
        var px = new byte[size * size * 4];
        var main = Face(teal);
        for (var f = 0; f < 16; f++)
        {
            var (ox, oy) = (f % 4 * frame, f / 4 * frame);
            // Each frame a four-pointed star, growing then fading.
            var t = f / 15f;
            var reach = 8 + 22 * MathF.Sin(t * MathF.PI);
            var alpha = (byte)(255 * (1 - t * 0.7f));
            for (var y = 0; y < frame; y++)
            for (var x = 0; x < frame; x++)
            {
                var (dx, dy) = (MathF.Abs(x - 31.5f), MathF.Abs(y - 31.5f));
                if (dx * dy > reach * 1.5f || dx > reach || dy > reach) continue;
                var white = dx + dy < reach * 0.35f;
                Put(px, ox + x, oy + y, white ? ((byte)255, (byte)255, (byte)255) : main, alpha, size);
            }
        }
        return PngEncoder.Encode(size, size, px);
    }

    private static void Put(byte[] px, int x, int y, (byte R, byte G, byte B) c, byte a, int width = Size)
    {
        var i = (y * width + x) * 4;
        (px[i], px[i + 1], px[i + 2], px[i + 3]) = (c.R, c.G, c.B, a);
    }
}
