using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using static Plumo.Platform.SystemLook;

namespace Plumo.Platform.Device;

/// <summary>
/// The stand-in for the device's file picker: a dialog drawn over everything with a path field, "Open" and
/// "Cancel". The callback gets the typed path, or none when the player cancels or the dialog goes away. One file
/// at a time. Main thread only; the callback runs there.
/// </summary>
public sealed class FilePicker : Component
{
    private static readonly Vector4 s_ink = SystemLook.Ink;
    private static readonly Vector4 s_field = SystemLook.Pale;
    private static readonly Vector4 s_blue = SystemLook.Blue;

    private Action<string?>? m_callback;
    private TextInput? m_path;

    /// <summary>The dialog on screen, if any.</summary>
    public static FilePicker? Open { get; private set; }

    /// <summary>Asks for one file of the given type (such as "image/*"); an earlier question still open is cancelled.</summary>
    public static void PickFile(string mimeType, Action<string?> callback)
    {
        Open?.Answer(null);
        var root = Overlay("FilePicker", 30000);
        var picker = root.AddComponent<FilePicker>();
        picker.m_callback = callback;
        picker.Build(root, mimeType);
        Open = picker;
    }

    /// <summary>Types a path and presses "Open", as a player would.</summary>
    public void Choose(string path)
    {
        m_path?.SetTextWithoutNotify(path);
        Answer(path);
    }

    public void Cancel() => Answer(null);

    protected override void OnDestroy() => Answer(null);

    private void Answer(string? path)
    {
        if (m_callback is not { } callback) return;
        m_callback = null;
        if (Open == this) Open = null;
        if (!Owner.IsDestroyed) Owner.Destroy();
        callback(string.IsNullOrWhiteSpace(path) ? null : path.Trim());
    }

    private void Build(SceneObject root, string mimeType)
    {
        var dimmer = Node("Dimmer", root);
        dimmer.Stretch();
        dimmer.Owner.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0.55f);
        var card = Node("Card", root);
        card.SizeDelta = new Vector2(920, 620);
        card.Owner.AddComponent<Image>().Color = Vector4.One;
        var title = Text(card.Owner, "Choose a file (" + mimeType + ")", 46, s_ink, Fonts.Bold);
        Band(title.RectTransform, -60, 80);

        var field = Node("PathField", card.Owner);
        Band(field, -200, 110);
        field.Owner.AddComponent<Image>().Color = s_field;
        var text = Text(field.Owner, "", 34, s_ink, Fonts.Regular, TextAlignment.Left);
        text.RectTransform.Stretch(30, 0, 30, 0);
        text.Wrap = false;
        var hint = Text(field.Owner, "/path/to/picture.png", 34, s_ink with { W = 0.4f }, Fonts.Regular, TextAlignment.Left);
        hint.RectTransform.Stretch(30, 0, 30, 0);
        m_path = field.Owner.AddComponent<TextInput>();
        m_path.TextComponent = text;
        m_path.Placeholder = hint;

        Band(Button(card.Owner, "Open", s_blue, Vector4.One, new Vector2(0, 100), () => Answer(m_path.Text)).RectTransform, -360, 100);
        Band(Button(card.Owner, "Cancel", s_field, s_blue, new Vector2(0, 100), () => Answer(null)).RectTransform, -490, 100);
    }

    private static void Band(RectTransform rt, float top, float height)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.OffsetMin = new Vector2(60, top - height);
        rt.OffsetMax = new Vector2(-60, top);
    }
}
