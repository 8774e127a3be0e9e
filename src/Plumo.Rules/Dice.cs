namespace Plumo.Rules;

/// <summary>The dice and the question-mark draws. Pure functions; any thread.</summary>
public static class Dice
{
    /// <summary>The landing odds by residue 0 to 5 of the landing index modulo 6.</summary>
    public static readonly IReadOnlyList<int> Statistics = [20, 10, 40, 10, 10, 10];

    /// <summary>
    /// The residue for a draw <paramref name="a"/> in 0 to 99: the first k whose cumulative odds hold it; none
    /// (odds adding to less than 100) gives null.
    /// </summary>
    public static int? Residue(int a, IReadOnlyList<int> odds)
    {
        var before = 0;
        for (var k = 0; k < 6 && k < odds.Count; k++)
        {
            if (a >= before && a < before + odds[k]) return k;
            before += odds[k];
        }
        return null;
    }

    /// <summary>The dice value 1 to 6 that lands from <paramref name="boardLocation"/> on a tile of residue <paramref name="residue"/>.</summary>
    public static int FromResidue(int residue, int boardLocation)
    {
        var d = (residue - boardLocation % 6) % 6;
        if (d < 0) d += 6;
        return d == 0 ? 6 : d;
    }

    /// <summary>A scripted dice value, kept within 1 to 6 so the landing stays on the board.</summary>
    public static int ClampScripted(int rollResult) => Math.Clamp(rollResult, 1, 6);

    /// <summary>The location after <paramref name="dice"/> hops on a ring of <paramref name="tileCount"/>, wrapping once.</summary>
    public static int Advance(int boardLocation, int dice, int tileCount)
    {
        var p = boardLocation + dice;
        return p >= tileCount ? Math.Abs(tileCount - p) : p;
    }

    /// <summary>
    /// The rolls of a question mark for a draw <paramref name="r"/> in 1 to 100: the first entry with
    /// c &lt; r &lt;= c + Chance over the running sum c; 0 when none holds it.
    /// </summary>
    public static int QuestionMarkAmount(int r, IReadOnlyList<(int Amount, int Chance)>? entries)
    {
        var c = 0;
        foreach (var (amount, chance) in entries ?? [])
        {
            if (chance > 0 && c < r && r <= c + chance) return amount;
            c += chance;
        }
        return 0;
    }
}
