using System.Globalization;

/// <summary>
/// What the analytics facade needs of the hosted services: the signed-in user of the suite's authentication,
/// the analytics user id, and sending one event. Bound at start through <see cref="FirebaseAnalyticsEvents.Backend"/>.
/// </summary>
public interface IAnalyticsBackend
{
    /// <summary>The user id of the hosted suite's signed-in user; none when nobody is signed in.</summary>
    string? SignedInUserId { get; }

    /// <summary>Sets the analytics client's user id; none clears it.</summary>
    void SetUserId(string? userId);

    /// <summary>Sends one event with its parameters in order (possibly none).</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);
}

/// <summary>One event parameter: a name and a text, 64-bit integer or double value.</summary>
public sealed record AnalyticsParameter
{
    private AnalyticsParameter(string name, object value)
    {
        Name = name;
        Value = value;
    }

    public AnalyticsParameter(string name, string value) : this(name, (object)value) { }

    public AnalyticsParameter(string name, long value) : this(name, (object)value) { }

    public AnalyticsParameter(string name, double value) : this(name, (object)value) { }

    public string Name { get; }

    /// <summary>A <see cref="string"/>, <see cref="long"/> or <see cref="double"/>.</summary>
    public object Value { get; }

    /// <summary>Booleans travel as "True" or "False".</summary>
    public static AnalyticsParameter Flag(string name, bool value) => new(name, value ? "True" : "False");

    public override string ToString() =>
        $"{Name}={Convert.ToString(Value, CultureInfo.InvariantCulture)}";
}
