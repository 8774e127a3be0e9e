namespace Plumo.Engine.UI;

/// <summary>
/// Fades a subtree and switches its input: alpha multiplies every graphic below, <see cref="Interactable"/> false
/// makes the widgets below ignore presses, <see cref="BlocksRaycasts"/> false lets the pointer pass through.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float m_alpha = 1f;

    public float Alpha { get => m_alpha; set => m_alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignores the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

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

    /// <summary>Extra room inside the edges, in canvas units (left, bottom, right, top).</summary>
    public System.Numerics.Vector4 Padding { get; set; }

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
