/*
 * Walks a signed-in player with one dog through the shop, its slides, billing, result, loading,
 * last-chance and trial pages on the composed game. `OpenShop` starts the hub, edits the remote
 * config, fetches it and only then opens the shop, so the cards are built from the edited values.
 * `Pay` swaps the static payment step for one that records each plan in `m_requests` and returns a
 * chosen end; tests that leave it alone go through the step that was already set. Pages change
 * over several host steps, so most checks follow a `StepUntil`. Static shop and pet state is put
 * back in `Dispose`.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;

namespace Plumo.Game.Tests.Shop;

/// <summary>The shop's pages on the composed game for a signed-in player with one dog: prices, purchases' ends and waits.</summary>
public sealed class ShopPageTests : HubTest
{
    private const int Dog = 100001;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the step as it was before
    /// the test could replace it.
    /// </summary>
    private readonly Func<RestPlan, int, CancellationToken, Task<PurchaseData>> m_previousStep = ShopProcessor.PaymentStep;
    /// <summary>
    /// Filled by the step that `Pay` installs, in the order the purchases reach payment.
    /// </summary>
    private readonly List<RestPlan> m_requests = [];

    /// <summary>
    /// The dog is adopted before any test starts the hub, so the game finds it on loading.
    /// </summary>
    public ShopPageTests(LocalBackendFixture backend) : base(backend) => Adopt(Dog);

    /// <summary>
    /// The payment step and the victim and current-pet values are static. Left as they are, a later
    /// test would pay through this test's lambda or open with a dog at risk.
    /// </summary>
    public override void Dispose()
    {
        ShopProcessor.PaymentStep = m_previousStep;
        DataBaseRef.victimDogIDStatic = "";
        DataBaseRef.thereIsVictimStatic = false;
        DataBaseRef.currentPetIdStatic = "";
        base.Dispose();
    }

    /// <summary>
    /// Config values must be set before `FetchAsync`, and the fetch must end before `InitShopPage`,
    /// or the cards would show earlier prices. `scenario` picks how the cards present prices,
    /// `slides` switches the explanation slides, and `market` is the period the prices are quoted
    /// for.
    /// </summary>
    private ShopPage OpenShop(long scenario = 1, bool slides = false, string market = "MONTHLY")
    {
        StartHub();
        RemoteConfig.Backend = null;
        var remote = BindRemoteConfig();
        remote.Server["BillingCycleScenario"] = scenario.ToString(System.Globalization.CultureInfo.InvariantCulture);
        remote.Server["Payment_Explanation_Slide"] = slides ? "true" : "false";
        // A plain text replacement inside the stored JSON. It depends on the exact spelling
        // `"marketFrequency":"MONTHLY"`, without spaces; if the template were formatted otherwise,
        // nothing would be replaced and the WEEKLY cases would fail.
        remote.Server["ShopBillingCyclePrices_v2"] = remote.Server["ShopBillingCyclePrices_v2"].Replace("\"marketFrequency\":\"MONTHLY\"",
            "\"marketFrequency\":\"" + market + "\"", StringComparison.Ordinal);
        Host.Await(RemoteConfig.FetchAsync());
        Hub.InitShopPage(Dog);
        var shop = (ShopPage)Hub.shopPage!;
        Host.StepUntil(() => shop.IsActiveAndEnabled, what: "the shop");
        return shop;
    }

    /// <summary>
    /// The plan is recorded before `step` runs, so a payment that throws still counts as one
    /// request. The other two arguments of the payment step are ignored.
    /// </summary>
    private void Pay(Func<RestPlan, Task<PurchaseData>> step) => ShopProcessor.PaymentStep = (plan, _, _) =>
    {
        m_requests.Add(plan);
        return step(plan);
    };

    /// <summary>
    /// `Single` also checks that the shop has exactly one card of this type; none or two would
    /// throw.
    /// </summary>
    private string PriceOf(ShopPage shop, ShopProductType type) => shop.View.shopProducts.Single(p => p.ShopProductType == type).productPriceText!.Text;

    [Fact]
    public void The_cards_show_the_remote_prices_with_delivery_for_a_player_without_the_delivery_plan()
    {
        var shop = OpenShop();
        var prices = ShopProcessor.ShopPricesData.generalPrices;
        string Usd(float amount) => ShopLayout.Money(amount) + " <size=40>USD</size>/month";
        // This player has no delivery plan, so a meal card shows meal plus delivery. The shared
        // card below gives the same sum as the one-meal card, as it starts from the smallest size.
        Assert.Equal(Usd(prices.meal1PriceMarket + prices.deliveryPriceMarket), PriceOf(shop, ShopProductType.meal_1));
        Assert.Equal(Usd(prices.meal3PriceMarket + prices.deliveryPriceMarket), PriceOf(shop, ShopProductType.meal_3));
        Assert.Equal(Usd(prices.deliveryPriceMarket), PriceOf(shop, ShopProductType.freeDelivery));
        Assert.Equal(Usd(prices.deliveryPriceMarket + prices.meal1PriceMarket), PriceOf(shop, ShopProductType.meal_shared));
        // The rolls price is ready-made text from the config, not an amount formatted here.
        Assert.Equal("from " + ShopProcessor.ShopPricesData.rollsStartingPriceText, PriceOf(shop, ShopProductType.rolls));
        Assert.Contains("30 meals / month", Host.VisibleTexts());
        Assert.Contains(ShopTexts.For + DataBaseRef.GetShopData(Dog).name, Host.VisibleTexts());
    }

    [Theory]
    [InlineData(3, "from ")]
    [InlineData(0, null)]
    [InlineData(2, null)]
    public void Other_scenarios_prefix_from_or_set_no_price(long scenario, string? prefix)
    {
        var shop = OpenShop(scenario);
        var price = PriceOf(shop, ShopProductType.meal_1);
        // A null prefix stands for a card whose price text is empty. For scenario 3 only the start
        // is checked here; `CardTexts` covers its full text.
        if (prefix == null) Assert.Equal("", price);
        else Assert.StartsWith(prefix, price, StringComparison.Ordinal);
    }

    /// <summary>
    /// The market period changes the wording and the meal counts, not the amount: weekly cards say
    /// 7 and 21 meals (1 or 3 a day for 7 days) with the same market prices as the monthly ones.
    /// </summary>
    public static TheoryData<long, string, string, string, string, string> CardTexts => new()
    {
        // scenario, market, amount prefix, one-meal text, three-meal text, price period
        { 4, "MONTHLY", "", "30 meals / month", "90 meals / month", "month" },
        { 1, "WEEKLY", "", "7 meals / week", "21 meals / week", "week" },
        { 3, "WEEKLY", "from ", "7 meals / week", "21 meals / week", "week" },
    };

    [Theory]
    [MemberData(nameof(CardTexts))]
    public void The_cards_read_the_scenario_and_the_market_period(long scenario, string market, string prefix, string oneMeal, string threeMeals, string period)
    {
        var shop = OpenShop(scenario, market: market);
        var p = ShopProcessor.ShopPricesData.generalPrices;
        string Usd(float amount) => prefix + ShopLayout.Money(amount) + " <size=40>USD</size>/" + period;
        Assert.Equal(Usd(p.meal1PriceMarket + p.deliveryPriceMarket), PriceOf(shop, ShopProductType.meal_1));
        Assert.Equal(Usd(p.meal3PriceMarket + p.deliveryPriceMarket), PriceOf(shop, ShopProductType.meal_3));
        Assert.Equal(Usd(p.deliveryPriceMarket), PriceOf(shop, ShopProductType.freeDelivery));
        string MealsOf(ShopProductType type) => shop.View.shopProducts.Single(c => c.ShopProductType == type).mealsCountText!.Text;
        Assert.Equal((oneMeal, threeMeals), (MealsOf(ShopProductType.meal_1), MealsOf(ShopProductType.meal_3)));
    }

    [Fact]
    public void In_scenario_four_a_meal_plan_explains_itself_then_opens_the_billing_page()
    {
        // `slides` is left false, so the slides seen below come from scenario 4 itself and not
        // from the config switch.
        var shop = OpenShop(4);
        Host.Click(shop.View.fosterPlan!);
        var explanation = Hub.explanationPage!;
        Host.StepUntil(() => explanation.IsActiveAndEnabled, what: "the meal slides");
        Assert.Equal("Real meals", explanation.headerTMP!.Text);
        Host.Click(explanation.continueButton!);
        Assert.Equal("Cancel any time", explanation.headerTMP.Text);
        // One more slide is still open at this point, so the billing page must not show yet.
        Assert.False(Hub.unlimitedShippingPageNoRolls!.Owner.ActiveSelf);
        Host.Click(explanation.continueButton!);
        var billing = (UnlimitedShippingPageNoRolls)Hub.unlimitedShippingPageNoRolls!;
        Host.StepUntil(() => billing.IsActiveAndEnabled, what: "the billing page");
        Assert.Equal((BillingCyclePagePresetType.meal_1, Dog), (billing.currentPreset.type, billing.myDogID));
        Assert.False(explanation.Owner.ActiveSelf);
    }

    /// <summary>
    /// The number of selected dogs picks the slide set: 0 gives the delivery slides, 2 gives the
    /// meal slides.
    /// </summary>
    [Theory]
    [InlineData(0, "Real boxes, real dogs", "Track every delivery")]
    [InlineData(2, "Real meals", "Cancel any time")]
    public void The_explanation_slides_buy_only_after_the_last_slide(int dogsSelected, string first, string second)
    {
        var shop = OpenShop();
        var bought = 0;
        shop.explanationSlide!.ShowExplanationSlides(dogsSelected, shop.shopData, () => bought++);
        var explanation = Hub.explanationPage!;
        Host.StepUntil(() => explanation.IsActiveAndEnabled, what: "the slides");
        Assert.Equal(first, explanation.headerTMP!.Text);
        Host.Click(explanation.continueButton!);
        // The first click only moves to the second slide, so `bought` is still 0. The click on the
        // last slide closes the page and runs the callback once.
        Assert.Equal((second, 0), (explanation.headerTMP.Text, bought));
        Host.Click(explanation.continueButton!);
        Host.Step();
        Assert.Equal((false, 1), (explanation.Owner.ActiveSelf, bought));

        // Closed before the end, the slides buy nothing.
        shop.explanationSlide.ShowExplanationSlides(dogsSelected, shop.shopData, () => bought++);
        Host.StepUntil(() => explanation.IsActiveAndEnabled, what: "the slides again");
        Host.Click(explanation.exitButton!);
        Host.Step();
        // `bought` keeps the 1 from the first round, which shows that the exit button skips the
        // callback.
        Assert.Equal((false, 1), (explanation.Owner.ActiveSelf, bought));
    }

    /// <summary>
    /// A null state makes the payment step throw instead of returning. A null text means that the
    /// result page must stay closed, as for a purchase the store withdrew.
    /// </summary>
    public static TheoryData<string, SubscriptionState?, string?> Ends => new()
    {
        { "success", SubscriptionState.SUCCESS, ShopTexts.Success },
        { "failure", SubscriptionState.FAILED, ShopTexts.Failure },
        { "cancelled", SubscriptionState.CANCELLED, ShopTexts.Cancelled },
        { "withdrawn by the store", SubscriptionState.PURCHASE_CANCELLED, null },
        { "the payment throws", null, ShopTexts.Failure },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_plan_bought_on_the_shop_ends_on_the_result_page_as_the_payment_ended(string what, SubscriptionState? state, string? shown)
    {
        var shop = OpenShop();
        var finished = 0;
        // The exception leaves the step directly, before any task exists, so the shop has to cope
        // with a throwing call and not only with a failed task.
        Pay(_ => state is { } s ? Task.FromResult(new PurchaseData { subscriptionState = s }) : throw new InvalidOperationException("card declined"));
        var result = (ShopResultPage)Hub.shopResultPage!;
        // The event is static, hence the removal in `finally`: otherwise the handler would stay
        // attached after this test.
        ShopResultPage.purchaseSuccess += Count;
        try
        {
            Host.Click(shop.View.fosterPlan!);
            // The loading page is also hidden before the purchase begins. Waiting for the recorded
            // request first keeps this condition from passing too early.
            Host.StepUntil(() => m_requests.Count == 1 && !Hub.shopLoadingPage!.Owner.ActiveSelf, what: "the purchase's end");
            Host.Step(2);
            Assert.True(shown == null ? !result.Owner.ActiveSelf : result.Owner.ActiveSelf && Host.VisibleTexts().Contains(shown), what);
            Assert.Equal(state == SubscriptionState.SUCCESS ? 1 : 0, finished);
            // One dog without the delivery plan: the one-meal plan with delivery, monthly, at the backend prices.
            var p = ShopProcessor.ShopPricesData.generalPrices;
            Assert.Equal(("MEAL_1", 1, Dog, RestPlan.PlanFrequency.MONTHLY), (m_requests[0].plan, m_requests[0].animalCount, m_requests[0].petId, m_requests[0].chargeFrequency));
            // The request carries the sum of the backend prices as text with two decimals and a
            // point, whatever the culture. The card, by contrast, shows the market prices.
            Assert.Equal((p.meal1PriceBackend + p.deliveryPriceBackend).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), m_requests[0].price);
            // Only the thrown exception is logged; a payment that returns FAILED or CANCELLED is
            // an ordinary end and logs nothing.
            Assert.Equal(state == null ? 1 : 0, Errors.Count);
        }
        finally
        {
            ShopResultPage.purchaseSuccess -= Count;
        }

        void Count() => finished++;
    }

    [Fact]
    public void A_plan_the_backend_refuses_fails_and_a_dog_at_risk_gets_its_last_chance()
    {
        var shop = OpenShop();
        // Marks the dog as at risk, so the failed purchase further down must bring up the
        // last-chance popup as well as the failure text.
        DataBaseRef.victimDogIDStatic = Dog.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var results = new List<(PurchaseData, string?)>();
        // A shared plan without shipping is no plan the backend sells.
        ShopProcessor.StartMealPurchase(BillingCyclePagePresetType.meal_3, true, true, null, RestPlan.PlanFrequency.QUARTERLY, null, (d, m) => results.Add((d, m)));
        Host.StepUntil(() => results.Count == 1, what: "the refused plan");
        Assert.Equal([(PurchaseData.Failed, (string?)null)], results);
        Assert.Single(Errors.Lines);

        // A plan the backend refuses to price for this caller (another user id) fails the same way.
        var uid = Session.UserID;
        // The id is changed only for the length of this purchase and put back as soon as the
        // failure shows.
        Session.UserID = "someoneElse0";
        Host.Click(shop.View.fosterPlan!);
        Host.StepUntil(() => Hub.shopResultPage!.Owner.ActiveSelf, what: "the failure");
        Session.UserID = uid;
        Assert.Contains(ShopTexts.Failure, Host.VisibleTexts());
        Assert.True(Hub.lastChancePopUp!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_listener_that_fails_on_a_result_does_not_hear_it_twice()
    {
        OpenShop();
        Pay(_ => Task.FromResult(new PurchaseData { subscriptionState = SubscriptionState.SUCCESS }));
        var heard = new List<SubscriptionState>();
        // The callback notes the state and then throws. If the processor treated that as a failed
        // payment and reported again, `heard` would hold a second entry; instead the exception is
        // logged once.
        ShopProcessor.StartDeliveryPurchase(RestPlan.PlanFrequency.MONTHLY, null, (d, _) =>
        {
            heard.Add(d.subscriptionState);
            throw new InvalidOperationException("the page broke");
        });
        Host.Step(2);
        Assert.Equal([SubscriptionState.SUCCESS], heard);
        Assert.Equal("FREE_DELIVERY", m_requests.Single().plan);
        Assert.Single(Errors.Lines);
    }

    [Fact]
    public void Closing_a_success_while_a_dog_is_at_risk_reloads_the_game()
    {
        OpenShop();
        DataBaseRef.thereIsVictimStatic = true;
        Hub.ToShopResultPageIAP();
        var result = (ShopResultPage)Hub.shopResultPage!;
        Host.Step();
        // The hub from before the click is kept for comparison, since a reload is recognised by
        // the scene holding a different `AppUI`.
        var before = Hub;
        Host.Click(result.backButton!);
        Host.StepUntil(() => Scene.FindFirst<AppUI>() is { } now && now != before, what: "the reload");
    }

    [Fact]
    public void The_loading_pages_close_button_shows_after_thirty_seconds_and_cancels_the_pages_source()
    {
        OpenShop();
        var source = new CancellationTokenSource();
        Hub.ToShopLoadingPage(null, source);
        var loading = (ShopLoadingPage)Hub.shopLoadingPage!;
        // Half a second short of the thirty, so a button that appears too early is caught here.
        Host.StepSeconds(29.5);
        Assert.False(loading.closeButton!.Owner.ActiveSelf);
        Host.StepUntil(() => loading.closeButton.Owner.ActiveSelf, what: "the close button");
        Host.Click(loading.closeButton);
        Host.Step();
        // The page cancels the very source its caller handed in; this is how the code waiting on
        // the purchase learns that the player gave up.
        Assert.True(source.IsCancellationRequested);
        Assert.False(loading.Owner.ActiveSelf);
    }

    [Fact]
    public void A_lost_dog_is_kept_through_remote_fostering_and_closing_it_brings_the_last_chance_back()
    {
        StartHub();
        // The home screen's lost-dog card calls this.
        Hub.ToReclaimPage(Dog);
        var popup = (LastChancePopUp)Hub.lastChancePopUp!;
        Host.StepUntil(() => popup.Owner.ActiveSelf && Host.VisibleTexts().Contains(LastChancePopUp.SelectAMeal), what: "the reclaim form");
        Assert.Contains(LastChancePopUp.LetsPlayAgain, Host.VisibleTexts());
        Assert.Contains(LastChancePopUp.MaybeLater, Host.VisibleTexts());

        Host.ClickText(LastChancePopUp.SelectAMeal);
        var foster = (RemoteFosterPage)Hub.remoteFosterPage!;
        Host.StepUntil(() => foster.IsActiveAndEnabled && !popup.Owner.ActiveSelf, what: "the remote-foster page");
        var p = ShopProcessor.ShopPricesData.generalPrices;
        // This page writes the plain sum in the current culture, without the fixed format of the
        // shop cards, so the expected text is built the same way.
        Assert.Contains("$" + (p.meal1PriceMarket + p.deliveryPriceMarket).ToString(System.Globalization.CultureInfo.CurrentCulture), Host.VisibleTexts());
        Assert.Contains(RemoteFosterPage.ThreeMealDay, Host.VisibleTexts());

        // The page grows in from a smaller scale. The back button is clicked only after the growth
        // and a further half second, when the page has settled.
        Host.StepUntil(() => foster.mainCon!.Transform.LocalScale.X > 0.99f, what: "the page grown in");
        Host.StepSeconds(0.5);
        Host.Click(foster.backButton!);
        Host.StepUntil(() => popup.Owner.ActiveSelf && !foster.Owner.ActiveSelf, what: "the last chance back");
        Assert.Contains(LastChancePopUp.SelectAMeal, Host.VisibleTexts());

        // "Maybe Later" loses nothing but counts the dog as let go.
        Host.ClickText(LastChancePopUp.MaybeLater);
        Host.StepUntil(() => !popup.Owner.ActiveSelf, what: "the popup closed");
        // The count is saved to the player's stored progress, not held on the popup, so each check
        // reads it again until the save has arrived.
        Host.StepUntil(() => Host.Await(UserProgressDataProvider.GetIntAsync(LastChancePopUp.DogsLostKey, 0)) == 1, what: "the count of dogs let go");
        Assert.NotNull(Plumo.LocalBackend.Families.PlayerPets.Get(Backend.Host.Database, Uid, Dog));
    }

    [Fact]
    public void The_trial_popup_names_the_dog_offers_its_bullets_and_lets_the_player_close_it_only_after_four_seconds()
    {
        StartHub();
        // The popup is opened without a dog id and takes the dog from this static value, so it
        // must be set first.
        DataBaseRef.currentPetIdStatic = Dog.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A withdrawn purchase opens no result page, so the popup is still there for its close
        // button to be tried afterwards.
        Pay(_ => Task.FromResult(new PurchaseData { subscriptionState = SubscriptionState.PURCHASE_CANCELLED }));
        Hub.ToTrialPaymentPage();
        var trial = (TrialPaymentPopup)Hub.trialPaymentPage!;
        var name = DataBaseRef.GetShopData(Dog).name;
        Host.StepUntil(() => trial.mealTitle!.Text.EndsWith(name + ",", StringComparison.Ordinal), what: "the dog's meal line");
        Assert.Contains("Free delivery", Host.VisibleTexts());
        Host.StepSeconds(TrialPaymentPopup.CloseDelaySeconds - 0.1);
        // The close button is hidden by a scale of 0 rather than by being inactive; it is checked
        // 0.1 seconds before its delay ends.
        Assert.Equal(0f, trial.closeButton!.Transform.LocalScale.X);
        Host.StepUntil(() => trial.closeButton.Transform.LocalScale.X > 0.99f, what: "the close button");

        Host.Click(trial.purchaseButton!);
        Host.StepUntil(() => m_requests.Count == 1, what: "the trial purchase");
        var p = ShopProcessor.ShopPricesData.generalPrices;
        Assert.Equal(("MEAL_1", true), (m_requests[0].plan, m_requests[0].trial));
        Assert.Equal((p.meal1PriceBackend + p.deliveryPriceBackend).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), m_requests[0].price);

        Host.Click(trial.closeButton);
        Host.StepUntil(() => !trial.Owner.ActiveSelf, what: "the popup closed");
    }

    /// <summary>
    /// Each period has its own price, not a multiple of the month: three meals cost 12.99 a month
    /// and 36.99 a quarter, so the first row is 36.99 + 27.99 = 64.98. Bought delivery is left out
    /// of a plain meal plan, but a shared plan includes it all the same: 129.99 + 99.99 = 229.98.
    /// </summary>
    public static TheoryData<BillingCyclePagePresetType, bool, RestPlan.PlanFrequency, string> Billing => new()
    {
        // preset, delivery bought, frequency, what the total line shows (template prices: delivery 9.99 / 27.99 / 99.99)
        { BillingCyclePagePresetType.meal_3, false, RestPlan.PlanFrequency.QUARTERLY, "x3 months (64.98 <size=40>USD</size>)" },
        { BillingCyclePagePresetType.meal_3, true, RestPlan.PlanFrequency.MONTHLY, "x1 month (12.99 <size=40>USD</size>)" },
        { BillingCyclePagePresetType.meal_3_shared, true, RestPlan.PlanFrequency.ANNUALLY, "x12 months (229.98 <size=40>USD</size>)" },
        { BillingCyclePagePresetType.delivery, false, RestPlan.PlanFrequency.ANNUALLY, "x12 months (99.99 <size=40>USD</size>)" },
    };

    [Theory]
    [MemberData(nameof(Billing))]
    public void The_billing_page_totals_the_chosen_period(BillingCyclePagePresetType preset, bool delivery, RestPlan.PlanFrequency frequency, string total)
    {
        StartHub();
        Hub.ToUnlimitedBillingCyclePage(Dog, preset, delivery);
        var page = (UnlimitedShippingPageNoRolls)Hub.unlimitedShippingPageNoRolls!;
        Host.StepUntil(() => page.IsActiveAndEnabled && page.mainCon!.Transform.LocalScale.X > 0.99f, what: "the billing page");
        Host.StepSeconds(0.7);
        Assert.Equal(["1 month", "3 months", "6 months", "12 months"], page.frequencyTexts.Select(t => t.Text));
        // The enum value is used as the index, so the buttons must stay in the order of
        // `PlanFrequency`: month, quarter, half year, year.
        Host.Click(page.cycleButtons[(int)frequency]);
        Host.Step();
        // Decimal commas are turned into points, so the check holds in either kind of culture.
        Assert.Equal(total, page.planWeeksText!.Text.Replace(",", ".", StringComparison.Ordinal));
    }
}
