/*
 * Sells rolls without a real store: an order is stored per player, and the purchase token handed
 * out for it is a signed receipt, not something kept in the order. Each handler first resolves the
 * signed-in buyer, and StoreOrders builds document paths from that uid, so an order id only works
 * for the player who placed it. No job renews plans; StoreOrders.Expiry works the expiry out from
 * the purchase time and the clock whenever it is asked. Stopping the renewal is what turns that
 * moving expiry into a stored, fixed one.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Store;

/// <summary>
/// The store stand-in under "/emulator/store", for the signed-in hosted identity only (401 otherwise): the product
/// list, orders with their signed purchase token, confirming an order, stopping a plan's renewal and the player's
/// purchases. Plans renew on the backend's clock until their renewal is stopped; the expiry then stays.
/// </summary>
public sealed class StoreEmulatorFamily : IBackendFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        var store = routes.MapGroup("/emulator/store");
        store.MapGet("/products", GetEmulatorStoreProducts);
        store.MapPost("/orders", PostEmulatorStoreOrders);
        store.MapPost("/orders/{orderId}/confirm", PostEmulatorStoreOrderConfirm);
        store.MapPost("/orders/{orderId}/stop-renewal", PostEmulatorStoreOrderStopRenewal);
        store.MapGet("/purchases", GetEmulatorStorePurchases);
    }

    private static IResult GetEmulatorStoreProducts(HttpContext c)
    {
        // Called only for its sign-in check; the uid is not needed for a list that is the same for
        // everyone.
        Buyer(c);
        return WireJson.Json(new JArray(StoreCatalogue.Products.Values.Select(p => new JObject
        {
            ["id"] = p.Id,
            ["type"] = p.Subscription ? "subscription" : "consumable",
            ["price"] = p.Price,
            ["currency"] = p.Currency,
            ["period"] = p.Period,
            ["title"] = string.Format(CultureInfo.InvariantCulture, p.Subscription ? "+{0} rolls a day" : "+{0} rolls", p.Rolls),
        })));
    }

    private static async Task<IResult> PostEmulatorStoreOrders(HttpContext c, DocumentStore documents, StoreReceipts receipts, TimeProvider time)
    {
        var uid = Buyer(c);
        var body = await WireJson.ReadObjectAsync(c, 4 * 1024);
        // A missing productId or one that is not a JSON string becomes null, which Find answers
        // with null, so both end in the same 404 as an unknown product.
        var product = StoreCatalogue.Find(body["productId"] as JValue is { Type: JTokenType.String } v ? (string?)v : null)
                      ?? throw ApiException.NotFound("No such product.");
        // Ten random bytes give 20 hex digits after the prefix. The id becomes the document's key
        // and must pass the Ids.Key() check in StoreOrders.Of, or the order could never be
        // confirmed.
        var orderId = "GPA-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(10));
        var purchaseTime = time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
        var kind = product.Subscription ? StoreReceipts.PlanKind : StoreReceipts.OneTimeKind;
        // The order id is not among the fields, since the path carries it. Only a plan starts as
        // renewing.
        documents.Set(StoreOrders.Path(uid, orderId), new JObject
        {
            ["productId"] = product.Id, ["kind"] = kind, ["purchaseTime"] = purchaseTime, ["confirmed"] = false, ["renewing"] = product.Subscription,
        });
        return WireJson.Json(new JObject
        {
            ["orderId"] = orderId,
            ["purchaseToken"] = receipts.Sign(new StoreReceipt(orderId, product.Id, uid, kind, purchaseTime)),
            ["purchaseTime"] = purchaseTime,
        }, StatusCodes.Status201Created);
    }

    private static IResult PostEmulatorStoreOrderConfirm(string orderId, HttpContext c, DocumentStore documents)
    {
        var order = StoreOrders.Of(documents, Buyer(c), orderId);
        // Confirming again writes the same value, so a repeat does no harm. A confirmed pack drops
        // out of the purchases list, while a confirmed plan stays.
        documents.Update(order.Path, new JObject { ["confirmed"] = true });
        return Results.NoContent();
    }

    private static IResult PostEmulatorStoreOrderStopRenewal(string orderId, HttpContext c, DocumentStore documents, TimeProvider time)
    {
        var order = StoreOrders.Of(documents, Buyer(c), orderId);
        // Must come before Expiry: a one-time product has no period to count with, and PeriodEnd
        // would throw.
        if ((string?)order.Data["kind"] != StoreReceipts.PlanKind) throw ApiException.BadRequest("Only a plan renews.");
        var expiry = StoreOrders.Expiry(order.Data, time.GetUtcNow().UtcDateTime);
        // Both fields go in together, because Expiry keeps counting periods for a stopped plan
        // that has no stored expiry. A second stop reads the stored expiry back and writes it
        // again unchanged.
        documents.Update(order.Path, new JObject { ["renewing"] = false, ["expiry"] = StoreOrders.Format(expiry) });
        return Results.NoContent();
    }

    private static IResult GetEmulatorStorePurchases(HttpContext c, DocumentStore documents, StoreReceipts receipts, TimeProvider time)
    {
        var uid = Buyer(c);
        var now = time.GetUtcNow().UtcDateTime;
        // Ordinal order is also time order here, as the purchase times are fixed-width UTC text.
        var orders = documents.Query(StoreOrders.Collection(uid), [])
            // A confirmed pack is used up; the store no longer lists it.
            .Where(o => (string?)o.Data["kind"] == StoreReceipts.PlanKind || o.Data["confirmed"]?.Value<bool>() != true)
            .OrderBy(o => (string?)o.Data["purchaseTime"], StringComparer.Ordinal);
        return WireJson.Json(new JArray(orders.Select(o =>
        {
            var d = o.Data;
            var kind = (string)d["kind"]!;
            // The token is signed anew from the stored fields. The same fields under the same key
            // give the same token the order was answered with.
            var item = new JObject
            {
                ["orderId"] = o.Id,
                ["productId"] = d["productId"],
                ["kind"] = kind,
                ["purchaseToken"] = receipts.Sign(new StoreReceipt(o.Id, (string)d["productId"]!, uid, kind, (string)d["purchaseTime"]!)),
                ["purchaseTime"] = d["purchaseTime"],
                ["confirmed"] = d["confirmed"],
            };
            if (kind == StoreReceipts.PlanKind)
            {
                // For a renewing plan the expiry lies after now, so "expired" can only turn true
                // once the renewal is stopped. "cancelled" turns true at the stop, while
                // "subscribed" holds until the expiry.
                var expiry = StoreOrders.Expiry(d, now);
                item["subscription"] = new JObject
                {
                    ["subscribed"] = now < expiry,
                    ["expired"] = now >= expiry,
                    ["cancelled"] = !StoreOrders.Renewing(d),
                    ["expiry"] = StoreOrders.Format(expiry),
                };
            }
            return item;
        })));
    }

    private static string Buyer(HttpContext c) => EmulatorIdentity.Of(c).RequireSignedIn().Uid!;
}

/// <summary>The stand-in store's orders as the backend keeps them, one collection per player.</summary>
public static class StoreOrders
{
    public static string Collection(string uid) => $"store_orders/{uid}/items";

    public static string Path(string uid, string orderId) => $"{Collection(uid)}/{orderId}";

    /// <summary>The caller's order of that id; 404 for an unknown id or another player's.</summary>
    public static StoredDocument Of(DocumentStore documents, string uid, string orderId) =>
        (Ids.Key().IsMatch(orderId) ? documents.Get(Path(uid, orderId)) : null) ?? throw ApiException.NotFound("No such order.");

    /// <summary>
    /// A missing flag counts as not renewing.
    /// </summary>
    public static bool Renewing(JObject order) => order["renewing"]?.Value<bool>() == true;

    /// <summary>A plan's current expiry: a renewing plan runs to the end of the period that holds <paramref name="now"/>.</summary>
    public static DateTime Expiry(JObject order, DateTime now)
    {
        if (!Renewing(order) && order["expiry"] is JValue { Type: JTokenType.String } kept) return Parse((string)kept!);
        var product = StoreCatalogue.Find((string?)order["productId"]) ?? throw new InvalidOperationException("An order of an unknown product.");
        // Counts period by period from the purchase. A monthly plan bought on 10 January and read
        // on 20 March steps through 10 February and 10 March to 10 April. An end equal to now
        // already belongs to the next period, which matches "expired" being now >= expiry.
        var end = product.PeriodEnd(Parse((string)order["purchaseTime"]!));
        while (end <= now) end = product.PeriodEnd(end);
        return end;
    }

    /// <summary>
    /// The Z is literal text and nothing is converted, so the time passed in must already be UTC.
    /// Fractions of a second are dropped.
    /// </summary>
    public static string Format(DateTime t) => t.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    private static DateTime Parse(string t) =>
        DateTime.Parse(t, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
}
