/*
 * Runs short scenes on a headless host and compares the exact order of lifecycle calls with an
 * expected list. A Probe writes its owner's name and the callback to a static log, then runs an
 * optional hook, through which a case destroys, disables or activates objects in the middle of a
 * callback. The theory passes its host to the scenario, which builds objects with Make, steps
 * frames and may clear the log to drop the setup calls. What is left in the log must match in
 * full.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.Core;

/// <summary>The lifecycle and activation rules as a table: each case runs a few frames and lists what was called.</summary>
public sealed class LifecycleTableTests : IDisposable
{
    /// <summary>
    /// Static, so that the static case table and the probes write to the same list. xUnit builds a
    /// new instance of the class for each case, and the constructor empties the list then.
    /// </summary>
    private static readonly List<string> s_log = new();
    private static int s_survivingStatic;

    private readonly HeadlessHost m_host = new();

    public LifecycleTableTests() => s_log.Clear();

    public void Dispose() => m_host.Dispose();

    private class Probe : Component
    {
        /// <summary>
        /// Hooks run after the log entry, so whatever a hook sets off is listed behind the callback
        /// that caused it.
        /// </summary>
        public Action<Probe>? OnEnableHook, OnStartHook, OnUpdateHook;
        private string Id => Owner.Name;
        protected override void OnCreate() => s_log.Add($"{Id}:create");
        protected override void OnEnable() { s_log.Add($"{Id}:enable"); OnEnableHook?.Invoke(this); }
        protected override void Start() { s_log.Add($"{Id}:start"); OnStartHook?.Invoke(this); }
        protected override void Update() { s_log.Add($"{Id}:update"); OnUpdateHook?.Invoke(this); }
        protected override void OnDisable() => s_log.Add($"{Id}:disable");
        protected override void OnDestroy() => s_log.Add($"{Id}:destroy");
    }

    [ExecutionOrder(-100)]
    private sealed class EarlyProbe : Probe;

    /// <summary>
    /// The object is switched off before the component is added, so an inactive probe does not even
    /// log its create until it is first activated.
    /// </summary>
    private static Probe Make(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(name, parent);
        if (!active) o.SetActive(false);
        return o.AddComponent<Probe>();
    }

    public static TheoryData<string, Action<HeadlessHost>, string[]> Cases() => new()
    {
        {
            "activation inside an enable handler runs the other object's handlers at once",
            host =>
            {
                var other = Make("other", active: false);
                var page = Make("page", active: false);
                // "page:after" comes last in the expected list, which shows that other's create
                // and enable both ran before SetActive returned.
                page.OnEnableHook = _ => { other.Owner.SetActive(true); s_log.Add("page:after"); };
                page.Owner.SetActive(true);
            },
            ["page:create", "page:enable", "other:create", "other:enable", "page:after"]
        },
        {
            "destroy during update is seen at once and takes effect at the frame's end",
            host =>
            {
                var dog = Make("dog");
                var cat = Make("cat");
                host.Step();
                s_log.Clear();
                dog.OnUpdateHook = self =>
                {
                    // The flag reads true within the same update, yet cat still gets its update
                    // before dog is disabled and destroyed. The second frame then holds cat's
                    // update alone.
                    self.Owner.Destroy();
                    s_log.Add($"dog:destroyed={self.Owner.IsDestroyed}");
                };
                host.Step(2);
            },
            ["dog:update", "dog:destroyed=True", "cat:update", "dog:disable", "dog:destroy", "cat:update"]
        },
        {
            "disable during start stops updates before the first one",
            host =>
            {
                // The hook can be set after Make because start waits for the first frame, while
                // create and enable have already run.
                Make("dog").OnStartHook = self => self.Enabled = false;
                host.Step(3);
            },
            ["dog:create", "dog:enable", "dog:start", "dog:disable"]
        },
        {
            "an inactive object gets no calls until it is activated, then starts before its first update",
            host =>
            {
                var dog = Make("dog", active: false);
                host.Step(2);
                dog.Owner.SetActive(true);
                host.Step();
            },
            ["dog:create", "dog:enable", "dog:start", "dog:update"]
        },
        {
            "deactivating a parent disables the children, and start runs only once",
            host =>
            {
                var page = Make("page");
                Make("button", page.Owner);
                host.Step();
                s_log.Clear();
                // Off and on again without a frame between them: both changes are logged at once,
                // parent before child, and the next frame goes straight to update.
                page.Owner.SetActive(false);
                page.Owner.SetActive(true);
                host.Step();
            },
            ["page:disable", "button:disable", "page:enable", "button:enable", "page:update", "button:update"]
        },
        {
            "execution order puts early components first",
            host =>
            {
                Make("late");
                new SceneObject("early").AddComponent<EarlyProbe>();
                host.Step();
                // Create and enable follow the order in which the objects were made, late first,
                // so the list is cut down to the updates that the order attribute governs.
                s_log.RemoveAll(l => !l.EndsWith(":update"));
            },
            ["early:update", "late:update"]
        },
        {
            "reload keeps survivors and statics and builds everything else again",
            host =>
            {
                var keeper = Make("bootstrap");
                keeper.Owner.KeepAcrossReloads();
                s_survivingStatic = 0;
                host.Build(() => { s_survivingStatic++; Make("page"); });
                host.Step();
                s_log.Clear();
                // The old page still gets its update in the next frame and is torn down after it,
                // then the builder runs again. That second run brings the static to 2, and the new
                // page has no start yet because no further frame is stepped.
                Scene.Reload();
                host.Step();
                s_log.Add($"static={s_survivingStatic}");
                s_log.Add($"roots={string.Join(",", Scene.Roots.Select(r => r.Name))}");
            },
            ["bootstrap:update", "page:update", "page:disable", "page:destroy", "page:create", "page:enable", "static=2", "roots=bootstrap,page"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void LifecycleFollowsTheRules(string rule, Action<HeadlessHost> scenario, string[] expected)
    {
        scenario(m_host);
        Assert.True(expected.SequenceEqual(s_log), $"{rule}\n expected: {string.Join(" ", expected)}\n actual:   {string.Join(" ", s_log)}");
    }
}
