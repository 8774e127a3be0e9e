using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MainGame;

/// <summary>A new player's scripted first game, started as the page's showing starts it.</summary>
public sealed class FirstGameTutorialTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    public override void Dispose()
    {
        RemoteConfig.ResetToDefaults();
        base.Dispose();
    }

    [Theory]
    // the script's first value -> the tiles walked
    [InlineData(4, 4)]
    [InlineData(0, 5)]
    [InlineData(9, 6)]
    [InlineData(-1, 5)]
    public void The_short_sequence_walks_by_the_script_books_the_roll_and_ends_the_tutorial(int scripted, int hops)
    {
        OpenGame(Allowance(10, 0, Backend.Clock.GetUtcNow().UtcDateTime, givenToday: 3, rollsSum: 0));
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == 10 && BackendRolls() == 10, what: "the new player's rolls");
        var from = DataBaseRef.UserData!.boardLocation;
        Page.firstSequences = scripted < 0 ? [] : [new FirstSequence { rollResult = scripted, popUpText = "Here we go!" }];

        Assert.True(Page.StartFirstGameTutorialIfDue());
        Assert.True(Page.TutorialRunning);
        // The paw over the roll button comes after the dog's first line; the roll button itself is covered.
        Host.StepSeconds(5.5);
        Assert.False(Page.TutorialDiceButton!.Owner.ActiveSelf);
        Host.StepSeconds(1.3);
        Assert.Throws<InvalidOperationException>(() => Host.ClickText("ROLL"));
        Host.Click(Page.TutorialDiceButton);

        // A kibble tile explains the box bar on the way.
        Host.WaitForWalkClosingExplainer(Page);
        Host.StepUntil(() => !Page.TutorialRunning, what: "the script's end");
        var location = (from + hops) % Page.boardGameManager!.waypointManager!.MyWaypoints.Count;
        Assert.Equal(location, DataBaseRef.UserData.boardLocation);
        Host.StepUntil(() => (int?)PlayerDocument()["boardLocation"] == location && (bool?)PlayerDocument()["onBoarding"]?["mainGameBox"] == true,
            what: "the location and the finished tutorial on the backend");
        Assert.Equal(9, BackendRolls());
        Assert.False(Page.StartFirstGameTutorialIfDue());
        Assert.Empty(Errors.Lines);
    }
}
