/*
 * Runs one screen change as a chain of tweens in which each stage starts from the completion of
 * the one before. Init stores the texts, the callback and its arguments, and activating the object
 * makes OnEnable start the slide-in. The left small cloud's arrival runs the callback, and the
 * right big cloud's arrival starts Uncover. The end of the text fade-out then hides the page and
 * raises the finished signal of IntroClosurePage. Init has to come before activation, because
 * OnEnable reads openOnly at once.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The cloud transition that hides a change of screen: four cloud layers slide in from both sides, the caller's
/// callback prepares the next screen behind them, and they slide out again. An open-only transition waits, covered,
/// until <see cref="CloseTranstion"/>. Shown by activating its object. Main thread only.
/// </summary>
public sealed partial class TransitionPage : Component
{
    /// <summary>How much sooner than the big clouds' arrival (and departure) the texts start to fade.</summary>
    private const float TextLead = 0.2f;

    private float targetX;

    public Label? header { get; set; }
    public Label? subHeader1 { get; set; }
    public CanvasGroup? texts { get; set; }
    public RectTransform? bigCloudConL { get; set; }
    public RectTransform? bigCloudConR { get; set; }
    public RectTransform? smallCloudConL { get; set; }
    public RectTransform? smallCloudConR { get; set; }

    /// <summary>
    /// With the defaults a big cloud arrives 0.12 + 0.7 = 0.82 s after its move starts, and the
    /// small ones after 0.55 s, so the callback runs before the big clouds have closed.
    /// </summary>
    public float bigCloudsTime { get; set; } = 0.7f;
    public float bigCloudsTimeDelay { get; set; } = 0.12f;
    public float smallCloudTime { get; set; } = 0.55f;
    public float textFadeInTime { get; set; } = 0.3f;
    public float textFadeOutTime { get; set; } = 0.25f;
    public Ease CloudEaseBIn { get; set; } = Ease.OutCubic;
    public Ease CloudEaseSIn { get; set; } = Ease.OutQuad;
    public Ease CloudEaseBOut { get; set; } = Ease.InCubic;
    public Ease CloudEaseSOut { get; set; } = Ease.InQuad;

    public Action<string?, string?, string?, DogStats, MiniGameType, int, bool>? callback { get; private set; }
    /// <summary>
    /// Only passed on to the callback, as subHeader is; the texts drawn on the clouds are Init's
    /// Header and SubHeader, which differ from these parameters by little more than case.
    /// </summary>
    public string? topHeader { get; private set; }
    public string? subHeader { get; private set; }
    public string? gameName { get; private set; }
    public DogStats dogStats { get; private set; }
    public MiniGameType miniGameType { get; private set; }
    public int exp { get; private set; }
    public bool addExpInstantly { get; private set; }
    public bool openOnly { get; private set; }

    /// <summary>Sets the texts on the clouds and keeps what the callback will receive; the caller then shows the page.</summary>
    public void Init(string Header, string SubHeader, Action<string?, string?, string?, DogStats, MiniGameType, int, bool>? callback = null,
        string? topHeader = null, string? subHeader = null, string? gameName = null, DogStats dogStats = DogStats.trust,
        MiniGameType miniGameType = MiniGameType.none, int exp = 0, bool addExpInstantly = false, bool openOnly = false)
    {
        if (header != null) header.Text = Header;
        if (subHeader1 != null) subHeader1.Text = SubHeader;
        this.callback = callback;
        this.topHeader = topHeader;
        this.subHeader = subHeader;
        this.gameName = gameName;
        this.dogStats = dogStats;
        this.miniGameType = miniGameType;
        this.exp = exp;
        this.addExpInstantly = addExpInstantly;
        this.openOnly = openOnly;
    }

    /// <summary>Finishes an open-only transition: the last cloud comes in, then all of them leave.</summary>
    public void CloseTranstion() => BigRightIn();

    protected override void OnEnable()
    {
        // Three screen widths to each side: at a width of 1080 the left clouds start at -3240 and
        // the right ones at 3240. Uncover sends them back to the same distance.
        targetX = Screen.Width * 3f;
        if (texts != null) texts.Alpha = 0;
        PlaceOut(bigCloudConL, -1);
        PlaceOut(smallCloudConL, -1);
        PlaceOut(bigCloudConR, 1);
        PlaceOut(smallCloudConR, 1);

        // With the defaults the fade waits 0.7 - 0.2 = 0.5 s and ends at 0.8 s, just before the
        // big clouds arrive; Max keeps the delay from going negative when bigCloudsTime is under
        // 0.2.
        FadeTexts(1f, textFadeInTime, Math.Max(0f, bigCloudsTime - TextLead));
        Move(smallCloudConL, 0, smallCloudTime, CloudEaseSIn, 0, () =>
        {
            // The callback goes first, so a handler it puts in OnCloudsClosureStarted is run by
            // the very next line.
            callback?.Invoke(topHeader, subHeader, gameName, dogStats, miniGameType, exp, addExpInstantly);
            IntroClosurePage.RaiseCloudsClosureStarted();
        });
        Move(smallCloudConR, 0, smallCloudTime, CloudEaseSIn);
        Move(bigCloudConL, 0, bigCloudsTime, CloudEaseBIn, bigCloudsTimeDelay);
        // Uncover hangs on this cloud alone, so holding it back keeps the other three in place
        // until CloseTranstion.
        if (!openOnly) BigRightIn();
    }

    private void BigRightIn() => Move(bigCloudConR, 0, bigCloudsTime, CloudEaseBIn, bigCloudsTimeDelay, Uncover);

    private void Uncover()
    {
        IntroClosurePage.RaiseCloudsCoverEntireScreen();
        Move(smallCloudConL, -targetX, smallCloudTime, CloudEaseSOut);
        Move(smallCloudConR, targetX, smallCloudTime, CloudEaseSOut);
        Move(bigCloudConL, -targetX, bigCloudsTime, CloudEaseBOut, bigCloudsTimeDelay);
        Move(bigCloudConR, targetX, bigCloudsTime, CloudEaseBOut, bigCloudsTimeDelay);
        FadeTexts(0f, textFadeOutTime, Math.Max(0f, bigCloudsTime - TextLead), () =>
        {
            // Hidden before the signal is raised, so a subscriber finds the page inactive and can
            // show it again.
            Owner.SetActive(false);
            IntroClosurePage.RaiseCloudsClosureFinished();
        });
    }

    private void PlaceOut(RectTransform? cloud, int side)
    {
        if (cloud == null) return;
        // Ends tweens left from an earlier showing, which would otherwise pull the cloud away from
        // its start; Move's SetTarget ties them to the cloud.
        cloud.KillTweens();
        cloud.AnchoredPosition = cloud.AnchoredPosition with { X = side * targetX };
    }

    private void Move(RectTransform? cloud, float x, float seconds, Ease ease, float delay = 0, Action? arrived = null)
    {
        if (cloud == null)
        {
            // A missing cloud counts as arrived at once, so the chain goes on instead of leaving
            // the screen covered.
            arrived?.Invoke();
            return;
        }
        var tween = Tween.To(() => cloud.AnchoredPosition.X, v => cloud.AnchoredPosition = cloud.AnchoredPosition with { X = v }, x, seconds)
            .SetEase(ease).SetDelay(delay).SetTarget(cloud).BindTo(this);
        if (arrived != null) tween.OnComplete(arrived);
    }

    private void FadeTexts(float alpha, float seconds, float delay, Action? done = null)
    {
        if (texts == null)
        {
            // Without a text group the closing step still runs, but immediately, so the page hides
            // without waiting for the clouds to leave.
            done?.Invoke();
            return;
        }
        var group = texts;
        var tween = Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, seconds).SetDelay(delay).SetTarget(group).BindTo(this);
        if (done != null) tween.OnComplete(done);
    }
}
