using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The grow and fade steps the help popups reveal their parts with, awaitable and ended by a cancellation.</summary>
internal static class HelpTweens
{
    public static Tweener<Vector3> Grow(Transform target, float to, float seconds, Ease ease, Component owner) =>
        target.ScaleTo(to, seconds).SetEase(ease).SetTarget(target).BindTo(owner);

    public static Tweener<float> Fade(CanvasGroup group, float to, float seconds, Ease ease, Component owner) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, to, seconds).SetEase(ease).SetTarget(group).BindTo(owner);

    /// <summary>Waits for the tween; a cancellation kills it where it is and ends the wait as cancelled.</summary>
    public static async Task Until(Tween tween, CancellationToken ct)
    {
        await using (ct.Register(() => tween.Kill()))
        {
            await tween.Completion;
        }
        ct.ThrowIfCancellationRequested();
    }

    /// <summary>Puts the object at once at the scale, stopping any tween on it.</summary>
    public static void SetScale(Transform target, float scale)
    {
        Tweens.Kill(target);
        target.LocalScale = new Vector3(scale);
    }

    /// <summary>Puts the group at once at the opacity, stopping any fade on it.</summary>
    public static void SetAlpha(CanvasGroup group, float alpha)
    {
        Tweens.Kill(group);
        group.Alpha = alpha;
    }
}
