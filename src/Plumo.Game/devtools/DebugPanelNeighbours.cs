#if DEVELOPMENT_BUILD
/// <summary>
/// The address book as the debug panel sees it: the permission status, the request, and how many phone numbers
/// each entry has (never the names or the numbers, which the panel has no business reading).
/// </summary>
public interface IDebugContacts
{
    /// <summary>False while the contacts feature is not there: every other member then does nothing.</summary>
    bool Available { get; }

    string PermissionStatus { get; }

    /// <summary>Asks for address-book access; fails as the request does.</summary>
    Task RequestPermissionAsync();

    /// <summary>The number of phone numbers of each entry, in the address book's order; fails as the read does.</summary>
    Task<IReadOnlyList<int>> PhoneNumberCountsAsync();
}

/// <summary>The contacts feature's calls, as the composition hands them to the panel.</summary>
public sealed class DebugContacts(Func<string> permissionStatus, Func<Task> requestPermission, Func<Task<IReadOnlyList<int>>> phoneNumberCounts)
    : IDebugContacts
{
    public bool Available => true;
    public string PermissionStatus => permissionStatus();
    public Task RequestPermissionAsync() => requestPermission();
    public Task<IReadOnlyList<int>> PhoneNumberCountsAsync() => phoneNumberCounts();
}

/// <summary>
/// The debug panel's neighbours in other folders, bound in <see cref="GameComposition"/>. Until the ads and the
/// contacts features are there their defaults do nothing, say so in the log, and the panel's result line says so.
/// </summary>
public static class DebugPanelNeighbours
{
    /// <summary>Opens the ad mediation client's own debugger; false where there is none.</summary>
    public static Func<bool> ShowMediationDebugger { get; set; } =
        () => Seam.Waits(nameof(DebugPanelNeighbours), nameof(ShowMediationDebugger), false);

    public static IDebugContacts Contacts { get; set; } = new WaitingContacts();

    private sealed class WaitingContacts : IDebugContacts
    {
        public bool Available => Seam.Waits(nameof(IDebugContacts), nameof(Available), false);
        public string PermissionStatus => "Unknown";
        public Task RequestPermissionAsync() => Task.CompletedTask;
        public Task<IReadOnlyList<int>> PhoneNumberCountsAsync() => Task.FromResult<IReadOnlyList<int>>([]);
    }
}
#endif
