using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.Storage;

namespace Plumo.LocalBackend.World;

/// <summary>
/// The seeded world over the backend's clock: each shelter's dogs are adopted on a seeded schedule, new dogs arrive
/// so that each shelter keeps the offer it started with, and the shelters with dogs that take supplies start live
/// medical drives. The schedules are worked through up to the clock's time before each request (so a test's clock
/// moves the world), and how far each has run is stored, so a restart goes on where it stopped. An adoption writes
/// what a live service would: the dog's and every player's pet's status, the adoption news, and the recaps.
/// </summary>
public sealed class LivingWorld
{
    public const string AdoptionTrack = "adopt:";
    public const string MedicalTrack = "medical:";

    // A clock jump of months is worked off over a few requests rather than in one.
    private const int MaxEventsPerCatchUp = 1000;

    private readonly SeedWorld m_world;
    private readonly Database m_db;
    private readonly DocumentStore m_documents;
    private readonly WorldSettings m_settings;
    private readonly RemoteConfigTemplate m_config;
    private readonly TimeProvider m_time;
    private readonly ILogger<LivingWorld>? m_log;
    private readonly TimedRecaps m_recaps;
    private readonly object m_gate = new();
    private readonly Dictionary<string, int> m_offer = new(StringComparer.OrdinalIgnoreCase);
    private Dictionary<string, (long Done, DateTimeOffset NextAt)>? m_tracks;
    private long m_nextDueTicks = long.MinValue;

    // A schedule that has not run yet starts with the backend.
    private readonly DateTimeOffset m_started;

    public LivingWorld(SeedWorld world, Database db, DocumentStore documents, BackendSettings settings, RemoteConfigTemplate config,
        TimeProvider time, ILogger<LivingWorld>? log = null)
    {
        (m_world, m_db, m_documents, m_settings, m_config, m_time, m_log) = (world, db, documents, settings.World, config, time, log);
        m_started = time.GetUtcNow();
        m_recaps = new TimedRecaps(db, documents, config);
        foreach (var shelter in world.Shelters)
        {
            var orgId = (string)shelter["orgId"]!;
            m_offer[orgId] = world.DogsOf(orgId).Count(SheltersFamily.IsOffered);
        }
        foreach (var dog in StoredArrivals(db)) world.AddDog(dog);
        // Adoptions made before a restart hold again.
        foreach (var id in AdoptedIds(db))
        {
            if (world.Dog((int)id) is { } dog) world.MarkAdopted(dog);
        }
    }

    /// <summary>Works every schedule through to the clock's time; <paramref name="baseUrl"/> makes the recaps' photo addresses.</summary>
    public void CatchUp(string baseUrl)
    {
        var now = m_time.GetUtcNow();
        if (m_settings.Speed > 0 && m_recaps.Due(now))
        {
            lock (m_gate) m_recaps.CatchUp(now);
        }
        if (now.UtcTicks < Interlocked.Read(ref m_nextDueTicks)) return;
        lock (m_gate)
        {
            m_tracks ??= StoredTracks();
            var rates = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var (track, rate) in Tracks())
            {
                rates[track] = rate;
                if (m_tracks.ContainsKey(track)) continue;
                m_tracks[track] = (0, m_started + Interval(track, 0, rate));
                Store(track, m_tracks[track]);
            }
            // In the order they happen, across the shelters: an arrival is there for the next adoption.
            var events = 0;
            while (events < MaxEventsPerCatchUp && rates.Keys.Where(t => m_tracks[t].NextAt <= now).MinBy(t => m_tracks[t].NextAt) is { } due)
            {
                var (done, at) = m_tracks[due];
                Happen(due, done, at, baseUrl);
                m_tracks[due] = (done + 1, at + Interval(due, done + 1, rates[due]));
                Store(due, m_tracks[due]);
                events++;
            }
            var next = rates.Count == 0 ? DateTimeOffset.MaxValue : rates.Keys.Min(t => m_tracks[t].NextAt);
            Interlocked.Exchange(ref m_nextDueTicks, events >= MaxEventsPerCatchUp ? now.UtcTicks : next.UtcTicks);
        }
    }

    // The tracks that run, with their events per day; a rate or speed of 0 stops a track.
    private IEnumerable<(string Track, double PerDay)> Tracks()
    {
        if (m_settings.Speed <= 0) yield break;
        foreach (var shelter in m_world.Shelters)
        {
            var orgId = (string)shelter["orgId"]!;
            var adoptions = m_settings.AdoptionRate(orgId);
            if (adoptions > 0) yield return (AdoptionTrack + orgId, adoptions);
            if (m_settings.MedicalEventsPerShelterPerWeek > 0 && m_world.DogsOf(orgId).Any(TakesSupplies))
                yield return (MedicalTrack + orgId, m_settings.MedicalEventsPerShelterPerWeek / 7);
        }
    }

    // The time to a track's next event: exponential, drawn from the seed, the track and the event's number.
    private TimeSpan Interval(string track, long index, double perDay)
    {
        var u = (Draw(track, index) + 0.5) / 4294967296.0;
        return TimeSpan.FromDays(-Math.Log(u) / perDay / m_settings.Speed);
    }

    private uint Draw(string what, long index) =>
        BitConverter.ToUInt32(SHA256.HashData(Encoding.UTF8.GetBytes($"{m_settings.Seed}/{what}/{index}")), 0);

    private void Happen(string track, long index, DateTimeOffset at, string baseUrl)
    {
        if (track.StartsWith(AdoptionTrack, StringComparison.Ordinal))
        {
            var orgId = track[AdoptionTrack.Length..];
            var offered = m_world.DogsOf(orgId).Where(SheltersFamily.IsOffered).OrderBy(d => (int)d["id"]!).ToList();
            if (offered.Count > 0) Adopt(offered[(int)(Draw(track + "/dog", index) % (uint)offered.Count)], at, baseUrl);
        }
        else
        {
            var orgId = track[MedicalTrack.Length..];
            var running = MedicalSuppliesFamily.EventTimes(m_db, m_world.DogsOf(orgId).Select(d => (long)d["id"]!).ToList())
                .Where(e => FamilyValues.ParseIso(e.Value.End) > at).Select(e => e.Key).ToHashSet();
            var free = m_world.DogsOf(orgId).Where(d => TakesSupplies(d) && !running.Contains((long)d["id"]!)).OrderBy(d => (int)d["id"]!).ToList();
            if (free.Count == 0) return;
            var dog = free[(int)(Draw(track + "/dog", index) % (uint)free.Count)];
            var hours = (int?)Economy.Economy.RemoteObject(m_config, "LiveOps")?["EventDurationHours"] ?? 0;
            MedicalSuppliesFamily.StartDrive(m_db, (long)dog["id"]!, at, hours);
        }
    }

    private static bool TakesSupplies(JObject dog) => (bool?)dog["isAvailableForMedical"] == true && SheltersFamily.IsOffered(dog);

    /// <summary>
    /// The dog finds a home (the schedule's or the operations tools'): the dog and every player's pet of it are adopted,
    /// the news waits for the players, their recaps tell of it, and a new dog comes when the shelter's offer fell
    /// short. False when the dog was adopted already.
    /// </summary>
    public bool Adopt(JObject dog, DateTimeOffset at, string baseUrl)
    {
        lock (m_gate)
        {
            if (!m_world.MarkAdopted(dog)) return false;
            var id = (long)dog["id"]!;
            var orgId = (string)dog["organizationID"]!;
            m_db.Write(w =>
            {
                w.Execute("INSERT OR IGNORE INTO adopted_dogs (animal_id, adopted_at) VALUES ($a, $t)", ("$a", id), ("$t", FamilyValues.Iso(at)));
                // Whoever has the dog: every player's kept pets go.
                w.PlayerChanged(null);
                return w.Execute("UPDATE pets SET data = json_set(data, '$.status', 'ADOPTED') WHERE pet_id = $a", ("$a", id));
            });
            AdoptionRecaps.Write(m_documents, m_db, m_world, dog, at, baseUrl);
            if (m_world.DogsOf(orgId).Count(SheltersFamily.IsOffered) < m_offer.GetValueOrDefault(orgId)) Arrive(orgId, at);
            m_log?.LogInformation("World: dog {Dog} of {Shelter} adopted", id, orgId);
            return true;
        }
    }

    // A new dog at the shelter, made from a seeded dog of the world: another name, another coat, its own portraits.
    private void Arrive(string orgId, DateTimeOffset at)
    {
        var seeded = m_world.Dogs.Where(d => (int)d["id"]! <= SeededMaxId).ToList();
        var id = m_world.Dogs.Max(d => (int)d["id"]!) + 1;
        var dog = (JObject)seeded[(int)(Draw("arrival/look", id) % (uint)seeded.Count)].DeepClone();
        var coat = seeded[(int)(Draw("arrival/coat", id) % (uint)seeded.Count)];
        var oldName = (string)dog["name"]!;
        var name = s_names[(int)(Draw("arrival/name", id) % (uint)s_names.Length)];
        dog["id"] = id;
        dog["name"] = name;
        dog["organizationID"] = orgId;
        dog["status"] = "ADOPTABLE";
        dog["plumoBodyColors"] = coat["plumoBodyColors"]!.DeepClone();
        dog["description"] = ((string?)dog["description"] ?? "").Replace(oldName, name, StringComparison.Ordinal);
        dog["published_at"] = FamilyValues.Iso(at);
        dog["plumoUpdatedDate"] = FamilyValues.Iso(at);
        dog["isAvailableForMedical"] = Draw("arrival/medical", id) % 3 == 0;
        if (dog["faceLocation"] is JObject face) face["orgId"] = orgId;
        var photos = new JArray();
        for (var i = 0; i < dog["photos"]!.Count(); i++)
        {
            photos.Add(new JObject(SeedWorld.PhotoSizes.Keys.Select(size =>
                new JProperty(size, $"/media/dogs/{id}/{i}-{size}.png"))));
        }
        dog["photos"] = photos;
        m_db.Write(w => w.Execute("INSERT OR IGNORE INTO world_dogs (animal_id, org_id, data) VALUES ($a, $o, $d)",
            ("$a", id), ("$o", orgId), ("$d", dog.ToString(Newtonsoft.Json.Formatting.None))));
        m_world.AddDog(dog);
    }

    // The seeded dogs' ids end here; later ones arrived.
    private const int SeededMaxId = 100100;

    private static readonly string[] s_names =
    [
        "Pepper", "Juniper", "Otis", "Hazel", "Rusty", "Willow", "Maple", "Bruno", "Clover", "Scout", "Poppy", "Milo", "Ginger",
        "Rocco", "Daisy", "Nala", "Toby", "Olive", "Bear", "Sunny", "Ziggy", "Winnie", "Ranger", "Penny",
    ];

    private Dictionary<string, (long, DateTimeOffset)> StoredTracks()
    {
        using var c = m_db.Open();
        using var cmd = c.Command("SELECT track, done, next_at FROM world_schedule");
        using var r = cmd.ExecuteReader();
        var tracks = new Dictionary<string, (long, DateTimeOffset)>(StringComparer.Ordinal);
        while (r.Read()) tracks[r.GetString(0)] = (r.GetInt64(1), FamilyValues.ParseIso(r.GetString(2)));
        return tracks;
    }

    private void Store(string track, (long Done, DateTimeOffset NextAt) state) =>
        m_db.Write(w => w.Execute("INSERT OR REPLACE INTO world_schedule (track, done, next_at) VALUES ($t, $d, $n)",
            ("$t", track), ("$d", state.Done), ("$n", state.NextAt.UtcDateTime.ToString("O", CultureInfo.InvariantCulture))));

    private static List<JObject> StoredArrivals(Database db)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT data FROM world_dogs ORDER BY animal_id");
        using var r = cmd.ExecuteReader();
        var dogs = new List<JObject>();
        while (r.Read()) dogs.Add(WireJson.ParseObject(r.GetString(0)));
        return dogs;
    }

    private static List<long> AdoptedIds(Database db)
    {
        using var c = db.Open();
        using var cmd = c.Command("SELECT animal_id FROM adopted_dogs ORDER BY animal_id");
        using var r = cmd.ExecuteReader();
        var ids = new List<long>();
        while (r.Read()) ids.Add(r.GetInt64(0));
        return ids;
    }
}

/// <summary>Before each request, the world catches up with the clock.</summary>
public sealed class WorldClockMiddleware(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context, LivingWorld world, ILogger<LivingWorld> log)
    {
        try
        {
            world.CatchUp(FamilyValues.BaseUrl(context));
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The world waits for the next request; this one is served as the world stands.
            log.LogError(e, "World: the schedules could not catch up");
        }
        return next(context);
    }
}
