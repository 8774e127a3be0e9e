using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// A scrolled column of rows of one height that keeps only the rows in view (and half a screen beyond) active, so a
/// list of thousands costs a frame what a screenful does. The owner says which rows are shown, in order; the column
/// places them and sizes its content. Main thread only.
/// </summary>
public sealed class VirtualColumn : Component
{
    public ScrollView? scroll;
    public float rowHeight = 150, spacing = 18, padding = 12;
    private readonly List<SceneObject> m_rows = [];
    private int m_first = -1, m_last = -1;

    protected override void OnEnable() => scroll?.OnValueChanged.AddListener(OnScrolled);

    protected override void OnDisable() => scroll?.OnValueChanged.RemoveListener(OnScrolled);

    private void OnScrolled(Vector2 _) => ShowInView(force: false);

    /// <summary>The rows to show, in order; every other row of the content is hidden.</summary>
    public void SetRows(IEnumerable<SceneObject> rows)
    {
        var next = rows.ToList();
        var kept = next.ToHashSet();
        foreach (var old in m_rows)
        {
            if (!kept.Contains(old) && !old.IsDestroyed) old.SetActive(false);
        }
        m_rows.Clear();
        m_rows.AddRange(next);
        var content = scroll!.Content!;
        content.SizeDelta = new Vector2(content.SizeDelta.X, padding * 2 + m_rows.Count * (rowHeight + spacing));
        for (var i = 0; i < m_rows.Count; i++)
        {
            var rect = m_rows[i].Rect();
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(1, 1);
            rect.Pivot = new Vector2(0.5f, 1);
            rect.SizeDelta = new Vector2(0, rowHeight);
            rect.AnchoredPosition = new Vector2(0, -padding - i * (rowHeight + spacing));
        }
        ShowInView(force: true);
    }

    /// <summary>The rows shown, in view or not, in order.</summary>
    public IReadOnlyList<SceneObject> Rows => m_rows;

    private void ShowInView(bool force)
    {
        if (scroll?.Content is not { } content || scroll.Viewport is not { } viewport) return;
        var step = rowHeight + spacing;
        var top = content.AnchoredPosition.Y - padding;
        var height = viewport.Rect.Height;
        // Half a screen beyond each edge, so a fling shows rows already there.
        var first = Math.Max(0, (int)((top - height / 2) / step));
        var last = Math.Min(m_rows.Count - 1, (int)((top + height * 1.5f) / step));
        if (!force && first == m_first && last == m_last) return;
        (m_first, m_last) = (first, last);
        for (var i = 0; i < m_rows.Count; i++)
        {
            var active = i >= first && i <= last;
            if (m_rows[i].ActiveSelf != active) m_rows[i].SetActive(active);
        }
    }
}
