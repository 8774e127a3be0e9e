/// <summary>The team screens' own texts.</summary>
public static class TeamTexts
{
    public const string ErrorTitle = "Team Message";
    public const string Activities = "Activities";
    public const string Quests = "Quests";
    public const string InviteSlot = "Invite";
    public const string Today = "Today";
    public const string Yesterday = "Yesterday";
    public const string NoTeamHeader = "Start your rescue team";
    public const string NoTeamText = "Invite friends to care for this shelter's dogs with you.";
    public const string StartAndInvite = "Start & invite";
    public const string InviteFriends = "Invite friends";
    public const string LearnMore = "How it works";
    public const string QuestsText = "Team quests are coming soon: care for your shelter's dogs together to complete them.";
    public const string NoActivities = "Nothing has happened in your team yet.";
    // The dog-name font the feed's styling names; the label falls back to its own font where it has no such face.
    public const string DogNameFont = "Ariston7BlackPadding";
}
