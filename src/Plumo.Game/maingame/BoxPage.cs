/*
 * Shows one care box and repaints it as data changes. The long Init stores the caller's callbacks
 * and runs UpdateUI, which wires the send buttons once the box is full; the short Init repeats the
 * repaint for events from DataBaseRef and Bluesnap. A send goes through BeginSend, which starts
 * Close, and then hands the order to BoardGameManager; CloseRoutine deactivates the page and calls
 * back to the caller. The closing flag keeps refreshes and repeated closes out meanwhile.
 * InitGoodies is a separate entrance that skips UpdateUI and fills the view from its arguments.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The current dog's care box: what the open box holds, how full it is, the shelter it goes to, the plans and,
/// once full, the ways to send it (meals and plumos, plumos only, medical supplies). Sends go to the board's order
/// flow; the page then closes back to the main game. The same page shows a delivered box's contents
/// (<see cref="InitGoodies"/>). Main thread only.
/// </summary>
public sealed partial class BoxPage : Component
{
    public const string BoxIsFullHeader = "Box is full";
    public const string BoxIsFullText = "Choose an option & send";
    public const string GoBack = "Go Back";
    public const string LoseKibblesHeader = "Lose kibbles";
    public const string LoseKibblesText = "Are you sure? Meal/s will be lost";
    public const string SendPlumosOnly = "Send plumos only";
    public const string AddDeliveriesHeader = "Add Unlimited Deliveries";
    public const string AddDeliveriesText = "Yay, items are ready to be sent! Add deliveries to send all items, anytime.";
    public const string Add = "Add";
    public const string FailedPaymentTitle = "Failed payment!";
    public const string FailedPaymentText = "You have failed payment, please update your card data.";
    public const string UpdateCard = "Update card";
    public const string LiveOpsPopupPurchaseKey = "LiveOpsPopupPurchase";

    /// <summary>Raised at the end of every opening; the main game hides its roll hint.</summary>
    public static event Action? onShowScreen;

    public BoardGameManager? boardGameManager;
    public BoxData boxData = new();
    public int myDogID;
    /// <summary>
    /// Chosen by the caller of Init and decides whether the medical item takes the meal's place;
    /// the bar icon in OnEnable asks BoardNeighbours instead.
    /// </summary>
    public bool medicSupplyMode;
    public bool payingUser;
    public float boxMultiplier = 2;
    // The empty slot's background; the scene's value was out of the colour range, this is the colour it meant.
    public Vector4 fillColor = new(147 / 255f, 99 / 255f, 80 / 255f, 254 / 255f);
    public Vector4 unavailable = Theme.Colors.InkFaint.WithAlpha(0.6f);
    public Vector2 offset = new(0, 0);

    private Action<Component>? backToGameAction;
    private Action<Component, CancellationTokenSource>? toShopLoadingAction;
    private Action<string>? FAQAction;
    private Action<string, string, string, Action<int>?, int>? confirmPopUp;
    private Action<int>? toShopPage;
    private Action<int, int, Component>? toShopPageDeal;
    private Action? toCancelSubAction;
    private BoxPopupAction? boxPopup;
    private Action? hideBoxPage;
    /// <summary>
    /// True from the moment a close starts until CloseRoutine ends it. While it is set, the short
    /// Init and further calls to Close return at once.
    /// </summary>
    private bool closing;
    private bool plumosOnlyPlaced;
    /// <summary>
    /// The button's position before offset was ever applied, captured once and guarded by
    /// plumosOnlyPlaced.
    /// </summary>
    private Vector2 plumosOnlyStart;
    private Vector2 firstPressPos;

    /// <summary>The box popup's route: image URL, name, send action, pet, meals, face, medical mode, shelter.</summary>
    public delegate void BoxPopupAction(string? image, string? name, Action? sendAction, int pet, int mealsCount,
        FaceLocation? faceLocation, bool medicSupplyMode, string? shelterId);

    // The box numbers at delivery index d.
    public static int MealsOfBox(int d) => Math.Clamp(d + 1, 1, 3);
    public static int KibblesCapacity(int d) => BoxInfo.GetDeliveryByFoodGrains(d);
    /// <summary>
    /// Whole plumos only, held between 1 and 1000: 12.7 gives 12, 0.4 gives 1 and 1500.2 gives
    /// 1000.
    /// </summary>
    public static int PlumosToSend(float plumos) => Math.Clamp((int)MathF.Floor(plumos), 1, 1000);
    /// <summary>
    /// The invariant culture keeps a point as the decimal mark on every device, so 2.5 never shows
    /// as "2,5".
    /// </summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Meals in the current box, growing with the deliveries made and then staying at 3:
    /// petDeliveries 0 gives 1, 1 gives 2, 2 or more gives 3. It is computed on each read, so it
    /// follows boxData.
    /// </summary>
    private int N => MealsOfBox(boxData.petDeliveries);
    private int P => PlumosToSend(boxData.boxItems.plumos);
    /// <summary>
    /// Both sources must agree: the box data says there is a plan, and the board reports its state
    /// as active. A plan whose payment failed therefore counts as not active.
    /// </summary>
    private bool PlanActive => boxData.thereIsDeliveryPlan && BoardGameManager.HasActiveNonFailedDeliveries() == BoardGameManager.UnlimitedPlanState.active;

    /// <summary>
    /// Needs a shipment plan among the subscriptions as well as the failed state. Comparing with
    /// true turns missing game data or missing details into false.
    /// </summary>
    private static bool FailedShipmentSubscription =>
        DataBaseRef.MainGameData?.planInfo.planSubscriptionDetails?.Any(d => d.IsShipmentPlan) == true
        && BoardGameManager.HasActiveNonFailedDeliveries() == BoardGameManager.UnlimitedPlanState.failed;

    protected override void Start()
    {
        // Wired once and left out of the list OnDisable clears, so it lasts over many openings.
        // FAQAction is read at the press, so it is the one from the latest Init.
        v?.faq.OnClick.AddListener(() => FAQAction?.Invoke("BoxPage"));
        // Held until OnDestroy, so updates also arrive while the page is hidden; the short Init
        // drops those.
        DataBaseRef.boxDataUpdated += Init;
    }

    protected override void OnDestroy() => DataBaseRef.boxDataUpdated -= Init;

    /// <summary>
    /// Adds the listeners that OnDisable takes off again. The two must stay paired, or each opening
    /// would add another handler and one press would open the shop several times. The callbacks are
    /// looked up at the press, so they may be wired before Init supplies them.
    /// </summary>
    protected override void OnEnable()
    {
        if (v == null) return;
        v.meal.OnClick.AddListener(OpenShop);
        v.giftShop.OnClick.AddListener(OpenShop);
        v.delivery.OnClick.AddListener(OpenShop);
        v.shippingPlan.OnClick.AddListener(() => toShopPageDeal?.Invoke(myDogID, 0, this));
        v.fosterPlan.OnClick.AddListener(() => toShopPageDeal?.Invoke(myDogID, 1, this));
        v.buddyPlan.OnClick.AddListener(() => toShopPageDeal?.Invoke(myDogID, 3, this));
        var medical = BoardNeighbours.Current.IsActiveEventForSelectedDog();
        v.barMedicalIcon.Owner.SetActive(medical);
        v.barKibblesIcon.Owner.SetActive(!medical);
        if (medical) FirebaseAnalyticsEvents.LiveOpsBoxPageViewed();
        // The plain way out; SendOptions replaces it when the box is full, and InitGoodies
        // replaces it for a delivered box.
        SetBack(Close);
        Bluesnap.CardUpdated += OnCardUpdated;
        Utility.SafeFireAndForget(MediaLoader.LoadUserImageAsync(v.userProfileImage, v.userProfileFitter, -1, default));
    }

    // Whatever the card update's result, the send options and plan state are read again.
    private void OnCardUpdated(bool _) => Init(boxData);

    protected override void OnDisable()
    {
        // Detached before the null check, so the static event lets go of this page even when there
        // is no view.
        Bluesnap.CardUpdated -= OnCardUpdated;
        if (v == null) return;
        // Shrunk here so that the next opening can grow the parts in from nothing.
        foreach (var info in v.infos) info.Transform.LocalScale = Vector3.Zero;
        foreach (var b in new[] { v.plumosOnly, v.backButton, v.backBackgroundButton, v.delivery, v.shippingPlan, v.fosterPlan, v.buddyPlan, v.meal, v.giftShop })
            b.OnClick.RemoveAllListeners();
    }

    /// <summary>Opens the page for the dog's open box; the hub has made it visible.</summary>
    public void Init(BoxData newBoxData, int dogID, Action<Component>? backToGame, Action<Component, CancellationTokenSource>? toShopLoading,
        Action<string>? faq, Action<string, string, string, Action<int>?, int>? confirm, Action<int>? toShop,
        Action<int, int, Component>? toShopDeal, Action? toCancelSub, bool newMedicSupplyMode, BoxPopupAction? newBoxPopup, Action? hide)
    {
        // Clears a flag left by an earlier close; with it still set, the short Init and Close
        // would both do nothing.
        closing = false;
        medicSupplyMode = newMedicSupplyMode;
        boxPopup = newBoxPopup;
        boxData = newBoxData;
        myDogID = dogID;
        (backToGameAction, toShopLoadingAction, FAQAction, confirmPopUp) = (backToGame, toShopLoading, faq, confirm);
        (toShopPage, toShopPageDeal, toCancelSubAction, hideBoxPage) = (toShop, toShopDeal, toCancelSub, hide);
        if (v != null)
        {
            // Hidden until ReferralBonusAsync learns that the user is eligible, so a badge from an
            // earlier opening does not linger.
            foreach (var badge in v.Badges) badge.SetActive(false);
            v.main.Transform.LocalScale = Vector3.Zero;
            foreach (var info in v.infos) info.Transform.LocalScale = Vector3.Zero;
            var tips = ToolTipManager.ToolTipMessages;
            Tip(v.shippingInfo, tips?.shippingInfo, 4);
            Tip(v.basicInfo, tips?.basicPlanInfo, 10);
            Tip(v.premiumInfo, tips?.premiumPlanInfo, 10);
            Tip(v.sendInfoButton, tips?.sendInfo, 3);
        }
        Prices();
        Utility.SafeFireAndForget(ReferralBonusAsync());
        UpdateUI();
        // Must follow UpdateUI, which switches parts on and off: PopIn checks which parts are
        // active to decide what to animate.
        PopIn();
        FirebaseAnalyticsEvents.LogBoxClicked();
        onShowScreen?.Invoke();
    }

    /// <summary>Refreshes the open page with new data; an inactive page ignores it.</summary>
    public void Init(BoxData newBoxData)
    {
        // UpdateUI would rewire the send buttons that BeginSend has just cleared, so a refresh
        // during the closing delay is dropped as well.
        if (!Owner.ActiveInHierarchy || closing) return;
        boxData = newBoxData;
        Prices();
        UpdateUI();
    }

    private void OpenShop() => toShopPage?.Invoke(myDogID);

    /// <summary>
    /// Replaces the old handler, since Init runs at every opening. A missing text is shown as an
    /// empty one.
    /// </summary>
    private static void Tip(Button button, string? text, float seconds) => Rewire(button, () => ToolTipManager.ShowToolTip(text ?? "", seconds));

    // The page grows in, then its parts one after another.
    private void PopIn()
    {
        if (v == null) return;
        var s = Tween.Sequence();
        s.Append(v.main.Transform.ScaleTo(1f, 0.4f).SetEase(Ease.OutBack));
        // A hidden part would stop the whole sequence; it is put at full size at once.
        foreach (var info in v.infos)
        {
            // The steps run in turn: with five ordinary parts and the line, the opening takes 0.4
            // + 5 × 0.1 + 0.5 = 1.4 seconds.
            if (info.ActiveInHierarchy) s.Append(info.Transform.ScaleTo(1f, info.Name == "LineBetween" ? 0.5f : 0.1f).SetEase(Ease.OutBack));
            else info.Transform.LocalScale = Vector3.One;
        }
        s.BindTo(this);
    }

    private void SetBack(Action action)
    {
        if (v == null) return;
        foreach (var b in new[] { v.backButton, v.backBackgroundButton })
        {
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(action);
        }
    }

    /// <summary>
    /// Leaves exactly the given handler, or none for null. UpdateUI runs many times in one opening,
    /// so adding without clearing would stack up handlers.
    /// </summary>
    private static void Rewire(Button b, Action? action)
    {
        b.OnClick.RemoveAllListeners();
        if (action != null) b.OnClick.AddListener(action);
    }

    /// <summary>
    /// Market prices with the word for their billing period; any frequency other than MONTHLY reads
    /// as "week".
    /// </summary>
    private static (GeneralPrices Prices, string Frequency) ShopPrices()
    {
        var data = RemoteConfig.BillingCycleData;
        return (data.generalPrices, data.marketFrequency == RestPlan.PlanFrequency.MONTHLY ? "month" : "week");
    }

    private void Prices()
    {
        if (v == null) return;
        var (prices, f) = ShopPrices();
        v.meal1Price.Text = $"$ {Number(prices.meal1PriceMarket)}/ {f}";
        v.meal3Price.Text = $"$ {Number(prices.meal3PriceMarket)}";
        v.meal3PriceFrequency.Text = "/ " + f;
        v.freeDeliveryPrice.Text = $"$ {Number(prices.deliveryPriceMarket)}/ {f}";
    }

    /// <summary>
    /// Repaints everything from boxData and can be run again at any time. The order matters at the
    /// end: SendOptions sets default handlers, and PriceOnSendAll may then replace the one on the
    /// send button.
    /// </summary>
    private void UpdateUI()
    {
        if (v == null) return;
        var box = boxData.boxItems;
        var d = boxData.petDeliveries;
        // These lines down to sendInfo undo what InitGoodies hides, moves or disables, because
        // both views share the same controls.
        v.plansCard.SetActive(true);
        v.kibbleBar.SetActive(true);
        PlaceItems(withToys: true);
        v.meal.Interactable = true;
        v.sendInfo.SetActive(false);

        // Items.
        var plumos = (int)MathF.Floor(box.plumos);
        v.plumoCount.Text = Number(plumos);
        v.mealCount.Text = Number(box.meals);
        v.toyCount.Text = Number(box.toys);
        Slot(v.plumoSlot, v.plumoImage, plumos > 0);
        Slot(v.mealSlot, v.mealImage, box.meals > 0);
        Slot(v.toySlot, v.toyImage, box.toys > 0);
        v.medicItemTMP.Text = Number(box.medSupplies);
        // The fraction is progress towards the next plumo: 12.7 shows a count of 12 and a bar at
        // 0.7. A whole number gives 0 and hides the bar.
        v.plumoFill.Value = box.plumos - MathF.Floor(box.plumos);
        v.plumoFill.Owner.SetActive(v.plumoFill.Value > 0);

        Utility.SafeFireAndForget(MediaLoader.LoadImageFromURLAsync(v.image, boxData.image, default));
        v.unlimitedImage.SetActive(boxData.thereIsDeliveryPlan);
        v.freeToPlayUserImage.SetActive(!boxData.thereIsDeliveryPlan);

        // Texts.
        Addressee(boxData.name, boxData.shelterName, boxData.shelterAddress);
        v.nextEarnMealCount.Text = "X" + N;
        var capacity = KibblesCapacity(d);
        // Guards against dividing by a zero capacity. With 30.8 grains of 120 the bar stands at
        // about 0.26 and the text reads "30/120".
        v.deliveryBar.Value = capacity > 0 ? box.foodGrains / capacity : 0;
        v.deliveryText.Text = $"{(int)MathF.Floor(box.foodGrains)}/{capacity}";

        // The board's own answer comes first. Without a board, the current pet is checked, and
        // missing game data or no pet counts as not full.
        var full = boardGameManager?.BoxIsFull() ?? (DataBaseRef.MainGameData != null && MainGamePage.CurrentPet() is { } pet && BoxesManager.BoxIsFull(pet));
        if (full) boardGameManager?.mainGamePage?.StopAutoRoll();
        if (full) SendOptions();
        else
        {
            v.sendDeliveryButton.Owner.SetActive(false);
            v.plumosOnly.OnClick.RemoveAllListeners();
            v.deliveriesLayout.SetActive(false);
            v.itemsLayout.SetActive(true);
            v.fullTag.SetActive(false);
        }
        PriceOnSendAll();
        MedicalItem();
    }

    /// <summary>
    /// Shared by UpdateUI and InitGoodies, which both check the view for null before calling; this
    /// method relies on that.
    /// </summary>
    private void Addressee(string? name, string? shelterName, ShelterAddress? address)
    {
        var v = this.v!;
        v.namePack1.Text = "To:" + name;
        v.namePack2.Text = name + "'s Pack";
        v.shelterAddress.Text = string.Join(", ", shelterName, address?.state, address?.country);
    }

    // Plumos, then meals or medical supplies, then toys, spread across the card.
    private void PlaceItems(bool withToys)
    {
        var v = this.v!;
        v.toyItem.SetActive(withToys);
        // Three items sit at -300, 0 and a toy place that is not moved; two items sit at -150 and
        // 150. Meals and medical supplies get the same x because only one of them is shown at a
        // time.
        var (plumos, meals) = withToys ? (-300f, 0f) : (-150f, 150f);
        foreach (var (item, x) in new[] { (v.plumoSlot.Owner.Parent!, plumos), (v.mealSlot.Owner.Parent!, meals), (v.medicItem.Owner, meals) })
        {
            var rt = item.Rect();
            rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
        }
    }

    private void Slot(Image background, Image icon, bool filled)
    {
        background.Color = filled ? Vector4.One : fillColor;
        icon.Color = filled ? Vector4.One : unavailable;
    }

    /// <summary>
    /// Wires the buttons of a full box in two passes: first by whether the user pays, then, when no
    /// plan is active, over the top of that. The later pass wins, so swapping them would let users
    /// without an active plan send directly.
    /// </summary>
    private void SendOptions()
    {
        var v = this.v!;
        v.deliveriesLayout.SetActive(true);
        v.fullTag.SetActive(true);
        payingUser = boardGameManager?.IsPayingUser() ?? false;
        v.itemsLayout.SetActive(false);
        v.sendInfo.SetActive(true);
        v.medicOption.SetActive(medicSupplyMode);
        if (medicSupplyMode && !payingUser) v.sendInfo.SetActive(false);
        v.updateCardDetails.SetActive(false);
        v.sendDeliveryButton.Owner.SetActive(true);

        if (payingUser)
        {
            Rewire(v.medButton, Logged(SendMedSuppliesAndPlumo));
            Rewire(v.sendDeliveryButton, SendMealsAndPlumos);
            v.plumosOnly.Owner.SetActive(false);
            // Leaving a full box brings up a prompt to choose an option instead of closing the
            // page.
            SetBack(() => confirmPopUp?.Invoke(BoxIsFullHeader, BoxIsFullText, GoBack, null, 0));
        }
        else
        {
            v.plumosOnly.Owner.SetActive(true);
            Rewire(v.medButton, Logged(() =>
            {
                OpenShop();
                StoredSettings.SetInt(LiveOpsPopupPurchaseKey, 1);
            }));
            SetBack(() =>
            {
                // The setting is read at the press, so a remote change applies without a repaint.
                if (RemoteConfig.UseNewBoxPopup) NewPopup();
                else LoseKibblesPopup();
            });
        }

        v.mealTargetTMP.Text = "-" + N;
        v.onlyPlumosCounter.Text = v.sendAllPlumoCounter.Text = v.sendAllplumoCounterMed.Text = "x" + P;
        // Copies the text UpdateUI has already set to "X" plus the meal count, so that line has to
        // run before this method.
        v.sendAllMealCounter.Text = v.medItemsToSend.Text = v.nextEarnMealCount.Text;

        if (!PlanActive)
        {
            Rewire(v.plumosOnly, () =>
            {
                PlumosOnlyRule();
                FirebaseAnalyticsEvents.LogFreePlumosSend();
            });
            // Placed from where it started, however often the page refreshes.
            var rt = v.plumosOnly.RectTransform;
            if (!plumosOnlyPlaced) (plumosOnlyStart, plumosOnlyPlaced) = (rt.AnchoredPosition, true);
            rt.AnchoredPosition = plumosOnlyStart + offset;
            // A failed payment leads to the card update, while a user with no such failure is
            // offered deliveries.
            if (FailedShipmentSubscription)
            {
                v.updateCardDetails.SetActive(true);
                Rewire(v.sendDeliveryButton, FailedPayment);
                Rewire(v.medButton, FailedPayment);
            }
            else
            {
                Action add = () => confirmPopUp?.Invoke(AddDeliveriesHeader, AddDeliveriesText, Add, toShopPage, myDogID);
                Rewire(v.sendDeliveryButton, add);
                Rewire(v.medButton, add);
            }
        }
    }

    /// <summary>
    /// Wraps the action so that the event is logged at each press, not when the button is wired.
    /// </summary>
    private static Action Logged(Action action) => () =>
    {
        FirebaseAnalyticsEvents.LiveOpsBoxPageSendMedicalClicked();
        action();
    };

    private void LoseKibblesPopup() => confirmPopUp?.Invoke(LoseKibblesHeader, LoseKibblesText, SendPlumosOnly, SendOnlyPlumos, myDogID);

    /// <summary>
    /// Early users send at once, later ones are asked first. With the old popup, 0 or 1 delivered
    /// boxes send directly and 2 or more ask; with the new one, the remote minimum takes the place
    /// of 2.
    /// </summary>
    private void PlumosOnlyRule()
    {
        var delivered = boxData.deliveredBoxes;
        if (RemoteConfig.UseNewBoxPopup)
        {
            if (delivered < RemoteConfig.MinDeliveriesToShowNewBoxPopup) SendOnlyPlumos(myDogID);
            else NewPopup();
        }
        else if (delivered < 2) SendOnlyPlumos(myDogID);
        else LoseKibblesPopup();
    }

    private void PriceOnSendAll()
    {
        var v = this.v!;
        // The price replaces the centred label only for users without a delivery plan; otherwise
        // the method stops here and the handlers from SendOptions stay.
        var show = RemoteConfig.ShowPriceOnSendAllButton && !boxData.thereIsDeliveryPlan;
        v.priceText.Owner.SetActive(show);
        v.sendAllCenterlText.Owner.SetActive(!show);
        v.sendAllUpText.Owner.SetActive(show);
        if (!show) return;
        var (prices, f) = ShopPrices();
        var price = $"${Number(prices.deliveryPriceMarket)}/{f}";
        v.priceText.Text = v.MedStartFrom.Text = "from " + price;
        // The failed-payment case is tested again because this method sets the send button last
        // and would otherwise cover the card update with the shop.
        if (FailedShipmentSubscription)
        {
            v.updateCardDetails.SetActive(true);
            Rewire(v.sendDeliveryButton, FailedPayment);
        }
        else Rewire(v.sendDeliveryButton, OpenShop);
    }

    private void MedicalItem()
    {
        var v = this.v!;
        v.medicItem.OnClick.RemoveAllListeners();
        v.medicItem.Owner.SetActive(medicSupplyMode);
        v.mealSlot.Owner.SetActive(!medicSupplyMode);
        // With an active plan the item keeps no handler, so it is only a picture with a count.
        if (medicSupplyMode && !PlanActive) v.medicItem.OnClick.AddListener(OpenShop);
    }

    private void FailedPayment() =>
        AttentionPopUp.Instance?.ShowAttentionPopup(FailedPaymentTitle, FailedPaymentText, true, false, true, null,
            toCancelSubAction, UpdateCard);

    /// <summary>
    /// The popup takes a plain Action, so the overload of SendOnlyPlumos without a pet is the one
    /// passed; the confirm popup takes an Action&lt;int&gt; and gets the other.
    /// </summary>
    private void NewPopup() =>
        boxPopup?.Invoke(boxData.image, boxData.name, SendOnlyPlumos, boxData.animalID, N, boxData.faceLocation, medicSupplyMode, boxData.shelterId);

    // Every send clears the sending buttons first so that a second press does not send twice.
    private void BeginSend()
    {
        if (v != null)
        {
            v.plumosOnly.OnClick.RemoveAllListeners();
            v.sendDeliveryButton.OnClick.RemoveAllListeners();
            v.medButton.OnClick.RemoveAllListeners();
            // Drops the full-box prompts, so a back press during the closing delay reaches Close,
            // which ignores it.
            SetBack(Close);
        }
        Close();
    }

    /// <summary>
    /// The order starts right after the close does and is not awaited, so the page leaves without
    /// waiting for its result.
    /// </summary>
    public void SendMealsAndPlumos()
    {
        BeginSend();
        if (boardGameManager != null) Utility.SafeFireAndForget(boardGameManager.Ordered());
    }

    /// <summary>
    /// The pet number only fits the confirm popup's callback type and is not used: the board
    /// extends the box without being told a pet. Unlike the other overload, this one logs the press
    /// during a medical event.
    /// </summary>
    public void SendOnlyPlumos(int pet)
    {
        BeginSend();
        if (boardGameManager != null) Utility.SafeFireAndForget(boardGameManager.ExtendPetBoxByPlumosOnly());
        if (BoardNeighbours.Current.IsActiveEventForSelectedDog()) FirebaseAnalyticsEvents.LiveOpsBoxPageSendPlumosClicked();
    }

    public void SendOnlyPlumos()
    {
        BeginSend();
        if (boardGameManager != null) Utility.SafeFireAndForget(boardGameManager.ExtendPetBoxByPlumosOnly());
    }

    public void SendMedSuppliesAndPlumo()
    {
        BeginSend();
        boardGameManager?.ExtendPetBoxByMed();
        FirebaseAnalyticsEvents.LiveOpsBoxPageSendMedicalSuccess();
    }

    private void Close()
    {
        if (closing) return;
        closing = true;
        StartRoutine(CloseRoutine());
    }

    private System.Collections.IEnumerator CloseRoutine()
    {
        yield return new WaitSeconds(0.2f);
        closing = false;
        // Taken before the page is deactivated and called last, so the caller gets back a page
        // that is already hidden and no longer closing.
        var back = backToGameAction;
        Owner.SetActive(false);
        back?.Invoke(this);
    }

    private async Task ReferralBonusAsync()
    {
        var reply = await EndPointManager.GetReferralBonusEligibilityAsync();
        // The view is checked after the await because it may have gone in the meantime. Comparing
        // with true also ends the method for a missing reply or list.
        if (v == null || reply?.eligibleFor?.Contains(ReferralBonusEligibility.EligibleType.BOX_MULTIPLIES) != true) return;
        // Shows only the extra on top of what is sent: a multiplier of 2 with 12 plumos gives
        // "+12", and 1.5 with 3 meals gives 4.5 - 3, rounded down to "+1".
        v.sendAllPlumoDoubleCounter.Text = v.onlyPlumosDoubleCounter.Text = "+" + Number(MathF.Floor(boxMultiplier * P - P));
        v.sendAllMealDoubleCounter.Text = "+" + Number(MathF.Floor(boxMultiplier * N - N));
        foreach (var badge in v.Badges)
        {
            badge.Transform.LocalScale = Vector3.Zero;
            badge.SetActive(true);
            _ = badge.Transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).SetDelay(1f).BindTo(this);
        }
    }

    /// <summary>
    /// The contents view of a delivered box, opened from the shipped page: the counts it is given, no send options;
    /// either back button closes it once and runs <paramref name="OnClose"/>.
    /// </summary>
    public void InitGoodies(int mealsCount, int plumosCount, int medSuppliesCount, Action? OnClose)
    {
        closing = false;
        backToGameAction = null;
        // Activated before SetBack, because OnEnable wires the back buttons to Close and would
        // otherwise replace the handler set below.
        Owner.SetActive(true);
        if (v == null) return;
        // Shared by both back buttons, so pressing one and then the other still runs OnClose a
        // single time.
        var once = false;
        SetBack(() =>
        {
            if (once) return;
            once = true;
            Owner.SetActive(false);
            OnClose?.Invoke();
        });
        v.itemsLayout.SetActive(true);
        v.meal.Interactable = false;
        // The box that went out, to the current dog's shelter: not the open box's bar, nor toys the view is not told of.
        var game = DataBaseRef.MainGameData;
        Addressee(game?.name, game?.shelter.name, game?.shelter.shelterAddress);
        v.kibbleBar.SetActive(false);
        PlaceItems(withToys: false);
        v.deliveriesLayout.SetActive(false);
        v.fullTag.SetActive(false);
        v.plansCard.SetActive(false);
        v.sendInfo.SetActive(false);
        v.plumosOnly.Owner.SetActive(false);
        v.sendDeliveryButton.Owner.SetActive(false);
        v.mealCount.Text = Number(mealsCount);
        v.plumoCount.Text = Number(plumosCount);
        Slot(v.mealSlot, v.mealImage, mealsCount > 0);
        Slot(v.plumoSlot, v.plumoImage, plumosCount > 0);
        // Any medical supplies take the meal's place, so a box given both counts shows the medical
        // one.
        v.medicItem.Owner.SetActive(medSuppliesCount > 0);
        v.medicItemTMP.Text = Number(medSuppliesCount);
        v.mealSlot.Owner.SetActive(medSuppliesCount <= 0);
        v.plumoFill.Value = 0;
        v.plumoFill.Owner.SetActive(false);
        v.unlimitedImage.SetActive(false);
        v.freeToPlayUserImage.SetActive(false);
        Utility.SafeFireAndForget(MediaLoader.LoadImageFromURLAsync(v.image, DataBaseRef.MainGameData?.image, default));
        // The last closing left the parts shrunk to nothing: the shown ones grow in again, as at an opening.
        foreach (var info in v.infos) info.Transform.LocalScale = Vector3.Zero;
        PopIn();
    }

    protected override void Update()
    {
        // An up-swipe from the bottom of the screen opens the shop (the mouse is one touch).
        if (Input.GetMouseButtonDown(MouseButton.Left)) firstPressPos = Input.MousePosition;
        if (!Input.GetMouseButtonUp(MouseButton.Left)) return;
        var swipe = Input.MousePosition - firstPressPos;
        // A plain click has almost no length and cannot be normalised, so it ends here.
        if (swipe.Length() <= 1e-5f) return;
        swipe = Vector2.Normalize(swipe);
        // Screen y grows downwards: up is negative.
        var fromBottom = Screen.Height - firstPressPos.Y;
        // After normalising, an x within 0.5 means at most 30 degrees off straight up. The press
        // must start in the lowest 400/1920 of the screen: under 400 pixels from the bottom at a
        // height of 1920, under 200 at 960.
        if (-swipe.Y > 0 && swipe.X > -0.5f && swipe.X < 0.5f && fromBottom < 400 * Screen.Height / 1920f)
        {
            Utility.Log(this, "up swipe");
            OpenShop();
        }
    }
}
