/*
 * Draws one full-screen ad over the game and ties what it reports to the backend's record of the
 * view. Show builds the overlay, makes it Current and calls Open, which asks the recorder for a
 * view id; Update counts down only once that id is there. A rewarded ad then completes its view by
 * itself and stays up until "X" is pressed, while an interstitial completes its view on "X".
 * Callbacks for a close or a failure go through EndWith, which takes the screen down first; m_busy
 * and m_ended keep requests and endings from overlapping.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Platform.Hosted;

namespace Plumo.Platform.Ads;

/// <summary>
/// A full-screen ad as the networks draw it, over the game. The view is recorded at show; a rewarded ad pays once
/// it has run its length and the backend accepted the completed view, an interstitial closes once its completion
/// was accepted. A failed record ends the ad: a rewarded one raises only its close, an interstitial its failure.
/// Pressing "X" before a rewarded ad has run ends it without reward. Main thread only.
/// </summary>
public sealed class AdScreen : Component
{
    public const string RewardedCaption = "Reward in {0}";
    public const string EarnedCaption = "Reward earned";
    public const string CloseInCaption = "Close in {0}";
    public const string CloseMark = "X";
    public const string AdMark = "Ad";
    public const string Brand = "Barkly Bites";
    public const string Slogan = "Crunchy treats, happy tails.";
    /// <summary>
    /// The native overlay draws at one below this and the mediation debugger at one above, so the
    /// three move together.
    /// </summary>
    public const int SortingOrder = 30000;

    private AdViewRecorder m_recorder = null!;
    private string m_network = "", m_unit = "";
    private Action? m_onReward, m_onClosed;
    private Action<string>? m_onFailed;
    /// <summary>
    /// Seconds left until the reward or, for an interstitial, until "X" appears. Counted in
    /// unscaled time, so the game's time scale does not stretch the ad.
    /// </summary>
    private float m_left;
    /// <summary>
    /// Null until the backend has answered the open request; the countdown waits for it.
    /// </summary>
    private string? m_viewId;
    /// <summary>
    /// m_busy is true while an open or complete request is in flight and holds back both "X" and
    /// the countdown. m_ended is final: a reply that arrives later raises nothing.
    /// </summary>
    private bool m_busy, m_ended;
    private Label m_caption = null!;
    private SceneObject m_close = null!;

    /// <summary>The ad on screen, if any.</summary>
    public static AdScreen? Current { get; private set; }

    public AdKind Kind { get; private set; }
    public bool Earned { get; private set; }
    public string Caption => m_caption.Text;
    public bool CanClose => m_close.ActiveSelf && !m_busy && !m_ended;

    internal static AdScreen Show(AdViewRecorder recorder, AdSettings settings, string network, AdKind kind, string unit,
        Action? onReward, Action onClosed, Action<string> onFailed)
    {
        MainThread.Assert("Showing an ad");
        // End raises no callback, so the client of a replaced ad hears neither a close nor a
        // failure from it.
        Current?.End();
        var root = SystemLook.Overlay("AdScreen", SortingOrder);
        var screen = root.AddComponent<AdScreen>();
        screen.m_recorder = recorder;
        screen.m_network = network;
        screen.m_unit = unit;
        screen.Kind = kind;
        screen.m_onReward = onReward;
        screen.m_onClosed = onClosed;
        screen.m_onFailed = onFailed;
        screen.m_left = kind == AdKind.REWARDED ? settings.rewardedSeconds : settings.interstitialCloseDelay;
        // Build reads the network, kind and seconds set above, and makes the caption and "X" that
        // Update and CanClose rely on.
        screen.Build(root);
        // Set before Open: a record that fails at once ends the screen inside this call, and End
        // must find it here to clear it.
        Current = screen;
        screen.Open();
        return screen;
    }

    /// <summary>Runs the ad to its end at once, as if its time had passed (tests, the debug panel).</summary>
    public void Finish() => m_left = 0;

    /// <summary>Presses "X".</summary>
    public void Close()
    {
        if (!CanClose) return;
        if (Kind == AdKind.INTERSTITIAL)
        {
            // The view id is known by now, because Update shows an interstitial's "X" only after
            // the open request was answered.
            Complete(() => EndWith(m_onClosed), () => EndWith(() => m_onFailed?.Invoke("The ad view could not be recorded.")));
            return;
        }
        // Closed before the reward (or after it): only the close is raised.
        EndWith(m_onClosed);
    }

    protected override void Update()
    {
        // Complete sets m_busy at once and its success sets Earned, so later frames do not
        // complete the same view again.
        if (m_ended || m_viewId == null || m_busy || Earned) return;
        if (Kind == AdKind.INTERSTITIAL)
        {
            if (m_close.ActiveSelf) return;
            m_left -= Time.UnscaledDeltaTime;
            // Rounded up: 2.2 seconds left reads "Close in 3", and at 0 the text goes as "X"
            // appears.
            m_caption.Text = m_left > 0 ? string.Format(CloseInCaption, (int)MathF.Ceiling(m_left)) : "";
            m_close.SetActive(m_left <= 0);
            return;
        }
        m_left -= Time.UnscaledDeltaTime;
        // Without the clamp, a long last frame that leaves -1.5 seconds would show -1.
        m_caption.Text = string.Format(RewardedCaption, (int)MathF.Ceiling(MathF.Max(m_left, 0)));
        if (m_left > 0) return;
        Complete(() =>
        {
            // The screen stays up after the reward; pressing "X" then raises the close as a
            // separate step.
            Earned = true;
            m_caption.Text = EarnedCaption;
            m_onReward?.Invoke();
        }, () => EndWith(m_onClosed));
    }

    protected override void OnDestroy()
    {
        // Destruction may come after a newer ad has taken Current, which must then stay.
        if (Current == this) Current = null;
    }

    private async void Open()
    {
        m_busy = true;
        try
        {
            m_viewId = await m_recorder.OpenAsync(m_network, Kind, m_unit);
        }
        catch (HostedServiceException e)
        {
            Log.Warning($"[Ads] The ad view could not be recorded: {e.Message}");
            Fail();
            return;
        }
        finally
        {
            m_busy = false;
        }
    }

    private async void Complete(Action onDone, Action onFailed)
    {
        m_busy = true;
        try
        {
            await m_recorder.CompleteAsync(m_viewId!);
        }
        catch (HostedServiceException e)
        {
            Log.Warning($"[Ads] The finished ad could not be recorded: {e.Message}");
            m_busy = false;
            // A newer ad may have ended this one during the request; the outcome is then dropped.
            if (!m_ended) onFailed();
            return;
        }
        m_busy = false;
        if (!m_ended) onDone();
    }

    private void Fail()
    {
        if (Kind == AdKind.REWARDED) EndWith(m_onClosed);
        else EndWith(() => m_onFailed?.Invoke("The ad view could not be recorded."));
    }

    /// <summary>
    /// The first end wins, so a close or failure is raised at most once. The screen is down before
    /// the callback runs, so a handler can show the next ad without ending this one again.
    /// </summary>
    private void EndWith(Action? callback)
    {
        if (m_ended) return;
        End();
        callback?.Invoke();
    }

    private void End()
    {
        m_ended = true;
        if (Current == this) Current = null;
        if (!Owner.IsDestroyed) Owner.Destroy();
    }

    private void Build(SceneObject root)
    {
        var back = SystemLook.Node("Backdrop", root);
        back.Stretch();
        var backdrop = back.Owner.AddComponent<Image>();
        backdrop.Color = new Vector4(0.99f, 0.95f, 0.86f, 1f);

        var picture = SystemLook.Node("Picture", root);
        picture.Anchor = new Vector2(0.5f, 0.5f);
        picture.AnchoredPosition = new Vector2(0, 180);
        picture.SizeDelta = new Vector2(820, 820);
        var image = picture.Owner.AddComponent<Image>();
        image.Sprite = PictureSprite;
        image.RaycastTarget = false;

        Line(root, Brand, 110, new Vector4(0.55f, 0.24f, 0.1f, 1f), Fonts.Bold, -300);
        Line(root, Slogan, 52, SystemLook.Soft, Fonts.Medium, -400);
        Line(root, m_network, 36, SystemLook.Soft, Fonts.Regular, -860);
        // An interstitial's caption starts empty and is filled by its first countdown frame.
        m_caption = Line(root, Kind == AdKind.REWARDED ? string.Format(RewardedCaption, (int)MathF.Ceiling(m_left)) : "", 54, SystemLook.Ink,
            Fonts.SemiBold, -560);

        var mark = SystemLook.Node("AdMark", root);
        mark.Anchor = new Vector2(0, 1);
        mark.Pivot = new Vector2(0, 1);
        mark.AnchoredPosition = new Vector2(40, -48);
        mark.SizeDelta = new Vector2(110, 64);
        SystemLook.Rounded(mark.Owner, new Vector4(0.98f, 0.75f, 0.1f, 1f), 14).RaycastTarget = false;
        SystemLook.Text(mark.Owner, AdMark, 38, SystemLook.Ink, Fonts.Bold);

        var close = SystemLook.Node(CloseMark, root);
        close.Anchor = new Vector2(1, 1);
        close.Pivot = new Vector2(1, 1);
        close.AnchoredPosition = new Vector2(-40, -40);
        close.SizeDelta = new Vector2(96, 96);
        var face = close.Owner.AddComponent<Image>();
        face.Sprite = SystemLook.Circle;
        face.Color = new Vector4(0, 0, 0, 0.55f);
        var button = close.Owner.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(Close);
        SystemLook.Text(close.Owner, CloseMark, 48, Vector4.One, Fonts.Bold);
        m_close = close.Owner;
        // A rewarded ad offers "X" from the start, though CanClose refuses it while a request
        // runs; an interstitial's waits for the countdown.
        m_close.SetActive(Kind == AdKind.REWARDED);
    }

    /// <summary>
    /// Adds a line of text across the screen, y units from the middle (negative is lower) and 80
    /// units narrower than the root. Size 52 gives a box 78 high.
    /// </summary>
    private static Label Line(SceneObject root, string text, float size, Vector4 color, Font font, float y)
    {
        var label = SystemLook.Text(root, text, size, color, font);
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.AnchorMax = new Vector2(1, 0.5f);
        rt.SizeDelta = new Vector2(-80, size * 1.5f);
        rt.AnchoredPosition = new Vector2(0, y);
        return label;
    }

    private static Sprite? s_picture;

    // A bowl of treats with a bone over it, in the brand's warm colours.
    internal static Sprite PictureSprite => Picture();

    private static Sprite Picture()
    {
        // Drawn once and shared with the native overlay; drawn anew when the cached sprite is no
        // longer alive.
        if (Sprite.IsAlive(s_picture)) return s_picture!;
        var c = new VectorCanvas(512, 512);
        c.FillCircle(256, 256, 240, new Vector4(1f, 0.84f, 0.55f, 1f));
        c.Fill(new VectorPath().Ellipse(256, 360, 190, 60), new Vector4(0.55f, 0.24f, 0.1f, 1f));
        c.Fill(new VectorPath().RoundedRect(80, 300, 352, 90, 40), new Vector4(0.86f, 0.32f, 0.2f, 1f));
        // Five treats from x 140 to 372, 58 apart; with a radius of 30, neighbours overlap by 2.
        // They are filled after the bowl so that they lie over its rim.
        for (var i = 0; i < 5; i++) c.FillCircle(140 + i * 58, 292, 30, new Vector4(0.72f, 0.42f, 0.18f, 1f));
        var bone = new Vector4(1f, 0.98f, 0.94f, 1f);
        c.FillRoundedRect(170, 150, 172, 44, 22, bone);
        // Two knobs at each end of the bar, which runs from x 170 to 342.
        foreach (var (x, y) in new[] { (170f, 148f), (170f, 196f), (342f, 148f), (342f, 196f) }) c.FillCircle(x, y, 30, bone);
        return s_picture = c.ToSprite("ad-picture");
    }
}
