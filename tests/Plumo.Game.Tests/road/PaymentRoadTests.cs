using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Payments;
using Plumo.Platform.Payments;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene against the local backend: a player with a dog pays a quarterly shared-meal plan by card
/// from the billing page and sees the success once the backend confirmed it; then cancels it from the menu's cancel
/// page through the survey and the confirmation, and after the restart its row reads "Cancelled".
/// </summary>
public sealed class PaymentRoadTests : Plumo.Game.Tests.App.Hub.HubTest
{
    private readonly int m_dog;

    public PaymentRoadTests(LocalBackendFixture backend) : base(backend)
    {
        m_dog = (int)Backend.Host.World.Dogs[0]["id"]!;
        Adopt(m_dog);
    }

    private bool Pending() => Backend.Host.Documents.Query($"{PaymentsFamily.SubscriptionsCollection}/{Uid}/items", [])
        .Any(d => (string?)d.Data["state"] == "PENDING");

    [Fact]
    public void A_player_pays_a_shared_meal_plan_by_card_and_cancels_it_from_the_menu()
    {
        StartHub();
        Host.StepUntil(() => HubStore.dataBaseListener, what: "the player-document snapshot");
        Host.StepSeconds(2);
        Hub.ToUnlimitedBillingCyclePage(m_dog, BillingCyclePagePresetType.meal_1_shared, false);
        var billing = (UnlimitedShippingPageNoRolls)Hub.unlimitedShippingPageNoRolls!;
        string? Quarterly() => Host.VisibleTexts().FirstOrDefault(t => t.StartsWith("Quarterly paid", StringComparison.Ordinal));
        Host.StepUntil(() => billing.IsActiveAndEnabled && Quarterly() != null, what: "the billing page");
        Host.StepSeconds(0.8);
        Host.ClickText(Quarterly()!);
        Host.ClickText(ShopTexts.Purchase);
        Host.StepUntil(() => PaymentSheetRequest.Pending != null && Host.VisibleTexts().Contains("Pay by card"), what: "the checkout");
        Host.ClickText("Pay by card");
        Host.StepUntil(() => Host.VisibleTexts().Contains("Card number"), what: "the card form");
        Host.Await(PaymentSheetRequest.Pending!.PayByCard("4242424242424242", "12/30", "123"));

        // The game listens for the confirmation once the backend's reply gave it the subscription's id.
        var subscribed = false;
        Action<LogLevel, string> sink = (_, line) => subscribed |= line.Contains("Subscribtion id: BS-", StringComparison.Ordinal);
        Log.AddSink(sink);
        try
        {
            Host.StepUntil(() => subscribed, dt: 0f, what: "the subscription");
            Host.Step(2);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Backend.Clock.Advance(TimeSpan.FromSeconds(2));
        var until = DateTime.UtcNow.AddSeconds(20);
        while (Pending() && DateTime.UtcNow < until) Thread.Sleep(10);
        // The game hears the event in turn after the events before it; its clock stands still meanwhile.
        Host.StepUntil(() => Backend.Host.Documents.Query($"user_updates_channel/{Uid}/events", [])
            .Any(d => (string?)d.Data["eventType"] == "MEAL_SUBSCRIPTION_PURCHASE_DONE" && d.Data["consumedAt"]?.Type is not (null or Newtonsoft.Json.Linq.JTokenType.Null)),
            dt: 0f, what: "the purchase event heard");
        Host.StepUntil(() => Host.VisibleTexts().Contains(ShopTexts.Success), what: "the success");
        Host.StepUntil(() => DataBaseRef.UserData?.planInfo.planSubscriptionDetails?.Any(d => d.planName == "MEAL_1_SHARED") == true,
            what: "the plan in the plan details");
        ((ShopResultPage)Hub.shopResultPage!).ClosePopup();

        // The menu's row opens the cancel page.
        Hub.InitCancelSubscription();
        var page = (CancelSubscriptionPage)Hub.cancelSubscription!;
        Host.StepUntil(() => page.planSubscriptionsList.Count == 1, what: "the plan's row");
        Host.Click(page.planSubscriptionsList[0].button!);
        Host.StepUntil(() => Host.VisibleTexts().Contains(CancelTexts.ContinueCancelling), what: "the survey");
        Host.ClickText(CancelTexts.ContinueCancelling);
        Host.ClickText(CancelTexts.ConfirmCancel);
        Host.StepUntil(() => Backend.Host.Documents.Query($"{StoreFamily.PurchasesCollection}/{Uid}/items", []).Single().Data["cancelOn"]?.Type
            == Newtonsoft.Json.Linq.JTokenType.String, what: "the cancellation");

        // The page restarts the game; its records load again.
        Host.Step(2);
        ReloadScene();
        WaitForLoad(2);
        Host.StepUntil(() => DataBaseRef.UserData?.planInfo.planSubscriptionDetails?.Any(d => d.IsActiveCancelled) == true, what: "the reloaded plan");
        Hub.InitCancelSubscription();
        page = (CancelSubscriptionPage)Hub.cancelSubscription!;
        Host.StepUntil(() => page.planSubscriptionsList.Count == 1, what: "the row after the restart");
        Assert.Equal(CancelTexts.Cancelled, page.planSubscriptionsList[0].txtCancel!.Text);
    }
}
