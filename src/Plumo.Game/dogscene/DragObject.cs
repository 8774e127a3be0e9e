using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// A shower tool on the main game screen, the soap or the shower head: dragging it tells the dog's care it is
/// held, and the care tells it which tool to show. Main thread only.
/// </summary>
public sealed class DragObject : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum ObjectType { dosh = 0, soap = 1 }

    /// <summary>The shower head is picked up (true) or put down (false).</summary>
    public static event Action<bool>? DoshAction;

    /// <summary>The soap is picked up (true) or put down (false).</summary>
    public static event Action<bool>? SoapAction;

    /// <summary>Shows or hides the tool of a type.</summary>
    public static event Action<ObjectType, bool>? SwitcherAction;

    public static void Switch(ObjectType type, bool show) => SwitcherAction?.Invoke(type, show);

    public ObjectType objectType { get; set; }
    public RectTransform? rectTransform { get; private set; }

    /// <summary>The tool's resting wobble, stopped while it is held.</summary>
    public Tween? animation { get; set; }

    /// <summary>Where the tool rests; it goes back there when put down.</summary>
    public Vector2 Home { get; set; }

    public bool IsHeld { get; private set; }

    protected override void OnCreate() => SwitcherAction += SwitchLogic;

    protected override void OnDestroy() => SwitcherAction -= SwitchLogic;

    protected override void Start()
    {
        rectTransform = Transform as RectTransform;
        if (rectTransform != null) Home = rectTransform.AnchoredPosition;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        IsHeld = true;
        animation?.Pause();
        Raise(true);
    }

    public void OnDrag(PointerEventData e)
    {
        if (rectTransform != null) rectTransform.AnchoredPosition += e.CanvasDelta;
    }

    public void OnEndDrag(PointerEventData e)
    {
        IsHeld = false;
        Raise(false);
        if (rectTransform != null) Tween.To(() => rectTransform.AnchoredPosition, p => rectTransform.AnchoredPosition = p, Home, 0.25f).SetEase(Ease.OutBack).For(this);
        animation?.Play();
    }

    public void SwitchLogic(ObjectType type, bool show)
    {
        if (type != objectType) return;
        Owner.SetActive(show);
        Raise(false);
    }

    private void Raise(bool held)
    {
        if (objectType == ObjectType.soap) SoapAction?.Invoke(held);
        else DoshAction?.Invoke(held);
    }
}
