using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.MainGame;
using Plumo.LocalBackend.Hosting;

namespace Plumo.Game.Tests.Road;

/// <summary>A backend that splits its players into the player groups (modes, mini-games) by their uid, as the game serves them.</summary>
public sealed class ModeGroupsBackend() : LocalBackendFixture(dir => File.WriteAllText(Path.Combine(dir, BackendSettings.FileName),
    new JObject { ["PlayerGroups"] = new JObject() }.ToString()));

/// <summary>
/// A player of each mode group opens the game as the group serves it: the dice, the ball drawn as the die, the thrown
/// ball and the ball's combined roll, on the board the backend lays for the player's own "ThrowingBall"; the dice
/// groups roll, and the backend pays the turn on the dice board. The players are picked by the bucket of their uid,
/// so each case meets its group on every run.
/// </summary>
public sealed class ModeGroupsRoadTests(ModeGroupsBackend backend) : MainGameTest(backend), IClassFixture<ModeGroupsBackend>
{
    private JObject? Turn() => Plumo.LocalBackend.Economy.Economy.Ledger(Backend.Host.Database, Uid)["turn"] as JObject;

    [Theory]
    [InlineData("dice")]
    [InlineData("ballDice")]
    [InlineData("throwingBall")]
    [InlineData("combine")]
    public void A_player_of_each_mode_group_rolls_as_the_group_serves(string variant)
    {
        var config = Backend.Host.RemoteConfig;
        SignInAs(Enumerable.Range(0, 500).Select(_ => Backend.Host.Tokens.CreateUser()).First(u => config.VariantOf("modes", u).Name == variant));
        var ball = variant is "throwingBall" or "combine";
        OpenGame(seed: Allowance(40, 0, Backend.Clock.GetUtcNow().UtcDateTime, rollsSum: 10));
        Assert.Equal((ball, variant == "ballDice", variant == "combine"),
            (Page.mainGameData.throwingBall, RemoteConfig.UseBallDice, RemoteConfig.CombineModeConfig.activeFeature));
        // The board the player sees is the one the backend lays and pays for the player's group.
        // (With the campaign that runs, its collectibles are token tiles.)
        var shown = Page.boardGameManager!.waypointManager!.MyWaypoints.Select(w => (int)w.tileType).ToList();
        Assert.Contains(new[] { false, true }, campaign => Plumo.LocalBackend.Economy.Economy.Tiles(config,
            Plumo.LocalBackend.Economy.Economy.BallMode(config, Uid), 0, campaign).Select(t => (int)t.Kind).SequenceEqual(shown));
        if (ball)
        {
            Assert.True(Page.Scene!.Ball.Owner.ActiveInHierarchy);
            return;
        }

        var rolls = BackendRolls();
        Host.StepUntil(() => !Page.rollInProgress && !Page.screenBlocked, what: "the roll button free");
        Host.ClickText("ROLL");
        Host.StepUntil(() => Turn() is { } t && (bool?)t["located"] == true && !Page.rollInProgress, maxFrames: 6000, what: "the turn on the backend");
        var turn = Turn()!;
        Assert.False((bool?)turn["ball"]);
        Assert.Equal(rolls - 1, BackendRolls());
        Assert.Equal((long)DataBaseRef.UserData!.boardLocation, (long?)turn["to"]);
    }
}
