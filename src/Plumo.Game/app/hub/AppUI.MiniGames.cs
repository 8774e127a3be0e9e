using Newtonsoft.Json;
using Plumo.Engine;

/// <summary>
/// The mini-game routes: the choice of a game, its start behind the clouds, the intro and closure screens, the
/// bath and the fetch game.
/// </summary>
public sealed partial class AppUI
{
    public const string ShowMiniGameSelectorPageKey = "ShowMiniGameSelectorPage";
    public const string PetYourDogConfigKey = "PetYourDogConfig";
    public const float SlowGamePageDelay = 1.5f;
    public const float QuickGamePageDelay = 0.8f;

    /// <summary>The draws of the mini-game choice and find-the-dog's mode; tests seed it.</summary>
    public Random miniGameRandom = new();

    // The pending activation of the last start's game page: a newer start drops it, and so does a reload.
    private Routine? m_miniGamePageDelay;

    /// <summary>The game the weighted draw gives, as the main game's mini-game tile and button start it.</summary>
    public enum MiniGameChoice { FindTheDog, PetYourDog, GoodBadFood, TrickTime }

#if DEVELOPMENT_BUILD
    /// <summary>The debug panel's pick for the next mini-game tile the dog lands on, taken once.</summary>
    public MiniGameChoice? NextMiniGame { get; set; }
#endif

    /// <summary>The main game's mini-game button and mini-game tiles.</summary>
    public void InitMiniGame()
    {
#if DEVELOPMENT_BUILD
        if (NextMiniGame is { } picked)
        {
            NextMiniGame = null;
            Start(picked);
            return;
        }
#endif
        if (RemoteConfig.GetValue(ShowMiniGameSelectorPageKey).BooleanValue)
        {
            var selector = miniGameSelectorPage;
            if (selector != null) selector.findTheDog = findTheDogPage?.Owner;
            TransitionIn(selector);
            selector?.Init(GameToFetch, dogID, ShowerTransition);
            return;
        }
        var chances = RemoteConfig.MiniGameChancesConfig;
        if (Utility.GetMiniGameSessions() <= 0)
        {
            Start((chances?.firstRemoteControlGame ?? 0) switch { 2 => MiniGameChoice.TrickTime, 1 => MiniGameChoice.PetYourDog, _ => MiniGameChoice.FindTheDog });
            return;
        }
        Start(DrawMiniGame(chances, MainGamePage.CurrentPet()?.bondData, miniGameRandom));
    }

    private void Start(MiniGameChoice game)
    {
        switch (game)
        {
            case MiniGameChoice.PetYourDog: ToPetYourDogMiniGame(); break;
            case MiniGameChoice.GoodBadFood: ToGoodBadFoodMiniGame(); break;
            case MiniGameChoice.TrickTime: ToTrickTimeMiniGame(); break;
            default: ToFindTheDogMiniGame(); break;
        }
    }

    /// <summary>
    /// The weighted draw over the remote weights. A trained dog (stay, jump and bark all at 100) drops trick time and
    /// its weight is spread as a shift over the thresholds; R is drawn from 1 to the sum of the weights in play. A
    /// draw that falls in no range (all weights 0, an empty record, or the gap the shift leaves) gives find-the-dog,
    /// so the tile always starts a game.
    /// </summary>
    public static MiniGameChoice DrawMiniGame(MiniGameChances? chances, BondData? bond, Random random)
    {
        var weights = chances?.RemoteControl;
        var (f, p, t, x) = (weights?.FindTheDog ?? 0, weights?.PetYourDog ?? 0, weights?.PlumoOrNot ?? 0, weights?.TrickTime ?? 0);
        var trained = bond != null && bond.stay.level >= 100 && bond.jump.level >= 100 && bond.bark.level >= 100;
        var w = trained ? 0 : x;
        var total = w + f + p + t;
        var r = total >= 1 ? random.Next(1, total + 1) : 0;
        return Choose(f, p, t, x, w, r);
    }

    /// <summary>The ranges of the draw for a drawn <paramref name="r"/>.</summary>
    public static MiniGameChoice Choose(int f, int p, int t, int x, int w, int r)
    {
        var s = w == 0 ? x / 3 : 0;
        var c1 = f + s;
        var c2 = c1 + p + s;
        var c3 = c2 + t + s;
        var c4 = w != 0 ? c3 + w : -1;
        Utility.Log(nameof(AppUI), $"rand value: {r}, 1st clamp: {c1}, 2nd clamp: {c2}, 3rd clamp: {c3}, 4th clamp: {c4}");
        if (r >= 1 && r < c1) return MiniGameChoice.FindTheDog;
        if (r >= c1 && r < c2) return MiniGameChoice.PetYourDog;
        if (r >= c2 && r < c3) return MiniGameChoice.GoodBadFood;
        if (r >= c3 && r <= c4) return MiniGameChoice.TrickTime;
        return MiniGameChoice.FindTheDog;
    }

    /// <summary>Find-the-dog's mode: the first mode before any game, then find-your-dog when a draw of 0 to 100 passes the chance.</summary>
    public static LevelsMode FindTheDogMode(FindYourDogConfig config, int playedTimes, int findYourDogSessions, Random random) =>
        playedTimes + findYourDogSessions == 0 ? config.firstMode
        : random.Next(0, 101) > config.findTheDogChance ? LevelsMode.FindYourDog : LevelsMode.FindTheDog;

    private static string DogName => DataBaseRef.MainGameData?.name ?? "";

    private static int Exp(DogStats stat) => stat switch
    {
        DogStats.trust => RemoteConfig.BondAchievementsConfig?.trustEXP ?? 0,
        DogStats.discipline => RemoteConfig.BondAchievementsConfig?.disciplineEXP ?? 0,
        _ => RemoteConfig.BondAchievementsConfig?.wellBeingEXP ?? 0,
    };

    private void MiniGameClouds(string topHeader, string subHeader, string gameName, DogStats stat, MiniGameType type)
    {
        transitionPage?.Init("", "", ToIntroTransition, topHeader, subHeader, gameName, stat, type, Exp(stat), false, false);
        TransitionIn(transitionPage);
    }

    private void ShowGamePageLater(Component? page, float delay)
    {
        if (m_miniGamePageDelay != null) StopRoutine(m_miniGamePageDelay);
        m_miniGamePageDelay = TransitionInWithDelay(page, delay);
    }

    public void ToFindTheDogMiniGame()
    {
        if (!Available(findTheDogPage, nameof(ToFindTheDogMiniGame), "FindTheDogGame")) return;
        var played = StoredSettings.GetInt(FindTheDogGame.PlayedTimesKey, 0);
        HubScene.Current.TurnOffLights();
        var sessions = StoredSettings.GetInt(FindTheDogGame.FindYourDogSessionsKey, 0);
        var mode = FindTheDogMode(FindYourDogConfig.Read(), played, sessions, miniGameRandom);
        var page = findTheDogPage;
        page?.Init(ToClosureTransition, mode);
        if (mode == LevelsMode.FindYourDog)
            MiniGameClouds(DogName + MiniGameTexts.RanAway, MiniGameTexts.AmongTheImages, MiniGameTexts.FindYourDogName, DogStats.discipline, MiniGameType.findYourDog);
        else
            MiniGameClouds(MiniGameTexts.Minigame, MiniGameTexts.AmongTheImages, MiniGameTexts.FindTheDogName, DogStats.discipline, MiniGameType.findTheDog);
        ShowGamePageLater(page, SlowGamePageDelay);
    }

    public void ToPetYourDogMiniGame()
    {
        if (!PetYourDogEnabled())
        {
            ToFindTheDogMiniGame();
            return;
        }
        if (!Available(petYourDogMiniGamePage, nameof(ToPetYourDogMiniGame), "PetYourDogMiniGame"))
        {
            ToFindTheDogMiniGame();
            return;
        }
        HubScene.Current.SetDogSceneEnabled(false);
        HubScene.Current.TurnOffLights();
        var page = petYourDogMiniGamePage;
        page?.Init(null, world, BuiltMainGamePage, BuiltMainGamePage?.Scene?.Ball, BackFromGoodBadMiniGame, ToClosureTransition);
        MiniGameClouds(MiniGameTexts.BondWith + DogName, MiniGameTexts.WhichOneIsYours, MiniGameTexts.PetYourDogName, DogStats.trust, MiniGameType.petYourDog);
        ShowGamePageLater(page, QuickGamePageDelay);
    }

    private static bool PetYourDogEnabled()
    {
        try
        {
            var text = RemoteConfig.GetValue(PetYourDogConfigKey).Text;
            return string.IsNullOrEmpty(text) || JsonConvert.DeserializeObject<PetYourDogSwitch>(text)?.gameEnabled != false;
        }
        catch (JsonException)
        {
            return true;
        }
    }

    private sealed class PetYourDogSwitch
    {
        public bool gameEnabled = true;
    }

    public void ToTrickTimeMiniGame()
    {
        if (!Available(trickTimeMiniGame, nameof(ToTrickTimeMiniGame), "TrickTimeMiniGame"))
        {
            ToFindTheDogMiniGame();
            return;
        }
        HubScene.Current.SetDogSceneEnabled(false);
        HubScene.Current.TurnOffLights();
        var page = trickTimeMiniGame;
        page!.Init(null, ToClosureTransition);
        MiniGameClouds(MiniGameTexts.Train + DogName, MiniGameTexts.LetsTeach, MiniGameTexts.TrickTimeName, DogStats.discipline, MiniGameType.trickTime);
        ShowGamePageLater(page, SlowGamePageDelay);
    }

    public void ToGoodBadFoodMiniGame()
    {
        if (!Available(goodBadFoodMiniGamePage, nameof(ToGoodBadFoodMiniGame), "GoodBadFoodGame")) return;
        HubScene.Current.SetDogSceneEnabled(false);
        HubScene.Current.TurnOffLights();
        var page = goodBadFoodMiniGamePage;
        page?.Init(world, BuiltMainGamePage, BuiltMainGamePage?.Scene?.Ball, BackFromGoodBadMiniGame, ToClosureTransition);
        MiniGameClouds(MiniGameTexts.Keep + DogName + MiniGameTexts.Safe, MiniGameTexts.PickTheHealthierItem, MiniGameTexts.PlumoOrNot,
            DogStats.wellBeing, MiniGameType.feedOrNot);
        ShowGamePageLater(page, QuickGamePageDelay);
    }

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
        if (!Available(introClosurePage, nameof(ToIntroTransition), "IntroClosurePage"))
        {
            // Without its intro screen the bath starts as soon as the clouds have covered the page.
            if (miniGameType == MiniGameType.cleaning) IntroClosurePage.RaiseStartGameButton(null);
            return;
        }
        var page = introClosurePage;
        TransitionIn(page);
        page!.InitIntro(topHeader, subHeader, gameName, dogStats, miniGameType, exp, addExpInstantly);
    }

    /// <summary>Every mini-game's end: lights back, the dog faces the camera, the closure screen with the prize.</summary>
    public void ToClosureTransition(int kibbles, bool addSkillExp)
    {
        HubScene.Current.SetLightTimeOfDay();
        // The dog's care back on first: a paused care cannot turn the dog.
        HubScene.Current.SetDogSceneEnabled(true);
        HubScene.Current.RotateDogToCam();
        if (Available(introClosurePage, nameof(ToClosureTransition), "IntroClosurePage"))
        {
            var page = introClosurePage;
            TransitionIn(page);
            page!.InitClosure(kibbles, ToCloudsTransition, addSkillExp);
        }
        else IntroClosurePage.RaiseClosureButton(null); // without its screen the prize is taken at once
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
            mainGamePage?.InitUI(false);
            var page = fetchGame!;
            TransitionIn(page);
            page.Init(FetchTogame);
        }
        Play("bigWin");
        _ = petID;
    }

    public void FetchTogame(Component? currentPage)
    {
        SimpleTransitionOut(fetchGame);
        mainGamePage?.InitUI(true);
        mainGamePage?.InitPet();
        // A game left by its back button ends without its finish, which gives the dog's touch care back.
        HubScene.Current.SetDogSceneEnabled(true);
        Play("plop1");
        CamerasController.SelectCamera(CameraType.IdleCam);
        _ = currentPage;
    }
}
