using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>An overlay with a message and an arrow at its target: both pop in once the glow's delay has passed. Main thread only.</summary>
public abstract class FTUEScreenWithText : FTUEScreen
{
    public SceneObject? arrow;
    public Label? tutorialMessage;

    protected override void AnimateElements()
    {
        base.AnimateElements();
        AnimateMessage(TotalAnimationDelayTime);
        if (arrow != null)
        {
            var t = arrow.Transform;
            Tween.DelayedCall(TotalAnimationDelayTime, () => t.LocalScale = Vector3.One).For(this);
        }
    }

    /// <summary>The message swells to 1.2 and settles at 1, after <paramref name="delay"/>.</summary>
    protected Sequence AnimateMessage(float delay, float half = 0.75f)
    {
        var sequence = Tween.Sequence().AppendInterval(delay);
        if (MessageBox is { } box)
        {
            sequence.Append(box.ScaleTo(1.2f, half).SetEase(Ease.OutFlash)).Append(box.ScaleTo(1, half).SetEase(Ease.InFlash));
        }
        return sequence.For(this);
    }

    protected override void ResetElementStates()
    {
        base.ResetElementStates();
        if (tutorialMessage != null) tutorialMessage.Text = "";
        if (MessageBox is { } box) box.LocalScale = Vector3.Zero;
        if (arrow != null) arrow.Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>The base show, then the message (when the overlay is still up).</summary>
    protected async Task ShowThenSay(CancellationToken token, string? message)
    {
        await base.ShowFTUE(token);
        if (IsSpecificScreenActive) ShowTutorialMessage(message ?? "");
    }

    /// <summary>The base show started without waiting (its failure goes to the error sink), the message at once.</summary>
    protected Task ShowWithoutWaiting(CancellationToken token, string? message)
    {
        Utility.SafeFireAndForget(base.ShowFTUE(token));
        ShowTutorialMessage(message ?? "");
        return Task.CompletedTask;
    }

    public virtual void ShowTutorialMessage(string message)
    {
        if (tutorialMessage != null) tutorialMessage.Text = message;
    }

    // The message scales with the bubble it sits in.
    private Transform? MessageBox => tutorialMessage?.Owner.Parent?.Transform;
}
