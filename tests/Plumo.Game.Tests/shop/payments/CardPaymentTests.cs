using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Payments;
using Plumo.Platform.Payments;
using Plumo.Platform.Rest;

namespace Plumo.Game.Tests.State;

/// <summary>A backend whose card updates show after 15 s, as a slow gateway's would.</summary>
public sealed class SlowCardUpdateBackend() : LocalBackendFixture(dir => File.WriteAllText(Path.Combine(dir, BackendSettings.FileName),
    new JObject { ["Payments"] = new JObject { ["CardUpdateSeconds"] = 15 } }.ToString()));

/// <summary>A backend that confirms a card plan before it answers the subscription call.</summary>
public sealed class InstantConfirmBackend() : LocalBackendFixture(dir => File.WriteAllText(Path.Combine(dir, BackendSettings.FileName),
    new JObject { ["Payments"] = new JObject { ["CardConfirmSeconds"] = 0 } }.ToString()));

/// <summary>A signed-in player with one dog and the payment plug-in, whose sheets the test answers.</summary>
public abstract class PaymentTest : StateTest
{
    protected const string GoodCard = "4242424242424242";
    protected const string Cvc = "737";
    protected readonly List<string> m_log = [];
    private readonly Action<LogLevel, string> m_sink;

    protected PaymentTest(LocalBackendFixture backend) : base(backend)
    {
        m_sink = (_, line) => { lock (m_log) m_log.Add(line); };
        Log.AddSink(m_sink);
    }

    public override void Dispose()
    {
        Log.RemoveSink(m_sink);
        base.Dispose();
    }

    protected int DogId { get; private set; }

    protected void SignedInWithPlugin()
    {
        DogId = (int)Backend.Host.World.Dogs[0]["id"]!;
        Adopt(DogId);
        StartReturningPlayer();
        WaitForListeners();
        ShopScene.Build(new SceneObject("Shop"));
    }

    protected static RestPlan Plan(string plan = "MEAL_1_SHARED", int? petId = null) => new()
    {
        plan = plan, petId = petId, chargeFrequency = RestPlan.PlanFrequency.QUARTERLY, price = "0.01", frequency = "week",
    };

    protected static Task<PurchaseData> Buy(RestPlan plan, int rolls = 9999) => Bluesnap.PurchaseAsync(plan, rolls, default);

    protected PaymentSheetRequest Sheet(Task? running = null)
    {
        Host.StepUntil(() => PaymentSheetRequest.Pending != null || running?.IsCompleted == true, what: "the plug-in's sheet");
        if (running?.IsFaulted == true) throw running.Exception!;
        return PaymentSheetRequest.Pending!;
    }

    /// <summary>The dog as the game holds it after its last reload.</summary>
    protected MyPets? GameDog() =>
        DataBaseRef.pets?.petCollection.GetValueOrDefault(DogId.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>
/// Card and wallet plans as a player pays for them: the real REST client, the plug-in stand-in answered in code, the
/// local backend on loopback, its clock and the game's moved by hand.
/// </summary>
public sealed class CardPaymentTests(SlowCardUpdateBackend backend) : PaymentTest(backend), IClassFixture<SlowCardUpdateBackend>
{
    /// <summary>Moves the backend's clock, lets it confirm what came due, and steps the game until the purchase ends.</summary>
    private PurchaseData Finish(Task<PurchaseData> purchase, double backendSeconds)
    {
        // The backend's delay runs from the registration, a few frames after the sheet's close.
        Host.StepUntil(() => purchase.IsCompleted || (Pending() && Heard()), dt: 0f, what: "the subscription or the end");
        Host.Step(2);
        Backend.Clock.Advance(TimeSpan.FromSeconds(backendSeconds));
        // The backend confirms on its own thread: the game's clock stands still until it did, then moves in short steps
        // while the event travels.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (Pending() && DateTime.UtcNow < until) Thread.Sleep(10);
        Host.StepUntil(() => purchase.IsCompleted, dt: 0.0005f, what: "the purchase's end");
        return Host.Await(purchase);
    }

    private int m_heard;

    // A card subscription's id reached the game, or the wallet reported its own.
    private bool Heard()
    {
        lock (m_log)
        {
            var count = m_log.Count(l => l.Contains("Subscribtion id: BS-", StringComparison.Ordinal) || l.Contains("subscription I-", StringComparison.Ordinal));
            if (count <= m_heard) return false;
            m_heard = count;
            return true;
        }
    }

    private bool Pending() => Backend.Host.Documents.Query($"{PaymentsFamily.SubscriptionsCollection}/{Uid}/items", [])
        .Any(d => (string?)d.Data["state"] == "PENDING");

    private JObject Player => Backend.Host.Documents.Get($"users/{Uid}")?.Data ?? new JObject();

    private List<JObject> Plans() =>
        Backend.Host.Documents.Query($"{StoreFamily.PurchasesCollection}/{Uid}/items", []).Select(d => d.Data).ToList();

    [Fact]
    public void A_card_plan_is_confirmed_by_the_backend_which_prices_it_and_grants_its_rolls_itself()
    {
        SignedInWithPlugin();
        var rollsBefore = (long?)Player["rolls"] ?? 0;
        var purchase = Buy(Plan(petId: DogId));
        var sheet = Sheet(purchase);
        Assert.Equal(["8,960 kibbles a month (28 meals)", "320 kibbles a day shared between your dogs"], sheet.TitleLines);
        Assert.Equal("$0.01 per month X 3 months", sheet.PriceLine);

        Host.Await(sheet.PayByCard(GoodCard, "12/30", Cvc));
        var result = Finish(purchase, 2);

        Assert.Equal((SubscriptionState.SUCCESS, PaymentType.BLUESNAP, "USD"), (result.subscriptionState, result.paymentType, result.currency));
        var plan = Plans().Single();
        // The client's 0.01 and 9999 rolls are not read: (4.99 + 9.99) x 3 and the quarter's 50 bonus rolls.
        Assert.Equal(("MEAL_1_SHARED", "44.94", result.subscriptionId), ((string?)plan["planName"], (string?)plan["grossAmount"], (string?)plan["subscriptionId"]));
        Host.StepUntil(() => (long?)Player["rolls"] == rollsBefore + 50, what: "the bonus rolls");
        Host.StepUntil(() => DataBaseRef.UserData?.planInfo.planSubscriptionDetails?.Any(d => d.planName == "MEAL_1_SHARED") == true,
            what: "the plan in the game's plan details");
        // A shared plan covers the player's dogs; the dog's own plan stays as it was.
        Host.StepUntil(() => GameDog()?.sharedPlan == "MEAL_1_SHARED", what: "the shared plan on the game's dog");
        Assert.Equal("NONE", GameDog()!.plan);

        // A second purchase may not start while one runs, and another user id is refused by the backend.
        var second = Buy(Plan());
        var secondSheet = Sheet();
        Assert.True(Bluesnap.Busy);
        Assert.IsType<InvalidOperationException>(Record.Exception(() => Host.Await(Buy(Plan()))));
        // A second press in the shop shows the running payment's loading page and ends no payment of its own.
        var (started, finished) = (0, 0);
        Host.Await(ShopProcessor.Purchase(Plan(), 0, () => started++, (_, _) => finished++, default));
        Assert.Equal((1, 0), (started, finished));
        secondSheet.Cancel();
        Assert.Equal(SubscriptionState.CANCELLED, Finish(second, 0).subscriptionState);
        var uid = Session.UserID;
        Session.UserID = "someoneElse0";
        try
        {
            var refused = Assert.IsType<RequestError>(Record.Exception(() => Host.Await(Bluesnap.GetPlanIDsAsync(Plan()))));
            Assert.Equal(403, refused.StatusCode);
        }
        finally
        {
            Session.UserID = uid;
        }
        AssertNoSecretsIn(GoodCard);
    }

    [Fact]
    public void A_declined_or_unreadable_card_fails_and_a_late_confirmation_leaves_the_payment_pending()
    {
        SignedInWithPlugin();
        var declined = Buy(Plan("MEAL_3_NO_SHIPPING"));
        var sheet = Sheet();
        Host.Await(sheet.PayByCard("4242424242424241", "12/30", Cvc));
        Assert.Equal((PaymentSheetRequest.CheckCardDetails, false), (sheet.Error, sheet.Closed));
        Host.Await(sheet.PayByCard("4000000000000002", "12/30", Cvc));
        var result = Finish(declined, 0);
        Assert.Equal((SubscriptionState.FAILED, null), (result.subscriptionState, result.subscriptionId));

        // Registered, but the backend confirms only after the game stopped waiting.
        var late = Buy(Plan());
        Host.Await(Sheet().PayByCard(GoodCard, "12/30", Cvc));
        Host.StepUntil(() => late.IsCompleted, what: "the card wait's end");
        var pending = Host.Await(late);
        Assert.Equal(SubscriptionState.FAILED, pending.subscriptionState);
        Assert.False(string.IsNullOrEmpty(pending.subscriptionId));
        var page = ShopResultPage.Build(new SceneObject("Result"));
        page.Init(pending, false, false, false, null);
        Assert.Equal((ShopTexts.PaymentPending, ShopTexts.PaymentPendingText), (page.statusText!.Text, page.descriptionText!.Text));
        Assert.Empty(Plans());
        Backend.Clock.Advance(TimeSpan.FromSeconds(2));
        Host.StepUntil(() => Plans().Count == 1, what: "the late confirmation");
    }

    [Fact]
    public void A_wallet_plan_closed_after_agreeing_still_succeeds_once_the_backend_confirms_it()
    {
        SignedInWithPlugin();
        var purchase = Buy(Plan("FREE_DELIVERY"), rolls: 0);
        var sheet = Sheet();
        sheet.PayPal();
        Host.Await(sheet.AgreeAndSubscribe(finish: false));
        sheet.Cancel();
        Host.StepSeconds(1);
        Assert.False(purchase.IsCompleted);
        var result = Finish(purchase, 5);
        Assert.Equal((SubscriptionState.SUCCESS, PaymentType.PAYPAL), (result.subscriptionState, result.paymentType));
        Assert.Equal("PAYPAL", (string?)Plans().Single()["paymentProvider"]);

        // Cancelled before agreeing: nothing is registered.
        var cancelled = Buy(Plan("FREE_DELIVERY"));
        var second = Sheet();
        second.PayPal();
        second.Cancel();
        Assert.Equal(SubscriptionState.CANCELLED, Finish(cancelled, 5).subscriptionState);
        Assert.Single(Plans());
    }

    [Fact]
    public void A_card_update_shows_at_the_third_poll_and_raises_one_event_and_a_cancelled_wait_raises_none()
    {
        SignedInWithPlugin();
        var purchase = Buy(Plan("MEAL_1", petId: DogId));
        Host.Await(Sheet().PayByCard(GoodCard, "12/30", Cvc));
        var id = Finish(purchase, 2).subscriptionId!;
        Host.StepUntil(() => GameDog()?.plan == "MEAL_1", what: "the dog's own plan in the game");
        var admin = Backend.Host.HostedTokens.MintIdToken(new Plumo.LocalBackend.Auth.HostedClaims("tool", Plumo.LocalBackend.Auth.HostedTokenKind.Id, 0, Admin: true));
        using (var http = new HttpClient())
        {
            var renewal = new HttpRequestMessage(HttpMethod.Post, $"{BaseUrl}/ops/payments/{Uid}/{id}/renewal");
            renewal.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", admin);
            Assert.True(http.Send(renewal).IsSuccessStatusCode);
        }

        var events = new List<bool>();
        Action<bool> heard = events.Add;
        Bluesnap.CardUpdated += heard;
        try
        {
            var update = Bluesnap.UpdateCardAsync(id, default);
            var form = Sheet();
            Assert.Equal(PaymentSheetKind.CardForm, form.Kind);
            Host.Await(form.PayByCard("5555555555554444", "11/31", "123"));
            Host.StepUntil(() => DataBaseRef.UserPayments?.Any(p => p.subscriptionId == id && p.state == "FAILED") == true, what: "the first poll");
            for (var poll = 2; poll <= 3 && !update.IsCompleted; poll++)
            {
                Backend.Clock.Advance(TimeSpan.FromSeconds(10));
                if (poll == 3) Host.StepUntil(() => (string?)Plans().Single()["state"] == "UPDATED", what: "the backend's update");
                Host.StepSeconds(10);
                Host.StepUntil(() => update.IsCompleted || DataBaseRef.UserPayments?.Count > 0, what: "a poll");
            }
            Host.StepUntil(() => update.IsCompleted, what: "the update's end");
            Assert.True(Host.Await(update));
            Assert.Equal([true], events);

            using var stop = new CancellationTokenSource();
            var waiting = Bluesnap.WaitForCardUpdateAsync("BS-NONE", DateTime.Now.AddMinutes(1), stop.Token);
            Host.StepSeconds(2);
            stop.Cancel();
            Host.StepUntil(() => waiting.IsCompleted, what: "the cancelled wait");
            Assert.False(Host.Await(waiting));
            Assert.Equal([true], events);
        }
        finally
        {
            Bluesnap.CardUpdated -= heard;
        }
        AssertNoSecretsIn(GoodCard, "5555555555554444");
    }

    /// <summary>No card data, gateway token or bearer value in the game's log, the request log or the sinks.</summary>
    private void AssertNoSecretsIn(params string[] secrets)
    {
        Backend.Host.FlushLog();
        var texts = new List<string>();
        lock (m_log) texts.AddRange(m_log);
        foreach (var file in Directory.EnumerateFiles(Backend.DataDir, "*.jsonl", SearchOption.AllDirectories)) texts.Add(File.ReadAllText(file));
        var all = string.Join("\n", texts);
        var gateway = (PaymentGateway)Backend.Host.Services.GetService(typeof(PaymentGateway))!;
        Assert.NotEmpty(gateway.IssuedTokens);
        foreach (var secret in secrets.Concat(gateway.IssuedTokens)) Assert.DoesNotContain(secret, all);
        // A three-digit code would match any timestamp: no line may name it at all (as a word: a random
        // connection id may hold the letters).
        Assert.DoesNotMatch(new System.Text.RegularExpressions.Regex(@"\bcvc\b", System.Text.RegularExpressions.RegexOptions.IgnoreCase), all);
        Assert.DoesNotContain("Bearer ", all);
        Assert.DoesNotContain(Session.AccessToken!, all);
    }
}

/// <summary>The backend may confirm a card plan before its reply to the subscription call reaches the game.</summary>
public sealed class EarlyConfirmationTests(InstantConfirmBackend backend) : PaymentTest(backend), IClassFixture<InstantConfirmBackend>
{
    [Fact]
    public void A_confirmation_published_before_the_subscription_reply_still_ends_in_success()
    {
        SignedInWithPlugin();
        var purchase = Buy(Plan("MEAL_3", petId: DogId));
        Host.Await(Sheet(purchase).PayByCard(GoodCard, "12/30", Cvc));
        Host.StepUntil(() => purchase.IsCompleted, what: "the purchase's end");
        var result = Host.Await(purchase);
        Assert.Equal((SubscriptionState.SUCCESS, PaymentType.BLUESNAP), (result.subscriptionState, result.paymentType));
        Host.StepUntil(() => GameDog()?.plan == "MEAL_3", what: "the dog's own plan in the game");
    }
}
