using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Platform.Hosted;

namespace Plumo.Platform.Store;

/// <summary>
/// The connection to the store stand-in, which the local backend serves for the signed-in hosted identity. It
/// lists products, buys one through the purchase sheet, delivers every unconfirmed order (now, and again at each
/// connection until the app confirms it), lists the player's purchases and confirms orders. Create, call and
/// listen on the main thread; every event is raised there.
/// </summary>
public sealed class StoreController
{
    private readonly EmulatorChannel m_channel;
    private readonly Dictionary<string, Product> m_catalogue = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Product> m_fetched = new(StringComparer.Ordinal);

    public StoreController(HostedApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        m_channel = app.Channel;
    }

    /// <summary>A new order or one left unconfirmed: the app records it, then confirms it.</summary>
    public event Action<Order>? OnPurchasePending;

    public event Action<IReadOnlyList<Product>>? OnProductsFetched;

    public event Action<IReadOnlyList<Order>>? OnPurchasesFetched;

    public event Action<Product, PurchaseFailureReason>? OnPurchaseFailed;

    /// <summary>True once <see cref="ConnectAsync"/> completed.</summary>
    public bool Connected { get; private set; }

    /// <summary>Connects: reads the store's products, then delivers the unconfirmed orders. Fails with <see cref="HostedServiceException"/>.</summary>
    public async Task ConnectAsync(CancellationToken ct = default)
    {
        MainThread.Assert("Connecting to the store");
        var products = await m_channel.SendAsync(HttpMethod.Get, "/store/products", null, ct);
        m_catalogue.Clear();
        foreach (var p in products.Children<JObject>()) m_catalogue[(string)p["id"]!] = ProductOf(p);
        Connected = true;
        foreach (var order in await ReadOrdersAsync(ct))
        {
            if (!order.confirmed) OnPurchasePending?.Invoke(order);
        }
    }

    /// <summary>Looks the definitions up; <see cref="OnProductsFetched"/> gets those the store sells.</summary>
    public void FetchProducts(IEnumerable<ProductDefinition> definitions)
    {
        MainThread.Assert("Fetching store products");
        var found = new List<Product>();
        foreach (var d in definitions)
        {
            if (!m_catalogue.TryGetValue(d.storeSpecificId, out var known)) continue;
            var product = known with { definition = d };
            m_fetched[d.id] = product;
            found.Add(product);
        }
        OnProductsFetched?.Invoke(found);
    }

    /// <summary>The fetched product of that id, or none.</summary>
    public Product? GetProductById(string id) => m_fetched.GetValueOrDefault(id);

    /// <summary>Reads the player's purchases; <see cref="OnPurchasesFetched"/> gets them. Failures go to <paramref name="onError"/>.</summary>
    public void FetchPurchases(Action<Exception>? onError = null) => Run(async () => OnPurchasesFetched?.Invoke(await ReadOrdersAsync(default)), onError);

    /// <summary>Shows the purchase sheet; a bought order reaches <see cref="OnPurchasePending"/>, anything else <see cref="OnPurchaseFailed"/>.</summary>
    public void PurchaseProduct(Product product, Action<Exception>? onError = null)
    {
        MainThread.Assert("Buying in the store");
        Run(async () =>
        {
            var answer = await PurchaseSheetRequest.Ask(product).Answer;
            if (answer != PurchaseSheetAnswer.Buy)
            {
                OnPurchaseFailed?.Invoke(product, answer == PurchaseSheetAnswer.Decline ? PurchaseFailureReason.PaymentDeclined : PurchaseFailureReason.UserCancelled);
                return;
            }
            JToken reply;
            try
            {
                reply = await m_channel.SendAsync(HttpMethod.Post, "/store/orders", new JObject { ["productId"] = product.definition.storeSpecificId });
            }
            catch (HostedServiceException)
            {
                OnPurchaseFailed?.Invoke(product, PurchaseFailureReason.Unknown);
                throw;
            }
            OnPurchasePending?.Invoke(OrderOf(product.definition.storeSpecificId, reply, kindPlan: product.definition.type == ProductType.Subscription, confirmed: false));
        }, onError);
    }

    /// <summary>Tells the store the order is recorded: it is not delivered again.</summary>
    public Task ConfirmPurchaseAsync(Order order, CancellationToken ct = default) =>
        m_channel.SendAsync(HttpMethod.Post, $"/store/orders/{Uri.EscapeDataString(order.orderId)}/confirm", (JToken?)null, ct);

    /// <summary>Stops a plan's renewal, as the player does on the store's subscriptions page; its expiry stays.</summary>
    public Task StopRenewalAsync(string orderId, CancellationToken ct = default) =>
        m_channel.SendAsync(HttpMethod.Post, $"/store/orders/{Uri.EscapeDataString(orderId)}/stop-renewal", (JToken?)null, ct);

    /// <summary>Delivers the unconfirmed orders again; <paramref name="done"/> gets whether that worked and why not.</summary>
    public void RestoreTransactions(Action<bool, string?> done) => Run(async () =>
    {
        try
        {
            foreach (var order in await ReadOrdersAsync(default))
            {
                if (!order.confirmed) OnPurchasePending?.Invoke(order);
            }
            done(true, null);
        }
        catch (HostedServiceException e)
        {
            done(false, e.Message);
        }
    }, null);

    private async Task<List<Order>> ReadOrdersAsync(CancellationToken ct)
    {
        var reply = await m_channel.SendAsync(HttpMethod.Get, "/store/purchases", null, ct);
        return reply.Children<JObject>()
            .Select(o => OrderOf((string)o["productId"]!, o, (string?)o["kind"] == "PLAN", (bool?)o["confirmed"] == true))
            .ToList();
    }

    private static Order OrderOf(string productId, JToken o, bool kindPlan, bool confirmed)
    {
        SubscriptionInfo? info = null;
        if (kindPlan && o["subscription"] is JObject s)
        {
            info = new SubscriptionInfo(productId, ResultOf(s["subscribed"]), ResultOf(s["expired"]), ResultOf(s["cancelled"]), Time(s["expiry"]));
        }
        var receipt = new StoreReceipt((string)o["purchaseToken"]!, (string)o["orderId"]!, Time(o["purchaseTime"]));
        return new Order(productId, [new PurchasedProductInfo(productId, info)], receipt, confirmed);
    }

    private static Result ResultOf(JToken? value) => value?.Type == JTokenType.Boolean ? (bool)value ? Result.True : Result.False : Result.Unsupported;

    private static DateTime Time(JToken? value) =>
        DateTime.Parse((string)value!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    private static Product ProductOf(JObject p)
    {
        var id = (string)p["id"]!;
        var price = decimal.Parse((string)p["price"]!, CultureInfo.InvariantCulture);
        var currency = (string)p["currency"]!;
        var period = (string?)p["period"];
        var type = (string?)p["type"] == "subscription" ? ProductType.Subscription : ProductType.Consumable;
        var text = "$" + price.ToString("0.00", CultureInfo.InvariantCulture) + PeriodText(period);
        return new Product(new ProductDefinition(id, id, type), true,
            new ProductMetadata(price, currency, text, (string?)p["title"] ?? id, period, null));
    }

    private static string PeriodText(string? period) => period switch
    {
        "P1M" => " / month",
        "P3M" => " / 3 months",
        "P6M" => " / 6 months",
        "P1Y" => " / year",
        _ => "",
    };

    private static void Run(Func<Task> work, Action<Exception>? onError) => _ = GuardAsync(work, onError);

    // Work started without waiting: its failure goes to the caller's handler, or to the log when none was given.
    private static async Task GuardAsync(Func<Task> work, Action<Exception>? onError)
    {
        try
        {
            await work();
        }
        catch (Exception e)
        {
            if (onError != null) onError(e);
            else Log.Error("[Store] " + e.Message);
        }
    }
}
