/*
 * Shows the shop's choices: a plan card, a billing-frequency option and a roll product. These
 * classes change only what the player sees; the calling code decides which option is chosen and
 * passes in what a press does. Labels, images and buttons may be null, and a missing one is
 * skipped. The frequency option and the roll product share one selected look through
 * BillingCycle.Look.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The kind of card of the shop page.</summary>
#pragma warning disable IDE1006 // the shop's own names
public enum ShopProductType { meal_1 = 0, meal_3 = 1, freeDelivery = 2, rolls = 3, rolls_instant = 4, meal_shared = 5 }
#pragma warning restore IDE1006

/// <summary>One plan card of the shop page: its price, its period note, what it adds and whether the dog has it.</summary>
public sealed class ShopProduct : Component
{
    internal Label? productPriceText, mealsCountText;
    internal SceneObject? productFrequency, purchasedCheckmark;
    internal List<SceneObject> freeDeliveryBonuses = [];
    internal ShopProductType shopProductType;
    internal Vector4 purchasedColor = Theme.Colors.Success.WithAlpha(0.16f);
    internal Button? purchaseButton;
    internal Image? cardImage;
    /// <summary>
    /// Starts as an empty ShopData, so CheckDeliveryPurchased can run before InitShopData has
    /// supplied the real one.
    /// </summary>
    internal ShopData shopData = new();

    public ShopProductType ShopProductType => shopProductType;

    public void InitShopData(ShopData data) => shopData = data;

    /// <summary>
    /// A null mealFrequency leaves the meal count as it was, whereas the price is overwritten on
    /// each call.
    /// </summary>
    public void InitPrices(string price, bool showFrequency, string? mealFrequency)
    {
        if (productPriceText != null) productPriceText.Text = price;
        // The period note needs both the caller's flag and the remote switch; either one being
        // false hides it.
        productFrequency?.SetActive(showFrequency && RemoteConfig.GetValue("Shop_Paid_Text_Enabled").BooleanValue);
        if (mealFrequency != null && mealsCountText != null) mealsCountText.Text = mealFrequency;
    }

    public void MarkAsPurchased()
    {
        if (cardImage != null) cardImage.Color = purchasedColor;
        purchasedCheckmark?.SetActive(true);
        if (purchaseButton != null) purchaseButton.Interactable = false;
    }

    public void MarkAsUnpurchased()
    {
        // Resets to opaque white rather than to a remembered colour, so a card's image is expected
        // to be untinted while the plan is not bought.
        if (cardImage != null) cardImage.Color = Vector4.One;
        purchasedCheckmark?.SetActive(false);
        if (purchaseButton != null) purchaseButton.Interactable = true;
    }

    /// <summary>
    /// While the delivery state is notActive the bonuses show on a card of any type. Otherwise
    /// meal_1, meal_3 and rolls hide them, and a card such as meal_shared keeps whatever it showed
    /// before.
    /// </summary>
    public void CheckDeliveryPurchased()
    {
        if (shopData.freeDeliveryState == freeDeliveryState.notActive) ShowFreeDeliveryBonuses();
        else if (shopProductType is ShopProductType.meal_1 or ShopProductType.meal_3 or ShopProductType.rolls) HideFreeDeliveryBonuses();
    }

    public void ShowFreeDeliveryBonuses() => freeDeliveryBonuses.ForEach(b => b.SetActive(true));

    public void HideFreeDeliveryBonuses() => freeDeliveryBonuses.ForEach(b => b.SetActive(false));

    public void ShowPurchaseButton() => purchaseButton?.Owner.SetActive(true);

    /// <summary>
    /// Removes the whole button object from view, unlike MarkAsPurchased, which leaves it visible
    /// but not pressable.
    /// </summary>
    public void HidePurchaseButton() => purchaseButton?.Owner.SetActive(false);
}

/// <summary>A billing-frequency choice: its market and total price and its selected look.</summary>
public sealed class BillingCycle : Component
{
    internal RestPlan.PlanFrequency frequency;
    internal Label? marketPriceText, totalPriceText, titleText;
    internal Button? button;
    internal Image? image;

    public RestPlan.PlanFrequency PlanFrequency => frequency;

    public void Init(string marketPrice, string totalPrice)
    {
        if (marketPriceText != null) marketPriceText.Text = marketPrice;
        if (totalPriceText != null) totalPriceText.Text = totalPrice;
    }

    public void MarkAsSelected() => Look(image, true);

    public void MarkAsDeselected() => Look(image, false);

    /// <summary>
    /// Listeners add up: connecting the same action twice runs it twice a press, so clear with
    /// RemoveButtonListener before connecting again.
    /// </summary>
    public void AddButtonListener(Action action) => button?.OnClick.AddListener(action);

    public void RemoveButtonListener() => button?.OnClick.RemoveAllListeners();

    internal static void Look(Image? image, bool selected)
    {
        if (image != null) image.Color = selected ? Theme.Colors.PrimaryLight : Theme.Colors.Surface;
    }
}

/// <summary>A roll plan or pack choice with its store ids by frequency.</summary>
public sealed class RollsProduct : Component
{
    public sealed record RollsId(RestPlan.PlanFrequency frequency, string productId);

    internal List<RollsId> rollsIds = [];
    internal int rollsAmount;
    internal Button? button;
    internal Image? image;

    public int RollsAmount => rollsAmount;
    public IReadOnlyList<RollsId> RollsIds => rollsIds;

    public void MarkAsSelected() => BillingCycle.Look(image, true);

    public void MarkAsDeselected() => BillingCycle.Look(image, false);

    public void AddButtonListener(Action action) => button?.OnClick.AddListener(action);

    public void RemoveButtonListener() => button?.OnClick.RemoveAllListeners();
}
