/// <summary>The shop's player-facing texts.</summary>
public static class ShopTexts
{
    /// <summary>
    /// Constants are copied into the calling code at compile time, so after a change here each
    /// assembly that uses the text has to be rebuilt to show it.
    /// </summary>
    public const string Success = "Success!";
    public const string SuccessText = "Your purchase was successful.";
    public const string Failure = "Failure!";
    public const string FailureText = "Something went wrong while processing your payment. Please try again later.";
    public const string Cancelled = "Cancelled!";
    public const string CancelledText = "Your purchase was cancelled.";
    public const string PaymentPending = "Payment pending";
    public const string PaymentPendingText = "We are still confirming your payment.";
    public const string CardUpdated = "Your card details were updated.";
    public const string CardNotUpdated = "There was a problem updating your card details.";
    public const string Processing = "Processing your purchase";
    public const string ProcessingText = "This can take a moment. Please keep the game open.";
    public const string UpdatingCard = "Updating your card";
    public const string Close = "Close";
    public const string Continue = "Continue";

    public const string ShopTitle = "Shop";
    /// <summary>
    /// The trailing space belongs to the text: appending "Rex" gives "For Rex" without further
    /// spacing.
    /// </summary>
    public const string For = "For ";
    public const string UpgradePlan = "Upgrade plan";
    /// <summary>
    /// UnlimitedShippingPage.Init picks between this title and ThrowsTitle by
    /// RemoteConfig.UseBallDice, and between the two "Add extra" lines by the same switch, so the
    /// pairs should be changed together.
    /// </summary>
    public const string RollsTitle = "Get Rolls";
    public const string ThrowsTitle = "Get Throws";
    public const string AddExtraRolls = "Add extra rolls?";
    public const string AddExtraThrows = "Add extra throws?";
    /// <summary>
    /// Shown on the rolls page only while a daily plan is selected and the player has no delivery
    /// plan yet.
    /// </summary>
    public const string FreeShipping = "Includes free shipping of your care boxes";
    public const string Purchase = "Purchase";
    public const string OneTimePacks = "One-time packs";
    public const string DailyPlans = "Daily roll plans";
    /// <summary>
    /// UnlimitedShippingPage also uses this text and Privacy as the scene node names of its two
    /// links, so rewording them renames the nodes.
    /// </summary>
    public const string TermsOfUse = "Terms of use";
    public const string Privacy = "Privacy policy";
    public const string RollsCard = "Daily rolls";
    public const string RollsCardText = "Roll more every day";
}
