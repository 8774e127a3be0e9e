using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// Tells a long press from a tap: a press held longer than <see cref="durationThreshold"/> seconds of game time fires
/// <see cref="onLongPress"/> once; sliding off the control cancels the press. Main thread only.
/// </summary>
public sealed class LongPress : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public float durationThreshold { get; set; } = 1f;
    public bool isPointerDown { get; private set; }
    public bool longPressTriggered { get; private set; }
    public float timePressStarted { get; private set; }

    public Action? onLongPress { get; private set; }
    public Action? onPointerDown { get; private set; }
    public Action? onPointerExit { get; private set; }

    public void Init(Action? newOnLongPress, Action? newOnPointerDown, Action? newOnExit)
    {
        onLongPress = newOnLongPress;
        onPointerDown = newOnPointerDown;
        onPointerExit = newOnExit;
    }

    public void OnPointerDown(PointerEventData e)
    {
        onPointerDown?.Invoke();
        timePressStarted = (float)Time.TimeSinceStart;
        isPointerDown = true;
        longPressTriggered = false;
    }

    public void OnPointerUp(PointerEventData e) => isPointerDown = false;

    public void OnPointerExit(PointerEventData e)
    {
        if (!isPointerDown) return;
        isPointerDown = false;
        onPointerExit?.Invoke();
    }

    protected override void Update()
    {
        if (!isPointerDown || longPressTriggered) return;
        if ((float)Time.TimeSinceStart - timePressStarted <= durationThreshold) return;
        longPressTriggered = true;
        onLongPress?.Invoke();
    }
}
