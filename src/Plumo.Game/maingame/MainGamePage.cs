using Plumo.Engine;

/// <summary>One entry of the scripted first rolls: a dice value (0: the drawn one) and a bubble text.</summary>
public sealed class FirstSequence
{
    public int rollResult;
    public string? popUpText;
}

/// <summary>
/// The main game page, as far as the board reaches it: the page's state the board reads, the callbacks the app
/// shell sets, the reward handlers' booking side, and the display calls, which the page's view fills. Main thread.
/// </summary>
public sealed partial class MainGamePage : Component
{
    public enum QuestionMarkSize
    {
        small = 0,
        big = 1,
    }

    public const string FromMainGamePage = "MainGamePage";

    /// <summary>The dog's visual place on the board during a walk.</summary>
    public int startLocation;

    public MainGameData mainGameData = new();
    public BoardGameManager? boardGameManager;
    public AnimalManager? animalManager;
    public BubleManager? bubleManager;

    /// <summary>A reward animation runs; the board's delivery check waits for its end.</summary>
    public bool animationFlag { get; private set; }
    public bool needMedicSupplies;
    public bool medicSupplyMode;
    public float medicalTarget;
    public float medicalCurrentAmount;
    public bool autoRollStopped;

    public List<FirstSequence> firstSequences = [];
    public List<string> emptyTilesText = [];

    // Set by the app shell.
    public Action<BoxPageRequest>? gameToboxAction;
    public Action<int>? shopPage;
    public Action<PromotionPopupRequest>? toPromotionPopupAction;
    public Action<int>? toRemoteFoster;
    public Action<DogInfoIntroRequest>? dogInfoIntroAction;
    public Action<int, bool>? gameToProfileAction;
    public Action<int, bool>? closureAction;
    public Action? toGoodBadMiniGameAction;
    public Action? toTrickTimeMiniGameAction;
    public Action? gameToMiniGameAction;
    public Action? openFriendPage;
    public Action<ShippedRequest>? GameToShippedAction;

    /// <summary>
    /// The scripted value of this roll: the entry of the roll count after the spend, when its value is above 0
    /// (kept within 1 to 6), with its bubble 3 s later; otherwise the drawn <paramref name="jumpTimes"/>.
    /// </summary>
    public int TryGetNextSequenceWithTextBuble(int jumpTimes)
    {
        var i = (DataBaseRef.UserData?.rollsSum ?? 0) - 1;
        if (i < 0 || i >= firstSequences.Count || firstSequences[i] is not { rollResult: > 0 } entry) return jumpTimes;
        if (!string.IsNullOrEmpty(entry.popUpText)) bubleManager?.Init(mainGameData.name, entry.popUpText, 3);
        return Plumo.Rules.Dice.ClampScripted(entry.rollResult);
    }

    /// <summary>Books (with <paramref name="save"/>) or shows (with <paramref name="animate"/>) kibbles won.</summary>
    public void AddKibbles(float kibbleToAdd, string callFrom, bool allowMultiplierAndAutoRoll, bool save, bool animate, bool skipDeliveryCheck)
    {
        if (kibbleToAdd <= 0)
        {
            if (kibbleToAdd < 0) FirebaseAnalyticsEvents.NegativeKibble(kibbleToAdd, callFrom);
            kibbleToAdd = 1;
        }
        if (allowMultiplierAndAutoRoll) kibbleToAdd *= BoardGameManager.CurrentMultiplierValue;
        if (animate)
        {
            if (CurrentPet() is { } pet) HealthManager.AddHealth(pet.petID, (int)(kibbleToAdd * HealthManager.fixKibblesNum), AddHealthReason.ADD_KIBBLES);
            RunKibblesAnimation(kibbleToAdd, allowMultiplierAndAutoRoll: allowMultiplierAndAutoRoll, save: save, skipDeliveryCheck: skipDeliveryCheck);
            return;
        }
        if (save) boardGameManager?.AddKibbles(kibbleToAdd);
    }

    /// <summary>Books (with <paramref name="save"/>) or shows (with <paramref name="animate"/>) plumos won.</summary>
    public void AddPlumo(float plumoToAdd, bool save, bool animate, bool skipDeliveryCheck, bool allowMultiplier)
    {
        if (animate)
        {
            if (CurrentPet() is { } pet) HealthManager.AddHealth(pet.petID, (int)(HealthManager.fixPlumosNum * plumoToAdd), AddHealthReason.ADD_PLUMOS);
            RunPlumoAnimation(plumoToAdd, save: save, skipDeliveryCheck: skipDeliveryCheck);
            return;
        }
        if (!save) return;
        if (allowMultiplier) plumoToAdd *= BoardGameManager.CurrentMultiplierValue;
        boardGameManager?.AddPlumo(plumoToAdd, skipDeliveryCheck: skipDeliveryCheck);
    }

    /// <summary>Hands tokens to the campaign; without a ready one they become kibbles.</summary>
    public void AddProgressBarToken(float tokenToAdd, string callFrom, bool allowAutoRoll, bool save, bool animate, bool skipDeliveryCheck)
    {
        if (tokenToAdd <= 0) tokenToAdd = 1;
        if (animate) Utility.SafeFireAndForget(RunProgressBarTokenAnimationBetaAsync(tokenToAdd, save: save, allowAutoRoll: allowAutoRoll,
            skipDeliveryCheck: skipDeliveryCheck));
        else if (save) Utility.SafeFireAndForget(AddProgressBarTokenToFeatureAsync((int)tokenToAdd));
    }

    public async Task<bool> AddProgressBarTokenToFeatureAsync(int tokenAmount)
    {
        if (!BoardNeighbours.Current.CampaignReady || CurrentPet() is not { } pet) return false;
        return await BoardNeighbours.Current.AddCollectableAsync(pet.petID, tokenAmount, BoardGameManager.CurrentMultiplierValue);
    }

    private void FinishRewardAnimation(bool skipDeliveryCheck, bool continueAutoRoll)
    {
        animationFlag = false;
        UnblockTheScreen();
        if (!skipDeliveryCheck) boardGameManager?.DeliveryCheck();
        UpdateUI();
        if (continueAutoRoll) ContinueAutoRoll();
    }

    /// <summary>The dog shown on the page.</summary>
    public static MyPets? CurrentPet()
    {
        var id = DataBaseRef.currentPetIdStatic;
        return id != null && DataBaseRef.pets?.petCollection is { } pets && pets.TryGetValue(id, out var pet) ? pet : null;
    }

    // Display calls: the page's view gives them their look (UpdateUI, the screen block, the dice, auto-roll and the
    // paw hint are in the page's own files).
    public void GameToMinigame()
    {
        HideHandRollFTUE();
        gameToMiniGameAction?.Invoke();
    }
    public void SetRoadTiles() => WaypointManager.setTilesAction?.Invoke(mainGameData.throwingBall ? WaypointManager.Tiles.throwingBall : WaypointManager.Tiles.dice);
}
