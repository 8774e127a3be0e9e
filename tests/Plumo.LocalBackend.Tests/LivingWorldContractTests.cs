/*
 * Tests a world that changes with time: dogs are adopted, new ones arrive and medical drives open.
 * LivingBackend starts a real backend on a temporary folder with a test clock and given world
 * settings. A test moves the clock with Pass, whose request makes the world catch up, and then
 * reads the outcome from the world, the database, the documents or HTTP. Schedules are drawn from
 * a seed, so a run can be compared with another run or with itself after a restart.
 */
using System.Net.Http.Headers;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Tests;

/// <summary>A backend whose world lives: its own data folder, clock and world settings.</summary>
internal sealed class LivingBackend : IAsyncDisposable
{
    /// <summary>
    /// Private because the host has to be started asynchronously first; StartAsync is the way in.
    /// </summary>
    private LivingBackend(string dir, TestTime time, LocalBackendHost host)
    {
        (Dir, Time, Host) = (dir, time, host);
        Http = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
    }

    public string Dir { get; }
    public TestTime Time { get; }
    public LocalBackendHost Host { get; private set; }
    public HttpClient Http { get; private set; }

    public static async Task<LivingBackend> StartAsync(JObject world, string? dir = null, TestTime? time = null)
    {
        // A fresh folder name for each backend keeps two of them in one test from sharing a
        // database.
        dir ??= Path.Combine(Path.GetTempPath(), "plumo-world-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The settings have to be on disk before the host starts, because the host is given the
        // folder and not the world settings themselves.
        File.WriteAllText(Path.Combine(dir, BackendSettings.FileName),
            new JObject { ["PlayerGroups"] = new JObject { ["modes"] = "dice", ["miniGames"] = "selector" }, ["World"] = world }.ToString());
        time ??= new TestTime();
        return new LivingBackend(dir, time, await LocalBackendHost.StartAsync(dir, new LocalBackendOptions { Time = time }));
    }

    /// <summary>Stops the backend and starts it again on the same data folder and clock.</summary>
    public async Task RestartAsync()
    {
        // The old host is fully stopped before the new one opens the same folder. The client is
        // made anew because its base address comes from the host, and the clock is handed on so
        // that time does not jump back.
        Http.Dispose();
        await Host.DisposeAsync();
        Host = await LocalBackendHost.StartAsync(Dir, new LocalBackendOptions { Time = Time });
        Http = new HttpClient { BaseAddress = new Uri(Host.BaseUrl) };
    }

    public (int Status, JToken? Body) Send(HttpMethod method, string path, string? token = null, string? json = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (json != null) request.Content = new StringContent(json, System.Text.Encoding.UTF8, "application/json");
        var response = Http.Send(request);
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // The body is null when it is empty or not JSON, so a portrait's PNG can be requested for
        // its status without being parsed.
        return ((int)response.StatusCode, text.Length == 0 || response.Content.Headers.ContentType?.MediaType != "application/json" ? null : WireJson.Parse(text));
    }

    /// <summary>Moves the clock; the world catches up at the next request.</summary>
    public void Pass(TimeSpan time)
    {
        // However long the span, one request follows it, so the world must work through all the
        // days in between at once.
        Time.Advance(time);
        Assert.Equal(200, Send(HttpMethod.Get, "/get-server-time").Status);
    }

    public (string Uid, string Token) PlayerWith(int dogId)
    {
        var uid = Host.Tokens.CreateUser();
        var token = Host.Tokens.Issue(uid);
        // The route wants the shelter along with the dog, so it is looked up in the world. The dog
        // must exist and still be open to the player, or the 201 below fails the test.
        var org = (string)Host.World.Dog(dogId)!["organizationID"]!;
        Assert.Equal(201, Send(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{org}\",\"petId\":\"{dogId}\"}}").Status);
        return (uid, token);
    }

    /// <summary>Books a reward for the player as a landing would.</summary>
    public void Earn(string uid, long petId, string item, double amount)
    {
        // The lock covers reading, crediting and saving, so that another change to this player's
        // ledger under the same gate cannot be overwritten.
        lock (Economy.Economy.GateOf(uid))
        {
            var ledger = Economy.Economy.Ledger(Host.Database, uid);
            Economy.Economy.Credit(ledger, petId, item, amount);
            Economy.Economy.Save(Host.Database, uid, ledger);
        }
    }

    public List<long> Adopted()
    {
        // Read straight from the database and sorted by id, so two worlds' adoptions can be
        // compared as plain lists.
        using var c = Host.Database.Open();
        using var cmd = Storage.SqlExtensions.Command(c, "SELECT animal_id FROM adopted_dogs ORDER BY animal_id");
        using var r = cmd.ExecuteReader();
        var ids = new List<long>();
        while (r.Read()) ids.Add(r.GetInt64(0));
        return ids;
    }

    public async ValueTask DisposeAsync()
    {
        // The host goes before the folder, since it keeps files there open. A folder that still
        // cannot be deleted is left behind and does not fail the test.
        Http.Dispose();
        await Host.DisposeAsync();
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>
/// The living world: adoptions on the seeded schedule over the backend's clock, with what each writes for the
/// players; new dogs with their portraits; the medical drives; a world that stands still at speed 0.
/// </summary>
public sealed class LivingWorldContractTests
{
    /// <summary>
    /// Shared by several tests and backends. Json.NET clones a token that already has a parent, so
    /// putting this one into a second settings object leaves the first intact.
    /// </summary>
    private static readonly JObject s_lively = new() { ["Speed"] = 1, ["Seed"] = 7, ["AdoptionsPerShelterPerDay"] = 1, ["MedicalEventsPerShelterPerWeek"] = 7 };

    /// <summary>
    /// Counts the dogs on offer per shelter, which lets a whole world be compared before and after
    /// in one assertion.
    /// </summary>
    private static Dictionary<string, int> Offers(LivingBackend b) =>
        b.Host.World.Shelters.Select(s => (string)s["orgId"]!)
            .ToDictionary(o => o, o => b.Host.World.DogsOf(o).Count(SheltersFamily.IsOffered));

    [Fact]
    public async Task Days_on_the_clock_adopt_dogs_everywhere_and_new_dogs_with_portraits_keep_each_shelters_offer()
    {
        await using var b = await LivingBackend.StartAsync(s_lively);
        var offers = Offers(b);
        b.Pass(TimeSpan.FromDays(10));

        var adopted = b.Adopted();
        // The number depends on the seed's draws, so a range is checked and not an exact count.
        Assert.InRange(adopted.Count, 60, 200);
        Assert.True(adopted.Select(id => (string)b.Host.World.Dog((int)id)!["organizationID"]!).Distinct().Count() >= 10, "adoptions in most shelters");
        // Equal per shelter, not just in total: a dog that leaves must be replaced in its own
        // shelter.
        Assert.Equal(offers, Offers(b));
        var arrival = b.Host.World.Dogs.Last();
        // The seeded world has 100 dogs, and an id above 100100 shows that the last dog came
        // later.
        Assert.True((int)arrival["id"]! > 100100);
        // Adopting the newcomer as a pet shows that it is usable on the routes, not merely listed.
        var (_, token) = b.PlayerWith((int)arrival["id"]!);
        var (status, _) = b.Send(HttpMethod.Get, $"/media/dogs/{arrival["id"]}/0-small.png", token);
        Assert.Equal(200, status);
        // Every adopted dog is adopted on the routes that serve it.
        Assert.All(adopted, id => Assert.Equal("ADOPTED", (string?)b.Host.World.Dog((int)id)!["status"]));
    }

    [Fact]
    public async Task The_same_seed_and_clock_give_the_same_world_and_a_restart_goes_on_where_it_stopped()
    {
        await using var first = await LivingBackend.StartAsync(s_lively);
        await using var second = await LivingBackend.StartAsync(s_lively);
        first.Pass(TimeSpan.FromDays(3));
        second.Pass(TimeSpan.FromDays(3));
        // Compares the ids and then the full text of every dog, so a difference in any field or in
        // the order shows up.
        Assert.Equal(first.Adopted(), second.Adopted());
        Assert.Equal(first.Host.World.Dogs.Select(d => d.ToString()), second.Host.World.Dogs.Select(d => d.ToString()));

        // Only the first backend restarts; the second runs on as the yardstick.
        await first.RestartAsync();
        Assert.Equal(second.Host.World.Dogs.Count, first.Host.World.Dogs.Count);
        Assert.All(first.Adopted(), id => Assert.Equal("ADOPTED", (string?)first.Host.World.Dog((int)id)!["status"]));
        // Two more days on both sides. A restart that began the schedule anew or skipped part of
        // it would make the adoption lists differ.
        first.Pass(TimeSpan.FromDays(2));
        second.Pass(TimeSpan.FromDays(2));
        Assert.Equal(second.Adopted(), first.Adopted());
    }

    [Fact]
    public async Task An_adoption_in_a_players_shelter_writes_the_news_the_card_state_and_the_recaps()
    {
        await using var b = await LivingBackend.StartAsync(s_lively);
        const int mine = 100002;
        var shelter = (string)b.Host.World.Dog(mine)!["organizationID"]!;
        var (uid, token) = b.PlayerWith(mine);
        // The second player takes another offered dog of the same shelter, to show that the news
        // goes beyond the adopted dog's own player.
        var (other, _) = b.PlayerWith(b.Host.World.DogsOf(shelter).Where(SheltersFamily.IsOffered).Select(d => (int)d["id"]!).First(id => id != mine));
        // Day by day until the player's own dog has found a home; the seed makes the day the same on every run.
        for (var day = 0; day < 365 && !b.Adopted().Contains(mine); day++) b.Pass(TimeSpan.FromDays(1));
        // The loop above also ends after 365 days without an adoption, so this makes sure that it
        // ended for the right reason.
        Assert.Contains(mine, b.Adopted());

        // The player's stored pet keeps its own status, apart from the world's dog, and must have
        // been updated too.
        Assert.Equal("ADOPTED", (string?)PlayerPets.Get(b.Host.Database, uid, mine)!.Data["status"]);
        var news = b.Send(HttpMethod.Get, "/rest/users/last-adopted-animals", token).Body!;
        Assert.Contains(news, e => (long)e["petId"]! == mine);
        var metrics = b.Send(HttpMethod.Get, $"/rest/users/{uid}/metrics-progress", token).Body!;
        Assert.Equal("1", (string?)metrics["adoptedCount"]);

        var items = b.Host.Documents.Query($"{RecapsFamily.Collection}/{uid}/items", []);
        var shelterName = (string)b.Host.World.Shelter(shelter)!["name"]!;
        // The recap's document id is the dog's id, so one adoption can leave just one such recap
        // per player.
        var adoption = Assert.Single(items, i => i.Id == mine.ToString());
        Assert.Equal((AdoptionRecaps.ShelterKind, shelterName), ((string?)adoption.Data["recapType"], (string?)adoption.Data["description"]));
        Assert.Contains(items, i => (string?)i.Data["recapType"] == AdoptionRecaps.OwnWithoutBoxesKind);
        // The shelter's other player hears of it too, and of every adoption there, never of another shelter's.
        var theirs = b.Host.Documents.Query($"{RecapsFamily.Collection}/{other}/items", [])
            .Where(i => (string?)i.Data["recapType"] == AdoptionRecaps.ShelterKind).ToList();
        Assert.Contains(theirs, i => i.Id == mine.ToString());
        Assert.All(theirs, i => Assert.Equal(shelterName, (string?)i.Data["description"]));
        // Both sides are sorted as strings, so this is equality of sets: a missing recap fails it
        // as much as one too many.
        Assert.Equal(b.Adopted().Where(id => string.Equals((string?)b.Host.World.Dog((int)id)!["organizationID"], shelter, StringComparison.OrdinalIgnoreCase))
            .Select(id => id.ToString()).Order(), theirs.Select(i => i.Id).Order());
    }

    [Fact]
    public async Task The_medical_schedule_opens_drives_that_the_players_pets_carry_and_a_stopped_world_stays_as_seeded()
    {
        // No adoptions here, so whatever changes in three days comes from the medical schedule.
        await using var b = await LivingBackend.StartAsync(new JObject { ["Speed"] = 1, ["AdoptionsPerShelterPerDay"] = 0, ["MedicalEventsPerShelterPerWeek"] = 7 });
        var medical = b.Host.World.Dogs.First(d => (bool?)d["isAvailableForMedical"] == true && SheltersFamily.IsOffered(d));
        // All medical dogs of the shelter are watched, because the schedule may pick any of them
        // for its drive.
        var dogs = b.Host.World.DogsOf((string)medical["organizationID"]!).Where(d => (bool?)d["isAvailableForMedical"] == true).Select(d => (long)d["id"]!).ToList();
        var (_, token) = b.PlayerWith((int)medical["id"]!);
        // Empty before the clock moves, so the times found afterwards must come from the schedule.
        Assert.Empty(MedicalSuppliesFamily.EventTimes(b.Host.Database, dogs));
        b.Pass(TimeSpan.FromDays(3));
        Assert.NotEmpty(MedicalSuppliesFamily.EventTimes(b.Host.Database, dogs));
        Assert.Empty(b.Adopted());

        await using var still = await LivingBackend.StartAsync(new JObject { ["Speed"] = 0 });
        // Sixty days at speed 0 must leave no adoptions, no medical events and the 100 seeded
        // dogs.
        still.Pass(TimeSpan.FromDays(60));
        Assert.Empty(still.Adopted());
        Assert.Empty(MedicalSuppliesFamily.EventTimes(still.Host.Database, still.Host.World.Dogs.Select(d => (long)d["id"]!).ToList()));
        Assert.Equal(100, still.Host.World.Dogs.Count);
        _ = token;
    }

    [Fact]
    public async Task The_operations_tools_adoption_writes_the_same_and_brings_a_new_dog()
    {
        // Speed 0 stops the schedule, so the adoption and the new dog can only come from the
        // request.
        await using var b = await LivingBackend.StartAsync(new JObject { ["Speed"] = 0 });
        const int mine = 100004;
        var shelter = (string)b.Host.World.Dog(mine)!["organizationID"]!;
        // Taken before the adoption, as the new dog must bring the count back to it.
        var before = b.Host.World.DogsOf(shelter).Count(SheltersFamily.IsOffered);
        var (uid, _) = b.PlayerWith(mine);
        // The route is called with an admin identity, not with the player's token.
        var admin = b.Host.HostedTokens.MintIdToken(new HostedClaims("tool", HostedTokenKind.Id, 0, Admin: true));
        Assert.Equal(200, b.Send(HttpMethod.Post, "/ops/adoptions", admin, $"{{\"animalId\":{mine}}}").Status);
        // Adopting the same dog again is a conflict. It must not bring a second newcomer or a
        // second recap, which the two checks below would show.
        Assert.Equal(409, b.Send(HttpMethod.Post, "/ops/adoptions", admin, $"{{\"animalId\":{mine}}}").Status);
        Assert.Equal(before, b.Host.World.DogsOf(shelter).Count(SheltersFamily.IsOffered));
        Assert.Single(b.Host.Documents.Query($"{RecapsFamily.Collection}/{uid}/items", []), i => i.Id == mine.ToString());
    }
}
