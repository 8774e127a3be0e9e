/*
 * Holds remote settings as static properties that game code reads without parsing anything itself.
 * The static constructor reaches SetDefaults through ResetToDefaults, so usable values exist
 * before any fetch. After activation, ApplyFetchedValues walks s_settings and hands each non-empty
 * server value to that entry's Apply, which parses it and only then stores it. A parse failure
 * therefore leaves the property as it was, unless the entry has an Unreadable action. A new
 * setting needs three matching pieces: a property, a line in SetDefaults and an entry in
 * s_settings.
 */
using Newtonsoft.Json;

// The typed settings, their values before the first fetch, and the order in which a fetch applies them.
public sealed partial class RemoteConfig
{
    /// <summary>
    /// The switches are false until a fetch stores something else, so false can mean either
    /// "switched off" or "not fetched yet"; IsFetched tells the two apart. A later fetch that has
    /// no value for a key leaves the last stored value, not the default.
    /// </summary>
    public static bool AnimateOnBoardingBar { get; set; }
    public static bool CombineAnimationDice { get; set; }
    public static bool DogBondEnabled { get; set; }
    /// <summary>
    /// Filled from "ThrowingBall". The similarly named "FetchMiniGame" is a separate key, read
    /// directly by name, and does not change this switch.
    /// </summary>
    public static bool EnableFetchGame { get; set; }
    public static bool IsFoodExpiring { get; set; }
    public static bool NotificationsReminderEnabled { get; set; }
    public static bool PromoteMeals { get; set; }
    public static bool SendAppsFlyerID { get; set; }
    public static bool ShowAdoptionPage { get; set; }
    public static bool ShowHowItWorksPage { get; set; }
    public static bool ShowPackageLocation { get; set; }
    public static bool ShowPackageTutorial { get; set; }
    public static bool ShowPriceOnSendAllButton { get; set; }
    public static bool ShowSponsor { get; set; }
    public static bool UseBallDice { get; set; }
    /// <summary>
    /// Filled from "delivery_popup_new" although the property speaks of a page; the popup switch
    /// below comes from "lose_kibbles". Check s_settings before changing either one on the server,
    /// because the names invite a mix-up.
    /// </summary>
    public static bool UseNewBoxPage { get; set; }
    public static bool UseNewBoxPopup { get; set; }
    public static bool UseNewShippedPage { get; set; }
    public static bool UseOldTutorial { get; set; }
    /// <summary>
    /// Stored as long straight from LongValue, so it skips the narrowing that the int settings go
    /// through and accepts amounts above 2147483647.
    /// </summary>
    public static long DailyRollReward { get; set; }
    public static int AdditionalDogCountForShelterUpgrade { get; set; }
    /// <summary>
    /// Its key is "rescueteam_doubleprize", which shares no word with the property; a search for
    /// the property name on the server side finds nothing.
    /// </summary>
    public static int BoxMultiplyLimit { get; set; }
    /// <summary>
    /// Comes from "lose_kibbles_delay", the companion of the "lose_kibbles" key that fills
    /// UseNewBoxPopup.
    /// </summary>
    public static int MinDeliveriesToShowNewBoxPopup { get; set; }
    public static int MinRollsToRefreshMyDogs { get; set; }
    public static int MinRollsToSpeedUpPopupSequence { get; set; }
    public static int ShareProgressDays { get; set; }
    public static int ShopNavOnDogPageRollCount { get; set; }
    public static bool ShowHeartPercentageOnDogPage { get; set; }
    public static int RollCountFosterButton { get; set; }

    /// <summary>How long a card checkout waits for its purchase-done event, in seconds.</summary>
    public static float PaypalPurchaseTimeout { get; set; }

    /// <summary>The version of the per-dog card caches; a cache of another version is fetched again.</summary>
    public static long LocalShelterDataVersion { get; set; }

    public static bool BlockChooseDogBack { get; set; }
    /// <summary>
    /// The null! on the class-typed settings only quiets the compiler: SetDefaults assigns an
    /// instance to each before outside code can read it, and the Json entries refuse a null record.
    /// A successful apply replaces the whole object, so code that keeps a reference across a fetch
    /// goes on seeing the old record; read the property again instead.
    /// </summary>
    public static AutoRollSettings AutoRollSettings { get; set; } = null!;
    public static AdsConfig AdsConfig { get; set; } = null!;
    public static AdsConfigV2 AdsConfigV2 { get; set; } = null!;
    /// <summary>
    /// Filled from "SharedMealsWall". SharedMealsConfig, despite its closer name, is filled from
    /// "ShareMealsText".
    /// </summary>
    public static PetsRestrictionsConfig PetsRestrictionsConfig { get; set; } = null!;
    public static BondAchievements BondAchievementsConfig { get; set; } = null!;
    public static BondDataInitialConfig BondDataInitialConfig { get; set; } = null!;
    public static BoxesTargetConfig BoxesTargetConfig { get; set; } = null!;
    /// <summary>
    /// A value type, so it needs no null! and starts as default; its entry uses Value instead of
    /// Json for the same reason. BillingCycleData and HourlyRollsConfig follow the same pattern.
    /// </summary>
    public static CombineMode CombineModeConfig { get; set; }
    public static DogProfileBook.DogProfileAchievements DogProfileAchievements { get; set; } = null!;
    public static KibblesInitialConfig KibblesInitialConfig { get; set; } = null!;
    public static FTUEHealthWarningConfig FTUEHealthWarningConfig { get; set; } = null!;
    public static FTUEHeartFillConfig FTUEHeartFillConfig { get; set; } = null!;
    public static FTUEHomeButtonConfig FTUEHomeButtonConfig { get; set; } = null!;
    public static FTUEMultiplierConfig FTUEMultiplierConfig { get; set; } = null!;
    public static FTUERescuedDogsConfig FTUERescuedDogsConfig { get; set; } = null!;
    public static FTUERescuedDogsListConfig FTUERescuedDogsListConfig { get; set; } = null!;
    public static FTUERollButtonConfig FTUERollButtonConfig { get; set; } = null!;
    public static FTUEPlumosConfig FTUEPlumosConfig { get; set; } = null!;
    public static FTUEUnlockADogConfig FTUEUnlockADogConfig { get; set; } = null!;
    public static FTUEGEneralSettings FTUEGEneralSettings { get; set; } = null!;
    /// <summary>
    /// The property is spelled Ftue but its key is "FTUEBoxCountTriggers"; the same holds for
    /// FtueRollsTile and "FTUERollsTile". Keep the key's casing when renaming anything here.
    /// </summary>
    public static FTUEBoxCountTriggers FtueBoxCountTriggers { get; set; } = null!;
    public static FTUERollsTile FtueRollsTile { get; set; } = null!;
    public static MultipliedPackagesConfig MultipliedPackagesConfig { get; set; } = null!;
    /// <summary>
    /// The parsed form of "ShopBillingCyclePrices_v2", a key that DirectKeys lists as well. If the
    /// server text cannot be parsed, this property keeps its previous value while GetValue still
    /// returns the new raw text, so the two can disagree.
    /// </summary>
    public static BillingCycleData BillingCycleData { get; set; }
    public static LiveOpsRemoteConfig LiveOpsRemoteConfig { get; set; } = null!;
    public static LeaderboardConfig LeaderboardConfig { get; set; } = null!;
    public static MiniGameChances MiniGameChancesConfig { get; set; } = null!;
    public static NotificationAdoptionConfig NotificationAdoptionConfig { get; set; } = null!;
    public static NotificationDeliveryConfig NotificationDeliveryConfig { get; set; } = null!;
    public static NotificationLoseDogConfig NotificationLoseDogConfig { get; set; } = null!;
    public static MultiplierSettingsBeta MultiplierSettings { get; set; } = null!;
    /// <summary>
    /// Filled from "MedSupplies", separately from LeaderboardConfig, which has a key of its own
    /// name.
    /// </summary>
    public static LeaderboardMedConfig LeaderboardMedConfig { get; set; } = null!;
    public static PlayTogether PlayTogetherConfig { get; set; } = null!;
    public static PlayTogetherHowItWorksConfig PlayTogetherHowItWorksConfig { get; set; } = null!;
    public static RescueTeamConfig RescueTeamConfig { get; set; } = null!;
    public static RollsConfig RollsConfig { get; set; } = null!;
    public static ShieldSettings ShieldSettings { get; set; } = null!;
    public static HowItWorksShareMeals.ShareMealsConfig SharedMealsConfig { get; set; } = null!;
    /// <summary>
    /// Filled from "DifferentTrailsBeta"; the key names neither roads nor tiles.
    /// </summary>
    public static WaypointManager.RoadTilesGroup RoadTilesConfig { get; set; } = null!;
    public static TrickTimeGameConfig TrickTimeGameConfig { get; set; } = null!;
    public static HourlyRollsData HourlyRollsConfig { get; set; }

    /// <summary>No key fills it: 0 for the whole run.</summary>
    public static int DeliveriesNavOnDogPageDeliveredCount { get; set; }

    /// <summary>The typed keys in the order a fetch applies them.</summary>
    public static IReadOnlyList<string> TypedKeys => Array.ConvertAll(s_settings, s => s.Key);

    /// <summary>
    /// Must assign every setting declared above. It runs from the static constructor and again on
    /// each ResetToDefaults, so a setting left out would keep a value from an earlier fetch after a
    /// reset, and a class-typed one would be null until its key arrives. It touches neither
    /// IsFetched nor the events; ResetToDefaults clears those first.
    /// </summary>
    private static void SetDefaults()
    {
        // Each chain passes the one constant on the right to all the properties in it, so a switch
        // that should start as true has to be taken out of its chain.
        AnimateOnBoardingBar = CombineAnimationDice = DogBondEnabled = EnableFetchGame = IsFoodExpiring = false;
        NotificationsReminderEnabled = PromoteMeals = SendAppsFlyerID = ShowAdoptionPage = false;
        ShowHowItWorksPage = ShowPackageLocation = ShowPackageTutorial = ShowPriceOnSendAllButton = false;
        ShowSponsor = UseBallDice = UseNewBoxPage = UseNewBoxPopup = UseNewShippedPage = UseOldTutorial = false;
        ShowHeartPercentageOnDogPage = BlockChooseDogBack = false;
        DailyRollReward = 0;
        AdditionalDogCountForShelterUpgrade = BoxMultiplyLimit = MinDeliveriesToShowNewBoxPopup = 0;
        MinRollsToRefreshMyDogs = MinRollsToSpeedUpPopupSequence = ShareProgressDays = 0;
        ShopNavOnDogPageRollCount = RollCountFosterButton = DeliveriesNavOnDogPageDeliveredCount = 0;
        LocalShelterDataVersion = 0;
        // A zero time-out would end every card checkout at once.
        PaypalPurchaseTimeout = DefaultPaypalPurchaseTimeout;
        // Each reset creates new records instead of clearing the old ones, so changes made to a
        // record's contents before the reset do not carry over. What a record holds before its key
        // arrives is whatever its own constructor and initialisers set.
        AutoRollSettings = new();
        AdsConfig = new();
        AdsConfigV2 = new();
        PetsRestrictionsConfig = new();
        BondAchievementsConfig = new();
        BondDataInitialConfig = new();
        // The delivery target indexes this list, so it is never empty.
        BoxesTargetConfig = new() { arrayTarget = [2, 3, 5] };
        // For a struct, default means all fields zeroed, with no initialiser run; readers must
        // cope with that state until the key has been applied.
        CombineModeConfig = default;
        DogProfileAchievements = new();
        KibblesInitialConfig = new();
        FTUEHealthWarningConfig = new();
        FTUEHeartFillConfig = new();
        FTUEHomeButtonConfig = new();
        FTUEMultiplierConfig = new();
        FTUERescuedDogsConfig = new();
        FTUERescuedDogsListConfig = new();
        FTUERollButtonConfig = new();
        FTUEPlumosConfig = new();
        FTUEUnlockADogConfig = new();
        FTUEGEneralSettings = new();
        FtueBoxCountTriggers = new();
        FtueRollsTile = new();
        MultipliedPackagesConfig = new();
        BillingCycleData = default;
        LiveOpsRemoteConfig = new();
        LeaderboardConfig = new();
        MiniGameChancesConfig = new();
        NotificationAdoptionConfig = new();
        NotificationDeliveryConfig = new();
        NotificationLoseDogConfig = new();
        MultiplierSettings = new();
        LeaderboardMedConfig = new();
        PlayTogetherConfig = new();
        PlayTogetherHowItWorksConfig = new();
        RescueTeamConfig = new();
        RollsConfig = new();
        ShieldSettings = new();
        SharedMealsConfig = new();
        RoadTilesConfig = new();
        TrickTimeGameConfig = new();
        HourlyRollsConfig = default;
    }

    /// <summary>
    /// Ties each server key to the property it fills. The strings are the contract with the server:
    /// renaming a property is harmless, while changing a string cuts the setting off, and it then
    /// silently stays at its default. No entry reads what another one stores, so order affects only
    /// TypedKeys and the sequence of error reports. The lambdas merely get created here, before the
    /// static constructor's body runs; they write nothing until ApplyFetchedValues calls them.
    /// </summary>
    private static readonly Setting[] s_settings =
    [
        Flag("Onboarding_Bar_Animation", v => AnimateOnBoardingBar = v),
        Flag("combineModeAnimationDice", v => CombineAnimationDice = v),
        Flag("DogBondEnabled", v => DogBondEnabled = v),
        Flag("ThrowingBall", v => EnableFetchGame = v),
        Flag("foodExpiringMode", v => IsFoodExpiring = v),
        Flag("AndroidNotificationsReminderEnabled", v => NotificationsReminderEnabled = v),
        Flag("promotingMealsGroup", v => PromoteMeals = v),
        Flag("SendAppsFlyerID", v => SendAppsFlyerID = v),
        Flag("adoptionPage", v => ShowAdoptionPage = v),
        Flag("How_it_works", v => ShowHowItWorksPage = v),
        Flag("PackageLocationActive", v => ShowPackageLocation = v),
        Flag("package_tutorial", v => ShowPackageTutorial = v),
        Flag("PriceOnSendAllButton", v => ShowPriceOnSendAllButton = v),
        Flag("sponsored", v => ShowSponsor = v),
        Flag("diceBall", v => UseBallDice = v),
        Flag("delivery_popup_new", v => UseNewBoxPage = v),
        Flag("lose_kibbles", v => UseNewBoxPopup = v),
        Flag("New_shipped_page", v => UseNewShippedPage = v),
        Flag("OldTutorial", v => UseOldTutorial = v),
        new("Daily_Roll_Reward", v => DailyRollReward = v.LongValue),
        Int("MoreDogsForShelter", v => AdditionalDogCountForShelterUpgrade = v),
        Int("rescueteam_doubleprize", v => BoxMultiplyLimit = v),
        Int("lose_kibbles_delay", v => MinDeliveriesToShowNewBoxPopup = v),
        Int("Refresh_MyDogs", v => MinRollsToRefreshMyDogs = v),
        Int("FasterKibbleBlockPanel", v => MinRollsToSpeedUpPopupSequence = v),
        Int("ShareProgressDays", v => ShareProgressDays = v),
        Int("ShopNavOnDogPageRollCount", v => ShopNavOnDogPageRollCount = v),
        Flag("ShowHeartPercentageOnDogPage", v => ShowHeartPercentageOnDogPage = v),
        Int("roll_count_foster_button", v => RollCountFosterButton = v),
        new("PaypalPurchaseTimeout", v => PaypalPurchaseTimeout = Seconds(v.DoubleValue),
            () => PaypalPurchaseTimeout = DefaultPaypalPurchaseTimeout),
        new("LocalShelterDataVersion", v => LocalShelterDataVersion = v.LongValue),
        Flag("block_choose_dog_back", v => BlockChooseDogBack = v),
        Json<AutoRollSettings>("AutoRollSettings", v => AutoRollSettings = v),
        Json<AdsConfig>("AdsConfig", v => AdsConfig = v),
        Json<AdsConfigV2>("AdsConfigV2", v => AdsConfigV2 = v),
        Json<PetsRestrictionsConfig>("SharedMealsWall", v => PetsRestrictionsConfig = v),
        Json<BondAchievements>("BondAchievements", v => BondAchievementsConfig = v),
        Json<BondDataInitialConfig>("BondDataInitialConfig", v => BondDataInitialConfig = v),
        Json<BoxesTargetConfig>("BoxesTargetConfig", v => BoxesTargetConfig = v),
        Value<CombineMode>("CombineMode", v => CombineModeConfig = v),
        Json<DogProfileBook.DogProfileAchievements>("dogProfileAchievements", v => DogProfileAchievements = v),
        Json<KibblesInitialConfig>("KibblesInitialConfig", v => KibblesInitialConfig = v),
        Json<FTUEHealthWarningConfig>("FTUEHealthWarningConfig", v => FTUEHealthWarningConfig = v),
        Json<FTUEHeartFillConfig>("FTUEHeartFillConfig", v => FTUEHeartFillConfig = v),
        Json<FTUEHomeButtonConfig>("FTUEHomeButtonConfig", v => FTUEHomeButtonConfig = v),
        Json<FTUEMultiplierConfig>("FTUEMultiplierConfig", v => FTUEMultiplierConfig = v),
        Json<FTUERescuedDogsConfig>("FTUERescuedDogsConfig", v => FTUERescuedDogsConfig = v),
        Json<FTUERescuedDogsListConfig>("FTUERescuedDogsListConfig", v => FTUERescuedDogsListConfig = v),
        Json<FTUERollButtonConfig>("FTUERollButtonConfig", v => FTUERollButtonConfig = v),
        Json<FTUEPlumosConfig>("FTUEPlumosConfig", v => FTUEPlumosConfig = v),
        Json<FTUEUnlockADogConfig>("FTUEUnlockADogConfig", v => FTUEUnlockADogConfig = v),
        Json<FTUEGEneralSettings>("FTUEGEneralSettings", v => FTUEGEneralSettings = v),
        Json<FTUEBoxCountTriggers>("FTUEBoxCountTriggers", v => FtueBoxCountTriggers = v),
        Json<FTUERollsTile>("FTUERollsTile", v => FtueRollsTile = v),
        Json<MultipliedPackagesConfig>("MultipliedPackages", v => MultipliedPackagesConfig = v),
        Value<BillingCycleData>("ShopBillingCyclePrices_v2", v => BillingCycleData = v),
        Json<LiveOpsRemoteConfig>("LiveOps", v => LiveOpsRemoteConfig = v),
        Json<LeaderboardConfig>("LeaderboardConfig", v => LeaderboardConfig = v),
        Json<MiniGameChances>("MiniGameChances_v2", v => MiniGameChancesConfig = v),
        Json<NotificationAdoptionConfig>("NotificationAdoptionConfig", v => NotificationAdoptionConfig = v),
        Json<NotificationDeliveryConfig>("NotificationDeliveryConfig", v => NotificationDeliveryConfig = v),
        Json<NotificationLoseDogConfig>("NotificationLoseDogConfig", v => NotificationLoseDogConfig = v),
        Json<MultiplierSettingsBeta>("MultiplierSettingsBeta", v => MultiplierSettings = v),
        Json<LeaderboardMedConfig>("MedSupplies", v => LeaderboardMedConfig = v),
        Json<PlayTogether>("PlayTogether", v => PlayTogetherConfig = v),
        Json<PlayTogetherHowItWorksConfig>("PlayTogetherHowItWorksConfig", v => PlayTogetherHowItWorksConfig = v),
        Json<RescueTeamConfig>("RescueTeamConfig", v => RescueTeamConfig = v),
        Json<RollsConfig>("Rolls_extension", v => RollsConfig = v),
        Json<ShieldSettings>("shieldSettings", v => ShieldSettings = v),
        Json<HowItWorksShareMeals.ShareMealsConfig>("ShareMealsText", v => SharedMealsConfig = v),
        Json<WaypointManager.RoadTilesGroup>("DifferentTrailsBeta", v => RoadTilesConfig = v),
        Json<TrickTimeGameConfig>("TrickTimeGameConfig", v => TrickTimeGameConfig = v),
        Value<HourlyRollsData>("HourlyRolls", v => HourlyRollsConfig = v),
    ];

    /// <summary>One typed key: how its value is stored, and what an unreadable value leaves behind.</summary>
    private sealed record Setting(string Key, Action<RemoteConfigValue> Apply, Action? Unreadable = null);

    /// <summary>
    /// Accepts "1", "0", "true" and "false", in any casing and with surrounding spaces. Text such
    /// as "yes" makes BooleanValue throw before store is called, so the switch keeps its value.
    /// Text of only spaces is not skipped as empty by ApplyFetchedValues and stores false.
    /// </summary>
    private static Setting Flag(string key, Action<bool> store) => new(key, v => store(v.BooleanValue));

    /// <summary>
    /// The checked cast turns a number outside the int range into an OverflowException, which
    /// ApplyFetchedValues catches and reports. Without it, 3000000000 would wrap around and be
    /// stored as -1294967296. Negative numbers within the range are stored as they are.
    /// </summary>
    private static Setting Int(string key, Action<int> store) => new(key, v => store(checked((int)v.LongValue)));

    /// <summary>
    /// Turns a value unfit for a time-out into the FormatException that ApplyFetchedValues handles.
    /// "45" gives 45 seconds; "0", "-5" and "1e39", which is beyond the float range, all throw, and
    /// the entry's Unreadable action then puts back the default of 30. An absent or empty value
    /// never gets this far and leaves the current time-out alone.
    /// </summary>
    private static float Seconds(double value) =>
        value is > 0 and <= float.MaxValue ? (float)value : throw new FormatException($"{value} is not a time-out.");

    /// <summary>
    /// Parses the text into a new record; nothing is merged from the record in use, so a field
    /// missing from the JSON does not keep its earlier fetched value. Malformed JSON raises a
    /// JsonException, and the literal text null, which parses without error, is turned into a
    /// FormatException. ApplyFetchedValues catches both, and as store has not run by then, the
    /// previous record stays.
    /// </summary>
    private static Setting Json<T>(string key, Action<T> store) where T : class =>
        new(key, v => store(JsonConvert.DeserializeObject<T>(v.StringValue, ModelJson.Default)
                            ?? throw new FormatException("The record is null.")));

    /// <summary>
    /// The struct counterpart of Json. Parsing as T? lets the JSON literal null come back as null,
    /// so it can be refused with the same FormatException rather than being taken for a zeroed
    /// record. The ?? also unwraps the result, so store receives a plain T.
    /// </summary>
    private static Setting Value<T>(string key, Action<T> store) where T : struct =>
        new(key, v => store(JsonConvert.DeserializeObject<T?>(v.StringValue, ModelJson.Default)
                            ?? throw new FormatException("The record is null.")));
}
