/*
 * Checks the roll multiplier and auto-roll by opening the game on a seeded player, then switching
 * on the remote settings under test. Each test waits until the device's record shows the seeded
 * rolls before it acts, since the expected numbers are counted from them. The presses go through
 * the page or its methods, and the results are read from the device's record, the visible texts
 * and, for a whole auto-roll run, the backend.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MainGame;

/// <summary>The multiplier's levels and auto-roll on the open main game.</summary>
public sealed class MultiplierAndAutoRollTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    // Turns rolled past the windows of the board's tutorials: the player has met them all.
    protected override bool AllBoardTutorialsSeen => true;

    /// <summary>
    /// The remote settings are static and outlive a test, so they go back to their defaults here;
    /// the base then returns the multiplier to 1, which the next test's first press counts from.
    /// </summary>
    public override void Dispose()
    {
        RemoteConfig.ResetToDefaults();
        base.Dispose();
    }

    // Today's grants all made, so that no free rolls arrive during the test.
    private Action<JObject> Player(int rolls, int rollsSum) =>
        Allowance(rolls, 0, Backend.Clock.GetUtcNow().UtcDateTime, givenToday: 3, rollsSum: rollsSum);

    /// <summary>
    /// Static settings, so call this once the game is open. The tests using it seed a rollsSum of
    /// 40, above the 20 set here.
    /// </summary>
    private void UseMultiplier() => RemoteConfig.MultiplierSettings = new MultiplierSettingsBeta
    {
        active = true, multiplication = 2, enableInRollsSum = [20], rollSumMultipliers = [2, 3, 5],
    };

    /// <summary>
    /// With 8 rolls the presses stop at x3, although 8 could pay for one x5 roll, and the next
    /// press wraps to x1. With 12 rolls x5 is reached too, and carries the max badge.
    /// </summary>
    [Theory]
    // rolls -> the multiplier and the max badge after each press
    [InlineData(8, new[] { 2, 3, 1 }, new[] { false, true, false })]
    [InlineData(12, new[] { 2, 3, 5, 1 }, new[] { false, false, true, false })]
    public void Each_press_takes_the_next_level_the_rolls_can_pay(int rolls, int[] values, bool[] max)
    {
        OpenGame(Player(rolls, 40));
        RemoteConfig.MultiplierSettings = new MultiplierSettingsBeta();
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == rolls, what: "the seeded rolls");
        UseMultiplier();
        Page.ResetMultiplierLevel();

        for (var press = 0; press < values.Length; press++)
        {
            Host.Click(Page.View!.multiplierPill);
            Assert.Equal((values[press], max[press]), (BoardGameManager.CurrentMultiplierValue, Page.MultiplierIsMax));
            Assert.Contains("x" + values[press], Host.VisibleTexts());
        }
    }

    [Fact]
    public void At_x5_with_4_rolls_left_a_press_steps_down_and_spends_3()
    {
        OpenGame(Player(12, 40));
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == 12, what: "the seeded rolls");
        UseMultiplier();
        Page.UpdateUI();
        // From x1, three presses go through x2 and x3 to x5, which 12 rolls allow.
        for (var press = 0; press < 3; press++) Page.MultiplierOnPress();
        Assert.Equal(5, BoardGameManager.CurrentMultiplierValue);

        // Only the device's record is lowered; the backend is not told.
        DataBaseRef.UserData!.rolls = 4;
        Page.RollLogic();

        // Four rolls cannot pay x5, so the press drops to x3: 4 - 3 leaves 1, and 40 + 3 gives 43.
        // No frame is stepped in between, so RollLogic must do this before it returns.
        Assert.Equal((3, 1, 43), (BoardGameManager.CurrentMultiplierValue, DataBaseRef.UserData.rolls, DataBaseRef.UserData.rollsSum));
    }

    [Fact]
    public void Auto_roll_rolls_until_the_rolls_run_out_then_stops_at_the_out_of_rolls_popup()
    {
        OpenGame(Player(2, 40));
        RemoteConfig.AutoRollSettings = new AutoRollSettings { active = true, rollSumUnlocked = 10 };
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == 2, what: "the seeded rolls");

        Page.StartAutoRoll();
        Assert.True(Page.autoRoll);
        Assert.Contains(MainGameView.StopText, Host.VisibleTexts());
        Host.StepUntil(() => Host.VisibleTexts().Contains(MainGameView.OutOfRollsTitle), what: "the out-of-rolls popup");

        Assert.False(Page.autoRoll);
        Assert.Equal(0, BackendRolls());
        // Two rolls at x1 on top of the seeded 40.
        Assert.Equal(42, (int)PlayerDocument()["rollsSum"]!);
        Assert.DoesNotContain(MainGameView.StopText, Host.VisibleTexts());
    }

    [Fact]
    public void Auto_roll_waits_while_the_dog_speaks_and_goes_on_after()
    {
        OpenGame(Player(5, 40));
        RemoteConfig.AutoRollSettings = new AutoRollSettings { active = true, rollSumUnlocked = 10 };
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == 5, what: "the seeded rolls");
        while (Page.bubleManager!.Showing != null) Page.bubleManager.CloseMessage();
        // The queue was emptied first, so this bubble is the one that holds auto-roll back.
        Page.bubleManager.Init("Luna", "Hello!", 0);

        Page.StartAutoRoll();
        Host.StepUntil(() => Host.VisibleTexts().Contains("Hello!"), what: "the dog's bubble");
        // Stops a second short of the bubble's time, while it must still block the roll.
        Host.StepSeconds(MainGamePage.BubbleSeconds - 1);
        Assert.Equal(5, DataBaseRef.UserData!.rolls);
        Assert.True(Page.autoRoll);

        // The bubble closes by itself and auto-roll goes on.
        Host.StepUntil(() => DataBaseRef.UserData!.rolls < 5, what: "the next automatic roll");
        Assert.Null(Page.bubleManager.Showing);
    }

    [Theory]
    // the tile under the dog -> seconds before the out-of-rolls popup
    [InlineData(Waypoint.TileType.kibbles, 1.5)]
    [InlineData(Waypoint.TileType.empty, 0)]
    public void With_no_rolls_left_after_a_reward_the_popup_waits_on_a_rewarding_tile(Waypoint.TileType kind, double seconds)
    {
        OpenGame(Player(0, 40));
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == 0, what: "the seeded rolls");
        var tiles = Page.boardGameManager!.waypointManager!.MyWaypoints;
        // The tile under the dog is overwritten, so the case doesn't depend on the board's layout.
        tiles[DataBaseRef.UserData!.boardLocation].tileType = kind;
        // Cleared first, so that finding the key at the end proves this popup stored it.
        StoredSettings.DeleteKey(MainGamePage.ZeroRollsKey);

        Page.ContinueAutoRoll();
        if (seconds > 0)
        {
            // For 1.5 seconds: no popup at 1.3, and it must be up by 1.7. An empty tile gets only
            // the 0.4 seconds below.
            Host.StepSeconds(seconds - 0.2);
            Assert.DoesNotContain(MainGameView.OutOfRollsTitle, Host.VisibleTexts());
        }
        Host.StepSeconds(0.4);

        Assert.Contains(MainGameView.OutOfRollsTitle, Host.VisibleTexts());
        Assert.True(StoredSettings.HasKey(MainGamePage.ZeroRollsKey));
    }
}
