/*
 * Lets the player pick a daily roll plan or a one-time pack and sends the chosen product to the
 * store. Init must come before the page is used: it takes the player's shop data and the remote
 * prices, wires the buttons once and selects the first plan. SelectPlan and SelectOneTime each set
 * the plan type, product id and price text together, and PurchaseSubscription acts on that shared
 * selection. Closing goes through CloseLogic, whether from the back button, the background or the
 * success event of ShopResultPage. The RollsButton classes at the end turn a roll amount into a
 * button's picture and text.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The rolls page: daily-roll plans and one-time roll packs bought in the store. Each opening starts on the first
/// plan; closing it (or the success popup after a purchase) tells the main game. Main thread only.
/// </summary>
public sealed partial class UnlimitedShippingPage : Component
{
    /// <summary>
    /// The numbers matter more than the names: SelectPlan casts its index 1 to 6 to this type and
    /// SelectOneTime adds 0 to 5 to oneTime35. So basic35 is the first plan button, which adds 5
    /// rolls a day. Keep both runs unbroken.
    /// </summary>
    public enum PlanType { basic = 0, basic35 = 1, basic70 = 2, basic140 = 3, basic350 = 4, basic700 = 5, basic1400 = 6,
        oneTime35 = 7, oneTime70 = 8, oneTime140 = 9, oneTime280 = 10, oneTime560 = 11, oneTime1180 = 12 }

    /// <summary>The rolls page closed.</summary>
    public static event Action? onCloseShopUI;

    // Plan button i (1 to 6) buys the entry at 0, 4, 6, 8, 10 and 12; a player who already has free delivery buys
    // the plan without it, at the price the page shows.
    internal static readonly string[] productIDs =
    [
        IapConstants.Rolls_5_Monthly, IapConstants.Rolls_5_Quarterly, IapConstants.Monthly35, IapConstants.Quaterly35,
        IapConstants.Rolls_10_Monthly, IapConstants.Rolls_10_Quarterly, IapConstants.Rolls_20_Monthly, IapConstants.Rolls_20_Quarterly,
        IapConstants.Rolls_50_Monthly, IapConstants.Rolls_50_Quarterly, IapConstants.Rolls_100_Monthly, IapConstants.Rolls_100_Quarterly,
        IapConstants.Rolls_200_Monthly,
    ];

    /// <summary>
    /// Must line up position by position with productIDs, since SelectPlan uses one index for
    /// either list. That is why the 5-roll entries appear twice, filling the places of Monthly35
    /// and Quaterly35.
    /// </summary>
    internal static readonly string[] productIDsNoShipping =
    [
        IapConstants.Rolls_5_Monthly_No_Shipping, IapConstants.Rolls_5_Quarterly_No_Shipping, IapConstants.Rolls_5_Monthly_No_Shipping,
        IapConstants.Rolls_5_Quarterly_No_Shipping, IapConstants.Rolls_10_Monthly_No_Shipping, IapConstants.Rolls_10_Quarterly_No_Shipping,
        IapConstants.Rolls_20_Monthly_No_Shipping, IapConstants.Rolls_20_Quarterly_No_Shipping, IapConstants.Rolls_50_Monthly_No_Shipping,
        IapConstants.Rolls_50_Quarterly_No_Shipping, IapConstants.Rolls_100_Monthly_No_Shipping, IapConstants.Rolls_100_Quarterly_No_Shipping,
        IapConstants.Rolls_200_Monthly_No_Shipping,
    ];

    /// <summary>
    /// Indexed directly by SelectOneTime, so the order has to be that of the pack buttons.
    /// </summary>
    internal static readonly string[] oneTimeIDs =
    [
        IapConstants.Rolls35_Consumable, IapConstants.Rolls70_Consumable, IapConstants.Rolls140_Consumable,
        IapConstants.Rolls280_Consumable, IapConstants.Rolls560_Consumable, IapConstants.Rolls1180_Consumable,
    ];

    /// <summary>
    /// Starts as basic, the value that PurchaseSubscription sends to the delivery purchase;
    /// selecting a plan or pack replaces it.
    /// </summary>
    internal PlanType selectedPlanType;
    internal string selectedProductId = "";
    internal RestPlan.PlanFrequency selectedPlanFrequency = RestPlan.PlanFrequency.MONTHLY;
    internal ShopData shopData = new();
    /// <summary>
    /// Read from the remote config at each Init, so prices stay the same while the player switches
    /// between choices.
    /// </summary>
    internal BillingCycleData bilingCyclePrices;
    private Action<Component?>? backToBoxAction;
    private Action<Component?, CancellationTokenSource?>? toShopLoadingAction;
    private Action<PurchaseData, bool, bool, bool, string?>? toShopResultAction;
    private CancellationTokenSource? cts;
    private bool m_started;

    /// <summary>
    /// Each state other than notActive counts, and the answer decides the price, the product id and
    /// the free shipping note alike.
    /// </summary>
    private bool DeliveryActive => shopData.freeDeliveryState != freeDeliveryState.notActive;

    public void Init(ShopData newShopData, Action<Component?>? backToBox, Action<Component?, CancellationTokenSource?>? toShopLoading,
        Action<PurchaseData, bool, bool, bool, string?>? toShopResult)
    {
        var v = View;
        // Starts the card at zero so that the tween in OnEnable has something to grow from.
        if (v.mainCon != null) v.mainCon.Transform.LocalScale = Vector3.Zero;
        bilingCyclePrices = RemoteConfig.BillingCycleData;
        (backToBoxAction, toShopLoadingAction, toShopResultAction) = (backToBox, toShopLoading, toShopResult);
        shopData = newShopData;
        // Init can run on a page that is still inactive, before Start has been called, so the
        // buttons are wired here if needed.
        StartOnce();
        // Relies on the prices and shop data stored above; called earlier, it would show and
        // select by the old ones.
        SelectPlan(1);
        var ball = RemoteConfig.UseBallDice;
        if (v.addExtraTMP != null) v.addExtraTMP.Text = ball ? ShopTexts.AddExtraThrows : ShopTexts.AddExtraRolls;
        foreach (var header in v.headers) header.Text = ball ? ShopTexts.ThrowsTitle : ShopTexts.RollsTitle;
        v.freeShippingText?.SetActive(!DeliveryActive);
    }

    protected override void Start() => StartOnce();

    private void StartOnce()
    {
        // Both Init and Start lead here. A second pass would add each listener twice, so a tap on
        // the purchase button would buy twice.
        if (m_started) return;
        m_started = true;
        var v = View;
        v.backButton?.OnClick.AddListener(CloseLogic);
        v.backBackgroundButton?.OnClick.AddListener(CloseLogic);
        v.purchaseButton?.OnClick.AddListener(PurchaseSubscription);
        for (var i = 0; i < v.planButtons.Count; i++)
        {
            // Each lambda needs its own copy, because the loop variable is shared and would hold
            // the final count by the time of a tap. Plans count from 1 to match PlanType.
            var index = i + 1;
            v.planButtons[i].Button?.OnClick.AddListener(() => SelectPlan(index));
            // With six buttons, positions 0 and 1 give 0 and 0.17 and show a single piece;
            // position 2 gives 0.33, passes the 0.3 limit and shows a heap.
            v.planButtons[i].Init(GetRollsSprite(i, v.planButtons.Count));
        }
        for (var i = 0; i < v.oneTimeButtons.Count; i++)
        {
            var index = i;
            v.oneTimeButtons[i].Button?.OnClick.AddListener(() => SelectOneTime(index));
            v.oneTimeButtons[i].Init(GetRollsSprite(i, v.oneTimeButtons.Count));
        }
    }

    protected override void OnEnable()
    {
        // The event is static and outlives the page's visits, so OnDisable must unsubscribe;
        // otherwise a hidden page would close again on a later success.
        ShopResultPage.closeUIWithSuccessPurchase += CloseLogic;
        View.mainCon?.Transform.ScaleTo(1, 0.6f).SetEase(Ease.OutBack);
        // Added on each enabling and cleared on each disabling, so a reopened page still opens a
        // link once per tap. A lambda written inline can't be removed singly, hence
        // RemoveAllListeners.
        View.termsOfUseButton?.OnClick.AddListener(() => Application.OpenUrl(AppURLs.TermsOfUse));
        View.privacyPolicyButton?.OnClick.AddListener(() => Application.OpenUrl(AppURLs.PrivacyPolicy));
    }

    protected override void OnDisable()
    {
        cts?.Cancel();
        ShopResultPage.closeUIWithSuccessPurchase -= CloseLogic;
        View.termsOfUseButton?.OnClick.RemoveAllListeners();
        View.privacyPolicyButton?.OnClick.RemoveAllListeners();
    }

    /// <summary>
    /// Doesn't hide the page itself: listeners of the event are told first, then the callback from
    /// Init receives this page.
    /// </summary>
    public void CloseLogic()
    {
        onCloseShopUI?.Invoke();
        backToBoxAction?.Invoke(this);
    }

    /// <summary>The first 30 percent of the buttons show one die (or ball), the rest many.</summary>
    public static RollsPicture GetRollsSprite(int index, int indexesCount) =>
        new(RemoteConfig.UseBallDice, index / (float)Math.Max(1, indexesCount) >= 0.3f);

    /// <summary>
    /// Takes 1 to 6. For another index the highlights are cleared, but the method returns before
    /// the type, product id and price change.
    /// </summary>
    public void SelectPlan(int index)
    {
        var v = View;
        v.freeShippingText?.SetActive(!DeliveryActive);
        v.planWeeksText?.Owner.SetActive(true);
        Highlight(v.planButtons.Select(b => b.Owner).ToList(), v.planButtonCheckMark, index - 1);
        // -1 matches no button, so the packs all shrink back and lose their check marks.
        Highlight(v.oneTimeButtons.Select(b => b.Owner).ToList(), v.oneTimeButtonCheckMark, -1);
        if (index is < 1 or > 6) return;
        selectedPlanType = (PlanType)index;
        var prices = bilingCyclePrices.rollsPriceData;
        // Uses the same delivery test as the id lookup below, which keeps the price shown and the
        // product bought together. After the range check above, the last case can only be plan 6
        // with delivery active.
        var price = (index, DeliveryActive) switch
        {
            (1, false) => prices.priceValue5, (2, false) => prices.priceValue10, (3, false) => prices.priceValue20,
            (4, false) => prices.priceValue50, (5, false) => prices.priceValue100, (6, false) => prices.priceValue200,
            (1, true) => prices.priceValue5NoShipping, (2, true) => prices.priceValue10NoShipping, (3, true) => prices.priceValue20NoShipping,
            (4, true) => prices.priceValue50NoShipping, (5, true) => prices.priceValue100NoShipping, _ => prices.priceValue200NoShipping,
        };
        var ids = DeliveryActive ? productIDsNoShipping : productIDs;
        // Doubling the index reaches the monthly entries: 2 gives 4, 3 gives 6 and 6 gives 12, the
        // last of 13. Plan 1 is the exception, because doubling would give 2, the Monthly35 entry.
        selectedProductId = ids[index == 1 ? 0 : index + index];
        // A price of "9.99" in a monthly market reads 9.99USD/month, with USD set smaller by the
        // size tag; other markets end in "week". A missing price leaves that part blank.
        if (v.price != null) v.price.Text = (price ?? "") + "<size=60>USD</size>/" + ShopUtils.GetPriceFrequencyBackend(bilingCyclePrices.marketFrequency);
    }

    /// <summary>
    /// Counts from 0, unlike SelectPlan. A pack has no delivery and no renewal, so both notes are
    /// hidden whatever the player's delivery state.
    /// </summary>
    public void SelectOneTime(int index)
    {
        var v = View;
        v.freeShippingText?.SetActive(false);
        v.planWeeksText?.Owner.SetActive(false);
        Highlight(v.oneTimeButtons.Select(b => b.Owner).ToList(), v.oneTimeButtonCheckMark, index);
        Highlight(v.planButtons.Select(b => b.Owner).ToList(), v.planButtonCheckMark, -1);
        if (index is < 0 or > 5) return;
        // Index 2 gives 7 + 2 = 9, which is oneTime140. The result is never basic, so the purchase
        // goes to the store.
        selectedPlanType = PlanType.oneTime35 + index;
        var prices = bilingCyclePrices.rollsPriceData;
        var price = index switch
        {
            0 => prices.oneTime35, 1 => prices.oneTime70, 2 => prices.oneTime140, 3 => prices.oneTime280, 4 => prices.oneTime560, _ => prices.oneTime1180,
        };
        selectedProductId = oneTimeIDs[index];
        if (v.price != null) v.price.Text = (price ?? "") + "<size=60>USD</size>";
    }

    /// <summary>
    /// Expects marks in the same order as the buttons. The chosen button grows to full size and the
    /// others go to 0.9; a button without a mark is only scaled.
    /// </summary>
    private static void Highlight(List<SceneObject> buttons, List<SceneObject> marks, int selected)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            buttons[i].Transform.ScaleTo(i == selected ? 1f : 0.9f, 0.2f).SetEase(Ease.OutQuad);
            if (i < marks.Count) marks[i].SetActive(i == selected);
        }
    }

    /// <summary>
    /// Two routes: a selected plan or pack goes to the store by product id, while basic starts a
    /// delivery purchase through ShopProcessor, which reports to the two callbacks below.
    /// </summary>
    public void PurchaseSubscription()
    {
        if (selectedPlanType != PlanType.basic)
        {
            IAPManager.Purchase(selectedProductId);
            FirebaseAnalyticsEvents.LogPurchaseRolls();
            return;
        }
        ShopProcessor.StartDeliveryPurchase(selectedPlanFrequency, OnPurchaseBluesnapStarted, OnPurchaseBluesnapFinished);
    }

    /// <summary>
    /// Replaces the source of an earlier delivery purchase after cancelling it, and shares the new
    /// one with the loading callback. OnDisable cancels it when the page goes away.
    /// </summary>
    public void OnPurchaseBluesnapStarted()
    {
        cts?.Cancel();
        cts = new CancellationTokenSource();
        toShopLoadingAction?.Invoke(this, cts);
    }

    public void OnPurchaseBluesnapFinished(PurchaseData purchaseData, string? mealName) => toShopResultAction?.Invoke(purchaseData, false, false, false, mealName);
}

/// <summary>How a roll button's picture looks: dice or balls, one or many.</summary>
public readonly record struct RollsPicture(bool Balls, bool Many);

/// <summary>A roll button of the rolls page: its picture and its description of the rolls it adds.</summary>
public abstract class RollsButton : Component
{
    /// <summary>
    /// Build fills these fields before Init runs; the amount must be set by then, because the text
    /// is made from it once.
    /// </summary>
    internal Label? productDescription;
    internal SceneObject? icon;
    internal int rollsAmount;

    public Button? Button { get; internal set; }

    /// <summary>
    /// Without a label the method stops before drawing, so such a button gets no picture either.
    /// The word follows the same remote switch that picks dice or balls.
    /// </summary>
    public void Init(RollsPicture picture)
    {
        if (productDescription == null) return;
        UnlimitedShippingPage.DrawRolls(icon, picture);
        productDescription.Text = Describe(RemoteConfig.UseBallDice ? "throws" : "rolls");
    }

    /// <summary>
    /// Leaves only the wording to the subclasses; Init passes "throws" or "rolls" and shows the
    /// result as returned.
    /// </summary>
    protected abstract string Describe(string word);
}

/// <summary>A daily-roll plan button: "+20 rolls / day" and the month's total.</summary>
public sealed class UnlimitedShippingProduct : RollsButton
{
    /// <summary>
    /// Takes a month as 30 days, unlike the 28 in ShopUtils.GetFrequencyInDays: 20 rolls give "+20
    /// rolls / day" and "(600 a month)" on a second line, for which Build turns on wrapping.
    /// </summary>
    protected override string Describe(string word) =>
        string.Format(CultureInfo.InvariantCulture, "+{0} {1} / day \n({2} a month)", rollsAmount, word, rollsAmount * 30);
}

/// <summary>A one-time roll pack button: "+70 rolls".</summary>
public sealed class UnlimitedShippingOneTimeRolls : RollsButton
{
    /// <summary>
    /// States the amount alone, as a pack has no period; in ball mode the largest one reads "+1180
    /// throws".
    /// </summary>
    protected override string Describe(string word) => string.Format(CultureInfo.InvariantCulture, "+{0} {1}", rollsAmount, word);
}
