using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// A page over a kept world view: while the 3D view comes from its kept picture and no canvas covers it, the frame
/// as presented is kept too, and the next frame puts it back and draws anew only the rectangle where anything may
/// look different (what moves in the world where it is and where it was, the canvases' triangles that changed, in
/// both frames): inside it the kept view, what moves over it and every canvas, clipped to it; outside it the pixels
/// are the last frame's, which are what a full draw gives there. Any pass that is not the engine's, a camera over the
/// UI, flying UI particles, a new size or new texture pixels draw the frame in full. Windowed, main thread.
/// </summary>
internal sealed class FrameRepair : IPlannedPass
{
    /// <summary>After every pass that draws into the frame; a pass after it (a test's capture) sees it but is not kept.</summary>
    public const int SaveOrder = 90_000;

    public static readonly FrameRepair Instance = new();

    private long m_savedVersion = -1;
    private bool m_worldKept;

    /// <summary>Off, every frame over the world is drawn in full (to compare with).</summary>
    internal static bool Enabled { get; set; } = true;

    /// <summary>Frames drawn by repairing a rectangle.</summary>
    internal static long FramesRepaired { get; private set; }

    /// <summary>This frame draws only <see cref="Rects"/> over the last frame's picture.</summary>
    public static bool Repairing { get; private set; }

    /// <summary>The rectangles a repairing frame draws, apart from each other: each pass draws into each in turn.</summary>
    public static IReadOnlyList<ScreenRect> Rects => s_rects;

    /// <summary>The rectangle drawn into now.</summary>
    public static ScreenRect Current { get; private set; }

    /// <summary>At most this many rectangles: more are joined, the two that grow least first.</summary>
    public const int MaxRects = 4;

    private static readonly List<ScreenRect> s_rects = new();

    public int Order => SaveOrder;

    private static WindowPicture Picture => WindowPicture.Shared;

    public static void EnsureRegistered() => RenderPipeline.Add(Instance);

    public void Plan()
    {
        Repairing = false;
        m_worldKept = false;
    }

    public bool IsStill => true;

    /// <summary>
    /// The world view comes from its kept picture this frame, what moves in it covering <paramref name="world"/>
    /// (where it is and where it was): true when the frame is repaired (the last frame put back; the caller draws
    /// into each of <see cref="Rects"/> after <see cref="Select"/>), false when it is drawn in full.
    /// </summary>
    public static bool TryBegin(List<ScreenRect> world, bool viewTakenNow)
    {
        Instance.m_worldKept = true;
        if (PassTimes.Enabled) PassTimes.Count(viewTakenNow ? "repair: view taken" : Picture.Version != Instance.m_savedVersion ? "repair: not saved" :
            !OthersAllow() ? "repair: other passes" : UI.CanvasSystem.Instance.Frame.Damage is null ? "repair: canvases unknown" : "repair: yes");
        if (!Enabled || viewTakenNow || Picture.Version != Instance.m_savedVersion || !OthersAllow()) return false;
        if (UI.CanvasSystem.Instance.Frame.Damage is not { } ui) return false;
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var window = new ScreenRect(0, 0, width, height);
        s_rects.Clear();
        foreach (var r in world) Add(r.Inflate(2).Intersect(window));
        Add(ui.Inflate(2).Intersect(window));
        if (!Picture.Restore()) return false;
        Repairing = true;
        FramesRepaired++;
        if (PassTimes.Enabled)
        {
            foreach (var r in s_rects) PassTimes.Count("repair: area %", 100.0 * r.Width * r.Height / (width * height));
            PassTimes.Count("repair: rects", s_rects.Count);
        }
        return true;
    }

    // A rectangle joins one it overlaps, or one it barely grows; past the most, the two that grow least are joined.
    private static void Add(ScreenRect rect)
    {
        if (rect.IsEmpty) return;
        for (var i = 0; i < s_rects.Count; i++)
        {
            var joined = s_rects[i].Union(rect);
            if (Area(joined) <= (Area(s_rects[i]) + Area(rect)) * 1.1)
            {
                s_rects.RemoveAt(i);
                Add(joined);
                return;
            }
        }
        s_rects.Add(rect);
        if (s_rects.Count <= MaxRects) return;
        var (a, b, best) = (0, 1, double.MaxValue);
        for (var i = 0; i < s_rects.Count; i++)
        {
            for (var j = i + 1; j < s_rects.Count; j++)
            {
                var growth = Area(s_rects[i].Union(s_rects[j])) - Area(s_rects[i]) - Area(s_rects[j]);
                if (growth < best) (a, b, best) = (i, j, growth);
            }
        }
        var union = s_rects[a].Union(s_rects[b]);
        s_rects.RemoveAt(b);
        s_rects.RemoveAt(a);
        Add(union);
    }

    private static double Area(ScreenRect r) => (double)r.Width * r.Height;

    /// <summary>Draws into the <paramref name="index"/>th rectangle from now on.</summary>
    public static void Select(int index)
    {
        Current = s_rects[index];
        Scissor(null);
    }

    /// <summary>Clips drawing to <paramref name="clip"/> (or nothing), and while repairing to the rectangle too.</summary>
    public static void Scissor(ScreenRect? clip)
    {
        var rect = Repairing ? clip is { } c ? c.Intersect(Current) : Current : clip;
        if (rect is { } r) Raylib.BeginScissorMode(r.X, r.Y, Math.Max(0, r.Width), Math.Max(0, r.Height));
        else Raylib.EndScissorMode();
    }

    // Every pass before the save is the engine's, and besides the world and the canvases none draws.
    private static bool OthersAllow()
    {
        foreach (var pass in RenderPipeline.Passes)
        {
            if (pass.Order >= SaveOrder) break;
            if (pass is not IPlannedPass planned) return false;
            if (pass is UI.CanvasSystem || pass is WorldRenderer { Order: WorldRenderer.WorldOrder }) continue;
            if (!planned.IsStill) return false;
        }
        return true;
    }

    /// <summary>Keeps the frame as drawn: the repaired rectangle, or the whole window after a frame over a kept view.</summary>
    public void Render()
    {
        var saved = false;
        if (Repairing)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
            saved = true;
            foreach (var r in s_rects) saved &= Picture.Take(r);
        }
        else if (Enabled && m_worldKept && UI.CanvasSystem.Instance.Frame.Damage != null && OthersAllow())
        {
            saved = Picture.Take();
        }
        Repairing = false;
        m_savedVersion = saved ? Picture.Version : -1;
    }
}
