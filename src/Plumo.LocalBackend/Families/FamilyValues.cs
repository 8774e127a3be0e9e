using System.Globalization;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;
using Plumo.LocalBackend.World;

namespace Plumo.LocalBackend.Families;

/// <summary>What the dog, shelter, pet and board families share: the world's dogs by shelter, and checked body values.</summary>
internal static class FamilyValues
{
    public static string BaseUrl(HttpContext context) => $"{context.Request.Scheme}://{context.Request.Host}";

    /// <summary>The world's dog of that shelter; 404 when there is none (or it lives in another shelter).</summary>
    public static JObject DogOf(SeedWorld world, string shelterId, long animalId)
    {
        var dog = animalId is > 0 and <= int.MaxValue ? world.Dog((int)animalId) : null;
        if (dog == null || !string.Equals((string?)dog["organizationID"], shelterId, StringComparison.OrdinalIgnoreCase))
        {
            throw ApiException.NotFound("No such dog in this shelter.");
        }
        return dog;
    }

    public static JObject ShelterOf(SeedWorld world, string orgId) =>
        world.Shelter(orgId) ?? throw ApiException.NotFound("No such shelter.");

    /// <summary>A finite number from 0 to <paramref name="max"/>; 400 otherwise (a missing member counts as 0).</summary>
    public static double Amount(JToken? value, string name, double max)
    {
        if (value == null || value.Type == JTokenType.Null) return 0;
        if (value.Type is not (JTokenType.Integer or JTokenType.Float)) throw ApiException.BadRequest($"{name} is not a number.");
        var number = (double)value;
        if (!double.IsFinite(number) || number < 0 || number > max) throw ApiException.BadRequest($"{name} is out of range.");
        return number;
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; 400 otherwise.</summary>
    public static long Whole(JToken? value, string name, long min, long max)
    {
        if (value is not JValue { Type: JTokenType.Integer } number) throw ApiException.BadRequest($"{name} is not a whole number.");
        // Past 64 bits the reader holds a big integer, out of every field's range.
        if (number.Value is not long n || n < min || n > max) throw ApiException.BadRequest($"{name} is out of range.");
        return n;
    }

    /// <summary>
    /// A number as it is stored: anything but a finite number (a value written before saves were checked, text, a
    /// flag) counts as 0, so that no junk can pass or fail a check it was never meant for.
    /// </summary>
    public static double StoredNumber(JToken? value) =>
        value is JValue { Type: JTokenType.Integer or JTokenType.Float } number && ToDouble(number) is var d && double.IsFinite(d) ? d : 0;

    /// <summary>A stored whole count (see <see cref="StoredNumber"/>), within the 32-bit range the game's models hold.</summary>
    public static int StoredCount(JToken? value) => (int)Math.Clamp(Math.Truncate(StoredNumber(value)), int.MinValue, int.MaxValue);

    private static double ToDouble(JValue number) => number.Value switch
    {
        long n => n,
        double d => d,
        System.Numerics.BigInteger b => (double)b,
        var other => Convert.ToDouble(other, CultureInfo.InvariantCulture),
    };

    /// <summary>Text of at most <paramref name="maxLength"/> characters, or none.</summary>
    public static string? Text(JToken? value, string name, int maxLength = 64)
    {
        if (value == null || value.Type == JTokenType.Null) return null;
        if (value.Type != JTokenType.String) throw ApiException.BadRequest($"{name} is not text.");
        var text = (string)value!;
        return text.Length <= maxLength ? text : throw ApiException.BadRequest($"{name} is too long.");
    }

    public static string Iso(DateTimeOffset time) =>
        time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static DateTimeOffset ParseIso(string text) =>
        DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);

    /// <summary>A shelter as the shelter lists send it.</summary>
    public static JObject ShelterOutput(JObject shelter, double currentMonthPlumos) => new()
    {
        ["name"] = shelter["name"],
        ["orgId"] = shelter["orgId"],
        ["visitors"] = shelter["visitors"],
        ["shelterLink"] = shelter["shelterLink"],
        ["shelterAddress"] = shelter["shelterAddress"]?.DeepClone(),
        ["mail"] = shelter["mail"],
        ["phone"] = shelter["phone"],
        ["shelterLogo"] = shelter["shelterLogo"],
        ["shelterImage"] = shelter["shelterImage"],
        ["availableInSystem"] = shelter["availableInSystem"],
        ["comments"] = shelter["comments"]?.DeepClone(),
        ["monthlyNeedMeals"] = shelter["monthlyNeedMeals"],
        ["monthlyNeedPlumos"] = shelter["monthlyNeedPlumos"],
        ["currentMonthPlumos"] = currentMonthPlumos,
        ["blacklisted"] = false,
        ["contactPerson"] = shelter["contactPerson"]?.DeepClone(),
        ["minSupportVersion"] = shelter["minSupportVersion"],
        ["ShelterTrueRescueFalse"] = shelter["ShelterTrueRescueFalse"],
        ["rank"] = shelter["rank"],
        ["anchorX"] = shelter["anchorX"],
        ["anchorY"] = shelter["anchorY"],
    };
}
