using System.Globalization;
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The dogs' boards (kibbles each player gave a dog) and the users' board (plumos of the weekly competition,
/// which ends each Sunday 21:00 US Pacific time and is keyed by that end). Amounts must be non-negative and bounded,
/// and within what the player's rewards booked (<see cref="Economy.Economy.BoardWrite"/>; 409 beyond it), a dog's
/// board only for one of the player's dogs (403). A row's name is the player's record's, whatever the body says; a
/// top list shows other players by handles (<see cref="Shown"/>). A player's group is the
/// backend's own: the week's plumos divided by <see cref="PlumosPerGroup"/>, rounded down. The shared group
/// record's "maxGroup" only grows: the backend raises it as players reach higher groups, and a client's write
/// can neither lower it nor claim a group nobody has reached.
/// </summary>
public sealed class LeaderboardsFamily : IBackendFamily
{
    public const double MaxPlumosPerUpdate = 10_000;
    public const int MaxKibblesPerUpdate = 10_000;
    public const int PlumosPerGroup = 5;
    public const int TopCount = 20;
    public const string GroupInfoId = "1";

    public void Map(IEndpointRouteBuilder routes)
    {
        var boards = routes.MapGroup("/migration/rest").RequireCaller();

        boards.MapGet("/leaderboard-animals/{animalId}/all-users/{userId}", GetLeaderboardAnimalsAllUsers);

        boards.MapPut("/leaderboard-animals/{animalId}/all-users/{userId}", PutLeaderboardAnimalsAllUsers);

        boards.MapGet("/leaderboard-animals/{animalId}/top-users", GetLeaderboardAnimalsTopUsers);

        boards.MapGet("/leaderboard/users/top", GetLeaderboardUsersTop);

        boards.MapGet("/leaderboard/users/{uid}", GetLeaderboardUsers);

        boards.MapGet("/leaderboard/users/{uid}/rank", GetLeaderboardUsersRank);

        boards.MapPut("/leaderboard/users/{uid}", PutLeaderboardUsers);

        boards.MapGet("/leaderboard/group-info/{id}", GetLeaderboardGroupInfo);

        boards.MapPut("/leaderboard/group-info/{id}", PutLeaderboardGroupInfo);
    }

    private static IResult GetLeaderboardAnimalsAllUsers(long animalId, string userId, Database db, SeedWorld world)
    {
        var dog = DogById(world, animalId);
        return WireJson.Json(DogRow(db, animalId, userId) ?? new JObject
        {
            ["id"] = userId, ["nickName"] = null, ["score"] = 0.0, ["dogId"] = dog["id"],
        });
    }

    private static async Task<IResult> PutLeaderboardAnimalsAllUsers(long animalId, string userId, HttpContext context, Database db, SeedWorld world,
        DocumentStore documents)
    {
        DogById(world, animalId);
        var body = await WireJson.ReadObjectAsync(context);
        if (body["petID"] != null && FamilyValues.Whole(body["petID"], "petID", 0, long.MaxValue) != animalId)
        {
            throw ApiException.BadRequest("The body names another dog.");
        }
        var kibbles = FamilyValues.Whole(body["kibblesToAdd"], "kibblesToAdd", 0, MaxKibblesPerUpdate);
        FamilyValues.Text(body["nickname"], "nickname");
        var imageId = FamilyValues.Whole(body["imageID"] ?? 0, "imageID", 0, int.MaxValue);
        var uid = context.Caller().UserId;
        if (PlayerPets.Deliveries(db, uid, animalId) == null) throw ApiException.Forbidden("The dog is not the player's.");
        var nickname = NickNameOf(documents, uid);
        // Through the one writer: many players' rewards arrive at once, and SQLite takes one writer at a time.
        var score = Economy.Economy.BoardWrite(db, uid, animalId, kibbles, w => Convert.ToDouble(w.Scalar(
            "INSERT INTO leaderboard_animals (animal_id, user_id, nick_name, image_id, score) VALUES ($a, $u, $n, $i, $k) " +
            "ON CONFLICT(animal_id, user_id) DO UPDATE SET nick_name = $n, image_id = $i, score = score + $k RETURNING score",
            ("$a", animalId), ("$u", uid), ("$n", nickname), ("$i", imageId), ("$k", kibbles)), CultureInfo.InvariantCulture));
        var row = DogItem(uid, nickname, score, animalId);
        row["profileImageDogId"] = imageId;
        return WireJson.Json(row);
    }

    // A row carries the name the player's record holds: the profile's rules made it, and no body can put another there.
    private static string? NickNameOf(DocumentStore documents, string uid) =>
        documents.Get(PlayerDocument.PathOf(uid))?.Data["nickName"] is JValue { Type: JTokenType.String } name ? (string?)name : null;

    private static IResult GetLeaderboardAnimalsTopUsers(long animalId, HttpContext context, Database db, SeedWorld world)
    {
        DogById(world, animalId);
        using var c = db.Open();
        using var cmd = c.Command(
            "SELECT user_id, nick_name, score FROM leaderboard_animals WHERE animal_id = $a ORDER BY score DESC, user_id LIMIT $n", null,
            ("$a", animalId), ("$n", TopCount));
        using var r = cmd.ExecuteReader();
        var rows = new JArray();
        var caller = context.Caller().UserId;
        while (r.Read()) rows.Add(DogItem(Shown(r.GetString(0), caller), r.IsDBNull(1) ? null : r.GetString(1), r.GetDouble(2), animalId));
        return WireJson.Json(rows);
    }

    private static IResult GetLeaderboardUsersTop(HttpContext context, Database db, TimeProvider time)
    {
        var week = Week(time);
        var caller = context.Caller().UserId;
        var group = UserRow(db, caller, week)?.Group ?? 0;
        var rows = UsersOfGroup(db, week, group).Take(TopCount)
            .Select(u => new JObject { ["id"] = Shown(u.UserId, caller), ["group"] = u.Group, ["plumos"] = u.Plumos, ["nickName"] = u.NickName });
        return WireJson.Json(new JArray(rows));
    }

    private static IResult GetLeaderboardUsers(string uid, Database db, TimeProvider time) =>
        UserRow(db, uid, Week(time)) is { } row
                ? WireJson.Json(new JObject { ["id"] = row.UserId, ["group"] = row.Group, ["plumos"] = row.Plumos, ["nickName"] = row.NickName })
                : throw ApiException.NotFound("No leaderboard entry.");

    private static IResult GetLeaderboardUsersRank(string uid, Database db, TimeProvider time)
    {
        var week = Week(time);
        var row = UserRow(db, uid, week) ?? throw ApiException.NotFound("No leaderboard entry.");
        var rank = UsersOfGroup(db, week, row.Group).FindIndex(u => u.UserId == uid);
        return WireJson.Json(new JObject
        {
            ["id"] = row.UserId, ["group"] = row.Group, ["plumos"] = row.Plumos, ["nickName"] = row.NickName,
            ["rank"] = rank, ["userName"] = row.UserId,
        });
    }

    private static async Task<IResult> PutLeaderboardUsers(string uid, HttpContext context, Database db, DocumentStore documents, TimeProvider time)
    {
        var body = await WireJson.ReadObjectAsync(context);
        context.EnsureSelf(FamilyValues.Text(body["uid"], "uid"));
        var plumos = FamilyValues.Amount(body["plumosToAdd"] ?? throw ApiException.BadRequest("plumosToAdd is missing."),
            "plumosToAdd", MaxPlumosPerUpdate);
        FamilyValues.Text(body["nickname"], "nickname");
        var imageId = FamilyValues.Whole(body["imageId"] ?? 0, "imageId", 0, int.MaxValue);
        var nickname = NickNameOf(documents, uid);
        var week = Week(time);
        Economy.Economy.BoardWrite(db, uid, null, plumos, w =>
        {
            // A row of an earlier week starts the new competition from zero.
            var total = Convert.ToDouble(w.Scalar(
                "INSERT INTO leaderboard_users (user_id, week, plumos, nick_name, image_id) VALUES ($u, $w, $p, $n, $i) " +
                "ON CONFLICT(user_id) DO UPDATE SET plumos = CASE WHEN week = $w THEN plumos + $p ELSE $p END, " +
                "week = $w, nick_name = $n, image_id = $i RETURNING plumos",
                ("$u", uid), ("$w", week), ("$p", plumos), ("$n", nickname), ("$i", imageId)), CultureInfo.InvariantCulture);
            // Every write raises the record to its own group, so the record stays the week's highest group.
            RaiseMaxGroup(w, week, (long)Math.Floor(total / PlumosPerGroup));
            return total;
        });
        return WireJson.Json(new JObject { ["uid"] = uid, ["plumosToAdd"] = plumos, ["nickname"] = nickname, ["imageId"] = imageId });
    }

    private static IResult GetLeaderboardGroupInfo(string id, Database db, TimeProvider time)
    {
        if (id != GroupInfoId) throw ApiException.NotFound("No such group record.");
        var week = Week(time);
        using var c = db.Open();
        var groups = new JArray();
        using (var cmd = c.Command("SELECT DISTINCT CAST(plumos / $g AS INTEGER) AS grp FROM leaderboard_users WHERE week = $w ORDER BY grp",
                   null, ("$g", (double)PlumosPerGroup), ("$w", week)))
        using (var r = cmd.ExecuteReader())
        {
            while (r.Read()) groups.Add(r.GetInt64(0).ToString(CultureInfo.InvariantCulture));
        }
        var end = WeekEnd(time.GetUtcNow());
        return WireJson.Json(new JObject
        {
            ["id"] = id,
            ["maxGroup"] = MaxGroup(c, null, week),
            ["endDate"] = new JObject { ["seconds"] = end.ToUnixTimeSeconds(), ["nanos"] = 0 },
            ["groupsExisting"] = groups,
        });
    }

    private static async Task<IResult> PutLeaderboardGroupInfo(string id, HttpContext context, Database db, TimeProvider time)
    {
        if (id != GroupInfoId) throw ApiException.NotFound("No such group record.");
        var body = await WireJson.ReadObjectAsync(context);
        var requested = FamilyValues.Whole(body["maxGroup"], "maxGroup", 0, int.MaxValue);
        var week = Week(time);
        db.Write(w => RaiseMaxGroup(w, week, Math.Min(requested, HighestGroup(w, week))));
        return Results.Ok();
    }

    private static readonly byte[] s_handleKey = RandomNumberGenerator.GetBytes(32);

    /// <summary>
    /// The id a top list shows: the caller's own (the game finds its row by it), and for any other player a handle
    /// that stays the same while the backend runs and tells nothing of the player's id.
    /// </summary>
    internal static string Shown(string userId, string caller) =>
        userId == caller ? userId : "p" + Convert.ToHexStringLower(HMACSHA256.HashData(s_handleKey, System.Text.Encoding.UTF8.GetBytes(userId)))[..23];

    private sealed record UserEntry(string UserId, double Plumos, string? NickName)
    {
        public int Group => (int)Math.Floor(Plumos / PlumosPerGroup);
    }

    private static JObject DogById(SeedWorld world, long animalId) =>
        (animalId is > 0 and <= int.MaxValue ? world.Dog((int)animalId) : null) ?? throw ApiException.NotFound("No such dog.");

    private static JObject DogItem(string userId, string? nickName, double score, long dogId) =>
        new() { ["id"] = userId, ["nickName"] = nickName, ["score"] = score, ["dogId"] = dogId };

    private static JObject? DogRow(Database db, long animalId, string userId)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT nick_name, score FROM leaderboard_animals WHERE animal_id = $a AND user_id = $u", null,
            ("$a", animalId), ("$u", userId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? DogItem(userId, r.IsDBNull(0) ? null : r.GetString(0), r.GetDouble(1), animalId) : null;
    }

    private static UserEntry? UserRow(Database db, string uid, string week)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT plumos, nick_name FROM leaderboard_users WHERE user_id = $u AND week = $w", null, ("$u", uid), ("$w", week));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new UserEntry(uid, r.GetDouble(0), r.IsDBNull(1) ? null : r.GetString(1)) : null;
    }

    // Best first; ties by user id so that ranks are stable.
    private static List<UserEntry> UsersOfGroup(Database db, string week, int group)
    {
        using var c = db.Open();
        using var cmd = c.Command(
            "SELECT user_id, plumos, nick_name FROM leaderboard_users WHERE week = $w AND plumos >= $lo AND plumos < $hi " +
            "ORDER BY plumos DESC, user_id", null,
            ("$w", week), ("$lo", (double)group * PlumosPerGroup), ("$hi", (double)(group + 1) * PlumosPerGroup));
        using var r = cmd.ExecuteReader();
        var rows = new List<UserEntry>();
        while (r.Read()) rows.Add(new UserEntry(r.GetString(0), r.GetDouble(1), r.IsDBNull(2) ? null : r.GetString(2)));
        return rows;
    }

    /// <summary>The first three of each group of <paramref name="week"/> who won plumos: place 1 to 3, best first.</summary>
    internal static List<(string UserId, int Place, double Plumos)> Podium(Database db, string week)
    {
        using var c = db.Open();
        using var cmd = c.Command(
            "SELECT user_id, plumos, CAST(plumos / $g AS INTEGER) AS grp FROM leaderboard_users WHERE week = $w AND plumos > 0 " +
            "ORDER BY grp, plumos DESC, user_id", null, ("$w", week), ("$g", (double)PlumosPerGroup));
        using var r = cmd.ExecuteReader();
        var podium = new List<(string, int, double)>();
        long? group = null;
        var place = 0;
        while (r.Read())
        {
            if (r.GetInt64(2) != group) (group, place) = (r.GetInt64(2), 0);
            if (++place <= 3) podium.Add((r.GetString(0), place, r.GetDouble(1)));
        }
        return podium;
    }

    private static long HighestGroup(Database.WriterConnection w, string week) =>
        (long)Math.Floor(Convert.ToDouble(w.Scalar("SELECT COALESCE(MAX(plumos), 0) FROM leaderboard_users WHERE week = $w", ("$w", week)),
            CultureInfo.InvariantCulture) / PlumosPerGroup);

    private static long MaxGroup(Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction? tx, string week)
    {
        using var cmd = c.Command("SELECT max_group FROM leaderboard_groups WHERE id = $id AND week = $w", tx, ("$id", GroupInfoId), ("$w", week));
        return cmd.ExecuteScalar() is long value ? value : 0;
    }

    // Whoever writes, the week's value only grows.
    private static void RaiseMaxGroup(Database.WriterConnection w, string week, long group) =>
        w.Execute(
            "INSERT INTO leaderboard_groups (id, week, max_group) VALUES ($id, $w, $g) ON CONFLICT(id) DO UPDATE SET " +
            "max_group = CASE WHEN week = $w THEN max(max_group, $g) ELSE $g END, week = $w",
            ("$id", GroupInfoId), ("$w", week), ("$g", group));

    private static readonly Lazy<TimeZoneInfo?> s_pacific = new(() =>
    {
        foreach (var id in new[] { "America/Los_Angeles", "Pacific Standard Time" })
        {
            try
            {
                return TimeZoneInfo.FindSystemTimeZoneById(id);
            }
            catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException)
            {
                // try the next name; without any, the US rule is computed
            }
        }
        return null;
    });

    /// <summary>The end of the competition running at <paramref name="now"/>: the next Sunday 21:00 Pacific after it.</summary>
    public static DateTimeOffset WeekEnd(DateTimeOffset now) => WeekEnd(now, s_pacific.Value);

    internal static DateTimeOffset WeekEnd(DateTimeOffset now, TimeZoneInfo? zone)
    {
        var local = now.UtcDateTime + PacificOffset(now.UtcDateTime, zone);
        var end = local.Date.AddDays(((int)DayOfWeek.Sunday - (int)local.DayOfWeek + 7) % 7).AddHours(21);
        if (end <= local) end = end.AddDays(7);
        // 21:00 on a Sunday is never in a clock change (those are at 02:00), so the offset of that hour is unique.
        var offset = PacificOffset(DateTime.SpecifyKind(end + TimeSpan.FromHours(8), DateTimeKind.Utc), zone);
        return new DateTimeOffset(DateTime.SpecifyKind(end - offset, DateTimeKind.Utc), TimeSpan.Zero);
    }

    // Daylight time from the second Sunday of March to the first Sunday of November, both at 02:00 local.
    private static TimeSpan PacificOffset(DateTime utc, TimeZoneInfo? zone)
    {
        if (zone != null) return zone.GetUtcOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc));
        static DateTime Sunday(int year, int month, int n)
        {
            var first = new DateTime(year, month, 1, 0, 0, 0, DateTimeKind.Utc);
            return first.AddDays(((int)DayOfWeek.Sunday - (int)first.DayOfWeek + 7) % 7 + 7 * (n - 1));
        }
        var start = Sunday(utc.Year, 3, 2).AddHours(10);
        var stop = Sunday(utc.Year, 11, 1).AddHours(9);
        return utc >= start && utc < stop ? TimeSpan.FromHours(-7) : TimeSpan.FromHours(-8);
    }

    private static string Week(TimeProvider time) => WeekKey(time.GetUtcNow());

    /// <summary>The key of the competition running at <paramref name="now"/>: its end.</summary>
    internal static string WeekKey(DateTimeOffset now) =>
        WeekEnd(now).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm'Z'", CultureInfo.InvariantCulture);
}
