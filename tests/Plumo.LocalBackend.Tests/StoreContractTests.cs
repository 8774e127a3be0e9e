/*
 * Takes purchases through both halves of the store: the emulated shop under /emulator/store
 * creates an order with a signed receipt, and the game's /store paths check that receipt and grant
 * rolls. NewBuyer, Order and Record build the steps in that sequence, and Call sends them. The
 * paths take different tokens, so a Buyer carries both. Tests keep apart by using new buyers, but
 * the host and its clock are shared, and the plan test moves that clock forward for the whole
 * class.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Tests;

public sealed class StoreContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private (int Status, JToken? Body) Call(HttpMethod method, string path, string? token, string? json = null)
    {
        var (status, body, _) = backend.Send(backend.Request(method, path, token, json));
        return (status, body);
    }

    /// <summary>
    /// Token opens the game's own paths and Identity the emulated store's. Both are for the same
    /// uid, and one is not accepted in place of the other.
    /// </summary>
    private sealed record Buyer(string Uid, string Token, string Identity);

    private Buyer NewBuyer()
    {
        var (uid, token) = backend.NewUser();
        return new Buyer(uid, token, backend.Host.HostedTokens.MintIdToken(new HostedClaims(uid, HostedTokenKind.Id, 0)));
    }

    /// <summary>
    /// A player with no record reads as an empty object, so a test can ask for its rolls and get
    /// null.
    /// </summary>
    private JObject Player(string uid) => backend.Host.Documents.Get($"users/{uid}")?.Data ?? new JObject();

    /// <summary>
    /// Asserts that the order was created, so later steps can rely on its orderId, purchaseToken
    /// and purchaseTime.
    /// </summary>
    private JObject Order(Buyer who, string productId)
    {
        var (status, body) = Call(HttpMethod.Post, "/emulator/store/orders", who.Identity, new JObject { ["productId"] = productId }.ToString());
        Assert.Equal(201, status);
        return (JObject)body!;
    }

    /// <summary>
    /// Builds the purchase a client would report. Its amount of 0.01 and its 5000 rolls match no
    /// product bought here, so whatever is granted must come from elsewhere. A plan names its order
    /// as subscriptionId, a pack leaves it null, and the last argument swaps in another receipt.
    /// </summary>
    private static string Record(Buyer who, string productId, string planName, JObject order, bool plan, string? token = null) => new JObject
    {
        ["uid"] = who.Uid, ["subscriptionId"] = plan ? order["orderId"] : null, ["paymentProvider"] = "GOOGLE_PLAY", ["planId"] = productId,
        ["planName"] = planName, ["purchaseToken"] = token ?? order["purchaseToken"], ["grossAmount"] = "0.01", ["currency"] = "USD",
        ["rollsAmount"] = 5000,
    }.ToString();

    [Fact]
    public void A_receipt_grants_the_catalogues_rolls_once_and_nothing_else_is_taken()
    {
        var me = NewBuyer();
        var other = NewBuyer();
        var order = Order(me, "70_rolls_onetime");

        var (status, reply) = Call(HttpMethod.Post, "/store/rolls/onetime", me.Token, Record(me, "70_rolls_onetime", "70_ONE_TIME_ROLLS", order, false));
        Assert.Equal((200, 70), (status, (int)reply!["rollsAmount"]!));
        Assert.Equal(70, (int)Player(me.Uid)["rolls"]!);
        var kept = backend.Host.Documents.Query($"{StoreFamily.PurchasesCollection}/{me.Uid}/items", []).Single().Data;
        // The stored purchase has the catalogue's 1.99 and 70, not the 0.01 and 5000 that the body
        // claimed.
        Assert.Equal(("1.99", 70), ((string)kept["grossAmount"]!, (int)kept["rollsAmount"]!));

        var token = (string)order["purchaseToken"]!;
        // Replaces the last four characters, choosing letters that are sure to change something:
        // an ending such as "Axyz" becomes "BBBB", and "Qxyz" becomes "AAAA".
        var forged = token[..^4] + (token[^4] == 'A' ? "BBBB" : "AAAA");
        // The signature's last character carries two unused bits: flipped, it decodes to the same bytes.
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_";
        // XOR with 1 flips the lowest bit of the character's index, so A (0) and B (1) change
        // places, as do - (62) and _ (63), and the index stays in the alphabet. Refusing the
        // result leaves a receipt just one valid spelling.
        var reEncoded = token[..^1] + alphabet[alphabet.IndexOf(token[^1]) ^ 1];
        // The same order under a fresh signature is still the one order.
        var receipts = backend.Host.StoreReceipts;
        // This receipt has a valid signature and a different text, so its 409 shows that a used
        // purchase is known by its order and not by its token string.
        var reSigned = receipts.Sign(receipts.Verify(token)! with { PurchaseTime = "2026-01-15T12:00:01Z" });
        var cases = new (string What, string Token, string Body, int Status)[]
        {
            ("replayed", me.Token, Record(me, "70_rolls_onetime", "70_ONE_TIME_ROLLS", order, false), 409),
            ("forged signature", me.Token, Record(me, "70_rolls_onetime", "70_ONE_TIME_ROLLS", order, false, forged), 400),
            ("re-encoded signature", me.Token, Record(me, "70_rolls_onetime", "70_ONE_TIME_ROLLS", order, false, reEncoded), 400),
            ("the order re-signed", me.Token, Record(me, "70_rolls_onetime", "70_ONE_TIME_ROLLS", order, false, reSigned), 409),
            ("not a receipt", me.Token, Record(me, "70_rolls_onetime", "70_ONE_TIME_ROLLS", order, false, "test-purchase-token"), 400),
            ("another product named", me.Token, Record(me, "1180_rolls_onetime", "1180_ONE_TIME_ROLLS", order, false), 400),
            ("a pack recorded as a plan", me.Token, Record(me, "70_rolls_onetime", "NO_DELIVERY_ROLLS", order, true), 400),
            ("another player's body", me.Token, Record(other, "70_rolls_onetime", "70_ONE_TIME_ROLLS", order, false), 403),
            ("another player's receipt", other.Token, Record(other, "70_rolls_onetime", "70_ONE_TIME_ROLLS", order, false), 403),
        };
        // The order is already used when these rows run, so a 400 or 403 shows that its check
        // answers ahead of the 409 for a replay. The label is printed when a row fails.
        foreach (var c in cases) Assert.True(Call(HttpMethod.Post, "/store/rolls/onetime", c.Token, c.Body).Status == c.Status, c.What);
        Assert.Equal(70, (int)Player(me.Uid)["rolls"]!);
        Assert.Single(backend.Host.Documents.Query($"{StoreFamily.PurchasesCollection}/{me.Uid}/items", []));
        Assert.Null(Player(other.Uid)["rolls"]);
    }

    [Fact]
    public void A_plan_is_checked_against_its_order_and_ends_only_when_the_store_stopped_it()
    {
        var me = NewBuyer();
        var order = Order(me, "20_monthly_no_shipping");
        var orderId = (string)order["orderId"]!;
        // Parsed from text to get a separate copy; changing the order itself would spoil the
        // accepted request further down.
        var wrongOrder = JObject.Parse(order.ToString());
        wrongOrder["orderId"] = "GPA-0000";
        Assert.Equal(400, Call(HttpMethod.Post, "/store/rolls/subscriptions", me.Token,
            Record(me, "20_monthly_no_shipping", "NO_DELIVERY_ROLLS", wrongOrder, true)).Status);
        // Each refusal breaks one thing: the order id above, here a plan name that belongs to
        // another product, and next a plan sent to the path for packs. None of them uses up the
        // receipt, so the correct request after them still succeeds.
        Assert.Equal(400, Call(HttpMethod.Post, "/store/rolls/subscriptions", me.Token, Record(me, "20_monthly_no_shipping", "FREE_DELIVERY_ROLLS", order, true)).Status);
        Assert.Equal(400, Call(HttpMethod.Post, "/store/rolls/onetime", me.Token, Record(me, "20_monthly_no_shipping", "20_ONE_TIME_ROLLS", order, false)).Status);
        Assert.Equal(200, Call(HttpMethod.Post, "/store/rolls/subscriptions", me.Token, Record(me, "20_monthly_no_shipping", "NO_DELIVERY_ROLLS", order, true)).Status);
        Assert.Equal((20, 20), ((int)Player(me.Uid)["rolls"]!, (int)Player(me.Uid)["rollsDetails"]!["rollExtraInDay"]!));

        // The date asked for lies long before the purchase. It is not what gets stored in the end,
        // as the last check on cancelOn shows.
        var cancel = $"/store/rolls/subscriptions/{orderId}?cancelOn=2020-01-01T00:00:00";
        // While the store would still renew the plan, the game's record may not be ended: 409.
        Assert.Equal(409, Call(HttpMethod.Delete, cancel, me.Token).Status);

        // A month and a bit later the plan has renewed once; stopping it keeps the renewed expiry.
        backend.Time.Advance(TimeSpan.FromDays(35));
        // Both tokens are issued again at the advanced time, for the same uid, so the purchase
        // still belongs to this buyer.
        me = me with { Token = backend.Host.Tokens.Issue(me.Uid), Identity = backend.Host.HostedTokens.MintIdToken(new HostedClaims(me.Uid, HostedTokenKind.Id, 0)) };
        Assert.Equal(204, Call(HttpMethod.Post, $"/emulator/store/orders/{orderId}/stop-renewal", me.Identity).Status);
        var (_, purchases) = Call(HttpMethod.Get, "/emulator/store/purchases", me.Identity);
        var sub = purchases!.Single(p => (string?)p["orderId"] == orderId)["subscription"]!;
        // Stopping the renewal does not end the plan at once: it is cancelled, yet still
        // subscribed and not expired until the paid time runs out.
        Assert.Equal((true, false, true), ((bool)sub["subscribed"]!, (bool)sub["expired"]!, (bool)sub["cancelled"]!));
        var expiry = DateTime.Parse((string)sub["expiry"]!, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        var bought = DateTime.Parse((string)order["purchaseTime"]!, null, System.Globalization.DateTimeStyles.AdjustToUniversal);
        // Bought on 15 January, a plan would be 35 days later at 19 February, past its first end
        // on 15 February. It has renewed once and runs to 15 March, two months from the purchase.
        Assert.Equal(bought.AddMonths(2), expiry);

        // The same request that got 409 now passes, since the store has stopped the plan.
        Assert.Equal(200, Call(HttpMethod.Delete, cancel, me.Token).Status);
        var (_, payments) = Call(HttpMethod.Get, "/store/payments", me.Token);
        Assert.Equal("CANCELLED", (string)payments!["payments"]![0]!["status"]!);
        var plan = backend.Host.Documents.Query($"{StoreFamily.PurchasesCollection}/{me.Uid}/items", []).Single().Data;
        // The record ends at the store's expiry, not at the 2020 date in the query.
        Assert.Equal(expiry, DateTime.Parse((string)plan["cancelOn"]!, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        Assert.Equal(404, Call(HttpMethod.Delete, "/store/rolls/subscriptions/GPA-9?cancelOn=2026-02-01T00:00:00", me.Token).Status);
    }

    [Fact]
    public void The_store_serves_only_signed_in_buyers_their_own_orders()
    {
        var me = NewBuyer();
        var other = NewBuyer();
        Assert.Equal(401, Call(HttpMethod.Get, "/emulator/store/products", null).Status);
        // The game's own token is not an identity for the emulated store, so this is 401 just as
        // with no token.
        Assert.Equal(401, Call(HttpMethod.Post, "/emulator/store/orders", me.Token, "{\"productId\":\"70_rolls_onetime\"}").Status);
        var (_, products) = Call(HttpMethod.Get, "/emulator/store/products", me.Identity);
        var pack = products!.Single(p => (string?)p["id"] == "70_rolls_onetime");
        Assert.Equal(("consumable", "USD"), ((string)pack["type"]!, (string)pack["currency"]!));
        // P1M is the ISO 8601 duration for one month.
        Assert.Equal("P1M", (string)products!.Single(p => (string?)p["id"] == "20_monthly")["period"]!);
        Assert.Equal(404, Call(HttpMethod.Post, "/emulator/store/orders", me.Identity, "{\"productId\":\"999_rolls_onetime\"}").Status);

        var orderId = (string)Order(me, "70_rolls_onetime")["orderId"]!;
        // Another buyer's order is answered like one that does not exist, so the reply does not
        // reveal that it is there.
        Assert.Equal(404, Call(HttpMethod.Post, $"/emulator/store/orders/{orderId}/confirm", other.Identity).Status);
        Assert.Equal(404, Call(HttpMethod.Post, "/emulator/store/orders/GPA-NONE/confirm", me.Identity).Status);
        // Listed before the confirmation, and for its buyer alone; the refused confirm by the
        // other buyer changed nothing.
        Assert.Single(Call(HttpMethod.Get, "/emulator/store/purchases", me.Identity).Body!);
        Assert.Empty(Call(HttpMethod.Get, "/emulator/store/purchases", other.Identity).Body!);
        Assert.Equal(204, Call(HttpMethod.Post, $"/emulator/store/orders/{orderId}/confirm", me.Identity).Status);
        // A confirmed pack is used up and no longer listed.
        Assert.Empty(Call(HttpMethod.Get, "/emulator/store/purchases", me.Identity).Body!);
    }

    [Fact]
    public void The_receipt_secret_is_made_beside_the_token_secret_and_only_in_the_backends_settings()
    {
        var settings = WireJson.ParseObject(File.ReadAllText(Path.Combine(backend.DataDir, BackendSettings.FileName)));
        // The secret is kept as Base64 text and must decode to 32 bytes.
        Assert.Equal(32, Convert.FromBase64String((string)settings["StoreReceiptSecret"]!).Length);
        // Receipts and sign-in tokens must not share a secret, or a signature made for one would
        // rest on the same key as the other.
        Assert.NotEqual((string)settings["TokenSecret"]!, (string)settings["StoreReceiptSecret"]!);
    }
}
