/*
 * Supplies the badge sprites by drawing each on first request and keeping it in a cache shared by
 * name. A property passes its name and drawing steps to the cache lookup, which runs the steps
 * only when it has no live sprite. Shapes use 100-unit coordinates whatever the pixel size.
 */
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// White glyphs for the dialogs' badges (drawn once from vector shapes in a 100-unit box, y down). Main thread only.
/// </summary>
internal static class DialogGlyphs
{
    private const int Pixels = 160;
    private static readonly Dictionary<string, Sprite> s_cache = new();
    private static readonly Vector4 White = Vector4.One;

    /// <summary>An exclamation mark.</summary>
    public static Sprite Attention => Get("attention", c =>
    {
        c.Fill(new VectorPath().RoundedRect(42, 14, 16, 50, 8), White);
        c.FillCircle(50, 82, 9, White);
    });

    /// <summary>Signal arcs struck through: no internet.</summary>
    public static Sprite NoSignal => Get("no-signal", c =>
    {
        // With y down, 270 degrees points up, so 215 to 325 is a cap centred above (50, 78); the
        // largest arc peaks at y = 78 - 56 = 22.
        foreach (var r in new[] { 56f, 36f, 16f }) c.Stroke(Arc(50, 78, r, 215, 325), 10, White);
        c.FillCircle(50, 80, 7, White);
        c.Stroke(new VectorPath().MoveTo(18, 14).LineTo(84, 90), 10, White);
    });

    /// <summary>A sleeping cloud: the servers are not answering.</summary>
    public static Sprite SleepingServer => Get("sleeping-server", c =>
    {
        c.Fill(new VectorPath().Circle(36, 62, 20).Circle(58, 52, 26).Circle(76, 66, 16).RoundedRect(18, 62, 74, 22, 11), White);
        var z = new VectorPath().MoveTo(12, 14).LineTo(30, 14).LineTo(12, 34).LineTo(30, 34);
        c.Stroke(z, 6, White);
        c.Stroke(new VectorPath().MoveTo(36, 6).LineTo(48, 6).LineTo(36, 20).LineTo(48, 20), 5, White);
    });

    /// <summary>A tick.</summary>
    public static Sprite Check => Get("check", c =>
        c.Stroke(new VectorPath().MoveTo(20, 52).LineTo(42, 74).LineTo(82, 28), 14, White));

    /// <summary>
    /// Angles are in degrees. The path first moves to the arc's own start point, worked out in
    /// radians, so no stray line leads into the curve.
    /// </summary>
    private static VectorPath Arc(float cx, float cy, float r, float from, float to)
    {
        var a = from * MathF.PI / 180f;
        return new VectorPath().MoveTo(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r).ArcTo(cx, cy, r, from, to);
    }

    private static Sprite Get(string name, Action<VectorCanvas> draw)
    {
        // A cached sprite may have been destroyed since, so a dead one is redrawn and replaced. A
        // hit ignores the drawing steps, so each glyph needs its own name.
        if (s_cache.TryGetValue(name, out var sprite) && Sprite.IsAlive(sprite)) return sprite;
        var canvas = new VectorCanvas(Pixels, Pixels, 100);
        draw(canvas);
        sprite = canvas.ToSprite("glyph-" + name);
        s_cache[name] = sprite;
        return sprite;
    }
}
