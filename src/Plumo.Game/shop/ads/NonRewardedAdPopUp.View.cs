/*
 * Builds the popup's object tree in code and fills the fields that the show logic in the other
 * half of the class uses. Build makes a root with the component, then a dimmer and a card holding
 * two pages that lie over each other; the show logic switches between them by activating one and
 * deactivating the other. Page, Heart and Line are the shared pieces of both pages. Headers,
 * reward text and the close handler stay empty here, since they are set at each show.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class NonRewardedAdPopUp
{
    public const string AnnouncementLine = "A short ad starts in a moment.";
    public const string ThanksLine = "health for every one of your dogs";

    /// <summary>
    /// These references are null until Build assigns them, and the show logic uses them without
    /// null checks, so create the popup through Build. The active state of mainPopUp is also what
    /// IsShowing reports.
    /// </summary>
    public SceneObject mainPopUp = null!;
    public SceneObject popupPreAdPage = null!;
    public SceneObject popupPostAdPage = null!;
    public Label preAdHeaderText = null!;
    public Label postAdHeaderText = null!;
    public Label rewardText = null!;
    public Button closeButton = null!;
    public ProgressBar popupCloseCountdownSlider = null!;

    /// <summary>The popup under <paramref name="parent"/>: a dimmer and a card with the announcement and the thanks, hidden.</summary>
    public static NonRewardedAdPopUp Build(SceneObject parent)
    {
        var root = Widgets.Node("OverlayAdPopUp", parent);
        root.Rect().Stretch();
        // The component exists before its pages do. Update stays harmless meanwhile, because it
        // returns on a countdown of 0 before it reads any page.
        var popUp = root.AddComponent<NonRewardedAdPopUp>();

        var main = Widgets.Node("MainPopUp", root);
        main.Rect().Stretch();
        main.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        var card = Widgets.Card(main, new Vector2(920, 1060), "Card", Theme.Radius.Large + 8);
        popUp.mainPopUp = main;

        var pre = Page(card, "PreAdPage", out popUp.preAdHeaderText);
        // The amount label on this page is discarded and stays empty; only the heart on the thanks
        // page shows the reward.
        Heart(pre, 0, out _);
        Line(pre, AnnouncementLine, Theme.Type.Body, Theme.Colors.InkSoft, -310);
        popUp.popupPreAdPage = pre;

        var post = Page(card, "PostAdPage", out popUp.postAdHeaderText);
        Heart(post, 40, out popUp.rewardText);
        Line(post, ThanksLine, Theme.Type.Body, Theme.Colors.InkSoft, -190);
        // Starts full at 1; Update later sets it to time left over total time, so 2 left of 5
        // gives 0.4.
        popUp.popupCloseCountdownSlider = Widgets.ProgressBar(post, new Vector2(700, 44), 1, Theme.Colors.Heart, "Countdown");
        popUp.popupCloseCountdownSlider.Owner.Rect().AnchoredPosition = new Vector2(0, -290);
        // Built without a handler, because HidePopUp clears the listeners and adds ClosePopup each
        // time the thanks page appears.
        popUp.closeButton = Widgets.PrimaryButton(post, "Close", null, null, 520);
        popUp.closeButton.Owner.Rect().AnchoredPosition = new Vector2(0, -420);
        popUp.popupPostAdPage = post;

        // The announcement page stays active under the hidden main node, so it is the one seen
        // first when that node is activated.
        post.SetActive(false);
        main.SetActive(false);
        return popUp;
    }

    private static SceneObject Page(SceneObject card, string name, out Label header)
    {
        var page = Widgets.Node(name, card);
        page.Rect().Stretch();
        header = Line(page, "", Theme.Type.Title, Theme.Colors.Ink, 380, Theme.BoldFont);
        // The header text comes from the remote config and its length is not known here, so it may
        // wrap, and the next line replaces the one-line box from Line with a taller one.
        header.Wrap = true;
        header.Owner.Rect().SizeDelta = new Vector2(820, 200);
        return page;
    }

    /// <summary>
    /// The glow sits 60 above the given y: 0 on the announcement page puts it at 60, and 40 on the
    /// thanks page at 100. The amount is drawn last, over the icon.
    /// </summary>
    private static void Heart(SceneObject page, float y, out Label amount)
    {
        var glow = Widgets.Node("HeartGlow", page, new Vector2(420, 420));
        glow.Rect().AnchoredPosition = new Vector2(0, y + 60);
        var disc = glow.AddComponent<Image>();
        disc.Sprite = Theme.CircleSprite;
        disc.Color = Theme.Colors.Heart.WithAlpha(0.14f);
        // The disc is decoration and must not take presses meant for what lies behind it.
        disc.RaycastTarget = false;
        Widgets.Icon(glow, IconKind.Heart, 300);
        amount = Widgets.Text(glow, "", Theme.Type.Title + 8, Theme.Colors.OnPrimary, Theme.BoldFont, name: "Reward");
        amount.Owner.Rect().Stretch(0, 20, 0, 0);
    }

    private static Label Line(SceneObject page, string text, float size, Vector4 color, float y, Font? font = null)
    {
        var label = Widgets.Text(page, text, size, color, font);
        var rt = label.Owner.Rect();
        // Both anchors at the centre make y an offset from the middle of the page, positive
        // upwards: the header is at 380, the announcement at -310. The box height follows the font
        // size, so size 40 gives 64.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(820, size * 1.6f);
        rt.AnchoredPosition = new Vector2(0, y);
        return label;
    }
}
