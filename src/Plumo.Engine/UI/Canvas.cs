using System.Numerics;
using Raylib_cs;

namespace Plumo.Engine.UI;

/// <summary>
/// The root of a UI tree, laid out on a 1080 x 1920 portrait reference and scaled to the window by matching its
/// height; the window's remaining width is letterboxed. Put it on an object made with
/// <c>SceneObject.Create&lt;RectTransform&gt;</c>. A canvas below another one is a switch for its subtree and,
/// with <see cref="OverrideSorting"/>, draws in its own order. Canvas space has its origin at the bottom left, y up.
/// Main thread only.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);

    private static readonly List<Canvas> s_live = new();

    internal UiDrawList DrawList { get; private set; } = new();

    protected override void OnCloned(Component original) => DrawList = new UiDrawList();

    /// <summary>Canvases draw by ascending order, later ones over earlier ones, and are hit-tested the other way.</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw with its own <see cref="SortingOrder"/> instead of in tree order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The colour of the bars beside the canvas when the window is wider than the reference shape.</summary>
    public static Vector4 LetterboxColor { get; set; } = new(1f, 0.953f, 0.898f, 1f);

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Whether this canvas has no canvas above it.</summary>
    public bool IsRoot => Owner.Parent?.GetComponentInParent<Canvas>() == null;

    /// <summary>Screen pixels per canvas unit.</summary>
    public static float ScaleFactor => Screen.Height / ReferenceSize.Y;

    /// <summary>Where the canvas's left edge is on the screen, in pixels.</summary>
    public static float ScreenOffsetX => (Screen.Width - ReferenceSize.X * ScaleFactor) / 2f;

    /// <summary>From canvas space (y up) to screen pixels (y down, origin top left).</summary>
    public static Matrix3x2 CanvasToScreenMatrix =>
        Matrix3x2.CreateScale(ScaleFactor, -ScaleFactor) * Matrix3x2.CreateTranslation(ScreenOffsetX, Screen.Height);

    public static Vector2 ScreenToCanvas(Vector2 screen) =>
        new((screen.X - ScreenOffsetX) / ScaleFactor, (Screen.Height - screen.Y) / ScaleFactor);

    public static Vector2 CanvasToScreen(Vector2 canvas) => Vector2.Transform(canvas, CanvasToScreenMatrix);

    /// <summary>The enabled canvases that draw on their own, in drawing order.</summary>
    public static IReadOnlyList<Canvas> Live => s_live;

    internal static List<Canvas> LiveList => s_live;

    protected override void OnCreate()
    {
        if (Transform is not Plumo.Engine.UI.RectTransform)
        {
            throw new InvalidOperationException($"Canvas on '{Owner.Name}' needs a rect transform.");
        }
    }

    protected override void OnEnable()
    {
        if (IsRoot)
        {
            var rt = RectTransform;
            rt.Anchor = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = ReferenceSize;
        }
        if (IsRoot || OverrideSorting)
        {
            s_live.Add(this);
            SortLive();
        }
        CanvasSystem.EnsureRegistered();
        RectTransform.Invalidate();
    }

    protected override void OnDisable()
    {
        s_live.Remove(this);
        RectTransform.Invalidate();
    }

    private static void SortLive()
    {
        // Stable: equal orders keep the order in which they were enabled.
        var ordered = s_live.Select((c, i) => (c, i)).OrderBy(t => t.c.SortingOrder).ThenBy(t => t.i).Select(t => t.c).ToList();
        s_live.Clear();
        s_live.AddRange(ordered);
    }

    /// <summary>
    /// Builds this frame's triangles on the CPU, as drawing does, and returns how many vertices they have. Drawing
    /// calls it; benchmarks call it headless.
    /// </summary>
    public int BuildGeometry()
    {
        DrawList.Clear();
        var screen = new UiRect(0, 0, Screen.Width, Screen.Height);
        var groups = Owner.Parent is { } parent ? CanvasGroup.Combined(parent).Alpha : 1f;
        Visit(Owner, groups, CanvasToScreenMatrix, screen, root: true);
        return DrawList.VertexCount;
    }

    private void Visit(SceneObject o, float alpha, Matrix3x2 toScreen, UiRect screen, bool root)
    {
        if (!o.ActiveInHierarchy || o.Transform is not Plumo.Engine.UI.RectTransform rt) return;
        RectMask? mask = null;
        foreach (var c in o.ComponentList)
        {
            switch (c)
            {
                case Canvas nested when !root:
                    if (!nested.Enabled || nested.OverrideSorting) return;
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }
        if (alpha <= 0.001f) return;

        var matrix = rt.LocalToCanvas * toScreen;
        var clip = DrawList.Clip ?? screen;
        if (HasGraphic(o) && Overlaps(rt.Rect, matrix, clip))
        {
            DrawList.Transform = matrix;
            var context = new UiDrawContext(this, alpha);
            foreach (var c in o.ComponentList)
            {
                if (c is Graphic { IsActiveAndEnabled: true } g) g.Populate(DrawList, context);
            }
        }
        if (mask != null) DrawList.PushClip(ScreenBounds(mask.LocalClipRect, matrix));
        foreach (var child in o.ChildList) Visit(child, alpha, toScreen, screen, root: false);
        if (mask != null) DrawList.PopClip();
    }

    private static bool HasGraphic(SceneObject o)
    {
        foreach (var c in o.ComponentList)
        {
            if (c is Graphic) return true;
        }
        return false;
    }

    internal static UiRect ScreenBounds(UiRect local, Matrix3x2 m)
    {
        var a = Vector2.Transform(local.Min, m);
        var b = Vector2.Transform(local.Max, m);
        var c = Vector2.Transform(new Vector2(local.X, local.YMax), m);
        var d = Vector2.Transform(new Vector2(local.XMax, local.Y), m);
        return UiRect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private static bool Overlaps(UiRect local, Matrix3x2 m, UiRect clip)
    {
        var s = ScreenBounds(local, m);
        // Text and shadows may reach a little beyond their rectangle.
        const float slack = 64f;
        return s.XMax + slack >= clip.X && s.X - slack <= clip.XMax && s.YMax + slack >= clip.Y && s.Y - slack <= clip.YMax;
    }

    internal void Render()
    {
        BuildGeometry();
        DrawList.Submit();
    }
}

/// <summary>Lays out every canvas after the late updates and draws them after the world.</summary>
internal sealed class CanvasSystem : IEngineSystem, IRenderPass
{
    public static readonly CanvasSystem Instance = new();

    public FramePhase Phase => FramePhase.AfterLateUpdate;
    int IEngineSystem.Order => 0;
    int IRenderPass.Order => 1000;

    public static void EnsureRegistered()
    {
        if (EngineSystems.Contains(Instance)) return;
        EngineSystems.Add(Instance);
        RenderPipeline.Add(Instance);
        EventSystem.EnsureRegistered();
        WindowedRunner.GraphicsClosing += UiShaders.Release;
    }

    public void Run()
    {
        using var snapshot = new Snapshot<Canvas>(Canvas.LiveList);
        foreach (var canvas in snapshot.Items)
        {
            if (canvas.IsRoot) LayoutPass.Run(canvas.RectTransform);
        }
    }

    public void Render()
    {
        using (var snapshot = new Snapshot<Canvas>(Canvas.LiveList))
        {
            foreach (var canvas in snapshot.Items) canvas.Render();
        }
        var bar = Canvas.ScreenOffsetX;
        if (bar >= 1f)
        {
            var c = Canvas.LetterboxColor;
            var color = new Color((byte)(c.X * 255), (byte)(c.Y * 255), (byte)(c.Z * 255), (byte)(c.W * 255));
            var w = (int)MathF.Ceiling(bar);
            Raylib.DrawRectangle(0, 0, w, Screen.Height, color);
            Raylib.DrawRectangle(Screen.Width - w, 0, w, Screen.Height, color);
        }
    }
}
