using Plumo.Engine;

/// <summary>A one-shot hook an animation calls when its clip is done: the first call reaches the subscribers, who are then dropped. Main thread only.</summary>
public sealed class AnimationEvent : Component
{
    public event Action? onDoneTap;

    public void OnDoneTap()
    {
        var done = onDoneTap;
        onDoneTap = null;
        done?.Invoke();
    }
}
