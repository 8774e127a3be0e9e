/*
 * Checks how OnlineTime works out the server offset, converts UTC to Pacific time, picks the next
 * update moment and runs the loop that refreshes paying players' data. Its hooks and settings are
 * static, so the constructor resets them and installs stubs that record user ids in m_updates and
 * count reloads in m_reloads; Dispose resets them again. The loop tests get a signed-in player and
 * a chosen clock time from BuildLoop, then set IsPayingUser and call SchedulePayableDataUpdate.
 * Time passes by stepping the host, which lets offsets and due times be compared exactly.
 */
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Platform.Rest;

namespace Plumo.Game.Tests.App.Shell;

public sealed class OnlineTimeTests : BackendTest
{
    private readonly List<string?> m_updates = new();
    private int m_reloads;

    public OnlineTimeTests(LocalBackendFixture backend) : base(backend)
    {
        // The reset comes before the stubs so that it cannot undo them.
        OnlineTime.ResetForTests();
        OnlineTime.UpdatePayableDataOnMidnight = (uid, _) =>
        {
            m_updates.Add(uid);
            return Task.CompletedTask;
        };
        OnlineTime.ReloadPetsData = () => m_reloads++;
    }

    public override void Dispose()
    {
        OnlineTime.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Each reply stands with its expected offset in seconds. 14:10 at +02:00 and 04:10 at -08:00
    /// are both 12:10 UTC, 600 s ahead of the host; a reply without a zone is read as UTC, and
    /// white space around it is ignored.
    /// </summary>
    public static TheoryData<string, double> Replies => new()
    {
        // The host's clock reads 2026-01-15 12:00:00 UTC when the test starts.
        { "2026-01-15T12:10:00Z", 600 },
        { "2026-01-15T14:10:00+02:00", 600 },
        { "2026-01-15T04:10:00.000-08:00", 600 },
        { "2026-01-15T12:10:00", 600 },
        { "  2026-01-15T11:59:00.000Z\n", -60 },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void TheOffsetIsTheServersUtcTimeMinusTheDevices(string reply, double seconds)
    {
        Assert.Equal(Time.UtcNow, OnlineTime.GetRealTime());
        ServeTime(reply);
        var startedAt = Time.UtcNow;
        Host.Await(OnlineTime.Synchronize());
        // The host's clock runs on while the request is under way, and the offset is taken against
        // the clock at the answer. If the wait took 0.1 s, a reply 600 s ahead gives 599.9 s.
        var expected = TimeSpan.FromSeconds(seconds) - (Time.UtcNow - startedAt);
        Assert.Equal(expected, OnlineTime.serverOffset);
        Assert.Equal(DateTimeKind.Utc, OnlineTime.GetRealTime().Kind);
        Assert.Equal(0, Errors.Count);
    }

    [Fact]
    public void AnUnreadableReplyKeepsTheDeviceClockAndIsReported()
    {
        // A non-zero start makes the two failures tell apart: an unreadable reply resets the
        // offset to zero, while a refused request below throws and leaves the five minutes alone.
        OnlineTime.serverOffset = TimeSpan.FromMinutes(5);
        ServeTime("the time is now");
        Host.Await(OnlineTime.Synchronize());
        Assert.Equal(TimeSpan.Zero, OnlineTime.serverOffset);
        Assert.Contains(Errors.Lines, l => l.Contains("server time could not be read", StringComparison.Ordinal));

        OnlineTime.serverOffset = TimeSpan.FromMinutes(5);
        RestEnvironments.Configure(new BackendHosts { Test = BaseUrl, ServerTimeUrl = RefusedUrl() });
        Assert.Throws<RequestError>(() => Host.Await(OnlineTime.Synchronize()));
        Assert.Equal(TimeSpan.FromMinutes(5), OnlineTime.serverOffset);
    }

    /// <summary>
    /// The rows sit on both sides of the two switches of 2024: 10:00 UTC on 10 March, where the
    /// offset goes from -8 to -7 hours, and 09:00 UTC on 3 November, where it goes back. The last
    /// row has no zone and counts as UTC.
    /// </summary>
    public static TheoryData<string, string> PacificTimes => new()
    {
        { "2024-03-10T01:00:00Z", "2024-03-09 17:00:00" },
        { "2024-03-10T09:59:59Z", "2024-03-10 01:59:59" }, // 01:59:59 standard time
        { "2024-03-10T10:00:00Z", "2024-03-10 03:00:00" }, // 02:00 standard time jumps to 03:00
        { "2024-07-01T14:00:00+02:00", "2024-07-01 05:00:00" },
        { "2024-11-03T02:00:00Z", "2024-11-02 19:00:00" }, // still daylight time at 02:00 UTC
        { "2024-11-03T08:59:59Z", "2024-11-03 01:59:59" }, // 01:59:59 daylight time
        { "2024-11-03T09:00:00Z", "2024-11-03 01:00:00" }, // 02:00 daylight time falls back to 01:00
        { "2024-12-24T20:00:00", "2024-12-24 12:00:00" },
    };

    [Theory]
    [MemberData(nameof(PacificTimes))]
    public void PacificTimeSwitchesAt2AmLocalWithAndWithoutZoneData(string utcText, string pacific)
    {
        var expected = DateTime.Parse(pacific, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, OnlineTime.ConvertUtcToPacific(utcText));
        // The second overload takes a real UTC time, so a text such as 14:00+02:00 is first turned
        // into 12:00, which is 05:00 in Pacific daylight time.
        var utc = DateTime.Parse(utcText, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal);
        // Without a zone the conversion has to work out the switch days itself, and it must agree
        // with the result above.
        Assert.Equal(expected, OnlineTime.ConvertUtcToPacific(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone: null));
    }

    [Fact]
    public void NthWeekdaysAndNextUpdateTimes()
    {
        // March 2024 begins on a Friday, so its Sundays are the 3rd and the 10th. January 2026
        // begins on a Thursday, and its fifth Saturday is the 31st, the last day of the month.
        Assert.Equal(new DateTime(2024, 3, 10), OnlineTime.GetNthWeekdayOfMonth(2024, 3, DayOfWeek.Sunday, 2));
        Assert.Equal(new DateTime(2024, 11, 3), OnlineTime.GetNthWeekdayOfMonth(2024, 11, DayOfWeek.Sunday, 1));
        Assert.Equal(new DateTime(2026, 1, 31), OnlineTime.GetNthWeekdayOfMonth(2026, 1, DayOfWeek.Saturday, 5));

        StartHostedServices(Environment.Development);
        var now = new DateTime(2026, 1, 15, 10, 7, 0, DateTimeKind.Utc);
        // Update times are multiples of the interval counted from midnight UTC. 10:07 is minute
        // 607: the next multiple of 15 is 615, or 10:15, and the next multiple of 7 is 609, or
        // 10:09. With no interval the next midnight is used.
        OnlineTime.checkIntervalInMinutes = 15;
        Assert.Equal(now.Date.AddHours(10).AddMinutes(15), OnlineTime.GetNextUpdateTime(now));
        OnlineTime.checkIntervalInMinutes = 7;
        Assert.Equal(now.Date.AddHours(10).AddMinutes(9), OnlineTime.GetNextUpdateTime(now)); // 87 x 7 minutes
        OnlineTime.checkIntervalInMinutes = null;
        Assert.Equal(now.Date.AddDays(1), OnlineTime.GetNextUpdateTime(now));
    }

    [Fact]
    public void TheIntervalComesFromTheSystemDocumentOutsideProduction()
    {
        StartHostedServices(Environment.Development);
        // Before the test sets an interval the answer is 1440 minutes, one update a day. A stored
        // 0 gives the same below, since steps of zero minutes would never reach a next update;
        // neither case is reported as an error.
        Assert.Equal(1440, Host.Await(OnlineTime.FetchCheckInterval(default)));
        Backend.Host.Documents.Set("general/system_info", new JObject { ["interval"] = 15 });
        Assert.Equal(15, Host.Await(OnlineTime.FetchCheckInterval(default)));
        Backend.Host.Documents.Set("general/system_info", new JObject { ["interval"] = 0 });
        Assert.Equal(1440, Host.Await(OnlineTime.FetchCheckInterval(default)));
        Assert.Equal(0, Errors.Count);
    }

    [Fact]
    public void TheDayLoopWaitsFiveToThirtySecondsAndUpdatesAtEachIntervalForPayingPlayers()
    {
        var loop = BuildLoop(at: new DateTime(2026, 1, 15, 10, 14, 58, DateTimeKind.Utc), interval: 15);
        OnlineTime.SchedulePayableDataUpdate();
        Assert.False(loop.IsLoopRunning); // a free player never starts it

        OnlineTime.IsPayingUser = () => true;
        OnlineTime.SchedulePayableDataUpdate();
        Assert.True(loop.IsLoopRunning);
        // Two seconds to the 10:15 update, but the loop sleeps at least five.
        StepReal(4.5);
        Assert.Empty(m_updates);
        // In all 5.5 s have passed, so the five-second sleep is over and the clock reads about
        // 10:15:03, past the due time.
        StepReal(1);
        Assert.Equal(["u1"], m_updates);
        Assert.Equal(1, m_reloads);

        // The next is 10:30; the clock jumps a quarter of an hour ahead: the loop notices within thirty seconds.
        OnlineTime.serverOffset += TimeSpan.FromMinutes(15);
        StepReal(31);
        Assert.Equal(2, m_updates.Count);
        // The clock goes from about 10:30:34 to 10:31:34, well before the 10:45 update, so the
        // count has to stay at two.
        StepReal(60);
        Assert.Equal(2, m_updates.Count);
    }

    [Fact]
    public void PausingStopsTheLoopAndAPassedUpdateRunsOnResume()
    {
        var loop = BuildLoop(at: new DateTime(2026, 1, 15, 10, 14, 0, DateTimeKind.Utc), interval: 15);
        OnlineTime.IsPayingUser = () => true;
        OnlineTime.SchedulePayableDataUpdate();
        StepReal(10);

        Application.RaisePause(true);
        Assert.False(loop.IsLoopRunning);
        StepReal(120); // 10:16 passes while paused
        Assert.Empty(m_updates);

        // Resuming while signed out must not start the loop again, although the player still
        // counts as paying.
        OnlineTime.IsSignedIn = () => false;
        Application.RaisePause(false);
        Assert.False(loop.IsLoopRunning);
        OnlineTime.IsSignedIn = () => true;
        Session.UserID = "u1";
        // The passed update is looked for on resume, so a second pause and resume is needed now
        // that the player is signed in. One step is enough: the 10:15 update does not wait for the
        // loop's five-second sleep.
        Application.RaisePause(true);
        Application.RaisePause(false);
        Host.Step();
        Assert.Equal(["u1"], m_updates);
    }

    [Fact]
    public void AFailedUpdateIsReportedAndNotRetried()
    {
        BuildLoop(at: new DateTime(2026, 1, 15, 10, 14, 50, DateTimeKind.Utc), interval: 15);
        OnlineTime.UpdatePayableDataOnMidnight = (uid, _) =>
        {
            m_updates.Add(uid);
            return Task.FromException(new InvalidOperationException("backend said no"));
        };
        OnlineTime.IsPayingUser = () => true;
        OnlineTime.SchedulePayableDataUpdate();
        // This runs from 10:14:50 to 10:15:50, long enough for a retry to show up as a second
        // call. The reload follows only a successful update, hence the zero below.
        StepReal(60);
        Assert.Single(m_updates);
        Assert.Equal(0, m_reloads);
        Assert.Contains(Errors.Lines, l => l.Contains("backend said no", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the services and the clock component and signs a player in, leaving the loop
    /// unstarted so that a test can choose its hooks first.
    /// </summary>
    private OnlineTime BuildLoop(DateTime at, long interval)
    {
        OnlineTime.checkIntervalInMinutes = interval;
        OnlineTime? loop = null;
        Host.Build(() =>
        {
            FirebaseInitializer.AddTo(new SceneObject("Services"), Environment.Development);
            loop = new SceneObject("Clock").AddComponent<OnlineTime>();
        });
        // The session's start-up forgets a user id it has no token for, so the player signs in after it.
        Host.StepUntil(() => Session.IsInitialized, what: "the session's start-up");
        Session.UserID = "u1";
        // Set last, because the start-up above uses up game time: from here the corrected clock
        // reads exactly the given moment.
        OnlineTime.serverOffset = at - Time.UtcNow;
        return loop!;
    }

    /// <summary>
    /// Steps game time in quarter-second frames, which keeps long waits cheap: two minutes take 480
    /// frames.
    /// </summary>
    private void StepReal(double seconds) => Host.StepSeconds(seconds, dt: 0.25f);

    /// <summary>
    /// Has the backend's probe send the text back as the server's time. The text is escaped because
    /// a bare + in a query may be read as a space, which would spoil an offset such as +02:00.
    /// </summary>
    private void ServeTime(string reply) => RestEnvironments.Configure(new BackendHosts
    {
        Test = BaseUrl,
        ServerTimeUrl = BaseUrl + "/probe/text?body=" + Uri.EscapeDataString(reply),
    });
}
