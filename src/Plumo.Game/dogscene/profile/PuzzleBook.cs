using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>One photo page of the book: the photo and its pieces, each paying the book's kibbles times its multiplier.</summary>
public sealed class PuzzleBook : Component
{
    public Image? dogImage;
    public SceneObject? conImage;
    public List<PuzzlePart> puzzleParts = [];

    public bool IsUnlocked { get; set; }
    public Image? DogImage { get => dogImage; set => dogImage = value; }
    public SceneObject? ConImage { get => conImage; set => conImage = value; }
    public IReadOnlyList<PuzzlePart> PuzzleParts => puzzleParts;

    public void SetPuzzle(Puzzle? puzzle, int arrIndex, int newKibblesReward, NonRewardedAdPopUp? overlayPopUp, bool newInfoFlag)
    {
        if (puzzle == null) return;
        var pieces = puzzle.pieces;
        for (var i = 0; i < Math.Min(pieces.Length, puzzleParts.Count); i++)
            puzzleParts[i].Init(pieces[i].state, arrIndex, i, newKibblesReward * pieces[i].multiplier, newInfoFlag, overlayPopUp);
    }

    /// <summary>The main photo and an adopted dog's photos: every piece open.</summary>
    public void Unlocked()
    {
        IsUnlocked = true;
        foreach (var part in puzzleParts) part.OpenLogic();
    }

    public bool IsPuzzleBoardRevealed() => puzzleParts.Any(p => p.DataProperty is DataProperty.OPEN or DataProperty.AVAILABLE);
}
