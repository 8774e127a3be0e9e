using Plumo.Engine;

/// <summary>
/// One of the book's four facts about the dog. It shows its stored state: covered while LOCK, the claim panel
/// while AVAILABLE (ANIMATION turns AVAILABLE at once and is saved), uncovered when OPEN. A claim grants its
/// kibbles once through the main game page's bus. Main thread only.
/// </summary>
public sealed class DataField : Component
{
    public enum DataFieldEnum
    {
        visitors = 0,
        weeksAtShelters = 1,
        breed = 2,
        homingDiff = 3,
    }

    public DataFieldEnum fieldEnum;
    public DataProperty dataProperty;
    public int kibblesReward;
    public SceneObject? cover, readyToOpenPanel;

    /// <summary>Raised when a claim opens the fact.</summary>
    public event Action? OpenInfo;

    public DataFieldEnum FieldEnum { get => fieldEnum; set => fieldEnum = value; }
    public DataProperty DataProperty { get => dataProperty; set => dataProperty = value; }
    public bool IsLocked => cover?.ActiveSelf ?? dataProperty != DataProperty.OPEN;

    /// <summary>Shows the cover again and hides the claim panel, before each opening's <see cref="Init"/>.</summary>
    public void Restart()
    {
        cover?.SetActive(true);
        readyToOpenPanel?.SetActive(false);
    }

    public void Init(DataProperty state, int newKibblesReward, int index = 0)
    {
        kibblesReward = newKibblesReward;
        switch (state)
        {
            case DataProperty.OPEN: OpenLogic(); break;
            case DataProperty.AVAILABLE: AvailableLogic(); break;
            case DataProperty.ANIMATION: AnimationLogic(index); break;
            case DataProperty.LOCK: LockLogic(); break;
            default:
                Utility.Log(nameof(DataField), "Error DataField Init");
                LockLogic();
                break;
        }
    }

    public void OpenLogic()
    {
        cover?.SetActive(false);
        readyToOpenPanel?.SetActive(false);
        dataProperty = DataProperty.OPEN;
    }

    public void AvailableLogic()
    {
        readyToOpenPanel?.SetActive(true);
        dataProperty = DataProperty.AVAILABLE;
    }

    public void LockLogic()
    {
        readyToOpenPanel?.SetActive(false);
        dataProperty = DataProperty.LOCK;
    }

    /// <summary>Newly earned: the claim panel appears and the AVAILABLE state is saved at once.</summary>
    public void AnimationLogic(int index)
    {
        _ = index;
        AvailableLogic();
        ProfileBus.Current.UpdateDogInfoDataField(fieldEnum, DataProperty.AVAILABLE);
    }

    /// <summary>The claim (or a watched rewarded ad): an opened fact grants nothing again.</summary>
    public void OpenAndSave()
    {
        if (dataProperty == DataProperty.OPEN) return;
        dataProperty = DataProperty.OPEN;
        ProfileBus.Current.AddKibbles(kibblesReward, nameof(DataField));
        ProfileBus.Current.UpdateDogInfoDataField(fieldEnum, DataProperty.OPEN);
        OpenInfo?.Invoke();
        cover?.SetActive(false);
        readyToOpenPanel?.SetActive(false);
    }
}
