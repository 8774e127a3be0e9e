using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Payments;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene against the local backend, by the buttons a player presses: a player who has rolled enough
/// opens the shared-meal shop from the home screen's header, pays a quarterly plan by card on the billing page and
/// sees the success once the backend confirmed it; then cancels it from the menu's cancel page through the survey
/// and the confirmation, and after the restart its row reads "Cancelled".
/// </summary>
public sealed class PaymentRoadTests : Plumo.Game.Tests.App.Hub.HubTest
{
    private readonly int m_dog;

    public PaymentRoadTests(LocalBackendFixture backend) : base(backend)
    {
        m_dog = (int)Backend.Host.World.Dogs[0]["id"]!;
        PlayerDocument.Change(Backend.Host.Documents, Uid, p =>
        {
            p["rollsSum"] = 40;
            p["onBoarding"] = new JObject { ["myDogs"] = true, ["mainGameBox"] = true };
        });
        Adopt(m_dog);
    }

    private JToken? CancelOn() => Backend.Host.Documents.Query($"{StoreFamily.PurchasesCollection}/{Uid}/items", []).Single().Data["cancelOn"];

    private MyDogsPage Home(AppUI hub)
    {
        hub.WelcomeToMyDogs();
        var home = hub.myDogsPage!;
        Host.StepUntil(() => home.Owner.ActiveSelf && home.inputBlocker?.ActiveSelf != true && home.menuButton!.Owner.ActiveInHierarchy &&
                             home.menuButton.Transform.LocalScale.X > 0.99f, what: "the home screen");
        Host.StepSeconds(0.5);
        return home;
    }

    private CancelSubscriptionPage OpenCancelPage(AppUI hub, MyDogsPage home)
    {
        Host.Click(home.menuButton!);
        Host.StepSeconds(MenuPage.ScaleSeconds + 0.1);
        Host.ClickText(MenuTexts.CancelSubscription);
        var page = (CancelSubscriptionPage)hub.cancelSubscription!;
        Host.StepUntil(() => page.IsActiveAndEnabled && page.planSubscriptionsList.Count == 1, what: "the plan's row");
        return page;
    }

    private AppUI StartAtHome()
    {
        // The home screen's overlays of this roll count were seen.
        Host.HomeOverlaysSeenToday();
        StartHub();
        Host.StepUntil(() => HubStore.dataBaseListener, what: "the player-document snapshot");
        Home(Hub);
        return Hub;
    }

    // The header's shop button opens the shared-meal shop; its purchase goes on to the billing page, whose quarterly
    // plan opens the plug-in's checkout.
    private (ShopSharedMealPage Shared, UnlimitedShippingPageNoRolls Billing) OpenQuarterlyCheckout(AppUI hub, MyDogsPage home)
    {
        Host.StepUntil(() => home.btnShop!.Owner.ActiveInHierarchy, what: "the header's shop button");
        Host.Click(home.btnShop!);
        var shared = (ShopSharedMealPage)hub.shopSharedMealPage!;
        Host.StepUntil(() => shared.IsActiveAndEnabled && shared.purchaseButton!.Interactable, what: "the shared-meal shop");
        Host.StepSeconds(0.8);
        Host.Click(shared.purchaseButton!);
        var billing = (UnlimitedShippingPageNoRolls)hub.unlimitedShippingPageNoRolls!;
        string? Quarterly() => Host.VisibleTexts().FirstOrDefault(t => t.StartsWith("Quarterly paid", StringComparison.Ordinal));
        Host.StepUntil(() => billing.IsActiveAndEnabled && Quarterly() != null, what: "the billing page");
        Assert.Equal(BillingCyclePagePresetType.meal_1_shared, billing.currentPreset.type);
        Host.StepSeconds(0.8);
        Host.ClickText(Quarterly()!);
        Host.Click(billing.purchaseButton!);

        Host.StepUntil(() => PaymentSheetRequest.Pending != null && Host.VisibleTexts().Contains("Pay by card"), what: "the checkout");
        return (shared, billing);
    }

    [Fact]
    public void A_player_pays_a_shared_meal_plan_by_card_and_cancels_it_from_the_menu()
    {
        var hub = StartAtHome();
        var home = hub.myDogsPage!;
        Assert.True(RemoteConfig.ShopNavOnDogPageRollCount <= 40);

        var (shared, billing) = OpenQuarterlyCheckout(hub, home);

        // The plug-in's card form.
        Assert.Contains("+50 rolls", Host.VisibleTexts());
        Host.PaysByCard(Backend, Uid);
        Host.StepUntil(() => DataBaseRef.UserData?.planInfo.planSubscriptionDetails?.Any(d => d.planName == "MEAL_1_SHARED") == true,
            what: "the plan in the plan details");
        Host.ClickText(ShopTexts.Continue);
        // Back from the billing page and the shop to the home screen.
        Host.StepUntil(() => !hub.shopResultPage!.Owner.ActiveSelf, what: "the success to close");
        Host.Click(billing.backButton!);
        Host.StepUntil(() => !billing.Owner.ActiveSelf, what: "the billing page to close");
        if (shared.Owner.ActiveSelf)
        {
            Host.Click(shared.backButton!);
            Host.StepUntil(() => !shared.Owner.ActiveSelf, what: "the shared-meal shop to close");
        }

        // The menu's row opens the cancel page; its "Cancel" asks why first, then for the confirmation.
        home = Home(hub);
        var page = OpenCancelPage(hub, home);
        Host.Click(page.planSubscriptionsList[0].button!);
        Host.StepUntil(() => Host.VisibleTexts().Contains(CancelTexts.ContinueCancelling), what: "the survey");
        Host.ClickText(CancelTexts.ContinueCancelling);
        Host.StepUntil(() => Host.VisibleTexts().Contains(CancelTexts.ConfirmCancel), what: "the confirmation");
        Host.ClickText(CancelTexts.ConfirmCancel);
        Host.StepUntil(() => CancelOn()?.Type == JTokenType.String, what: "the cancellation");

        // The page restarts the game; its records load again and the plan's row reads "Cancelled".
        Host.StepUntil(() => Scene.FindFirst<AppUI>() is { } restarted && restarted != hub, what: "the restart");
        hub = Scene.FindFirst<AppUI>()!;
        WaitForLoad(2);
        Host.StepUntil(() => DataBaseRef.UserData?.planInfo.planSubscriptionDetails?.Any(d => d.IsActiveCancelled) == true, what: "the reloaded plan");
        // Coming home after the cancellation, the game asks why; the player closes the questionnaire.
        home = Home(hub);
        var questionnaire = hub.userFeedbackPopup!;
        Host.StepUntil(() => questionnaire.Owner.ActiveSelf && !Tweens.IsTweening(questionnaire.mainCon!), what: "the questionnaire");
        Host.Click(questionnaire.backButton!);
        Host.StepUntil(() => !questionnaire.Owner.ActiveSelf, what: "the questionnaire to close");
        page = OpenCancelPage(hub, home);
        Assert.Equal(CancelTexts.Cancelled, page.planSubscriptionsList[0].txtCancel!.Text);
        Assert.False(page.planSubscriptionsList[0].button!.Interactable);
    }

    [Fact]
    public void A_cancelled_checkout_asks_about_the_purchase_once_until_the_next_reset()
    {
        var hub = StartAtHome();
        var home = hub.myDogsPage!;
        var result = (ShopResultPage)hub.shopResultPage!;
        var questionnaire = hub.userFeedbackPopup!;
        OpenQuarterlyCheckout(hub, home);
        Host.ClickText("Cancel");
        Host.StepUntil(() => result.Owner.ActiveSelf && Host.VisibleTexts().Contains(ShopTexts.Cancelled), what: "the cancelled purchase");
        Assert.Contains(ShopTexts.CancelledText, Host.VisibleTexts());
        // Read, the popup gives way to the questionnaire.
        Host.ClickText(ShopTexts.Continue);
        Host.StepUntil(() => questionnaire.Owner.ActiveSelf && !Tweens.IsTweening(questionnaire.mainCon!), what: "the questionnaire");
        Assert.Contains("How easy was your purchase?", Host.VisibleTexts());
        Host.Click(questionnaire.stars[1].button!);
        Host.ClickText(HelpTexts.Next);
        Host.ClickText(HelpTexts.Submit);
        Host.StepUntil(() => !questionnaire.Owner.ActiveSelf, what: "the questionnaire to close");
        var answer = Backend.Host.Documents.Query(FeedbackFamily.FeedbackCollection, [("uid", new JValue(Uid))])
            .Select(d => d.Data).Single(a => (int)a["rating"]! == 2);
        Assert.Equal("remote foster: False, lost dog: False, trial: False, mealName: MEAL_1_SHARED", (string?)answer["additionalInfo"]);
        Assert.Equal("How easy was your purchase?", (string?)answer["question"]);
        Assert.False(result.Owner.ActiveSelf);

        // The same day again: the purchase is cancelled and nothing more is asked.
        Host.Click(((UnlimitedShippingPageNoRolls)hub.unlimitedShippingPageNoRolls!).purchaseButton!);
        Host.StepUntil(() => PaymentSheetRequest.Pending != null && Host.VisibleTexts().Contains("Pay by card"), what: "the checkout again");
        Host.ClickText("Cancel");
        Host.StepUntil(() => result.Owner.ActiveSelf && Host.VisibleTexts().Contains(ShopTexts.Cancelled), what: "the second cancelled purchase");
        Host.ClickText(ShopTexts.Continue);
        Host.StepUntil(() => !result.Owner.ActiveSelf, what: "the result to close");
        Host.StepSeconds(1);
        Assert.False(questionnaire.Owner.ActiveSelf);
    }
}
