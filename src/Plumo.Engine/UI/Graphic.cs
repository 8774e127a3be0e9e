using System.Numerics;

namespace Plumo.Engine.UI;

/// <summary>What a graphic needs to know while it adds its triangles.</summary>
internal readonly struct UiDrawContext(Canvas canvas, float alpha)
{
    public Canvas Canvas { get; } = canvas;

    /// <summary>The product of the canvas groups above the graphic.</summary>
    public float Alpha { get; } = alpha;
}

/// <summary>
/// Something the canvas draws in its rect transform's rectangle, and a possible target of pointer events.
/// Main thread only.
/// </summary>
public abstract class Graphic : Component
{
    private Vector4 m_color = Vector4.One;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Tint and opacity (r, g, b, a in 0..1).</summary>
    public Vector4 Color { get => m_color; set => m_color = value; }

    /// <summary>Opacity alone.</summary>
    public float Alpha { get => m_color.W; set => m_color.W = value; }

    /// <summary>The tint of a selectable's state (pressed, disabled), applied over <see cref="Color"/>.</summary>
    internal Vector4 StateTint { get; set; } = Vector4.One;

    /// <summary>The colour to draw with: own colour, state tint and the canvas groups' alpha.</summary>
    internal Vector4 DrawColor(in UiDrawContext context)
    {
        var c = m_color * StateTint;
        c.W *= context.Alpha;
        return c;
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Adds the graphic's triangles to the list; <see cref="UiDrawList.Transform"/> is already set.</summary>
    internal abstract void Populate(UiDrawList list, in UiDrawContext context);

    /// <summary>Whether a point in local space hits the drawn shape (the rectangle test has already passed).</summary>
    internal virtual bool HitsLocalPoint(Vector2 local) => true;

    protected override void OnCreate()
    {
        if (Transform is not Plumo.Engine.UI.RectTransform)
        {
            throw new InvalidOperationException(
                $"{GetType().Name} on '{Owner.Name}' needs a rect transform: create the object with SceneObject.Create<RectTransform>.");
        }
    }
}
