/*
 * Offers two meal plans for one dog and leads the player into buying one. Build lays the page out,
 * and Init must then store the dog's data and the callbacks before the page is activated, because
 * OnEnable loads the photo from that data. OnEnable also wires the plan buttons, either to a shop
 * page or straight to PurchaseSubscription, which reports back through OnPurchaseStarted and
 * OnPurchaseFinished. Hiding the page ends in OnDisable, which cancels the running purchase's
 * token and runs the close callback. The static purchaseSuccess event reaches OnPurchase, which
 * drops that callback first and then hides the page.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// A real monthly meal plan for one of the player's dogs: one or three meals a day, shipped to its shelter. Closing
/// it runs its close callback (from the last-chance popup: the popup comes back); a successful purchase drops that
/// callback. Main thread only.
/// </summary>
public sealed class RemoteFosterPage : Component
{
    /// <summary>
    /// Both texts count a month as 30 days: 1 x 30 = 30 meals here and 3 x 30 = 90 below.
    /// </summary>
    public const string OneMealDay = "(30 meals / month)";
    public const string ThreeMealDay = "(90 meals / month)";

    /// <summary>
    /// Build fills these controls after the component is added, so code that may run earlier checks
    /// them for null.
    /// </summary>
    internal Button? backButton, backBackgroundButton, DailyMealButton, DailyMealsButton, basicPlanInfo, premiumPlanInfo;
    internal Label? dogName, shelterName, meal1Price, meal1PriceFrequency, meal3Price, meal3PriceFrequency, oneMealDay, threeMealDay;
    internal Image? image;
    internal SceneObject? mainCon;
    /// <summary>
    /// The two plan rows, in the order in which OnEnable makes them pop up.
    /// </summary>
    internal List<SceneObject> infos = [];
    private RemoteFosterData remoteFosterData = new();
    /// <summary>
    /// The id handed to the purchase; the shop page is opened with remoteFosterData.animalID
    /// instead.
    /// </summary>
    private int myDogID;
    private Action<Component?, CancellationTokenSource?>? toShopLoadingAction;
    private Action<PurchaseData, bool, bool, bool, string?>? toShopResultAction;
    private Action<int, int, Component?>? toShopPage;
    /// <summary>
    /// Runs at each disabling while it is set. Init replaces it and OnPurchase clears it.
    /// </summary>
    private Action? closeCallBack;
    /// <summary>
    /// Belongs to the latest purchase started; null until the first one.
    /// </summary>
    private CancellationTokenSource? cts;

    protected override void OnCreate()
    {
        // Subscribed for the component's whole life and not just while enabled, so that a success
        // reported while the page is hidden still clears the close callback. The event is static
        // and would keep a destroyed page reachable, hence the removal in OnDestroy.
        ShopResultPage.purchaseSuccess += OnPurchase;
        InstallBack();
    }

    protected override void OnDestroy() => ShopResultPage.purchaseSuccess -= OnPurchase;

    public void Init(RemoteFosterData Data, int dogID, Action<Component?, CancellationTokenSource?>? toShopLoading,
        Action<PurchaseData, bool, bool, bool, string?>? toShopResult, Action<int, int, Component?>? newToShopPage, Action? newCloseCallBack)
    {
        MainGamePage.RaiseStopAutoRoll();
        (remoteFosterData, myDogID, toShopLoadingAction, toShopResultAction, toShopPage) = (Data, dogID, toShopLoading, toShopResult, newToShopPage);
        if (shelterName != null) shelterName.Text = Data.shelterText ?? "";
        if (dogName != null) dogName.Text = Data.name ?? "";
        closeCallBack = newCloseCallBack;
        // The card starts at nothing, so it does not flash at full size before OnEnable's
        // animation grows it to 1.
        if (mainCon != null) mainCon.Transform.LocalScale = Vector3.Zero;
        var tips = ToolTipManager.ToolTipMessages;
        Tip(basicPlanInfo, tips?.basicPlanInfo);
        Tip(premiumPlanInfo, tips?.premiumPlanInfo);
        FillPrices();
        FirebaseAnalyticsEvents.LogFosteringClick();
    }

    /// <summary>
    /// Init can run again on the same page, so the old listener goes first; otherwise one tap would
    /// show a tooltip for each earlier Init. A missing text shows as an empty one.
    /// </summary>
    private static void Tip(Button? button, string? text)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => ToolTipManager.ShowToolTip(text ?? "", 10));
    }

    private void FillPrices()
    {
        var p = ShopProcessor.ShopPricesData;
        // Delivery is part of the shown price unless it is already paid for: a meal price of 30
        // with a delivery of 5 shows "$35", or "$30" with free delivery. The dollar sign is fixed,
        // while the number follows the current culture's decimal separator.
        var delivery = remoteFosterData.isFreeDeliveryPurchased ? 0f : p.generalPrices.deliveryPriceMarket;
        if (meal1Price != null) meal1Price.Text = "$" + (p.generalPrices.meal1PriceMarket + delivery).ToString(CultureInfo.CurrentCulture);
        if (meal3Price != null) meal3Price.Text = "$" + (p.generalPrices.meal3PriceMarket + delivery).ToString(CultureInfo.CurrentCulture);
        var period = "/ " + ShopUtils.GetMarketPriceFromFrequency(p.marketFrequency);
        if (meal1PriceFrequency != null) meal1PriceFrequency.Text = period;
        if (meal3PriceFrequency != null) meal3PriceFrequency.Text = period;
    }

    protected override void OnEnable()
    {
        Utility.SafeFireAndForget(LoadPhotoAsync(), DestroyCancellationToken);
        // The remote switch decides whether a tap opens the shop page first or starts the purchase
        // at once. The listeners read remoteFosterData when tapped, so they use the data of the
        // latest Init.
        if (RemoteConfig.GetValue("Payment_Explanation_Slide").BooleanValue)
        {
            DailyMealButton?.OnClick.AddListener(() => toShopPage?.Invoke(remoteFosterData.animalID, 1, this));
            DailyMealsButton?.OnClick.AddListener(() => toShopPage?.Invoke(remoteFosterData.animalID, 3, this));
        }
        else
        {
            DailyMealButton?.OnClick.AddListener(() => PurchaseSubscription(1));
            DailyMealsButton?.OnClick.AddListener(() => PurchaseSubscription(3));
        }
        // The rows are shrunk before the sequence is built, since they appear only after the card:
        // 0.4 s for the card, then 0.1 s for each row, 0.6 s with the two rows of Build.
        foreach (var info in infos) info.Transform.LocalScale = Vector3.Zero;
        var sequence = Tween.Sequence();
        if (mainCon != null) sequence.Append(mainCon.Transform.ScaleTo(1, 0.4f).SetEase(Ease.OutBack));
        foreach (var info in infos) sequence.Append(info.Transform.ScaleTo(1, 0.1f).SetEase(Ease.OutBack));
        if (oneMealDay != null) oneMealDay.Text = OneMealDay;
        if (threeMealDay != null) threeMealDay.Text = ThreeMealDay;
    }

    /// <summary>
    /// The plan listeners are lambdas with no stored reference, so they are removed all together;
    /// without this each reopening would add another purchase per tap. The close callback runs
    /// however the page came to be disabled, not just after a back tap.
    /// </summary>
    protected override void OnDisable()
    {
        cts?.Cancel();
        DailyMealButton?.OnClick.RemoveAllListeners();
        DailyMealsButton?.OnClick.RemoveAllListeners();
        closeCallBack?.Invoke();
    }

    private async Task LoadPhotoAsync()
    {
        if (image == null) return;
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(remoteFosterData.image, DestroyCancellationToken);
        // The image may have been destroyed during the load, so it is checked again. The face
        // location describes the dog's own photo and is left out when no sprite came.
        if (image != null && IsAlive(image)) Utility.SetPetSpriteAndFitInContainer(image, sprite, sprite != null ? remoteFosterData.faceLocation : null);
    }

    /// <summary>
    /// Replaces what both back buttons do for a single tap, after which they hide the page again.
    /// The page stays open on that tap unless backAction closes it. A SetBackAction called from
    /// inside backAction is undone by the InstallBack that follows.
    /// </summary>
    public void SetBackAction(Action backAction)
    {
        foreach (var b in new[] { backButton, backBackgroundButton })
        {
            b?.OnClick.RemoveAllListeners();
            b?.OnClick.AddListener(() =>
            {
                backAction();
                InstallBack();
            });
        }
    }

    private void InstallBack()
    {
        foreach (var b in new[] { backButton, backBackgroundButton })
        {
            b?.OnClick.RemoveAllListeners();
            b?.OnClick.AddListener(Hide);
        }
    }

    private void Hide() => Owner.SetActive(false);

    /// <summary>
    /// Takes the number of meals a day, 1 or 3 from this page's buttons, and always buys by the
    /// month.
    /// </summary>
    public void PurchaseSubscription(int mealNumber) =>
        ShopProcessor.StartMealPurchase(ShopUtils.GetMealTypeByNumber(mealNumber), remoteFosterData.isFreeDeliveryPurchased, false, myDogID,
            RestPlan.PlanFrequency.MONTHLY, OnPurchaseStarted, OnPurchaseFinished);

    public void OnPurchaseStarted()
    {
        // A new start cancels the earlier purchase's token, so one source at most is live. The
        // loading page receives the source itself and can therefore cancel the purchase.
        cts?.Cancel();
        cts = new CancellationTokenSource();
        toShopLoadingAction?.Invoke(this, cts);
    }

    /// <summary>
    /// Passes the outcome on and leaves the page open; closing it is left to the purchaseSuccess
    /// event.
    /// </summary>
    public void OnPurchaseFinished(PurchaseData purchaseData, string? mealName) => toShopResultAction?.Invoke(purchaseData, true, false, false, mealName);

    public void OnPurchase()
    {
        // Must come before Hide, because hiding runs OnDisable, which would still call the
        // callback.
        closeCallBack = null;
        Hide();
    }

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static RemoteFosterPage Build(SceneObject layer)
    {
        var (root, background) = ShopLayout.DimmedRoot(layer, "RemoteFosterPage");
        var (card, back) = ShopLayout.ClosableCard(root, new Vector2(940, 1500));
        ShopLayout.Txt(card, "Remote foster", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 0, -40, 700, 90, name: "Title");
        var photoImage = ShopLayout.Photo(card, 0, -150, new Vector2(380, 380), 190);
        var name = ShopLayout.Txt(card, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 0, -550, 860, 90, name: "DogName");
        var shelter = ShopLayout.Txt(card, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -640, 860, 50, name: "Shelter");
        var one = Plan(card, "1 Meal / day", -730);
        var three = Plan(card, "3 Meals / day", -1060);
        var page = root.AddComponent<RemoteFosterPage>();
        (page.backButton, page.backBackgroundButton, page.image, page.dogName, page.shelterName) = (back, background, photoImage, name, shelter);
        (page.DailyMealButton, page.meal1Price, page.meal1PriceFrequency, page.oneMealDay, page.basicPlanInfo) = one;
        (page.DailyMealsButton, page.meal3Price, page.meal3PriceFrequency, page.threeMealDay, page.premiumPlanInfo) = three;
        page.mainCon = card;
        page.infos = [one.Button.Owner, three.Button.Owner];
        // The buttons are assigned after AddComponent, so an InstallBack run from OnCreate during
        // that call found them null. Repeating it adds no second listener, as it clears the old
        // ones first.
        page.InstallBack();
        return page;
    }

    /// <summary>
    /// Builds one plan row and returns its controls in the order in which Build unpacks them. The
    /// labels for meals, price and frequency stay empty here; OnEnable and FillPrices write them.
    /// </summary>
    private static (Button Button, Label Price, Label Frequency, Label Meals, Button Info) Plan(SceneObject card, string title, float y)
    {
        // Rows are 300 high and Build places them 330 apart, which leaves a gap of 30.
        var row = ShopLayout.At(Widgets.Node(title, card), 0, y, new Vector2(840, 300));
        var face = Widgets.Surface(row, Theme.Colors.SurfaceSunk, Theme.Radius.Large);
        var button = row.AddComponent<Button>();
        button.TargetGraphic = face;
        var badge = ShopLayout.At(Widgets.Node("Icon", row), -300, -70, new Vector2(160, 160));
        // The whole row is the purchase button, so the badge must let taps through to it.
        Widgets.Rounded(badge, Theme.Colors.PrimaryLight, 80).RaycastTarget = false;
        Widgets.Icon(badge, IconKind.MealBowl, 110);
        ShopLayout.Txt(row, title, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 60, -40, 480, 70, TextAlignment.Left, "PlanTitle");
        var meals = ShopLayout.Txt(row, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 60, -110, 480, 50, TextAlignment.Left, "Meals");
        var price = ShopLayout.Txt(row, "", Theme.Type.Title, Theme.Colors.PrimaryDark, Theme.BoldFont, 0, -180, 300, 90, TextAlignment.Left, "Price");
        var frequency = ShopLayout.Txt(row, "", Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, 230, -200, 200, 60, TextAlignment.Left, "Frequency");
        var info = Widgets.IconButton(row, IconKind.Info, null, 64, Theme.Colors.InkFaint, Theme.Colors.Surface);
        ShopLayout.At(info.Owner, 370, -20, new Vector2(64, 64));
        return (button, price, frequency, meals, info);
    }
}
