/// <summary>One care box. A value record.</summary>
public struct Box
{
    public DateTime deliveredTime { get; set; }
    public bool delivered { get; set; }
    public string? packageID { get; set; }
    public float foodGrains { get; set; }
    public float plumos { get; set; }
    public float meals { get; set; }
    public int toys { get; set; }
    public float medSupplies { get; set; }
}

/// <summary>A second form of a box whose time is a seconds-and-nanos pair; only its conversion is used.</summary>
public struct BoxRestDto
{
    public TimeStamp? deliveredTime;
    public bool delivered;
    public string? packageID;
    public float foodGrains;
    public float plumos;
    public float meals;
    public float toys;
    public int medSupplies;

    public static Box From(BoxRestDto box) => new()
    {
        deliveredTime = box.deliveredTime is { } time ? TimeStamp.ToDateTime(time) : default,
        delivered = box.delivered,
        packageID = box.packageID,
        foodGrains = box.foodGrains,
        plumos = box.plumos,
        meals = box.meals,
        toys = (int)MathF.Floor(box.toys),
        medSupplies = box.medSupplies,
    };
}

public sealed class TimeStamp
{
    public long seconds;
    public int nanos;

    public static DateTime ToDateTime(TimeStamp timeStamp) => Epoch.ToUtc(timeStamp.seconds, timeStamp.nanos);
}

internal static class Epoch
{
    // Whole seconds, then the nanoseconds in 100 ns ticks, rounded down.
    public static DateTime ToUtc(long seconds, int nanos) =>
        DateTime.UnixEpoch.AddSeconds(seconds).AddTicks(nanos / 100);
}

/// <summary>A dog's trophy counts.</summary>
public sealed class DogTrophy
{
    public int goldAmount { get; set; }
    public int silverAmount { get; set; }
    public int bronzeAmount { get; set; }
}

/// <summary>One entry of the package set-up requests.</summary>
public sealed class DeliveryPackage
{
    public int animalId { get; set; }
    public string? name { get; set; }
}
