/*
 * Paints a dog's portrait in code and returns it as PNG bytes. RenderPng creates a buffer for one
 * picture, Draw fills it from back to front, and PngEncoder packs it. Ellipse and Triangle take
 * positions and sizes as fractions of the picture's side, with y pointing down, so one drawing
 * fits any size. They work out how much of each pixel a shape covers and leave the blending to
 * Put. Later shapes cover earlier ones, so the order of the calls in Draw is part of the picture.
 */
using System.Globalization;

namespace Plumo.LocalBackend.World;

/// <summary>
/// The shape also decides the layer: Floppy ears go behind the head, Pointy and Round ones on top
/// of it.
/// </summary>
public enum EarShape { Floppy, Pointy, Round }

/// <summary>What a portrait shows; everything comes from the dog's record, so the same dog always looks the same.</summary>
public sealed record PortraitLook(
    Rgb Body, Rgb Ears, Rgb EarLeft, Rgb Chest, Rgb Nose, Rgb Dots, bool Spotted,
    EarShape EarShape, Rgb BackgroundTop, Rgb BackgroundBottom, float FaceX, float FaceY);

public readonly record struct Rgb(byte R, byte G, byte B)
{
    /// <summary>
    /// Accepts only "#" and six hex digits; null, short forms and names give the fallback.
    /// "#FF8000" parses to 0xFF8000, and the shifts cut out 255, 128 and 0.
    /// </summary>
    public static Rgb Parse(string? html, Rgb fallback)
    {
        if (html is { Length: 7 } && html[0] == '#' &&
            uint.TryParse(html.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return new Rgb((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        }
        return fallback;
    }

    /// <summary>
    /// With t from 0 (this colour) to 1 (the other). Fractions are cut off: 10 towards 20 at 0.35
    /// is 13.5 and gives 13.
    /// </summary>
    public Rgb Mix(Rgb other, float t) => new(
        (byte)(R + (other.R - R) * t), (byte)(G + (other.G - G) * t), (byte)(B + (other.B - B) * t));
}

/// <summary>
/// Draws a dog's portrait with simple shapes on an RGBA buffer: background, shoulders, head, ears of the dog's
/// shape, muzzle, nose, eyes. Shapes get a one-pixel soft edge. Photo <c>index</c> changes the pose details
/// (pattern of the background, tongue, closed eyes), not the dog.
/// </summary>
public sealed class DogPortrait
{
    private readonly int m_size;
    private readonly byte[] m_pixels;

    private DogPortrait(int size)
    {
        m_size = size;
        m_pixels = new byte[size * size * 4];
    }

    public static byte[] RenderPng(PortraitLook look, int photoIndex, int size)
    {
        var p = new DogPortrait(size);
        p.Draw(look, photoIndex);
        return PngEncoder.Encode(size, size, p.m_pixels);
    }

    private void Draw(PortraitLook look, int photoIndex)
    {
        // Has to come first, as it overwrites every pixel at full strength.
        Background(look, photoIndex);
        float x = look.FaceX, y = look.FaceY;
        var shadow = new Rgb(0, 0, 0);

        var outline = new Rgb(0, 0, 0);
        // An outline is a faint black ellipse 0.008 larger in both radii, drawn just before its
        // shape so that only the rim stays visible.
        Ellipse(x, y + 0.47f, 0.388f, 0.278f, 0, outline, 0.18f);
        Ellipse(x, y + 0.47f, 0.38f, 0.27f, 0, look.Body);                 // shoulders
        Ellipse(x, y + 0.44f, 0.17f, 0.2f, 0, look.Chest);                 // chest
        if (look.EarShape == EarShape.Floppy)
        {
            // Drawn before the head, which then hides their inner parts. The opposite angles swing
            // the lower ends outwards on both sides.
            Ellipse(x - 0.2f, y + 0.04f, 0.075f, 0.17f, 0.35f, look.EarLeft);
            Ellipse(x + 0.2f, y + 0.04f, 0.075f, 0.17f, -0.35f, look.Ears);
        }
        Ellipse(x, y + 0.015f, 0.223f, 0.203f, 0, outline, 0.18f);
        Ellipse(x, y + 0.015f, 0.215f, 0.195f, 0, look.Body);               // head
        if (look.EarShape == EarShape.Pointy)
        {
            Triangle(x - 0.2f, y - 0.06f, x - 0.17f, y - 0.3f, x - 0.05f, y - 0.15f, look.EarLeft);
            Triangle(x + 0.2f, y - 0.06f, x + 0.17f, y - 0.3f, x + 0.05f, y - 0.15f, look.Ears);
            Triangle(x - 0.175f, y - 0.1f, x - 0.16f, y - 0.23f, x - 0.09f, y - 0.15f, look.Chest.Mix(new Rgb(240, 170, 170), 0.5f));
            Triangle(x + 0.175f, y - 0.1f, x + 0.16f, y - 0.23f, x + 0.09f, y - 0.15f, look.Chest.Mix(new Rgb(240, 170, 170), 0.5f));
        }
        else if (look.EarShape == EarShape.Round)
        {
            // Folded ears: they start high on the head and tip forward and out.
            Ellipse(x - 0.185f, y - 0.12f, 0.1f, 0.06f, 0.6f, look.EarLeft);
            Ellipse(x + 0.185f, y - 0.12f, 0.1f, 0.06f, -0.6f, look.Ears);
        }
        // Lies around one eye, so it has to be drawn before the eyes.
        if (look.Spotted) Ellipse(x + 0.085f, y - 0.035f, 0.075f, 0.065f, 0.3f, look.Dots);

        Ellipse(x, y + 0.085f, 0.115f, 0.085f, 0, look.Chest);            // muzzle
        Ellipse(x - 0.13f, y + 0.06f, 0.035f, 0.022f, 0, new Rgb(255, 140, 150), 0.45f); // cheeks
        Ellipse(x + 0.13f, y + 0.06f, 0.035f, 0.022f, 0, new Rgb(255, 140, 150), 0.45f);
        foreach (var side in new[] { -1f, 1f })                              // a small "w" mouth
        {
            // Each half of the mouth is a dark ellipse mostly covered by the same ellipse in the
            // muzzle's colour, 0.007 higher; the thin crescent left below is the line.
            Ellipse(x + side * 0.025f, y + 0.1f, 0.028f, 0.024f, 0, shadow, 0.8f);
            Ellipse(x + side * 0.025f, y + 0.093f, 0.028f, 0.024f, 0, look.Chest);
        }
        if (photoIndex == 1) Ellipse(x, y + 0.15f, 0.032f, 0.045f, 0, new Rgb(232, 96, 120));   // tongue
        Ellipse(x, y + 0.045f, 0.042f, 0.03f, 0, look.Nose);                 // nose
        Ellipse(x - 0.012f, y + 0.036f, 0.012f, 0.007f, 0, new Rgb(255, 255, 255), 0.7f);

        var eyeRy = photoIndex == 2 ? 0.008f : 0.03f;                        // closed, happy eyes on the third photo
        foreach (var side in new[] { -1f, 1f })
        {
            Ellipse(x + side * 0.08f, y - 0.035f, 0.027f, eyeRy, 0, new Rgb(28, 22, 20));
            // The glint's radius of 0.009 is more than a closed eye's height of 0.008, so closed
            // eyes get none.
            if (photoIndex != 2) Ellipse(x + side * 0.08f + 0.008f, y - 0.045f, 0.009f, 0.009f, 0, new Rgb(255, 255, 255));
        }
    }

    private void Background(PortraitLook look, int photoIndex)
    {
        for (var py = 0; py < m_size; py++)
        {
            // Dividing by the size less one lets the last row reach the bottom colour exactly.
            var t = py / (float)(m_size - 1);
            var row = look.BackgroundTop.Mix(look.BackgroundBottom, t);
            for (var px = 0; px < m_size; px++) Put(px, py, row, 1f);
        }
        var accent = look.BackgroundTop.Mix(new Rgb(255, 255, 255), 0.35f);
        // Patterns repeat every three photos, but Draw compares the index itself: photo 4 gets the
        // stripes of photo 1 without its tongue.
        switch (photoIndex % 3)
        {
            case 0:
                // Odd rows shift by 0.1, half the spacing, which staggers the dots.
                for (var i = 0; i < 5; i++)
                for (var j = 0; j < 5; j++)
                    Ellipse(0.1f + i * 0.2f + (j % 2) * 0.1f, 0.1f + j * 0.2f, 0.025f, 0.025f, 0, accent, 0.6f);
                break;
            case 1:
                // Some stripes are centred outside the picture because their tilt carries them
                // into it.
                for (var i = -4; i < 6; i++) Ellipse(i * 0.2f + 0.1f, 0.5f, 0.04f, 1.2f, 0.6f, accent, 0.35f);
                break;
            default:
                Ellipse(0.82f, 0.16f, 0.12f, 0.12f, 0, new Rgb(255, 236, 150), 0.8f);
                break;
        }
    }

    /// <summary>
    /// The angle is in radians and turns clockwise on the screen, since y points down.
    /// </summary>
    private void Ellipse(float cx, float cy, float rx, float ry, float angle, Rgb color, float opacity = 1f)
    {
        var s = m_size;
        // The larger radius bounds the ellipse at any angle; the two extra pixels leave room for
        // the soft edge.
        var reach = MathF.Max(rx, ry);
        int x0 = Clamp((cx - reach) * s - 2), x1 = Clamp((cx + reach) * s + 2);
        int y0 = Clamp((cy - reach) * s - 2), y1 = Clamp((cy + reach) * s + 2);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        var edge = 1f / (MathF.Min(rx, ry) * s); // one pixel in normalised radius
        for (var py = y0; py < y1; py++)
        for (var px = x0; px < x1; px++)
        {
            float dx = (px + 0.5f) / s - cx, dy = (py + 0.5f) / s - cy;
            // Turns the pixel's offset into the ellipse's own axes and divides by the radii, so
            // the outline lies at distance 1.
            float u = (dx * cos + dy * sin) / rx, v = (-dx * sin + dy * cos) / ry;
            var d = MathF.Sqrt(u * u + v * v);
            // Half covered on the outline. With a radius of 20 pixels edge is 0.05, so coverage is
            // full at 0.975 and gone at 1.025.
            var coverage = Math.Clamp((1f - d) / edge + 0.5f, 0f, 1f);
            if (coverage > 0) Put(px, py, color, coverage * opacity);
        }
    }

    private void Triangle(float ax, float ay, float bx, float by, float cx, float cy, Rgb color)
    {
        var s = m_size;
        int x0 = Clamp(MathF.Min(ax, MathF.Min(bx, cx)) * s - 2), x1 = Clamp(MathF.Max(ax, MathF.Max(bx, cx)) * s + 2);
        int y0 = Clamp(MathF.Min(ay, MathF.Min(by, cy)) * s - 2), y1 = Clamp(MathF.Max(ay, MathF.Max(by, cy)) * s + 2);
        // The direction in which the corners run, +1 or -1. It makes distances positive inside for
        // either order, which the mirrored right ear needs.
        var sign = MathF.Sign((bx - ax) * (cy - ay) - (by - ay) * (cx - ax));
        for (var py = y0; py < y1; py++)
        for (var px = x0; px < x1; px++)
        {
            float x = (px + 0.5f) / s, y = (py + 0.5f) / s;
            // The smallest of the three distances decides: a point outside any one edge is outside
            // the triangle.
            var d = MathF.Min(EdgeDistance(ax, ay, bx, by, x, y, sign),
                MathF.Min(EdgeDistance(bx, by, cx, cy, x, y, sign), EdgeDistance(cx, cy, ax, ay, x, y, sign)));
            var coverage = Math.Clamp(d * s + 0.5f, 0f, 1f);
            if (coverage > 0) Put(px, py, color, coverage);
        }
    }

    /// <summary>
    /// Signed distance of the point from the line through a and b, by the cross product over the
    /// edge's length; a and b must differ. From (0,0) to (1,0) with sign 1, the point (0.5,0.2)
    /// gives 0.2.
    /// </summary>
    private static float EdgeDistance(float ax, float ay, float bx, float by, float x, float y, float sign)
    {
        float ex = bx - ax, ey = by - ay;
        return sign * (ex * (y - ay) - ey * (x - ax)) / MathF.Sqrt(ex * ex + ey * ey);
    }

    /// <summary>
    /// The size itself is allowed because the loops stop before their upper bound. This keeps
    /// shapes that reach over the border inside the buffer.
    /// </summary>
    private int Clamp(float v) => Math.Clamp((int)v, 0, m_size);

    /// <summary>
    /// Blends over what is there: 100 towards 200 at 0.5 gives 150. It does not check x and y, so
    /// callers must stay within the picture. The stored alpha is 255 whatever the opacity, which
    /// keeps the image opaque.
    /// </summary>
    private void Put(int x, int y, Rgb c, float alpha)
    {
        var i = (y * m_size + x) * 4;
        m_pixels[i] = (byte)(m_pixels[i] + (c.R - m_pixels[i]) * alpha);
        m_pixels[i + 1] = (byte)(m_pixels[i + 1] + (c.G - m_pixels[i + 1]) * alpha);
        m_pixels[i + 2] = (byte)(m_pixels[i + 2] + (c.B - m_pixels[i + 2]) * alpha);
        m_pixels[i + 3] = 255;
    }
}
