using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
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
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/rest/shelter/v2/{shelterId}/available-animals", (string shelterId, HttpContext context, Database db, SeedWorld world) =>
        {
            if (!Ids.Key().IsMatch(shelterId)) throw ApiException.BadRequest("Malformed shelterId.");
            var shelter = FamilyValues.ShelterOf(world, shelterId);
            var shown = ShelterDogsFamily.ParseIds(context.Request.Query["save_animal_ids"].ToString());
            var owned = PlayerPets.All(db, context.Caller().UserId).Select(p => p.PetId).ToHashSet();
            var offers = world.DogsOf(shelterId)
                .Where(d => SheltersFamily.IsOffered(d) && !owned.Contains((int)d["id"]!))
                .OrderBy(d => shown.Contains((int)d["id"]!))
                .ThenBy(d => (int)d["id"]!)
                .Take(ShelterDogsFamily.OfferCount);
            var baseUrl = FamilyValues.BaseUrl(context);
            return WireJson.Json(new JArray(offers.Select(d => ShelterDogsFamily.Offer(d, shelter, baseUrl))));
        }).RequireCaller();
    }
}
