using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The channels the backend writes and the game only reads: each player's server-event channel
/// (user_updates_channel/{uid}/events, pending while "consumedAt" is null), the campaign channel and the version
/// document. Backend code publishes through <see cref="ServerEvents"/>; operations tools (admin identity tokens of
/// the emulator) through the /ops paths. A player can only mark its own events consumed (the document rules).
/// </summary>
public sealed partial class ServerEventsFamily : IBackendFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        var ops = routes.MapGroup("/ops").AddEndpointFilter(async (context, next) =>
        {
            if (!EmulatorIdentity.Of(context.HttpContext).Admin) throw ApiException.Forbidden("Operations tools only.");
            return await next(context);
        });

        ops.MapPost("/server-events/{uid}", PostServerEvents);

        ops.MapPost("/campaigns", PostCampaigns);

        ops.MapPut("/version", PutVersion);
    }

    private static async Task<IResult> PostServerEvents(string uid, HttpContext c, DocumentStore documents)
    {
        if (!UserIdShape().IsMatch(uid)) throw ApiException.BadRequest("Malformed user id.");
        var body = await WireJson.ReadObjectAsync(c);
        var type = body["eventType"] is JValue { Type: JTokenType.String } t ? (string)t! : "";
        if (type.Length == 0) throw ApiException.BadRequest("eventType is a text.");
        var published = ServerEvents.Publish(documents, uid, type, body["data"] as JObject ?? new JObject());
        return WireJson.Json(new JObject { ["id"] = published.Id });
    }

    private static async Task<IResult> PostCampaigns(HttpContext c, DocumentStore documents, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(c);
        var published = ServerEvents.PublishCampaign(documents, (string?)body["eventType"] ?? "", (string?)body["campaignType"] ?? "",
            time.GetUtcNow().UtcDateTime);
        return WireJson.Json(new JObject { ["id"] = published.Id });
    }

    private static async Task<IResult> PutVersion(HttpContext c, DocumentStore documents)
    {
        var body = await WireJson.ReadObjectAsync(c);
        // The lowest version is kept in the form it was sent: a number or a dotted text.
        ServerEvents.SetVersion(documents, body["minRequired"] ?? 1.0, (bool?)body["isServersOnline"] ?? true,
            (string?)body["serversMaintenanceInfo"] ?? "");
        return Results.Ok();
    }

    [GeneratedRegex("^[A-Za-z0-9]{1,128}$")]
    private static partial Regex UserIdShape();
}

/// <summary>How the backend tells a running game about changes it made on its own.</summary>
public static class ServerEvents
{
    public const string UserChannel = "user_updates_channel";
    public const string Events = "events";
    public const string CampaignChannel = "campaign_updates_channel";
    public const string VersionDocument = "general/version";

    public static string EventsOf(string uid) => $"{UserChannel}/{uid}/{Events}";

    /// <summary>A new pending event in the player's channel.</summary>
    public static StoredDocument Publish(DocumentStore documents, string uid, string eventType, JObject data) =>
        documents.Add(EventsOf(uid), new JObject
        {
            ["eventType"] = eventType,
            ["data"] = data,
            ["consumedAt"] = JValue.CreateNull(),
        });

    public static StoredDocument HealthChanged(DocumentStore documents, string uid, params long[] petIds) =>
        Publish(documents, uid, "HEALTH_CHANGE", new JObject { ["petIds"] = new JArray(petIds) });

    public static StoredDocument ShieldEarned(DocumentStore documents, string uid, long petId, bool byTeam = false) =>
        Publish(documents, uid, byTeam ? "TEAM_USER_EARNED_SHIELD" : "HEALTH_SHIELD_EARNED", new JObject { ["petId"] = petId });

    public static StoredDocument RollsChanged(DocumentStore documents, string uid, int amount) =>
        Publish(documents, uid, "ROLLS_CHANGE", new JObject
        {
            ["amount"] = Math.Abs(amount),
            ["action"] = amount >= 0 ? "INCREASE" : "DECREASE",
        });

    public static StoredDocument PetPackChanged(DocumentStore documents, string uid, long petId, string packId, params string[] actions) =>
        Publish(documents, uid, "PETS_PACK_CHANGE", new JObject
        {
            ["petPacks"] = new JArray(new JObject { ["petId"] = petId, ["packId"] = packId, ["actions"] = new JArray(actions) }),
        });

    public static StoredDocument PurchaseDone(DocumentStore documents, string uid, string subscriptionId, bool success) =>
        Publish(documents, uid, "MEAL_SUBSCRIPTION_PURCHASE_DONE", new JObject
        {
            ["result"] = success ? "SUCCESS" : "FAILED",
            ["subscriptionId"] = subscriptionId,
        });

    /// <summary>A team event: "USER_JOINED_TEAM", "SYSTEM_ADDED_PET", "TEAM_PET_ADDED" or "TEAM_ACTIVITY_ADDED".</summary>
    public static StoredDocument TeamEvent(DocumentStore documents, string uid, string eventType, params long[] petIds) =>
        Publish(documents, uid, eventType, new JObject { ["petIds"] = new JArray(petIds) });

    /// <summary>A campaign start or update for every player, stamped with the backend's time.</summary>
    public static StoredDocument PublishCampaign(DocumentStore documents, string eventType, string campaignType, DateTime publishedAtUtc) =>
        documents.Add(CampaignChannel, new JObject
        {
            ["eventType"] = eventType,
            ["campaignType"] = campaignType,
            ["publishedAt"] = new JObject
            {
                [DocumentValues.TimestampTag] = publishedAtUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture),
            },
        });

    /// <summary>The version document that the version gate reads and follows.</summary>
    public static void SetVersion(DocumentStore documents, JToken minRequired, bool serversOnline, string maintenanceInfo) =>
        documents.Set(VersionDocument, new JObject
        {
            ["minRequired"] = minRequired.DeepClone(),
            ["minRequiredIOS"] = minRequired.DeepClone(),
            ["serversMaintenanceInfo"] = maintenanceInfo,
            ["isServersOnline"] = serversOnline,
        });
}
