namespace Plumo.Game.Tests.App.Gallery;

/// <summary>
/// The home screen as a new player meets it on the game's own scene: the first-visit tutorial at its tap button,
/// the home once the tutorial has ended by itself, the rescued dogs before any dog was homed, and the home after
/// the first delivery.
/// </summary>
internal static class HomeRoadGalleryPages
{
    private const int Dog = 100002;

    private static MyDogsPage Open(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        return g.Hub.myDogsPage!;
    }

    [GalleryPage("home-first-visit-tap", Seconds = 0.8f)]
    public static void FirstVisitTap(GalleryContext g)
    {
        var page = Open(g);
        g.ReadyWhen = () => page.tutorialBlockButton is { Owner.ActiveInHierarchy: true };
    }

    [GalleryPage("home-after-tutorial", Seconds = 2f)]
    public static void AfterTutorial(GalleryContext g)
    {
        var page = Open(g);
        var started = false;
        g.ReadyWhen = () =>
        {
            started |= !page.TutorialDone;
            return started && page.TutorialDone;
        };
    }

    [GalleryPage("home-first-dog", Dogs = [Dog], HomeTutorialDone = true, Seconds = 1f)]
    public static void FirstDog(GalleryContext g)
    {
        var page = Open(g);
        g.ReadyWhen = () => page.IsTapTargetOnFirstCard;
    }

    [GalleryPage("home-rescued-none", Dogs = [Dog], HomeTutorialDone = true, Seconds = 1f)]
    public static void RescuedNone(GalleryContext g)
    {
        HomeGalleryPages.OpenRescuedOnceCardsShow(g, Open(g));
    }

    // The same home with no live event to announce: the cards row from its first card to the add-a-dog card.
    [GalleryPage("home-add-a-dog", Dogs = [Dog], DeliveredBoxes = 1, RollsSum = 60, HomeTutorialDone = true, Seconds = 2f)]
    public static void AddADog(GalleryContext g)
    {
        LiveOpsManager.Source = new Plumo.Game.Tests.App.Hub.FakeLiveOps();
        AfterDelivery(g);
    }

    // One box delivered and the rescued dogs' overlay already seen: the home offers another dog.
    [GalleryPage("home-after-delivery", Dogs = [Dog], DeliveredBoxes = 1, RollsSum = 60, HomeTutorialDone = true, Seconds = 1.5f)]
    public static void AfterDelivery(GalleryContext g)
    {
        var seen = UserProgressDataProvider.SetBoolAsync("FTUERescuedDogsShown", true);
        var opened = false;
        g.ReadyWhen = () =>
        {
            if (!opened && seen.IsCompleted)
            {
                g.Hub.WelcomeToMyDogs();
                opened = true;
            }
            return opened && g.Hub.myDogsPage!.MyDogCards.Count > 0 && FTUEScreen.IsActive;
        };
    }
}
