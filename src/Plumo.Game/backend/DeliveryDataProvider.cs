using System.Collections.Concurrent;
using System.Globalization;
using Newtonsoft.Json;

/// <summary>One delivered amount for one pet.</summary>
public sealed class DeliveryAnimalDTO
{
    public int animalId;
    public float plumos;
    public float meals;
    public float medicals;
}

/// <summary>One delivery of the last-deliveries reply.</summary>
public sealed class LastDeliveryDTO
{
    public DeliveryAnimalDTO[]? animalsForArrived;
}

/// <summary>The deliveries that reached the dogs' shelters and that the player has not seen yet, per pet.</summary>
public interface IDeliveryDataProvider
{
    event Action? latestDeliveriesUpdated;

    void Initialize(string userID);

    void UpdateLatestDeliveries();

    IReadOnlyCollection<DeliveryAnimalDTO> GetDeliveredPackages(int petID);

    bool HasDeliveredPackages(int petID);

    void ClearDeliveredPackages(int petID);
}

/// <summary>
/// Fetches the last deliveries, keeps the unseen entries per pet and mirrors each pet's entries in one JSON file
/// ("deliveries/{user}/{pet}.json" under the persistent data folder) so that they survive a restart. Called on
/// the main thread; file work runs off it and resumes on it.
/// </summary>
public sealed class DeliveryDataProvider : IDeliveryDataProvider
{
    private static readonly IReadOnlyCollection<DeliveryAnimalDTO> s_none = Array.Empty<DeliveryAnimalDTO>();

    private readonly ConcurrentDictionary<int, ConcurrentBag<DeliveryAnimalDTO>> data = new();

    // One pet file is written at a time, each time with the set as it is then, so no older snapshot lands last.
    private readonly SemaphoreSlim m_writeLock = new(1, 1);

    private string? basePath;
    private Task m_cacheLoad = Task.CompletedTask;

    public event Action? latestDeliveriesUpdated;

    /// <summary>The user whose deliveries these are; none before <see cref="Initialize"/>.</summary>
    public string? UserID { get; private set; }

    /// <summary>The folder of the pet files; none before <see cref="Initialize"/>.</summary>
    public string? BasePath => basePath;

    /// <summary>The cache load started by <see cref="Initialize"/>; a reply is applied only after it.</summary>
    public Task CacheLoad => m_cacheLoad;

    public void Initialize(string userID)
    {
        UserID = userID;
        basePath = Path.Combine(LocalCaches.Folder, "deliveries", userID);
        Directory.CreateDirectory(basePath);
        m_cacheLoad = LoadCacheAsync(basePath);
        Utility.SafeFireAndForget(m_cacheLoad);
    }

    /// <summary>Starts the fetch of the last deliveries; nothing without a signed-in user. Returns at once.</summary>
    public void UpdateLatestDeliveries()
    {
        if (string.IsNullOrEmpty(Session.UserID)) return;
        var request = EndPointManager.JsonRequest(RestEnvironments.GetLastDeliveries);
        BackEnd.RestHelper.WithMiddleware(EndPointManager.Send("GET", request)).Done(
            reply => Utility.SafeFireAndForget(ProcessReplyAsync(reply.Text)),
            Utility.LogAndReport);
    }

    public IReadOnlyCollection<DeliveryAnimalDTO> GetDeliveredPackages(int petID) =>
        data.TryGetValue(petID, out var set) ? set.ToArray() : s_none;

    public bool HasDeliveredPackages(int petID) => data.TryGetValue(petID, out var set) && !set.IsEmpty;

    public void ClearDeliveredPackages(int petID)
    {
        if (data.TryRemove(petID, out _)) latestDeliveriesUpdated?.Invoke();
        try
        {
            var path = PetFile(petID);
            if (path != null && File.Exists(path)) File.Delete(path);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    // Entries are added as they come: nothing is merged, summed or de-duplicated.
    private async Task ProcessReplyAsync(string text)
    {
        try
        {
            var deliveries = JsonConvert.DeserializeObject<LastDeliveryDTO[]>(text, ModelJson.Default);
            if (deliveries == null) return;
            // The cache load runs first, so a reply adds to the stored entries instead of being replaced by them.
            await m_cacheLoad;
            foreach (var delivery in deliveries)
            {
                if (delivery.animalsForArrived == null) continue;
                foreach (var entry in delivery.animalsForArrived)
                {
                    ArgumentNullException.ThrowIfNull(entry);
                    data.GetOrAdd(entry.animalId, _ => new ConcurrentBag<DeliveryAnimalDTO>()).Add(entry);
                    await SavePetAsync(entry.animalId);
                }
            }
            latestDeliveriesUpdated?.Invoke();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    private async Task SavePetAsync(int petID)
    {
        var path = PetFile(petID);
        if (path == null) return;
        await m_writeLock.WaitAsync();
        try
        {
            var snapshot = data.TryGetValue(petID, out var set) ? set.ToArray() : [];
            var text = JsonConvert.SerializeObject(snapshot, ModelJson.Default);
            await Task.Run(() => LocalCaches.WriteAtomically(path, text));
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        finally
        {
            m_writeLock.Release();
        }
    }

    private async Task LoadCacheAsync(string folder)
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return;
        }
        foreach (var file in files)
        {
            if (!int.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.Integer, CultureInfo.InvariantCulture, out var petID))
            {
                continue;
            }
            try
            {
                var text = await File.ReadAllTextAsync(file);
                var entries = ReadEntries(text);
                if (entries == null)
                {
                    File.Delete(file);
                    continue;
                }
                var set = data.GetOrAdd(petID, _ => new ConcurrentBag<DeliveryAnimalDTO>());
                foreach (var entry in entries) set.Add(entry);
            }
            catch (Exception e)
            {
                Utility.LogAndReport(e);
                TryDelete(file);
            }
        }
    }

    // A non-empty array of entries, or none: empty text silently, text that does not parse with a report.
    private static DeliveryAnimalDTO[]? ReadEntries(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var entries = JsonConvert.DeserializeObject<DeliveryAnimalDTO[]>(text, ModelJson.Default);
            return entries is { Length: > 0 } && entries.All(e => e != null) ? entries : null;
        }
        catch (JsonException e)
        {
            Utility.LogAndReport(new InvalidDataException(e.Message + "\n" + text, e));
            return null;
        }
    }

    private string? PetFile(int petID) =>
        basePath == null ? null : Path.Combine(basePath, petID.ToString(CultureInfo.InvariantCulture) + ".json");

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }
}
