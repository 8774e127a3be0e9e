using Plumo.Engine;

/// <summary>
/// The shop's explanation slides outside the plan cards: the delivery slides when no dog is chosen, else the meal
/// slides, shown on the hub's explanation page (its dots, its continue and the dog's photo on the first slide). The
/// purchase runs only when the player continues past the last slide; closing the slides buys nothing. Main thread only.
/// </summary>
public sealed class ShopExplanationSlide : Component
{
    internal List<Sprite> mealExplanationsImages = [], deliveryExplanationsImages = [];
    internal ShopPage.PaymentExplanationData[]? mealExplanationTextData, deliveryExplanationTextData;
    internal List<string> deliveryHeaderText = [], deliveryExampleText = [], mealHeaderText = [], mealExampleText = [];
    internal int pageNumber;
    internal bool deliveryOrder;
    private Action? purchaseAction;
    private ShopPage.ExplanationAction? toExplanationAction;

    /// <summary>The hub's explanation page, as the shop was given it at its opening.</summary>
    public void SetExplanationAction(ShopPage.ExplanationAction? toExplanation) => toExplanationAction = toExplanation;

    public void InitTextData()
    {
        if (deliveryExplanationTextData == null || mealExplanationTextData == null)
        {
            deliveryExplanationTextData = ShopPage.ParseExplanations("Payment_Explanation_Delivery");
            mealExplanationTextData = ShopPage.ParseExplanations("Payment_Explanation_Meal");
        }
        Fill(deliveryExplanationTextData, deliveryHeaderText, deliveryExampleText);
        Fill(mealExplanationTextData, mealHeaderText, mealExampleText);
    }

    private static void Fill(ShopPage.PaymentExplanationData[] data, List<string> headers, List<string> texts)
    {
        headers.Clear();
        texts.Clear();
        foreach (var slide in data)
        {
            headers.Add(slide.header ?? "");
            texts.Add(slide.text ?? "");
        }
    }

    public void ShowExplanationSlides(int dogsSelected, ShopData shopData, Action? purchase)
    {
        InitTextData();
        pageNumber = 0;
        deliveryOrder = dogsSelected <= 0;
        purchaseAction = purchase;
        var (headers, texts, images) = deliveryOrder
            ? (deliveryHeaderText, deliveryExampleText, deliveryExplanationsImages)
            : (mealHeaderText, mealExampleText, mealExplanationsImages);
        toExplanationAction?.Invoke(headers.Count, images, shopData.image, headers, texts, OnLastSlide);
        FirebaseAnalyticsEvents.ExplanationFirst();
    }

    private void OnLastSlide()
    {
        pageNumber = deliveryOrder ? deliveryHeaderText.Count : mealHeaderText.Count;
        FirebaseAnalyticsEvents.ExplanationLast();
        AppsflyerEvents.ExplanationLast();
        purchaseAction?.Invoke();
    }
}
