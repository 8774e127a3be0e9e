using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// Fires once when the player keeps pressing on a list that is scrolled off its very top for
/// <see cref="heldTimeToFireEvent"/> seconds; letting go or scrolling back to the top arms it again. Main thread only.
/// </summary>
public sealed class ScrollHoldDetector : Component
{
    public ScrollView? scrollRect;
    public float topThreshold = 0.99f;
    public float heldTimeToFireEvent = 0.6f;
    public bool isHoldingAtTop;
    public float timeHeld;
    public bool waitForReset;

    public static event Action? onHeldForATime;

    protected override void Update()
    {
        var pressing = Input.GetMouseButton(MouseButton.Left) || Input.TouchCount > 0;
        if (pressing && scrollRect != null && scrollRect.VerticalNormalizedPosition <= topThreshold)
        {
            isHoldingAtTop = true;
            if (waitForReset) return;
            timeHeld += Time.DeltaTime;
            if (timeHeld < heldTimeToFireEvent) return;
            waitForReset = true;
            onHeldForATime?.Invoke();
        }
        else if (isHoldingAtTop)
        {
            timeHeld = 0;
            waitForReset = false;
            isHoldingAtTop = false;
        }
    }
}

/// <summary>Tells when a drag on the list starts. Main thread only.</summary>
public sealed class ScrollDragListener : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static event Action? onStartDrag;

    public void OnBeginDrag(PointerEventData e) => onStartDrag?.Invoke();

    public void OnDrag(PointerEventData e) { }

    public void OnEndDrag(PointerEventData e) { }
}
