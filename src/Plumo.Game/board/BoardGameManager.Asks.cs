/*
 * Runs each notification ask as a cancellable task: TryAsks draws a token from the source kept for
 * that kind and starts two asks without awaiting them, while CancelAsks cancels through the same
 * fields. The public entry points follow the same steps on the caller's own token.
 */
using Plumo.Engine;

// The notification asks tried after food landings: each waits a second, gives way to a full box, then hands over.
public sealed partial class BoardGameManager
{
    private CancellationTokenSource? notifDeliveryCTS;
    private CancellationTokenSource? notifLoseDogCTS;
    private CancellationTokenSource? notifAdoptionDogCTS;

    /// <summary>Plumo tiles try the delivery and lose-dog asks; kibble and token tiles the delivery and adoption asks.</summary>
    private void TryAsks(NotificationAsk second)
    {
        var delivery = Renew(ref notifDeliveryCTS);
        var other = second == NotificationAsk.LoseDog ? Renew(ref notifLoseDogCTS) : Renew(ref notifAdoptionDogCTS);
        Utility.SafeFireAndForget(TryShowAskAsync(NotificationAsk.Delivery, delivery));
        Utility.SafeFireAndForget(TryShowAskAsync(second, other));
    }

    public Task<bool> TryShowDeliveryNotificationPopUp(CancellationToken ct) => TryShowAskAsync(NotificationAsk.Delivery, ct);

    public Task<bool> TryShowLoseDogNotificationPopUp(CancellationToken ct) => TryShowAskAsync(NotificationAsk.LoseDog, ct);

    public Task<bool> TryShowAdoptionNotificationPopUp(CancellationToken ct) => TryShowAskAsync(NotificationAsk.Adoption, ct);

    private static async Task<bool> TryShowAskAsync(NotificationAsk ask, CancellationToken ct)
    {
        // Tested before the wait, so an ask that is not due returns false at once.
        if (!BoardNeighbours.Current.AskIsDue(ask)) return false;
        try
        {
            await GameTask.Delay(1, TimeKind.Game, ct);
        }
        catch (OperationCanceledException)
        {
            // A cancel during the wait ends as a plain false; an exception from ShowAskAsync below
            // is outside this try and reaches the caller.
            return false;
        }
        // Read only after the wait, because the box may fill meanwhile.
        if (MainGamePage.CurrentPet() is { } pet && BoxesManager.BoxIsFull(pet)) return false;
        await BoardNeighbours.Current.ShowAskAsync(ask, ct);
        return true;
    }

    private static CancellationToken Renew(ref CancellationTokenSource? source)
    {
        Utils.AsyncUtils.Renew(ref source);
        return source!.Token;
    }

    /// <summary>
    /// Null fields, for kinds not yet tried, are skipped.
    /// </summary>
    private void CancelAsks()
    {
        notifDeliveryCTS?.Cancel();
        notifLoseDogCTS?.Cancel();
        notifAdoptionDogCTS?.Cancel();
    }
}
