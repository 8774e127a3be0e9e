using System.Globalization;
using Newtonsoft.Json;

/// <summary>
/// The fixed document paths of the player's data and the two local caches: one card file per owned dog and the
/// shelter list. No operation fails to its caller: write failures are reported, read failures count as missing.
/// </summary>
public static partial class FirestoreUserDataProvider
{
    public const string AllSheltersFileName = "all_shelters.json";

    /// <summary>The signed-in user id, read at the moment a channel path is built. Set by the game-state store.</summary>
    public static Func<string?> SignedInUserId { get; set; } = () => null;

    /// <summary>Path of the player's document, users/{user id}.</summary>
    public static string GetDirectionUserData(string userName) =>
        $"{FirestoreConstants.UsersCollection}/{userName}";

    /// <summary>Path of the signed-in player's server-event channel, user_updates_channel/{user id}/events.</summary>
    public static string GetUser_Updates_Channel() =>
        $"{FirestoreConstants.UserUpdates}/{SignedInUserId()}/{FirestoreConstants.Events}";

    public static string GetCampaignUpdatesChannel() => FirestoreConstants.CampaignUpdatesCollection;

    /// <summary>Path of the game-version document, general/version.</summary>
    public static string GetGameVersionDocument() =>
        $"{FirestoreConstants.GeneralCollection}/{FirestoreConstants.VersionDocument}";

    /// <summary>The dog's card cache: the pet id as decimal text, no extension.</summary>
    public static string GetLocalShelterDataPath(int petId) =>
        Path.Combine(LocalCaches.Folder, petId.ToString(CultureInfo.InvariantCulture));

    public static string GetLocalAllSheltersDataPath() => Path.Combine(LocalCaches.Folder, AllSheltersFileName);

    /// <summary>Writes the dog's card under the current remote cache version; the record passed in is a copy.</summary>
    public static void SaveShelterDataLocally(int petId, LocalShelterData localShelterData)
    {
        try
        {
            localShelterData.version = RemoteConfig.LocalShelterDataVersion;
            LocalCaches.WriteAtomically(GetLocalShelterDataPath(petId), ModelJson.Write(localShelterData));
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>
    /// The dog's cached card when it was written under the current remote version. A missing file is silent; an
    /// unreadable one is reported; both give false, so the caller fetches the dog again.
    /// </summary>
    public static bool TryLoadShelterDataLocally(int petId, out LocalShelterData localShelterData)
    {
        localShelterData = default;
        var path = GetLocalShelterDataPath(petId);
        try
        {
            if (!File.Exists(path)) return false;
            var cached = JsonConvert.DeserializeObject<LocalShelterData?>(File.ReadAllText(path), ModelJson.Default);
            if (cached is not { } card) throw new InvalidDataException($"The card cache of pet {petId} is empty.");
            if (card.version != RemoteConfig.LocalShelterDataVersion) return false;
            localShelterData = card;
            return true;
        }
        catch (FileNotFoundException)
        {
            return false;
        }
        catch (DirectoryNotFoundException)
        {
            return false;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return false;
        }
    }

    /// <summary>
    /// The dog's card: from its cache when current, otherwise fetched with <paramref name="fetchDog"/> (the
    /// shelter-dog call), made into a card, cached and returned. A failed fetch is reported and gives an empty card.
    /// </summary>
    public static async Task<LocalShelterData> LoadShelterDataAsync(
        int petId, Func<CancellationToken, Task<DogData>> fetchDog, CancellationToken ct = default)
    {
        if (TryLoadShelterDataLocally(petId, out var cached)) return cached;
        DogData dog;
        try
        {
            dog = await fetchDog(ct);
        }
        catch (OperationCanceledException)
        {
            throw;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return default;
        }
        var card = LocalShelterData.From(dog);
        SaveShelterDataLocally(petId, card);
        return card;
    }

    public static void SaveAllSheltersLocally(List<Shelter> shelters)
    {
        try
        {
            LocalCaches.WriteAtomically(GetLocalAllSheltersDataPath(), ModelJson.Write(shelters));
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    /// <summary>The cached shelter list; none when there is no file (silently) or it cannot be read (reported).</summary>
    public static List<Shelter>? LoadAllSheltersLocally()
    {
        var path = GetLocalAllSheltersDataPath();
        try
        {
            if (!File.Exists(path)) return null;
            return ModelJson.Read<List<Shelter>>(File.ReadAllText(path))
                   ?? throw new InvalidDataException("The shelter list cache is empty.");
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return null;
        }
    }
}
