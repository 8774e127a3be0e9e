using Plumo.Engine;

/// <summary>
/// What the home screen needs of pages and services that live in other features: the dog's health, live events,
/// the profile book's bond rule, the recap feed, the notification permission and the feedback questionnaire. The
/// owners bind <see cref="MyDogsNeighbours.Current"/> to their own; until then <see cref="DefaultMyDogsNeighbours"/>
/// does the least each asks. Main thread.
/// </summary>
public interface IMyDogsNeighbours
{
    /// <summary>Adds health to a dog through the backend without waiting; nothing for 0 or less.</summary>
    void AddHealth(int petId, int amount, AddHealthReason reason);

    /// <summary>The dog takes part in a running live medical event.</summary>
    bool IsActiveEventForSpecificDog(string petId);

    /// <summary>When the dog's live event ends; none when it has none.</summary>
    DateTime? GetEventDogEnd(string petId);

    /// <summary>Discipline, trust and well-being all exactly 100.</summary>
    bool LoyaltyIsCompleted(BondData? bondData);

    /// <summary>Fetches the unseen recap items and announces them.</summary>
    Task GetNewRecapNotifications();

    /// <summary>True on devices that ask for notifications another way (none here).</summary>
    bool RequiresNotificationPopUpFallback();

    /// <summary>Calls <paramref name="showPopUp"/> when the notification permission is not granted.</summary>
    Task ProcessPermissionSystemWideAsync(Action showPopUp, CancellationToken token);

    /// <summary>Asks the system for the permission; runs <paramref name="onAccept"/> when granted, else the other.</summary>
    void ShowSystemPermissionRequestPopUp(Action onAccept, Action onOtherChoice);

    /// <summary>Opens the feedback questionnaire of that type with the text attached to each answer.</summary>
    void OpenFeedback(string type, string additionalData);

    /// <summary>Opens the recap page (the home screen's recap control).</summary>
    void OpenRecap();
}

public static class MyDogsNeighbours
{
    public static IMyDogsNeighbours Current { get; set; } = new DefaultMyDogsNeighbours();
}

/// <summary>
/// Signals of the pages the home screen waits for (the adoption page, the last-chance popup, the build page and the
/// referral page), raised by their owners; each flag says whether that page shows now.
/// </summary>
public static class HomeScreenSignals
{
    public static event Action? AdoptionPageOpened;
    public static event Action? AdoptionPageClosed;
    public static event Action? LastChanceOpened;
    public static event Action? LastChanceClosed;
    public static event Action? BuildPageOpened;
    public static event Action? BuildPageClosed;

    public static bool IsAdoptionPageShowing { get; set; }
    public static bool IsLastChanceShowing { get; set; }
    public static bool IsRescueTeamPageShowing { get; set; }

    public static void RaiseAdoptionPageOpened() => AdoptionPageOpened?.Invoke();
    public static void RaiseAdoptionPageClosed() => AdoptionPageClosed?.Invoke();
    public static void RaiseLastChanceOpened() => LastChanceOpened?.Invoke();
    public static void RaiseLastChanceClosed() => LastChanceClosed?.Invoke();
    public static void RaiseBuildPageOpened() => BuildPageOpened?.Invoke();
    public static void RaiseBuildPageClosed() => BuildPageClosed?.Invoke();
}

/// <summary>The least each neighbour asks: health through the backend, the live-event registry, the notification manager.</summary>
public class DefaultMyDogsNeighbours : IMyDogsNeighbours
{
    /// <summary>Raised with the unseen recap items (none when there are none).</summary>
    public static event Action<IReadOnlyList<object>?>? RecapsReceived;

    // The dogs' one health writer keeps the returned health and tells the heart bar.
    public void AddHealth(int petId, int amount, AddHealthReason reason) => DogHealth.AddHealth(petId, amount, reason);

    public bool IsActiveEventForSpecificDog(string petId) =>
        LiveOpsManager.IsEligibleForLiveOps() && GetEventDogEnd(petId) is { } end && end > OnlineTime.GetRealTime();

    public DateTime? GetEventDogEnd(string petId) =>
        LiveOpsManager.GetAllActiveDogs()?.FirstOrDefault(d => d.petId.ToString(System.Globalization.CultureInfo.InvariantCulture) == petId)?.endTime;

    public bool LoyaltyIsCompleted(BondData? bondData) => bondData is { } bond && DogProfileBook.LoyaltyIsCompleted(bond);

    public virtual async Task GetNewRecapNotifications()
    {
        var reply = await EndPointManager.GetRecapNotificationsAsync(false, null);
        var items = reply?.page?.Cast<object>().ToList();
        RecapsReceived?.Invoke(items is { Count: > 0 } ? items : null);
    }

    public bool RequiresNotificationPopUpFallback() => NotificationManager.RequiresNotificationPopUpFallback();

    public Task ProcessPermissionSystemWideAsync(Action showPopUp, CancellationToken token) =>
        NotificationManager.ProcessPermissionSystemWideAsync(showPopUp, token);

    public void ShowSystemPermissionRequestPopUp(Action onAccept, Action onOtherChoice) =>
        NotificationManager.ShowSystemPermissionRequestPopUp(onAccept, onOtherChoice);

    public virtual void OpenFeedback(string type, string additionalData)
    {
        FirebaseAnalyticsEvents.LogABTestValue("Feedback_Opened");
        Seam.NotBound(nameof(IMyDogsNeighbours), nameof(OpenFeedback));
    }

    public virtual void OpenRecap() => Seam.NotBound(nameof(IMyDogsNeighbours), nameof(OpenRecap));
}
