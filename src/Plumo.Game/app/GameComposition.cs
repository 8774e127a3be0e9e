using Plumo.Engine;

/// <summary>
/// The one place where the running game binds each seam between its folders to the real owner: the hub's scene
/// managers, the board's and the main game's neighbours, the home screen as the choose-dog page sees it, and the
/// store's attribution events. Called by <see cref="GameScene.Build"/> before the hub is built, at start and after
/// every reload; owners that are built later (the pages, the dog scene) are found when a seam is used, so binding
/// builds nothing. A seam whose feature is not built yet keeps its default, which logs "[Seam] ... not bound" in
/// development; <see cref="Waiting"/> lists them, and each feature takes its own lines out when it lands.
/// Main thread only.
/// </summary>
public static class GameComposition
{
    /// <summary>The seams left at their defaults, as their "[Seam]" lines name them, with the feature each waits for.</summary>
    public static readonly IReadOnlyDictionary<string, string> Waiting = new Dictionary<string, string>
    {
        ["BoardNeighbours.IsActiveEventForSelectedDog"] = "live events",
        ["BoardNeighbours.RegisterMedicalEventDog"] = "live events",
        ["BoardNeighbours.CampaignReady"] = "main progress bar",
        ["BoardNeighbours.CampaignStateChanged"] = "main progress bar",
        ["BoardNeighbours.TokenTextures"] = "main progress bar",
        ["BoardNeighbours.AddCollectableAsync"] = "main progress bar",
        ["BoardNeighbours.OpenFeedback"] = "feedback popup",
        ["IUserFeedbackPopup.Activate"] = "feedback popup",
        ["IMyDogsNeighbours.OpenFeedback"] = "feedback popup",
        ["ILiveOpsSource.IsEligibleForLiveOps"] = "live events",
        ["ILiveOpsSource.GetEndingSoonDogs"] = "live events",
        ["ILiveOpsSource.GetAllActiveDogs"] = "live events",
        ["StoreNeighbours.RemoveEventDog"] = "live events",
        ["StoreNeighbours.AddLiveOpsPet"] = "live events",
        ["IGameStateServices.InitializeLiveOps"] = "live events",
        ["IGameStateServices.HandleCampaignSnapshot"] = "campaign events",
        ["MainGameNeighbours.NonRewardedAdsMayShow"] = "ads",
        ["MainGameDisplayNeighbours.ShieldTutorial"] = "tutorials",
        ["IOverlayAdPopUp.ShowPopup"] = "ads",
        ["IOverlayAdPopUp.CommonCriteriaToShow"] = "ads",
        ["IHowItWorksPage.Show"] = "help",
    };

    public static void Bind()
    {
        HubScene.Current = new GameHubScene();
        // The hub scene loads the buildings through the build manager, which must not hand them back to the hub.
        BuildManager.Loader = null;
        BoardNeighbours.Current = new GameBoardNeighbours();
        BoardGameManager.SimplePopUp = ShowSimplePopUp;
        // The home screen is built on first use: the choose-dog page, opened from it, finds it when it asks.
        ChooseDogNeighbours.Home = ChooseDogNeighbours.HomeOf(() => AppUI.Instance?.myDogsPage);

        MainGameNeighbours.TutorialActive = () => FTUEScreen.IsActive;
        MainGameNeighbours.NotificationAskShowing = () => NotificationAsks.AskPopUpShowing;
        MainGameCareNeighbours.MakeDogDirty = () => AppUI.Instance?.BuiltMainGamePage?.Scene?.Care.MakeDogDirty();
        MainGameDisplayNeighbours.ProfileHasNews = pet => DogProfileBook.HasSomethingToClaim(pet, DataBaseRef.MainGameData?.shelter ?? default);

        ChooseDogNeighbours.LogTotalDogsAdded = AppsflyerEvents.Total_dogs_added;
        StoreNeighbours.LogAddPet = AppsflyerEvents.LogAddPet;
        StoreNeighbours.LogDeliveriesSent = AppsflyerEvents.LogDeliveriesSent;
        StoreNeighbours.LogDeliverySent = AppsflyerEvents.Delivery_sent;
        BindLeaderboards();

        // Seams whose default is already the real owner, left as they are:
        // - AppSettings.Current: the program's settings, loaded by the program before the scene is built.
        // - AccountShell.Current: the shell's stored settings and sound manager (StoredAccountShell).
        // - ProfileBus.Current: the main game page's message bus (MainGameProfileBus).
        // - FreeRollsClient.Current: the free rolls' backend client.
        // - MyDogsNeighbours.Current and GameStateServices.Current: health, server time, the notification manager
        //   and the backend; their members that wait for live events, leaderboards or feedback log for themselves.
        // - DogSceneHooks.Current and BallHooks.Current: filled in by the main game page, their owner, as it builds
        //   the dog's scene and turns ball mode on.
        // - LeaderBoardMed.EventEndOf: the dog's own record of its event, until the live events bind their registry.
    }

    // The board's rewards reach the leaderboards through GameBoardNeighbours; the load binds them to each player.
    private static void BindLeaderboards()
    {
        DefaultGameStateServices.Leaderboards = LeaderboardManager.Init;
    }

    // The board's milestone popups (the add-friend one) use the shell's simple popup.
    private static void ShowSimplePopUp(string header, string text, string button, Action action)
    {
        if (AppUI.Instance?.simplePopUpPage is not { } popUp) return;
        AppUI.TransitionIn(popUp);
        popUp.Init(header, text, button);
        popUp.OnConfirm(action);
    }
}
