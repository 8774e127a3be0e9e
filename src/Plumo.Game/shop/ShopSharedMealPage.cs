/*
 * Lets the player choose the size of a meal plan shared by all dogs. Init must come before the
 * page is enabled, as it supplies the dogs, the prices and the callbacks; enabling then connects
 * the buttons and SetupUI returns to the smallest size. Each step changes selectedMealType and
 * calls OnMealTypeChanged, which redraws the page from Figures. The purchase button only hands the
 * matching shared preset to the billing page. OnPurchaseStarted and OnPurchaseFinished pass a
 * payment on to the loading and result pages.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The numbers are used as such: they index both weekly tables and are added to meal_1_shared to
/// get the preset. Reordering the names or leaving a gap would pair sizes with wrong amounts or
/// presets.
/// </summary>
public enum SharedMealType
{
    Meal1 = 0, Meal3 = 1, Meal6 = 2, Meal9 = 3, Meal12 = 4,
}

/// <summary>
/// One meal plan shared by all of the player's dogs: the player steps through the offered sizes and sees the kibbles
/// and meals a period buys, each dog's daily share and the price; the billing page with the shared preset buys it.
/// Main thread only.
/// </summary>
public sealed class ShopSharedMealPage : Component
{
    /// <summary>
    /// Kibbles a week, indexed by SharedMealType, at 320 a meal: 2240 / 7 = 320 and 26880 / 84 =
    /// 320. It must stay declared above MealsKibblesPerWeek, whose initializer copies it, since
    /// static fields are initialized in textual order.
    /// </summary>
    public static readonly int[] MealsKibblesPerWeekFull = [2240, 6720, 13440, 20160, 26880];
    /// <summary>
    /// Meals a week in the same order: 1, 3, 6, 9 and 12 a day, times 7. Keep it as long as the
    /// kibbles table, because Figures reads both with one index.
    /// </summary>
    private static readonly int[] s_mealsPerWeek = [7, 21, 42, 63, 84];

    /// <summary>The sizes offered at the moment, rebuilt at each opening.</summary>
    public static int[] MealsKibblesPerWeek = [.. MealsKibblesPerWeekFull];

    internal Button? backButton, backBackgroundButton, increaseMealButton, decreaseMealButton, purchaseButton, sharedMealTooltipButton;
    internal HorizontalLayoutGroup? kibblesParent, mealsParent;
    internal List<SharedMealDogPhoto> dogPhotosList = [];
    internal ProgressBar? kibblesProgressBar;
    internal Label? kibblesFrequencyText, dogsCountText, weeklyKibblesText, weeklyMealsText, dailyKibblesPerDogText, pricePerWeekText;
    internal SharedMealType selectedMealType;
    /// <summary>
    /// Taken in Init and kept until the next Init, so a remote fetch while the page is open does
    /// not change the prices shown.
    /// </summary>
    private BillingCycleData billingCyclePrices;
    private ShopData shopData = new();
    private Action<int, BillingCyclePagePresetType, bool>? toUnlimitedShippingAction;
    private Action<Component?, CancellationTokenSource?>? toShopLoadingAction;
    private Action<PurchaseData, bool, bool, bool, string?>? toShopResultAction;
    /// <summary>
    /// Cancels the latest purchase started from this page; null until the first one.
    /// </summary>
    private CancellationTokenSource? cts;

    /// <summary>
    /// The callbacks may be null, in which case the step that would use them does nothing.
    /// </summary>
    public void Init(ShopData newShopData, Action<int, BillingCyclePagePresetType, bool>? toUnlimitedShipping,
        Action<Component?, CancellationTokenSource?>? toShopLoading, Action<PurchaseData, bool, bool, bool, string?>? toShopResult)
    {
        shopData = newShopData;
        (toUnlimitedShippingAction, toShopLoadingAction, toShopResultAction) = (toUnlimitedShipping, toShopLoading, toShopResult);
        // The page's own copy of the remote price model, parsed as the remote configuration loaded it.
        billingCyclePrices = RemoteConfig.BillingCycleData;
        // Written only here, as the period does not depend on the chosen size.
        if (kibblesFrequencyText != null) kibblesFrequencyText.Text = "a " + ShopUtils.GetFrequencyName(billingCyclePrices.marketFrequency, false, true);
    }

    protected override void OnEnable()
    {
        ConnectListeners();
        SetupUI();
    }

    protected override void OnDisable()
    {
        // Hiding the page also cancels the source last handed to the loading page.
        cts?.Cancel();
        DisconnectListeners();
    }

    public void ConnectListeners()
    {
        sharedMealTooltipButton?.OnClick.AddListener(() => ToolTipManager.ShowToolTip(ToolTipManager.ToolTipMessages?.sharedHeartShield ?? "", 10));
        backButton?.OnClick.AddListener(Close);
        backBackgroundButton?.OnClick.AddListener(Close);
        increaseMealButton?.OnClick.AddListener(IncreaseMealType);
        decreaseMealButton?.OnClick.AddListener(DecreaseMealType);
        purchaseButton?.OnClick.AddListener(PurchaseSharedMeal);
    }

    /// <summary>
    /// Pairs with ConnectListeners at each closing. Without it a reopened page would hold every
    /// listener twice, and one press on the plus button would move two sizes. The tooltip's lambda
    /// is not kept anywhere, so clearing the whole list is the way to drop it.
    /// </summary>
    public void DisconnectListeners()
    {
        foreach (var b in new[] { sharedMealTooltipButton, backButton, backBackgroundButton, increaseMealButton, decreaseMealButton, purchaseButton })
        {
            b?.OnClick.RemoveAllListeners();
        }
    }

    private void Close() => Owner.SetActive(false);

    public void SetupUI()
    {
        // With the extended sizes off, only the first two, Meal1 and Meal3, are offered. Both
        // branches make a new array, so changing the offered sizes cannot alter the full table.
        MealsKibblesPerWeek = ShopProcessor.ShopPricesData.sharedMealExtendedEnabled ? [.. MealsKibblesPerWeekFull] : MealsKibblesPerWeekFull[..2];
        var dogs = shopData.dogsTotalCount;
        if (dogsCountText != null) dogsCountText.Text = dogs + (dogs > 1 ? " Dogs" : " Dog");
        if (decreaseMealButton != null) decreaseMealButton.Interactable = false;
        if (increaseMealButton != null) increaseMealButton.Interactable = true;
        selectedMealType = SharedMealType.Meal1;
        // Four dogs give 3 photos and five give 5. No dogs give -1, which the loop treats as none,
        // and a number above the photo count simply shows them all.
        var shown = ShownPhotos(dogs);
        var count = dogPhotosList.Count;
        for (var i = 0; i < count; i++)
        {
            // Fills the row from its last photo backwards. With 5 photos and 3 shown, pets 0, 1
            // and 2 go to photos 4, 3 and 2, while photos 1 and 0 are hidden.
            var photo = dogPhotosList[count - 1 - i];
            var show = i < shown;
            photo.Owner.SetActive(show);
            // The total can exceed the pets in the list; a photo without a pet is still shown and
            // is initialized with null.
            if (show) photo.Init(i < shopData.myPets.Count ? shopData.myPets[i] : null);
        }
        OnMealTypeChanged();
    }

    /// <summary>An odd number of photos keeps the row centred on one dog.</summary>
    internal static int ShownPhotos(int dogs) => dogs % 2 == 0 ? dogs - 1 : dogs;

    /// <summary>
    /// Redraws everything that depends on selectedMealType, so call it after each change of that
    /// field.
    /// </summary>
    public void OnMealTypeChanged()
    {
        var market = billingCyclePrices.marketFrequency;
        var s = (int)selectedMealType;
        var offered = MealsKibblesPerWeek.Length;
        // These two lines keep the player within the offered sizes: with two offered, increasing
        // is off from Meal3 on, and decreasing is off at Meal1.
        if (increaseMealButton != null) increaseMealButton.Interactable = s < offered - 1;
        if (decreaseMealButton != null) decreaseMealButton.Interactable = s > 0;
        var figures = Figures(selectedMealType, market, shopData.dogsTotalCount, billingCyclePrices.generalPrices);
        Set(weeklyKibblesText, figures.Kibbles.ToString(CultureInfo.CurrentCulture));
        // The bracket opened here is closed by the fixed " meals)" label that Build puts beside
        // it.
        Set(weeklyMealsText, "(" + figures.Meals.ToString(CultureInfo.CurrentCulture));
        Set(dailyKibblesPerDogText, string.Format(CultureInfo.CurrentCulture, "  {0}", figures.KibblesPerDogADay));
        // A plain format string, not an interpolated one: the dollar sign is printed and {0} is
        // filled by Format.
        Set(pricePerWeekText, string.Format(CultureInfo.CurrentCulture, "${0} / {1}", ShopLayout.Money(figures.Price), ShopUtils.GetFrequencyName(market)));
        if (kibblesProgressBar != null)
        {
            var bar = kibblesProgressBar;
            // Ends the animation of an earlier press; otherwise two tweens would write the bar's
            // value at once.
            Tweens.Kill(bar);
            // The target is the share of the offered sizes: Meal1 gives 0.2 of five but 0.5 of
            // two. OutBack runs slightly past the target before settling.
            Tween.To(() => bar.Value, v => bar.Value = v, (s + 1f) / offered, 0.33f).SetEase(Ease.OutBack).For(bar);
        }
        foreach (var layout in new[] { kibblesParent, mealsParent })
        {
            if (layout == null) continue;
            layout.Spacing += 0.1f;
            // Takes its own 0.1 back instead of restoring a saved spacing, so overlapping presses
            // cancel out: two quick ones add 0.2 and later remove 0.2.
            Tween.Sequence().AppendInterval(0.1f).AppendCallback(() => layout.Spacing -= 0.1f).For(layout);
        }
    }

    /// <summary>What a size buys a period: kibbles, meals, each dog's daily kibbles and the price with delivery.</summary>
    public static (int Kibbles, int Meals, int KibblesPerDogADay, float Price) Figures(SharedMealType type, RestPlan.PlanFrequency market, int dogs,
        GeneralPrices prices)
    {
        var s = (int)type;
        var weeks = ShopUtils.GetFrequencyInWeeks(market);
        // Reads the full table, so the result does not depend on the sizes offered. For Meal1 over
        // 1 week and 7 days with 3 dogs: 2240 / 7 / 3 = 106.67, shown as 107. The cast to double
        // below keeps the fraction until the rounding.
        var kibbles = MealsKibblesPerWeekFull[s] * weeks;
        // No dog to feed yet: the whole share goes to the one the player will add.
        var perDog = Math.Round((double)kibbles / ShopUtils.GetFrequencyInDays(market) / Math.Max(dogs, 1), MidpointRounding.ToEven);
        // These are the market prices for display; the purchase request takes the backend ones
        // through ShopProcessor.GetMealPrice. The last arm stands for Meal12, since a number
        // outside the enum has already failed on the table index above.
        float meal = type switch
        {
            SharedMealType.Meal1 => prices.meal1PriceMarket,
            SharedMealType.Meal3 => prices.meal3PriceMarket,
            SharedMealType.Meal6 => prices.meal6PriceMarket,
            SharedMealType.Meal9 => prices.meal9PriceMarket,
            _ => prices.meal12PriceMarket,
        };
        // Delivery is added whether or not the player has the delivery plan, as GetMealPrice also
        // does for shared meals.
        return (kibbles, s_mealsPerWeek[s] * weeks, (int)perDog, meal + prices.deliveryPriceMarket);
    }

    private static void Set(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    public void IncreaseMealType()
    {
        // Wraps from 4 to 0 to stay inside the enum. The buttons do not get that far, because
        // OnMealTypeChanged switches them off at the ends.
        selectedMealType = (SharedMealType)(((int)selectedMealType + 1) % 5);
        OnMealTypeChanged();
    }

    public void DecreaseMealType()
    {
        // Adding 4 is stepping back by one modulo 5: 2 becomes 1 and 0 becomes 4. Subtracting 1
        // would give -1 at zero, as C# keeps the sign of a remainder.
        selectedMealType = (SharedMealType)(((int)selectedMealType + 4) % 5);
        OnMealTypeChanged();
    }

    /// <summary>
    /// Counts on the shared presets following meal_1_shared in the order of SharedMealType: Meal6
    /// asks for the preset two places after it. No payment starts here.
    /// </summary>
    public void PurchaseSharedMeal() =>
        toUnlimitedShippingAction?.Invoke(0, BillingCyclePagePresetType.meal_1_shared + (int)selectedMealType, true);

    /// <summary>
    /// Answers from the delivery state alone and only for the four listed presets; a shared preset
    /// gives false.
    /// </summary>
    public bool IsProductPurchased(BillingCyclePagePresetType type) =>
        type is BillingCyclePagePresetType.meal_1 or BillingCyclePagePresetType.meal_3 or BillingCyclePagePresetType.delivery or BillingCyclePagePresetType.rolls
        && shopData.freeDeliveryState != freeDeliveryState.notActive;

    public void OnPurchaseStarted()
    {
        cts?.Cancel();
        // A new source for each purchase, since a cancelled one cannot be used again. The loading
        // page receives it together with this page.
        cts = new CancellationTokenSource();
        toShopLoadingAction?.Invoke(this, cts);
    }

    /// <summary>
    /// The three flags stand for remote foster, lost dog and trial, in the parameter order of
    /// ShopResultPage.Init; none applies to a shared plan. The meal name is null when the payment
    /// ended in an exception.
    /// </summary>
    public void OnPurchaseFinished(PurchaseData purchaseData, string? mealName) => toShopResultAction?.Invoke(purchaseData, false, false, false, mealName);

    public const string Title = "Share meals";
    public const string Subtitle = "One plan feeds all your dogs";

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static ShopSharedMealPage Build(SceneObject layer)
    {
        var (root, background) = ShopLayout.DimmedRoot(layer, "ShopSharedMealPage");
        var page = root.AddComponent<ShopSharedMealPage>();
        page.backBackgroundButton = background;
        var (card, close) = ShopLayout.ClosableCard(root, new Vector2(960, 1560));
        page.backButton = close;
        ShopLayout.Txt(card, Title, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 0, -50, 700, 90, name: "Title");
        ShopLayout.Txt(card, Subtitle, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, 0, -145, 800, 60, name: "Subtitle");

        var photos = ShopLayout.At(Widgets.Node("DogPhotos", card), 0, -230, new Vector2(880, 200));
        var row = photos.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.ChildAlignment = TextAlignment.Center;
        // The row only places the photos and leaves their size alone, so hiding some does not
        // stretch the rest.
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        // Five is the most dogs the row can picture, and an odd number suits the centring in
        // ShownPhotos.
        for (var i = 0; i < 5; i++) page.dogPhotosList.Add(SharedMealDogPhoto.Build(photos, i, 190));
        page.dogsCountText = ShopLayout.Txt(card, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 0, -445, 600, 70, name: "DogsCount");
        page.sharedMealTooltipButton = Widgets.IconButton(card, IconKind.Info, null, 80);
        ShopLayout.At(page.sharedMealTooltipButton.Owner, 300, -440, new Vector2(80, 80));

        var figures = ShopLayout.At(Widgets.Node("Figures", card), 0, -550, new Vector2(860, 520));
        Widgets.Surface(figures, Theme.Colors.SurfaceSunk, Theme.Radius.Large);
        page.kibblesParent = Line(figures, "Kibbles", -40, 96, out var kibbles, " kibbles");
        page.weeklyKibblesText = kibbles;
        page.kibblesFrequencyText = ShopLayout.Txt(figures, "", Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, 0, -150, 700, 60, name: "Frequency");
        page.mealsParent = Line(figures, "Meals", -220, Theme.Type.Heading, out var meals, " meals)");
        page.weeklyMealsText = meals;
        var perDog = ShopLayout.At(Widgets.Node("PerDog", figures), 0, -330, new Vector2(800, 70));
        var perDogRow = perDog.AddComponent<HorizontalLayoutGroup>();
        perDogRow.ChildAlignment = TextAlignment.Center;
        perDogRow.ChildControlWidth = true;
        perDogRow.ChildForceExpandWidth = perDogRow.ChildForceExpandHeight = false;
        // This row controls its children's widths, so the icon states its own; the labels beside
        // it take theirs from their text.
        Widgets.Icon(perDog, IconKind.Kibble, 60).Owner.AddComponent<LayoutElement>().PreferredWidth = 60;
        page.dailyKibblesPerDogText = Widgets.Text(perDog, "", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont);
        Widgets.Text(perDog, " kibbles per dog a day", Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont);
        // Starts empty, so the first opening animates the bar up from zero.
        page.kibblesProgressBar = Widgets.ProgressBar(figures, new Vector2(560, 44), 0, Theme.Colors.Primary, "KibblesBar");
        ShopLayout.At(page.kibblesProgressBar.Owner, 0, -430, new Vector2(560, 44));
        page.decreaseMealButton = Widgets.IconButton(figures, IconKind.BackArrow, null, 110, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        ShopLayout.At(page.decreaseMealButton.Owner, -360, -400, new Vector2(110, 110));
        page.increaseMealButton = Widgets.IconButton(figures, IconKind.Plus, null, 110, Theme.Colors.Primary, Theme.Colors.OnPrimary);
        ShopLayout.At(page.increaseMealButton.Owner, 360, -400, new Vector2(110, 110));

        page.pricePerWeekText = ShopLayout.Txt(card, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 0, -1120, 800, 90, name: "Price");
        ShopLayout.Txt(card, ShopTexts.FreeShipping, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -1215, 800, 50, name: "Shipping");
        page.purchaseButton = Widgets.PrimaryButton(card, ShopTexts.Purchase, null, IconKind.MealBowl, 700);
        ShopLayout.At(page.purchaseButton.Owner, 0, -1330);
        return page;
    }

    // A figure and the words after it, kept side by side whatever the figure's width.
    private static HorizontalLayoutGroup Line(SceneObject parent, string name, float y, float size, out Label figure, string after)
    {
        var line = ShopLayout.At(Widgets.Node(name, parent), 0, y, new Vector2(800, size + 20));
        var layout = line.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAlignment.Center;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        // Stays blank until OnMealTypeChanged fills it, which is why the caller receives the label
        // as an out value.
        figure = Widgets.Text(line, "", size, Theme.Colors.Ink, Theme.BoldFont);
        figure.Wrap = false;
        Widgets.Text(line, after, size * 0.6f, Theme.Colors.InkSoft, Theme.MediumFont).Wrap = false;
        return layout;
    }
}
