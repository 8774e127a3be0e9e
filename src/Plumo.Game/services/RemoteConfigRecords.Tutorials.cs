/// <summary>
/// Holds the thresholds and texts of the first-time hints and of the three notification asks. Each
/// hint record has a window of roll counts and a message, and the notification records have a
/// delay, a trigger and two messages. The records share no base type, so a member meant for all
/// hints must be added to each. No defaults are set and nothing checks that a minimum lies below
/// its maximum; a window left out of the JSON is 0 to 0.
/// </summary>
public sealed class FTUEHealthWarningConfig
{
    public int minRollCount;
    public int maxRollCount;
    public int showCountLimit;
    public float heartAmountTrigger;
    public int darkScreenLimit;
    public string? message;
}

public sealed class FTUEHeartFillConfig
{
    public int minRollCount;
    public int maxRollCount;
    public int showCountLimit;
    public string? message;
}

public sealed class FTUEHomeButtonConfig
{
    public int minRollCount;
    public int maxRollCount;
    public int showCountLimit;
    public string? message;
}

public sealed class FTUEMultiplierConfig
{
    public int minRollCount;
    public int maxRollCount;
    public string? message;
    /// <summary>
    /// The only hint with a switch of its own, and it has no showCountLimit; left out of the JSON,
    /// it reads false.
    /// </summary>
    public bool isActive;
}

public sealed class FTUERescuedDogsConfig
{
    public int minRollCount;
    public int maxRollCount;
    public int closeButtonTimer;
    public int showCountLimit;
    public string? message;
}

public sealed class FTUERescuedDogsListConfig
{
    public int minRollCount;
    public int maxRollCount;
    public int showCountLimit;
    public int closeButtonTimer;
    public string? message;
}

public sealed class FTUERollButtonConfig
{
    public int minRollCount;
    public int maxRollCount;
    public int showCountLimit;
    public string? message;
}

public sealed class FTUEPlumosConfig
{
    public int minRollCount;
    public int maxRollCount;
    public int showCountLimit;
    public string? message;
}

public sealed class FTUEUnlockADogConfig
{
    public int minRollCount;
    public int maxRollCount;
    public int showCountLimit;
    /// <summary>
    /// Named closeButtonTime here but closeButtonTimer in the rescued-dogs records; the JSON must
    /// use each name as it stands.
    /// </summary>
    public int closeButtonTime;
    public int daysIntervalForPayingUser;
    public string? message;
}

public sealed class FTUEGEneralSettings
{
    public int loadingTimer;
    public int btnForceCloseTimer;
}

// The notification asks, one record each.
public sealed class NotificationAdoptionConfig
{
    /// <summary>
    /// The unusual capitals belong to the JSON name and recur in all three asks, so keep them.
    /// </summary>
    public string? messageIfNotALlowed;
    public string? message;
    public int firstNotificationDelayDays;
    public int rollSumTriggerForIngame;
    public int buttonTimer;
}

public sealed class NotificationLoseDogConfig
{
    public string? messageIfNotALlowed;
    public string? message;
    public int firstNotificationDelayDays;
    public int rollSumTriggerForIngame;
    public int buttonTimer;
}

public sealed class NotificationDeliveryConfig
{
    public string? messageIfNotALlowed;
    public string? message;
    public int firstNotificationDelayDays;
    /// <summary>
    /// Stands where the other two asks have rollSumTriggerForIngame, so code shared by the asks
    /// cannot read one common trigger.
    /// </summary>
    public int deliveryCountInterval;
    public int buttonTimer;
}
