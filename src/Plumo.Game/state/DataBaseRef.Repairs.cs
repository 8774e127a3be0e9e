/// <summary>
/// Repairs made during every load: fields the game needs that a record lacks, and counters of the player record
/// that disagree with the dogs. Some are local only, others also write the repaired record back.
/// </summary>
public partial class DataBaseRef
{
    public const string FreeDeliveryRollsPlan = "FREE_DELIVERY_ROLLS";
    public const string NoDeliveryRollsPlan = "NO_DELIVERY_ROLLS";

    /// <summary>Extra daily rolls granted by each roll plan id (exact text).</summary>
    public static readonly IReadOnlyDictionary<string, int> ExtraRollsByPlan = BuildExtraRollsTable();

    private static Dictionary<string, int> BuildExtraRollsTable()
    {
        var table = new Dictionary<string, int>(StringComparer.Ordinal);
        void Add(int rolls, params string[] ids)
        {
            foreach (var id in ids) table[id] = rolls;
        }
        Add(5, "5_rolls_monthly", "monthly_small_rolls", "quarterly_small_rolls_delivery", "5_monthly_no_shipping", "5_quarterly",
            "5_quarterly_no_shipping", "35_monthly", "35_quaterly", "35_half_year", "35_yearly");
        Add(10, "10_monthly", "10_monthly_", "10_monthly_no_shipping", "10_quarterly", "10_quarterly_no_shipping",
            "monthly_medium_rolls_delivery", "quarterly_medium_rolls_delivery", "70_monthly", "70_quaterly", "70_half_year", "70_yearly");
        Add(20, "20_monthly", "20_monthly_no_shipping", "20_quarterly", "20_quarterly_no_shipping");
        Add(50, "50_monthly", "50_monthly_no_shipping", "50_quarterly", "50_quarterly_no_shipping");
        Add(100, "100_monthly", "100_monthly_no_shipping", "100_quarterly", "100_quarterly_no_shipping");
        Add(200, "200_monthly", "200_monthly_no_shipping", "200_quarterly", "200_quarterly_no_shipping");
        return table;
    }

    /// <summary>The player's shelters become those of the dogs, without repeats, in order of first occurrence. Local.</summary>
    public void CompleteMissingShelters()
    {
        var seen = new HashSet<string>(Shelter.OrgIdComparer);
        var shelters = new List<string>();
        foreach (var pet in pets!.petCollection.Values)
        {
            if (pet.organizationID is { } org && seen.Add(org)) shelters.Add(org);
        }
        UserData!.currentShelters = shelters;
    }

    /// <summary>The delivered-box total becomes the sum of the dogs' deliveries; sent only when it changed.</summary>
    public void AlignedDeliveryCount()
    {
        var sum = pets!.petCollection.Values.Sum(p => p.deliveries);
        if (sum == UserData!.deliveredBoxes) return;
        UserData.deliveredBoxes = sum;
        Utility.SafeFireAndForget(EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.DeliveredBoxes, sum));
    }

    /// <summary>A dog whose facts are missing gets new ones for its photos, and the whole dog is written back.</summary>
    public static void CompleteMissDogInfoData(string petID)
    {
        var pet = pets!.petCollection[petID];
        var info = pet.dogInfo;
        if (info != null && info.breed != null && info.homingDifficulty != null && info.visitors != null &&
            info.weeksInShelter != null && info.puzzles != null)
        {
            return;
        }
        pet.dogInfo = new DogInfo(pet.localShelterData.photos?.Length ?? 0);
        Utility.SafeFireAndForget(EndPointManager.UpdatePetDataAsync(petID, pet));
    }

    /// <summary>A dog's missing bond record or units are created; when anything was, the whole dog is written back.</summary>
    public void CompleteMissDogBondData(string petID)
    {
        var pet = pets!.petCollection[petID];
        var repaired = false;
        if (pet.bondData == null)
        {
            pet.bondData = new BondData();
            repaired = true;
        }
        var bond = pet.bondData;
        // The reader can leave a unit none when the record holds null for it.
        if (bond.trust == null!) { bond.trust = new BondUnit(); repaired = true; }
        if (bond.wellBeing == null!) { bond.wellBeing = new BondUnit(); repaired = true; }
        if (bond.discipline == null!) { bond.discipline = new BondUnit(); repaired = true; }
        if (bond.stay == null!) { bond.stay = new BondUnit(); repaired = true; }
        if (bond.bark == null!) { bond.bark = new BondUnit(); repaired = true; }
        if (bond.jump == null!) { bond.jump = new BondUnit(); repaired = true; }
        if (repaired) Utility.SafeFireAndForget(EndPointManager.UpdatePetDataAsync(petID, pet));
    }

    public void CompleteMissVideos(string petID)
    {
        var pet = pets!.petCollection[petID];
        pet.plumoVideos ??= [];
    }

    /// <summary>The dog's deliveries: all its boxes but the last, which is being filled. A dog without boxes fails.</summary>
    public void AlignedDeliveriesNumber(string petId)
    {
        var pet = pets!.petCollection[petId];
        if (pet.boxes is not { Length: > 0 } boxes) throw new InvalidDataException($"Pet {petId} has no boxes.");
        pet.deliveries = boxes.Length - 1;
    }

    /// <summary>Dogs whose card lacks its publishing date get it from the shelter record; one dog's failure skips only it.</summary>
    public async Task CompleteMissingLocaData()
    {
        foreach (var pet in pets!.petCollection.Values.ToList())
        {
            if (!string.IsNullOrEmpty(pet.localShelterData.published_at)) continue;
            try
            {
                var dog = await EndPointManager.GetDogDataAsync(pet.id, pet.organizationID ?? "", DestroyCancellationToken);
                var card = pet.localShelterData;
                card.published_at = dog.published_at;
                pet.localShelterData = card;
                FirestoreUserDataProvider.SaveShelterDataLocally(pet.petID, card);
            }
            catch (Exception)
            {
                Log(pet.id + " " + pet.organizationID);
            }
        }
    }

    /// <summary>The daily extra rolls are raised to what the player's active roll plans grant; never lowered.</summary>
    public async Task FixMissingExtraRolls()
    {
        var details = UserData!.planInfo.planSubscriptionDetails;
        if (details is not { Length: > 0 }) return;
        var sum = 0;
        foreach (var detail in details)
        {
            if (detail.planName is not (FreeDeliveryRollsPlan or NoDeliveryRollsPlan) || detail.cancelDone) continue;
            if (detail.planId != null && ExtraRollsByPlan.TryGetValue(detail.planId, out var rolls)) sum += rolls;
        }
        var rollsDetails = UserData.rollsDetails;
        if (rollsDetails.rollExtraInDay >= sum) return;
        rollsDetails.rollExtraInDay = sum;
        UserData.rollsDetails = rollsDetails;
        try
        {
            await EndPointManager.SaveUserRollsDetailsAsync(UserID, rollsDetails);
        }
        catch (Exception e)
        {
            Plumo.Engine.Log.Error(e.Message);
        }
    }
}
