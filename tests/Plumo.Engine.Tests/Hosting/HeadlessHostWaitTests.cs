using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.Hosting;

/// <summary>How the test host's waits end: on the condition, on a frame limit, or on real time for replies from other threads.</summary>
public sealed class HeadlessHostWaitTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly TimeSpan m_limit = HeadlessHost.WaitLimit;

    public HeadlessHostWaitTests()
    {
        // A frame waiter that never ends keeps the main thread busy, so frames run without the host's real pause.
        _ = GameTask.WaitUntil(() => false);
    }

    public void Dispose()
    {
        HeadlessHost.WaitLimit = m_limit;
        m_host.Dispose();
    }

    [Fact]
    public void A_reply_from_another_thread_after_the_waits_frames_still_ends_the_wait()
    {
        // A loaded machine holds a reply up while frames run on: the wait outlasts its frames in real time.
        var done = false;
        var frames = 0;
        m_host.StepUntil(() =>
        {
            if (++frames == HeadlessHost.WaitFrames + 50) Task.Run(() => Volatile.Write(ref done, true));
            return Volatile.Read(ref done);
        }, what: "the late reply");

        Assert.True(frames >= HeadlessHost.WaitFrames + 50);
    }

    [Fact]
    public void A_failed_wait_names_the_last_warnings_and_errors_logged_meanwhile()
    {
        Log.Info("a routine line");
        Log.Warning("the invite link was dropped");
        Log.Error("the routine could not start");
        var failed = Assert.Throws<TimeoutException>(() => m_host.StepUntil(() => false, maxFrames: 2, what: "both texts"));
        Assert.Contains("both texts\nLast warnings:", failed.Message);
        Assert.Contains("[Warning] the invite link was dropped", failed.Message);
        Assert.Contains("[Error] the routine could not start", failed.Message);
        Assert.DoesNotContain("a routine line", failed.Message);
    }

    [Fact]
    public void A_wait_fails_after_its_frame_limit_or_else_after_both_the_frames_and_the_real_time()
    {
        var start = Time.FrameCount;
        var strict = Assert.Throws<TimeoutException>(() => m_host.StepUntil(() => false, maxFrames: 5, what: "nothing"));
        Assert.Equal(5, Time.FrameCount - start);
        Assert.Contains("5 frames", strict.Message);

        HeadlessHost.WaitLimit = TimeSpan.FromMilliseconds(200);
        start = Time.FrameCount;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var open = Assert.Throws<TimeoutException>(() => m_host.StepUntil(() => false, what: "the never reply"));
        Assert.True(Time.FrameCount - start >= HeadlessHost.WaitFrames);
        Assert.True(watch.Elapsed >= HeadlessHost.WaitLimit);
        Assert.EndsWith("the never reply", open.Message);
    }
}
