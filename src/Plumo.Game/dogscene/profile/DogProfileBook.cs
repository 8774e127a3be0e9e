using System.Collections;
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;
using static EndPointManager;

/// <summary>
/// One dog's profile as a book of swipeable pages: its photos, each after the first under a six-piece puzzle,
/// four facts, its shelter, trophies, impact achievements, bond and package counters. Opened from the main game
/// (<see cref="Init"/>) it turns the dog's info counter into newly earned facts and pieces, refunds what cannot
/// be spent, and lets the player claim each for kibbles; opened for an adopted dog (<see cref="AdoptedInit"/>)
/// everything shows open and nothing is spent. Changes go through <see cref="ProfileBus.Current"/>. Main thread only.
/// </summary>
public sealed partial class DogProfileBook : Component
{
    public const float CloseAccessDelay = 2f;
    public const float ItemSettleDelay = 0.25f;

    public DogProfileData dogProfileData = new();
    public bool mainGameInit;
    public bool closeAccess;
    public bool newInfoFlag;
    public int photoCounter;
    public int remainingInfoCounter;

    public List<SceneObject> listPhotos = [];
    public List<PuzzleBook> allProfileImages = [];
    public DataField? visitorDF, weeksAtshelterDF, breedDF, homingDifDF;

    public Action<Component?>? backToGameAction;
    public Action<int>? profileToRemoteFosterAction;
    public NonRewardedAdPopUp? overlayAdPopUp;
    public PackageLocation? packageLocation;
    public ProfilePageAnimation? profilePageAnimation;
    public DisplayAvatar? displayAvatar;
    public SceneObject? chooseDogCamDogs;
    public Component? introClosurePage, adoptInRealLifePage, shieldTutorialPage;
    public VideoPlayer? videoPlayer;

    /// <summary>True while the book is shown; the main game's paw hint reads it.</summary>
    public static bool IsShowing { get; private set; }

    /// <summary>A non-rewarded ad was shown from the book; kept for the whole run.</summary>
    public static bool shownOnce;

    /// <summary>Rewarded-ad unlocks of facts and pieces since the app started.</summary>
    public static int unlockedCount;

    public static event Action? onShowUI;
    public static event Action? onHideUI;

    private Routine? m_refund;

    private static DogProfileAchievements Achievements => RemoteConfig.DogProfileAchievements ?? new DogProfileAchievements();

    private int DataInfoKibbles => Achievements.dataInfoKibbles;

    /// <summary>The pet's facts and pieces; a pet that has none yet gets them, locked, one puzzle per later photo.</summary>
    public DogInfo Info => dogProfileData.DogInfo ??= new DogInfo(dogProfileData.images.Length);

    public BondData Bond => dogProfileData.Bond ??= new BondData();

    private bool RescueGroup => !dogProfileData.shelter.ShelterTrueRescueFalse;

    private bool IntroShowing => introClosurePage is { IsActiveAndEnabled: true };

    /// <summary>Main-game mode: the current dog, its counter spent and its claims live.</summary>
    public void Init(DogProfileData data, Action<Component?>? backToGame, Action<int>? profileToRemoteFoster, bool newPackageLocationActive,
        Component? newThrowingBall, Component? newAdoptInRealLifePage, bool manualInit, SceneObject? newChooseDogCamDogs,
        NonRewardedAdPopUp? nativeOverlayAdPopUp, Component? newShieldTutorialPage)
    {
        _ = (newPackageLocationActive, newThrowingBall);
        bondPanel?.SetActive(true);
        PageHeader2(true);
        if (manualInit) MainGamePage.RaiseStopAutoRoll();
        remoteFosterButton?.Owner.SetActive(manualInit);
        chooseDogCamDogs = newChooseDogCamDogs;
        dogProfileData = data;
        mainGameInit = true;
        adoptInRealLifePage = newAdoptInRealLifePage;
        backToGameAction = backToGame;
        profileToRemoteFosterAction = profileToRemoteFoster;
        StartCounting();
        adoptButton?.Owner.SetActive(adoptInRealLifePage != null);
        SetProfileNotifications();
        shieldTutorialPage = newShieldTutorialPage;
        overlayAdPopUp = nativeOverlayAdPopUp;
        if (displayAvatar != null)
        {
            displayAvatar.EnableDisplayAvatar();
            displayAvatar.Init(0, data.animalType, data.plumoBodyColors);
        }
    }

    /// <summary>Adopted mode: everything open, nothing spent or claimed, no bond page.</summary>
    public void AdoptedInit(DogProfileData data, Action<Component?>? backToGame, bool newPackageLocationActive)
    {
        _ = newPackageLocationActive;
        adoptButton?.Owner.SetActive(false);
        bondPanel?.SetActive(false);
        PageHeader2(false);
        mainGameInit = false;
        dogProfileData = data;
        backToGameAction = backToGame;
        StartCounting();
        SetFostered();
        photosDot?.SetActive(false);
        impactDot?.SetActive(false);
        bondDot?.SetActive(false);
        displayAvatar?.DisableDisplayAvatar();
    }

    private void StartCounting()
    {
        packageLocation?.Init(dogProfileData.shelter, dogProfileData.boxItem);
        FirebaseAnalyticsEvents.LogDogProfile();
        visitorRow?.SetActive(dogProfileData.shelter.ShelterTrueRescueFalse);
        LayoutTopFacts(dogProfileData.shelter.ShelterTrueRescueFalse);
    }

    /// <summary>Opens the adopt-in-real-life page on the current dog.</summary>
    public void InitAdoptInRealLifePage()
    {
        AppUI.TransitionIn(adoptInRealLifePage);
        var d = dogProfileData;
        (adoptInRealLifePage as AdoptInRealLifePage)?.Init(d.images.Length > 0 ? d.images[0] : null, d.organizationID, d.shelter, d.name,
            d.plumoBodyColors, d.gender, d.faceLocation, d.animalType);
    }

    private void PageHeader2(bool shown)
    {
        if (profilePageAnimation?.pageButton is { Count: > 2 } headers) headers[2].Owner.SetActive(shown);
    }

    protected override void Start()
    {
        backButton?.OnClick.AddListener(BackLogic);
        adoptButton?.OnClick.AddListener(InitAdoptInRealLifePage);
        remoteFosterButton?.OnClick.AddListener(() => profileToRemoteFosterAction?.Invoke(dogProfileData.dogID));
        WireAchievementButtons();
    }

    protected override void OnEnable()
    {
        IsShowing = true;
        SetInfo();
        StartRoutine(CloseAccessAfterDelay());
        leftButton?.OnClick.AddListener(PreviousPhoto);
        rightButton?.OnClick.AddListener(NextPhoto);
        leftButton?.Owner.SetActive(false);
        photoCounter = 0;
        UpdateUI();
        if (!mainGameInit) OpenAllData();
        if (!string.IsNullOrEmpty(Session.UserID))
            SetupPetPackage(Session.UserID, new DeliveryPackage { animalId = dogProfileData.dogID, name = dogProfileData.name });
        DataBaseRef.dogProfileDataUpdated += OnProfileDataUpdated;
        overlayAdPopUp?.HookSuccessDisplayAd(OnAdShown);
        onShowUI?.Invoke();
    }

    protected override void OnDisable()
    {
        IsShowing = false;
        DataBaseRef.dogProfileDataUpdated -= OnProfileDataUpdated;
        closeAccess = false;
        leftButton?.OnClick.RemoveListener(PreviousPhoto);
        rightButton?.OnClick.RemoveListener(NextPhoto);
        // A refund still waiting when the book closes is granted now: the pet was already saved without the units.
        if (m_refund != null)
        {
            StopRoutine(m_refund);
            GiveRollsBack();
        }
        listPhotos.Clear();
        ParkAdButtons();
        foreach (var page in allProfileImages.Where(p => IsAlive(p))) page.Owner.Destroy();
        allProfileImages.Clear();
        chooseDogCamDogs?.SetActive(false);
        displayAvatar?.DisableDisplayAvatar();
        overlayAdPopUp?.UnhookSuccessDisplayAd(OnAdShown);
        onHideUI?.Invoke();
    }

    // A purchase made from the book (its shop or plan offers) ends with the shop's "Success!": the book hides then,
    // without its back callback, so the player is not returned to it.
    protected override void OnCreate() => ShopResultPage.purchaseSuccess += HideAfterPurchase;

    private void HideAfterPurchase()
    {
        if (Owner.ActiveSelf) Owner.SetActive(false);
    }

    protected override void OnDestroy()
    {
        ShopResultPage.purchaseSuccess -= HideAfterPurchase;
        if (m_avatarRoot is { IsDestroyed: false } avatar) avatar.Destroy();
    }

    // A book opened from the game closes when the game does (the way home leaves no book over the home screen).
    protected override void Update()
    {
        if (mainGameInit && AppUI.Instance?.mainGamePage is { } game && !game.Owner.ActiveInHierarchy) Owner.SetActive(false);
    }

    private static void OnAdShown() => shownOnce = true;

    private void OnProfileDataUpdated(DogProfileData data)
    {
        if (data.dogID != dogProfileData.dogID) return;
        dogProfileData = data;
        SetProfileNotifications();
    }

    private IEnumerator CloseAccessAfterDelay()
    {
        yield return new WaitSeconds(CloseAccessDelay);
        closeAccess = true;
    }

    /// <summary>Spends the info counter on facts and pieces (main-game mode only) and saves what was earned.</summary>
    public void SetInfo()
    {
        if (!mainGameInit) return;
        var n = dogProfileData.infoCounter;
        newInfoFlag = n > 0;
        if (n <= 0) return;
        n = SpendInfoCounter(Info, n, RescueGroup);
        dogProfileData.infoCounter = n;
        ProfileBus.Current.UpdateDogInfo(n, Info);
    }

    /// <summary>What could not be spent is zeroed and saved at once, and granted as rolls 2.5 s later; once per opening.</summary>
    public void CheckRemainingRolls()
    {
        // An adopted dog's book spends and refunds nothing.
        if (!mainGameInit || dogProfileData.infoCounter <= 0) return;
        remainingInfoCounter = dogProfileData.infoCounter;
        dogProfileData.infoCounter = 0;
        m_refund = StartRoutine(GiveRollsBackAfterDelay());
        ProfileBus.Current.UpdateDogInfo(0, Info);
    }

    private IEnumerator GiveRollsBackAfterDelay()
    {
        yield return new WaitSeconds(giveRollsBackDelay);
        GiveRollsBack();
    }

    private void GiveRollsBack()
    {
        m_refund = null;
        if (remainingInfoCounter <= 0) return;
        var rolls = remainingInfoCounter;
        remainingInfoCounter = 0;
        ProfileBus.Current.AddRolls(rolls, IncrementRollsReason.REFUND_PET_INFO);
        ProfileBus.Current.ClickCountRebate(rolls);
    }

    public void UpdateUI()
    {
        SetAchievementsGoals();
        SetText();
        SetImages();
        SetGender();
        SetAddoptionDiff();
        SetFostered();
        SetTrophies();
        ShowImageIndex();
        SetDataFields();
        SetAvatar();
        SetBondData();
        SetVideos();
    }

    public void SetText()
    {
        var d = dogProfileData;
        SetLabel(nameTMP, d.name ?? "");
        SetLabel(shelterTMP, string.IsNullOrEmpty(d.shelter.shelterAddress.state) ? d.shelter.name ?? "" : d.shelter.name + ", " + d.shelter.shelterAddress.state);
        SetLabel(weeksTMP, WeeksText(d.weeksInShelter));
        SetLabel(visitorsTMP, VisitorsText(d.visitors));
        SetLabel(breedTMP, BreedText(d.breed));
    }

    public void SetGender()
    {
        var male = dogProfileData.gender is "Male" or "male";
        if (genderIcon != null) genderIcon.Sprite = Icons.Get(male ? IconKind.Male : IconKind.Female);
    }

    public void SetAddoptionDiff()
    {
        if (AdoptionDifficultyText(dogProfileData.adoptionDifficulty) is not { } diff) return;
        SetLabel(adoptionDiffTMP, diff.Text);
        if (adoptionDiffMeter != null) adoptionDiffMeter.Value = diff.Fill;
    }

    /// <summary>Remote fostering is offered to a dog still waiting, once the player has rolled enough.</summary>
    public void SetFostered()
    {
        if (remoteFosterButton == null) return;
        if (dogProfileData.status is Status.ADOPTED or Status.FOSTERED)
        {
            remoteFosterButton.Owner.SetActive(false);
            return;
        }
        remoteFosterButton.Owner.SetActive(mainGameInit && RemoteConfig.RollCountFosterButton < (DataBaseRef.UserData?.rollsSum ?? 0));
    }

    public void SetTrophies()
    {
        var t = dogProfileData.trophies ?? new DogTrophy();
        SetLabel(goldTMP, t.goldAmount.ToString(CultureInfo.InvariantCulture));
        SetLabel(silverTMP, t.silverAmount.ToString(CultureInfo.InvariantCulture));
        SetLabel(bronzeTMP, t.bronzeAmount.ToString(CultureInfo.InvariantCulture));
    }

    // One photo page per photo: the first is the main photo, open; each later one waits for its puzzle.
    public void SetImages()
    {
        ParkAdButtons();
        foreach (var page in allProfileImages.Where(p => IsAlive(p))) page.Owner.Destroy();
        listPhotos.Clear();
        allProfileImages.Clear();
        if (photoContainer == null) return;
        var urls = dogProfileData.images;
        for (var i = 0; i < urls.Length; i++)
        {
            var book = BuildPhotoPage(photoContainer, i);
            listPhotos.Add(book.Owner);
            allProfileImages.Add(book);
            LoadPhoto(book, urls[i]);
            if (i == 0)
            {
                book.Owner.SetActive(true);
                book.Unlocked();
            }
            else
            {
                book.Owner.SetActive(false);
                StartRoutine(SetPuzzleRoutine(book, i - 1));
            }
        }
        ShowCurrentPuzzlePieceToUnlock();
    }

    private IEnumerator SetPuzzleRoutine(PuzzleBook book, int puzzleIndex)
    {
        while (IntroShowing) yield return null;
        var puzzles = Info.puzzles;
        var puzzle = puzzles != null && puzzleIndex < puzzles.Length ? puzzles[puzzleIndex] : null;
        if (mainGameInit) book.SetPuzzle(puzzle, puzzleIndex, DataInfoKibbles, overlayAdPopUp, newInfoFlag);
        yield return new WaitSeconds(ItemSettleDelay);
        ShowCurrentPuzzlePieceToUnlock();
        ShowImageIndex();
        CheckRemainingRolls();
    }

    private void LoadPhoto(PuzzleBook book, string? url)
    {
        if (book.dogImage is not { } image) return;
        Utility.SetPetSpriteAndFitInContainer(image, null, null);
        if (string.IsNullOrEmpty(url)) return;
        var face = dogProfileData.faceLocation;
        Utility.SafeFireAndForget(LoadPhotoAsync(image, url, face, image.Owner.DestroyCancellationToken));
    }

    private static async Task LoadPhotoAsync(Image image, string url, FaceLocation? face, CancellationToken ct)
    {
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(url, ct);
        if (!IsAlive(image)) return;
        Utility.SetPetSpriteAndFitInContainer(image, sprite, sprite == null ? null : face);
    }

    /// <summary>Shows the last photo whose puzzle has begun (the main photo when none has), with its arrows.</summary>
    public void ShowCurrentPuzzlePieceToUnlock()
    {
        foreach (var page in listPhotos) page.SetActive(false);
        var shown = -1;
        for (var i = allProfileImages.Count - 1; i >= 0; i--)
        {
            if (!allProfileImages[i].IsPuzzleBoardRevealed()) continue;
            shown = i;
            break;
        }
        if (shown >= 0) photoCounter = shown;
        if (listPhotos.Count > 0) listPhotos[Math.Max(shown, 0)].SetActive(!(shown <= 0 && HasVideo));
        Arrows();
    }

    private bool HasVideo => dogProfileData.videos is { Length: > 0 };

    private void Arrows()
    {
        leftButton?.Owner.SetActive(photoCounter > 0);
        rightButton?.Owner.SetActive(photoCounter < listPhotos.Count - 1);
        videoCard?.SetActive(HasVideo && photoCounter == 0);
    }

    public void PreviousPhoto()
    {
        if (photoCounter <= 0) return;
        listPhotos[photoCounter].SetActive(false);
        photoCounter--;
        // The first video plays where the main photo would be.
        listPhotos[photoCounter].SetActive(!(photoCounter == 0 && HasVideo));
        ShowImageIndex();
        Arrows();
    }

    public void NextPhoto()
    {
        if (photoCounter >= listPhotos.Count - 1) return;
        listPhotos[photoCounter].SetActive(false);
        photoCounter++;
        listPhotos[photoCounter].SetActive(true);
        ShowImageIndex();
        Arrows();
    }

    /// <summary>A later photo is locked while any of its pieces is still locked or waiting to be claimed.</summary>
    public bool IsLockIndex(int i)
    {
        var puzzles = Info.puzzles;
        return i >= 1 && puzzles != null && i - 1 < puzzles.Length &&
            puzzles[i - 1].pieces.Any(p => p.state is DataProperty.LOCK or DataProperty.AVAILABLE);
    }

    public void ShowImageIndex()
    {
        for (var i = 0; i < photoDots.Count; i++)
        {
            var dot = photoDots[i];
            dot.Owner.SetActive(i < listPhotos.Count);
            var locked = mainGameInit && IsLockIndex(i);
            var current = i == photoCounter;
            dot.Owner.Transform.LocalScale = new System.Numerics.Vector3(current ? 1.1f : 1f);
            dot.Sprite = locked ? Icons.Get(IconKind.Lock) : Theme.CircleSprite;
            dot.Color = locked ? (current ? Theme.Colors.Surface : Theme.Colors.Surface.WithAlpha(0.6f))
                : current ? Theme.Colors.Primary : Theme.Colors.InkFaint;
        }
    }

    public void SetDataFields()
    {
        foreach (var field in Fields()) field.Restart();
        StartRoutine(DataFieldsRoutine());
    }

    private IEnumerable<DataField> Fields() => new[] { breedDF, weeksAtshelterDF, homingDifDF, visitorDF }.OfType<DataField>();

    private IEnumerator DataFieldsRoutine()
    {
        while (IntroShowing) yield return null;
        var info = Info;
        var k = DataInfoKibbles;
        if (mainGameInit)
        {
            breedDF?.Init(Puzzle.Parse(info.breed), k * info.breedMultiplier, overlayAdPopUp, 1);
            weeksAtshelterDF?.Init(Puzzle.Parse(info.weeksInShelter), k * info.weeksInShelterMultiplier, overlayAdPopUp, 2);
            homingDifDF?.Init(Puzzle.Parse(info.homingDifficulty), k * info.homingDifficultyMultiplier, overlayAdPopUp, 3);
            visitorDF?.Init(Puzzle.Parse(info.visitors), k * info.visitorsMultiplier, overlayAdPopUp, 4);
        }
        yield return new WaitSeconds(ItemSettleDelay);
        DisplayAvailableRewardedDogInfo();
        CheckRemainingRolls();
    }

    /// <summary>
    /// The rewarded unlock offer, made afresh each time the book shows a dog: none for an adopted dog or without a
    /// loaded rewarded ad; a locked piece of the first revealed photo while none of its pieces waits to be claimed;
    /// otherwise a locked fact. Either opens with its kibbles once the ad has run.
    /// </summary>
    public void DisplayAvailableRewardedDogInfo()
    {
        ParkAdButtons();
        if (dogProfileData.status == Status.ADOPTED || !IsRewardedLoaded) return;
        if (puzzlePartRewardedAd != null && allProfileImages.FirstOrDefault(p => p.IsPuzzleBoardRevealed()) is { } revealed)
        {
            puzzlePartRewardedAd.Init(revealed.puzzleParts);
            if (puzzlePartRewardedAd.ShowUnlockablePuzzlePartWithRewardedAd() is (0, { } piece))
            {
                puzzlePartRewardedAd.DisplayChosenPieceToGive(piece);
                return;
            }
        }
        if (dataFieldRewardedAd == null) return;
        dataFieldRewardedAd.Init(Fields().ToList());
        dataFieldRewardedAd.ShowUnlockableDataFieldWithRewardedAd();
    }

    private static bool IsRewardedLoaded => AdsManager.IsRewardedLoaded;

    // The offers' buttons go back to the book, hidden, before the items they stood on change or are rebuilt.
    private void ParkAdButtons()
    {
        foreach (var ad in new[] { dataFieldRewardedAd?.rewardedVideoAd, puzzlePartRewardedAd?.rewardedVideoAd })
        {
            if (ad == null || !IsAlive(ad)) continue;
            ad.HideButton();
            if (m_adButtonsHome != null) ad.Owner.SetParent(m_adButtonsHome);
        }
    }

    private void SetAvatar() => chooseDogCamDogs?.SetActive(true);

    /// <summary>The first video shows as the player's still card in place of the main photo.</summary>
    private void SetVideos()
    {
        if (videoPlayer == null) return;
        if (!HasVideo)
        {
            videoCard?.SetActive(false);
            return;
        }
        videoPlayer.Url = dogProfileData.videos![0];
        videoPlayer.Prepare();
        if (listPhotos.Count > 0 && photoCounter == 0) listPhotos[0].SetActive(false);
        videoCard?.SetActive(photoCounter == 0);
    }

    /// <summary>Adopted mode: every photo, piece and fact open, the claims and the tier shield hidden.</summary>
    private void OpenAllData()
    {
        foreach (var page in allProfileImages) page.Unlocked();
        foreach (var field in Fields()) field.OpenLogic();
        foreach (var b in new[] { boxes.claim, plumos.claim, trust.claim, wellBeing.claim, discipline.claim }) b?.Owner.SetActive(false);
        foreach (var g in new[] { trust.gift, wellBeing.gift, discipline.gift }) g?.SetActive(false);
        tierShield?.Owner.SetActive(false);
        ShowImageIndex();
    }

    public void SetProfileNotifications() =>
        photosDot?.SetActive(ThereIsClaimPhotos(Info) || ThereIsClaimFieldsData(Info, dogProfileData.shelter));

    /// <summary>Back works 2 s after opening; from the main game, auto-roll may resume and the dog's shield is checked.</summary>
    public void BackLogic()
    {
        if (!closeAccess) return;
        backToGameAction?.Invoke(this);
        if (!mainGameInit) return;
        MainGamePage.RaiseContinueAutoRoll();
        (shieldTutorialPage as ShieldTutorialPage)?.ProcessShowHeartShieldTutorial();
    }

    // The static queries of the board and the main game.

    private static readonly string s_available = nameof(DataProperty.AVAILABLE);

    public static bool ThereIsMoreInfo(DogInfo info) => DataFieldsIsLocked(info) || PuzzlesIsLock(info);

    /// <summary>The main game's profile dot: one of the book's claim or upgrade tests holds for the dog.</summary>
    public static bool HasSomethingToClaim(MyPets pet, Shelter shelter) =>
        pet.dogInfo is { } info && (ThereIsClaimFieldsData(info, shelter) || ThereIsClaimPhotos(info) ||
            ThereIsBoxesUpgrade(pet.deliveries, info) || ThereIsPlumosUpgrade(pet.boxes, info) || pet.bondData is { } bond && ThereIsBondUpgrade(bond));

    public static bool ThereIsClaimPhotos(DogInfo info) =>
        (info.puzzles ?? []).Any(p => p.pieces.Any(piece => piece.state is DataProperty.AVAILABLE or DataProperty.ANIMATION));

    public static bool ThereIsClaimFieldsData(DogInfo info, Shelter shelter) =>
        info.visitors == s_available && shelter.ShelterTrueRescueFalse ||
        info.weeksInShelter == s_available || info.homingDifficulty == s_available || info.breed == s_available;

    public static bool CanUnlockInfoBaseOnPerSessionCount() => unlockedCount < (RemoteConfig.AdsConfig?.dogInfoPerSession ?? 0);

    public static bool ShouldShowNonRewardedAd => !shownOnce && RemoteConfig.AdsConfigV2?.isDogInfoAdsEnabled == true && NonRewardedAdPopUp.CommonCriteriaToShow;

    private static void SetLabel(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }
}
