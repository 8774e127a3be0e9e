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

/// <summary>The shower's two tools as the main game screen shows them: the soap, and the shower head it swaps to.</summary>
public static class ShowerTools
{
    public static (DragObject Soap, DragObject Dosh) Create(SceneObject parent, Vector2 at)
    {
        DragObject Tool(string name, DragObject.ObjectType type, Sprite sprite)
        {
            var o = Widgets.Node(name, parent, new Vector2(200, 200));
            o.Rect().Anchor = Vector2.Zero;
            o.Rect().AnchoredPosition = at;
            o.AddComponent<Image>().Sprite = sprite;
            var tool = o.AddComponent<DragObject>();
            tool.objectType = type;
            tool.animation = o.Transform.LocalRotateTo(new Vector3(0, 0, 8), 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
            return tool;
        }
        var soap = Tool("Soap", DragObject.ObjectType.soap, SceneSprites.Get("soap", c =>
        {
            c.Fill(new VectorPath().RoundedRect(14, 34, 72, 44, 16), Theme.Colors.Shadow);
            c.Fill(new VectorPath().RoundedRect(12, 28, 76, 44, 16), Theme.Hex("#8FD3F4"));
            c.Fill(new VectorPath().RoundedRect(20, 34, 40, 10, 5), Vector4.One.WithAlpha(0.7f));
            foreach (var (x, y, r) in new[] { (70f, 24f, 8f), (56f, 16f, 6f), (80f, 12f, 5f), (30f, 20f, 7f) })
            {
                c.Fill(new VectorPath().Circle(x, y, r), Vector4.One.WithAlpha(0.85f));
                c.Stroke(new VectorPath().Circle(x, y, r), 1.5f, Theme.Hex("#8FD3F4"), closed: true);
            }
        }));
        var dosh = Tool("ShowerHead", DragObject.ObjectType.dosh, SceneSprites.Get("shower-head", c =>
        {
            c.Fill(new VectorPath().RoundedRect(58, 10, 14, 56, 7), Theme.Hex("#B8C4D0"));
            c.Fill(new VectorPath().Ellipse(42, 58, 30, 16), Theme.Hex("#6FB7FF"));
            c.Fill(new VectorPath().Ellipse(42, 54, 26, 11), Theme.Hex("#A8D6FF"));
            foreach (var x in new[] { 24f, 34f, 44f, 54f, 62f })
            {
                c.Fill(new VectorPath().Ellipse(x - 2, 82, 3, 5), Theme.Hex("#6FB7FF"));
            }
        }));
        dosh.Owner.SetActive(false);
        return (soap, dosh);
    }
}
