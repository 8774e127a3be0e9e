/*
 * Loads ads as objects that the caller owns, keeping no state per unit, so two loads of one unit
 * give two independent ads. Load waits, then hands the callback either an ad or an error. Rewarded
 * and interstitial ads share FullScreenAd, which allows one show and goes through the client to
 * AdScreen, where the view is recorded. A native overlay works without the recorder: it must be
 * given a template before Show, builds its card through NativeOverlayView and can be hidden and
 * shown again until it is destroyed.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Platform.Ads;

/// <summary>
/// The mobile-ads network's client: rewarded, interstitial and native overlay ads, each loaded by unit with a
/// callback of (ad, error). Loads take <see cref="AdSettings.loadSeconds"/> of game time and fail at
/// <see cref="AdSettings.failureRate"/>; every event is raised on the main thread. Main thread only.
/// </summary>
public sealed class MobileAdsClient(AdViewRecorder recorder, AdSettings? settings = null)
{
    public const string Network = "Google AdMob";

    /// <summary>
    /// Taken when the client is made; a later replacement of Current does not reach it.
    /// </summary>
    private readonly AdSettings m_settings = settings ?? AdSettings.Current;

    /// <summary>The client raises its ad events on the main thread; this one always does.</summary>
    public bool RaiseAdEventsOnMainThread { get; set; }

    public bool Initialized { get; private set; }

    /// <summary>Every unit requested so far, in order (the debug panel lists them).</summary>
    public List<string> RequestedUnits { get; } = [];

    public async void Initialize(Action onComplete)
    {
        // The callback runs a frame later, after the flag is set, so it can rely on Initialized.
        await GameTask.NextFrame();
        Initialized = true;
        onComplete();
    }

    public void LoadRewarded(string unit, Action<RewardedAd?, string?> callback) =>
        Load(unit, callback, () => new RewardedAd(this, unit));

    public void LoadInterstitial(string unit, Action<InterstitialAd?, string?> callback) =>
        Load(unit, callback, () => new InterstitialAd(this, unit));

    public void LoadNativeOverlay(string unit, NativeAdOptions options, Action<NativeOverlayAd?, string?> callback) =>
        Load(unit, callback, () => new NativeOverlayAd(unit, options));

    /// <summary>
    /// Lets the ad objects show themselves without holding the recorder or the settings.
    /// </summary>
    internal AdScreen Show(AdKind kind, string unit, Action? onReward, Action onClosed, Action<string> onFailed) =>
        AdScreen.Show(recorder, m_settings, Network, kind, unit, onReward, onClosed, onFailed);

    /// <summary>
    /// Shared by the three loads; make runs only when the load succeeds, so a failed one creates no
    /// ad. The callback gets an ad and a null error, or a null ad and the error text.
    /// </summary>
    private async void Load<T>(string unit, Action<T?, string?> callback, Func<T> make) where T : class
    {
        RequestedUnits.Add(unit);
        await GameTask.Delay(m_settings.loadSeconds);
        // The draw is at least 0 and below 1: a rate of 0.25 fails about one load in four, 0 none.
        if (Random.Shared.NextDouble() < m_settings.failureRate) callback(null, "No fill.");
        else callback(make(), null);
    }
}

/// <summary>A loaded full-screen ad of the mobile-ads client; shown at most once.</summary>
public abstract class FullScreenAd
{
    private readonly MobileAdsClient m_client;
    private readonly AdKind m_kind;
    /// <summary>
    /// Set by the first show and not cleared, even when that view could not be recorded; the caller
    /// has to load a new ad.
    /// </summary>
    private bool m_used;

    private protected FullScreenAd(MobileAdsClient client, string unit, AdKind kind)
    {
        m_client = client;
        Unit = unit;
        m_kind = kind;
    }

    public string Unit { get; }
    public bool Destroyed { get; private set; }

    public event Action? OnAdFullScreenContentClosed;
    public event Action<string>? OnAdFullScreenContentFailed;
    public event Action? OnAdFullScreenContentOpened;
    public event Action<AdRevenue>? OnAdPaid;

    public bool CanShowAd() => !m_used && !Destroyed;

    /// <summary>
    /// Only bars later shows; a screen that is already up runs on and still raises its events.
    /// </summary>
    public void Destroy() => Destroyed = true;

    /// <summary>
    /// Shows the ad once. A second call, or one after Destroy, is answered with the failed event
    /// and leaves the screen alone.
    /// </summary>
    private protected void ShowScreen(Action? onReward)
    {
        if (!CanShowAd())
        {
            OnAdFullScreenContentFailed?.Invoke("The ad was shown already.");
            return;
        }
        // Marked before the screen opens, so a handler that calls Show again from one of the
        // events below is refused.
        m_used = true;
        // The lambdas read the events when they run, so handlers attached while the ad is on
        // screen are called as well.
        m_client.Show(m_kind, Unit, onReward, () => OnAdFullScreenContentClosed?.Invoke(), e => OnAdFullScreenContentFailed?.Invoke(e));
        // Opened and paid are raised without waiting for the backend to record the view; only the
        // reward and the close depend on that.
        OnAdFullScreenContentOpened?.Invoke();
        OnAdPaid?.Invoke(new AdRevenue(m_kind == AdKind.REWARDED ? 0.012 : 0.006, "USD", MobileAdsClient.Network));
    }
}

/// <summary>
/// A full-screen ad with a reward. Leaving it early, or a failed record, raises the closed event
/// without the reward, so the reward callback is the one sign that it was earned.
/// </summary>
public sealed class RewardedAd : FullScreenAd
{
    internal RewardedAd(MobileAdsClient client, string unit) : base(client, unit, AdKind.REWARDED) { }

    /// <summary>Shows the ad; <paramref name="onReward"/> runs once the finished view is recorded.</summary>
    public void Show(Action onReward) => ShowScreen(onReward);
}

/// <summary>
/// A full-screen ad without a reward: its view is completed when the player presses "X", and a
/// failed record raises the failed event in place of the closed one.
/// </summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(MobileAdsClient client, string unit) : base(client, unit, AdKind.INTERSTITIAL) { }

    public void Show() => ShowScreen(null);
}

public enum AdChoicesPlacement { TopRight, TopLeft, BottomRight, BottomLeft }
public enum NativeMediaAspectRatio { Any, Landscape, Portrait, Square }
public enum AdPosition { Center, Top, Bottom }

public sealed record NativeAdOptions(NativeMediaAspectRatio MediaAspectRatio, AdChoicesPlacement AdChoicesPlacement);

/// <summary>The look of a native ad: the template's name, its background, its call-to-action button.</summary>
public sealed record NativeTemplateStyle(string TemplateId, Vector4 MainBackgroundColor, Vector4 CallToActionBackground,
    Vector4 CallToActionText, float CallToActionFontSize, bool CallToActionBold);

/// <summary>A native ad drawn by the client's template over the game; rendered hidden, shown on request.</summary>
public sealed class NativeOverlayAd
{
    internal NativeOverlayAd(string unit, NativeAdOptions options)
    {
        Unit = unit;
        Options = options;
    }

    public string Unit { get; }
    public NativeAdOptions Options { get; }
    public NativeTemplateStyle? Style { get; private set; }
    public AdPosition Position { get; private set; }
    /// <summary>
    /// A style is what makes the ad showable: Show does nothing until RenderTemplate has set one.
    /// </summary>
    public bool Rendered => Style != null;
    public bool Visible { get; private set; }
    public bool Destroyed { get; private set; }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdRevenue>? OnAdPaid;

    /// <summary>The overlay on screen, if any.</summary>
    public static NativeOverlayAd? Showing { get; private set; }

    /// <summary>
    /// Only stores the look. The card is built from it at Show, so a new style given while the ad
    /// is visible appears after Hide and another Show.
    /// </summary>
    public void RenderTemplate(NativeTemplateStyle style, AdPosition position)
    {
        Style = style;
        Position = position;
    }

    public void SetTemplatePosition(AdPosition position) => Position = position;

    /// <summary>
    /// Ignored without an event when the ad is destroyed, not rendered or already visible. Each
    /// show that goes through raises opened and paid again, also after a Hide.
    /// </summary>
    public void Show()
    {
        if (Destroyed || !Rendered || Visible) return;
        Visible = true;
        Showing = this;
        m_view = NativeOverlayView.Build(Style!, Close);
        OnAdFullScreenContentOpened?.Invoke();
        OnAdPaid?.Invoke(new AdRevenue(0.004, "USD", MobileAdsClient.Network));
    }

    /// <summary>
    /// The card's root while the overlay is visible, null otherwise.
    /// </summary>
    private SceneObject? m_view;

    /// <summary>
    /// Takes the card down without raising the closed event, which is left to Close; a second call
    /// does nothing.
    /// </summary>
    public void Hide()
    {
        if (!Visible) return;
        Visible = false;
        // The pattern also fails on null, and it skips a root that was already destroyed
        // elsewhere.
        if (m_view is { IsDestroyed: false }) m_view.Destroy();
        m_view = null;
        // Another overlay may have become the one showing since; its entry is kept.
        if (Showing == this) Showing = null;
    }

    /// <summary>The player closes the overlay.</summary>
    public void Close()
    {
        // Hidden before the event, so a handler finds Visible false and can show the ad again.
        Hide();
        OnAdFullScreenContentClosed?.Invoke();
    }

    /// <summary>
    /// Hides the card without a closed event and bars later shows for good.
    /// </summary>
    public void Destroy()
    {
        Hide();
        Destroyed = true;
    }
}

/// <summary>The "medium" native template drawn over the game: media, headline, body and the call to action.</summary>
internal static class NativeOverlayView
{
    public const string CallToAction = "Shop now";

    public static SceneObject Build(NativeTemplateStyle style, Action onClose)
    {
        // One below the full-screen ads, so that an ad shown meanwhile covers this card.
        var root = SystemLook.Overlay("NativeOverlayAd", AdScreen.SortingOrder - 1);
        var shade = SystemLook.Node("Shade", root);
        shade.Stretch();
        shade.Owner.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0.45f);
        var card = SystemLook.Node("Template", root);
        card.Anchor = new Vector2(0.5f, 0.5f);
        card.SizeDelta = new Vector2(900, 1180);
        SystemLook.Rounded(card.Owner, style.MainBackgroundColor, 36);

        var media = SystemLook.Node("Media", card.Owner);
        media.Anchor = new Vector2(0.5f, 1);
        media.Pivot = new Vector2(0.5f, 1);
        media.AnchoredPosition = new Vector2(0, -40);
        media.SizeDelta = new Vector2(620, 620);
        var picture = media.Owner.AddComponent<Image>();
        picture.Sprite = AdScreen.PictureSprite;
        picture.RaycastTarget = false;

        Line(card.Owner, AdScreen.Brand, 64, SystemLook.Ink, Fonts.Bold, -720);
        Line(card.Owner, AdScreen.Slogan, 40, SystemLook.Soft, Fonts.Regular, -800);
        var cta = SystemLook.Button(card.Owner, CallToAction, style.CallToActionBackground, style.CallToActionText, new Vector2(620, 130), () => { });
        cta.RectTransform.Anchor = new Vector2(0.5f, 0);
        cta.RectTransform.AnchoredPosition = new Vector2(0, 150);
        // The button's text is found as a child of its root, so this relies on SystemLook.Button
        // adding a Label there.
        var caption = cta.Owner.GetComponentInChildren<Label>()!;
        // The style's size is scaled to the card's units: 15 becomes 45.
        caption.FontSize = style.CallToActionFontSize * 3;
        caption.Font = style.CallToActionBold ? Fonts.Bold : Fonts.Regular;

        var mark = SystemLook.Node("AdMark", card.Owner);
        mark.Anchor = new Vector2(0, 1);
        mark.Pivot = new Vector2(0, 1);
        mark.AnchoredPosition = new Vector2(24, -24);
        mark.SizeDelta = new Vector2(90, 54);
        SystemLook.Rounded(mark.Owner, new Vector4(0.98f, 0.75f, 0.1f, 1f), 12).RaycastTarget = false;
        SystemLook.Text(mark.Owner, AdScreen.AdMark, 32, SystemLook.Ink, Fonts.Bold);

        // The ad-choices mark sits top right, with the close beside it.
        var choices = SystemLook.Node("AdChoices", card.Owner);
        choices.Anchor = new Vector2(1, 1);
        choices.Pivot = new Vector2(1, 1);
        choices.AnchoredPosition = new Vector2(-24, -24);
        choices.SizeDelta = new Vector2(54, 54);
        var ring = choices.Owner.AddComponent<Image>();
        ring.Sprite = SystemLook.Circle;
        ring.Color = SystemLook.Blue;
        SystemLook.Text(choices.Owner, "i", 34, Vector4.One, Fonts.Bold);

        // "X" hangs on the root, not on the card: the card ends 590 below the middle, and this is
        // centred 720 below it.
        var close = SystemLook.Node(AdScreen.CloseMark, root);
        close.Anchor = new Vector2(0.5f, 0.5f);
        close.AnchoredPosition = new Vector2(0, -720);
        close.SizeDelta = new Vector2(96, 96);
        var face = close.Owner.AddComponent<Image>();
        face.Sprite = SystemLook.Circle;
        face.Color = new Vector4(0, 0, 0, 0.6f);
        var button = close.Owner.AddComponent<Button>();
        button.TargetGraphic = face;
        // Runs the ad's Close, which destroys this root through Hide and then raises the closed
        // event.
        button.OnClick.AddListener(onClose);
        SystemLook.Text(close.Owner, AdScreen.CloseMark, 48, Vector4.One, Fonts.Bold);
        return root;
    }

    /// <summary>
    /// Adds a line of text whose upper edge is at top, measured from the card's top edge and so
    /// negative, with 40 units free on each side. The slogan at -800 with size 40 gets a box 60
    /// high, down to -860.
    /// </summary>
    private static void Line(SceneObject card, string text, float size, Vector4 color, Font font, float top)
    {
        var label = SystemLook.Text(card, text, size, color, font);
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(40, top - size * 1.5f);
        rt.OffsetMax = new Vector2(-40, top);
    }
}
