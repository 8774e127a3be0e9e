/*
 * Fills and runs a popup card with a confirm and a back button. Build creates the labels, buttons
 * and avatar once; Init or ReclaimInit then writes the texts for one dog and ends in Wire, which
 * attaches the handlers. Back leads to CloseLogic, which runs the caller's close callback, signals
 * the closing and adds to the lost-dog count, while Confirm hands the pet id to the caller's open
 * callback. All ways out end in Hide, which only deactivates the popup, so one instance can be
 * filled again.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// A last chance to keep a dog by sending it real meals: the lose form at start-up for the dog at risk, the reclaim
/// form for a lost dog's card. Its confirm opens the remote-foster page, which brings this popup back when closed
/// without a purchase. Main thread only.
/// </summary>
public sealed class LastChancePopUp : Component
{
    public const string LoseDog = "Lose dog?";
    public const string LetsPlayAgain = "Let's Play Again!";
    public const string MaybeLater = "Maybe Later";
    public const string SelectAMeal = "Select a Meal";
    public const string SendAMeal = "Send a Meal";
    public const string DogsLostKey = "DogsLost";

    public static event Action? onOpenScreen;
    public static event Action? onCloseScreen;

    public static bool IsShowing { get; private set; }

    internal Label? headerPart1, headerPart2, headerPart3, subHeader, subHeader2, subHeader2After, subHeader3, dogName, dogName2, sentAMealToName,
        shelterLocation, loseText, confirmText;
    internal Button? back, Confirm;
    internal Image? image;
    internal RawImage? avatarImage;
    public DisplayAvatar? displayAvatar;
    private RemoteFosterData remoteFosterData = new();
    private int petID;
    private Action<int>? openAction;
    private Action? closeAction;
    /// <summary>
    /// Guards the subscription, because OnEnable runs again each time the hidden popup is
    /// reactivated.
    /// </summary>
    private bool m_subscribed;
    private SceneObject? m_avatarRoot;
    /// <summary>
    /// Whether this instance set the static flags. OnDestroy checks it so that destroying another
    /// popup does not clear them.
    /// </summary>
    private bool m_showing;

    protected override void OnEnable()
    {
        if (m_subscribed) return;
        ShopResultPage.purchaseSuccess += OnPurchase;
        m_subscribed = true;
    }

    protected override void OnDestroy()
    {
        // The event is static and would keep a destroyed popup reachable, so the handler must come
        // off here.
        if (m_subscribed) ShopResultPage.purchaseSuccess -= OnPurchase;
        // Build creates the avatar root without a parent, so it does not go away with the popup
        // and is destroyed by hand.
        if (m_avatarRoot is { IsDestroyed: false } avatars) avatars.Destroy();
        // A popup taken away with its scene no longer shows.
        if (m_showing) IsShowing = HomeScreenSignals.IsLastChanceShowing = false;
    }

    /// <summary>The lose form: losing the dog runs <paramref name="newCloseAction"/>.</summary>
    public void Init(RemoteFosterData dog, Action<int>? newOpenAction, int pet, Action? newCloseAction)
    {
        // Listeners run before the texts and flags are set, so during this call IsShowing still
        // holds its earlier value.
        onOpenScreen?.Invoke();
        HomeScreenSignals.RaiseLastChanceOpened();
        // Drops the handlers of the previous dog. Without this a reused popup would run CloseLogic
        // twice on one tap and count two lost dogs.
        Unwire();
        closeAction = newCloseAction;
        subHeader?.Owner.SetActive(true);
        ShowReclaimLines(false);
        // Must be set before Wire, which reads the photo, face and avatar data from this field.
        remoteFosterData = dog;
        Set(dogName, dog.name);
        Set(dogName2, dog.name);
        Set(shelterLocation, dog.shelterText);
        foreach (var header in new[] { headerPart1, headerPart2, headerPart3 }) Set(header, LoseDog);
        Set(sentAMealToName, "Sent a meal to " + dog.name + "?");
        Set(loseText, "Lose " + dog.name);
        Wire(newOpenAction, pet);
        IsShowing = HomeScreenSignals.IsLastChanceShowing = m_showing = true;
    }

    /// <summary>The reclaim form of a lost dog's card.</summary>
    public void ReclaimInit(RemoteFosterData petData, Action<int>? newOpenAction, int newPetID, Action? newCloseAction)
    {
        Unwire();
        closeAction = newCloseAction;
        subHeader?.Owner.SetActive(false);
        ShowReclaimLines(true);
        Set(dogName, petData.name);
        Set(dogName2, petData.name);
        Set(subHeader2, "Remotely Foster ");
        Set(subHeader2After, "to continue");
        Set(subHeader3, "your journey together");
        remoteFosterData = petData;
        Set(shelterLocation, petData.shelterText);
        Set(sentAMealToName, "");
        foreach (var header in new[] { headerPart1, headerPart2, headerPart3 })
        {
            Set(header, LetsPlayAgain);
            // Comes to 77.5, against the 78 the headers are built with.
            if (header != null) header.FontSize = 155 * 0.5f;
        }
        Set(loseText, MaybeLater);
        Set(confirmText, SelectAMeal);
        Wire(newOpenAction, newPetID);
    }

    private void ShowReclaimLines(bool show)
    {
        foreach (var line in new[] { subHeader2, dogName2, subHeader2After, subHeader3 }) line?.Owner.SetActive(show);
    }

    private static void Set(Label? label, string? text)
    {
        // Null text becomes an empty string, so a missing name or shelter clears what the previous
        // dog left in the label.
        if (label != null) label.Text = text ?? "";
    }

    private void Unwire()
    {
        back?.OnClick.RemoveAllListeners();
        Confirm?.OnClick.RemoveAllListeners();
    }

    private void Wire(Action<int>? newOpenAction, int pet)
    {
        // Not awaited: the buttons and avatar are ready at once and the photo appears when its
        // download ends.
        Utility.SafeFireAndForget(LoadPhotoAsync(remoteFosterData.image, remoteFosterData.faceLocation), DestroyCancellationToken);
        openAction = newOpenAction;
        petID = pet;
        back?.OnClick.AddListener(CloseLogic);
        Confirm?.OnClick.AddListener(ConfirmLogic);
        // The buttons are already wired here, so a popup without an avatar still works.
        if (displayAvatar == null) return;
        // Hide disables the avatar, so each showing has to enable it again. Index 0 must match in
        // Init, PlayAnimation and GetTexture.
        displayAvatar.EnableDisplayAvatar();
        displayAvatar.Init(0, remoteFosterData.animalType, remoteFosterData.plumoBodyColors);
        displayAvatar.PlayAnimation(0, AnimalUnit.Animations.Sitting);
        if (avatarImage != null) avatarImage.Texture = displayAvatar.GetTexture(0);
    }

    private async Task LoadPhotoAsync(string? url, FaceLocation? face)
    {
        if (image == null || !IsAlive(image)) return;
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(url, image.DestroyCancellationToken);
        // Checked again because the image may have been destroyed during the await. The face
        // location is passed only with a loaded sprite, since it has no meaning without one.
        if (image != null && IsAlive(image)) Utility.SetPetSpriteAndFitInContainer(image, sprite, sprite != null ? face : null);
    }

    private void CloseLogic()
    {
        // The callback and both closing signals run before the flags are cleared, so their
        // listeners still read IsShowing as true.
        closeAction?.Invoke();
        onCloseScreen?.Invoke();
        HomeScreenSignals.RaiseLastChanceClosed();
        IsShowing = HomeScreenSignals.IsLastChanceShowing = m_showing = false;
        Hide();
        Utility.SafeFireAndForget(CountLostAsync());
    }

    private static async Task CountLostAsync()
    {
        // A missing count reads as 0, so the first loss stores 1, and a stored 4 becomes 5.
        var lost = await UserProgressDataProvider.GetIntAsync(DogsLostKey, 0);
        await UserProgressDataProvider.SetIntAsync(DogsLostKey, lost + 1);
    }

    private void ConfirmLogic()
    {
        // Neither closeAction nor the closing signals run on this path, and the lost count stays
        // as it was.
        openAction?.Invoke(petID);
        FirebaseAnalyticsEvents.LogLastChanceKeep();
        Hide();
    }

    /// <summary>
    /// Stays subscribed while the popup is inactive, so it can also run when nothing is on screen.
    /// It hides without running closeAction or counting a loss.
    /// </summary>
    public void OnPurchase() => Hide();

    private void Hide()
    {
        displayAvatar?.DisableDisplayAvatar();
        Owner.SetActive(false);
    }

    /// <summary>Builds the popup, inactive, under <paramref name="layer"/>.</summary>
    public static LastChancePopUp Build(SceneObject layer)
    {
        var (root, _) = ShopLayout.DimmedRoot(layer, "LastChancePopUp");
        var popup = root.AddComponent<LastChancePopUp>();
        var card = Widgets.Card(root, new Vector2(940, 1480), "Card");
        // The title in three layers: a deep outline, a lip and the face.
        popup.headerPart3 = ShopLayout.Txt(card, LoseDog, 78, Theme.Colors.PrimaryDark, Theme.BoldFont, 0, -66, 880, 110, name: "HeaderOutline");
        // Each layer sits 6 units above the one before, at -66, -60 and -54. The part numbers run
        // against the order of creation: part 3 comes first.
        popup.headerPart2 = ShopLayout.Txt(card, LoseDog, 78, Theme.Colors.Gold, Theme.BoldFont, 0, -60, 880, 110, name: "HeaderLip");
        popup.headerPart1 = ShopLayout.Txt(card, LoseDog, 78, Theme.Colors.Primary, Theme.BoldFont, 0, -54, 880, 110, name: "Header");
        popup.subHeader = ShopLayout.Txt(card, "Your dog misses you and may go back to the shelter.", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -170, 820, 60, name: "SubHeader");
        popup.image = ShopLayout.Photo(card, -170, -250, new Vector2(420, 520), Theme.Radius.Large);
        var avatar = ShopLayout.At(Widgets.Node("Avatar", card), 250, -330, new Vector2(304, 400));
        popup.avatarImage = avatar.AddComponent<RawImage>();
        // Keeps the avatar picture from catching touches.
        popup.avatarImage.RaycastTarget = false;
        popup.dogName = ShopLayout.Txt(card, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 0, -800, 860, 90, name: "DogName");
        popup.shelterLocation = ShopLayout.Txt(card, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -890, 860, 50, name: "Shelter");
        popup.subHeader2 = ShopLayout.Txt(card, "", Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, -150, -960, 360, 60, TextAlignment.Right, "SubHeader2");
        popup.dogName2 = ShopLayout.Txt(card, "", Theme.Type.Body, Theme.Colors.PrimaryDark, Theme.BoldFont, 90, -960, 220, 60, name: "DogName2");
        popup.subHeader2After = ShopLayout.Txt(card, "", Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, 300, -960, 260, 60, TextAlignment.Left, "SubHeader2After");
        popup.subHeader3 = ShopLayout.Txt(card, "", Theme.Type.Body, Theme.Colors.Ink, Theme.SemiBoldFont, 0, -1020, 860, 60, name: "SubHeader3");
        // Shares its space with the reclaim lines at -960 and -1020. They do not collide because
        // Init hides those lines and ReclaimInit blanks this one.
        popup.sentAMealToName = ShopLayout.Txt(card, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.SemiBoldFont, 0, -980, 860, 80, name: "SentAMeal");
        popup.Confirm = Widgets.PrimaryButton(card, SendAMeal, null, IconKind.MealBowl, 700);
        ShopLayout.At(popup.Confirm.Owner, 0, -1110);
        // The button makes its own label, so it is looked up here for later text changes. First
        // throws if the button has none.
        popup.confirmText = popup.Confirm.Owner.GetComponentsInChildren<Label>(true).First();
        popup.back = Widgets.SecondaryButton(card, "", null, null, 700);
        ShopLayout.At(popup.back.Owner, 0, -1270);
        popup.loseText = popup.back.Owner.GetComponentsInChildren<Label>(true).First();
        popup.m_avatarRoot = new SceneObject("LastChanceAvatars");
        popup.displayAvatar = DisplayAvatar.Create(popup.m_avatarRoot);
        // Keeps the avatar off until Wire enables it for a dog.
        popup.displayAvatar.DisableDisplayAvatar();
        return popup;
    }
}
