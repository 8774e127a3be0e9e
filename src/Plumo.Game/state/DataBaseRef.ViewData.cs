using System.Globalization;

/// <summary>
/// The view records the pages receive and the small queries other parts ask of the store. All read the in-memory
/// state and return at once; none calls the backend. An unknown pet id never throws: it is reported to the error
/// sink and gives an empty record.
/// </summary>
public partial class DataBaseRef
{
    /// <summary>The main game screen's data of a dog; also makes it the current dog and keeps it as <see cref="MainGameData"/>.</summary>
    public MainGameData GetNewGameData(string petID)
    {
        currentPetId = petID;
        currentPetIdStatic = petID;
        var user = UserData;
        var data = new MainGameData
        {
            deliveredBoxesTarget = user?.deliveredBoxesTarget ?? 0,
            currentShelters = user?.currentShelters,
            maxSheltersAmount = user?.maxSheltersAmount ?? 0,
            animalID = int.TryParse(petID, NumberStyles.Integer, CultureInfo.InvariantCulture, out var animalId) ? animalId : 0,
            nickName = user?.nickName,
            RollsDetails = user?.rollsDetails ?? default,
            planInfo = user?.planInfo ?? default,
            dailyShowerAvailable = user?.dailyShowerAvailable ?? false,
            promotingMealsMainGame = promotingMealsMainGame,
            throwingBall = RemoteConfig.EnableFetchGame,
            profileImageDogId = user?.profileImageDogId ?? 0,
            dogsCount = PetMap.Count,
        };

        var pet = FindPet(petID);
        if (pet == null)
        {
            Report(new KeyNotFoundException("Pet with petID " + petID + " not found."));
        }
        else
        {
            var found = TryGetShelterByName(pet.organizationID, out var shelter);
            if (pet.boxes is not { Length: > 0 }) pet.boxes = [new Box { deliveredTime = DateTime.MaxValue }];
            if (found)
            {
                foreach (var other in PetMap.Values)
                {
                    if (!shelter.Is(other.organizationID)) continue;
                    data.dogsFromSameShelterCount++;
                    if (other.Status == Status.ADOPTED) data.adoptedFromSameShelterCount++;
                }
            }
            var card = pet.localShelterData;
            data.image = FirstPhoto(pet)?.medium;
            data.imagesCount = card.photos?.Length ?? 0;
            data.name = card.name;
            data.PlumoBodyColors = card.plumoBodyColors;
            data.shelter = shelter;
        }

        MainGameData = data;
        if (pet != null) setCurrentDog?.Invoke(pet.bondData?.GetShieldPercentage() ?? 0f);
        return data;
    }

    /// <summary>The box page of a dog; the shelter shown is the current dog's (the last <see cref="GetNewGameData"/>).</summary>
    public BoxData GetBoxData(string petID)
    {
        if (!PetMap.TryGetValue(petID, out var pet) || pet == null)
        {
            Report(new KeyNotFoundException("Pet not found: " + petID));
            return new BoxData();
        }
        var current = MainGameData?.shelter ?? default;
        var data = new BoxData
        {
            deliveredBoxes = UserData?.deliveredBoxes ?? 0,
            animalID = pet.petID,
            petDeliveries = pet.deliveries,
            name = pet.localShelterData.name,
            shelterAddress = current.shelterAddress,
            shelterName = current.name,
            thereIsDeliveryPlan = UserData?.planInfo.shipmentPlan ?? false,
            faceLocation = pet.localShelterData.faceLocation,
            shelterId = pet.organizationID,
        };
        if (FirstPhoto(pet) is { } photo) data.image = photo.large;
        else Report(new InvalidOperationException("Pet has no photos: " + petID));

        if (pet.boxes == null) Report(new InvalidOperationException("Pet has no boxes: " + petID));
        else if (BoxAt(pet, pet.deliveries) is { } box) data.boxItems = box;
        return data;
    }

    /// <summary>The shipped page after a box of a dog was sent: the box before the current one.</summary>
    public ShippedData GetShippedData(string petID)
    {
        var pet = FindPet(petID);
        if (pet == null)
        {
            Report(new KeyNotFoundException("Pet not found: " + petID));
            return new ShippedData();
        }
        var current = MainGameData?.shelter ?? default;
        var data = new ShippedData
        {
            image = FirstPhoto(pet)?.medium ?? "",
            dogName = pet.localShelterData.name,
            faceLocation = pet.localShelterData.faceLocation,
            shelterName = current.name,
            shelterAddress = current.shelterAddress,
            deliveriesTotal = UserData?.deliveredBoxes ?? 0,
            deliveriesPerDog = pet.deliveries,
            deliveriesTarget = MainGameData?.deliveredBoxesTarget ?? 0,
            orgID = pet.organizationID,
            petId = pet.petID,
        };
        if (BoxAt(pet, pet.deliveries - 1) is { } delivered)
        {
            data.plumoCount = delivered.plumos;
            data.mealCount = delivered.meals;
            data.toysCount = delivered.toys;
            data.medSuppliesCount = delivered.medSupplies;
        }
        return data;
    }

    /// <summary>The dog profile book of a dog.</summary>
    public DogProfileData GetProfileData(string petID)
    {
        var pet = FindPet(petID);
        if (pet == null)
        {
            Report(new KeyNotFoundException("Pet not found: " + petID));
            return new DogProfileData();
        }
        var card = pet.localShelterData;
        var weeks = WeeksInShelter(pet);
        TryGetShelterByName(pet.organizationID, out var shelter);
        return new DogProfileData
        {
            dogID = pet.petID,
            deliverBoxes = pet.deliveries,
            boxItem = pet.boxes,
            images = card.photos?.Select(p => p.medium).ToArray() ?? [],
            name = card.name,
            weeksInShelter = weeks,
            organizationID = pet.organizationID,
            healthBar = pet.healthBar,
            adoptionDifficulty = card.plumoAdoptionDifficulty,
            visitors = weeks * (fixVisitors - 1),
            breed = (card.breeds ?? Breeds.Unknown).ToString(),
            age = card.age,
            gender = card.gender,
            status = pet.Status,
            infoCounter = pet.infoCounter,
            shelter = shelter,
            trophies = pet.dogTrophies ?? new DogTrophy(),
            faceLocation = card.faceLocation,
            plumoBodyColors = card.plumoBodyColors,
            DogInfo = pet.dogInfo,
            Bond = pet.bondData,
            videos = pet.plumoVideos,
            animalType = Utility.ToAnimalType(card.plumoAnimalType),
        };
    }

    /// <summary>A dog as the remote-foster page and the last-chance popup show it; an unknown dog gives an empty record.</summary>
    public RemoteFosterData GetRemoteFosterData(string petId)
    {
        if (!PetMap.TryGetValue(petId, out var pet) || pet == null) return new RemoteFosterData();
        var card = pet.localShelterData;
        TryGetShelterByName(pet.organizationID, out var shelter);
        return new RemoteFosterData
        {
            animalID = pet.petID,
            image = FirstPhoto(pet)?.medium,
            name = card.name,
            shelterText = shelter.shelterAddress.city + ", " + shelter.name,
            deliveries = pet.deliveries,
            isFreeDeliveryPurchased = UserData?.planInfo.shipmentPlan ?? false,
            plumoBodyColors = card.plumoBodyColors,
            faceLocation = card.faceLocation,
            animalType = Utility.ToAnimalType(card.plumoAnimalType),
        };
    }

    /// <summary>The shop pages' input for a dog; the id is kept even when there is no such dog.</summary>
    public static ShopData GetShopData(int petID)
    {
        var data = new ShopData { animalID = petID };
        var user = UserData;
        if (user == null) return data;
        foreach (var pet in PetMap.Values)
        {
            if (pet.Status is Status.ADOPTABLE or Status.FOSTERED) data.dogsTotalCount++;
            data.myPets.Add(pet);
            if (pet.petID != petID) continue;
            data.name = pet.localShelterData.name ?? "";
            data.image = FirstPhoto(pet)?.large ?? "";
        }
        if (user.planInfo.planSubscriptionDetails is { } details)
        {
            var shipping = details.Where(d => d.IsShipmentPlan).ToList();
            data.freeDeliveryState = shipping.Any(d => d.IsActiveNotCancelled) ? freeDeliveryState.active
                : shipping.Any(d => d.IsActiveCancelled) ? freeDeliveryState.activeCancelled
                : freeDeliveryState.notActive;
        }
        return data;
    }

    /// <summary>The shelter building scene's counts of one shelter.</summary>
    public BuildData GetBuildData(string orgId)
    {
        var data = new BuildData { organizationID = orgId };
        foreach (var pet in PetMap.Values)
        {
            if (!Shelter.Equals(pet.organizationID, orgId) || pet.Status == Status.LOST) continue;
            data.dogsFromSameShelterCount++;
            if (pet.Status == Status.ADOPTED && pet.deliveries >= 1) data.adoptedFromSameShelterCount++;
        }
        return data;
    }

    public CancelSubscriptionData GetCancelSubscriptionData() =>
        new() { planInfo = UserData?.planInfo ?? default, userID = Session.UserID };

    /// <summary>The loaded shelter with this organisation id (ignoring case); the empty record and false when absent.</summary>
    public bool TryGetShelterByName(string? orgId, out Shelter result)
    {
        foreach (var shelter in chooseDogShelters)
        {
            if (!shelter.Is(orgId)) continue;
            result = shelter;
            return true;
        }
        result = default;
        return false;
    }

    public Shelter GetShelterByName(string? orgId) => TryGetShelterByName(orgId, out var shelter) ? shelter : default;

    /// <summary>The loaded shelters of these ids by their state (ignoring case), in the order given; unknown ids are skipped.</summary>
    public Dictionary<string, List<Shelter>> GetSheltersGroupedByState(string[] orgIds)
    {
        var byState = new Dictionary<string, List<Shelter>>(StringComparer.OrdinalIgnoreCase);
        foreach (var id in orgIds)
        {
            if (!TryGetShelterByName(id, out var shelter)) continue;
            var state = shelter.shelterAddress.state ?? "";
            if (!byState.TryGetValue(state, out var list)) byState[state] = list = [];
            list.Add(shelter);
        }
        return byState;
    }

    /// <summary>Dogs adopted after at least one delivery.</summary>
    public static int GetAdoptedDogs() => PetMap.Values.Count(p => p.Status == Status.ADOPTED && p.deliveries > 0);

    /// <summary>Dogs waiting for adoption (fostered dogs are not counted).</summary>
    public static int GetAdoptableDogs() => PetMap.Values.Count(p => p.Status == Status.ADOPTABLE);

    /// <summary>True when the player has any meal plan or the shipment plan.</summary>
    public static bool IsPayingUser()
    {
        if (UserData is not { } user) return false;
        var plan = user.planInfo;
        return plan.meal1Plan > 0 || plan.meal3Plan > 0 || plan.meal1Shared > 0 || plan.meal3Shared > 0 || plan.meal6Shared > 0 ||
               plan.meal9Shared > 0 || plan.meal12Shared > 0 || plan.shipmentPlan;
    }

    public bool UserOwnsDog(string dogId) => PetMap.Values.Any(p => p.Is(dogId));

    public static bool HasDogWithFullShield() => PetMap.Values.Any(p => p.bondData?.GetShieldPercentage() >= 100f);

    private static MyPets? FindPet(string? petID) => PetMap.Values.FirstOrDefault(p => p.Is(petID));

    private static DogPhotos? FirstPhoto(MyPets pet) => pet.localShelterData.photos is { Length: > 0 } photos ? photos[0] : null;

    // The box at an index; a missing one is reported and gives none.
    private static Box? BoxAt(MyPets pet, int index)
    {
        var boxes = pet.boxes ?? [];
        if (index >= 0 && index < boxes.Length) return boxes[index];
        Report(new ArgumentOutOfRangeException(null, string.Format(CultureInfo.InvariantCulture,
            "Box index out of range: {{petID: {0}, index: {1}, length: {2}}}", pet.id, index, boxes.Length)));
        return null;
    }

    // Whole weeks from publication to today, or to the adoption for an adopted dog; 2 when the date is unreadable.
    private static int WeeksInShelter(MyPets pet)
    {
        var card = pet.localShelterData;
        if (!DateTime.TryParse(card.published_at, CultureInfo.InvariantCulture,
                DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var published))
        {
            return 2;
        }
        var end = pet.Status == Status.ADOPTED ? card.plumoUpdatedDate : StoreNeighbours.ServerNow();
        return (int)Math.Floor((end - published).Days / 7.0);
    }
}
