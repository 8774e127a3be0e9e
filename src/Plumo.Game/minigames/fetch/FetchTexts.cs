/// <summary>The fetch game's own texts.</summary>
public static class FetchTexts
{
    /// <summary>
    /// ThrowsFormat needs two arguments and PrizeFormat one; string.Format throws if it gets fewer.
    /// </summary>
    public const string Title = "Fetch!";
    public const string Hint = "Drag back from the ball, then let go to throw";
    public const string ThrowsFormat = "{0}/{1}";
    public const string PrizeFormat = "+{0}";
}
