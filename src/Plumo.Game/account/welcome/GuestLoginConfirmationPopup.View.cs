/*
 * Builds the guest login confirmation popup in code: a framed panel with a close button, a
 * picture, a message and two choices. The parts are made first, and the popup component is added
 * to the root last and given the buttons and canvas group it works with. No click listeners are
 * attached here, and the caller gets the popup back still inactive.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class GuestLoginConfirmationPopup
{
    /// <summary>Builds the popup, hidden, under <paramref name="parent"/> (a full-screen layer above the page).</summary>
    public static GuestLoginConfirmationPopup Build(SceneObject parent)
    {
        var (root, content) = Widgets.PopupFrame(parent, WelcomeTexts.GuestTitle, null, new Vector2(940, 1000), "GuestLoginConfirmationPopup");
        root.SetActive(false);
        var group = root.AddComponent<CanvasGroup>();
        var frame = root.Find("Frame")!;

        var close = Widgets.IconButton(frame, IconKind.Close, null, 104, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        // Anchor and pivot share the top right corner, so the negative offset moves the button 24
        // units inward on both axes.
        close.RectTransform.Anchor = new Vector2(1, 1);
        close.RectTransform.Pivot = new Vector2(1, 1);
        close.RectTransform.AnchoredPosition = new Vector2(-24, -24);

        var art = Widgets.Node("Art", content, new Vector2(300, 220));
        art.Rect().Anchor = new Vector2(0.5f, 1);
        art.Rect().Pivot = new Vector2(0.5f, 1);
        var disc = Widgets.Node("Disc", art, new Vector2(220, 220));
        var discImage = disc.AddComponent<Image>();
        discImage.Sprite = Theme.CircleSprite;
        discImage.Color = Theme.Colors.PrimaryLight;
        discImage.RaycastTarget = false;
        Widgets.Icon(disc, IconKind.Paw, 130);
        var heart = Widgets.Icon(art, IconKind.Heart, 80);
        heart.Owner.Rect().AnchoredPosition = new Vector2(100, 70);

        var message = Widgets.Text(content, WelcomeTexts.GuestMessage, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, name: "Message");
        // The insets match the neighbours plus a gap of 30: 330 is the 300-high button area, 250
        // the 220-high art. Resize either and this must follow.
        message.Owner.Rect().Stretch(10, 330, 10, 250);

        var buttons = Widgets.Node("Buttons", content);
        buttons.Rect().AnchorMin = Vector2.Zero;
        buttons.Rect().AnchorMax = new Vector2(1, 0);
        buttons.Rect().Pivot = new Vector2(0.5f, 0);
        // The anchors already span the content's width, so a width delta of 0 keeps it full while
        // 300 is the height.
        buttons.Rect().SizeDelta = new Vector2(0, 300);
        var column = buttons.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 30;
        column.ChildAlignment = TextAlignment.Bottom;
        // The column only places the buttons; they keep their own size, such as the 700 width.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        var signUp = Widgets.PrimaryButton(buttons, WelcomeTexts.GuestSignUp, width: 700);
        var guest = Widgets.SecondaryButton(buttons, WelcomeTexts.GuestGoOn, width: 700);

        var popup = root.AddComponent<GuestLoginConfirmationPopup>();
        popup.closeButton = close;
        popup.signUpButton = signUp;
        popup.guestLoginButton = guest;
        popup.canvasGroup = group;
        return popup;
    }
}
