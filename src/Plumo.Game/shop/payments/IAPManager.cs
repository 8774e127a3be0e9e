/*
 * Carries store purchases from connection to confirmation. Each load of the player's data makes
 * ConnectAsync replace the shared static controller, wire its events and request the products in
 * the embedded catalogue; OnProductsFetched then asks for past purchases and releases the orders
 * that had to wait. A new order runs through ProcessPurchase, RecordAsync and FinalizePurchase,
 * and is confirmed with the store only after the backend has recorded it. Confirmed orders come
 * back through OnPurchasesFetched, which passes cancelled subscriptions to the backend and reports
 * plans the store does not list.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Platform.Store;

/// <summary>
/// The store purchases of rolls: connects to the store each time the player's data loads, buys products on request,
/// records every finished order with the backend and confirms it only once the backend holds it, and reconciles the
/// store's subscriptions with the player's plans. Main thread only.
/// </summary>
public sealed class IAPManager : Component
{
    /// <summary>
    /// Must equal the embedded resource's name exactly, or CatalogueDefinitions throws and no
    /// products are requested.
    /// </summary>
    private const string CatalogueResource = "Plumo.Game.shop.store-catalogue.json";

    /// <summary>
    /// Static so that other pages can reach the store without this component. Each data load
    /// replaces it and OnDestroy clears it, so read it afresh rather than keeping a copy.
    /// </summary>
    public static StoreController? s_StoreController;

    /// <summary>Raised once the store connection is up.</summary>
    public static event Action? initialized;

    /// <summary>The rolls of each one-time pack.</summary>
    public static readonly IReadOnlyDictionary<string, int> k_OneTimeProducts = new Dictionary<string, int>
    {
        [IapConstants.Rolls35_Consumable] = 35, [IapConstants.Rolls70_Consumable] = 70, [IapConstants.Rolls140_Consumable] = 140,
        [IapConstants.Rolls280_Consumable] = 280, [IapConstants.Rolls560_Consumable] = 560, [IapConstants.Rolls1180_Consumable] = 1180,
    };

    /// <summary>The daily rolls of each plan; every plan id the store sells has its roll family, so none is paid for and left out.</summary>
    public static readonly IReadOnlyDictionary<string, int> k_RecurringProducts = new Dictionary<string, int>
    {
        [IapConstants.Monthly35] = 5, [IapConstants.Quaterly35] = 5, [IapConstants.HalfYear35] = 5, [IapConstants.Yearly35] = 5,
        [IapConstants.Rolls_5_Monthly] = 5, [IapConstants.Rolls_5_Quarterly] = 5,
        [IapConstants.Rolls_5_Monthly_No_Shipping] = 5, [IapConstants.Rolls_5_Quarterly_No_Shipping] = 5,
        [IapConstants.Rolls_5_Monthly_Old] = 5, [IapConstants.Rolls_5_Quarterly_Old] = 5,
        [IapConstants.Monthly70] = 10, [IapConstants.Quaterly70] = 10, [IapConstants.HalfYear70] = 10, [IapConstants.Yearly70] = 10,
        [IapConstants.Rolls_10_Monthly] = 10, [IapConstants.Rolls_10_Monthly_ios] = 10, [IapConstants.Rolls_10_Quarterly] = 10,
        [IapConstants.Rolls_10_Monthly_No_Shipping] = 10, [IapConstants.Rolls_10_Quarterly_No_Shipping] = 10,
        [IapConstants.Rolls_10_Monthly_Old] = 10, [IapConstants.Rolls_10_Quarterly_Old] = 10,
        [IapConstants.Rolls_20_Monthly] = 20, [IapConstants.Rolls_20_Quarterly] = 20,
        [IapConstants.Rolls_20_Monthly_No_Shipping] = 20, [IapConstants.Rolls_20_Quarterly_No_Shipping] = 20,
        [IapConstants.Rolls_50_Monthly] = 50, [IapConstants.Rolls_50_Quarterly] = 50,
        [IapConstants.Rolls_50_Monthly_No_Shipping] = 50, [IapConstants.Rolls_50_Quarterly_No_Shipping] = 50,
        [IapConstants.Rolls_100_Monthly] = 100, [IapConstants.Rolls_100_Quarterly] = 100,
        [IapConstants.Rolls_100_Monthly_No_Shipping] = 100, [IapConstants.Rolls_100_Quarterly_No_Shipping] = 100,
        [IapConstants.Rolls_200_Monthly] = 200, [IapConstants.Rolls_200_Quarterly] = 200,
        [IapConstants.Rolls_200_Monthly_No_Shipping] = 200, [IapConstants.Rolls_200_Quarterly_No_Shipping] = 200,
    };

    /// <summary>Opens the shop result page: true for a recorded purchase ("Success!"), false for one not recorded ("Failure!").</summary>
    public static Action<bool> ShowResult { get; set; } = _ => Seam.NotBound(nameof(IAPManager), nameof(ShowResult));

    /// <summary>
    /// Orders delivered before the product list. Handled at once, their product lookup could fail
    /// and they would be treated as unknown.
    /// </summary>
    private readonly List<Order> m_waiting = [];
    /// <summary>
    /// Ids of orders now being recorded: ProcessPurchase adds them, and RecordAsync removes them
    /// when it ends in any way.
    /// </summary>
    private readonly HashSet<string> m_recording = new(StringComparer.Ordinal);
    /// <summary>
    /// Belongs to the current controller, so each new connection sets it back to false.
    /// </summary>
    private bool m_productsFetched;

    /// <summary>
    /// True as soon as a controller exists, which is before its connection completes; code that
    /// needs the connection checks Connected or waits for initialized.
    /// </summary>
    public static bool isInitialized => s_StoreController != null;

    protected override void OnCreate()
    {
        // Removing before adding keeps a single subscription even if this runs twice for one
        // component.
        DataBaseRef.userDataLoaded -= OnUserDataLoaded;
        DataBaseRef.userDataLoaded += OnUserDataLoaded;
    }

    /// <summary>
    /// The events are detached because the static one would otherwise keep calling, and keep alive,
    /// a destroyed component.
    /// </summary>
    protected override void OnDestroy()
    {
        DataBaseRef.userDataLoaded -= OnUserDataLoaded;
        if (s_StoreController != null) Forget(s_StoreController);
        s_StoreController = null;
    }

    private void OnUserDataLoaded() => Utility.SafeFireAndForget(ConnectAsync(DestroyCancellationToken));

    private async Task ConnectAsync(CancellationToken ct)
    {
        // Checked before the old controller is touched, so a failure here leaves an existing
        // connection as it was.
        var app = FirebaseInitializer.App ?? throw new InvalidOperationException("The hosted services have not started.");
        // Stops the outgoing controller from delivering orders into the state that is reset for
        // the new one.
        if (s_StoreController != null) Forget(s_StoreController);
        var controller = new StoreController(app);
        s_StoreController = controller;
        m_productsFetched = false;
        // Orders still waiting came from the previous controller, and none of them has been
        // recorded or confirmed.
        m_waiting.Clear();
        // Subscribed before connecting, so an order delivered during the connection is caught and
        // parked in m_waiting.
        controller.OnPurchasePending += ProcessPurchase;
        controller.OnPurchaseFailed += OnPurchaseFailed;
        await controller.ConnectAsync(ct);
        // A further data load or OnDestroy may have changed the controller during the await. This
        // run then stops, so initialized is raised only for the current one.
        if (s_StoreController != controller) return;
        // Raised before the products are requested: listeners can count on the connection, but not
        // on product lookups.
        initialized?.Invoke();
        controller.OnProductsFetched -= OnProductsFetched;
        controller.OnProductsFetched += OnProductsFetched;
        controller.FetchProducts(CatalogueDefinitions());
    }

    /// <summary>
    /// Has to name each handler attached in ConnectAsync and OnProductsFetched. Removing one that
    /// was never attached does nothing, so it can be called at any stage.
    /// </summary>
    private void Forget(StoreController controller)
    {
        controller.OnPurchasePending -= ProcessPurchase;
        controller.OnPurchaseFailed -= OnPurchaseFailed;
        controller.OnProductsFetched -= OnProductsFetched;
        controller.OnPurchasesFetched -= OnPurchasesFetched;
    }

    private void OnProductsFetched(IReadOnlyList<Product> products)
    {
        // Set before the waiting orders are released below, or ProcessPurchase would only park
        // them again.
        m_productsFetched = true;
        var controller = s_StoreController!;
        // Products can be fetched more than once for one controller; removing first keeps one
        // handler, so purchases are not reconciled twice per fetch.
        controller.OnPurchasesFetched -= OnPurchasesFetched;
        controller.OnPurchasesFetched += OnPurchasesFetched;
        controller.FetchPurchases(Utility.LogAndReport);
        // Copied and emptied before the loop, so the list cannot change while it is walked and no
        // order is released again by a later fetch.
        var waiting = m_waiting.ToList();
        m_waiting.Clear();
        foreach (var order in waiting) ProcessPurchase(order);
    }

    /// <summary>Buys one product through the store's purchase sheet.</summary>
    public static void Purchase(string productID)
    {
        if (s_StoreController == null)
        {
            Utility.LogAndReport(new InvalidOperationException("Failed to purchase product: " + productID + ". VantorIAP not initialized."));
            return;
        }
        // The pattern rejects a missing product and an unavailable one alike, and leaves product
        // non-null below.
        if (s_StoreController.GetProductById(productID) is not { availableToPurchase: true } product)
        {
            Utility.LogAndReport(new InvalidOperationException("Failed to purchase product: " + productID + ". Not Found or Unavailable."));
            return;
        }
        // Logged only after both checks, so a request that never reached the store is not counted
        // as started.
        AppsflyerEvents.LogPurchaseStarted();
        FirebaseAnalyticsEvents.LogPurchaseStarted(productID);
        // Gives no result to the caller: the outcome arrives later through OnPurchasePending or
        // OnPurchaseFailed.
        s_StoreController.PurchaseProduct(product, Utility.LogAndReport);
    }

    public static Product? GetProductByID(string productId) => s_StoreController?.GetProductById(productId);

    /// <summary>
    /// Restores at once when connected, and otherwise puts the request off until the connection is
    /// up.
    /// </summary>
    public static void RestorePurchases()
    {
        if (s_StoreController is { Connected: true } controller)
        {
            controller.RestoreTransactions(Restored);
            return;
        }
        // Removing first means that several presses while offline lead to one restore, not
        // several.
        initialized -= RestoreWhenReady;
        initialized += RestoreWhenReady;
    }

    private static void RestoreWhenReady()
    {
        // Unsubscribes itself because initialized is raised again at each reconnection, and the
        // player asked for one restore only.
        initialized -= RestoreWhenReady;
        s_StoreController?.RestoreTransactions(Restored);
    }

    private static void Restored(bool ok, string? message)
    {
        if (!ok) Utility.LogAndReport(new InvalidOperationException("Restoring store purchases failed: " + message));
    }

    /// <summary>A new or unconfirmed order: recorded with the backend, then shown and confirmed; a failed record leaves it pending.</summary>
    public void ProcessPurchase(Order pendingOrder)
    {
        if (!m_productsFetched)
        {
            m_waiting.Add(pendingOrder);
            return;
        }
        // One record at a time per order: a delivery again while one runs is the same purchase.
        if (!m_recording.Add(pendingOrder.orderId)) return;
        Utility.SafeFireAndForget(RecordAsync(pendingOrder));
    }

    private async Task RecordAsync(Order order)
    {
        try
        {
            // Kept in a local so that the confirmation goes to the controller that found the
            // product, even if a data load replaces the static one during the backend call.
            var controller = s_StoreController;
            var product = controller?.GetProductById(order.productId);
            // The table check also protects FinalizePurchase, whose plan lookup throws for an id
            // found in neither table.
            if (controller == null || product == null || !(k_OneTimeProducts.ContainsKey(order.productId) || k_RecurringProducts.ContainsKey(order.productId)))
            {
                // Never confirmed: the store keeps it until a build that knows the product records it.
                Utility.LogAndReport(new InvalidOperationException("A store order of an unknown product is left unconfirmed: " + order.productId));
                return;
            }
            if (!await FinalizePurchase(product, order.receipt.purchaseToken, order.orderId))
            {
                // Returning without confirming leaves the order pending at the store, so it can be
                // recorded on a later delivery.
                ShowResult(false);
                return;
            }
            GameSettings.ShowPurchaseBubble = true;
            ShowResult(true);
            // Must stay after the backend record: confirming first would settle an order that the
            // backend might then fail to store. The player sees the result before this step
            // because the purchase is already recorded.
            await controller.ConfirmPurchaseAsync(order);
        }
        finally
        {
            // In a finally so that a failed order is not locked out: its next delivery can be
            // recorded.
            m_recording.Remove(order.orderId);
        }
    }

    /// <summary>The analytics and the backend record of a finished purchase; gives whether the backend holds it.</summary>
    public static Task<bool> FinalizePurchase(Product product, string token, string orderID)
    {
        var id = product.definition.id;
        var amount = product.metadata.localizedPrice;
        var currency = product.metadata.isoCurrencyCode;
        // Analytics have their own try so that an error in them is reported but cannot keep a paid
        // order from reaching the backend.
        try
        {
            if (id.Contains("quarterly", StringComparison.Ordinal)) AppsflyerEvents.LogQuarterlyPlan();
            var purchasesCount = SuccessfulPlans();
            // Counts the successful plan records already loaded: with 0 or 1 this is logged as an
            // ordinary purchase, with 2 or more as a recurring one.
            if (purchasesCount < 2)
            {
                FirebaseAnalyticsEvents.LogPurchase(false, false, false, id, amount, currency, FrequencyOf(product).ToString());
            }
            else
            {
                FirebaseAnalyticsEvents.LogRecurringPurchase(false, false, false, id, amount, currency, purchasesCount);
                AppsflyerEvents.LogRecurringPurchase(amount, currency);
            }
            FirebaseAnalyticsEvents.LogSale(false, false, false, id, amount, currency);
            FacebookEvents.LogPurchase(amount, currency);
            AppsflyerEvents.LogPurchase(amount, currency);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(new InvalidOperationException("Error sending IAP Event: " + e.Message, e));
        }
        var store = new StoreProduct(id, product.definition.storeSpecificId);
        // The two tables mean different amounts. A pack sends its whole content, so
        // Rolls70_Consumable gives 70, while a plan sends its daily rolls, so Monthly70 gives 10.
        if (k_OneTimeProducts.TryGetValue(id, out var packRolls))
        {
            FirebaseAnalyticsEvents.LogIAPInstantRollsPurchase(amount, currency);
            return EndPointManager.SaveIAPOneTime(store, token, amount, currency, packRolls, orderID);
        }
        // The pattern needs at least two plan records; a null array or a single record does not
        // match.
        if (DataBaseRef.UserData?.planInfo.planSubscriptionDetails is { Length: > 1 }) FirebaseAnalyticsEvents.LogPurchaseRollsPlanExistingBuyer();
        // The indexer throws for an unlisted id, so callers must check the tables first, as
        // RecordAsync does.
        return EndPointManager.SaveIAPPlan(orderID, store, token, amount, currency, k_RecurringProducts[id]);
    }

    /// <summary>The player's plan records paid successfully.</summary>
    internal static int SuccessfulPlans() =>
        DataBaseRef.UserData?.planInfo.planSubscriptionDetails?.Count(d => d.blueSnapResponseDetails?.StartsWith("SUCCESS", StringComparison.Ordinal) == true) ?? 0;

    // The store's renewal period as the analytics name it.
    private static RestPlan.PlanFrequency FrequencyOf(Product product) => product.metadata.subscriptionPeriod switch
    {
        "P1M" => RestPlan.PlanFrequency.MONTHLY,
        "P3M" => RestPlan.PlanFrequency.QUARTERLY,
        "P6M" => RestPlan.PlanFrequency.EVERY_6_MONTHS,
        "P1Y" => RestPlan.PlanFrequency.ANNUALLY,
        "P1W" => RestPlan.PlanFrequency.WEEKLY,
        _ => RestPlan.PlanFrequency.ONE_TIME_IMMEDIATE,
    };

    private void OnPurchasesFetched(IReadOnlyList<Order> orders)
    {
        // Holds one order per product; when several confirmed orders share a product, the last in
        // the store's list wins.
        var byProduct = new Dictionary<string, Order>(StringComparer.Ordinal);
        // Unconfirmed orders are left out here because they are handled by ProcessPurchase.
        foreach (var order in orders.Where(o => o.confirmed))
        {
            var productId = order.purchasedProductInfo.FirstOrDefault()?.productId ?? order.productId;
            // Orders for products missing from the fetched catalogue are skipped.
            if (s_StoreController?.GetProductById(productId) != null) byProduct[productId] = order;
        }
        var (active, cancelled) = ProcessSubscriptions(byProduct);
        UpdateSubscriptionStatus(active, cancelled);
    }

    /// <summary>
    /// Splits the orders into two sets of receipt order ids, which UpdateSubscriptionStatus then
    /// compares with the plans' subscription ids.
    /// </summary>
    private static (HashSet<string> Active, HashSet<string> Cancelled) ProcessSubscriptions(Dictionary<string, Order> byProduct)
    {
        var active = new HashSet<string>(StringComparer.Ordinal);
        var cancelled = new HashSet<string>(StringComparer.Ordinal);
        foreach (var order in byProduct.Values)
        {
            var info = order.purchasedProductInfo.FirstOrDefault()?.subscriptionInfo;
            // An order without subscription info, such as a one-time pack, has nothing to
            // reconcile.
            if (info == null) continue;
            var orderId = GetOrderID(order);
            // Cancelled here means that renewal has stopped but the paid period still runs.
            // Everything else, an expired subscription included, goes into active, so that set
            // really means "listed by the store and not in this state".
            if (info.isCancelled == Result.True && info.isExpired == Result.False)
            {
                // Sent on each fetch that finds the order in this state; the settings marker below
                // limits only the local record. The invariant culture keeps the device's calendar
                // and digits out of the date.
                EndPointManager.CancelIAP(orderId, info.getExpireDate().ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
                cancelled.Add(orderId);
                if (!GameSettings.GetGooglePlaySubscriptionCancelled(orderId))
                {
                    // Written once per order id, so later fetches do not bring an old cancellation
                    // back as the latest one.
                    GameSettings.CancelledSubscription = orderId;
                    GameSettings.SetGooglePlaySubscriptionCancelled(orderId, true);
                }
            }
            else
            {
                active.Add(orderId);
            }
        }
        return (active, cancelled);
    }

    /// <summary>
    /// Despite its name this changes no plan: it filters the player's store plans and reports those
    /// found in neither set.
    /// </summary>
    private static void UpdateSubscriptionStatus(HashSet<string> active, HashSet<string> cancelled)
    {
        foreach (var plan in DataBaseRef.UserData?.planInfo.planSubscriptionDetails ?? [])
        {
            if (plan.PaymentType is not (PaymentType.GOOGLE_PLAY or PaymentType.APPLE_PAY)) continue;
            // Roll packs are bought once, so the store is not expected to list them among
            // subscriptions.
            if (plan.planName?.Contains("ONE_TIME_ROLLS", StringComparison.Ordinal) == true) continue;
            if (plan.subscriptionId is not { } id || id.Contains("test_sub_id", StringComparison.Ordinal)) continue;
            // Leaves plans the store does list, and plans whose cancelOn year is below 5001, out
            // of the report.
            if (active.Contains(id) || cancelled.Contains(id) || plan.cancelOn.Year < 5001) continue;
            // A plan the store does not list (another store account, a partial list) is reported and left running:
            // only the store knows when it ends.
            Utility.LogAndReport(new InvalidOperationException("Failed to fetch subscription billing period: the store does not list plan " + id));
        }
    }

    /// <summary>The order id the order's receipt carries.</summary>
    public static string GetOrderID(Order confirmedOrder) => confirmedOrder.receipt.orderId;

    private static void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        // Closing the purchase sheet is the player's own choice, so it brings up no failure page
        // and no report.
        if (reason == PurchaseFailureReason.UserCancelled) return;
        // The player is told the purchase did not go through (a declined payment, a store failure).
        ShowResult(false);
        Utility.LogAndReport(new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
            "Failed to purchase Product: {0}. Reason: {1}", product.definition.id, reason)));
    }

    /// <summary>
    /// Reads the product list from the assembly itself, so the ids requested are fixed at build
    /// time; a missing resource throws before the store is asked for anything.
    /// </summary>
    private static IEnumerable<ProductDefinition> CatalogueDefinitions()
    {
        using var stream = typeof(IAPManager).Assembly.GetManifestResourceStream(CatalogueResource)
                           ?? throw new InvalidOperationException("The store catalogue is not embedded.");
        using var reader = new StreamReader(stream);
        var catalogue = JObject.Parse(reader.ReadToEnd());
        return ((JArray)catalogue["products"]!).Cast<JObject>().Select(item =>
        {
            var id = (string)item["id"]!;
            // Looks for the Google Play id among the item's store ids. An item "a" with Google
            // Play id "b" is requested as "b" but still known as "a"; without such an entry "a"
            // serves as both.
            var storeId = item["storeIDs"]?.FirstOrDefault(s => (string?)s["store"] == "GooglePlay")?["id"];
            // Anything other than "subscription", a missing type included, is treated as a
            // consumable.
            var type = (string?)item["type"] == "subscription" ? ProductType.Subscription : ProductType.Consumable;
            return new ProductDefinition(id, (string?)storeId ?? id, type);
        }).ToList();
    }
}
