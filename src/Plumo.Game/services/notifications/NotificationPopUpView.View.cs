/*
 * Builds the widget tree that the notification asks share and lays out their message for two
 * states. BuildView creates the card, hands its buttons, labels and panel to a new view of type T,
 * arranges it for the normal state and leaves the root inactive until ShowPopUp activates it.
 * Arrange runs again when the system request is refused and when the view is disabled, so a
 * reopened popup starts from the normal layout.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public abstract partial class NotificationPopUpView
{
    public const string AllowText = "Allow";
    public const string LaterText = "Later";

    private const float CardWidth = 920;
    private const float CardHeight = 1040;
    private const float MessageTop = 250;
    /// <summary>
    /// Height kept free at the card's bottom in the normal state, so the message ends at 1040 - 400
    /// = 640.
    /// </summary>
    private const float ButtonsRoom = 400;
    private const float RefusedMessageBottom = 500;
    private const float BadgeSize = 280;

    /// <summary>The part of the card the ask's picture sits in (a bell and the kind's icon, or the dog's photo).</summary>
    protected SceneObject? badgeArea;

    /// <summary>Builds the popup, hidden: a dimmer, a card with a picture astride its top, the messages and the buttons.</summary>
    protected static T BuildView<T>(SceneObject parent, string name, IconKind? kind) where T : NotificationPopUpView, new()
    {
        var root = Widgets.Node(name, parent);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        var card = Widgets.Card(root, new Vector2(CardWidth, CardHeight), "Card", Theme.Radius.Large + 8);
        card.Rect().AnchoredPosition = new Vector2(0, -60);

        var badge = ServicesLayout.Badge(card, BadgeSize, Theme.Colors.PrimaryLight);
        // With a null kind the badge stays empty, and the caller fills it through badgeArea, as
        // the lose-dog ask does with its photo.
        if (kind is { } k)
        {
            Widgets.Icon(badge, IconKind.Bell, 170, Theme.Colors.PrimaryDark);
            var chip = Widgets.Node("Kind", badge, new Vector2(112, 112));
            chip.Rect().Anchor = new Vector2(0.84f, 0.16f);
            Widgets.Surface(chip, Theme.Colors.Surface, 56, drop: 4, shadowAlpha: 0.2f, circle: true)
                .Owner.Parent!.GetComponent<Image>()!.RaycastTarget = false;
            Widgets.Icon(chip, k, 76);
        }

        var message = Widgets.Text(card, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "NormalMessage");
        message.LineSpacing = 1.1f;

        var panel = Widgets.Node("SystemWide", card);
        // Spans 520 to 800, past the 640 where the button room starts; this fits because the
        // refused state hides Allow and Later.
        ServicesLayout.Band(panel.Rect(), RefusedMessageBottom + 20, 280, 60);
        Widgets.Rounded(panel, Theme.Colors.SurfaceSunk, Theme.Radius.Medium).RaycastTarget = false;
        var gear = Widgets.Icon(panel, IconKind.Gear, 64, Theme.Colors.PrimaryDark);
        gear.RectTransform.Anchor = new Vector2(0, 0.5f);
        gear.RectTransform.AnchoredPosition = new Vector2(70, 0);
        var refused = Widgets.Text(panel, "", Theme.Type.Caption + 2, Theme.Colors.InkSoft, Theme.MediumFont, TextAlignment.Left, "SystemWideMessage");
        refused.RectTransform.Stretch(130, 20, 36, 20);
        refused.LineSpacing = 1.1f;
        panel.SetActive(false);

        var (allow, later) = ServicesLayout.StackedButtons(card, AllowText, IconKind.Bell, LaterText);
        var close = DialogView.CornerClose(card);

        var view = root.AddComponent<T>();
        // OnEnable attaches the click listeners through these properties, so they must be set
        // before ShowPopUp activates the root.
        view.btnAllow = allow;
        view.btnLater = later;
        view.btnClose = close;
        view.txtNormalMessage = message;
        view.txtSystemWideMessage = refused;
        view.systemWidePanel = panel;
        view.badgeArea = badge;
        view.Arrange(refused: false);
        root.SetActive(false);
        return view;
    }

    // The message takes the card's free height; in the refused state it makes room for the second message.
    private void Arrange(bool refused)
    {
        // OnDisable also calls this, possibly before a label is assigned.
        if (txtNormalMessage == null) return;
        // The message height is 640 - 250 = 390 normally and 500 - 250 = 250 when refused.
        var bottom = refused ? RefusedMessageBottom : CardHeight - ButtonsRoom;
        ServicesLayout.Band(txtNormalMessage.RectTransform, MessageTop, bottom - MessageTop, 70);
    }
}

