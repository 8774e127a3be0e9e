using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.World;

/// <summary>
/// An adoption in the players' feeds: every player with a dog of the shelter gets the shelter's adoption (its id the
/// dog's, its description the shelter's name, which the recap page groups by); the dog's own players also get their
/// dog's adoption, with or without the boxes that reached it.
/// </summary>
public static class AdoptionRecaps
{
    public const string ShelterKind = "ShelterDogsAdopted";
    public const string OwnKind = "UserDogsAdopted";
    public const string OwnWithoutBoxesKind = "NoDeliveriesAdopted";

    public static void Write(DocumentStore documents, Database db, SeedWorld world, JObject dog, DateTimeOffset at, string baseUrl)
    {
        var dogId = (long)dog["id"]!;
        var orgId = (string)dog["organizationID"]!;
        var name = (string?)dog["name"] ?? "A dog";
        var shelter = (string?)world.Shelter(orgId)?["name"] ?? orgId;
        var photo = dog["photos"]?.FirstOrDefault()?["small"] is { } small ? baseUrl + (string)small! : null;
        foreach (var (uid, delivered) in Players(db, orgId, dogId))
        {
            if (documents.Get($"{RecapsFamily.Collection}/{uid}/items/{dogId}") == null)
                RecapsFamily.Add(documents, uid, name + " found a home", shelter, ShelterKind, at, photo, dogId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (delivered is not { } boxes) continue;
            if (boxes > 0) RecapsFamily.Add(documents, uid, name + " was adopted!", "Your boxes helped " + name + " find a forever home", OwnKind, at, photo);
            else RecapsFamily.Add(documents, uid, name + " was adopted!", name + " found a home before a box arrived", OwnWithoutBoxesKind, at, photo);
        }
    }

    // The players with a dog of the shelter, and for those who have this dog its delivered boxes.
    private static Dictionary<string, int?> Players(Database db, string orgId, long dogId)
    {
        using var c = db.Open();
        using var cmd = c.Command(
            "SELECT user_id, pet_id, coalesce(json_extract(data, '$.deliveries'), 0) FROM pets WHERE org_id = $o COLLATE NOCASE ORDER BY user_id",
            null, ("$o", orgId));
        using var r = cmd.ExecuteReader();
        var players = new Dictionary<string, int?>(StringComparer.Ordinal);
        while (r.Read())
        {
            var uid = r.GetString(0);
            players.TryAdd(uid, null);
            if (r.GetInt64(1) == dogId) players[uid] = Convert.ToInt32(r.GetValue(2), System.Globalization.CultureInfo.InvariantCulture);
        }
        return players;
    }
}
