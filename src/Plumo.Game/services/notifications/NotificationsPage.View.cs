/*
 * Builds the notification settings page and its switch rows in code, and hands the created objects
 * to the components that drive them. Build makes the page hidden and stores Create as its row
 * factory; once Init has loaded the kinds, InstantiateToggles calls that factory for each enabled
 * kind and then calls FitCard with the row count. The card's height is worked out from RowHeight,
 * so row and card sizes must change together.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class NotificationsPage
{
    public const string Title = "Notifications";
    public const string Intro = "Choose what Plumo may tell you about your dogs.";
    public const string LoadingText = "Loading…";
    public const string EmptyText = "There is nothing to switch right now.";

    /// <summary>
    /// Visible height of the sheet. With the card starting at 440 and 40 of padding, six rows end
    /// at 1488, inside it, and seven at 1656, past it.
    /// </summary>
    private const float SheetHeight = 1580;
    private const float CardTop = 440;
    /// <summary>
    /// Rows the card is sized for until the first load finishes and FitCard gets the real count.
    /// </summary>
    private const int GeneralRows = 4;

    /// <summary>The card of switches, sized to its rows.</summary>
    public RectTransform? kindsCard { get; set; }

    /// <summary>
    /// Moves only the left and bottom edges, as Build has fixed the others. The 40 covers the
    /// list's inset of 20 above and below: four rows give -440 - 672 - 40 = -1152, a card 712 high.
    /// Zero rows count as one, which leaves 208 for the loading or empty text.
    /// </summary>
    private void FitCard(int rows)
    {
        if (kindsCard != null) kindsCard.OffsetMin = new Vector2(56, -CardTop - Math.Max(1, rows) * NotificationSettingsToggle.RowHeight - 40);
    }

    /// <summary>Builds the page, hidden: a sheet over a dimmed background, with its title, a note and the card of switches.</summary>
    public static NotificationsPage Build(SceneObject parent)
    {
        var root = Widgets.Node("NotificationsPage", parent);
        root.Rect().Stretch();
        var dimmer = root.AddComponent<Image>();
        dimmer.Color = Theme.Colors.Dimmer;
        var background = root.AddComponent<Button>();
        background.TargetGraphic = dimmer;
        // The button's graphic is the whole dimmed backdrop, so a press must not tint it.
        background.Transition = SelectableTransition.None;

        var sheet = Widgets.Node("Sheet", root);
        var s = sheet.Rect();
        s.AnchorMin = Vector2.Zero;
        s.AnchorMax = new Vector2(1, 0);
        s.Pivot = new Vector2(0.5f, 0);
        // Taller by one corner radius and moved down by the same amount, so the rounded bottom
        // corners fall below the parent's edge while SheetHeight stays visible.
        s.SizeDelta = new Vector2(0, SheetHeight + Theme.Radius.Large);
        s.AnchoredPosition = new Vector2(0, -Theme.Radius.Large);
        Widgets.Surface(sheet, Theme.Colors.Background, Theme.Radius.Large, drop: -8);
        var grip = Widgets.Node("Grip", sheet, new Vector2(140, 14));
        grip.Rect().Anchor = new Vector2(0.5f, 1);
        grip.Rect().AnchoredPosition = new Vector2(0, -30);
        Widgets.Rounded(grip, Theme.Colors.Outline, 7).RaycastTarget = false;

        var back = Widgets.IconButton(sheet, IconKind.BackArrow, size: 108);
        back.RectTransform.Anchor = new Vector2(0, 1);
        back.RectTransform.Pivot = new Vector2(0, 1);
        back.RectTransform.AnchoredPosition = new Vector2(44, -70);
        var bell = Widgets.Icon(sheet, IconKind.Bell, 120, Theme.Colors.Gold);
        bell.RectTransform.Anchor = new Vector2(0.5f, 1);
        bell.RectTransform.AnchoredPosition = new Vector2(0, -130);
        var title = Widgets.Text(sheet, Title, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "Title");
        ServicesLayout.Band(title.RectTransform, 200, 90, 80);
        var intro = Widgets.Text(sheet, Intro, Theme.Type.Caption + 2, Theme.Colors.InkSoft, Theme.MediumFont, name: "Intro");
        ServicesLayout.Band(intro.RectTransform, 300, 100, 80);

        var card = Widgets.Card(sheet, Vector2.Zero, "Kinds");
        var c = card.Rect();
        c.AnchorMin = new Vector2(0, 1);
        c.AnchorMax = Vector2.One;
        c.Pivot = new Vector2(0.5f, 1);
        // Fixes the right inset and the top edge; the left inset and the bottom come from FitCard.
        c.OffsetMax = new Vector2(-56, -CardTop);
        var list = Widgets.Node("Toggles", card);
        list.Rect().Stretch(0, 20, 0, 20);
        var column = list.AddComponent<VerticalLayoutGroup>();
        // Rows take their width from the list but keep the height Create gave them, which
        // FitCard's sum relies on.
        column.ChildControlWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = TextAlignment.Top;

        var loading = Widgets.Text(card, LoadingText, Theme.Type.Body, Theme.Colors.InkFaint, Theme.MediumFont, name: "Loading");
        var empty = Widgets.Text(card, EmptyText, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, name: "Empty");
        // InstantiateToggles shows this note only after a load that leaves no switches.
        empty.Owner.SetActive(false);

        var page = root.AddComponent<NotificationsPage>();
        page.backButton = back;
        page.backBackgroundButton = background;
        page.toggleParent = list;
        page.togglePrefab = NotificationSettingsToggle.Create;
        page.loadingIndicator = loading.Owner;
        page.kindsCard = c;
        // Must follow the kindsCard assignment, because FitCard silently does nothing while it is
        // null.
        page.FitCard(GeneralRows);
        page.emptyNote = empty.Owner;
        root.SetActive(false);
        return page;
    }
}

public sealed partial class NotificationSettingsToggle
{
    public const float RowHeight = 168;

    /// <summary>A row: the kind's label on the left, its switch on the right, a hairline under it.</summary>
    public static NotificationSettingsToggle Create(SceneObject parent)
    {
        // The width can be zero because the list's layout group sets it.
        var row = Widgets.Node("NotificationSettingsToggle", parent, new Vector2(0, RowHeight));
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var label = Widgets.Text(row, "", Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, TextAlignment.Left, "Title");
        // The wide right inset keeps the label clear of the switch; longer text ends in an
        // ellipsis.
        label.RectTransform.Stretch(56, 0, 240, 0);
        label.Overflow = TextOverflow.Ellipsis;
        // Starts off with no listener from here; Init sets the player's choice silently and then
        // subscribes.
        var toggle = Widgets.Switch(row, false);
        toggle.RectTransform.Anchor = new Vector2(1, 0.5f);
        toggle.RectTransform.Pivot = new Vector2(1, 0.5f);
        toggle.RectTransform.AnchoredPosition = new Vector2(-56, 0);
        var line = Widgets.Node("Hairline", row);
        line.Rect().AnchorMin = Vector2.Zero;
        line.Rect().AnchorMax = new Vector2(1, 0);
        line.Rect().OffsetMin = new Vector2(56, 0);
        line.Rect().OffsetMax = new Vector2(-56, 3);
        line.AddComponent<Image>().Color = Theme.Colors.Track;
        var view = row.AddComponent<NotificationSettingsToggle>();
        view.toggleTitle = label;
        view.toggle = toggle;
        return view;
    }
}
