/*
 * Builds the menu's scene tree and fills the fields that the behaviour half of MenuPage works
 * with. Build makes the dimmed root, the panel and the component first, because BuildHeader and
 * the calls to Row then store their controls in that component. Apart from the hidden coupon row,
 * nothing here gives a button an action: Init and OnEnable attach the listeners later. The tree is
 * returned inactive, and the caller is expected to call Init before showing it.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class MenuPage
{
    public const float PanelWidth = 940;
    /// <summary>
    /// Used both as the row's size and as its preferred height, so the two agree; the list's fixed
    /// height limits how far it can grow.
    /// </summary>
    public const float RowHeight = 118;

    /// <summary>Builds the menu, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static MenuPage Build(SceneObject layer)
    {
        var (root, background) = AboutUsPage.DimmedLayer(layer, "MenuPage");

        var panel = Widgets.Card(root, new Vector2(PanelWidth, 1500), "MenuCon", Theme.Radius.Large + 8);
        panel.Rect().AnchoredPosition = new Vector2(0, -20);
        // Added before the controls exist, so that they can be stored in it as they are built.
        // This works because the root is inactive: OnEnable must not run while the fields are
        // still null.
        var page = root.AddComponent<MenuPage>();
        page.backBackgroundButton = background;
        // Only the panel is scaled by the opening animation; the dimmer on the root keeps its full
        // size.
        page.menuCon = panel.Rect();

        BuildHeader(panel, page);
        var list = Widgets.Node("Buttons", panel);
        // Leaves 1500 - 210 - 330 = 960 units of height, below the 300-high header and above the
        // invite button. The seven visible rows need 7 * 118 + 6 * 14 = 910; with the coupon row
        // shown as well it would be 1042.
        list.Rect().Stretch(44, 210, 44, 330);
        var column = list.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 14;
        column.ChildAlignment = TextAlignment.Top;
        column.ChildControlWidth = true;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        // The layout group stacks its children in the order they are created, so the order of
        // these calls is the order on screen.
        page.logInButton = Row(list, IconKind.User, MenuTexts.Account, Theme.Colors.Primary);
        page.notificationSettings = Row(list, IconKind.Bell, MenuTexts.Notifications, Theme.Colors.Gold);
        page.cancelSubscriptionButton = Row(list, IconKind.Gear, MenuTexts.CancelSubscription, Theme.Colors.Secondary);
        page.couponButton = Row(list, IconKind.Ticket, MenuTexts.Coupon, Theme.Colors.Heart);
        // The coupon button has no action of its own; it stays out of sight until one is given.
        page.couponButton.Owner.SetActive(false);
        page.fAQButton = Row(list, IconKind.Question, MenuTexts.Faq, Theme.Colors.Sky);
        page.supportButton = Row(list, IconKind.Mail, MenuTexts.Support, Theme.Colors.SecondaryDark);
        page.shelterApplyButton = Row(list, IconKind.MapPin, MenuTexts.Shelters, Theme.Colors.Heart, tint: false);
        page.aboutUsButton = Row(list, IconKind.Info, MenuTexts.AboutUs, Theme.Colors.PrimaryDark);

        var invite = Widgets.PrimaryButton(panel, MenuTexts.InviteFriendDefault, icon: IconKind.Plus, width: PanelWidth - 120);
        invite.RectTransform.Anchor = new Vector2(0.5f, 0);
        invite.RectTransform.Pivot = new Vector2(0.5f, 0);
        invite.RectTransform.AnchoredPosition = new Vector2(0, 56);
        page.inviteFriend = invite;
        // The menu is still inactive here, so a search that skipped inactive objects could miss
        // the label. OnEnable later writes the configured caption into it.
        page.inviteFriendButtonText = invite.Owner.GetComponentInChildren<Label>(includeInactive: true);
        return page;
    }

    private static void BuildHeader(SceneObject panel, MenuPage page)
    {
        var header = Widgets.Node("Header", panel);
        header.Rect().AnchorMin = new Vector2(0, 1);
        header.Rect().AnchorMax = new Vector2(1, 1);
        header.Rect().Pivot = new Vector2(0.5f, 1);
        header.Rect().SizeDelta = new Vector2(0, 300);
        var band = Widgets.Node("Band", header);
        band.Rect().Stretch(0, 0, 0, 0);
        // Decoration only, so it must not take presses.
        Widgets.Rounded(band, Theme.Colors.PrimaryLight, Theme.Radius.Large + 8).RaycastTarget = false;

        var photoFrame = Widgets.Node("Photo", header, new Vector2(190, 190));
        photoFrame.Rect().Anchor = new Vector2(0, 0.5f);
        photoFrame.Rect().Pivot = new Vector2(0, 0.5f);
        photoFrame.Rect().AnchoredPosition = new Vector2(48, 0);
        // The radius of 95 is half of the 190 frame, which makes it a full circle.
        Widgets.Surface(photoFrame, Theme.Colors.Surface, 95, drop: 6, shadowAlpha: 0.2f, circle: true);
        var mask = Widgets.Node("Mask", photoFrame);
        // The photo shows in the square inside the round frame.
        mask.Rect().Stretch(32, 32, 32, 32);
        // The insets leave a square of 190 - 64 = 126. Its half diagonal is about 89, less than
        // the circle's radius of 95, so the clipped photo's corners stay inside the round frame.
        mask.AddComponent<RectMask>();
        // The paw is what shows until the picture load started by Init puts the player's image
        // here.
        var photo = Widgets.Icon(mask, IconKind.Paw, 120);
        photo.Owner.Name = "UserProfileImage";
        page.userProfileImage = photo;
        page.userProfileImageAspectRatioFitter = photo.Owner.AddComponent<AspectRatioFitter>();
        // Makes the picture cover the square whatever its proportions; the mask cuts off what
        // sticks out.
        page.userProfileImageAspectRatioFitter.AspectMode = AspectMode.EnvelopeParent;

        var title = Widgets.Text(header, MenuTexts.Title, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "Title");
        // The right inset of 300 keeps the text clear of the two buttons, the farther of which
        // reaches 170 + 112 = 282 in from the edge.
        title.Owner.Rect().Stretch(270, 150, 300, 60);
        var id = Widgets.Text(header, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.SemiBoldFont, TextAlignment.Left, "UserName");
        id.Owner.Rect().Stretch(270, 70, 300, 150);
        id.Wrap = false;
        page.userNameText = id;

        var sound = Widgets.IconButton(header, IconKind.SoundOn, null, 112, Theme.Colors.Secondary, Theme.Colors.OnPrimary);
        sound.Owner.Name = "SoundButton";
        sound.RectTransform.Anchor = new Vector2(1, 0.5f);
        sound.RectTransform.Pivot = new Vector2(1, 0.5f);
        // The close button takes up 40 to 144 from the right edge, so starting at 170 leaves a gap
        // of 26 between the two.
        sound.RectTransform.AnchoredPosition = new Vector2(-170, -10);
        page.soundButton = sound;
        // SoundMute and SoundUnmute swap the sprite of this image, so it has to be the glyph and
        // not the button's face. Taking the last image relies on IconButton creating the glyph
        // after the others.
        page.sound = sound.Owner.GetComponentsInChildren<Image>(includeInactive: true).Last();
        page.on = Icons.Get(IconKind.SoundOn);
        page.off = Icons.Get(IconKind.SoundOff);

        var close = Widgets.IconButton(header, IconKind.Close, null, 104, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        close.RectTransform.Anchor = new Vector2(1, 0.5f);
        close.RectTransform.Pivot = new Vector2(1, 0.5f);
        close.RectTransform.AnchoredPosition = new Vector2(-40, -10);
        page.backButton = close;
    }

    // A list row: a coloured round badge with the glyph, the caption, and a chevron.
    private static Button Row(SceneObject list, IconKind icon, string caption, Vector4 badgeColor, bool tint = true)
    {
        // The caption also becomes the object's name. Width 0 is a placeholder that the list's
        // layout group replaces.
        var row = Widgets.Node(caption, list, new Vector2(0, RowHeight));
        row.AddComponent<LayoutElement>().PreferredHeight = RowHeight;
        var face = Widgets.Surface(row, Theme.Colors.SurfaceSunk, Theme.Radius.Medium, drop: 4, shadowAlpha: 0.1f);
        var badge = Widgets.Node("Badge", row, new Vector2(84, 84));
        badge.Rect().Anchor = new Vector2(0, 0.5f);
        badge.Rect().Pivot = new Vector2(0, 0.5f);
        badge.Rect().AnchoredPosition = new Vector2(22, 0);
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.Sprite = Theme.CircleSprite;
        // Without tint the badge takes the plain surface colour, badgeColor is ignored, and the
        // glyph is drawn larger with no colour passed, for icons that bring their own.
        badgeImage.Color = tint ? badgeColor : Theme.Colors.Surface;
        badgeImage.RaycastTarget = false;
        Widgets.Icon(badge, icon, tint ? 50 : 64, tint ? Theme.Colors.OnPrimary : null);
        var label = Widgets.Text(row, caption, Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, TextAlignment.Left, "Caption");
        // The badge ends at 22 + 84 = 106, so the caption starts 30 after it; the 90 on the right
        // is kept for the chevron.
        label.Owner.Rect().Stretch(136, 0, 90, 0);
        label.Wrap = false;
        var chevron = Widgets.Icon(row, IconKind.BackArrow, 40, Theme.Colors.InkFaint);
        chevron.Owner.Rect().Anchor = new Vector2(1, 0.5f);
        chevron.Owner.Rect().AnchoredPosition = new Vector2(-48, 0);
        // Half a turn makes the back arrow point forward.
        chevron.Owner.Rect().LocalEulerAngles = new Vector3(0, 0, 180);
        var button = row.AddComponent<Button>();
        // The press colour is applied to the row's face, so the whole row darkens slightly and not
        // just the badge.
        button.TargetGraphic = face;
        button.PressedColor = new Vector4(0.92f, 0.92f, 0.92f, 1f);
        return button;
    }
}
