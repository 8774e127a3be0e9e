using Newtonsoft.Json;

/// <summary>The state of one fact or one puzzle part, kept by name.</summary>
public enum DataProperty { LOCK = 0, OPEN = 1, AVAILABLE = 2, ANIMATION = 3 }

/// <summary>A dog's unlockable facts, photo puzzles and achievement targets. Shared record.</summary>
public sealed class DogInfo
{
    private static readonly string s_lock = nameof(DataProperty.LOCK);

    /// <summary>For the readers: the facts locked, everything else empty.</summary>
    public DogInfo()
    {
        breed = homingDifficulty = weeksInShelter = visitors = s_lock;
    }

    /// <summary>
    /// For a dog that has none yet: one puzzle for every photo after the first. A dog with no photo gets no
    /// puzzle rather than a negative count.
    /// </summary>
    public DogInfo(int PhotoLength) : this()
    {
        breedMultiplier = homingDifficultyMultiplier = weeksInShelterMultiplier = visitorsMultiplier = 1;
        var count = Math.Max(PhotoLength - 1, 0);
        puzzles = new Puzzle[count];
        for (var i = 0; i < count; i++) puzzles[i] = new Puzzle();
    }

    public string? breed { get; set; }
    public string? homingDifficulty { get; set; }
    public string? weeksInShelter { get; set; }
    public string? visitors { get; set; }
    public bool isDataTurn { get; set; }
    public Puzzle[]? puzzles { get; set; }
    public int latestBoxTarget { get; set; }
    public int latestPlumoTarget { get; set; }
    public int breedMultiplier { get; set; }
    public int homingDifficultyMultiplier { get; set; }
    public int weeksInShelterMultiplier { get; set; }
    public int visitorsMultiplier { get; set; }
}

/// <summary>The six parts of one photo puzzle. Shared record.</summary>
public sealed class Puzzle
{
    public Puzzle()
    {
        var locked = nameof(DataProperty.LOCK);
        part1 = part2 = part3 = part4 = part5 = part6 = locked;
        multiplierP1 = multiplierP2 = multiplierP3 = multiplierP4 = multiplierP5 = multiplierP6 = 1;
    }

    public string? part1 { get; set; }
    public string? part2 { get; set; }
    public string? part3 { get; set; }
    public string? part4 { get; set; }
    public string? part5 { get; set; }
    public string? part6 { get; set; }
    public int multiplierP1 { get; set; }
    public int multiplierP2 { get; set; }
    public int multiplierP3 { get; set; }
    public int multiplierP4 { get; set; }
    public int multiplierP5 { get; set; }
    public int multiplierP6 { get; set; }

    /// <summary>The six parts, built fresh at each read; changing one does not change the puzzle.</summary>
    [JsonIgnore]
    public Piece[] pieces =>
    [
        new(Parse(part1), multiplierP1), new(Parse(part2), multiplierP2), new(Parse(part3), multiplierP3),
        new(Parse(part4), multiplierP4), new(Parse(part5), multiplierP5), new(Parse(part6), multiplierP6),
    ];

    /// <summary>The state named exactly by the text; <see cref="DataProperty.LOCK"/> otherwise.</summary>
    public static DataProperty Parse(string? text)
    {
        foreach (var state in Enum.GetValues<DataProperty>())
        {
            if (string.Equals(state.ToString(), text, StringComparison.Ordinal)) return state;
        }
        return DataProperty.LOCK;
    }

    public sealed class Piece(DataProperty state, int multiplier)
    {
        public DataProperty state { get; set; } = state;
        public int multiplier { get; set; } = multiplier;
    }
}

/// <summary>One bond value: its level and whether the gift for the full level was collected.</summary>
public sealed class BondUnit
{
    public float level { get; set; }
    public bool collect { get; set; }
}

/// <summary>A dog's bond: the first three units make up its shield, the others are trick skills.</summary>
public sealed class BondData
{
    public BondUnit trust { get; set; } = new();
    public BondUnit wellBeing { get; set; } = new();
    public BondUnit discipline { get; set; } = new();
    public BondUnit stay { get; set; } = new();
    public BondUnit jump { get; set; } = new();
    public BondUnit bark { get; set; } = new();

    /// <summary>Sets the starting level of the three shield units.</summary>
    public void SetInitialBondValues(float value)
    {
        trust.level = value;
        wellBeing.level = value;
        discipline.level = value;
    }

    /// <summary>The shield in percent: the three shield levels, each held to 0..100, averaged.</summary>
    public float GetShieldPercentage()
    {
        var sum = Math.Clamp(wellBeing.level, 0f, 100f);
        sum += Math.Clamp(trust.level, 0f, 100f);
        sum += Math.Clamp(discipline.level, 0f, 100f);
        return sum / 3f;
    }
}
