using Newtonsoft.Json;
using Newtonsoft.Json.Converters;

/// <summary>How a plan purchase ended.</summary>
public enum SubscriptionState
{
    SUCCESS = 0,
    FAILED = 1,
    CANCELLED = 2,
    PURCHASE_CANCELLED = 3,
}

/// <summary>The end of a plan purchase: its state and what was bought, as the result page and analytics read it.</summary>
public sealed record PurchaseData
{
    public static readonly PurchaseData Failed = new() { subscriptionState = SubscriptionState.FAILED };
    public static readonly PurchaseData Cancelled = new() { subscriptionState = SubscriptionState.CANCELLED };

    public SubscriptionState subscriptionState { get; init; }
    public RestPlan.PlanFrequency chargeFrequency { get; init; }
    public float priceTotal { get; init; }
    public string? currency { get; init; }
    public string? subscriptionId { get; init; }
    public PaymentType paymentType { get; init; }
}

/// <summary>A card or wallet plan purchase request.</summary>
public partial class RestPlan
{
    public int animalCount { get; set; }

    [JsonProperty(NullValueHandling = NullValueHandling.Ignore)]
    public int? petId { get; set; }

    public string? plan { get; set; }

    [JsonConverter(typeof(StringEnumConverter))]
    public PlanFrequency chargeFrequency { get; set; }

    public string? frequency { get; set; }
    public string? price { get; set; }
    public bool trial { get; set; }
    public bool newShop { get; set; }
}
