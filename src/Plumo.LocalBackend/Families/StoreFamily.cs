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

namespace Plumo.LocalBackend.Families;

/// <summary>
/// Store purchases of rolls and the player's payments. A saved purchase grants its rolls on the player's document
/// (a plan also to the day's extra rolls); a purchase token is taken once (kept only as its hash). Test purchases
/// (the placeholder token, a "test_sub_id_" order id or the 0.01 price) are taken only while the backend's store
/// environment is Development ("store.json" in the data folder; Development when absent). The payable-data
/// refreshes write the player's plan details onto the player's document.
/// </summary>
public sealed partial class StoreFamily : IBackendFamily
{
    public const string PurchasesCollection = "store_purchases";
    public const string TokensCollection = "store_tokens";
    public const string SettingsFileName = "store.json";
    public const string PlaceholderToken = "test-purchase-token";
    public const string TestOrderPrefix = "test_sub_id_";
    public const string TestPrice = "0.01";
    public const int MaxRolls = 100_000;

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

    private static Task<IResult> PostRollsSubscriptions(HttpContext c, DocumentStore documents, DataFolder data, TimeProvider time) =>
        SaveAsync(c, documents, data, time, plan: true);

    private static Task<IResult> PostRollsOnetime(HttpContext c, DocumentStore documents, DataFolder data, TimeProvider time) =>
        SaveAsync(c, documents, data, time, plan: false);

    private static IResult DeleteRollsSubscriptions(string subscriptionId, string? cancelOn, HttpContext c, DocumentStore documents)
    {
        if (!DateTime.TryParseExact(cancelOn, "yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var end))
        {
            throw ApiException.BadRequest("cancelOn is yyyy-MM-ddTHH:mm:ss.");
        }
        var plan = Plans(documents, c.Caller().UserId).FirstOrDefault(p => (string?)p.Data["subscriptionId"] == subscriptionId)
                   ?? throw ApiException.NotFound("No such plan.");
        documents.Update(plan.Path, new JObject { ["cancelOn"] = end.ToString("O", CultureInfo.InvariantCulture) });
        return Results.Ok();
    }

    private static IResult GetPayments(HttpContext c, DocumentStore documents, TimeProvider time)
    {
        var now = time.GetUtcNow().UtcDateTime;
        return WireJson.Json(new JObject
        {
            ["payments"] = new JArray(Plans(documents, c.Caller().UserId).Select(p => new JObject
            {
                ["subscriptionId"] = p.Data["subscriptionId"],
                ["active"] = IsActive(p.Data, now),
                ["status"] = CancelOn(p.Data) is not { } end ? "ACTIVE" : end > now ? "CANCELLED" : "EXPIRED",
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
        var uid = c.Caller().UserId;
        var plan = PlanInfo(documents, uid, time.GetUtcNow().UtcDateTime,
            t => DocumentValues.Timestamp(new DateTimeOffset(t, TimeSpan.Zero)), documentForm: true);
        PlayerDocument.Change(documents, uid, player => player["planInfo"] = plan);
        return Results.Ok();
    }

    private static async Task<IResult> SaveAsync(HttpContext c, DocumentStore documents, DataFolder data, TimeProvider time, bool plan)
    {
        var body = await WireJson.ReadObjectAsync(c);
        string Text(string name, Regex shape) =>
            body[name] is JValue { Type: JTokenType.String } v && shape.IsMatch((string)v!) ? (string)v! : throw ApiException.BadRequest("Malformed " + name + ".");
        c.EnsureSelf(Text("uid", Ids.UserId()));
        if (Text("paymentProvider", StoreId()) != "GOOGLE_PLAY") throw ApiException.BadRequest("Unknown payment provider.");
        var planId = Text("planId", StoreId());
        var planName = Text("planName", StoreId());
        var token = Text("purchaseToken", PurchaseToken());
        var price = Text("grossAmount", Price());
        var currency = Text("currency", Currency());
        var rolls = body["rollsAmount"] is JValue { Value: long r } && r is >= 1 and <= MaxRolls
            ? (int)r
            : throw ApiException.BadRequest("rollsAmount is a whole number from 1 to " + MaxRolls + ".");
        var orderId = plan ? Text("subscriptionId", Ids.Key()) : null;
        var validName = plan
            ? planName is "NO_DELIVERY_ROLLS" or "FREE_DELIVERY_ROLLS"
            : planName == string.Create(CultureInfo.InvariantCulture, $"{rolls}_ONE_TIME_ROLLS");
        if (!validName) throw ApiException.BadRequest("The plan name does not match the purchase.");
        if (decimal.Parse(price, CultureInfo.InvariantCulture) <= 0) throw ApiException.BadRequest("The price is not positive.");

        var test = token == PlaceholderToken || price == TestPrice || orderId?.StartsWith(TestOrderPrefix, StringComparison.Ordinal) == true;
        if (test && !IsDevelopment(data)) throw ApiException.BadRequest("Test purchases are taken only in Development.");

        var uid = c.Caller().UserId;
        lock (PlayerDocument.Gate)
        {
            // A test purchase reuses its placeholder token, so only real tokens are taken once.
            var tokenPath = $"{TokensCollection}/{Hash(token)}";
            if (token != PlaceholderToken && documents.Get(tokenPath) != null) throw new ApiException(StatusCodes.Status409Conflict, "Purchase already recorded.");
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
                ["planId"] = planId,
                ["planName"] = planName,
                ["purchaseTokenHash"] = Hash(token),
                ["grossAmount"] = price,
                ["currency"] = currency,
                ["rollsAmount"] = rolls,
                ["purchasedAt"] = now,
                ["cancelOn"] = null,
            });
            if (token != PlaceholderToken) documents.Set(tokenPath, new JObject { ["uid"] = uid, ["at"] = now });
            PlayerDocument.Change(documents, uid, player =>
            {
                player["rolls"] = Math.Clamp(((long?)player["rolls"] ?? 0) + rolls, 0, int.MaxValue);
                if (!plan) return;
                var details = player["rollsDetails"] as JObject ?? new JObject();
                details["rollExtraInDay"] = ((long?)details["rollExtraInDay"] ?? 0) + rolls;
                player["rollsDetails"] = details;
            });
        }
        return Results.Ok();
    }

    private static JObject PlanInfo(DocumentStore documents, string uid, DateTime now, Func<DateTime, JToken> time, bool documentForm = false)
    {
        var plans = Plans(documents, uid);
        return new JObject
        {
            ["meal3Plan"] = 0, ["meal1Plan"] = 0, ["meal1Shared"] = 0, ["meal3Shared"] = 0, ["meal6Shared"] = 0,
            ["meal9Shared"] = 0, ["meal12Shared"] = 0,
            ["shipmentPlan"] = plans.Any(p => IsActive(p.Data, now) && (string?)p.Data["planName"] == "FREE_DELIVERY_ROLLS"),
            ["planSubscriptionDetails"] = new JArray(plans.Select(p =>
            {
                var end = CancelOn(p.Data);
                return new JObject
                {
                    ["planId"] = p.Data["planId"],
                    ["subscriptionId"] = p.Data["subscriptionId"],
                    [documentForm ? "blueSnapResponseDetails" : "details"] = "SUCCESS",
                    ["planName"] = p.Data["planName"],
                    ["animalCount"] = 0,
                    // No end yet stands for "not cancelled": the largest date in the record, nothing on the wire.
                    ["cancelOn"] = end is { } e ? time(e) : documentForm ? time(DateTime.MaxValue) : null,
                    ["cancelDone"] = end is { } done && done <= now,
                    ["paypal"] = false,
                    ["paymentType"] = "GOOGLE_PLAY",
                    ["purchaseDone"] = time(DateTime.Parse((string)p.Data["purchasedAt"]!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)),
                    ["grossAmount"] = p.Data["grossAmount"],
                    ["currency"] = p.Data["currency"],
                    ["oneTime"] = false,
                };
            })),
        };
    }

    private static JObject JavaTime(DateTime t)
    {
        var ticks = (t - DateTime.UnixEpoch).Ticks;
        return new JObject { ["seconds"] = ticks / TimeSpan.TicksPerSecond, ["nanos"] = (int)(ticks % TimeSpan.TicksPerSecond) * 100 };
    }

    private static List<StoredDocument> Plans(DocumentStore documents, string uid) =>
        documents.Query($"{PurchasesCollection}/{uid}/items", [("kind", "PLAN")])
            .OrderBy(p => (string?)p.Data["purchasedAt"], StringComparer.Ordinal).ToList();

    private static DateTime? CancelOn(JObject plan) =>
        plan["cancelOn"] is JValue { Type: JTokenType.String } end
            ? DateTime.Parse((string)end!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)
            : null;

    private static bool IsActive(JObject plan, DateTime now) => CancelOn(plan) is not { } end || end > now;

    private static string Hash(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>The backend's store environment, read each time so that an operator's change holds at once.</summary>
    public static bool IsDevelopment(DataFolder data)
    {
        var path = Path.Combine(data.Path, SettingsFileName);
        if (!File.Exists(path)) return true;
        try
        {
            var settings = WireJson.ParseObject(File.ReadAllText(path));
            return string.Equals((string?)settings["Environment"], "Development", StringComparison.Ordinal);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // A settings file that does not read is no permission for test purchases.
            return false;
        }
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,128}$")]
    private static partial Regex StoreId();

    [GeneratedRegex("^[A-Za-z0-9._:-]{1,4096}$")]
    private static partial Regex PurchaseToken();

    [GeneratedRegex("^[0-9]{1,9}(\\.[0-9]{1,6})?$")]
    private static partial Regex Price();

    [GeneratedRegex("^[A-Z]{3}$")]
    private static partial Regex Currency();
}
