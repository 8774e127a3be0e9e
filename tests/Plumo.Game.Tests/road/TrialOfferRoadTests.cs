using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// On the served entry point (the end of the first game's tutorial) a new guest meets the trial offer once: it opens
/// over the first game as the script ends, its close shows after its delay and leads back to the game, and the
/// device remembers it.
/// </summary>
public sealed class TrialOfferRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    public override void Dispose()
    {
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }

    [Fact]
    public void The_trial_offer_opens_once_as_the_first_games_tutorial_ends_and_closes_back_to_the_game()
    {
        StoredSettings.DeleteKey(MainGamePage.TrialShownKey);
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var (hub, page) = Host.NewGuestOpensFirstDogsGame();
        Assert.Equal(3, RemoteConfig.GetValue(MainGamePage.TrialPaymentEnterPointKey).LongValue);
        var trial = (TrialPaymentPopup)hub.trialPaymentPage!;
        Assert.False(trial.Owner.ActiveSelf);

        Host.StepUntil(() => page.TutorialRunning && page.TutorialDiceButton!.Owner.ActiveInHierarchy, maxFrames: 6000, what: "the tutorial's paw");
        Assert.False(trial.Owner.ActiveSelf);
        Host.Click(page.TutorialDiceButton!);
        Host.StepUntil(() => trial.Owner.ActiveSelf || page.mainGameBarExplain!.Closable, maxFrames: 6000, what: "the walk");
        if (!trial.Owner.ActiveSelf) Host.ClickText("Got it!");
        Host.StepUntil(() => trial.Owner.ActiveSelf, what: "the trial offer");
        Assert.True(DataBaseRef.UserData!.onBoarding.mainGameBox);
        Assert.Contains("Try a real meal plan", Host.VisibleTexts());
        Assert.True(StoredSettings.HasKey(MainGamePage.TrialShownKey));

        Host.CloseTrialOfferIfShown();
        Host.WaitForWalkClosingExplainer(page);
        Host.StepUntil(() => page.IsActiveAndEnabled && !page.TutorialRunning, what: "the game again");
        Assert.False(trial.Owner.ActiveSelf);
        Assert.Empty(Errors.Lines);
    }
}
