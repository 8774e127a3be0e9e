#if DEVELOPMENT_BUILD
using System.ComponentModel;
using Plumo.Engine;
using Plumo.Platform.DebugPanel;
using Plumo.Platform.Rest;

/// <summary>
/// The game's one option object of the debug panel: read identifiers, drive the contacts permission, sign out,
/// provoke a backend error, start mini-games and wipe the stored settings. Nothing in the game calls it; each
/// button of the panel runs one of its operations on the main thread, which leaves a result line in the panel.
/// </summary>
public sealed class DebugPanelOptions : INotifyPropertyChanged
{
    public const string FirebaseCategory = "Firebase";

    private MainGamePage? m_mainGamePage;
    private AppUI? m_appUI;

    public static DebugPanelOptions? Current { get; private set; }

    /// <summary>Own change notification: the instance and the property's name.</summary>
    public event Action<object, string>? PropertyChanged;

    /// <summary>The standard interface's change notification.</summary>
    public event PropertyChangedEventHandler? InterfacePropertyChangedEventHandler;

    event PropertyChangedEventHandler? INotifyPropertyChanged.PropertyChanged
    {
        add => InterfacePropertyChangedEventHandler += value;
        remove => InterfacePropertyChangedEventHandler -= value;
    }

    /// <summary>Creates the instance once and adds it to the panel's registry; later calls change nothing.</summary>
    public static void Register()
    {
        if (Current != null) return;
        Current = new DebugPanelOptions();
        DebugOptions.Add(Current);
    }

    [Category(DebugPanelTexts.Contacts)]
    public string ContactsPermissionStatus => DebugPanelNeighbours.Contacts.PermissionStatus;

    [Category(DebugPanelTexts.Ads), DisplayName(DebugPanelTexts.ShowMediationDebugger)]
    public void ShowMediationDebugger() =>
        DebugOptions.Report(DebugPanelNeighbours.ShowMediationDebugger() ? DebugPanelTexts.OpenedMediationDebugger : DebugPanelTexts.NoMediationDebugger);

    [Category(DebugPanelTexts.Contacts), DisplayName(DebugPanelTexts.RequestPermissions)]
    public void RequestContactsPermissions()
    {
        if (!ContactsThere()) return;
        DebugOptions.Report(DebugPanelTexts.AskingContacts);
        Utility.SafeFireAndForget(RequestContactsPermissionsAsync());
    }

    [Category(DebugPanelTexts.Contacts), DisplayName(DebugPanelTexts.ListContacts)]
    public void ListContacts()
    {
        if (ContactsThere()) Utility.SafeFireAndForget(ListContactsAsync());
    }

    [Category(FirebaseCategory), DisplayName(DebugPanelTexts.UserId)]
    public void CopyUserIDToClipboard()
    {
        Clipboard.SetText(Session.UserID ?? DebugPanelTexts.Null);
        DebugOptions.Report(DebugPanelTexts.CopiedUserId);
    }

    [Category(FirebaseCategory), DisplayName(DebugPanelTexts.SignOutLocally)]
    public void SignOutLocally()
    {
        FirebaseInitializer.firebaseAuth?.SignOut();
        DebugOptions.Report(DebugPanelTexts.SignedOutReloading);
        Scene.Reload();
    }

    [Category(FirebaseCategory), DisplayName(DebugPanelTexts.FcmToken)]
    public void CopyFCMTokenClipboard()
    {
        Clipboard.SetText(FirebaseMessagingNotification.Token ?? DebugPanelTexts.Null);
        DebugOptions.Report(DebugPanelTexts.CopiedPushToken);
    }

    [Category(FirebaseCategory), DisplayName(DebugPanelTexts.SignOut)]
    public void SignOut()
    {
        var auth = FirebaseInitializer.firebaseAuth;
        auth?.SignOut();
        DebugOptions.Report(auth != null ? DebugPanelTexts.SignedOut : DebugPanelTexts.NoHostedServices);
    }

    [Category(FirebaseCategory), DisplayName(DebugPanelTexts.Force404)]
    public void Force404()
    {
        DebugOptions.Report(DebugPanelTexts.SentForce404);
        BackEnd.RestHelper.WithMiddleware(RestClient.Get(new RestRequest { Uri = RestEnvironments.FakeEndpoint })).Done(
            _ => MainThread.Post(() => DebugOptions.Report(DebugPanelTexts.Force404Succeeded)),
            error =>
            {
                Utility.LogAndReport(error);
                var status = (error as RequestError)?.StatusCode ?? 0;
                MainThread.Post(() => DebugOptions.Report(DebugPanelTexts.Force404Reported(status)));
            });
    }

    // The mini-game and shower starts roll the dog onto the next such tile for real (one roll spent), so the
    // backend books the landing's prize as it does for a player and the prize's save is accepted.
    [Category(DebugPanelTexts.MiniGames), DisplayName(DebugPanelTexts.PetYourDog)]
    public void StartPetYourDogMiniGame() => RollOnto(DebugPanelTexts.PetYourDog, Waypoint.TileType.plumoGame, AppUI.MiniGameChoice.PetYourDog);

    [Category(DebugPanelTexts.MiniGames), DisplayName(DebugPanelTexts.PlumoOrNot)]
    public void StartGoodBadFoodMiniGame() => RollOnto(DebugPanelTexts.PlumoOrNot, Waypoint.TileType.plumoGame, AppUI.MiniGameChoice.GoodBadFood);

    [Category(DebugPanelTexts.MiniGames), DisplayName(DebugPanelTexts.Shower)]
    public void StartShowerMiniGame() => RollOnto(DebugPanelTexts.Shower, Waypoint.TileType.shower, null);

    [Category(DebugPanelTexts.MiniGames), DisplayName(DebugPanelTexts.TrickTime)]
    public void StartTrickTimeMiniGame() => RollOnto(DebugPanelTexts.TrickTime, Waypoint.TileType.plumoGame, AppUI.MiniGameChoice.TrickTime);

    [Category(DebugPanelTexts.Miscellaneous), DisplayName(DebugPanelTexts.ClearAllStoredSettings)]
    public void ClearAllStoredSettings()
    {
        StoredSettings.DeleteAll();
        StoredSettings.Save();
        DebugOptions.Report(DebugPanelTexts.ClearedStoredSettings);
    }

    /// <summary>Raises both change notifications, each only when it has subscribers.</summary>
    public void OnPropertyChanged(string propertyName)
    {
        PropertyChanged?.Invoke(this, propertyName);
        InterfacePropertyChangedEventHandler?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }

    private static bool ContactsThere()
    {
        if (DebugPanelNeighbours.Contacts.Available) return true;
        DebugOptions.Report(DebugPanelTexts.NoContacts);
        return false;
    }

    private async Task RequestContactsPermissionsAsync()
    {
        try
        {
            await DebugPanelNeighbours.Contacts.RequestPermissionAsync();
        }
        catch (Exception e)
        {
            LogFlattened(e);
            DebugOptions.Report(DebugPanelTexts.PermissionRequestFailed);
            return;
        }
        OnPropertyChanged(nameof(ContactsPermissionStatus));
        DebugOptions.Report(DebugPanelTexts.ContactsPermission(ContactsPermissionStatus));
    }

    // Counts only: the address book is personal data and stays out of the log.
    private static async Task ListContactsAsync()
    {
        IReadOnlyList<int> phoneNumbers;
        try
        {
            phoneNumbers = await DebugPanelNeighbours.Contacts.PhoneNumberCountsAsync();
        }
        catch (Exception e)
        {
            LogFlattened(e);
            DebugOptions.Report(DebugPanelTexts.ContactsReadFailed);
            return;
        }
        var withNumbers = phoneNumbers.Count(n => n > 0);
        Log.Info($"[DebugPanel] Contacts: {phoneNumbers.Count}, with phone numbers: {withNumbers}");
        DebugOptions.Report(DebugPanelTexts.ContactsListed(phoneNumbers.Count, withNumbers));
    }

    private static void LogFlattened(Exception error)
    {
        var inner = error is AggregateException aggregate ? aggregate.Flatten().InnerExceptions : [error];
        foreach (var e in inner) Log.Error($"[DebugPanel] {e.GetType().Name}: {e.Message}");
    }

    private void RollOnto(string game, Waypoint.TileType tile, AppUI.MiniGameChoice? choice)
    {
        if (ActiveMainGame() is not { } page || Hub() is not { } hub || DataBaseRef.UserData is not { } user)
        {
            DebugOptions.Report(DebugPanelTexts.MainGameNotOpen);
            return;
        }
        if (page.rollInProgress || page.dogMovementBlocked || user.rolls < 1)
        {
            DebugOptions.Report(DebugPanelTexts.CannotRollNow(game));
            return;
        }
        var tiles = page.boardGameManager?.waypointManager?.MyWaypoints;
        var hops = tiles is { Count: > 0 } ? Enumerable.Range(1, 6).FirstOrDefault(h => tiles[(user.boardLocation + h) % tiles.Count].tileType == tile) : 0;
        if (hops == 0)
        {
            DebugOptions.Report(DebugPanelTexts.NoTileInReach(game));
            return;
        }
        // The roll's script entry is read at the roll count after the spend, which a multiplier raises by more.
        var index = (int)user.rollsSum + Math.Max(BoardGameManager.CurrentMultiplierValue, 1) - 1;
        while (page.firstSequences.Count <= index) page.firstSequences.Add(new FirstSequence());
        page.firstSequences[index] = new FirstSequence { rollResult = hops };
        hub.NextMiniGame = choice;
        page.RollLogic();
        DebugOptions.Report(DebugPanelTexts.RollingOnto(game, hops));
    }

    // Looked up again after a reload has destroyed the cached page.
    private MainGamePage? ActiveMainGame()
    {
        if (!Plumo.Engine.Component.IsAlive(m_mainGamePage)) m_mainGamePage = Scene.FindFirst<MainGamePage>(includeInactive: true);
        return m_mainGamePage is { IsActiveAndEnabled: true } game ? game : null;
    }

    private AppUI? Hub()
    {
        if (!Plumo.Engine.Component.IsAlive(m_appUI)) m_appUI = Scene.FindFirst<AppUI>(includeInactive: true);
        return m_appUI;
    }

    // The panel's own attributes, as the options name them.
    [AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
    public sealed class DisplayNameAttribute(string name) : DebugDisplayNameAttribute(name);

    [AttributeUsage(AttributeTargets.Property)]
    public sealed class IncrementAttribute(double increment) : DebugIncrementAttribute(increment);

    [AttributeUsage(AttributeTargets.Property)]
    public sealed class NumberRangeAttribute(double min, double max) : DebugNumberRangeAttribute(min, max);

    [AttributeUsage(AttributeTargets.Method | AttributeTargets.Property)]
    public sealed class SortAttribute(int order) : DebugSortAttribute(order);
}
#endif
