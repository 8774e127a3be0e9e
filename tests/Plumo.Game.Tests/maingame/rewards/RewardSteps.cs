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
    public static void WaitForWalkClosingExplainer(this HeadlessHost host, MainGamePage page)
    {
        host.StepUntil(() => !page.rollInProgress && !page.dogMovementBlocked || page.mainGameBarExplain!.Closable, maxFrames: 6000,
            what: "the walk");
        if (page.mainGameBarExplain!.Closable) host.ClickText("Got it!");
        host.StepUntil(() => !page.rollInProgress && !page.dogMovementBlocked, what: "the walk");
        if (Scene.FindFirst<PromotionPopup>() is not { } popup) return;
        host.StepUntil(() => !popup.Owner.ActiveSelf || host.VisibleTexts().Contains(PromotionPopup.CollectText), what: "the rolls popup");
        if (popup.Owner.ActiveSelf) host.ClickText(PromotionPopup.CollectText);
    }
}
