using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Platform;

/// <summary>
/// The operating system's own look, for what the platform draws over the game (consent questions, permission
/// requests, notification banners): cool greys, a system blue, plain rounded cards. Main thread only.
/// </summary>
internal static class SystemLook
{
    public static readonly Vector4 Ink = new(0.13f, 0.14f, 0.16f, 1f);
    public static readonly Vector4 Soft = new(0.38f, 0.4f, 0.44f, 1f);
    public static readonly Vector4 Line = new(0.88f, 0.89f, 0.91f, 1f);
    public static readonly Vector4 Blue = new(0.1f, 0.45f, 0.91f, 1f);
    public static readonly Vector4 Pale = new(0.93f, 0.95f, 0.98f, 1f);

    private static Sprite? s_rounded, s_circle;

    /// <summary>A root object with its own canvas, drawn above the game's.</summary>
    public static SceneObject Overlay(string name, int sortingOrder)
    {
        var root = SceneObject.Create<RectTransform>(name);
        // The canvas takes its place among the live ones as it is enabled: its order is set first, or it would
        // stand below the game until some other canvas is enabled.
        root.SetActive(false);
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        root.SetActive(true);
        return root;
    }

    public static RectTransform Node(string name, SceneObject parent) =>
        (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;

    public static Label Text(SceneObject parent, string text, float size, Vector4 color, Font font,
        TextAlignment alignment = TextAlignment.Center)
    {
        var rt = Node("Label", parent);
        rt.Stretch();
        var label = rt.Owner.AddComponent<Label>();
        label.Text = text;
        label.RichText = false;
        label.FontSize = size;
        label.Color = color;
        label.Font = font;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    public static Image Rounded(SceneObject o, Vector4 color, float radius)
    {
        var image = o.AddComponent<Image>();
        image.Sprite = RoundedSprite;
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = 33f / radius;
        image.Color = color;
        return image;
    }

    /// <summary>A wide rounded button with a caption.</summary>
    public static Button Button(SceneObject parent, string text, Vector4 face, Vector4 ink, Vector2 size, Action onClick)
    {
        var rt = Node(text, parent);
        rt.SizeDelta = size;
        var image = Rounded(rt.Owner, face, size.Y / 2);
        var button = rt.Owner.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        Text(rt.Owner, text, 40, ink, Fonts.SemiBold);
        return button;
    }

    public static Sprite RoundedSprite
    {
        get
        {
            if (Sprite.IsAlive(s_rounded)) return s_rounded!;
            var c = new VectorCanvas(68, 68);
            c.FillRoundedRect(0, 0, 68, 68, 32, Vector4.One);
            return s_rounded = c.ToSprite("system-rounded", new Vector4(33));
        }
    }

    public static Sprite Circle
    {
        get
        {
            if (Sprite.IsAlive(s_circle)) return s_circle!;
            var c = new VectorCanvas(128, 128);
            c.FillCircle(64, 64, 63, Vector4.One);
            return s_circle = c.ToSprite("system-circle");
        }
    }
}
