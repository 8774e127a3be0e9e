/// <summary>
/// Counts the player's dog-card clicks to decide when an interstitial ad is due. No ad network runs here, so none
/// is ever due and a card always opens its dog at once.
/// </summary>
public sealed class AdsForRollsClickHandler
{
    public const int MaxClicksPerDay = 10000;

    private DateTime m_today;

    public bool CanShowAds() => false;

    /// <summary>The count spent today, as stored.</summary>
    public int TodayCount => GameSettings.AdsCardClicksTodayCount;

    /// <summary>Loads today's count; a new day starts it and the ad cycle again.</summary>
    public void InitializeDataBaseOnDateToday(DateTime date)
    {
        m_today = date.Date;
        if (GameSettings.AdsCardClicksLastClickDate.Date == m_today) return;
        ResetClickCountAndCycle();
        GameSettings.AdsCardClicksLastClickDate = m_today;
    }

    /// <summary>Adds <paramref name="amount"/> rolls to today's count, kept within 0 and <see cref="MaxClicksPerDay"/>.</summary>
    public void IncrementClickCount(int amount)
    {
        GameSettings.AdsCardClicksTodayCount = Math.Clamp(TodayCount + amount, 0, MaxClicksPerDay);
        GameSettings.AdsCardClicksLastClickDate = m_today == default ? DateTime.UtcNow.Date : m_today;
    }

    /// <summary>Rolls given back (the profile book's refund) are taken off today's count.</summary>
    public void ClickCountRebate(int count) => IncrementClickCount(-count);

    public void ResetClickCountAndCycle()
    {
        GameSettings.AdsCardClicksTodayCount = 0;
        GameSettings.AdsCardClickCycleCount = 0;
    }
}
