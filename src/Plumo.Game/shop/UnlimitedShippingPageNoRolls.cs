/*
 * Shows one plan type's billing choices and prices, then hands the chosen purchase to
 * ShopProcessor. Build assembles the page and its lists, Init fills it for a plan type, and
 * OnEnable animates it in and connects the buttons. SelectFrequency stores the chosen cycle and
 * then calls UpdateCheckOutPrice, which reads that cycle and the current preset. Purchase picks
 * one of three purchase routes, and the started and finished handlers pass control on to the
 * callbacks given to Init. A row's position in the lists doubles as its numeric PlanFrequency
 * value, so the lists must keep their order.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>The look of the billing-cycle page for one plan type: its title, its icon and whether the plan is the page's dog's.</summary>
public sealed record BillingCyclePagePreset(BillingCyclePagePresetType type, bool selectFirstDog, string title, IconKind titleIcon)
{
    /// <summary>One preset per plan type the shop can ask for.</summary>
    public static readonly IReadOnlyList<BillingCyclePagePreset> All =
    [
        new(BillingCyclePagePresetType.meal_1, true, "1 Meal / day", IconKind.MealBowl),
        new(BillingCyclePagePresetType.meal_3, true, "3 Meals / day", IconKind.MealBowl),
        new(BillingCyclePagePresetType.delivery, false, "Unlimited deliveries", IconKind.Truck),
        new(BillingCyclePagePresetType.remoteFoster, true, "Remote foster", IconKind.Foster),
        new(BillingCyclePagePresetType.rolls, false, "Daily rolls", IconKind.Dice),
        new(BillingCyclePagePresetType.meal_1_shared, false, "1 shared meal / day", IconKind.Heart),
        new(BillingCyclePagePresetType.meal_3_shared, false, "3 shared meals / day", IconKind.Heart),
        new(BillingCyclePagePresetType.meal_6_shared, false, "6 shared meals / day", IconKind.Heart),
        new(BillingCyclePagePresetType.meal_9_shared, false, "9 shared meals / day", IconKind.Heart),
        new(BillingCyclePagePresetType.meal_12_shared, false, "12 shared meals / day", IconKind.Heart),
    ];

    /// <summary>
    /// Relies on the order of the enum: each shared type must have a value at or above
    /// meal_1_shared, and each other type a value below it.
    /// </summary>
    public bool IsShared => type >= BillingCyclePagePresetType.meal_1_shared;
}

/// <summary>
/// The billing-cycle page: the player picks monthly, quarterly or yearly billing for one plan type and pays by card
/// through the purchase processor; the price is the market price per period and the total per billing period.
/// Main thread only.
/// </summary>
public sealed class UnlimitedShippingPageNoRolls : Component
{
    /// <summary>
    /// Parallel to frequencyTexts and cycleButtonCheckMark. The index is cast to PlanFrequency on
    /// selection, so removing or reordering a row changes which cycle is bought.
    /// </summary>
    internal List<Button> cycleButtons = [];
    internal List<Label> frequencyTexts = [];
    internal List<SceneObject> cycleButtonCheckMark = [];
    internal Button? backButton, backBackgroundButton, purchaseButton;
    internal SceneObject? mainCon, quarterlyBonusRolls, annuallyBonusRolls;
    internal Label? planWeeksText, price, titleText, quarterlyBonusRollsText, quarterlyTitleText, annuallyBonusRollsText, annuallyTitleText;
    internal Image? titleLogo;
    internal List<Image> rollsRewardImages = [];
    internal BillingCyclePagePreset currentPreset = BillingCyclePagePreset.All[0];
    /// <summary>
    /// Price for one market period, not for the whole billing period; recomputed by
    /// UpdateCheckOutPrice.
    /// </summary>
    internal float priceMarket;
    internal int myDogID;
    internal bool isFreeDeliveryPurchased;
    internal RestPlan.PlanFrequency selectedPlanFrequency;
    internal RestPlan.PlanFrequency lastPurchaseFrequency;
    internal List<PlanDogCard> myDogCards = [];
    private Action<Component?>? backToBoxAction;
    private Action<Component?, CancellationTokenSource?>? toShopLoadingAction;
    private Action<PurchaseData, bool, bool, bool, string?>? toShopResultAction;
    /// <summary>
    /// Belongs to the purchase in progress; replaced when another one starts and cancelled when the
    /// page is destroyed.
    /// </summary>
    private CancellationTokenSource? cts;
    private bool m_wired;

    /// <summary>
    /// Call this while the page is inactive: it shrinks the card to zero, and only OnEnable scales
    /// it back up. It can be called again for another plan type, since the button listeners read
    /// the callbacks at click time.
    /// </summary>
    public void Init(BillingCyclePagePresetType pagePresetType, int dogId, Action<Component?>? backToBox,
        Action<Component?, CancellationTokenSource?>? toShopLoading, Action<PurchaseData, bool, bool, bool, string?>? toShopResult, bool deliveryPurchased)
    {
        if (mainCon != null) mainCon.Transform.LocalScale = Vector3.Zero;
        (myDogID, isFreeDeliveryPurchased, backToBoxAction, toShopLoadingAction, toShopResultAction) = (dogId, deliveryPurchased, backToBox, toShopLoading, toShopResult);
        // Throws when no preset has the requested type, so a new enum value needs an entry in All
        // before the shop can ask for it.
        currentPreset = BillingCyclePagePreset.All.First(p => p.type == pagePresetType);
        if (titleText != null) titleText.Text = currentPreset.title;
        if (titleLogo != null) titleLogo.Sprite = Icons.Get(currentPreset.titleIcon);
        foreach (var image in rollsRewardImages) image.Sprite = Icons.Get(RemoteConfig.UseBallDice ? IconKind.ToyBall : IconKind.Dice);
        var m = ShopProcessor.ShopPricesData.marketFrequency;
        var weekly = m == RestPlan.PlanFrequency.WEEKLY;
        var monthly = m == RestPlan.PlanFrequency.MONTHLY;
        // Each row shows how many market periods one payment covers. With a weekly market price
        // the rows read 4, 13 and 52; with a monthly one 1, 3 and 12; with any other frequency 1.
        // Row 2 is skipped because it is hidden.
        SetCycle(0, weekly ? 4 : 1, weekly);
        SetCycle(1, monthly ? 3 : weekly ? 13 : 1, monthly || weekly);
        SetCycle(3, monthly ? 12 : weekly ? 52 : 1, monthly || weekly);
        var bonus = ShopProcessor.ShopPricesData.bonusRolls;
        quarterlyBonusRolls?.SetActive(bonus.bonusEnabled);
        annuallyBonusRolls?.SetActive(bonus.bonusEnabled);
        if (quarterlyBonusRollsText != null) quarterlyBonusRollsText.Text = bonus.quarterlyRolls.ToString(CultureInfo.CurrentCulture);
        if (annuallyBonusRollsText != null) annuallyBonusRollsText.Text = bonus.annuallyRolls.ToString(CultureInfo.CurrentCulture);
        if (quarterlyTitleText != null) quarterlyTitleText.Text = "Quarterly paid" + (bonus.bonusEnabled ? "     +" : "");
        if (annuallyTitleText != null) annuallyTitleText.Text = "Yearly paid" + (bonus.bonusEnabled ? "  +" : "");
        // Without plan infos the preselected row is 0, monthly billing.
        var preferred = ShopProcessor.ShopPricesData.planInfos?.FirstOrDefault(p => p.planType == pagePresetType).defaultFrequency ?? 0;
        // Has to come last, because selecting a row also computes the price from the preset and
        // the delivery flag set above.
        SelectFrequency(preferred);

        void SetCycle(int index, int count, bool plural)
        {
            if (index < frequencyTexts.Count) frequencyTexts[index].Text = count.ToString(CultureInfo.CurrentCulture) + " " + ShopUtils.GetFrequencyName(m, plural);
        }
    }

    /// <summary>
    /// Runs at each showing, so the opening animation repeats, while the listeners below are
    /// attached just once.
    /// </summary>
    protected override void OnEnable()
    {
        mainCon?.Transform.ScaleTo(1, 0.6f).SetEase(Ease.OutBack);
        // Without this guard a second showing would add the listeners again, and one click on the
        // purchase button would start two purchases.
        if (m_wired) return;
        m_wired = true;
        backButton?.OnClick.AddListener(() => backToBoxAction?.Invoke(this));
        backBackgroundButton?.OnClick.AddListener(() => backToBoxAction?.Invoke(this));
        purchaseButton?.OnClick.AddListener(Purchase);
        for (var i = 0; i < cycleButtons.Count; i++)
        {
            // The listener needs its own copy: a for loop has a single i, which would equal the
            // row count by the time a click arrives.
            var index = i;
            cycleButtons[i].OnClick.AddListener(() => SelectFrequency(index));
        }
    }

    protected override void OnDestroy() => cts?.Cancel();

    /// <summary>
    /// Takes a row index that is also the PlanFrequency value, restyles the rows to match and
    /// reprices the page. Clicks and Init both come through here.
    /// </summary>
    public void SelectFrequency(int num)
    {
        for (var i = 0; i < cycleButtons.Count; i++)
        {
            var selected = i == num;
            var rt = cycleButtons[i].RectTransform;
            if (cycleButtons[i].TargetGraphic is Image face)
            {
                // The unselected colour is the one Build gives each row, so a deselected row
                // returns to its first look.
                face.Color = selected ? new Vector4(192 / 255f, 108 / 255f, 250 / 255f, 1f) : new Vector4(226 / 255f, 231 / 255f, 250 / 255f, 1f);
            }
            rt.SizeDelta = new Vector2(630, selected ? 190 : 150);
            if (i < cycleButtonCheckMark.Count) cycleButtonCheckMark[i].SetActive(selected);
            if (selected)
            {
                // The row is squashed to 80% of its height first, so that easing back to 1 gives a
                // small bounce.
                rt.LocalScale = new Vector3(1, 0.8f, 1);
                rt.ScaleTo(1, 0.2f).SetEase(Ease.OutBack);
            }
        }
        // Must be set before the price update below, which looks up the shop item by this field.
        selectedPlanFrequency = (RestPlan.PlanFrequency)num;
        if (planWeeksText != null)
        {
            planWeeksText.Transform.LocalScale = new Vector3(1, 0.8f, 1);
            planWeeksText.Transform.ScaleTo(1, 0.2f).SetEase(Ease.OutBack);
        }
        // A plan tied to a dog is priced for one dog. Delivery passes 0, which leaves out the meal
        // part; shared plans ignore the number.
        UpdateCheckOutPrice(currentPreset.selectFirstDog ? 1 : 0);
    }

    /// <summary>
    /// Writes two amounts from two sources: the market price per period comes from generalPrices,
    /// the billed total from the shop item of the selected cycle. The total is therefore not the
    /// market price multiplied by the periods, and may be lower.
    /// </summary>
    public void UpdateCheckOutPrice(int dogsSelected)
    {
        var p = ShopProcessor.ShopPricesData;
        var m = p.marketFrequency;
        var item = p.shopItems?.FirstOrDefault(i => i.planFrequency == selectedPlanFrequency) ?? default;
        // Delivery already bought is not charged again, except on shared plans, which include it
        // in both amounts regardless.
        var noDelivery = isFreeDeliveryPurchased && !currentPreset.IsShared;
        var deliveryItem = noDelivery ? 0 : item.deliveryPrice;
        var deliveryMarket = noDelivery ? 0 : p.generalPrices.deliveryPriceMarket;
        // Picks the shop item's price and the market price for the same meal count, so the two
        // always match. Types without a meal count get zeros, which leaves delivery as their whole
        // price.
        var (mealItem, mealMarket) = currentPreset.type switch
        {
            BillingCyclePagePresetType.meal_1 or BillingCyclePagePresetType.meal_1_shared => (item.meal1Price, p.generalPrices.meal1PriceMarket),
            BillingCyclePagePresetType.meal_3 or BillingCyclePagePresetType.meal_3_shared => (item.meal3Price, p.generalPrices.meal3PriceMarket),
            BillingCyclePagePresetType.meal_6_shared => (item.meal6Price, p.generalPrices.meal6PriceMarket),
            BillingCyclePagePresetType.meal_9_shared => (item.meal9Price, p.generalPrices.meal9PriceMarket),
            BillingCyclePagePresetType.meal_12_shared => (item.meal12Price, p.generalPrices.meal12PriceMarket),
            _ => (0f, 0f),
        };
        // A shared plan is priced once, however many dogs are passed in.
        var dogs = currentPreset.IsShared ? 1 : dogsSelected;
        priceMarket = deliveryMarket + mealMarket * dogs;
        // For example, with delivery at 10 and meals at 27 for the cycle, one dog gives 10 + 27 *
        // 1 = 37; with delivery already bought it is 27.
        var total = deliveryItem + mealItem * dogs;
        if (price != null) price.Text = ShopLayout.Money(priceMarket) + " <size=50>USD</size>/" + ShopUtils.GetFrequencyName(m);
        var periods = ShopUtils.GetFrequencyInMarketFrequency(selectedPlanFrequency, m);
        if (planWeeksText != null)
        {
            planWeeksText.Text = string.Format(CultureInfo.CurrentCulture, "x{0} {1} ({2} <size=40>USD</size>)", periods,
                ShopUtils.GetFrequencyName(m, periods > 1), ShopLayout.Money(total));
        }
    }

    /// <summary>
    /// Routes by preset: meal_3 has selectFirstDog set and is bought for the page's dog, delivery
    /// has neither flag and goes to the delivery purchase, and meal_6_shared goes to the shared
    /// one.
    /// </summary>
    public void Purchase()
    {
        lastPurchaseFrequency = selectedPlanFrequency;
        if (currentPreset.selectFirstDog) PurchaseSubscription(selectedPlanFrequency);
        else if (!currentPreset.IsShared) PurchaseFreeDelivery();
        else PurchaseSharedMeal();
    }

    /// <summary>
    /// Passes on the delivery flag that the displayed price used, together with the dog given to
    /// Init.
    /// </summary>
    public void PurchaseSubscription(RestPlan.PlanFrequency frequency) =>
        ShopProcessor.StartMealPurchase(currentPreset.type, isFreeDeliveryPurchased, false, myDogID, frequency, OnPurchaseBluesnapStarted, OnPurchaseBluesnapFinished);

    public void PurchaseFreeDelivery() => ShopProcessor.StartDeliveryPurchase(selectedPlanFrequency, OnPurchaseBluesnapStarted, OnPurchaseBluesnapFinished);

    /// <summary>
    /// Names no dog, and passes false for delivery already bought, in line with
    /// UpdateCheckOutPrice, which charges delivery on shared plans.
    /// </summary>
    public void PurchaseSharedMeal() =>
        ShopProcessor.StartMealPurchase(currentPreset.type, false, true, null, selectedPlanFrequency, OnPurchaseBluesnapStarted, OnPurchaseBluesnapFinished);

    /// <summary>
    /// Cancels the source of an earlier purchase before making a new one. The loading callback
    /// receives the source itself rather than a token, so it can cancel too.
    /// </summary>
    public void OnPurchaseBluesnapStarted()
    {
        cts?.Cancel();
        cts = new CancellationTokenSource();
        toShopLoadingAction?.Invoke(this, cts);
    }

    /// <summary>
    /// Forwards the result without inspecting it; success and failure are for the shop's callback
    /// to tell apart.
    /// </summary>
    public void OnPurchaseBluesnapFinished(PurchaseData purchaseData, string? mealName) => toShopResultAction?.Invoke(purchaseData, false, false, false, mealName);

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static UnlimitedShippingPageNoRolls Build(SceneObject layer)
    {
        var (root, background) = ShopLayout.DimmedRoot(layer, "UnlimitedShippingPageNoRolls");
        var page = root.AddComponent<UnlimitedShippingPageNoRolls>();
        page.backBackgroundButton = background;
        var (card, close) = ShopLayout.ClosableCard(root, new Vector2(940, 1560));
        (page.mainCon, page.backButton) = (card, close);
        var logo = ShopLayout.At(Widgets.Node("TitleLogo", card), 0, -40, new Vector2(150, 150));
        Widgets.Rounded(logo, Theme.Colors.PrimaryLight, 75).RaycastTarget = false;
        page.titleLogo = Widgets.Icon(logo, IconKind.MealBowl, 100);
        page.titleText = ShopLayout.Txt(card, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 0, -200, 860, 90, name: "Title");
        ShopLayout.Txt(card, "Choose how often you pay", Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, 0, -290, 860, 60, name: "Subtitle");
        // Labels and vertical positions are indexed by PlanFrequency value. The 0 at index 2 is
        // never seen, as that row is switched off.
        string[] labels = ["Monthly paid", "Quarterly paid", "Every 6 months", "Yearly paid"];
        float[] rows = [-380, -580, 0, -780];
        // All four rows are built, the hidden one included, so that the yearly row lands at index
        // 3 in each list.
        for (var i = 0; i < 4; i++)
        {
            var cycle = ShopLayout.At(Widgets.Node("Cycle" + i, card), 0, rows[i], new Vector2(630, 150));
            var face = Widgets.Rounded(cycle, new Vector4(226 / 255f, 231 / 255f, 250 / 255f, 1f), Theme.Radius.Large);
            var button = cycle.AddComponent<Button>();
            // SelectFrequency recolours the row through this reference.
            button.TargetGraphic = face;
            var title = ShopLayout.Txt(cycle, labels[i], Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, -60, -20, 420, 56, TextAlignment.Left, "CycleTitle");
            // The text is a placeholder that Init replaces on the three visible rows.
            page.frequencyTexts.Add(ShopLayout.Txt(cycle, "6 months", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, -60, -80, 420, 50, TextAlignment.Left, "Frequency"));
            page.cycleButtonCheckMark.Add(ShopLayout.CheckMark(cycle, 250, -40));
            page.cycleButtons.Add(button);
            // The six-month choice is not offered.
            if (i == 2) cycle.SetActive(false);
            if (i is 1 or 3)
            {
                var bonus = ShopLayout.At(Widgets.Node("BonusRolls", cycle), 150, -90, new Vector2(170, 50));
                // The badge lies on top of the row's button; not being a raycast target, it lets
                // clicks through to the row.
                Widgets.Rounded(bonus, Theme.Colors.Gold, 25).RaycastTarget = false;
                var dice = Widgets.Icon(bonus, IconKind.Dice, 40);
                ShopLayout.At(dice.Owner, -50, -5, new Vector2(40, 40));
                page.rollsRewardImages.Add(dice);
                var amount = ShopLayout.Txt(bonus, "", Theme.Type.Small, Theme.Colors.Ink, Theme.BoldFont, 20, -6, 100, 40, name: "BonusAmount");
                // The titles are kept along with the badge because Init adds a plus sign to them
                // when the bonus is enabled.
                if (i == 1) (page.quarterlyBonusRolls, page.quarterlyBonusRollsText, page.quarterlyTitleText) = (bonus, amount, title);
                else (page.annuallyBonusRolls, page.annuallyBonusRollsText, page.annuallyTitleText) = (bonus, amount, title);
            }
        }
        page.price = ShopLayout.Price(card, 0, -1010, 860, 80);
        page.price.Color = Theme.Colors.PrimaryDark;
        page.planWeeksText = ShopLayout.Txt(card, "", Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, 0, -1100, 860, 60, name: "PlanWeeks");
        // Needed for the size tag that UpdateCheckOutPrice puts around the currency.
        page.planWeeksText.RichText = true;
        // The click listener is attached in OnEnable, together with those of the other buttons.
        page.purchaseButton = Widgets.PrimaryButton(card, ShopTexts.Purchase, null, IconKind.MealBowl, 640);
        ShopLayout.At(page.purchaseButton.Owner, 0, -1220);
        ShopLayout.Txt(card, "Cancel any time", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -1380, 800, 50, name: "Note");
        return page;
    }
}

/// <summary>One of the player's dogs as a choice on the billing-cycle page.</summary>
public sealed class PlanDogCard : Component
{
    internal int petID;
    internal Image? image, backImage, checkMark, checkMarkHolder;
    internal Label? dogName;
    internal Button? playButton;
    internal Vector4 activeColor = Theme.Colors.Primary, inactiveColor = Theme.Colors.Surface;

    /// <summary>
    /// Fills the card and leaves it unselected. The picture loads in the background and appears
    /// later than the name.
    /// </summary>
    public void InitShopCard(MyDogsCardData pet, int myDogID, Action<int>? dogSelected)
    {
        Utility.SafeFireAndForget(LoadAsync(pet.image), DestroyCancellationToken);
        if (dogName != null) dogName.Text = pet.name ?? "";
        petID = pet.Id;
        // Clears earlier listeners, so a card filled again reports only its latest pet.
        playButton?.OnClick.RemoveAllListeners();
        playButton?.OnClick.AddListener(() => dogSelected?.Invoke(pet.Id));
        SetCardInactive();
    }

    private async Task LoadAsync(string? url)
    {
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(url, DestroyCancellationToken);
        // The image may have been destroyed while the download was awaited, so it is checked again
        // here.
        if (image != null && IsAlive(image)) Utility.SetPetSpriteAndFitInContainer(image, sprite, null);
    }

    public void SetCardActive() => Look(true);

    public void SetCardInactive() => Look(false);

    /// <summary>
    /// The mark and its holder take opposite colours, so the mark stands out in the active state.
    /// </summary>
    private void Look(bool active)
    {
        if (backImage != null) backImage.Color = active ? Theme.Colors.PrimaryLight : Theme.Colors.Surface;
        checkMark?.Owner.SetActive(active);
        if (checkMarkHolder != null) checkMarkHolder.Color = active ? activeColor : inactiveColor;
        if (checkMark != null) checkMark.Color = active ? inactiveColor : activeColor;
    }

    /// <summary>
    /// The check mark's active state is the only record of the selection; a card without a check
    /// mark reports false.
    /// </summary>
    public bool IsCardActive() => checkMark?.Owner.ActiveSelf == true;

    public int GetPetId() => petID;
}
