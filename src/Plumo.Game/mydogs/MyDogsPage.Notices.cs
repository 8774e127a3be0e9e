using Utils;
using Utils.Media;
using Plumo.Engine;
using Plumo.Engine.UI;

// The home screen's notices: recaps, the failed-payment warning, the header picture and the notification asks.
public sealed partial class MyDogsPage
{
    /// <summary>Per user id: the failed payments this player was already warned about.</summary>
    public const string PaymentFailureCheckedKey = "PaymentFailureChecked";

    private CancellationTokenSource? notifLoseDogCTS;
    private CancellationTokenSource? notifAdoptionCTS;
    private MyPets? lowestPetHealth;

    public MyPets? LowestPetHealth => lowestPetHealth;

    public void UpdateNotifications() => Utility.SafeFireAndForget(MyDogsNeighbours.Current.GetNewRecapNotifications(), DestroyCancellationToken);

    /// <summary>
    /// Warns once per failed payment. The mark is kept per account (the ids of the failed payments already warned
    /// about) and written only after a check that had the payments to read, so another account, or a payment that
    /// fails later, is still warned about.
    /// </summary>
    public void CheckFailedPayments()
    {
        if (userPayments == null) return;
        var key = GameSettings.PerUser(PaymentFailureCheckedKey);
        var warned = (StoredSettings.HasKey(key) ? StoredSettings.GetString(key) : "").Split('\n', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        var failed = userPayments.Where(p => p.state == "FAILED").Select(p => p.subscriptionId ?? "").ToList();
        var fresh = failed.Where(id => !warned.Contains(id)).ToList();
        if (fresh.Count > 0)
        {
            AttentionPopUp.Instance?.ShowAttentionPopup(MyDogsTexts.FailedPaymentTitle, MyDogsTexts.FailedPaymentText, isPositiveButtonEnabled: true,
                isNegativeButtonEnabled: false, isBackButtonEnabled: true, positiveAction: () => toCancelSubAction?.Invoke(),
                positiveText: MyDogsTexts.FailedPaymentButton);
        }
        StoredSettings.SetString(key, string.Join('\n', warned.Union(failed)));
    }

    public void LoadUserImage() => Utility.SafeFireAndForget(LoadUserImageAsync(DestroyCancellationToken), DestroyCancellationToken);

    private async Task LoadUserImageAsync(CancellationToken ct)
    {
        await MediaLoader.LoadUserImageAsync(userProfileImage, userProfileAspectRatio, -1, ct);
        ct.ThrowIfCancellationRequested();
        OnUpdateProfileImage(userProfileImage?.Sprite);
    }

    private bool ShowsRealPicture => userProfileImage is { Sprite: { } s } && s != fallbackPetSprite && s != Utility.fallbackPetPhotoSprite;

    public void OnUpdateProfileImage(Sprite? sprite)
    {
        if (sprite == null || sprite == fallbackPetSprite || sprite == Utility.fallbackPetPhotoSprite)
        {
            if (userProfileImage != null) userProfileImage.Sprite = null;
            OnUserNicknameUpdated(DataBaseRef.UserData?.nickName);
            return;
        }
        userProfileLetter?.Owner.SetActive(false);
        if (userProfileImage == null) return;
        userProfileImage.Owner.SetActive(true);
        userProfileImage.Sprite = sprite;
    }

    public void OnUserNicknameUpdated(string? nickname)
    {
        if (ShowsRealPicture) return;
        userProfileImage?.Owner.SetActive(false);
        if (userProfileLetter == null) return;
        userProfileLetter.Owner.SetActive(true);
        userProfileLetter.Text = string.IsNullOrEmpty(nickname) ? "" : nickname[..1].ToUpperInvariant();
    }

    public void ProcessLoseDogNotification()
    {
        lowestPetHealth = GetPetWithLowestHealth();
        if (lowestPetHealth == null) return;
        AsyncUtils.Renew(ref notifLoseDogCTS);
        var token = notifLoseDogCTS!.Token;
        Utility.SafeFireAndForget(TryShowLoseDogNotificationPopUp(lowestPetHealth, token), token);
    }

    /// <summary>The adoptable or fostered dog with the lowest health; the first met on a tie.</summary>
    public static MyPets? GetPetWithLowestHealth()
    {
        MyPets? lowest = null;
        foreach (var pet in DataBaseRef.pets?.petCollection.Values ?? Enumerable.Empty<MyPets>())
        {
            if (pet.status is not ("ADOPTABLE" or "FOSTERED")) continue;
            if (lowest == null || pet.healthBar < lowest.healthBar) lowest = pet;
        }
        return lowest;
    }

    private async Task<bool> TryShowLoseDogNotificationPopUp(MyPets pet, CancellationToken token)
    {
        if (!AskDue(GameSettings.NotifLoseDogStartDate, RemoteConfig.NotificationLoseDogConfig?.firstNotificationDelayDays ?? 0,
                GameSettings.NotifLoseDogLastShownDateOnMainPage)) return false;
        if (MayAsk("lowHealthBar")) await MyDogsNeighbours.Current.ProcessPermissionSystemWideAsync(ShowLoseDogPopUp, token);
        return true;
    }

    private void ShowLoseDogPopUp()
    {
        GameSettings.NotifLoseDogLastShownDateOnShelterPage = OnlineTime.GetRealTime().Date;
        FirebaseAnalyticsEvents.LogShowLoseDogNotificationPopUp();
        var config = RemoteConfig.NotificationLoseDogConfig;
        ShowAsk(config?.message ?? "", config?.messageIfNotALlowed ?? "");
    }

    public void ProcessAdoptionDogNotification()
    {
        AsyncUtils.Renew(ref notifAdoptionCTS);
        var token = notifAdoptionCTS!.Token;
        Utility.SafeFireAndForget(TryShowAdoptionNotificationPopUp(token), token);
    }

    private async Task<bool> TryShowAdoptionNotificationPopUp(CancellationToken token)
    {
        if (!AskDue(GameSettings.NotifAdoptionStartDate, RemoteConfig.NotificationAdoptionConfig?.firstNotificationDelayDays ?? 0,
                GameSettings.NotifAdoptionLastShownDateOnShelterPage)) return false;
        await GameTask.Delay(1, token: token);
        if (MayAsk("foundAHome")) await MyDogsNeighbours.Current.ProcessPermissionSystemWideAsync(ShowAdoptionDogNotifPopUp, token);
        return true;
    }

    private void ShowAdoptionDogNotifPopUp()
    {
        GameSettings.NotifAdoptionLastShownDateOnShelterPage = OnlineTime.GetRealTime().Date;
        FirebaseAnalyticsEvents.LogShowAdoptionNotificationPopUp();
        var config = RemoteConfig.NotificationAdoptionConfig;
        ShowAsk(config?.message ?? "", config?.messageIfNotALlowed ?? "");
    }

    private static bool AskDue(DateTime start, int delayDays, DateTime lastShown)
    {
        if (MyDogsNeighbours.Current.RequiresNotificationPopUpFallback()) return false;
        var today = OnlineTime.GetRealTime().Date;
        var from = start == default ? today : start.Date;
        return today >= from.AddDays(delayDays) && lastShown.Date != today;
    }

    private static bool MayAsk(string name) =>
        DataBaseRef.UserData?.permittedNotifications is { } permitted && permitted.TryGetValue(name, out var on) && on
        && RemoteConfig.NotificationsReminderEnabled;

    private static void ShowAsk(string message, string refused) =>
        AttentionPopUp.Instance?.ShowAttentionPopup("", message, isPositiveButtonEnabled: true, isNegativeButtonEnabled: true,
            positiveAction: () => MyDogsNeighbours.Current.ShowSystemPermissionRequestPopUp(() => { },
                () => AttentionPopUp.Instance?.ShowAttentionPopup("", refused, isPositiveButtonEnabled: false)),
            positiveText: "Allow", negativeText: "Later");

    /// <summary>Opens the player's unseen messages when the A/B values switch them on.</summary>
    public void LoadBackEndMessages()
    {
        if (DataBaseRef.UserData?.abTestValues is not { } values || !values.TryGetValue("BackendMessagesEnabled", out var on) || !IsTrue(on)) return;
        Utility.SafeFireAndForget(LoadBackEndMessagesAsync(DestroyCancellationToken), DestroyCancellationToken);
    }

    private static bool IsTrue(object? value) => value is true || value is string s && bool.TryParse(s, out var b) && b
        || value is Newtonsoft.Json.Linq.JValue { Value: true };

    private async Task LoadBackEndMessagesAsync(CancellationToken ct)
    {
        var messages = await BackendMessagesManager.GetMessages(ct);
        ct.ThrowIfCancellationRequested();
        if (messages == null || backendMessagesPage == null) return;
        backendMessagesPage.Owner.SetActive(true);
        backendMessagesPage.Init(messages);
    }
}
