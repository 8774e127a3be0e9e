using System.Globalization;
using Plumo.Game.Tests.Social;
using Plumo.LocalBackend.Storage;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>
/// The team feature's system question over the game (the address book's access prompt); the leaderboard page's two tabs
/// with a dozen players, and a medical dog's clan page with rows and supplies.
/// </summary>
internal static class SocialGalleryPages
{
    [GalleryPage("contacts-access", Scene = GalleryScene.Sheet, Seconds = 0.3f)]
    public static void ContactsAccess(GalleryContext g) => _ = ContactsAccessPrompt.AskAsync();

    // The team's own ask before the contacts: its long message shows whole.
    [GalleryPage("contacts-permission", Scene = GalleryScene.Sheet, Seconds = 1f)]
    public static void ContactsPermission(GalleryContext g) => _ = g.Shell.AlertDialog!.ShowConfirmation(VevAziriPopUp.RequestPermissionTitle,
        VevAziriPopUp.RequestPermissionMessage, VevAziriPopUp.RequestPermissionConfirm, VevAziriPopUp.RequestPermissionCancel);

    public const int Dog = 100002;

    private static readonly (string Nick, double Score)[] s_players =
    [
        ("Marigold", 96), ("Pawsome Pete", 88), ("Juno", 75), ("Biscuit Fan", 61), ("Ziggy", 54), ("Lola", 47), ("Captain Wag", 39),
        ("Mo", 31), ("Sunny", 24), ("Hazelnut", 18), ("Rex Lover", 12), ("Pip", 6),
    ];

    private static void Seed(GalleryContext g)
    {
        var backend = g.Backend!;
        LeaderboardSeed.Clear(backend);
        LeaderboardSeed.DogBoard(backend, Dog, s_players[..11]);
        LeaderboardSeed.OwnDogScore(backend, g.UserId!, Dog, "Robin", 58);
        // The all-players tab lists the player's group: the week's plumos from 10 to under 15.
        LeaderboardSeed.Users(backend, [.. s_players.Select((p, i) => ((string?)null, p.Nick, 14.8 - i * 0.4)), (g.UserId, "Robin", 12.7)]);
    }

    private static LeaderBoardPage OpenBoard(GalleryContext g)
    {
        Seed(g);
        MainGameGalleryPages.Open(g);
        var game = g.Hub.mainGamePage!;
        var board = g.Hub.leaderBoardPage!;
        var opened = false;
        g.ReadyWhen = () =>
        {
            if (!opened && game.IsActiveAndEnabled && !g.Hub.transitionPage!.Owner.ActiveSelf)
            {
                g.Hub.ToLeaderBoard();
                opened = true;
            }
            return opened && board.currentDogUserCard!.Owner.ActiveSelf && board.generalButton!.Interactable && board.dogPhoto!.Transform.LocalScale.X > 0.99f;
        };
        return board;
    }

    [GalleryPage("leaderboard-dog", Dogs = [Dog], Seconds = 1.5f)]
    public static void DogTab(GalleryContext g) => OpenBoard(g);

    [GalleryPage("leaderboard-all-players", Dogs = [Dog], Seconds = 1.5f)]
    public static void AllPlayersTab(GalleryContext g)
    {
        var board = OpenBoard(g);
        var dogTabReady = g.ReadyWhen!;
        var pressed = false;
        g.ReadyWhen = () =>
        {
            if (!pressed && dogTabReady())
            {
                board.ShowTopGeneralUsers();
                pressed = true;
            }
            return pressed && board.currentUserCard!.Owner.ActiveSelf && board.dogsButton!.Interactable;
        };
    }

    [GalleryPage("leaderboard-clan", Dogs = [Dog], RollsSum = 41, Seconds = 1.5f)]
    public static void Clan(GalleryContext g)
    {
        var backend = g.Backend!;
        LeaderboardSeed.Clear(backend);
        LeaderboardSeed.DogBoard(backend, Dog, s_players[..7]);
        LeaderboardSeed.OwnDogScore(backend, g.UserId!, Dog, "Robin", 42);
        // 36 bags in the clan: two whole sets of supplies and the third being filled.
        using (var c = backend.Database.Open())
        using (var cmd = c.Command("INSERT OR REPLACE INTO med_kibbles (animal_id, user_id, nick_name, kibbles) VALUES ($a, $u, 'Robin', 360)", null,
                   ("$a", (long)Dog), ("$u", g.UserId!)))
        {
            cmd.ExecuteNonQuery();
        }
        MainGameGalleryPages.Open(g);
        var game = g.Hub.mainGamePage!;
        var clan = g.Hub.leaderBoardMed!;
        var opened = false;
        double? since = null;
        g.ReadyWhen = () =>
        {
            if (!opened && game.IsActiveAndEnabled && !g.Hub.transitionPage!.Owner.ActiveSelf)
            {
                // The event's window in the registry as it stands now.
                LiveOpsManager.MedPetData[Dog.ToString(CultureInfo.InvariantCulture)] =
                    new LiveOpsDog { petId = Dog, endTime = OnlineTime.GetRealTime().Add(new TimeSpan(1, 3, 5, 40)) };
                game.leaderBoardMedInit!(game.mainGameData.Copy());
                opened = true;
                since = Plumo.Engine.Time.RealtimeSinceStartup;
            }
            return opened && clan.medLeaderboardCards.Count == 8 && clan.medSupplyCards.Count > 0 &&
                   clan.medSupplyCards.All(s => s.productImage!.Sprite != null) && clan.popup!.Transform.LocalScale.X > 0.99f &&
                   // The dog's photo, or a few seconds for it: a photo that cannot load keeps the placeholder.
                   (clan.dogImage!.Sprite != global::Utility.fallbackPetPhotoSprite || Plumo.Engine.Time.RealtimeSinceStartup - since > 4);
        };
    }
}
