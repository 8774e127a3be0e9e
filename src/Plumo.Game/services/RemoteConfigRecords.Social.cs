/// <summary>
/// Groups remote settings and texts for playing together, the rescue team, shared meals, dog
/// limits, live events and mini-game weights. The larger records hold smaller ones by reference,
/// and none of those are created here, so a reader must test each level for null before going
/// deeper. Numbers left out of the JSON read as 0, which cannot be told from a 0 that was sent.
/// </summary>
public sealed class PlayTogether
{
    public List<int>? triggers;
    public PlayTogetherSettings? settings;
    public PlayTogetherMessages? messages;
    public PlayTogetherNewUserTexts? newUserTexts;
    public PlayTogetherContactConfig? contactConfig;
}

public sealed class PlayTogetherSettings
{
    public int rollSumToActive;
    public bool active;
    public int secondsToShowXButton;
    public bool BlockTheXButton;
}

public sealed class PlayTogetherMessages
{
    public string? inviteeMessage;
    public string? inviterMessage;
}

public sealed class PlayTogetherNewUserTexts
{
    /// <summary>
    /// These texts have defaults, so a record sent without them still shows English wording.
    /// </summary>
    public string? header1 = "Your Friend Invited You!";
    /// <summary>
    /// Two places to fill: with "Ann" and "Rome" it reads "to join them as Ann in", then "Rome" on
    /// a new line. A replacement text should use no index above {1}.
    /// </summary>
    public string? header2 = "to join them as {0} in\n{1}";
    /// <summary>
    /// No space stands before {1}, so the second value must bring its own, as in " Bella", or be
    /// empty.
    /// </summary>
    public string? instruction = "{0} Finish the quick\ntutorial to unlock{1}";
}

public sealed class PlayTogetherContactConfig
{
    public int reminderCountPerSession;
    public int reminderCloseButtonTimer;
    public string? textMessage;
}

public sealed class PlayTogetherHowItWorksConfig
{
    public bool isActive;
    public int showEveryNumberOfSessions;
    /// <summary>
    /// Null when not sent and empty when sent as [], so test for both before searching it.
    /// </summary>
    public string[]? forcedShelterIDs;
    public string? shareShelter;
    public string? complete;
    public string? winRewards;
}

public sealed class RescueTeamConfig
{
    public int popupFrequencyDays;
    public List<RescueTeamStage>? stages;
    /// <summary>
    /// Left out, it reads 0, which is also the index of a first stage; stages may be null or
    /// shorter, so check the range before using it.
    /// </summary>
    public int unlockPopupStageIndex;
    public string? inviteFriendButtonText;
    public string? headerText;
    public string? descriptionText;
    public string? navBarButtonText;
    public string? tooltipText;
}

public sealed class RescueTeamStage
{
    public int friendsNeed;
    public int rollsReward;
}

// The shared-meals explainer's remote texts; the explainer's own members live with it.
public partial class HowItWorksShareMeals
{
    /// <summary>Key "ShareMealsText".</summary>
    public sealed class ShareMealsConfig
    {
        public int loopsPerText;
        public int open_popup_rolls_cycle;
        public List<ShareMealsText>? shareMealsText;
    }

    public sealed class ShareMealsText
    {
        public string? Header;
        public string? SubHeader;
        public string? FirstTopicHeader;
        public string? FirstTopicSubHeader;
        public string? SecondTopicHeader;
        public string? SecondTopicSubHeader;
        public string? ThirdTopicHeader;
        public string? ThirdTopicSubHeader;
        public string? cancel;
        public string? confirm;
        public string? footer;
    }
}

/// <summary>Key "SharedMealsWall": limits on how many dogs a player may care for.</summary>
public sealed class PetsRestrictionsConfig
{
    /// <summary>
    /// A limit that was not sent reads 0, the same as a limit of no dogs.
    /// </summary>
    public int dogsWithoutShieldsLimit;
    public int overallLimit;
    public int dogsBeforeLimitReminderValue;
    public string? dogsBeforeShieldLimitReminderText;
    public string? dogsBeforeOverallLimitReminderText;
    public string? dogsLimitReached;
    public string? popupOverallText;
    public string? popupShieldText;
    public string? popupOverallHeader;
    public string? popupShieldHeader;
    public string? popupToShopText;
    public string? popupCloseText;
    public string? subscriberText;
}

/// <summary>Key "LiveOps", in hours.</summary>
public sealed class LiveOpsRemoteConfig
{
    /// <summary>
    /// Whole hours only: three days are written as 72, and half an hour cannot be expressed.
    /// </summary>
    public int EndingSoonHours;
    public int NewDogHours;
    public int PastEndShowTimeHours;
    public int EventDurationHours;
}

/// <summary>Key "MiniGameChances_v2": weights of the mini-games behind each board tile.</summary>
public sealed class MiniGameChances
{
    public RemoteControlChances? RemoteControl;
    public QuestionMarkChances? QuestionMark;
    public int firstRemoteControlGame;
}

public sealed class RemoteControlChances
{
    /// <summary>
    /// As weights, these count against their own sum: 1, 1, 2 and 0 give TrickTime one half and
    /// PlumoOrNot nothing. If all are 0 there is no sum to draw from.
    /// </summary>
    public int FindTheDog;
    public int PetYourDog;
    public int TrickTime;
    public int PlumoOrNot;
}

public sealed class QuestionMarkChances
{
    public int Shower;
    public int FeedOrNot;
    /// <summary>
    /// Separate from the TrickTime weight of RemoteControlChances; changing one leaves the other as
    /// it was.
    /// </summary>
    public int TrickTime;
}

public sealed class TrickTimeGameConfig
{
    public int tutorialDisplayTimes;
    public int delayInputTrigger;
}
