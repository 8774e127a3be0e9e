/*
 * Checks the static decision methods of MyDogsPage on plain values, without a scene, a host or a
 * backend. The current session, the shelter and the current time are passed in as arguments, so
 * the limits can be tested exactly. Config supplies the settings for the explanation tests.
 */
using VevAziri;

namespace Plumo.Game.Tests.MyDogs;

/// <summary>The home screen's team and referral rules: the automatic explanation, the reminder's names, the referral page.</summary>
public sealed class HomeScreenTeamRulesTests
{
    /// <summary>
    /// Calling this without shelters gives an empty array, while a single explicit null passes null
    /// as the whole array. The forced-shelter test relies on that difference.
    /// </summary>
    private static PlayTogetherHowItWorksConfig Config(int every, params string[]? forced) =>
        new() { isActive = true, showEveryNumberOfSessions = every, forcedShelterIDs = forced };

    /// <summary>
    /// Session 0 is a multiple of 3 but still isn't due, and an interval of 0 means never instead
    /// of a division by zero.
    /// </summary>
    [Theory]
    // every N, session -> shown
    [InlineData(3, 3, true)]
    [InlineData(3, 6, true)]
    [InlineData(3, 9, true)]
    [InlineData(3, 4, false)]
    [InlineData(3, 0, false)]
    [InlineData(0, 3, false)]
    [InlineData(0, 0, false)]
    [InlineData(-1, 1, true)]
    [InlineData(-1, 7, true)]
    [InlineData(-1, 0, false)]
    public void The_explanation_comes_every_nth_session_never_at_zero_and_always_at_minus_one(int every, int session, bool shown) =>
        Assert.Equal(shown, MyDogsPage.ExplanationDue(Config(every), session, "sunny-paws"));

    [Fact]
    public void Forced_shelters_empty_mean_all_missing_mean_none_and_a_list_only_its_own()
    {
        Assert.True(MyDogsPage.ExplanationDue(Config(-1), 1, "any-shelter"));
        Assert.False(MyDogsPage.ExplanationDue(Config(-1, null), 1, "sunny-paws"));
        Assert.True(MyDogsPage.ExplanationDue(Config(-1, "sunny-paws"), 1, "sunny-paws"));
        // Shelter IDs are compared with case, so a different spelling isn't on the list.
        Assert.False(MyDogsPage.ExplanationDue(Config(-1, "sunny-paws"), 1, "Sunny-Paws"));
        var inactive = Config(-1);
        inactive.isActive = false;
        Assert.False(MyDogsPage.ExplanationDue(inactive, 1, "sunny-paws"));
        Assert.False(MyDogsPage.ExplanationDue(null, 1, "sunny-paws"));
    }

    [Fact]
    public void The_reminder_names_pending_invitations_with_every_blank_standing()
    {
        // The Name constructor takes the last name before the middle one, unlike this helper.
        InvitationResponse Of(string status, string? first, string? middle = null, string? last = null) =>
            new() { status = status, contact = new ContactInfo { name = new Name(first, last, middle) } };
        var names = MyDogsPage.PendingInviteeNames(
            [Of("PENDING", "Ann"), Of("pending", "Bo", "J", "Lee"), Of("ACCEPTED", "Cy"), Of("REJECTED", "Di")]);
        // Missing parts stay as blanks between the separators, so Ann keeps two trailing spaces.
        // The status is matched without regard to case.
        Assert.Equal(["Ann  ", "Bo J Lee"], names);
    }

    /// <summary>
    /// Exactly three days is due and one second less is not. An offset is converted first: 14:00 at
    /// +02:00 is 12:00 UTC.
    /// </summary>
    [Theory]
    // last render (now is 2026-12-30 12:00 UTC), frequency in days -> due
    [InlineData(null, 3, true)]
    [InlineData("", 3, true)]
    [InlineData("2026-12-28T12:00:00Z", 3, false)]
    [InlineData("2026-12-27T12:00:00Z", 3, true)]
    [InlineData("2026-12-27T12:00:01Z", 3, false)]
    [InlineData("2026-12-27T14:00:00+02:00", 3, true)]
    [InlineData("2026-12-30T11:00:00Z", 0, true)]
    public void The_referral_page_is_due_when_never_shown_or_after_its_whole_days(string? lastRender, int frequency, bool due) =>
        Assert.Equal(due, MyDogsPage.IsReferralPageDue(lastRender, new DateTime(2026, 12, 30, 12, 0, 0, DateTimeKind.Utc), frequency));

    /// <summary>
    /// Null and empty text mean never shown, but any other unreadable text throws instead of
    /// counting as due.
    /// </summary>
    [Fact]
    public void A_last_render_that_is_no_date_fails() =>
        Assert.Throws<FormatException>(() => MyDogsPage.IsReferralPageDue("yesterday", DateTime.UtcNow, 3));
}
