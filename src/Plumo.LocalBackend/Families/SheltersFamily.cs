/*
 * Answers two questions about the seeded shelters: which ones the player is tied to, and which
 * others could come next. Both handlers start from MyShelters, which joins the shelters of the
 * player's pets with the list on the player's document; the first reports that set, the second the
 * shelters outside it. IsOffered decides which dogs count as available, here and in the random
 * selection of dogs.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// Shelters over the seeded world: the player's shelters (those of the player's dogs and of the record's
/// "currentShelters") and the others in rank order, with the one to recommend.
/// </summary>
public sealed class SheltersFamily : IBackendFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        var shelters = routes.MapGroup("/rest/shelters").RequireCaller();

        shelters.MapGet("/my", GetMy);

        shelters.MapGet("/next-enabled", GetNextEnabled);
    }

    private static IResult GetMy(HttpContext context, Database db, SeedWorld world, DocumentStore documents, TimeProvider time)
    {
        var uid = context.Caller().UserId;
        var pets = PlayerPets.Keys(db, uid);
        var owned = pets.Select(p => p.PetId).ToHashSet();
        var items = new JArray();
        foreach (var shelter in MyShelters(pets, world, documents, uid))
        {
            var orgId = (string)shelter["orgId"]!;
            // More pets means an offerable dog the player does not have yet: with offerable dogs 1
            // and 2, owning just 1 gives true and owning both gives false.
            items.Add(new JObject
            {
                ["shelter"] = FamilyValues.ShelterOutput(shelter, DeliveriesFamily.PlumosThisMonth(db, orgId, time.GetUtcNow())),
                ["enabled"] = shelter["availableInSystem"],
                ["hasMorePets"] = world.DogsOf(orgId).Any(d => IsOffered(d) && !owned.Contains((int)d["id"]!)),
            });
        }
        return WireJson.Json(new JObject { ["shelters"] = items });
    }

    private static IResult GetNextEnabled(HttpContext context, Database db, SeedWorld world, DocumentStore documents, TimeProvider time)
    {
        var uid = context.Caller().UserId;
        var mine = MyShelters(PlayerPets.Keys(db, uid), world, documents, uid).Select(s => (string)s["orgId"]!)
            .ToHashSet(StringComparer.OrdinalIgnoreCase);
        var next = world.Shelters.Where(s => !mine.Contains((string)s["orgId"]!))
            .OrderBy(s => (int?)s["rank"] ?? int.MaxValue).ToList();
        // The shelter in most need that still has dogs to offer.
        var recommended = next.FindIndex(s => (bool?)s["highNecessity"] == true && world.DogsOf((string)s["orgId"]!).Any(IsOffered));
        // The recommended index points into the list sent beside it. When no shelter qualifies,
        // FindIndex gives -1, which becomes 0, the first by rank.
        return WireJson.Json(new JObject
        {
            ["recommended"] = Math.Max(recommended, 0),
            ["shelters"] = new JArray(next.Select(s =>
                FamilyValues.ShelterOutput(s, DeliveriesFamily.PlumosThisMonth(db, (string)s["orgId"]!, time.GetUtcNow())))),
        });
    }

    /// <summary>Dogs that the choose-dog page may offer.</summary>
    internal static bool IsOffered(JObject dog) => (string?)dog["status"] == "ADOPTABLE" && (bool?)dog["plumoPublished"] == true;

    /// <summary>
    /// Names the one member MyShelters needs from the player's document, handed to the parser as
    /// its member list.
    /// </summary>
    private static readonly HashSet<string> s_currentShelters = ["currentShelters"];

    // Of the pets only their shelters, of the record only its shelter list.
    private static List<JObject> MyShelters(List<(long PetId, string OrgId)> pets, SeedWorld world, DocumentStore documents, string uid)
    {
        // Ids are joined without regard to case, so a shelter known from both a pet and the
        // document appears once.
        var ids = pets.Select(p => p.OrgId).ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (documents.GetData(PlayerDocument.PathOf(uid)) is { } record &&
            WireJson.ParseObjectMembers(record, s_currentShelters)["currentShelters"] is JArray current)
        {
            foreach (var id in current.Values<string>()) if (id != null) ids.Add(id);
        }
        // Selecting from the world's shelters drops ids the world does not know; a shelter without
        // a rank sorts last.
        return world.Shelters.Where(s => ids.Contains((string)s["orgId"]!)).OrderBy(s => (int?)s["rank"] ?? int.MaxValue).ToList();
    }
}
