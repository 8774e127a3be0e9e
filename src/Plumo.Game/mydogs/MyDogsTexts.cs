/// <summary>The home screen's own texts.</summary>
public static class MyDogsTexts
{
    /// <summary>
    /// One argument goes in at {0}: with "Duzi" it reads "Low Happiness Bar - Keep Duzi yours, ship
    /// at least 1 carebox". The closing line break is part of the text, so whatever is joined on
    /// starts on a new line.
    /// </summary>
    public const string LowHappinessFormat = "Low Happiness Bar - Keep {0} yours, ship at least 1 carebox\n";
    public const string AllDogs = "All dogs";
    /// <summary>
    /// Kept apart from TutorialNames, which does not hold this name.
    /// </summary>
    public const string TutorialDogName = "Duzi";
    /// <summary>
    /// The colour tags are rich-text markup around two pieces, the fixed words and the argument at
    /// {0}. Each opening tag needs its closing one, or the colour would not end where it should.
    /// </summary>
    public const string UnlockAtFormat = "<color=#FEDCC4>Unlock at</color> <color=white>{0}</color>";
    public const string FailedPaymentTitle = "Failed payment!";
    public const string FailedPaymentText = "You have failed payment, please update your card data.";
    public const string FailedPaymentButton = "Update";
    public const string Play = "Play";
    public const string RemoteFoster = "Foster";
    public const string Next = "Next";
    public const string Close = "Close";
    public const string AddDog = "Add a dog";
    public const string Delivered = "Boxes delivered";
    public const string Homed = "Dogs homed";
    public const string RescuedTitle = "Rescued dogs";
    public const string RescuedNote = "These dogs found a home with your care!";
    public const string RescuedNoneNote = "Your dogs show up here once they find a home.";
    public const string TapToGoOn = "Tap to go on";
    public const string SelectDog = "Select a dog";
    public const string Map = "Map";
    public const string Shelters = "Your shelters";
    public const string HowItWorksTitle = "How it works";
    /// <summary>
    /// The three steps read as one sequence, so their numbers must keep following the order of the
    /// texts.
    /// </summary>
    public const string HowItWorks1 = "Care for your dog";
    public const string HowItWorks2 = "Fill its care box";
    public const string HowItWorks3 = "We ship it to the shelter";
    public const string Ok = "Got it";
    public const string Yours = "Yours";

    /// <summary>The names of the example dogs of the first-visit tutorial, in the order they appear.</summary>
    public static readonly string[] TutorialNames = ["Bella", "Rocky", "Luna", "Max", "Daisy"];
}
