using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>
/// The home screen as a new player meets it on the game's own scene: the first-visit tutorial at its tap button,
/// the home once the tutorial has ended by itself, the rescued dogs before any dog was homed, and the home after
/// the first delivery.
/// </summary>
internal static class HomeRoadGalleryPages
{
    private const int Dog = 100002;

    private static MyDogsPage Open(GalleryContext g, Action<UserData>? change = null)
    {
        change?.Invoke(DataBaseRef.UserData!);
        g.Hub.WelcomeToMyDogs();
        return g.Hub.myDogsPage!;
    }

    private static void Onboarded(UserData user)
    {
        var onBoarding = user.onBoarding;
        onBoarding.myDogs = true;
        user.onBoarding = onBoarding;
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

    [GalleryPage("home-first-dog", Dogs = [Dog], Seconds = 1f)]
    public static void FirstDog(GalleryContext g)
    {
        var page = Open(g, Onboarded);
        g.ReadyWhen = () => page.IsTapTargetOnFirstCard;
    }

    [GalleryPage("home-rescued-none", Dogs = [Dog], Seconds = 1f)]
    public static void RescuedNone(GalleryContext g)
    {
        var page = Open(g, Onboarded);
        var opened = false;
        g.ReadyWhen = () =>
        {
            if (!opened && page.MyDogCards.Count > 0)
            {
                page.OpenAdoptablePopup();
                opened = true;
            }
            return opened;
        };
    }

    // One box delivered and the rescued dogs' overlay already seen: the home offers another dog. The dog's delivered
    // box reaches the device before the player's count does, so the count agrees with the dogs when it arrives.
    [GalleryPage("home-after-delivery", Dogs = [Dog], Seconds = 1.5f)]
    public static void AfterDelivery(GalleryContext g)
    {
        var seen = UserProgressDataProvider.SetBoolAsync("FTUERescuedDogsShown", true);
        var db = g.Backend!.Database;
        var stored = PlayerPets.Get(db, g.UserId!, Dog)!;
        ((JArray)stored.Data["boxes"]!).Insert(0, new JObject
        {
            ["foodGrains"] = 320.0, ["plumos"] = 12.0, ["meals"] = 0.0, ["toys"] = 0, ["medSupplies"] = 0.0, ["delivered"] = true,
            ["packageID"] = "0", ["deliveredTime"] = "2026-01-15T00:00:00Z",
        });
        stored.Data["deliveries"] = 1;
        PlayerPets.Save(db, g.UserId!, Dog, stored.Data);
        DataBaseRef.reloadPetsDataAction?.Invoke();
        var (counted, opened) = (false, false);
        g.ReadyWhen = () =>
        {
            if (!counted && DataBaseRef.pets?.petCollection.Values.FirstOrDefault()?.deliveries == 1)
            {
                PlayerDocument.Change(g.Backend.Documents, g.UserId!, d =>
                {
                    d["deliveredBoxes"] = 1;
                    d["rollsSum"] = 60;
                    d["onBoarding"]!["myDogs"] = true;
                });
                counted = true;
            }
            if (counted && !opened && seen.IsCompleted && DataBaseRef.UserData is { deliveredBoxes: 1, onBoarding.myDogs: true })
            {
                g.Hub.WelcomeToMyDogs();
                opened = true;
            }
            return opened && g.Hub.myDogsPage!.MyDogCards.Count > 0 && FTUEScreen.IsActive;
        };
    }
}
