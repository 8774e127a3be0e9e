/// <summary>
/// The one list of shelters the player can see: from the cache file at once, then refreshed from the backend in
/// the background; a single shelter is added when the player picks a dog from one not listed yet.
/// </summary>
public partial class DataBaseRef
{
    public static List<Shelter> ConvertMySheltersResponseToShelterList(EndPointManager.MySheltersResponse? response)
    {
        if (response?.shelters == null) return [];
        var outputs = response.shelters.Select(i => i?.shelter).OfType<EndPointManager.ShelterOutput>();
        return EndPointManager.ListableShelters(outputs, AppVersion.Current);
    }

    /// <summary>Fills the list; never fails for a backend failure (reports and warns instead).</summary>
    public async Task LoadAllShelters()
    {
        var cached = FirestoreUserDataProvider.LoadAllSheltersLocally();
        if (cached is { Count: > 0 })
        {
            ReplaceShelters(cached);
            Utility.SafeFireAndForget(UpdateSheltersFromAPI());
            return;
        }
        try
        {
            var fetched = ConvertMySheltersResponseToShelterList(await EndPointManager.GetMySheltersAsync(DestroyCancellationToken));
            if (fetched.Count > 0)
            {
                ReplaceShelters(fetched);
                FirestoreUserDataProvider.SaveAllSheltersLocally(chooseDogShelters);
            }
            else if (chooseDogShelters.Count == 0)
            {
                LogWarning("LoadAllShelters: No shelters returned from API and no local cache available");
            }
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            if (chooseDogShelters.Count == 0) LogWarning("LoadAllShelters: Failed to load shelters from API and no local cache available");
        }
        Utility.SafeFireAndForget(UpdateSheltersFromAPI());
    }

    /// <summary>The background refresh: fetched shelters replace theirs in place, new ones are appended, and the list is cached.</summary>
    public async Task UpdateSheltersFromAPI()
    {
        try
        {
            var fetched = ConvertMySheltersResponseToShelterList(await EndPointManager.GetMySheltersAsync(DestroyCancellationToken));
            if (fetched.Count == 0) return;
            var known = new HashSet<string>(chooseDogShelters.Select(s => s.orgId ?? ""), Shelter.OrgIdComparer);
            foreach (var shelter in fetched)
            {
                var id = shelter.orgId ?? "";
                if (known.Contains(id))
                {
                    var at = chooseDogShelters.FindIndex(s => Shelter.OrgIdComparer.Equals(s.orgId ?? "", id));
                    chooseDogShelters[at] = shelter;
                }
                else
                {
                    chooseDogShelters.Add(shelter);
                    known.Add(id);
                }
            }
            FirestoreUserDataProvider.SaveAllSheltersLocally(chooseDogShelters);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    public async Task EnsureShelterInList(string orgId)
    {
        try
        {
            if (string.IsNullOrEmpty(orgId) || HasShelter(orgId)) return;
            var shelter = await EndPointManager.GetShelterAsync(orgId, DestroyCancellationToken);
            if (string.IsNullOrEmpty(shelter.orgId) || HasShelter(orgId)) return;
            chooseDogShelters.Add(shelter);
            FirestoreUserDataProvider.SaveAllSheltersLocally(chooseDogShelters);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    }

    private bool HasShelter(string orgId) => chooseDogShelters.Any(s => Shelter.OrgIdComparer.Equals(s.orgId ?? "", orgId));

    private void ReplaceShelters(List<Shelter> shelters)
    {
        chooseDogShelters.Clear();
        chooseDogShelters.AddRange(shelters);
    }
}
