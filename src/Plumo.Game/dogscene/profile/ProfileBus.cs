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
/// Forwards to the main game page's bus, whose handlers store each change into the current pet and save it; they
/// are connected only while the page is shown, so with the page hidden every call is dropped.
/// </summary>
public sealed class MainGameProfileBus : IProfileBus
{
    public void AddKibbles(float amount, string callFrom) =>
        MainGamePage.RaiseAddKibbles(amount, callFrom, allowMultiplierAndAutoRoll: false, save: true, animate: true, skipDeliveryCheck: true);

    public void AddRolls(int amount, IncrementRollsReason reason) =>
        MainGamePage.RaiseAddRolls(amount, reason, save: true, animation: true, continueAutoRoll: false);

    public void ClickCountRebate(int amount) => MainGamePage.RaiseClickCountRebate(amount);

    public void UpdateDogInfo(int infoCounter, DogInfo info) => MainGamePage.RaiseUpdateDogInfo(infoCounter, info);

    public void UpdateDogInfoDataField(DataField.DataFieldEnum field, DataProperty state) =>
        MainGamePage.RaiseUpdateDogInfoDataField(field, state);

    public void UpdateDogInfoPuzzle(int arrIndex, int partIndex, DataProperty state) =>
        MainGamePage.RaiseUpdateDogInfoPuzzle(arrIndex, partIndex, state);

    public void UpdateBondData(BondData bond) => MainGamePage.RaiseUpdateBondData(bond);
}
