using Utils.Media;
using Plumo.Engine;

// The home screen's notices: recaps, the failed-payment warning, the header picture and the notification asks.
public sealed partial class MyDogsPage
{
    /// <summary>Per user id: the failed payments this player was already warned about.</summary>
    public const string PaymentFailureCheckedKey = "PaymentFailureChecked";

    private MyPets? lowestPetHealth;

    public MyPets? LowestPetHealth => lowestPetHealth;

    public void UpdateNotifications()
    {
        RecapManager.Forget();
        Utility.SafeFireAndForget(MyDogsNeighbours.Current.GetNewRecapNotifications(), DestroyCancellationToken);
    }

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

    /// <summary>The game's notification asks over the hub's popups; no ask shows while none is handed over.</summary>
    public NotificationAsks? notificationAsks { get; set; }

    /// <summary>The last-chance popup closed: the lose-dog ask, about the weakest dog in care.</summary>
    public void ProcessLoseDogNotification()
    {
        lowestPetHealth = GetPetWithLowestHealth();
        notificationAsks?.OnLastChanceClosed(lowestPetHealth);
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

    /// <summary>The adoption page closed: the adoption ask.</summary>
    public void ProcessAdoptionDogNotification() => notificationAsks?.OnAdoptionPageClosed();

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
        // Over the input blocker: the home screen's tutorial checks hold the page behind, never the message shown meanwhile.
        backendMessagesPage.Owner.SetAsLastSibling();
        backendMessagesPage.Owner.SetActive(true);
        backendMessagesPage.Init(messages);
    }
}
