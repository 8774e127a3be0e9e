/*
 * Drives the team view against the local backend and checks what it shows. The tests that open the
 * view call StartTeams, arm JSON answers with FaultProbe.Reply, load them through the handlers and
 * then pass the results to Open, which initialises the hub's view and steps once. A reply must be
 * armed before the load that asks for it, and it serves a single request unless told otherwise.
 * The date and title tests need none of this and call static helpers of VevAziriActivityUI
 * directly.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using VevAziri;

namespace Plumo.Game.Tests.Social.Screens;

/// <summary>The team view: places by the team and its invitations, the feed's unread marks and dates, and hold-to-load.</summary>
[Collection(TeamScreensTest.Collection)]
public sealed class TeamViewTests(LocalBackendFixture backend) : TeamScreensTest(backend)
{
    private const string TeamId = "t1";

    // Teams and a team as the backend would answer them, for the handlers to load.
    private VevAziriTeamCompositionHandler TeamOf(params (string Id, string Nick, bool Owner)[] members)
    {
        FaultProbe.Reply("GET", "/rest/teams", new JObject
        {
            ["owner"] = new JArray(new JObject { ["id"] = TeamId, ["shelterId"] = Shelter }), ["member"] = new JArray(),
        }.ToString());
        FaultProbe.Reply("GET", "/rest/teams/" + TeamId, new JObject
        {
            ["id"] = TeamId,
            ["members"] = new JArray(members.Select(m => new JObject { ["id"] = m.Id, ["nickName"] = m.Nick, ["owner"] = m.Owner })),
        }.ToString());
        var teams = new VevAziriTeamCompositionHandler();
        teams.Init(Hub.alertDialog);
        Assert.True(Host.Await(teams.GetAllTeams(true)));
        Assert.True(Host.Await(teams.GetTeamByTeamID(TeamId)));
        return teams;
    }

    /// <summary>
    /// Ids follow the position (i0, i1, ...) and every surname is "Long", which makes each full
    /// name long enough to be cut in the row.
    /// </summary>
    private static ListOfInvitation Invitations(params (string First, string Status)[] invitations) => new()
    {
        Invitations = invitations.Select((v, i) => new InvitationResponse
        {
            id = "i" + i, status = v.Status, contact = new ContactInfo { name = new Name(v.First, "Long", null) },
        }).ToList(),
    };

    /// <summary>
    /// Leaving out teams or invitations passes null, which is how the case without a team is set
    /// up. The step after Init comes before any test reads the view.
    /// </summary>
    private VevAziriTeamUI Open(VevAziriTeamCompositionHandler? teams, ListOfInvitation? invitations, ListOfActivities? feed = null,
        VevAziriActivityHandler? activities = null)
    {
        var view = Hub.vevAziriTeamUI!;
        view.Init(Hub.alertDialog, teams, invitations, feed, new global::Shelter { name = "Sunny Paws Rescue" }, Shelter, null, null, null, null,
            activities);
        Host.Step();
        return view;
    }

    /// <summary>
    /// Turns a place into a short text, so that a whole row compares in one assert. A star marks a
    /// visible admin icon, and a trailing minus marks a cancel or invite button that cannot be
    /// pressed.
    /// </summary>
    private static string Slot(VevAziriMemberUI slot) => slot.state switch
    {
        VevAziriMemberUI.State.Active => "A:" + slot.nameOfActiveMember!.Text + (slot.adminIcon!.ActiveSelf ? "*" : ""),
        VevAziriMemberUI.State.Pending => "P:" + slot.nameOfPending!.Text + (slot.btnCancel!.Interactable ? "" : "-"),
        _ => "O" + (slot.btnInvite!.Interactable ? "" : "-"),
    };

    /// <summary>
    /// In the third case the player is not the owner, so both the cancel and the invite buttons are
    /// off. In the last case three members leave two of the five places: "PENDING" counts despite
    /// its case, the cancelled Bo is passed over, and Di finds no place left. Names are cut after
    /// five characters, so "Cy Long" reads "Cy Lo...".
    /// </summary>
    public static TheoryData<string, string[]> Teams => new()
    {
        // members as id:nick[*owner] separated by commas ("" no team), invitations first:status, then the places in the row's order
        { "|", ["A:Guest", "O", "O", "O", "O"] },
        { "x:Amy,me:Bossy*|", ["A:Bossy*", "A:Amy", "O", "O", "O"] },
        { "o:Olive*,me:Me|Ann:pending", ["A:Olive*", "A:Me", "P:Ann L...-", "O-", "O-"] },
        { "me:Me*,a:Amy,b:Bob|Ann:PENDING,Bo:cancelled,Cy:pending,Di:pending", ["A:Me*", "A:Amy", "A:Bob", "P:Ann L...", "P:Cy Lo..."] },
    };

    [Theory]
    [MemberData(nameof(Teams))]
    public void Places_show_the_owner_first_then_members_pending_invitations_and_open_places(string team, string[] row)
    {
        StartTeams();
        DataBaseRef.UserData!.nickName = "Guest";
        var (members, invitations) = (team.Split('|')[0], team.Split('|')[1]);
        var teams = members.Length == 0 ? null : TeamOf(members.Split(',').Select(m =>
        {
            var (id, nick) = (m.Split(':')[0], m.Split(':')[1].TrimEnd('*'));
            // The data is static and cannot hold the signed-in player's id, so "me" stands for it
            // and is swapped here.
            return (id == "me" ? Session.UserID! : id, nick, m.EndsWith('*'));
        }).ToArray());
        var view = Open(teams, invitations.Length == 0 ? null : Invitations(invitations.Split(',').Select(v => (v.Split(':')[0], v.Split(':')[1])).ToArray()));

        Assert.Equal(row, view.members.Select(Slot));
        Assert.Equal(teams == null, view.noTeamView!.ActiveSelf);
        Assert.Equal("Sunny Paws...", view.txtShelterName!.Text);
        // The places follow the row as laid out: owner on the left.
        Assert.Equal(view.members, view.members.OrderBy(m => m.Owner.SiblingIndex));
        // The player's white initial, on a disc that lets it be read.
        if (teams == null) Assert.Equal(Vector4.One, view.members[0].initialOfActiveMember!.Color);
        if (teams == null) Assert.NotEqual(Vector4.One, view.members[0].activeDisc!.Color);
    }

    /// <summary>
    /// The feed runs from a1 down to a4. With a3 as the last read entry, a1 and a2 are unread;
    /// "gone" matches no entry, so all four are.
    /// </summary>
    [Fact]
    public void Rows_above_the_last_read_entry_are_unread_and_all_are_when_none_matches()
    {
        StartTeams();
        var feed = new ListOfActivities
        {
            result = Enumerable.Range(1, 4).Select(i => new Activity { id = "a" + i, title = "Entry " + i, type = "USER_CREATED_TEAM", createdAt = DateTime.UtcNow })
                .ToList(),
        };
        foreach (var (read, unread) in new[] { ("a3", new[] { true, true, false, false }), ("gone", new[] { true, true, true, true }) })
        {
            // The mark is stored under a key ending in the team's id, and it has to be there
            // before the view opens and compares the rows with it.
            Host.Await(UserProgressDataProvider.SetStringAsync("ActivityKeyForCountVevaziri" + TeamId, read, CancellationToken.None));
            // Armed again on each pass, because the first pass uses up its single reply.
            FaultProbe.Reply("GET", $"/rest/teams/{TeamId}/activities", Newtonsoft.Json.JsonConvert.SerializeObject(feed));
            var activities = new VevAziriActivityHandler();
            activities.Init(Hub.alertDialog);
            Assert.True(Host.Await(activities.FetchAllActivities(TeamId, true, true)));
            var view = Open(TeamOf((Session.UserID!, "Me", true)), null, activities.listOfActivities, activities);
            Assert.Equal(unread, view.uiActivities.Select(r => r.goNotif!.ActiveSelf));
        }
    }

    /// <summary>
    /// At UTC+2, 21:59Z is 23:59 on the 10th and 22:01Z is 00:01 on the 11th. In the second case
    /// the entry lies on the day after the device's own, so it gets the full date instead of
    /// "Today" or "Yesterday".
    /// </summary>
    public static TheoryData<string, string, string> Dates => new()
    {
        // the entry's UTC time, the device's local now (UTC+2), the text
        { "2026-03-10T21:59:00Z", "2026-03-10T23:30:00", "Today - 11:59 PM" },
        { "2026-03-10T22:01:00Z", "2026-03-10T23:30:00", "03/11/2026 - 12:01 AM" },
        { "2026-03-10T22:01:00Z", "2026-03-11T00:10:00", "Today - 12:01 AM" },
        { "2026-03-10T21:59:00Z", "2026-03-11T00:10:00", "Yesterday - 11:59 PM" },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void A_date_reads_in_the_devices_own_day_around_local_midnight(string createdAt, string localNow, string text)
    {
        // A fixed zone without daylight saving keeps the result independent of the machine's own
        // zone.
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");
        // Without AdjustToUniversal, parsing a time that ends in Z would convert it to the
        // machine's local time.
        var at = DateTime.Parse(createdAt, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The expected slashes and AM/PM depend on the culture, so it is pinned here and put back
        // in the finally block even when the assert fails.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(text, VevAziriActivityUI.DateText(at, DateTime.Parse(localNow, System.Globalization.CultureInfo.InvariantCulture), zone));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// "Al" stands alone twice, once inside the literal tags, while "Alan" must stay plain; hence
    /// the font name appears twice. Stripping the markup has to give back the typed &lt;b&gt; tags
    /// too, which works only if they were escaped rather than read as styling.
    /// </summary>
    [Fact]
    public void Titles_escape_names_and_style_the_dog_only_as_a_whole_word()
    {
        const string title = "Al gave <b>Al</b> a bath, Alan watched";
        var styled = VevAziriActivityUI.StyledTitle(title, "Al", Theme.Colors.Primary);
        Assert.Equal(2, styled.Split("Ariston7BlackPadding").Length - 1);
        Assert.Equal(title, RichText.Strip(styled));
    }

    [Theory]
    [InlineData(1.0f, false)]
    [InlineData(0.9f, true)]
    public void A_hold_on_the_list_loads_the_next_page_only_below_the_very_top(float position, bool loads)
    {
        StartTeams();
        var feed = new ListOfActivities
        {
            cursor = "more",
            result = Enumerable.Range(1, 30).Select(i => new Activity { id = "a" + i, title = "Entry " + i, type = "PET_ADDED", createdAt = DateTime.UtcNow }).ToList(),
        };
        // Two replies: one for the load below and one for the page the hold may ask for.
        FaultProbe.Reply("GET", $"/rest/teams/{TeamId}/activities", Newtonsoft.Json.JsonConvert.SerializeObject(feed), times: 2);
        var activities = new VevAziriActivityHandler();
        activities.Init(Hub.alertDialog);
        Assert.True(Host.Await(activities.FetchAllActivities(TeamId, true, true)));
        var view = Open(TeamOf((Session.UserID!, "Me", true)), null, activities.listOfActivities, activities);
        var hold = view.activityScreen!.GetComponentInChildren<ScrollHoldDetector>()!;
        Host.Step(2);
        hold.scrollRect!.VerticalNormalizedPosition = position;
        var page = activities.CurrentPage;
        Host.Pointer.SetButton(MouseButton.Left, true);
        // Holds a little longer than the detector's own threshold, so the press surely counts as a
        // hold.
        Host.StepSeconds(hold.heldTimeToFireEvent + 0.3);
        // Set again before the release, so that the list stands at the tested position even if it
        // moved during the hold.
        hold.scrollRect.VerticalNormalizedPosition = position;
        Host.Pointer.SetButton(MouseButton.Left, false);
        // A load is awaited until its page has arrived and the loading block is gone. When none is
        // expected, a few steps give an unwanted one the chance to show.
        if (loads) Host.StepUntil(() => activities.CurrentPage == page + 1 && !view.goLoadingBlock!.ActiveSelf, what: "the next page");
        else Host.Step(5);
        Assert.Equal(loads ? page + 1 : page, activities.CurrentPage);
    }
}
