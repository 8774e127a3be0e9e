/// <summary>
/// The steps these operations share with the sign-in load: the shelter list, the login date and the delivery
/// repairs. The load's side implements each hook by forwarding to its operation; until it does, a hook does
/// nothing.
/// </summary>
public partial class DataBaseRef
{
    partial void LoadAllSheltersCore(ref Task task);
    partial void EnsureShelterInListCore(string orgId, ref Task task);
    partial void SaveLoginDateCore(ref Task task);
    partial void AlignedDeliveriesNumberCore(string petId);
    partial void AlignedDeliveryCountCore();

    private Task LoadAllSheltersStep()
    {
        var task = Task.CompletedTask;
        LoadAllSheltersCore(ref task);
        return task;
    }

    private Task EnsureShelterInListStep(string orgId)
    {
        var task = Task.CompletedTask;
        EnsureShelterInListCore(orgId, ref task);
        return task;
    }

    private Task SaveLoginDateStep()
    {
        var task = Task.CompletedTask;
        SaveLoginDateCore(ref task);
        return task;
    }

    /// <summary>The store's dogs, created empty when none were loaded yet.</summary>
    private static Pets PetsOrEmpty() => pets ??= new Pets();

    private static Dictionary<string, MyPets> PetMap => PetsOrEmpty().petCollection;

    private static void Report(Exception error) => Utility.LogAndReport(error);
}
