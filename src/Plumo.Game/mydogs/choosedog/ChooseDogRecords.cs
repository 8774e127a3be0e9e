using Newtonsoft.Json;
using Plumo.Engine;

/// <summary>The offers of one shelter, as the choose-dog page shows them.</summary>
public struct ChooseDogData
{
    public ChooseDogOffer[]? ChooseDogOffers;
}

/// <summary>One dog the backend offers the player for a shelter; one element of the offers reply.</summary>
public sealed class ChooseDogOffer
{
    public int id { get; set; }
    public string? shelterName { get; set; }
    public string? shelterLogo { get; set; }
    public ChooseDogShelterAddress? shelterAddress { get; set; }
    public string? dogName { get; set; }
    public string? dogImage { get; set; }
    public string? shelterId { get; set; }
    public FaceLocation? faceLocation { get; set; }

    /// <summary>The photo once loaded; kept on the client only.</summary>
    [JsonIgnore]
    public Sprite? cachedPhoto { get; set; }

    public PlumoBodyColors plumoBodyColors { get; set; }
    public string? plumoAnimalType { get; set; }
    public string? gender { get; set; }
    public bool isAvailableForMedical { get; set; }

    /// <summary>An offer made of a dog from the shelter search, with the shelter the backend named.</summary>
    public static ChooseDogOffer From(DogData dog, Shelter shelter)
    {
        var address = shelter.shelterAddress;
        return new ChooseDogOffer
        {
            id = dog.id,
            shelterName = shelter.name,
            shelterAddress = new ChooseDogShelterAddress
            {
                state = address.state, postcode = address.postcode, address1 = address.address1,
                address2 = address.address2, city = address.city, country = address.country,
            },
            dogName = dog.name,
            dogImage = dog.photos is { Length: > 0 } photos ? photos[0].medium : null,
            shelterId = dog.organizationID,
            faceLocation = dog.faceLocation,
            plumoBodyColors = dog.plumoBodyColors,
            gender = dog.gender,
            isAvailableForMedical = dog.isAvailableForMedical,
        };
    }
}

/// <summary>The address of an offer's shelter.</summary>
public sealed class ChooseDogShelterAddress
{
    public string? address1 { get; set; }
    public string? address2 { get; set; }
    public string? city { get; set; }
    public string? state { get; set; }
    public string? postcode { get; set; }
    public string? country { get; set; }
}

/// <summary>How many dogs the player holds against the limits.</summary>
public sealed class PetsRestrictions
{
    public enum RestrictionType { overall = 0, nonShield = 1 }

    public bool unlimited { get; set; }
    public PetRestriction? withoutShield { get; set; }
    public PetRestriction? overall { get; set; }

    public sealed class PetRestriction
    {
        public int limit { get; set; }
        public int current { get; set; }
    }
}
