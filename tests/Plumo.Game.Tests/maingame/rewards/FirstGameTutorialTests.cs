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
    // the player's roll count, the script's values, pressed in the dog's bubble rather than on the paw -> the tiles walked
    [InlineData(0, new[] { 4 }, false, 4)]
    [InlineData(0, new[] { 0 }, false, 5)]
    [InlineData(0, new[] { 9 }, true, 6)]
    [InlineData(0, new int[0], false, 5)]
    [InlineData(2, new[] { 1, 1, 3 }, false, 3)]
    [InlineData(3, new[] { 1, 1, 3 }, true, 5)]
    public void A_new_players_first_showing_walks_the_scripted_roll_books_it_and_ends_the_tutorial(int rollsSum, int[] scripted, bool viaBubble, int hops)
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
        if (viaBubble)
        {
            Host.StepUntil(() => Host.VisibleTexts().Contains(BubleManager.CloseAndRollText), what: "the bubble's roll button");
            Host.ClickText(BubleManager.CloseAndRollText);
            // The press closed the first line; the script's line for the roll follows.
            Assert.Equal("Here we go!", Page.bubleManager.Showing?.Text);
        }
        else Host.Click(Page.TutorialDiceButton!);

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

    [Fact]
    public void A_page_hidden_during_the_script_starts_it_again_on_its_next_showing()
    {
        OpenGame(Allowance(10, 0, Backend.Clock.GetUtcNow().UtcDateTime, givenToday: 3, rollsSum: 0));
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == 10 && BackendRolls() == 10, what: "the new player's rolls");
        Host.StepUntil(() => Page.TutorialDiceButton!.Owner.ActiveInHierarchy, what: "the tutorial's paw");

        Page.Owner.SetActive(false);
        Assert.False(Page.TutorialRunning);
        Page.Owner.SetActive(true);

        // From its start again: the controls hidden, the paw after the dog's line, and its press is the scripted roll.
        Assert.True(Page.TutorialRunning);
        Assert.False(Page.TutorialDiceButton!.Owner.ActiveInHierarchy);
        Assert.Equal(0, Page.View!.rollButton.Owner.Transform.Parent!.LocalScale.X);
        Host.StepUntil(() => Page.TutorialDiceButton.Owner.ActiveInHierarchy, what: "the tutorial's paw again");
        var rolls = DataBaseRef.UserData!.rolls;
        Host.Click(Page.TutorialDiceButton);
        // A change the backend sent before the spend can land meanwhile, so the spend is read once it is stored.
        Host.StepUntil(() => BackendRolls() == rolls - 1 && DataBaseRef.UserData.rolls == rolls - 1, what: "the scripted roll spent");
        Host.WaitForWalkClosingExplainer(Page);
        Host.StepUntil(() => DataBaseRef.UserData.onBoarding.mainGameBox, what: "the script's end");
    }

    [Fact]
    public void The_full_sequence_shows_its_banners_and_ends_the_tutorial_before_its_scripted_rolls()
    {
        OpenGame(Allowance(10, 0, Backend.Clock.GetUtcNow().UtcDateTime, givenToday: 3, rollsSum: 0), beforeShowing: () => RemoteConfig.UseOldTutorial = true);
        Assert.True(Page.TutorialRunning);

        Host.StepUntil(() => Host.VisibleTexts().Contains(MainGamePage.FetchingGoodiesText), what: "the first banner");
        var finalizing = string.Format(MainGamePage.FinalizingAvatarText, Page.mainGameData.name);
        Host.StepUntil(() => Host.VisibleTexts().Contains(finalizing), what: "the second banner");
        Host.StepUntil(() => (bool?)PlayerDocument()["onBoarding"]?["mainGameBox"] == true, what: "the finished tutorial on the backend");
        Assert.Equal(0, DataBaseRef.UserData!.rollsSum);

        // Its scripted rolls follow on the paw, once the player has closed the trial offer the tutorial's end opened.
        Host.StepUntil(() => Page.TutorialDiceButton!.Owner.ActiveInHierarchy, what: "the paw");
        Host.CloseTrialOfferIfShown();
        var rolls = DataBaseRef.UserData.rolls;
        Host.Click(Page.TutorialDiceButton!);
        Host.StepUntil(() => BackendRolls() == rolls - 1 && DataBaseRef.UserData.rolls == rolls - 1, what: "the scripted roll spent");
        Assert.Empty(Errors.Lines);
    }
}
