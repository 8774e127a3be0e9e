using Plumo.Engine;

/// <summary>
/// When an ask that can show on the my-dogs screen and on the main game screen may show: after the first delay,
/// at most once a day on the my-dogs screen, once ever on the main game screen and never on a day it showed on the
/// my-dogs screen. The dates are kept per player on this device; "today" is the date of server time. Main thread.
/// </summary>
public abstract class ShelterAndMainPageAskRules
{
    protected DateTime startDate;

    public DateTime StartDate => startDate;

    protected abstract DateTime StoredStartDate { get; set; }
    protected abstract DateTime LastShownOnShelterPage { get; set; }
    protected abstract DateTime LastShownOnMainPage { get; set; }
    protected abstract int FirstDelayDays { get; }
    protected abstract int RollSumTrigger { get; }

    internal static DateTime Today => OnlineTime.GetRealTime().Date;

    /// <summary>Loads the start date; the first load stores today as it.</summary>
    public void InitializeData() => FetchSavedData();

    protected void FetchSavedData()
    {
        startDate = StoredStartDate.Date;
        if (startDate != DateTime.MinValue.Date) return;
        startDate = Today;
        StoredStartDate = startDate;
        StoredSettings.Save();
    }

    protected bool DelayPassed => Today >= startDate.AddDays(FirstDelayDays);

    protected bool ShelterPageTest() =>
        !NotificationManager.RequiresNotificationPopUpFallback() && DelayPassed && LastShownOnShelterPage.Date != Today;

    protected bool MainPageTest() =>
        !NotificationManager.RequiresNotificationPopUpFallback() && DelayPassed &&
        (DataBaseRef.UserData?.rollsSum ?? 0) >= RollSumTrigger &&
        LastShownOnMainPage.Date == DateTime.MinValue.Date && LastShownOnShelterPage.Date != Today;

    public bool TryShowPopUpOnMainGamePage() => MainPageTest();

    public void SaveLastShownDateOnShelterPage()
    {
        LastShownOnShelterPage = Today;
        StoredSettings.Save();
    }

    public void SaveLastShownDateOnMainPage()
    {
        LastShownOnMainPage = Today;
        StoredSettings.Save();
    }
}

/// <summary>The adoption ask: when one of the player's dogs finds a home.</summary>
public sealed class AdoptionNotificationPopUpHandler : ShelterAndMainPageAskRules
{
    protected override DateTime StoredStartDate { get => GameSettings.NotifAdoptionStartDate; set => GameSettings.NotifAdoptionStartDate = value; }
    protected override DateTime LastShownOnShelterPage
    {
        get => GameSettings.NotifAdoptionLastShownDateOnShelterPage;
        set => GameSettings.NotifAdoptionLastShownDateOnShelterPage = value;
    }
    protected override DateTime LastShownOnMainPage
    {
        get => GameSettings.NotifAdoptionLastShownDateOnMainPage;
        set => GameSettings.NotifAdoptionLastShownDateOnMainPage = value;
    }
    protected override int FirstDelayDays => RemoteConfig.NotificationAdoptionConfig?.firstNotificationDelayDays ?? 0;
    protected override int RollSumTrigger => RemoteConfig.NotificationAdoptionConfig?.rollSumTriggerForIngame ?? 0;

    /// <summary>The my-dogs screen's test, when the adoption page closes.</summary>
    public bool TryShowPopUpFromShelter() => ShelterPageTest();
}

/// <summary>The lose-dog ask: when a dog's health runs low.</summary>
public sealed class LoseDogNotificationPopUpHandler : ShelterAndMainPageAskRules
{
    protected override DateTime StoredStartDate { get => GameSettings.NotifLoseDogStartDate; set => GameSettings.NotifLoseDogStartDate = value; }
    protected override DateTime LastShownOnShelterPage
    {
        get => GameSettings.NotifLoseDogLastShownDateOnShelterPage;
        set => GameSettings.NotifLoseDogLastShownDateOnShelterPage = value;
    }
    protected override DateTime LastShownOnMainPage
    {
        get => GameSettings.NotifLoseDogLastShownDateOnMainPage;
        set => GameSettings.NotifLoseDogLastShownDateOnMainPage = value;
    }
    protected override int FirstDelayDays => RemoteConfig.NotificationLoseDogConfig?.firstNotificationDelayDays ?? 0;
    protected override int RollSumTrigger => RemoteConfig.NotificationLoseDogConfig?.rollSumTriggerForIngame ?? 0;

    /// <summary>The my-dogs screen's test, when the last-chance popup closes.</summary>
    public bool TryShowPopUpOnShelterPage() => ShelterPageTest();
}

/// <summary>
/// The delivery ask, a cycle: deliveries are counted until <c>deliveryCountInterval</c> arms it, the next passing
/// test takes it (count and availability back to 0); while armed, deliveries are not counted. Main thread.
/// </summary>
public sealed class DeliveryNotificationPopUpHandler
{
    private DateTime startDate;
    private int deliveryCount;
    private int isAvailable;

    public DateTime StartDate => startDate;
    public int DeliveryCount => deliveryCount;
    public int IsAvailable => isAvailable;

    private static NotificationDeliveryConfig Config => RemoteConfig.NotificationDeliveryConfig ?? new NotificationDeliveryConfig();

    public void InitializeData()
    {
        startDate = GameSettings.NotifDeliveryStartDate.Date;
        if (startDate == DateTime.MinValue.Date)
        {
            startDate = ShelterAndMainPageAskRules.Today;
            GameSettings.NotifDeliveryStartDate = startDate;
            StoredSettings.Save();
        }
        deliveryCount = GameSettings.NotifDeliveryCount;
        isAvailable = GameSettings.NotifDeliveryAvailable;
    }

    /// <summary>Called by the board after a box has been delivered.</summary>
    public void IncrementDeliveryCount()
    {
        if (GameSettings.NotifDeliveryAvailable == 1) return;
        deliveryCount++;
        isAvailable = deliveryCount >= Config.deliveryCountInterval ? 1 : 0;
        Store();
    }

    public bool TryShowPopUp()
    {
        if (NotificationManager.RequiresNotificationPopUpFallback() || isAvailable != 1) return false;
        if (ShelterAndMainPageAskRules.Today < startDate.AddDays(Config.firstNotificationDelayDays)) return false;
        deliveryCount = 0;
        isAvailable = 0;
        Store();
        return true;
    }

    private void Store()
    {
        GameSettings.NotifDeliveryCount = deliveryCount;
        GameSettings.NotifDeliveryAvailable = isAvailable;
        StoredSettings.Save();
    }
}
