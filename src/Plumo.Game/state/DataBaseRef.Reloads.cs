using Plumo.Engine;
using Plumo.Platform.Rest;

/// <summary>
/// The reloads that bring server changes back, and the page events that carry the fresh view records. Nothing
/// serialises two reloads: the last to replace the dogs or raise an event wins.
/// </summary>
public partial class DataBaseRef
{
    public const int ReloadPageSize = 1000;

    partial void ReloadDataOnTheGameCore(ref Task task) => task = ReloadDataOnTheGameAsync();

    partial void ReloadPetsDataAsyncCore(ref Task task) => task = ReloadPetsDataAsyncImpl();

    partial void ReloadSheltersAndPetsAsyncCore(ref Task task) => task = ReloadSheltersAndPetsAsyncImpl();

    partial void ReloadPetsDataCore() => Utility.SafeFireAndForget(ReloadPetsDataAsync());

    // Observed too, so that its failure reaches the error sink.
    partial void ReloadSheltersAndPetsCore() => Utility.SafeFireAndForget(ReloadSheltersAndPetsAsync());

    // Every dog's card data, then the open pages; a failing step ends the reload and fails its task.
    private async Task ReloadDataOnTheGameAsync()
    {
        foreach (var pet in PetMap.Values.ToList())
        {
            pet.localShelterData = await EndPointManager.LoadShelterData(pet.petID, pet.organizationID ?? "");
        }
        if (currentPetId.Length > 0 && StoreNeighbours.UpdateMainGameDataAction is { } mainGame) mainGame(GetNewGameData(currentPetId));

        await LoadMyDogsData();
        ReloadMyDogsData();

        if (boxDataUpdated != null) RaiseBoxDataUpdated(GetBoxData(currentPetId));
        if (myDogsDataUpdated != null) RaiseMyDogsDataUpdated(MyDogsData);
        if (dogProfileDataUpdated != null) RaiseDogProfileDataUpdated(GetProfileData(currentPetId));
    }

    // A failure is reported and the task completes; a failed pet list leaves the previous dogs in place.
    private async Task ReloadPetsDataAsyncImpl()
    {
        try
        {
            var fetched = await EndPointManager.FetchPetsDataAsync(ReloadPageSize, -1);
            PetsOrEmpty().petCollection = fetched;
            if (IsDestroyed) return;
            foreach (var id in fetched.Keys.ToList()) AlignedDeliveriesNumber(id);
            AlignedDeliveryCount();
            await ReloadDataOnTheGame();
        }
        catch (Exception e)
        {
            if (e is RequestError) InternetConnection.ReportServerNotResponding(e.Message);
            Report(e);
        }
    }

    private async Task ReloadSheltersAndPetsAsyncImpl()
    {
        await GameTask.WaitUntil(() => Session.IsInitialized, DestroyCancellationTokenOrNone());
        if (!Session.IsSignedIn) return;
        await LoadAllSheltersStep();
        await ReloadPetsDataAsync();
    }
}
