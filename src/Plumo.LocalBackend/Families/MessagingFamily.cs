using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// Push messaging: the emulator issues registration tokens and keeps only their hashes; a signed-in player binds a
/// token it was issued to itself (PUT /rest/users/set-token/{token}); an admin tool sends a message of a kind to a
/// player, delivered to each bound device unless the player switched that kind off. Every send, delivered or not,
/// is kept in sinks/push.jsonl, without any token. A device's inbox is named by its token's hash.
/// </summary>
public sealed class MessagingFamily : IBackendFamily
{
    public const string RegistrationsCollection = "push_registrations";
    public const string PushSink = "push.jsonl";
    private const int MaxDataPairs = 32;
    private const int MaxValueLength = 1024;

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/emulator/messaging/tokens", PostEmulatorMessagingTokens);

        // The device gives its token up: nothing is delivered to it any more.
        routes.MapDelete("/emulator/messaging/tokens/{token}", DeleteEmulatorMessagingTokens);

        routes.MapPut("/rest/users/set-token/{token}", PutRestUsersSetToken).RequireCaller();

        routes.MapPost("/emulator/messaging/send", PostEmulatorMessagingSend);
    }

    private static IResult PostEmulatorMessagingTokens(DocumentStore documents, TimeProvider time)
    {
        var token = AccessTokens.Base64Url(RandomNumberGenerator.GetBytes(24));
        documents.Set(RegistrationPath(token), new JObject { ["uid"] = null, ["issuedAt"] = DocumentValues.Timestamp(time.GetUtcNow()) });
        return WireJson.Json(new JObject { ["token"] = token });
    }

    private static IResult DeleteEmulatorMessagingTokens(string token, DocumentStore documents)
    {
        if (Ids.Key().IsMatch(token)) documents.Delete(RegistrationPath(token));
        return Results.NoContent();
    }

    private static IResult PutRestUsersSetToken(string token, HttpContext c, DocumentStore documents)
    {
        var path = RegistrationPath(token);
        lock (PlayerDocument.Gate)
        {
            if (documents.Get(path) is null) throw ApiException.BadRequest("Not a registration token this service issued.");
            documents.Set(path, new JObject { ["uid"] = c.Caller().UserId }, merge: true);
        }
        return Results.Ok();
    }

    private static async Task<IResult> PostEmulatorMessagingSend(HttpContext c, DocumentStore documents, JsonLinesSinks sinks)
    {
        if (!EmulatorIdentity.Of(c).Admin) throw ApiException.Forbidden("Only admin tools send push messages.");
        var (uid, kind, data) = ReadSend(await WireJson.ReadObjectAsync(c, 64 * 1024));
        var permitted = documents.Get(PlayerDocument.PathOf(uid))?.Data["permittedNotifications"] as JObject;
        var refused = permitted?[kind] is JValue { Type: JTokenType.Boolean } v && !(bool)v!;
        var devices = refused ? [] : documents.Query(RegistrationsCollection, [("uid", new JValue(uid))]);
        foreach (var device in devices) Deliver(documents, device.Id, data);
        var delivered = devices.Count > 0;
        var reason = refused ? "kind switched off" : delivered ? "" : "no device";
        sinks.Append(PushSink, EmulatorIdentity.Of(c), [new JObject
        {
            ["to"] = uid, ["kind"] = kind, ["data"] = data, ["delivered"] = delivered, ["devices"] = devices.Count, ["reason"] = reason,
        }]);
        return WireJson.Json(new JObject { ["delivered"] = delivered, ["devices"] = devices.Count, ["reason"] = reason });
    }

    /// <summary>The inbox of a device, named by its token's hash.</summary>
    public static string InboxOf(string token) => $"{DocumentRules.PushCollection}/{HashOf(token)}/messages";

    public static string HashOf(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string RegistrationPath(string token) => $"{RegistrationsCollection}/{HashOf(token)}";

    private static long s_sent;

    /// <summary>Writes a message to the device whose registration id (its token's hash) is given; ids sort in sending order.</summary>
    public static void Deliver(DocumentStore documents, string tokenHash, JObject data) =>
        documents.Set($"{DocumentRules.PushCollection}/{tokenHash}/messages/{Interlocked.Increment(ref s_sent):D12}",
            new JObject { ["data"] = data.DeepClone() });

    private static (string Uid, string Kind, JObject Data) ReadSend(JObject body)
    {
        if (body["uid"] is not JValue { Type: JTokenType.String } u || !Ids.UserId().IsMatch((string)u!))
            throw ApiException.BadRequest("uid is a user id.");
        if (body["kind"] is not JValue { Type: JTokenType.String } k || !Ids.Key().IsMatch((string)k!))
            throw ApiException.BadRequest("kind is a notification kind id.");
        if (body["data"] is not JObject data || data.Count > MaxDataPairs ||
            data.Properties().Any(p => p.Value is not JValue { Type: JTokenType.String } s || ((string)s!).Length > MaxValueLength))
            throw ApiException.BadRequest($"data is an object of at most {MaxDataPairs} texts.");
        return ((string)u!, (string)k!, data);
    }
}
