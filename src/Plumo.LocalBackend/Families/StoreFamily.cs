/*
 * Turns signed store receipts into recorded purchases and rolls, and reports a player's plans back
 * in several shapes. SaveAsync handles both purchase routes: it checks the body against the
 * receipt and the catalogue, then records the order and grants the rolls under the player
 * document's lock. Payments, payment details and the refreshes read the same stored plans through
 * Plans, and CancelOn and IsActive settle for them whether a plan still runs. Cancelling writes an
 * end time onto the plan, which those readers then pick up.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Store;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// Store purchases of rolls and the player's payments. A purchase is recorded only with a store receipt this backend
/// signed for the caller; the catalogue, not the request, gives its rolls and price. A saved purchase grants its rolls
/// on the player's document (a plan also to the day's extra rolls); a receipt is taken once (kept only as its hash).
/// The payable-data refreshes write the player's plan details onto the player's document.
/// </summary>
public sealed partial class StoreFamily : IBackendFamily
{
    public const string PurchasesCollection = "store_purchases";
    /// <summary>
    /// Holds a document per taken order, named by a hash of the order id with no player in the
    /// path; its presence is what refuses the order a second time.
    /// </summary>
    public const string TokensCollection = "store_tokens";

    public void Map(IEndpointRouteBuilder routes)
    {
        var store = routes.MapGroup("/store").RequireCaller();

        store.MapPost("/rolls/subscriptions", PostRollsSubscriptions);
        store.MapPost("/rolls/onetime", PostRollsOnetime);

        store.MapDelete("/rolls/subscriptions/{subscriptionId}", DeleteRollsSubscriptions);

        store.MapGet("/payments", GetPayments);

        var users = routes.MapGroup("/rest/users").RequireCaller();
        users.MapGet("/payment-details", GetPaymentDetails);
        users.MapPut("/update-payable-data-for-user-start", PutUpdatePayableDataForUserStart);
        users.MapPut("/update-payable-data-midnight", PutUpdatePayableDataMidnight);
    }

    private static Task<IResult> PostRollsSubscriptions(HttpContext c, DocumentStore documents, StoreReceipts receipts, TimeProvider time) =>
        SaveAsync(c, documents, receipts, time, plan: true);

    private static Task<IResult> PostRollsOnetime(HttpContext c, DocumentStore documents, StoreReceipts receipts, TimeProvider time) =>
        SaveAsync(c, documents, receipts, time, plan: false);

    /// <summary>
    /// Records when a plan ends and keeps the plan document, so the plan goes on counting as active
    /// until that time.
    /// </summary>
    private static IResult DeleteRollsSubscriptions(string subscriptionId, string? cancelOn, HttpContext c, DocumentStore documents, TimeProvider time)
    {
        // Checks the form and drops the parsed date, so a malformed value is refused while a valid
        // one has no effect on the end that is stored.
        if (cancelOn != null && !DateTime.TryParseExact(cancelOn, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out _))
        {
            throw ApiException.BadRequest("cancelOn is yyyy-MM-ddTHH:mm:ss.");
        }
        var uid = c.Caller().UserId;
        // Looked up among the caller's own plans, so another player's subscription id is answered
        // as not found.
        var plan = Plans(documents, uid).FirstOrDefault(p => (string?)p.Data["subscriptionId"] == subscriptionId)
                   ?? throw ApiException.NotFound("No such plan.");
        // The store decides when a plan ends: the client's date is only its guess.
        var order = StoreOrders.Of(documents, uid, subscriptionId);
        if (StoreOrders.Renewing(order.Data)) throw new ApiException(StatusCodes.Status409Conflict, "The store still renews this plan.");
        var end = StoreOrders.Expiry(order.Data, time.GetUtcNow().UtcDateTime);
        documents.Update(plan.Path, new JObject { ["cancelOn"] = end.ToString("O", CultureInfo.InvariantCulture) });
        return Results.Ok();
    }

    private static IResult GetPayments(HttpContext c, DocumentStore documents, TimeProvider time)
    {
        var now = time.GetUtcNow().UtcDateTime;
        // The end time drives both fields: none gives active and ACTIVE, one still ahead gives
        // active and CANCELLED, one reached gives inactive and EXPIRED. A stored state text
        // replaces the status but leaves "active" alone.
        return WireJson.Json(new JObject
        {
            ["payments"] = new JArray(Plans(documents, c.Caller().UserId).Select(p => new JObject
            {
                ["subscriptionId"] = p.Data["subscriptionId"],
                ["active"] = IsActive(p.Data, now),
                // Card and wallet plans carry their last payment's state.
                ["status"] = p.Data["state"] is JValue { Type: JTokenType.String } state ? state
                    : CancelOn(p.Data) is not { } end ? "ACTIVE" : end > now ? "CANCELLED" : "EXPIRED",
                ["planId"] = p.Data["planId"],
            })),
        });
    }

    private static IResult GetPaymentDetails(HttpContext c, DocumentStore documents, TimeProvider time) =>
        WireJson.Json(PlanInfo(documents, c.Caller().UserId, time.GetUtcNow().UtcDateTime, JavaTime));

    private static IResult PutUpdatePayableDataForUserStart(HttpContext c, DocumentStore documents, TimeProvider time) =>
        RefreshPayableData(c, documents, time);

    private static IResult PutUpdatePayableDataMidnight(HttpContext c, DocumentStore documents, TimeProvider time) =>
        RefreshPayableData(c, documents, time);

    private static IResult RefreshPayableData(HttpContext c, DocumentStore documents, TimeProvider time)
    {
        WritePlanInfo(documents, c.Caller().UserId, time.GetUtcNow().UtcDateTime);
        return Results.Ok();
    }

    /// <summary>The player's plan details onto the player's document.</summary>
    public static void WritePlanInfo(DocumentStore documents, string uid, DateTime now)
    {
        // A zero offset is refused for a local-kind time on a server outside UTC, so plan times
        // must be read back as UTC; DateTime.MaxValue has an unspecified kind and passes.
        var plan = PlanInfo(documents, uid, now, t => DocumentValues.Timestamp(new DateTimeOffset(t, TimeSpan.Zero)), documentForm: true);
        PlayerDocument.Change(documents, uid, player => player["planInfo"] = plan);
    }

    /// <summary>
    /// Writes nothing until the body, the receipt and the catalogue have been compared. The body's
    /// plan id, plan name and, for a plan, subscription id must agree with what was bought, yet the
    /// rolls and price recorded are the catalogue's. Recording and granting then happen under one
    /// lock, and a plan's details are rewritten after it.
    /// </summary>
    private static async Task<IResult> SaveAsync(HttpContext c, DocumentStore documents, StoreReceipts receipts, TimeProvider time, bool plan)
    {
        var body = await WireJson.ReadObjectAsync(c);
        // Accepts a JSON string that fits the pattern; a missing member, null or a number is
        // refused as malformed.
        string Text(string name, Regex shape) =>
            body[name] is JValue { Type: JTokenType.String } v && shape.IsMatch((string)v!) ? (string)v! : throw ApiException.BadRequest("Malformed " + name + ".");
        c.EnsureSelf(Text("uid", Ids.UserId()));
        if (Text("paymentProvider", StoreId()) != "GOOGLE_PLAY") throw ApiException.BadRequest("Unknown payment provider.");
        var planId = Text("planId", StoreId());
        var planName = Text("planName", StoreId());
        var token = Text("purchaseToken", PurchaseToken());
        // Null for a one-time purchase, which skips the recorded-plan check below and is stored as
        // a null subscription id.
        var orderId = plan ? Text("subscriptionId", Ids.Key()) : null;
        var uid = c.Caller().UserId;

        // The receipt, not the body, says what was bought: the body's amounts are not read.
        var receipt = receipts.Verify(token) ?? throw ApiException.BadRequest("The purchase token is not a valid store receipt.");
        if (receipt.Uid != uid) throw ApiException.Forbidden("The receipt is another player's.");
        var product = StoreCatalogue.Find(receipt.ProductId) ?? throw ApiException.BadRequest("The receipt names no known product.");
        if (receipt.ProductId != planId) throw ApiException.BadRequest("The plan id does not match the receipt.");
        // Route, receipt and catalogue must agree on the kind; otherwise a plan's receipt sent to
        // the one-time route would grant rolls without being listed as a plan.
        if (receipt.Kind != (plan ? StoreReceipts.PlanKind : StoreReceipts.OneTimeKind) || product.Subscription != plan)
        {
            throw ApiException.BadRequest("The receipt is not of this kind of purchase.");
        }
        if (plan && receipt.OrderId != orderId) throw ApiException.BadRequest("The subscription id does not match the receipt.");
        if (planName != product.PlanName) throw ApiException.BadRequest("The plan name does not match the purchase.");

        // The order lookup and the writes share one lock, because two requests with the same
        // receipt could otherwise both find no mark and grant the rolls twice. The body is read
        // earlier, as a lock cannot span an await.
        lock (PlayerDocument.Gate)
        {
            // One order is one purchase, however its receipt is written.
            var tokenPath = $"{TokensCollection}/{Hash("order:" + receipt.OrderId)}";
            if (documents.Get(tokenPath) != null) throw new ApiException(StatusCodes.Status409Conflict, "Purchase already recorded.");
            if (orderId != null && Plans(documents, uid).Any(p => (string?)p.Data["subscriptionId"] == orderId))
            {
                throw new ApiException(StatusCodes.Status409Conflict, "Plan already recorded.");
            }
            var now = time.GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture);
            documents.Add($"{PurchasesCollection}/{uid}/items", new JObject
            {
                ["kind"] = plan ? "PLAN" : "ONE_TIME",
                ["subscriptionId"] = orderId,
                ["paymentProvider"] = "GOOGLE_PLAY",
                ["planId"] = product.Id,
                ["planName"] = product.PlanName,
                ["purchaseTokenHash"] = Hash(token),
                ["grossAmount"] = product.Price,
                ["currency"] = product.Currency,
                ["rollsAmount"] = product.Rolls,
                ["purchasedAt"] = now,
                ["cancelOn"] = null,
            });
            documents.Set(tokenPath, new JObject { ["uid"] = uid, ["at"] = now });
            PlayerDocument.Change(documents, uid, player =>
            {
                // A missing balance counts as 0, and 5 rolls plus 20 give 25. The sum is done in
                // long, so a balance near the top stops at 2147483647 and does not wrap.
                player["rolls"] = Math.Clamp(((long?)player["rolls"] ?? 0) + product.Rolls, 0, int.MaxValue);
                if (!plan) return;
                var details = player["rollsDetails"] as JObject ?? new JObject();
                details["rollExtraInDay"] = ((long?)details["rollExtraInDay"] ?? 0) + product.Rolls;
                // Needed when the details object was created just above and is not yet part of the
                // player's document.
                player["rollsDetails"] = details;
            });
        }
        // The player's plans show the new one at once, as a card plan's confirmation does.
        if (plan) WritePlanInfo(documents, uid, time.GetUtcNow().UtcDateTime);
        return WireJson.Json(new JObject { ["rollsAmount"] = product.Rolls });
    }

    /// <summary>
    /// Builds one summary in two forms, for the wire and for the player's document, which differ in
    /// how a time is written, in one member name and in how a missing end is shown. Ended plans
    /// drop out of the counts and the shipment flag but stay in the details list.
    /// </summary>
    private static JObject PlanInfo(DocumentStore documents, string uid, DateTime now, Func<DateTime, JToken> time, bool documentForm = false)
    {
        var plans = Plans(documents, uid);
        int Count(string planName) => plans.Count(p => IsActive(p.Data, now) && (string?)p.Data["planName"] == planName);
        return new JObject
        {
            ["meal3Plan"] = Count("MEAL_3") + Count("MEAL_3_NO_SHIPPING"), ["meal1Plan"] = Count("MEAL_1") + Count("MEAL_1_NO_SHIPPING"),
            ["meal1Shared"] = Count("MEAL_1_SHARED"), ["meal3Shared"] = Count("MEAL_3_SHARED"), ["meal6Shared"] = Count("MEAL_6_SHARED"),
            ["meal9Shared"] = Count("MEAL_9_SHARED"), ["meal12Shared"] = Count("MEAL_12_SHARED"),
            ["shipmentPlan"] = plans.Any(p => IsActive(p.Data, now) && (string?)p.Data["planName"] is "FREE_DELIVERY_ROLLS" or "FREE_DELIVERY"),
            ["planSubscriptionDetails"] = new JArray(plans.Select(p =>
            {
                var end = CancelOn(p.Data);
                var provider = (string?)p.Data["paymentProvider"] ?? "GOOGLE_PLAY";
                return new JObject
                {
                    ["planId"] = p.Data["planId"],
                    ["subscriptionId"] = p.Data["subscriptionId"],
                    // A recorded plan was paid for; a failed renewal shows in the payments, where its card update starts.
                    [documentForm ? "blueSnapResponseDetails" : "details"] = "SUCCESS",
                    ["planName"] = p.Data["planName"],
                    ["animalCount"] = 0,
                    // No end yet stands for "not cancelled": the largest date in the record, nothing on the wire.
                    ["cancelOn"] = end is { } e ? time(e) : documentForm ? time(DateTime.MaxValue) : null,
                    ["cancelDone"] = end is { } done && done <= now,
                    ["paypal"] = provider == "PAYPAL",
                    ["paymentType"] = provider,
                    ["purchaseDone"] = time(DateTime.Parse((string)p.Data["purchasedAt"]!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)),
                    ["grossAmount"] = p.Data["grossAmount"],
                    ["currency"] = p.Data["currency"],
                    ["oneTime"] = false,
                    // What the player's plan list shows: the dog, the period the amount is for, the next renewal.
                    ["animalId"] = p.Data["animalId"],
                    ["months"] = Months(p.Data),
                    ["renewsOn"] = end == null ? time(NextRenewal(p.Data, now)) : null,
                };
            })),
        };
    }

    // A card plan keeps its period in months; a store plan's is its product's.
    private static int Months(JObject plan) =>
        (int?)plan["months"] ?? StoreCatalogue.Find((string?)plan["planId"])?.Period switch
        {
            "P3M" => 3,
            "P6M" => 6,
            "P1Y" => 12,
            _ => 1,
        };

    /// <summary>
    /// Steps whole periods from the purchase until past now, at least once. A 3-month plan bought
    /// on 10 January and asked about on 20 May passes 10 April and gives 10 July. A renewal falling
    /// exactly on now counts as past. The loop relies on a positive number of months to end.
    /// </summary>
    private static DateTime NextRenewal(JObject plan, DateTime now)
    {
        var months = Months(plan);
        var end = DateTime.Parse((string)plan["purchasedAt"]!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        do end = end.AddMonths(months);
        while (end <= now);
        return end;
    }

    /// <summary>
    /// Splits a UTC time into whole seconds since the Unix epoch and the rest in nanoseconds. A
    /// tick is 100 ns, so 1.5 s is 15,000,000 ticks: 1 second, with 5,000,000 ticks left that
    /// become 500,000,000 nanos.
    /// </summary>
    private static JObject JavaTime(DateTime t)
    {
        var ticks = (t - DateTime.UnixEpoch).Ticks;
        return new JObject { ["seconds"] = ticks / TimeSpan.TicksPerSecond, ["nanos"] = (int)(ticks % TimeSpan.TicksPerSecond) * 100 };
    }

    /// <summary>
    /// Leaves out one-time purchases and puts the oldest plan first. Sorting the text works for
    /// times in the round-trip UTC form, whose fixed width makes ordinal order time order.
    /// </summary>
    private static List<StoredDocument> Plans(DocumentStore documents, string uid) =>
        documents.Query($"{PurchasesCollection}/{uid}/items", [("kind", "PLAN")])
            .OrderBy(p => (string?)p.Data["purchasedAt"], StringComparer.Ordinal).ToList();

    /// <summary>
    /// Null means no end was recorded, which includes the JSON null a new purchase is stored with.
    /// </summary>
    private static DateTime? CancelOn(JObject plan) =>
        plan["cancelOn"] is JValue { Type: JTokenType.String } end
            ? DateTime.Parse((string)end!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)
            : null;

    /// <summary>
    /// A plan whose end equals now has ended, in step with "cancelDone" in the plan details.
    /// </summary>
    private static bool IsActive(JObject plan, DateTime now) => CancelOn(plan) is not { } end || end > now;

    /// <summary>
    /// Gives 64 lowercase hex digits whatever the input, so an order id of any length or characters
    /// can name a document.
    /// </summary>
    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    [GeneratedRegex("^[A-Za-z0-9._-]{1,128}$")]
    private static partial Regex StoreId();

    [GeneratedRegex("^[A-Za-z0-9._:-]{1,4096}$")]
    private static partial Regex PurchaseToken();

}
