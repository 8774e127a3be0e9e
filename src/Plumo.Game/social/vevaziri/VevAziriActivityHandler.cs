namespace VevAziri;

/// <summary>
/// One team's activity feed and its unread mark. Every fetch asks for the whole feed from the newest entry, one page
/// of <see cref="countPerPage"/> larger each time, until a reply says no more follow. A failed fetch ends false and
/// keeps the cursor, so the next one asks again for the same page. The newest entry the player has seen is stored per
/// team in the progress store. Owned by the home screen. Main thread.
/// </summary>
public class VevAziriActivityHandler
{
    public const string ActivitiesTitle = "Activities";

    private AlertDialog? alertDialog;
    private CancellationTokenSource? vevAziriCTS;

    public int countPerPage { get; set; } = 7;
    public int CurrentPage { get; private set; } = 1;
    public string cursor { get; private set; } = "";
    public bool isFirstFetchDone { get; private set; }
    public string currentTeamId { get; private set; } = "";
    public ListOfActivities? listOfActivities { get; private set; }
    public string LatestFetchedActivityId { get; private set; } = "";
    public string ActivityKeyForCount { get; } = "ActivityKeyForCountVevaziri";

    public bool IsAlreadyOnLastPage => cursor.Length == 0 && isFirstFetchDone;

    public bool HasUnreadActivities => listOfActivities?.result is { Count: > 0 } result && result[0].id != LatestFetchedActivityId;

    public void Init(AlertDialog? dialog)
    {
        alertDialog = dialog;
        UnInit();
    }

    public void UnInit()
    {
        LatestFetchedActivityId = "";
        cursor = "";
        isFirstFetchDone = false;
        listOfActivities = null;
        CurrentPage = 1;
    }

    public void ReturnToFirstPage() => CurrentPage = 1;

    /// <summary>Loads the feed one page larger than last time; false without a request once on the last page, unless forced.</summary>
    public async Task<bool> FetchAllActivities(string teamId, bool forceFetch, bool forceFirstPage)
    {
        currentTeamId = teamId;
        if (forceFirstPage) CurrentPage = 1;
        if (cursor.Length == 0 && isFirstFetchDone && !forceFetch) return false;
        try
        {
            // The request never carries the cursor: the reply's only tells whether more follow.
            var reply = await VevAziriEndpointManager.GetAllActivitiesByTeamId(teamId, "", CurrentPage * countPerPage)
                ?? throw new InvalidOperationException("The team's activities came back without a body.");
            listOfActivities = reply;
            cursor = reply.cursor ?? "";
            LatestFetchedActivityId = await GetLatestActivityRead();
            isFirstFetchDone = true;
            CurrentPage++;
            return true;
        }
        catch (Exception e)
        {
            await VevAziriAlerts.ReportAndShow(e, alertDialog, ActivitiesTitle);
            return false;
        }
    }

    public virtual async Task<string> GetLatestActivityRead()
    {
        vevAziriCTS = new CancellationTokenSource();
        try
        {
            return await UserProgressDataProvider.GetStringAsync(ActivityKeyForCount + currentTeamId, "", vevAziriCTS.Token) ?? "";
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return "";
        }
    }

    /// <summary>Marks the newest loaded entry as seen, here and in the store; false with no entry or when the store failed.</summary>
    public virtual async Task<bool> SaveLatestActivityRead()
    {
        vevAziriCTS = new CancellationTokenSource();
        if (listOfActivities?.result is not { Count: > 0 } result) return false;
        LatestFetchedActivityId = result[0].id ?? "";
        try
        {
            await UserProgressDataProvider.SetStringAsync(ActivityKeyForCount + currentTeamId, LatestFetchedActivityId, vevAziriCTS.Token);
            return true;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return false;
        }
    }
}
