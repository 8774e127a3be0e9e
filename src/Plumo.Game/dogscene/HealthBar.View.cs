using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class HealthBar
{
    private const float HeartSize = 170f;

    private readonly record struct LevelArt(Vector4 Fill, Vector4 Shade, Vector4 Particles);

    // Pink, bronze, silver and gold.
    private static readonly LevelArt[] s_levels =
    [
        new(Theme.Hex("#FF5C7A"), Theme.Hex("#D63A5B"), Theme.Hex("#FF9DB0")),
        new(Theme.Hex("#E0904F"), Theme.Hex("#A8602A"), Theme.Hex("#F3B98A")),
        new(Theme.Hex("#B4C6DA"), Theme.Hex("#7E91A8"), Theme.Hex("#EEF3F8")),
        new(Theme.Hex("#FFC53D"), Theme.Hex("#E09A12"), Theme.Hex("#FFE49A")),
    ];

    /// <summary>
    /// The bar under <paramref name="parent"/> (a rect filling a canvas): the heart with its track, the percentage
    /// and the shield, hidden until the first show; it follows <paramref name="anchor"/> when given.
    /// </summary>
    public static HealthBar Create(SceneObject parent, Transform? anchor = null)
    {
        var o = Widgets.Node("HealthBar", parent);
        o.Rect().Stretch();
        var bar = o.AddComponent<HealthBar>();

        var root = Widgets.Node("HealthBarParent", o, new Vector2(HeartSize, HeartSize));
        root.Rect().Anchor = Vector2.Zero;
        root.Rect().AnchoredPosition = Canvas.ReferenceSize / 2f;
        var follower = root.AddComponent<ScreenFollower>();
        follower.Target = anchor;
        follower.Offset = new Vector3(0, 1.25f, 0);

        var track = Widgets.Node("Background", root, new Vector2(HeartSize, HeartSize));
        var back = track.AddComponent<Image>();
        back.Sprite = TrackSprite();
        back.RaycastTarget = false;

        var heart = Widgets.Node("Heart", track, new Vector2(HeartSize, HeartSize));
        var fill = heart.AddComponent<Image>();
        fill.Sprite = HeartSprite(1);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Vertical;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;

        var text = Widgets.Text(track, "", Theme.Type.Body, Vector4.One, Theme.BoldFont, name: "HealthText");
        text.OutlineColor = Theme.Colors.Ink.WithAlpha(0.55f);
        text.OutlineWidth = 3f;
        text.Owner.Rect().AnchoredPosition = new Vector2(0, 4);

        var shieldObject = Widgets.Node("InfinityShield", root, new Vector2(70, 80));
        shieldObject.Rect().AnchoredPosition = new Vector2(HeartSize * 0.46f, -HeartSize * 0.3f);
        var shield = shieldObject.AddComponent<Image>();
        shield.Sprite = ShieldSprite(1);
        shieldObject.AddComponent<Button>();
        shieldObject.SetActive(false);

        bar.HealthBarParent = root;
        bar.background = back;
        bar.healthBarImage = fill;
        bar.healthText = text;
        bar.infinityShield = shield;
        root.SetActive(false);
        return bar;
    }

    // A heart filling its box from top to bottom, so the fill's share of the box is its share of the heart.
    private static VectorPath Heart(float d = 0f, float inset = 0f) => new VectorPath()
        .MoveTo(50, 95 + d - inset).CubicTo(10 + inset, 68 + d, 2 + inset, 38 + d, 20 + inset * 0.6f, 13 + d + inset * 0.6f)
        .CubicTo(34, 2 + d + inset, 47, 10 + d + inset, 50, 21 + d + inset).CubicTo(53, 10 + d + inset, 66, 2 + d + inset, 80 - inset * 0.6f, 13 + d + inset * 0.6f)
        .CubicTo(98 - inset, 38 + d, 90 - inset, 68 + d, 50, 95 + d - inset).Close();

    /// <summary>The empty heart: a white rim around a soft dark hollow.</summary>
    private static Sprite TrackSprite() => SceneSprites.Get("heart-track", c =>
    {
        c.Fill(Heart(3), Theme.Colors.Shadow);
        c.Fill(Heart(), Vector4.One);
        c.Fill(Heart(inset: 5), Theme.Hex("#5A3A2C").WithAlpha(0.7f));
    });

    /// <summary>The filled heart of a level, the size of the hollow so the rim stays around it.</summary>
    private static Sprite HeartSprite(int level) => SceneSprites.Get("heart-" + level, c =>
    {
        var art = s_levels[level - 1];
        c.Fill(Heart(inset: 5), art.Shade);
        c.Fill(Heart(-3, 8), art.Fill);
        c.Fill(new VectorPath().Ellipse(28, 28, 8, 6), Vector4.One.WithAlpha(0.6f));
    });

    /// <summary>The infinity shield of a level.</summary>
    private static Sprite ShieldSprite(int level) => SceneSprites.Get("shield-" + level, c =>
    {
        var art = s_levels[level - 1];
        VectorPath Shield(float d, float s) => new VectorPath().MoveTo(50, 8 + d + s).LineTo(88 - s, 22 + d + s * 0.4f)
            .CubicTo(88 - s, 56 + d, 72, 80 + d, 50, 92 + d - s).CubicTo(28, 80 + d, 12 + s, 56 + d, 12 + s, 22 + d + s * 0.4f).Close();
        c.Fill(Shield(4, 0), art.Shade);
        c.Fill(Shield(0, 0), Vector4.One);
        c.Fill(Shield(0, 6), art.Fill);
        c.Stroke(new VectorPath().Ellipse(38, 48, 11, 8).Ellipse(62, 48, 11, 8), 6, Vector4.One, closed: true);
    });
}
