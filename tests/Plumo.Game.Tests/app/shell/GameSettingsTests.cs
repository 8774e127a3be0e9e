/*
 * The stored game settings are checked from both sides: what text or number an accessor writes
 * under which key, and what it reads back when the value is missing, damaged or belongs to another
 * player. Each test starts from an empty in-memory session store, default remote configuration and
 * a host clock fixed at `Start`, so dates can be compared exactly. Settings, session, online time
 * and remote configuration are static, which is why they are reset around each test and why
 * `Session.UserID` must be set before a per-user accessor is used.
 */
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.App.Shell;

public sealed class GameSettingsTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 4, 10, 7, 0, DateTimeKind.Utc);
    /// <summary>
    /// Field initializers run before the constructor body, so the host and its clock already exist
    /// when the statics are reset.
    /// </summary>
    private readonly HeadlessHost m_host = new(startUtc: Start);

    public GameSettingsTests()
    {
        OnlineTime.ResetForTests();
        RemoteConfig.ResetToDefaults();
        Session.Settings = new MemorySessionStore();
        Session.SetEnvironment(Environment.Development);
    }

    public void Dispose()
    {
        // The static clock offset and configuration outlive the host, so they are put back for
        // whichever test runs next.
        m_host.Dispose();
        OnlineTime.ResetForTests();
        RemoteConfig.ResetToDefaults();
    }

    /// <summary>
    /// Each row holds a write, the exact key it must use and the stored form. A long is split into
    /// two ints: 4,294,967,296 is 2^32, so its low half is 0 and its high half 1, while -1 has -1
    /// in its high half.
    /// </summary>
    public static TheoryData<Action, string, object> Keys => new()
    {
        // per user, device-wide, per subscription, shelter and pet; bool, date, long as two ints
        { () => GameSettings.AdsNativeShownCount = 3, "u7NativeShownCount", 3 },
        { () => GameSettings.ShowPurchaseBubble = true, "u7ShowPurchaseBubble", 1 },
        { () => GameSettings.NotifDeliveryStartDate = new DateTime(2026, 2, 1, 8, 30, 0, DateTimeKind.Utc),
            "u7NotifDeliveryStartDate", "2026-02-01T08:30:00.0000000Z" },
        { () => GameSettings.IsMuted = true, "Mute", 1 },
        { () => GameSettings.TotalRescuedDogs = 12, "TotalRescuedDogs", 12 },
        { () => GameSettings.CancelledSubscription = "sub-1", "CancelledSub", "sub-1" },
        { () => GameSettings.SetGooglePlaySubscriptionCancelled("gp.9", true), "CancelledSub_GooglePlay_gp.9", 1 },
        { () => GameSettings.SetShelterVideoWatchCount("org-4", 2), "org-4_shelter_vid", 2 },
        { () => GameSettings.SetPlayTogether(1234), "1234playTogether", 1 },
        { () => GameSettings.SetPlayTogetherTriggers(5), "u7playTogether", 5 },
        { () => GameSettings.TotalPlumos = 4_294_967_296L, "LO:TotalPlumos", 0 },
        { () => GameSettings.TotalPlumos = 4_294_967_296L, "HI:TotalPlumos", 1 },
        { () => GameSettings.TotalPlumos = -1, "HI:TotalPlumos", -1 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void AccessorsWriteTheirKeyInTheirEncoding(Action write, string key, object stored)
    {
        // The rows only carry delegates. The key is built when the write runs, so the user must be
        // set first to get the "u7" prefix.
        Session.UserID = "u7";
        write();
        // The unlikely fallback keeps a missing key from passing as a stored 0.
        if (stored is int i) Assert.Equal(i, StoredSettings.GetInt(key, int.MinValue));
        else Assert.Equal((string)stored, StoredSettings.GetString(key));
    }

    [Fact]
    public void DefaultsAndReadsFollowTheEncodings()
    {
        Assert.True(GameSettings.IsNewPlayer);
        Assert.Equal(1, GameSettings.MultiplierCounter);
        Assert.Equal(DateTime.MinValue, GameSettings.LiveOpsSummaryLastTime);
        Assert.Null(GameSettings.AdoptedNotification);

        // Nobody signed in: per-user keys are the bare names, and still work.
        GameSettings.AdsCardClicksTodayCount = 4;
        Assert.Equal(4, StoredSettings.GetInt("CardClickCountForToday"));

        // Accessors write 1 for true, but a 2 found in the store also reads as true.
        StoredSettings.SetInt("Mute", 2);
        Assert.True(GameSettings.IsMuted);

        // Text that is not a date reads as `DateTime.MinValue` here, but as today's date at
        // midnight for the rewarded rolls below.
        StoredSettings.SetString("DateForLastCardClick", "yesterday-ish");
        Assert.Equal(DateTime.MinValue, GameSettings.AdsCardClicksLastClickDate);
        StoredSettings.SetString("WatchedAdRollsDateToday", "not a date");
        Assert.Equal(new DateTime(2026, 3, 4), GameSettings.AdsRewardedRollsLastClaimedDate);

        // The stored text keeps the kind, so a local time comes back as local and not converted to
        // UTC.
        var local = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);
        GameSettings.LiveOpsEndingSoonLastTime = local;
        Assert.Equal(DateTimeKind.Local, GameSettings.LiveOpsEndingSoonLastTime.Kind);
        Assert.Equal(local, GameSettings.LiveOpsEndingSoonLastTime);

        GameSettings.TotalPlumos = -1;
        Assert.Equal(-1, GameSettings.TotalPlumos);
        // This needs both halves: 5,000,000,123 is 1 * 2^32 + 705,032,827.
        GameSettings.TotalPlumos = 5_000_000_123L;
        Assert.Equal(5_000_000_123L, GameSettings.TotalPlumos);
        Assert.Equal(0, GameSettings.GetLong("NeverStored", 99));
        // The plumo total is on the disk at once, not at the next pause.
        Assert.Contains("HI:TotalPlumos", File.ReadAllText(StoredSettings.FilePath));
    }

    [Fact]
    public void PerUserValuesFollowTheSignedInPlayer()
    {
        Session.UserID = "alice";
        GameSettings.SharedMealCount = 3;
        // Switching the user changes the key prefix, so bob finds nothing while alice's value
        // stays stored.
        Session.UserID = "bob";
        Assert.Equal(0, GameSettings.SharedMealCount);
        Session.UserID = "alice";
        Assert.Equal(3, GameSettings.SharedMealCount);
        // Unlike the meal count, this flag's key is the pet's id with a suffix and no user id, as
        // the row for pet 1234 shows.
        Assert.False(GameSettings.HasPlayTogether(77));
        GameSettings.SetPlayTogether(77);
        Assert.True(GameSettings.HasPlayTogether(77));
    }

    [Fact]
    public void ShareDateIsStoredOnFirstAskAndReadBackToTheSecond()
    {
        RemoteConfig.ShareProgressDays = 3;
        // The odd 450 ms are there to show what the stored text loses.
        OnlineTime.serverOffset = TimeSpan.FromMinutes(2) + TimeSpan.FromMilliseconds(450);
        // With nothing stored, the answer is online time plus three days, 10:09:00.450 on 7 March,
        // and it is saved for the next ask.
        var first = GameSettings.LastSharePopupDate("alice");
        Assert.Equal(Start.AddDays(3).AddMinutes(2).AddMilliseconds(450), first);
        Assert.Equal("03/07/2026 10:09:00", StoredSettings.GetString("aliceShareProgressDate"));
        // If the date were worked out afresh, these five seconds would show in the second answer.
        m_host.StepSeconds(5);
        var second = GameSettings.LastSharePopupDate("alice");
        // The text holds whole seconds, so the second answer is 450 ms earlier. `SpecifyKind`
        // changes only the label, not the clock value.
        Assert.Equal(first.AddMilliseconds(-450), DateTime.SpecifyKind(second, DateTimeKind.Utc));

        StoredSettings.SetString("bobShareProgressDate", "garbage");
        // An unreadable date falls back to the current time in local form, without the three days.
        Assert.Equal(Time.UtcNow.ToLocalTime(), GameSettings.LastSharePopupDate("bob"));
    }

    [Fact]
    public void GuestLoginConfirmationCountsWholeDaysPerEnvironment()
    {
        Assert.Equal(0, GameSettings.GetDaysFromLastGuestLoginConfirmation());
        GameSettings.UpdateLastGuestLoginConfirmationTime();
        // The environment is part of the key, so a confirmation in one does not count in another.
        var key = FirebaseInitializer.environment + "_LastGuestLoginConfirmationDate";
        Assert.Equal(Start.ToString("o", CultureInfo.InvariantCulture), StoredSettings.GetString(key));
        // 47 hours are 1.96 days, and only whole days count, so the result is 1.
        m_host.StepSeconds(47 * 3600, dt: 0.3f);
        Assert.Equal(1, GameSettings.GetDaysFromLastGuestLoginConfirmation());
        // An unreadable date gives 0, the same as no confirmation at all.
        StoredSettings.SetString(key, "??");
        Assert.Equal(0, GameSettings.GetDaysFromLastGuestLoginConfirmation());
    }
}
