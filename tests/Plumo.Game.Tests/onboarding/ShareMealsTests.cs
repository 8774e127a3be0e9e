/*
 * Checks the share-meals offer as the hub opens it: which text set it shows, how its photo frames
 * fill and where its buttons lead. Text sets come from remote config, so they are served before
 * the hub starts, while the rotation counters live in GameSettings under the current player and
 * are zeroed once the hub is up. Opening the offer moves the rotation on, and the tests read the
 * set from the popup's header.
 */
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.Onboarding;

/// <summary>The share-meals offer: its rotating texts, the player's dogs' photos and its way on to the shop.</summary>
public sealed class ShareMealsTests(LocalBackendFixture backend) : HelpTest(backend)
{
    private const int Dog = 100002;

    /// <summary>
    /// Numbers the headers "Set 0", "Set 1" and so on, so that the header alone tells which set was
    /// chosen. Call it before StartHub, because a served value counts from the next fetch.
    /// </summary>
    private void ServeSets(int sets, int loops) => Serve("ShareMealsText", JsonConvert.SerializeObject(new HowItWorksShareMeals.ShareMealsConfig
    {
        loopsPerText = loops,
        shareMealsText = Enumerable.Range(0, sets).Select(i => new HowItWorksShareMeals.ShareMealsText { Header = $"Set {i}", confirm = $"Go {i}" }).ToList(),
    }));

    // Opens the offer, reads which set it shows, and closes it with its X.
    private string ShowAndClose()
    {
        // Each call uses up one showing, so the number and order of calls decide which set comes
        // next.
        Hub.InitHowItWorksShareMeals(Dog);
        Host.Step();
        var popup = Hub.howItWorksShareMeals!;
        var header = popup.header[0].Text;
        Host.Click(popup.xClose!);
        Assert.False(popup.Owner.ActiveSelf);
        return header;
    }

    /// <summary>
    /// Number of sets, showings per set, then the set expected at each showing. With 3 sets of 2
    /// showings, the first two show set 0, the next two set 1, the next two set 2, and the seventh
    /// wraps round to set 0. Zero showings per set behaves like one.
    /// </summary>
    public static TheoryData<int, int, int[]> Rotations => new()
    {
        { 3, 2, [0, 0, 1, 1, 2, 2, 0] },
        { 2, 3, [0, 0, 0, 1, 1, 1, 0, 0, 0] },
        { 3, 1, [0, 1, 2, 0] },
        { 3, 0, [0, 1, 2, 0] },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Each_text_set_lasts_its_number_of_showings_then_the_next_one_comes(int sets, int loops, int[] shown)
    {
        ServeSets(sets, loops);
        StartHub();
        // Must follow StartHub: the counters belong to the signed-in player, and zeroing them
        // earlier could reach another player's.
        GameSettings.SharedMealCount = GameSettings.SharedMealLoopCount = 0;

        // The expected list only sets how many times the offer opens; ToArray runs the showings
        // one after another.
        var seen = shown.Select(_ => ShowAndClose()).ToArray();

        Assert.Equal(shown.Select(i => $"Set {i}"), seen);
    }

    [Fact]
    public void The_rotation_is_kept_per_player()
    {
        ServeSets(3, 1);
        StartHub();
        var player = Session.UserID;
        GameSettings.SharedMealCount = GameSettings.SharedMealLoopCount = 0;
        Assert.Equal(["Set 0", "Set 1"], new[] { ShowAndClose(), ShowAndClose() });

        Session.UserID = "another-player-on-this-device";
        // Zeroes the second player's counters only. The first player's stay after two showings,
        // which is why switching back gives "Set 2" and not "Set 0".
        GameSettings.SharedMealCount = GameSettings.SharedMealLoopCount = 0;
        Assert.Equal("Set 0", ShowAndClose());
        Session.UserID = player;
        Assert.Equal("Set 2", ShowAndClose());
    }

    [Fact]
    public void Without_text_sets_the_built_in_one_shows_and_the_counters_stay()
    {
        StartHub();
        // Values other than zero, so that either a reset or an increment during the two showings
        // would be noticed.
        GameSettings.SharedMealCount = 5;
        GameSettings.SharedMealLoopCount = 1;
        // Covers both a config whose list was never assigned and one whose list is empty.
        foreach (var empty in new[] { new HowItWorksShareMeals.ShareMealsConfig(), new HowItWorksShareMeals.ShareMealsConfig { shareMealsText = [] } })
        {
            RemoteConfig.SharedMealsConfig = empty;
            Assert.Equal(HelpTexts.ShareMealsDefault.Header, ShowAndClose());
        }
        Assert.Equal((5, 1), (GameSettings.SharedMealCount, GameSettings.SharedMealLoopCount));
    }

    [Fact]
    public void The_photos_of_at_most_twelve_dogs_show_with_their_count()
    {
        StartHubSignedOut();
        var photo = BaseUrl + "/media/dogs/100002/0-small.png";
        // Fifteen dogs with photos exceed the twelve the offer shows, so the count must read 12
        // and not 15.
        DataBaseRef.pets = Pets(15, photo);
        Hub.InitHowItWorksShareMeals(Dog);
        var popup = Hub.howItWorksShareMeals!;
        // A frame holds the circle sprite until its photo arrives. A null sprite would end this
        // wait too, hence the check for null after it.
        Host.StepUntil(() => popup.mydogsFrame.All(f => f.Sprite != Theme.CircleSprite), what: "the twelve photos");
        Assert.All(popup.mydogsFrame, f => Assert.NotNull(f.Sprite));
        Assert.Contains("12" + HelpTexts.DogsSuffix, Host.VisibleTexts());
        Assert.All(popup.mydogsIcons, i => Assert.True(i.ActiveSelf));
        Host.Click(popup.close!);

        DataBaseRef.pets = Pets(3, null);
        Hub.InitHowItWorksShareMeals(Dog);
        Host.Step();
        // Three dogs without photos count as 0: the number is of the photos on show, not of the
        // dogs owned.
        Assert.Contains("0" + HelpTexts.DogsSuffix, Host.VisibleTexts());
        Assert.All(popup.mydogsIcons, i => Assert.False(i.ActiveSelf));
    }

    [Fact]
    public void The_home_screens_dogs_show_their_own_photos()
    {
        // The dogs are adopted before the hub starts, so that they are there when it loads the
        // player's dogs.
        Adopt(Dog, 100005, 100011);
        StartHub();
        Hub.WelcomeToMyDogs();
        Hub.InitHowItWorksShareMeals(Dog);
        var popup = Hub.howItWorksShareMeals!;
        Host.StepUntil(() => popup.mydogsFrame.Take(3).All(f => f.Sprite != Theme.CircleSprite), what: "the three photos");
        Assert.Contains("3" + HelpTexts.DogsSuffix, Host.VisibleTexts());
        Assert.All(popup.mydogsFrame.Take(3), f => Assert.NotNull(f.Sprite));
    }

    [Fact]
    public void Confirm_goes_on_to_the_shop_for_the_dog_once_while_close_and_x_only_close()
    {
        StartHub();
        GameSettings.SharedMealCount = GameSettings.SharedMealLoopCount = 0;
        var popup = Hub.howItWorksShareMeals;
        // The first round uses the close button and the other two the X.
        for (var i = 0; i < 3; i++)
        {
            Hub.InitHowItWorksShareMeals(Dog);
            Host.Step();
            Host.Click(i == 0 ? popup!.close! : popup!.xClose!);
        }
        // The shop page may not exist yet, which counts as not open.
        Assert.False(Hub.shopPage?.Owner.ActiveSelf ?? false);

        Hub.InitHowItWorksShareMeals(Dog);
        Host.Step();
        Host.Click(popup!.confirm!);
        Assert.False(popup.Owner.ActiveSelf);
        Host.StepUntil(() => Hub.shopPage?.Owner.ActiveSelf == true, what: "the shop, opened for the dog");
    }

    /// <summary>
    /// A null photo leaves the pet's photo list as it was created, giving a dog with nothing to
    /// show.
    /// </summary>
    private static Pets Pets(int count, string? photo)
    {
        var pets = new Pets();
        for (var i = 0; i < count; i++)
        {
            var pet = new MyPets { petID = 200000 + i };
            // The dog's index in the query gives each pet its own photo address.
            if (photo != null) pet.localShelterData.photos = [new DogPhotos { small = photo + "?dog=" + i }];
            pets.petCollection[pet.id] = pet;
        }
        return pets;
    }
}
