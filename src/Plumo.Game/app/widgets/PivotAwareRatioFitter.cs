/*
 * Sizes a rectangle by a width-to-height ratio, from one of its own sides or from its parent.
 * Layout callbacks, enabling and real changes of mode or ratio lead to Relay, which writes the
 * missing side or hands over to FitToParent, which also sets anchors and position. With unchanged
 * inputs a second run gives the same rectangle, so both axis callbacks can share it.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// Keeps its rectangle at a width-to-height ratio. Fitting in or enveloping the parent keeps it centred in the parent
/// whatever its pivot (a photo with its pivot on a face still sits in the middle). Re-lays on every layout pass and
/// at once when its mode or ratio changes. Main thread only.
/// </summary>
public sealed class PivotAwareAspectRatioFitter : Component, ILayoutSelfController
{
    public enum AspectMode
    {
        None = 0,
        WidthControlsHeight = 1,
        HeightControlsWidth = 2,
        FitInParent = 3,
        EnvelopeParent = 4,
    }

    private AspectMode m_AspectMode;
    private float m_AspectRatio = 1f;
    private RectTransform? m_Rect;

    public AspectMode aspectMode
    {
        get => m_AspectMode;
        set
        {
            if (m_AspectMode == value) return;
            m_AspectMode = value;
            SetDirty();
        }
    }

    /// <summary>Width divided by height.</summary>
    public float aspectRatio
    {
        get => m_AspectRatio;
        set
        {
            if (m_AspectRatio == value) return;
            m_AspectRatio = value;
            SetDirty();
        }
    }

    /// <summary>Writes the rectangle's state to the log before each re-lay.</summary>
    public bool debugMode { get; set; }

    /// <summary>True while the fitter sets its rectangle's size (enabled with a mode other than none).</summary>
    public bool ControlsSize { get; private set; }

    public RectTransform rectTransform => m_Rect ??= (RectTransform)Transform;

    public void SetLayoutHorizontal() => Relay();

    public void SetLayoutVertical() => Relay();

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => ControlsSize = false;

    /// <summary>
    /// While disabled, a changed mode or ratio is only stored; OnEnable then lays out with the
    /// latest values.
    /// </summary>
    private void SetDirty()
    {
        if (IsActiveAndEnabled) Relay();
    }

    private void Relay()
    {
        if (!IsActiveAndEnabled) return;
        var rt = rectTransform;
        if (debugMode) WriteState(rt);
        // Cleared first so that switching to None gives up control of the size; the rectangle
        // keeps its last values.
        ControlsSize = false;
        if (m_AspectMode == AspectMode.None) return;
        ControlsSize = true;
        // Without a parent rectangle the size counts as zero: the single-side modes then work from
        // SizeDelta alone, and the parent modes stop with a warning.
        var parent = rt.ParentRect?.Rect.Size ?? Vector2.Zero;
        var (w, h) = (parent.X, parent.Y);
        var r = m_AspectRatio;
        switch (m_AspectMode)
        {
            case AspectMode.WidthControlsHeight:
            {
                // SizeDelta is the size beyond the anchors' span, so the span is added for the
                // real width and taken off again for the height. With SizeDelta.X -100, a 500 by
                // 300 parent, fully stretched anchors and ratio 2: width 400, height 200,
                // SizeDelta.Y -100.
                var width = rt.SizeDelta.X + w * (rt.AnchorMax.X - rt.AnchorMin.X);
                rt.SizeDelta = rt.SizeDelta with { Y = width / r - h * (rt.AnchorMax.Y - rt.AnchorMin.Y) };
                break;
            }
            case AspectMode.HeightControlsWidth:
            {
                var height = rt.SizeDelta.Y + h * (rt.AnchorMax.Y - rt.AnchorMin.Y);
                rt.SizeDelta = rt.SizeDelta with { X = r * height - w * (rt.AnchorMax.X - rt.AnchorMin.X) };
                break;
            }
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                FitToParent(rt, w, h, r);
                break;
        }
    }

    private void FitToParent(RectTransform rt, float w, float h, float r)
    {
        var fit = m_AspectMode == AspectMode.FitInParent;
        // Checked before the anchors change, so a parent without a size leaves the rectangle as it
        // was.
        if (w <= 0 || h <= 0)
        {
            Log.Warning(fit
                ? "PivotAwareAspectRatioFitter: Parent has zero size. Cannot fit to parent."
                : "PivotAwareAspectRatioFitter: Parent has zero size. Cannot envelope parent.");
            return;
        }
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        var narrower = r < w / h;
        float width, height;
        // Fit takes the parent's height when the ratio is narrower than the parent's, envelope
        // when it is not. In a 400 by 200 parent, ratio 1 gives 200 by 200 for fit and 400 by 400
        // for envelope.
        if (fit == narrower)
        {
            width = h * r;
            height = h;
        }
        else
        {
            width = w;
            height = w / r;
        }
        // The anchors now span the parent, so this is the difference from its size: (-200, 0) and
        // (0, 200) in that example.
        rt.SizeDelta = new Vector2(width - w, height - h);
        var p = rt.Pivot;
        rt.AnchoredPosition = new Vector2((0.5f - p.X) * width, (0.5f - p.Y) * height);
    }

    private void WriteState(RectTransform rt)
    {
        var c = CultureInfo.InvariantCulture;
        Log.Info(string.Join('\n',
            $"PivotAwareAspectRatioFitter on '{Owner.Name}':",
            string.Create(c, $"  width: {rt.Width}"),
            string.Create(c, $"  height: {rt.Height}"),
            string.Create(c, $"  sizeDelta: {rt.SizeDelta}"),
            string.Create(c, $"  anchorMin: {rt.AnchorMin}"),
            string.Create(c, $"  anchorMax: {rt.AnchorMax}"),
            string.Create(c, $"  pivot: {rt.Pivot}"),
            string.Create(c, $"  anchoredPosition: {rt.AnchoredPosition}"),
            string.Create(c, $"  aspectRatio: {m_AspectRatio}"),
            $"  aspectMode: {m_AspectMode}"));
    }
}
