using Plumo.Engine;
using static EndPointManager;

/// <summary>
/// What the profile book sends into the main game page's bus: kibbles and rolls granted, and the pet's info
/// counter, facts, pieces and bond to store and save. <see cref="Current"/> is <see cref="MainGameProfileBus"/>,
/// which reaches the main game page only while it is shown, so a book opened from the home screen changes
/// nothing. Main thread only.
/// </summary>
public interface IProfileBus
{
    void AddKibbles(float amount, string callFrom);

    void AddRolls(int amount, IncrementRollsReason reason);

    /// <summary>Credits the roll-ads click counter after a refund.</summary>
    void ClickCountRebate(int amount);

    void UpdateDogInfo(int infoCounter, DogInfo info);

    void UpdateDogInfoDataField(DataField.DataFieldEnum field, DataProperty state);

    void UpdateDogInfoPuzzle(int arrIndex, int partIndex, DataProperty state);

    void UpdateBondData(BondData bond);
}

public static class ProfileBus
{
    public static IProfileBus Current { get; set; } = new MainGameProfileBus();
}

/// <summary>
/// The main game page's handlers: each change is stored into the current pet and the pet is saved; grants go
/// through the page's own kibble and roll handlers. With the page hidden every call is dropped.
/// </summary>
public sealed class MainGameProfileBus : IProfileBus
{
    private static MainGamePage? Page => AppUI.Instance?.mainGamePage is { IsActiveAndEnabled: true } page ? page : null;

    private static MyPets? Pet => Page == null ? null : MainGamePage.CurrentPet();

    public void AddKibbles(float amount, string callFrom) =>
        Page?.AddKibbles(amount, callFrom, allowMultiplierAndAutoRoll: false, save: true, animate: true, skipDeliveryCheck: true);

    public void AddRolls(int amount, IncrementRollsReason reason) =>
        Page?.PreAddRolls(amount, reason, save: true, animation: true, continueAutoRoll: false);

    // The roll-ads click counter lives with the rewarded ads, which this build does not run.
    public void ClickCountRebate(int amount) => Utility.Log(nameof(ProfileBus), $"ClickCountRebate {amount}");

    public void UpdateDogInfo(int infoCounter, DogInfo info)
    {
        if (Pet is not { } pet) return;
        pet.infoCounter = infoCounter;
        pet.dogInfo = info;
        UpdateCurrentPetData();
    }

    public void UpdateDogInfoDataField(DataField.DataFieldEnum field, DataProperty state)
    {
        if (Pet is not { dogInfo: { } info }) return;
        var name = state.ToString();
        switch (field)
        {
            case DataField.DataFieldEnum.visitors: info.visitors = name; break;
            case DataField.DataFieldEnum.weeksAtShelters: info.weeksInShelter = name; break;
            case DataField.DataFieldEnum.breed: info.breed = name; break;
            case DataField.DataFieldEnum.homingDiff: info.homingDifficulty = name; break;
        }
        UpdateCurrentPetData();
    }

    public void UpdateDogInfoPuzzle(int arrIndex, int partIndex, DataProperty state)
    {
        if (Pet is not { dogInfo.puzzles: { } puzzles } || arrIndex < 0 || arrIndex >= puzzles.Length || partIndex is < 0 or > 5) return;
        DogProfileBook.SetPart(puzzles[arrIndex], partIndex, state.ToString());
        UpdateCurrentPetData();
    }

    public void UpdateBondData(BondData bond)
    {
        if (Pet is not { } pet) return;
        pet.bondData = bond;
        Utility.SafeFireAndForget(SetBondData(pet.id, bond));
    }
}
