using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.Account;

/// <summary>
/// A steady frame of the welcome page, as the player first sees it while the game starts (the loading bar sweeping,
/// the hand tapping), allocates nothing: updates, routines, pointer events, layout and the triangles of every
/// canvas. Garbage made every frame would bring collections into the first seconds of play.
/// </summary>
public sealed class WelcomeFrameAllocationTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private long AllocatedOver(int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            m_host.Step();
            var live = Canvas.Live;
            for (var c = 0; c < live.Count; c++) live[c].BuildGeometry();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // A frame that runs posted work is not a steady frame: a late reply of an earlier test's work can land in this
    // loop. The span is measured again, a few times at most, until no posted item ran in it.
    private long SteadyAllocatedOver(Func<long> measure)
    {
        long bytes = 0;
        for (var attempt = 0; attempt < 5; attempt++)
        {
            var ran = m_host.Loop.Context.ItemsRun;
            bytes = measure();
            if (m_host.Loop.Context.ItemsRun == ran) return bytes;
        }
        return bytes;
    }

    [Fact]
    public void A_steady_loading_frame_allocates_nothing_with_the_pointer_resting_or_moving_over_the_page()
    {
        m_host.Build(() =>
        {
            var app = new SceneObject("App");
            AppShell.Build(app).InternetConnection.Enabled = false;
            AccountScene.Build(app);
            var canvas = SceneObject.Create<RectTransform>("Pages", app);
            canvas.AddComponent<Canvas>();
            WelcomePage.Build(canvas);
        });
        AllocatedOver(240); // past the logo's entrance and the first uses of each pool
        Assert.Contains(WelcomeTexts.Loading, m_host.VisibleTexts());

        Assert.Equal(0, SteadyAllocatedOver(() => AllocatedOver(120)));

        // A pointer moving inside one object raises no enter or exit, and must not allocate either.
        m_host.Pointer.Position = new System.Numerics.Vector2(270, 200);
        AllocatedOver(5);
        Assert.Equal(0, SteadyAllocatedOver(() =>
        {
            var moving = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 60; i++)
            {
                m_host.Pointer.Position = new System.Numerics.Vector2(270 + i % 2, 200);
                AllocatedOver(1);
            }
            return GC.GetAllocatedBytesForCurrentThread() - moving;
        }));
    }
}
