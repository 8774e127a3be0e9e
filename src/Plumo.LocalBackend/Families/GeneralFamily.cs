/*
 * Serves the information that is the same for all players, from three sources: constants here, the
 * seeded world's adopted count, and documents under "general/" that override built-in defaults.
 * The one write adds plumos to the global total. Its document does not exist until the first add,
 * so reads and adds both start from SeededTotalPlumos, and the add holds a lock while it reads and
 * replaces the total.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// Information shared by all players: the version gate (from the document "general/version" when an admin has
/// set one), system information, the notification kinds, fun facts, the global plumo total and the global count
/// of adopted dogs (plain text).
/// </summary>
public sealed class GeneralFamily : IBackendFamily
{
    /// <summary>
    /// The limit is inclusive and applies to one request, not to the running total.
    /// </summary>
    public const double MaxPlumosPerCall = 10_000;
    public const int DefaultCheckIntervalMinutes = 24 * 60;

    public sealed record NotificationKind(string Id, string Label, int Order, int? LimitCount, int? LimitDurationInHours, bool DefaultValue);

    /// <summary>
    /// GetNotificationSettings sends these to the client as they stand, with a null limit going out
    /// as JSON null.
    /// </summary>
    public static readonly IReadOnlyList<NotificationKind> NotificationKinds =
    [
        new("foundAHome", "When a dog finds a home", 1, null, null, true),
        new("packageStatus", "Box deliveries", 2, null, null, true),
        new("lowHealthBar", "When a dog is hungry", 3, 2, 24, true),
        new("clanUpdates", "Live events", 4, null, null, true),
    ];

    public static readonly IReadOnlyList<string> FunFacts =
    [
        "A dog's nose print is as unique as a human fingerprint.",
        "Dogs can understand around 150 words and gestures.",
        "A wagging tail to the right usually means a happy dog.",
        "Dogs dream, just like people do.",
        "Puppies are born deaf and start hearing at about three weeks.",
        "A dog's sense of smell is at least 10,000 times stronger than ours.",
        "Dogs sweat through the pads of their paws.",
        "Greyhounds can run as fast as 70 kilometres an hour.",
    ];

    /// <summary>Plumos the seeded world has already sent to its shelters.</summary>
    internal const double SeededTotalPlumos = 1_284_350;

    public void Map(IEndpointRouteBuilder routes)
    {
        var general = routes.MapGroup("/rest/general").RequireCaller();

        general.MapGet("/version", GetVersion);

        general.MapGet("/system-info", GetSystemInfo);

        general.MapGet("/notification-settings", GetNotificationSettings);

        general.MapGet("/facts", GetFacts);

        // The global totals are shown on the welcome door, before anyone has signed in.
        var totals = routes.MapGroup("/rest/general");
        totals.MapGet("/plumos", GetPlumos);

        totals.MapGet("/get-all-adopted-count", GetAllAdoptedCount);

        // Reading the total is open, but adding to it is mapped on the group that requires a
        // caller.
        general.MapPut("/add-plumos-to-total", PutAddPlumosToTotal);
    }

    /// <summary>
    /// Each default stands in by itself, so a document holding only minRequired still gets the
    /// other three. A default applies only where the member is absent; a stored JSON null is sent
    /// on as null. The stored name isServersOnline differs from the sent serversOnline.
    /// </summary>
    private static IResult GetVersion(DocumentStore documents)
    {
        var stored = documents.Get("general/version")?.Data ?? new JObject();
        return WireJson.Json(new JObject
        {
            ["minRequired"] = stored["minRequired"] ?? 1.0,
            ["minRequiredIOS"] = stored["minRequiredIOS"] ?? 1.0,
            ["serversMaintenanceInfo"] = stored["serversMaintenanceInfo"] ?? "",
            ["serversOnline"] = stored["isServersOnline"] ?? true,
        });
    }

    /// <summary>
    /// The nullable cast lets a missing document, a missing interval and a JSON null all fall back
    /// to 1440 minutes.
    /// </summary>
    private static IResult GetSystemInfo(DocumentStore documents, SeedWorld world) =>
        WireJson.Json(new JObject
        {
            ["payableFeaturesMidnightCheckIntervalInMinutes"] =
                (int?)documents.Get("general/system_info")?.Data["interval"] ?? DefaultCheckIntervalMinutes,
            ["globalAdoptedCount"] = world.AdoptedCount,
        });

    /// <summary>
    /// The enabled flag is the same true for every caller; no player's own choice is read here.
    /// </summary>
    private static IResult GetNotificationSettings() =>
        WireJson.Json(new JArray(NotificationKinds.Select(k => new JObject
        {
            ["id"] = k.Id,
            ["label"] = k.Label,
            ["order"] = k.Order,
            ["enabled"] = true,
            ["limitCount"] = k.LimitCount,
            ["limitDurationInHours"] = k.LimitDurationInHours,
            ["defaultValue"] = k.DefaultValue,
        })));

    private static IResult GetFacts() =>
        WireJson.Json(new JObject { ["facts"] = new JArray(FunFacts) });

    private static IResult GetPlumos(DocumentStore documents) =>
        WireJson.Json(new JObject { ["totalPlumos"] = (double?)documents.Get(PlumosPath)?.Data["totalPlumos"] ?? SeededTotalPlumos });

    /// <summary>
    /// The body is the bare digits, not JSON, and the invariant culture keeps the server's locale
    /// out of them. It is the same count that system-info sends as globalAdoptedCount.
    /// </summary>
    private static IResult GetAllAdoptedCount(SeedWorld world) =>
        Results.Text(world.AdoptedCount.ToString(CultureInfo.InvariantCulture), "text/plain");

    private static async Task<IResult> PutAddPlumosToTotal(HttpContext c, DocumentStore documents)
    {
        var body = await WireJson.ReadObjectAsync(c);
        // The var pattern always matches and only names the converted number for the range test.
        // IsFinite is needed because NaN compares false with both bounds and would otherwise pass.
        if (body["plumos"] is not { Type: JTokenType.Float or JTokenType.Integer } value ||
            (double)value is var plumos && (!double.IsFinite(plumos) || plumos < 0 || plumos > MaxPlumosPerCall))
        {
            throw ApiException.BadRequest("plumos is a number from 0 to " + MaxPlumosPerCall + ".");
        }
        // The read, the addition and the write must be one step. Without the lock, two adds of 100
        // could both read 1,284,350 and both store 1,284,450, losing one of them. The body is read
        // before this, since a lock cannot contain an await.
        lock (PlayerDocument.Gate)
        {
            var total = (double?)documents.Get(PlumosPath)?.Data["totalPlumos"] ?? SeededTotalPlumos;
            // Set is given a new object with totalPlumos alone. A first add of 50 stores
            // 1,284,400, and from then on the seeded figure is no longer used.
            documents.Set(PlumosPath, new JObject { ["totalPlumos"] = total + (double)value });
        }
        return Results.Ok();
    }

    /// <summary>
    /// GetPlumos and PutAddPlumosToTotal must use the same path; a changed one would start again
    /// from the seeded total.
    /// </summary>
    public const string PlumosPath = "general/plumos";
}
