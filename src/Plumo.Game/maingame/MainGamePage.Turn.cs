using System.Collections;

// One turn, however it was started (the roll button, auto-roll, the ball, the scripted first game): spend, start
// location, walk, landing booked, screen blocked, always in that order. The turn's flags change here and nowhere else.
public sealed partial class MainGamePage
{
    /// <summary>A roll is under way: pressed, walking or paying out. Set by the turn, cleared when the screen unblocks.</summary>
    public bool rollInProgress { get; private set; }

    /// <summary>A roll or a popup holds auto-roll back.</summary>
    public bool pause { get; private set; }

    /// <summary>The block panel is up for a roll or a reward.</summary>
    public bool screenBlocked { get; private set; }

    /// <summary>The dog walks, and stays put for a moment after arriving.</summary>
    public bool dogMovementBlocked { get; private set; }

    /// <summary>
    /// Starts a turn of <paramref name="hops"/> (null: the board draws them after the spend, so that a scripted first
    /// roll reads the roll count it belongs to); <paramref name="spent"/> when the roll was paid already (a tap roll).
    /// </summary>
    private void BeginTurn(int? hops, bool spent)
    {
        rollInProgress = true;
        pause = true;
        if (!spent) SpendThrow();
        if (DataBaseRef.UserData is { } user) startLocation = user.boardLocation;
        if (boardGameManager is { } board)
        {
            var dice = hops ?? board.DiceLogic();
            StartRoutine(Walk(board, dice));
            board.ImmediatelyRewardCalculate(dice);
        }
        BlockTheScreen();
    }

    // The walk's end is the roll's end at the latest: a tile whose follow-up never hands the screen back (its page
    // not there) leaves no roll button locked for good.
    private IEnumerator Walk(BoardGameManager board, int dice)
    {
        BlockTheScreen();
        dogMovementBlocked = true;
        yield return board.MoveForward(dice);
        dogMovementBlocked = false;
        if (!rollInProgress || animationFlag) yield break;
        UnblockTheScreen();
        if (pause) ContinueAutoRoll();
    }

    public void BlockTheScreen()
    {
        screenBlocked = true;
        m_view?.SetBlockPanel(true);
    }

    /// <summary>The end of a roll's reward flow: the screen and the roll button are the player's again.</summary>
    public void UnblockTheScreen()
    {
        screenBlocked = false;
        rollInProgress = false;
        m_view?.SetBlockPanel(false);
        SetRollButtonEnabled(true);
        UpdateUI();
    }

    // Hiding the page stops the walk wherever it is: nothing of it may refuse the next roll.
    private void ResetRollFlags()
    {
        UnblockTheScreen();
        dogMovementBlocked = false;
        boardGameManager?.WalkStopped();
    }
}
