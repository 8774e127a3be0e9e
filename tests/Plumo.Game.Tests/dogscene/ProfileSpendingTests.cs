/*
 * Checks the book's rules without a host or backend. The first class covers SpendInfoCounter,
 * which turns earned units into facts and pieces and returns what it could not spend. The second
 * covers the claims of DataField and PuzzlePart, seen through a recording bus held in a static.
 * The third covers the texts shown for visitors, weeks, breed and adoption difficulty.
 */
namespace Plumo.Game.Tests;

public sealed class ProfileSpendingTests
{
    private const string L = "LOCK", A = "ANIMATION", O = "OPEN";

    /// <summary>
    /// The DogInfo constructor takes one more than the number of puzzles wanted. Two multipliers
    /// start at 3 so that a reset to 1 can be seen.
    /// </summary>
    private static DogInfo Info(int puzzles, bool dataTurn, string facts = L)
    {
        var info = new DogInfo(puzzles + 1) { isDataTurn = dataTurn };
        info.visitors = info.weeksInShelter = info.homingDifficulty = info.breed = facts;
        info.visitorsMultiplier = info.weeksInShelterMultiplier = 3;
        return info;
    }

    [Fact]
    public void Facts_and_pieces_alternate_from_the_stored_turn_and_the_counter_never_goes_below_zero()
    {
        var info = Info(puzzles: 3, dataTurn: true);
        // The three units go to visitors, then the first piece, then weeksInShelter. Nothing is
        // left, and the next turn belongs to a piece, so isDataTurn ends false.
        Assert.Equal(0, DogProfileBook.SpendInfoCounter(info, 3, rescueGroup: false));
        Assert.Equal((A, A, L, L), (info.visitors, info.weeksInShelter, info.homingDifficulty, info.breed));
        Assert.Equal((A, L), (info.puzzles![0].part1, info.puzzles[0].part2));
        // Buying a fact sets its multiplier from 3 back to 1.
        Assert.Equal((1, 1), (info.visitorsMultiplier, info.weeksInShelterMultiplier));
        Assert.False(info.isDataTurn);

        // One unit on a data turn buys the fact only: the piece turn after it has nothing to spend.
        info = Info(puzzles: 1, dataTurn: true);
        Assert.Equal(0, DogProfileBook.SpendInfoCounter(info, 1, rescueGroup: false));
        Assert.Equal((A, L), (info.visitors, info.puzzles![0].part1));
    }

    [Theory]
    [InlineData(5, 1, 4)]   // one piece left, facts open: the rest is refunded
    [InlineData(5, 0, 5)]   // nothing locked: everything is refunded
    [InlineData(0, 3, 0)]   // nothing to spend
    [InlineData(-2, 3, -2)] // a negative counter spends nothing
    public void What_cannot_be_spent_is_left_for_the_refund(int counter, int lockedPieces, int left)
    {
        var info = Info(puzzles: 1, dataTurn: false, facts: O);
        // Opens the pieces from index lockedPieces up to 5 and leaves those before it locked: with
        // 1, only part1 can still be bought.
        for (var i = lockedPieces; i < 6; i++) DogProfileBook.SetPart(info.puzzles![0], i, O);
        Assert.Equal(left, DogProfileBook.SpendInfoCounter(info, counter, rescueGroup: false));
        // The other rows buy nothing, so there is no piece to check for them.
        if (counter > 0 && lockedPieces > 0) Assert.Equal(A, info.puzzles![0].part1);
    }

    [Fact]
    public void A_rescue_groups_visitors_fact_is_made_ready_without_a_unit()
    {
        var info = Info(puzzles: 0, dataTurn: true);
        // One unit makes two facts ready: visitors comes free, and the unit buys weeksInShelter.
        Assert.Equal(0, DogProfileBook.SpendInfoCounter(info, 1, rescueGroup: true));
        Assert.Equal((A, A, L), (info.visitors, info.weeksInShelter, info.homingDifficulty));
    }
}

/// <summary>
/// Checks that a claim is saved and paid once, for a single fact and for a photo's pieces. No time
/// is stepped, so what is recorded here was sent directly by the calls.
/// </summary>
public sealed class DataFieldTests : IDisposable
{
    private sealed class Recorder : IProfileBus
    {
        public readonly List<string> Sent = [];
        public void AddKibbles(float amount, string callFrom) => Sent.Add($"kibbles {amount} {callFrom}");
        public void AddRolls(int amount, EndPointManager.IncrementRollsReason reason) => Sent.Add($"rolls {amount} {reason}");
        public void ClickCountRebate(int amount) => Sent.Add($"rebate {amount}");
        public void UpdateDogInfo(int infoCounter, DogInfo info) => Sent.Add($"info {infoCounter}");
        public void UpdateDogInfoDataField(DataField.DataFieldEnum field, DataProperty state) => Sent.Add($"field {field} {state}");
        public void UpdateDogInfoPuzzle(int arrIndex, int partIndex, DataProperty state) => Sent.Add($"piece {arrIndex} {partIndex} {state}");
        public void UpdateBondData(BondData bond) => Sent.Add("bond");
    }

    private readonly Recorder m_bus = new();

    /// <summary>
    /// Fields and pieces report through this static, so the recorder is set before one is
    /// initialised; Dispose puts a game bus back.
    /// </summary>
    public DataFieldTests() => ProfileBus.Current = m_bus;

    public void Dispose() => ProfileBus.Current = new MainGameProfileBus();

    [Fact]
    public void A_newly_earned_fact_is_saved_available_at_once_and_its_claim_grants_its_kibbles_once()
    {
        var field = new Plumo.Engine.SceneObject("Breed").AddComponent<DataField>();
        field.fieldEnum = DataField.DataFieldEnum.breed;
        field.Init(DataProperty.ANIMATION, 5, index: 1);
        Assert.Equal(DataProperty.AVAILABLE, field.DataProperty);
        field.OpenAndSave();
        // The field is already OPEN, so this second claim must send neither a save nor kibbles.
        field.OpenAndSave();
        Assert.Equal(["field breed AVAILABLE", "field breed OPEN", "kibbles 5 DataField"], m_bus.Sent);
        Assert.Equal(DataProperty.OPEN, field.DataProperty);
    }

    [Fact]
    public void A_piece_pays_the_books_kibbles_times_its_multiplier()
    {
        var page = new Plumo.Engine.SceneObject("Photo").AddComponent<PuzzleBook>();
        // The page needs its six parts in the list before SetPuzzle hands them their states by
        // index.
        for (var i = 0; i < 6; i++) page.puzzleParts.Add(new Plumo.Engine.SceneObject($"Part {i}", page.Owner).AddComponent<PuzzlePart>());
        // P2 belongs to the part at index 1, so its claim pays 5 x 2 = 10 kibbles.
        var puzzle = new Puzzle { multiplierP2 = 2 };
        DogProfileBook.SetPart(puzzle, 0, "ANIMATION");
        DogProfileBook.SetPart(puzzle, 1, "AVAILABLE");
        page.SetPuzzle(puzzle, arrIndex: 1, newKibblesReward: 5, overlayPopUp: null, newInfoFlag: false);
        Assert.True(page.IsPuzzleBoardRevealed());
        page.puzzleParts[1].OpenAndSave();
        page.puzzleParts[1].OpenAndSave();
        // The first piece was newly earned and is saved as AVAILABLE during setup. The second was
        // AVAILABLE already, so nothing is sent for it until its claim.
        Assert.Equal(["piece 1 0 AVAILABLE", "piece 1 1 OPEN", "kibbles 10 PuzzlePart"], m_bus.Sent);
    }
}

public sealed class ProfileTextTests
{
    /// <summary>
    /// The range is added to the count, as in 35 + 20 = 55. A count of 0 shows 13-20 instead of
    /// starting at zero.
    /// </summary>
    [Theory]
    [InlineData(0, 20, "13-20")]
    [InlineData(35, 20, "35-55")]
    public void Visitors_show_as_a_range(long visitors, long range, string text) => Assert.Equal(text, DogProfileBook.VisitorsText(visitors, range));

    [Fact]
    public void Weeks_breed_and_homing_difficulty_have_their_fallbacks()
    {
        // A dog in its first week has 0 full weeks and is shown as 1.
        Assert.Equal(("1", "4"), (DogProfileBook.WeeksText(0), DogProfileBook.WeeksText(4)));
        // Null and blank breeds both become Mixed, so the page does not show an empty name.
        Assert.Equal(("Mixed", "Mixed", "Beagle"), (DogProfileBook.BreedText(" "), DogProfileBook.BreedText(null), DogProfileBook.BreedText("Beagle")));
        // The number beside the text grows with the difficulty, from 0.33 for 0 to 1 for 2. A
        // value of 3 has no entry and gives null, which a caller must handle.
        Assert.Equal(("Medium", 0.33f), DogProfileBook.AdoptionDifficultyText(0));
        Assert.Equal(("Very high", 1f), DogProfileBook.AdoptionDifficultyText(2));
        Assert.Null(DogProfileBook.AdoptionDifficultyText(3));
    }
}
