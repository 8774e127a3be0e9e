using System.Numerics;

namespace Plumo.Engine;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>Each angle goes the short way round.</summary>
    Shortest,

    /// <summary>Angles are plain numbers, so 0 to 720 spins twice.</summary>
    Beyond360,
}

/// <summary>
/// Tweens of a transform. Each targets the transform and is bound to its object, so it stops when the object is
/// deactivated or destroyed, and <see cref="Tweens.Kill"/> on the transform or the object finds it. Main thread only.
/// </summary>
public static class TransformTweens
{
    public static Tweener<Vector3> ScaleTo(this Transform t, float uniform, float duration) =>
        t.ScaleTo(new Vector3(uniform), duration);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 scale, float duration) =>
        Own(Tween.To(() => t.LocalScale, v => t.LocalScale = v, scale, duration), t);

    public static Tweener<float> ScaleXTo(this Transform t, float x, float duration) =>
        Axis(t, () => t.LocalScale, v => t.LocalScale = v, 0, x, duration);

    public static Tweener<float> ScaleYTo(this Transform t, float y, float duration) =>
        Axis(t, () => t.LocalScale, v => t.LocalScale = v, 1, y, duration);

    /// <summary>Moves in world space.</summary>
    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 position, float duration, bool snapping = false) =>
        Own(Tween.To(() => t.Position, v => t.Position = v, position, duration), t).SetSnapping(snapping);

    /// <summary>Moves in the parent's space.</summary>
    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 position, float duration, bool snapping = false) =>
        Own(Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, position, duration), t).SetSnapping(snapping);

    public static Tweener<float> MoveXTo(this Transform t, float x, float duration) =>
        Axis(t, () => t.Position, v => t.Position = v, 0, x, duration);

    public static Tweener<float> MoveYTo(this Transform t, float y, float duration) =>
        Axis(t, () => t.Position, v => t.Position = v, 1, y, duration);

    public static Tweener<float> MoveZTo(this Transform t, float z, float duration) =>
        Axis(t, () => t.Position, v => t.Position = v, 2, z, duration);

    public static Tweener<float> LocalMoveXTo(this Transform t, float x, float duration) =>
        Axis(t, () => t.LocalPosition, v => t.LocalPosition = v, 0, x, duration);

    public static Tweener<float> LocalMoveYTo(this Transform t, float y, float duration) =>
        Axis(t, () => t.LocalPosition, v => t.LocalPosition = v, 1, y, duration);

    public static Tweener<float> LocalMoveZTo(this Transform t, float z, float duration) =>
        Axis(t, () => t.LocalPosition, v => t.LocalPosition = v, 2, z, duration);

    /// <summary>Turns the local Euler angles (degrees) to <paramref name="euler"/>.</summary>
    public static Tweener<Vector3> LocalRotateTo(this Transform t, Vector3 euler, float duration,
        RotateMode mode = RotateMode.Shortest)
    {
        Func<Vector3, Vector3, float, Vector3> lerp = mode == RotateMode.Shortest
            ? static (a, b, k) => new Vector3(
                a.X + DeltaAngle(a.X, b.X) * k, a.Y + DeltaAngle(a.Y, b.Y) * k, a.Z + DeltaAngle(a.Z, b.Z) * k)
            : Vector3.Lerp;
        return Own(Tween.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, duration, lerp), t);
    }

    /// <summary>Turns to a world rotation the shortest way.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform t, Quaternion rotation, float duration) =>
        Own(Tween.To(() => t.Rotation, v => t.Rotation = v, rotation, duration), t);

    /// <summary>Turns so that the forward axis ends up pointing at <paramref name="point"/> (world space).</summary>
    public static Tweener<Quaternion> LookAtTween(this Transform t, Vector3 point, float duration, Vector3? up = null)
    {
        var dir = point - t.Position;
        var target = dir.LengthSquared() < 1e-12f ? t.Rotation : MathUtil.LookRotation(dir, up ?? Vector3.UnitY);
        return t.RotateTo(target, duration);
    }

    /// <summary>Shakes the local position around where it is and comes back to it.</summary>
    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, bool snapping = false) =>
        Own(Tween.Shake(() => t.LocalPosition, v => t.LocalPosition = v, duration, strength, vibrato, randomness, fadeOut, snapping), t);

    /// <summary>Shakes the local Euler angles (degrees) and comes back.</summary>
    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Own(Tween.Shake(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, duration, strength, vibrato, randomness, fadeOut), t);

    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true) =>
        Own(Tween.Shake(() => t.LocalScale, v => t.LocalScale = v, duration, strength, vibrato, randomness, fadeOut), t);

    /// <summary>Pushes the scale by <paramref name="punch"/> and springs back to where it was.</summary>
    public static Tween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Own(Tween.Punch(() => t.LocalScale, v => t.LocalScale = v, punch, duration, vibrato, elasticity), t);

    public static Tween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Own(Tween.Punch(() => t.LocalPosition, v => t.LocalPosition = v, punch, duration, vibrato, elasticity), t);

    public static Tween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Own(Tween.Punch(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, punch, duration, vibrato, elasticity), t);

    /// <summary>Kills the transform's tweens; returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.Kill(t, complete);

    /// <summary>The signed shortest turn from <paramref name="from"/> to <paramref name="to"/> in degrees (-180..180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    private static T Own<T>(T tween, Transform t) where T : Tween => tween.SetTarget(t).BindTo(t.Owner);

    private static Tweener<float> Axis(Transform t, Func<Vector3> get, Action<Vector3> set, int axis, float to, float duration) =>
        Own(Tween.To(() => get()[axis], v =>
        {
            var current = get();
            current[axis] = v;
            set(current);
        }, to, duration), t);
}
