using Plumo.Engine;
using Plumo.Engine.UI;
using Utils;

/// <summary>
/// A how-it-works popup in its general form: each time it shows, its headers grow in one after another, then its
/// parts fade in, each with a sound, and last the buttons appear. Closing hides it and runs the close action. It is
/// also the reveal and close of the live-event summary popup, which carries it on the same object and calls
/// <see cref="CloseLogic"/> with <see cref="PlayButtonSource"/> from its play button. Main thread only.
/// </summary>
public sealed class HowItWorksGeneric : Component
{
    public const string CloseButtonSource = "CloseButton";
    public const string PlayButtonSource = "PlayButton";

    public List<Transform> headers = [];
    public List<CanvasGroup> parts = [];
    public CanvasGroup? confirmButton;
    public Button? closeButton;

    public Ease headersEase = Ease.OutBack, partsEase = Ease.OutSine, buttonEase = Ease.OutBack;
    public float headersDuration = 0.35f, partsDuration = 0.3f, confirmButtonDuration = 0.35f;
    public float headersDelay = 0.25f, partsDelay = 0.25f, confirmButtonDelay = 0.25f;

    /// <summary>Plays a sound by name; the shared sound manager's one-shot.</summary>
    public Action<string> playSound = name => SoundManager.instance?.PlayOneShot(name);

    private CancellationTokenSource? cts;
    private Action? _callBack;

    /// <summary>Keeps the action run when the popup closes.</summary>
    public void Init(Action? newCallBack) => _callBack = newCallBack;

    protected override void Start() => closeButton?.OnClick.AddListener(() => CloseLogic(CloseButtonSource));

    protected override void OnEnable() => StartAnimating();

    protected override void OnDisable() => AsyncUtils.CancelAndDispose(ref cts);

    protected override void OnDestroy() => closeButton?.OnClick.RemoveAllListeners();

    public void StartAnimating()
    {
        HidePopup();
        PageEnter();
    }

    /// <summary>Everything hidden at once: headers and close button at scale 0, parts and confirm group clear.</summary>
    public void HidePopup()
    {
        foreach (var header in headers) HelpTweens.SetScale(header, 0);
        foreach (var part in parts) HelpTweens.SetAlpha(part, 0);
        if (confirmButton != null) HelpTweens.SetAlpha(confirmButton, 0);
        if (closeButton != null) HelpTweens.SetScale(closeButton.Transform, 0);
    }

    /// <summary>Starts the reveal afresh, ending the one that runs.</summary>
    public void PageEnter()
    {
        AsyncUtils.Renew(ref cts);
        var token = cts!.Token;
        Utility.SafeFireAndForget(PageEnterAsync(token), token);
    }

    public async Task PageEnterAsync(CancellationToken ct)
    {
        playSound("bigWin");
        foreach (var header in headers)
        {
            await HelpTweens.Until(HelpTweens.Grow(header, 1, headersDuration, headersEase, this), ct);
            playSound("collectItem");
            await GameTask.Delay(headersDelay, TimeKind.Game, ct);
        }
        foreach (var part in parts)
        {
            await HelpTweens.Until(HelpTweens.Fade(part, 1, partsDuration, partsEase, this), ct);
            playSound("collectItem");
            await GameTask.Delay(partsDelay, TimeKind.Game, ct);
        }
        await GameTask.Delay(confirmButtonDelay, TimeKind.Game, ct);
        if (confirmButton != null)
        {
            _ = HelpTweens.Fade(confirmButton, 1, confirmButtonDuration / 2, Ease.Linear, this);
            _ = HelpTweens.Grow(confirmButton.Transform, 1, confirmButtonDuration, buttonEase, this);
        }
        if (closeButton != null) _ = HelpTweens.Grow(closeButton.Transform, 1, confirmButtonDuration, buttonEase, this);
    }

    /// <summary>Hides the popup and runs the close action; only the close button's press is counted as a close.</summary>
    public void CloseLogic(string source)
    {
        Owner.SetActive(false);
        _callBack?.Invoke();
        if (source == CloseButtonSource) FirebaseAnalyticsEvents.LiveOpsSummaryPopupClosed();
    }
}
