using System.Numerics;
using Newtonsoft.Json;
using Plumo.Engine;

/// <summary>An animal shelter or rescue group. A value record; its JSON form is the shelter cache file.</summary>
public struct Shelter
{
    /// <summary>Organisation ids are compared ignoring case everywhere, also when a list of them is made distinct.</summary>
    public static StringComparer OrgIdComparer { get; } = StringComparer.OrdinalIgnoreCase;

    public string? name { get; set; }
    public string? orgId { get; set; }
    public int visitors { get; set; }
    public string? shelterImage { get; set; }
    public string? shelterLink { get; set; }
    public string? shelterLogo { get; set; }
    public bool ShelterTrueRescueFalse { get; set; }
    public bool highNecessity { get; set; }
    public string? mail { get; set; }
    public string? phone { get; set; }
    public ShelterAddress shelterAddress { get; set; }
    public bool availableInSystem { get; set; }
    public Comment[]? comments { get; set; }
    public Dictionary<string, double>? earnedMealsLast30Days { get; set; }
    public string[]? contactPerson { get; set; }
    public float monthlyNeedPlumos { get; set; }
    public float monthlyNeedMeals { get; set; }
    public float currentMonthPlumos { get; set; }
    public bool blacklisted { get; set; }
    public string[]? rezuzContactPhones { get; set; }
    public string? minSupportVersion { get; set; }
    public float anchorX { get; set; }
    public float anchorY { get; set; }

    [JsonIgnore] public readonly Vector2 Anchor => new(anchorX, anchorY);

    /// <summary>The logo once a map marker has loaded it; kept on that marker's copy only.</summary>
    [JsonIgnore] public Sprite? storedShelterSprite { get; set; }

    public static bool Equals(string? a, string? b) => OrgIdComparer.Equals(a, b);

    public readonly bool Is(string? id) => OrgIdComparer.Equals(id, orgId);
}

public struct ShelterAddress
{
    public string? address1 { get; set; }
    public string? address2 { get; set; }
    public string? city { get; set; }
    public string? state { get; set; }
    public string? postcode { get; set; }
    public string? country { get; set; }
    public string? latitude { get; set; }
    public string? longitude { get; set; }
}

public struct Comment
{
    public string? comment { get; set; }
    public string? createdTime { get; set; }
}
