using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// The game's own scene against the local backend: a guest past the scripted first game picks a first dog, and the
/// main game greets the first roll with the roll button's overlay, which only a patient tap takes away; the flag it
/// stored on the backend keeps it away after a reload.
/// </summary>
public sealed class TutorialRoadTests(LocalBackendFixture backend) : HubTest(backend)
{
    private const string RollMessage = "Tap to roll and move along the trail.";

    private int BackendRolls() => (int?)Documents.Get("users/" + Uid)?.Data["rolls"] ?? -1;

    [Fact]
    public void The_roll_button_overlay_waits_for_its_glow_then_a_tap_closes_it_for_good()
    {
        ChooseDogNeighbours.Reset();
        var config = (Plumo.LocalBackend.Emulator.RemoteConfigTemplate)Backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!;
        PlayerStart.Ensure(Documents, config, Uid, Backend.Clock.GetUtcNow());
        PlayerDocument.Change(Documents, Uid, p => p["onBoarding"] = new JObject { ["myDogs"] = true, ["mainGameBox"] = true });
        StartHub();
        Hub.WelcomeToMyDogs();

        // The first dog, from the home screen's add-a-dog card.
        var home = Hub.myDogsPage!;
        Host.StepUntil(() => home.IsActiveAndEnabled && home.inputBlocker?.ActiveSelf != true && Host.VisibleTexts().Contains(MyDogsTexts.AddDog),
            what: "the add-a-dog card");
        Host.ClickText(MyDogsTexts.AddDog);
        var choose = Hub.myDogsChooseDogPage!;
        Host.StepUntil(() => !choose.IsSettling && choose.Cards.Count == 3 && choose.unlocked!.Transform.LocalScale.X > 0.99f, what: "the shelter's dogs");
        Host.ClickText(ChooseDogTexts.Unlock);
        Host.ClickText(choose.Cards[0].dogName!.Text);
        Host.StepUntil(() => Hub.howItWorksPage!.Owner.ActiveSelf || Hub.transitionPage!.Owner.ActiveSelf, what: "the dog chosen");
        if (Hub.howItWorksPage!.Owner.ActiveSelf) Host.ReadsHowItWorks(Hub);
        var game = Hub.mainGamePage!;
        Host.StepUntil(() => game.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game");
        Assert.False(game.TutorialRunning);

        // The overlay comes up over the roll button and says what the button does.
        var overlay = game.ftueRollButtonScreen!;
        Host.StepUntil(() => overlay.IsSpecificScreenActive && Host.VisibleTexts().Contains(RollMessage), what: "the roll button's overlay");
        Assert.True(FTUEScreen.IsActive);
        Host.StepSeconds(3);
        Host.Click(overlay.btnTap!);
        Host.Step();
        Assert.True(overlay.IsSpecificScreenActive, "a tap before the glow has settled does nothing");
        Host.StepSeconds(3);
        Assert.True(overlay.circleMask!.Transform.LocalScale.X > 0.99f, "the glow rings the roll button");
        Host.Click(overlay.btnTap!);
        Host.Step();
        Assert.False(overlay.IsSpecificScreenActive);
        Assert.False(FTUEScreen.IsActive);
        Assert.DoesNotContain(RollMessage, Host.VisibleTexts());

        // The roll button now rolls.
        Host.StepUntil(() => !game.rollInProgress && !game.screenBlocked && !game.TutorialAsking && BackendRolls() > 0, what: "the roll button free");
        var rolls = BackendRolls();
        Host.ClickText("ROLL");
        Host.StepUntil(() => BackendRolls() == rolls - 1, what: "the roll on the backend");
        Host.StepUntil(() => (bool?)Host.Await(UserProgressDataProvider.GetBoolAsync("FTUERollButtonShown", false)) == true, what: "the flag on the backend");

        // After a reload the dog's new main game page asks the backend again, which says it was shown.
        ReloadScene();
        WaitForLoad(2);
        Assert.InRange(DataBaseRef.UserData!.rollsSum, 1, RemoteConfig.FTUERollButtonConfig.maxRollCount);
        var asked = LogMark();
        Hub.MyDogsToGame(int.Parse(DataBaseRef.pets!.petCollection.Keys.Single(), System.Globalization.CultureInfo.InvariantCulture), null);
        game = Hub.mainGamePage!;
        Host.StepUntil(() => game.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game again");
        Host.StepUntil(() =>
        {
            Backend.Host.FlushLog();
            return RequestsSince(asked).Any(r => r.StartsWith("POST /rest/users/local-storage", StringComparison.Ordinal)) && !game.TutorialAsking;
        }, what: "the overlay's question answered");
        Host.StepSeconds(1);
        Assert.False(game.ftueRollButtonScreen!.IsSpecificScreenActive);
        Assert.False(FTUEScreen.IsActive);
        Assert.DoesNotContain(RollMessage, Host.VisibleTexts());
        Assert.Empty(Errors.Lines);
    }

    public override void Dispose()
    {
        ChooseDogNeighbours.Reset();
        base.Dispose();
    }
}
