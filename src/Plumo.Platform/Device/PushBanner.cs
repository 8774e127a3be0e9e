using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Platform;

/// <summary>
/// A notification banner as the system draws it: a card at the top of the window with the app's mark, its name,
/// the message's title and body. It stays <see cref="Seconds"/> (unscaled time), then goes; a tap opens the message.
/// One at a time: a new message replaces the banner on screen. Main thread only.
/// </summary>
public sealed class PushBanner : Component
{
    public const float Seconds = 5f;
    public const string AppName = "Plumo";

    private Action? m_onTap;
    private float m_left = Seconds;

    /// <summary>The banner on screen, if any.</summary>
    public static PushBanner? Current { get; private set; }

    public string Title { get; private set; } = "";
    public string Body { get; private set; } = "";

    public static PushBanner Show(Hosted.PushMessage message, Action onTap)
    {
        MainThread.Assert("Showing a notification banner");
        Current?.Dismiss();
        var root = SystemLook.Overlay("PushBanner", 29000);
        var banner = root.AddComponent<PushBanner>();
        banner.m_onTap = onTap;
        banner.Title = message.Title;
        banner.Body = message.Body;
        banner.Build(root);
        Current = banner;
        return banner;
    }

    /// <summary>Opens the message, as a tap on the banner does.</summary>
    public void Tap()
    {
        var tap = m_onTap;
        m_onTap = null;
        Dismiss();
        tap?.Invoke();
    }

    public void Dismiss()
    {
        if (Current == this) Current = null;
        if (!Owner.IsDestroyed) Owner.Destroy();
    }

    protected override void Update()
    {
        m_left -= Time.UnscaledDeltaTime;
        if (m_left <= 0) Dismiss();
    }

    protected override void OnDestroy()
    {
        if (Current == this) Current = null;
    }

    private void Build(SceneObject root)
    {
        // The shade is drawn first, under the card.
        var shade = SystemLook.Node("Shade", root);
        Place(shade, 26, 30 + Height + 10);
        SystemLook.Rounded(shade.Owner, new Vector4(0, 0, 0, 0.18f), 48).RaycastTarget = false;
        var card = SystemLook.Node("Card", root);
        Place(card, 30, 30 + Height);
        var face = SystemLook.Rounded(card.Owner, new Vector4(0.98f, 0.98f, 0.99f, 1f), 44);
        var button = card.Owner.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(Tap);

        var mark = SystemLook.Node("AppMark", card.Owner);
        mark.Anchor = new Vector2(0, 1);
        mark.Pivot = new Vector2(0, 1);
        mark.AnchoredPosition = new Vector2(36, -34);
        mark.SizeDelta = new Vector2(64, 64);
        SystemLook.Rounded(mark.Owner, new Vector4(1f, 0.54f, 0.24f, 1f), 16).RaycastTarget = false;
        SystemLook.Text(mark.Owner, "P", 40, Vector4.One, Fonts.Bold);

        Line(card.Owner, AppName + "  ·  now", 30, SystemLook.Soft, Fonts.Medium, 120, 34, 64);
        Line(card.Owner, Title, 38, SystemLook.Ink, Fonts.SemiBold, 36, 112, 52);
        var body = Line(card.Owner, Body, 34, SystemLook.Soft, Fonts.Regular, 36, 168, 96);
        body.Wrap = true;
        body.Alignment = TextAlignment.TopLeft;
    }

    private const float Height = 300;

    private static void Place(RectTransform rt, float inset, float bottom)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1);
        rt.OffsetMin = new Vector2(inset, -bottom);
        rt.OffsetMax = new Vector2(-inset, -30);
    }

    private static Label Line(SceneObject card, string text, float size, Vector4 color, Font font, float left, float top, float height)
    {
        var label = SystemLook.Text(card, text, size, color, font, TextAlignment.Left);
        label.Wrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(left, -top - height);
        rt.OffsetMax = new Vector2(-36, -top);
        return label;
    }
}
