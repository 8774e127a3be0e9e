namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The dog's profile book: its profile page with facts and a piece to claim, its impact and bond pages, and an adopted dog's.</summary>
internal static class ProfileGalleryPages
{
    public const int Dog = 100002;

    // A dog some way into its book: two facts told, one waiting, pieces waiting on the second photo, a box delivered.
    internal static MyPets SeedProgress(int dog)
    {
        var pet = DataBaseRef.pets!.petCollection[dog.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        var info = pet.dogInfo ?? new DogInfo(pet.localShelterData.photos?.Length ?? 1);
        info.visitors = "OPEN";
        info.weeksInShelter = "OPEN";
        info.breed = "AVAILABLE";
        if (info.puzzles is { Length: > 0 } puzzles)
        {
            DogProfileBook.SetPart(puzzles[0], 0, "OPEN");
            DogProfileBook.SetPart(puzzles[0], 1, "AVAILABLE");
        }
        pet.dogInfo = info;
        pet.bondData = new BondData { trust = new BondUnit { level = 100 }, wellBeing = new BondUnit { level = 72 }, discipline = new BondUnit { level = 40 }, jump = new BondUnit { level = 100 } };
        RemoteConfig.DogProfileAchievements = new DogProfileBook.DogProfileAchievements
        {
            boxesStage = [1, 3, 10], boxesRolls = [5, 10, 20], plumosStage = [10, 25, 50], plumosRolls = [5, 10, 20], dataInfoKibbles = 5,
        };
        return pet;
    }

    private static DogProfileBook OpenBook(GalleryContext g, int page, int dog = Dog)
    {
        s_opened = null;
        MainGameGalleryPages.Open(g, dog);
        SeedProgress(dog);
        var book = (DogProfileBook)g.Hub.newDogProfilePage!;
        var opened = false;
        // Opened from the game once it is up, as a player's tap does: a book whose game is not shown closes itself.
        g.ReadyWhen = () =>
        {
            if (!opened)
            {
                if (g.Hub.mainGamePage is not { IsActiveAndEnabled: true } || g.Hub.transitionPage!.Owner.ActiveSelf) return false;
                g.Hub.GameToProfile(dog, true);
                opened = true;
            }
            if (!PhotosLoaded(book)) return false;
            book.profilePageAnimation!.SwipePage(page);
            return book.profilePageAnimation.currentPage == page && !book.profilePageAnimation.swiping;
        };
        return book;
    }

    // The photos, or a few seconds for them: a photo that cannot load shows the placeholder.
    internal static bool PhotosLoaded(DogProfileBook book)
    {
        var since = s_opened ??= Plumo.Engine.Time.RealtimeSinceStartup;
        return book.allProfileImages.Count > 0 && (Plumo.Engine.Time.RealtimeSinceStartup - since > 4 ||
            book.allProfileImages.All(p => p.dogImage?.Sprite is { } s && s != global::Utility.fallbackPetPhotoSprite));
    }

    private static double? s_opened;

    [GalleryPage("profile-book", Dogs = [Dog], Seconds = 2f)]
    public static void Book(GalleryContext g) => OpenBook(g, 0);

    // A rescue group's dog has no visitors fact: the weeks fact takes its row.
    [GalleryPage("profile-book-rescue-group", Dogs = [RescueGroupDog], Seconds = 2f)]
    public static void BookRescueGroup(GalleryContext g) => OpenBook(g, 0, RescueGroupDog);

    private const int RescueGroupDog = 100009;

    // A player past the roll count that offers fostering from home: the page's foot with its button.
    [GalleryPage("profile-book-bottom", Dogs = [Dog], Seconds = 2f)]
    public static void BookBottom(GalleryContext g)
    {
        // The picture is of the book, not of the live events' popup such a player is offered on the way in.
        LiveOpsManager.Source = new TutorialGalleryPages.NoLiveEvents();
        DataBaseRef.UserData!.rollsSum = 60;
        OpenBook(g, 0);
    }

    // A player past the rewarded ads' roll count: a locked fact offers a video.
    [GalleryPage("profile-book-video-offer", Dogs = [Dog], RollsSum = 6, Seconds = 2f)]
    public static void BookVideoOffer(GalleryContext g)
    {
        var book = OpenBook(g, 0);
        var ready = g.ReadyWhen;
        g.ReadyWhen = () =>
        {
            if (!(ready?.Invoke() ?? true) || !AdsManager.IsRewardedLoaded) return false;
            // The offer is made as the book shows; an ad that loaded after that is offered at the next showing.
            if (!book.dataFieldRewardedAd!.rewardedVideoAd.btnPlayVideo.Owner.ActiveInHierarchy) book.DisplayAvailableRewardedDogInfo();
            return book.dataFieldRewardedAd.rewardedVideoAd.btnPlayVideo.Owner.ActiveInHierarchy;
        };
    }

    [GalleryPage("profile-puzzle", Dogs = [Dog], Seconds = 2f)]
    public static void Puzzle(GalleryContext g)
    {
        var book = OpenBook(g, 0);
        var open = g.ReadyWhen!;
        g.ReadyWhen = () =>
        {
            if (!open() || book.listPhotos.Count < 2) return false;
            if (book.photoCounter == 0) book.NextPhoto();
            return book.photoCounter == 1;
        };
    }

    [GalleryPage("profile-impact", Dogs = [Dog], Seconds = 1.5f)]
    public static void Impact(GalleryContext g) => OpenBook(g, 1);

    [GalleryPage("profile-bond", Dogs = [Dog], Seconds = 1.5f)]
    public static void Bond(GalleryContext g) => OpenBook(g, 2);

    [GalleryPage("profile-adopted", Dogs = [Dog], Seconds = 2f)]
    public static void Adopted(GalleryContext g)
    {
        s_opened = null;
        g.Hub.WelcomeToMyDogs();
        SeedProgress(Dog);
        g.Hub.AdoptedDogToDogProfile(Dog);
        g.ReadyWhen = () => PhotosLoaded((DogProfileBook)g.Hub.newDogProfilePage!);
    }

    [GalleryPage("legacy-profile", Dogs = [Dog], Seconds = 2f)]
    public static void Legacy(GalleryContext g)
    {
        g.Hub.WelcomeToMyDogs();
        var data = g.Hub.dataBaseRef!.GetProfileData(Dog.ToString(System.Globalization.CultureInfo.InvariantCulture));
        data.infoCounter = 5;
        var page = g.Hub.dogProfilePage!;
        page.Init(data, null, null, false);
        AppUI.TransitionIn(page);
        page.ShowTab(info: true);
    }
}
