using System.Text.RegularExpressions;

namespace Plumo.LocalBackend.Emulator;

/// <summary>
/// Every seeded shelter has a map picture at "shelter maps/{orgId}.png" in each bucket (the folder name holds a
/// blank), drawn when it is first asked for: streets in a tint of the shelter's state and a pin in the middle.
/// </summary>
public sealed partial class StorageBuckets
{
    public const int ShelterMapSize = 256;

    [GeneratedRegex("^shelter maps/([^/]+)\\.png$")]
    private static partial Regex ShelterMap();

    private StorageObject? SeedShelterMap(string bucket, string path)
    {
        var m = ShelterMap().Match(path);
        if (!m.Success || world.Shelter(m.Groups[1].Value) is not { } shelter || (string?)shelter["orgId"] != m.Groups[1].Value) return null;
        var state = (string?)shelter["shelterAddress"]?["state"] ?? (string?)shelter["state"] ?? "";
        return Put(bucket, path, "image/png", ShelterMapPicture(state));
    }

    /// <summary>The map picture of a shelter in <paramref name="state"/>.</summary>
    public static byte[] ShelterMapPicture(string state)
    {
        const int n = ShelterMapSize;
        var hash = 17;
        foreach (var ch in state) hash = hash * 31 + ch;
        var hue = (byte)(Math.Abs(hash) % 60);
        var px = new byte[n * n * 4];
        void Set(int x, int y, byte r, byte g, byte b)
        {
            if (x < 0 || y < 0 || x >= n || y >= n) return;
            var i = (y * n + x) * 4;
            (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, 255);
        }
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            var street = x % 64 < 6 || y % 64 < 6 || Math.Abs(x - y) < 4;
            if (street) Set(x, y, 255, 255, 255);
            else Set(x, y, (byte)(200 + hue / 2), (byte)(230 - hue / 3), (byte)(190 + hue / 4));
        }
        // The pin: a round head over a point, red with a white dot.
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
        {
            float dx = x - n / 2, dy = y - (n / 2 - 30);
            var d = MathF.Sqrt(dx * dx + dy * dy);
            var inPoint = y >= n / 2 - 30 && y <= n / 2 + 30 && MathF.Abs(dx) < (n / 2 + 30 - y) * 0.6f;
            if (d < 12) Set(x, y, 255, 255, 255);
            else if (d < 34 || inPoint) Set(x, y, 240, 80, 74);
        }
        return World.PngEncoder.Encode(n, n, px);
    }
}
