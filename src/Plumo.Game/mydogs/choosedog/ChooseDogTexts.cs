/// <summary>The choose-dog page's own texts.</summary>
public static class ChooseDogTexts
{
    public const string LoadingRescueDogs = "Loading rescue dogs..";
    public const string FetchIssues = "We're having issues fetching the dogs, please try later";
    /// <summary>
    /// {0} and {1} are filled by string.Format, so both must stay in any rewording.
    /// </summary>
    public const string NoOtherPetsFormat = "Currently, no other pets at {0}, {1}";
    public const string Unlock = "Unlock";
    public const string Enter = "Enter";
    public const string TryAgain = "Try again";
    public const string LeastPlumoed = "Least plumoed";
    /// <summary>
    /// {0} takes the offer's shelter name, put in when the badge's info button is tapped.
    /// </summary>
    public const string LeastPlumoedTooltipFormat = "The least plumoed dog at {0} by Plumo users";
    /// <summary>
    /// {0} is an index into the address label's Sprites, 1 for the new UI and 0 otherwise; {1} is
    /// the shelter name and {2} its state. Index 0 with "Happy Paws" and "TX" gives "&lt;sprite
    /// index=0&gt; Happy Paws, TX".
    /// </summary>
    public const string ShelterAddressFormat = "<sprite index={0}> {1}, {2}";
    public const string LeaveTitle = "Are you sure?";
    public const string LeaveMessage = "Leaving now? You ll lose your reward!";
    public const string StayAndClaim = "Stay & Claim";
    public const string Leave = "Leave";
    public const string HighNecessity = "Needs help";
    public const string Title = "Meet a rescue dog";

    // Editor-set in the original: the two tips.
    public const string ShelterTip = "Pick a shelter to meet the dogs waiting there";
    public const string DogTip = "Tap the dog you want to care for";

    // Stored settings and remote keys read by the page.
    public const string FirstOpenNewUiKey = "first_choose_dog_new";
    /// <summary>
    /// Changing this text orphans any value already stored under it.
    /// </summary>
    public const string FirstSelectNewUiKey = "first_choose_dog_new_select";
    public const string HowItWorksShownKey = "howItWorksPage";
    public const string NewUiRemoteKey = "ChooseDogNewUI";
}
