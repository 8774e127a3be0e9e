/*
 * Plays the pet-your-dog mini-game up to a chosen moment for the gallery. Open does the shared
 * work: it clears the stored sessions, records a landing in the backend's ledger, opens the main
 * game and then moves on through ReadyWhen. That check first starts the mini-game, then waits for
 * the players to be placed and lets the page's own step run once. Playing adds no step, while
 * Revealed and Failed pass theirs in.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.LocalBackend.Economy;
using Plumo.Rules;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>Pet-your-dog in the gallery: the black dogs, every dog revealed, and the failure screen.</summary>
internal static class PetYourDogGalleryPages
{
    private const int Dog = MainGameGalleryPages.Dog;

    // The backend pairs pet-your-dog once per mini-game landing: the player's last roll landed on the tile.
    private static void LandOnMiniGameTile(GalleryContext g)
    {
        var db = g.Backend!.Database;
        // Load, change and save stay under the player's gate, so another holder of it cannot write
        // the ledger in between and have its change overwritten.
        lock (Economy.GateOf(g.UserId!))
        {
            var ledger = Economy.Ledger(db, g.UserId!);
            ledger["turn"] = new JObject
            {
                ["petId"] = Dog, ["from"] = 0, ["m"] = 1, ["road"] = 0, ["ball"] = false, ["located"] = true, ["to"] = 3,
                ["kind"] = nameof(TileKind.plumoGame),
            };
            Economy.Save(db, g.UserId!, ledger);
        }
    }

    private static PetYourDogMiniGame Open(GalleryContext g, Action<PetYourDogMiniGame>? then = null)
    {
        StoredSettings.DeleteKey(PetYourDogMiniGame.SessionsKey);
        LandOnMiniGameTile(g);
        MainGameGalleryPages.Open(g);
        var game = g.Hub.petYourDogMiniGamePage!;
        var started = false;
        var done = false;
        // Set after the main game's Open, so this is the check that stands. It goes from not
        // started, to started, to done, and neither step runs twice.
        g.ReadyWhen = () =>
        {
            if (!started && g.Hub.mainGamePage!.IsActiveAndEnabled && !g.Hub.transitionPage!.Owner.ActiveSelf)
            {
                game.Init(null, g.Hub.world, g.Hub.mainGamePage, null, null, null);
                AppUI.TransitionIn(game);
                started = true;
            }
            // All also holds for an empty list, so the names alone do not prove that players are
            // there; Placed and the hidden loading screen are checked with them.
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
        // Takes the lowest index that is not the player's: 1 when userDogIndex is 0, otherwise 0.
        // The wrong dog is pressed first, the right one last.
        var wrong = Enumerable.Range(0, 3).First(i => i != game.userDogIndex);
        game.dogsList[wrong].RevealDog();
        game.OnDogPressed(wrong, shouldReduceTries: true);
        game.dogsList[game.userDogIndex].RevealDog();
        game.OnDogPressed(game.userDogIndex, shouldReduceTries: true);
    });

    /// <summary>
    /// Runs after a normal placing has finished: the players are placed again with null, without
    /// awaiting, and the page turns ready in the same check.
    /// </summary>
    [GalleryPage("pet-your-dog-failed", Dogs = [Dog], Seconds = 1f)]
    public static void Failed(GalleryContext g) => Open(g, game => global::Utility.SafeFireAndForget(game.PlacePlayersAsync(null)));
}
