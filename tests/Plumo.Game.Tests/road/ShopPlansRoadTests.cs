/*
 * Drives two purchases end to end on a headless host against the local backend: open a dog's game,
 * enter its shop, buy, then compare the shop cards, the recorded charge and the rows of the plans
 * page. The store purchase leaves the shop open beneath the rolls page, while the card checkout
 * closes it, so the meal test opens the shop again after each payment. The plans page is reached
 * only by walking back from an open shop through the game and the home screen, so a shop must be
 * showing before that walk starts.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.MainGame;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Store;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// Plans bought from the dog's shop on the game's own scene, as the player meets them afterwards: a daily-rolls
/// plan from the store and a meal plan by card show as owned in the shop, and "Manage my plan" lists each by its
/// name with its dog, its price and when it renews; every price the shop shows is the price charged, before and
/// after a purchase.
/// </summary>
public sealed class ShopPlansRoadTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    /// <summary>
    /// Single makes a missing or doubled card of this type throw, so a price is never read from an
    /// arbitrary one.
    /// </summary>
    private ShopProduct Card(ShopPage shop, ShopProductType type) => shop.View.shopProducts.Single(c => c.ShopProductType == type);

    /// <summary>
    /// Needs the main game on screen, since the way in is the plus beside the rolls. Waiting for
    /// the title with the dog's name proves that the shop was filled for this dog.
    /// </summary>
    private ShopPage OpenShop()
    {
        var plus = Page.View!.plusButton;
        Host.StepUntil(() => plus.Owner.ActiveInHierarchy && !Page.screenBlocked, what: "the plus on the rolls");
        Host.Click(plus);
        var shop = (ShopPage)Hub.shopPage!;
        var name = DataBaseRef.GetShopData(Dog).name;
        Host.StepUntil(() => shop.IsActiveAndEnabled && Host.VisibleTexts().Contains(ShopTexts.For + name), what: "the dog's shop");
        Host.StepSeconds(0.5);
        return shop;
    }

    private void OpenThePlayersGame()
    {
        // The home screen's overlays of this roll count were seen.
        Host.HomeOverlaysSeenToday();
        // The seeding runs Allowance first and then sets the flag; ??= creates the onBoarding
        // object only when it is missing, so entries already there survive.
        OpenGame(p =>
        {
            Allowance(30, 0, Backend.Clock.GetUtcNow().UtcDateTime, rollsSum: 40)(p);
            (p["onBoarding"] ??= new Newtonsoft.Json.Linq.JObject())["myDogs"] = true;
        });
    }

    /// <summary>From the shop back through the game to the home screen, then the menu's "Manage my plan".</summary>
    private CancelSubscriptionPage ManageMyPlan(ShopPage shop, int rows)
    {
        Host.Click(shop.View.backButton!);
        Host.StepUntil(() => !shop.Owner.ActiveSelf && Page.IsActiveAndEnabled && !Page.screenBlocked, what: "back in the game");
        // Returning to the board can raise tutorial overlays, which have to be tapped away before
        // the back button is pressed.
        Host.PassStartTutorials(Page);
        Host.Click(Page.View!.backButton!);
        var home = Hub.myDogsPage!;
        Host.StepUntil(() => home.IsActiveAndEnabled && home.inputBlocker?.ActiveSelf != true && !Hub.transitionPage!.Owner.ActiveSelf &&
                             home.menuButton!.Owner.ActiveInHierarchy && home.menuButton.Transform.LocalScale.X > 0.99f, what: "the home screen");
        Host.StepSeconds(0.5);
        Host.Click(home.menuButton!);
        // The menu grows in for ScaleSeconds; the extra tenth lets it come to rest before its
        // entry is clicked.
        Host.StepSeconds(MenuPage.ScaleSeconds + 0.1);
        Host.ClickText(MenuTexts.CancelSubscription);
        var page = (CancelSubscriptionPage)Hub.cancelSubscription!;
        // Waits for exactly this number of rows, so a missing or surplus plan times out here
        // instead of reaching the caller's checks.
        Host.StepUntil(() => page.IsActiveAndEnabled && page.planSubscriptionsList.Count == rows, what: "the plans' rows");
        return page;
    }

    /// <summary>
    /// Only presses the button; callers wait for the closing themselves, because what closes along
    /// with the success differs between the two purchases.
    /// </summary>
    private void CloseSuccess() => Host.Click(((ShopResultPage)Hub.shopResultPage!).backButton!);

    /// <summary>
    /// Labels are joined with a separator, so a phrase the tests look for must stand within a
    /// single label.
    /// </summary>
    private static string RowText(PlanSubscription row) => string.Join(" | ", row.Owner.GetComponentsInChildren<Plumo.Engine.UI.Label>().Select(l => l.Text));

    [Fact]
    public void A_daily_rolls_plan_bought_in_the_store_shows_as_owned_and_by_its_name_in_manage_my_plan()
    {
        OpenThePlayersGame();
        Host.StepUntil(() => IAPManager.GetProductByID(IapConstants.Rolls_5_Monthly) != null, what: "the store's products");
        var shop = OpenShop();
        var rollsCard = Card(shop, ShopProductType.rolls);
        Assert.False(rollsCard.purchasedCheckmark!.ActiveInHierarchy);

        Host.ClickText(ShopTexts.RollsCard);
        var rolls = (UnlimitedShippingPage)Hub.unlimitedShippingPage!;
        Host.StepUntil(() => rolls.IsActiveAndEnabled && rolls.View.mainCon!.Transform.LocalScale.X > 0.99f, what: "the rolls page");
        // The page opens on the five-a-day plan.
        Assert.Equal(IapConstants.Rolls_5_Monthly, rolls.selectedProductId);
        Host.ClickText(ShopTexts.Purchase);
        Host.StepUntil(() => PurchaseSheetRequest.Pending != null && Host.VisibleTexts().Contains("Buy"), what: "the purchase sheet");
        Host.ClickText("Buy");
        Host.StepUntil(() => Host.VisibleTexts().Contains(ShopTexts.Success), what: "the success");
        CloseSuccess();
        Host.StepUntil(() => !rolls.IsActiveAndEnabled, what: "the rolls page to close");

        // Back in the shop the plan is the player's.
        Host.StepUntil(() => rollsCard.purchasedCheckmark.ActiveInHierarchy, what: "the rolls card owned");

        var row = Assert.Single(ManageMyPlan(shop, 1).planSubscriptionsList);
        var text = RowText(row);
        Assert.Contains("+5 rolls a day", text);
        Assert.Contains("1.99 USD / month", text);
        // The expected date comes from the backend's clock, not the machine's; AddMonths keeps to
        // the month's length, so 31 January gives the last day of February.
        Assert.Contains("Renews on " + Backend.Clock.GetUtcNow().UtcDateTime.AddMonths(1).ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture), text);
        Assert.DoesNotContain("5_rolls_monthly", text);
    }

    /// <summary>
    /// Reads the charge from the backend's purchase records; Single fails when the plan was
    /// recorded twice or not at all.
    /// </summary>
    private string Charged(string planName) => (string)Backend.Host.Documents.Query($"{StoreFamily.PurchasesCollection}/{Uid}/items", [])
        .Single(d => (string?)d.Data["planName"] == planName).Data["grossAmount"]!;

    private static string Price(ShopProduct card) => RichText.Strip(card.productPriceText!.Text);

    [Fact]
    public void A_meal_plan_bought_by_card_is_shown_owned_at_the_price_charged_and_the_other_plans_at_what_they_would_charge()
    {
        OpenThePlayersGame();
        var shop = OpenShop();
        Assert.Equal("14.98 USD/month", Price(Card(shop, ShopProductType.meal_1)));
        // With delivery included, three meals cost 22.98; the later 12.99 is this price less 9.99.
        Assert.Equal("22.98 USD/month", Price(Card(shop, ShopProductType.meal_3)));

        // The explanation pages first, then the checkout.
        Host.ClickText("1 Meal / day");
        PassExplanationPages();
        Host.PaysByCard(Backend, Uid);
        Assert.Equal("14.98", Charged("MEAL_1"));
        CloseSuccess();
        Host.StepUntil(() => !Hub.shopResultPage!.Owner.ActiveSelf && !shop.Owner.ActiveSelf, what: "the success and the shop to close");

        shop = OpenShop();
        var meal1 = Card(shop, ShopProductType.meal_1);
        Host.StepUntil(() => meal1.purchasedCheckmark!.ActiveInHierarchy, what: "the meal plan owned");
        Assert.Equal("14.98 USD/month", Price(meal1));
        // The player's delivery now comes with the meal plan: three meals more cost the meals alone.
        Assert.Equal("12.99 USD/month", Price(Card(shop, ShopProductType.meal_3)));
        Host.ClickText("3 Meals / day");
        PassExplanationPages();
        Host.PaysByCard(Backend, Uid);
        Assert.Equal("12.99", Charged("MEAL_3_NO_SHIPPING"));
        CloseSuccess();
        Host.StepUntil(() => !Hub.shopResultPage!.Owner.ActiveSelf && !shop.Owner.ActiveSelf, what: "the success and the shop to close");

        // Opened again only because the walk to the plans page starts at the shop's back button.
        shop = OpenShop();
        var name = DataBaseRef.GetShopData(Dog).name;
        var rows = ManageMyPlan(shop, 2).planSubscriptionsList.Select(RowText).ToList();
        Assert.Contains(rows, r => r.Contains("1 Meal / day", StringComparison.Ordinal) && r.Contains(name, StringComparison.Ordinal) &&
                                   r.Contains("14.98 USD / month", StringComparison.Ordinal) && r.Contains("Renews on ", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.Contains("3 Meals / day", StringComparison.Ordinal) && r.Contains("12.99 USD / month", StringComparison.Ordinal));
        // Catches either internal plan name, MEAL_1 or MEAL_3_NO_SHIPPING, showing in place of the
        // readable one.
        Assert.DoesNotContain(rows, r => r.Contains("MEAL_", StringComparison.Ordinal));
    }

    /// <summary>
    /// Presses continue until the pages close, whatever their number up to ten. The page is checked
    /// again after each 0.6 second pause, as it may have closed meanwhile, and the bound turns a
    /// stuck page into a failed assertion rather than an endless loop.
    /// </summary>
    private void PassExplanationPages()
    {
        var explanation = Hub.explanationPage!;
        Host.StepUntil(() => explanation.Owner.ActiveSelf, what: "the explanation pages");
        for (var pages = 0; pages < 10 && explanation.Owner.ActiveSelf; pages++)
        {
            Host.StepSeconds(0.6);
            if (explanation.Owner.ActiveSelf) Host.Click(explanation.continueButton!);
        }
        Assert.False(explanation.Owner.ActiveSelf);
    }
}
