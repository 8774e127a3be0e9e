using System.Globalization;

namespace Plumo.LocalBackend.Families;

/// <summary>
/// The nickname a new player gets: an adjective, a noun, "#" and four digits from 0000 to 9998. The caller draws
/// again while another player has it. Takes its random source so tests and load runs can repeat a draw. Any thread
/// (as far as the random source allows).
/// </summary>
public static class NickNameGenerator
{
    public static readonly IReadOnlyList<string> NameAdjectives =
        ["Brave", "Happy", "Sunny", "Gentle", "Lucky", "Fluffy", "Kind", "Swift", "Jolly", "Cosy", "Merry", "Bright"];

    public static readonly IReadOnlyList<string> NameNouns =
        ["Tail", "Paw", "Bone", "Pup", "Whisker", "Biscuit", "Bark", "Snout", "Wag", "Kibble", "Ear", "Fetch"];

    public static string GetNickName(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var adjective = NameAdjectives[random.Next(NameAdjectives.Count)];
        var noun = NameNouns[random.Next(NameNouns.Count)];
        return string.Create(CultureInfo.InvariantCulture, $"{adjective}{noun}#{random.Next(9999):D4}");
    }
}
