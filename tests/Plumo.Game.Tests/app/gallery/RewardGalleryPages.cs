using Plumo.Engine;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>What a landing shows on the main game: the reward burst, the rolls popup, out of rolls and the bar explainer.</summary>
internal static class RewardGalleryPages
{
    public const int Dog = 100002;

    // Runs once the main game is on screen (and <paramref name="when"/> holds); the picture's seconds start once
    // <paramref name="until"/> holds too.
    private static void OnceShown(GalleryContext g, Action<MainGamePage> show, Func<bool>? when = null, Func<bool>? until = null)
    {
        MainGameGalleryPages.Open(g, Dog);
        var page = g.Hub.mainGamePage!;
        var done = false;
        g.ReadyWhen = () =>
        {
            if (!done && page.IsActiveAndEnabled && MainGamePage.CurrentPet() != null && (when?.Invoke() ?? true))
            {
                show(page);
                done = true;
            }
            return done && (until?.Invoke() ?? true);
        };
    }

    [GalleryPage("reward-kibbles", Dogs = [Dog], Seconds = 0.75f)]
    public static void Kibbles(GalleryContext g) => OnceShown(g, page =>
    {
        DataBaseRef.UserData!.rollsSum = 40;
        // Forty rolls in, a player has fed the dog: the hungry dog's warning does not cover the reward.
        foreach (var pet in DataBaseRef.pets!.petCollection.Values) pet.healthBar = 80;
        page.AddKibbles(40, MainGamePage.FromMainGamePage, false, save: true, animate: true, skipDeliveryCheck: true);
    });

    [GalleryPage("reward-rolls-popup", Dogs = [Dog], Seconds = 1.2f)]
    public static void RollsPopup(GalleryContext g) =>
        OnceShown(g, _ => g.Hub.ToPromotionPopup(null, 3, 0, (int)MainGamePage.QuestionMarkSize.big, 2));

    [GalleryPage("out-of-rolls", Dogs = [Dog], Seconds = 1.5f)]
    public static void OutOfRolls(GalleryContext g) => OnceShown(g, page =>
    {
        RemoteConfig.AdsConfigV2.rollsWatchAdsLimitPerDay = 3;
        var pet = MainGamePage.CurrentPet()!;
        pet.healthBar = 73;
        pet.deliveries = 2;
        DataBaseRef.UserData!.rolls = 0;
        page.OutOfRollsPopUp();
    }, () => AdsManager.IsRewardedLoaded);

    [GalleryPage("bar-explainer", Dogs = [Dog], Seconds = 4f)]
    public static void BarExplainer(GalleryContext g) => OnceShown(g, page =>
    {
        RemoteConfig.AnimateOnBoardingBar = true;
        StoredSettings.DeleteKey(MainGameBarExplain.BoxAnimationKey);
        DataBaseRef.UserData!.rollsSum = 1;
        page.AddKibbles(10, MainGamePage.FromMainGamePage, false, save: true, animate: true, skipDeliveryCheck: true);
    });

    [GalleryPage("dog-bubble", Dogs = [Dog], Seconds = 0.3f)]
    public static void DogBubble(GalleryContext g) => OnceShown(g, page =>
        page.bubleManager!.Init(page.mainGameData.name, "Every box we fill goes to my friends at the shelter. Want more rolls?", 0,
            _ => { }, 0, "Add rolls", BubleManager.EventType.addRolls),
        // Its line typed out, as the player reads it.
        until: () => g.Hub.mainGamePage!.bubleManager!.finishFlag);

    [GalleryPage("dog-speech", Dogs = [Dog], Seconds = 1.6f)]
    public static void DogSpeech(GalleryContext g) =>
        OnceShown(g, _ => PetMessageManager.ShowDogMessage(PetMessageManager.PetMessagesLines.NoRollComebackMessage, 8));

    // The dog near the window's left edge (as while the camera catches up with a walk): the speech stays on screen,
    // its tail slid along to point at the dog.
    [GalleryPage("dog-speech-left-edge", Dogs = [Dog], Seconds = 1.6f)]
    public static void DogSpeechLeftEdge(GalleryContext g) => OnceShown(g, _ =>
    {
        var dog = Scene.FindFirst<AnimalUnit>()!.Transform;
        var ray = Camera.Main!.ScreenPointToRay(new System.Numerics.Vector2(Screen.Width * 0.08f, Screen.Height * 0.55f));
        var along = (dog.Position.Y - ray.Origin.Y) / ray.Direction.Y;
        for (var t = dog; t != null; t = t.Parent) t.KillTweens(complete: true); // its walk and its flash-in done
        dog.Position = ray.Origin + ray.Direction * along;
        PetMessageManager.ShowDogMessage(PetMessageManager.PetMessagesLines.NoRollComebackMessage, 8);
    }, CameraStill());

    // True once the main camera stands where it stood the frame before (its blend into the board's view is over).
    private static Func<bool> CameraStill()
    {
        System.Numerics.Vector3? last = null;
        return () =>
        {
            var at = Camera.Main!.Transform.Position;
            var still = last == at;
            last = at;
            return still;
        };
    }

    [GalleryPage("food-shield", Dogs = [Dog], Seconds = 0.9f)]
    public static void FoodShield(GalleryContext g) => OnceShown(g, page => page.foodWinTween!.FoodShield());

    /// <summary>A new player's first showing with the full script: its banner over the board.</summary>
    [GalleryPage("tutorial-banner", Dogs = [Dog], Seconds = 6.5f)]
    public static void TutorialBanner(GalleryContext g)
    {
        RemoteConfig.UseOldTutorial = true;
        MainGameGalleryPages.Open(g, Dog, firstGameDone: false);
        g.ReadyWhen = () => g.Hub.mainGamePage!.TutorialRunning;
    }

    /// <summary>The short script's first roll: the dog's line and the paw over the roll button.</summary>
    [GalleryPage("tutorial-first-roll", Dogs = [Dog], Seconds = 7f)]
    public static void TutorialFirstRoll(GalleryContext g)
    {
        RemoteConfig.UseOldTutorial = false;
        MainGameGalleryPages.Open(g, Dog, firstGameDone: false);
        g.ReadyWhen = () => g.Hub.mainGamePage!.TutorialRunning;
    }
}
