using System.Collections;
using Plumo.Engine;

/// <summary>
/// The start-up road: the welcome page's start opens the home screen, then the start-up popups run one after
/// another without blocking the player, then the shipped page listens and the delivery packages are set up.
/// </summary>
public sealed partial class AppUI
{
    /// <summary>Whether this start opened the adoption page, whose fetch the start-up calls then wait for.</summary>
    private bool m_adoptionOpenedThisStart;

    /// <summary>The welcome page's start callback.</summary>
    public void WelcomeToMyDogs()
    {
        CamerasController.SelectCamera(CameraType.MyDogsCam);
        world?.SetActive(true);
        if (InitMyDogsPage(nameof(WelcomeToMyDogs)) is { } home) TransitionOut(welcomePage, () => TransitionIn(home));
        Play("smallWin");
        Utility.SafeFireAndForget(ProcessStartUpPopUpsAsync(Lifetime), Lifetime);
    }

    /// <summary>The home screen's wiring, shared with <see cref="BackToMyDogs"/>; returns the page to open.</summary>
    private Component? InitMyDogsPage(string route)
    {
        if (myDogsPage == null || dataBaseRef == null)
        {
            Available(null, route, "MyDogsPage");
            return null;
        }
        myDogsPage.Init(dataBaseRef.MyDogsData, dataBaseRef.DeliveryDataProvider, MyDogsToMenu, MyDogsToGame, MyDogsToRemoteFoster,
            MyDogToChooseDog, dataBaseRef.UpdateTutorial, ToLeaderBoard, ToUserProfile, RemoteConfig.ShowPackageLocation,
            InitShopPageFromDogPage, InitBuildPage, AdoptedDogToDogProfile, InitCancelSubscription, ToReclaimPage, ToRescueTeamPage,
            ToSharedMealsPage, myDogsChooseDogPage, ShowLiveOpsSummary, ShowLiveOpsEndingSoon, vevAziriInvitePopUp, vevAziriPopUp, vevAziriTeamUI, howItWorksVevAziri,
            vevAziriFloatingReminderUI, vevAziriNewUserWithInvitePopUps,
            alertDialog, overlayAdPopUp as NonRewardedAdPopUp, null, null);
        // The home screen asks through the hub's one set of asks, as the board does.
        myDogsPage.notificationAsks = notificationAsks;
        return myDogsPage;
    }

    /// <summary>At most one of the last-chance popup, the adoption news and the share-progress popup; then the live events.</summary>
    public async Task ProcessStartUpPopUpsAsync(CancellationToken cancellation)
    {
        var userID = Session.UserID ?? "";
        m_adoptionOpenedThisStart = false;
        // A failing popup is reported; the start-up calls after it still run, as a paying player's day loop needs.
        try
        {
            ChooseStartUpPopUp(userID);
            await LiveOpsPopupAsync(cancellation);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Utility.LogAndReport(e);
        }
        if (cancellation.IsCancellationRequested) return;
        if (Available(newShippedPage, nameof(ProcessStartUpPopUpsAsync), "ShippedPage") && newShippedPage is ShippedPage shipped) shipped.ConnectListeners();
        StartRoutine(EndPointsOnStart());
    }

    private void ChooseStartUpPopUp(string userID)
    {
        var petId = dataBaseRef?.VictimDogID ?? "";
        if (petId.Length > 0)
        {
            var record = dataBaseRef!.GetRemoteFosterData(petId);
            InitLastChancePopUp(record, LastChanceDogToRemoteFoster, int.Parse(petId, System.Globalization.CultureInfo.InvariantCulture),
                dataBaseRef.RemoveDog);
        }
        else if (RemoteConfig.ShowAdoptionPage)
        {
            m_adoptionOpenedThisStart = true;
            InitAdoptionPage();
        }
        else if (DataBaseRef.UserData is { } user && user.loginTime > GameSettings.LastSharePopupDate(userID))
        {
            var next = OnlineTime.GetRealTime().AddDays(RemoteConfig.ShareProgressDays);
            EndPointManager.GetShareProgress(userID, OpenShareProgressPopup);
            GameSettings.SetSharePopupDate(userID, next);
        }
    }

    private void OpenShareProgressPopup(EndPointManager.ShareProgress? progress)
    {
        if (!Available(shareProgressPopup, nameof(ProcessStartUpPopUpsAsync), "ShareProgressPopup")) return;
        TransitionIn(shareProgressPopup);
        shareProgressPopup!.OpenShareProgressPopup(progress);
    }

    /// <summary>For players in live events, once every start-up popup has closed: the ending-soon or the summary popup.</summary>
    public async Task LiveOpsPopupAsync(CancellationToken cancellation)
    {
        if (!LiveOpsManager.IsEligibleForLiveOps()) return;
        try
        {
            await GameTask.WaitWhile(IsAnyStartUpPopUpActive, cancellation);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        if (cancellation.IsCancellationRequested) return;
        var now = LocalNow;
        if (!LiveOpsManager.IsDue(GameSettings.LiveOpsEndingSoonLastTime)) return;
        var endingSoon = LiveOpsManager.GetEndingSoonDogs();
        if (endingSoon is { Count: > 0 })
        {
            ShowLiveOpsEndingSoon(endingSoon, ToLiveOpsSummary);
            GameSettings.LiveOpsEndingSoonLastTime = now;
        }
        else
        {
            ToLiveOpsSummary();
        }
    }

    public void ToLiveOpsSummary()
    {
        var now = LocalNow;
        if (!LiveOpsManager.IsDue(GameSettings.LiveOpsSummaryLastTime)) return;
        ShowLiveOpsSummary();
        GameSettings.LiveOpsSummaryLastTime = now;
    }

    public void ShowLiveOpsSummary()
    {
        if (LiveOpsManager.GetAllActiveDogs() is not { Count: > 0 }) return;
        if (!Available(liveOpsSummaryPage, nameof(ShowLiveOpsSummary), "LiveOpsSummaryPage")) return;
        liveOpsSummaryPageUI?.Init(null);
        liveOpsSummaryPage!.Init(MyDogsToGame);
        TransitionIn(liveOpsSummaryPage);
    }

    public void ShowLiveOpsEndingSoon(List<LiveOpsDog>? endingSoonDogs, Action? toLiveOpsSummary)
    {
        if (endingSoonDogs is not { Count: > 0 }) return;
        if (!Available(liveOpsEndingSoonPage, nameof(ShowLiveOpsEndingSoon), "LiveOpsEndingSoonPage")) return;
        TransitionIn(liveOpsEndingSoonPage);
        liveOpsEndingSoonPage!.Init(DataBaseRef.UserData?.nickName, endingSoonDogs, MyDogsToGame, toLiveOpsSummary);
    }

    public bool IsAnyStartUpPopUpActive() =>
        IsOpen(m_lastChancePopUp.Peek) || IsOpen(m_remoteFosterPage.Peek) || IsOpen(m_shareProgressPopup.Peek) || IsOpen(m_adoptionPage.Peek) ||
        IsOpen(liveOpsEndingSoonPage) || IsOpen(liveOpsSummaryPage);

    /// <summary>Once the adoption news has fetched (when this start opened it): the day loop and the package set-up.</summary>
    public IEnumerator EndPointsOnStart()
    {
        yield return new WaitUntil(AdoptedPetsFetched);
        var userID = Session.UserID;
        OnlineTime.SchedulePayableDataUpdate();
        EndPointManager.SetupPackages(userID, DeliveryPackages());
    }

    // A start that did not open the adoption page has no fetch to wait for.
    private bool AdoptedPetsFetched() =>
        !m_adoptionOpenedThisStart || adoptionPage is not IAdoptionFetch fetch || fetch.AreLastAdoptedPetsInfoFetched;

    /// <summary>One package per dog in the collection's order; a dog without its card data is left out and reported.</summary>
    public static List<DeliveryPackage> DeliveryPackages()
    {
        var packages = new List<DeliveryPackage>();
        var missing = new List<string>();
        foreach (var pet in DataBaseRef.pets?.petCollection.Values ?? Enumerable.Empty<MyPets>())
        {
            if (pet.localShelterData.name == null) missing.Add(pet.id);
            else packages.Add(CreateDeliveryPackageJson(pet));
        }
        if (missing.Count > 0)
        {
            Utility.LogAndReport(new InvalidOperationException($"No card data for the delivery packages of dogs {string.Join(", ", missing)}"));
        }
        return packages;
    }

    public static DeliveryPackage CreateDeliveryPackageJson(MyPets pet) => new() { animalId = pet.petID, name = pet.localShelterData.name };

    private static DateTime LocalNow => Time.UtcNow.ToLocalTime();
}

/// <summary>The adoption news page's fetch of the last adopted dogs, which the start-up calls wait for.</summary>
public interface IAdoptionFetch
{
    bool AreLastAdoptedPetsInfoFetched { get; }
}
