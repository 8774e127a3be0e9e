using System.Numerics;

namespace Plumo.Engine;

/// <summary>A stage of drawing a frame (the 3D world, the UI canvases). Called only in a window, on the main thread.</summary>
public interface IRenderPass
{
    /// <summary>Lower draws first (world before UI).</summary>
    int Order { get; }

    void Render();
}

/// <summary>
/// An engine pass that looks at the frame before any pass draws: what it will draw, and whether that is what the
/// last frame drew.
/// </summary>
internal interface IPlannedPass : IRenderPass
{
    /// <summary>Runs before every pass's <see cref="IRenderPass.Render"/>; works headless too.</summary>
    void Plan();

    /// <summary>After <see cref="Plan"/>: the pass draws the same pixels as last frame, or nothing.</summary>
    bool IsStill { get; }
}

/// <summary>The passes that draw each windowed frame, in order. Headless frames draw nothing.</summary>
public static class RenderPipeline
{
    private static readonly List<IRenderPass> s_passes = new();

    /// <summary>The colour the frame is cleared to before the passes draw.</summary>
    public static Vector4 ClearColor { get; set; } = new(1f, 0.953f, 0.898f, 1f);

    public static IReadOnlyList<IRenderPass> Passes => s_passes;

    public static void Add(IRenderPass pass)
    {
        if (s_passes.Contains(pass)) return;
        s_passes.Add(pass);
        s_passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public static void Remove(IRenderPass pass) => s_passes.Remove(pass);

    /// <summary>
    /// Plans every pass of the frame; true when the frame's picture is the one drawn last frame (a pass that is not
    /// the engine's own is never taken for still).
    /// </summary>
    internal static bool Plan()
    {
        var passes = s_passes.ToArray();
        var still = passes.Length > 0;
        // All plans first: a pass's stillness may follow from another's plan (the UI covering the world).
        foreach (var pass in passes)
        {
            if (pass is not IPlannedPass planned)
            {
                still = false;
                continue;
            }
            try
            {
                planned.Plan();
            }
            catch (Exception e)
            {
                still = false;
                Log.Error($"Render pass {pass.GetType().Name} failed to plan: {e}");
            }
        }
        foreach (var pass in passes) still &= pass is IPlannedPass { IsStill: true };
        return still;
    }

    internal static void RenderAll()
    {
        foreach (var pass in s_passes.ToArray())
        {
            try
            {
                var since = PassTimes.Mark();
                pass.Render();
                if (PassTimes.Enabled) PassTimes.Add(pass.GetType().Name + (pass is WorldRenderer { Order: WorldRenderer.OverUiOrder } ? " over UI" : ""), since);
            }
            catch (Exception e)
            {
                Log.Error($"Render pass {pass.GetType().Name} failed: {e}");
            }
        }
        PassTimes.FrameDrawn();
    }
}
