using System.Globalization;

/// <summary>Number formats, enum stepping and shuffles.</summary>
public static class Extensions
{
    /// <summary>The one generator every <see cref="Shuffle{T}(IList{T})"/> shares; main thread only.</summary>
    public static readonly Random rng = new();

    /// <summary>"1.5m", "1.0k" (one decimal in the device's culture) or the plain integer below 1000.</summary>
    public static string ToCompactNumberString(this long value)
    {
        if (value >= 1_000_000) return (value / 1_000_000d).ToString("0.0", CultureInfo.CurrentCulture) + "m";
        if (value >= 1000) return (value / 1000d).ToString("0.0", CultureInfo.CurrentCulture) + "k";
        return value.ToString(CultureInfo.CurrentCulture);
    }

    public static string ToCompactNumberString(this int value) => ((long)value).ToCompactNumberString();

    /// <summary>The next declared value in numeric order; the last wraps to the first, an undeclared one gives the first.</summary>
    public static T Next<T>(this T value) where T : struct
    {
        var values = SortedValues<T>();
        var i = Array.IndexOf(values, value);
        return values[(i + 1) % values.Length];
    }

    /// <summary>The previous declared value in numeric order; the first wraps to the last, an undeclared one gives the last.</summary>
    public static T Previous<T>(this T value) where T : struct
    {
        var values = SortedValues<T>();
        var i = Array.IndexOf(values, value);
        return values[i <= 0 ? values.Length - 1 : i - 1];
    }

    public static void Shuffle<T>(this IList<T> list) => Shuffle(list, rng);

    internal static void Shuffle<T>(IList<T> list, Random random)
    {
        for (var i = list.Count; i > 1; i--)
        {
            var j = random.Next(i);
            (list[j], list[i - 1]) = (list[i - 1], list[j]);
        }
    }

    private static T[] SortedValues<T>() where T : struct
    {
        if (!typeof(T).IsEnum) throw new ArgumentException("Argument " + typeof(T).FullName + " is not an Enum");
        var values = (T[])Enum.GetValues(typeof(T));
        Array.Sort(values);
        return values;
    }
}
