using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The app-wide attention dialog, reached through <see cref="Instance"/>: a title, a description and up to three
/// buttons that grow in after a delay. The version gate shows it with no button at all, so it cannot be dismissed.
/// Main thread only.
/// </summary>
public sealed partial class AttentionPopUp : Component
{
    public const float GrowSeconds = 0.3f;

    /// <summary>The last one created; else the shell's, built on first use.</summary>
    public static AttentionPopUp? Instance
    {
        get => s_instance ?? AppShell.Live?.AttentionPopUp;
        private set => s_instance = value;
    }

    private static AttentionPopUp? s_instance;

    public SceneObject? bg { get; set; }
    public Label? title { get; set; }
    public Label? description { get; set; }
    public Label? positiveButtonText { get; set; }
    public Label? negativeButtonText { get; set; }
    public Button? positiveButton { get; set; }
    public Button? negativeButton { get; set; }
    public Button? backButton { get; set; }
    public SceneObject? container { get; set; }

    /// <summary>
    /// Shows the dialog: the body grows after <paramref name="delay"/>, the buttons after <paramref name="delay"/> +
    /// <paramref name="buttonDelay"/>. A null caption keeps the button's text; an empty one empties it.
    /// </summary>
    public void ShowAttentionPopup(string popupTitle, string popupDescription, bool isPositiveButtonEnabled = true,
        bool isNegativeButtonEnabled = false, bool isBackButtonEnabled = true, Action? negativeAction = null,
        Action? positiveAction = null, string? positiveText = null, string? negativeText = null, float delay = 0f,
        float buttonDelay = 0f)
    {
        container?.SetActive(true);
        bg?.SetActive(true);
        positiveButton?.OnClick.RemoveAllListeners();
        negativeButton?.OnClick.RemoveAllListeners();
        if (container != null)
        {
            container.Transform.KillTweens();
            container.Transform.LocalScale = System.Numerics.Vector3.Zero;
            container.Transform.ScaleTo(1f, GrowSeconds).SetEase(Ease.OutBack).SetDelay(delay).BindTo(this);
        }
        if (title != null) title.Text = popupTitle;
        if (description != null) description.Text = popupDescription;
        positiveButton?.Owner.SetActive(isPositiveButtonEnabled);
        negativeButton?.Owner.SetActive(isNegativeButtonEnabled);
        backButton?.Owner.SetActive(isBackButtonEnabled);
        positiveButton?.OnClick.AddListener(() =>
        {
            positiveAction?.Invoke();
            HideAttentionPopup();
        });
        negativeButton?.OnClick.AddListener(() =>
        {
            negativeAction?.Invoke();
            HideAttentionPopup();
        });
        if (positiveText != null && positiveButtonText != null) positiveButtonText.Text = positiveText;
        if (negativeText != null && negativeButtonText != null) negativeButtonText.Text = negativeText;
        foreach (var button in new[] { positiveButton, negativeButton, backButton })
        {
            if (button == null) continue;
            var t = button.Transform;
            t.KillTweens();
            t.LocalScale = System.Numerics.Vector3.Zero;
            t.ScaleTo(1f, GrowSeconds).SetEase(Ease.OutBack).SetDelay(delay + buttonDelay).BindTo(this);
        }
    }

    public void HideAttentionPopup()
    {
        bg?.SetActive(false);
        container?.SetActive(false);
    }

    protected override void OnCreate() => Instance = this;

    protected override void Start() => backButton?.OnClick.AddListener(HideAttentionPopup);

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }
}
