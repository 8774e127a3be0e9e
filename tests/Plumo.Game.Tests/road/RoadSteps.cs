using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;

namespace Plumo.Game.Tests.Road;

/// <summary>Steps a new player takes on the way into the game.</summary>
internal static class RoadSteps
{
    /// <summary>
    /// The game's own scene: a new guest goes from the welcome page through the home screen's tutorial and the
    /// choose-dog page, takes the recommended shelter's first dog, and its main game opens once the clouds clear.
    /// </summary>
    public static (AppUI Hub, MainGamePage Game) NewGuestOpensFirstDogsGame(this HeadlessHost host)
    {
        ChooseDogNeighbours.Reset();
        host.Build(GameScene.Build);
        var hub = Scene.FindFirst<AppUI>()!;
        host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        host.StepUntil(() => host.VisibleTexts().Contains(WelcomeTexts.PlayAsGuest), what: "the guest button");
        host.ClickText(WelcomeTexts.PlayAsGuest);
        host.StepUntil(() => host.VisibleTexts().Contains(WelcomeTexts.GuestGoOn), what: "the guest confirmation");
        host.StepSeconds(0.6);
        host.ClickText(WelcomeTexts.GuestGoOn);
        host.StepUntil(() => DataBaseRef.UserData != null, what: "the player's records");

        var home = hub.myDogsPage!;
        host.StepUntil(() => home.Owner.ActiveSelf && host.VisibleTexts().Contains(MyDogsTexts.TapToGoOn), what: "the home tutorial");
        host.ClickText(MyDogsTexts.TapToGoOn);
        host.StepUntil(() => host.VisibleTexts().Contains(MyDogsTexts.AddDog) && home.inputBlocker?.ActiveSelf != true, what: "the add-a-dog card");
        host.ClickText(MyDogsTexts.AddDog);
        var choose = hub.myDogsChooseDogPage!;
        host.StepUntil(() => !choose.IsSettling && choose.Cards.Count == 3 && host.VisibleTexts().Contains(ChooseDogTexts.Unlock),
            what: "the recommended shelter");
        host.StepUntil(() => choose.unlocked!.Transform.LocalScale.X > 0.99f, what: "the unlock button grown in");
        host.ClickText(ChooseDogTexts.Unlock);
        host.ClickText(choose.Cards[0].dogName!.Text);
        host.StepUntil(() => hub.transitionPage!.Owner.ActiveSelf, what: "the clouds");
        host.StepUntil(() => !hub.transitionPage!.Owner.ActiveSelf, what: "the clouds to clear");
        var game = hub.mainGamePage!;
        host.StepUntil(() => game.IsActiveAndEnabled, what: "the main game");
        return (hub, game);
    }
}
