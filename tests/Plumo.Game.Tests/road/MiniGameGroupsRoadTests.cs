using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A player of each mini-game group lands on a mini-game tile, as the group serves it: the selector's player meets
/// the selector with fetch open and plays fetch; the draw's player meets the drawn game (here the device's first,
/// pet-your-dog), whose pairing the backend accepts for the landing. The players are picked by the bucket of their
/// uid, so each case meets its group on every run.
/// </summary>
public sealed class MiniGameGroupsRoadTests(ModeGroupsBackend backend) : MainGameTest(backend), IClassFixture<ModeGroupsBackend>
{
    private static readonly string[] DeviceKeys = [.. RoadSteps.MiniGameDeviceKeys, PetYourDogMiniGame.SessionsKey, $"PetYourDog_{Dog}"];

    public override void Dispose()
    {
        foreach (var key in DeviceKeys) StoredSettings.DeleteKey(key);
        base.Dispose();
    }

    [Theory]
    [InlineData(LocalBackendFixture.MiniGameSelectorVariant)]
    [InlineData(LocalBackendFixture.MiniGameDrawVariant)]
    public void A_player_of_each_mini_game_group_meets_its_games_on_a_mini_game_tile(string variant)
    {
        foreach (var key in DeviceKeys) StoredSettings.DeleteKey(key);
        var config = Backend.Host.RemoteConfig;
        // A dice player, whose roll the test sends onto the tile.
        SignInAs(Enumerable.Range(0, 500).Select(_ => Backend.Host.Tokens.CreateUser())
            .First(u => config.VariantOf("miniGames", u).Name == variant && config.VariantOf("modes", u).Name == "dice"));
        OpenGame(seed: Allowance(40, 0, Backend.Clock.GetUtcNow().UtcDateTime, rollsSum: 10));
        RemoteConfig.MiniGameChancesConfig = new MiniGameChances { firstRemoteControlGame = 1 };
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0 && BackendRolls() == DataBaseRef.UserData.rolls, what: "the player's rolls");
        var mark = LogMark();
        Host.RollTo(Page, [Waypoint.TileType.plumoGame], () => WaitForRollToEnd());

        if (variant == LocalBackendFixture.MiniGameSelectorVariant)
        {
            var selector = Hub.miniGameSelectorPage!;
            Host.StepUntil(() => selector.IsActiveAndEnabled, what: "the selector");
            Assert.False(selector.fetchGame!.IsGameLocked);
            Host.Click(selector.fetchGameButton!);
            Host.StepUntil(() => Hub.fetchGame!.IsActiveAndEnabled && Hub.fetchGame.ball!.isReadyToShot, what: "fetch's field");
            return;
        }

        Host.StepUntil(() => Hub.transitionPage!.Owner.ActiveSelf, what: "the mini-game's clouds");
        Assert.False(Hub.miniGameSelectorPage!.Owner.ActiveSelf);
        var pet = Hub.petYourDogMiniGamePage!;
        Host.StepUntil(() => pet.Placed && pet.playersFramesList.All(f => f.dogName!.Text.Length > 0), what: "the paired players on their tiles");
        Assert.Contains($"GET /rest/animals/mini-game-pair/{Uid}/animal/{Dog} 200", RequestsSince(mark));
    }
}
