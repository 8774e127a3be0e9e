/*
 * Builds the whole Health Shield page in code and hands its parts to the fields that the reveal
 * and claim animations drive. Build makes an active root with a hidden background under it, fills
 * that background through Header, Burst, Glow and Trail, then adds the page component and assigns
 * the parts. The three textures are drawn on first use and kept in static fields through Cached,
 * so later pages reuse them. Nothing here sets the starting scales or alphas of a reveal;
 * PrepareObjects does that when StartSequence runs.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class ShieldTutorialPage
{
    public const string HeaderText = "Health Shield";
    public const string ClaimText = "Claim";

    private const float ShieldSize = 440;
    private const float GlowSize = 760;
    private const float RaysSize = 1040;

    /// <summary>
    /// The sprites are drawn in white, so these tints give them their colour; the same glow sprite
    /// also serves as the untinted inner glow.
    /// </summary>
    private static readonly Vector4 s_glowTint = Theme.Hex("#FFF4B8");
    private static readonly Vector4 s_rayTint = Theme.Hex("#FFE27A");
    private static readonly Vector4 s_sparkTint = Theme.Hex("#FFF7C9");
    private static Sprite? s_glow, s_rays, s_spark;

    /// <summary>
    /// Builds the page under <paramref name="layer"/> (a full-screen UI object): its object active and empty, the dimmed
    /// reveal under it hidden until a reveal starts.
    /// </summary>
    public static ShieldTutorialPage Build(SceneObject layer)
    {
        var root = Widgets.Node("ShieldTutorialPage", layer);
        root.Rect().Stretch();

        var bg = Widgets.Node("MainBG", root);
        bg.Rect().Stretch();
        var dim = bg.AddComponent<Image>();
        dim.Color = Theme.Colors.Dimmer.WithAlpha(BackgroundAlpha);
        // IsShowing reads this object's active flag, so hiding the background marks the page as
        // idle while the root stays active and keeps its event subscriptions.
        bg.SetActive(false);

        var header = Header(bg);
        var stage = Widgets.Node("Stage", bg, new Vector2(ShieldSize));
        stage.Rect().AnchoredPosition = new Vector2(0, 170);
        // Burst, glow and shield are made in this order as siblings, which keeps the glow behind
        // the shield. The shield's parent is the stage, so its rest position and the heart target
        // from HeartPoint are both in stage space.
        var particles = Burst(stage);
        var glow = Glow(stage);
        var icon = Widgets.Icon(stage, IconKind.Shield, ShieldSize);
        icon.Owner.Name = "ShieldIcon";
        // Hung under the shield itself, so the sparkles take on its movement and scale without
        // tweens of their own.
        var trail = Trail(icon.Owner);

        var message = Widgets.Node("TextMessage", bg, new Vector2(900, 320));
        message.Rect().AnchoredPosition = new Vector2(0, -390);
        var messageGroup = message.AddComponent<CanvasGroup>();
        // A soft panel keeps the text readable over a busy board.
        var panel = Widgets.Node("Panel", message);
        panel.Rect().Stretch(-20, 0, -20, 0);
        Widgets.Rounded(panel, Theme.Colors.Ink.WithAlpha(0.45f), Theme.Radius.Large).RaycastTarget = false;
        // Left empty because StartSequence writes the escaped dog name and the message before
        // every reveal.
        var text = Widgets.Text(message, "", Theme.Type.Heading, Theme.Colors.OnPrimary, Theme.SemiBoldFont, name: "TxtNameOfDog");
        text.Owner.Rect().Stretch(30, 20, 30, 20);
        text.Wrap = true;
        text.LineSpacing = 1.15f;
        text.ShadowColor = new Vector4(0, 0, 0, 0.35f);
        text.ShadowOffset = new Vector2(0, -3);

        // The page tweens the scale of this holder, leaving the button's own scale free for its
        // press effect. It is placed from the bottom edge, as the header is from the top.
        var claimHolder = Widgets.Node("ClaimHolder", bg, new Vector2(600, Widgets.ButtonHeight));
        claimHolder.Rect().Anchor = new Vector2(0.5f, 0);
        claimHolder.Rect().AnchoredPosition = new Vector2(0, 300);
        var claim = Widgets.PrimaryButton(claimHolder, ClaimText, width: 600);
        claim.RectTransform.Stretch();

        var page = root.AddComponent<ShieldTutorialPage>();
        page.mainBG = dim;
        page.header = header;
        page.shieldParticles = particles;
        page.shieldGlow = glow;
        page.shieldIcon = icon;
        page.movingHeartparticles = trail;
        page.textMessage = messageGroup;
        page.txtNameOfDog = text;
        page.btnClaim = claim;
        page.claimHolder = claimHolder.Transform;
        // PrepareObjects returns the shield here before each reveal, since a claim leaves it at
        // the heart. It must be read while the shield is still at its layout position.
        page.initPosOfHeartShield = icon.Transform.LocalPosition;
        return page;
    }

    // A gold ribbon with the title, a star at each end.
    private static SceneObject Header(SceneObject bg)
    {
        var header = Widgets.Node("Header", bg, new Vector2(760, 156));
        header.Rect().Anchor = new Vector2(0.5f, 1);
        header.Rect().AnchoredPosition = new Vector2(0, -330);
        // A radius of 78 is half the 156 height, which makes the ends fully round.
        Widgets.Surface(header, Theme.Colors.GoldDark, 78, drop: 8, shadowAlpha: 0.3f, bodyName: "Lip");
        var face = Widgets.Node("Face", header);
        face.Rect().Stretch(0, 10, 0, 0);
        Widgets.Rounded(face, Theme.Colors.Gold, 74).RaycastTarget = false;
        Widgets.Text(face, HeaderText, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "HeaderText").Wrap = false;
        // The side sign mirrors position and tilt: -1 gives x -390 and +14 degrees, 1 gives x 390
        // and -14. The ribbon's half width is 380, so the star centres sit 10 beyond its ends.
        foreach (var side in new[] { -1f, 1f })
        {
            var star = Widgets.Icon(header, IconKind.Star, 120);
            star.Owner.Rect().AnchoredPosition = new Vector2(side * 390, 30);
            star.Transform.LocalEulerAngles = new Vector3(0, 0, side * -14);
        }
        return header;
    }

    // The soft glow behind the shield with its rays, breathing while the reveal shows.
    private static Image Glow(SceneObject stage)
    {
        var glowObject = Widgets.Node("ShieldGlow", stage, new Vector2(GlowSize));
        var glow = glowObject.AddComponent<Image>();
        glow.Sprite = Cached(ref s_glow, GlowSprite);
        glow.Color = s_glowTint.WithAlpha(0.9f);
        glow.RaycastTarget = false;

        // As children of the glow, the rays and the inner glow follow its scale when the page
        // pulses it or sets it to zero.
        var raysObject = Widgets.Node("Rays", glowObject, new Vector2(RaysSize));
        raysObject.SetAsFirstSibling();
        var rays = raysObject.AddComponent<Image>();
        rays.Sprite = Cached(ref s_rays, RaysSprite);
        rays.Color = s_rayTint.WithAlpha(0.38f);
        rays.RaycastTarget = false;

        var inner = Widgets.Node("InnerGlow", glowObject, new Vector2(GlowSize * 0.55f));
        var innerImage = inner.AddComponent<Image>();
        innerImage.Sprite = glow.Sprite;
        innerImage.Color = Vector4.One.WithAlpha(0.7f);
        innerImage.RaycastTarget = false;

        var fx = glowObject.AddComponent<FxGlow>();
        // FxGlow is given the rays' group and the inner glow's transform, not the outer glow's
        // transform, whose scale belongs to the page's tweens.
        fx.sunyays = raysObject.AddComponent<CanvasGroup>();
        fx.additionalGlow = inner.Transform;
        return glow;
    }

    // The burst: sparks on a ring, drawn at their own size when the burst rests at its scale.
    private static CanvasGroup Burst(SceneObject stage)
    {
        var burst = Widgets.Node("ShieldParticles", stage, new Vector2(1));
        var group = burst.AddComponent<CanvasGroup>();
        var sparks = Widgets.Node("Sparks", burst, new Vector2(GlowSize));
        // Cancels the parent's resting scale: 140 × 1/140 draws the sparks at their own size. At
        // the burst peak of 170 they are about 1.21 times larger, so the 350 ring swells to 425.
        sparks.Transform.LocalScale = new Vector3(1f / ParticleRestScale);
        var sprite = Cached(ref s_spark, SparkSprite);
        const int count = 14;
        for (var i = 0; i < count; i++)
        {
            // Odd sparks are turned a further 0.18 radians, about 10 degrees, and sit on the inner
            // ring. The first three land near 0, 36 and 51 degrees, so the gaps alternate and the
            // ring looks less regular.
            var angle = i * MathF.Tau / count + (i % 2) * 0.18f;
            var radius = i % 2 == 0 ? 350f : 290f;
            var size = i % 3 == 0 ? 64f : 40f;
            var spark = Widgets.Node("Spark", sparks, new Vector2(size));
            spark.Rect().AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            spark.Transform.LocalEulerAngles = new Vector3(0, 0, i * 23);
            var image = spark.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = (i % 4 == 1 ? Theme.Colors.Gold : s_sparkTint).WithAlpha(0.95f);
            image.RaycastTarget = false;
        }
        return group;
    }

    // Sparkles that ride along with the shield into the heart.
    private static CanvasGroup Trail(SceneObject icon)
    {
        var trail = Widgets.Node("MovingHeartParticles", icon, new Vector2(ShieldSize));
        var group = trail.AddComponent<CanvasGroup>();
        var sprite = Cached(ref s_spark, SparkSprite);
        for (var i = 0; i < 8; i++)
        {
            // A radius of 300 puts the sparkles outside the shield's half size of 220; at the
            // flight scale of 0.4 that radius shrinks to 120.
            var angle = i * MathF.Tau / 8 + 0.3f;
            var spark = Widgets.Node("Spark", trail, new Vector2(i % 2 == 0 ? 110 : 70));
            spark.Rect().AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 300;
            var image = spark.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = s_sparkTint;
            image.RaycastTarget = false;
        }
        return group;
    }

    /// <summary>
    /// Makes the sprite again if the cached one has been destroyed, which a plain null check would
    /// miss. The ref parameter writes the new sprite back to the static field.
    /// </summary>
    private static Sprite Cached(ref Sprite? cache, Func<Sprite> make)
    {
        if (!Sprite.IsAlive(cache)) cache = make();
        return cache!;
    }

    private static Sprite GlowSprite()
    {
        // The disc ends 58 pixels short of the canvas edge, leaving the blur room to fade out.
        var c = new VectorCanvas(256, 256);
        c.FillCircle(128, 128, 70, Vector4.One);
        c.Blur(34);
        return c.ToSprite("shield-glow");
    }

    private static Sprite RaysSprite()
    {
        const int size = 512, rays = 14;
        var c = new VectorCanvas(size, size);
        var centre = new Vector2(size / 2f);
        for (var i = 0; i < rays; i++)
        {
            var a = i * MathF.Tau / rays;
            // Half a ray is 0.22 of the step between rays, so light fills 44 % of the circle:
            // about 11 degrees of every 26.
            var half = MathF.Tau / rays * 0.22f;
            var far = size * 0.5f;
            c.Fill(new VectorPath().Polygon(centre,
                centre + new Vector2(MathF.Cos(a - half), MathF.Sin(a - half)) * far,
                centre + new Vector2(MathF.Cos(a + half), MathF.Sin(a + half)) * far), Vector4.One);
        }
        c.Blur(6);
        return c.ToSprite("shield-rays");
    }

    // A four-pointed twinkle.
    private static Sprite SparkSprite()
    {
        var c = new VectorCanvas(64, 64);
        // Control points 4 pixels from the centre on both axes pull the sides inward. The first
        // side's middle is at (42, 22), about 14 pixels from the centre, while the points reach
        // 32.
        c.Fill(new VectorPath().MoveTo(32, 0).QuadTo(36, 28, 64, 32).QuadTo(36, 36, 32, 64).QuadTo(28, 36, 0, 32).QuadTo(28, 28, 32, 0).Close(),
            Vector4.One);
        c.FillCircle(32, 32, 7, Vector4.One);
        return c.ToSprite("shield-spark");
    }
}
