// Which of the left column's buttons the player sees, by the rolls spent and the remote switches.
public sealed partial class MainGamePage
{
    public const string FaqButtonEnabledKey = "FAQ_Button_Enabled";
    public const int FaqLastRollsSum = 69;

    /// <summary>The shop opens from the dog's page once the player has rolled enough.</summary>
    public static bool ShopNavShown(long rollsSum) => rollsSum >= RemoteConfig.ShopNavOnDogPageRollCount;

    /// <summary>The leaderboard shows while its feature is on, or once the rolls spent reach its threshold.</summary>
    public static bool LeaderboardNavShown(long rollsSum) =>
        RemoteConfig.LeaderboardConfig is { } config && (config.featureIsActive || rollsSum >= config.rollsSumToActive);

    /// <summary>The FAQ helps new players only: it goes with the remote switch off or past the first 69 rolls.</summary>
    public static bool FaqShown(long rollsSum) =>
        rollsSum <= FaqLastRollsSum && bool.TryParse(RemoteConfig.GetValue(FaqButtonEnabledKey).Text?.Trim(), out var on) && on;
}
