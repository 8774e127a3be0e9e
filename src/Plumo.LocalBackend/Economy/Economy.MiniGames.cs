using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Storage;
using Plumo.Rules;

namespace Plumo.LocalBackend.Economy;

// A mini-game tile starts one mini-game, whose prize the game saves later into the open box.
public static partial class Economy
{
    public const string FeedOrNotConfigKey = "FeedOrNotConfig";

    /// <summary>Find-the-dog's prize is capped at this when it is booked.</summary>
    public const double FindTheDogPrizeCap = 100;

    /// <summary>The selector's skip.</summary>
    public const double MiniGameSkipKibbles = 8;

    public const string PetYourDogConfigKey = "PetYourDogConfig";
    public const string TrickTimeConfigKey = "TrickTimeConfig";

    /// <summary>
    /// A mini-game tile's credits: the most one framed start pays, with the turn's multiplier; and, while the selector
    /// offers fetch, fetch's throws, every one at most a kibble target's prize or a plumo, unmultiplied.
    /// </summary>
    public static void BookMiniGame(RemoteConfigTemplate config, string uid, JObject ledger, long petId, long m)
    {
        var kibbles = MiniGameKibbles(config) * m;
        if (config.ValueFor(uid, "ShowMiniGameSelectorPage") == "true" && config.ValueFor(uid, "FetchMiniGame") == "true")
        {
            kibbles = Math.Max(kibbles, FetchField.MaxThrows * FetchField.KibblePrize);
            Credit(ledger, petId, "plumos", FetchField.MaxThrows * FetchField.PlumoPrize);
            Credit(ledger, petId, "giftPlumos", FetchField.MaxThrows * FetchField.PlumoPrize);
            Credit(ledger, petId, "kibbles", FetchField.MaxThrows * Board.KibblesPerPlumoBooking);
        }
        Credit(ledger, petId, "kibbles", kibbles);
    }

    /// <summary>
    /// Runs <paramref name="take"/> for the open turn's mini-game landing and marks <paramref name="step"/> taken when
    /// it says so (true), once; refused (409) when the last roll landed on no mini-game or the step was taken for it.
    /// </summary>
    public static T MiniGameLanding<T>(Database db, string uid, string step, Func<(T Result, bool Taken)> take)
    {
        lock (GateOf(uid))
        {
            var ledger = Ledger(db, uid);
            if (ledger["turn"] is not JObject turn || (bool?)turn["located"] != true || (string?)turn["kind"] != nameof(TileKind.plumoGame) ||
                (bool?)turn[step] == true)
            {
                throw Refused("No mini-game landing is open for this.");
            }
            var (result, taken) = take();
            if (!taken) return result;
            turn[step] = true;
            Save(db, uid, ledger);
            return result;
        }
    }

    /// <summary>
    /// The most one mini-game start pays before the turn's multiplier: find-the-dog's cap, the food choice's rounds
    /// at the larger item's points, pet-your-dog's first-try win or its failed-to-load kibbles, trick time's win (each
    /// doubled by the closure's ad), or the selector's skip.
    /// </summary>
    public static double MiniGameKibbles(RemoteConfigTemplate config)
    {
        var food = RemoteObject(config, FeedOrNotConfigKey);
        double Food(string suffix) =>
            Math.Max(0, (double?)food?["roundsPerLevel" + suffix] ?? 0) *
            Math.Max(0, Math.Max((double?)food?["kibblesForGoodItem" + suffix] ?? 0, (double?)food?["kibblesForBadItem" + suffix] ?? 0)) * 2;
        // Both versions' records are served at once; the larger stands whichever the game reads.
        var pet = RemoteObject(config, PetYourDogConfigKey);
        var petYourDog = Math.Max((double?)pet?["kibblesFirstTryWin"] ?? 0, (double?)pet?["kibblesFailedToLoad"] ?? 0) * 2;
        var trickTime = ((double?)RemoteObject(config, TrickTimeConfigKey)?["kibblesForWin"] ?? 0) * 2;
        return new[] { FindTheDogPrizeCap, MiniGameSkipKibbles, Food(""), Food("_v1"), petYourDog, trickTime }.Max();
    }
}
