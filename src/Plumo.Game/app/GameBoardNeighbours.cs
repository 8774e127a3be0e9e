/// <summary>
/// The board's neighbours in the running game: the profile book's facts, the rate-us popup and the hub's notification
/// asks. The live event, the main-bar campaign and the feedback questionnaire keep the base's defaults until their
/// features bind them. Main thread.
/// </summary>
public sealed class GameBoardNeighbours : BoardNeighbours
{
    // A dog whose record carries no facts yet still has them all to come.
    public override bool ThereIsMoreInfo(MyPets pet) => pet.dogInfo is not { } info || DogProfileBook.ThereIsMoreInfo(info);

    public override void OpenRateUs() => AppUI.Instance?.rateUspopUpGR?.Init();

    // The hub's one set of asks, its popups built the first time one is asked for.
    private static NotificationAsks? Asks => AppUI.Instance?.notificationAsks;

    public override bool AskIsDue(NotificationAsk ask) => Asks?.AskIsDue(ask) ?? false;

    public override void IncrementDeliveryCount() => Asks?.IncrementDeliveryCount();

    public override Task ShowAskAsync(NotificationAsk ask, CancellationToken cancellationToken) =>
        Asks?.ShowAskAsync(ask, cancellationToken) ?? Task.CompletedTask;

    public override Task UpdateUserLeaderboardEntryAsync(float plumosToAdd, string? nickname, int imageId) =>
        LeaderboardManager.UpdateUserLeaderboardEntryAsync(plumosToAdd, nickname, imageId);

    public override Task UpdateDogsLeaderboardEntryAsync(float kibblesToAdd, string? nickname, int petId, int imageId) =>
        LeaderboardManager.UpdateDogsLeaderboardEntryAsync(kibblesToAdd, nickname, petId, imageId);
}
