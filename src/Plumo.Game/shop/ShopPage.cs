/*
 * Drives the shop page from opening to purchase. Init stores the dog's data and the callbacks that
 * lead to other pages, and must run before the page is enabled, since OnEnable reads them to set
 * texts, prices and marks and to attach the handlers that OnDisable removes. A plan press goes, by
 * remote scenario, to the explanation pages, the billing page or ShopProcessor, which is given
 * OnPurchaseStarted and OnPurchaseFinished to open the loading and result pages. While the page is
 * open, Update redraws prices and marks when the user's record is replaced; a successful purchase
 * hides the page.
 */
using System.Globalization;
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The shop around one dog (or all dogs): the meal, delivery, shared-meal and roll plans at the remote prices, the
/// dog's purchased marks, and the one-time roll packs. The remote scenario decides whether a plan card buys at
/// once, shows the explanation pages first or leads to the billing page. Main thread only.
/// </summary>
public sealed partial class ShopPage : Component
{
    /// <summary>
    /// The page count is headers.Count, and ShopPage itself passes null for the sprites. The
    /// purchase or the billing page hangs on onFinish.
    /// </summary>
    public delegate void ExplanationAction(int pagesCount, List<Sprite>? sprites, string? dogImage, List<string> headers, List<string> texts, Action? onFinish);

    public sealed class PaymentExplanationData
    {
        public string? header { get; set; }
        public string? text { get; set; }
    }

    internal ShopData shopData = new();
    internal int myDogID;
    /// <summary>
    /// Read again at each enable. Values 1 and 4 wire the plan cards; 1, 3 and 4 show prices; 3
    /// puts "from" before an amount.
    /// </summary>
    internal long billingCycleScenario;
    internal bool usePayment_Explanation_Slide;
    /// <summary>
    /// One source per purchase: the next purchase, or disabling the page, cancels the last one.
    /// </summary>
    private CancellationTokenSource? cts;
    private LastChancePopUp? lastChancePopup;
    private Action<Component?>? backToGameAction;
    private Action<Component?, CancellationTokenSource?>? toShopLoadingAction;
    private Action<PurchaseData, bool, bool, bool, string?>? toShopResultAction;
    private Action<string>? FAQAction;
    private Action<int, BillingCyclePagePresetType, bool>? toUnlimitedBillingCycleAction;
    private Action<ShopData>? toSharedMealAction;
    private Action<Component?, int>? toUnlimitedShippingAction;
    private ExplanationAction? toExplanationAction;
    /// <summary>
    /// Built-in slides, overwritten by position from the remote ones. A remote list of one slide
    /// replaces the first and leaves the second as it is here.
    /// </summary>
    internal List<string> deliveryHeaderText = ["Free delivery", "Every box ships"], deliveryExampleText = ["Your care boxes ship to the shelter at no cost.", "Full boxes go out as soon as they are full."];
    internal List<string> mealHeaderText = ["Real meals", "Every day"], mealExampleText = ["Your plan sends real meals to your dog's shelter.", "Your dog eats well while it waits for a family."];
    /// <summary>
    /// Parsed once per page; a failed parse is kept as an empty array, so it is not tried again.
    /// </summary>
    private PaymentExplanationData[]? deliveryExplanationData, mealExplanationData;
    private bool m_subscribed;

    public bool displayOnlySharedPlans { get; private set; }

    /// <summary>The stand-alone explanation slides, shown on the explanation page the shop was opened with.</summary>
    public ShopExplanationSlide? explanationSlide { get; internal set; }

    /// <summary>
    /// Stores what OnEnable and the handlers use, so call it before the page is activated. On a
    /// page already active, the prices and the set of visible plans would stay those of the last
    /// enable.
    /// </summary>
    public void Init(ShopData newShopData, int dogID, Action<Component?>? backToGame, Action<Component?, CancellationTokenSource?>? toShopLoading,
        Action<PurchaseData, bool, bool, bool, string?>? toShopResult, Action<string>? newFAQAction,
        Action<int, BillingCyclePagePresetType, bool>? toUnlimitedBillingCycle, Action<ShopData>? toSharedMeals,
        Action<Component?, int>? toUnlimitedShipping, ExplanationAction? newToExplanation, LastChancePopUp? newLastChancePopup,
        bool shouldShowAnimation, bool shouldSelectCurrentDog, bool openShareMealsImmediately, bool openSharedPlanOnly)
    {
        displayOnlySharedPlans = openSharedPlanOnly;
        toExplanationAction = newToExplanation;
        explanationSlide?.SetExplanationAction(newToExplanation);
        toSharedMealAction = toSharedMeals;
        foreach (var info in View.infos) info.LocalScale = System.Numerics.Vector3.Zero;
        shopData = newShopData;
        if (View.specificDogHeaderText != null) View.specificDogHeaderText.Text = ShopTexts.For + shopData.name;
        lastChancePopup = newLastChancePopup;
        myDogID = dogID;
        (toShopLoadingAction, toShopResultAction, backToGameAction) = (toShopLoading, toShopResult, backToGame);
        var tips = ToolTipManager.ToolTipMessages;
        Tip(View.shippingInfo, tips?.shippingInfo, 4);
        Tip(View.basicInfo, tips?.basicPlanInfo, 10);
        Tip(View.premiumInfo, tips?.premiumPlanInfo, 10);
        Tip(View.sharedMealInfo, tips?.sharedMeal, 10);
        Tip(View.rollsInfo, tips?.rollsPlanInfo, 10);
        (FAQAction, toUnlimitedBillingCycleAction, toUnlimitedShippingAction) = (newFAQAction, toUnlimitedBillingCycle, toUnlimitedShipping);
        FirebaseAnalyticsEvents.LogShopOpened(false);
        if (openShareMealsImmediately) toSharedMealAction?.Invoke(shopData);
    }

    private static void Tip(Button? button, string? text, float seconds)
    {
        if (button == null) return;
        // Init can run again and OnDisable skips these buttons, so the old handler must go first
        // or one press would show several tips.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => ToolTipManager.ShowToolTip(text ?? "", seconds));
    }

    protected override void OnEnable()
    {
        if (!m_subscribed)
        {
            // The event is static and would keep a destroyed page reachable, so the handler stays
            // on through a disable and OnDestroy takes it off.
            ShopResultPage.purchaseSuccess += OnPurchase;
            m_subscribed = true;
        }
        var v = View;
        // Both sets go off first, since the last opening may have been in the other mode.
        foreach (var o in v.sharedMealPlanObjects.Concat(v.specificMealPlanObjects)) o.SetActive(false);
        var ball = RemoteConfig.UseBallDice;
        // Works in both directions because a label keeps its text between openings: "+35 rolls"
        // becomes "+35 throws", and goes back once the flag is off.
        foreach (var label in v.rollsText) label.Text = ball ? label.Text.Replace("rolls", "throws", StringComparison.Ordinal) : label.Text.Replace("throws", "rolls", StringComparison.Ordinal);
        foreach (var image in v.rollsImages) image.Sprite = Icons.Get(ball ? IconKind.ToyBall : IconKind.Dice);
        usePayment_Explanation_Slide = RemoteConfig.GetValue("Payment_Explanation_Slide").BooleanValue;
        billingCycleScenario = RemoteConfig.GetValue("BillingCycleScenario").LongValue;
        FirebaseAnalyticsEvents.LogShopScenario((int)billingCycleScenario);
        foreach (var o in v.sharedMealPlanObjects) o.SetActive(true);
        v.allDogsHeader?.SetActive(displayOnlySharedPlans);
        if (!displayOnlySharedPlans)
        {
            foreach (var o in v.specificMealPlanObjects) o.SetActive(true);
            Utility.SafeFireAndForget(UpdateShopOfferImagesAsync(), DestroyCancellationToken);
        }
        LoadTextFromRemoteConfig();
        if (DataBaseRef.MainGameData?.planInfo.planSubscriptionDetails is { Length: > 0 }) FirebaseAnalyticsEvents.LogShopOpenWithExistingPurchases();
        if (shopData.freeDeliveryState != freeDeliveryState.notActive && RemoteConfig.GetValue("One_Time_Rolls_Enabled").BooleanValue) ShowOneTimeRolls();
        else v.oneTimeRolls?.SetActive(false);
        v.rollsButton?.Owner.SetActive(RemoteConfig.GetValue("Rolls_Plans_Enabled").BooleanValue);
        v.rollsButton?.OnClick.AddListener(() => toUnlimitedShippingAction?.Invoke(this, myDogID));
        WirePlans();
        ShowPricesAndMarks();
        // Overrules the activation above: the shared set is on, but this card stays only if the
        // shop prices say so.
        v.sharedPlan?.Owner.SetActive(ShopProcessor.ShopPricesData.sharedMealShop);
        v.sharedPlan?.OnClick.AddListener(() => toSharedMealAction?.Invoke(shopData));
        v.FAQ?.OnClick.AddListener(() => FAQAction?.Invoke("ShopPage"));
        v.backButton?.OnClick.AddListener(ExitButtonLogic);
        v.backBackgroundButton?.OnClick.AddListener(ExitButtonLogic);
        v.termsOfUseButton?.OnClick.AddListener(() => Application.OpenUrl(AppURLs.TermsOfUse));
        v.privacyPolicyButton?.OnClick.AddListener(() => Application.OpenUrl(AppURLs.PrivacyPolicy));
        // Notes the current record as drawn, so Update does not repeat the work for it.
        m_shownFor = DataBaseRef.UserData;
    }

    /// <summary>
    /// Called by OnEnable and again by Update, so it must not add handlers. The purchase marks are
    /// set last, over whatever the delivery check left on a card.
    /// </summary>
    private void ShowPricesAndMarks()
    {
        if (displayOnlySharedPlans) ProcessSharedPlansOnly();
        else ProcessAllTypeOfPlans();
        foreach (var card in View.shopProducts.Where(c => c.ShopProductType != ShopProductType.rolls))
        {
            card.InitShopData(shopData);
            card.CheckDeliveryPurchased();
        }
        CheckPurchasesHistory();
    }

    private UserData? m_shownFor;

    protected override void Update()
    {
        // A plan bought while the page is open (a store plan from the rolls page) reaches the player's record a
        // moment later: the delivery state, the prices and the marks follow it.
        var user = DataBaseRef.UserData;
        // Only a new record object counts; a field changed inside the same object does not redraw.
        // While there is no record, there is nothing to follow.
        if (user == null || ReferenceEquals(user, m_shownFor)) return;
        m_shownFor = user;
        // Refreshed before drawing, since Delivery reads it: once delivery is active, the meal
        // prices drop the delivery part.
        shopData.freeDeliveryState = DataBaseRef.GetShopData(myDogID).freeDeliveryState;
        ShowPricesAndMarks();
    }

    /// <summary>
    /// Takes off the handlers OnEnable adds, so that after reopening one press does not act twice.
    /// The info and pack buttons are left out because Init and Build wire those.
    /// </summary>
    protected override void OnDisable()
    {
        cts?.Cancel();
        var v = View;
        foreach (var b in new[] { v.shippingPlan, v.fosterPlan, v.buddyPlan, v.rollsButton, v.sharedPlan, v.FAQ, v.backButton, v.backBackgroundButton, v.termsOfUseButton, v.privacyPolicyButton })
        {
            b?.OnClick.RemoveAllListeners();
        }
    }

    protected override void OnDestroy()
    {
        if (m_subscribed) ShopResultPage.purchaseSuccess -= OnPurchase;
    }

    private void OnPurchase() => Owner.SetActive(false);

    private async Task UpdateShopOfferImagesAsync()
    {
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(shopData.image, DestroyCancellationToken) ?? AppUI.fallbackPetPhotoSprite;
        // An image may be destroyed during the await, hence the IsAlive filter.
        foreach (var image in View.dogPhotoImages.Where(IsAlive)) Utility.SetPetSpriteAndFitInContainer(image, sprite, null);
    }

    /// <summary>
    /// Reads six flags by pack position: with just oneTime140 set, entry 2 shows and the rest hide.
    /// Without visibility data all six hide. A seventh pack would run past the array.
    /// </summary>
    private void ShowOneTimeRolls()
    {
        var v = View;
        v.oneTimeRolls?.SetActive(true);
        var shown = RemoteConfig.BillingCycleData.oneTimeRollsVisibility;
        bool[] visible = shown == null ? new bool[6] : [shown.oneTime35, shown.oneTime70, shown.oneTime140, shown.oneTime280, shown.oneTime560, shown.oneTime1180];
        for (var i = 0; i < v.oneTimeProducts.Count; i++) v.oneTimeProducts[i].SetActive(visible[i]);
        FirebaseAnalyticsEvents.LogIAPShopOpen();
    }

    /// <summary>
    /// Maps the scenario to what a plan press does: 1 with slides explains, then buys; 1 without
    /// slides buys at once; 4 explains, then opens the billing page. Other values attach nothing
    /// here. Run it once per enable, as each call adds handlers.
    /// </summary>
    private void WirePlans()
    {
        var v = View;
        var hasDelivery = shopData.freeDeliveryState != freeDeliveryState.notActive;
        void MealPages(Action then) => toExplanationAction?.Invoke(mealHeaderText.Count, null, shopData.image, mealHeaderText, mealExampleText, then);
        void DeliveryPages(Action then) => toExplanationAction?.Invoke(deliveryHeaderText.Count, null, shopData.image, deliveryHeaderText, deliveryExampleText, then);
        void Billing(BillingCyclePagePresetType type) => toUnlimitedBillingCycleAction?.Invoke(myDogID, type, hasDelivery);
        switch (billingCycleScenario)
        {
            // Must stand before the plain case 1, which takes the same value when the slides are
            // off.
            case 1 when usePayment_Explanation_Slide:
                v.shippingPlan?.OnClick.AddListener(() => DeliveryPages(PurchaseFreeDelivery));
                v.fosterPlan?.OnClick.AddListener(() => MealPages(PurchaseSubscriptionOneMeal));
                v.buddyPlan?.OnClick.AddListener(() => MealPages(PurchaseSubscriptionThreeMeals));
                break;
            case 1:
                v.shippingPlan?.OnClick.AddListener(PurchaseFreeDelivery);
                v.fosterPlan?.OnClick.AddListener(() => StartMealPurchase(BillingCyclePagePresetType.meal_1));
                v.buddyPlan?.OnClick.AddListener(() => StartMealPurchase(BillingCyclePagePresetType.meal_3));
                break;
            case 4:
                // With delivery active the card gets no handler here, as there is nothing left to
                // buy on it.
                if (!hasDelivery) v.shippingPlan?.OnClick.AddListener(() => DeliveryPages(() => Billing(BillingCyclePagePresetType.delivery)));
                v.fosterPlan?.OnClick.AddListener(() => MealPages(() => Billing(BillingCyclePagePresetType.meal_1)));
                v.buddyPlan?.OnClick.AddListener(() => MealPages(() => Billing(BillingCyclePagePresetType.meal_3)));
                break;
        }
    }

    /// <summary>
    /// In other scenarios both pricing methods return at once and leave the price labels untouched.
    /// </summary>
    private bool PricesShown => billingCycleScenario is 1 or 3 or 4;

    private void ProcessAllTypeOfPlans()
    {
        if (!PricesShown) return;
        var p = ShopProcessor.ShopPricesData;
        var monthly = p.marketFrequency == RestPlan.PlanFrequency.MONTHLY;
        foreach (var card in View.shopProducts)
        {
            switch (card.ShopProductType)
            {
                case ShopProductType.meal_1:
                    // Say the meal is 20 and delivery 5: the card reads 25, or 20 once delivery is
                    // active and Delivery gives 0. A plan the dog already has comes first, at its
                    // own charge. The counts are one meal a day over 30 or 7 days.
                    card.InitPrices(OwnedPrice(1) ?? Amount(p.generalPrices.meal1PriceMarket + Delivery), true, monthly ? "30 meals / month" : "7 meals / week");
                    break;
                case ShopProductType.meal_3:
                    card.InitPrices(OwnedPrice(3) ?? Amount(p.generalPrices.meal3PriceMarket + Delivery), true, monthly ? "90 meals / month" : "21 meals / week");
                    break;
                default:
                    SharedPrices(card);
                    break;
            }
        }
    }

    private void ProcessSharedPlansOnly()
    {
        if (!PricesShown) return;
        foreach (var card in View.shopProducts)
        {
            // These cards are hidden in this mode; the blank clears a price left from an opening
            // for one dog.
            if (card.ShopProductType is ShopProductType.meal_1 or ShopProductType.meal_3) card.InitPrices("", true, null);
            else SharedPrices(card);
        }
    }

    // The cards both modes price alike.
    private void SharedPrices(ShopProduct card)
    {
        var p = ShopProcessor.ShopPricesData;
        switch (card.ShopProductType)
        {
            case ShopProductType.freeDelivery:
                // Delivery is 0 once it is active, so the card then shows the upgrade text instead
                // of a price.
                card.InitPrices(Delivery <= 0 ? ShopTexts.UpgradePlan : Amount(Delivery), true, null);
                break;
            case ShopProductType.rolls:
                card.InitPrices("from " + p.rollsStartingPriceText, true, null);
                break;
            case ShopProductType.meal_shared:
                // Adds the listed delivery price, not Delivery, so the sum does not depend on the
                // delivery state.
                card.InitPrices(Amount(p.generalPrices.deliveryPriceMarket + p.generalPrices.meal1PriceMarket), true, null);
                break;
            default:
                card.InitPrices("", true, null);
                break;
        }
    }

    /// <summary>
    /// What a new meal plan adds for delivery: the market price while delivery is not active,
    /// otherwise nothing, so it is not counted twice.
    /// </summary>
    private float Delivery => shopData.freeDeliveryState == freeDeliveryState.notActive ? ShopProcessor.ShopPricesData.generalPrices.deliveryPriceMarket : 0f;

    /// <summary>"{from} {amount} <size=40>USD</size>/{period}", the amount in the device's number format.</summary>
    internal string Amount(float amount) => string.Format(CultureInfo.CurrentCulture, "{0} {1} <size=40>USD</size>/{2}",
        billingCycleScenario == 3 ? "from" : "", ShopLayout.Money(amount),
        ShopUtils.GetMarketPriceFromFrequency(ShopProcessor.ShopPricesData.marketFrequency)).TrimStart();

    // A plan the dog has reads at what it is charged, not at what buying it again would cost.
    private string? OwnedPrice(int meals) =>
        PlanTexts.DogsMealPlan(myDogID, meals) is { } plan &&
        float.TryParse(plan.grossAmount, NumberStyles.Number, CultureInfo.InvariantCulture, out var charged)
            ? string.Format(CultureInfo.CurrentCulture, "{0} <size=40>USD</size>/{1}", ShopLayout.Money(charged), PlanTexts.Period(plan.months))
            : null;

    /// <summary>
    /// Sets the check marks from the dog's plan and the account's records. If the dog is not in the
    /// pet list, the marks stay as they are.
    /// </summary>
    private void CheckPurchasesHistory()
    {
        var pets = DataBaseRef.pets?.petCollection.Values;
        var dog = pets?.FirstOrDefault(p => p.petID == myDogID);
        if (dog == null) return;
        foreach (var card in View.shopProducts)
        {
            // Prefixes are compared, so whatever follows them in the plan name does not matter. A
            // plan starting with MEAL_3 ticks both meal cards, MEAL_1 only the first. Delivery and
            // rolls belong to the account, not the dog; a null on the way counts as not bought.
            var bought = card.ShopProductType switch
            {
                ShopProductType.meal_1 => dog.plan?.StartsWith("MEAL_1", StringComparison.Ordinal) == true || dog.plan?.StartsWith("MEAL_3", StringComparison.Ordinal) == true,
                ShopProductType.meal_3 => dog.plan?.StartsWith("MEAL_3", StringComparison.Ordinal) == true,
                // The live record: a plan bought since the game opened counts.
                ShopProductType.freeDelivery => (DataBaseRef.UserData?.planInfo ?? DataBaseRef.MainGameData?.planInfo)?.shipmentPlan == true,
                ShopProductType.rolls => (DataBaseRef.UserData?.rollsDetails ?? DataBaseRef.MainGameData?.RollsDetails)?.rollExtraInDay >= 1,
                _ => false,
            };
            // The else clears a mark left from an earlier opening or another dog. The shared card
            // is neither marked nor unmarked here.
            if (bought) card.MarkAsPurchased();
            else if (card.ShopProductType is ShopProductType.meal_1 or ShopProductType.meal_3 or ShopProductType.freeDelivery or ShopProductType.rolls) card.MarkAsUnpurchased();
        }
    }

    private void LoadTextFromRemoteConfig()
    {
        if (deliveryExplanationData == null || mealExplanationData == null)
        {
            deliveryExplanationData = ParseExplanations("Payment_Explanation_Delivery");
            mealExplanationData = ParseExplanations("Payment_Explanation_Meal");
        }
        Overwrite(deliveryExplanationData, deliveryHeaderText, deliveryExampleText);
        Overwrite(mealExplanationData, mealHeaderText, mealExampleText);
    }

    /// <summary>
    /// Also used by ShopExplanationSlide. JSON null and malformed JSON both give an empty array,
    /// the latter after a report; with an empty array this page keeps the texts it has. Exceptions
    /// other than JsonException pass through.
    /// </summary>
    internal static PaymentExplanationData[] ParseExplanations(string key)
    {
        try
        {
            return JsonConvert.DeserializeObject<PaymentExplanationData[]>(RemoteConfig.GetValue(key).StringValue) ?? [];
        }
        catch (JsonException e)
        {
            Utility.LogAndReport(e);
            return [];
        }
    }

    /// <summary>
    /// Replaces by index and does not shorten: two slides here and three remote ones give three.
    /// </summary>
    private static void Overwrite(PaymentExplanationData[] data, List<string> headers, List<string> texts)
    {
        for (var i = 0; i < data.Length; i++)
        {
            Put(headers, i, data[i].header ?? "");
            Put(texts, i, data[i].text ?? "");
        }
    }

    /// <summary>
    /// Grows the list with blanks until index i exists: with two entries and i = 2, one blank is
    /// added, then replaced.
    /// </summary>
    private static void Put(List<string> list, int i, string value)
    {
        while (list.Count <= i) list.Add("");
        list[i] = value;
    }

    public void PurchaseSubscription(int mealNumber) => StartMealPurchase(ShopUtils.GetMealTypeByNumber(mealNumber));

    public void PurchaseSubscriptionOneMeal() => StartMealPurchase(BillingCyclePagePresetType.meal_1);

    public void PurchaseSubscriptionThreeMeals() => StartMealPurchase(BillingCyclePagePresetType.meal_3);

    public void StartMealPurchase(BillingCyclePagePresetType type) =>
        ShopProcessor.StartMealPurchase(type, shopData.freeDeliveryState != freeDeliveryState.notActive, false, myDogID, RestPlan.PlanFrequency.MONTHLY,
            OnPurchaseStarted, OnPurchaseFinished);

    public void PurchaseFreeDelivery() => ShopProcessor.StartDeliveryPurchase(RestPlan.PlanFrequency.MONTHLY, OnPurchaseStarted, OnPurchaseFinished);

    public void DeliveryPayment_Explanation_Slide() =>
        toExplanationAction?.Invoke(deliveryHeaderText.Count, null, shopData.image, deliveryHeaderText, deliveryExampleText, PurchaseFreeDelivery);

    public void OnPurchaseStarted()
    {
        // A cancelled source cannot be used again, so each purchase gets a new one; the old one is
        // cancelled first to release whatever still waits on it.
        cts?.Cancel();
        cts = new CancellationTokenSource();
        toShopLoadingAction?.Invoke(this, cts);
    }

    public void OnPurchaseFinished(PurchaseData purchaseData, string? mealName)
    {
        // The popup comes in only for a null meal name while a dog id is set there; the result
        // callback runs in either case, after it.
        if (mealName == null && !string.IsNullOrEmpty(DataBaseRef.victimDogIDStatic) && lastChancePopup != null) AppUI.TransitionIn(lastChancePopup);
        toShopResultAction?.Invoke(purchaseData, false, false, false, mealName);
    }

    /// <summary>
    /// Answers from the delivery state alone: true for these four types while delivery is active,
    /// false for other types.
    /// </summary>
    public bool IsProductPurchased(BillingCyclePagePresetType type) =>
        type is BillingCyclePagePresetType.meal_1 or BillingCyclePagePresetType.meal_3 or BillingCyclePagePresetType.delivery or BillingCyclePagePresetType.rolls
        && shopData.freeDeliveryState != freeDeliveryState.notActive;

    public void ExitButtonLogic() => backToGameAction?.Invoke(this);

    /// <summary>
    /// Call it after the page is enabled: it replaces ExitButtonLogic, which OnEnable adds, and
    /// lasts until OnDisable clears the buttons. Called earlier, both handlers would run on one
    /// press.
    /// </summary>
    public void SetBackAction(Action action)
    {
        foreach (var b in new[] { View.backButton, View.backBackgroundButton })
        {
            b?.OnClick.RemoveAllListeners();
            b?.OnClick.AddListener(() =>
            {
                action();
                Owner.SetActive(false);
            });
        }
    }

    /// <summary>
    /// Hides the page without the back callback, unlike ExitButtonLogic, which leaves hiding to
    /// that callback.
    /// </summary>
    public void CloseShop() => Owner.SetActive(false);
}
