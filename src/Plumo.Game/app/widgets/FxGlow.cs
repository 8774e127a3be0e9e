using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// A glow that breathes while it is enabled: the light rays fade, sway and stretch, a second glow swells; each goes
/// to its target and back for ever, and all stop where they are when the glow is disabled. Main thread only.
/// </summary>
public sealed class FxGlow : Component
{
    public CanvasGroup? sunyays { get; set; }
    public Transform? additionalGlow { get; set; }

    protected override void OnEnable()
    {
        if (sunyays != null)
        {
            var rays = sunyays;
            var t = rays.Transform;
            rays.Alpha = 0.6f;
            Tween.To(() => rays.Alpha, a => rays.Alpha = a, 0.2f, 3.5f).SetEase(Ease.InOutSine).Loop(this);
            t.LocalEulerAngles = t.LocalEulerAngles with { Z = -4f };
            t.LocalRotateTo(t.LocalEulerAngles with { Z = 4f }, 3.85f).Loop(this);
            t.ScaleYTo(1.08f, 3.15f).Loop(this);
        }
        if (additionalGlow != null)
        {
            additionalGlow.LocalScale = Vector3.One;
            additionalGlow.ScaleTo(1.25f, 3.5f).SetEase(Ease.InOutSine).Loop(this);
        }
    }
}

internal static class GlowLoops
{
    // To the target and back, for ever; bound to the glow, so disabling it stops the loop where it is.
    public static T Loop<T>(this T tween, FxGlow owner) where T : Tween => tween.SetLoops(-1, LoopType.Yoyo).BindTo(owner);
}
