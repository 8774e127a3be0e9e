/*
 * Checks rules held in the data models themselves: a dog's facts and puzzles, its bond, and the
 * subscription plan with its conversion from the backend's reply. The tests build models directly
 * or read them from JSON with ModelJson, then look at the derived properties. They share no state
 * and need no backend, so their order does not matter.
 */
namespace Plumo.Game.Tests;

public sealed class DogAndPlanTests
{
    /// <summary>
    /// The first photo earns no puzzle, and no photos give 0 puzzles instead of a negative count.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    public void A_new_dogs_facts_have_one_locked_puzzle_per_photo_after_the_first(int photos, int puzzles)
    {
        var info = new DogInfo(photos);

        Assert.Equal(puzzles, info.puzzles!.Length);
        Assert.Equal("LOCK", info.breed);
        Assert.Equal(1, info.visitorsMultiplier);
        Assert.All(info.puzzles, p => Assert.All(p.pieces, piece =>
        {
            Assert.Equal(DataProperty.LOCK, piece.state);
            Assert.Equal(1, piece.multiplier);
        }));
    }

    /// <summary>
    /// A missing multiplier reads as 0 on the facts but as 1 on a puzzle piece. "open" in lower
    /// case is not a known state, so that piece falls back to LOCK.
    /// </summary>
    [Fact]
    public void Facts_read_without_multipliers_keep_zero_and_puzzle_parts_parse_exactly()
    {
        var info = ModelJson.Read<DogInfo>("{\"puzzles\": [{\"part3\": \"open\", \"part4\": \"AVAILABLE\", \"multiplierP4\": 3}]}")!;

        Assert.Equal(0, info.breedMultiplier);
        Assert.Equal("LOCK", info.visitors);
        var pieces = info.puzzles![0].pieces;
        Assert.Equal(DataProperty.LOCK, pieces[2].state);
        Assert.Equal(DataProperty.AVAILABLE, pieces[3].state);
        Assert.Equal(3, pieces[3].multiplier);
        Assert.Equal(1, pieces[0].multiplier);

        // A change to a piece does not stick: reading pieces again gives the state from the stored
        // part, still AVAILABLE.
        pieces[3].state = DataProperty.OPEN;
        Assert.Equal(DataProperty.AVAILABLE, info.puzzles[0].pieces[3].state);
    }

    [Fact]
    public void The_shield_averages_the_three_clamped_shield_levels()
    {
        var bond = new BondData();
        Assert.Equal(0f, bond.GetShieldPercentage());

        bond.SetInitialBondValues(30);
        // The initial value goes to trust, well-being and discipline. Stay remains 0 and is left
        // out of the average, which would otherwise be 22.5.
        Assert.Equal(30f, bond.GetShieldPercentage());
        Assert.Equal(0f, bond.stay.level);

        bond.trust.level = 150;
        bond.wellBeing.level = -20;
        bond.discipline.level = 70;
        // Levels are clamped to 0 to 100 before averaging: (100 + 0 + 70) / 3. Without the clamp
        // the result would be 66.67.
        Assert.Equal(56.666668f, bond.GetShieldPercentage());
    }

    /// <summary>
    /// The two flags are not opposites: "NO_DELIVERY_ROLLS", the lower-case name and null give
    /// false for both, so neither may be computed by negating the other.
    /// </summary>
    [Theory]
    [InlineData("MEAL_3_NO_SHIPPING", false, true)]
    [InlineData("FREE_DELIVERY_ROLLS", true, false)]
    [InlineData("MEAL_1", true, false)]
    [InlineData("NO_DELIVERY_ROLLS", false, false)]
    [InlineData("meal_1", false, false)]
    [InlineData(null, false, false)]
    public void A_plans_name_says_whether_it_ships(string? planName, bool ships, bool noShipping)
    {
        var plan = new PlanSubscriptionDetail { planName = planName };
        Assert.Equal(ships, plan.IsShipmentPlan);
        Assert.Equal(noShipping, plan.IsNoShippingPlan);
    }

    /// <summary>
    /// Without a cancel date the payment decides, so FAILED stops the plan. With the 2030 date and
    /// the cancellation not done, the plan runs on despite a failed payment, but counts as
    /// cancelled. In each row an active plan is exactly one of cancelled or not cancelled.
    /// </summary>
    public static TheoryData<int, bool, string?, bool, bool, bool> PlanStates => new()
    {
        // cancel year, cancel done, payment state -> active, active but cancelled, active and not cancelled
        { 9999, false, "SUCCESS", true, false, true },
        { 9999, false, "FAILED", false, false, false },
        { 9999, true, "success", false, false, false },
        { 2030, false, "FAILED", true, true, false },
        { 2020, true, "SUCCESS", false, false, false },
    };

    [Theory]
    [MemberData(nameof(PlanStates))]
    public void A_plans_cancellation_and_payment_decide_whether_it_runs(
        int cancelYear, bool cancelDone, string? details, bool active, bool activeCancelled, bool activeNotCancelled)
    {
        var plan = new PlanSubscriptionDetail
        {
            cancelOn = cancelYear == 9999 ? DateTime.MaxValue : new DateTime(cancelYear, 6, 1, 0, 0, 0, DateTimeKind.Utc),
            cancelDone = cancelDone,
            blueSnapResponseDetails = details,
        };

        Assert.Equal(active, plan.IsActive);
        Assert.Equal(activeCancelled, plan.IsActiveCancelled);
        Assert.Equal(activeNotCancelled, plan.IsActiveNotCancelled);
    }

    [Fact]
    public void Payment_kinds_parse_by_exact_name()
    {
        // An unknown or differently cased kind falls back to PAYPAL instead of failing.
        Assert.Equal(PaymentType.PAYPAL, new PlanSubscriptionDetail { paymentType = "google_play" }.PaymentType);
        Assert.Equal(PaymentType.APPLE_PAY, new PlanSubscriptionDetail { paymentType = "APPLE_PAY" }.PaymentType);
        var plan = new PlanSubscriptionDetail { Source = PlanSubscriptionDetail.PaymentSource.REGULAR };
        Assert.Equal("REGULAR", plan.source);
        // A plan without a stored source reads as IAP, while setting Source writes the name into
        // the text field.
        Assert.Equal(PlanSubscriptionDetail.PaymentSource.IAP, new PlanSubscriptionDetail().Source);
    }

    [Fact]
    public void The_payment_details_reply_becomes_the_plan_summary()
    {
        var reply = ModelJson.Read<PlanInfoDTO>(
            "{\"meal1Plan\": 1, \"shipmentPlan\": true, \"planSubscriptionDetails\": [" +
            "{\"planId\": \"p1\", \"details\": \"SUCCESS\", \"planName\": \"MEAL_1\", \"mealName\": \"skipped\"," +
            " \"purchaseDone\": {\"seconds\": 1700000000, \"nanos\": 500}}]}")!;

        var info = reply.ToPlanInfo();

        Assert.Equal(1, info.meal1Plan);
        Assert.True(info.shipmentPlan);
        var plan = Assert.Single(info.planSubscriptionDetails!);
        Assert.Equal("SUCCESS", plan.blueSnapResponseDetails);
        // The reply has no cancel date, and the conversion fills in the largest date, which
        // together with SUCCESS makes the plan active.
        Assert.Equal(DateTime.MaxValue, plan.cancelOn);
        Assert.True(plan.IsActive);
        Assert.Null(plan.mealName);
        // A tick is 100 nanoseconds, so 500 nanos become 5 ticks.
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(1_700_000_000).AddTicks(5), plan.purchaseDone);
        Assert.Null(plan.source);

        // A reply without the list gives null, not an empty list, so callers have to check for it.
        Assert.Null(ModelJson.Read<PlanInfoDTO>("{\"meal3Plan\": 2}")!.ToPlanInfo().planSubscriptionDetails);
    }
}
