namespace Plumo.Engine;

/// <summary>The chainable settings of tweens and sequences; each returns the tween it was called on.</summary>
public static class TweenSettings
{
    /// <summary>
    /// A standard curve. <paramref name="amplitude"/>: overshoot of back eases, amplitude of elastic ones, count of
    /// flashes; <paramref name="period"/>: elastic period (0 picks the defaults).
    /// </summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude = 0f, float period = 0f) where T : Tween
    {
        tween.SetEase(ease, amplitude, period);
        return tween;
    }

    /// <summary>A custom curve from linear progress 0..1 to eased progress (1 at the end).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(ease);
        tween.SetCustomEase(ease);
        return tween;
    }

    /// <summary>A curve drawn in keyframes over time 0..1.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.SetCustomEase(curve.Evaluate);
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        CheckTimingEditable(tween);
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever), restarting or going back and forth.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        CheckTimingEditable(tween);
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    // A sequence places its tweens by their length when they are added, so that length must not change later.
    private static void CheckTimingEditable(Tween tween)
    {
        if (tween.HasStarted) throw new InvalidOperationException("The tween has started; its timing is fixed.");
        if (tween.Parent != null) throw new InvalidOperationException("Set a tween's timing before adding it to a sequence.");
    }

    /// <summary>Counts in game time (the default; pauses with the game) or in real time.</summary>
    public static T SetTimeKind<T>(this T tween, TimeKind kind) where T : Tween
    {
        tween.TimeKind = kind;
        return tween;
    }

    /// <summary>Sets what the tween animates, so it can be found and killed through it.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Stops the tween where it is when <paramref name="owner"/> is deactivated or destroyed.</summary>
    public static T BindTo<T>(this T tween, SceneObject owner) where T : Tween
    {
        tween.SetBinding(owner);
        return tween;
    }

    /// <summary>Stops the tween where it is when <paramref name="owner"/> is disabled or destroyed.</summary>
    public static T BindTo<T>(this T tween, Component owner) where T : Tween
    {
        tween.SetBinding(owner);
        return tween;
    }

    /// <summary>Targets <paramref name="component"/> and binds the tween to it: the usual set-up for widget tweens.</summary>
    public static T For<T>(this T tween, Component component) where T : Tween => tween.SetTarget(component).BindTo(component);

    /// <summary>Called once, when the delay has passed and the tween takes its start values.</summary>
    public static T OnStart<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnStart(callback);
        return tween;
    }

    /// <summary>Called after every frame's change.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnUpdate(callback);
        return tween;
    }

    /// <summary>Called at the end of each loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnStepComplete(callback);
        return tween;
    }

    /// <summary>Called when the tween reaches its end (also through <see cref="Tween.Complete"/>), not when killed.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnComplete(callback);
        return tween;
    }

    /// <summary>Called when the tween ends for any reason.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnKill(callback);
        return tween;
    }
}
