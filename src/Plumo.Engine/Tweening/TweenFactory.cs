using System.Numerics;

namespace Plumo.Engine;

public abstract partial class Tween
{
    /// <summary>Tweens a float through its getter and setter (alpha, fill, slider value, any number).</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        new(getter, setter, to, duration, MathUtil.Lerp);

    public static Tweener<double> To(Func<double> getter, Action<double> setter, double to, float duration) =>
        new(getter, setter, to, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>Tweens a whole number; values in between are rounded.</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int to, float duration) =>
        new(getter, setter, to, duration, static (a, b, t) => (int)MathF.Round(a + (b - a) * t));

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        new(getter, setter, to, duration, Vector2.Lerp);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new(getter, setter, to, duration, Vector3.Lerp);

    /// <summary>Tweens four numbers together; colours are RGBA vectors 0..1.</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 to, float duration) =>
        new(getter, setter, to, duration, Vector4.Lerp);

    /// <summary>Tweens a rotation the shortest way round.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion to, float duration) =>
        new(getter, setter, to, duration, static (a, b, t) => SlerpUnclamped(a, b, t));

    /// <summary>Tweens a value of any type with the given interpolation (t may leave 0..1 for back and elastic eases).</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp) =>
        new(getter, setter, to, duration, lerp);

    /// <summary>Tweens only the alpha (W) of an RGBA colour read and written through the getter and setter.</summary>
    public static Tweener<float> Fade(Func<Vector4> getColour, Action<Vector4> setColour, float alpha, float duration) =>
        To(() => getColour().W, a =>
        {
            var c = getColour();
            c.W = a;
            setColour(c);
        }, alpha, duration);

    /// <summary>A tween of nothing but time: <paramref name="onProgress"/> gets the eased progress 0..1 each frame.</summary>
    public static Tweener<float> Progress(float duration, Action<float> onProgress) =>
        new(static () => 0f, onProgress, 1f, duration, MathUtil.Lerp, Ease.Linear);

    /// <summary>An empty timeline to fill with <see cref="Sequence.Append"/> and the like.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Waits <paramref name="seconds"/> and then calls <paramref name="callback"/>, as a tween (killable, awaitable).</summary>
    public static Sequence DelayedCall(float seconds, Action callback) => new Sequence().AppendInterval(seconds).AppendCallback(callback);

    private static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        if (t is >= 0f and <= 1f) return Quaternion.Slerp(a, b, t);
        // Overshooting eases: extrapolate along the same great circle.
        var dot = Quaternion.Dot(a, b);
        if (dot < 0) { b = -b; dot = -dot; }
        var angle = MathF.Acos(Math.Clamp(dot, -1f, 1f));
        if (angle < 1e-5f) return a;
        var sin = MathF.Sin(angle);
        return Quaternion.Normalize(a * (MathF.Sin((1f - t) * angle) / sin) + b * (MathF.Sin(t * angle) / sin));
    }
}
