namespace Plumo.Engine.UI;

/// <summary>
/// Fades a subtree and switches its input: alpha multiplies every graphic below, <see cref="Interactable"/> false
/// makes the widgets below ignore presses, <see cref="BlocksRaycasts"/> false lets the pointer pass through.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float m_alpha = 1f;
    private bool m_blocksRaycasts = true, m_ignoreParentGroups;

    public float Alpha { get => m_alpha; set => Set(ref m_alpha, Math.Clamp(value, 0f, 1f)); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get => m_blocksRaycasts; set => Set(ref m_blocksRaycasts, value); }

    /// <summary>Ignores the groups above this one.</summary>
    public bool IgnoreParentGroups { get => m_ignoreParentGroups; set => Set(ref m_ignoreParentGroups, value); }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Canvas.ContentChanged(Owner);
    }

    /// <summary>The combined alpha, interactable and blocks-raycasts of the groups that govern <paramref name="o"/>.</summary>
    internal static (float Alpha, bool Interactable, bool Blocks) Combined(SceneObject o)
    {
        var alpha = 1f;
        bool interactable = true, blocks = true;
        for (var p = o; p != null; p = p.Parent)
        {
            var stop = false;
            foreach (var c in p.ComponentList)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                alpha *= g.m_alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return (alpha, interactable, blocks);
    }
}

/// <summary>Clips the drawing and the pointer hits of its subtree to its rectangle. Masks nest.</summary>
public sealed class RectMask : Component
{
    public RectTransform RectTransform => (RectTransform)Transform;

    private System.Numerics.Vector4 m_padding;

    /// <summary>Extra room inside the edges, in canvas units (left, bottom, right, top).</summary>
    public System.Numerics.Vector4 Padding
    {
        get => m_padding;
        set
        {
            if (m_padding == value) return;
            m_padding = value;
            Canvas.ContentChanged(Owner);
        }
    }

    internal UiRect LocalClipRect
    {
        get
        {
            var r = RectTransform.Rect;
            var p = Padding;
            return new UiRect(r.X + p.X, r.Y + p.Y, Math.Max(0, r.Width - p.X - p.Z), Math.Max(0, r.Height - p.Y - p.W));
        }
    }

    /// <summary>Whether a canvas-space point is inside every active mask above and at <paramref name="o"/>.</summary>
    internal static bool PassesMasks(SceneObject o, System.Numerics.Vector2 canvasPoint)
    {
        for (var p = o; p != null; p = p.Parent)
        {
            if (p.GetComponent<RectMask>() is { IsActiveAndEnabled: true } m &&
                (!m.RectTransform.CanvasToLocal(canvasPoint, out var local) || !m.LocalClipRect.Contains(local)))
            {
                return false;
            }
        }
        return true;
    }
}
