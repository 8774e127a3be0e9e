using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// The page after one of the current dog's boxes went out (or arrived): what went out, to which shelter, the dog's
/// photo, the contents view, sharing, and a two-page pager leading on to the dog's delivery milestones. Closing
/// hands control back to the board. Main thread only.
/// </summary>
public sealed partial class ShippedPage : Component
{
    public const string ShelterMapsFolder = "/shelter maps/";
    public const int MilestoneDeliveries = 8;

    /// <summary>
    /// The way to the main game page's home-button tutorial flag (<c>JustFinishedSendingDeliveries</c>), set when
    /// the player claims on the milestones page; the main game binds it.
    /// </summary>
    public static Action? setJustFinishedSendingDeliveries;

    public ShippedData shippedData = new();
    public ShippedPageType shippedPageType;
    public IReadOnlyCollection<DeliveryAnimalDTO>? packages;
    public bool isFreeBox;
    public bool packageLocationActive;
    public BoardGameManager? boardGameManager;
    public BubleManager? bubleManager;
    private bool _isShipmentMultiplied;
    private Action<int, int, int, Action>? showGoodiesAction;
    private ExplanationAction? toExplanationAction;
    public PaymentExplanationData[] shippedExplanation = [];
    public readonly List<string> headerList = [], mainTextList = [];
    public readonly List<Sprite> imageList = [];

    /// <summary>The explanation slide show: pages, pictures, the dog's photo, headers, texts, what runs at the end.</summary>
    public delegate void ExplanationAction(int pagesCount, List<Sprite> images, string? dogImage, List<string> headers, List<string> texts,
        Action? onFinish);
    private CancellationTokenSource? cts;
    private bool m_listening;

    /// <summary>Whether the fetch mini-game is running (kept from its start and finish events).</summary>
    public bool fetchGameIsActive { get; private set; }

    /// <summary>The share function (a screenshot with a subject and a text); unset, sharing does nothing.</summary>
    public static Action<string, string>? ShareAction { get; set; }

    /// <summary>Opens the page for one shipment; the hub has made it visible.</summary>
    public void Init(ShippedData newShippedData, bool newPackageLocationActive, bool newIsFreeBox, BubleManager? newBubbleManager,
        BoardGameManager? newBoardGameManager, Action<int, int, int, Action>? showGoodiesInBoxPage, ShippedPageType type,
        IReadOnlyCollection<DeliveryAnimalDTO>? newPackages, bool isShipmentMultiplied, object? faqPage = null,
        NonRewardedAdPopUp? nativeoverlayAdPopUp = null, ExplanationAction? newToExplanation = null)
    {
        _isShipmentMultiplied = isShipmentMultiplied;
        var videoOpened = false;
        if (v != null)
        {
            // A new shipment shows, whatever contents view the last one left open.
            v.canvas.Enabled = true;
            var enter = v.enter;
            enter.SetOverlayAdPopUp(nativeoverlayAdPopUp);
            enter.SetFaqPage(faqPage);
            v.pager.Reset();
            if (type == ShippedPageType.Delivered) enter.StartAnimatingArrived(newPackages);
            else videoOpened = enter.AnimatePageEnter(newShippedData, UnlockExperienceLogic);
        }
        boardGameManager = newBoardGameManager;
        if (v != null)
        {
            var unlock = v.unlock;
            unlock.ResetAnimation();
            unlock.Init(newShippedData, InvokePlayCloseAnimation);
            unlock.onClickClaim -= SetFlagForShowingHomeFTUEToTrue;
            unlock.onClickClaim += SetFlagForShowingHomeFTUEToTrue;
        }
        toExplanationAction = newToExplanation;
        showGoodiesAction = showGoodiesInBoxPage;
        isFreeBox = newIsFreeBox;
        bubleManager = newBubbleManager;
        packageLocationActive = newPackageLocationActive;
        shippedData = newShippedData;
        packages = newPackages;
        shippedPageType = type;
        if (videoOpened) v?.pager.SetEnabled(false);
        else UnlockExperienceLogic();
        UpdateUI();
        if (type != ShippedPageType.Delivered && toExplanationAction != null) v?.video.Init(newShippedData.orgID);
    }

    protected override void Start() => ReadExplanation();

    protected override void OnEnable() => BoardGameManager.boxMultiplyFailed += ShipmentNotMultiplied;

    protected override void OnDisable() => BoardGameManager.boxMultiplyFailed -= ShipmentNotMultiplied;

    /// <summary>Follows the fetch mini-game's start and finish; the start-up calls it once.</summary>
    public void ConnectListeners()
    {
        if (m_listening) return;
        m_listening = true;
        FetchController.OnGameStarted += FetchGameStarted;
        FetchController.OnGameFinished += FetchGameFinished;
    }

    private void FetchGameStarted() => fetchGameIsActive = true;

    private void FetchGameFinished() => fetchGameIsActive = false;

    /// <summary>The doubling of the box on show failed: the page shows what went out, not twice that.</summary>
    public void ShipmentNotMultiplied(int petId)
    {
        if (!_isShipmentMultiplied || shippedPageType == ShippedPageType.Delivered || petId != shippedData.petId) return;
        _isShipmentMultiplied = false;
        if (v != null) WhatWeHaveInTheBox();
    }

    /// <summary>The slides of "Shipped_explanation"; an empty or unreadable list gives none.</summary>
    public void ReadExplanation()
    {
        headerList.Clear();
        mainTextList.Clear();
        try
        {
            shippedExplanation = Newtonsoft.Json.JsonConvert.DeserializeObject<PaymentExplanationData[]>(
                RemoteConfig.GetValue("Shipped_explanation").StringValue ?? "") ?? [];
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            Utility.LogAndReport(e);
            shippedExplanation = [];
        }
        foreach (var slide in shippedExplanation)
        {
            headerList.Add(slide.header ?? "");
            mainTextList.Add(slide.text ?? "");
        }
    }

    public void OpenExplanation() => toExplanationAction?.Invoke(headerList.Count, imageList, shippedData.image, headerList, mainTextList, null);

    /// <summary>Loads the current dog's shelter video ahead, so that it plays at once when a box ships.</summary>
    public void PreloadShelterVideo()
    {
        if (v != null && MainGamePage.CurrentPet() is { } pet) v.video.PreloadVideo(pet.organizationID);
    }

    /// <summary>The milestones page follows while it has something to show.</summary>
    public bool ShouldShowMilestones => v?.unlock.ShouldShow() ?? shippedData.deliveriesPerDog < MilestoneDeliveries;

    public void UnlockExperienceLogic()
    {
        if (v == null) return;
        var show = ShouldShowMilestones;
        v.pager.SetEnabled(show);
        v.closeButton.Owner.SetActive(!show);
    }

    public void SetFlagForShowingHomeFTUEToTrue() => setJustFinishedSendingDeliveries?.Invoke();

    public void AnimateMilestones() => v?.unlock.StartAnimation();

    /// <summary>The four whole counts of what went out: plumos, meals, toys and medical supplies.</summary>
    public static (int Plumos, int Meals, int Toys, int Medical) GetContents(ShippedData data, ShippedPageType type,
        IReadOnlyCollection<DeliveryAnimalDTO>? packages, bool multiplied)
    {
        float p, m, t, s;
        if (type == ShippedPageType.Delivered)
        {
            var list = packages ?? [];
            (p, m, t) = (list.Sum(x => x.plumos), list.Sum(x => x.meals), 0);
            // The arrived medical supplies are part of what arrived.
            s = list.Sum(x => x.medicals);
        }
        else (p, m, t, s) = (data.plumoCount, data.mealCount, data.toysCount, data.medSuppliesCount);
        var k = multiplied ? 2 : 1;
        return ((int)MathF.Floor(p * k), (int)MathF.Floor(m * k), (int)MathF.Floor(t * k), (int)MathF.Floor(s * k));
    }

    private (int Plumos, int Meals, int Toys, int Medical) Contents => GetContents(shippedData, shippedPageType, packages, _isShipmentMultiplied);

    public static string Plural(int n, string one, string many) => n == 1 ? one : string.Format(CultureInfo.InvariantCulture, many, n);

    /// <summary>The shelter line: name, street when there is one, city and state.</summary>
    public static string ShelterLine(ShippedData data)
    {
        var a = data.shelterAddress;
        return string.IsNullOrEmpty(a.address1)
            ? string.Join(", ", data.shelterName, a.city, a.state)
            : string.Join(", ", data.shelterName, a.address1, a.city, a.state);
    }

    /// <summary>The storage path of the shelter's map, or null for an id that would leave the folder.</summary>
    public static string? ShelterMapPath(string? orgID)
    {
        if (string.IsNullOrEmpty(orgID) || orgID.IndexOfAny(['/', '\\', '?', '#']) >= 0 || orgID.Contains("..", StringComparison.Ordinal)) return null;
        return ShelterMapsFolder + orgID + ".png";
    }

    private void UpdateUI()
    {
        cts?.Cancel();
        cts?.Dispose();
        cts = new CancellationTokenSource();
        if (v == null) return;
        Utility.SafeFireAndForget(LoadPhotoAsync(cts.Token));
        if (ShelterMapPath(shippedData.orgID) is { } path) Utility.SafeFireAndForget(MediaLoader.LoadImageFromStorageAsync(v.shelterAddressImage, path, cts.Token));
        else Utility.LogAndReport(new ArgumentException("Shelter id unfit for a storage path: " + shippedData.orgID));
        v.shelterName.Text = ShelterLine(shippedData);
        v.dogName.Text = shippedData.dogName ?? "";
        WhatWeHaveInTheBox();
    }

    private async Task LoadPhotoAsync(CancellationToken ct)
    {
        var sprite = await MediaLoader.LoadSpriteFromURLAsync(shippedData.image, ct);
        if (v != null && !ct.IsCancellationRequested) Utility.SetPetSpriteAndFitInContainer(v.image, sprite, sprite != null ? shippedData.faceLocation : null);
    }

    public void WhatWeHaveInTheBox()
    {
        var (p, m, t, s) = Contents;
        var v = this.v!;
        Row(v.plumoCount, p, Plural(p, "1 Plumo", "{0} Plumos"));
        Row(v.mealCount, m, Plural(m, "1 Meal", "{0} Meals"));
        Row(v.toysCount, t, Plural(t, "1 Toy", "{0} Toys"));
        var total = p + m + t + s;
        v.totalGoodiesCount.Text = Plural(total, "1 item ordered", "{0} items ordered");
    }

    private static void Row(Label label, int count, string text)
    {
        // The label sits in the row's count node; the row holds the icon too.
        if (label.Owner.Parent?.Parent is not { } row) return;
        row.SetActive(count > 0);
        if (count > 0) label.Text = text;
    }

    /// <summary>
    /// The box's contents view: the page hides, background and all, while its object stays active, so the view
    /// shows in its place; the view's way back shows the page again. Hidden first, so that a view that cannot open
    /// and calls back at once leaves the page on screen.
    /// </summary>
    public void OpenGoodiesPopup()
    {
        var (p, m, _, s) = Contents;
        if (showGoodiesAction == null) return;
        if (v != null) v.canvas.Enabled = false;
        showGoodiesAction(m, p, s, OpenShippedPage);
    }

    public void OpenShippedPage()
    {
        if (v != null) v.canvas.Enabled = true;
    }

    public void ShareLogic()
    {
        if (ShareAction == null) return;
        var (subject, text) = isFreeBox ? ("Share_Shipped_Free_Subject", "Share_Shipped_Free_Text") : ("Share_Shipped_Paying_Subject", "Share_Shipped_Paying_Text");
        ShareAction(RemoteConfig.GetValue(subject).StringValue ?? "", RemoteConfig.GetValue(text).StringValue ?? "");
    }

    public void InvokePlayCloseAnimation() => PlayCloseAnimation();

    /// <summary>Whether the player can take a further dog now (the new-dog news shows on closing).</summary>
    public static bool NewDogUnlocked(ShippedData data) => data.deliveriesTotal >= data.deliveriesTarget;

    /// <summary>What the dog says when the player can take a further dog.</summary>
    public const string NewDogUnlockedText = "You can look after one more dog now!";

    private void CheckNewDogUnlocked()
    {
        if (!NewDogUnlocked(shippedData)) return;
        // The bubble lives on the board, so it still opens after this page has closed.
        if (RemoteConfig.EnableFetchGame && bubleManager != null)
            bubleManager.Init(shippedData.dogName, NewDogUnlockedText, 3, null, 0, "", BubleManager.EventType.none);
        else PetMessageManager.ShowDogMessage(PetMessageManager.PetMessages.NewDogUnlocked, 3);
    }

    public void PlayCloseAnimation()
    {
        if (!Owner.ActiveSelf) return;
        cts?.Cancel();
        v?.unlock.ResetMilestones();
        CheckNewDogUnlocked();
        Owner.SetActive(false);
        CamerasController.SelectCamera(CameraType.IdleCam);
        boardGameManager?.OnBackFromShippedPage(shippedData.medSuppliesCount);
    }

    protected override void OnDestroy()
    {
        FetchController.OnGameStarted -= FetchGameStarted;
        FetchController.OnGameFinished -= FetchGameFinished;
        cts?.Cancel();
        cts?.Dispose();
    }
}
