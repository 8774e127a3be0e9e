using System.Runtime.CompilerServices;

namespace Plumo.Engine;

/// <summary>How a tween with several loops goes round.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Every other loop plays backwards.</summary>
    Yoyo,
}

/// <summary>
/// A timed animation: a <see cref="Tweener{T}"/> of one value or a <see cref="Sequence"/> of tweens. It starts playing
/// when created and advances once per frame after the updates, in game or real time; it ends by completing or by
/// being killed, and then it is gone. Tweens bound to a scene object or component stop where they are when it is
/// disabled or destroyed. Configure it in the call chain that creates it (the first advance happens in the frame's
/// tween pass). Main thread only.
/// </summary>
public abstract partial class Tween
{
    private const int MaxStepCallbacksPerAdvance = 100;

    /// <summary>Sums of frame steps are rounded; this much short of the end counts as the end.</summary>
    internal const float TimeEpsilon = 1e-5f;

    private TaskCompletionSource? m_completion;
    private float m_elapsed;
    private int m_loopIndex;
    private bool m_paused;
    private Ease m_ease;
    private float m_easeAmplitude;
    private float m_easePeriod;
    private Func<float, float>? m_customEase;
    private Action? m_onStart, m_onUpdate, m_onStepComplete, m_onComplete, m_onKill;

    private protected Tween(Ease defaultEase)
    {
        MainThread.Assert("Creating a tween");
        m_ease = defaultEase;
        TweenRunner.Add(this);
    }

    /// <summary>What the tween animates (a transform, a widget); used to find and kill tweens by target.</summary>
    public object? Target { get; internal set; }

    /// <summary>The scene object or component whose disabling or destruction stops this tween.</summary>
    public object? Binding { get; private set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds of one loop.</summary>
    public abstract float Duration { get; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Game time (stops with the game's time scale) or real time.</summary>
    public TimeKind TimeKind { get; internal set; }

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Seconds played so far, delay included.</summary>
    public float Elapsed => m_elapsed;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => IsComplete ? Math.Max(Loops, 1) : m_loopIndex;

    /// <summary>The sequence this tween is part of, if any; nested tweens are driven by it.</summary>
    public Sequence? Parent { get; private set; }

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive => !IsKilled;

    public bool IsPlaying => !IsKilled && !m_paused;

    /// <summary>True once the tween has reached its end (also when completed early).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the delay has passed and the tween has taken its start values.</summary>
    public bool HasStarted { get; private set; }

    internal bool IsKilled { get; private set; }

    /// <summary>The outermost sequence this tween belongs to, or the tween itself.</summary>
    public Tween Root => Parent?.Root ?? this;

    /// <summary>
    /// Finishes when the tween completes or is killed (never faults or cancels; check <see cref="IsComplete"/>).
    /// An awaiting method resumes on the main thread.
    /// </summary>
    public Task Completion
    {
        get
        {
            if (IsKilled || IsComplete) return Task.CompletedTask;
            m_completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return m_completion.Task;
        }
    }

    public TaskAwaiter GetAwaiter() => Completion.GetAwaiter();

    /// <summary>Stops advancing until <see cref="Play"/>.</summary>
    public void Pause() => m_paused = true;

    public void Play() => m_paused = false;

    /// <summary>Goes back to the start values and plays again from the beginning, delay included.</summary>
    public void Restart()
    {
        if (IsKilled) return;
        Rewind();
        m_elapsed = 0;
        m_paused = false;
    }

    /// <summary>Jumps to the end (the end values of the last loop; one loop for endless ones), then ends.</summary>
    public void Complete()
    {
        if (IsKilled) return;
        if (Loops >= 0)
        {
            GotoElapsed(FullDuration, force: true);
            if (!IsKilled && Parent == null) Kill();
            return;
        }
        EnsureStarted();
        if (IsKilled) return;
        Render(Duration, 0);
        IsComplete = true;
        Fire(m_onComplete);
        Kill();
    }

    /// <summary>Ends the tween: where it is, or at its end when <paramref name="complete"/> is true.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled) return;
        if (complete)
        {
            Complete();
            return;
        }
        IsKilled = true;
        OnKilled();
        TweenRunner.Remove(this);
        Fire(m_onKill);
        m_completion?.TrySetResult();
    }

    internal void SetEase(Ease ease, float amplitude, float period)
    {
        m_ease = ease;
        m_easeAmplitude = amplitude;
        m_easePeriod = period;
        m_customEase = null;
    }

    internal void SetCustomEase(Func<float, float> ease) => m_customEase = ease;

    internal void SetBinding(object binding)
    {
        if (binding is not (SceneObject or Component)) throw new ArgumentException("Bind a tween to a scene object or a component.");
        TweenRunner.Rebind(this, Binding, binding);
        Binding = binding;
    }

    internal void AddOnStart(Action a) => m_onStart += a;
    internal void AddOnUpdate(Action a) => m_onUpdate += a;
    internal void AddOnStepComplete(Action a) => m_onStepComplete += a;
    internal void AddOnComplete(Action a) => m_onComplete += a;
    internal void AddOnKill(Action a) => m_onKill += a;

    /// <summary>The eased progress for a linear progress 0..1.</summary>
    private protected float EaseValue(float x) =>
        m_customEase?.Invoke(x) ?? Easing.Evaluate(m_ease, x, m_easeAmplitude, m_easePeriod);

    /// <summary>Called once when the delay has passed, before the first render (read start values here).</summary>
    private protected virtual void OnFirstStart() { }

    /// <summary>Shows the tween at linear progress <paramref name="x"/> (0..1) of one loop.</summary>
    private protected abstract void Evaluate(float x);

    private protected virtual void OnKilled() { }

    /// <summary>Returns nested tweens to their start without running callbacks (restart loops of sequences).</summary>
    private protected virtual void RewindChildren() { }

    /// <summary>Shows the start values without running callbacks.</summary>
    private protected virtual void RewindToStart() => Evaluate(0f);

    internal void AdoptBy(Sequence parent)
    {
        if (Parent != null) throw new InvalidOperationException("This tween is already part of a sequence.");
        if (HasStarted || m_elapsed > 0 || IsKilled) throw new InvalidOperationException("Only a tween that has not started can join a sequence.");
        if (Loops < 0) throw new InvalidOperationException("A tween that loops for ever cannot be part of a sequence.");
        Parent = parent;
        TweenRunner.Remove(this);
    }

    /// <summary>Advances a top-level tween by one frame.</summary>
    internal void Tick(float dt)
    {
        if (!IsPlaying) return;
        GotoElapsed(m_elapsed + dt);
    }

    /// <summary>Shows the start values again and forgets progress, keeping the start values read before.</summary>
    internal void Rewind()
    {
        if (HasStarted) RewindToStart();
        m_elapsed = 0;
        m_loopIndex = 0;
        IsComplete = false;
    }

    /// <summary>Moves the tween to <paramref name="e"/> seconds from its start (delay included).</summary>
    internal void GotoElapsed(float e, bool force = false)
    {
        if (IsKilled) return;
        var backward = e < m_elapsed;
        m_elapsed = e;
        if (e < Delay && !force)
        {
            if (backward) Rewind();
            m_elapsed = e;
            return;
        }
        EnsureStarted();
        if (IsKilled) return;

        var d = Duration;
        var t = Math.Max(0f, e - Delay);
        bool done;
        int loop;
        float local;
        if (Loops >= 0 && (d <= 0f || t >= d * Loops - TimeEpsilon || force))
        {
            done = true;
            loop = Math.Max(Loops, 1) - 1;
            local = d;
        }
        else if (d <= 0f)
        {
            done = false;
            loop = 0;
            local = 0f;
        }
        else
        {
            done = false;
            loop = (int)(t / d);
            local = t - loop * d;
        }

        if (loop > m_loopIndex)
        {
            Render(d, m_loopIndex); // finish the loop in progress first
            for (var i = 0; i < Math.Min(loop - m_loopIndex, MaxStepCallbacksPerAdvance); i++)
            {
                Fire(m_onStepComplete);
                if (IsKilled) return;
            }
            m_loopIndex = loop;
            if (LoopType == LoopType.Restart) RewindChildren();
        }
        else if (loop < m_loopIndex)
        {
            m_loopIndex = loop;
        }

        Render(local, loop);
        Fire(m_onUpdate);
        if (IsKilled) return;
        if (!done)
        {
            IsComplete = false;
            return;
        }
        if (IsComplete) return;
        IsComplete = true;
        Fire(m_onStepComplete);
        Fire(m_onComplete);
        if (IsKilled) return;
        if (Parent == null)
        {
            Kill();
        }
        else
        {
            m_completion?.TrySetResult();
        }
    }

    private void EnsureStarted()
    {
        if (HasStarted) return;
        HasStarted = true;
        OnFirstStart();
        Fire(m_onStart);
    }

    private void Render(float local, int loop)
    {
        var d = Duration;
        var x = d > 0f ? Math.Clamp(local / d, 0f, 1f) : 1f;
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) x = 1f - x;
        Evaluate(x);
    }

    // A failing callback must not stop the other tweens of the frame.
    private protected static void Fire(Action? callback)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"Tween callback failed: {e}");
        }
    }
}
