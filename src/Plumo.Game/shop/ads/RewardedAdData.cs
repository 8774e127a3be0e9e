/// <summary>
/// The dog slots won through ads today, kept on the backend's progress store so the daily limit follows the account.
/// The day is the calendar date of server time; a new day starts the count at 0. Main thread.
/// </summary>
public sealed class RewardedAdData
{
    public const string LastClaimedDateKey = "LastClaimedDate";
    public const string NumDogsClaimedTodayKey = "NumDogsClaimedToday";

    public int numberOfDogSlotClaimedToday;
    public DateTime lastClaimedDate;

    /// <summary>Reads the stored values; a failed read faults the task.</summary>
    public async Task InitializeDetails(CancellationToken ct)
    {
        var now = OnlineTime.GetRealTime();
        var stored = await UserProgressDataProvider.GetAsync([LastClaimedDateKey, NumDogsClaimedTodayKey], ct);
        lastClaimedDate = stored.GetValueOrDefault(LastClaimedDateKey) switch
        {
            DateTime d => d,
            string text when DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.RoundtripKind, out var d) => d,
            _ => DateTime.MinValue,
        };
        if (lastClaimedDate.Date == now.Date)
        {
            numberOfDogSlotClaimedToday = stored.GetValueOrDefault(NumDogsClaimedTodayKey) is long n ? (int)Math.Clamp(n, 0, int.MaxValue) : 0;
            return;
        }
        numberOfDogSlotClaimedToday = 0;
        lastClaimedDate = now;
    }

    public bool IsAvailableForClaiming() =>
        numberOfDogSlotClaimedToday < (RemoteConfig.AdsConfig?.dogSlotToClaimPerDay ?? 0) &&
        DataBaseRef.UserData != null && DataBaseRef.ShouldShowRewardedAdsBaseOnRollSum && AdsManager.IsRewardedLoaded;

    public void Claim(CancellationToken ct)
    {
        numberOfDogSlotClaimedToday++;
        Utility.SafeFireAndForget(SaveValues(ct));
    }

    public Task SaveValues(CancellationToken ct) =>
        UserProgressDataProvider.SetAsync(new Dictionary<string, object?>
        {
            [LastClaimedDateKey] = lastClaimedDate,
            [NumDogsClaimedTodayKey] = numberOfDogSlotClaimedToday,
        }, ct);
}
