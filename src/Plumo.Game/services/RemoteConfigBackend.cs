using System.Globalization;

/// <summary>
/// What the remote configuration needs of the hosted services: fetch, activate, the last fetch time, and one
/// key's value. Bound at start through <see cref="RemoteConfig.Backend"/>.
/// </summary>
public interface IRemoteConfigBackend
{
    /// <summary>Fetches from the server unless a fetch younger than <paramref name="maxCacheAge"/> is kept.</summary>
    Task FetchAsync(TimeSpan maxCacheAge, CancellationToken ct);

    /// <summary>Makes the fetched values the ones <see cref="GetValue"/> reads.</summary>
    Task<bool> ActivateAsync(CancellationToken ct);

    /// <summary>When the last successful fetch happened (UTC).</summary>
    DateTime FetchTime { get; }

    /// <summary>The activated value of a key; a key the server does not hold has no value.</summary>
    RemoteConfigValue GetValue(string key);
}

/// <summary>
/// One remote value as the service serves it: text, with typed readings that throw <see cref="FormatException"/>
/// when the text is not of that form. A key without a value reads as empty text, false and 0.
/// </summary>
public readonly struct RemoteConfigValue
{
    private RemoteConfigValue(string? text) => Text = text;

    public static RemoteConfigValue None => default;

    public static RemoteConfigValue Of(string text) => new(text);

    public string? Text { get; }

    /// <summary>True when the server holds the key (even with empty text).</summary>
    public bool HasValue => Text != null;

    public string StringValue => Text ?? "";

    public bool BooleanValue
    {
        get
        {
            var text = StringValue.Trim();
            if (text.Length == 0) return false;
            if (text is "1" || text.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
            if (text is "0" || text.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
            throw new FormatException($"'{Text}' is not a flag.");
        }
    }

    public long LongValue
    {
        get
        {
            var text = StringValue.Trim();
            if (text.Length == 0) return 0;
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
            throw new FormatException($"'{Text}' is not a whole number.");
        }
    }

    public double DoubleValue
    {
        get
        {
            var text = StringValue.Trim();
            if (text.Length == 0) return 0;
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) &&
                double.IsFinite(value))
            {
                return value;
            }
            throw new FormatException($"'{Text}' is not a number.");
        }
    }
}
