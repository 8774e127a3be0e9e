using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.Game.Tests.Social;

/// <summary>Other players on the backend's boards, written straight into its store.</summary>
internal static class LeaderboardSeed
{
    /// <summary>Empties both boards, so that what a test seeds is all there is.</summary>
    public static void Clear(LocalBackendHost backend)
    {
        using var c = backend.Database.Open();
        foreach (var table in new[] { "leaderboard_animals", "leaderboard_users" })
        {
            using var cmd = c.Command("DELETE FROM " + table);
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>Players with these nicknames and kibbles on the dog's board; returns their ids.</summary>
    public static List<string> DogBoard(LocalBackendHost backend, int dogId, params (string Nick, double Score)[] players)
    {
        var ids = new List<string>();
        using var c = backend.Database.Open();
        foreach (var (nick, score) in players)
        {
            var id = backend.Tokens.CreateUser();
            ids.Add(id);
            using var cmd = c.Command("INSERT INTO leaderboard_animals (animal_id, user_id, nick_name, image_id, score) VALUES ($a, $u, $n, 0, $s)", null,
                ("$a", (long)dogId), ("$u", id), ("$n", nick), ("$s", score));
            cmd.ExecuteNonQuery();
        }
        return ids;
    }

    /// <summary>The player's own kibbles on the dog's board.</summary>
    public static void OwnDogScore(LocalBackendHost backend, string uid, int dogId, string nick, double score)
    {
        using var c = backend.Database.Open();
        using var cmd = c.Command("INSERT INTO leaderboard_animals (animal_id, user_id, nick_name, image_id, score) VALUES ($a, $u, $n, 0, $s) " +
                                  "ON CONFLICT(animal_id, user_id) DO UPDATE SET score = $s, nick_name = $n", null,
            ("$a", (long)dogId), ("$u", uid), ("$n", nick), ("$s", score));
        cmd.ExecuteNonQuery();
    }

    /// <summary>Players with these nicknames and plumos in the running week (and the player, when given).</summary>
    public static void Users(LocalBackendHost backend, params (string? Uid, string Nick, double Plumos)[] players)
    {
        var week = LeaderboardsFamily.WeekKey(((TimeProvider)backend.Services.GetService(typeof(TimeProvider))!).GetUtcNow());
        using var c = backend.Database.Open();
        foreach (var (uid, nick, plumos) in players)
        {
            using var cmd = c.Command("INSERT INTO leaderboard_users (user_id, week, plumos, nick_name, image_id) VALUES ($u, $w, $p, $n, 0) " +
                                      "ON CONFLICT(user_id) DO UPDATE SET week = $w, plumos = $p, nick_name = $n", null,
                ("$u", uid ?? backend.Tokens.CreateUser()), ("$w", week), ("$p", plumos), ("$n", nick));
            cmd.ExecuteNonQuery();
        }
    }
}
