using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// How many dogs a player may care for: the limits of the served "SharedMealsWall" (whatever a caller asks), dogs
/// without a full shield and dogs overall. A player whose record carries "petLimitIncreased" has no limit.
/// </summary>
internal static class PetLimits
{
    public const string ConfigKey = "SharedMealsWall";
    public const int LimitReachedCode = 4031;

    public sealed record Counts(bool Unlimited, int ShieldLimit, int WithoutShield, int OverallLimit, int Overall)
    {
        public bool Allows(bool newDogHasShield) =>
            Unlimited || Overall + 1 <= OverallLimit && (newDogHasShield || WithoutShield + 1 <= ShieldLimit);

        public JObject ToReply() => new()
        {
            ["unlimited"] = Unlimited,
            ["withoutShield"] = new JObject { ["limit"] = ShieldLimit, ["current"] = WithoutShield },
            ["overall"] = new JObject { ["limit"] = OverallLimit, ["current"] = Overall },
        };
    }

    private static readonly HashSet<string> s_bond = ["bondData"];
    private static readonly HashSet<string> s_unlimited = ["petLimitIncreased"];

    public static Counts Of(Database db, DocumentStore documents, RemoteConfigTemplate config, string uid)
    {
        var (shieldLimit, overallLimit) = Served(config);
        // Of each pet only its bond, of the record only its flag.
        var pets = PlayerPets.All(db, uid, s_bond);
        var unlimited = documents.GetData(PlayerDocument.PathOf(uid)) is { } record &&
                        (bool?)WireJson.ParseObjectMembers(record, s_unlimited)["petLimitIncreased"] == true;
        return new Counts(unlimited, shieldLimit, pets.Count(p => !PetsFamily.HasFullShield(p.Data)), overallLimit, pets.Count);
    }

    /// <summary>Refuses one more dog beyond either allowance with 403; a new dog never starts with a full shield.</summary>
    public static void CheckRoomForOneMore(Database db, DocumentStore documents, RemoteConfigTemplate config, string uid)
    {
        if (!Of(db, documents, config, uid).Allows(newDogHasShield: false))
        {
            throw new ApiException(StatusCodes.Status403Forbidden, "The player cares for as many dogs as allowed.", LimitReachedCode);
        }
    }

    // A served record that cannot be read allows no dog rather than any number.
    private static (int Shield, int Overall) Served(RemoteConfigTemplate config) =>
        ServedRecord(config, ConfigKey) is { } record
            ? ((int?)record["dogsWithoutShieldsLimit"] ?? 0, (int?)record["overallLimit"] ?? 0)
            : (0, 0);

    /// <summary>The served JSON record under <paramref name="key"/>, or none when it is missing or unreadable.</summary>
    internal static JObject? ServedRecord(RemoteConfigTemplate config, string key)
    {
        try
        {
            return config.Values.TryGetValue(key, out var text) ? JObject.Parse(text) : null;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }
}
