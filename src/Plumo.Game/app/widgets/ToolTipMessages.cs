/*
 * Holds the default wording of the tooltips as settable properties, one instance sitting beside
 * the manager that ToolTipManager.Create builds. Screens reach it through
 * ToolTipManager.ToolTipMessages, which can be null, and pass a text to ShowToolTip together with
 * the seconds to stay; no durations are kept here. ShowToolTip holds on to the string it was
 * given, so changing a property affects later calls and not a bubble already open.
 */
using Plumo.Engine;

/// <summary>The standard info texts that screens show in the tooltip bubble, with the seconds each stays.</summary>
public sealed class ToolTipMessages : Component
{
    /// <summary>
    /// The bubble is built at a fixed 860 by 300 units, so check longer wording against that space,
    /// especially two-sentence texts like this one.
    /// </summary>
    public string homeInfo { get; set; } =
        "These are your dogs! Each one waits in a real shelter. Tap a dog to play, feed it and fill its care box.";
    public string careboxesInfo { get; set; } = "Care boxes shipped to your dogs' shelters.";
    public string mapInfo { get; set; } = "See where your dogs' shelters are and find new friends nearby.";
    /// <summary>
    /// The most urgent of three warnings; the orange and yellow texts further down are milder in
    /// turn, so keep that grading when rewording one.
    /// </summary>
    public string warningRedInfo { get; set; } = "This dog misses you a lot! Come back and play before it loses hope.";
    public string keyInfo { get; set; } = "Collect keys on the board to unlock new shelters.";
    public string warningFliesOnTheBowlInfo { get; set; } = "Flies on the bowl! Feed your dog fresh kibbles soon.";
    public string xinergyInfo { get; set; } = "Your energy for rolling. It fills up again over time.";
    public string healthInfo { get; set; } = "Your dog's health. Pet, feed and wash it to keep it happy and healthy.";
    /// <summary>
    /// Explains the timer only; the remaining time is not part of the text.
    /// </summary>
    public string timerInfo { get; set; } = "Time left until your next free rolls.";
    /// <summary>
    /// Speaks of a box that has yet to ship, while careboxesInfo covers boxes already shipped.
    /// </summary>
    public string deliveryInfo { get; set; } = "What your care box will bring to the shelter when it ships.";
    public string shippingInfo { get; set; } = "Full boxes are shipped to the shelter for real: food, toys and medical supplies.";
    public string sendInfo { get; set; } = "Send the box now and your dog's shelter gets it for real.";
    /// <summary>
    /// The plan texts state their benefits as fixed words, here one meal a month and below three
    /// with unlimited rolls. Nothing fills them in from plan data, so a changed plan needs a
    /// changed text.
    /// </summary>
    public string basicPlanInfo { get; set; } = "The basic plan sends a monthly meal to your dog's shelter.";
    public string premiumPlanInfo { get; set; } = "The premium plan sends three meals a month and unlimited rolls.";
    public string sharedMeal { get; set; } = "A shared meal feeds every dog of the shelter a little, not just yours.";
    public string rollsPlanInfo { get; set; } = "Extra rolls every day, so you can fill boxes faster.";
    public string sharedHeartShield { get; set; } = "The heart shield keeps all your dogs' health from dropping.";
    public string daysInShelterInfo { get; set; } = "How many days this dog has waited in the shelter for a family.";
    public string visitorInfo { get; set; } = "How many players have visited this dog.";
    public string breedInfo { get; set; } = "The breed the shelter gives for this dog.";
    public string adoptionInfo { get; set; } = "This dog can be adopted for real. Ask the shelter!";
    public string dogTrophiesInfo { get; set; } = "Trophies you earned with this dog.";
    /// <summary>
    /// Names the three parts of the shield, which the next three texts explain one by one; keep the
    /// four in step.
    /// </summary>
    public string loyaltyInfo { get; set; } =
        "The Health Shield grows with trust, well-being and discipline. At 100% it keeps your dog's health full.";
    public string trustInfo { get; set; } = "Trust grows as you pet and care for your dog.";
    public string wellBeingInfo { get; set; } = "Well-being grows with food, baths and play.";
    public string discplineInfo { get; set; } = "Discipline grows when you teach your dog tricks.";
    public string puzzleInfo { get; set; } = "Find puzzle pieces on the board to reveal a new photo of your dog.";
    public string infinityHealthShield { get; set; } = "The health shield keeps your dog's health full.";
    /// <summary>
    /// This and the next two end in a space because they are openings: the recipient has to be
    /// appended before the sentence is complete.
    /// </summary>
    public string plumosSentInfo { get; set; } = "Plumos sent to ";
    public string mealsSentInfo { get; set; } = "Meals sent to ";
    public string toysSentInfo { get; set; } = "Toys sent to ";
    public string profileAchievementAdoptedDogs { get; set; } = "Dogs you cared for that found a home.";
    public string profileAchievementShelterAmount { get; set; } = "Shelters you have helped.";
    public string profileAchievementShippedBoxes { get; set; } = "Care boxes you have shipped.";
    /// <summary>
    /// Chosen by SpentRollsAchievement when the dice are balls; the next text is its counterpart
    /// for ordinary dice.
    /// </summary>
    public string profileAchievementThrowsSpent { get; set; } = "Balls you have thrown.";
    public string profileAchievementRollsSpent { get; set; } = "Dice you have rolled.";

    public string lostDogInfo { get; set; } = "This dog is lost and needs your help to be found.";
    public string remotelyFosterInfo { get; set; } = "You foster this dog from afar: it stays in its shelter while you care for it.";
    public string virtualAdoptedInfo { get; set; } = "You adopted this dog in the game.";
    /// <summary>
    /// The middle warning: it asks for a visit soon but, unlike the red one, does not speak of
    /// losing hope.
    /// </summary>
    public string warningOrangeInfo { get; set; } = "This dog misses you. Come and play soon!";
    public string warningYellowInfo { get; set; } = "This dog would love a visit.";
    public string foodShield { get; set; } = "The food shield keeps the bowl full.";
    /// <summary>
    /// Same words as infinityHealthShield but a separate property, so rewording one leaves the
    /// other unchanged.
    /// </summary>
    public string healthShield { get; set; } = "The health shield keeps your dog's health full.";
    public string sharedKibblesShield { get; set; } = "Shared kibbles go to every dog of the shelter.";
    public string rescueTeam { get; set; } = "Invite friends to your rescue team and help more dogs together.";

    /// <summary>The spent-rolls achievement text: balls when the dice are balls, dice otherwise.</summary>
    public string SpentRollsAchievement(bool useBallDice) =>
        useBallDice ? profileAchievementThrowsSpent : profileAchievementRollsSpent;
}
