using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The record a new player starts with: 15 rolls, the first targets, a free shower, no dogs yet, the day's roll
/// bookkeeping and a nickname no other player has. Written at sign-up, and by the first read of a record that
/// is missing.
/// </summary>
public static class PlayerStart
{
    public const int StartRolls = 15;
    public const int StartKeysTarget = 3;
    public const int StartDeliveredBoxesTarget = 1;
    public const int StartMaxShelters = 1;

    /// <summary>The first-visit steps a new player has all still ahead.</summary>
    public static readonly IReadOnlyList<string> OnBoardingSteps =
        ["chooseDog", "mainGameStart", "mainGameBox", "boxDelivered", "myDogs", "secondDog", "healthBar"];

    /// <summary>A subscription cancel date that never comes: no plan was ever cancelled.</summary>
    public static readonly DateTimeOffset NeverCancelled = new(DateTime.MaxValue, TimeSpan.Zero);

    /// <summary>
    /// Writes the start record unless the player has one; hands back the player's record as stored (its JSON text),
    /// the one read or the one written, so that a caller need not read it again.
    /// </summary>
    public static string Ensure(DocumentStore documents, RemoteConfigTemplate config, string uid, DateTimeOffset now)
    {
        var path = PlayerDocument.PathOf(uid);
        // Nearly every read finds the record; only a missing one waits for the gate.
        if (documents.GetData(path) is { } stored) return stored;
        lock (PlayerDocument.Gate)
        {
            // Create, not set: a write of the player's own may have made the document since the look above.
            return documents.GetData(path) ?? documents.Create(path, Record(documents, config, uid, now)) ?? documents.GetData(path) ?? "{}";
        }
    }

    private static JObject Record(DocumentStore documents, RemoteConfigTemplate config, string uid, DateTimeOffset now)
    {
        var hourly = Economy.Economy.RemoteObject(config, "HourlyRolls");
        return new JObject
        {
            ["rolls"] = StartRolls,
            ["rollsSum"] = 0,
            ["keysTarget"] = StartKeysTarget,
            ["deliveredBoxesTarget"] = StartDeliveredBoxesTarget,
            ["maxSheltersAmount"] = StartMaxShelters,
            ["dailyShowerAvailable"] = true,
            ["pettingPrizeCounter"] = 0,
            ["cancelSub"] = DocumentValues.Timestamp(NeverCancelled),
            ["loginTime"] = DocumentValues.Timestamp(now),
            ["boardLocation"] = 0,
            ["deliveredBoxes"] = 0,
            ["onBoarding"] = new JObject(OnBoardingSteps.Select(step => new JProperty(step, false))),
            ["currentShelters"] = new JArray(),
            ["rollsDetails"] = new JObject
            {
                ["rollCountMaxInDay"] = (int?)hourly?["extraRollsCountPerDay"] ?? 0,
                ["rollGivenToday"] = 0,
                ["rollExtraInDay"] = 0,
                ["rollGivenDate"] = DocumentValues.Timestamp(now),
            },
            ["nickName"] = UniqueNickName(documents),
            ["abTestValues"] = AbTestValues(config, uid),
        };
    }

    public const string BackendMessagesEnabled = "BackendMessagesEnabled";

    // The player's A/B switches, as the player's groups serve them.
    private static JObject AbTestValues(RemoteConfigTemplate config, string uid) =>
        new() { [BackendMessagesEnabled] = config.ValueFor(uid, BackendMessagesEnabled) == "true" };

    // Drawn again while another player has it.
    private static string UniqueNickName(DocumentStore documents)
    {
        while (true)
        {
            var name = NickNameGenerator.GetNickName(Random.Shared);
            if (documents.Query("users", [("nickName", name)]).Count == 0) return name;
        }
    }
}
