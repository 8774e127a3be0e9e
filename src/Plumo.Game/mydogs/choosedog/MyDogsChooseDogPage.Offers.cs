/*
 * Takes a shelter from selection to dog cards, and a tapped card to the call that hands the dog to
 * the hub. LoadOffers uses cached offers or starts RequestOffersAsync; both fill chooseDogData,
 * from which CardsRoutine draws, while an empty result goes through NoOffers, which offers a retry
 * or moves on. Requests can overlap, so m_shownShelter decides whether a reply may touch the
 * screen. A tap runs through SelectDogNewUI, SelectDog, AddRoutine and FirstDogCase, with dogIndex
 * pointing into chooseDogData, so cards and offers must keep the same order.
 */
using System.Collections;
using System.Globalization;
using Plumo.Engine;
using Plumo.Platform.Rest;

/// <summary>The second half of the choose-dog page: a shelter's offers, the dog cards and adding the chosen dog.</summary>
public sealed partial class MyDogsChooseDogPage
{
    public const int CardCount = 3;
    public const float MoveOnSeconds = 4f;

    /// <summary>
    /// Its offers are null after a reset to default, so CardsRoutine and FirstDogCase check for
    /// that before indexing.
    /// </summary>
    private ChooseDogData chooseDogData;
    /// <summary>
    /// Keyed by org id without regard to case. CardsRoutine empties it whenever it has offers to
    /// draw, so an entry lasts until the next draw at the latest.
    /// </summary>
    private readonly Dictionary<string, List<ChooseDogOffer>> cachedChooseDogOffers = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// The base of a refresh merge, valid for lastShelter. MergeRefresh writes into this very
    /// array, so a second refresh builds on the result of the first.
    /// </summary>
    private ChooseDogOffer[]? lastChooseDogData;
    private string? lastShelter;
    /// <summary>
    /// Ids from the latest accepted reply, sent along with the next refresh request; after a merge
    /// they are the ids of the merged offers.
    /// </summary>
    private List<int> refreshList = new();
    /// <summary>
    /// Cleared once a reply for the shown shelter arrives. After a failed request it stays set, so
    /// the next request still counts as a refresh.
    /// </summary>
    private bool refreshRightNow;
    private bool serverIsDown;
    /// <summary>
    /// Guards against adding twice: SelectDog sets it, and a refusal for the dog limit clears it
    /// again.
    /// </summary>
    private bool selected;
    private int dogIndex;

    // The shelter whose dogs are on screen: a reply for another one only goes to the cache.
    private string? m_shownShelter;
    private Routine? m_iconRoutine;
    private Routine? m_cardsRoutine;
    private Routine? m_moveOnRoutine;
    private readonly List<ChooseDogView> m_cards = new();

    public ChooseDogData ChooseDogData => chooseDogData;
    public IReadOnlyList<ChooseDogView> Cards => m_cards;
    public bool ServerIsDown => serverIsDown;

    /// <summary>
    /// The shown shelter is recorded before anything else, so a reply still on its way for the
    /// previous one fails the check in RequestOffersAsync.
    /// </summary>
    private void LoadOffers(Shelter shelter)
    {
        var orgId = shelter.orgId ?? "";
        m_shownShelter = orgId;
        Restart(ref m_iconRoutine, LocationIconRoutine());
        if (cachedChooseDogOffers.TryGetValue(orgId, out var cached) && cached.Count > 0)
        {
            chooseDogData = new ChooseDogData { ChooseDogOffers = cached.ToArray() };
            Restart(ref m_cardsRoutine, CardsRoutine());
            return;
        }
        Utility.SafeFireAndForget(RequestOffersAsync(shelter));
    }

    /// <summary>
    /// Restarted at each shelter change, so during quick scrolling the pin stays hidden until
    /// arrivedTime has passed without another change.
    /// </summary>
    private IEnumerator LocationIconRoutine()
    {
        iconLocation?.SetActive(false);
        yield return new WaitSeconds(arrivedTime);
        iconLocation?.SetActive(true);
    }

    /// <summary>
    /// In received, null means the request failed and an empty array means the shelter offers
    /// nothing. The first leads to the second source, the second to NoOffers, unless a refresh can
    /// keep the offers shown before.
    /// </summary>
    private async Task RequestOffersAsync(Shelter shelter)
    {
        var orgId = shelter.orgId ?? "";
        // The merge base belongs to one shelter; dropping it here keeps a refresh from mixing in
        // another shelter's dogs.
        if (!Shelter.Equals(orgId, lastShelter))
        {
            lastChooseDogData = null;
            lastShelter = orgId;
        }
        // Copied before the await, because the field may change while the request runs.
        var refresh = refreshRightNow;
        // With ids 12 and 7 a refresh sends "12,7"; a plain load sends an empty text.
        var save = refresh && refreshList.Count > 0 ? string.Join(",", refreshList.Select(i => i.ToString(CultureInfo.InvariantCulture))) : "";
        ChooseDogOffer[]? received = null;
        try
        {
            received = await EndPointManager.GetChooseDogOffersAsync(orgId, PetCount > 2, save);
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
        }
        if (IsDestroyed) return;
        if (!Shelter.Equals(orgId, m_shownShelter))
        {
            // The player has moved on: keep the dogs for a later visit, show nothing.
            if (received is { Length: > 0 }) cachedChooseDogOffers[orgId] = Distinct(received);
            return;
        }

        ChooseDogOffer[]? result = null;
        if (received != null)
        {
            serverIsDown = false;
            refreshList = received.Select(o => o.id).ToList();
            // lastShelter is compared again, since a later request may have changed it during the
            // await.
            if (refresh && lastChooseDogData is { Length: > 0 } last && Shelter.Equals(lastShelter, orgId))
            {
                result = MergeRefresh(last, received);
                refreshList = result.Select(o => o.id).ToList();
            }
            else
            {
                result = received;
                lastChooseDogData = received;
            }
            refreshRightNow = false;
        }
        else
        {
            serverIsDown = true;
        }

        // result is null just when received was, so the second source is asked after a failure and
        // not after an empty reply. It awaits once more, hence the repeated check below.
        var offers = result?.ToList() ?? await SecondSourceAsync(orgId);
        if (IsDestroyed || !Shelter.Equals(orgId, m_shownShelter)) return;
        if (offers.Count > 0)
        {
            var distinct = Distinct(offers);
            chooseDogData = new ChooseDogData { ChooseDogOffers = distinct.ToArray() };
            cachedChooseDogOffers[orgId] = distinct;
            // On an inactive page the offers are stored but no cards are drawn.
            if (Owner.ActiveInHierarchy) Restart(ref m_cardsRoutine, CardsRoutine());
            return;
        }
        chooseDogData = default;
        NoOffers(shelter, requestFailed: received == null);
        if (Owner.ActiveInHierarchy) Restart(ref m_cardsRoutine, CardsRoutine());
    }

    /// <summary>
    /// A refresh over the offers shown: received dogs not shown yet take the first places, at most all but the last,
    /// in their order; the last offer shown stays. Changes and returns <paramref name="last"/>.
    /// </summary>
    internal static ChooseDogOffer[] MergeRefresh(ChooseDogOffer[] last, IEnumerable<ChooseDogOffer> received)
    {
        // With 1, 2, 3 shown and 2, 4, 5, 6 received, the new dogs are 4, 5, 6; two of them fit,
        // giving 4, 5, 3. A single shown offer is left unchanged.
        var shown = last.Select(o => o.id).ToHashSet();
        var fresh = received.Where(o => !shown.Contains(o.id)).Take(last.Length - 1).ToList();
        for (var i = 0; i < fresh.Count; i++) last[i] = fresh[i];
        return last;
    }

    /// <summary>One offer per dog: the first of each id, in order.</summary>
    internal static List<ChooseDogOffer> Distinct(IEnumerable<ChooseDogOffer> offers)
    {
        // Add answers false for an id already seen, so 5, 8, 5 becomes 5, 8. ToList matters: the
        // filter changes the set, and enumerating it a second time would yield nothing.
        var seen = new HashSet<int>();
        return offers.Where(o => seen.Add(o.id)).ToList();
    }

    /// <summary>After a failed request: the shelter's adoptable dogs from the search, without the player's own.</summary>
    private static async Task<List<ChooseDogOffer>> SecondSourceAsync(string orgId)
    {
        // The player's own dogs from this shelter, passed as ids to ignore; without pet data the
        // list is empty.
        var mine = DataBaseRef.pets?.petCollection.Values.Where(p => Shelter.Equals(p.organizationID, orgId)).Select(p => p.petID).ToList() ?? [];
        var dogs = await EndPointManager.FetchDogsDataAsync(new AnimalsFilter
        {
            Gender = AnimalFilterGender.All,
            Age = [],
            Status = AnimalFilterStatus.Adoptable,
            PlumoPublished = AnimalPublishedStatus.True,
            ShelterName = orgId,
            id = 0,
            ignoreIds = mine,
            count = CardCount,
            countNonQuery = CardCount,
        });
        var shelter = await EndPointManager.GetShelterAsync(orgId);
        return dogs.Select(d => ChooseDogOffer.From(d, shelter)).ToList();
    }

    /// <summary>
    /// A failed request stops at the retry dialog, whose action loads the current page again. A
    /// genuine empty reply shows a message, moves on after MoveOnSeconds and usually drops the
    /// shelter from the list.
    /// </summary>
    private void NoOffers(Shelter shelter, bool requestFailed)
    {
        if (loadingDogsScreen != null) loadingDogsScreen.Enabled = false;
        if (User is { } user)
        {
            // Raised to one more than the current shelters, so with one shelter it becomes 2.
            // HighlightApplies reads this value further down, so it has to be set first.
            user.maxSheltersAmount = CurrentShelters.Count + 1;
            Utility.SafeFireAndForget(EndPointManager.SaveMaxSheltersAsync(user.maxSheltersAmount));
        }
        if (requestFailed)
        {
            ShowFetchIssue(() => Scrolling(verticalScrollSnap?.CurrentPage ?? 0));
            return;
        }
        if (loadingDogsText != null)
        {
            loadingDogsText.Text = string.Format(CultureInfo.InvariantCulture, ChooseDogTexts.NoOtherPetsFormat, shelter.name,
                shelter.shelterAddress.state);
        }
        ShowSelector(true);
        Restart(ref m_moveOnRoutine, MoveOnRoutine());
        // While the new-player highlight applies, the list keeps this shelter and is not rebuilt.
        if (HighlightApplies) return;
        sheltersData.RemoveAll(s => Shelter.Equals(s.orgId, shelter.orgId));
        Restart(ref m_reloadRoutine, ReloadRoutine());
    }

    /// <summary>
    /// Pages run opposite to sheltersData, so the next page is the shelter one index earlier.
    /// </summary>
    private IEnumerator MoveOnRoutine()
    {
        yield return new WaitSeconds(MoveOnSeconds);
        verticalScrollSnap?.NextPage();
    }

    private IEnumerator ReloadRoutine()
    {
        yield return null;
        // BuildSelector sets restart when it falls back to the next batch of shelters; while it is
        // set, the selector is left as it stands.
        if (restart) yield break;
        DestroyInstantiatedDogs();
        cachedChooseDogOffers.Clear();
        chooseDogData = default;
        yield return new WaitSeconds(ChangeToNextShelterDelay);
        BuildSelector(sheltersData);
    }

    /// <summary>
    /// Draws at most CardCount cards from chooseDogData. Old cards go first because the slots are
    /// reused, and the loading panel stays up until the new ones are in place.
    /// </summary>
    private IEnumerator CardsRoutine()
    {
        displayAvatar?.EnableDisplayAvatar();
        var offers = chooseDogData.ChooseDogOffers;
        // Without offers the loading panel, and any message NoOffers put on it, stays visible.
        if (offers is not { Length: > 0 }) yield break;
        DestroyInstantiatedDogs();
        cachedChooseDogOffers.Clear();
        for (var i = 0; i < Math.Min(CardCount, offers.Length); i++)
        {
            var offer = offers[i];
            // Card i, slot i, texture i and avatar i belong together; an index past the slots
            // falls back to the common container.
            var slot = i < chooseDogViewTransformListNew.Length ? chooseDogViewTransformListNew[i] : cardCon!;
            slot.SetActive(true);
            var view = ChooseDogView.Build(slot);
            if (!Owner.ActiveInHierarchy) break;
            view.Init(offer, i == 2, i, newChooseDogUI);
            view.SetButtonListener(SelectDogNewUI);
            if (view.RawImage != null && i < renderTextures.Length) view.RawImage.Texture = renderTextures[i];
            if (view.GenderImage != null)
            {
                // A missing gender counts as male; any text other than "male", whatever its case,
                // gets the female icon.
                var male = (offer.gender ?? "male").ToLowerInvariant() == "male";
                view.GenderImage.Sprite = Icons.Get(male ? IconKind.Male : IconKind.Female);
            }
            view.ShelterID = offer.shelterId ?? "";
            view.DogID = offer.id;
            m_cards.Add(view);
            if (displayAvatar != null)
            {
                displayAvatar.Init(i, Utility.ToAnimalType(offer.plumoAnimalType), offer.plumoBodyColors);
                displayAvatar.PlayAnimation(i, i == 2 ? AnimalUnit.Animations.Sitting : AnimalUnit.Animations.Jumping);
            }
        }
        loadingPanel?.SetActive(false);
        if (loadingDogsScreen != null) loadingDogsScreen.Enabled = true;
        yield return new WaitSeconds(1f);
    }

    public void DestroyInstantiatedDogs()
    {
        foreach (var card in m_cards)
        {
            // A card may already be gone together with its parent, so it is checked before being
            // destroyed.
            if (!card.IsDestroyed) card.Owner.Destroy();
        }
        m_cards.Clear();
    }

    /// <summary>A card's button: the limit popup when the family is full, else the dog is added (after an overlay ad when one is due).</summary>
    public void SelectDogNewUI(int cardIndex, ChooseDogView view)
    {
        if (selected) return;
        if (isDogsLimitedExceeded)
        {
            ShowLimitPopup();
            Home.IsGoingToGame = true;
            return;
        }
        // Set before the ad popup, since SelectDog runs as its callback and FirstDogCase later
        // reads this index.
        dogIndex = cardIndex;
        Home.IsGoingToGame = true;
        Home.SuccessClaimFromAds();
        OverlayAd.ShowPopup(SelectDog, () => ShouldShowOverlayAd);
    }

    /// <summary>The limit popup: to the shared-meal shop, or just closed.</summary>
    public void ShowLimitPopup()
    {
        arrivedFromLimitedReason = true;
        // The restriction type picks the texts, while the analytics event follows
        // limitedByShields.
        var shield = restrictionType == PetsRestrictions.RestrictionType.nonShield;
        if (limitedByShields) FirebaseAnalyticsEvents.OnDogLimitShieldShown();
        else FirebaseAnalyticsEvents.OnDogLimitTotalShown();
        var limits = Limits;
        AttentionPopUp.Instance?.ShowAttentionPopup(shield ? limits.popupShieldHeader ?? "" : limits.popupOverallHeader ?? "",
            shield ? limits.popupShieldText ?? "" : limits.popupOverallText ?? "", isPositiveButtonEnabled: true,
            isNegativeButtonEnabled: true, isBackButtonEnabled: false, negativeAction: null, positiveAction: StartSharedMealPurchase,
            positiveText: limits.popupToShopText, negativeText: limits.popupCloseText, delay: 0, buttonDelay: 0);
    }

    /// <summary>
    /// For the hub's add-failure path: when the backend refused the dog for the dog limit (403), shows the limit
    /// popup in place of an error dialog and answers true.
    /// </summary>
    public bool ShowLimitPopupIfRefused(Exception failure)
    {
        if (!IsDogLimitRefusal(failure)) return false;
        // SelectDog had set this before the backend answered; without the reset no other card
        // could be chosen.
        selected = false;
        ShowLimitPopup();
        return true;
    }

    /// <summary>
    /// Walks down the inner exceptions, so a wrapped refusal is found too. The address must end
    /// exactly in the pets path, so a 403 from another endpoint answers false, as does null.
    /// </summary>
    public static bool IsDogLimitRefusal(Exception? failure)
    {
        for (var e = failure; e != null; e = e.InnerException)
        {
            if (e is RequestError { StatusCode: 403 } error && error.Request?.Uri is { } uri &&
                uri.EndsWith("/rest/users/pets", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Adds the chosen dog once per opening: the onboarding flags, then the add routine.</summary>
    public void SelectDog()
    {
        if (selected) return;
        selected = true;
        if (User is { } user)
        {
            // Neither flag set: the first-dog flags are applied. Only chooseDog set: the
            // second-dog flags, then the first-dog ones. Only secondDog set: just the analytics
            // event. Both set: nothing.
            var flags = user.onBoarding;
            if (!flags.chooseDog)
            {
                FirebaseAnalyticsEvents.LogTutorialChooseDogStartButton();
                if (!flags.secondDog) ApplyFirstDogFlags(user);
            }
            else if (!flags.secondDog)
            {
                FirebaseAnalyticsEvents.LogTutorialChooseDogStartButton();
                FirebaseAnalyticsEvents.LogTutorialChooseSecondDog();
                var second = user.onBoarding;
                second.mainGameStart = second.mainGameBox = second.myDogs = second.secondDog = true;
                user.onBoarding = second;
                tutorialUpdateAction?.Invoke();
                ApplyFirstDogFlags(user);
            }
        }
        AddRoutine();
        if (newChooseDogUI && !StoredSettings.HasKey(ChooseDogTexts.FirstSelectNewUiKey))
        {
            StoredSettings.SetInt(ChooseDogTexts.FirstSelectNewUiKey, 1);
            FirebaseAnalyticsEvents.LogNewChooseDogPageSelectDog(dogIndex + 1);
        }
        ChooseDogNeighbours.LogTotalDogsAdded(PetCount + 1);
    }

    private void ApplyFirstDogFlags(UserData user)
    {
        var first = user.onBoarding;
        first.chooseDog = first.mainGameStart = first.myDogs = true;
        user.onBoarding = first;
        tutorialUpdateAction?.Invoke();
    }

    /// <summary>
    /// The explanation page comes first if it is enabled, has not been shown and the player has no
    /// rolls; a missing user counts as zero rolls. The add then waits for that page to call
    /// FirstDogCase.
    /// </summary>
    private void AddRoutine()
    {
        if (RemoteConfig.ShowHowItWorksPage && !StoredSettings.HasKey(ChooseDogTexts.HowItWorksShownKey) && (User?.rollsSum ?? 0) <= 0)
        {
            StoredSettings.SetInt(ChooseDogTexts.HowItWorksShownKey, 1);
            (howItWorksPage ?? ChooseDogNeighbours.HowItWorks).Show(FirstDogCase);
            return;
        }
        FirstDogCase();
    }

    /// <summary>The add steps: the chosen offer goes to the hub, which creates the pet and opens the main game.</summary>
    public void FirstDogCase()
    {
        var offers = chooseDogData.ChooseDogOffers;
        // The offers may have been replaced or reset since the tap, so an index that no longer
        // fits ends the add without a call.
        if (offers == null || dogIndex < 0 || dogIndex >= offers.Length) return;
        var offer = offers[dogIndex];
        // Set before the hub is called; CurrentShelterRoutine uses this filter to find the page to
        // open. The last argument below is false for the third card and true for the first two.
        Home.currentOrgFilter = offer.shelterId;
        chooseDogForGameAction?.Invoke(offer.id.ToString(CultureInfo.InvariantCulture), offer.shelterId ?? "", dogIndex != 2);
    }
}
