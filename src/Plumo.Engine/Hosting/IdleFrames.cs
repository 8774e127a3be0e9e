namespace Plumo.Engine;

/// <summary>
/// Decides whether a windowed frame needs drawing: a frame whose picture is the one already on the window is not
/// drawn again, and the loop only waits out the rest of its frame time. The frame's updates, routines, tweens,
/// timers and posted continuations still run every frame (any of them may change the picture at its time), so
/// nothing fires late; only the rasteriser rests. Main thread only.
/// </summary>
internal sealed class IdleFrames
{
    /// <summary>A still window is drawn again this often all the same, in case its pixels were lost.</summary>
    public const double RefreshSeconds = 1.0;

    private bool m_presentedStill;
    private double m_presentedAt = double.NegativeInfinity;

    /// <summary>Frames left undrawn so far.</summary>
    public long Skipped { get; private set; }

    /// <summary>
    /// Plans the frame's passes and tells whether drawing can be left out: the picture is still, the last one
    /// shown was too, and no picture of the window is asked for.
    /// </summary>
    public bool CanSkip(double now, bool pictureWanted)
    {
        var still = RenderPipeline.Plan();
        if (still && m_presentedStill && !pictureWanted && now - m_presentedAt < RefreshSeconds)
        {
            Skipped++;
            return true;
        }
        m_presentedStill = still;
        m_presentedAt = now;
        return false;
    }

    /// <summary>The window's pixels are gone or changed behind the game's back (resized, restored): draw next frame.</summary>
    public void Invalidate() => m_presentedStill = false;
}
