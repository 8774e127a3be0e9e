/*
 * Serves the HTTP routes for buying, updating and cancelling card and wallet plans, with an
 * emulated card gateway beside them. A card payment first takes a session token, then has a card
 * approved on that session, then registers a subscription with the token; a wallet payment goes
 * straight to registering. Registering writes a PENDING document and schedules Confirm, which
 * writes the plan into the purchases collection under the same id. Update, cancel and renewal work
 * on that purchase document, so they find nothing before confirmation. Handlers share the
 * gateway's session objects, locked while claimed, and the player documents, guarded by
 * PlayerDocument.Gate.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Payments;

/// <summary>
/// Card and wallet plans. The backend prices a plan from its own price model and grants its bonus rolls; the
/// client's "price" and "rolls" are not read. A card subscription needs a gateway session of the caller whose card
/// the gateway approved, used once. A registered subscription is confirmed on the player's server-event channel after
/// the provider's delay; only then is the plan recorded, once.
/// </summary>
public sealed partial class PaymentsFamily : IBackendFamily
{
    /// <summary>
    /// Holds the registrations only; the confirmed plan is a separate document in the purchases
    /// collection.
    /// </summary>
    public const string SubscriptionsCollection = "payment_subscriptions";
    /// <summary>
    /// Stored with each plan as well as compared: OwnPlan matches this value against the document's
    /// paymentProvider, so changing it would cut existing plans off from their channel.
    /// </summary>
    public const string Card = "BLUESNAP";
    public const string Wallet = "PAYPAL";
    private const string PricesKey = "ShopBillingCyclePrices_v2";

    /// <summary>
    /// Each group has its own gate: the store routes need a caller, the operations routes an admin,
    /// and the gateway routes go by the session token in the body.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes)
    {
        var payments = routes.MapGroup("/store/payments").RequireCaller();
        payments.MapPost("/plan-id", PostPlanId);
        payments.MapGet("/bluesnap/token", GetBluesnapToken);
        payments.MapPost("/subscriptions", PostSubscriptions);
        payments.MapPut("/bluesnap/subscriptions", PutBluesnapSubscriptions);
        payments.MapPut("/subscription-cancel/{userId}/subscription/{subscriptionId}", PutCardCancel);
        payments.MapPut("/paypal-subscription-cancel/{userId}/subscription/{subscriptionId}", PutWalletCancel);
        payments.MapGet("/paypal/is-updated/{subscriptionId}", GetWalletIsUpdated);

        // The filter runs ahead of the handlers in this group, so a route added to it gets the
        // admin check without asking for it.
        var ops = routes.MapGroup("/ops").AddEndpointFilter(async (context, next) =>
        {
            if (!EmulatorIdentity.Of(context.HttpContext).Admin) throw ApiException.Forbidden("Operations tools only.");
            return await next(context);
        });
        ops.MapPost("/payments/{uid}/{subscriptionId}/renewal", PostOpsRenewal);

        var gateway = routes.MapGroup("/emulator/gateway");
        gateway.MapPost("/sessions", PostGatewaySessions);
        gateway.MapPost("/cards", PostGatewayCards);
    }

    private static async Task<IResult> PostPlanId(HttpContext c, RemoteConfigTemplate config)
    {
        var body = await WireJson.ReadObjectAsync(c, 4 * 1024);
        var plan = PlanOf(body);
        // The price is thrown away, but working it out fails the request when the model lacks a
        // price for the plan, before any id is handed out.
        _ = Price(config, plan);
        return WireJson.Json(new JObject { ["bluesnap"] = plan.ProviderId(Card), ["paypal"] = plan.ProviderId(Wallet) });
    }

    /// <summary>
    /// The session is bound to the caller here and starts without a card; it pays for nothing until
    /// PostGatewayCards sets its last four digits.
    /// </summary>
    private static IResult GetBluesnapToken(HttpContext c, PaymentGateway gateway) =>
        WireJson.Json(new JObject { ["token"] = gateway.NewSession(c.Caller().UserId) });

    /// <summary>
    /// The plan, provider, dog and price are all checked before the session is claimed, so a
    /// request refused for one of them leaves the token usable.
    /// </summary>
    private static async Task<IResult> PostSubscriptions(HttpContext c, DocumentStore documents, Database db, RemoteConfigTemplate config,
        PaymentGateway gateway)
    {
        var uid = c.Caller().UserId;
        var body = await WireJson.ReadObjectAsync(c, 8 * 1024);
        var plan = PlanOf(body);
        // A missing value or one that is not a string becomes empty and is refused below as an
        // unknown provider.
        var provider = body["paymentProvider"] is JValue { Type: JTokenType.String } p ? (string)p! : "";
        var wallet = provider == Wallet;
        if (!wallet && provider is not (Card or "GOOGLE_PLAY")) throw ApiException.BadRequest("Unknown payment provider.");
        // The id is rebuilt from the plan and compared, so the client cannot register one plan
        // under another's id. GOOGLE_PLAY counts as card and needs the B- id.
        if ((string?)body["planId"] != plan.ProviderId(wallet ? Wallet : Card)) throw ApiException.BadRequest("The plan id does not match the plan.");
        // Absent and null both mean no particular dog. A number in quotes or a fraction such as
        // 1.5 is refused, not converted.
        long? animalId = body["animalId"] switch
        {
            null or JValue { Type: JTokenType.Null } => null,
            JValue { Type: JTokenType.Integer } n => (long)n,
            _ => throw ApiException.BadRequest("animalId is a number."),
        };
        if (animalId is { } pet && PlayerPets.Get(db, uid, pet) == null) throw ApiException.NotFound("No such dog of the player.");
        var (monthly, rolls) = Price(config, plan);

        string? lastFour = null;
        if (!wallet)
        {
            // An unknown, expired or foreign token and a session without an approved card all get
            // the same 402.
            var session = gateway.Session(body["token"] is JValue { Type: JTokenType.String } t ? (string)t! : null);
            if (session == null || session.Uid != uid || session.CardLastFour == null)
            {
                throw new ApiException(StatusCodes.Status402PaymentRequired, "No approved card for this payment.");
            }
            // Testing and setting Used must be one step: of two requests racing with the same
            // token, one goes on and the other gets 409.
            lock (session)
            {
                if (session.Used) throw new ApiException(StatusCodes.Status409Conflict, "The payment token was used.");
                session.Used = true;
            }
            lastFour = session.CardLastFour;
        }

        // The provider's delay runs from the registration, whatever happens to the clock while it is written.
        var time = c.RequestServices.GetService(typeof(TimeProvider)) as TimeProvider ?? TimeProvider.System;
        var registeredAt = time.GetUtcNow();
        var id = (wallet ? "I-" : "BS-") + Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        var months = plan.Months;
        // The document must be written before Confirm is scheduled, because Confirm returns
        // silently when it finds none. The amount covers the whole period: 9.99 a month for 3
        // months is stored as "29.97".
        documents.Set(SubscriptionPath(uid, id), new JObject
        {
            ["subscriptionId"] = id,
            // A Google Pay payment is a card plan of the gateway: cancelled and updated by the card channel.
            ["paymentProvider"] = wallet ? Wallet : Card,
            ["paidWith"] = provider,
            ["planId"] = plan.ProviderId(wallet ? Wallet : Card),
            ["planName"] = plan.Code,
            ["chargeFrequency"] = plan.Frequency,
            ["months"] = months,
            ["grossAmount"] = Math.Round(monthly * months, 2).ToString("0.00", CultureInfo.InvariantCulture),
            ["rollsAmount"] = rolls,
            ["animalId"] = animalId,
            ["cardLastFour"] = lastFour,
            ["state"] = "PENDING",
        });
        var delay = TimeSpan.FromSeconds(wallet ? gateway.Settings.WalletConfirmSeconds : gateway.Settings.CardConfirmSeconds);
        // With a delay of zero the due time has already come, so Schedule runs Confirm right here,
        // before the reply is sent.
        gateway.Schedule(registeredAt + delay, () => Confirm(documents, db, time, uid, id));
        // The 201 says the subscription is registered, not paid; the client learns of the payment
        // from the later server event.
        return WireJson.Json(new JObject { ["subscriptionId"] = id }, StatusCodes.Status201Created);
    }

    /// <summary>Records the plan, grants its rolls and marks the dogs it covers once, then tells the player's game.</summary>
    private static void Confirm(DocumentStore documents, Database db, TimeProvider time, string uid, string id)
    {
        JObject? sub;
        // The state test, the change to SUCCESS and the roll grant stay under one lock, so a
        // second Confirm of the same id sees SUCCESS and returns without granting twice.
        lock (PlayerDocument.Gate)
        {
            sub = documents.Get(SubscriptionPath(uid, id))?.Data;
            if (sub == null || (string?)sub["state"] != "PENDING") return;
            documents.Update(SubscriptionPath(uid, id), new JObject { ["state"] = "SUCCESS" });
            var now = time.GetUtcNow().UtcDateTime;
            // Plan and amounts are copied from the registration, so a price model changed during
            // the delay does not alter what was agreed. Cancel later counts periods from
            // purchasedAt.
            documents.Set($"{StoreFamily.PurchasesCollection}/{uid}/items/{id}", new JObject
            {
                ["kind"] = "PLAN",
                ["subscriptionId"] = id,
                ["paymentProvider"] = sub["paymentProvider"],
                ["planId"] = sub["planId"],
                ["planName"] = sub["planName"],
                ["state"] = "SUCCESS",
                ["months"] = sub["months"],
                ["grossAmount"] = sub["grossAmount"],
                ["currency"] = "USD",
                ["rollsAmount"] = sub["rollsAmount"],
                ["animalId"] = sub["animalId"],
                ["purchasedAt"] = now.ToString("O", CultureInfo.InvariantCulture),
                ["cancelOn"] = null,
            });
            var rolls = (long?)sub["rollsAmount"] ?? 0;
            // The sum is made as a long and then clamped: 2147483640 rolls plus 20 gives
            // 2147483647 instead of wrapping round.
            PlayerDocument.Change(documents, uid, player => player["rolls"] = Math.Clamp(((long?)player["rolls"] ?? 0) + rolls, 0, int.MaxValue));
        }
        // The dogs have a gate of their own, taken only after the player gate is released, so the
        // two are not nested here.
        MarkDogs(db, uid, (string)sub["planName"]!, (long?)sub["animalId"]);
        StoreFamily.WritePlanInfo(documents, uid, time.GetUtcNow().UtcDateTime);
        // The event goes last, so a game that reads its data on hearing it finds the purchase,
        // rolls and dogs already written.
        ServerEvents.PurchaseDone(documents, uid, id, success: true);
    }

    /// <summary>
    /// A shared plan covers every dog of the player; a dog's own meal plan is its <c>plan</c>. The delivery plan is
    /// the player's and never replaces a dog's meal plan.
    /// </summary>
    private static void MarkDogs(Database db, string uid, string planName, long? animalId)
    {
        var shared = planName.EndsWith("_SHARED", StringComparison.Ordinal);
        // A plan that is neither shared nor tied to a dog, such as delivery bought without an
        // animalId, changes no dog.
        if (!shared && animalId == null) return;
        lock (PlayerPets.GateOf(uid))
        {
            var writes = new List<Action<Database.WriterConnection>>();
            foreach (var pet in PlayerPets.All(db, uid))
            {
                // A shared plan goes on every dog and leaves its own plan alone. Otherwise only
                // the chosen dog changes: a meal plan replaces whatever it had, while
                // FREE_DELIVERY is written only over a missing, empty or "NONE" plan, so a dog on
                // MEAL_3 keeps it.
                if (shared) pet.Data["sharedPlan"] = planName;
                else if (pet.PetId != animalId) continue;
                else if (planName != "FREE_DELIVERY" || (string?)pet.Data["plan"] is null or "" or "NONE") pet.Data["plan"] = planName;
                else continue;
                writes.Add(PlayerPets.Stored(uid, pet.PetId, pet.Data));
            }
            db.Write(w => writes.ForEach(write => write(w)));
        }
    }

    private static async Task<IResult> PutBluesnapSubscriptions(HttpContext c, DocumentStore documents, PaymentGateway gateway)
    {
        var uid = c.Caller().UserId;
        var body = await WireJson.ReadObjectAsync(c, 4 * 1024);
        // The plan is looked up before the session is claimed, so a wrong subscription id does not
        // use up the token.
        var plan = OwnPlan(documents, uid, (string?)body["bluesnapSubId"], Card);
        var session = gateway.Session(body["token"] is JValue { Type: JTokenType.String } t ? (string)t! : null);
        if (session == null || session.Uid != uid || session.CardLastFour == null)
        {
            throw new ApiException(StatusCodes.Status402PaymentRequired, "No approved card for this update.");
        }
        lock (session)
        {
            if (session.Used) throw new ApiException(StatusCodes.Status409Conflict, "The payment token was used.");
            session.Used = true;
        }
        // The reply does not wait for this: the plan reads UPDATED only once the delay has passed.
        gateway.Schedule(TimeSpan.FromSeconds(gateway.Settings.CardUpdateSeconds),
            () => documents.Update(plan.Path, new JObject { ["state"] = "UPDATED" }));
        return Results.Ok();
    }

    /// <summary>
    /// The userId in the route is not read; the plan is looked up under the caller's own id.
    /// </summary>
    private static IResult PutCardCancel(string subscriptionId, HttpContext c, DocumentStore documents, TimeProvider time) =>
        Cancel(c, documents, time, subscriptionId, Card);

    private static IResult PutWalletCancel(string subscriptionId, HttpContext c, DocumentStore documents, TimeProvider time) =>
        Cancel(c, documents, time, subscriptionId, Wallet);

    private static IResult Cancel(HttpContext c, DocumentStore documents, TimeProvider time, string subscriptionId, string channel)
    {
        var uid = c.Caller().UserId;
        var now = time.GetUtcNow().UtcDateTime;
        lock (PlayerDocument.Gate)
        {
            var plan = OwnPlan(documents, uid, subscriptionId, channel);
            // A plan that already has an end date keeps it, so cancelling again changes nothing
            // and still answers 200.
            if (plan.Data["cancelOn"] is not JValue { Type: JTokenType.String })
            {
                // The plan runs to the end of the period already paid for.
                var start = DateTime.Parse((string)plan.Data["purchasedAt"]!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
                // At least one month, because a step of zero would keep the loop below from ever
                // ending.
                var months = Math.Max(1, (int?)plan.Data["months"] ?? 1);
                // Steps whole periods from the purchase to the first end after now. Bought on 10
                // January for 3 months and cancelled on 2 May, it goes to 10 April, then 10 July.
                // An end exactly equal to now counts as passed and adds a period.
                var end = start;
                while (end <= now) end = end.AddMonths(months);
                documents.Update(plan.Path, new JObject { ["cancelOn"] = end.ToString("O", CultureInfo.InvariantCulture) });
            }
        }
        StoreFamily.WritePlanInfo(documents, uid, now);
        return Results.Ok();
    }

    private static IResult GetWalletIsUpdated(string subscriptionId, HttpContext c, DocumentStore documents)
    {
        var plan = OwnPlan(documents, c.Caller().UserId, subscriptionId, Wallet);
        return WireJson.Json(new JObject { ["updated"] = (string?)plan.Data["state"] == "UPDATED" });
    }

    private static IResult PostOpsRenewal(string uid, string subscriptionId, DocumentStore documents)
    {
        // The id comes from the route, not from the caller, so its form is checked before it
        // becomes part of a document path.
        if (!Ids.UserId().IsMatch(uid)) throw ApiException.BadRequest("Malformed user id.");
        var plan = documents.Get($"{StoreFamily.PurchasesCollection}/{uid}/items/{subscriptionId}");
        // The collection is also read for purchases of other providers; those get the same 404 as
        // a missing one.
        if (plan == null || (string?)plan.Data["paymentProvider"] is not (Card or Wallet))
        {
            throw ApiException.NotFound("No such card or wallet plan.");
        }
        documents.Update(plan.Path, new JObject { ["state"] = "FAILED" });
        return Results.Ok();
    }

    private static async Task<IResult> PostGatewaySessions(HttpContext c, PaymentGateway gateway)
    {
        var body = await WireJson.ReadObjectAsync(c, 1024);
        // Only checks the token and creates nothing. A token that is an object or array becomes
        // null through the cast and ends as 401, like an unknown one.
        if (gateway.Session((string?)(body["token"] as JValue)) == null) return Results.Unauthorized();
        return Results.Ok();
    }

    private static async Task<IResult> PostGatewayCards(HttpContext c, PaymentGateway gateway, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(c, 1024);
        var session = gateway.Session((string?)(body["sessionToken"] as JValue));
        if (session == null) return Results.Unauthorized();
        // Spaces are dropped first, so a number typed in groups of four passes the digits-only
        // pattern.
        var number = new string(((string?)(body["number"] as JValue) ?? "").Where(ch => ch != ' ').ToArray());
        var cvc = (string?)(body["cvc"] as JValue) ?? "";
        // The pattern is tested before Luhn, which treats each character as a digit and would
        // accept an empty number, its sum being 0.
        if (!CardNumber().IsMatch(number) || !Luhn(number) || !Cvc().IsMatch(cvc) || !Unexpired((string?)(body["expiry"] as JValue), time))
        {
            throw ApiException.BadRequest("Check the card details.");
        }
        // A number that passes the checks above but ends in 0002 is declined, so a client can meet
        // a 402 as well as the 400 for bad details.
        if (number.EndsWith("0002", StringComparison.Ordinal)) throw new ApiException(StatusCodes.Status402PaymentRequired, "The card was declined.");
        // Setting this is the approval itself: subscribing and updating test it for null.
        session.CardLastFour = number[^4..];
        return Results.NoContent();
    }

    /// <summary>
    /// Counts from the right and doubles every second digit, taking 9 off a result above 9; the
    /// total must divide by 10. For "59": 9 stays, 5 doubles to 10 and becomes 1, the sum is 10,
    /// valid.
    /// </summary>
    private static bool Luhn(string digits)
    {
        var sum = 0;
        for (var i = 0; i < digits.Length; i++)
        {
            var d = digits[digits.Length - 1 - i] - '0';
            if (i % 2 == 1) d = d * 2 > 9 ? d * 2 - 9 : d * 2;
            sum += d;
        }
        return sum % 10 == 0;
    }

    /// <summary>
    /// Reads MM/YY in the 2000s. A card is good through its whole month by the UTC clock: "04/30"
    /// passes on the last day of April 2030 and fails in May.
    /// </summary>
    private static bool Unexpired(string? expiry, TimeProvider time)
    {
        if (expiry == null || !Expiry().IsMatch(expiry)) return false;
        var month = int.Parse(expiry[..2], CultureInfo.InvariantCulture);
        var year = 2000 + int.Parse(expiry[3..], CultureInfo.InvariantCulture);
        if (month is < 1 or > 12) return false;
        var now = time.GetUtcNow().UtcDateTime;
        return year > now.Year || (year == now.Year && month >= now.Month);
    }

    /// <summary>
    /// Looks only under the given player, so another player's plan, one of the other channel and
    /// one not yet confirmed all end as 404.
    /// </summary>
    private static StoredDocument OwnPlan(DocumentStore documents, string uid, string? subscriptionId, string channel)
    {
        if (subscriptionId == null || !Ids.Key().IsMatch(subscriptionId)) throw ApiException.NotFound("No such plan.");
        var plan = documents.Get($"{StoreFamily.PurchasesCollection}/{uid}/items/{subscriptionId}");
        var provider = (string?)plan?.Data["paymentProvider"];
        return plan != null && provider == channel ? plan : throw ApiException.NotFound("No such plan of the player on this channel.");
    }

    private static string SubscriptionPath(string uid, string id) => $"{SubscriptionsCollection}/{uid}/items/{id}";

    private sealed record PlanChoice(string Code, int Meals, bool NoShipping, bool Shared, bool Delivery, string Frequency)
    {
        /// <summary>
        /// The last arm stands for ANNUALLY: PlanOf lets only four frequencies through, so a new
        /// one needs an arm here too.
        /// </summary>
        public int Months => Frequency switch { "MONTHLY" => 1, "QUARTERLY" => 3, "EVERY_6_MONTHS" => 6, _ => 12 };

        /// <summary>
        /// A card plan MEAL_3 paid quarterly gives "B-MEAL_3-QUARTERLY", the wallet one
        /// "P-MEAL_3-QUARTERLY".
        /// </summary>
        public string ProviderId(string provider) => $"{(provider == Wallet ? "P" : "B")}-{Code}-{Frequency}";
    }

    private static PlanChoice PlanOf(JObject body)
    {
        var code = body["plan"] is JValue { Type: JTokenType.String } p ? (string)p! : "";
        var frequency = body["chargeFrequency"] is JValue { Type: JTokenType.String } f ? (string)f! : "";
        if (frequency is not ("MONTHLY" or "QUARTERLY" or "EVERY_6_MONTHS" or "ANNUALLY")) throw ApiException.BadRequest("Unknown charge frequency.");
        // Delivery alone has no meal count and does not fit the meal pattern, so it is recognised
        // before it.
        if (code == "FREE_DELIVERY") return new PlanChoice(code, 0, false, false, true, frequency);
        var m = MealPlan().Match(code);
        if (!m.Success) throw ApiException.BadRequest("Unknown plan.");
        // "MEAL_6_NO_SHIPPING" gives 6 meals without shipping. With no suffix the second group is
        // empty and both flags are false.
        return new PlanChoice(code, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value == "_NO_SHIPPING",
            m.Groups[2].Value == "_SHARED", false, frequency);
    }

    /// <summary>The plan's price a month and its bonus rolls, from the backend's own price model.</summary>
    private static (double Monthly, int Rolls) Price(RemoteConfigTemplate config, PlanChoice plan)
    {
        // Without the config value the model is empty and the first price asked for throws, so a
        // plan is not priced at zero by omission.
        var model = config.Values.TryGetValue(PricesKey, out var text) ? WireJson.ParseObject(text) : new JObject();
        var prices = model["generalPrices"] as JObject ?? new JObject();
        double Of(string name) => (double?)prices[name] ?? throw new InvalidOperationException("The price model lacks " + name + ".");
        // Read for every plan, even one without shipping, so the model must always hold it.
        var delivery = Of("deliveryPriceBackend");
        // With meals at 20 and delivery at 5, MEAL_3 and MEAL_3_SHARED cost 25, MEAL_3_NO_SHIPPING
        // 20 and FREE_DELIVERY 5.
        var monthly = plan.Delivery ? delivery
            : Of($"meal{plan.Meals}PriceBackend") + (plan.NoShipping ? 0 : delivery);
        var bonus = model["bonusRolls"] as JObject;
        // Monthly and half-yearly plans earn no rolls, and neither does any plan when the bonus
        // section is missing or not enabled.
        var rolls = bonus != null && (bool?)bonus["bonusEnabled"] == true
            ? plan.Frequency switch { "QUARTERLY" => (int?)bonus["quarterlyRolls"] ?? 0, "ANNUALLY" => (int?)bonus["annuallyRolls"] ?? 0, _ => 0 }
            : 0;
        return (monthly, rolls);
    }

    /// <summary>
    /// A meal count added here also needs its meal price in the model, or Price throws.
    /// </summary>
    [GeneratedRegex("^MEAL_(1|3|6|9|12)(_NO_SHIPPING|_SHARED)?$")]
    private static partial Regex MealPlan();

    [GeneratedRegex("^[0-9]{12,19}$")]
    private static partial Regex CardNumber();

    [GeneratedRegex("^[0-9]{3,4}$")]
    private static partial Regex Cvc();

    /// <summary>
    /// Checks the form only; "13/30" matches and is refused by the month range in Unexpired.
    /// </summary>
    [GeneratedRegex("^[0-9]{2}/[0-9]{2}$")]
    private static partial Regex Expiry();
}
