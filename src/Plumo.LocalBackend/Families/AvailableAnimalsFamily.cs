using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// A shelter's available dogs for the choose-dog page of a player with few dogs: at most three offers, in the shape
/// of the random selection, of dogs the shelter offers and the caller does not care for yet, in a steady order.
/// Dogs named in "save_animal_ids" (the ones shown last) come after the others, so a refresh brings new faces.
/// </summary>
public sealed class AvailableAnimalsFamily : IBackendFamily
{
    // Each shelter's offers are written once per address and world version: adoptions and arrivals change them.
    private static readonly ConcurrentDictionary<(string BaseUrl, string OrgId), (long Version, (int Id, string Json)[] Offers)> s_offers = new();

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/rest/shelter/v2/{shelterId}/available-animals", GetRestShelterV2AvailableAnimals).RequireCaller();
    }

    private static IResult GetRestShelterV2AvailableAnimals(string shelterId, HttpContext context, Database db, SeedWorld world)
    {
        if (!Ids.Key().IsMatch(shelterId)) throw ApiException.BadRequest("Malformed shelterId.");
        var shown = ShelterDogsFamily.ParseIds(context.Request.Query["save_animal_ids"].ToString());
        var offers = OffersOf(world, shelterId, FamilyValues.BaseUrl(context));
        var owned = OwnedIds(db, context.Caller().UserId);
        var picked = offers.Where(o => !owned.Contains(o.Id))
            .OrderBy(o => shown.Contains(o.Id))
            .ThenBy(o => o.Id)
            .Take(ShelterDogsFamily.OfferCount)
            .Select(o => o.Json);
        return Results.Text("[" + string.Join(",", picked) + "]", "application/json");
    }

    private static (int Id, string Json)[] OffersOf(SeedWorld world, string shelterId, string baseUrl)
    {
        var key = (baseUrl, shelterId.ToLowerInvariant());
        var version = world.Version;
        if (s_offers.TryGetValue(key, out var kept) && kept.Version == version) return kept.Offers;
        var shelter = FamilyValues.ShelterOf(world, shelterId);
        var offers = world.DogsOf(shelterId).Where(SheltersFamily.IsOffered)
            .Select(d => ((int)d["id"]!, ShelterDogsFamily.Offer(d, shelter, baseUrl).ToString(Formatting.None)))
            .ToArray();
        s_offers[key] = (version, offers);
        return offers;
    }

    private static HashSet<long> OwnedIds(Database db, string uid)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT pet_id FROM pets WHERE user_id = $u", null, ("$u", uid));
        using var r = cmd.ExecuteReader();
        var ids = new HashSet<long>();
        while (r.Read()) ids.Add(r.GetInt64(0));
        return ids;
    }
}
