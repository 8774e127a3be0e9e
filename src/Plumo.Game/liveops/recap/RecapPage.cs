using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.UI;
using static RecapStructures;

/// <summary>
/// The recap feed as a scrolling list: the unseen items under "New", the seen ones under "Earlier", adoptions folded
/// per place and day, and "Load more" for older pages. Showing the page marks everything seen and clears the badge.
/// Main thread.
/// </summary>
public sealed partial class RecapPage : Component, IRecapFeed
{
    public const string FirstNotificationsKey = "FirstNotifications";
    public const string GroupTitleFormat = "{0} adoption/s at {1}";
    public const string GroupTextFormat = "{0} {1} found a home - {2} of them are yours";
    public const int MaxOlderPerShowing = 30;

    public SceneObject? newNotificationsTitleSeparator, oldNotificationsTitleSeparator;
    public SceneObject? newNotificationsContainer, oldNotificationsContainer;
    public Button? loadMoreOldNotificationsButton;
    public RecapListItem? entryTemplate;
    public int loadMoreNotificationsCount = 10;
    public DateTime previousTime = DateTime.MinValue;
    public CancellationTokenSource? cancellationToken;

    /// <summary>The entries shown, in the order they were added.</summary>
    public readonly List<RecapListItem> entries = [];

    public void Init() => Utility.SafeFireAndForget(InitAsync());

    public async Task InitAsync()
    {
        loadMoreOldNotificationsButton?.Owner.SetActive(false);
        ClearNotifications();
        previousTime = DateTime.MinValue;
        cancellationToken = new CancellationTokenSource();
        await FreshLoadNotifications();
    }

    public async Task FreshLoadNotifications()
    {
        var source = cancellationToken;
        if (source == null || source.IsCancellationRequested) return;
        var fresh = await RecapManager.GetNewNotifications();
        var older = await RecapManager.GetOldNotifications(previousTime);
        if (fresh == null && older == null) return;
        var olderList = new List<RecapStruct>();
        if (older?.notifications is { } list)
        {
            previousTime = older.lastTimestamp;
            loadMoreOldNotificationsButton?.Owner.SetActive(list.Count >= loadMoreNotificationsCount);
            olderList = list;
        }
        Utility.SafeFireAndForget(ShowNotifications(fresh, olderList));
    }

    public void LoadMoreOldNotifications() => Utility.SafeFireAndForget(LoadMoreAsync());

    private async Task LoadMoreAsync()
    {
        var older = await RecapManager.GetOldNotifications(previousTime);
        if (older?.notifications is not { Count: > 0 } list)
        {
            loadMoreOldNotificationsButton?.Owner.SetActive(false);
            return;
        }
        previousTime = older.lastTimestamp;
        Utility.SafeFireAndForget(ShowNotifications(null, list));
        if (list.Count < loadMoreNotificationsCount) loadMoreOldNotificationsButton?.Owner.SetActive(false);
    }

    public async Task ShowNotifications(List<RecapStruct>? newNotifications, List<RecapStruct>? oldNotifications)
    {
        var source = cancellationToken;
        var joined = (newNotifications ?? []).Concat(oldNotifications ?? []).ToList();
        if (joined.Count == 0) return;
        var adoptions = joined.Where(n => n.RecapType == RecapTypes.ShelterDogsAdopted).ToList();
        var others = joined.Where(n => n.RecapType != RecapTypes.ShelterDogsAdopted).ToList();
        var unseenGroups = FoldByPlace(adoptions.Where(n => !n.seenByUser));
        var seenGroups = FoldByPlace(adoptions.Where(n => n.seenByUser));
        // A stable sort: equal times keep the order above.
        var prepared = others.Concat(unseenGroups).Concat(seenGroups).OrderByDescending(n => n.timestamp).ToList();

        if (others.Count(n => !n.seenByUser) + unseenGroups.Count > 0) newNotificationsTitleSeparator?.SetActive(true);
        if (others.Count(n => n.seenByUser) + seenGroups.Count > 0) oldNotificationsTitleSeparator?.SetActive(true);
        RecapManager.MarkNotificationsAsSeen();
        RecapManager.RaiseNotificationsReceived(null);

        foreach (var item in prepared.Where(n => !n.seenByUser))
        {
            if (source?.IsCancellationRequested == true) return;
            await AddEntry(newNotificationsContainer, item);
        }
        foreach (var item in prepared.Where(n => n.seenByUser).Take(MaxOlderPerShowing))
        {
            if (source?.IsCancellationRequested == true) return;
            await AddEntry(oldNotificationsContainer, item);
        }
        if (source?.IsCancellationRequested == true) return;
        StoredSettings.SetInt(FirstNotificationsKey, 1);
        StoredSettings.Save();
    }

    private async Task AddEntry(SceneObject? container, RecapStruct item)
    {
        if (entryTemplate == null || container == null || IsDestroyed) return;
        var entry = SceneObject.Instantiate(entryTemplate.Owner, container).GetComponent<RecapListItem>()!;
        entry.Owner.SetActive(true);
        entries.Add(entry);
        // The reveal starts as the entry is added, so its spacing stops growing when it ends.
        entry.ResetScales();
        entry.Animate();
        await entry.InitRecapList(item);
    }

    private List<RecapStruct> FoldByPlace(IEnumerable<RecapStruct> adoptions) =>
        adoptions.GroupBy(n => n.description ?? "", StringComparer.Ordinal).SelectMany(g => CreateGroupedNotifications(g.ToList())).ToList();

    /// <summary>
    /// One entry per place and local day: the first item of each, its title and text telling how many dogs found a
    /// home and how many of them are the player's (an item's id equal to one of the player's dogs' ids).
    /// </summary>
    public static List<RecapStruct> CreateGroupedNotifications(List<RecapStruct> originalList)
    {
        var mine = DataBaseRef.pets?.petCollection.Values.Select(p => p.id).ToHashSet(StringComparer.Ordinal) ?? [];
        var grouped = new List<RecapStruct>();
        foreach (var day in originalList.GroupBy(n => n.timestamp.Date))
        {
            var items = day.ToList();
            var first = items[0];
            var count = items.Count;
            var yours = items.Count(n => n.id != null && mine.Contains(n.id));
            var place = first.description;
            first.title = string.Format(CultureInfo.InvariantCulture, GroupTitleFormat, count, place);
            first.description = string.Format(CultureInfo.InvariantCulture, GroupTextFormat, count, count > 1 ? "dogs" : "dog", yours);
            first.timestamp = items.Max(n => n.timestamp);
            grouped.Add(first);
        }
        return grouped;
    }

    /// <summary>Empties both sections and hides their headers; the showing's cancellation is dropped, not cancelled.</summary>
    public void ClearNotifications()
    {
        foreach (var entry in entries) entry.Owner.Destroy();
        entries.Clear();
        newNotificationsTitleSeparator?.SetActive(false);
        oldNotificationsTitleSeparator?.SetActive(false);
        cancellationToken = null;
    }

    protected override void OnEnable() => loadMoreOldNotificationsButton?.OnClick.AddListener(LoadMoreOldNotifications);

    protected override void OnDisable()
    {
        cancellationToken?.Cancel();
        loadMoreOldNotificationsButton?.OnClick.RemoveAllListeners();
    }
}
