using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The question the desktop's address book asks before the game may read it: a popup above everything with "Allow"
/// and "Don't Allow". Taken away unanswered (a reload), it counts as "Don't Allow". Main thread only.
/// </summary>
public sealed class ContactsAccessPrompt : Component
{
    public const string Question = "Allow Plumo to access your contacts?";
    public const string AllowText = "Allow";
    public const string DenyText = "Don't Allow";
    public const int SortingOrder = AppShell.OverlaySortingOrder + 50;

    private readonly TaskCompletionSource<bool> m_answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Shows the question and completes with the player's answer, true for "Allow".</summary>
    public static Task<bool> AskAsync()
    {
        MainThread.Assert("Asking for the contacts access");
        var root = SceneObject.Create<RectTransform>("ContactsAccessPrompt");
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var prompt = root.AddComponent<ContactsAccessPrompt>();
        var (_, content) = Widgets.PopupFrame(root, "Contacts", null, new Vector2(900, 760));
        var question = Widgets.Text(content, Question, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "Question");
        question.RectTransform.AnchorMin = new Vector2(0, 1);
        question.RectTransform.AnchorMax = Vector2.One;
        question.RectTransform.Pivot = new Vector2(0.5f, 1);
        question.RectTransform.SizeDelta = new Vector2(0, 220);
        var allow = Widgets.PrimaryButton(content, AllowText, () => prompt.Answer(true), width: 640);
        allow.RectTransform.Anchor = new Vector2(0.5f, 0);
        allow.RectTransform.AnchoredPosition = new Vector2(0, 230);
        var deny = Widgets.SecondaryButton(content, DenyText, () => prompt.Answer(false), width: 640);
        deny.RectTransform.Anchor = new Vector2(0.5f, 0);
        deny.RectTransform.AnchoredPosition = new Vector2(0, 70);
        return prompt.m_answer.Task;
    }

    private void Answer(bool allowed)
    {
        if (!m_answer.TrySetResult(allowed)) return;
        if (!Owner.IsDestroyed) Owner.Destroy();
    }

    protected override void OnDestroy() => m_answer.TrySetResult(false);
}
