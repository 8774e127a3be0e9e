/// <summary>The menu's and the about page's texts.</summary>
public static class MenuTexts
{
    public const string Title = "Menu";
    /// <summary>
    /// Followed by at most MenuPage.ShownIdLength characters of the id.
    /// </summary>
    public const string IdPrefix = "ID: ";
    /// <summary>
    /// Row captions are drawn on one line without wrapping, so a longer text has to fit between the
    /// badge and the chevron.
    /// </summary>
    public const string Account = "My account";
    public const string Faq = "FAQ";
    public const string AboutUs = "About us";
    public const string Support = "Contact support";
    public const string Notifications = "Notifications";
    public const string CancelSubscription = "Manage my plan";
    public const string Coupon = "Redeem a coupon";
    public const string Shelters = "For shelters";
    /// <summary>
    /// Shown when the rescue team configuration is absent or has no caption for the button.
    /// </summary>
    public const string InviteFriendDefault = "Invite friends";
    public const string Sound = "Sound";

    public const string AboutTitle = "About Plumo";
    public const string AboutTagline = "Every dog deserves a home";
    /// <summary>
    /// The order matters: AboutUsPage.Build pairs these by index with its heart, box and share
    /// icons. Each text gets a row 190 high.
    /// </summary>
    public static readonly string[] AboutParagraphs =
    [
        "Plumo pairs you with real dogs waiting for adoption in real shelters. The dog you care for here is waiting for a family out there.",
        "Every roll fills a care box with kibbles, snacks, toys and medical supplies. Full boxes ship to your dog's shelter, so playing brings real help to the dogs who wait.",
        "Share your dog with friends: the more people know them, the sooner they find a home.",
    ];
    /// <summary>
    /// The trailing space is needed because the version is appended directly.
    /// </summary>
    public const string VersionPrefix = "Version ";
    public const string Close = "Close";
}
