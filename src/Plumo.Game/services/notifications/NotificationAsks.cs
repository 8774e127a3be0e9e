using Utils;
using Utils.Media;
using Plumo.Engine;

/// <summary>
/// The one sequence every in-context ask follows, for both screens that ask (the my-dogs home screen and the main
/// game screen's board): test the handler, wait a second (except the lose-dog ask of the my-dogs screen), pass the
/// gate, and while the system does not show notifications yet, show the popup; Allow opens the system's request,
/// which closes the popup when granted and switches it to its refused message otherwise. The game keeps one
/// instance over the hub's three popups. Each handler reloads its stored state before each test, so its start date
/// is stored the first time it is asked about and a change of player reads that player's keys. Main thread only.
/// </summary>
public sealed class NotificationAsks
{
    public const string AdoptionType = "foundAHome";
    public const string DeliveryType = "packageStatus";
    public const string LoseDogType = "lowHealthBar";
    public const float WaitSeconds = 1f;

    private CancellationTokenSource? adoptionSource, loseDogSource, photoSource;

    public AdoptionNotificationPopUpHandler Adoption { get; } = new();
    public DeliveryNotificationPopUpHandler Delivery { get; } = new();
    public LoseDogNotificationPopUpHandler LoseDog { get; } = new();

    public AdoptionNotificationPopUpView? AdoptionPopUp { get; set; }
    public DeliveryNotificationPopUpView? DeliveryPopUp { get; set; }
    public LoseDogNotificationPopUpView? LoseDogPopUp { get; set; }

    /// <summary>The delivery or the lose-dog ask is on screen (no roll, no auto-roll, no touch care meanwhile).</summary>
    public static bool AskPopUpShowing => DeliveryNotificationPopUpView.IsPopUpShowing || LoseDogNotificationPopUpView.IsPopUpShowing;

    private readonly record struct AskTexts(string? Message, string? Refused, int ButtonTimer);

    private static AskTexts AdoptionTexts => RemoteConfig.NotificationAdoptionConfig is { } c ? new(c.message, c.messageIfNotALlowed, c.buttonTimer) : default;
    private static AskTexts DeliveryTexts => RemoteConfig.NotificationDeliveryConfig is { } c ? new(c.message, c.messageIfNotALlowed, c.buttonTimer) : default;
    private static AskTexts LoseDogTexts => RemoteConfig.NotificationLoseDogConfig is { } c ? new(c.message, c.messageIfNotALlowed, c.buttonTimer) : default;

    /// <summary>Loads the handlers' saved state (a first load stores today as each start date).</summary>
    public void InitializeData()
    {
        Adoption.InitializeData();
        Delivery.InitializeData();
        LoseDog.InitializeData();
    }

    /// <summary>My-dogs screen: the adoption page closed.</summary>
    public void OnAdoptionPageClosed()
    {
        Adoption.InitializeData();
        if (AdoptionPopUp is not { } popup || !Adoption.TryShowPopUpFromShelter()) return;
        AsyncUtils.Renew(ref adoptionSource);
        Utility.SafeFireAndForget(AfterWaitAsync(AdoptionType, adoptionSource!.Token, () =>
        {
            Adoption.SaveLastShownDateOnShelterPage();
            FirebaseAnalyticsEvents.LogShowAdoptionNotificationPopUp();
            Show(popup, AdoptionTexts);
        }));
    }

    /// <summary>My-dogs screen: the last-chance popup closed; the ask is about <paramref name="weakestDog"/>, with its photo.</summary>
    public void OnLastChanceClosed(MyPets? weakestDog)
    {
        if (weakestDog == null) return;
        LoseDog.InitializeData();
        if (LoseDogPopUp is not { } popup || !LoseDog.TryShowPopUpOnShelterPage()) return;
        AsyncUtils.Renew(ref loseDogSource);
        var ct = loseDogSource!.Token;
        var photo = weakestDog.localShelterData.photos is { Length: > 0 } photos ? photos[0].full : null;
        Gate(LoseDogType, ct, () => Utility.SafeFireAndForget(
            ShowLoseDogAsync(popup, photo, null, weakestDog.localShelterData.faceLocation, LoseDog.SaveLastShownDateOnShelterPage, ct)));
    }

    /// <summary>Main game screen: the ask may show now; the delivery ask is taken by a passing test.</summary>
    public bool AskIsDue(NotificationAsk ask)
    {
        switch (ask)
        {
            case NotificationAsk.Delivery:
                Delivery.InitializeData();
                return DeliveryPopUp != null && Delivery.TryShowPopUp();
            case NotificationAsk.LoseDog:
                LoseDog.InitializeData();
                return LoseDogPopUp != null && LoseDog.TryShowPopUpOnMainGamePage();
            case NotificationAsk.Adoption:
                Adoption.InitializeData();
                return AdoptionPopUp != null && Adoption.TryShowPopUpOnMainGamePage();
            default:
                return false;
        }
    }

    /// <summary>Main game screen: a box went out, one more for the delivery ask's count.</summary>
    public void IncrementDeliveryCount()
    {
        Delivery.InitializeData();
        Delivery.IncrementDeliveryCount();
    }

    /// <summary>
    /// Main game screen, once the board found the ask due and waited: through the gate, the popup while the system
    /// permission is still open. The lose-dog ask shows the current dog's photo.
    /// </summary>
    public Task ShowAskAsync(NotificationAsk ask, CancellationToken cancellationToken)
    {
        switch (ask)
        {
            case NotificationAsk.Delivery when DeliveryPopUp is { } popup:
                Gate(DeliveryType, cancellationToken, () =>
                {
                    FirebaseAnalyticsEvents.LogShowDeliveryNotificationPopUp();
                    Show(popup, DeliveryTexts);
                });
                break;
            case NotificationAsk.Adoption when AdoptionPopUp is { } popup:
                Gate(AdoptionType, cancellationToken, () =>
                {
                    Adoption.SaveLastShownDateOnMainPage();
                    FirebaseAnalyticsEvents.LogShowAdoptionNotificationPopUp();
                    Show(popup, AdoptionTexts);
                });
                break;
            case NotificationAsk.LoseDog when LoseDogPopUp is { } popup:
                Gate(LoseDogType, cancellationToken, () =>
                {
                    var data = DataBaseRef.MainGameData;
                    Utility.SafeFireAndForget(ShowLoseDogAsync(popup, data?.image, data, CurrentDogFace(), LoseDog.SaveLastShownDateOnMainPage,
                        cancellationToken));
                });
                break;
        }
        return Task.CompletedTask;
    }

    /// <summary>Cancels every ask still waiting (the owner goes away).</summary>
    public void CancelAll()
    {
        AsyncUtils.CancelAndDispose(ref adoptionSource);
        AsyncUtils.CancelAndDispose(ref loseDogSource);
        AsyncUtils.CancelAndDispose(ref photoSource);
    }

    private static FaceLocation? CurrentDogFace() =>
        DataBaseRef.currentPetIdStatic is { } id && DataBaseRef.pets?.petCollection is { } pets && pets.TryGetValue(id, out var pet)
            ? pet.localShelterData.faceLocation
            : null;

    private static async Task AfterWaitAsync(string type, CancellationToken ct, Action showPopUp)
    {
        await GameTask.Delay(WaitSeconds, TimeKind.Game, ct);
        Gate(type, ct, showPopUp);
    }

    private static void Gate(string type, CancellationToken ct, Action showPopUp) =>
        NotificationManager.GetFirebaseNotifConfigAndSavedChannel(() => NotificationManager.ProcessPermissionSystemWideAsync(showPopUp, ct), type);

    // The photo goes in before the ask shows; one that cannot be loaded leaves the fallback. A newer lose-dog ask,
    // or the asking screen's own cancellation, stops the load. The main game screen keeps the loaded photo on its
    // record (cache), so a later ask for the same dog loads nothing.
    private async Task ShowLoseDogAsync(LoseDogNotificationPopUpView popup, string? url, MainGameData? cache, FaceLocation? face, Action saveShown,
        CancellationToken asker)
    {
        AsyncUtils.CancelAndDispose(ref photoSource);
        photoSource = CancellationTokenSource.CreateLinkedTokenSource(asker);
        var ct = photoSource.Token;
        var sprite = cache?.cachedImage ?? await MediaLoader.LoadSpriteFromURLAsync(url, ct);
        ct.ThrowIfCancellationRequested();
        if (cache != null && sprite != null) cache.cachedImage = sprite;
        if (!Component.IsAlive(popup)) return;
        Utility.SetPetSpriteAndFitInContainer(popup.dogImage, sprite, sprite == null ? null : face);
        saveShown();
        FirebaseAnalyticsEvents.LogShowLoseDogNotificationPopUp();
        Show(popup, LoseDogTexts);
    }

    private static void Show(NotificationPopUpView popup, AskTexts texts)
    {
        if (!Component.IsAlive(popup)) return;
        popup.ShowPopUp(texts.Message, texts.ButtonTimer, () => NotificationManager.ShowSystemPermissionRequestPopUp(
            popup.CloseUI,
            () => popup.ShowPopUpNotApprovedSystemSettings(texts.Refused, null, null)), null);
    }
}
