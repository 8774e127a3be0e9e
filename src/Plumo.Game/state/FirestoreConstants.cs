/// <summary>Names of the document database's collections, documents and fields.</summary>
public static class FirestoreConstants
{
    /// <summary>
    /// Firestore matches names exactly, including case, so editing a value still compiles but
    /// points reads and writes at a different path, leaving the stored data behind under the old
    /// name.
    /// </summary>
    public const string UsersCollection = "users";
    public const string UserUpdates = "user_updates_channel";
    public const string Events = "events";
    public const string CampaignUpdatesCollection = "campaign_updates_channel";
    /// <summary>
    /// Joined with VersionDocument this gives general/version, the path the game-version listener
    /// watches.
    /// </summary>
    public const string GeneralCollection = "general";
    public const string VersionDocument = "version";
    public const string MedLeaderboard = "leaderboard_med";
    public const string PetCollection = "pets";
    public const string SheltersCollection = "shelters";
    public const string PackageCollection = "packages";
    public const string AnimalsCollection = "animals";
    public const string FactsCollection = "funfacts";
    public const string UserPaymentsCollection = "user_payments";
    public const string NotificationsCollection = "notifications";
    public const string NotificationsSettingsCollection = "push_notification_settings";
    public const string UsersFeedback = "users_feedback";
    public const string UsersCancellationFeedback = "users_cancellation_feedback";
    public const string CouponsUsers = "coupons_users";
    public const string Coupons = "coupons_id";
    /// <summary>
    /// From here to ID the values are spelled exactly like DogData's properties, so a rename on one
    /// side alone would break the match with the record.
    /// </summary>
    public const string Gender = "gender";
    public const string Age = "age";
    public const string Status = "status";
    /// <summary>
    /// Differs from Status: DogData holds this one as a bool, while status is text that is parsed
    /// into an enum.
    /// </summary>
    public const string PublishedStatus = "plumoPublished";
    public const string PlumoUpdatedDate = "plumoUpdatedDate";
    public const string ID = "id";
    public const string NickName = "nickName";
    public const string UserPlanInfos = "planInfo";
    public const string UserPlanSubscriptionDetail = "planSubscriptionDetails";
    public const string PlumosDocument = "plumos";
    public const string LeaderboardUsers = "leaderboard_users";
    /// <summary>
    /// The other leaderboard names begin with this same text, so compare whole names, not prefixes.
    /// </summary>
    public const string LeaderboardCollection = "leaderboard";
    public const string LeaderboardGroupsInfo = "leaderboard_group_info";
    public const string DogLeaderboard = "leaderboard_dogs";
    public const string DogLeaderboardTopUsers = "top_users";
    public const string DogLeaderboardAllUsers = "all_users";
    public const string Build = "build";
    public const string BuildInfo = "buildInfo";
}
