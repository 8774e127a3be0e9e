#if DEVELOPMENT_BUILD
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene against the local backend: a developer on a new guest's first dog's game opens the debug
/// panel with F12 and starts a mini-game through the hub and the bath from the main game.
/// </summary>
public sealed class DevToolsRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    [Fact]
    public void On_the_main_game_the_panel_starts_the_hub_mini_games_and_the_shower()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var (hub, game) = Host.NewGuestOpensFirstDogsGame();
        using var log = new App.Hub.HubLog();

        Host.PressKey(DebugPanel.ToggleKey);
        Host.Step();
        var panel = Scene.FindFirst<DebugPanel>()!;
        Assert.True(panel.IsShown);

        // The hub's route runs; its page belongs to the mini-games, which say where they are not built yet.
        Host.ClickText(DebugPanelTexts.PetYourDog);
        var expected = Component.IsAlive(hub.petYourDogMiniGamePage)
            ? DebugPanelTexts.Started(DebugPanelTexts.PetYourDog)
            : DebugPanelTexts.NotThereYet(DebugPanelTexts.PetYourDog);
        Assert.Equal(expected, panel.Result);
        if (!Component.IsAlive(hub.petYourDogMiniGamePage)) Assert.Equal(1, log.NotAvailable(nameof(AppUI.ToPetYourDogMiniGame), "PetYourDogMiniGame"));

        Host.ClickText(DebugPanelTexts.Shower);
        Assert.Equal(DebugPanelTexts.Started(DebugPanelTexts.Shower), panel.Result);
        Host.PressKey(DebugPanel.ToggleKey);
        Host.StepUntil(() => hub.transitionPage!.Owner.ActiveSelf, what: "the bath's clouds");
        Assert.False(panel.IsShown);
        Assert.True(game.IsActiveAndEnabled);
    }
}
#endif
