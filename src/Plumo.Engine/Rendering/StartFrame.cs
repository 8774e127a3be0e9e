/*
 * Paints a placeholder picture over the whole window, laid out afresh from the window's size on
 * each call, so it holds no state.
 */
using Raylib_cs;

namespace Plumo.Engine;

/// <summary>What the window shows before the game registers any drawing: the name on a warm card with a paw.</summary>
internal sealed class StartFrame : IRenderPass
{
    /// <summary>
    /// As this is no IPlannedPass, RenderPipeline.Plan reports no still frame while it is
    /// registered.
    /// </summary>
    public int Order => 0;

    public void Render()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, 0, w, h, new Color(255, 214, 170, 255), new Color(255, 176, 120, 255));
        var cx = w / 2f;
        var cy = h * 0.42f;
        // The shorter side sets the scale: 1920 x 1080 gives 2, hence a title size of 144.
        var s = Math.Min(w, h) / 540f;
        var paw = new Color(140, 82, 52, 255);
        Raylib.DrawEllipse((int)cx, (int)(cy + 30 * s), 62 * s, 52 * s, paw);
        foreach (var (dx, dy) in new[] { (-70f, -40f), (-28f, -80f), (28f, -80f), (70f, -40f) })
        {
            Raylib.DrawCircleV(new System.Numerics.Vector2(cx + dx * s, cy + dy * s), 24 * s, paw);
        }
        var title = "Plumo";
        var size = (int)(72 * s);
        // Must be measured at the size drawn, or the title sits off centre.
        var tw = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (int)(cx - tw / 2f), (int)(h * 0.62f), size, new Color(90, 50, 30, 255));
    }
}
