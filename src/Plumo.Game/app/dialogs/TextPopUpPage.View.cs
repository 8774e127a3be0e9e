/*
 * Builds a stretched root whose CanvasGroup covers the card, stripe and two labels, and hands the
 * group and labels to the page component. A caller sets the texts with Init, then activates the
 * root; OnEnable fades that same group in and out.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class TextPopUpPage
{
    /// <summary>Builds the banner, hidden: a warm pill across the upper screen that lets presses through.</summary>
    public static TextPopUpPage Create(SceneObject parent)
    {
        var root = Widgets.Node("TextPopUp", parent);
        root.Rect().Stretch();
        var group = root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var banner = Widgets.Node("Banner", root, new Vector2(920, 300));
        banner.Rect().Anchor = new Vector2(0.5f, 0.62f);
        Widgets.Surface(banner, Theme.Colors.Surface, Theme.Radius.Large + 8);
        var stripe = Widgets.Node("Stripe", banner);
        stripe.Rect().AnchorMin = new Vector2(0, 1);
        stripe.Rect().AnchorMax = Vector2.One;
        stripe.Rect().Pivot = new Vector2(0.5f, 1);
        // The anchors span the banner's width, so the stripe is 920 - 120 = 800 wide and 14 high.
        stripe.Rect().SizeDelta = new Vector2(-120, 14);
        stripe.Rect().AnchoredPosition = new Vector2(0, -26);
        Widgets.Rounded(stripe, Theme.Colors.Primary, 7).RaycastTarget = false;

        var header = Widgets.Text(banner, "", Theme.Type.Title, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "Header");
        header.RectTransform.Stretch(48, 130, 48, 50);
        header.Wrap = false;
        header.Overflow = TextOverflow.Ellipsis;
        var sub = Widgets.Text(banner, "", Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, name: "SubHeader");
        sub.RectTransform.Stretch(48, 36, 48, 170);

        // Switched off before the component is added, so OnEnable cannot run while group is still
        // null; it would return without starting the fade that hides the banner.
        root.SetActive(false);
        var page = root.AddComponent<TextPopUpPage>();
        page.header = header;
        page.subHeader = sub;
        page.group = group;
        return page;
    }
}
