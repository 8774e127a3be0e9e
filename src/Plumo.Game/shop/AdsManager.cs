/// <summary>
/// The rewarded video ads the game offers, as far as the main game uses them. Until an ad provider is bound no video
/// is ever loaded, so every offer stays hidden. Main thread.
/// </summary>
public static class AdsManager
{
    /// <summary>A rewarded video is ready to show.</summary>
    public static Func<bool> IsRewardedLoadedCheck { get; set; } = () => false;

    /// <summary>Shows the rewarded video; the first action runs when it pays out, the second when it closes.</summary>
    public static Action<Action?, Action?> ShowRewardedAction { get; set; } = (_, _) => { };

    public static bool IsRewardedLoaded => IsRewardedLoadedCheck();

    public static void ShowRewarded(Action? onReward, Action? onClose) => ShowRewardedAction(onReward, onClose);
}
