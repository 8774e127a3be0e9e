using Plumo.Engine.Testing;
namespace Plumo.Game.Tests.MyDogs;

public sealed class ChooseDogPageTests(LocalBackendFixture backend) : ChooseDogTest(backend)
{
    [Fact]
    public void A_new_player_picks_a_shelter_and_its_first_dog_and_the_dog_joins_the_family_with_the_first_tutorial_steps()
    {
        Open();
        EnterShelter("sunny-paws");
        WaitForCards();
        Assert.Equal([100002, 100003, 100004], CardIds());
        Assert.Contains(DogName(100002), Host.VisibleTexts());

        Host.ClickText(DogName(100002));
        Host.StepUntil(() => AddedDogs == 1, what: "the dog added");
        Assert.Equal([("100002", "sunny-paws", true)], Picks);
        Assert.Contains("100002", BackendPetIds());
        Host.StepUntil(() => PlayerField("onBoarding") != null, what: "the tutorial steps written");
        var steps = PlayerField("onBoarding")!;
        Assert.Equal((true, true, true, false, false),
            ((bool)steps["chooseDog"]!, (bool)steps["mainGameStart"]!, (bool)steps["myDogs"]!, (bool)steps["mainGameBox"]!, (bool)steps["secondDog"]!));
        Assert.Equal("sunny-paws", Home.currentOrgFilter);
        Assert.True(Home.IsGoingToGame);

        // A second pick in the same opening does nothing.
        Host.ClickText(DogName(100003));
        Host.StepSeconds(1);
        Assert.Single(Picks);
        Assert.Empty(Errors.Lines);
    }
}
