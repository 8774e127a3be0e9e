/*
 * Builds the subscription cancelling page in code and keeps its widgets in fields for the rest of
 * the class. Build creates the page once under a layer: header, plan list, notes, four popups and
 * a blocking panel. Popup makes the shared dialog shape, and AddRow adds one card per plan to the
 * list. Build has to come first, because AddRow needs the container it creates.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class CancelSubscriptionPage
{
    /// <summary>
    /// These fields are null until Build fills them.
    /// </summary>
    internal Button? back, cancel, confirm, noShipPopupCloseButton, storeSheetClose, storeStopRenewal, walletSheetClose;
    internal SceneObject? areYouSurePanel, container, blockPanel, noShipPopup, storeSheet, walletSheet;
    internal Label? userIdTMP, googlePlayDescription, NoAvailablelansTMP, storePlanLabel, storeExpiryLabel;

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static CancelSubscriptionPage Build(SceneObject layer)
    {
        var root = Widgets.Node("CancelSubscriptionPage", layer);
        root.Rect().Stretch();
        // The page is returned inactive, so the caller has to activate it to show it.
        root.SetActive(false);
        root.AddComponent<Image>().Color = Theme.Colors.Background;
        // Sits on the stretched root, so it covers the whole page, and shows no press effect.
        root.AddComponent<Button>().Transition = SelectableTransition.None;
        var page = root.AddComponent<CancelSubscriptionPage>();
        Widgets.PageHeader(root, CancelTexts.Title, null);
        page.back = Widgets.IconButton(root, IconKind.BackArrow, null, 108);
        ShopLayout.At(page.back.Owner, -540 + 90, -95, new Vector2(108, 108));

        page.container = Widgets.Node("Plans", root);
        var list = page.container.Rect();
        list.Stretch(60, 260, 60, 520);
        var layout = page.container.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 28;
        // The list leaves its rows' heights alone, so the 350 set in AddRow stands. With the
        // spacing of 28, a row starts 378 below the one before it.
        layout.ChildControlHeight = false;
        layout.ChildForceExpandHeight = false;

        page.NoAvailablelansTMP = ShopLayout.Txt(root, CancelTexts.NoPlans, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, 0, -420, 900, 80, name: "NoPlans");
        // Starts hidden, because whether there are plans is not known while the page is built.
        page.NoAvailablelansTMP.Owner.SetActive(false);
        page.googlePlayDescription = ShopLayout.Txt(root, CancelTexts.StoreDescription, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont,
            0, -1600, 900, 110, name: "StoreDescription");
        page.googlePlayDescription.Wrap = true;
        page.userIdTMP = ShopLayout.Txt(root, CancelTexts.UserId, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -1760, 900, 60, name: "UserId");

        (page.areYouSurePanel, _, page.confirm, page.cancel) = Popup(root, "AreYouSurePanel", CancelTexts.AreYouSure, CancelTexts.AreYouSureText,
            CancelTexts.ConfirmCancel, CancelTexts.KeepPlan);
        (page.noShipPopup, _, page.noShipPopupCloseButton, _) = Popup(root, "NoShipPopup", CancelTexts.NoShip, CancelTexts.NoShipText, CancelTexts.Ok, null);
        (page.storeSheet, var storeCard, page.storeStopRenewal, page.storeSheetClose) = Popup(root, "StoreSubscriptions", CancelTexts.StoreSheetTitle, "",
            CancelTexts.StopRenewal, CancelTexts.Done);
        // The store sheet was given an empty body text, which leaves the space from -200 down to
        // this label and the expiry label at -280. Both start empty and need their text set before
        // the sheet is shown.
        page.storePlanLabel = ShopLayout.Txt(storeCard, "", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, 0, -200, 700, 70, name: "Plan");
        page.storeExpiryLabel = ShopLayout.Txt(storeCard, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -280, 700, 60, name: "Expiry");
        (page.walletSheet, _, page.walletSheetClose, _) = Popup(root, "WalletBrowser", CancelTexts.WalletTitle, CancelTexts.WalletText, CancelTexts.Done, null);

        // Created after the popups, so it follows them among the root's children. It starts
        // inactive.
        page.blockPanel = Widgets.Node("BlockPanel", root);
        page.blockPanel.Rect().Stretch();
        page.blockPanel.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        page.blockPanel.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds a dimmed root with a card, title, text and one or two buttons. Secondary is null
    /// exactly when no second text is passed; the one-button popups use Primary as their close
    /// button.
    /// </summary>
    private static (SceneObject Root, SceneObject Card, Button Primary, Button? Secondary) Popup(SceneObject parent, string name, string title, string text,
        string primary, string? secondary)
    {
        var (root, _) = ShopLayout.DimmedRoot(parent, name);
        var card = Widgets.Card(root, new Vector2(900, 760), "Card");
        // Gives the card a button of its own without a press effect, apart from the action buttons
        // below.
        card.AddComponent<Button>().Transition = SelectableTransition.None;
        ShopLayout.Txt(card, title, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 0, -70, 800, 90, name: "Title");
        ShopLayout.Txt(card, text, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -200, 780, 200, name: "Text").Wrap = true;
        var first = Widgets.PrimaryButton(card, primary, null, null, 640);
        // A single button sits at -590. With two, the first moves up to -470 and the second goes
        // to -620, 150 apart.
        ShopLayout.At(first.Owner, 0, secondary == null ? -590 : -470);
        Button? second = null;
        if (secondary != null)
        {
            second = Widgets.SecondaryButton(card, secondary, null, null, 640);
            ShopLayout.At(second.Owner, 0, -620);
        }
        return (root, card, first, second);
    }

    /// <summary>
    /// Adds a card for the plan to the list and records it in planSubscriptionsList. Rows are
    /// appended, so calling it again for the same plan makes a second row.
    /// </summary>
    private PlanSubscription AddRow(PlanSubscriptionDetail plan)
    {
        // Tall enough for the update-card button under the name, inside the row.
        var rowObject = Widgets.Card(container!, new Vector2(960, 350), "Plan");
        // The height must be set on the row itself, because the list's layout does not control it.
        rowObject.Rect().SizeDelta = new Vector2(960, 350);
        var row = rowObject.AddComponent<PlanSubscription>();
        // Keeps the plan with its row, so code holding the row can tell which subscription it
        // stands for.
        row.PlanSubscriptionDetail = plan;
        row.planName = ShopLayout.Txt(rowObject, PlanTexts.Name(plan), Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, -180, -40, 520, 70, name: "PlanName");
        row.planName.Alignment = TextAlignment.Left;
        row.details = ShopLayout.Txt(rowObject, PlanTexts.Details(plan), Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, -180, -128, 520, 140,
            name: "Details");
        row.details.Alignment = TextAlignment.Left;
        // The details wrap inside 520 x 140, which keeps long text in the row's left part, clear
        // of the buttons.
        row.details.Wrap = true;
        row.removePlan = Widgets.SecondaryButton(rowObject, CancelTexts.Cancel, null, null, 300);
        ShopLayout.At(row.removePlan.Owner, 300, -84);
        // Keeps the button's own label, so its text can be changed without rebuilding the row.
        row.txtCancel = row.removePlan.Owner.GetComponentInChildren<Label>();
        row.updateCard = Widgets.PrimaryButton(rowObject, CancelTexts.UpdateCard, null, null, 340);
        // With x as the button's centre, 280 + 340 / 2 and 300 + 300 / 2 both give 450, so the two
        // buttons share their right edge.
        ShopLayout.At(row.updateCard.Owner, 280, -222);
        // Hidden at first; a row whose card can be updated needs it activated.
        row.updateCard.Owner.SetActive(false);
        // The list keeps the rows in the order they were added.
        planSubscriptionsList.Add(row);
        return row;
    }
}
