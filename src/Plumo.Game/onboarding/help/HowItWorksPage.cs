using System.Collections;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The how-it-works page a new player sees before choosing a first dog: three steps whose headers grow in together,
/// whose texts and the arrows between them fade in one after another with a sound each, then the OK button. The
/// choose-dog page decides when it shows (<see cref="IHowItWorksPage"/>); closing runs its callback at once and
/// hides the page <see cref="closeDelay"/> seconds later. Main thread only.
/// </summary>
public sealed partial class HowItWorksPage : Component, IHowItWorksPage
{
    public CanvasGroup? part1, part2, part3, okButton;
    public Image? arrow1, arrow2;
    public Transform? header1, header2, header3;
    public Ease headerEase = Ease.OutBack, buttonEase = Ease.OutBack;
    public float headerDelay = 0.35f, popDelay = 0.25f, arrowDelay = 0.25f, buttonDelay = 0.25f;
    public float timeToPopPart = 0.3f, timeToPopArrow = 0.3f, closeDelay = 0.3f;
    public Button? closeButton;
    public Action? callBack;

    /// <summary>Plays a sound by name; the shared sound manager's one-shot.</summary>
    public Action<string> playSound = name => SoundManager.instance?.PlayOneShot(name);

    /// <summary>Shows the page; <paramref name="newCallBack"/> runs when the player closes it.</summary>
    public void Show(Action newCallBack)
    {
        Owner.SetActive(true);
        Init(newCallBack);
    }

    public void Init(Action? newCallBack) => callBack = newCallBack;

    protected override void Start() => closeButton?.OnClick.AddListener(CloseLogic);

    protected override void OnEnable() => StartAnimating();

    protected override void OnDestroy() => closeButton?.OnClick.RemoveAllListeners();

    public void StartAnimating()
    {
        HidePopup();
        StartRoutine(PageEnter());
    }

    public void HidePopup()
    {
        foreach (var header in Headers) HelpTweens.SetScale(header, 0);
        foreach (var group in new[] { part1, part2, part3, okButton })
        {
            if (group != null) HelpTweens.SetAlpha(group, 0);
        }
        foreach (var arrow in new[] { arrow1, arrow2 })
        {
            if (arrow == null) continue;
            Tweens.Kill(arrow);
            arrow.Alpha = 0;
        }
        if (okButton != null) HelpTweens.SetScale(okButton.Transform, 0);
    }

    private IEnumerable<Transform> Headers => new[] { header1, header2, header3 }.OfType<Transform>();

    public IEnumerator PageEnter()
    {
        playSound("bigWin");
        foreach (var header in Headers) HelpTweens.Grow(header, 1, headerDelay, headerEase, this);
        yield return new WaitSeconds(headerDelay);
        yield return RevealPart(part1, arrowDelay);
        FadeIn(arrow1);
        yield return new WaitSeconds(popDelay);
        yield return RevealPart(part2, arrowDelay);
        FadeIn(arrow2);
        yield return new WaitSeconds(popDelay);
        yield return RevealPart(part3, buttonDelay);
        playSound("plop1");
        if (okButton == null) yield break;
        HelpTweens.Fade(okButton, 1, timeToPopArrow, Ease.Linear, this);
        HelpTweens.Grow(okButton.Transform, 1, timeToPopPart, buttonEase, this);
    }

    private WaitSeconds RevealPart(CanvasGroup? part, float pause)
    {
        playSound("collectItem");
        if (part != null) HelpTweens.Fade(part, 1, timeToPopPart, Ease.OutSine, this);
        return new WaitSeconds(pause);
    }

    private void FadeIn(Image? arrow)
    {
        if (arrow != null) Tween.To(() => arrow.Alpha, a => arrow.Alpha = a, 1f, timeToPopArrow).SetTarget(arrow).BindTo(this);
    }

    /// <summary>Hides the page after <see cref="closeDelay"/> and runs the callback now; its error does not stop the close.</summary>
    public void CloseLogic()
    {
        StartRoutine(CloseWithdelay());
        try
        {
            callBack?.Invoke();
        }
        catch (Exception e)
        {
            Utility.Log(nameof(HowItWorksPage), "close callback failed: " + e.Message);
        }
    }

    public IEnumerator CloseWithdelay()
    {
        yield return new WaitSeconds(closeDelay);
        Owner.SetActive(false);
    }
}
