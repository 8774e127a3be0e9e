using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The awaitable alert and confirmation dialog: shows a title, a message and one or two buttons, and answers true
/// for confirm and false for cancel. One answer per showing: the first press counts, later presses during the closing
/// animation change nothing. Main thread only.
/// </summary>
public sealed partial class AlertDialog : Component
{
    public const float DimmerAlpha = 0.5f;
    public const float DimmerFadeInSeconds = 0.25f;
    public const float OpenSeconds = 0.125f;
    public const float CloseSeconds = 0.125f;

    private TaskCompletionSource<bool>? tcs;
    private (TaskCompletionSource<bool> Pending, bool Answer)? m_closing;

    public Image? dimmerImage { get; set; }
    public RectTransform? popupTransform { get; set; }
    public Label? titleLabel { get; set; }
    public Label? messageLabel { get; set; }
    public Button? confirmButton { get; set; }
    public Button? cancelButton { get; set; }
    public Label? confirmButtonLabel { get; set; }
    public Label? cancelButtonLabel { get; set; }

    /// <summary>
    /// A one-button alert; true when confirmed. A cancelled token neither closes the dialog nor ends the wait: it makes
    /// the answer, when it comes, end as cancelled.
    /// </summary>
    public Task<bool> ShowAlert(string title, string message, string confirmButtonText, CancellationToken cancellationToken = default)
    {
        var pending = Prepare(title, message, confirmButtonText);
        cancelButton?.Owner.SetActive(false);
        return Show(pending, cancellationToken);
    }

    /// <summary>A two-button question; true on confirm, false on cancel.</summary>
    public Task<bool> ShowConfirmation(string title, string message, string confirmButtonText, string cancelButtonText,
        CancellationToken cancellationToken = default)
    {
        var pending = Prepare(title, message, confirmButtonText);
        if (cancelButtonLabel != null) cancelButtonLabel.Text = cancelButtonText;
        cancelButton?.Owner.SetActive(true);
        return Show(pending, cancellationToken);
    }

    protected override void OnEnable()
    {
        confirmButton?.OnClick.AddListener(OnConfirm);
        cancelButton?.OnClick.AddListener(OnCancel);
    }

    protected override void OnDisable()
    {
        confirmButton?.OnClick.RemoveListener(OnConfirm);
        cancelButton?.OnClick.RemoveListener(OnCancel);
    }

    public void OnConfirm() => Close(true);

    public void OnCancel() => Close(false);

    private TaskCompletionSource<bool> Prepare(string title, string message, string confirmButtonText)
    {
        FinishEarlierShowing();
        var pending = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        tcs = pending;
        if (titleLabel != null) titleLabel.Text = title;
        if (messageLabel != null) messageLabel.Text = message;
        if (messageLabel != null && popupTransform != null) DialogView.FitMessage(popupTransform, messageLabel, CardHeight);
        if (confirmButtonLabel != null) confirmButtonLabel.Text = confirmButtonText;
        return pending;
    }

    private async Task<bool> Show(TaskCompletionSource<bool> pending, CancellationToken cancellationToken)
    {
        Owner.SetActive(true);
        if (dimmerImage != null)
        {
            var dimmer = dimmerImage;
            dimmer.Alpha = 0;
            _ = Tween.Fade(() => dimmer.Color, c => dimmer.Color = c, DimmerAlpha, DimmerFadeInSeconds).SetTarget(dimmer).BindTo(this);
        }
        _ = popupTransform?.ScaleTo(1f, OpenSeconds).SetEase(Ease.OutBounce).BindTo(this);
        var answer = await pending.Task;
        cancellationToken.ThrowIfCancellationRequested();
        return answer;
    }

    private void Close(bool answer)
    {
        if (tcs is not { } pending) return;
        tcs = null;
        m_closing = (pending, answer);
        if (dimmerImage != null)
        {
            var dimmer = dimmerImage;
            _ = Tween.Fade(() => dimmer.Color, c => dimmer.Color = c, 0f, CloseSeconds).SetTarget(dimmer).BindTo(this);
        }
        if (popupTransform == null)
        {
            Closed();
            return;
        }
        popupTransform.ScaleTo(0f, CloseSeconds).SetEase(Ease.InBounce).BindTo(this).OnComplete(Closed);
    }

    // The dialog is hidden first, and only then the answer is given.
    private void Closed()
    {
        if (m_closing is not { } closing) return;
        m_closing = null;
        Owner.SetActive(false);
        closing.Pending.TrySetResult(closing.Answer);
    }

    // Shown again before the earlier showing ended: a closing one is finished at once with its answer; an open one
    // ends as cancelled, as its question is gone from the screen.
    private void FinishEarlierShowing()
    {
        if (m_closing is { } closing)
        {
            m_closing = null;
            if (dimmerImage != null) Tweens.Kill(dimmerImage);
            if (popupTransform != null) popupTransform.KillTweens();
            closing.Pending.TrySetResult(closing.Answer);
        }
        tcs?.TrySetCanceled();
        tcs = null;
    }
}
