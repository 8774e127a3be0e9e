using Plumo.Engine;

/// <summary>
/// The mini-game routes: the choice of a game, its start behind the clouds, the intro and closure screens, the
/// bath and the fetch game. Declared here; the mini-games feature fills each with its page's call.
/// </summary>
public sealed partial class AppUI
{
    /// <summary>The main game's mini-game button and mini-game tiles.</summary>
    public void InitMiniGame() => Available(miniGameSelectorPage, nameof(InitMiniGame), "MiniGameSelectorPage");

    public void ToFindTheDogMiniGame() => Available(findTheDogPage, nameof(ToFindTheDogMiniGame), "FindTheDogGame");

    public void ToPetYourDogMiniGame() => Available(petYourDogMiniGamePage, nameof(ToPetYourDogMiniGame), "PetYourDogMiniGame");

    public void ToTrickTimeMiniGame() => Available(trickTimeMiniGame, nameof(ToTrickTimeMiniGame), "TrickTimeMiniGame");

    public void ToGoodBadFoodMiniGame() => Available(goodBadFoodMiniGamePage, nameof(ToGoodBadFoodMiniGame), "GoodBadFoodGame");

    /// <summary>The bath: the clouds pass with the bath's texts; the washing itself happens on the dog scene.</summary>
    public void ShowerTransition(string? title, string? description)
    {
        var name = DataBaseRef.MainGameData?.name;
        transitionPage?.Init("", "", ToIntroTransition, "Wash " + name, "Drag and clean", "Bath Time!", DogStats.wellBeing,
            MiniGameType.cleaning, RemoteConfig.BondAchievementsConfig?.wellBeingEXP ?? 0, false, false);
        TransitionIn(transitionPage);
        _ = (title, description);
    }

    public void ToDogInfoTransition(string? topHeader, string? subHeader, string? gameName, MiniGameType miniGameType, int exp, bool addExpInstantly)
    {
        transitionPage?.Init("", "", ToIntroTransition, topHeader, subHeader, gameName, DogStats.trust, miniGameType, exp, addExpInstantly, false);
        TransitionIn(transitionPage);
    }

    /// <summary>The clouds' callback: the intro screen of the coming game.</summary>
    public void ToIntroTransition(string? topHeader, string? subHeader, string? gameName, DogStats dogStats, MiniGameType miniGameType,
        int exp, bool addExpInstantly)
    {
        // introClosurePage.InitIntro(topHeader, subHeader, gameName, dogStats, miniGameType, exp, addExpInstantly) after it opens.
        if (Available(introClosurePage, nameof(ToIntroTransition), "IntroClosurePage")) TransitionIn(introClosurePage);
        else if (miniGameType == MiniGameType.cleaning)
        {
            // Without its intro screen the bath starts as soon as the clouds have covered the page.
            IntroClosurePage.RaiseStartGameButton(null);
        }
        _ = (topHeader, subHeader, gameName, dogStats, exp, addExpInstantly);
    }

    /// <summary>Every mini-game's end: lights back, the dog faces the camera, the closure screen with the prize.</summary>
    public void ToClosureTransition(int kibbles, bool addSkillExp)
    {
        HubScene.Current.SetLightTimeOfDay();
        HubScene.Current.RotateDogToCam();
        // introClosurePage.InitClosure(kibbles, ToCloudsTransition, addSkillExp) after it opens.
        if (Available(introClosurePage, nameof(ToClosureTransition), "IntroClosurePage")) TransitionIn(introClosurePage);
        else IntroClosurePage.RaiseClosureButton(null); // without its screen the prize is taken at once
        HubScene.Current.SetDogSceneEnabled(true);
        _ = (kibbles, addSkillExp);
    }

    /// <summary>The clouds pass once with nothing after them.</summary>
    public void ToCloudsTransition()
    {
        transitionPage?.Init("", "", null, null, null, null, DogStats.discipline, MiniGameType.feedOrNot, 0, false, false);
        TransitionIn(transitionPage);
    }

    public void BackFromGoodBadMiniGame()
    {
        HubScene.Current.SetDogSceneEnabled(true);
        HubScene.Current.RotateDogToCam();
    }

    public void OnMiniGameNoPrizeExit() => HubScene.Current.SetLightTimeOfDay();

    public void GameToFetch(int petID)
    {
        if (Available(fetchGame, nameof(GameToFetch), "FetchController"))
        {
            CamerasController.SelectCamera(CameraType.FetchCam);
            // fetchGame.Init(FetchTogame) after it opens.
            mainGamePage?.InitUI(false);
            TransitionIn(fetchGame);
        }
        Play("bigWin");
        _ = petID;
    }

    public void FetchTogame(Component? currentPage)
    {
        SimpleTransitionOut(fetchGame);
        mainGamePage?.InitUI(true);
        mainGamePage?.InitPet();
        Play("plop1");
        CamerasController.SelectCamera(CameraType.IdleCam);
        _ = currentPage;
    }
}
