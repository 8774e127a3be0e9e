namespace Plumo.LocalBackend.Families;

/// <summary>
/// The fields of the player's record "users/{uid}", each with the one road a player may write it by. Both roads
/// read this list, PUT "/rest/users" and the document rules, so that no field is checked on one and open on the
/// other: a property field is written only by its property write and that write's check; a backend field by the
/// backend alone; the nickname through either road under the profile's rules. The game writes none of these
/// through the documents.
/// </summary>
public static class PlayerRecordFields
{
    public enum Road { Backend, Property, NickName }

    /// <summary>What a property write's value must be.</summary>
    public enum Kind { None, Integer, Flag, Text, Date, TextList, TextMap, Map, Onboarding, RollsDetails }

    /// <param name="Property">The wire name of its property write, where the record has one.</param>
    public sealed record Field(string Name, Road Road, string? Property = null, Kind Kind = Kind.None);

    public const string NickName = "nickName";

    public static IReadOnlyList<Field> All { get; } =
    [
        // The economy and what the backend decides or counts.
        new("rolls", Road.Backend),
        new("rollsSum", Road.Backend),
        new("userEarning", Road.Backend, "USER_EARNING"),
        new("petLimitIncreased", Road.Backend),
        new("permittedNotifications", Road.Backend),
        new("planInfo", Road.Backend),
        new("purchaseEventComplete", Road.Backend),
        new("myPetIds", Road.Backend),
        new("myPets", Road.Backend),
        new("invitedUsers", Road.Backend),
        new("usedInvitedLink", Road.Backend),
        new("abTestValues", Road.Backend),
        new("userName", Road.Backend),
        new("fcmToken", Road.Backend),
        // Written by the game's property writes; the economy's and the allowances' checks run there.
        new("adsIDs", Road.Property, "ADS_IDS", Kind.TextMap),
        new("boardLocation", Road.Property, "BOARD_LOCATION", Kind.Integer),
        new("cancelSub", Road.Property, "CANCEL_SUB", Kind.Date),
        new("currentShelters", Road.Property, "CURRENT_SHELTERS", Kind.TextList),
        new("dailyShowerAvailable", Road.Property, "DAILY_SHOWER_AVAILABLE", Kind.Flag),
        new("deliveredBoxes", Road.Property, "DELIVERED_BOXES", Kind.Integer),
        new("deliveredBoxesTarget", Road.Property, "DELIVERED_BOXES_TARGET", Kind.Integer),
        new("key", Road.Property, "KEY", Kind.Integer),
        new("keysTarget", Road.Property, "KEYS_TARGET", Kind.Integer),
        new("lastAdoptedUpdate", Road.Property, "LAST_ADOPTED_UPDATE", Kind.Date),
        new("lastDeliveriesCheck", Road.Property, "LAST_DELIVERIES_CHECK", Kind.Date),
        new("locationData", Road.Property, "LOCATION_DATA", Kind.Map),
        new("loginTime", Road.Property, "LOGIN_TIME", Kind.Date),
        new("maxSheltersAmount", Road.Property, "MAX_SHELTERS_AMOUNT", Kind.Integer),
        new("onBoarding", Road.Property, "ONBOARDING", Kind.Onboarding),
        new("os", Road.Property, "OS", Kind.Text),
        new("pettingPrizeCounter", Road.Property, "PETTING_PRIZE_COUNTER", Kind.Integer),
        new("profileImageDogId", Road.Property, "PROFILE_IMAGE_DOG_ID", Kind.Integer),
        new("rollsDetails", Road.Property, "ROLL_DETAILS", Kind.RollsDetails),
        new("version", Road.Property, "VERSION", Kind.Text),
        // The profile's rename, or the same rules on the document road.
        new(NickName, Road.NickName),
    ];

    public static IReadOnlyDictionary<string, Field> ByName { get; } = All.ToDictionary(f => f.Name, StringComparer.Ordinal);

    public static IReadOnlyDictionary<string, Field> ByProperty { get; } =
        All.Where(f => f.Property != null).ToDictionary(f => f.Property!, StringComparer.Ordinal);

    /// <summary>Fields a player may not write through the documents at all.</summary>
    public static bool ClosedToDocuments(string field) => ByName.TryGetValue(field, out var f) && f.Road != Road.NickName;
}
