namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The main game screen in the gallery: a dog's board, and the same board out of rolls.</summary>
internal static class MainGameGalleryPages
{
    public const int Dog = 100002;

    [GalleryPage("main-game", Dogs = [Dog], Seconds = 4f)]
    public static void MainGame(GalleryContext g) => Open(g);

    [GalleryPage("main-game-out-of-rolls", Dogs = [Dog], Seconds = 2.5f)]
    public static void OutOfRolls(GalleryContext g)
    {
        Open(g);
        DataBaseRef.UserData!.rolls = 0;
        g.Hub.mainGamePage!.RollLogic();
    }

    // A count of three digits stays on one line beside the daily figure.
    [GalleryPage("main-game-rolls-128", Dogs = [Dog], Seconds = 2.5f)]
    public static void ManyRolls(GalleryContext g)
    {
        Open(g);
        DataBaseRef.UserData!.rolls = 128;
        g.Hub.mainGamePage!.UpdateUI();
    }

    [GalleryPage("main-game-multiplier-x3", Dogs = [Dog], Seconds = 2.5f)]
    public static void MultiplierX3(GalleryContext g)
    {
        // Forty rolls in, a player met the heart's overlay at the third and has fed the dog since: neither the overlay
        // nor the hungry dog's warning covers the multiplier.
        var seen = TutorialGalleryPages.Seen(FTUEHeartFillScreen.TrackingKey);
        var opened = false;
        g.ReadyWhen = () =>
        {
            if (opened || !seen.IsCompleted) return opened;
            foreach (var pet in DataBaseRef.pets!.petCollection.Values) pet.healthBar = 80;
            Open(g);
            RemoteConfig.MultiplierSettings = new MultiplierSettingsBeta { active = true, multiplication = 2, enableInRollsSum = [20], rollSumMultipliers = [2, 3, 5] };
            DataBaseRef.UserData!.rolls = 12;
            DataBaseRef.UserData.rollsSum = 40;
            var page = g.Hub.mainGamePage!;
            page.MultiplierOnPress();
            page.MultiplierOnPress();
            page.UpdateUI();
            opened = true;
            return false;
        };
    }

    [GalleryPage("main-game-auto-roll", Dogs = [Dog], Seconds = 1.5f)]
    public static void AutoRoll(GalleryContext g)
    {
        Open(g);
        RemoteConfig.AutoRollSettings = new AutoRollSettings { active = true, rollSumUnlocked = 0 };
        DataBaseRef.UserData!.rollsSum = Math.Max(DataBaseRef.UserData.rollsSum, 1);
        var page = g.Hub.mainGamePage!;
        // Auto-roll starts once the page is on screen.
        g.ReadyWhen = () =>
        {
            if (page.IsActiveAndEnabled && !page.autoRoll) page.StartAutoRoll();
            return page.autoRoll;
        };
    }

    /// <summary>The dog's live medical event: its leaderboard button with the countdown, the box bar counting supplies.</summary>
    [GalleryPage("main-game-medical-event", Dogs = [Dog], Seconds = 2.5f)]
    public static void MedicalEvent(GalleryContext g)
    {
        var end = OnlineTime.GetRealTime().AddDays(1).AddHours(5);
        LiveOpsManager.Source = new OneEventDog(new LiveOpsDog { petId = Dog, endTime = end });
        // A dog in an event holds its times in its record, and the load registers it from them: the clan popup's
        // countdown reads the registry.
        var pet = DataBaseRef.pets!.petCollection[Dog.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        pet.medicalClanStartTime = EndPointManager.FormatUtcMilliseconds(end.AddDays(-6));
        pet.medicalClanEndTime = EndPointManager.FormatUtcMilliseconds(end);
        LiveOpsManager.Initialize(DataBaseRef.pets.petCollection);
        var page = g.Hub.mainGamePage!;
        page.forceLiveOps = true;
        Open(g);
        g.ReadyWhen = () => page.IsActiveAndEnabled && page.View!.medicalButton.Owner.ActiveInHierarchy;
    }

    /// <summary>The shower under way: the muddy dog close up, the soap waiting and the instruction over the board.</summary>
    [GalleryPage("main-game-shower", Dogs = [Dog], Seconds = 1f)]
    public static void Shower(GalleryContext g) => StartShower(g, washed: false);

    /// <summary>The dog washed: the idle view, the box bar with its counter, the left column and the roll controls back.</summary>
    [GalleryPage("main-game-after-shower", Dogs = [Dog], Seconds = 2.5f)]
    public static void AfterShower(GalleryContext g) => StartShower(g, washed: true);

    private static void StartShower(GalleryContext g, bool washed)
    {
        Open(g);
        var page = g.Hub.mainGamePage!;
        var started = false;
        var collected = false;
        var settled = 0;
        var clear = 0;
        g.ReadyWhen = () =>
        {
            var clouds = g.Hub.transitionPage!.Owner.ActiveSelf;
            // The way in has its own clouds: the shower waits until the page has stood clear for a moment.
            settled = page.IsActiveAndEnabled && !clouds ? settled + 1 : 0;
            if (!started && settled > 30)
            {
                started = true;
                page.StartShower(0.1f);
            }
            // The bath's intro: the player starts it; its closure, after the wash: the player collects.
            var frame = g.Hub.introClosurePage!;
            if (started && !clouds && frame.introPage!.ActiveInHierarchy && frame.footerCanvasGroup!.Alpha >= 1) frame.startGameButton!.OnClick.Invoke();
            if (started && frame.closurePage!.ActiveInHierarchy && frame.footerClosureCanvasGroup!.Alpha >= 1)
            {
                frame.closureGameButton!.OnClick.Invoke();
                collected = true;
            }
            var tools = started && page.showerFlag && page.ShowerTools is { } t && t.Soap.Owner.ActiveSelf && !clouds;
            if (!washed) return tools;
            // The wash itself is the scene's: its end is what the player's last rub raises.
            if (tools) DogSceneHooks.Current.ShowerCompleted();
            // The closure collected, its clouds gone and the page clear for a moment. The bath opens a second after it
            // is asked for, so a page clear before the collection is one whose bath has not begun.
            clear = collected && !page.ShowerComing && !frame.Owner.ActiveSelf && !g.Hub.transitionPage.Owner.ActiveSelf ? clear + 1 : 0;
            return clear > 60;
        };
    }

    private sealed class OneEventDog(LiveOpsDog dog) : ILiveOpsSource
    {
        public bool IsEligibleForLiveOps() => true;
        public List<LiveOpsDog>? GetEndingSoonDogs() => null;
        public List<LiveOpsDog>? GetAllActiveDogs() => [dog];
    }

    // The start has closed the welcome page by the time a dog's game opens; the dog's scene shows behind the page.
    // The gallery's players have played the scripted first game unless the picture is of it.
    // The board's pictures are not about the roll button's overlay, which such a player saw on a first showing.
    internal static void Open(GalleryContext g, int dog = Dog, bool firstGameDone = true, bool rollOverlaySeen = true)
    {
        if (firstGameDone && DataBaseRef.UserData is { } user)
        {
            var steps = user.onBoarding;
            steps.mainGameBox = true;
            user.onBoarding = steps;
        }
        g.Hub.welcomePage!.Owner.SetActive(false);
        // The write is in long before the page, behind its clouds, asks for it.
        // Written either way: the gallery's pages may share a player, whose earlier picture saw the overlay.
        if (firstGameDone) _ = UserProgressDataProvider.SetBoolAsync(FTUERollButtonScreen.TrackingKey, rollOverlaySeen);
        g.Hub.MyDogsToGame(dog, null);
    }
}
