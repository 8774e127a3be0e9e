using Utils;
using Plumo.Engine;

/// <summary>
/// The one sequence every in-context ask follows, for the screens that ask (the my-dogs home screen and the main
/// game screen's board): test the handler, wait a second (except the lose-dog ask of the my-dogs screen), pass the
/// gate, and while the system does not show notifications yet, show the popup; Allow opens the system's request,
/// which closes the popup when granted and switches it to its refused message otherwise. Each ask keeps one
/// cancellation source: a newer attempt cancels the older one. Main thread only.
/// </summary>
public sealed class NotificationAsks
{
    public const string AdoptionType = "foundAHome";
    public const string DeliveryType = "packageStatus";
    public const string LoseDogType = "lowHealthBar";
    public const float WaitSeconds = 1f;

    private CancellationTokenSource? adoptionSource, deliverySource, loseDogSource;

    public AdoptionNotificationPopUpHandler Adoption { get; } = new();
    public DeliveryNotificationPopUpHandler Delivery { get; } = new();
    public LoseDogNotificationPopUpHandler LoseDog { get; } = new();

    public AdoptionNotificationPopUpView? AdoptionPopUp { get; set; }
    public DeliveryNotificationPopUpView? DeliveryPopUp { get; set; }
    public LoseDogNotificationPopUpView? LoseDogPopUp { get; set; }

    /// <summary>Loads the handlers' saved state; the owner calls it whenever it is initialised.</summary>
    public void InitializeData()
    {
        Adoption.InitializeData();
        Delivery.InitializeData();
        LoseDog.InitializeData();
    }

    /// <summary>My-dogs screen: the adoption page closed.</summary>
    public void OnAdoptionPageClosed()
    {
        if (AdoptionPopUp == null || !Adoption.TryShowPopUpFromShelter()) return;
        var config = RemoteConfig.NotificationAdoptionConfig ?? new();
        Run(ref adoptionSource, WaitSeconds, null, AdoptionType, AdoptionPopUp, config.message, config.messageIfNotALlowed, config.buttonTimer, () =>
        {
            Adoption.SaveLastShownDateOnShelterPage();
            FirebaseAnalyticsEvents.LogShowAdoptionNotificationPopUp();
        });
    }

    /// <summary>My-dogs screen: the last-chance popup closed; <paramref name="loadPhoto"/> puts the weakest dog's photo in.</summary>
    public void OnLastChanceClosed(bool hasDog, Action<LoseDogNotificationPopUpView>? loadPhoto)
    {
        if (!hasDog || LoseDogPopUp is not { } popup || !LoseDog.TryShowPopUpOnShelterPage()) return;
        var config = RemoteConfig.NotificationLoseDogConfig ?? new();
        Run(ref loseDogSource, 0, null, LoseDogType, popup, config.message, config.messageIfNotALlowed, config.buttonTimer, () =>
        {
            loadPhoto?.Invoke(popup);
            LoseDog.SaveLastShownDateOnShelterPage();
            FirebaseAnalyticsEvents.LogShowLoseDogNotificationPopUp();
        });
    }

    /// <summary>
    /// Main game screen: a roll's reward was collected. The delivery, adoption and lose-dog tests run in that order
    /// and the first that passes asks; none asks once the current dog's box is full (<paramref name="boxIsFull"/>).
    /// </summary>
    public void OnRollRewardCollected(Func<bool> boxIsFull, Action<LoseDogNotificationPopUpView>? loadCurrentDogPhoto)
    {
        if (DeliveryPopUp != null && Delivery.TryShowPopUp())
        {
            var config = RemoteConfig.NotificationDeliveryConfig ?? new();
            Run(ref deliverySource, WaitSeconds, boxIsFull, DeliveryType, DeliveryPopUp, config.message, config.messageIfNotALlowed,
                config.buttonTimer, FirebaseAnalyticsEvents.LogShowDeliveryNotificationPopUp);
        }
        else if (AdoptionPopUp != null && Adoption.TryShowPopUpOnMainGamePage())
        {
            var config = RemoteConfig.NotificationAdoptionConfig ?? new();
            Run(ref adoptionSource, WaitSeconds, boxIsFull, AdoptionType, AdoptionPopUp, config.message, config.messageIfNotALlowed, config.buttonTimer, () =>
            {
                Adoption.SaveLastShownDateOnMainPage();
                FirebaseAnalyticsEvents.LogShowAdoptionNotificationPopUp();
            });
        }
        else if (LoseDogPopUp is { } popup && LoseDog.TryShowPopUpOnMainGamePage())
        {
            var config = RemoteConfig.NotificationLoseDogConfig ?? new();
            Run(ref loseDogSource, WaitSeconds, boxIsFull, LoseDogType, popup, config.message, config.messageIfNotALlowed, config.buttonTimer, () =>
            {
                loadCurrentDogPhoto?.Invoke(popup);
                LoseDog.SaveLastShownDateOnMainPage();
                FirebaseAnalyticsEvents.LogShowLoseDogNotificationPopUp();
            });
        }
    }

    /// <summary>Cancels every ask still waiting (the owner goes away).</summary>
    public void CancelAll()
    {
        AsyncUtils.CancelAndDispose(ref adoptionSource);
        AsyncUtils.CancelAndDispose(ref deliverySource);
        AsyncUtils.CancelAndDispose(ref loseDogSource);
    }

    private static void Run(ref CancellationTokenSource? source, float wait, Func<bool>? stop, string type, NotificationPopUpView popup,
        string? message, string? refusedMessage, int buttonTimer, Action beforeShow)
    {
        AsyncUtils.Renew(ref source);
        Utility.SafeFireAndForget(AskAsync(source!.Token, wait, stop, type, popup, message, refusedMessage, buttonTimer, beforeShow));
    }

    private static async Task AskAsync(CancellationToken ct, float wait, Func<bool>? stop, string type, NotificationPopUpView popup,
        string? message, string? refusedMessage, int buttonTimer, Action beforeShow)
    {
        if (wait > 0) await GameTask.Delay(wait, TimeKind.Game, ct);
        if (ct.IsCancellationRequested || stop?.Invoke() == true) return;
        NotificationManager.GetFirebaseNotifConfigAndSavedChannel(() => NotificationManager.ProcessPermissionSystemWideAsync(() =>
        {
            beforeShow();
            popup.ShowPopUp(message, buttonTimer, () => NotificationManager.ShowSystemPermissionRequestPopUp(
                popup.CloseUI,
                () => popup.ShowPopUpNotApprovedSystemSettings(refusedMessage, null, null)), null);
        }, ct), type);
    }
}
