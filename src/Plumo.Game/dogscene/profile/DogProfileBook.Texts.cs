using System.Globalization;

/// <summary>The book's fact texts, as the fact fields show them once opened.</summary>
public partial class DogProfileBook
{
    public const string VisitorRangeKey = "Visitor_Range";
    public const string MixedBreed = "Mixed";

    /// <summary>A range of visitors from the dog's count: "v-(v+range)"; a dog with none yet shows "13-range".</summary>
    public static string VisitorsText(long visitors, long range) =>
        visitors == 0 ? string.Format(CultureInfo.InvariantCulture, "13-{0}", range)
            : string.Format(CultureInfo.InvariantCulture, "{0}-{1}", visitors, visitors + range);

    /// <summary>The visitors text with the remote range, read at each refresh.</summary>
    public static string VisitorsText(long visitors) => VisitorsText(visitors, RemoteConfig.GetValue(VisitorRangeKey).LongValue);

    /// <summary>Weeks at the shelter; a dog counted at 0 weeks shows "1".</summary>
    public static string WeeksText(int weeks) => (weeks == 0 ? 1 : weeks).ToString(CultureInfo.InvariantCulture);

    public static string BreedText(string? breed) => string.IsNullOrWhiteSpace(breed) ? MixedBreed : breed;

    /// <summary>The homing difficulty's words and meter fill; other values leave both as they are (none).</summary>
    public static (string Text, float Fill)? AdoptionDifficultyText(float difficulty) => difficulty switch
    {
        0 => ("Medium", 0.33f),
        1 => ("High", 0.66f),
        2 => ("Very high", 1f),
        _ => null,
    };
}
