using Plumo.Engine;

// Booking food into the dog's box, the delivery check, the plan test and the four orders with their save.
public sealed partial class BoardGameManager
{
    public const string BoxMultiplyCountKey = "BoxMultiplyCount";
    public const string PlumoLimitText = "Plumos limit reached, add kibbles to ship package";
    public const string ShipThemText = "You have 30+ plumos - Ship them?";
    public const string BoxFullTextFormat = "Pawsome, box is full! Ship to {0}?";
    public const string BoxNotSentTitle = "Box not sent";
    public const string BoxNotSentText = "We couldn't send this box just now. It is still here, full and waiting: try again in a moment.";
    public const string BoxNotSentButton = "OK";
    public const string BoxRefusedText = "We couldn't send this box. Your dog's box now shows what is saved.";

    public enum UnlimitedPlanState
    {
        active = 0,
        failed = 1,
        none = 2,
    }

    // The dogs whose full box is being ordered or shown: a second check or send meanwhile does not close it again.
    private readonly HashSet<int> m_ordersInFlight = [];

    /// <summary>Raised with the dog's id when the doubling of its box just shipped failed: the shipped page shows the plain counts.</summary>
    public static event Action<int>? boxMultiplyFailed;

    /// <summary>Throwing is locked for a few seconds after a full box is found.</summary>
    public static bool FeatureLocked { get; private set; }

    /// <summary>Plumos into the open box (every booking also brings 2 kibbles); the gifts, leaderboard and pet save follow.</summary>
    public void AddPlumo(float plumosToAdd, bool skipDeliveryCheck)
    {
        if (MainGamePage.CurrentPet() is not { boxes: { Length: > 0 } boxes } pet) return;
        ref var box = ref boxes[^1];
        var value = box.plumos + plumosToAdd;
        if (mainGameData.throwingBall)
        {
            var limit = MainGamePage.GetCurrentPlumoLimit();
            if (value > limit && StoredSettings.HasKey(PlumoLimitOncePerSessionKey))
            {
                MainGamePage.bubleManager?.Init(mainGameData.name, PlumoLimitText, 3);
                StoredSettings.DeleteKey(PlumoLimitOncePerSessionKey);
            }
            value = Math.Clamp(value, 0, limit);
        }
        var now = OnlineTime.GetRealTime();
        pet.lastUpdated = pet.lastFeedTime = now;
        // The leaderboard counts what went into the box, after the ball's limit.
        var booked = value == box.plumos + plumosToAdd ? plumosToAdd : value - box.plumos;
        box.plumos = value;
        box.foodGrains += Plumo.Rules.Board.KibblesPerPlumoBooking;
        Utility.SafeFireAndForget(BoardNeighbours.Current.UpdateUserLeaderboardEntryAsync(booked, mainGameData.nickName, mainGameData.profileImageDogId));
        TotalStatsManager.UpdateTotalPlumosScore(plumosToAdd);
        Utility.SafeFireAndForget(EndPointManager.UpdateTotalDogGiftsAsync(pet.petID, pet.organizationID ?? "", plumosToAdd, 0, 0));
        EndPointManager.UpdateCurrentPetData();
        if (!skipDeliveryCheck) DeliveryCheck();
        ShowDeliveryMessage(plumosToAdd);
    }

    /// <summary>Kibbles into the open box; the pet save and the dog's leaderboard follow. The animation runs the check.</summary>
    public void AddKibbles(float KibblesToAdd)
    {
        if (MainGamePage.CurrentPet() is not { boxes: { Length: > 0 } boxes } pet) return;
        boxes[^1].foodGrains += KibblesToAdd;
        pet.lastFeedTime = pet.lastUpdated = OnlineTime.GetRealTime();
        EndPointManager.UpdateCurrentPetData();
        Utility.SafeFireAndForget(BoardNeighbours.Current.UpdateDogsLeaderboardEntryAsync(KibblesToAdd, mainGameData.nickName, pet.petID,
            mainGameData.profileImageDogId));
    }

    /// <summary>A free player landing on a small plumo with a full box is nudged toward a plan.</summary>
    public void ShowDeliveryMessage(float plumoToAdd)
    {
        var plan = mainGameData.planInfo;
        if (plan.meal1Plan > 0 || plan.meal3Plan > 0 || plan.shipmentPlan) return;
        if (Math.Abs((double)plumoToAdd - 0.18) < 0.01) AddPlanMessage();
    }

    public void AddPlanMessage()
    {
        if (!BoxIsFull()) return;
        MainGamePage.StopAutoRoll();
        var text = ThereIsPlumoGreaterThan(30)
            ? ShipThemText
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, BoxFullTextFormat, mainGameData.name);
        MainGamePage.bubleManager?.Init(mainGameData.name, text, 0, MainGamePage.shopPage, mainGameData.animalID, AddPlanText, BubleManager.EventType.addPlans);
    }

    /// <summary>The open box is full (a caller that finds it so stops auto-roll itself).</summary>
    public bool BoxIsFull() => MainGamePage.CurrentPet() is { } pet && BoxesManager.BoxIsFull(pet);

    public bool ThereIsPlumoGreaterThan(float checkCount) =>
        MainGamePage.CurrentPet() is { boxes: { } boxes } pet && pet.deliveries >= 0 && pet.deliveries < boxes.Length && boxes[pet.deliveries].plumos > checkCount;

    /// <summary>Whenever the box may have filled: a paying player's full box is ordered, a free player's shown.</summary>
    public void DeliveryCheck()
    {
        // A board under another page (an ad's thanks over the shipped page heals the dogs) checks when it shows again.
        if (!IsActiveAndEnabled) return;
        Utility.SafeFireAndForget(DeliveryCheckAsync());
    }

    private async Task DeliveryCheckAsync()
    {
        var page = MainGamePage;
        if (page.animationFlag) return;
        if (!BoxIsFull())
        {
            await page.ProcessFTUEs(false);
            return;
        }
        page.StopAutoRoll();
        if (MainGamePage.CurrentPet() is not { } pet || m_ordersInFlight.Contains(pet.petID)) return;
        page.bubleManager?.CloseMessage();
        page.bubleManager?.CloseFTUECamera();
        StartRoutine(ThrowBlock());
        BoardNeighbours.Current.IncrementDeliveryCount();
        if (IsPayingUser() && !(MedicalMode && !BoxesManager.HasMedicalDeliveries(pet)))
        {
            try
            {
                if (MedicalMode) await OrderedMedical();
                else await Ordered();
            }
            catch (Exception e)
            {
                Utility.Log(this, "Error Ordered: " + e.Message);
                Utility.LogAndReport(e);
            }
            return;
        }
        // Held while the box shakes, so that the box page opens once.
        m_ordersInFlight.Add(pet.petID);
        try
        {
            page.PlayFullBoxAnimation(fullBoxAnimationTime);
            await GameTask.Delay(fullBoxAnimationTime, TimeKind.Game, DestroyCancellationToken);
            page.gameToboxAction?.Invoke(new BoxPageRequest(mainGameData.animalID, page.medicSupplyMode, page.medicalTarget, page.medicalCurrentAmount,
                Delayed: true));
        }
        finally
        {
            m_ordersInFlight.Remove(pet.petID);
        }
    }

    private bool MedicalMode => MainGamePage.needMedicSupplies || MainGamePage.medicSupplyMode;

    private System.Collections.IEnumerator ThrowBlock()
    {
        MainGamePage.BlockTheScreen();
        FeatureLocked = true;
        yield return new WaitSeconds(4);
        MainGamePage.UnblockTheScreen();
        FeatureLocked = false;
    }

    /// <summary>A player with a meal or shipment plan whose plan state is active.</summary>
    public bool IsPayingUser()
    {
        var plan = mainGameData.planInfo;
        return (plan.meal1Plan > 0 || plan.meal3Plan > 0 || plan.shipmentPlan) && HasActiveNonFailedDeliveries() == UnlimitedPlanState.active;
    }

    public static UnlimitedPlanState HasActiveNonFailedDeliveries() =>
        DataBaseRef.MainGameData is { } data ? HasActiveNonFailedDeliveries(data.planInfo) : UnlimitedPlanState.none;

    /// <summary>Active when a kept plan has a good payment (and ships) or is a shipment plan not yet paid; failed when only failed ones are left.</summary>
    public static UnlimitedPlanState HasActiveNonFailedDeliveries(PlanInfo planInfoToCheck)
    {
        if (planInfoToCheck.planSubscriptionDetails is not { Length: > 0 } details) return UnlimitedPlanState.none;
        var failed = false;
        foreach (var detail in details.Where(d => !d.cancelDone))
        {
            var payment = DataBaseRef.UserPayments?.FirstOrDefault(p => p.planId == detail.planId && p.subscriptionId == detail.subscriptionId);
            if (payment != null)
            {
                if (detail.planName?.Contains("NO_SHIPPING", StringComparison.Ordinal) != true && payment.state != "FAILED") return UnlimitedPlanState.active;
                failed = true;
            }
            else if (detail.IsShipmentPlan)
            {
                return UnlimitedPlanState.active;
            }
        }
        return failed ? UnlimitedPlanState.failed : UnlimitedPlanState.none;
    }

    /// <summary>Orders the full box as meals: the dog's meal gift, the closing, the pet save, one more delivered box.</summary>
    public Task Ordered() => OrderAsync(Plumo.Rules.ClosingKind.Meals);

    /// <summary>Orders the full box as medical supplies (it counts as a delivered box too).</summary>
    public Task OrderedMedical() => OrderAsync(Plumo.Rules.ClosingKind.Medical);

    private async Task OrderAsync(Plumo.Rules.ClosingKind kind)
    {
        // One order in flight per dog: the box closes only after the gift call, so a second order meanwhile would close it twice.
        if (MainGamePage.CurrentPet() is not { } pet || !m_ordersInFlight.Add(pet.petID)) return;
        try
        {
            await EndPointManager.UpdateTotalDogGiftsAsync(pet.petID, pet.organizationID ?? "", 0, BoxInfo.GetDeliveryByMeals(pet.deliveries), 0);
            await CloseAndSaveAsync(pet, kind);
        }
        finally
        {
            m_ordersInFlight.Remove(pet.petID);
        }
        MainGamePage.UpdatePlumoCount(false, 0);
        MainGamePage.ToggleExtraPlumos(false);
        MainGamePage.PlayFullBoxAnimation(fullBoxAnimationTime);
        FixKibblesBug();
        MainGamePage.UpdateUI();
        FoodEarnCounter = 0;
        OrderSaveCallback();
    }

    /// <summary>The box page's medical send.</summary>
    public void ExtendPetBoxByMed()
    {
        if (MainGamePage.CurrentPet() is not { } pet) return;
        Utility.SafeFireAndForget(SendFromBoxPageAsync(pet, Plumo.Rules.ClosingKind.Medical));
    }

    /// <summary>The box page's plumos-only send.</summary>
    public Task ExtendPetBoxByPlumosOnly() =>
        MainGamePage.CurrentPet() is { } pet ? SendFromBoxPageAsync(pet, Plumo.Rules.ClosingKind.PlumosOnly) : Task.CompletedTask;

    private async Task SendFromBoxPageAsync(MyPets pet, Plumo.Rules.ClosingKind kind)
    {
        if (!m_ordersInFlight.Add(pet.petID)) return;
        try
        {
            await CloseAndSaveAsync(pet, kind);
        }
        finally
        {
            m_ordersInFlight.Remove(pet.petID);
        }
        FixKibblesBug();
        MainGamePage.UpdateUI();
        MainGamePage.UpdatePlumoCount(false, 0);
        MainGamePage.ToggleExtraPlumos(false);
        OrderSaveCallback();
    }

    /// <summary>
    /// Closes the open box, saves the pet, tells the closing and raises the delivered boxes. A refused or failed save
    /// puts the boxes and the delivery count back, so the box is not closed on this device while the backend still
    /// holds it open, tells the player the box was not sent, and fails the order (no shipped page follows); nothing
    /// is told of a delivery that did not happen. After a refusal the device also takes the box the backend keeps.
    /// </summary>
    private async Task CloseAndSaveAsync(MyPets pet, Plumo.Rules.ClosingKind kind)
    {
        var boxes = pet.boxes;
        var deliveries = pet.deliveries;
        var nickName = kind == Plumo.Rules.ClosingKind.Medical ? DataBaseRef.MainGameData?.nickName ?? DataBaseRef.UserData?.nickName : null;
        // What the closing tells the leaderboards, earnings and attribution waits until the backend has taken it.
        if (BoxesManager.Close(pet, kind, nickName) is not { } report) return;
        try
        {
            await EndPointManager.UpdatePetDataOrFailAsync(pet.id, pet);
        }
        catch (Exception e)
        {
            pet.boxes = boxes;
            pet.deliveries = deliveries;
            mainGamePage?.UpdateUI();
            // A refusal: the backend keeps another box than this one (another device changed it). The device takes
            // the stored box once its own closing is put back, and that one note says the box was not sent.
            if (EndPointManager.IsRefusal(e))
            {
                EndPointManager.PetSaveRefused(pet.id, new EndPointManager.SaveRefusalNote(BoxNotSentTitle, BoxRefusedText, BoxNotSentButton));
            }
            else
            {
                SimplePopUp?.Invoke(BoxNotSentTitle, BoxNotSentText, BoxNotSentButton, () => { });
            }
            throw;
        }
        report();
        if (DataBaseRef.UserData is { } user)
        {
            user.deliveredBoxes++;
            Utility.SafeFireAndForget(EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.DeliveredBoxes, user.deliveredBoxes));
        }
    }

    /// <summary>Starts the order's save without waiting; its failure reaches the error sink.</summary>
    public void OrderSaveCallback() => Utility.SafeFireAndForget(SaveOrderAsync(DestroyCancellationToken));

    /// <summary>Opens the shipped page, doubles the box for an eligible player within the limit, and sends the closed box.</summary>
    public async Task SaveOrderAsync(CancellationToken ct)
    {
        // The dog and the box this order closed, taken before the reads below: a next box of the dog closed while
        // they wait would otherwise be sent in its place, and this one never booked.
        if (MainGamePage.CurrentPet() is not { } pet) return;
        var closed = pet.deliveries - 1;
        var limit = RemoteConfig.BoxMultiplyLimit;
        var count = limit;
        try
        {
            count = await UserProgressDataProvider.GetIntAsync(BoxMultiplyCountKey, 0, ct);
            ct.ThrowIfCancellationRequested();
        }
        catch (Exception e)
        {
            count = limit;
            Guarded("Failed to fetch UserProgressData: BoxMultiplyCount, Reason: ", e);
        }
        var eligible = false;
        try
        {
            var reply = await EndPointManager.GetReferralBonusEligibilityAsync();
            eligible = reply?.eligibleFor?.Contains(ReferralBonusEligibility.EligibleType.BOX_MULTIPLIES) == true;
            ct.ThrowIfCancellationRequested();
        }
        catch (Exception e)
        {
            Guarded("Failed to get referral eligibility: ", e);
        }
        var multiplied = eligible && count < limit;
        MainGamePage.GameToShippedAction?.Invoke(new ShippedRequest(pet.petID, FreeDelivery: true, MainGamePage.bubleManager, ShippedPage.ShippedPageType.Normal,
            multiplied));
        if (multiplied)
        {
            try
            {
                UpdateMultipliedBox(await EndPointManager.MultiplyBoxItemsAsync(pet.petID, closed, 2));
                ct.ThrowIfCancellationRequested();
            }
            catch (Exception e)
            {
                Guarded("Failed to multiply box items. Reason: ", e);
                // The page opened with the doubled counts; the box went out with the plain ones.
                boxMultiplyFailed?.Invoke(pet.petID);
            }
            try
            {
                await UserProgressDataProvider.SetIntAsync(BoxMultiplyCountKey, count + 1, ct);
                ct.ThrowIfCancellationRequested();
            }
            catch (Exception e)
            {
                Guarded("Failed to update UserProgressData: BoxMultiplyCount, Reason: ", e);
            }
        }
        if (pet.boxes is { } boxes && closed >= 0 && closed < boxes.Length - 1) await EndPointManager.UpdatePetBoxesAsync(pet.id, boxes[closed]);
        MainGamePage.TryShowDeliveryUI(1, 0.3f);
    }

    private static void Guarded(string prefix, Exception cause) => Utility.LogAndReport(new InvalidOperationException(prefix + cause.Message, cause));

    /// <summary>Takes the backend's doubled contents into the closed box; its date, flag and package id stay.</summary>
    public static void UpdateMultipliedBox(EndPointManager.MultipliedBoxData boxData)
    {
        if (MainGamePage.CurrentPet() is not { boxes: { } boxes } ||
            !int.TryParse(boxData.boxID, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ||
            i < 0 || i >= boxes.Length)
        {
            return;
        }
        boxes[i].foodGrains = boxData.foodGrains;
        boxes[i].plumos = boxData.plumos;
        boxes[i].meals = boxData.meals;
        boxes[i].toys = (int)MathF.Round(boxData.toys, MidpointRounding.ToEven);
        boxes[i].medSupplies = MathF.Round(boxData.medSupplies, MidpointRounding.ToEven);
    }
}
