using System.Globalization;

/// <summary>
/// A dotted version, major.minor.patch, compared part by part (1.10 is above 1.9). Missing parts read as 0 and text
/// after "-" is ignored; a version sent as a number keeps its meaning as a number (1.1 is 1.1.0).
/// </summary>
public readonly record struct AppVersion(int Major, int Minor, int Patch) : IComparable<AppVersion>
{
    /// <summary>This program's version.</summary>
    public static AppVersion Current => TryParse(Plumo.Engine.Application.Version, out var v) ? v : default;

    /// <summary>Reads "1.10.2", "1.9", "3-beta"; false for empty text, more than three parts or a part that is not a whole number.</summary>
    public static bool TryParse(string? text, out AppVersion version)
    {
        version = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var core = text.Trim();
        var dash = core.IndexOf('-');
        if (dash >= 0) core = core[..dash];
        var parts = core.Split('.');
        if (parts.Length > 3) return false;
        var numbers = new int[3];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return false;
        }
        version = new AppVersion(numbers[0], numbers[1], numbers[2]);
        return true;
    }

    /// <summary>A version sent as a number or as text; a number is read as its shortest decimal text.</summary>
    public static bool TryRead(object? value, out AppVersion version) => value switch
    {
        string s => TryParse(s, out version),
        double d => TryParse(d.ToString("R", CultureInfo.InvariantCulture), out version),
        float f => TryParse(f.ToString("R", CultureInfo.InvariantCulture), out version),
        long or int => TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), out version),
        _ => Fail(out version),
    };

    /// <summary>True when <paramref name="minimum"/> does not read, or this program is at least that version.</summary>
    public static bool AppMeets(object? minimum) => !TryRead(minimum, out var needed) || Current.CompareTo(needed) >= 0;

    public int CompareTo(AppVersion other) =>
        Major != other.Major ? Major.CompareTo(other.Major) : Minor != other.Minor ? Minor.CompareTo(other.Minor) : Patch.CompareTo(other.Patch);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Major}.{Minor}.{Patch}");

    private static bool Fail(out AppVersion version)
    {
        version = default;
        return false;
    }
}
