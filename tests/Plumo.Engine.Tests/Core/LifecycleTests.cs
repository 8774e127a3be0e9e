/*
 * Checks component lifecycle, scene reload, routines and delays on a headless host. A Recorder
 * keeps the callbacks it received in its own list, and its hooks let a test act from inside one of
 * them. Adding a component to an active object runs create and enable at once, while start, update
 * and the carrying out of a destroy wait for the host to step, so the tests set hooks between
 * those two points.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The list belongs to the instance, so calls of two objects can be told apart and nothing has
    /// to be cleared between tests.
    /// </summary>
    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        public Action<Recorder>? OnEnableHook;
        public Action<Recorder>? OnStartHook;
        public Action<Recorder>? OnUpdateHook;

        protected override void OnCreate() => Calls.Add("create");
        protected override void OnEnable() { Calls.Add("enable"); OnEnableHook?.Invoke(this); }
        protected override void Start() { Calls.Add("start"); OnStartHook?.Invoke(this); }
        protected override void Update() { Calls.Add("update"); OnUpdateHook?.Invoke(this); }
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void EnableRunsSynchronouslyAndStartOnceBeforeFirstUpdate()
    {
        var o = new SceneObject("dog");
        var r = o.AddComponent<Recorder>();
        Assert.Equal(["create", "enable"], r.Calls);
        m_host.Step(2);
        Assert.Equal(["create", "enable", "start", "update", "update"], r.Calls);
        o.SetActive(false);
        o.SetActive(true);
        m_host.Step();
        // Skips the five calls checked above. Switching the object off and on brings a new enable
        // but no second start.
        Assert.Equal(["disable", "enable", "update"], r.Calls.Skip(5));
    }

    [Fact]
    public void ActivationInsideAnEnableHandlerRunsAtOnce()
    {
        var other = new SceneObject("other");
        other.SetActive(false);
        var otherRecorder = other.AddComponent<Recorder>();
        var o = new SceneObject("page");
        var r = o.AddComponent<Recorder>();
        Assert.Empty(otherRecorder.Calls);
        // Adding the component has already run enable, so the object is switched off first to make
        // the hook fire on a second enable.
        o.SetActive(false);
        r.OnEnableHook = _ => other.SetActive(true);
        o.SetActive(true);
        Assert.Equal(["create", "enable"], otherRecorder.Calls);
    }

    [Fact]
    public void DestroyDuringUpdateIsVisibleAtOnceAndTakesEffectAtFrameEnd()
    {
        var o = new SceneObject("dog");
        var r = o.AddComponent<Recorder>();
        m_host.Step();
        r.OnUpdateHook = self => self.Owner.Destroy();
        m_host.Step();
        Assert.True(o.IsDestroyed);
        // The four skipped calls are create, enable, start and the update of the first frame.
        Assert.Equal(["update", "disable", "destroy"], r.Calls.Skip(4));
        Assert.DoesNotContain(o, Scene.Roots);
    }

    [Fact]
    public void DisableDuringStartStopsUpdates()
    {
        var r = new SceneObject("dog").AddComponent<Recorder>();
        r.OnStartHook = self => self.Enabled = false;
        m_host.Step(3);
        Assert.Equal(["create", "enable", "start", "disable"], r.Calls);
    }

    /// <summary>
    /// Static so that it outlives the reload. The test sets it to 0 itself, because the value also
    /// outlives the test instance.
    /// </summary>
    private static int s_builds;

    [Fact]
    public void ReloadKeepsSurvivorsAndStaticsAndRebuildsTheRest()
    {
        s_builds = 0;
        var keeper = new SceneObject("bootstrap");
        keeper.KeepAcrossReloads();
        var kept = keeper.AddComponent<Recorder>();
        Recorder? page = null;
        // The callback runs at once, since page is read on the next line, and again on reload.
        // That second run makes the count 2 and puts a new recorder into page, so the old one is
        // kept in first for the checks.
        m_host.Build(() => { s_builds++; page = new SceneObject("page").AddComponent<Recorder>(); });
        var first = page!;
        Scene.Reload();
        m_host.Step();
        Assert.Equal(2, s_builds);
        Assert.True(first.IsDestroyed);
        Assert.Contains("destroy", first.Calls);
        Assert.False(kept.IsDestroyed);
        Assert.NotSame(first, page);
        Assert.Contains(keeper, Scene.Roots);
    }

    [Fact]
    public void RoutinesStopWhenTheComponentIsDisabled()
    {
        var r = new SceneObject("dog").AddComponent<Recorder>();
        var ticks = 0;
        System.Collections.IEnumerator Body()
        {
            // The loop has no end of its own, so the count can stand still only if the routine is
            // stopped from outside. It ticks once a frame: three steps give 3.
            while (true) { ticks++; yield return null; }
        }
        var routine = r.StartRoutine(Body());
        m_host.Step(3);
        Assert.Equal(3, ticks);
        r.Enabled = false;
        m_host.Step(3);
        Assert.Equal(3, ticks);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void DelaysCountGameAndRealTimeAndResumeOnTheMainThread()
    {
        var mainThread = System.Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        async Task Wait()
        {
            // The trip through the thread pool may leave the method on another thread, and the
            // switch brings it back before the delay begins.
            await Task.Run(() => { });
            await GameTask.SwitchToMainThread();
            await GameTask.Delay(1.0);
            resumedOn = System.Environment.CurrentManagedThreadId;
        }
        var game = Wait();
        // At scale 0 game time stands still, so 0.6 seconds end the real delay of 0.5 but leave
        // the game delay of 1.0 untouched. Back at scale 1, another 1.1 seconds cover it.
        Time.TimeScale = 0;
        var real = GameTask.Delay(0.5, TimeKind.Real);
        m_host.StepSeconds(0.6);
        Assert.True(real.IsCompleted);
        Assert.False(game.IsCompleted);
        Time.TimeScale = 1;
        m_host.StepSeconds(1.1);
        m_host.Await(game);
        Assert.Equal(mainThread, resumedOn);
    }

    [Fact]
    public void LifetimeTokenCancelsWaitsOnDestroy()
    {
        var r = new SceneObject("dog").AddComponent<Recorder>();
        // Ten seconds cannot pass in a single step, so the wait can end here only through the
        // token. The step is needed because a destroy is carried out at the end of a frame.
        var wait = GameTask.Delay(10, token: r.DestroyCancellationToken);
        r.Owner.Destroy();
        m_host.Step();
        Assert.True(wait.IsCanceled);
    }
}
