/// <summary>The player-facing texts of the mini-games' frame, selector and games.</summary>
public static class MiniGameTexts
{
    public const string Start = "Start";
    public const string Collect = "Collect";
    public const string Or = "or";
    public const string DoubleIt = "Double it";
    public const string GoodJob = "Good Job!";
    public const string TryAgain = "Try again next time!";
    public const string Max = "Max";
    /// <summary>
    /// The percent sign is plain text and does not scale the value: 20 gives "+20%", 0.2 gives
    /// "+0.2%".
    /// </summary>
    public const string PercentFormat = "+{0}%";
    public const string MultiplierFormat = "x{0}";
    public const string Skip = "Skip";

    public const string Minigame = "Minigame!";
    /// <summary>
    /// The leading space belongs to the text, so a name can be put straight before it.
    /// </summary>
    public const string RanAway = " ran away!";
    public const string AmongTheImages = "Among the images";
    public const string TheRealOne = "The real one";
    public const string YourDog = "Your dog";
    public const string FindTheDogName = "Find the Dog!";
    public const string FindYourDogName = "Find your Dog!";
    public const string PetYourDogName = "Pet your Dog!";
    public const string TrickTimeName = "Trick Time";
    public const string PlumoOrNot = "Plumo or Not";
    /// <summary>
    /// Ends in a space, like "Train " below, so that a name can follow directly.
    /// </summary>
    public const string BondWith = "Bond with ";
    public const string WhichOneIsYours = "Which one is yours?";
    public const string Train = "Train ";
    public const string LetsTeach = "Let's Teach";
    /// <summary>
    /// Used around a word together with the next text, both carry their own space: "Keep " + "it" +
    /// " safe".
    /// </summary>
    public const string Keep = "Keep ";
    public const string Safe = " safe";
    public const string PickTheHealthierItem = "Pick the healthier item";

    public const string DogPark = "Dog Park";
    /// <summary>
    /// Serves both as the fixed label of the selector's tile and as one of the two names passed to
    /// the transition, so a change shows in both places.
    /// </summary>
    public const string SelectorFindTheDog = "Find the Dog";
    /// <summary>
    /// Reaches the player only through the transition; the tile's label does not switch to it.
    /// </summary>
    public const string SelectorFindYourDog = "Find your Dog";
    public const string Fetch = "Fetch";
    public const string ChooseAGame = "Choose a game";

    public const string SecondsFormat = "{0} sec";
    public const string KibblesEarnedFormat = "{0} kibbles earned!";
    public const string MedicalBagsEarnedFormat = "{0} medical bags earned!";

    public const string PickTheHealthiest = "Pick the healthiest option for dogs";
    public const string Ready = "Ready!";
    public const string Set = "Set!";
    public const string Go = "Go!";
    public const string TutorialGood = "Healthy food keeps your dog well";
    public const string TutorialBad = "Some people food is dangerous for dogs";
}
