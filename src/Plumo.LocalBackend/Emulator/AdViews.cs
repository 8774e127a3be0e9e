using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Emulator;

/// <summary>
/// The ad views the ad clients record: one at show, completed when a rewarded ad has run its length or an
/// interstitial closed. An ad reward (rolls or health) spends one completed view of its kind, so every reward
/// stands on a view the player finished, and each view pays once. Views live in a collection no player can read.
/// </summary>
public static partial class AdViews
{
    public const string Collection = "ad_views";
    public const string Rewarded = "REWARDED";
    public const string Interstitial = "INTERSTITIAL";
    public const string NoViewMessage = "No recorded ad view.";

    private const string Shown = "shown", Completed = "completed", Spent = "spent";

    private static readonly object s_gate = new();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex ViewId();

    public static string Open(DocumentStore documents, string uid, string network, string kind, string unit, DateTime now)
    {
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        documents.Set(PathOf(id), new JObject
        {
            ["uid"] = uid, ["network"] = network, ["kind"] = kind, ["unit"] = unit, ["state"] = Shown,
            ["shownAt"] = DocumentValues.Timestamp(new DateTimeOffset(now, TimeSpan.Zero)),
        });
        return id;
    }

    /// <summary>Completes the caller's view: 404 for an unknown one or another player's, 409 when it was completed.</summary>
    public static void Complete(DocumentStore documents, string uid, string id, DateTime now)
    {
        lock (s_gate)
        {
            var view = ViewId().IsMatch(id) ? documents.Get(PathOf(id)) : null;
            if (view == null || (string?)view.Data["uid"] != uid) throw ApiException.NotFound("No such ad view.");
            if ((string?)view.Data["state"] != Shown) throw new ApiException(StatusCodes.Status409Conflict, "The ad view was completed already.");
            documents.Update(PathOf(id), new JObject
            {
                ["state"] = Completed,
                ["completedAt"] = DocumentValues.Timestamp(new DateTimeOffset(now, TimeSpan.Zero)),
            });
        }
    }

    /// <summary>
    /// Spends one completed, unspent view of <paramref name="kind"/> of the caller, after <paramref name="grant"/> has
    /// passed its own checks (a refused grant spends nothing); 409 "No recorded ad view." when there is none.
    /// </summary>
    public static T Spend<T>(DocumentStore documents, string uid, string kind, Func<T> grant)
    {
        lock (s_gate)
        {
            var view = documents.Query(Collection, [("uid", uid), ("kind", kind), ("state", Completed)]).FirstOrDefault()
                       ?? throw new ApiException(StatusCodes.Status409Conflict, NoViewMessage);
            var result = grant();
            documents.Update(view.Path, new JObject { ["state"] = Spent });
            return result;
        }
    }

    /// <summary>Whether the caller has a completed view of <paramref name="kind"/> not spent yet.</summary>
    public static bool HasCompleted(DocumentStore documents, string uid, string kind)
    {
        lock (s_gate) return documents.Query(Collection, [("uid", uid), ("kind", kind), ("state", Completed)]).Any();
    }

    private static string PathOf(string id) => $"{Collection}/{id}";
}

/// <summary>"/emulator/ads": the ad clients record their views here, as the signed-in player (else 401).</summary>
public sealed class AdViewsFamily : IBackendFamily
{
    public const int MaxNameLength = 128;

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/emulator/ads/views", PostView);
        routes.MapPost("/emulator/ads/views/{viewId}/complete", PostComplete);
    }

    private static async Task<IResult> PostView(HttpContext context, DocumentStore documents, TimeProvider time)
    {
        var who = EmulatorIdentity.Of(context).RequireSignedIn();
        var body = await WireJson.ReadObjectAsync(context);
        var kind = Name(body["kind"], "kind");
        if (kind is not (AdViews.Rewarded or AdViews.Interstitial)) throw ApiException.BadRequest("Unknown ad kind.");
        var id = AdViews.Open(documents, who.Uid!, Name(body["network"], "network"), kind, Name(body["unit"], "unit"), time.GetUtcNow().UtcDateTime);
        return WireJson.Json(new JObject { ["viewId"] = id }, StatusCodes.Status201Created);
    }

    private static IResult PostComplete(string viewId, HttpContext context, DocumentStore documents, TimeProvider time)
    {
        var who = EmulatorIdentity.Of(context).RequireSignedIn();
        AdViews.Complete(documents, who.Uid!, viewId, time.GetUtcNow().UtcDateTime);
        return Results.Ok();
    }

    private static string Name(JToken? value, string name) =>
        FamilyValues.Text(value, name, MaxNameLength) is { Length: > 0 } text
            ? text
            : throw ApiException.BadRequest($"\"{name}\" must be a text of 1 to {MaxNameLength} characters.");
}
