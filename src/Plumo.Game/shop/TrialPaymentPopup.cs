/*
 * Offers a monthly one-meal trial for the current dog and passes the purchase on to ShopProcessor.
 * Build creates the node tree and fills the fields; Init then stores the callbacks, picks the dog
 * and starts loading its data without waiting for it. UpdateDogInfoAsync fills the texts from the
 * dog, its shelter and a remote JSON list, then lets the bullets grow in and loads the photo last.
 * A purchase reports back through OnPurchaseStarted and OnPurchaseFinished, which forward to the
 * callbacks given to Init. The cancellation source made at the start of a purchase is shared with
 * the loading callback and is cancelled when the popup is disabled.
 */
using System.Numerics;
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The current dog's monthly one-meal plan offered as a trial: the dog's photo, its meal line and up to three
/// remote bullets. The close button grows in only after a few seconds. Main thread only.
/// </summary>
public sealed class TrialPaymentPopup : Component
{
    /// <summary>
    /// Counted from Init. The button then needs another 0.3 seconds to grow, so it has its full
    /// size after about 4.3 seconds.
    /// </summary>
    public const float CloseDelaySeconds = 4f;

    /// <summary>
    /// Json.NET fills these properties by name, so renaming one cuts it off from its remote value.
    /// isVisible defaults to false, which hides a bullet whose entry leaves it out.
    /// </summary>
    public sealed class TrialBulletRemoteConfig
    {
        public bool isVisible { get; set; }
        public string? titleText { get; set; }
        public string? descriptionText { get; set; }
    }

    internal Label? mealTitle, mealDescription, shippingTitle, shippingDescription, heartsTitle, heartsDescription;
    internal Image? dogPhoto;
    internal Transform? containerMeals, containerShipping, containerHearts;
    internal Button? purchaseButton, closeButton;
    private Action<Component?, CancellationTokenSource?>? toShopLoadingAction;
    private Action<PurchaseData, bool, bool, bool, string?>? toShopResultAction;
    private Action<Component?>? backToGameAction;
    private int dogID;
    /// <summary>
    /// Belongs to the latest purchase started from this popup; null until the first one.
    /// </summary>
    private CancellationTokenSource? cts;
    /// <summary>
    /// OnEnable runs each time the popup is shown. Without this flag the listeners would pile up
    /// and one tap would start several purchases.
    /// </summary>
    private bool m_wired;

    /// <summary>
    /// The order is the contract with the remote list: entry 0 drives the meals row, 1 the shipping
    /// row and 2 the hearts row.
    /// </summary>
    private Transform?[] Bullets => [containerMeals, containerShipping, containerHearts];

    public void Init(Action<Component?, CancellationTokenSource?>? toShopLoading, Action<PurchaseData, bool, bool, bool, string?>? toShopResult,
        Action<Component?>? backToGame)
    {
        // Has to come before the close button's tween below, because it kills the tweens running
        // on that button.
        ResetAnimations();
        (toShopLoadingAction, toShopResultAction, backToGameAction) = (toShopLoading, toShopResult, backToGame);
        // Falls back to 0 when the pets aren't loaded or the current id isn't among them. It must
        // be set before UpdateDogInfoAsync starts, which reads it before its first await.
        dogID = DataBaseRef.pets?.petCollection.GetValueOrDefault(DataBaseRef.currentPetIdStatic ?? "") is { } pet ? (int)pet.petID : 0;
        closeButton?.Transform.ScaleTo(1, 0.3f).SetEase(Ease.OutBack).SetDelay(CloseDelaySeconds);
        // Not awaited, so Init returns while the bullet texts and the photo are still loading.
        Utility.SafeFireAndForget(UpdateDogInfoAsync(), DestroyCancellationToken);
        FirebaseAnalyticsEvents.LogTrialOpened();
    }

    protected override void OnEnable()
    {
        if (m_wired) return;
        m_wired = true;
        purchaseButton?.OnClick.AddListener(PurchaseSubscription);
        // The lambda reads backToGameAction at the moment of the tap, so one listener serves the
        // callback of whichever Init ran last.
        closeButton?.OnClick.AddListener(() => backToGameAction?.Invoke(this));
    }

    protected override void OnDisable() => cts?.Cancel();

    /// <summary>
    /// Puts the animated parts back to scale zero so that a reopened popup can play its entrance
    /// again. The close button's tweens are killed first, since a pending one would overwrite the
    /// zero.
    /// </summary>
    public void ResetAnimations()
    {
        if (closeButton != null)
        {
            closeButton.Transform.KillTweens();
            closeButton.Transform.LocalScale = Vector3.Zero;
        }
        foreach (var bullet in Bullets)
        {
            if (bullet != null) bullet.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>
    /// The requests run one after the other because the shelter is looked up by the organization id
    /// in the dog's data. The photo comes last, so the texts and bullets don't wait for the image.
    /// </summary>
    public async Task UpdateDogInfoAsync()
    {
        var current = DataBaseRef.pets?.petCollection.GetValueOrDefault(DataBaseRef.currentPetIdStatic ?? "");
        var dog = await EndPointManager.GetDogDataAsync(dogID.ToString(System.Globalization.CultureInfo.InvariantCulture), current?.organizationID ?? "", DestroyCancellationToken);
        var shelter = await EndPointManager.GetShelterAsync(dog.organizationID, DestroyCancellationToken);
        // Json.NET returns null for an empty value, which becomes an empty list here. Malformed
        // JSON throws instead, and the steps below don't run.
        var bullets = JsonConvert.DeserializeObject<TrialBulletRemoteConfig[]>(RemoteConfig.GetValue("Trial_Payment_Bullets").StringValue) ?? [];
        // Stands in for missing entries with a blank, invisible one: with two remote entries,
        // Bullet(2) hides the third row instead of reading past the end.
        TrialBulletRemoteConfig Bullet(int i) => i < bullets.Length ? bullets[i] : new TrialBulletRemoteConfig();
        // Switches the row, which is the container's parent, and leaves the container itself to
        // the scale animation.
        for (var i = 0; i < 3; i++) Bullets[i]?.Parent?.Owner.SetActive(Bullet(i).isVisible);
        // The remote title is only the lead-in here: "A meal for " and a dog named Rex give "A
        // meal for Rex,". The line below it comes from the shelter, so the first entry's
        // descriptionText isn't used.
        Set(mealTitle, Bullet(0).titleText + dog.name + ",");
        Set(mealDescription, shelter.name + ", " + shelter.shelterAddress.state);
        Set(shippingTitle, Bullet(1).titleText);
        Set(shippingDescription, Bullet(1).descriptionText);
        Set(heartsTitle, Bullet(2).titleText);
        Set(heartsDescription, Bullet(2).descriptionText);
        AnimateBullets();
        var url = dog.photos is { Length: > 0 } photos ? photos[0].large : null;
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(url, DestroyCancellationToken);
        // The popup may have been destroyed while the image was loading, so the picture is checked
        // again after the await.
        if (dogPhoto != null && IsAlive(dogPhoto)) Utility.SetPetSpriteAndFitInContainer(dogPhoto, sprite, null);
    }

    /// <summary>
    /// A null text clears the label, so a reused popup doesn't keep the words of an earlier dog.
    /// </summary>
    private static void Set(Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
    }

    /// <summary>
    /// After a pause of 0.5 seconds the bullets grow one by one, starting at 0.5, 0.8 and 1.1
    /// seconds. A row hidden by the remote switch still takes its turn, so the bullet after it
    /// doesn't move up.
    /// </summary>
    public void AnimateBullets()
    {
        var sequence = Tween.Sequence().AppendInterval(0.5f);
        foreach (var bullet in Bullets)
        {
            if (bullet != null) sequence.Append(bullet.ScaleTo(1, 0.3f).SetEase(Ease.OutBack));
        }
    }

    /// <summary>
    /// The product is fixed to one meal, billed monthly, for the dog chosen in Init; isTrial marks
    /// it as the trial offer.
    /// </summary>
    public void PurchaseSubscription()
    {
        ShopProcessor.StartMealPurchase(BillingCyclePagePresetType.meal_1, false, false, dogID, RestPlan.PlanFrequency.MONTHLY,
            OnPurchaseStarted, OnPurchaseFinished, isTrial: true);
        FirebaseAnalyticsEvents.LogTrialClickedPurchase();
    }

    /// <summary>
    /// The previous source is cancelled before it is replaced, because afterwards nothing here
    /// could reach it. The new one goes to the loading callback, so both sides can cancel the same
    /// purchase.
    /// </summary>
    public void OnPurchaseStarted()
    {
        cts?.Cancel();
        cts = new CancellationTokenSource();
        toShopLoadingAction?.Invoke(this, cts);
    }

    /// <summary>
    /// The third flag is true here, while the rolls page passes false for all three.
    /// </summary>
    public void OnPurchaseFinished(PurchaseData purchaseData, string? mealName) => toShopResultAction?.Invoke(purchaseData, false, false, true, mealName);

    /// <summary>Builds the popup, inactive, under <paramref name="layer"/>.</summary>
    public static TrialPaymentPopup Build(SceneObject layer)
    {
        // The background returned beside the root is dropped, so no tap on it is wired here and
        // the delayed close button stays the popup's own way back.
        var (root, _) = ShopLayout.DimmedRoot(layer, "TrialPaymentPopup");
        var popup = root.AddComponent<TrialPaymentPopup>();
        var (card, close) = ShopLayout.ClosableCard(root, new Vector2(940, 1420), "Card");
        popup.closeButton = close;
        ShopLayout.Txt(card, "Try a real meal plan", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 0, -50, 760, 90, name: "Title");
        popup.dogPhoto = ShopLayout.Photo(card, 0, -170, new Vector2(360, 360), 180);
        (popup.containerMeals, popup.mealTitle, popup.mealDescription) = Row(card, IconKind.MealBowl, -570);
        (popup.containerShipping, popup.shippingTitle, popup.shippingDescription) = Row(card, IconKind.Truck, -750);
        (popup.containerHearts, popup.heartsTitle, popup.heartsDescription) = Row(card, IconKind.Heart, -930);
        popup.purchaseButton = Widgets.PrimaryButton(card, "Start my plan", null, IconKind.MealBowl, 700);
        ShopLayout.At(popup.purchaseButton.Owner, 0, -1150);
        ShopLayout.Txt(card, "Monthly, cancel any time", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -1290, 800, 50, name: "Note");
        return popup;
    }

    // A bullet: its row (shown by the remote switch) holds the part that grows in.
    private static (Transform Container, Label Title, Label Description) Row(SceneObject card, IconKind icon, float y)
    {
        // Two nodes per bullet keep two effects apart: the row is switched on or off, the
        // container inside it is scaled. Rows are 160 high and placed 180 apart at fixed
        // positions, so hiding one leaves its space empty.
        var row = ShopLayout.At(Widgets.Node("Bullet" + icon, card), 0, y, new Vector2(840, 160));
        var container = Widgets.Node("Container", row);
        container.Rect().Stretch();
        Widgets.Surface(container, Theme.Colors.SurfaceSunk, Theme.Radius.Large);
        var badge = ShopLayout.At(Widgets.Node("Icon", container), -330, -20, new Vector2(120, 120));
        Widgets.Rounded(badge, Theme.Colors.PrimaryLight, 60).RaycastTarget = false;
        Widgets.Icon(badge, icon, 84);
        // Both labels stay empty until UpdateDogInfoAsync has its data.
        var title = ShopLayout.Txt(container, "", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, 80, -24, 620, 60, TextAlignment.Left, "BulletTitle");
        var description = ShopLayout.Txt(container, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 80, -90, 620, 50, TextAlignment.Left, "BulletText");
        return (container.Transform, title, description);
    }
}
