/*
 * Checks the recap feed from three sides: the service that fetches new and old items, the page
 * that folds and lists them, and the badge that counts the unseen. The constructor empties the
 * player's feed and removes the stored first-notifications key, so a test starts from items it
 * added itself. Tests write items with Add, start the hub, and then either await RecapManager
 * directly or open the page through OpenAndFill. Items meant to be old have to be added before
 * MarkAllSeen, and items meant to be new after it.
 */
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.App.Hub;
using Plumo.LocalBackend.Families;
using static RecapStructures;

namespace Plumo.Game.Tests.LiveOps;

/// <summary>The recap feed's service, its page and the home screen's badge, against the local backend.</summary>
public sealed class RecapTests : HubTest
{
    /// <summary>
    /// A fixed moment keeps order and grouping off the clock. A few minutes past 15:00 UTC is still
    /// the same local day in zones offset by whole quarter hours, which the folding by local day
    /// needs.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 1, 10, 15, 0, 0, TimeSpan.Zero);

    public RecapTests(LocalBackendFixture backend) : base(backend)
    {
        ClearFeed();
        StoredSettings.DeleteKey(RecapPage.FirstNotificationsKey);
    }

    // A dog the player adopts writes its own item.
    private void ClearFeed()
    {
        foreach (var d in Backend.Host.Documents.Query($"{RecapsFamily.Collection}/{Uid}/items", [])) Backend.Host.Documents.Delete(d.Path);
    }

    private RecapPage Page => Hub.recapPage!;

    private string Add(string title, string kind = "AddMeals", DateTimeOffset? at = null, string description = "") =>
        RecapsFamily.Add(Backend.Host.Documents, Uid, title, description, kind, at ?? Start);

    private void MarkAllSeen() => Host.Await(EndPointManager.MarkRecapNotificationsSeenAsync());

    /// <summary>
    /// Waits for two signs: the entry count, and the stored key, which is not written when the page
    /// is hidden mid-fill. A test that sets the key beforehand waits on the count alone.
    /// </summary>
    private void OpenAndFill(int entries)
    {
        Hub.ToRecap();
        Host.StepUntil(() => Page.entries.Count == entries && StoredSettings.HasKey(RecapPage.FirstNotificationsKey), what: $"{entries} entries");
    }

    /// <summary>
    /// The match is case-sensitive and takes one name only: the lower-case spelling falls back to
    /// AddMeals, and so does a comma list, which Enum.TryParse alone would accept and combine. A
    /// number in text is taken as the enum's value, and null counts as no match.
    /// </summary>
    [Theory]
    [InlineData("ShelterDogsAdopted", RecapTypes.ShelterDogsAdopted)]
    [InlineData("shelterdogsadopted", RecapTypes.AddMeals)]
    [InlineData("7", RecapTypes.FoodExpiring)]
    [InlineData("AddMeals,NewDog", RecapTypes.AddMeals)]
    [InlineData(null, RecapTypes.AddMeals)]
    public void A_kind_reads_by_its_exact_name_or_number_and_anything_else_as_meals(string? text, RecapTypes kind) =>
        Assert.Equal(kind, new RecapStruct { recapType = text }.RecapType);

    [Fact]
    public void No_unseen_items_raise_the_event_with_no_list_and_after_is_sent_in_utc()
    {
        StartHub();
        var heard = new List<List<RecapStruct>?>();
        void Hear(List<RecapStruct>? list) => heard.Add(list);
        RecapManager.OnNotificationsReceived += Hear;
        try
        {
            // With nothing unseen the result is null, not an empty list, and the event still fires
            // once with that null, so a listener has to accept it.
            Assert.Null(Host.Await(RecapManager.GetNewNotifications()));
            Assert.Equal([null], heard);
        }
        finally
        {
            // The event is static, so a handler left on it would go on hearing later tests.
            RecapManager.OnNotificationsReceived -= Hear;
        }
        // A local time is turned to UTC first and a UTC time is left alone, so both give one text.
        // The 123 ms come out as seven digits, .1230000.
        var utc = new DateTime(2024, 5, 1, 10, 20, 30, 123, DateTimeKind.Utc);
        Assert.Equal("2024-05-01T10:20:30.1230000Z", RecapManager.AfterText(utc.ToLocalTime()));
        Assert.Equal("2024-05-01T10:20:30.1230000Z", RecapManager.AfterText(utc));
    }

    [Fact]
    public void Adoptions_fold_per_place_and_local_day_count_only_equal_ids_as_the_players_and_the_badge_counts_the_same()
    {
        // Makes both dogs the player's own, for the item ids to be compared with. ClearFeed has to
        // follow, as adopting writes items that would spoil the counts.
        Adopt(100002, 100012);
        ClearFeed();
        StartHub();
        // Five at one place on one day; one's id is a dog of the player's, one's id only lies inside one.
        var ids = new[] { "100002", "1000", "5", "6", "7" };
        for (var i = 0; i < ids.Length; i++)
        {
            Backend.Host.Documents.Set($"{RecapsFamily.Collection}/{Uid}/items/{ids[i]}", new Newtonsoft.Json.Linq.JObject
            {
                ["title"] = "t", ["description"] = "Sunny Paws", ["recapType"] = "ShelterDogsAdopted", ["seenByUser"] = false,
                ["timestamp"] = Start.AddMinutes(i).UtcDateTime.ToString(RecapsFamily.TimeFormat, CultureInfo.InvariantCulture),
            });
        }
        // The same place a month later on the same day of the month is a group of its own.
        Add("t", "ShelterDogsAdopted", Start.AddMonths(1), "Sunny Paws");
        Add("Meals");
        Add("Kibbles", "AddKibbles");
        Add("Low", "LowHealth");

        // Nine unseen items become five: five adoptions fold into one, the adoption a month later
        // is another, and the meals, kibbles and health items stand alone. The badge's Count and
        // the page must agree on this number.
        var fresh = Host.Await(RecapManager.GetNewNotifications())!;
        Assert.Equal(5, RecapCountView.Count(fresh));
        OpenAndFill(5);
        var folded = Page.entries.Select(e => e.notificationStruct!).Where(n => n.RecapType == RecapTypes.ShelterDogsAdopted).ToList();
        Assert.Equal(2, folded.Count);
        var five = folded.Single(n => n.title!.StartsWith('5'));
        // Matching ids by substring would find 1000 inside 100002 as well and say 2 of them.
        Assert.Equal(("5 adoption/s at Sunny Paws", "5 dogs found a home - 1 of them are yours"), (five.title, five.description));
        // The fold carries the time of its newest item, minute 4, not of its first.
        Assert.Equal(Start.AddMinutes(4).LocalDateTime, five.timestamp);
        Assert.Equal("1 dog found a home - 0 of them are yours", folded.Single(n => n != five).description);
        Assert.True(Page.newNotificationsTitleSeparator!.ActiveSelf);
        Assert.False(Page.oldNotificationsTitleSeparator!.ActiveSelf);
    }

    /// <summary>
    /// A page of older items is ten. With 13 stored the first fetch is full and the button shows;
    /// with 9 it is short, so nothing can follow it.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void Load_more_shows_for_a_full_page_of_older_items_and_hides_after_a_short_one(int older, bool loadMore)
    {
        // The number in a title rises as its time falls, so newest first reads Old 0, Old 1 and so
        // on.
        for (var i = 0; i < older + (loadMore ? 3 : 0); i++) Add($"Old {i}", at: Start.AddMinutes(-i));
        MarkAllSeen();
        StartHub();
        OpenAndFill(older);
        Assert.Equal(loadMore, Page.loadMoreOldNotificationsButton!.Owner.ActiveSelf);
        Assert.True(Page.oldNotificationsTitleSeparator!.ActiveSelf);
        if (!loadMore) return;
        // The reveals have to end before the spacing is read, or the later comparison would be
        // with a value still in motion.
        Host.StepUntil(() => Page.entries.All(e => e.isAnimationStopped), what: "the reveals' end");
        var spacing = Page.entries[0].verticalLayoutGroup!.Spacing;
        // Below the page's fold, as the list ends.
        Page.loadMoreOldNotificationsButton.OnClick.Invoke();
        Host.StepUntil(() => Page.entries.Count == older + 3, what: "the next page");
        Assert.Equal(Enumerable.Range(0, 13).Select(i => $"Old {i}"), Page.entries.Select(e => e.title!.Text));
        // The second fetch brings 3 of a possible 10, which tells the page that the list has
        // ended.
        Host.StepUntil(() => !Page.loadMoreOldNotificationsButton.Owner.ActiveSelf, what: "the button hidden");
        Assert.Equal(spacing, Page.entries[0].verticalLayoutGroup!.Spacing);
    }

    [Fact]
    public void A_showing_adds_at_most_thirty_older_entries_and_hiding_mid_fill_writes_nothing()
    {
        for (var i = 0; i < 31; i++) Add($"Old {i}", at: Start.AddMinutes(-i));
        MarkAllSeen();
        StartHub();
        // One fetch yields ten of the 31. The limit of thirty checked next belongs to the page,
        // which is handed its whole list at once.
        var older = Host.Await(RecapManager.GetOldNotifications(DateTime.MinValue))!;
        Assert.Equal(10, older.notifications!.Count);

        AppUI.TransitionIn(Page);
        Host.Await(Page.ShowNotifications(null, Enumerable.Range(0, 31).Select(i => new RecapStruct
        {
            title = $"x{i}", seenByUser = true, timestamp = Start.AddMinutes(-i).LocalDateTime,
        }).ToList()));
        Assert.Equal(30, Page.entries.Count);

        // The showing above may have stored the key, so it is removed for the last check to speak
        // of the second opening alone.
        StoredSettings.DeleteKey(RecapPage.FirstNotificationsKey);
        // Two hours on makes it the newest and so the first entry, ahead of the photo items at one
        // hour. Its size tag has to come out as plain text, not as a format.
        Add("A <size=500>big</size> one", at: Start.AddHours(2));
        // Entries with photos fill one by one, as each photo arrives.
        var photo = BaseUrl + (string)Backend.Host.World.Dog(100002)!["photos"]![0]!["small"]!;
        for (var i = 0; i < 10; i++) RecapsFamily.Add(Backend.Host.Documents, Uid, $"Photo {i}", "", "NewDog", Start.AddHours(1), photo);
        Hub.ToRecap();
        Host.StepUntil(() => Page.entries.Count >= 1, what: "the first entry");
        Page.Owner.SetActive(false);
        // Time enough for a fill that went on in the hidden page to add entries or store the key.
        // Eleven new items were waiting, so fewer than eleven entries shows that it stopped.
        Host.StepSeconds(2);
        Assert.False(StoredSettings.HasKey(RecapPage.FirstNotificationsKey));
        Assert.True(Page.entries.Count < 11);
        Assert.Equal(RichText.Escape("A <size=500>big</size> one"), Page.entries[0].title!.Text);
    }

    [Fact]
    public void The_badge_counts_the_unseen_as_the_home_screen_asks_and_shows_zero_once_the_page_is_seen()
    {
        Add("Meals");
        Add("Kibbles", "AddKibbles");
        // A player who has had news before sees the profile button at once.
        StoredSettings.SetInt(RecapPage.FirstNotificationsKey, 1);
        StartHub();
        var badge = Hub.myDogsPage!.Owner.GetComponentInChildren<RecapCountView>(true)!;
        Hub.WelcomeToMyDogs();
        Host.StepUntil(() => badge.notificationsCount!.Text == "2", what: "the badge's count");
        OpenAndFill(2);
        // Nothing unread is an empty text with the image off, not the digit 0.
        Assert.Equal("", badge.notificationsCount!.Text);
        Assert.False(badge.GetComponent<Plumo.Engine.UI.Image>()!.Enabled, "nothing unread shows no badge");
    }
}
