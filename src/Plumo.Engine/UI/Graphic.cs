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
    private Vector4 m_stateTint = Vector4.One;
    private bool m_raycastTarget = true;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Tint and opacity (r, g, b, a in 0..1).</summary>
    public Vector4 Color { get => m_color; set => Set(ref m_color, value); }

    /// <summary>Opacity alone.</summary>
    public float Alpha { get => m_color.W; set => Set(ref m_color, m_color with { W = value }); }

    /// <summary>The tint of a selectable's state (pressed, disabled), applied over <see cref="Color"/>.</summary>
    internal Vector4 StateTint { get => m_stateTint; set => Set(ref m_stateTint, value); }

    /// <summary>Bumped by every change of the graphic's own values that may change its triangles.</summary>
    internal long GeometryVersion { get; private set; }

    /// <summary>
    /// Whether the canvas may draw last frame's triangles again while the graphic's values, rectangle, matrix,
    /// alpha and <see cref="GeometryInputs"/> are the same.
    /// </summary>
    internal virtual bool ReusesGeometry => false;

    /// <summary>What else the triangles depend on (a sprite still alive, its texture's size), folded into one value.</summary>
    internal virtual long GeometryInputs => 0;

    /// <summary>The triangles kept from the last time the graphic was drawn.</summary>
    internal UiGeometryCache? GeometryCache { get; set; }

    /// <summary>Marks the triangles as changed.</summary>
    protected void GeometryChanged()
    {
        GeometryVersion++;
        Canvas.ContentChanged(Owner);
    }

    /// <summary>Sets a value that hit tests depend on but the triangles do not.</summary>
    protected void SetHitInput<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Canvas.ContentChanged(Owner);
    }

    /// <summary>Sets a value that the triangles depend on, marking them changed when it differs.</summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        GeometryChanged();
    }

    /// <summary>The colour to draw with: own colour, state tint and the canvas groups' alpha.</summary>
    internal Vector4 DrawColor(in UiDrawContext context)
    {
        var c = m_color * StateTint;
        c.W *= context.Alpha;
        return c;
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get => m_raycastTarget; set => SetHitInput(ref m_raycastTarget, value); }

    /// <summary>Whether <see cref="HitsLocalPoint"/> reads pixels, which may change without the graphic knowing.</summary>
    internal virtual bool HitReadsPixels => false;

    /// <summary>Adds the graphic's triangles to the list; <see cref="UiDrawList.Transform"/> is already set.</summary>
    internal abstract void Populate(UiDrawList list, in UiDrawContext context);

    /// <summary>Whether a point in local space hits the drawn shape (the rectangle test has already passed).</summary>
    internal virtual bool HitsLocalPoint(Vector2 local) => true;

    protected override void OnCloned(Component original) => GeometryCache = null;

    protected override void OnCreate()
    {
        if (Transform is not Plumo.Engine.UI.RectTransform)
        {
            throw new InvalidOperationException(
                $"{GetType().Name} on '{Owner.Name}' needs a rect transform: create the object with SceneObject.Create<RectTransform>.");
        }
    }
}
