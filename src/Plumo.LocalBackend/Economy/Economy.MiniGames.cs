using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;

namespace Plumo.LocalBackend.Economy;

// A mini-game tile starts one mini-game, whose prize the game saves later into the open box.
public static partial class Economy
{
    public const string FeedOrNotConfigKey = "FeedOrNotConfig";

    /// <summary>Find-the-dog's prize is capped at this when it is booked.</summary>
    public const double FindTheDogPrizeCap = 100;

    /// <summary>The selector's skip.</summary>
    public const double MiniGameSkipKibbles = 8;

    /// <summary>
    /// The most one mini-game start pays before the turn's multiplier: find-the-dog's cap, the food choice's rounds
    /// at the larger item's points doubled by the closure's ad, or the selector's skip.
    /// </summary>
    public static double MiniGameKibbles(RemoteConfigTemplate config)
    {
        var food = RemoteObject(config, FeedOrNotConfigKey);
        double Food(string suffix) =>
            Math.Max(0, (double?)food?["roundsPerLevel" + suffix] ?? 0) *
            Math.Max(0, Math.Max((double?)food?["kibblesForGoodItem" + suffix] ?? 0, (double?)food?["kibblesForBadItem" + suffix] ?? 0)) * 2;
        // Both versions' records are served at once; the larger stands whichever the game reads.
        return Math.Max(Math.Max(FindTheDogPrizeCap, MiniGameSkipKibbles), Math.Max(Food(""), Food("_v1")));
    }
}
