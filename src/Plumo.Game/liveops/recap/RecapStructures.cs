/*
 * Holds the records that RecapManager returns and RecapPage sorts, folds and shows. Kinds and
 * prize types are kept as text and turned into enums by ParseEnum on each read, so unknown text
 * gives a default instead of an error.
 */
using System.Globalization;

/// <summary>The recap feed's records as the game uses them.</summary>
public sealed class RecapStructures
{
    public enum RecapTypes
    {
        /// <summary>
        /// ParseEnum matches both names and numbers, so renaming or renumbering a member changes
        /// which items it stands for.
        /// </summary>
        AddMeals = 0, AddKibbles = 1, NewDog = 2, ShelterDogsAdopted = 3, UserDogsAdopted = 4, LowHealth = 5, LeaderboardTrophy = 6,
        FoodExpiring = 7, FoodExpired = 8, RollsAvailable = 9, LostDog = 10, LostDogCompletely = 11, NoDeliveriesAdopted = 12,
    }

    public enum PrizeType
    {
        Plumos = 0,
    }

    /// <summary>One feed item.</summary>
    public sealed class RecapStruct
    {
        public string? title { get; set; }
        public string? description { get; set; }
        public string? photoURL { get; set; }
        public bool seenByUser { get; set; }
        public DateTime timestamp { get; set; }
        public string? recapType { get; set; }
        public string? id { get; set; }
        public Prize[]? prizes { get; set; }
        public string? data { get; set; }
        public FaceLocation? faceLocation { get; set; }

        /// <summary>The kind by its exact name or its number; anything else reads as the first kind.</summary>
        public RecapTypes RecapType
        {
            get => ParseEnum<RecapTypes>(recapType);
            set => recapType = value.ToString();
        }
    }

    public struct Prize
    {
        public string? prizeType { get; set; }
        public float prizeAmount { get; set; }

        public PrizeType PrizeType
        {
            readonly get => ParseEnum<PrizeType>(prizeType);
            set => prizeType = value.ToString();
        }
    }

    /// <summary>A page of older items and where the next one starts.</summary>
    public sealed class OldNotifications
    {
        public List<RecapStruct>? notifications { get; set; }
        /// <summary>
        /// RecapPage passes this back to GetOldNotifications to ask for the next page.
        /// </summary>
        public DateTime lastTimestamp { get; set; }
    }

    private static T ParseEnum<T>(string? text) where T : struct, Enum
    {
        if (string.IsNullOrEmpty(text)) return default;
        // "3" gives ShelterDogsAdopted. The cast through object needs an enum based on int;
        // another base type would throw.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) return (T)(object)number;
        // TryParse also accepts lists and outer spaces: "AddKibbles, NewDog" would combine 1 and 2
        // into ShelterDogsAdopted. Requiring an exact name turns such text into the default.
        return Enum.TryParse<T>(text, ignoreCase: false, out var value) && Enum.GetNames<T>().Contains(text) ? value : default;
    }
}
