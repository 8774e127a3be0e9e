/// <summary>The player-facing texts of the help pages: the explanation slides, the FAQ, the explainers and the questionnaire.</summary>
public static class HelpTexts
{
    public const string Continue = "Continue";

    public const string FaqTitle = "FAQ";

    /// <summary>The FAQ's questions and answers, in the order they show.</summary>
    public static readonly (string Question, string Answer)[] Faq =
    [
        ("What are kibbles?",
            "Kibbles are the dog food you collect on the board. Every kibble in a care box is real food that goes to the dog's shelter when the box is sent."),
        ("What are plumos?",
            "Plumos are the snacks your dog loves. You find them on the board and they fill your care box alongside the kibbles."),
        ("What are meals?",
            "Meals are full dinners for your dog. A meal plan adds meals to every box, so your dog's shelter gets a proper feast with each delivery."),
        ("How does a full box reach the shelter?",
            "When your care box is full, tap Send on the box page. We order the food, pack it and ship it to the shelter, and you can follow the package on its way."),
        ("What does the Health Shield do?",
            "The Health Shield grows as you build trust, well-being and discipline with your dog. The stronger it is, the slower your dog's health goes down."),
        ("What are live events?",
            "Live events are short medical drives for a dog. For a few days your kibbles turn into medical supplies that you and the dog's other carers collect together."),
        ("How do I cancel a plan?", ""),
    ];

    /// <summary>How to cancel a plan here: from the menu, on this game's own cancellation page.</summary>
    public const string CancelSubAndroid =
        "Open the menu, tap \"Manage my plan\", then cancel your plan and confirm. Your plan stays active until the end of the period you paid for, and no further payment is taken.";

    public const string CancelSubIos =
        "Open your device's settings, tap your name, then Subscriptions, choose Plumo and tap Cancel Subscription.";

    public const string HowItWorksTitle = "How it works";
    public const string HowItWorksOk = "OK";

    /// <summary>The three steps of the first-dog how-it-works page: a header and a short line each.</summary>
    public static readonly (string Header, string Text)[] HowItWorksSteps =
    [
        ("Roll the dice", "Every roll moves your dog along the board and wins food and treats."),
        ("Fill a care box", "Kibbles, plumos and meals fill your dog's care box."),
        ("We send it to the shelter", "A full box is shipped to your dog's real shelter."),
    ];

    public const string DogsSuffix = " Dogs";

    /// <summary>The share-meals texts shown while the remote configuration has none.</summary>
    public static readonly HowItWorksShareMeals.ShareMealsText ShareMealsDefault = new()
    {
        Header = "Share meals",
        SubHeader = "One plan feeds all your dogs",
        FirstTopicHeader = "Meals for every dog",
        FirstTopicSubHeader = "Your plan's meals are split between all the dogs you care for.",
        SecondTopicHeader = "More love, same plan",
        SecondTopicSubHeader = "Every dog you add gets its share at no extra cost.",
        ThirdTopicHeader = "Delivered to the shelters",
        ThirdTopicSubHeader = "We ship the meals to each dog's shelter.",
        cancel = "Not now",
        confirm = "Share meals",
        footer = "You can change or cancel your plan at any time.",
    };

    public const string ProgressFormat = "{0}/{1}";
    public const string Next = "Next";
    public const string Submit = "Submit";
    public const string FeedbackPlaceholder = "Tell us what you think";
    public const string SendFailed = "We could not send your answers. Please try again.";

    /// <summary>The additional data of a cancelled card purchase's questionnaire.</summary>
    public const string PurchaseInfoFormat = "remote foster: {0}, lost dog: {1}, trial: {2}, mealName: {3}";
}
