/*
 * Drives the cancel page against plans written straight into the backend's purchase documents. A
 * test calls Seed for each plan and then Open, which writes the player's plan info from them,
 * starts the hub and waits for the page to fill. Seeding has to come first, because Open writes
 * that info only once. Row and CancelOn then look a plan up by its subscription id, on the page
 * and on the backend, while the test clicks through the rows and the pages they open.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.Shop;

/// <summary>The cancel page on the composed game, with plans the backend holds as it would after their purchases.</summary>
public sealed class CancelSubscriptionPageTests : Plumo.Game.Tests.App.Hub.HubTest
{
    private readonly int m_dog;

    public CancelSubscriptionPageTests(LocalBackendFixture backend) : base(backend)
    {
        m_dog = (int)Backend.Host.World.Dogs[0]["id"]!;
        Adopt(m_dog);
    }

    /// <summary>
    /// Stores a monthly plan bought three days ago. A cancelled one ends 20 days from now, so it
    /// has not run out yet; a running one has a null cancelOn.
    /// </summary>
    private void Seed(string id, string planName, string provider, string state = "SUCCESS", bool cancelled = false)
    {
        var now = Backend.Clock.GetUtcNow().UtcDateTime;
        Backend.Host.Documents.Set($"{StoreFamily.PurchasesCollection}/{Uid}/items/{id}", new JObject
        {
            ["kind"] = "PLAN", ["subscriptionId"] = id, ["paymentProvider"] = provider, ["planId"] = $"B-{planName}-MONTHLY",
            ["planName"] = planName, ["state"] = state, ["months"] = 1, ["grossAmount"] = "9.99", ["currency"] = "USD", ["rollsAmount"] = 0,
            ["purchasedAt"] = now.AddDays(-3).ToString("O", CultureInfo.InvariantCulture),
            ["cancelOn"] = cancelled ? now.AddDays(20).ToString("O", CultureInfo.InvariantCulture) : null,
        });
    }

    /// <summary>
    /// Needs at least one seeded plan: the first wait asks for plan details and would not end
    /// without them. The page is opened only after they reach the game.
    /// </summary>
    private CancelSubscriptionPage Open()
    {
        StoreFamily.WritePlanInfo(Backend.Host.Documents, Uid, Backend.Clock.GetUtcNow().UtcDateTime);
        StartHub();
        Host.StepUntil(() => DataBaseRef.UserData?.planInfo.planSubscriptionDetails?.Length > 0, what: "the plan details");
        Hub.InitCancelSubscription();
        var page = (CancelSubscriptionPage)Hub.cancelSubscription!;
        // Ends on rows or on the notice that there are none, so a page without rows fails in the
        // test's own checks and not in this wait.
        Host.StepUntil(() => page.planSubscriptionsList.Count > 0 || page.NoAvailablelansTMP!.Owner.ActiveSelf, what: "the rows");
        return page;
    }

    private PlanSubscription Row(CancelSubscriptionPage page, string id) => page.planSubscriptionsList.Single(r => r.PlanSubscriptionDetail.subscriptionId == id);

    /// <summary>
    /// Null means the plan still runs. The document itself must exist.
    /// </summary>
    private string? CancelOn(string id) => (string?)Backend.Host.Documents.Get($"{StoreFamily.PurchasesCollection}/{Uid}/items/{id}")!.Data["cancelOn"];

    [Fact]
    public void The_only_delivery_plan_beside_a_no_shipping_plan_stays_a_cancelled_plan_greys_out_and_a_declined_confirmation_cancels_nothing()
    {
        Seed("BS-DELIVERY", "FREE_DELIVERY", "BLUESNAP");
        Seed("BS-NOSHIP", "MEAL_3_NO_SHIPPING", "BLUESNAP");
        Seed("BS-SECOND", "MEAL_1_NO_SHIPPING", "BLUESNAP");
        Seed("I-OLD", "MEAL_1_NO_SHIPPING", "PAYPAL", cancelled: true);
        var page = Open();
        // The cancelled plan keeps its row, so all four seeds are counted.
        Assert.Equal(4, page.planSubscriptionsList.Count);
        Assert.StartsWith(CancelTexts.UserId + Uid[..6], page.userIdTMP!.Text, StringComparison.Ordinal);

        // The delivery plan is the only shipment plan among plans without shipping: it cannot go now.
        Host.Click(Row(page, "BS-DELIVERY").button!);
        Assert.True(page.noShipPopup!.ActiveSelf);
        page.CloseNoShipPopup();

        var old = Row(page, "I-OLD");
        Assert.Equal((CancelTexts.Cancelled, false), (old.txtCancel!.Text, old.button!.Interactable));

        // Survey first, then the confirmation; declining forgets the plan.
        Host.Click(Row(page, "BS-NOSHIP").button!);
        var survey = (HelpUsImprovePage)Hub.helpUsImprovePage!;
        // The row's click leads to the survey, which may take some frames to become active, so its
        // button is pressed only after this wait.
        Host.StepUntil(() => survey.IsActiveAndEnabled, what: "the survey");
        Host.Click(survey.continueCancellingButton!);
        Assert.True(page.areYouSurePanel!.ActiveSelf);
        Host.Click(page.cancel!);
        Assert.False(page.areYouSurePanel.ActiveSelf);

        // A different plan is confirmed this time. If the declined one were still remembered,
        // BS-NOSHIP would be cancelled and the check below would catch it.
        Host.Click(Row(page, "BS-SECOND").button!);
        Host.StepUntil(() => survey.IsActiveAndEnabled, what: "the survey again");
        Host.Click(survey.continueCancellingButton!);
        Host.Click(page.confirm!);
        // The cancellation goes through the backend, so the stored date is awaited; the two null
        // checks after it then show that no other plan was touched.
        Host.StepUntil(() => CancelOn("BS-SECOND") != null, what: "the cancellation on the backend");
        Assert.Null(CancelOn("BS-NOSHIP"));
        Assert.Null(CancelOn("BS-DELIVERY"));
    }

    [Fact]
    public void The_surveys_i_dont_play_enough_opens_the_shared_meal_offer_over_the_cancel_page()
    {
        Seed("BS-MEAL", "MEAL_1_NO_SHIPPING", "BLUESNAP");
        Seed("BS-DELIVERY", "FREE_DELIVERY", "BLUESNAP");
        var page = Open();
        Host.Click(Row(page, "BS-MEAL").button!);
        var survey = (HelpUsImprovePage)Hub.helpUsImprovePage!;
        Host.StepUntil(() => survey.IsActiveAndEnabled, what: "the survey");

        Host.ClickText(CancelTexts.DontPlayEnough);
        var offer = Hub.shopSharedMealPage!;
        Host.StepUntil(() => offer.IsActiveAndEnabled, what: "the shared meal offer");
        Host.Step(2);
        // What the player's finger meets in the middle of the screen is the offer, not the cancel page under it.
        var hit = Plumo.Engine.UI.EventSystem.Raycast(new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f))?.Owner;
        while (hit != null && hit != offer.Owner) hit = hit.Parent;
        Assert.NotNull(hit);
        // The cancel page must still be active underneath, otherwise the offer would be on top
        // only because the page had closed.
        Assert.True(page.Owner.ActiveSelf);
    }

    [Fact]
    public void A_card_plan_whose_renewal_failed_offers_the_card_update_and_a_wallet_plan_the_wallets_page()
    {
        // Two failed renewals, one by card and one by wallet, and a healthy plan that must not
        // show the update button.
        Seed("BS-FAILED", "MEAL_1", "BLUESNAP", state: "FAILED");
        Seed("I-FAILED", "MEAL_3", "PAYPAL", state: "FAILED");
        Seed("BS-FINE", "FREE_DELIVERY", "BLUESNAP");
        var page = Open();
        Assert.True(Row(page, "BS-FAILED").updateCardButton!.Owner.ActiveSelf);
        Assert.False(Row(page, "BS-FINE").updateCardButton!.Owner.ActiveSelf);
        // The wallet plan uses the same button as a card plan, but here it has to open the wallet
        // sheet.
        Host.Click(Row(page, "I-FAILED").updateCardButton!);
        Assert.True(page.walletSheet!.ActiveSelf);
        Host.Click(page.walletSheetClose!);
        Assert.False(page.walletSheet.ActiveSelf);
        Assert.Empty(Errors.Lines);
    }
}
