using Newtonsoft.Json.Linq;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MainGame;

/// <summary>A new player's scripted first game, started as the page's showing starts it.</summary>
public sealed class FirstGameTutorialTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    protected override bool FirstGameDone => false;

    public override void Dispose()
    {
        RemoteConfig.ResetToDefaults();
        base.Dispose();
    }

    [Theory]
    // the player's roll count, the script's values -> the tiles walked
    [InlineData(0, new[] { 4 }, 4)]
    [InlineData(0, new[] { 0 }, 5)]
    [InlineData(0, new[] { 9 }, 6)]
    [InlineData(0, new int[0], 5)]
    [InlineData(2, new[] { 1, 1, 3 }, 3)]
    [InlineData(3, new[] { 1, 1, 3 }, 5)]
    public void A_new_players_first_showing_walks_the_scripted_roll_books_it_and_ends_the_tutorial(int rollsSum, int[] scripted, int hops)
    {
        OpenGame(Allowance(10, 0, Backend.Clock.GetUtcNow().UtcDateTime, givenToday: 3, rollsSum: rollsSum));
        // The showing itself starts the short sequence: the roll button is out of reach behind it.
        Assert.True(Page.TutorialRunning);
        Assert.Equal(0, Page.View!.rollButton.Owner.Transform.Parent!.LocalScale.X);
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == 10 && BackendRolls() == 10, what: "the new player's rolls");
        var from = DataBaseRef.UserData!.boardLocation;
        Page.firstSequences = [.. scripted.Select(v => new FirstSequence { rollResult = v, popUpText = "Here we go!" })];
        Assert.Throws<InvalidOperationException>(() => Host.ClickText("ROLL"));

        // The paw over the roll button comes with the dog's first line and the controls.
        Host.StepUntil(() => Page.TutorialDiceButton!.Owner.ActiveInHierarchy, what: "the tutorial's paw");
        Assert.Contains(RemoteConfig.GetValue("Tutorial_Roll_Zero").StringValue, Page.bubleManager!.Showing!.Text);
        Host.Click(Page.TutorialDiceButton!);

        // A kibble tile explains the box bar on the way.
        Host.WaitForWalkClosingExplainer(Page);
        Host.StepUntil(() => !Page.TutorialRunning && DataBaseRef.UserData.onBoarding.mainGameBox, what: "the script's end");
        var location = (from + hops) % Page.boardGameManager!.waypointManager!.MyWaypoints.Count;
        // The player's record may come back from the backend between the roll's writes: it settles on the booked tile.
        Host.StepUntil(() => DataBaseRef.UserData.boardLocation == location, what: "the booked tile in the player's record");
        // One roll spent, whatever a question mark gave back.
        Host.StepUntil(() => (int?)PlayerDocument()["boardLocation"] == location && (bool?)PlayerDocument()["onBoarding"]?["mainGameBox"] == true &&
                             (int?)PlayerDocument()["rollsSum"] == rollsSum + 1,
            what: "the location, the spent roll and the finished tutorial on the backend");
        // The next press is a normal roll, and the next showing starts normally.
        Assert.False(Page.StartFirstGameTutorialIfDue());
        Assert.Empty(Errors.Lines);
    }
}
