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
    }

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
        var body = await new StreamReader(c.Request.Body).ReadToEndAsync();
        HashSet<string>? ids = null;
        if (!string.IsNullOrWhiteSpace(body))
        {
            try
            {
                if (JToken.Parse(body) is not JObject { } o || o["ids"] is not JArray list || list.Any(t => t.Type != JTokenType.String))
                    return Microsoft.AspNetCore.Http.Results.BadRequest();
                ids = list.Select(t => (string)t!).ToHashSet(StringComparer.Ordinal);
            }
            catch (Newtonsoft.Json.JsonException)
            {
                return Microsoft.AspNetCore.Http.Results.BadRequest();
            }
        }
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

    private static List<StoredDocument> Unseen(DocumentStore documents, string uid) =>
        documents.Query($"{Collection}/{uid}/messages", [("seen", false)]);
}
