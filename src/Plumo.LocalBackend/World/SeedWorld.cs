using System.Collections.Concurrent;
using System.Globalization;
using Newtonsoft.Json.Linq;

namespace Plumo.LocalBackend.World;

/// <summary>
/// The seeded world: shelters and dogs from the project's "world.json", and the dogs' photos drawn on first
/// request (then kept). Deterministic: the same file always gives the same records and the same pixels.
/// </summary>
public sealed class SeedWorld
{
    public static readonly IReadOnlyDictionary<string, int> PhotoSizes = new Dictionary<string, int>
    {
        ["full"] = 512, ["large"] = 384, ["medium"] = 256, ["small"] = 128,
    };

    private static readonly Rgb[][] s_backgrounds =
    [
        [new(255, 214, 165), new(255, 173, 173)], [new(189, 224, 254), new(162, 210, 255)],
        [new(202, 255, 191), new(155, 246, 255)], [new(255, 198, 255), new(189, 178, 255)],
        [new(253, 255, 182), new(255, 214, 165)], [new(160, 196, 255), new(189, 178, 255)],
        [new(255, 173, 173), new(253, 255, 182)], [new(155, 246, 255), new(202, 255, 191)],
    ];

    private static readonly string[] s_pointy = ["German Shepherd", "Husky", "Corgi", "Chihuahua", "Cattle Dog"];
    private static readonly string[] s_round = ["Pit Bull Terrier", "Boxer", "Terrier", "Rottweiler", "Jack Russell Terrier", "Border Collie"];

    private const string Resource = "Plumo.LocalBackend.World.world.json";

    private readonly ConcurrentDictionary<(int, int, int), byte[]> m_photos = new();

    // The records are read on first use: the welcome page asks only for the adopted count, which a pass over the
    // text gives without the tree of every record (about two MiB, kept as long as the world).
    private readonly Lazy<Records> m_records = new(Records.Read);
    private readonly Lazy<int> m_adopted;
    private readonly object m_adoptions = new();
    private int m_marked;

    public SeedWorld()
    {
        m_adopted = new Lazy<int>(() => m_records.IsValueCreated ? CountAdopted(Dogs) : ScanAdopted());
    }

    public IReadOnlyList<JObject> Shelters => m_records.Value.Shelters;

    /// <summary>The dogs as they are now: the seeded ones and those that arrived since (a snapshot; arrivals make a new one).</summary>
    public IReadOnlyList<JObject> Dogs => Index.Dogs;

    /// <summary>Grows with every adoption and arrival: what was worked out from an older version is stale.</summary>
    public long Version => Interlocked.Read(ref m_version);

    private long m_version;
    private DogIndex? m_index;

    private sealed record DogIndex(IReadOnlyList<JObject> Dogs, IReadOnlyDictionary<int, JObject> ById);

    private DogIndex Index
    {
        get
        {
            if (Volatile.Read(ref m_index) is { } index) return index;
            var records = m_records.Value;
            Interlocked.CompareExchange(ref m_index, new DogIndex(records.Dogs, records.DogsById), null);
            return m_index!;
        }
    }

    /// <summary>A dog that has come to a shelter; false when the world has a dog of its id already.</summary>
    public bool AddDog(JObject dog)
    {
        lock (m_adoptions)
        {
            var index = Index;
            var id = (int)dog["id"]!;
            if (index.ById.ContainsKey(id)) return false;
            Volatile.Write(ref m_index, new DogIndex([.. index.Dogs, dog], new Dictionary<int, JObject>(index.ById) { [id] = dog }));
            Interlocked.Increment(ref m_version);
            return true;
        }
    }

    /// <summary>When the world last changed; photos are served with it as "Last-Modified".</summary>
    public DateTimeOffset Updated => m_records.Value.Updated;

    /// <summary>The dogs that have found a home.</summary>
    public int AdoptedCount => m_adopted.Value + m_marked;

    private static int CountAdopted(IEnumerable<JObject> dogs) => dogs.Count(d => (string?)d["status"] == "ADOPTED");

    private static Newtonsoft.Json.JsonTextReader OpenResource()
    {
        var stream = typeof(SeedWorld).Assembly.GetManifestResourceStream(Resource)
                     ?? throw new InvalidOperationException("world.json is not embedded.");
        return new Newtonsoft.Json.JsonTextReader(new StreamReader(stream));
    }

    // The "status" of each record in the top-level "dogs" list, token by token.
    private static int ScanAdopted()
    {
        using var reader = OpenResource();
        var count = 0;
        while (reader.Read())
        {
            if (reader is { TokenType: Newtonsoft.Json.JsonToken.PropertyName, Depth: 3, Value: "status" } &&
                reader.Path.StartsWith("dogs[", StringComparison.Ordinal) &&
                reader.ReadAsString() == "ADOPTED")
            {
                count++;
            }
        }
        return count;
    }

    private sealed record Records(List<JObject> Shelters, List<JObject> Dogs, DateTimeOffset Updated, Dictionary<int, JObject> DogsById)
    {
        public static Records Read()
        {
            // From the resource as it streams, without line numbers on its tokens, and with dates read as the
            // parser reads them.
            using var reader = OpenResource();
            var root = JObject.Load(reader, Hosting.WireJson.LoadSettings);
            var dogs = root["dogs"]!.Children<JObject>().ToList();
            // Read as the parser already holds it (UTC): formatting it back to text and parsing that took the
            // machine's offset, and loaded the culture's collation tables for the parse.
            return new Records(root["shelters"]!.Children<JObject>().ToList(), dogs, (DateTimeOffset)root["updated"]!,
                dogs.ToDictionary(d => (int)d["id"]!));
        }
    }

    public JObject? Shelter(string orgId) =>
        Shelters.FirstOrDefault(s => string.Equals((string?)s["orgId"], orgId, StringComparison.OrdinalIgnoreCase));

    public JObject? Dog(int id) => Index.ById.GetValueOrDefault(id);

    /// <summary>
    /// Marks the dog adopted for every route that serves it; false when it was already. The count is read first,
    /// so that a first count taken from the records does not hold this dog twice.
    /// </summary>
    public bool MarkAdopted(JObject dog)
    {
        _ = m_adopted.Value;
        lock (m_adoptions)
        {
            if ((string?)dog["status"] == "ADOPTED") return false;
            dog["status"] = "ADOPTED";
            m_marked++;
            Interlocked.Increment(ref m_version);
            return true;
        }
    }

    public IEnumerable<JObject> DogsOf(string orgId) => Dogs.Where(d =>
        string.Equals((string?)d["organizationID"], orgId, StringComparison.OrdinalIgnoreCase));

    /// <summary>A copy of the dog's record with photo addresses made absolute under <paramref name="baseUrl"/>.</summary>
    public static JObject WithPhotoUrls(JObject dog, string baseUrl)
    {
        var copy = (JObject)dog.DeepClone();
        foreach (var photo in copy["photos"]!.Children<JObject>())
        {
            foreach (var p in photo.Properties()) p.Value = baseUrl + (string)p.Value!;
        }
        return copy;
    }

    /// <summary>The PNG of a dog's photo, or null when there is no such dog, photo or size.</summary>
    public byte[]? Photo(int dogId, int index, string size)
    {
        if (Dog(dogId) is not { } dog || !PhotoSizes.TryGetValue(size, out var pixels)) return null;
        if (index < 0 || index >= dog["photos"]!.Count()) return null;
        return m_photos.GetOrAdd((dogId, index, pixels), _ => DogPortrait.RenderPng(LookOf(dog), index, pixels));
    }

    public static PortraitLook LookOf(JObject dog)
    {
        var c = dog["plumoBodyColors"]!;
        var brown = new Rgb(150, 100, 60);
        var body = Rgb.Parse((string?)c["body"], brown);
        var dots = Rgb.Parse((string?)c["dots"], body);
        var breed = (string?)dog["breeds"]?["primary"] ?? "";
        var shape = s_pointy.Contains(breed) ? EarShape.Pointy : s_round.Contains(breed) ? EarShape.Round : EarShape.Floppy;
        var bg = s_backgrounds[(int)dog["id"]! % s_backgrounds.Length];
        var face = dog["faceLocation"]!;
        return new PortraitLook(body, Rgb.Parse((string?)c["ears"], body), Rgb.Parse((string?)c["earLeft"], body),
            Rgb.Parse((string?)c["chest"], body), Rgb.Parse((string?)c["nose"], new Rgb(30, 25, 25)), dots,
            dots != body, shape, bg[0], bg[1], (float?)face["centerXPivot"] ?? 0.5f, (float?)face["centerYPivot"] ?? 0.5f);
    }
}
