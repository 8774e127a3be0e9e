/// <summary>
/// The steps these operations share with the sign-in load: the shelter list, the login date and the delivery
/// repairs.
/// </summary>
public partial class DataBaseRef
{
    private Task LoadAllSheltersStep() => LoadAllShelters();

    private Task EnsureShelterInListStep(string orgId) => EnsureShelterInList(orgId);

    private Task SaveLoginDateStep() => SaveLoginDate();

    /// <summary>The store's dogs, created empty when none were loaded yet.</summary>
    private static Pets PetsOrEmpty() => pets ??= new Pets();

    private static Dictionary<string, MyPets> PetMap => PetsOrEmpty().petCollection;

    private static void Report(Exception error) => Utility.LogAndReport(error);
}
