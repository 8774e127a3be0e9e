/*
 * Draws the card pictures for find-the-dog in code. Sets runs the three draw methods once with a
 * default Look for the real picture and once for each entry of Fakes, then adds a fourth set made
 * of dog portraits. Picture lays the plate, calls the draw method, adds a heart or star badge and
 * turns the canvas into a sprite. The finished list is kept in s_sets and handed out again while
 * its look-alike sprites are alive.
 */
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The drawn picture sets of find-the-dog: croissants, cookies and bears, each a real picture and sixteen
/// look-alikes that differ from it in one detail, and drawn dog portraits for the own-dog set. Drawn once, on first
/// use. Main thread only.
/// </summary>
public static class FindTheDogArt
{
    /// <summary>
    /// Equals the number of entries in Fakes but is not computed from it, so the two must change
    /// together.
    /// </summary>
    public const int FakesPerSet = 16;
    private const int Pixels = 220;

    /// <summary>What a look-alike changes: one field differs from the real picture's.</summary>
    private sealed record Look
    {
        /// <summary>
        /// Runs from -1 (black) through 0 (unchanged) to 1 (white).
        /// </summary>
        public float Shade;
        public Vector4? Plate;
        /// <summary>
        /// Added to the motif's own count: three dots on the croissant and bear, five chips on the
        /// cookie.
        /// </summary>
        public int DotsDelta;
        public float Scale = 1;
        /// <summary>
        /// NoA and NoB drop a part that depends on the motif: the croissant's ends, the cookie's
        /// bite and icing, the bear's ears. Mirror shows up only because each motif has something
        /// lopsided, such as its shine or dots.
        /// </summary>
        public bool NoA, NoB, Heart, Star, Mirror, NoShine;
        public Vector4? Outline;
    }

    /// <summary>
    /// An entry must set one field to a value that shows in all three motifs, or a card would look
    /// the same as the real picture.
    /// </summary>
    private static readonly Look[] Fakes =
    [
        new() { Shade = -0.22f }, new() { Shade = 0.25f }, new() { Plate = Theme.Hex("#CFE6FF") }, new() { Plate = Theme.Hex("#D5F2C8") },
        new() { DotsDelta = -1 }, new() { DotsDelta = 1 }, new() { Scale = 0.82f }, new() { Scale = 1.14f },
        new() { NoA = true }, new() { NoB = true }, new() { Heart = true }, new() { Star = true },
        new() { Mirror = true }, new() { NoShine = true }, new() { Outline = Theme.Hex("#1E1E1E") }, new() { Outline = Theme.Hex("#C0392B") },
    ];

    private static List<LevelImages>? s_sets;

    /// <summary>The four sets in the order of <see cref="FindTheDogLevelImages"/>; the last one's fakes are dog portraits.</summary>
    public static List<LevelImages> Sets()
    {
        // A sprite that has been destroyed makes the whole list be drawn again.
        if (s_sets != null && s_sets.All(s => s.fakeImages.All(Sprite.IsAlive))) return s_sets;
        var draws = new Action<VectorCanvas, Look>[] { Croissant, Cookie, Bear };
        var names = new[] { "croissant", "cookie", "bear" };
        s_sets = [];
        for (var s = 0; s < draws.Length; s++)
        {
            var real = Picture(draws[s], new Look(), $"{names[s]}-real");
            var fakes = Fakes.Select((look, i) => Picture(draws[s], look, $"{names[s]}-{i}")).ToArray();
            s_sets.Add(new LevelImages { realImage = real, fakeImages = fakes, realDogImages = [] });
        }
        // The first portrait merely fills realImage here; LoadLevelAsync puts one of the own dog's
        // photos there before this set is played.
        var dogs = DogPortraits();
        s_sets.Add(new LevelImages { realImage = dogs[0], fakeImages = [.. dogs], realDogImages = [] });
        return s_sets;
    }

    private static Sprite Picture(Action<VectorCanvas, Look> draw, Look look, string name)
    {
        var c = new VectorCanvas(Pixels, Pixels, 100);
        // The plate goes down first because later fills cover earlier ones; coordinates run from 0
        // to 100.
        c.Fill(new VectorPath().RoundedRect(0, 0, 100, 100, 14), look.Plate ?? Theme.Hex("#FFF1DE"));
        draw(c, look);
        if (look.Heart) c.Fill(new VectorPath().Circle(82, 16, 5).Circle(90, 16, 5).MoveTo(77.5f, 18).LineTo(86, 28).LineTo(94.5f, 18).Close(), Theme.Colors.Heart);
        if (look.Star) c.Fill(Star(16, 16, 9), Theme.Colors.Gold);
        return c.ToSprite(name);
    }

    private static VectorPath Star(float cx, float cy, float r)
    {
        // Ten corners, 36 degrees apart, alternate between the full radius and 0.45 of it,
        // starting straight up. For Star(16, 16, 9) the first corner is (16, 7) and the opposite
        // inner one is (16, 20.05).
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : r * 0.45f;
            points[i] = new Vector2(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        return new VectorPath().Polygon(points);
    }

    /// <summary>
    /// A shade of 0.25 goes a quarter of the way to white, and -0.22 goes 22 percent of the way to
    /// black.
    /// </summary>
    private static Vector4 Shaded(string hex, float shade) =>
        shade >= 0 ? Vector4.Lerp(Theme.Hex(hex), Vector4.One, shade) : Vector4.Lerp(Theme.Hex(hex), new Vector4(0, 0, 0, 1), -shade);

    // x mirrored about the middle when the look asks for it; sizes scaled about the centre.
    private static float X(Look l, float x) => 50 + (l.Mirror ? -(x - 50) : x - 50) * l.Scale;
    /// <summary>
    /// Scaling pivots on y = 54, the cookie's centre, so at 0.82 a y of 30 moves to 34.32.
    /// </summary>
    private static float Y(Look l, float y) => 54 + (y - 54) * l.Scale;
    private static float R(Look l, float r) => r * l.Scale;

    private static void Croissant(VectorCanvas c, Look l)
    {
        var outline = l.Outline ?? Theme.Hex("#8A4B16");
        var body = Shaded("#E9A23B", l.Shade);
        (float X, float Y, float Rx, float Ry)[] parts = [(22, 62, 11, 9), (34, 50, 13, 14), (50, 44, 15, 17), (66, 50, 13, 14), (78, 62, 11, 9)];
        // All outlines are drawn before any body, so that one part's outline does not cut across
        // its neighbour. The second loop must skip the same ends as this one.
        for (var i = 0; i < parts.Length; i++)
        {
            if ((i == 0 && l.NoA) || (i == 4 && l.NoB)) continue;
            var p = parts[i];
            c.Fill(new VectorPath().Ellipse(X(l, p.X), Y(l, p.Y), R(l, p.Rx) + 2, R(l, p.Ry) + 2), outline);
        }
        for (var i = 0; i < parts.Length; i++)
        {
            if ((i == 0 && l.NoA) || (i == 4 && l.NoB)) continue;
            var p = parts[i];
            c.Fill(new VectorPath().Ellipse(X(l, p.X), Y(l, p.Y), R(l, p.Rx), R(l, p.Ry)), body);
        }
        if (!l.NoShine) c.Fill(new VectorPath().Ellipse(X(l, 46), Y(l, 38), R(l, 5), R(l, 3)), new Vector4(1, 1, 1, 0.6f));
        for (var i = 0; i < 3 + l.DotsDelta; i++) c.FillCircle(X(l, 40 + i * 7), Y(l, 56 - (i % 2) * 5), R(l, 1.8f), Theme.Hex("#FFF6D8"));
    }

    private static void Cookie(VectorCanvas c, Look l)
    {
        var outline = l.Outline ?? Theme.Hex("#7A4A22");
        c.FillCircle(X(l, 50), Y(l, 54), R(l, 36), outline);
        c.FillCircle(X(l, 50), Y(l, 54), R(l, 33), Shaded("#D9A066", l.Shade));
        // The bite is a disc in the plate's colour, so its fallback must match the one in Picture
        // or the disc would show.
        if (!l.NoA) c.FillCircle(X(l, 80), Y(l, 30), R(l, 13), l.Plate ?? Theme.Hex("#FFF1DE"));
        if (!l.NoB) c.Stroke(new VectorPath().MoveTo(X(l, 28), Y(l, 72)).CubicTo(X(l, 40), Y(l, 64), X(l, 56), Y(l, 80), X(l, 70), Y(l, 70)), R(l, 4), Vector4.One);
        (float X, float Y)[] chips = [(38, 40), (56, 46), (40, 60), (60, 62), (50, 30), (30, 50)];
        // The table has six chips, which makes 1 the highest DotsDelta that stays in range.
        for (var i = 0; i < 5 + l.DotsDelta; i++) c.FillCircle(X(l, chips[i].X), Y(l, chips[i].Y), R(l, 4), Theme.Hex("#4A2C1D"));
        if (!l.NoShine) c.Fill(new VectorPath().Ellipse(X(l, 36), Y(l, 30), R(l, 6), R(l, 3)), new Vector4(1, 1, 1, 0.45f));
    }

    private static void Bear(VectorCanvas c, Look l)
    {
        var outline = l.Outline ?? Theme.Hex("#5A341C");
        var fur = Shaded("#B07A4A", l.Shade);
        // The ears come before the head, which then covers their lower edge.
        if (!l.NoA) { c.FillCircle(X(l, 26), Y(l, 28), R(l, 13), outline); c.FillCircle(X(l, 26), Y(l, 28), R(l, 10.5f), fur); }
        if (!l.NoB) { c.FillCircle(X(l, 74), Y(l, 28), R(l, 13), outline); c.FillCircle(X(l, 74), Y(l, 28), R(l, 10.5f), fur); }
        c.FillCircle(X(l, 50), Y(l, 56), R(l, 33), outline);
        c.FillCircle(X(l, 50), Y(l, 56), R(l, 30.5f), fur);
        c.Fill(new VectorPath().Ellipse(X(l, 50), Y(l, 68), R(l, 14), R(l, 11)), Theme.Hex("#EED4B4"));
        c.FillCircle(X(l, 39), Y(l, 50), R(l, 4), Theme.Colors.Ink);
        c.FillCircle(X(l, 61), Y(l, 50), R(l, 4), Theme.Colors.Ink);
        c.Fill(new VectorPath().Ellipse(X(l, 50), Y(l, 63), R(l, 5), R(l, 3.5f)), Theme.Colors.Ink);
        for (var i = 0; i < 3 + l.DotsDelta; i++) c.FillCircle(X(l, 30 + (i % 2) * 4), Y(l, 64 + i * 4), R(l, 1.6f), Theme.Hex("#E07A5F"));
        // This glint lies on the left eye, so it has to be drawn after the eyes.
        if (!l.NoShine) c.FillCircle(X(l, 40), Y(l, 49), R(l, 1.4f), Vector4.One);
    }

    /// <summary>The drawn dog portraits (the home tutorial's): the own-dog set's look-alikes and the intro's example fakes.</summary>
    public static List<Sprite> DogPortraits() => MyDogsView.TutorialPortraits();
}
