namespace Plumo.Platform.Store;

/// <summary>What kind of product the store sells.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}

/// <summary>A yes/no answer of the store that may also be unknown.</summary>
public enum Result
{
    True = 0,
    False = 1,
    Unsupported = 2,
}

/// <summary>Why a purchase did not happen.</summary>
public enum PurchaseFailureReason
{
    UserCancelled,
    PaymentDeclined,
    ProductUnavailable,
    Unknown,
}

/// <summary>A product the app asks the store for: its own id, the store's id and its type.</summary>
public sealed record ProductDefinition(string id, string storeSpecificId, ProductType type);

/// <summary>A product's price and wording as the store gives them.</summary>
public sealed record ProductMetadata(decimal localizedPrice, string isoCurrencyCode, string localizedPriceString, string localizedTitle,
    string? subscriptionPeriod, string? introductoryPrice);

/// <summary>A product the store knows.</summary>
public sealed record Product(ProductDefinition definition, bool availableToPurchase, ProductMetadata metadata);

/// <summary>The store's view of one subscription: whether it runs, has ended or will not renew, and its expiry.</summary>
public sealed record SubscriptionInfo(string productId, Result isSubscribed, Result isExpired, Result isCancelled, DateTime expireDate)
{
    public DateTime getExpireDate() => expireDate;
}

/// <summary>A bought product inside an order, with its subscription information for a plan.</summary>
public sealed record PurchasedProductInfo(string productId, SubscriptionInfo? subscriptionInfo);

/// <summary>The store's receipt of an order: the purchase token the backend verifies and the order id.</summary>
public sealed record StoreReceipt(string purchaseToken, string orderId, DateTime purchaseTime);

/// <summary>
/// One order of the store: pending until the app confirms it, then confirmed. A pending order is delivered again at
/// each connection until it is confirmed.
/// </summary>
public sealed record Order(string productId, IReadOnlyList<PurchasedProductInfo> purchasedProductInfo, StoreReceipt receipt, bool confirmed)
{
    public string orderId => receipt.orderId;
}
