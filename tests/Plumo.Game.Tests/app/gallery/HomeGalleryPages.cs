using Plumo.Engine;
using Plumo.Game.Tests.MyDogs;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>
/// The home screen's pages in the gallery, for the seeded player of <see cref="HomeScreenSeed"/>: four dogs in two
/// shelters, one lost and one fostered, with drawn portraits. The roll sum keeps the tutorial overlays away.
/// </summary>
internal static class HomeGalleryPages
{
    private const int Rolls = 15;

    private static MyDogsPage Open(bool onboarded = true, Action<MyDogsData>? change = null)
    {
        var page = HomeScreenSeed.BuildPage(new SceneObject("HomeScreen"), onboarded, Rolls);
        var data = HomeScreenSeed.FourDogs();
        data.rollsSum = Rolls;
        change?.Invoke(data);
        HomeScreenSeed.Open(page, data);
        return page;
    }

    [GalleryPage("home-map", Seconds = 2.5f, Scene = GalleryScene.Sheet)]
    public static void Map(GalleryContext g) => Open();

    [GalleryPage("home-dogs", Seconds = 3.5f, Scene = GalleryScene.Sheet)]
    public static void Dogs(GalleryContext g)
    {
        var page = Open();
        var chosen = false;
        g.ReadyWhen = () =>
        {
            if (!chosen && page.MyDogCards.Count > 0 && page.CurrentOrgFilter == "")
            {
                page.ShowSpecificShelterCards("sunny-paws");
                chosen = true;
            }
            return chosen;
        };
    }

    [GalleryPage("home-first-visit", Seconds = 10.5f, Scene = GalleryScene.Sheet)]
    public static void FirstVisit(GalleryContext g) => Open(onboarded: false);

    [GalleryPage("home-rescued", Seconds = 2f, Scene = GalleryScene.Sheet)]
    public static void Rescued(GalleryContext g)
    {
        OpenRescuedOnceCardsShow(g, Open(change: HomeScreenSeed.AddHomedDogs));
    }

    /// <summary>The rescued dogs' popup, opened as soon as the home screen's cards are there.</summary>
    internal static void OpenRescuedOnceCardsShow(GalleryContext g, MyDogsPage page)
    {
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

    // A shelter chosen by a player in a team with news, shown once the page's own work has settled: the team entry on
    // with its dot, the referral entry with a new friend, the envelope of a received invitation (the map's, drawn here
    // beside them) and the owner's reminder over the cards.
    [GalleryPage("home-team-entries", Seconds = 0.5f, Scene = GalleryScene.Sheet)]
    public static void TeamEntries(GalleryContext g)
    {
        var page = Open();
        var reminder = VevAziriFloatingReminderUI.Build(page.Owner.Parent!);
        var chosenAt = -1.0;
        g.ReadyWhen = () =>
        {
            if (chosenAt < 0 && page.MyDogCards.Count > 0 && page.CurrentOrgFilter == "")
            {
                page.ShowSpecificShelterCards("sunny-paws");
                chosenAt = Time.RealtimeSinceStartup;
            }
            if (chosenAt < 0 || Time.RealtimeSinceStartup - chosenAt < 3) return false;
            page.btnVevAziri!.Owner.SetActive(true);
            page.vevAziriOn!.SetActive(true);
            page.vevAziriOff!.SetActive(false);
            page.EnableActivityNotif();
            page.btnVevAziriInvites!.Owner.SetActive(true);
            page.invitesNotif!.SetActive(true);
            page.ReferralStatsReceived(new ReferralStats { addedNewActiveReferral = true, lastRender = OnlineTime.GetRealTime().ToString("o", System.Globalization.CultureInfo.InvariantCulture) });
            reminder.Init(["Ann  "], null);
            return true;
        };
    }

    [GalleryPage("backend-message", Seconds = 1.5f, Scene = GalleryScene.Sheet)]
    public static void BackendMessage(GalleryContext g)
    {
        var page = Open();
        var messages = new BackendMessages();
        messages.Add("m1", new global::BackendMessage
        {
            titleName = "Thank you!", text = "Your boxes reached Sunny Paws Rescue this week. The dogs loved the kibbles!",
            url = "https://example.org/sunny-paws", urlDescription = "See the photos",
        });
        page.backendMessagesPage!.Owner.SetActive(true);
        page.backendMessagesPage.Init(messages);
    }

    [GalleryPage("shelter-page", Seconds = 1f, Scene = GalleryScene.Sheet)]
    public static void Shelter(GalleryContext g)
    {
        var canvas = SceneObject.Create<Plumo.Engine.UI.RectTransform>("ShelterCanvas");
        canvas.AddComponent<Plumo.Engine.UI.Canvas>();
        var page = ShelterPage.Build(canvas);
        page.shelterNameTMP!.Text = "Sunny Paws Rescue";
        (page.dogsTMP!.Text, page.adoptedTMP!.Text, page.goodiesTMP!.Text) = ("24", "112", "3.4k");
        var portraits = MyDogsView.TutorialPortraits();
        var icons = new[] { page.dogIconTemplate!, ShelterPageDogIcon.Build(page.dogIconTemplate!.Owner.Parent!),
            ShelterPageDogIcon.Build(page.dogIconTemplate!.Owner.Parent!) };
        string[] names = ["Biscuit", "Pepper", "Luna"];
        for (var i = 0; i < icons.Length; i++)
        {
            icons[i].dogNameTMP!.Text = names[i];
            global::Utility.SetPetSpriteAndFitInContainer(icons[i].dogImage, portraits[i], null);
        }
        page.Owner.SetActive(true);
    }
}
