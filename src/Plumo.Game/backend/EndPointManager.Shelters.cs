using System.Globalization;
using Plumo.Engine;

/// <summary>Shelters as the backend sends them, their conversion to <see cref="Shelter"/>, and the shelter reads.</summary>
public static partial class EndPointManager
{
    public sealed class ShelterOutput
    {
        public string? name;
        public string? orgId;
        public int visitors;
        public string? shelterLink;
        public ShelterAddressOutput? shelterAddress;
        public string? mail;
        public string? phone;
        public string? shelterLogo;
        public string? shelterImage;
        public bool availableInSystem;
        public List<CommentOutput>? comments;
        public float monthlyNeedMeals;
        public float monthlyNeedPlumos;
        public float currentMonthPlumos;
        public Dictionary<string, double>? earnedMealsLast30Days;
        public bool blacklisted;
        public List<string>? rezuzContactPhones;
        public List<string>? contactPerson;
        public string? minSupportVersion;
        public bool ShelterTrueRescueFalse;
        public int rank;
        public string? lastCalculatedRankTime;
        public float anchorX;
        public float anchorY;
    }

    public sealed class ShelterAddressOutput
    {
        public string? address1;
        public string? address2;
        public string? city;
        public string? state;
        public string? postcode;
        public string? country;
        public string? longitude;
        public string? latitude;
    }

    public sealed class CommentOutput
    {
        public string? comment;
        public string? createdTime;
    }

    public sealed class MySheltersResponse
    {
        public List<MyShelterItem>? shelters;
    }

    public sealed class MyShelterItem
    {
        public ShelterOutput? shelter;
        public bool enabled;
        public bool hasMorePets;
    }

    public sealed class NextEnabledSheltersResponse
    {
        public int recommended;
        public List<ShelterOutput>? shelters;
    }

    /// <summary>A declared wire shape that no call reads or writes.</summary>
    public sealed class SheltersResponse
    {
        public int recommended;
        public List<string>? shelters;
    }

    /// <summary>
    /// The model record of a wire shelter. Lists that are missing or empty become none; the meals map is shared,
    /// not copied; the rank and the picture slot are not carried.
    /// </summary>
    public static Shelter ConvertToShelter(ShelterOutput output)
    {
        var shelter = new Shelter
        {
            name = output.name,
            orgId = output.orgId,
            visitors = output.visitors,
            shelterImage = output.shelterImage,
            shelterLink = output.shelterLink,
            shelterLogo = output.shelterLogo,
            ShelterTrueRescueFalse = output.ShelterTrueRescueFalse,
            mail = output.mail,
            phone = output.phone,
            availableInSystem = output.availableInSystem,
            monthlyNeedPlumos = output.monthlyNeedPlumos,
            monthlyNeedMeals = output.monthlyNeedMeals,
            currentMonthPlumos = output.currentMonthPlumos,
            blacklisted = output.blacklisted,
            minSupportVersion = output.minSupportVersion,
            anchorX = output.anchorX,
            anchorY = output.anchorY,
            highNecessity = false,
            earnedMealsLast30Days = output.earnedMealsLast30Days,
        };
        if (output.shelterAddress is { } a)
        {
            shelter.shelterAddress = new ShelterAddress
            {
                address1 = a.address1, address2 = a.address2, city = a.city, state = a.state,
                postcode = a.postcode, country = a.country, latitude = a.latitude, longitude = a.longitude,
            };
        }
        if (output.comments is { Count: > 0 } comments)
        {
            shelter.comments = comments.Select(c => new Comment { comment = c.comment, createdTime = c.createdTime }).ToArray();
        }
        if (output.contactPerson is { Count: > 0 } people) shelter.contactPerson = people.ToArray();
        if (output.rezuzContactPhones is { Count: > 0 } phones) shelter.rezuzContactPhones = phones.ToArray();
        return shelter;
    }

    /// <summary>The player's shelters: GET "/rest/shelters/my" with the "uid" header. Report and default: none.</summary>
    public static async Task<MySheltersResponse?> GetMySheltersAsync(CancellationToken ct = default)
    {
        var request = WithUidHeader(RestEnvironments.GetMyShelters);
        return await ReportAndDefault(() => SendAsync<MySheltersResponse>("GET", request, ct), null);
    }

    /// <summary>The shelters that can be unlocked next: GET "/rest/shelters/next-enabled" with "uid". Report and default.</summary>
    public static async Task<NextEnabledSheltersResponse?> GetNextEnabledSheltersAsync(CancellationToken ct = default)
    {
        var request = WithUidHeader(RestEnvironments.GetNextEnabledShelters);
        return await ReportAndDefault(() => SendAsync<NextEnabledSheltersResponse>("GET", request, ct), null);
    }

    /// <summary>One package of a shelter; none when the backend has no such package (404, unreported) or on failure.</summary>
    public static Task<Package?> GetPackageAsync(string shelterId, string packageId, CancellationToken ct = default) =>
        NotFoundAsNoData(() => SendAsync<Package>("GET",
            JsonRequest(RestEnvironments.Fill(RestEnvironments.GetPackage, shelterId, packageId)), ct), null);

    /// <summary>
    /// A shelter by its organisation id (letter case ignored): the player's own list first, then the unlockable
    /// ones; the empty <see cref="Shelter"/> when neither has it. Never fails once the id is given.
    /// </summary>
    public static async Task<Shelter> GetShelterAsync(string? orgId, CancellationToken ct = default)
    {
        if (string.IsNullOrEmpty(orgId)) return default;
        try
        {
            var mine = await GetMySheltersAsync(ct);
            var own = mine?.shelters?.FirstOrDefault(i => i.shelter != null && Shelter.Equals(i.shelter.orgId, orgId));
            if (own != null) return ConvertToShelter(own.shelter!);
            var next = await GetNextEnabledSheltersAsync(ct);
            var other = next?.shelters?.FirstOrDefault(s => s != null && Shelter.Equals(s.orgId, orgId));
            return other != null ? ConvertToShelter(other) : default;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return default;
        }
    }

    /// <summary>The unlockable shelters this app version may list, converted, in reply order. Unguarded.</summary>
    public static async Task<List<Shelter>> GetAllSheltersAsync(CancellationToken ct = default)
    {
        var reply = await GetNextEnabledSheltersAsync(ct);
        if (reply?.shelters == null) return [];
        return ListableShelters(reply.shelters, AppVersion.Current);
    }

    /// <summary>
    /// Shelters in the system whose lowest supported version is no higher than <paramref name="appVersion"/>,
    /// compared as dotted versions; a version text that does not read as one hides nothing.
    /// </summary>
    public static List<Shelter> ListableShelters(IEnumerable<ShelterOutput> shelters, AppVersion appVersion)
    {
        var listed = new List<Shelter>();
        foreach (var shelter in shelters)
        {
            if (shelter == null || !shelter.availableInSystem) continue;
            if (AppVersion.TryParse(shelter.minSupportVersion, out var minimum) && minimum.CompareTo(appVersion) > 0)
            {
                continue;
            }
            listed.Add(ConvertToShelter(shelter));
        }
        return listed;
    }

    // The user id is read before any guard: a session that cannot name its user fails the caller.
    private static Plumo.Platform.Rest.RestRequest WithUidHeader(string url)
    {
        var request = JsonRequest(url);
        if (Session.UserID is { } uid) request.Headers["uid"] = uid;
        return request;
    }
}
