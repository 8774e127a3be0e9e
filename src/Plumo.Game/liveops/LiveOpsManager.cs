/// <summary>One dog taking part in a live event, as the start-up popups list it.</summary>
public sealed class LiveOpsDog
{
    public string petId { get; set; } = "";
    public string? name { get; set; }
    public DateTime eventEnd { get; set; }
}

/// <summary>Where the live-event registry gets its answers; the live-events feature binds its own.</summary>
public interface ILiveOpsSource
{
    bool IsEligibleForLiveOps();

    List<LiveOpsDog>? GetEndingSoonDogs();

    List<LiveOpsDog>? GetAllActiveDogs();
}

/// <summary>
/// The registry of dogs taking part in live events. Until the live events are built nobody is eligible and no dog
/// is registered. Main thread only.
/// </summary>
public static class LiveOpsManager
{
    public static ILiveOpsSource Source { get; set; } = new NoLiveOps();

    /// <summary>How often the start-up shows each live-event popup: daily in production, every 10 minutes elsewhere.</summary>
    public static TimeSpan CheckInterval =>
        FirebaseInitializer.environment == Environment.Production ? TimeSpan.FromHours(24) : TimeSpan.FromMinutes(10);

    public static bool IsEligibleForLiveOps() => Source.IsEligibleForLiveOps();

    public static List<LiveOpsDog>? GetEndingSoonDogs() => Source.GetEndingSoonDogs();

    public static List<LiveOpsDog>? GetAllActiveDogs() => Source.GetAllActiveDogs();

    private sealed class NoLiveOps : ILiveOpsSource
    {
        public bool IsEligibleForLiveOps() => Seam.Waits(nameof(ILiveOpsSource), nameof(IsEligibleForLiveOps), false);
        public List<LiveOpsDog>? GetEndingSoonDogs() => Seam.Waits<List<LiveOpsDog>?>(nameof(ILiveOpsSource), nameof(GetEndingSoonDogs), null);
        public List<LiveOpsDog>? GetAllActiveDogs() => Seam.Waits<List<LiveOpsDog>?>(nameof(ILiveOpsSource), nameof(GetAllActiveDogs), null);
    }
}
