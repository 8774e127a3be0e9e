/*
 * Runs the explanation page: its texts, its logo, its entrance animation and its buttons. Init
 * stores the callback and speed, fills the labels and starts loading the logo; activating the page
 * then makes OnEnable hide every piece and start Entrance, which reveals them in order. Init
 * belongs before activation, since Entrance reads durationFactor from its first step. Each button
 * ends by deactivating the page, and OnDisable then cancels a logo load still under way.
 */
using System.Collections;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The team feature's explanation: three steps from the remote configuration that pop in one after another, the
/// shelter's name and logo, a start that leads into the team view, and later and close that dismiss it.
/// Main thread only.
/// </summary>
public sealed partial class HowItWorksVevAziri : Component
{
    public const string StartText = "Start now";
    public const string LaterText = "Later";
    public const string FooterText = "Care for one shelter's dogs together";

    public SceneObject? mainParent;
    public Transform? header1;
    public CanvasGroup? part1, part2, part3, arrow1, arrow2, okButton, laterButton;
    public Button? btnStart, btnLater, btnClose;
    public Label? txtShareShelter, txtComplete, txtWinRewards, txtShareShelterName, txtFooter;
    public Image? imgShelter;
    /// <summary>
    /// Times are in seconds and are multiplied by durationFactor when used. At factor 1 the buttons
    /// start after 0.3 + 4 × 0.2 + 0.3 = 1.4 seconds and are fully grown at 1.8; at factor 0.5 both
    /// times halve.
    /// </summary>
    public float headerDelay = 0.3f, popDelay = 0.2f, arrowDelay = 0.2f, buttonDelay = 0.3f, timeToPopPart = 0.4f, timeToPopArrow = 0.2f;
    public Ease headerEase = Ease.OutBack, buttonEase = Ease.OutBack;
    public float durationFactor = 1;
    private Action? startCallBack;
    private CancellationTokenSource? cts;
    /// <summary>
    /// The sound manager is looked up at each call, so the page works before one exists and simply
    /// stays silent.
    /// </summary>
    public Action<string> playSound = name => SoundManager.instance?.PlayOneShot(name);

    // Bound once, when the page is made.
    private void BindButtons()
    {
        btnStart?.OnClick.AddListener(StartPlayTogether);
        btnLater?.OnClick.AddListener(ClosePage);
        btnClose?.OnClick.AddListener(ClosePage);
    }

    protected override void OnDestroy()
    {
        // The listeners were added once in BindButtons and stay through every hide and show, so
        // they are removed here and not in OnDisable.
        btnStart?.OnClick.RemoveListener(StartPlayTogether);
        btnLater?.OnClick.RemoveListener(ClosePage);
        btnClose?.OnClick.RemoveListener(ClosePage);
        Utils.AsyncUtils.CancelAndDispose(ref cts);
    }

    protected override void OnEnable()
    {
        mainParent?.SetActive(false);
        StartAnimating();
    }

    protected override void OnDisable()
    {
        mainParent?.SetActive(false);
        Utils.AsyncUtils.CancelAndDispose(ref cts);
    }

    public void Init(Action? newCallBack, string? shelterName, string? shelterLogoURL, float durationFactor)
    {
        startCallBack = newCallBack;
        this.durationFactor = durationFactor;
        var config = RemoteConfig.PlayTogetherHowItWorksConfig;
        // Without a configuration the three step labels are set to empty text.
        Set(txtShareShelter, config?.shareShelter);
        Set(txtComplete, config?.complete);
        Set(txtWinRewards, config?.winRewards);
        Set(txtShareShelterName, Utility.GetFirstCharactersWithEllipsis(shelterName ?? "", 10));
        // The load gets the token of a fresh source, and keeps that token even if a later Init
        // replaces the field.
        Utils.AsyncUtils.Renew(ref cts);
        Utility.SafeFireAndForget(LoadLogo(shelterLogoURL, cts!.Token));
    }

    private async Task LoadLogo(string? url, CancellationToken token)
    {
        try
        {
            var sprite = await MediaLoader.LoadSpriteFromURLAsync(url, token);
            // The load may finish after the page was closed or destroyed, so both the token and
            // the image are checked before the sprite is set.
            if (!token.IsCancellationRequested && IsAlive(imgShelter)) imgShelter!.Sprite = sprite;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A logo that does not come keeps the picture there was.
        }
    }

    public void StartPlayTogether()
    {
        FirebaseAnalyticsEvents.VevAziriExplanatoryPopUpClickStart();
        // The callback runs while the page is still active; the page is hidden once it returns.
        startCallBack?.Invoke();
        Owner.SetActive(false);
    }

    public void ClosePage() => Owner.SetActive(false);

    /// <summary>
    /// Sets the starting state that Entrance animates away from. A piece hidden here must also be
    /// revealed there, or it stays invisible: steps and arrows by alpha, close button and footer by
    /// scale, start and later slots by both.
    /// </summary>
    public void HidePopup()
    {
        if (mainParent != null) HelpTweens.SetScale(mainParent.Transform, 0);
        if (header1 != null) HelpTweens.SetScale(header1, 0);
        foreach (var group in new[] { part1, part2, part3, arrow1, arrow2, okButton, laterButton })
        {
            if (group != null) HelpTweens.SetAlpha(group, 0);
        }
        foreach (var grown in new[] { btnClose?.Transform, okButton?.Transform, laterButton?.Transform, txtFooter?.Transform })
        {
            if (grown != null) HelpTweens.SetScale(grown, 0);
        }
        mainParent?.SetActive(false);
    }

    public void StartAnimating()
    {
        HidePopup();
        StartRoutine(Entrance());
    }

    private IEnumerator Entrance()
    {
        playSound("bigWin");
        if (mainParent != null)
        {
            // The card jumps to full size at once; the pieces on it are still transparent or at
            // scale 0 and come in one by one.
            mainParent.SetActive(true);
            HelpTweens.SetScale(mainParent.Transform, 1);
        }
        if (header1 != null) HelpTweens.Grow(header1, 1, headerDelay * durationFactor, headerEase, this);
        yield return new WaitSeconds(headerDelay * durationFactor);
        yield return Reveal(part1, arrowDelay, sound: true);
        yield return Reveal(arrow1, popDelay, sound: false);
        yield return Reveal(part2, arrowDelay, sound: true);
        yield return Reveal(arrow2, popDelay, sound: false);
        yield return Reveal(part3, buttonDelay, sound: true);
        playSound("plop1");
        // The slots need both the fade and the growth, since HidePopup set their alpha and their
        // scale to 0.
        foreach (var group in new[] { okButton, laterButton })
        {
            if (group != null) HelpTweens.Fade(group, 1, timeToPopArrow * durationFactor, Ease.Linear, this);
        }
        foreach (var grown in new[] { okButton?.Transform, laterButton?.Transform, txtFooter?.Transform, btnClose?.Transform })
        {
            if (grown != null) HelpTweens.Grow(grown, 1, timeToPopPart * durationFactor, buttonEase, this);
        }
    }

    /// <summary>
    /// Starts a fade and returns the pause before the next piece, which is separate from the fade's
    /// own length. A step fades for 0.4 seconds but pauses for 0.2, so the arrow after it starts
    /// when the step is halfway. The sound flag also selects the length: steps have sound and use
    /// timeToPopPart, arrows are silent and use timeToPopArrow.
    /// </summary>
    private WaitSeconds Reveal(CanvasGroup? group, float pause, bool sound)
    {
        if (sound) playSound("collectItem");
        var seconds = (sound ? timeToPopPart : timeToPopArrow) * durationFactor;
        if (group != null) HelpTweens.Fade(group, 1, seconds, Ease.OutSine, this);
        return new WaitSeconds(pause * durationFactor);
    }

    private static void Set(Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
    }
}
