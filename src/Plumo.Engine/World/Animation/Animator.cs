using System.Numerics;

namespace Plumo.Engine;

/// <summary>What an animator reports about the state it plays.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays named states of procedural clips on the bones below its object (bones are found by object name), with
/// cross-fades, bool, float and trigger parameters, and transitions between states by conditions or at the end of
/// a clip. Only one layer exists; layer arguments of -1 or 0 mean it. Runs late in the frame, after the game's
/// updates. Main thread only.
/// </summary>
[ExecutionOrder(1000)]
public sealed class Animator : Component
{
    public const string AnyState = "*";

    private Dictionary<string, AnimatorState> m_states = new(StringComparer.Ordinal);
    private List<Transition> m_transitions = new();
    private Dictionary<string, bool> m_bools = new(StringComparer.Ordinal);
    private Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private HashSet<string> m_triggers = new(StringComparer.Ordinal);
    private Dictionary<string, (Transform Bone, Vector3 Pos, Quaternion Rot, Vector3 Scale)> m_bones = new(StringComparer.Ordinal);
    private Pose m_current = new();
    private Pose m_previous = new();
    private Pose m_blended = new();
    private AnimatorState? m_state;
    private float m_time; // normalized
    private AnimatorState? m_fromState;
    private float m_fromTime;
    private float m_fadeElapsed;
    private float m_fadeDuration;
    private bool m_fromFrozen; // fading from a pose captured mid-fade rather than from a playing state

    /// <summary>Playback speed for every state; 0 freezes the pose.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state played when the animator first runs; the first added when unset.</summary>
    public string? DefaultState { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Raised with the state's name whenever a state starts (by a call or a transition).</summary>
    public event Action<string>? StateStarted;

    public IEnumerable<string> StateNames => m_states.Keys;

    /// <summary>Adds a state named like its clip (or <paramref name="name"/>).</summary>
    public Animator AddState(AnimationClip clip, string? name = null, float speed = 1f)
    {
        m_states[name ?? clip.Name] = new AnimatorState(name ?? clip.Name, clip, speed);
        return this;
    }

    public bool HasState(string name) => m_states.ContainsKey(name);

    /// <summary>
    /// Adds a transition from <paramref name="from"/> (or <see cref="AnyState"/>) to <paramref name="to"/>, taken
    /// when <paramref name="condition"/> holds and, with <paramref name="exitTime"/>, once the state has played that
    /// far (normalized). <paramref name="triggers"/> named here are consumed when it is taken.
    /// </summary>
    public Animator AddTransition(string from, string to, Func<Animator, bool>? condition = null, float? exitTime = null,
        float duration = 0.15f, params string[] triggers)
    {
        m_transitions.Add(new Transition(from, to, condition, exitTime, duration, triggers));
        return this;
    }

    public void SetBool(string name, bool value) => m_bools[name] = value;
    public bool GetBool(string name) => m_bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => m_floats[name] = value;
    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTrigger(string name) => m_triggers.Add(name);
    public void ResetTrigger(string name) => m_triggers.Remove(name);
    public bool IsTriggerSet(string name) => m_triggers.Contains(name);

    /// <summary>Plays a state at once from <paramref name="normalizedTime"/>. An unknown state is logged and ignored.</summary>
    public void Play(string state, int layer = -1, float normalizedTime = 0f) => Start(state, layer, normalizedTime, 0f);

    /// <summary>Fades from the current pose into a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string state, float duration, int layer = -1, float normalizedTime = 0f) =>
        Start(state, layer, normalizedTime, duration);

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        EnsureStarted();
        return m_state == null ? default : new AnimatorStateInfo(m_state.Name, m_time, m_state.Clip.Length / m_state.Speed, m_state.Clip.Loop);
    }

    public bool IsInTransition(int layer = 0) => m_fadeElapsed < m_fadeDuration;

    /// <summary>Seconds of the clip with this name, 0 when there is none.</summary>
    public float GetClipLength(string clipName)
    {
        foreach (var s in m_states.Values)
        {
            if (s.Clip.Name == clipName) return s.Clip.Length;
        }
        return 0f;
    }

    /// <summary>Advances by <paramref name="seconds"/> and poses the bones; the frame loop calls this with the frame's time.</summary>
    public void Advance(float seconds)
    {
        EnsureStarted();
        if (m_state == null) return;
        var dt = seconds * Speed;
        m_time += dt * m_state.Speed / m_state.Clip.Length;
        if (m_fromState != null) m_fromTime += dt * m_fromState.Speed / m_fromState.Clip.Length;
        m_fadeElapsed += dt;
        EvaluateTransitions();
        ApplyPose();
    }

    protected override void Update() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void EnsureStarted()
    {
        if (m_state != null || m_states.Count == 0) return;
        var name = DefaultState ?? m_states.Keys.First();
        if (m_states.TryGetValue(name, out var s)) Enter(s, 0f, 0f);
    }

    private void Start(string state, int layer, float normalizedTime, float duration)
    {
        if (layer > 0) Log.Warning($"Animator on '{Owner.Name}' has one layer; layer {layer} plays on it.");
        if (!m_states.TryGetValue(state, out var s))
        {
            Log.Warning($"Animator on '{Owner.Name}' has no state '{state}'.");
            return;
        }
        EnsureStarted();
        Enter(s, float.IsFinite(normalizedTime) ? normalizedTime : 0f, duration);
        ApplyPose();
    }

    private void Enter(AnimatorState state, float normalizedTime, float fade)
    {
        if (fade > 0f && m_state != null)
        {
            m_fromState = m_state;
            m_fromTime = m_time;
            // A fade that starts during a fade begins from the blended pose: keep it as the source.
            if (IsInTransition()) (m_previous, m_blended) = (m_blended, m_previous);
            else m_previous.Clear();
            m_fromFrozen = IsInTransition();
        }
        else
        {
            m_fromState = null;
            m_fromFrozen = false;
        }
        m_state = state;
        m_time = normalizedTime;
        m_fadeElapsed = 0f;
        m_fadeDuration = m_fromState == null ? 0f : fade;
        StateStarted?.Invoke(state.Name);
    }

    private void EvaluateTransitions()
    {
        if (m_state == null) return;
        foreach (var t in m_transitions)
        {
            if (t.From != m_state.Name && t.From != AnyState) continue;
            if (t.From == AnyState && t.To == m_state.Name) continue;
            if (t.ExitTime is { } exit && m_time < exit) continue;
            if (t.Triggers.Any(tr => !m_triggers.Contains(tr))) continue;
            if (t.Condition != null && !t.Condition(this)) continue;
            if (!m_states.TryGetValue(t.To, out var next)) continue;
            foreach (var tr in t.Triggers) m_triggers.Remove(tr);
            // Time the state played past its exit point carries over into the next one.
            var carry = t.ExitTime is { } e && !m_state.Clip.Loop ? MathF.Max(0f, m_time - e) * m_state.Clip.Length / next.Clip.Length : 0f;
            Enter(next, carry, t.Duration);
            return;
        }
    }

    private void ApplyPose()
    {
        if (m_state == null) return;
        m_current.Clear();
        m_state.Clip.SampleNormalized(m_current, m_time);
        var pose = m_current;
        if (m_fromState != null && m_fadeElapsed < m_fadeDuration)
        {
            if (!m_fromFrozen)
            {
                m_previous.Clear();
                m_fromState.Clip.SampleNormalized(m_previous, m_fromTime);
            }
            m_blended.SetBlend(m_previous, m_current, m_fadeElapsed / m_fadeDuration);
            pose = m_blended;
        }
        else
        {
            m_fromState = null;
            m_fromFrozen = false;
        }
        foreach (var bone in pose.Bones)
        {
            if (!TryBone(bone, out var b)) continue;
            var o = pose.Get(bone);
            b.Bone.LocalPosition = b.Pos + o.Position;
            b.Bone.LocalRotation = o.Rotation * b.Rot;
            b.Bone.LocalScale = b.Scale * o.Scale;
        }
    }

    // A bone's rest pose is taken the first time a clip moves it.
    private bool TryBone(string name, out (Transform Bone, Vector3 Pos, Quaternion Rot, Vector3 Scale) bone)
    {
        if (m_bones.TryGetValue(name, out bone)) return bone.Bone.Owner is { IsDestroyed: false };
        var o = FindDescendant(Owner, name);
        if (o == null) return false;
        bone = (o.Transform, o.Transform.LocalPosition, o.Transform.LocalRotation, o.Transform.LocalScale);
        m_bones[name] = bone;
        return true;
    }

    private static SceneObject? FindDescendant(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name && !child.IsDestroyed) return child;
            if (FindDescendant(child, name) is { } found) return found;
        }
        return null;
    }

    protected override void OnCloned(Component original)
    {
        // A copy poses its own bones and keeps its own parameters and playback; the clips are shared definitions.
        m_states = new Dictionary<string, AnimatorState>(m_states, StringComparer.Ordinal);
        m_transitions = new List<Transition>(m_transitions);
        m_bools = new Dictionary<string, bool>(m_bools, StringComparer.Ordinal);
        m_floats = new Dictionary<string, float>(m_floats, StringComparer.Ordinal);
        m_triggers = new HashSet<string>(m_triggers, StringComparer.Ordinal);
        m_bones = new(StringComparer.Ordinal);
        m_current = new Pose();
        m_previous = new Pose();
        m_blended = new Pose();
        m_state = null;
        m_fromState = null;
        m_fadeElapsed = m_fadeDuration = 0f;
        StateStarted = null;
    }

    private sealed record AnimatorState(string Name, AnimationClip Clip, float Speed);

    private sealed record Transition(string From, string To, Func<Animator, bool>? Condition, float? ExitTime,
        float Duration, string[] Triggers);
}
