/*
 * Checks the payment wrapper from two sides: its static helpers are called with table rows, and
 * its message handling is driven by raw JSON strings on a component built in a headless host. The
 * message tests take a fresh component from Wrapper and reach its private fields by reflection,
 * either to plant a waiting task or to read what a message left behind. xUnit builds a new test
 * object for each case, so neither the host nor the component carries over.
 */
using System.Reflection;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.Shop;

public sealed class PaymentBridgeTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The total is the price times the months it covers: 2.5 a year gives 2.5 * 12 = 30, while a
    /// weekly plan gives 0. The expected values use float literals on purpose, since 9.99f widened
    /// to double is not equal to the double 9.99.
    /// </summary>
    public static TheoryData<string, RestPlan.PlanFrequency, string, string, bool, double> UiData => new()
    {
        { "MEAL_1", RestPlan.PlanFrequency.MONTHLY, "9.99", "1 Meal / day", true, 9.99f },
        { "MEAL_3_NO_SHIPPING", RestPlan.PlanFrequency.MONTHLY, "9.99", "3 Meals / day", false, 9.99f },
        { "MEAL_3_SHARED", RestPlan.PlanFrequency.QUARTERLY, "9.99", "26,880 kibbles a month (84 meals)|960 kibbles a day shared between your dogs", true, 9.99f * 3 },
        { "FREE_DELIVERY", RestPlan.PlanFrequency.ANNUALLY, "2.5", "Unlimited deliveries", true, 30 },
        { "MEAL_1", RestPlan.PlanFrequency.WEEKLY, "9.99", "1 Meal / day", true, 0 },
    };

    [Theory]
    [MemberData(nameof(UiData))]
    public void The_checkout_shows_the_plans_title_delivery_and_total(string plan, RestPlan.PlanFrequency frequency, string price,
        string title, bool delivery, double total)
    {
        var details = BlueSnapWrapper.GetPaymentUiData(new RestPlan { plan = plan, chargeFrequency = frequency, price = price });
        Assert.Equal((title, delivery, total), (details.Title, details.IsDeliveryIncluded, details.PriceTotal));
        if (frequency == RestPlan.PlanFrequency.QUARTERLY) Assert.Equal("$9.99 per month X 3 months", details.PricePerMonth);
    }

    /// <summary>
    /// Seconds become milliseconds and are then held between 30000 and 300000: 45 passes through as
    /// 45000, 0 is raised and 1000 is lowered.
    /// </summary>
    [Theory]
    [InlineData(0f, 30000)]
    [InlineData(45f, 45000)]
    [InlineData(1000f, 300000)]
    public void The_wallet_wait_is_the_setting_within_its_bounds(float seconds, int ms) => Assert.Equal(ms, BlueSnapWrapper.WalletTimeout(seconds));

    private BlueSnapWrapper Wrapper()
    {
        BlueSnapWrapper? wrapper = null;
        m_host.Build(() => wrapper = new SceneObject("BlueSnapWrapper").AddComponent<BlueSnapWrapper>());
        return wrapper!;
    }

    /// <summary>
    /// The name is looked up at run time, so renaming the wrapper's field still compiles but makes
    /// the lookup return null and the test fail here.
    /// </summary>
    private static T Field<T>(BlueSnapWrapper w, string name) => (T)typeof(BlueSnapWrapper).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(w)!;

    private static void Waiting(BlueSnapWrapper w, string name, object? source) =>
        typeof(BlueSnapWrapper).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(w, source);

    [Theory]
    [InlineData("""{"TYPE":"checkout_result","data":"cancelled"}""", BlueSnapWrapper.CheckoutResult.CANCELLED)]
    [InlineData("""{"type":"CHECKOUT_RESULT","data":"SUCCESS"}""", BlueSnapWrapper.CheckoutResult.SUCCESS)]
    [InlineData("""{"type":"CHECKOUT_RESULT","data":"PAID?"}""", BlueSnapWrapper.CheckoutResult.FAILED)]
    public void A_result_message_completes_the_waiting_checkout_ignoring_case_and_an_unreadable_one_fails_it(string message,
        BlueSnapWrapper.CheckoutResult expected)
    {
        var wrapper = Wrapper();
        var pending = new TaskCompletionSource<BlueSnapWrapper.CheckoutResult>();
        // The message completes whatever source it finds in this field, so the source has to be
        // planted before the message arrives.
        Waiting(wrapper, "checkoutTCS", pending);
        wrapper.OnBridgeMessage(message);
        Assert.Equal(expected, m_host.Await(pending.Task));
    }

    [Fact]
    public void Provider_messages_set_all_three_fields_and_malformed_or_unexpected_ones_change_nothing()
    {
        var wrapper = Wrapper();
        wrapper.OnBridgeMessage("""{"type":"UPDATE_PROVIDER","data":{"provider":"PAYPAL","token":"t","subscriptionId":"I-1"}}""");
        Assert.Equal(("t", "I-1"), (Field<string>(wrapper, "overrideToken"), Field<string>(wrapper, "subscriptionId")));
        // This message has no token or subscription id, and both must become empty rather than
        // keep "t" and "I-1" from the message before.
        wrapper.OnBridgeMessage("""{"type":"UPDATE_PROVIDER","data":{"provider":"GOOGLE_PLAY"}}""");
        Assert.Equal(("", "", BlueSnapWrapper.PaymentProvider.GOOGLE_PLAY),
            (Field<string>(wrapper, "overrideToken"), Field<string>(wrapper, "subscriptionId"), Field<BlueSnapWrapper.PaymentProvider>(wrapper, "providerType")));

        // Three ways to be refused: no type, an unknown type, and a known type that is not
        // expected here.
        Assert.Throws<InvalidOperationException>(() => wrapper.OnBridgeMessage("""{"data":true}"""));
        Assert.Throws<InvalidOperationException>(() => wrapper.OnBridgeMessage("""{"type":"PAID","data":true}"""));
        Assert.Throws<InvalidOperationException>(() => wrapper.OnBridgeMessage("""{"type":"INIT_RESULT","data":true}"""));
        // No card update waits: logged and dropped.
        wrapper.OnBridgeMessage("""{"type":"UPDATE_CARD_RESULT","data":"SUCCESS"}""");
        Assert.Equal(BlueSnapWrapper.PaymentProvider.GOOGLE_PLAY, Field<BlueSnapWrapper.PaymentProvider>(wrapper, "providerType"));
    }
}
