/*
 * Keeps each player's messages as documents under the player's id, with a seen flag that starts
 * false. Send is the single place that writes a message; the operator route and BoxReceived both
 * go through it. The player's routes work on the result of Unseen for the signed-in caller: one
 * lists those messages oldest first, the other sets their flag, after which they no longer appear
 * in the list.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>Messages the backend addresses to one player ("user_messages/{uid}/messages"), and marking them seen.</summary>
public sealed class MessagesFamily : IBackendFamily
{
    public const string Collection = "user_messages";

    public void Map(IEndpointRouteBuilder routes)
    {
        var messages = routes.MapGroup("/rest/user-messages").RequireCaller();

        messages.MapGet("/unseen", GetUnseen);

        // With {"ids": [...]} only those messages are marked; without a body all of the player's are.
        messages.MapPatch("", PatchMessages);

        // Outside the group above, so RequireCaller does not apply; the handler checks for an
        // admin identity itself.
        routes.MapPost("/ops/user-messages/{uid}", PostOpsUserMessages);
    }

    public const int MaxText = 1000;
    public const int MaxTitle = 120;
    public const int MaxUrl = 2048;

    // An operator's message to one player: a text, and a title and link when given.
    private static async Task<IResult> PostOpsUserMessages(string uid, Microsoft.AspNetCore.Http.HttpContext c, DocumentStore documents,
        AccessTokens tokens, TimeProvider time)
    {
        // The admin check comes first, so others get the same refusal whether or not the player
        // exists.
        if (!EmulatorIdentity.Of(c).Admin) throw ApiException.Forbidden("Operations tools only.");
        if (!Ids.UserId().IsMatch(uid) || !tokens.UserExists(uid)) throw ApiException.NotFound("No such player.");
        var body = await WireJson.ReadObjectAsync(c);
        var text = FamilyValues.Text(body["text"], "text", MaxText);
        // Text made of spaces alone is refused too. The link, its description and the title may be
        // left out.
        if (string.IsNullOrWhiteSpace(text)) throw ApiException.BadRequest("A message has a text.");
        var url = FamilyValues.Text(body["url"], "url", MaxUrl);
        // Only a web page: the game opens the link in the browser.
        if (!string.IsNullOrEmpty(url) && !(Uri.TryCreate(url, UriKind.Absolute, out var link) && link.Scheme is "https" or "http"))
            throw ApiException.BadRequest("url is a web address.");
        // The time comes from the injected TimeProvider; without it, Send would fall back to the
        // system clock.
        var id = Send(documents, uid, text, url, FamilyValues.Text(body["urlDescription"], "urlDescription", MaxTitle),
            FamilyValues.Text(body["titleName"], "titleName", MaxTitle), time.GetUtcNow());
        return WireJson.Json(new JObject { ["id"] = id }, Microsoft.AspNetCore.Http.StatusCodes.Status201Created);
    }

    /// <summary>The shelter's thanks when a box the player sent reaches it, titled with the shelter's name.</summary>
    public static string BoxReceived(DocumentStore documents, string uid, string shelterName, string dogName, DateTimeOffset at) =>
        Send(documents, uid, $"Your box for {dogName} has reached us. Thank you for caring for {dogName} with us!",
            titleName: shelterName, sentAt: at);

    /// <summary>
    /// Sorting sentAt as plain text gives time order because Send writes UTC in the fixed-width "O"
    /// format. The seen value can be a constant, as the query returns only unseen messages.
    /// </summary>
    private static IResult GetUnseen(Microsoft.AspNetCore.Http.HttpContext c, DocumentStore documents) =>
        WireJson.Json(new JArray(Unseen(documents, c.Caller().UserId)
                .OrderBy(d => (string?)d.Data["sentAt"], StringComparer.Ordinal)
                .Select(d => new JObject
                {
                    ["id"] = d.Id,
                    ["seen"] = false,
                    ["text"] = d.Data["text"],
                    ["url"] = d.Data["url"],
                    ["urlDescription"] = d.Data["urlDescription"],
                    ["titleName"] = d.Data["titleName"],
                })));

    private static async Task<IResult> PatchMessages(Microsoft.AspNetCore.Http.HttpContext c, DocumentStore documents)
    {
        // Read as raw text because an empty body is valid here and means all messages.
        var body = await new StreamReader(c.Request.Body).ReadToEndAsync();
        // Null stands for every unseen message, while an empty set marks none: {"ids": []} changes
        // nothing and still answers 200.
        HashSet<string>? ids = null;
        if (!string.IsNullOrWhiteSpace(body))
        {
            try
            {
                // A body that is not an object, lacks the ids list or has a non-string in it is
                // refused whole, before any message is marked. Text that is not JSON throws and
                // ends in the same 400 below.
                if (JToken.Parse(body) is not JObject { } o || o["ids"] is not JArray list || list.Any(t => t.Type != JTokenType.String))
                    return Microsoft.AspNetCore.Http.Results.BadRequest();
                ids = list.Select(t => (string)t!).ToHashSet(StringComparer.Ordinal);
            }
            catch (Newtonsoft.Json.JsonException)
            {
                return Microsoft.AspNetCore.Http.Results.BadRequest();
            }
        }
        // Walks the caller's own unseen messages and not the ids sent, so an id that is unknown,
        // already seen or another player's is passed over without an error, and repeating the
        // request does no harm.
        foreach (var message in Unseen(documents, c.Caller().UserId))
            if (ids == null || ids.Contains(message.Id)) documents.Update(message.Path, new JObject { ["seen"] = true });
        return Microsoft.AspNetCore.Http.Results.Ok();
    }

    /// <summary>Addresses a message to a player (admin tools and tests); returns its id.</summary>
    public static string Send(DocumentStore documents, string uid, string text, string? url = null, string? urlDescription = null,
        string? titleName = null, DateTimeOffset? sentAt = null) =>
        documents.Add($"{Collection}/{uid}/messages", new JObject
        {
            ["text"] = text,
            ["url"] = url,
            ["urlDescription"] = urlDescription,
            ["titleName"] = titleName,
            ["seen"] = false,
            ["sentAt"] = (sentAt ?? DateTimeOffset.UtcNow).UtcDateTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
        }).Id;

    /// <summary>
    /// Matches on the stored value false, which is why Send writes the flag on each new message.
    /// </summary>
    private static List<StoredDocument> Unseen(DocumentStore documents, string uid) =>
        documents.Query($"{Collection}/{uid}/messages", [("seen", false)]);
}
