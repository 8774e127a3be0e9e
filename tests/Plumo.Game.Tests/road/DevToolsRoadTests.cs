#if DEVELOPMENT_BUILD
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene against the local backend: a developer on a new guest's first dog's game opens the debug
/// panel with F12 and starts trick time; the panel rolls the dog onto the mini-game tile for real, so the backend
/// books the landing and keeps the won prize (no save refused, no "Your box was updated").
/// </summary>
public sealed class DevToolsRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    private static readonly string[] DeviceKeys = [.. RoadSteps.MiniGameDeviceKeys, TrickTimeMiniGame.SessionsKey];

    public override void Dispose()
    {
        foreach (var key in DeviceKeys) StoredSettings.DeleteKey(key);
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }

    private double BackendKibbles()
    {
        var pet = Plumo.LocalBackend.Families.PlayerPets.Get(Backend.Host.Database, Session.UserID!, DataBaseRef.MainGameData!.animalID)!.Data;
        return (double)pet["boxes"]![(int)pet["deliveries"]!]!["foodGrains"]!;
    }

    [Fact]
    public void The_panels_mini_game_rolls_onto_the_tile_and_its_won_prize_is_kept()
    {
        foreach (var key in DeviceKeys) StoredSettings.DeleteKey(key);
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var (hub, game) = Host.NewGuestOpensFirstDogsGame();
        Host.PlayFirstGameTutorial(game);
        // Quiet rolls until a mini-game tile is within one roll.
        var tiles = game.boardGameManager!.waypointManager!.MyWaypoints;
        var route = game.RouteTo(DataBaseRef.UserData!.boardLocation, [Waypoint.TileType.plumoGame]);
        if (route.Count > 1)
        {
            var before = tiles[(DataBaseRef.UserData.boardLocation + route.Take(route.Count - 1).Sum()) % tiles.Count];
            Host.RollTo(game, w => ReferenceEquals(w, before), () => Host.WaitForWalkClosingExplainer(game));
            Host.WaitForWalkClosingExplainer(game);
        }
        Host.StepUntil(() => !game.rollInProgress && !game.dogMovementBlocked && !game.screenBlocked, what: "the board at rest");
        var rolls = DataBaseRef.UserData.rolls;

        Host.PressKey(DebugPanel.ToggleKey);
        Host.Step();
        var panel = Scene.FindFirst<DebugPanel>()!;
        Assert.True(panel.IsShown);
        Host.ClickText(DebugPanelTexts.TrickTime);
        Assert.StartsWith("Rolling ", panel.Result);
        Host.PressKey(DebugPanel.ToggleKey);
        Host.Step();
        Assert.False(panel.IsShown);
        Host.StepUntil(() => hub.transitionPage!.Owner.ActiveSelf, what: "the mini-game's clouds");
        Assert.Equal(rolls - 1, DataBaseRef.UserData.rolls);

        var frame = hub.introClosurePage!;
        Host.StepUntil(() => frame.introPage!.ActiveInHierarchy && !hub.transitionPage!.Owner.ActiveSelf && frame.footerCanvasGroup!.Alpha >= 1,
            what: "the intro's start");
        Host.ClickText(MiniGameTexts.Start);
        var trick = hub.trickTimeMiniGame!;
        var kept = BackendKibbles();
        Host.PicksEveryRightTrick(trick);
        Host.StepUntil(() => frame.closurePage!.ActiveInHierarchy && frame.footerClosureCanvasGroup!.Alpha >= 1, what: "the closure");
        Host.ClickText(MiniGameTexts.Collect);
        Host.StepUntil(() => !hub.transitionPage!.Owner.ActiveSelf && !frame.Owner.ActiveSelf, what: "the clouds back to the board");
        Host.StepUntil(() => BackendKibbles() >= kept + trick.kibblesScore, what: "the prize in the box on the backend");
        Host.StepSeconds(1);
        Assert.DoesNotContain(StoredDogRecovery.Header, Host.VisibleTexts());
        Assert.True(game.IsActiveAndEnabled);
        Assert.Empty(Errors.Lines);
    }
}
#endif
