/// <summary>
/// Whether one tutorial's conditions hold: the player's lifetime rolls strictly inside the record's window, and no
/// earlier use counted. Plain objects; main thread only.
/// </summary>
public class FTUECriteria
{
    /// <summary>
    /// Counted per object and never lowered: a new criteria object starts again at 0.
    /// </summary>
    public int SeessionCount { get; private set; }

    public virtual bool CheckCriteria() => true;

    public void AddSessionCount() => SeessionCount++;

    /// <summary>
    /// Strictly below: with a count of 1 this holds only until the first AddSessionCount.
    /// </summary>
    public bool CheckSessionCount(int count) => SeessionCount < count;

    // Both ends exclusive, unlike the overlays' own windows.
    protected bool InsideAndUnused(int minRollCount, int maxRollCount)
    {
        // Without user data the rolls count as 0, which even a window starting at 0 excludes. A
        // window of 5 to 10 admits 6 to 9.
        var rolls = DataBaseRef.UserData?.rollsSum ?? 0;
        return minRollCount < rolls && rolls < maxRollCount && SeessionCount <= 0;
    }
}

public sealed class FTUECriteriaHealthWarning(float heartFill) : FTUECriteria
{
    /// <summary>
    /// Fixed at construction, so checking a newer fill takes a new object, whose use count is 0
    /// again.
    /// </summary>
    public readonly float heartFill = heartFill;

    /// <summary>
    /// A missing config record means false, as in the classes below. The heart limit is inclusive,
    /// unlike the roll window: a fill equal to the trigger passes.
    /// </summary>
    public override bool CheckCriteria() =>
        RemoteConfig.FTUEHealthWarningConfig is { } c && InsideAndUnused(c.minRollCount, c.maxRollCount) && heartFill <= c.heartAmountTrigger;
}

public sealed class FTUECriteriaHeartFill : FTUECriteria
{
    public override bool CheckCriteria() => RemoteConfig.FTUEHeartFillConfig is { } c && InsideAndUnused(c.minRollCount, c.maxRollCount);
}

public sealed class FTUECriteriaHomeButton : FTUECriteria
{
    public override bool CheckCriteria() => RemoteConfig.FTUEHomeButtonConfig is { } c && InsideAndUnused(c.minRollCount, c.maxRollCount);
}

public sealed class FTUECriteriaRescuedDogs : FTUECriteria
{
    public override bool CheckCriteria() => RemoteConfig.FTUERescuedDogsConfig is { } c && InsideAndUnused(c.minRollCount, c.maxRollCount);
}

public sealed class FTUECriteriaRollButton : FTUECriteria
{
    public override bool CheckCriteria() => RemoteConfig.FTUERollButtonConfig is { } c && InsideAndUnused(c.minRollCount, c.maxRollCount);
}

public sealed class FTUECriteriaPlumoIcon : FTUECriteria
{
    public override bool CheckCriteria() => RemoteConfig.FTUEPlumosConfig is { } c && InsideAndUnused(c.minRollCount, c.maxRollCount);
}
