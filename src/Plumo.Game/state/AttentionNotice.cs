using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The shared notice that covers the game while the servers are in maintenance or this version may no longer
/// play. It has no buttons: only a later version record that passes hides it. One in the scene; main thread.
/// </summary>
public sealed partial class AttentionNotice : Component
{
    private static AttentionNotice? s_instance;
    private static (string Title, string Text)? s_pending;

    private SceneObject? panel;
    private Label? titleLabel;
    private Label? textLabel;

    /// <summary>True while the notice covers the game.</summary>
    public static bool IsShown => s_instance?.panel?.ActiveSelf == true || (s_instance == null && s_pending != null);

    public static string? ShownTitle => IsShown ? s_instance?.titleLabel?.Text ?? s_pending?.Title : null;

    public static void Show(string title, string text)
    {
        s_pending = (title, text);
        s_instance?.Apply();
    }

    public static void Hide()
    {
        s_pending = null;
        s_instance?.Apply();
    }

    protected override void OnCreate()
    {
        s_instance = this;
        Apply();
    }

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    private void Apply()
    {
        if (panel == null || titleLabel == null || textLabel == null) return;
        if (s_pending is { } shown)
        {
            titleLabel.Text = shown.Title;
            textLabel.Text = shown.Text;
        }
        panel.SetActive(s_pending != null);
    }
}
