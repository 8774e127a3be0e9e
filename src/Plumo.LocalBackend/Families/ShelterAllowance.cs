using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// How many shelters a player may hold is the backend's: a new value of "maxSheltersAmount" may not go down, and may
/// rise at most one above the larger of the player's shelter count and the slots their dogs earn by the served
/// "Unlocked_shelter_target_count" (one, plus one per target a shelter's dog count exceeds, targets in order).
/// </summary>
internal static class ShelterAllowance
{
    public const string TargetsKey = "Unlocked_shelter_target_count";

    public static void Check(Database db, DocumentStore documents, RemoteConfigTemplate config, string uid, long value)
    {
        var record = documents.Get($"users/{uid}")?.Data;
        var stored = (long?)record?["maxSheltersAmount"] ?? 0;
        var dogs = PlayerPets.All(db, uid);
        var shelters = dogs.Select(d => d.OrgId).ToHashSet(StringComparer.OrdinalIgnoreCase);
        if (record?["currentShelters"] is JArray current)
        {
            foreach (var id in current.Values<string>()) if (id != null) shelters.Add(id);
        }
        var slots = Slots(shelters, dogs, Targets(config));
        var highest = Math.Max(shelters.Count, slots) + 1;
        if (value < stored || value > highest)
        {
            throw ApiException.Forbidden("The shelter allowance cannot be set to that value.");
        }
    }

    private static int Slots(IEnumerable<string> shelters, List<StoredPet> dogs, List<int> targets)
    {
        var slots = 1;
        foreach (var shelter in shelters)
        {
            var count = dogs.Count(d => string.Equals(d.OrgId, shelter, StringComparison.OrdinalIgnoreCase));
            foreach (var target in targets)
            {
                if (count <= target) break;
                slots++;
            }
        }
        return slots;
    }

    private static List<int> Targets(RemoteConfigTemplate config) =>
        PetLimits.ServedRecord(config, TargetsKey)?["TargetList"] is JArray list ? list.Select(t => (int?)t ?? 0).ToList() : [];
}
