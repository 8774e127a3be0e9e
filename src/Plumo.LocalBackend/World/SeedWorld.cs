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

    private readonly ConcurrentDictionary<(int, int, int), byte[]> m_photos = new();
    private readonly Dictionary<int, JObject> m_dogsById;

    public SeedWorld()
    {
        using var stream = typeof(SeedWorld).Assembly.GetManifestResourceStream("Plumo.LocalBackend.World.world.json")
                           ?? throw new InvalidOperationException("world.json is not embedded.");
        // Read from the resource as it streams, without line numbers on each of its tens of thousands of tokens (an
        // object each, kept as long as the world), and with dates read as the parser reads them.
        using var reader = new Newtonsoft.Json.JsonTextReader(new StreamReader(stream));
        var root = JObject.Load(reader, new JsonLoadSettings { LineInfoHandling = LineInfoHandling.Ignore });
        Shelters = root["shelters"]!.Children<JObject>().ToList();
        Dogs = root["dogs"]!.Children<JObject>().ToList();
        // Read as the parser already holds it (UTC): formatting it back to text and parsing that took the machine's
        // offset, and loaded the culture's collation tables for the parse.
        Updated = (DateTimeOffset)root["updated"]!;
        m_dogsById = Dogs.ToDictionary(d => (int)d["id"]!);
    }

    public IReadOnlyList<JObject> Shelters { get; }
    public IReadOnlyList<JObject> Dogs { get; }

    /// <summary>When the world last changed; photos are served with it as "Last-Modified".</summary>
    public DateTimeOffset Updated { get; }

    public JObject? Shelter(string orgId) =>
        Shelters.FirstOrDefault(s => string.Equals((string?)s["orgId"], orgId, StringComparison.OrdinalIgnoreCase));

    public JObject? Dog(int id) => m_dogsById.GetValueOrDefault(id);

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
