using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The player's recap feed ("recaps/{uid}/items"): pages of seen or unseen recaps, newest first, each page's cursor
/// the id of its last item while more follow; and marking every unseen recap seen.
/// </summary>
public sealed class RecapsFamily : IBackendFamily
{
    public const string Collection = "recaps";
    public const int PageSize = 10;

    public void Map(IEndpointRouteBuilder routes)
    {
        var recaps = routes.MapGroup("/notifications/recaps").RequireCaller();

        recaps.MapGet("", GetRecaps);

        recaps.MapPatch("/seen", PatchSeen);
    }

    private static IResult GetRecaps(string? seen, string? after, HttpContext c, DocumentStore documents)
    {
        if (seen is not ("true" or "false")) throw ApiException.BadRequest("seen is true or false.");
        if (after != null && !Ids.Key().IsMatch(after)) throw ApiException.BadRequest("Malformed cursor.");
        var items = Newest(documents, c.Caller().UserId).Where(d => (bool?)d.Data["seenByUser"] == (seen == "true")).ToList();
        var start = 0;
        if (after != null)
        {
            var at = items.FindIndex(d => d.Id == after);
            if (at < 0) throw ApiException.BadRequest("Unknown cursor.");
            start = at + 1;
        }
        var page = items.Skip(start).Take(PageSize).ToList();
        var more = start + page.Count < items.Count;
        return WireJson.Json(new JObject
        {
            ["cursor"] = more ? page[^1].Id : null,
            ["page"] = new JArray(page.Select(d => new JObject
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

    /// <summary>Adds a recap to a player's feed (the recap jobs and tests); returns its id.</summary>
    public static string Add(DocumentStore documents, string uid, string title, string description, string recapType,
        DateTimeOffset timestamp, string? photoURL = null) =>
        documents.Add($"{Collection}/{uid}/items", new JObject
        {
            ["title"] = title,
            ["description"] = description,
            ["recapType"] = recapType,
            ["timestamp"] = timestamp.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            ["photoURL"] = photoURL,
            ["seenByUser"] = false,
        }).Id;

    // Newest first; the id breaks ties so that pages never overlap.
    private static IEnumerable<StoredDocument> Newest(DocumentStore documents, string uid) =>
        documents.Query($"{Collection}/{uid}/items", [])
            .OrderByDescending(d => (string?)d.Data["timestamp"], StringComparer.Ordinal)
            .ThenBy(d => d.Id, StringComparer.Ordinal);
}
