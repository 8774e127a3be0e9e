/// <summary>
/// What the store's operations use of the app shell, the pages, the live events and the attribution events, bound
/// by their owners. The events default to nothing, so the store runs, and is tested, without those features.
/// Main thread only.
/// </summary>
public static class StoreNeighbours
{
    /// <summary>Server time now (the app shell's online time).</summary>
    public static Func<DateTime> ServerNow { get; set; } = OnlineTime.GetRealTime;

    /// <summary>Takes a dog out of the live-event registry.</summary>
    public static Action<string> RemoveEventDog { get; set; } = _ => Seam.NotBound(nameof(StoreNeighbours), nameof(RemoveEventDog));

    /// <summary>Enters a dog in the live-event registry with its event's progress (collected, target).</summary>
    public static Action<string, MyPets, double, double> AddLiveOpsPet { get; set; } = (_, _, _, _) => Seam.NotBound(nameof(StoreNeighbours), nameof(AddLiveOpsPet));

    /// <summary>The attribution event of an added dog.</summary>
    public static Action LogAddPet { get; set; } = () => Seam.NotBound(nameof(StoreNeighbours), nameof(LogAddPet));

    /// <summary>The attribution events of a sent box: the player's delivered total as text, then the sent-box event.</summary>
    public static Action<string> LogDeliveriesSent { get; set; } = _ => Seam.NotBound(nameof(StoreNeighbours), nameof(LogDeliveriesSent));

    public static Action LogDeliverySent { get; set; } = () => Seam.NotBound(nameof(StoreNeighbours), nameof(LogDeliverySent));

    /// <summary>The main game screen's refresh; the screen subscribes while it exists.</summary>
    public static Action<MainGameData>? UpdateMainGameDataAction;

    /// <summary>The My Dogs page's card rebuild; the page subscribes while it exists.</summary>
    public static Action? FetchCards;
}
