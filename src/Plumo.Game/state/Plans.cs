using Newtonsoft.Json;

/// <summary>How a plan is paid, kept by name.</summary>
public enum PaymentType { PAYPAL = 0, GOOGLE_PLAY = 1, BLUESNAP = 2, APPLE_PAY = 3 }

/// <summary>The player's plan counts and paid plans. A value record.</summary>
public struct PlanInfo
{
    public int meal3Plan { get; set; }
    public int meal1Plan { get; set; }
    public int meal1Shared { get; set; }
    public int meal3Shared { get; set; }
    public int meal6Shared { get; set; }
    public int meal9Shared { get; set; }
    public int meal12Shared { get; set; }
    public bool shipmentPlan { get; set; }

    /// <summary>One entry per paid plan; absent when the reply had none.</summary>
    public PlanSubscriptionDetail[]? planSubscriptionDetails { get; set; }
}

/// <summary>One paid plan with the tests the game asks of it. A value record.</summary>
public struct PlanSubscriptionDetail
{
    /// <summary>The year of the maximum date-time, which stands for "not cancelled".</summary>
    public const int MaxYear = 9999;

    private const string Success = "SUCCESS";

    public enum PaymentSource { IAP = 0, REGULAR = 1 }

    public string? planId { get; set; }
    public string? subscriptionId { get; set; }
    public string? blueSnapResponseDetails { get; set; }
    public string? planName { get; set; }
    public int animalCount { get; set; }
    public DateTime cancelOn { get; set; }
    public bool cancelDone { get; set; }
    public bool paypal { get; set; }
    public string? paymentType { get; set; }

    /// <summary>The store's purchase token; never logged.</summary>
    public string? purchaseToken { get; set; }

    public DateTime purchaseDone { get; set; }
    public string? grossAmount { get; set; }
    public string? feeAmount { get; set; }
    public string? currency { get; set; }
    public bool oneTime { get; set; }
    public string? source { get; set; }

    // What the player's plan list shows: the dog a dog's plan is for, the months one amount pays, the next renewal
    // (none once cancelled).
    public int? animalId { get; set; }
    public int months { get; set; }
    public DateTime? renewsOn { get; set; }

    // Carried inside the game only; not part of the stored record.
    [JsonIgnore] public string? mealName { get; set; }
    [JsonIgnore] public int additionalRolls { get; set; }

    [JsonIgnore]
    public PaymentType PaymentType
    {
        readonly get => WireEnum.Parse<PaymentType>(paymentType);
        set => paymentType = WireEnum.Name(value);
    }

    [JsonIgnore]
    public PaymentSource Source
    {
        readonly get => WireEnum.Parse<PaymentSource>(source);
        set => source = WireEnum.Name(value);
    }

    [JsonIgnore] public readonly string? details => blueSnapResponseDetails;

    [JsonIgnore]
    public readonly bool IsShipmentPlan =>
        planName != null &&
        (planName.StartsWith("FREE_DELIVERY", StringComparison.Ordinal) ||
         (planName.StartsWith("MEAL", StringComparison.Ordinal) &&
          !planName.EndsWith("NO_SHIPPING", StringComparison.Ordinal)));

    [JsonIgnore]
    public readonly bool IsNoShippingPlan =>
        planName != null && planName.EndsWith("NO_SHIPPING", StringComparison.Ordinal);

    [JsonIgnore]
    public readonly bool IsActive => NotCancelled ? PaidSuccessfully : !cancelDone;

    [JsonIgnore]
    public readonly bool IsActiveCancelled => !NotCancelled && !cancelDone;

    [JsonIgnore]
    public readonly bool IsActiveNotCancelled => NotCancelled && PaidSuccessfully;

    private readonly bool NotCancelled => cancelOn.Year == MaxYear;

    private readonly bool PaidSuccessfully => string.Equals(blueSnapResponseDetails, Success, StringComparison.Ordinal);
}

/// <summary>The payment-details reply.</summary>
public sealed class PlanInfoDTO
{
    public int meal3Plan;
    public int meal1Plan;
    public int meal1Shared;
    public int meal3Shared;
    public int meal6Shared;
    public int meal9Shared;
    public int meal12Shared;
    public bool shipmentPlan;
    public PlanSubscriptionDetailDTO[]? planSubscriptionDetails;

    public PlanInfo ToPlanInfo() => new()
    {
        meal3Plan = meal3Plan,
        meal1Plan = meal1Plan,
        meal1Shared = meal1Shared,
        meal3Shared = meal3Shared,
        meal6Shared = meal6Shared,
        meal9Shared = meal9Shared,
        meal12Shared = meal12Shared,
        shipmentPlan = shipmentPlan,
        planSubscriptionDetails = planSubscriptionDetails?.Select(d => d.ToPlanSubscriptionDetail()).ToArray(),
    };
}

/// <summary>One plan of the payment-details reply, its dates as seconds-and-nanos pairs.</summary>
public sealed class PlanSubscriptionDetailDTO
{
    public string? planId;
    public string? subscriptionId;
    public string? details;
    public string? planName;
    public int animalCount;
    public JavaTimestamp? cancelOn;
    public bool cancelDone;
    public bool paypal;
    public string? paymentType;
    public string? purchaseToken;
    public JavaTimestamp? purchaseDone;
    public string? grossAmount;
    public string? currency;
    public int? animalId;
    public int months;
    public JavaTimestamp? renewsOn;
    [JsonIgnore] public string? mealName;
    [JsonIgnore] public int additionalRolls;

    public PlanSubscriptionDetail ToPlanSubscriptionDetail() => new()
    {
        planId = planId,
        subscriptionId = subscriptionId,
        planName = planName,
        animalCount = animalCount,
        cancelDone = cancelDone,
        paypal = paypal,
        paymentType = paymentType,
        purchaseToken = purchaseToken,
        mealName = mealName,
        additionalRolls = additionalRolls,
        blueSnapResponseDetails = details,
        // An absent pair means "never": not cancelled.
        cancelOn = cancelOn?.ToDateTime() ?? DateTime.MaxValue,
        purchaseDone = purchaseDone?.ToDateTime() ?? DateTime.MaxValue,
        grossAmount = grossAmount,
        currency = currency,
        animalId = animalId,
        months = months,
        renewsOn = renewsOn?.ToDateTime(),
    };
}

public sealed class JavaTimestamp
{
    public long seconds { get; set; }
    public int nanos { get; set; }

    public DateTime ToDateTime() => Epoch.ToUtc(seconds, nanos);
}

/// <summary>The payment state of one plan as the store keeps it.</summary>
public sealed class UserPaymentModel(bool active, string? planId, string? state, string? subscriptionId)
{
    public bool active { get; set; } = active;
    public string? planId { get; set; } = planId;
    public string? state { get; set; } = state;
    public string? subscriptionId { get; set; } = subscriptionId;
}

// A declared document record that nothing uses yet.
public sealed class UserPayments
{
    public List<bool>? active { get; set; }
    public List<string>? planIds { get; set; }
    public List<string>? states { get; set; }
    public List<string>? subscriptionIds { get; set; }
    [JsonIgnore] public List<UserPaymentModel>? UserPaymentModels { get; set; }
}
