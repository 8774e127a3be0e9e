/// <summary>
/// The card-payment provider's results as the pages hear them. No provider runs here yet; the payment flow raises
/// <see cref="CardUpdated"/> once a card update has ended. Main thread only.
/// </summary>
public static class Bluesnap
{
    /// <summary>A card update ended; true when the card was taken.</summary>
    public static event Action<bool>? CardUpdated;

    public static void RaiseCardUpdated(bool success) => CardUpdated?.Invoke(success);
}
