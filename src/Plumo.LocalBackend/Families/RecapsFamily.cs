using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The player's recap feed ("recaps/{uid}/items"): pages of seen or unseen recaps, newest first. A page's cursor is
/// the time of its last item (UTC, seven fraction digits, "Z") while more follow, and "after" asks for the items
/// strictly older than such a time; each player's items are at least one tick apart, so pages never overlap or skip.
/// Also: marking every unseen recap seen, and the operations tools' route that writes a recap of any kind.
/// </summary>
public sealed partial class RecapsFamily : IBackendFamily
{
    public const string Collection = "recaps";
    public const int PageSize = 10;
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'";
    public const int MaxTitle = 200;
    public const int MaxDescription = 500;

    /// <summary>The kinds of recap the game knows, by the names it reads.</summary>
    public static readonly string[] Kinds =
    [
        "AddMeals", "AddKibbles", "NewDog", "ShelterDogsAdopted", "UserDogsAdopted", "LowHealth", "LeaderboardTrophy", "FoodExpiring",
        "FoodExpired", "RollsAvailable", "LostDog", "LostDogCompletely", "NoDeliveriesAdopted",
    ];

    private static readonly object s_gate = new();

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}T\d{2}:\d{2}:\d{2}\.\d{7}Z$")]
    private static partial Regex CursorShape();

    public void Map(IEndpointRouteBuilder routes)
    {
        var recaps = routes.MapGroup("/notifications/recaps").RequireCaller();

        recaps.MapGet("", GetRecaps);

        recaps.MapPatch("/seen", PatchSeen);

        routes.MapPost("/ops/recaps/{uid}", PostOpsRecaps);
    }

    private static IResult GetRecaps(string? seen, string? after, HttpContext c, DocumentStore documents)
    {
        if (seen is not ("true" or "false")) throw ApiException.BadRequest("seen is true or false.");
        DateTime? before = null;
        if (after != null)
        {
            if (!CursorShape().IsMatch(after) || !DateTime.TryParseExact(after, TimeFormat, CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at))
            {
                throw ApiException.BadRequest("Malformed cursor.");
            }
            before = at;
        }
        var items = Newest(documents, c.Caller().UserId)
            .Where(d => (bool?)d.Recap.Data["seenByUser"] == (seen == "true") && (before == null || d.At < before)).ToList();
        var page = items.Take(PageSize).ToList();
        var more = page.Count < items.Count;
        return WireJson.Json(new JObject
        {
            ["cursor"] = more ? page[^1].At.ToString(TimeFormat, CultureInfo.InvariantCulture) : null,
            ["page"] = new JArray(page.Select(r => r.Recap).Select(d => new JObject
            {
                ["notificationId"] = d.Id,
                ["title"] = d.Data["title"],
                ["description"] = d.Data["description"],
                ["recapType"] = d.Data["recapType"],
                ["timestamp"] = d.Data["timestamp"],
                ["photoURL"] = d.Data["photoURL"],
                ["seenByUser"] = d.Data["seenByUser"],
            })),
        });
    }

    private static IResult PatchSeen(HttpContext c, DocumentStore documents)
    {
        foreach (var recap in documents.Query($"{Collection}/{c.Caller().UserId}/items", [("seenByUser", false)]))
        {
            documents.Update(recap.Path, new JObject { ["seenByUser"] = true });
        }
        return Results.Ok();
    }

    // The operations tools write any kind; those no event of this backend makes (kibbles added, food, a dog lost
    // completely) come only from here.
    private static readonly DateTimeOffset s_earliest = new(1970, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private static readonly DateTimeOffset s_latest = new(9999, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static async Task<IResult> PostOpsRecaps(string uid, HttpContext c, DocumentStore documents, TimeProvider time, AccessTokens tokens)
    {
        if (!EmulatorIdentity.Of(c).Admin) throw ApiException.Forbidden("Operations tools only.");
        if (!Ids.UserId().IsMatch(uid) || !tokens.UserExists(uid)) throw ApiException.NotFound("No such player.");
        var body = await WireJson.ReadObjectAsync(c);
        var kind = FamilyValues.Text(body["recapType"], "recapType");
        if (kind == null || !Kinds.Contains(kind, StringComparer.Ordinal)) throw ApiException.BadRequest("Unknown recapType.");
        var title = FamilyValues.Text(body["title"], "title");
        if (string.IsNullOrWhiteSpace(title) || title.Length > MaxTitle) throw ApiException.BadRequest("A recap has a title.");
        var description = FamilyValues.Text(body["description"], "description") ?? "";
        if (description.Length > MaxDescription) throw ApiException.BadRequest("The description is too long.");
        var photo = FamilyValues.Text(body["photoURL"], "photoURL");
        var at = body["timestamp"] is { Type: not JTokenType.Null } given
            ? DateTimeOffset.TryParse((string?)given, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t)
                ? t : throw ApiException.BadRequest("timestamp is not a time.")
            : time.GetUtcNow();
        // A time at the calendar's ends has no room for the tick a taken time moves on by.
        if (at < s_earliest || at > s_latest) throw ApiException.BadRequest("timestamp is out of range.");
        // An adoption names its dog: the item's id is the dog's.
        string? dogId = null;
        if (kind == "ShelterDogsAdopted")
        {
            dogId = FamilyValues.Text(body["petId"], "petId");
            if (dogId == null || !Ids.Number().IsMatch(dogId)) throw ApiException.BadRequest("An adoption names its dog by petId.");
            if (documents.Get($"{Collection}/{uid}/items/{dogId}") != null) throw new ApiException(StatusCodes.Status409Conflict, "That adoption is told.");
        }
        var id = Add(documents, uid, title, description, kind, at, photo, dogId);
        return WireJson.Json(new JObject { ["notificationId"] = id }, StatusCodes.Status201Created);
    }

    /// <summary>
    /// Adds a recap to a player's feed (the game's roads, the operations tools and tests); returns its id. A time
    /// the player already has moves on by a tick.
    /// </summary>
    public static string Add(DocumentStore documents, string uid, string title, string description, string recapType,
        DateTimeOffset timestamp, string? photoURL = null, string? id = null)
    {
        lock (s_gate)
        {
            var taken = Newest(documents, uid).Select(r => r.At).ToHashSet();
            var at = timestamp.UtcDateTime;
            while (taken.Contains(at)) at = at.AddTicks(1);
            var recap = new JObject
            {
                ["title"] = title,
                ["description"] = description,
                ["recapType"] = recapType,
                ["timestamp"] = at.ToString(TimeFormat, CultureInfo.InvariantCulture),
                ["photoURL"] = photoURL,
                ["seenByUser"] = false,
            };
            if (id == null) return documents.Add($"{Collection}/{uid}/items", recap).Id;
            documents.Set($"{Collection}/{uid}/items/{id}", recap);
            return id;
        }
    }

    private static IEnumerable<(StoredDocument Recap, DateTime At)> Newest(DocumentStore documents, string uid) =>
        documents.Query($"{Collection}/{uid}/items", [])
            .Select(d => (d, At: ParseTime((string?)d.Data["timestamp"])))
            .OrderByDescending(r => r.At)
            .ThenBy(r => r.d.Id, StringComparer.Ordinal);

    private static DateTime ParseTime(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)
            ? DateTime.SpecifyKind(at, DateTimeKind.Utc)
            : DateTime.MinValue;
}
