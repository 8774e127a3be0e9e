using Plumo.Engine.Testing;
namespace Plumo.Game.Tests.MyDogs;

public sealed class ChooseDogPageTests(LocalBackendFixture backend) : ChooseDogTest(backend)
{
    public override void Dispose()
    {
        Plumo.Platform.Attribution.AttributionClient.Configure(null);
        Plumo.Platform.Attribution.AttributionClient.Reset();
        base.Dispose();
    }

    [Fact]
    public void A_new_player_picks_a_shelter_and_its_first_dog_and_the_dog_joins_the_family_with_the_first_tutorial_steps()
    {
        Plumo.Platform.Attribution.AttributionClient.Configure(Backend.Host.EmulatorUrl);
        Open();
        EnterShelter("sunny-paws");
        WaitForCards();
        Assert.Equal([100002, 100003, 100004], CardIds());
        Assert.Contains(DogName(100002), Host.VisibleTexts());

        Host.ClickText(DogName(100002));
        Host.StepUntil(() => AddedDogs == 1, what: "the dog added");
        Assert.Equal([("100002", "sunny-paws", true)], Picks);
        Assert.Contains("100002", BackendPetIds());
        Assert.Equal(1, Host.Await(EndPointManager.GetDogDataAsync("100002", "sunny-paws")).usersPickedTheDog);
        Host.StepUntil(() => PlayerField("onBoarding") != null, what: "the tutorial steps written");
        var steps = PlayerField("onBoarding")!;
        Assert.Equal((true, true, true, false, false),
            ((bool)steps["chooseDog"]!, (bool)steps["mainGameStart"]!, (bool)steps["myDogs"]!, (bool)steps["mainGameBox"]!, (bool)steps["secondDog"]!));
        Assert.Equal("sunny-paws", Home.currentOrgFilter);
        Assert.True(Home.IsGoingToGame);
        // The attribution service hears of the player's first dog.
        Host.Await(Plumo.Platform.Attribution.AttributionClient.FlushAsync());
        var sink = File.ReadAllLines(Backend.SinkPath(Plumo.LocalBackend.Families.AttributionFamily.AttributionSink));
        Assert.Single(sink, l => l.Contains("\"total_dogs_added\"", StringComparison.Ordinal) && l.Contains("\"af_param_1\":\"1\"", StringComparison.Ordinal));

        // A second pick in the same opening does nothing.
        Host.ClickText(DogName(100003));
        Host.StepSeconds(1);
        Assert.Single(Picks);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_second_dog_from_the_third_card_records_the_second_dog_steps_and_leaves_the_pick_counter_alone()
    {
        Owns(100002);
        DataBaseRef.UserData!.onBoarding = new OnBoarding { chooseDog = true, mainGameStart = true, myDogs = true };
        Open();
        WaitForDogsOnScreen();
        Assert.True(Page.Cards[2].leastPlumoedBadge!.ActiveSelf);
        Assert.False(Page.Cards[0].leastPlumoedBadge!.ActiveSelf);

        Host.ClickText(DogName(100005));
        Host.StepUntil(() => AddedDogs == 1, what: "the dog added");
        Assert.Equal([("100005", "sunny-paws", false)], Picks);
        Assert.Equal(0, Host.Await(EndPointManager.GetDogDataAsync("100005", "sunny-paws")).usersPickedTheDog);
        Host.StepUntil(() => (bool?)PlayerField("onBoarding")?["secondDog"] == true, what: "the second-dog steps written");
        var steps = PlayerField("onBoarding")!;
        Assert.All(new[] { "chooseDog", "mainGameStart", "mainGameBox", "myDogs", "secondDog" }, step => Assert.True((bool)steps[step]!, step));
        Assert.False((bool)steps["boxDelivered"]!);
    }

    [Fact]
    public void Leaving_while_a_won_dog_slot_waits_asks_first_and_staying_keeps_the_page()
    {
        Owns(100010);
        Open();
        WaitForDogsOnScreen();
        Home.RaiseWatchAdDogSlot(true);

        Host.Click(Page.backButton!);
        Host.StepUntil(() => Host.VisibleTexts().Contains("Are you sure?"), what: "the question");
        Host.StepSeconds(0.5);
        Host.ClickText("Stay & Claim");
        Assert.True(Page.Owner.ActiveSelf);

        Host.Click(Page.backButton!);
        Host.StepSeconds(0.5);
        Host.ClickText("Leave");
        Assert.False(Page.Owner.ActiveSelf);
        Assert.Contains("SetBackChooseDog", Home.Calls);
    }
}
