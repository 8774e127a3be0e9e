/*
 * Runs the build page: Init loads the shelter's saved record, then sets the buttons, counts and
 * stars from it. A press on an upgrade button goes through Upgrade, which changes the record,
 * saves it, shows the new building in the village and refreshes the page. buildData and
 * currentBuildStruct are the shared state, and without both of them no upgrade runs. Showing and
 * hiding the page also turns the village view on and off and tells listeners.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The build page of one shelter: a house for each adopted dog that got a box, and the shelter building raised
/// as the player takes more of its dogs. Each upgrade is saved before its button can be pressed again, so one
/// upgrade of a kind runs at a time. Main thread only.
/// </summary>
public sealed partial class BuildPage : Component
{
    public const string DoneText = "Done";
    public const string LoadFailedText = "Could not load this shelter's buildings";

    /// <summary>
    /// Also marks the latest Init: a load that ends after another shelter's data was set here drops
    /// its result.
    /// </summary>
    public BuildData? buildData;
    /// <summary>
    /// Null while a record loads and after a failed load, which makes UpdateUI and Upgrade do
    /// nothing.
    /// </summary>
    public BuildManager.BuildStruct? currentBuildStruct;

    public Button? houseUgradeButton, shelterUpgradeButton, backButton;
    public Label? houseUpgradeTMP, shelterUpgradeTMP, errorTMP, levelTMP;
    public List<Image> sheltersUpgradeIcons = [];
    public Image? shelterMainIcon;
    public RawImage? villageView;
    public Sprite?[] shelterLevels = new Sprite?[BuildManager.MaxShelterLevel];
    public Vector4 unSelectedColor = new(1, 1, 1, 0.3f);

    /// <summary>
    /// Static, so a subscriber stays attached after this page is gone until it unsubscribes.
    /// </summary>
    public static event Action? OnEnableBuildingPage;
    public static event Action? OnDisableBuildingPage;

    /// <summary>Where the back button leads; the hub sets the home screen.</summary>
    public Action? onBack;

    /// <summary>The running open, for tests and the gallery.</summary>
    public Task? Opening { get; private set; }

    // The session's own id: the build path never names another player.
    private static string? UserId => Session.UserID;

    protected override void Start()
    {
        // Listeners are added here and not in OnEnable, which runs at each showing and would stack
        // them.
        backButton?.OnClick.AddListener(BackLogic);
        houseUgradeButton?.OnClick.AddListener(() => Utility.SafeFireAndForget(UpgradeHouse()));
        shelterUpgradeButton?.OnClick.AddListener(() => Utility.SafeFireAndForget(UpgradeShelter()));
    }

    protected override void OnEnable()
    {
        ShowVillage(true);
        OnEnableBuildingPage?.Invoke();
        HomeScreenSignals.RaiseBuildPageOpened();
    }

    protected override void OnDisable()
    {
        ShowVillage(false);
        OnDisableBuildingPage?.Invoke();
        HomeScreenSignals.RaiseBuildPageClosed();
    }

    private void ShowVillage(bool shown)
    {
        // The manager may be missing or already destroyed, also when the page is being disabled;
        // the page then works without a village.
        if (!IsAlive(BuildManager.Instance)) return;
        var village = BuildManager.Instance!;
        village.SetViewShown(shown);
        if (!shown) return;
        village.BindCamera();
        if (villageView != null) villageView.Texture = village.View;
    }

    /// <summary>
    /// InitAsync runs up to its first await before this returns, so the buttons are already off
    /// when the caller goes on.
    /// </summary>
    public Task Init(BuildData newBuildData) => Opening = InitAsync(newBuildData);

    private async Task InitAsync(BuildData data)
    {
        buildData = data;
        currentBuildStruct = null;
        SetButtons(false, false);
        if (levelTMP != null) levelTMP.Text = "";
        errorTMP?.Owner.SetActive(false);
        var uid = UserId;
        var org = data.organizationID ?? "";
        // Without a user or a shelter id nothing is requested, and the null record takes the same
        // path as a failed load.
        var record = string.IsNullOrEmpty(uid) || org.Length == 0 ? null : await EndPointManager.LoadBuildData(uid, org, DestroyCancellationToken);
        // If Init(A) is followed by Init(B) while A still loads, A resumes here, finds B in
        // buildData and leaves the page alone.
        if (IsDestroyed || buildData != data) return;
        if (record == null)
        {
            // Nothing to build on: both buttons stay off and nothing is written.
            if (houseUpgradeTMP != null) houseUpgradeTMP.Text = "-";
            if (shelterUpgradeTMP != null) shelterUpgradeTMP.Text = "-";
            errorTMP?.Owner.SetActive(true);
            return;
        }
        currentBuildStruct = record;
        // A reached target moves to one above the houses built: level 0, target 0 and no adopted
        // dogs gives target 1, so the count reads 0/1. The user id cannot be null in the save, as
        // a record is loaded only with one.
        if (data.adoptedFromSameShelterCount >= record.houseTarget)
        {
            record.houseTarget = record.houseLevel + 1;
            await EndPointManager.SaveBuildData(record, uid!, org, DestroyCancellationToken);
        }
        CheckAboutBuildUpgrade();
        // UpdateUI only brightens stars, so they are dimmed first; otherwise a shelter at level 1
        // would keep the stars of one at level 3 shown before.
        foreach (var icon in sheltersUpgradeIcons) icon.Color = unSelectedColor;
        UpdateUI();
    }

    private void CheckAboutBuildUpgrade()
    {
        if (currentBuildStruct == null || buildData == null) return;
        // Houses are measured against adopted dogs, the shelter building against the count of its
        // dogs.
        SetButtons(BuildManager.ThereIsHouseUpgrade(currentBuildStruct, buildData.adoptedFromSameShelterCount),
            BuildManager.ThereIsShelterUpgrade(currentBuildStruct, buildData.dogsFromSameShelterCount));
    }

    private void SetButtons(bool house, bool shelter)
    {
        ShowInteractable(houseUgradeButton, house);
        ShowInteractable(shelterUpgradeButton, shelter);
    }

    public void UpdateUI()
    {
        if (currentBuildStruct is not { } record || buildData == null) return;
        if (houseUpgradeTMP != null)
            houseUpgradeTMP.Text = BuildManager.HouseUpgradeCompleted(record) ? DoneText : $"{buildData.adoptedFromSameShelterCount}/{record.houseTarget}";
        if (shelterUpgradeTMP != null)
            shelterUpgradeTMP.Text = BuildManager.ShelterUpgradeCompleted(record) ? DoneText : $"{buildData.dogsFromSameShelterCount}/{record.shelterTarget}";
        // Levels are stored from 0 and shown from 1, so a stored 0 reads "Level 1"; the clamp
        // keeps an out-of-range record within the scale.
        if (levelTMP != null) levelTMP.Text = $"Level {Math.Clamp(record.shelterLevel, 0, BuildManager.maxShelter) + 1} of {BuildManager.maxShelter + 1}";
        // Level 2 lights stars 0 and 1; a level above the number of stars lights them all.
        for (var i = 0; i < Math.Min(record.shelterLevel, sheltersUpgradeIcons.Count); i++) sheltersUpgradeIcons[i].Color = Vector4.One;
        // The array has no entry at MaxShelterLevel, so there the icon keeps its current sprite.
        // Other levels outside the array, such as -1, use entry 0.
        if (shelterMainIcon != null && record.shelterLevel != BuildManager.MaxShelterLevel)
        {
            var level = record.shelterLevel is >= 0 and < BuildManager.MaxShelterLevel ? record.shelterLevel : 0;
            shelterMainIcon.Sprite = shelterLevels[level];
        }
    }

    /// <summary>
    /// A step has to change the record object in place: Upgrade passes a local variable and does
    /// not copy it back to currentBuildStruct.
    /// </summary>
    private delegate void Step(ref BuildManager.BuildStruct record);

    public Task UpgradeHouse() => Upgrade(houseUgradeButton, BuildManager.UpgradeHouse,
        r => BuildManager.Instance?.BuildNext(r.houseLevel), (r, d) => BuildManager.ThereIsHouseUpgrade(r, d.adoptedFromSameShelterCount));

    public Task UpgradeShelter() => Upgrade(shelterUpgradeButton, BuildManager.UpgradeShelter,
        r => BuildManager.Instance?.BuildNextShelter(r.shelterLevel), (r, d) => BuildManager.ThereIsShelterUpgrade(r, d.dogsFromSameShelterCount));

    // One step, saved before its button can be pressed again; a failed save is reported and the page keeps the step.
    private async Task Upgrade(Button? button, Step step, Action<BuildManager.BuildStruct> show, Func<BuildManager.BuildStruct, BuildData, bool> another)
    {
        // A missing button does not block the upgrade; only one that is switched off does.
        if (currentBuildStruct is not { } record || buildData is not { } data || button is { Interactable: false }) return;
        step(ref record);
        // Switched off before the await, so a second press during the save is refused by the check
        // above.
        ShowInteractable(button, false);
        await EndPointManager.SaveBuildData(record, UserId ?? "", data.organizationID ?? "", DestroyCancellationToken);
        if (IsDestroyed) return;
        // Runs after the step, so the village is given the new level. The button then comes back
        // only if the counts allow another upgrade.
        show(record);
        UpdateUI();
        ShowInteractable(button, another(record, data));
        MyDogsPage.recheckBuild?.Invoke();
    }

    public void BackLogic()
    {
        // Hiding the page comes first, so OnDisable can release the village view before the camera
        // changes and onBack opens the next screen.
        Owner.SetActive(false);
        CamerasController.SelectCamera(CameraType.MyDogsCam);
        onBack?.Invoke();
    }
}
