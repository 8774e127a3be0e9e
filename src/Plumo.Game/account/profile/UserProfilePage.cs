using System.Collections;
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Platform.Rest;
using Utils;
using Utils.Media;
using VevAziri;

/// <summary>
/// The player's profile: nickname, picture and achievements, with an edit page for the nickname and a chooser that
/// makes one of the player's dogs' photos the picture (kept as that dog's id, the photo in cloud storage under it).
/// Three layers, shown and hidden by the page itself: the profile, the edit page over it, the chooser over that.
/// Main thread only.
/// </summary>
public sealed partial class UserProfilePage : Component
{
    public const string AchievementsKey = "UserProfileAchievements";
    /// <summary>The backend's rule in the player's words; the device itself checks nothing.</summary>
    public static readonly string NicknameHint =
        $"{Plumo.Rules.NicknameRule.MinLength} to {Plumo.Rules.NicknameRule.MaxLength} letters, numbers, spaces or {string.Join(" ", Plumo.Rules.NicknameRule.Marks.ToCharArray())}";
    public const string NicknameRefused = "That nickname can't be used. Try another one.";
    public const string NicknameNotSaved = "Couldn't save your nickname. Please try again.";
    public const string DogPhotoPath = "UserDogPhotos/{0}";

    /// <summary>Seconds the overlay stays after a picture was saved, while the home screen reloads it.</summary>
    public const double AfterSaveSeconds = 1;

    private CancellationTokenSource? ctsUpdate;
    private CancellationTokenSource? ctsSelect;
    private CancellationTokenSource? ctsNickname;
    private IUserImageHeader? myDogsPage;

    /// <summary>Raised by a chooser entry when it is tapped, with the entry and its dog id.</summary>
    public static event Action<UserProfileDogImageItem, int>? OnDogImageSelected;

    public Image? userProfileImage { get; set; }
    public AspectRatioFitter? userProfileImageAspectRatioFitter { get; set; }
    public Button? btnEditProfile { get; set; }
    public SceneObject? userProfileImageSelectorScreen { get; set; }
    public Sprite? defaultProfileImage { get; set; }
    public CanvasGroup? dogSelectionImageGroup { get; set; }
    public Button? imageSelectorBackButton { get; set; }
    public Button? imageSelectorBackBackgroundButton { get; set; }
    public SceneObject? imagesHolder { get; set; }
    public Func<SceneObject, UserProfileDogImageItem>? dogImageItem { get; set; }
    public Button? selectDogImageButton { get; set; }
    public Label? userNameText { get; set; }
    public HorizontalLayoutGroup? usernameGroup { get; set; }
    public Button? backButton { get; set; }
    public Button? backButtonBackground { get; set; }
    public List<UserProfileAchievementItem> userProfileAchievementItems { get; set; } = [];
    public IRecapFeed? recapPage { get; set; }
    public ScrollView? bodyScroll { get; set; }

    /// <summary>Builds the recap feed the profile shows in the area it is given; bound by the composition.</summary>
    public static Func<SceneObject, IRecapFeed?> BuildRecapFeed { get; set; } =
        _ => Seam.Waits<IRecapFeed?>(nameof(UserProfilePage), nameof(BuildRecapFeed), null);
    public SceneObject? editNicknamePage { get; set; }
    public TextInput? inptFldNickname { get; set; }
    public Image? imgCurrentProfile { get; set; }
    public AspectRatioFitter? imgCurrentProfileAspectRatioFitter { get; set; }
    public Button? btnChangeProfile { get; set; }
    public Button? btnCancelEditNickname { get; set; }
    public Button? btnClose { get; set; }
    public Button? btnSaveNickname { get; set; }
    public System.Numerics.Vector4 errorTextColor { get; set; } = Theme.Colors.Danger;
    public System.Numerics.Vector4 acceptedTextColor { get; set; } = Theme.Colors.Ink;
    public SceneObject? nicknameHelperMessage { get; set; }
    public SceneObject? nicknameErrorMessage { get; set; }
    public Label? nicknameErrorText { get; set; }
    public Transform? loadingPos { get; set; }

    public Sprite? selectedProfileSprite { get; private set; }
    public bool imageProfileChanged { get; private set; }
    public int selectedDogId { get; private set; }

    internal static void RaiseDogImageSelected(UserProfileDogImageItem item, int dogId) => OnDogImageSelected?.Invoke(item, dogId);

    /// <summary>Opens the profile: the recap feed, the stored picture and the achievements.</summary>
    public void Init(IUserImageHeader? myDogs)
    {
        myDogsPage = myDogs;
        if (bodyScroll != null) bodyScroll.VerticalNormalizedPosition = 1;
        recapPage?.Init();
        Utility.SafeFireAndForget(MediaLoader.LoadUserImageAsync(userProfileImage, userProfileImageAspectRatioFitter, -1, DestroyCancellationToken));
        LoadAchievements();
    }

    protected override void OnEnable()
    {
        btnEditProfile?.OnClick.AddListener(ShowEditNicknamePage);
        btnCancelEditNickname?.OnClick.AddListener(HideEditNicknamePage);
        btnClose?.OnClick.AddListener(HideEditNicknamePage);
        btnSaveNickname?.OnClick.AddListener(SaveNewNickName);
        btnChangeProfile?.OnClick.AddListener(SelectProfileImage);
        inptFldNickname?.OnValueChanged.AddListener(OnChangedInput);
        backButton?.OnClick.AddListener(ClosePage);
        backButtonBackground?.OnClick.AddListener(ClosePage);
        selectDogImageButton?.OnClick.AddListener(UpdateProfileImage);
        imageSelectorBackButton?.OnClick.AddListener(CloseSelectProfileImageSelector);
        imageSelectorBackBackgroundButton?.OnClick.AddListener(CloseSelectProfileImageSelector);
        DataBaseRef.UserProfileSpriteChanged += SetSpriteForMainProfileImageUI;
        DataBaseRef.UserProfileSpriteChanged += SetSpriteForNickNamePageImageUI;
        OnDogImageSelected += DogImageSelected;
        LoadUserName();
    }

    protected override void OnDisable()
    {
        AsyncUtils.CancelAndDispose(ref ctsUpdate);
        AsyncUtils.CancelAndDispose(ref ctsSelect);
        AsyncUtils.CancelAndDispose(ref ctsNickname);
        btnEditProfile?.OnClick.RemoveListener(ShowEditNicknamePage);
        btnCancelEditNickname?.OnClick.RemoveListener(HideEditNicknamePage);
        btnClose?.OnClick.RemoveListener(HideEditNicknamePage);
        btnSaveNickname?.OnClick.RemoveListener(SaveNewNickName);
        btnChangeProfile?.OnClick.RemoveListener(SelectProfileImage);
        inptFldNickname?.OnValueChanged.RemoveListener(OnChangedInput);
        backButton?.OnClick.RemoveListener(ClosePage);
        backButtonBackground?.OnClick.RemoveListener(ClosePage);
        selectDogImageButton?.OnClick.RemoveListener(UpdateProfileImage);
        imageSelectorBackButton?.OnClick.RemoveListener(CloseSelectProfileImageSelector);
        imageSelectorBackBackgroundButton?.OnClick.RemoveListener(CloseSelectProfileImageSelector);
        DataBaseRef.UserProfileSpriteChanged -= SetSpriteForMainProfileImageUI;
        DataBaseRef.UserProfileSpriteChanged -= SetSpriteForNickNamePageImageUI;
        OnDogImageSelected -= DogImageSelected;
    }

    private static string CurrentNickname => DataBaseRef.UserData?.nickName ?? "";

    public void LoadUserName()
    {
        if (userNameText != null) userNameText.Text = CurrentNickname;
        if (usernameGroup != null) StartRoutine(NudgeNameLine(usernameGroup));
    }

    // The line lays itself out again around the new text.
    private static IEnumerator NudgeNameLine(HorizontalLayoutGroup group)
    {
        group.Spacing += 0.1f;
        yield return null;
        group.Spacing -= 0.1f;
    }

    public void ClosePage() => Owner.SetActive(false);

    public void ShowEditNicknamePage()
    {
        editNicknamePage?.SetActive(true);
        InitializeEditNicknamepage(CurrentNickname);
        ProcessBtnSaveNicknameDisplay(CurrentNickname);
    }

    public void InitializeEditNicknamepage(string currentNickname)
    {
        imageProfileChanged = false;
        inptFldNickname?.SetTextWithoutNotify(currentNickname);
        ShowNicknameHelperMessage();
        SetProfileImage(imgCurrentProfile, userProfileImage?.Sprite);
        ProcessBtnSaveNicknameDisplay(currentNickname);
    }

    public void OnChangedInput(string newNickname) => ProcessBtnSaveNicknameDisplay(newNickname);

    public void ProcessBtnSaveNicknameDisplay(string newNickname)
    {
        if (btnSaveNickname != null) btnSaveNickname.Interactable = newNickname != CurrentNickname || imageProfileChanged;
        ShowNicknameHelperMessage();
    }

    public void ShowNicknameHelperMessage() => ShowNicknameMessage(error: false, null);

    public void ShowNicknameErrorMessage(string text = NicknameRefused) => ShowNicknameMessage(error: true, text);

    private void ShowNicknameMessage(bool error, string? text)
    {
        nicknameHelperMessage?.SetActive(!error);
        nicknameErrorMessage?.SetActive(error);
        if (text != null && nicknameErrorText != null) nicknameErrorText.Text = text;
        if (inptFldNickname == null) return;
        var color = error ? errorTextColor : acceptedTextColor;
        if (inptFldNickname.TextComponent != null) inptFldNickname.TextComponent.Color = color;
        if (inptFldNickname.Placeholder != null) inptFldNickname.Placeholder.Color = color with { W = 0.5f };
    }

    public void HideEditNicknamePage() => editNicknamePage?.SetActive(false);

    public void SaveNewNickName()
    {
        if ((inptFldNickname?.Text ?? "") == CurrentNickname)
        {
            HideEditNicknamePage();
            return;
        }
        AsyncUtils.Renew(ref ctsNickname);
        Utility.SafeFireAndForget(SaveNewNickNameAsync(ctsNickname!.Token));
    }

    /// <summary>Sends the typed name; the backend judges it. True when saved.</summary>
    public async Task<bool> SaveNewNickNameAsync(CancellationToken ct)
    {
        var name = inptFldNickname?.Text ?? "";
        if (btnSaveNickname != null) btnSaveNickname.Interactable = false;
        try
        {
            await VevAziriEndpointManager.SaveNickname(new NickName { nickName = name }, ct);
            if (userNameText != null) userNameText.Text = name;
            HideEditNicknamePage();
            ShowNicknameHelperMessage();
            return true;
        }
        catch (RequestError e) when (e.StatusCode is 400 or 404)
        {
            ShowNicknameErrorMessage();
            return false;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        catch (Exception e)
        {
            // A failure that is not a refusal is the game's, not the name's: the player hears of it and it is reported.
            if (e is RequestError) ShowNicknameErrorMessage(NicknameNotSaved);
            else Log.Error(e.Message);
            Utility.LogAndReport(e);
            return false;
        }
        finally
        {
            if (btnSaveNickname != null && !IsDestroyed) btnSaveNickname.Interactable = true;
        }
    }

    public void SetSpriteForMainProfileImageUI(Sprite? sprite)
    {
        if (selectedDogId != 0) SetProfileImage(userProfileImage, sprite);
    }

    public void SetSpriteForNickNamePageImageUI(Sprite? sprite) => SetProfileImage(imgCurrentProfile, sprite);

    public void SetProfileImage(Image? image, Sprite? sprite)
    {
        if (image == null || sprite == null) return;
        image.Sprite = sprite;
        if (userProfileImageAspectRatioFitter != null && sprite.Texture is { } t && t.Height > 0)
        {
            userProfileImageAspectRatioFitter.AspectRatio = t.Width / (float)t.Height;
        }
    }

    /// <summary>Fills every achievement row from the remote stages and the player's records; rows stay as they are without them.</summary>
    public void LoadAchievements()
    {
        UserProfileAchievements? tuning;
        try
        {
            tuning = JsonConvert.DeserializeObject<UserProfileAchievements>(RemoteConfig.GetValue(AchievementsKey).StringValue);
        }
        catch (JsonException)
        {
            return;
        }
        if (tuning == null) return;
        foreach (var row in userProfileAchievementItems)
        {
            if (tuning.Of(row.ItemType) is not { } lists) return;
            var (stages, names) = lists;
            var value = AchievementValue(row.ItemType);
            var level = GetAchievementLevel(value, stages);
            var title = level < names.Count ? names[level] : "";
            var target = level < stages.Count ? stages[level] : -1;
            // The bar reads as the figures beside it: "2/3" fills two thirds (the share of the current stage alone
            // left it empty right after a stage was reached).
            float fill = target == -1 ? 1 : Math.Clamp(value / (float)Math.Max(1, target), 0, 1);
            row.Init(level + 1, value, target, fill, title);
        }
    }

    /// <summary>The player's value of an achievement.</summary>
    public static int AchievementValue(AchievementType type) => type switch
    {
        AchievementType.sheltersAmount => (DataBaseRef.pets?.petCollection.Values.AsEnumerable() ?? [])
            .Select(p => p.organizationID).Where(id => !string.IsNullOrEmpty(id)).Distinct(Shelter.OrgIdComparer).Count(),
        AchievementType.adoptedDogs => DataBaseRef.pets == null ? 0 : DataBaseRef.GetAdoptedDogs(),
        AchievementType.shippedBoxes => DataBaseRef.UserData?.deliveredBoxes ?? 0,
        _ => DataBaseRef.UserData?.rollsSum ?? 0,
    };

    /// <summary>The index of the first stage above the value, or the number of stages: with ascending stages, the stages reached.</summary>
    public static int GetAchievementLevel(int value, IReadOnlyList<int> stageValues)
    {
        for (var i = 0; i < stageValues.Count; i++)
        {
            if (stageValues[i] > value) return i;
        }
        return stageValues.Count;
    }
}
