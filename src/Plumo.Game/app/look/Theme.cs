using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The game's looks in one place: a warm palette, a type scale in canvas units (the canvas is 1080 wide), corner
/// radii, shadows, and the shape sprites every panel is cut from. Main thread only.
/// </summary>
public static class Theme
{
    public static class Colors
    {
        public static readonly Vector4 Background = Hex("#FFF3E6");
        public static readonly Vector4 BackgroundDeep = Hex("#FFE3C7");
        public static readonly Vector4 Surface = Hex("#FFFFFF");
        public static readonly Vector4 SurfaceSunk = Hex("#FFF8F0");
        public static readonly Vector4 Outline = Hex("#F0D9C2");
        public static readonly Vector4 Primary = Hex("#FF8A3D");
        public static readonly Vector4 PrimaryDark = Hex("#E0651C");
        public static readonly Vector4 PrimaryLight = Hex("#FFD2B0");
        public static readonly Vector4 Secondary = Hex("#2FB5A3");
        public static readonly Vector4 SecondaryDark = Hex("#1E8C7D");
        public static readonly Vector4 Heart = Hex("#FF5C7A");
        public static readonly Vector4 Gold = Hex("#FFC53D");
        public static readonly Vector4 GoldDark = Hex("#E09A12");
        public static readonly Vector4 Sky = Hex("#6FB7FF");
        public static readonly Vector4 Success = Hex("#55C271");
        public static readonly Vector4 Danger = Hex("#F0504A");
        public static readonly Vector4 Ink = Hex("#4A2C1D");
        public static readonly Vector4 InkSoft = Hex("#8A6A58");
        public static readonly Vector4 InkFaint = Hex("#C7AE9D");
        public static readonly Vector4 OnPrimary = Hex("#FFFFFF");
        public static readonly Vector4 Track = Hex("#F4E3D2");
        public static readonly Vector4 Dimmer = new(0.2f, 0.1f, 0.05f, 0.6f);
        public static readonly Vector4 Shadow = new(0.45f, 0.22f, 0.08f, 0.22f);
    }

    /// <summary>Em sizes of the type scale, in canvas units.</summary>
    public static class Type
    {
        public const float Display = 96;
        public const float Title = 64;
        public const float Heading = 50;
        public const float Body = 40;
        public const float Caption = 32;
        public const float Small = 26;
    }

    public static class Radius
    {
        public const float Small = 18;
        public const float Medium = 32;
        public const float Large = 48;
    }

    /// <summary>The soft shadow under cards and buttons: how far it falls and how wide it spreads.</summary>
    public static class Shadows
    {
        public const float CardDrop = 10;
        public const float CardSpread = 26;
        public const float ButtonLip = 10;
    }

    public static Font RegularFont => Fonts.Regular;
    public static Font MediumFont => Fonts.Medium;
    public static Font SemiBoldFont => Fonts.SemiBold;
    public static Font BoldFont => Fonts.Bold;

    // The faces nicknames and names name in their rich text; both are drawn in the bold face.
    public static readonly string[] BoldFontNames = ["AristonBoldRed", "Ariston7BlackPadding"];

    public static void RegisterFontNames()
    {
        foreach (var name in BoldFontNames) Fonts.Register(name, BoldFont);
    }

    public static Vector4 Hex(string html) =>
        HtmlColor.TryParse(html, out var c) ? c : throw new ArgumentException($"Not a colour: {html}");

    public static Vector4 WithAlpha(this Vector4 c, float alpha) => c with { W = alpha };

    private const int SliceRadius = 64; // pixels of corner in the shared sprites; images scale the border down
    private static Sprite? s_rounded, s_shadow, s_circle, s_ring;

    /// <summary>A white rounded rectangle, nine-sliced; set an image's pixels-per-unit multiplier for its radius.</summary>
    public static Sprite RoundedSprite => Alive(ref s_rounded, () =>
    {
        var size = SliceRadius * 2 + 4;
        var c = new VectorCanvas(size, size);
        c.FillRoundedRect(0, 0, size, size, SliceRadius, Vector4.One);
        return c.ToSprite("rounded", new Vector4(SliceRadius + 1));
    });

    /// <summary>A soft blurred rounded rectangle for shadows, nine-sliced with room for the blur.</summary>
    public static Sprite ShadowSprite => Alive(ref s_shadow, () =>
    {
        const int blur = 24;
        var size = SliceRadius * 2 + blur * 4;
        var c = new VectorCanvas(size, size);
        c.FillRoundedRect(blur * 2, blur * 2, size - blur * 4, size - blur * 4, SliceRadius, Vector4.One);
        c.Blur(blur / 2f);
        return c.ToSprite("shadow", new Vector4(SliceRadius + blur * 2));
    });

    /// <summary>A white disc.</summary>
    public static Sprite CircleSprite => Alive(ref s_circle, () =>
    {
        var c = new VectorCanvas(128, 128);
        c.FillCircle(64, 64, 63, Vector4.One);
        return c.ToSprite("circle");
    });

    /// <summary>A white ring, for radial progress and focus marks.</summary>
    public static Sprite RingSprite => Alive(ref s_ring, () =>
    {
        var c = new VectorCanvas(128, 128);
        c.FillCircle(64, 64, 63, Vector4.One);
        c.Erase(new VectorPath().Circle(64, 64, 47));
        return c.ToSprite("ring");
    });

    /// <summary>The pixels-per-unit multiplier that gives <see cref="RoundedSprite"/> a corner of <paramref name="radius"/>.</summary>
    public static float SliceScaleFor(float radius) => (SliceRadius + 1) / MathF.Max(1f, radius);

    private static Sprite Alive(ref Sprite? cache, Func<Sprite> make)
    {
        if (!Sprite.IsAlive(cache)) cache = make();
        return cache!;
    }
}
