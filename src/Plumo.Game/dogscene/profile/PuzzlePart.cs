using Plumo.Engine;

/// <summary>
/// One of the six pieces over a dog photo. Like a fact field it shows its stored state, and a claim grants
/// its kibbles once through the main game page's bus. Created with its photo page at each opening of the book.
/// </summary>
public sealed class PuzzlePart : Component
{
    public DataProperty dataProperty;
    public int arrIndex, partIndex, kibblesReward;
    public SceneObject? cover, readyToOpenPanel, adUnlockableUI;

    public event Action? OpenInfo;

    public DataProperty DataProperty { get => dataProperty; set => dataProperty = value; }

    /// <summary>
    /// Shows a stored state. A newly earned piece (ANIMATION) is saved AVAILABLE at once; it appears with its
    /// animation only when the book opened with units to spend (<paramref name="newInfoFlag"/>).
    /// </summary>
    public void Init(DataProperty state, int newArrIndex, int newPartIndex, int newKibblesReward, bool newInfoFlag)
    {
        arrIndex = newArrIndex;
        partIndex = newPartIndex;
        kibblesReward = newKibblesReward;
        dataProperty = state;
        switch (state)
        {
            case DataProperty.OPEN: OpenLogic(); break;
            case DataProperty.AVAILABLE: readyToOpenPanel?.SetActive(true); break;
            case DataProperty.LOCK: readyToOpenPanel?.SetActive(false); break;
            case DataProperty.ANIMATION:
                readyToOpenPanel?.SetActive(true);
                dataProperty = DataProperty.AVAILABLE;
                ProfileBus.Current.UpdateDogInfoPuzzle(arrIndex, partIndex, DataProperty.AVAILABLE);
                break;
        }
        adUnlockableUI?.SetActive(false);
    }

    public void OpenLogic()
    {
        cover?.SetActive(false);
        readyToOpenPanel?.SetActive(false);
        dataProperty = DataProperty.OPEN;
    }

    /// <summary>The claim (or a watched rewarded ad): an opened piece grants nothing again.</summary>
    public void OpenAndSave()
    {
        if (dataProperty == DataProperty.OPEN) return;
        ProfileBus.Current.AddKibbles(kibblesReward, nameof(PuzzlePart));
        OpenLogic();
        ProfileBus.Current.UpdateDogInfoPuzzle(arrIndex, partIndex, DataProperty.OPEN);
        OpenInfo?.Invoke();
    }
}
