using System.Globalization;

public sealed partial class OnlineTime
{
    private static readonly TimeSpan PacificStandardOffset = TimeSpan.FromHours(-8);
    private static readonly TimeSpan PacificDaylightOffset = TimeSpan.FromHours(-7);
    private static readonly Lazy<TimeZoneInfo?> s_pacific = new(FindPacificZone);

    /// <summary>
    /// A UTC date text (a text naming another zone is converted) as US Pacific time. The zone's own rules are used, so
    /// daylight time begins and ends at 02:00 local time; where the system has no zone data the same rule is computed
    /// (second Sunday of March to first Sunday of November). A text that is not a date fails with a format error.
    /// </summary>
    public static DateTime ConvertUtcToPacific(string text)
    {
        var utc = DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
        return ConvertUtcToPacific(DateTime.SpecifyKind(utc, DateTimeKind.Utc), s_pacific.Value);
    }

    /// <summary>The Pacific time of <paramref name="utc"/> by <paramref name="zone"/>, or by the rule when it is null.</summary>
    internal static DateTime ConvertUtcToPacific(DateTime utc, TimeZoneInfo? zone)
    {
        if (zone != null) return TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        var year = utc.Year;
        // 02:00 standard time is 10:00 UTC; 02:00 daylight time is 09:00 UTC.
        var start = GetNthWeekdayOfMonth(year, 3, DayOfWeek.Sunday, 2).AddHours(2) - PacificStandardOffset;
        var end = GetNthWeekdayOfMonth(year, 11, DayOfWeek.Sunday, 1).AddHours(2) - PacificDaylightOffset;
        var offset = utc >= start && utc < end ? PacificDaylightOffset : PacificStandardOffset;
        return DateTime.SpecifyKind(utc + offset, DateTimeKind.Unspecified);
    }

    /// <summary>The <paramref name="occurrence"/>-th <paramref name="day"/> of the month (1 is the first).</summary>
    public static DateTime GetNthWeekdayOfMonth(int year, int month, DayOfWeek day, int occurrence)
    {
        var first = new DateTime(year, month, 1);
        return first.AddDays(((int)day - (int)first.DayOfWeek + 7) % 7 + 7 * (occurrence - 1));
    }

    private static TimeZoneInfo? FindPacificZone()
    {
        foreach (var id in new[] { "America/Los_Angeles", "Pacific Standard Time" })
        {
            try
            {
                return TimeZoneInfo.FindSystemTimeZoneById(id);
            }
            catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
            {
                // try the next name; without any, the rule is computed
            }
        }
        return null;
    }
}
