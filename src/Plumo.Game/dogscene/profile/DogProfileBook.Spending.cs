/// <summary>
/// How the book spends the dog's info counter on opening: fact fields and photo pieces alternate, one unit each,
/// starting with the kind the pet's <see cref="DogInfo.isDataTurn"/> names; a spent item turns from LOCK to
/// ANIMATION with its reward multiplier reset to 1. What cannot be spent is refunded as rolls.
/// </summary>
public partial class DogProfileBook
{
    public const string RefundReason = "REFUND_PET_INFO";
    public const float giveRollsBackDelay = 2.5f;

    private static readonly string s_lock = nameof(DataProperty.LOCK);
    private static readonly string s_animation = nameof(DataProperty.ANIMATION);

    /// <summary>
    /// Spends <paramref name="n"/> units on the pet's facts and pieces and returns what is left (never below 0).
    /// A rescue group's dog has no visitors fact: it is made ready without spending a unit.
    /// </summary>
    public static int SpendInfoCounter(DogInfo info, int n, bool rescueGroup)
    {
        while (n > 0)
        {
            if (info.isDataTurn) n = AddData(info, n, rescueGroup);
            n = AddPuzzle(info, n);
            if (!DataFieldsIsLocked(info) && !PuzzlesIsLock(info)) break;
        }
        return n;
    }

    public static int AddData(DogInfo info, int n, bool rescueGroup)
    {
        if (rescueGroup) info.visitors = s_animation;
        if (info.visitors == s_lock)
        {
            info.visitors = s_animation;
            info.visitorsMultiplier = 1;
        }
        else if (info.weeksInShelter == s_lock)
        {
            info.weeksInShelter = s_animation;
            info.weeksInShelterMultiplier = 1;
        }
        else if (info.homingDifficulty == s_lock)
        {
            info.homingDifficulty = s_animation;
            info.homingDifficultyMultiplier = 1;
        }
        else if (info.breed == s_lock)
        {
            info.breed = s_animation;
            info.breedMultiplier = 1;
        }
        else return n;
        info.isDataTurn = false;
        return n - 1;
    }

    /// <summary>Opens the first locked piece for one unit; with no unit left it opens nothing, so no piece is free.</summary>
    public static int AddPuzzle(DogInfo info, int n)
    {
        if (n < 1) return n;
        info.isDataTurn = true;
        foreach (var puzzle in info.puzzles ?? [])
        {
            for (var part = 0; part < 6; part++)
            {
                if (Puzzle.Parse(Part(puzzle, part)) != DataProperty.LOCK) continue;
                SetPart(puzzle, part, s_animation, 1);
                return n - 1;
            }
        }
        return n;
    }

    /// <summary>Some fact field is still locked.</summary>
    public static bool DataFieldsIsLocked(DogInfo info) =>
        info.visitors == s_lock || info.weeksInShelter == s_lock || info.homingDifficulty == s_lock || info.breed == s_lock;

    /// <summary>Some piece of some puzzle is still locked.</summary>
    public static bool PuzzlesIsLock(DogInfo info) =>
        (info.puzzles ?? []).Any(p => p.pieces.Any(piece => piece.state == DataProperty.LOCK));

    private static string? Part(Puzzle p, int i) => i switch
    {
        0 => p.part1, 1 => p.part2, 2 => p.part3, 3 => p.part4, 4 => p.part5, _ => p.part6,
    };

    /// <summary>Stores a piece's state name and, when given, its multiplier.</summary>
    public static void SetPart(Puzzle p, int i, string state, int? multiplier = null)
    {
        switch (i)
        {
            case 0: p.part1 = state; p.multiplierP1 = multiplier ?? p.multiplierP1; break;
            case 1: p.part2 = state; p.multiplierP2 = multiplier ?? p.multiplierP2; break;
            case 2: p.part3 = state; p.multiplierP3 = multiplier ?? p.multiplierP3; break;
            case 3: p.part4 = state; p.multiplierP4 = multiplier ?? p.multiplierP4; break;
            case 4: p.part5 = state; p.multiplierP5 = multiplier ?? p.multiplierP5; break;
            default: p.part6 = state; p.multiplierP6 = multiplier ?? p.multiplierP6; break;
        }
    }
}
