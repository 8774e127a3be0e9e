using System.Globalization;
using Newtonsoft.Json;
using Plumo.Platform.Hosted;

public enum AnimalFilterGender { All = 0, Male = 1, Female = 2 }

public enum AnimalFilterAge { All = 0, Adult = 1, Baby = 2, Young = 3 }

public enum AnimalFilterStatus { All = 0, Adopted = 1, Adoptable = 2 }

public enum AnimalPublishedStatus { All = 0, True = 1, False = 2 }

/// <summary>A caller's description of a dog search; copied into the search.</summary>
public struct AnimalsFilter
{
    public AnimalFilterGender Gender;
    public List<AnimalFilterAge>? Age;
    public AnimalFilterStatus Status;
    public AnimalPublishedStatus PlumoPublished;

    /// <summary>The status-change time sent with the search; the default stands for 0 seconds, as the document database counts.</summary>
    public Timestamp StatusUpdatedTime;

    /// <summary>The organisation id of the shelter to search (not its display name).</summary>
    public string? ShelterName;

    public int id;
    public List<int>? ignoreIds;
    public int count;
    public int countNonQuery;
}

/// <summary>Shelter dogs: one dog, its card data (cached per pet) and the filtered search.</summary>
public static partial class EndPointManager
{
    public const string PetDoesNotExistKey = "pet doesn't exist";
    public const string EmptyResponseMessage = "Empty response received from the server.";

    public sealed class DogsDataFilterRequest
    {
        public string? gender;
        public string? age;
        public string? status;
        public string? plumoPublished;
        public string? statusUpdatedTime;
        public string? shelterOrgId;
        public int id;
        public List<int> ignoreIds = [];
        public int count;

        [JsonIgnore] public int countNonQuery;
    }

    public sealed class DogsDataFilterResponse
    {
        public List<DogData>? animalOutputList;
    }

    /// <summary>
    /// One shelter dog: GET "/rest/shelter/{shelterId}/pet/{animalId}". Unguarded: any failure, an empty reply
    /// included, reaches the caller carrying the "pet doesn't exist" entry with the two ids.
    /// </summary>
    public static async Task<DogData> GetDogDataAsync(string animalId, string shelterId, CancellationToken ct = default)
    {
        try
        {
            var reply = await SendAsync("GET", JsonRequest(RestEnvironments.Fill(RestEnvironments.GetDogDataById, shelterId, animalId)), ct);
            if (string.IsNullOrEmpty(reply.Text)) throw new InvalidDataException(EmptyResponseMessage);
            return BackEnd.RestHelper.ReadReply<DogData>(reply);
        }
        catch (Exception e)
        {
            e.Data[PetDoesNotExistKey] = animalId + " " + shelterId;
            throw;
        }
    }

    /// <summary>The dog's card data from the backend; report and default: the empty card.</summary>
    public static Task<LocalShelterData> LoadShelterDataRemotely(int petId, string orgId, CancellationToken ct = default) =>
        ReportAndDefault(async () => LocalShelterData.From(await GetDogDataAsync(PetText(petId), orgId, ct)), default(LocalShelterData));

    /// <summary>
    /// The dog's card data: its cache file when written under the current remote version, else the backend's,
    /// which is then cached. A failed remote load is reported and gives the empty card without caching it, so
    /// the next load tries the backend again. A corrupt cache file is reported and replaced.
    /// </summary>
    public static async Task<LocalShelterData> LoadShelterData(int petId, string orgId, CancellationToken ct = default)
    {
        try
        {
            return await FirestoreUserDataProvider.LoadShelterDataAsync(petId, t => GetDogDataAsync(PetText(petId), orgId, t), ct);
        }
        catch (OperationCanceledException)
        {
            return default;
        }
    }

    /// <summary>
    /// A filtered search of shelter dogs: POST "/rest/shelters/animals". Wrapped report ("Error fetching dogs: "):
    /// a new empty list. A body that cannot be built fails the caller.
    /// </summary>
    public static async Task<List<DogData>> FetchDogsDataAsync(AnimalsFilter animalsFilter, CancellationToken ct = default)
    {
        var body = FilterRequest(animalsFilter);
        var request = JsonRequest(RestEnvironments.GetDogDataByFilter, body);
        return await WrappedReport("Error fetching dogs: ", async () =>
        {
            var reply = await SendAsync<DogsDataFilterResponse>("POST", request, ct);
            return reply?.animalOutputList ?? [];
        }, []);
    }

    /// <summary>The search body of a filter: "All" and empty lists send null; ages keep their written names.</summary>
    public static DogsDataFilterRequest FilterRequest(AnimalsFilter filter)
    {
        var utc = filter.StatusUpdatedTime == default ? DateTime.UnixEpoch : filter.StatusUpdatedTime.ToDateTime();
        return new DogsDataFilterRequest
        {
            shelterOrgId = filter.ShelterName,
            id = filter.id,
            ignoreIds = filter.ignoreIds ?? [],
            count = filter.count,
            gender = filter.Gender == AnimalFilterGender.All ? null : filter.Gender.ToString().ToUpperInvariant(),
            age = filter.Age is { Count: > 0 } ages ? string.Join(",", ages) : null,
            status = filter.Status == AnimalFilterStatus.All ? null : filter.Status.ToString().ToUpperInvariant(),
            plumoPublished = filter.PlumoPublished == AnimalPublishedStatus.All ? null : filter.PlumoPublished.ToString().ToUpperInvariant(),
            // Compared by clock value alone, whatever the kinds.
            statusUpdatedTime = utc.Ticks >= k_MinUpdateTime.Ticks
                ? DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("o", CultureInfo.InvariantCulture)
                : null,
        };
    }

    private static string PetText(int petId) => petId.ToString(CultureInfo.InvariantCulture);
}
