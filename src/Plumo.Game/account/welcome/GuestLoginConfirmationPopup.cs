using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The guest's answer: sign up instead, or go on as a guest.</summary>
public enum GuestLoginConfirmationResult
{
    SignUp = 0,
    GuestLogin = 1,
}

/// <summary>
/// The awaitable guest confirmation: <see cref="Show"/> fades the popup in and completes with the player's answer
/// once it has faded out again; closing it, or cancelling the caller's token, ends the await as cancelled.
/// Main thread only.
/// </summary>
public sealed partial class GuestLoginConfirmationPopup : Component
{
    public const float FadeSeconds = 0.5f;

    private TaskCompletionSource<GuestLoginConfirmationResult>? tcs;
    private CancellationTokenRegistration? cancellationTokenRegistration;

    public Button? closeButton { get; set; }
    public Button? signUpButton { get; set; }
    public Button? guestLoginButton { get; set; }
    public CanvasGroup? canvasGroup { get; set; }

    protected override void OnEnable()
    {
        closeButton?.OnClick.AddListener(OnCloseButtonClick);
        signUpButton?.OnClick.AddListener(OnSignUpButtonClick);
        guestLoginButton?.OnClick.AddListener(OnGuestLoginButtonClick);
    }

    protected override void OnDisable()
    {
        closeButton?.OnClick.RemoveListener(OnCloseButtonClick);
        signUpButton?.OnClick.RemoveListener(OnSignUpButtonClick);
        guestLoginButton?.OnClick.RemoveListener(OnGuestLoginButtonClick);
        DisposeRegistration();
        if (canvasGroup != null) Tweens.Kill(canvasGroup);
    }

    public async Task<GuestLoginConfirmationResult> Show(CancellationToken cancellationToken)
    {
        Owner.SetActive(true);
        var answer = tcs = new TaskCompletionSource<GuestLoginConfirmationResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (cancellationToken.IsCancellationRequested)
        {
            answer.TrySetCanceled(cancellationToken);
            Owner.SetActive(false);
            return await answer.Task;
        }
        DisposeRegistration();
        cancellationTokenRegistration = cancellationToken.Register(() =>
        {
            // A cancelled caller takes the popup away at once, without a fade.
            if (answer.TrySetCanceled(cancellationToken) && !IsDestroyed) Owner.SetActive(false);
        });
        var group = canvasGroup!;
        group.Interactable = false;
        group.Alpha = 0;
        await Fade(group, 1);
        group.Interactable = true;
        return await answer.Task;
    }

    public async Task Hide()
    {
        var group = canvasGroup!;
        group.Interactable = false;
        group.Alpha = 1;
        await Fade(group, 0);
        Owner.SetActive(false);
    }

    /// <summary>Fades out, then delivers the answer (none: cancelled). An answer already delivered stands.</summary>
    public async Task HideWithResult(GuestLoginConfirmationResult? result)
    {
        var answer = tcs;
        await Hide();
        if (answer == null) return;
        if (result is { } r) answer.TrySetResult(r);
        else answer.TrySetCanceled();
        DisposeRegistration();
    }

    private void OnCloseButtonClick() => _ = HideWithResult(null);

    private void OnSignUpButtonClick() => _ = HideWithResult(GuestLoginConfirmationResult.SignUp);

    private void OnGuestLoginButtonClick() => _ = HideWithResult(GuestLoginConfirmationResult.GuestLogin);

    private Task Fade(CanvasGroup group, float alpha) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, FadeSeconds).SetTarget(group).BindTo(this).Completion;

    private void DisposeRegistration()
    {
        cancellationTokenRegistration?.Dispose();
        cancellationTokenRegistration = null;
    }
}
