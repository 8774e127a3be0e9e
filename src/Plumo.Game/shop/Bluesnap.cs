/// <summary>
/// The card-payment provider's results as the pages hear them. No provider runs here yet: a card or wallet purchase
/// fails with <see cref="NotAvailable"/>, and the payment flow raises <see cref="CardUpdated"/> once a card update
/// has ended. Main thread only.
/// </summary>
public static class Bluesnap
{
    public const string NotAvailable = "Card and wallet payments are not available yet.";

    /// <summary>A card update ended; true when the card was taken.</summary>
    public static event Action<bool>? CardUpdated;

    public static void RaiseCardUpdated(bool success) => CardUpdated?.Invoke(success);

    /// <summary>Pays for a plan by card or wallet and gives how the payment ended.</summary>
    public static Task<PurchaseData> PurchaseAsync(RestPlan info, int additionalRolls, CancellationToken cancellationToken) =>
        Task.FromException<PurchaseData>(new NotSupportedException(NotAvailable));
}
