using System.Globalization;
using Newtonsoft.Json;
using Plumo.Platform.Promises;
using Plumo.Platform.Rest;

/// <summary>The player's dogs, their boxes and limits, and the shelter-side counters that follow them.</summary>
public static partial class EndPointManager
{
    /// <summary>One page of the pet list.</summary>
    public sealed class ResponseData
    {
        [JsonProperty("myPets")] public List<MyPetsDTO>? MyPets;
        [JsonProperty("nextPageCursor")] public string? NextPageCursor;
    }

    public sealed class VictimWrapper
    {
        public Victim? victim;
    }

    public sealed class Victim
    {
        public string? petID;
    }

    /// <summary>
    /// The player's dogs by pet id text: GET "/rest/users/pets" page by page ("pageSize", and "startAfter" when it
    /// is 0 or more), following "nextPageCursor" until the backend has no further page. A dog that does not
    /// convert is reported and skipped; a later dog of the same id replaces an earlier one. A failed request tells
    /// the connectivity monitor and fails the caller with the error itself.
    /// </summary>
    public static async Task<Dictionary<string, MyPets>> FetchPetsDataAsync(int pageSize, long startAfter, CancellationToken token = default)
    {
        var pets = new Dictionary<string, MyPets>();
        var seen = new HashSet<long>();
        var cursor = startAfter;
        while (true)
        {
            var page = await FetchPetsPageAsync(pageSize, cursor, token);
            foreach (var item in page.MyPets!)
            {
                try
                {
                    var pet = MyPetsDTO.From(item);
                    pets[pet.id] = pet;
                }
                catch (Exception e)
                {
                    Utility.LogAndReport(e);
                }
            }
            // A cursor that does not move on would ask for the same page for ever.
            if (!long.TryParse(page.NextPageCursor, NumberStyles.Integer, CultureInfo.InvariantCulture, out var next) ||
                next < 0 || !seen.Add(next))
            {
                return pets;
            }
            cursor = next;
        }
    }

    private static async Task<ResponseData> FetchPetsPageAsync(int pageSize, long startAfter, CancellationToken token)
    {
        var request = JsonRequest(RestEnvironments.GetPets);
        request.Params["pageSize"] = pageSize.ToString(CultureInfo.InvariantCulture);
        if (startAfter >= 0) request.Params["startAfter"] = startAfter.ToString(CultureInfo.InvariantCulture);
        try
        {
            var page = await SendAsync<ResponseData>("GET", request, token);
            return page?.MyPets != null ? page : throw new InvalidDataException("The pet list reply has no \"myPets\".");
        }
        catch (RequestError e)
        {
            InternetConnection.ReportServerNotResponding(e.Message);
            throw;
        }
    }

    /// <summary>
    /// Registers a new dog: POST "/rest/users/pets" with the first achievement targets and the limits. Wrapped
    /// report, except that a refusal for the dog limit (403) also fails the caller. Returns the dog as the backend
    /// stored it, or none when the call failed otherwise.
    /// </summary>
    public static async Task<MyPets?> AddPetAsync(string petID, string orgID, CancellationToken token = default)
    {
        var achievements = RemoteConfig.DogProfileAchievements;
        var limits = RemoteConfig.PetsRestrictionsConfig;
        var body = new
        {
            organizationId = orgID,
            petId = petID,
            latestPlumoTarget = achievements.plumosStage![0],
            latestBoxTarget = achievements.boxesStage![0],
            restrictions = new { withoutShield = limits.dogsWithoutShieldsLimit, overall = limits.overallLimit },
        };
        var request = JsonRequest(RestEnvironments.CreatePet, body);
        RequestError? refused = null;
        var stored = await WrappedReport("Error adding pet: ", async () =>
        {
            try
            {
                return await SendInOrderAsync<MyPets>("POST", request, token);
            }
            catch (RequestError e) when (e.StatusCode == 403)
            {
                refused = e;
                throw;
            }
        }, null);
        // The backend keeps the dog limit: a dog it refused is not the player's, so the add fails here.
        if (refused != null) throw new BackendOperationException("Error adding pet: " + refused.Message, refused);
        return stored;
    }

    /// <summary>What the player is told once the device shows the stored dog again, in place of the recovery's own note.</summary>
    public sealed record SaveRefusalNote(string Header, string Text, string Button);

    /// <summary>
    /// A pet save the backend refused (409): the device's copy of that dog ran ahead of what the backend keeps, and
    /// every later save would be refused the same way until the device takes the stored dog back. The note, when
    /// given, is what the player is told of it. Main thread.
    /// </summary>
    public static Action<string, SaveRefusalNote?> PetSaveRefused { get; set; } = (_, _) => Seam.NotBound(nameof(EndPointManager), nameof(PetSaveRefused));

    /// <summary>The failure is the backend refusing the write (409), bare or wrapped.</summary>
    public static bool IsRefusal(Exception e) => (e as RequestError ?? e.InnerException as RequestError) is { StatusCode: 409 };

    /// <summary>Saves the pet whole: PUT "/rest/users/pets/{petId}". Wrapped report; a refusal also goes to <see cref="PetSaveRefused"/>.</summary>
    public static Task UpdatePetDataAsync(string petId, MyPets petData, CancellationToken token = default)
    {
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.UpdatePet, petId), petData);
        return WrappedReport("Error updating pet: ", () => TellRefusal(petId, SendInOrderAsync("PUT", request, token)));
    }

    private static async Task TellRefusal(string petId, Task save)
    {
        try
        {
            await save;
        }
        catch (RequestError e) when (e.StatusCode == 409)
        {
            PetSaveRefused(petId, null);
            throw;
        }
    }

    /// <summary>
    /// The same save for a caller that must know its outcome (a box's closing): any failure, a refusal included,
    /// fails the caller wrapped as "Error updating pet: ..."; nothing is reported or told here. The caller puts its
    /// change back first and then hands a refusal (<see cref="IsRefusal"/>) to <see cref="PetSaveRefused"/>.
    /// </summary>
    public static async Task UpdatePetDataOrFailAsync(string petId, MyPets petData, CancellationToken token = default)
    {
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.UpdatePet, petId), petData);
        try
        {
            await SendInOrderAsync("PUT", request, token);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new BackendOperationException("Error updating pet: " + e.Message, e);
        }
    }

    /// <summary>Saves the current dog; a warning and nothing sent when the current pet is not among the loaded ones.</summary>
    public static Task UpdateCurrentPetDataAsync(CancellationToken token = default)
    {
        var id = DataBaseRef.currentPetIdStatic;
        if (id != null && DataBaseRef.pets?.petCollection is { } collection && collection.TryGetValue(id, out var pet) && pet != null)
        {
            return UpdatePetDataAsync(pet.id, pet, token);
        }
        Plumo.Engine.Log.Warning("UpdateCurrentPetDataAsync: Current pet not found");
        return Task.CompletedTask;
    }

    /// <summary>Saves the current dog without waiting; a failure reaches the error sink.</summary>
    public static void UpdateCurrentPetData() => Utility.SafeFireAndForget(UpdateCurrentPetDataAsync());

    /// <summary>
    /// Deletes a pet: DELETE "/rest/users/pets/v2/{petID}". Any 2xx reply is success; anything else is reported.
    /// An empty id fails the caller at once.
    /// </summary>
    public static async Task DeletePetDataAsync(string petID, CancellationToken token = default)
    {
        if (string.IsNullOrEmpty(petID)) throw new ArgumentException("petID cannot be null or empty", nameof(petID));
        await ReportAndDefault(async () =>
        {
            var reply = await SendAsync("DELETE", JsonRequest(RestEnvironments.Fill(RestEnvironments.DeletePet, petID)), token);
            if (reply.StatusCode is < 200 or > 299)
            {
                throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                    "Failed to delete pet data. Status Code: {0}, Response: {1}", reply.StatusCode, reply.Text));
            }
        });
    }

    /// <summary>Saves a delivered box: PUT "/rest/users/pets/{petID}/boxes". Wrapped report.</summary>
    public static Task UpdatePetBoxesAsync(string petID, Box deliveredBox, CancellationToken token = default)
    {
        var body = new
        {
            deliveredBox.foodGrains,
            deliveredBox.plumos,
            deliveredBox.meals,
            deliveredBox.toys,
            deliveredBox.delivered,
            deliveredBox.packageID,
            deliveredBox.deliveredTime,
            deliveredBox.medSupplies,
        };
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.UpdatePetBox, petID), body);
        return WrappedReport("Error updating pet box: ", () => SendInOrderAsync("PUT", request, token));
    }

    /// <summary>The player's dog counts against the remote limits; the promise always resolves, with none after a reported failure.</summary>
    public static Promise<PetsRestrictions?> GetPetsRestrictions()
    {
        var result = new Promise<PetsRestrictions?>();
        BackEnd.RestHelper.WithMiddleware(Send("GET", RestrictionsRequest())).Done(reply =>
        {
            PetsRestrictions? restrictions = null;
            try
            {
                restrictions = BackEnd.RestHelper.ReadReply<PetsRestrictions>(reply);
            }
            catch (Exception e)
            {
                Utility.LogAndReport(e);
            }
            result.Resolve(restrictions);
        }, error =>
        {
            Utility.LogAndReport(error);
            result.Resolve(null);
        });
        return result;
    }

    /// <summary>The same read through the bridge; report and default: none.</summary>
    public static Task<PetsRestrictions?> GetPetsRestrictionsAsync(CancellationToken token = default) =>
        ReportAndDefault(() => SendAsync<PetsRestrictions>("GET", RestrictionsRequest(), token), null);

    /// <summary>Counts one more pick of a shelter dog: PATCH ".../incrementPickedDog". Wrapped report.</summary>
    public static Task IncrementPickedDogAsync(string shelterId, long animalId, CancellationToken token = default)
    {
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.IncrementPickedDog, shelterId, animalId));
        return WrappedReport("Failed to increment picked dog: ", () => SendAsync("PATCH", request, token));
    }

    /// <summary>Books gifts to a shelter dog: PUT ".../dog-gifts" with the three amounts. Wrapped report.</summary>
    public static Task UpdateDogGiftsAsync(string shelterId, long animalId, float totalPlumosAmount, float totalMealsAmount,
        float totalToysAmount, CancellationToken token = default)
    {
        var body = new { totalMealsAmount, totalToysAmount, totalPlumosAmount };
        var request = JsonRequest(RestEnvironments.Fill(RestEnvironments.UpdateDogGifts, shelterId, animalId), body);
        return WrappedReport("Failed to update dog gifts: ", () => SendInOrderAsync("PUT", request, token));
    }

    public static Task UpdateTotalDogGiftsAsync(int dogID, string orgID, float addPlumos, float addMeals, float addToys,
        CancellationToken token = default) =>
        ReportAndDefault(() => UpdateDogGiftsAsync(orgID, dogID, addPlumos, addMeals, addToys, token));

    /// <summary>
    /// The dog at risk of being lost: GET "/rest/users/pets/victim". Any failure, an empty reply included, fails
    /// the caller wrapped as "Error fetching victim data: ..."; nothing is reported here.
    /// </summary>
    public static async Task<VictimWrapper?> GetVictimAsync(CancellationToken token = default)
    {
        try
        {
            var reply = await SendAsync("GET", JsonRequest(RestEnvironments.GetVictim), token);
            if (string.IsNullOrEmpty(reply.Text)) throw new InvalidDataException(EmptyResponseMessage);
            return BackEnd.RestHelper.ReadReply<VictimWrapper>(reply);
        }
        catch (Exception e)
        {
            throw new BackendOperationException("Error fetching victim data: " + e.Message, e);
        }
    }

    /// <summary>The player's lately adopted dogs; never none. Wrapped report: an empty array.</summary>
    public static Task<AdoptedAnimal[]> GetLastAdoptedPetsAsync(CancellationToken token = default) =>
        WrappedReport("Error fetching last adopted pets: ", async () =>
            await SendAsync<AdoptedAnimal[]>("GET", JsonRequest(RestEnvironments.GetLastAdoptedPets), token) ?? [], []);

    private static RestRequest RestrictionsRequest()
    {
        var limits = RemoteConfig.PetsRestrictionsConfig;
        var request = JsonRequest(RestEnvironments.GetPetsRestrictions);
        request.Params["withoutShield"] = limits.dogsWithoutShieldsLimit.ToString(CultureInfo.InvariantCulture);
        request.Params["overall"] = limits.overallLimit.ToString(CultureInfo.InvariantCulture);
        return request;
    }

    /// <summary>Wrapped report of work without a result.</summary>
    internal static Task WrappedReport(string prefix, Func<Task> work) => WrappedReport(prefix, () => AsValue(work), true);
}
