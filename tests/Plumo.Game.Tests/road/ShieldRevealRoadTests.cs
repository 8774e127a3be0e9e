using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.MainGame;
using Plumo.Game.Tests.Onboarding;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A dog one mini-game short of a full Health Shield: the player rolls to a mini-game tile, plays find-the-dog, and
/// back on the board the reveal plays; "Claim" sends the shield into the dog's heart. After a restart the same dog
/// is not revealed again, because the backend holds its flag.
/// </summary>
public sealed class ShieldRevealRoadTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    public override void Dispose()
    {
        foreach (var key in RoadSteps.MiniGameDeviceKeys) StoredSettings.DeleteKey(key);
        base.Dispose();
    }

    private ShieldTutorialPage Shield => Hub.shieldTutorialPage!;

    private bool? StoredFlag() => ShieldTutorialPageTests.StoredFlag(Backend, Uid, MainGamePage.trackingHeartKey + Text(Dog));

    private float StoredDiscipline() => (float?)StoredPet()["bondData"]?["discipline"]?["level"] ?? 0;

    private void RollToAMiniGameAndPlayIt()
    {
        Host.RollTo(Page, [Waypoint.TileType.plumoGame], () => WaitForRollToEnd());
        Host.StepUntil(() => Hub.transitionPage!.Owner.ActiveSelf, what: "the mini-game's clouds");
        PressIntroStart();
        Host.PlayFindTheDog(Hub.findTheDogPage!);
        CollectClosure();
    }

    [Fact]
    public void A_mini_game_fills_the_shield_the_reveal_plays_once_and_a_restart_does_not_show_it_again()
    {
        foreach (var key in RoadSteps.MiniGameDeviceKeys) StoredSettings.DeleteKey(key);
        OpenGame(pet: p => p["bondData"] = ShieldTutorialPageTests.Bond(97), beforeShowing: () =>
        {
            // The tile's draw of the framed mini-games: the other branch of the served selector.
            RemoteConfig.Backend = new MiniGames.ServedOtherwise(RemoteConfig.Backend!) { Values = { [AppUI.ShowMiniGameSelectorPageKey] = "false" } };
            RemoteConfig.DogBondEnabled = true;
            RemoteConfig.BondAchievementsConfig.disciplineEXP = 5;
        });
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0 && Shield.isAlreadyFetchedData, what: "the rolls and the reveal set up");
        Assert.False(Shield.isAlreadyShown);

        RollToAMiniGameAndPlayIt();

        // Back on the board, the dog's shield is full and the reveal plays over the game.
        Host.StepUntil(() => Shield.IsShowing() && Shield.claimHolder!.LocalScale.X > 0.99f, what: "the reveal");
        Assert.Equal(100, MainGamePage.CurrentPet()!.bondData!.GetShieldPercentage(), 3);
        Assert.True(StoredFlag());
        Assert.Contains(ShieldTutorialPage.HeaderText, Host.VisibleTexts());
        Host.ClickText(ShieldTutorialPage.ClaimText);
        Host.StepUntil(() => !Shield.IsShowing(), what: "the reveal to close");
        Assert.True(Page.IsActiveAndEnabled);

        // The shield slips below full on the backend; after a restart it fills again, with no second reveal.
        Host.StepUntil(() => StoredDiscipline() >= 100, what: "the full discipline on the backend");
        ChangeStoredPet(Dog, p => p["bondData"] = ShieldTutorialPageTests.Bond(90));
        ReloadScene();
        WaitForLoad(2);
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && Shield.isAlreadyFetchedData, what: "the reveal set up after the restart");
        Assert.True(Shield.isAlreadyShown);
        var mark = LogMark();
        var bond = MainGamePage.CurrentPet()!.bondData!;
        bond.discipline.level = 100;
        MainGamePage.RaiseUpdateBondData(bond);

        // The profile book's way back checks the shield.
        var profileButton = Page.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "UserButton");
        Host.StepUntil(() => !Hub.transitionPage!.Owner.ActiveSelf, what: "the way in");
        Host.Click(profileButton);
        Host.StepUntil(() => DogProfileBook.IsShowing, what: "the profile book");
        CloseProfileBook();
        Host.StepSeconds(1);

        Assert.False(Shield.IsShowing());
        Assert.DoesNotContain(RequestsSince(mark), r => r.StartsWith("PUT /rest/users/local-storage", StringComparison.Ordinal));
        Assert.Empty(Errors.Lines);
    }
}
