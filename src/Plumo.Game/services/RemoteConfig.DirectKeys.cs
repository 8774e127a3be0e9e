/// <summary>The form in which a directly read key's value is read.</summary>
public enum RemoteKeyKind { Flag, Integer, Number, Text, IntegerText, JsonObject, JsonList }

/// <summary>A key of the remote configuration that its reader reads by name at the moment of use.</summary>
public sealed record RemoteKey(string Key, RemoteKeyKind Kind);

// The keys other code reads by name, so that one place holds the whole key vocabulary. Their records and meaning
// live with their readers.
public sealed partial class RemoteConfig
{
    /// <summary>The A/B test keys "ABTestValues_{0}" are read for {0} = 1 to 4.</summary>
    public const string ABTestValuesKeyFormat = "ABTestValues_{0}";

    /// <summary>
    /// These keys have no stored property: a reader passes the name to GetValue, which asks the
    /// backend at that moment and gets RemoteConfigValue.None while no backend is bound. GetValue
    /// does not consult this list or its kinds, so an entry neither converts nor checks a value;
    /// the reader picks the typed reading and handles its FormatException. Keep the strings exactly
    /// as the server spells them, mixed casing included. The four numbered entries must match
    /// ABTestValuesKeyFormat, where 3 gives "ABTestValues_3". "ShopBillingCyclePrices_v2" is also a
    /// typed key, so its raw text here and the parsed BillingCycleData come from the same server
    /// value.
    /// </summary>
    public static IReadOnlyList<RemoteKey> DirectKeys { get; } =
    [
        // Shop and payments.
        new("Payment_Explanation_Slide", RemoteKeyKind.Flag),
        new("Payment_Explanation_Delivery", RemoteKeyKind.JsonList),
        new("Payment_Explanation_Meal", RemoteKeyKind.JsonList),
        new("Shipped_explanation", RemoteKeyKind.JsonList),
        new("BillingCycleScenario", RemoteKeyKind.Integer),
        new("One_Time_Rolls_Enabled", RemoteKeyKind.Flag),
        new("Rolls_Plans_Enabled", RemoteKeyKind.Flag),
        new("Shop_Paid_Text_Enabled", RemoteKeyKind.Flag),
        new("ShopBillingCyclePrices_v2", RemoteKeyKind.JsonObject),
        new("Trial_Payment_Enter_Point", RemoteKeyKind.Integer),
        new("Trial_Payment_Bullets", RemoteKeyKind.Text),
        new("Free_Deliveries_Count", RemoteKeyKind.Integer),
        // Main game screen and board.
        new("PlumoLimitsConfig", RemoteKeyKind.JsonObject),
        new("FirstSequence", RemoteKeyKind.JsonList),
        new("Tutorial_Roll_Zero", RemoteKeyKind.Text),
        new("Tutorial_Before_My_Dogs", RemoteKeyKind.Text),
        new("FAQ_Button_Enabled", RemoteKeyKind.Flag),
        new("PoopTime", RemoteKeyKind.Number),
        new("Tutorial_TextBubble_Speed", RemoteKeyKind.Number),
        new("MileStone", RemoteKeyKind.JsonObject),
        new("StealSettings", RemoteKeyKind.JsonObject),
        new("mainGame_addFriend_Text", RemoteKeyKind.Text),
        new("promotingMeals_Talking_Bubble", RemoteKeyKind.Text),
        new("Feedback_Rolls_Requirement", RemoteKeyKind.IntegerText),
        new("Feedback_Rolls_Requirement_Max", RemoteKeyKind.IntegerText),
        new("ShowerKibbles", RemoteKeyKind.Integer),
        new("ThrowingBallTiles", RemoteKeyKind.JsonList),
        new("Block_The_Throwing_Ball_X_Time", RemoteKeyKind.Integer),
        new("Tap_Reminder", RemoteKeyKind.JsonObject),
        new("TutorialThrowAnimation", RemoteKeyKind.Flag),
        // Dog care and profile.
        new("quick_shower_rolls", RemoteKeyKind.Integer),
        new("PettingPrizeSettings", RemoteKeyKind.JsonObject),
        new("HealthModifiers", RemoteKeyKind.JsonObject),
        new("Visitor_Range", RemoteKeyKind.Integer),
        new("UserProfileAchievements", RemoteKeyKind.JsonObject),
        // My dogs and choosing dogs.
        new("myDogs_Play", RemoteKeyKind.Text),
        new("myDogs_RemoteFoster", RemoteKeyKind.Text),
        new("ChooseDogNewUI", RemoteKeyKind.Flag),
        new("Tutorial_My_Dogs", RemoteKeyKind.Text),
        new("a_test", RemoteKeyKind.Flag),
        new("b_test", RemoteKeyKind.Flag),
        new("c_test", RemoteKeyKind.Flag),
        new("ABTestValue", RemoteKeyKind.Flag),
        new("ABTestValues", RemoteKeyKind.JsonObject),
        new("ABTestValues_1", RemoteKeyKind.JsonObject),
        new("ABTestValues_2", RemoteKeyKind.JsonObject),
        new("ABTestValues_3", RemoteKeyKind.JsonObject),
        new("ABTestValues_4", RemoteKeyKind.JsonObject),
        new("Unlocked_shelter_target_count", RemoteKeyKind.JsonObject),
        // Mini-games.
        new("ShowMiniGameSelectorPage", RemoteKeyKind.Flag),
        new("FetchMiniGame", RemoteKeyKind.Flag),
        new("FindYourDogSessions", RemoteKeyKind.Integer),
        new("FindYourDogConfig", RemoteKeyKind.JsonObject),
        new("FeedOrNotConfig", RemoteKeyKind.JsonObject),
        new("PetYourDogConfig", RemoteKeyKind.JsonObject),
        new("TrickTimeConfig", RemoteKeyKind.JsonObject),
        // Sharing, feedback, ads and the game-state load.
        new("Share_Shipped_Free_Subject", RemoteKeyKind.Text),
        new("Share_Shipped_Free_Text", RemoteKeyKind.Text),
        new("Share_Shipped_Paying_Subject", RemoteKeyKind.Text),
        new("Share_Shipped_Paying_Text", RemoteKeyKind.Text),
        new("Feedback_Questions", RemoteKeyKind.JsonList),
        new("Purchase_Questions", RemoteKeyKind.JsonList),
        new("RateUs_Questions", RemoteKeyKind.JsonList),
        new("Subscription_Cancelled_Questions", RemoteKeyKind.JsonList),
        new("Test_Question", RemoteKeyKind.JsonList),
        new("UseAdmob", RemoteKeyKind.Flag),
        new("BackendMessagesEnabled", RemoteKeyKind.Flag),
        new("NotificationSettingsData", RemoteKeyKind.JsonList),
    ];
}
