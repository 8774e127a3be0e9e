using Plumo.Engine;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>Pet-your-dog in the gallery: the black dogs, every dog revealed, and the failure screen.</summary>
internal static class PetYourDogGalleryPages
{
    private const int Dog = MainGameGalleryPages.Dog;

    private static PetYourDogMiniGame Open(GalleryContext g, Action<PetYourDogMiniGame>? then = null)
    {
        StoredSettings.DeleteKey(PetYourDogMiniGame.SessionsKey);
        MainGameGalleryPages.Open(g);
        var game = g.Hub.petYourDogMiniGamePage!;
        var started = false;
        var done = false;
        g.ReadyWhen = () =>
        {
            if (!started && g.Hub.mainGamePage!.IsActiveAndEnabled && !g.Hub.transitionPage!.Owner.ActiveSelf)
            {
                game.Init(null, g.Hub.world, g.Hub.mainGamePage, null, null, null);
                AppUI.TransitionIn(game);
                started = true;
            }
            if (started && !done && game.Placed && !game.loadingScreen!.Owner.ActiveSelf && game.playersFramesList.All(f => f.dogName!.Text.Length > 0))
            {
                game.GameStarted = true;
                then?.Invoke(game);
                done = true;
            }
            return done;
        };
        return game;
    }

    [GalleryPage("pet-your-dog", Dogs = [Dog], Seconds = 1f)]
    public static void Playing(GalleryContext g) => Open(g);

    [GalleryPage("pet-your-dog-revealed", Dogs = [Dog], Seconds = 2f)]
    public static void Revealed(GalleryContext g) => Open(g, game =>
    {
        var wrong = Enumerable.Range(0, 3).First(i => i != game.userDogIndex);
        game.dogsList[wrong].RevealDog();
        game.OnDogPressed(wrong, shouldReduceTries: true);
        game.dogsList[game.userDogIndex].RevealDog();
        game.OnDogPressed(game.userDogIndex, shouldReduceTries: true);
    });

    [GalleryPage("pet-your-dog-failed", Dogs = [Dog], Seconds = 1f)]
    public static void Failed(GalleryContext g) => Open(g, game => global::Utility.SafeFireAndForget(game.PlacePlayersAsync(null)));
}
