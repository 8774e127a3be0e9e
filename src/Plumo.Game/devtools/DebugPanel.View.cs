#if DEVELOPMENT_BUILD
using System.ComponentModel;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Platform.DebugPanel;

public sealed partial class DebugPanel
{
    public const float CardWidth = 780;
    public const float CardHeight = 1840;
    public const float RowHeight = 84;

    // Labels this short share a row two by two.
    private const int ShortLabel = 14;

    private SceneObject BuildCard()
    {
        var card = Widgets.Card(Owner, new Vector2(CardWidth, CardHeight), "Card", Theme.Radius.Large);
        var rect = card.Rect();
        rect.Anchor = new Vector2(1, 0.5f);
        rect.Pivot = new Vector2(1, 0.5f);
        rect.AnchoredPosition = new Vector2(-24, 0);

        var title = Widgets.Text(card, DebugPanelTexts.Title, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "Title");
        title.Owner.Rect().AnchorMin = new Vector2(0, 1);
        title.Owner.Rect().AnchorMax = new Vector2(1, 1);
        title.Owner.Rect().Pivot = new Vector2(0.5f, 1);
        title.Owner.Rect().OffsetMin = new Vector2(44, -130);
        title.Owner.Rect().OffsetMax = new Vector2(-140, -30);
        var close = Widgets.IconButton(card, IconKind.Close, Hide, 96, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        close.RectTransform.Anchor = new Vector2(1, 1);
        close.RectTransform.Pivot = new Vector2(1, 1);
        close.RectTransform.AnchoredPosition = new Vector2(-32, -32);

        var list = Widgets.Node("Options", card);
        list.Rect().Stretch(40, 170, 40, 150);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        column.ChildAlignment = TextAlignment.Top;
        column.ChildControlWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        foreach (var group in DebugOptions.Entries().GroupBy(o => o.Category)) AddCategory(list, group.Key, group.ToList());
        foreach (var owner in DebugOptions.Registered.OfType<INotifyPropertyChanged>())
        {
            var watch = new Watch(owner, OnValueChanged);
            watch.Subscribe();
            m_watched.Add(watch);
        }

        var result = Widgets.Node("Result", card);
        result.Rect().AnchorMin = new Vector2(0, 0);
        result.Rect().AnchorMax = new Vector2(1, 0);
        result.Rect().Pivot = new Vector2(0.5f, 0);
        result.Rect().OffsetMin = new Vector2(32, 32);
        result.Rect().OffsetMax = new Vector2(-32, 130);
        Widgets.Rounded(result, Theme.Colors.SurfaceSunk, Theme.Radius.Medium).RaycastTarget = false;
        m_result = Widgets.Text(result, DebugPanelTexts.Ready, Theme.Type.Small, Theme.Colors.InkSoft, Theme.SemiBoldFont, name: "ResultLine");
        m_result.Owner.Rect().Stretch(24, 0, 24, 0);
        return card;
    }

    private void AddCategory(SceneObject list, string category, List<DebugOption> options)
    {
        var header = Widgets.Text(list, category, Theme.Type.Caption, Theme.Colors.PrimaryDark, Theme.BoldFont, TextAlignment.Left, "Header");
        Fixed(header.Owner, 52);
        var actions = options.Where(o => o.IsAction).ToList();
        var paired = actions.Count > 1 && actions.All(o => o.Label.Length <= ShortLabel);
        for (var i = 0; i < actions.Count; i += paired ? 2 : 1)
        {
            var row = Widgets.Node(category + " row", list);
            Fixed(row, RowHeight);
            var layout = row.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 16;
            layout.ChildControlWidth = layout.ChildControlHeight = true;
            layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = true;
            foreach (var option in actions.Skip(i).Take(paired ? 2 : 1)) OptionButton(row, option);
        }
        foreach (var option in options.Where(o => !o.IsAction))
        {
            var value = Widgets.Text(list, ValueLine(option), Theme.Type.Small, Theme.Colors.InkSoft, Theme.SemiBoldFont, TextAlignment.Left, option.Name);
            Fixed(value.Owner, 48);
            m_values.Add((option, value));
        }
    }

    private static void OptionButton(SceneObject row, DebugOption option)
    {
        var button = Widgets.SecondaryButton(row, option.Label, option.Invoke, width: 0);
        var caption = button.Owner.GetComponentInChildren<Label>(includeInactive: true)!;
        caption.FontSize = Theme.Type.Caption;
        caption.Owner.Rect().SizeDelta = new Vector2(0, RowHeight - Theme.Shadows.ButtonLip);
        button.Owner.GetComponent<LayoutElement>()!.PreferredHeight = RowHeight;
    }

    // A list row of a fixed height; the list sets its width and place.
    private static void Fixed(SceneObject o, float height)
    {
        o.Rect().Anchor = new Vector2(0.5f, 0.5f);
        o.Rect().SizeDelta = new Vector2(0, height);
        o.AddComponent<LayoutElement>().PreferredHeight = height;
    }
}
#endif
