/*
 * Turns the player's dog data into a row of cards and keeps the two in step. InstantiateCards is
 * the way in: an onboarded player gets CreateDogsCard, which sorts the dogs, hands each to
 * InitCard, places avatars and then opens a shelter or the map, while anyone else gets the
 * tutorial. UpdateMyDogsData refreshes cards in place through the same InitCard, or rebuilds them
 * when there are more dogs than cards. InitCard fills adoptableDogCards, which the shared-meal
 * update reads, so that update has to follow it. Adopted dogs and blank slots have their own
 * lists, emptied by RestAdoptedCards.
 */
using Utils;
using Utils.Media;
using System.Collections;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

// The card list: building, sorting, refreshing, counters, the rescued-dogs list, shared meals, photos and poop.
public sealed partial class MyDogsPage
{
    /// <summary>
    /// Kept in the order InitCard built the cards. It moves a card to the front of its siblings for
    /// each status it knows, so this list runs opposite to the row on screen: the last entry comes
    /// first.
    /// </summary>
    private readonly List<Card> myDogCards = new();
    private readonly List<Card> myAdoptedCards = new();
    private readonly List<MyDogsCardNumber> emptyCardsList = new();
    /// <summary>
    /// The cards that can show shared meals. DestroyAllMyCards does not clear this list, so it can
    /// hold destroyed cards until the next build or refresh; a reader has to check IsAlive.
    /// </summary>
    private readonly List<Card> adoptableDogCards = new();
    private CancellationTokenSource? updateSharedMealsCTS;

    public SceneObject? adoptedCon { get; set; }
    public SceneObject? emptyCardPrefab { get; set; }

    /// <summary>
    /// False while there is no user data, which sends InstantiateCards down the tutorial branch.
    /// </summary>
    private static bool OnboardedOnHomeScreen => DataBaseRef.UserData?.onBoarding.myDogs ?? false;

    /// <summary>
    /// The flag travels down to InitCard: true builds new cards, false looks for existing ones in
    /// myDogCards. After DestroyAllMyCards it must be true, because that list is then empty.
    /// </summary>
    public void InstantiateCards(bool recreateCards)
    {
        if (OnboardedOnHomeScreen)
        {
            foreach (var b in new[] { menuButton?.Transform, mapButton?.Transform })
            {
                if (b == null) continue;
                b.LocalScale = Vector3.Zero;
                if (!hideMenu) b.ScaleTo(1, 0.6f).For(this);
            }
            tutorialBlockPanel?.SetActive(false);
            ScaleToZero(adoptButton?.Transform, deliveriesCardTarget?.Transform, deliveryTransform);
            // The delivery element starts to grow when the target card's 0.6 s tween completes, so
            // the two appear one after the other. Both start from the zero scale set just above.
            deliveriesCardTarget?.Transform.ScaleTo(1, 0.6f).For(this).OnComplete(() => deliveryTransform?.ScaleTo(1, 0.6f).For(this));
            StartRoutine(CreateDogsCard(recreateCards));
            SetBuildIcon(false);
            if (myDogsData.rollsSum >= 2) SetBuildIcon(true);
            SetCards();
        }
        else
        {
            // While this is set, the onboarded branch leaves the menu and map buttons at zero
            // scale instead of growing them.
            hideMenu = true;
            tutorialBlockPanel?.SetActive(true);
            tutorialAdoptButton?.Owner.SetActive(false);
            ScaleToZero(menuButton?.Transform, mapButton?.Transform, adoptButton?.Transform, deliveriesCardTarget?.Transform, deliveryTransform);
            deliveriesCardTarget?.Transform.ScaleTo(1, 0.6f).For(this);
            StartRoutine(StartTutorial());
        }
        UpdateUI();
        if (Owner.ActiveInHierarchy) StartRoutine(PawTheFirstDog(7));
    }

    private static void ScaleToZero(params Transform?[] transforms)
    {
        foreach (var t in transforms) if (t != null) t.LocalScale = Vector3.Zero;
    }

    private IEnumerator CreateDogsCard(bool recreateCards)
    {
        var sorted = MyDogsRules.SortingLogic(myDogsData.CardData.Values);
        var n = sorted.Count;
        // InitCard refills both lists and passes on the map's AddWarning callback, so lists and
        // warnings are emptied before the loop. Clearing them after it would drop what the new
        // cards had added.
        myDogCards.Clear();
        myDogsMap?.ClearWarning();
        adoptableDogCards.Clear();
        // Numbers count down while each card moves to the front: with 3 dogs, sorted[0] gets
        // number 3, and sorted[2] gets number 1 and ends up first in the row.
        for (var i = 0; i < n; i++) InitCard(sorted[i], n - i, n, recreateCards);
        UpdateCardsSharedMealData();
        var places = shelterDogsDisplay?.GetAvatarPositionCount() ?? 0;
        var waited = false;
        // Places one avatar per frame to spread the work. The index runs over the sorted dogs, so
        // with 4 places the first 4 dogs are looked at, and a LOST one among them gets no avatar.
        for (var p = 0; p < n && p < places; p++)
        {
            var dog = sorted[p];
            if (dog.status is not (Status.ADOPTABLE or Status.FOSTERED or Status.ADOPTED_PENDING)) continue;
            shelterDogsDisplay!.InitTemporaryAvatars(dog.animalType, dog.plumoBodyColors, dog.healthBar, dog.name);
            waited = true;
            yield return null;
        }
        // The map and the filter apply once the page and its map have finished opening.
        if (!waited) yield return null;
        StartRoutine(MoveListToTheEnd());
        if (StoredSettings.HasKey(LastShelterSessionKey)) currentOrgFilter = StoredSettings.GetString(LastShelterSessionKey);
        // When all dogs share one shelter, it replaces the stored filter. The n > 0 test is needed
        // because All is true for an empty list, and sorted[0] would then throw.
        if (n > 0 && sorted.All(d => d.orgID == sorted[0].orgID)) currentOrgFilter = sorted[0].orgID;
        StartInitVevAziriData(currentOrgFilter);
        if (string.IsNullOrEmpty(currentOrgFilter))
        {
            OpenMap();
            CamerasController.SelectCamera(CameraType.MapCam);
        }
        else
        {
            // The filter already equals this id, so without the true argument the layout routine
            // would stop at its first check and the row would not be narrowed to the shelter.
            ShowSpecificShelterCards(currentOrgFilter, true);
        }
    }

    /// <summary>
    /// Fills a new card, or refills the existing one on a refresh. Since the card may be live, it
    /// first resets what an earlier pass left (listeners, poop button, photo look), then the status
    /// decides what is added. ADOPTED dogs are turned away here and belong to InitAdoptedCards. The
    /// index and count matter when a card is built; a refresh keeps the number already shown.
    /// </summary>
    private void InitCard(MyDogsCardData pet, int index, int count, bool recreateCards)
    {
        if (pet.status == Status.ADOPTED) return;
        Card? card;
        if (recreateCards)
        {
            if (content == null) return;
            card = Card.Build(content);
        }
        else
        {
            card = myDogCards.FirstOrDefault(c => c.dogData?.Id == pet.Id);
            if (card == null) return;
        }
        var medical = pet.boxes?.Count(b => b.medSupplies > 0) ?? 0;
        // A refresh adds its listeners again below, so without this one tap would run the action
        // twice.
        card.cardButton?.OnClick.RemoveAllListeners();
        card.Transform.LocalScale = Vector3.Zero;
        var hours = MyDogsRules.HoursWithoutPoop(pet.poopTime, OnlineTime.GetRealTime());
        card.InitData(pet, myDogsData.PlanInfo);
        if (recreateCards) card.UpdateDogNumber(index, count);
        var milestone = ReadMileStone();
        card.poopButton?.Owner.SetActive(false);
        if (card.nameTMP != null) card.nameTMP.Text = pet.name ?? "";
        if (card.cardCanvasGroup != null) card.cardCanvasGroup.Alpha = 1;
        card.SetPhotoLook(grey: false, 1);
        card.playButton?.OnClick.RemoveAllListeners();
        card.SetPurpleDeliveryBar();
        var id = pet.Id;
        switch (pet.status)
        {
            case Status.ADOPTED_PENDING:
                card.SetAdoptedIcons(pet.deliveries, adoptedDogToDogProfile, id);
                card.Owner.SetAsFirstSibling();
                break;
            case Status.LOST:
                card.SetLostIcon(pet.deliveries, pet.orgID, pet.boxes);
                card.Owner.SetAsFirstSibling();
                card.cardButton?.OnClick.AddListener(() => ToReclaimPage?.Invoke(id));
                break;
            case Status.ADOPTABLE:
                if (pet.boxes is not { Length: > 0 } boxes)
                {
                    card.AddPlayFosterPanel();
                }
                else
                {
                    // Keeps the box index inside the array: with 3 boxes, 1 delivery gives
                    // boxes[1], and 3 or more give the last one, boxes[2]. The length check above
                    // matters here, since Math.Clamp throws when its upper bound is below its
                    // lower one.
                    var current = boxes[Math.Clamp(pet.deliveries, 0, boxes.Length - 1)];
                    var fill = current.foodGrains / (float)BoxInfo.GetDeliveryByFoodGrains(pet.deliveries);
                    card.SetAdoptableIcons(pet.orgID, pet.name, pet.healthBar, pet.deliveries, medical, fill, pet.boxes, packageLocationActive,
                        myDogsData.rollsSum, shopPage, myDogsData.promotingMealsResult, myDogsMap == null ? null : myDogsMap.AddWarning,
                        pet.lastUpdateTime, pet.bondData);
                    // Once the rolls reach the milestone, or when meals are promoted and health is
                    // 40 or less, the foster panel is added and the card itself gets no tap
                    // action. The game is then reached through playButton, wired below for both
                    // cases.
                    if (myDogsData.rollsSum >= milestone.myDogsToRemoteFoster || (myDogsData.promotingMealsResult && pet.healthBar <= 40))
                        card.AddPlayFosterPanel();
                    else
                        card.cardButton?.OnClick.AddListener(() => DogSelectedToGame(id));
                }
                card.StartTomorrowTimer();
                adoptableDogCards.Add(card);
                SetPoopListener(pet, card, hours);
                card.playButton?.OnClick.AddListener(() => DogSelectedToGame(id));
                card.remoteFosterButton?.OnClick.RemoveAllListeners();
                card.remoteFosterButton?.OnClick.AddListener(() => myDogsToRemoteFosterAction?.Invoke(id));
                card.Owner.SetAsFirstSibling();
                break;
            case Status.FOSTERED:
                // Picks the box with the same clamp as for adoptable dogs; a dog without boxes
                // passes null on instead of getting the foster panel.
                Box? box = pet.boxes is { Length: > 0 } b ? b[Math.Clamp(pet.deliveries, 0, b.Length - 1)] : null;
                card.SetFosteredIcons(pet.healthBar, pet.deliveries, medical, box, pet.bondData);
                SetPlanCount(pet, card);
                card.StartTomorrowTimer();
                SetPoopListener(pet, card, hours);
                card.cardButton?.OnClick.AddListener(() => DogSelectedToGame(id));
                card.Owner.SetAsFirstSibling();
                break;
            default:
                Log.Warning("Incorrect status");
                break;
        }
        // Grows from the zero scale set above, so a refresh replays the pop-in as well.
        card.Transform.ScaleTo(1, 0.4f).SetEase(Ease.OutBack).For(card);
        if (recreateCards) myDogCards.Add(card);
        // Not awaited, so a slow picture does not hold up the row. The card's own destroy token
        // ends the load when the card goes.
        Utility.SafeFireAndForget(UpdateCardImageAsync(card, pet, card.DestroyCancellationToken), card.DestroyCancellationToken);
        card.ShowHasDeliveriesIndicator(deliveryDataProvider?.HasDeliveredPackages(id) ?? false);
    }

    /// <summary>
    /// Empty text, a JSON null and malformed JSON all end in a default record, so callers get a
    /// usable value and never null.
    /// </summary>
    private static MileStoneRecord ReadMileStone()
    {
        var text = RemoteConfig.GetValue("MileStone").StringValue;
        try
        {
            return (text.Length == 0 ? null : Newtonsoft.Json.JsonConvert.DeserializeObject<MileStoneRecord>(text)) ?? new();
        }
        catch (Newtonsoft.Json.JsonException)
        {
            return new();
        }
    }

    /// <summary>The part of the remote "MileStone" record the cards read.</summary>
    private sealed class MileStoneRecord
    {
        /// <summary>
        /// Without a configured value the milestone is out of practical reach, and rolls alone do
        /// not bring up the foster panel.
        /// </summary>
        public int myDogsToRemoteFoster { get; set; } = int.MaxValue;
    }

    public void ReCreateCards()
    {
        DestroyAllMyCards();
        InstantiateCards(true);
    }

    /// <summary>
    /// Rebuilds when an active page has fewer cards than the new data has dogs not yet adopted,
    /// such as 4 dogs for 3 cards. With 3 for 3 the cards are refreshed in place. Either way
    /// myDogsData is replaced before InitCard runs, because InitCard reads rolls, plan and
    /// promotion from it.
    /// </summary>
    public void UpdateMyDogsData(MyDogsData newData)
    {
        if (Owner.ActiveInHierarchy && newData.CardData.Count(c => c.Value.status != Status.ADOPTED) > myDogCards.Count)
        {
            myDogsData = newData;
            DestroyAllMyCards();
            InstantiateCards(true);
            return;
        }
        myDogsData = newData;
        // InitCard adds each adoptable card again, so a list left as it was would hold duplicates
        // after a refresh.
        adoptableDogCards.Clear();
        var s = myDogCards.Count;
        for (var k = 0; k < s; k++)
        {
            var card = myDogCards[k];
            if (card.dogData is { } data && newData.CardData.TryGetValue(data.Id, out var fresh)) InitCard(fresh, s - k, s, false);
        }
        UpdateCardsSharedMealData();
    }

    private void OnLatestDeliveriesUpdated()
    {
        if (deliveryDataProvider == null) return;
        foreach (var card in myDogCards)
            if (IsAlive(card)) card.ShowHasDeliveriesIndicator(deliveryDataProvider.HasDeliveredPackages(card.petID));
    }

    public void DestroyAllMyCards()
    {
        try
        {
            // A page going away with the scene takes the panel with it.
            if (tutorialBlockPanel != null && myDogCards.Count > 0 && tutorialBlockPanel.Parent == myDogCards[0].Owner && !Owner.IsDestroyed)
            {
                // The tutorial panel can be a child of the first card. It goes back to the page,
                // at its starting position, before the cards are destroyed, or it would be
                // destroyed with its parent.
                tutorialBlockPanel.SetParent(Owner);
                tutorialBlockPanel.Transform.LocalPosition = tutorialBlockPanelStartPosition;
            }
            foreach (var card in myDogCards) if (IsAlive(card)) card.Owner.Destroy();
        }
        catch (Exception e)
        {
            Log.Warning($"[MyDogs] cards not destroyed cleanly: {e.Message}");
        }
        // Stands outside the try, so the list ends up empty even if destroying a card threw.
        myDogCards.Clear();
    }

    /// <summary>
    /// Starts from a hidden add-dog card and then decides what to show. HideAddDogCard leaves the
    /// adopt button at zero scale, so activating it here does not yet make it visible;
    /// ShowAddDogCard grows it. That call comes last because it also replaces the target card that
    /// ShowLockCard may have shown.
    /// </summary>
    public void SetCards()
    {
        HideAddDogCard();
        var cards = myDogsData.CardData.Values;
        adoptButton?.Owner.SetActive(MyDogsRules.DefaultAdopt(cards));
        ShowLockCard();
        ProcessFTUEsWithCondition();
        ProcessWatchAdAvailability(true);
        if (MyDogsRules.NeedsAnotherDog(cards))
        {
            deliveriesCardTarget?.SetActive(false);
            ShowAddDogCard();
        }
    }

    /// <summary>
    /// Shows the card that names the delivery target still to reach; once the target is reached it stays away, so
    /// it never asks for what the player has done while the page offers the new dog.
    /// </summary>
    private void ShowLockCard() => deliveriesCardTarget?.SetActive(!MyDogsRules.UnlockRequirementReached(myDogsData));

    public void ShowAddDogCard()
    {
        if (adoptButton == null) return;
        adoptButton.Owner.SetActive(true);
        adoptButton.Transform.ScaleTo(1, 0.6f).For(this);
        deliveriesCardTarget?.SetActive(false);
    }

    public void HideAddDogCard()
    {
        if (adoptButton == null) return;
        // Completing the tween first matters: a grow tween still running would overwrite the zero
        // scale set on the next line.
        adoptButton.Transform.KillTweens(complete: true);
        adoptButton.Transform.LocalScale = Vector3.Zero;
        adoptButton.Owner.SetActive(false);
    }

    public void UpdateUI()
    {
        if (deliveriesCount != null) deliveriesCount.Text = myDogsData.deliveredBoxes.ToCompactNumberString();
        if (homedCount != null) homedCount.text = MyDogsRules.Invariant(GetHomedDogsCount());
        if (deliveriesTargetCount != null)
        {
            deliveriesTargetCount.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, MyDogsTexts.UnlockAtFormat,
                myDogsData.deliveredBoxesTarget);
        }
    }

    public int GetHomedDogsCount() => MyDogsRules.HomedDogsCount(myDogsData.CardData.Values);

    /// <summary>
    /// The counterpart of InitCard for the rescued-dogs list: it accepts ADOPTED dogs and always
    /// builds a new card. Calling it again for the same dog adds a second card, so RestAdoptedCards
    /// has to run before the list is filled anew.
    /// </summary>
    public void InitAdoptedCards(MyDogsCardData pet, int index, int count)
    {
        if (pet.status != Status.ADOPTED || adoptedCon == null) return;
        var card = Card.Build(adoptedCon);
        card.cardButton?.OnClick.RemoveAllListeners();
        card.Transform.LocalScale = Vector3.Zero;
        card.InitData(pet, myDogsData.PlanInfo);
        card.UpdateDogNumber(index, count);
        card.poopButton?.Owner.SetActive(false);
        if (card.nameTMP != null) card.nameTMP.Text = pet.name ?? "";
        if (card.cardCanvasGroup != null) card.cardCanvasGroup.Alpha = 1;
        card.SetAdoptedIcons(pet.deliveries, adoptedDogToDogProfile, pet.Id);
        card.Owner.SetAsFirstSibling();
        card.Transform.ScaleTo(1, 0.4f).SetEase(Ease.OutBack).For(card);
        myAdoptedCards.Add(card);
        Utility.SafeFireAndForget(UpdateCardImageAsync(card, pet, card.DestroyCancellationToken), card.DestroyCancellationToken);
        card.ShowHasDeliveriesIndicator(deliveryDataProvider?.HasDeliveredPackages(pet.Id) ?? false);
    }

    public void InitEmptyCards()
    {
        if (adoptedCon == null) return;
        var slot = MyDogsView.EmptySlot(adoptedCon);
        slot.Transform.LocalScale = Vector3.Zero;
        emptyCardsList.Add(slot);
        slot.Transform.ScaleTo(1, 0.4f).SetEase(Ease.OutBack).For(slot);
        slot.HideNumber();
    }

    public void RestAdoptedCards()
    {
        foreach (var card in myAdoptedCards) if (IsAlive(card)) card.Owner.Destroy();
        foreach (var slot in emptyCardsList) if (IsAlive(slot)) slot.Owner.Destroy();
        myAdoptedCards.Clear();
        emptyCardsList.Clear();
    }

    public void UpdateCardsSharedMealData()
    {
        AsyncUtils.Renew(ref updateSharedMealsCTS);
        // The same token goes to the fetch and to the check after it, so a run whose token is
        // cancelled leaves the cards untouched.
        var token = updateSharedMealsCTS!.Token;
        Utility.SafeFireAndForget(UpdateCardsSharedMealDataAsync(token), token);
    }

    private async Task UpdateCardsSharedMealDataAsync(CancellationToken token)
    {
        var meals = await DataBaseRef.GetSharedMealsDataAsync(token);
        token.ThrowIfCancellationRequested();
        // The list is read after the await, so the figures go to the cards that exist now, not to
        // those present when the fetch began. Missing or disabled meal data hides the timer.
        foreach (var card in adoptableDogCards)
        {
            if (!IsAlive(card)) continue;
            if (meals is not { enabled: true })
            {
                card.HideKibblesTimer();
                continue;
            }
            card.ShowKibblesTimer(MyDogsRules.SharedMealFigure(meals.kibblesToEachAnimal));
            card.SetSharedMealIcons();
        }
    }

    /// <summary>
    /// Uses the sprite kept on the pet if it is still alive, and otherwise loads the pet's image.
    /// The card is checked again after the load because it may have been destroyed meanwhile. With
    /// no sprite, no face location is passed either.
    /// </summary>
    public static async Task UpdateCardImageAsync(Card card, MyDogsCardData? pet, CancellationToken token)
    {
        if (!IsAlive(card) || pet == null) return;
        var sprite = Sprite.IsAlive(pet.savedSprite) ? pet.savedSprite : null;
        if (sprite == null && !string.IsNullOrEmpty(pet.image))
        {
            sprite = await MediaLoader.LoadSpriteFromURLAsync(pet.image, token);
            // Stored before the cancellation check, so a finished download is kept for the pet's
            // next card even if this one is gone.
            pet.savedSprite = sprite;
        }
        token.ThrowIfCancellationRequested();
        if (!IsAlive(card)) return;
        Utility.SetPetSpriteAndFitInContainer(card.image, sprite, sprite == null ? null : pet.faceLocation);
    }

    public static void SetPlanCount(MyDogsCardData pet, Card card)
    {
        if (card.adoptableKibblesText != null) card.adoptableKibblesText.Text = MyDogsRules.PlanCount(pet.plan);
    }

    /// <summary>
    /// Shows the button once the hours without cleaning reach the configured limit. InitCard has
    /// already hidden it, so each early return, including the one for an unreadable limit, leaves
    /// it hidden.
    /// </summary>
    private void SetPoopListener(MyDogsCardData pet, Card card, double hours)
    {
        double poopTime;
        try { poopTime = RemoteConfig.GetValue("PoopTime").DoubleValue; }
        catch (FormatException) { return; }
        if (hours < poopTime || card.poopButton == null) return;
        card.poopButton.Owner.SetActive(true);
        card.poopButton.OnClick.RemoveAllListeners();
        card.poopButton.OnClick.AddListener(CleanThePoop(pet, card));
    }

    /// <summary>The poop button's action: 10 health for cleaning, the dog's poop time saved, the button gone.</summary>
    public static Action CleanThePoop(MyDogsCardData pet, Card card) => () =>
    {
        try
        {
            var key = MyDogsRules.Invariant(pet.Id);
            if (DataBaseRef.pets?.petCollection is { } collection && collection.TryGetValue(key, out var stored))
            {
                // Both copies need the new time: the stored pet is what gets saved, while the
                // card's data feeds HoursWithoutPoop at the next InitCard, where the old time
                // would bring the button back.
                stored.poopTime = OnlineTime.GetRealTime();
                pet.poopTime = stored.poopTime;
                // The pet save carries the health the device knows: it goes first, so the backend's +10 lands on top of it.
                Utility.SafeFireAndForget(SaveThenAddHealthAsync(key, stored, pet.Id));
            }
            else
            {
                MyDogsNeighbours.Current.AddHealth(pet.Id, 10, AddHealthReason.POOP);
            }
            if (IsAlive(card) && card.poopButton != null)
            {
                card.poopButton.Owner.SetActive(false);
                card.poopButton.OnClick.RemoveAllListeners();
            }
            FirebaseAnalyticsEvents.LogPoopClean();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
    };

    private static async Task SaveThenAddHealthAsync(string key, MyPets stored, int petId)
    {
        try
        {
            await EndPointManager.UpdatePetDataAsync(key, stored);
        }
        finally
        {
            // In the finally block, so the health is granted even when the save throws; the
            // exception still goes on to the caller.
            MyDogsNeighbours.Current.AddHealth(petId, 10, AddHealthReason.POOP);
        }
    }

    private IEnumerator MoveListToTheEnd() => MoveListToSpecificPoint(1);

    /// <summary>
    /// Scrolls to a share of the row, 0 being its start and 1 its end. The first yield lets a frame
    /// pass, so the widths are read after the caller's changes to the cards and not in the middle
    /// of them.
    /// </summary>
    private IEnumerator MoveListToSpecificPoint(float value)
    {
        yield return null;
        if (scrollRect is not { } scroll) yield break;
        // A row that fits its viewport has nothing to scroll: it stays at its start instead of being pushed to the far edge.
        if (scroll is { Content: { } row, Viewport: { } view } && row.Width <= view.Width)
        {
            scroll.HorizontalNormalizedPosition = 0;
            yield break;
        }
        Tween.To(() => scroll.HorizontalNormalizedPosition, v => scroll.HorizontalNormalizedPosition = v, WholeCardsAt(scroll, value), 0.1f).For(this);
    }

    // A point inside the row moves to the nearest place where a card starts the view: in between, the first card
    // shown was cut at the left edge.
    private static float WholeCardsAt(ScrollView scroll, float value)
    {
        // The two ends are exact already and pass through unrounded.
        if (value is <= 0 or >= 1 || scroll is not { Content: { } row, Viewport: { } view }) return value;
        var range = row.Width - view.Width;
        var step = Card.Size.X + (row.Owner.GetComponent<HorizontalLayoutGroup>()?.Spacing ?? 0);
        if (range <= 0 || step <= 0) return value;
        // Turns the share into whole card steps and back. With a range of 1000 and a step of 200,
        // 0.45 is 2.25 steps, rounded to 2, giving 0.4. The clamp covers rounding past the end:
        // with a range of 950, 0.97 becomes 5 steps, or 1000 / 950, and is cut to 1.
        return Math.Clamp(MathF.Round(value * range / step) * step / range, 0, 1);
    }

    public static void ShowCard(Card card) => card.Owner.SetActive(true);

    public static void HideCard(Card card) => card.Owner.SetActive(false);
}
