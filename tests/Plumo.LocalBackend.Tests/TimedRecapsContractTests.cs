/*
 * Checks the recaps that appear as time passes or a dog's health falls. The daily and weekly tests
 * each start their own living backend and move its clock with Pass, because a jump in time would
 * affect everything sharing that backend. The health test needs no clock and uses the class's
 * shared fixture with a new user per row. Recaps reads the results straight from the document
 * store, and the counts show that each event is told only once.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Tests;

/// <summary>
/// The recaps the backend writes when their event happens: the daily rolls back at a new day and the weekly
/// trophies at the competition's close (while the world lives), and a dog's health saved low; each once per event.
/// </summary>
public sealed class TimedRecapsContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// The world runs at speed 1 but has no adoptions or medical events of its own, so they cannot
    /// disturb the recaps being counted.
    /// </summary>
    private static readonly JObject s_quiet = new() { ["Speed"] = 1, ["AdoptionsPerShelterPerDay"] = 0, ["MedicalEventsPerShelterPerWeek"] = 0 };

    /// <summary>
    /// Fetches all of the player's recaps and filters by kind in memory, so recaps of other kinds,
    /// such as NewDog, do not affect the counts.
    /// </summary>
    private static List<JObject> Recaps(Emulator.DocumentStore documents, string uid, string kind) =>
        documents.Query($"{RecapsFamily.Collection}/{uid}/items", []).Where(i => (string?)i.Data["recapType"] == kind).Select(i => i.Data).ToList();

    [Fact]
    public async Task A_new_day_tells_the_players_with_rolls_to_take_once_and_a_restart_or_a_stopped_world_adds_none()
    {
        await using var b = await LivingBackend.StartAsync(s_quiet);
        var (empty, _) = b.PlayerWith(100002);
        var (full, _) = b.PlayerWith(100003);
        var (claimed, claimer) = b.PlayerWith(100004);
        PlayerDocument.Change(b.Host.Documents, empty, p => p["rolls"] = 0);
        var reward = int.Parse(b.Host.RemoteConfig.Values["Daily_Roll_Reward"], CultureInfo.InvariantCulture);
        // This player already holds the full daily reward, so there is nothing to top up and no
        // recap is due.
        PlayerDocument.Change(b.Host.Documents, full, p => p["rolls"] = reward);
        PlayerDocument.Change(b.Host.Documents, claimed, p => p["rolls"] = 0);
        // Six hours stay within the starting day, so nothing may be told yet; the next seven cross
        // midnight.
        b.Pass(TimeSpan.FromHours(6));
        Assert.Empty(Recaps(b.Host.Documents, empty, TimedRecaps.RollsKind));

        // Past midnight, and again within the day, and after a restart: one recap of the day for the one with rolls due.
        b.Pass(TimeSpan.FromHours(7));
        b.Pass(TimeSpan.FromHours(2));
        await b.RestartAsync();
        b.Pass(TimeSpan.FromHours(1));
        var told = Assert.Single(Recaps(b.Host.Documents, empty, TimedRecaps.RollsKind));
        // The timestamp is midnight itself, not the later moment at which the clock stopped.
        Assert.Equal((TimedRecaps.RollsTitle, reward + " rolls are waiting for your dogs", "2026-01-16T00:00:00.0000000Z"),
            ((string?)told["title"], (string?)told["description"], (string?)told["timestamp"]));
        Assert.Empty(Recaps(b.Host.Documents, full, TimedRecaps.RollsKind));

        // Rolls taken and not spent leave no top-up to take the next day: nothing to tell.
        Assert.Single(Recaps(b.Host.Documents, claimed, TimedRecaps.RollsKind));
        // Taking the daily reward lifts this player from 0 to the full amount. The next 20 hours
        // cross a second midnight, where only the player still at 0 is told again.
        Assert.Equal(200, b.Send(HttpMethod.Put, "/rest/users/daily-hourly-rolls", claimer, $"{{\"reason\":\"DAILY\",\"increment\":{reward},\"hourlyRollsPerDayCount\":0}}").Status);
        b.Pass(TimeSpan.FromHours(20));
        Assert.Single(Recaps(b.Host.Documents, claimed, TimedRecaps.RollsKind));
        Assert.Equal(2, Recaps(b.Host.Documents, empty, TimedRecaps.RollsKind).Count);

        // At speed 0 even nine days write nothing; the only recap kind allowed here is NewDog.
        await using var still = await LivingBackend.StartAsync(new JObject { ["Speed"] = 0 });
        var (player, _) = still.PlayerWith(100002);
        PlayerDocument.Change(still.Host.Documents, player, p => p["rolls"] = 0);
        still.Pass(TimeSpan.FromDays(9));
        Assert.DoesNotContain(still.Host.Documents.Query($"{RecapsFamily.Collection}/{player}/items", []), i => (string?)i.Data["recapType"] != "NewDog");
    }

    [Fact]
    public async Task The_weeks_close_gives_the_first_three_of_each_group_their_trophy_once()
    {
        await using var b = await LivingBackend.StartAsync(s_quiet);
        // Group 1 (5 to 9 plumos): 9 gold, 7 silver, 6 bronze, 5 nothing; group 0: 3 gold; no plumos, no trophy.
        var players = new[] { 9, 7, 6, 5, 3, 0 }.Select(plumos =>
        {
            var (uid, token) = b.PlayerWith(100002);
            if (plumos > 0)
            {
                b.Earn(uid, 100002, "plumos", plumos);
                Assert.Equal(200, b.Send(HttpMethod.Put, $"/migration/rest/leaderboard/users/{uid}", token,
                    $"{{\"uid\":\"{uid}\",\"plumosToAdd\":{plumos}}}").Status);
            }
            return uid;
        }).ToList();
        var end = LeaderboardsFamily.WeekEnd(b.Time.GetUtcNow());
        // Stops one minute before the close, where no trophy may exist yet. The two minutes that
        // follow end one minute after it, and the extra day shows that nothing is given twice.
        b.Pass(end - b.Time.GetUtcNow() - TimeSpan.FromMinutes(1));
        Assert.All(players, uid => Assert.Empty(Recaps(b.Host.Documents, uid, TimedRecaps.TrophyKind)));

        b.Pass(TimeSpan.FromMinutes(2));
        b.Pass(TimeSpan.FromDays(1));
        var expected = new (string? Title, string? Description)?[]
        {
            ("You won a gold trophy", "1st place in your group of the weekly leaderboard, with 9 plumos"),
            ("You won a silver trophy", "2nd place in your group of the weekly leaderboard, with 7 plumos"),
            ("You won a bronze trophy", "3rd place in your group of the weekly leaderboard, with 6 plumos"),
            null,
            ("You won a gold trophy", "1st place in your group of the weekly leaderboard, with 3 plumos"),
            null,
        };
        for (var i = 0; i < players.Count; i++)
        {
            var got = Recaps(b.Host.Documents, players[i], TimedRecaps.TrophyKind).Select(r => ((string?)r["title"], (string?)r["description"]));
            // Whole sequences are compared, so a second trophy fails as surely as a missing one,
            // and null stands for an empty list.
            Assert.Equal(expected[i] is { } e ? [e] : [], got);
        }

        // The next week closes with no plumos won in it: no trophy of the old rows again.
        b.Pass(TimeSpan.FromDays(7));
        Assert.Single(Recaps(b.Host.Documents, players[0], TimedRecaps.TrophyKind));
    }

    /// <summary>
    /// Each row gives the health before, the health saved and the recaps expected. The mark is
    /// crossed only from 40 or above to below 40: 40 to 39 tells, 80 to 40 does not, and 39 to 10
    /// does not because the dog was already low.
    /// </summary>
    [Theory]
    [InlineData(50, 30, 1)]
    [InlineData(40, 39, 1)]
    [InlineData(39, 10, 0)]
    [InlineData(80, 40, 0)]
    [InlineData(30, 90, 0)]
    public void A_save_that_takes_the_dogs_health_below_the_low_mark_tells_it_once(int before, int after, int told)
    {
        var (uid, token) = backend.NewUser();
        var org = (string)backend.Host.World.Dog(100002)!["organizationID"]!;
        Assert.Equal(201, backend.Send(backend.Request(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{org}\",\"petId\":\"100002\"}}")).Status);
        var stored = PlayerPets.Get(backend.Host.Database, uid, 100002)!;
        // The starting health is written directly to the store, so setting it up does not pass
        // through the endpoint under test.
        stored.Data["healthBar"] = before;
        PlayerPets.Save(backend.Host.Database, uid, 100002, stored.Data);
        var pet = (JObject)backend.Send(backend.Request(HttpMethod.Get, "/rest/users/pets", token)).Body!["myPets"]![0]!;

        // The same save again, and one lower still, tell nothing more.
        foreach (var health in after < PetsFamily.LowHealth ? new[] { after, after, Math.Max(after - 5, 0) } : [after, after])
        {
            // For 50 to 30 the saves are 30, 30 and 25, and only the first crosses the mark. For
            // 80 to 40 they are 40 and 40.
            pet["healthBar"] = health;
            Assert.Equal(200, backend.Send(backend.Request(HttpMethod.Put, "/rest/users/pets/100002", token, pet.ToString())).Status);
        }
        var low = Recaps(backend.Host.Documents, uid, "LowHealth");
        Assert.Equal(told, low.Count);
        var name = (string)backend.Host.World.Dog(100002)!["name"]!;
        Assert.All(low, r => Assert.Equal((name + " is getting hungry", string.Format(CultureInfo.InvariantCulture, PetsFamily.LowHealthDescription, name)),
            ((string?)r["title"], (string?)r["description"])));
        Assert.All(low, r => Assert.StartsWith("http", (string?)r["photoURL"]));

        // Care raises it again: the next fall is a new one.
        if (told == 0) return;
        // From 25, say, 60 lifts the dog above the mark and 20 takes it below again, giving the
        // second recap. Rows that expected none return earlier, as their total would not be 2.
        foreach (var health in new[] { 60, 20 })
        {
            pet["healthBar"] = health;
            Assert.Equal(200, backend.Send(backend.Request(HttpMethod.Put, "/rest/users/pets/100002", token, pet.ToString())).Status);
        }
        Assert.Equal(2, Recaps(backend.Host.Documents, uid, "LowHealth").Count);
    }
}
