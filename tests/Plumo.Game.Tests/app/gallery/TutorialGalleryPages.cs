/*
 * Brings three tutorial overlays to the point where they are fully shown. Each page method sets
 * the stage and leaves a ReadyWhen condition, and in two of them that condition also drives the
 * flow, opening the page once the competing overlays are stored as seen. Local flags captured by
 * the condition keep repeated polls from opening a page twice.
 */
namespace Plumo.Game.Tests.App.Gallery;

/// <summary>The tutorial overlays as a new player meets them: the roll button's glow, the home button's hand, the unlock-a-dog offer.</summary>
internal static class TutorialGalleryPages
{
    private const int Dog = 100002;

    // Overlays a picture is not about, marked as seen before the page asks for them.
    internal static Task Seen(params string[] keys) =>
        UserProgressDataProvider.SetAsync(keys.ToDictionary(k => k, _ => (object)true));

    [GalleryPage("tutorial-roll-button", Dogs = [Dog], Seconds = 0.5f)]
    public static void RollButton(GalleryContext g)
    {
        // The roll overlay must stay unseen here, or it would not come up.
        MainGameGalleryPages.Open(g, rollOverlaySeen: false);
        var overlay = (FTUEScreenWithText)g.Hub.mainGamePage!.ftueRollButtonScreen!;
        // Being active is not enough: the mask and the arrow grow in, so both must have reached
        // full scale.
        g.ReadyWhen = () => overlay.IsSpecificScreenActive && overlay.circleMask!.Transform.LocalScale.X >= 1 && overlay.arrow!.Transform.LocalScale.X >= 1;
    }

    [GalleryPage("tutorial-home-button", Dogs = [Dog], RollsSum = 20, DeliveredBoxes = 2, Seconds = 0.6f)]
    public static void HomeButton(GalleryContext g)
    {
        // The page method cannot await this write, so the condition polls the task and opens the
        // game only after it has completed.
        var seen = Seen(FTUEHeartFillScreen.TrackingKey, FTUEPlumoIconScreen.TrackingKey);
        var page = g.Hub.mainGamePage!;
        var overlay = (FTUEHomeButtonScreen)page.ftueHomeButtonScreen!;
        var asked = false;
        g.ReadyWhen = () =>
        {
            if (!seen.IsCompleted) return false;
            if (!asked)
            {
                MainGameGalleryPages.Open(g);
                asked = true;
            }
            // The home button tutorial is not asked for until the page is enabled, no other
            // tutorial is being asked and the buttons stand at exactly full scale.
            if (!page.IsActiveAndEnabled || page.TutorialAsking || !page.View!.ButtonCon.Transform.LocalScale.X.Equals(1f)) return false;
            // The flag doubles as a guard: while it is set, later polls do not ask again.
            if (!overlay.IsSpecificScreenActive && !page.JustFinishedSendingDeliveries)
            {
                // As after the shipped page closes: the second delivered box.
                page.JustFinishedSendingDeliveries = true;
                _ = page.ProcessHomeButtonFTUEAsync();
            }
            // Waits for the hand's looping movement, past whatever leads up to it.
            return overlay.IsSpecificScreenActive && overlay.pointingAnimation!.State == FTUEPointingAnimation.TrigHandPointingLoopMovingPosition;
        };
    }

    [GalleryPage("tutorial-unlock-a-dog", Dogs = [Dog], DeliveredBoxes = 1, RollsSum = 60, HomeTutorialDone = true, Seconds = 0.6f)]
    public static void UnlockADog(GalleryContext g)
    {
        var seen = Seen(FTUERescuedDogsScreen.TrackingKey);
        // The picture is of the overlay, not of the live events' start-up popup.
        LiveOpsManager.Source = new NoLiveEvents();
        var opened = false;
        g.ReadyWhen = () =>
        {
            // Opening waits for the stored mark, and the flag makes it happen once however often
            // the condition is polled.
            if (!opened && seen.IsCompleted)
            {
                g.Hub.WelcomeToMyDogs();
                opened = true;
            }
            var unlock = g.Hub.myDogsPage!.ftueUnlockADogScreen!;
            return opened && unlock.IsSpecificScreenActive && unlock.btnClose!.Transform.LocalScale.X >= 1 && unlock.tutorialMessage!.Text.Length > 0;
        };
    }

    /// <summary>
    /// Answers that the player is not eligible and that there are no dogs, so no live event has
    /// anything to show.
    /// </summary>
    internal sealed class NoLiveEvents : ILiveOpsSource
    {
        public bool IsEligibleForLiveOps() => false;
        public List<LiveOpsDog>? GetEndingSoonDogs() => null;
        public List<LiveOpsDog>? GetAllActiveDogs() => null;
    }
}
