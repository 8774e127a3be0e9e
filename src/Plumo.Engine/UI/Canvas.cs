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

    // Bumped by every change below the canvas that can alter what it draws; the last build's inputs beside it.
    private long m_content = 1;
    private Built m_built;
    private bool m_overrideSorting;

    private Built m_raycastBuilt;
    private Vector2 m_raycastPoint;
    private bool m_raycastBlocks;
    private Graphic? m_raycastHit;

    private readonly record struct Built(long Content, long Textures, int Width, int Height, float Groups, long Stamp);

    protected override void OnCloned(Component original)
    {
        DrawList = new UiDrawList();
        m_built = m_raycastBuilt = default;
        m_raycastHit = null;
    }

    /// <summary>Canvases draw by ascending order, later ones over earlier ones, and are hit-tested the other way.</summary>
    public int SortingOrder { get; set; }

    /// <summary>For a nested canvas: draw with its own <see cref="SortingOrder"/> instead of in tree order.</summary>
    public bool OverrideSorting
    {
        get => m_overrideSorting;
        set
        {
            if (m_overrideSorting == value) return;
            m_overrideSorting = value;
            ContentChanged(Owner);
        }
    }

    /// <summary>
    /// Tells the canvases above <paramref name="o"/> (and on it) that something they draw may have changed: a
    /// rectangle, a graphic's values, a component switched, the tree rearranged.
    /// </summary>
    internal static void ContentChanged(SceneObject? o)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            var components = p.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Canvas canvas) canvas.m_content++;
            }
        }
    }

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
        m_built = m_raycastBuilt = default;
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
        var groups = Owner.Parent is { } parent ? CanvasGroup.Combined(parent).Alpha : 1f;
        var built = Inputs(groups);
        // The last triangles stand while nothing below changed. A nested canvas is not told of changes above it,
        // and a graphic that animates by itself (particles, a caret) has to be asked every frame.
        if (built == m_built && IsRoot && !DrawList.HasVolatile) return DrawList.VertexCount;
        DrawList.Clear();
        var screen = new UiRect(0, 0, Screen.Width, Screen.Height);
        Visit(Owner, groups, CanvasToScreenMatrix, screen, root: true);
        m_built = built;
        return DrawList.VertexCount;
    }

    private void Visit(SceneObject o, float alpha, Matrix3x2 toScreen, UiRect screen, bool root)
    {
        if (!o.ActiveInHierarchy || o.Transform is not Plumo.Engine.UI.RectTransform rt) return;
        RectMask? mask = null;
        var hasGraphic = false;
        foreach (var c in o.ComponentList)
        {
            switch (c)
            {
                case Graphic:
                    hasGraphic = true;
                    break;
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
        if (hasGraphic && Overlaps(rt.Rect, matrix, clip))
        {
            DrawList.Transform = matrix;
            var context = new UiDrawContext(this, alpha);
            foreach (var c in o.ComponentList)
            {
                if (c is Graphic { IsActiveAndEnabled: true } g) DrawList.AddGraphic(g, context);
            }
        }
        if (mask != null) DrawList.PushClip(ScreenBounds(mask.LocalClipRect, matrix));
        foreach (var child in o.ChildList) Visit(child, alpha, toScreen, screen, root: false);
        if (mask != null) DrawList.PopClip();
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

    private Built Inputs(float groups) =>
        new(m_content, TextureLife.Changes, Screen.Width, Screen.Height, groups, RectTransform.Stamp);

    /// <summary>The last hit test's answer, while the point and everything below the canvas are the same.</summary>
    internal bool TryReuseRaycast(Vector2 canvasPoint, bool blocks, out Graphic? hit)
    {
        hit = m_raycastHit;
        return m_raycastBuilt.Content != 0 && m_raycastPoint == canvasPoint && m_raycastBlocks == blocks &&
            m_raycastBuilt == Inputs(1f) && IsRoot;
    }

    internal void KeepRaycast(Vector2 canvasPoint, bool blocks, Graphic? hit, bool reusable)
    {
        m_raycastBuilt = reusable ? Inputs(1f) : default;
        m_raycastPoint = canvasPoint;
        m_raycastBlocks = blocks;
        m_raycastHit = hit;
    }

}

/// <summary>Lays out every canvas after the late updates and draws them after the world.</summary>
internal sealed class CanvasSystem : IEngineSystem, IPlannedPass
{
    /// <summary>What this frame draws of the canvases, and what it takes from the kept picture.</summary>
    public readonly CanvasFrame Frame = new();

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

    public void Plan() => Frame.Plan();

    public bool IsStill => Frame.Still;

    public void Render()
    {
        if (!FrameRepair.Repairing)
        {
            Frame.Render();
            DrawLetterbox();
            return;
        }
        for (var i = 0; i < FrameRepair.Rects.Count; i++)
        {
            FrameRepair.Select(i);
            Frame.Render();
            DrawLetterbox();
        }
    }

    private static void DrawLetterbox()
    {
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
