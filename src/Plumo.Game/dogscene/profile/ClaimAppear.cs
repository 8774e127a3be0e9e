using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The appear animation of a newly earned fact or piece: after its stagger step the claim panel's background and
/// front fade in, then the claim button grows with an overshoot. Main thread only.
/// </summary>
public sealed class ClaimAppear
{
    public Button? readyToOpenButton;
    public Image? readyToOpenImageAnimationBackGround, readyToOpenImageAnimationFront;
    public Vector3 startSize = Vector3.Zero;

    /// <summary>The button's own size, which the animation grows it back to.</summary>
    public Vector3 endSize = Vector3.One;
    public float appearImageAnimation = 0.3f;
    public float appearButtonAnimation = 0.4f;
    public Ease ease = Ease.OutBack;

    public void Play(Component owner, int index)
    {
        // A claim on a photo page not shown yet plays when its page shows (a tween of a hidden object never runs).
        if (!owner.IsActiveAndEnabled)
        {
            m_pending = index;
            return;
        }
        m_pending = null;
        var button = readyToOpenButton?.Owner.Transform;
        if (button != null) button.LocalScale = startSize;
        SetAlpha(readyToOpenImageAnimationBackGround, 0);
        SetAlpha(readyToOpenImageAnimationFront, 0);
        var sequence = Tween.Sequence().AppendInterval(appearImageAnimation * (index + 1));
        sequence.Append(Fade(readyToOpenImageAnimationBackGround));
        sequence.Append(Fade(readyToOpenImageAnimationFront));
        if (button != null) sequence.Append(button.ScaleTo(endSize, appearButtonAnimation).SetEase(ease));
        sequence.BindTo(owner);
    }

    private int? m_pending;

    /// <summary>The owner shows: an animation asked for while it was hidden plays now.</summary>
    public void PlayPending(Component owner)
    {
        if (m_pending is { } index) Play(owner, index);
    }

    /// <summary>The claim as the animation leaves it; also when its page is turned away before the animation ends.</summary>
    public void Finish()
    {
        m_pending = null;
        if (readyToOpenButton?.Owner.Transform is { } button)
        {
            button.KillTweens();
            button.LocalScale = endSize;
        }
        SetAlpha(readyToOpenImageAnimationBackGround, 1);
        SetAlpha(readyToOpenImageAnimationFront, 1);
    }

    private Tween Fade(Image? image) => image == null
        ? Tween.Sequence().AppendInterval(appearImageAnimation)
        : Tween.Fade(() => image.Color, c => image.Color = c, 1f, appearImageAnimation);

    private static void SetAlpha(Image? image, float alpha)
    {
        if (image != null) image.Color = image.Color with { W = alpha };
    }
}
