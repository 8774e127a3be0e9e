/// <summary>
/// What the profile book sends into the main game page's bus: kibbles and rolls granted, and the pet's info
/// counter, facts and pieces to store and save. The main game page binds <see cref="Current"/>; until then
/// <see cref="ProfileBusDefaults"/> logs each change and keeps nothing. Main thread only.
/// </summary>
public interface IProfileBus
{
    void AddKibbles(float amount, string callFrom);

    void AddRolls(int amount, string reason);

    /// <summary>Credits the roll-ads click counter after a refund.</summary>
    void ClickCountRebate(int amount);

    void UpdateDogInfo(int infoCounter, DogInfo info);

    void UpdateDogInfoDataField(DataField.DataFieldEnum field, DataProperty state);

    void UpdateDogInfoPuzzle(int arrIndex, int partIndex, DataProperty state);
}

public static class ProfileBus
{
    public static IProfileBus Current { get; set; } = new ProfileBusDefaults();
}

public sealed class ProfileBusDefaults : IProfileBus
{
    private static void Log(string what) => Utility.Log(nameof(ProfileBus), what + ": the main game page is not bound yet");

    public void AddKibbles(float amount, string callFrom) => Log($"addKibbles {amount} from {callFrom}");
    public void AddRolls(int amount, string reason) => Log($"addRolls {amount} {reason}");
    public void ClickCountRebate(int amount) => Log($"ClickCountRebate {amount}");
    public void UpdateDogInfo(int infoCounter, DogInfo info) => Log($"updateDogInfoAction {infoCounter}");
    public void UpdateDogInfoDataField(DataField.DataFieldEnum field, DataProperty state) => Log($"updateDogInfoDataFieldAction {field} {state}");
    public void UpdateDogInfoPuzzle(int arrIndex, int partIndex, DataProperty state) => Log($"updateDogInfoPuzzleAction {arrIndex} {partIndex} {state}");
}
