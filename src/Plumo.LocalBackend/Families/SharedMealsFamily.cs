using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The player's shared-meal settings: whether a shared meal plan feeds every dog, and the kibbles each dog gets.
/// The caller guard refuses a "uid" header that names another player. A player without settings has none enabled.
/// </summary>
public sealed class SharedMealsFamily : IBackendFamily
{
    /// <summary>Backend-only: the document rules let no player read it.</summary>
    public const string Collection = "shared_meals";

    public static string PathOf(string uid) => $"{Collection}/{uid}";

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGroup("/rest/users").RequireCaller().MapGet("/shared-meals-details", GetSharedMealsDetails);
    }

    private static IResult GetSharedMealsDetails(HttpContext c, DocumentStore documents)
    {
        var kept = documents.Get(PathOf(c.Caller().UserId))?.Data;
        return WireJson.Json(new JObject
        {
            ["enabled"] = (bool?)kept?["enabled"] ?? false,
            ["kibblesToEachAnimal"] = (double?)kept?["kibblesToEachAnimal"] ?? 0.0,
        });
    }

    /// <summary>Sets the player's settings, as a shared plan's purchase does.</summary>
    public static void Set(DocumentStore documents, string uid, bool enabled, double kibblesToEachAnimal) =>
        documents.Set(PathOf(uid), new JObject { ["enabled"] = enabled, ["kibblesToEachAnimal"] = kibblesToEachAnimal });
}
