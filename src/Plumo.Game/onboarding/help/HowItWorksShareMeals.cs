using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The offer to share meals between the player's dogs: rotating remote texts (each set shown
/// <see cref="ShareMealsConfig.loopsPerText"/> times, counted per player on this device), the small photos of up to
/// <see cref="MaxDogs"/> dogs with their count, and a confirm that goes on to the shop's shared plans for one dog.
/// Main thread only.
/// </summary>
public partial class HowItWorksShareMeals : Component
{
    public const int MaxDogs = 12;

    public List<Label> header = [], firstTopicHeader = [], secondTopicHeader = [], thirdTopicHeader = [];
    public Label? subHeader, firstTopicSubHeader, secondTopicSubHeader, thirdTopicSubHeader;
    public Label? cancelTMP, confirmTMP, footer, dogCountTMP;
    public Button? close, xClose, confirm;
    public List<SceneObject> mydogsIcons = [];
    public List<Image> mydogsFrame = [];
    public int indexCount;
    public int animalId;
    private Action<int>? onConfirm;

    protected override void OnEnable()
    {
        LoadRemoteConfig();
        foreach (var icon in mydogsIcons) icon.SetActive(false);
        close?.OnClick.AddListener(CloseLogic);
        xClose?.OnClick.AddListener(CloseLogic);
    }

    protected override void OnDisable()
    {
        close?.OnClick.RemoveListener(CloseLogic);
        xClose?.OnClick.RemoveListener(CloseLogic);
        confirm?.OnClick.RemoveAllListeners();
    }

    /// <summary>Wires the confirm for the dog and fills the dogs' photos and count; called once the popup shows.</summary>
    public async Task Init(int newAnimalId, Action<int>? newOnConfirm)
    {
        onConfirm = newOnConfirm;
        animalId = newAnimalId;
        confirm?.OnClick.AddListener(OnConfirm);

        var urls = new List<string>();
        foreach (var pet in (DataBaseRef.pets?.petCollection.Values ?? Enumerable.Empty<MyPets>()).Take(MaxDogs))
        {
            if (pet.localShelterData.photos is { Length: > 0 } photos && !string.IsNullOrEmpty(photos[0].small)) urls.Add(photos[0].small!);
        }
        indexCount = urls.Count;
        for (var i = 0; i < Math.Min(indexCount, mydogsIcons.Count); i++) mydogsIcons[i].SetActive(true);
        if (dogCountTMP != null) dogCountTMP.Text = indexCount + HelpTexts.DogsSuffix;

        for (var i = 0; i < Math.Min(indexCount, mydogsFrame.Count); i++)
        {
            Sprite? sprite;
            try
            {
                sprite = await MediaLoader.LoadSpriteFromURLAsync(urls[i], CancellationToken.None);
            }
            catch (OperationCanceledException e)
            {
                Utility.Log(nameof(HowItWorksShareMeals), "Failed to fetch sprite from " + urls[i] + "\n" + e.Message);
                sprite = AppUI.fallbackPetPhotoSprite;
            }
            catch (Exception e)
            {
                Utility.LogAndReport(e);
                sprite = AppUI.fallbackPetPhotoSprite;
            }
            if (!IsAlive(this)) return;
            mydogsFrame[i].Sprite = sprite;
            // An empty frame shows the slot's paw rather than a blank disc.
            mydogsFrame[i].Alpha = sprite == null ? 0 : 1;
        }
    }

    /// <summary>
    /// Shows the current text set and counts the showing. With no sets (before the first fetch, or an empty list)
    /// the built-in set shows and the counters stay as they are.
    /// </summary>
    public void LoadRemoteConfig()
    {
        var config = RemoteConfig.SharedMealsConfig;
        var sets = config?.shareMealsText;
        if (sets is not { Count: > 0 })
        {
            ShowTexts(HelpTexts.ShareMealsDefault);
            return;
        }
        ShowTexts(sets[GameSettings.SharedMealCount % sets.Count] ?? HelpTexts.ShareMealsDefault);
        if (ShareMealsLoopsIsEnd(config!.loopsPerText)) GameSettings.SharedMealCount++;
    }

    /// <summary>Counts one showing of the current set down; true when the set is used up.</summary>
    public bool ShareMealsLoopsIsEnd(int loops)
    {
        var left = GameSettings.SharedMealLoopCount;
        if (left <= 0)
        {
            left = loops;
            GameSettings.SharedMealLoopCount = left;
        }
        GameSettings.SharedMealLoopCount = left - 1;
        return left - 1 <= 0;
    }

    public void OnConfirm()
    {
        onConfirm?.Invoke(animalId);
        CloseLogic();
    }

    public void CloseLogic() => Owner.SetActive(false);

    private void ShowTexts(ShareMealsText set)
    {
        foreach (var label in header) label.Text = set.Header ?? "";
        foreach (var label in firstTopicHeader) label.Text = set.FirstTopicHeader ?? "";
        foreach (var label in secondTopicHeader) label.Text = set.SecondTopicHeader ?? "";
        foreach (var label in thirdTopicHeader) label.Text = set.ThirdTopicHeader ?? "";
        Set(subHeader, set.SubHeader);
        Set(firstTopicSubHeader, set.FirstTopicSubHeader);
        Set(secondTopicSubHeader, set.SecondTopicSubHeader);
        Set(thirdTopicSubHeader, set.ThirdTopicSubHeader);
        Set(cancelTMP, set.cancel);
        Set(confirmTMP, set.confirm);
        Set(footer, set.footer);
    }

    private static void Set(Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
    }
}
