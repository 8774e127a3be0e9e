/*
 * Opens each mini-game screen over a running main game and decides when it may be pictured. Each
 * page calls OpenGame, directly or through IntroOf, to clear the stored counters and open the
 * dog's board; it then sets any counter it needs and hands Once a start action and a ready
 * condition. Once holds the start until the board stands clear, runs it one time and from then on
 * asks the condition. The stored settings and the roll multiplier can carry over from an earlier
 * page, so a page sets the values its picture depends on.
 */
using Plumo.Engine;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The mini-games in the gallery: the frame's intro and closures, the selector, find-the-dog and the food choice.</summary>
internal static class MiniGameGalleryPages
{
    private const int Dog = MainGameGalleryPages.Dog;

    // The main game under the mini-game, as a landing leaves it; the device's counters as a first game finds them.
    private static void OpenGame(GalleryContext g)
    {
        // A page that needs one of these counters has to set it after OpenGame, or the value is
        // deleted here.
        foreach (var key in new[] { "MiniGameSessions", FindTheDogGame.LevelKey, FindTheDogGame.PlayedTimesKey, FindTheDogGame.FindYourDogSessionsKey,
                     GoodBadFoodGame.LevelKey, GoodBadFoodGame.TutorialKey })
            StoredSettings.DeleteKey(key);
        MainGameGalleryPages.Open(g);
    }

    /// <summary>
    /// The transition page's clouds must be gone too: the board can be active while they still
    /// cover it.
    /// </summary>
    private static bool MainGameShown(GalleryContext g) => g.Hub.mainGamePage!.IsActiveAndEnabled && !g.Hub.transitionPage!.Owner.ActiveSelf;

    // Runs once the main game is up, then waits for the page's own condition.
    private static void Once(GalleryContext g, Action start, Func<bool> ready, bool withRewardedAd = false)
    {
        // Captured by the check below, so it outlives this call and keeps the start to a single
        // run however often ReadyWhen is asked.
        var started = false;
        g.ReadyWhen = () =>
        {
            // With withRewardedAd the start also waits for a loaded ad, because the closure has to
            // find it there when it opens.
            if (!started && MainGameShown(g) && (!withRewardedAd || AdsManager.IsRewardedLoaded))
            {
                start();
                started = true;
            }
            // Until the start has run, the condition is not asked at all, so it may read state
            // that only the start sets up. It is first asked in the same pass as the start.
            return started && ready();
        };
    }

    /// <summary>
    /// The footer fades in, so the page being active is not enough: full alpha marks the end of the
    /// fade.
    /// </summary>
    private static bool IntroUp(GalleryContext g) =>
        g.Hub.introClosurePage!.introPage!.ActiveInHierarchy && !g.Hub.transitionPage!.Owner.ActiveSelf && g.Hub.introClosurePage.footerCanvasGroup!.Alpha >= 1;

    private static bool ClosureUp(GalleryContext g) =>
        g.Hub.introClosurePage!.closurePage!.ActiveInHierarchy && g.Hub.introClosurePage.footerClosureCanvasGroup!.Alpha >= 1;

    [GalleryPage("minigame-intro", Dogs = [Dog], Seconds = 0.5f)]
    public static void Intro(GalleryContext g)
    {
        OpenGame(g);
        // This intro has photos of its own, so it also waits until the game has dealt its tiles.
        Once(g, g.Hub.ToFindTheDogMiniGame, () => IntroUp(g) && g.Hub.findTheDogPage!.Dealt);
    }

    // The intros of the games that bring no photos of their own: the card shows the game's picture.
    private static void IntroOf(GalleryContext g, string top, string sub, string name, DogStats stat, MiniGameType type)
    {
        OpenGame(g);
        // The start opens only the frame's intro, not the game named by the type, so IntroUp alone
        // is enough to wait for.
        Once(g, () => g.Hub.ToIntroTransition(top, sub, name, stat, type, 5, false), () => IntroUp(g));
    }

    [GalleryPage("minigame-intro-pet-your-dog", Dogs = [Dog], Seconds = 0.5f)]
    public static void IntroPetYourDog(GalleryContext g) =>
        IntroOf(g, MiniGameTexts.BondWith + "Luna", MiniGameTexts.WhichOneIsYours, MiniGameTexts.PetYourDogName, DogStats.trust, MiniGameType.petYourDog);

    [GalleryPage("minigame-intro-healthy-food", Dogs = [Dog], Seconds = 0.5f)]
    public static void IntroHealthyFood(GalleryContext g) =>
        IntroOf(g, MiniGameTexts.Keep + "Luna" + MiniGameTexts.Safe, MiniGameTexts.PickTheHealthierItem, MiniGameTexts.PlumoOrNot, DogStats.wellBeing,
            MiniGameType.feedOrNot);

    [GalleryPage("minigame-intro-bath", Dogs = [Dog], Seconds = 0.5f)]
    public static void IntroBath(GalleryContext g) =>
        IntroOf(g, "Wash Luna", "Drag and clean", "Bath Time!", DogStats.wellBeing, MiniGameType.cleaning);

    [GalleryPage("minigame-intro-dog-info", Dogs = [Dog], Seconds = 0.5f)]
    public static void IntroDogInfo(GalleryContext g) =>
        IntroOf(g, "Fun fact!", "Learn about Luna", "Luna", DogStats.trust, MiniGameType.none);

    [GalleryPage("minigame-closure", Dogs = [Dog], Seconds = 2.5f)]
    public static void Closure(GalleryContext g)
    {
        OpenGame(g);
        // The closure offers "Double it" only with a rewarded ad loaded.
        Once(g, () =>
        {
            // The roll multiplier is process-wide: an earlier page may have raised it.
            BoardGameManager.CurrentMultiplierValue = 1;
            g.Hub.ToClosureTransition(20, true);
        }, () => ClosureUp(g), withRewardedAd: true);
    }

    [GalleryPage("minigame-closure-trick-time", Dogs = [Dog], Seconds = 2.5f)]
    public static void ClosureTrickTime(GalleryContext g)
    {
        OpenGame(g);
        Once(g, () =>
        {
            BoardGameManager.CurrentMultiplierValue = 1;
            // No game has run here, so the frame is given by hand what the closure reads: first
            // the intro's type and stat, then the trick's picture and name.
            var page = g.Hub.introClosurePage!;
            // The intro the closure follows: the game's type and the bond panel.
            page.InitIntro("", "", MiniGameTexts.TrickTimeName, DogStats.discipline, MiniGameType.trickTime, 5, false);
            page.TrickTimeImageLoaded(TrickTimePictures.Of(TrickTimePictures.Pose.Spin), "Spin", GestureType.spin);
            g.Hub.ToClosureTransition(20, true);
        }, () => ClosureUp(g));
    }

    [GalleryPage("minigame-closure-x3", Dogs = [Dog], Seconds = 2.5f)]
    public static void ClosureX3(GalleryContext g)
    {
        OpenGame(g);
        Once(g, () =>
        {
            // The closure is asked for 20 kibbles and the multiplier of 3 makes them 60. Waiting
            // for the text "60" keeps the picture from catching an earlier figure.
            BoardGameManager.CurrentMultiplierValue = 3;
            g.Hub.ToClosureTransition(20, true);
        }, () => ClosureUp(g) && g.Hub.introClosurePage!.kibblesScoreText!.Text == "60");
    }

    [GalleryPage("minigame-selector", Dogs = [Dog], Seconds = 1f)]
    public static void Selector(GalleryContext g)
    {
        OpenGame(g);
        // Set after OpenGame, which deletes this key, and before the start opens the selector.
        StoredSettings.SetInt("MiniGameSessions", 3);
        Once(g, () =>
        {
            g.Hub.miniGameSelectorPage!.Init(g.Hub.GameToFetch, Dog, g.Hub.ShowerTransition);
            // The condition is simply true: once the selector has been asked to open, only the
            // page's Seconds are left to let it come in.
            AppUI.TransitionIn(g.Hub.miniGameSelectorPage);
        }, () => true);
    }

    [GalleryPage("find-the-dog", Dogs = [Dog], Seconds = 1.5f)]
    public static void FindTheDog(GalleryContext g)
    {
        OpenGame(g);
        StoredSettings.SetInt(FindTheDogGame.LevelKey, 2);
        // FindYourDog leaves this counter deleted and sets only the level; the two pages otherwise
        // differ by the mode passed to Play.
        StoredSettings.SetInt(FindTheDogGame.PlayedTimesKey, 1);
        Play(g, LevelsMode.FindTheDog);
    }

    [GalleryPage("find-your-dog", Dogs = [Dog], Seconds = 1.5f)]
    public static void FindYourDog(GalleryContext g)
    {
        OpenGame(g);
        StoredSettings.SetInt(FindTheDogGame.LevelKey, 2);
        Play(g, LevelsMode.FindYourDog);
    }

    // The game page opened as the selector opens it, without the frame over it.
    private static void Play(GalleryContext g, LevelsMode mode)
    {
        var game = g.Hub.findTheDogPage!;
        Once(g, () =>
        {
            game.Init(null, mode);
            // Dealt comes first because All is true for an empty tile list. The tiles and the
            // screen grow to full size, and 0.99 accepts them at the end of that growth without
            // asking for an exact 1.
            AppUI.TransitionIn(game);
        }, () => game.Dealt && game.currentTiles.All(t => t.Transform.LocalScale.X > 0.99f) && game.screen!.LocalScale.X > 0.99f);
    }

    [GalleryPage("healthy-food", Dogs = [Dog], Seconds = 1f)]
    public static void HealthyFood(GalleryContext g)
    {
        OpenGame(g);
        // Marks the tutorial as seen, so the game offers its buttons and a normal level;
        // HealthyFoodTutorial leaves the key deleted to get the tutorial.
        StoredSettings.SetInt(GoodBadFoodGame.TutorialKey, 1);
        StoredSettings.SetInt(GoodBadFoodGame.LevelKey, 2);
        var food = g.Hub.goodBadFoodMiniGamePage!;
        Once(g, () =>
        {
            food.Init(g.Hub.world, g.Hub.mainGamePage, null, g.Hub.BackFromGoodBadMiniGame, null);
            AppUI.TransitionIn(food);
        }, () =>
        {
            // The condition also acts: it starts the level when the buttons have faded in, as a
            // player would. The check on Playing keeps later passes from starting it again.
            if (food.buttonsVisible() && !food.Playing) food.StartLevel();
            return food.Playing && food.goodBadFoodGameUI!.goodBadFoodSelectionUIs.Any(b => b.Owner.ActiveSelf && b.Transform.LocalScale.X > 0.99f);
        });
    }

    [GalleryPage("healthy-food-tutorial", Dogs = [Dog], Seconds = 3.5f)]
    public static void HealthyFoodTutorial(GalleryContext g)
    {
        OpenGame(g);
        var food = g.Hub.goodBadFoodMiniGamePage!;
        Once(g, () =>
        {
            food.Init(g.Hub.world, g.Hub.mainGamePage, null, g.Hub.BackFromGoodBadMiniGame, null);
            // Nothing is pressed here: the tutorial runs by itself, and its two food items on
            // screen are the sign that it is ready.
            AppUI.TransitionIn(food);
        }, () => food.goodBadFoodGameUI!.foodItems.Count == 2);
    }

    private static bool buttonsVisible(this GoodBadFoodGame food) => food.goodBadFoodGameUI!.buttons!.Alpha >= 1;
}
