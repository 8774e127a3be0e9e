/*
 * Checks the shared-meal page in two layers. The first class calls the page's static calculations
 * with fixed prices and needs no game. The second opens the page from the shop for a player with
 * two dogs, steps through the sizes and follows the purchase to the billing page. The extended
 * sizes depend on a flag in the static shop prices, which has to be set after the shop opens and
 * before the shared plan is clicked.
 */
using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;
using F = RestPlan.PlanFrequency;

namespace Plumo.Game.Tests.Shop;

public sealed class SharedMealFiguresTests
{
    /// <summary>
    /// Each size has a different price, so a total built from the wrong size shows up in the
    /// result.
    /// </summary>
    private static readonly GeneralPrices s_prices = new()
    {
        deliveryPriceMarket = 2.5f, meal1PriceMarket = 4f, meal3PriceMarket = 10f, meal6PriceMarket = 20f, meal9PriceMarket = 30f, meal12PriceMarket = 40f,
    };

    /// <summary>
    /// A meal is 320 kibbles and a market month is 28 days. `Meal1` monthly gives 28 meals and 28 x
    /// 320 = 8960 kibbles; `Meal3` weekly gives 21 meals and 6720. A dog's daily share is rounded
    /// to the nearest whole: 12 x 320 / 7 = 548.57 becomes 549. The price is the size's price plus
    /// 2.5 for delivery.
    /// </summary>
    public static TheoryData<SharedMealType, F, int, int, int, int, float> Figures => new()
    {
        // size, market, dogs, kibbles a period, meals a period, kibbles per dog a day, price with delivery
        { SharedMealType.Meal1, F.MONTHLY, 2, 8960, 28, 160, 6.5f },
        { SharedMealType.Meal3, F.WEEKLY, 3, 6720, 21, 320, 12.5f },
        { SharedMealType.Meal12, F.MONTHLY, 7, 107520, 336, 549, 42.5f },
        // No dog yet: the share is the whole day's kibbles, not a division by zero.
        { SharedMealType.Meal1, F.MONTHLY, 0, 8960, 28, 320, 6.5f },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void A_size_buys_its_kibbles_and_meals_a_period_shared_by_the_dogs(SharedMealType type, F market, int dogs, int kibbles, int meals, int perDog, float price) =>
        Assert.Equal((kibbles, meals, perDog, price), ShopSharedMealPage.Figures(type, market, dogs, s_prices));

    /// <summary>
    /// An even number of dogs drops to the odd number below it, so 4 dogs show 3 photos.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 5)]
    public void An_odd_number_of_photos_shows(int dogs, int photos) => Assert.Equal(photos, ShopSharedMealPage.ShownPhotos(dogs));
}

/// <summary>The shared-meal page on the composed game for a player with two dogs, opened from the shop.</summary>
public sealed class ShopSharedMealPageTests : HubTest
{
    /// <summary>
    /// Read before the constructor body and put back in `Dispose`, because opening the page
    /// replaces the static prices.
    /// </summary>
    private readonly BillingCycleData m_prices = ShopProcessor.ShopPricesData;

    public ShopSharedMealPageTests(LocalBackendFixture backend) : base(backend) => Adopt(100002, 100005);

    public override void Dispose()
    {
        ShopProcessor.ShopPricesData = m_prices;
        base.Dispose();
    }

    private ShopSharedMealPage OpenFromTheShop(bool extended)
    {
        StartHub();
        Hub.InitShopPage(100002);
        var shop = (ShopPage)Hub.shopPage!;
        Host.StepUntil(() => shop.IsActiveAndEnabled, what: "the shop");
        // `with` makes a changed copy, so the prices object saved for `Dispose` is not altered.
        ShopProcessor.ShopPricesData = ShopProcessor.ShopPricesData with { sharedMealExtendedEnabled = extended };
        Host.Click(shop.View.sharedPlan!);
        var page = (ShopSharedMealPage)Hub.shopSharedMealPage!;
        Host.StepUntil(() => page.IsActiveAndEnabled, what: "the shared-meal page");
        return page;
    }

    [Fact]
    public void The_player_steps_through_the_sizes_and_buys_the_chosen_one_on_the_billing_page()
    {
        var page = OpenFromTheShop(extended: true);
        var p = RemoteConfig.BillingCycleData.generalPrices;
        Assert.Equal(("2 Dogs", "a Month", "8960", "(28", "  160"),
            (page.dogsCountText!.Text, page.kibblesFrequencyText!.Text, page.weeklyKibblesText!.Text, page.weeklyMealsText!.Text, page.dailyKibblesPerDogText!.Text));
        Assert.Equal("$" + ShopLayout.Money(p.meal1PriceMarket + p.deliveryPriceMarket) + " / month", page.pricePerWeekText!.Text);
        // Two dogs, but one photo, following the odd-number rule of `ShownPhotos`.
        Assert.Equal(1, page.dogPhotosList.Count(photo => photo.Owner.ActiveSelf));
        Assert.False(page.decreaseMealButton!.Interactable);

        // Four clicks climb from one meal through 3, 6 and 9 to 12, where the increase button must
        // switch off. One step back gives nine meals: 9 x 28 = 252.
        for (var i = 0; i < 4; i++) Host.Click(page.increaseMealButton!);
        Host.StepUntil(() => page.kibblesProgressBar!.Value > 0.99f, what: "the bar at the largest size");
        Assert.Equal((SharedMealType.Meal12, false, true), (page.selectedMealType, page.increaseMealButton!.Interactable, page.decreaseMealButton.Interactable));
        Host.Click(page.decreaseMealButton);
        Assert.Equal("(252", page.weeklyMealsText.Text);

        Host.Click(page.purchaseButton!);
        var billing = (UnlimitedShippingPageNoRolls)Hub.unlimitedShippingPageNoRolls!;
        Host.StepUntil(() => billing.IsActiveAndEnabled, what: "the billing page");
        // A shared plan belongs to no single dog, so the dog id is 0.
        Assert.Equal((BillingCyclePagePresetType.meal_9_shared, 0, true), (billing.currentPreset.type, billing.myDogID, billing.isFreeDeliveryPurchased));
    }

    [Fact]
    public void Without_the_extended_sizes_only_one_and_three_meals_are_offered()
    {
        var page = OpenFromTheShop(extended: false);
        // The bar shows the position among the sizes on offer: the first of two is 1/2 = 0.5, the
        // last is 1.
        Host.StepUntil(() => Math.Abs(page.kibblesProgressBar!.Value - 0.5f) < 0.01f, what: "the bar at the first of two sizes");
        Host.Click(page.increaseMealButton!);
        Host.StepUntil(() => page.kibblesProgressBar!.Value > 0.99f, what: "the bar at the last of two sizes");
        Assert.False(page.increaseMealButton!.Interactable);
        // Three meals a day for 28 days at 320 kibbles: 84 x 320 = 26880. Thousands separators are
        // removed first.
        Assert.Equal("26880", page.weeklyKibblesText!.Text.Replace(",", "", StringComparison.Ordinal));

        Host.Click(page.backButton!);
        Host.Step();
        Assert.False(page.Owner.ActiveSelf);
    }
}
