using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The one facade through which the game reaches the backend: one static operation per backend call, each
/// built from the URL table, the REST client with the default headers and the bridge of <see cref="BackEnd.RestHelper"/>,
/// and one error variant (<see cref="EndPointManager.ReportAndDefault{T}"/> and its siblings). Main thread only.
/// </summary>
public static partial class EndPointManager
{
    /// <summary>A dog filter sends its status-update time only from this moment on.</summary>
    public static readonly DateTime k_MinUpdateTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The player-record fields that can be written one at a time; the wire name is sent, never the number.</summary>
    public enum UserProperty
    {
        AdsIds = 0,
        BoardLocation = 1,
        CancelSub = 2,
        CurrentShelters = 3,
        DailyShowerAvailable = 4,
        DeliveredBoxes = 5,
        DeliveredBoxesTarget = 6,
        Key = 7,
        KeysTarget = 8,
        LastAdoptedUpdate = 9,
        LastDeliveriesCheck = 10,
        LocationData = 11,
        LoginTime = 12,
        MaxSheltersAmount = 13,
        Onboarding = 14,
        Os = 15,
        PettingPrizeCounter = 16,
        ProfileImageDogId = 17,
        RollsDetails = 18,
        UserEarning = 19,
        Version = 20,
    }

    /// <summary>The wire name of a property; a value outside the table fails, naming it.</summary>
    public static string GetPropertyName(UserProperty property) => property switch
    {
        UserProperty.AdsIds => "ADS_IDS",
        UserProperty.BoardLocation => "BOARD_LOCATION",
        UserProperty.CancelSub => "CANCEL_SUB",
        UserProperty.CurrentShelters => "CURRENT_SHELTERS",
        UserProperty.DailyShowerAvailable => "DAILY_SHOWER_AVAILABLE",
        UserProperty.DeliveredBoxes => "DELIVERED_BOXES",
        UserProperty.DeliveredBoxesTarget => "DELIVERED_BOXES_TARGET",
        UserProperty.Key => "KEY",
        UserProperty.KeysTarget => "KEYS_TARGET",
        UserProperty.LastAdoptedUpdate => "LAST_ADOPTED_UPDATE",
        UserProperty.LastDeliveriesCheck => "LAST_DELIVERIES_CHECK",
        UserProperty.LocationData => "LOCATION_DATA",
        UserProperty.LoginTime => "LOGIN_TIME",
        UserProperty.MaxSheltersAmount => "MAX_SHELTERS_AMOUNT",
        UserProperty.Onboarding => "ONBOARDING",
        UserProperty.Os => "OS",
        UserProperty.PettingPrizeCounter => "PETTING_PRIZE_COUNTER",
        UserProperty.ProfileImageDogId => "PROFILE_IMAGE_DOG_ID",
        UserProperty.RollsDetails => "ROLL_DETAILS",
        UserProperty.UserEarning => "USER_EARNING",
        UserProperty.Version => "VERSION",
        _ => throw new ArgumentOutOfRangeException(nameof(property), property, $"No user property {(int)property}."),
    };

    /// <summary>
    /// Writes one field of the player's record: PUT "/rest/users" with {"property", "value"}. A date-time goes as
    /// UTC text with milliseconds. A failure is reported (wrapped with the property's name) and the task then fails
    /// with the caught error itself.
    /// </summary>
    public static Task UpdateUserPropertyAsync(UserProperty property, object? value, CancellationToken cancellationToken = default)
    {
        string name;
        try
        {
            name = GetPropertyName(property);
        }
        catch (ArgumentOutOfRangeException e)
        {
            return Task.FromException(e);
        }
        if (value is DateTime time) value = FormatUtcMilliseconds(time);
        return ReportAndRethrow(
            e => string.Format(CultureInfo.InvariantCulture, "Error updating user property '{0}': {1}", property, e.Message),
            () => SendInOrderAsync("PUT", JsonRequest(RestEnvironments.UpdateUserProperty, new { property = name, value }), cancellationToken));
    }

    /// <summary>"yyyy-MM-ddTHH:mm:ss.fffZ" in UTC, milliseconds cut; a time of unspecified kind counts as local.</summary>
    public static string FormatUtcMilliseconds(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Utc ? time : time.ToUniversalTime();
        return utc.ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'", CultureInfo.InvariantCulture);
    }

    /// <summary>Diagnostic line of the facade; development builds only.</summary>
    [Conditional("DEVELOPMENT_BUILD")]
    public static void Log(string message) => Utility.Log(nameof(EndPointManager), message);

    [Conditional("DEVELOPMENT_BUILD")]
    public static void Warn(string message) => Utility.LogWarning(nameof(EndPointManager), message);
}

/// <summary>The backend's error body of a rejected request.</summary>
public sealed class ApiError
{
    public int errorCode { get; set; }
    public string? message { get; set; }
    public DateTime timestamp { get; set; }
    public string? requestId { get; set; }
}
