/// <summary>
/// The help feature's pages as their neighbours reach them in the running game: the hub's questionnaire and
/// how-it-works page, looked up at each use so that asking builds them only when first needed. Main thread.
/// </summary>
public sealed class HubFeedbackPopup : IUserFeedbackPopup
{
    // Over whatever page asked: a shop page, the board, the home screen.
    public void Activate(FeedbackType type, object? additionalData)
    {
        if (AppUI.Instance?.userFeedbackPopup is not { } popup) return;
        popup.Owner.SetAsLastSibling();
        popup.Activate(type, additionalData);
    }
}

/// <summary>The hub's how-it-works page; without a hub the player goes on at once.</summary>
public sealed class HubHowItWorksPage : IHowItWorksPage
{
    public void Show(Action callBack)
    {
        if (AppUI.Instance?.howItWorksPage is { } page) page.Show(callBack);
        else callBack();
    }
}

/// <summary>The home screen's neighbours with its stored cancelled-plan note opening the hub's questionnaire.</summary>
public sealed class GameMyDogsNeighbours : DefaultMyDogsNeighbours
{
    // The recap feed announces the unseen items to the home screen's badge.
    public override Task GetNewRecapNotifications() => RecapManager.GetNewNotifications();

    public override void OpenRecap() => AppUI.Instance?.ToRecap();

    // The questionnaire logs its own opening.
    public override void OpenFeedback(string type, string additionalData)
    {
        var kind = Enum.TryParse<FeedbackType>(type, out var parsed) ? parsed : FeedbackType.general;
        AppUI.Instance?.userFeedbackPopup?.Activate(kind, additionalData);
    }
}
