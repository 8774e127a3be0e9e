using System.Numerics;

namespace Plumo.Engine;

/// <summary>A stage of drawing a frame (the 3D world, the UI canvases). Called only in a window, on the main thread.</summary>
public interface IRenderPass
{
    /// <summary>Lower draws first (world before UI).</summary>
    int Order { get; }

    void Render();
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

    internal static void RenderAll()
    {
        foreach (var pass in s_passes.ToArray())
        {
            try
            {
                pass.Render();
            }
            catch (Exception e)
            {
                Log.Error($"Render pass {pass.GetType().Name} failed: {e}");
            }
        }
    }
}
