using System.Numerics;
using Newtonsoft.Json;

namespace VevAziri;

// The team feature's JSON bodies. Written with the writer's defaults (declared order, nulls written) and read with
// the reader's (names in any case, unknown members ignored, missing members keep the constructor's values).

/// <summary>The body of a nickname change.</summary>
public sealed class NickName
{
    public NickName() { }

    public NickName(string? nickName) => this.nickName = nickName;

    public string? nickName { get; set; }
}

/// <summary>The body of a new invitation; the contact row fills in the contact and the shelter before it is sent.</summary>
public sealed class InvitationRequest
{
    public ContactInfo contact { get; set; } = new();
    public string? shelterId { get; set; } = "12345";
}

/// <summary>A person's contact data; never without a name or lists unless a reply sets them to null.</summary>
public sealed class ContactInfo
{
    public Name name { get; set; } = new("", "", "");
    public List<string>? phones { get; set; } = new();
    public List<string>? emails { get; set; } = new();
}

/// <summary>The three parts of a person's name.</summary>
public sealed class Name
{
    public Name() { }

    public Name(string? first, string? last, string? middle)
    {
        this.first = first;
        this.last = last;
        this.middle = middle;
    }

    public string? first { get; set; }
    public string? last { get; set; }
    public string? middle { get; set; }

    /// <summary>First, middle and last name joined by one blank each, an absent part as empty: both blanks always stand.</summary>
    public string GetWholeName() => (first ?? "") + " " + (middle ?? "") + " " + (last ?? "");
}

/// <summary>The body of an accept: "true" as a JSON string, which is what the backend takes.</summary>
public sealed class AcceptedData
{
    public string accepted { get; set; } = "true";
}

/// <summary>The body that stores an invitation's invite link.</summary>
public sealed class DeepLinkData
{
    public DeepLinkData() { }

    public DeepLinkData(string? link) => this.link = link;

    public string? link { get; set; }
}

/// <summary>An invitation as the backend returns it; its times are texts.</summary>
public sealed class InvitationResponse
{
    public string? id { get; set; }
    public string? teamId { get; set; }
    public string? status { get; set; }
    public string? referralId { get; set; }
    public string? link { get; set; }
    public ContactInfo contact { get; set; } = new();
    public string? createdAt { get; set; }
    public string? updatedAt { get; set; }
}

/// <summary>The owner's invitations of one shelter.</summary>
public sealed class ListOfInvitation
{
    public List<InvitationResponse>? Invitations { get; set; }
}

/// <summary>A received invitation with the team it leads to.</summary>
public sealed class ReferralInvite
{
    public Invitation? invitation { get; set; }
    public Team? team { get; set; }
}

/// <summary>An invitation inside <see cref="ReferralInvite"/>; its times are date-times.</summary>
public sealed class Invitation
{
    public string? id { get; set; }
    public string? teamId { get; set; }
    public string? status { get; set; }
    public string? referralId { get; set; }
    public string? link { get; set; }
    public DateTime createdAt { get; set; }
    public DateTime updatedAt { get; set; }
}

/// <summary>The inviting team inside <see cref="ReferralInvite"/>.</summary>
public sealed class Team
{
    public string? id { get; set; }
    public string? name { get; set; }
    public string? organizerId { get; set; }
    public Shelter? shelter { get; set; }
    public List<TeamPet>? teamPets { get; set; }
    public List<MemberReferral>? members { get; set; }
    public string? status { get; set; }
    public DateTime createdAt { get; set; }
    public DateTime updatedAt { get; set; }
}

/// <summary>A team's shelter.</summary>
public sealed class Shelter
{
    public string? id { get; set; }
    public string? name { get; set; }
    public string? logoUrl { get; set; }
}

/// <summary>One of a team's dogs.</summary>
public sealed class TeamPet
{
    public long id { get; set; }
    public string? name { get; set; }
    public List<Photo>? photos { get; set; }
}

/// <summary>One photo in four sizes.</summary>
public sealed class Photo
{
    public string? small { get; set; }
    public string? medium { get; set; }
    public string? large { get; set; }
    public string? full { get; set; }
}

/// <summary>A member inside <see cref="Team"/>.</summary>
public sealed class MemberReferral
{
    public string? id { get; set; }
    public string? nickName { get; set; }
}

/// <summary>Every team of the player, split by role.</summary>
public sealed class ListOfTeam
{
    public List<TeamMember>? owner { get; set; }
    public List<TeamMember>? member { get; set; }
}

/// <summary>One team of the player, seen from the player's side.</summary>
public sealed class TeamMember
{
    public string? id { get; set; }
    public string? name { get; set; }
    public string? organizerId { get; set; }
    public string? shelterId { get; set; }
    public List<string>? members { get; set; }
    public string? status { get; set; }
    public DateTime createdAt { get; set; }
    public DateTime updatedAt { get; set; }
}

/// <summary>One team with its members.</summary>
public sealed class TeamListForMember
{
    public string? id { get; set; }
    public string? name { get; set; }
    public string? organizerId { get; set; }
    public Shelter? shelter { get; set; }
    public List<Member>? members { get; set; }
    public string? status { get; set; }
    public DateTime createdAt { get; set; }
    public DateTime updatedAt { get; set; }
}

/// <summary>A member inside <see cref="TeamListForMember"/>; <see cref="owner"/> marks the team's owner.</summary>
public sealed class Member
{
    public string? id { get; set; }
    public string? nickName { get; set; }
    public bool owner { get; set; }
}

/// <summary>The invitations the player received and has not answered.</summary>
public sealed class ListOfUnprocessedInvitations
{
    public List<UnprocessedInvitation>? Invitations { get; set; }
}

/// <summary>One pending received invitation.</summary>
public sealed class UnprocessedInvitation
{
    public string? Id { get; set; }
    public string? ShelterId { get; set; }
}

/// <summary>One page of a team's feed, newest first; a cursor that is not empty means more follow.</summary>
public sealed class ListOfActivities
{
    public string? cursor { get; set; }
    public List<Activity>? result { get; set; } = new();
}

/// <summary>One entry of a team's feed.</summary>
public sealed class Activity
{
    public string? id { get; set; }
    public string? title { get; set; }
    public string? teamId { get; set; }
    public MetaData? metaData { get; set; }
    public string? type { get; set; }
    public DateTime createdAt { get; set; }

    /// <summary>The colour of the entry's initial, chosen by the team view; never on the wire.</summary>
    [JsonIgnore]
    public Vector4 initialColor { get; set; }
}

/// <summary>Who and what an entry is about; each may be absent.</summary>
public sealed class MetaData
{
    public Pet? pet { get; set; }
    public User? user { get; set; }
    public BoxContent? boxContent { get; set; }
}

/// <summary>A dog in an entry.</summary>
public sealed class Pet
{
    public string? id { get; set; }
    public string? name { get; set; }
}

/// <summary>A player in an entry.</summary>
public sealed class User
{
    public string? id { get; set; }
    public string? name { get; set; }
}

/// <summary>What a sent box held.</summary>
public sealed class BoxContent
{
    public float plumos { get; set; }
    public int meals { get; set; }
    public int toys { get; set; }
    public int medSupplies { get; set; }
    public float foodGrands { get; set; }
}

/// <summary>The backend's error body.</summary>
public sealed class ErrorResponse
{
    public DateTime Timestamp { get; set; }
    public string? Message { get; set; }
    public string? RequestId { get; set; }
    public int ErrorCode { get; set; }
    public int StatusCode { get; set; }
}

/// <summary>A shelter's public summary; no call of the team feature sends or reads it.</summary>
public sealed class ShelterDetails
{
    public string? orgId { get; set; }
    public string? name { get; set; }
    public string? petFinderLink { get; set; }
    public Address? address { get; set; }
    public string? phoneNumber { get; set; }
    public string? logoUrl { get; set; }
    public DateTime? lastDeliveryDate { get; set; }
    public int totalAdoptableAnimals { get; set; }
    public int totalAdoptedAnimals { get; set; }
    public int totalPackagesSent { get; set; }
    public List<Media>? photosAndVideos { get; set; }
}

public sealed class Address
{
    public string? address1 { get; set; }
    public string? address2 { get; set; }
    public string? city { get; set; }
    public string? state { get; set; }
    public string? postcode { get; set; }
    public string? country { get; set; }
    public string? longitude { get; set; }
    public string? latitude { get; set; }
}

public sealed class Media
{
    public string? mediaTypeOutput { get; set; }
    public string? url { get; set; }
}
