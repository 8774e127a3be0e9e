using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.MainGame;

/// <summary>Steps a player takes around the reward presentation.</summary>
internal static class RewardSteps
{
    /// <summary>
    /// Waits for the roll's walk and reward as a player would: a first kibble tile's box explainer is closed once it
    /// lets the player, and a question mark's rolls are collected.
    /// </summary>
    public static void WaitForWalkClosingExplainer(this HeadlessHost host, MainGamePage page, bool collectRolls = true)
    {
        host.StepUntil(() => !page.rollInProgress && !page.dogMovementBlocked || page.mainGameBarExplain!.Closable, maxFrames: 6000,
            what: "the walk");
        if (page.mainGameBarExplain!.Closable)
        {
            host.CloseTrialOfferIfShown();
            host.ClickText("Got it!");
        }
        host.StepUntil(() => !page.rollInProgress && !page.dogMovementBlocked, what: "the walk");
        CollectRolls(host, collectRolls);
        // The end of the walk asks for the tutorial overlays at once: one that shows is tapped away once its tap works.
        // A landing that opens a page of its own (a mini-game, the profile book) holds them until the player is back
        // on the board: the page is left to the caller once it is up.
        host.StepUntil(() => !page.TutorialAsking || LandingPageUp(page), what: "the tutorial overlays answered");
        if (LandingPageUp(page))
        {
            host.StepUntil(() => page.boardGameManager?.LandingPageComing != true, what: "the landing's page");
            return;
        }
        Road.RoadSteps.TapThroughTutorialOverlays(host, page);
    }

    private static bool LandingPageUp(MainGamePage page) =>
        page.boardGameManager?.LandingPageComing == true || MainGameNeighbours.LandingPopupShowing();

    private static void CollectRolls(HeadlessHost host, bool collectRolls)
    {
        if (!collectRolls || Scene.FindFirst<PromotionPopup>() is not { } popup) return;
        host.StepUntil(() => !popup.Owner.ActiveSelf || host.VisibleTexts().Contains(PromotionPopup.CollectText), what: "the rolls popup");
        host.CloseTrialOfferIfShown();
        if (!popup.Owner.ActiveSelf) return;
        var rolls = DataBaseRef.UserData!.rolls;
        host.ClickText(PromotionPopup.CollectText);
        // The granted rolls come back with the player's record (unless the backend refuses them).
        for (var frame = 0; frame < 300 && DataBaseRef.UserData!.rolls <= rolls; frame++) host.Step();
    }

    /// <summary>
    /// A new player's scripted first game as the player meets it: the dog's first line comes with the paw over the
    /// roll button, the paw is pressed, the scripted roll walks (a first kibble tile's explainer is closed on the
    /// way) and the script ends with the normal roll button free.
    /// </summary>
    public static void PlayFirstGameTutorial(this HeadlessHost host, MainGamePage page)
    {
        // The paw comes once the first game's records are in: a wait in real time too, which a loaded machine stretches.
        host.StepUntil(() => page.TutorialRunning && page.TutorialDiceButton!.Owner.ActiveInHierarchy, what: "the tutorial's paw");
        host.Click(page.TutorialDiceButton!);
        host.WaitForWalkClosingExplainer(page);
        host.StepUntil(() => !page.TutorialRunning && DataBaseRef.UserData!.onBoarding.mainGameBox, what: "the tutorial's end");
        host.CloseTrialOfferIfShown();
    }

    /// <summary>
    /// The trial offer the served configuration opens as the first game's tutorial ends: the player waits for its
    /// close button and closes it. Nothing when it is not up.
    /// </summary>
    public static void CloseTrialOfferIfShown(this HeadlessHost host)
    {
        if (Scene.FindFirst<TrialPaymentPopup>() is not { Owner.ActiveSelf: true } trial) return;
        host.StepUntil(() => trial.closeButton!.Transform.LocalScale.X > 0.99f, what: "the trial offer's close button");
        host.Click(trial.closeButton!);
        host.StepUntil(() => !trial.Owner.ActiveSelf, what: "the trial offer closed");
    }

    /// <summary>A new player's first kibbles explain the box bar: the player reads it and closes it.</summary>
    public static void CloseBarExplainerIfShown(this HeadlessHost host, MainGamePage page)
    {
        if (page.mainGameBarExplain is not { Owner.ActiveInHierarchy: true } explainer) return;
        host.StepUntil(() => explainer.Closable, what: "the box explainer's close");
        host.CloseTrialOfferIfShown();
        host.ClickText("Got it!");
    }
}
