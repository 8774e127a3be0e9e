using System.Numerics;

namespace Plumo.Engine;

/// <summary>
/// Tweens one value from its start (read from the getter when the delay has passed, or given with
/// <see cref="From"/>) to an end value, writing it through the setter every frame. Main thread only.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> m_getter;
    private readonly Action<T> m_setter;
    private readonly Func<T, T, float, T> m_lerp;
    private readonly float m_duration;
    private T m_from = default!;
    private bool m_hasFrom;
    private bool m_snapping;

    internal Tweener(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp, Ease ease = Ease.OutQuad)
        : base(ease)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        m_getter = getter;
        m_setter = setter;
        m_lerp = lerp;
        EndValue = to;
        m_duration = Math.Max(0f, duration);
    }

    public override float Duration => m_duration;

    /// <summary>The value the tween starts from (known once it has started, or after <see cref="From"/>).</summary>
    public T StartValue => m_from;

    public T EndValue { get; }

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and shows it at once.</summary>
    public Tweener<T> From(T value)
    {
        if (HasStarted) throw new InvalidOperationException("The tween has started; its start value is fixed.");
        m_from = value;
        m_hasFrom = true;
        m_setter(value);
        return this;
    }

    /// <summary>Rounds written values to whole numbers (floats and vectors).</summary>
    public Tweener<T> SetSnapping(bool snapping = true)
    {
        m_snapping = snapping;
        return this;
    }

    private protected override void OnFirstStart()
    {
        if (!m_hasFrom) m_from = m_getter();
    }

    private protected override void Evaluate(float x)
    {
        var value = m_lerp(m_from, EndValue, EaseValue(x));
        m_setter(m_snapping ? Snap(value) : value);
    }

    private static T Snap(T value) => value switch
    {
        float f => (T)(object)MathF.Round(f),
        double d => (T)(object)Math.Round(d),
        Vector2 v => (T)(object)new Vector2(MathF.Round(v.X), MathF.Round(v.Y)),
        Vector3 v => (T)(object)new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)),
        Vector4 v => (T)(object)new Vector4(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), MathF.Round(v.W)),
        _ => value,
    };
}
