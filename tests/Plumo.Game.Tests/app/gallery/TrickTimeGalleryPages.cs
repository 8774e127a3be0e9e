using Plumo.Engine;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>Trick time in the gallery: a round dealt, and the guided first round with its texts and paw.</summary>
internal static class TrickTimeGalleryPages
{
    private const int Dog = MainGameGalleryPages.Dog;

    // The game page opened over the main game as the hub opens it, without the frame's intro over it.
    private static TrickTimeMiniGame Open(GalleryContext g, int sessions, Func<TrickTimeMiniGame, bool> ready)
    {
        StoredSettings.SetInt(TrickTimeMiniGame.SessionsKey, sessions);
        MainGameGalleryPages.Open(g);
        var game = g.Hub.trickTimeMiniGame!;
        var started = false;
        g.ReadyWhen = () =>
        {
            if (!started && g.Hub.mainGamePage!.IsActiveAndEnabled && !g.Hub.transitionPage!.Owner.ActiveSelf)
            {
                game.Init(null, null);
                AppUI.TransitionIn(game);
                game.StartGame();
                started = true;
            }
            return started && game.gestureButtons.All(b => b.Transform.LocalScale.X > 0.99f) && ready(game);
        };
        return game;
    }

    [GalleryPage("trick-time", Dogs = [Dog], Seconds = 1f)]
    public static void Playing(GalleryContext g)
    {
        // No paw over the right picture here: the guided page shows it.
        RemoteConfig.TrickTimeGameConfig = new TrickTimeGameConfig { tutorialDisplayTimes = 0, delayInputTrigger = 1 };
        Open(g, sessions: 3, game => game.gestureButtons.All(b => b.gestureIcon!.Sprite != null));
    }

    [GalleryPage("trick-time-tutorial", Dogs = [Dog], Seconds = 1.5f)]
    public static void Tutorial(GalleryContext g)
    {
        RemoteConfig.TrickTimeGameConfig = new TrickTimeGameConfig { tutorialDisplayTimes = 2, delayInputTrigger = 1 };
        Open(g, sessions: 0, game => game.tutorialSecondText!.Transform.LocalScale.X > 0.99f && game.PawShown);
    }
}
