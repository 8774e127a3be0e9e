/*
 * Contract tests for buying, renewing and cancelling plans by card or wallet. The card path has a
 * fixed order: open a session as the player, have the emulated gateway approve a card for it, then
 * post the subscription with that session token; the wallet path posts without a session. A
 * subscription is accepted first and confirmed later, once the backend's clock is advanced, so
 * tests move the clock and then poll the stored documents. Helpers read those documents directly,
 * while the actions under test go through HTTP. The fixture's host and clock are shared, and each
 * test starts with new players.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Tests;

public sealed class PaymentsContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private const string GoodCard = "4242424242424242";
    private const string DeclinedCard = "4000000000000002";

    private (int Status, JToken? Body) Call(HttpMethod method, string path, string? token, JObject? body = null)
    {
        var (status, reply, _) = backend.Send(backend.Request(method, path, token, body?.ToString()));
        return (status, reply);
    }

    /// <summary>
    /// Minted on each read with the Admin claim, for the ops route that a player's token can't use.
    /// </summary>
    private string AdminToken => backend.Host.HostedTokens.MintIdToken(new HostedClaims("tool", HostedTokenKind.Id, 0, Admin: true));

    /// <summary>
    /// A player without a document reads as an empty object, so polling for a field sees null
    /// instead of throwing.
    /// </summary>
    private JObject Player(string uid) => backend.Host.Documents.Get($"users/{uid}")?.Data ?? new JObject();

    private string Session(string token) => (string)Call(HttpMethod.Get, "/store/payments/bluesnap/token", token).Body!["token"]!;

    /// <summary>
    /// The card is posted without a player's token: the session token alone ties the approval to
    /// the player who opened the session.
    /// </summary>
    private string ApprovedSession(string token)
    {
        var session = Session(token);
        Assert.Equal(204, Call(HttpMethod.Post, "/emulator/gateway/cards", null,
            new JObject { ["sessionToken"] = session, ["number"] = GoodCard, ["expiry"] = "12/30", ["cvc"] = "123" }).Status);
        return session;
    }

    /// <summary>
    /// Builds a request whose plan id agrees with the plan, frequency and provider, such as
    /// B-MEAL_1-QUARTERLY for a card or P-FREE_DELIVERY-QUARTERLY for the wallet; planId overrides
    /// it to make a mismatch. The price of 0.01 and the 9999 rolls are deliberately absurd, so they
    /// would show up if the backend took them over.
    /// </summary>
    private static JObject Subscription(string? token, string plan = "MEAL_1", string frequency = "QUARTERLY", string provider = "BLUESNAP",
        string? planId = null, long? animalId = null) => new()
    {
        ["token"] = token, ["paymentProvider"] = provider, ["planId"] = planId ?? $"{(provider == "PAYPAL" ? "P" : "B")}-{plan}-{frequency}",
        ["plan"] = plan, ["price"] = "0.01", ["chargeFrequency"] = frequency, ["animalId"] = animalId, ["rolls"] = "9999",
    };

    private void WaitUntil(Func<bool> done, string what)
    {
        // The limit is real time, not the fixture's clock, which moves when a test advances it and
        // so could not end the loop. The condition is tried before the limit is looked at, so one
        // that already holds returns at once.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException(what);
            Thread.Sleep(20);
        }
    }

    /// <summary>
    /// Null until the plan is confirmed, which is how the tests tell an accepted purchase from a
    /// granted one.
    /// </summary>
    private JObject? Plan(string uid, string id) => backend.Host.Documents.Get($"{StoreFamily.PurchasesCollection}/{uid}/items/{id}")?.Data;

    // The player's game hears a confirmation by this event, written once the plan, its rolls and its dogs are.
    private bool Confirmed(string uid, string id) => backend.Host.Documents.Query($"user_updates_channel/{uid}/events", [])
        .Any(e => (string?)e.Data["eventType"] == "MEAL_SUBSCRIPTION_PURCHASE_DONE" && (string?)e.Data["data"]?["subscriptionId"] == id);

    [Fact]
    public void Plan_ids_are_given_only_for_known_plans_and_frequencies()
    {
        var (_, token) = backend.NewUser();
        // The refused rows each have one wrong part: an unknown meal size, an unknown frequency,
        // or a plan name outside the known ones.
        var cases = new (string Plan, string Frequency, int Status)[]
        {
            ("MEAL_1", "MONTHLY", 200), ("MEAL_3_NO_SHIPPING", "EVERY_6_MONTHS", 200), ("MEAL_12_SHARED", "ANNUALLY", 200),
            ("FREE_DELIVERY", "QUARTERLY", 200), ("MEAL_2", "MONTHLY", 400), ("MEAL_1", "WEEKLY", 400), ("ROLLS", "MONTHLY", 400),
        };
        foreach (var c in cases)
        {
            var (status, body) = Call(HttpMethod.Post, "/store/payments/plan-id", token,
                new JObject { ["plan"] = c.Plan, ["chargeFrequency"] = c.Frequency, ["price"] = "1", ["trial"] = false });
            Assert.True(c.Status == status, c.Plan + " " + c.Frequency);
            // The same plan has a separate id for each provider, so one can't be used in place of
            // the other.
            if (status == 200) Assert.NotEqual((string)body!["bluesnap"]!, (string)body["paypal"]!);
        }
    }

    [Fact]
    public void The_gateway_takes_only_sound_cards_of_live_sessions()
    {
        var (_, token) = backend.NewUser();
        var session = Session(token);
        Assert.Equal(200, Call(HttpMethod.Post, "/emulator/gateway/sessions", null, new JObject { ["token"] = session }).Status);
        Assert.Equal(401, Call(HttpMethod.Post, "/emulator/gateway/sessions", null, new JObject { ["token"] = "nope" }).Status);
        // The rows share one session, and the good card comes last: its 204 shows that the
        // declined and malformed tries before it did not use the session up. The second number
        // differs from the good one in its last digit alone, and the others fail on month, year or
        // code length.
        var cases = new (string Number, string Expiry, string Cvc, int Status)[]
        {
            (DeclinedCard, "12/30", "123", 402), ("4242424242424241", "12/30", "123", 400), (GoodCard, "13/30", "123", 400),
            (GoodCard, "12/25", "123", 400), (GoodCard, "12/30", "12", 400), (GoodCard, "12/30", "123", 204),
        };
        foreach (var c in cases)
        {
            Assert.True(c.Status == Call(HttpMethod.Post, "/emulator/gateway/cards", null,
                new JObject { ["sessionToken"] = session, ["number"] = c.Number, ["expiry"] = c.Expiry, ["cvc"] = c.Cvc }).Status, c.Number + " " + c.Expiry);
        }
        // The same token that answered 200 above is refused after 16 minutes, even though a card
        // was approved for it.
        backend.Time.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(401, Call(HttpMethod.Post, "/emulator/gateway/sessions", null, new JObject { ["token"] = session }).Status);
    }

    [Fact]
    public void A_card_plan_is_priced_and_granted_by_the_backend_once_it_is_confirmed()
    {
        var (uid, token) = backend.NewUser();
        var (_, otherToken) = backend.NewUser();
        // Each row has one fault, and the sessions are all opened while the array is built. The
        // second row's session is approved but belongs to someone else, which counts the same as
        // no approval: 402.
        var refused = new (string What, string Token, JObject Body, int Status)[]
        {
            ("no card approved", token, Subscription(Session(token)), 402),
            ("another player's session", token, Subscription(ApprovedSession(otherToken)), 402),
            ("plan id of another plan", token, Subscription(ApprovedSession(token), planId: "B-MEAL_3-QUARTERLY"), 400),
            ("a dog not the player's", token, Subscription(ApprovedSession(token), animalId: 424242), 404),
        };
        foreach (var c in refused) Assert.True(c.Status == Call(HttpMethod.Post, "/store/payments/subscriptions", c.Token, c.Body).Status, c.What);

        var session = ApprovedSession(token);
        var (status, reply) = Call(HttpMethod.Post, "/store/payments/subscriptions", token, Subscription(session, "MEAL_1_SHARED"));
        Assert.Equal(201, status);
        // Sending the identical request again is a conflict, so a repeated click can't buy the
        // plan twice.
        Assert.Equal(409, Call(HttpMethod.Post, "/store/payments/subscriptions", token, Subscription(session, "MEAL_1_SHARED")).Status);
        var id = (string)reply!["subscriptionId"]!;
        // The 201 gives an id and nothing more; the plan is not stored until the clock moves on.
        Assert.Null(Plan(uid, id));

        backend.Time.Advance(TimeSpan.FromSeconds(2));
        // The plan record, the player's plan details and the bonus rolls are written one after the other.
        WaitUntil(() => Plan(uid, id) != null && Player(uid)["planInfo"] != null && Player(uid)["rolls"] != null, "the confirmed plan");
        var plan = Plan(uid, id)!;
        // (4.99 + 9.99) x 3 from the backend's model; 50 bonus rolls for a quarter; the client's figures are not read.
        Assert.Equal(("44.94", 50L, "BLUESNAP"), ((string)plan["grossAmount"]!, (long)Player(uid)["rolls"]!, (string)plan["paymentProvider"]!));
        Assert.Equal("MEAL_1_SHARED", (string)Player(uid)["planInfo"]!["planSubscriptionDetails"]![0]!["planName"]!);
        var events = backend.Host.Documents.Query($"user_updates_channel/{uid}/events", []).Where(e => (string?)e.Data["eventType"] == "MEAL_SUBSCRIPTION_PURCHASE_DONE").ToList();
        // Single also guards the refusals above: a second confirmation event for this player, from
        // any of them, would make it throw.
        Assert.Equal(("SUCCESS", id), ((string)events.Single().Data["data"]!["result"]!, (string)events.Single().Data["data"]!["subscriptionId"]!));
        Assert.Equal("SUCCESS", (string)Call(HttpMethod.Get, "/store/payments", token).Body!["payments"]![0]!["status"]!);
    }

    [Fact]
    public void A_confirmed_plan_marks_the_dog_it_is_for_and_a_shared_plan_every_dog()
    {
        var (uid, token) = backend.NewUser();
        int[] dogs = [100002, 100005];
        foreach (var dog in dogs)
        {
            var org = (string)backend.Host.World.Dog(dog)!["organizationID"]!;
            Assert.Equal(201, Call(HttpMethod.Post, "/rest/users/pets", token, new JObject { ["organizationId"] = org, ["petId"] = dog.ToString() }).Status);
        }
        // The order matters for the first dog: its meal plan is bought before the delivery plan,
        // so a rule by which the latest plan wins would show FREE_DELIVERY. The shared plan names
        // no dog and must reach both.
        var bought = new[]
        {
            Subscription(ApprovedSession(token), "MEAL_3", animalId: dogs[0]),
            // The delivery plan does not replace the first dog's meal plan, and marks a dog without one.
            Subscription(null, "FREE_DELIVERY", provider: "PAYPAL", animalId: dogs[0]),
            Subscription(null, "FREE_DELIVERY", provider: "PAYPAL", animalId: dogs[1]),
            Subscription(ApprovedSession(token), "MEAL_6_SHARED"),
        };
        // ToList sends the purchases now, in order and once each. Left lazy, they would be sent
        // after the clock was advanced and again on each poll.
        var ids = bought.Select(b => (string)Call(HttpMethod.Post, "/store/payments/subscriptions", token, b).Body!["subscriptionId"]!).ToList();
        backend.Time.Advance(TimeSpan.FromSeconds(5));
        // Waits for the events rather than the plan records, because the dogs are marked after the
        // plan is stored and are what is checked next.
        WaitUntil(() => ids.All(id => Confirmed(uid, id)), "the confirmed plans");

        var pets = Call(HttpMethod.Get, "/rest/users/pets", token).Body!["myPets"]!.ToDictionary(p => (int)p["petID"]!);
        // The dog's own plan and the shared plan are separate fields, so the shared one adds to
        // the first dog's MEAL_3 instead of replacing it.
        Assert.Equal(("MEAL_3", "MEAL_6_SHARED"), ((string?)pets[dogs[0]]["plan"], (string?)pets[dogs[0]]["sharedPlan"]));
        Assert.Equal(("FREE_DELIVERY", "MEAL_6_SHARED"), ((string?)pets[dogs[1]]["plan"], (string?)pets[dogs[1]]["sharedPlan"]));
    }

    [Fact]
    public void A_failed_renewal_takes_a_new_card_and_plans_cancel_only_by_their_own_channel()
    {
        var (uid, token) = backend.NewUser();
        var (otherUid, otherToken) = backend.NewUser();
        var id = (string)Call(HttpMethod.Post, "/store/payments/subscriptions", token, Subscription(ApprovedSession(token))).Body!["subscriptionId"]!;
        var wallet = (string)Call(HttpMethod.Post, "/store/payments/subscriptions", token, Subscription(null, provider: "PAYPAL")).Body!["subscriptionId"]!;
        backend.Time.Advance(TimeSpan.FromSeconds(5));
        // Both plans have to be stored before the renewal and the cancellations below can find
        // them.
        WaitUntil(() => Plan(uid, id) != null && Plan(uid, wallet) != null, "both plans");

        // Even the plan's owner is turned away here; the operator's call that follows is what
        // makes the renewal fail.
        Assert.Equal(401, Call(HttpMethod.Post, $"/ops/payments/{uid}/{id}/renewal", token).Status);
        Assert.Equal(200, Call(HttpMethod.Post, $"/ops/payments/{uid}/{id}/renewal", AdminToken).Status);
        Assert.Equal("FAILED", (string)Call(HttpMethod.Get, "/store/payments", token).Body!["payments"]!.First(p => (string?)p["subscriptionId"] == id)["status"]!);
        // A session without an approved card is 402. The other player's session is approved, so
        // the 404 after it is about the plan not being theirs.
        Assert.Equal(402, Call(HttpMethod.Put, "/store/payments/bluesnap/subscriptions", token, new JObject { ["bluesnapSubId"] = id, ["token"] = Session(token) }).Status);
        Assert.Equal(404, Call(HttpMethod.Put, "/store/payments/bluesnap/subscriptions", otherToken, new JObject { ["bluesnapSubId"] = id, ["token"] = ApprovedSession(otherToken) }).Status);
        Assert.Equal(200, Call(HttpMethod.Put, "/store/payments/bluesnap/subscriptions", token, new JObject { ["bluesnapSubId"] = id, ["token"] = ApprovedSession(token) }).Status);
        backend.Time.Advance(TimeSpan.FromSeconds(5));
        // The new card is accepted at once but takes effect with the clock, like a purchase, hence
        // the wait for the state to change.
        WaitUntil(() => (string?)Plan(uid, id)!["state"] == "UPDATED", "the updated card");
        // The wallet plan still reads as not updated, since the card change was made to the other
        // plan.
        Assert.Equal((200, false), (Call(HttpMethod.Get, $"/store/payments/paypal/is-updated/{wallet}", token).Status,
            (bool)Call(HttpMethod.Get, $"/store/payments/paypal/is-updated/{wallet}", token).Body!["updated"]!));

        // Refusals come first, while both plans are still running, so each 404 is about the owner
        // or the channel and not about a plan already cancelled. Cancelling the card plan twice
        // gives 200 both times, which makes a retry harmless.
        var cases = new (string What, string Path, string Token, int Status)[]
        {
            ("another player's path", $"/store/payments/subscription-cancel/{uid}/subscription/{id}", otherToken, 403),
            ("not the caller's plan", $"/store/payments/subscription-cancel/{otherUid}/subscription/{id}", otherToken, 404),
            ("a wallet plan by the card channel", $"/store/payments/subscription-cancel/{uid}/subscription/{wallet}", token, 404),
            ("a card plan by the wallet channel", $"/store/payments/paypal-subscription-cancel/{uid}/subscription/{id}", token, 404),
            ("the card plan", $"/store/payments/subscription-cancel/{uid}/subscription/{id}", token, 200),
            ("the card plan again", $"/store/payments/subscription-cancel/{uid}/subscription/{id}", token, 200),
            ("the wallet plan", $"/store/payments/paypal-subscription-cancel/{uid}/subscription/{wallet}", token, 200),
        };
        foreach (var c in cases) Assert.True(c.Status == Call(HttpMethod.Put, c.Path, c.Token).Status, c.What);
        // RoundtripKind keeps the stored time as written instead of shifting it to the local zone,
        // which could change the date compared below.
        var end = DateTime.Parse((string)Plan(uid, id)!["cancelOn"]!, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.RoundtripKind);
        // The cancelled plan runs to the end of its paid quarter: QUARTERLY is the default
        // frequency in Subscription, so three months. Dates are compared without the time because
        // the clock has moved by seconds since the purchase.
        Assert.Equal(backend.Time.GetUtcNow().UtcDateTime.AddMonths(3).Date, end.Date);
    }
}
