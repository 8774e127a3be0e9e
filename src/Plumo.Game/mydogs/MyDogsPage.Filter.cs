/*
 * Narrows the card row to one shelter or widens it to all, and switches between the row and the
 * shelters map. Each layout runs as a routine, and StopFilterRoutines ends an earlier one first so
 * that two do not arrange the same cards at once. The shared state is currentOrgFilter: the
 * routines set it late, and CloseMap, ProcessToggleButtonBaseOnShelterDisplay and
 * ShouldShowMapWarning decide by it. SetChooseDog and SetBackChooseDog hide and restore controls
 * around the choose-dog page.
 */
using System.Collections;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

// The shelter filter, the shelters map and the choose-dog layout.
public sealed partial class MyDogsPage
{
    /// <summary>
    /// The blank slots made for the shelter on show. They are not in myDogCards, so they have to be
    /// destroyed through this list before another layout.
    /// </summary>
    private readonly List<SceneObject> dogsToAdoptCards = new();
    private Routine? showSpecificShelterRoutine;
    private Routine? showAllSheltersRoutine;
    /// <summary>The org id of the shelter whose cards are shown; empty or null for all shelters.</summary>
    public string? currentOrgFilter { get; set; }

    public string? CurrentOrgFilter => currentOrgFilter;
    public IReadOnlyList<SceneObject> DogsToAdoptCards => dogsToAdoptCards;

    /// <summary>The cards of a shelter or of all shelters are still being laid out.</summary>
    public bool IsFilteringCards => showSpecificShelterRoutine?.IsRunning == true || showAllSheltersRoutine?.IsRunning == true;

    public void UpdateMap()
    {
        // Dogs without a shelter id are dropped, and ids the comparer holds equal are passed to
        // the map once.
        var ids = myDogsData.CardData.Values.Select(c => c.orgID).Where(o => !string.IsNullOrEmpty(o)).Distinct(Shelter.OrgIdComparer).ToArray();
        myDogsMap?.SetShelters(ids!);
    }

    /// <summary>
    /// Lays out the shelter's cards while the map zooms to it. For the shelter already shown the
    /// layout stops at once, but the zoom and its callback still run.
    /// </summary>
    public void ShowSpecificShelterCards(string orgId)
    {
        StopFilterRoutines();
        if (myDogsData.rollsSum >= 2) SetBuildIcon(true);
        showSpecificShelterRoutine = StartRoutine(ShowSpecificShelterCardsRoutine(orgId, false));
        if (myDogsMap == null) return;
        // CloseMap hides the map when currentOrgFilter is not empty, and the routine sets that
        // after its short wait. Coming from all shelters, this callback therefore counts on the
        // zoom lasting longer than the wait.
        myDogsMap.ZoomToShelter(orgId).OnComplete(() =>
        {
            CamerasController.SelectCamera(CameraType.MyDogsCam);
            CloseMap();
            StartInitVevAziriData(orgId);
        });
    }

    public void ShowSpecificShelterCards(string? orgId, bool ignorePreviousFilter)
    {
        StopFilterRoutines();
        showSpecificShelterRoutine = StartRoutine(ShowSpecificShelterCardsRoutine(orgId ?? "", ignorePreviousFilter));
    }

    private void StopFilterRoutines()
    {
        StopRoutine(showSpecificShelterRoutine);
        StopRoutine(showAllSheltersRoutine);
        showSpecificShelterRoutine = showAllSheltersRoutine = null;
    }

    private IEnumerator ShowSpecificShelterCardsRoutine(string orgId, bool ignorePreviousFilter)
    {
        if (orgId == currentOrgFilter && !ignorePreviousFilter) yield break;
        dashboardPanel?.SetActive(true);
        middleHeader?.SetActive(true);
        shelterDogsDisplay?.ResetDogAI();
        foreach (var dog in MyDogsRules.SortingLogic(myDogsData.CardData.Values))
        {
            if (dog.orgID != orgId || dog.status is not (Status.ADOPTABLE or Status.FOSTERED or Status.ADOPTED_PENDING)) continue;
            // Counts the avatars really placed, so dogs skipped by the line above use up no place.
            if (shelterDogsDisplay == null || shelterDogsDisplay.Placed.Count >= shelterDogsDisplay.GetAvatarPositionCount()) break;
            shelterDogsDisplay.InitTemporaryAvatars(dog.animalType, dog.plumoBodyColors, dog.healthBar, dog.name);
        }
        StoredSettings.SetString(LastShelterKey, orgId);
        var shelter = dataBaseRef?.GetShelterByName(orgId) ?? default;
        if (shelterName != null) shelterName.Text = MyDogsRules.ShelterHeader(shelter.name);
        if (stateName != null) stateName.Text = shelter.shelterAddress.state ?? "";
        shelterName?.Owner.SetActive(false);
        // The cards and currentOrgFilter change after this wait; until then other methods still
        // see the previous filter.
        yield return new WaitSeconds(0.02f);
        shelterName?.Owner.SetActive(true);
        var shelterDogs = myDogCards.Count(c => c.dogData?.orgID == orgId);
        var number = 1;
        // Runs backwards because the last card in the list is the first in the row. If A, B and C
        // are listed and A and C belong here, C becomes 1 of 2 and A 2 of 2.
        for (var k = myDogCards.Count - 1; k >= 0; k--)
        {
            var card = myDogCards[k];
            if (card.dogData?.orgID == orgId)
            {
                ShowCard(card);
                card.UpdateDogNumber(number++, shelterDogs);
            }
            else
            {
                HideCard(card);
            }
        }
        DestroyDogsNeedToUpgradeShelterCards();
        var targets = ReadShelterTargets();
        var user = DataBaseRef.UserData;
        var plan = MyDogsRules.PlanSlots(targets, user?.maxSheltersAmount ?? 0, user?.currentShelters, orgId, shelterDogs);
        foreach (var (slotNumber, mark) in plan.EmptySlots)
        {
            if (content == null) break;
            var slot = MyDogsView.EmptySlot(content);
            slot.InitNumber(slotNumber);
            Mark(slot.Owner.GetComponent<DogsToAdoptCard>(), mark);
            dogsToAdoptCards.Add(slot.Owner);
        }
        if (addDogCardNumber != null)
        {
            // Hidden cards of other shelters still count as siblings, so the index uses all cards,
            // not shelterDogs.
            addDogCardNumber.Owner.SiblingIndex = myDogCards.Count;
            addDogCardNumber.InitNumber(plan.AddDogNumber);
            Mark(addDogButtonAdoptCard, plan.AddDogMark);
        }
        currentOrgFilter = orgId;
        var s = addDogCardNumber?.Owner.SiblingIndex ?? 0;
        var c = myDogCards.Count;
        var e = dogsToAdoptCards.Count;
        // Estimates the add-dog card's place in steps of two cards. With 5 dogs, s equal to c and
        // 2 blank slots, it is (ceil(4 / 2) + 1) / ceil(8 / 2) = 3 / 4 = 0.75. One or two dogs
        // stay at the start.
        var point = shelterDogs <= 2 ? 0f : (MathF.Ceiling((shelterDogs + s - c - 1) / 2f) + 1) / (int)MathF.Ceiling((shelterDogs + 1 + e) / 2f);
        StartRoutine(MoveListToSpecificPoint(point));
        Utility.SafeFireAndForget(InitBuild(DestroyCancellationToken));
        // Has to follow the new currentOrgFilter, which it compares with the map's warnings.
        ShouldShowMapWarning();
        showSpecificShelterRoutine = null;
    }

    private static void Mark(DogsToAdoptCard? slot, MyDogsRules.SlotMark mark)
    {
        if (slot == null) return;
        if (mark == MyDogsRules.SlotMark.Prize) slot.MarkAsPrizeCard();
        else if (mark == MyDogsRules.SlotMark.LastPrize) slot.MarkAsLastPrizeCard();
    }

    /// <summary>
    /// Empty or malformed config gives null, which is handed to PlanSlots as it is.
    /// </summary>
    private static List<int>? ReadShelterTargets()
    {
        var text = RemoteConfig.GetValue("Unlocked_shelter_target_count").StringValue;
        try
        {
            return text.Length == 0 ? null : Newtonsoft.Json.JsonConvert.DeserializeObject<DataBaseRef.Unlocked_shelter_target_count>(text)?.TargetList;
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return null;
        }
    }

    public void DestroyDogsNeedToUpgradeShelterCards()
    {
        foreach (var slot in dogsToAdoptCards) if (!slot.IsDestroyed) slot.Destroy();
        dogsToAdoptCards.Clear();
    }

    public void ShowAllShelterCards()
    {
        // CreateDogsCard reads this key to choose a shelter, so removing it keeps the next build
        // from restoring an old choice.
        StoredSettings.DeleteKey(LastShelterSessionKey);
        StopFilterRoutines();
        showAllSheltersRoutine = StartRoutine(ShowAllShelterCardsRoutine());
        if (shelterName != null) shelterName.Text = MyDogsTexts.AllDogs;
        // All shelters have no one state: a shelter's state left here read as if it were shown.
        if (stateName != null) stateName.Text = "";
        myDogsMap?.ResetMap();
        CamerasController.SelectCamera(CameraType.MapCam);
        SetBuildIcon(false);
        dashboardPanel?.SetActive(false);
    }

    private IEnumerator ShowAllShelterCardsRoutine()
    {
        yield return null;
        StoredSettings.SetString(LastShelterKey, "");
        DestroyDogsNeedToUpgradeShelterCards();
        var n = myDogCards.Count;
        for (var k = 0; k < n; k++)
        {
            ShowCard(myDogCards[k]);
            // The same countdown as in CreateDogsCard: of 3 cards, the first in the list gets 3
            // and the last gets 1.
            myDogCards[k].UpdateDogNumber(n - k, n);
        }
        if (addDogCardNumber != null)
        {
            addDogCardNumber.Owner.SetAsLastSibling();
            addDogCardNumber.HideNumber();
        }
        // Set before the toggle call below, which picks its buttons by this value.
        currentOrgFilter = "";
        StartRoutine(MoveListToTheEnd());
        ProcessToggleButtonBaseOnShelterDisplay();
        showAllSheltersRoutine = null;
    }

    public void OpenMap()
    {
        ShowAllShelterCards();
        SetBuildIcon(false);
        myDogsMap?.ShowMapView(true);
        dashboardPanel?.SetActive(false);
        middleHeader?.SetActive(false);
    }

    /// <summary>
    /// With no shelter chosen the map stays open, since there is no single shelter's row to go back
    /// to; the middle header returns either way.
    /// </summary>
    public void CloseMap()
    {
        if (!string.IsNullOrEmpty(currentOrgFilter))
        {
            myDogsMap?.ShowMapView(false);
            dashboardPanel?.SetActive(true);
        }
        middleHeader?.SetActive(true);
        ProcessToggleButtonBaseOnShelterDisplay();
    }

    /// <summary>
    /// With all shelters shown, the buttons tied to one shelter are hidden and the unprocessed
    /// invites are loaded. With one shelter shown, the invites button is hidden instead.
    /// </summary>
    public void ProcessToggleButtonBaseOnShelterDisplay()
    {
        if (string.IsNullOrEmpty(currentOrgFilter))
        {
            vevAziriFloatingReminderUI?.HideUI();
            addDogButtonAdoptCard?.HidePrizeIcon();
            Utility.SafeFireAndForget(LoadAllUnprocessedInvites());
            btnVevAziri?.Owner.SetActive(false);
        }
        else
        {
            btnVevAziriInvites?.Owner.SetActive(false);
            addDogButtonAdoptCard?.ShowPrizeIcon();
        }
    }

    private void OnMapClick() => ToolTipManager.ShowToolTip(ToolTipManager.ToolTipMessages?.mapInfo ?? "", 5);

    private void OnMapShow(bool shown) { }

    /// <summary>
    /// A warning about the shelter on show does not count, so the mark appears when another shelter
    /// has one.
    /// </summary>
    public void ShouldShowMapWarning()
    {
        var warned = myDogsMap?.Warnings.Any(w => !Shelter.Equals(w, currentOrgFilter)) ?? false;
        mapWarning?.SetActive(warned);
    }

    public void ShowMapWarning() => mapWarning?.SetActive(true);

    public void HideMapWarning() => mapWarning?.SetActive(false);

    public void SetChooseDog()
    {
        btnVevAziriInvites?.Owner.SetActive(false);
        rescueTeamButton?.Owner.SetActive(false);
        UnInitVevAziriData();
        OpenChooseDog?.Invoke(true);
        myDogsMap?.EnableScroll(false);
        myDogsMap?.ShowDetails(false);
        deliveryInfo?.Owner.SetActive(false);
        SetBuildIcon(false);
        dashboardPanel?.SetActive(false);
        middleHeader?.SetActive(false);
    }

    /// <summary>
    /// Undoes most of SetChooseDog. The dashboard and middle header are not switched on here; the
    /// shelter layout and CloseMap do that. The rescue team button returns for players with at
    /// least one roll.
    /// </summary>
    public void SetBackChooseDog()
    {
        myDogsMap?.EnableScroll(true);
        myDogsMap?.ShowDetails(true);
        deliveryInfo?.Owner.SetActive(true);
        rescueTeamButton?.Owner.SetActive((DataBaseRef.UserData?.rollsSum ?? 0) > 0);
        OpenChooseDog?.Invoke(false);
        ProcessWatchAdAvailability(false);
        SetBuildIcon(true);
    }

    /// <summary>
    /// The choose-dog page closed without a new dog: the home screen shows the shelter it showed before the page
    /// opened, the map zoomed back to it, or, when it showed all shelters, the whole map again.
    /// </summary>
    public void ReturnFromChooseDog(string? orgIdBefore)
    {
        // The shelter must still have a card; if its last dog is gone, the whole map is shown
        // instead of an empty row.
        if (!string.IsNullOrEmpty(orgIdBefore) && myDogCards.Any(c => Shelter.Equals(c.dogData?.orgID, orgIdBefore)))
            ShowSpecificShelterCards(orgIdBefore);
        else
            myDogsMap?.ResetMap();
    }

    /// <summary>Centres the map on the shelter the choose-dog page shows; an unknown shelter leaves it where it is.</summary>
    public void SnapToShelter(string orgId) => myDogsMap?.SnapToShelter(orgId);

    public void NewTunnel()
    {
        SetBuildIcon(false);
        rescuedButton?.SetActive(false);
        mapButton?.Owner.SetActive(false);
        userProfileButton?.Owner.SetActive(false);
    }
}
