/*
 * Checks when the weekly competition ends and what the medical supplies of a dog's clan show. The
 * first test is a plain calculation over a table of instants, while the other two make a new user
 * and go through HTTP to a running backend. The tests of the class share one fixture and with it
 * one clock, so the test that moves the clock to the week's end has to move it back.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Tests;

/// <summary>The weekly competition's end and the medical supplies' logos and sets, over real HTTP.</summary>
public sealed class LeaderboardWeekContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    public static TheoryData<string, string> Weeks => new()
    {
        // Thursday in winter: the coming Sunday 21:00 PST.
        { "2026-01-15T12:00:00Z", "2026-01-19T05:00:00Z" },
        // A minute before the end, and the end itself, which starts the next week.
        { "2026-01-19T04:59:00Z", "2026-01-19T05:00:00Z" },
        { "2026-01-19T05:00:00Z", "2026-01-26T05:00:00Z" },
        // Summer: 21:00 PDT.
        { "2026-07-01T12:00:00Z", "2026-07-06T04:00:00Z" },
        // The week daylight time begins ends at 21:00 PDT; the week it stops, at 21:00 PST.
        { "2026-03-05T12:00:00Z", "2026-03-09T04:00:00Z" },
        { "2026-10-29T12:00:00Z", "2026-11-02T05:00:00Z" },
    };

    [Theory]
    [MemberData(nameof(Weeks))]
    public void A_week_ends_the_next_sunday_at_9pm_pacific_with_or_without_zone_data(string now, string end)
    {
        var at = DateTimeOffset.Parse(now, CultureInfo.InvariantCulture);
        var expected = DateTimeOffset.Parse(end, CultureInfo.InvariantCulture);
        // The one-argument call and the call given null must agree on the same instant, on both
        // sides of a daylight time change.
        Assert.Equal(expected, LeaderboardsFamily.WeekEnd(at));
        Assert.Equal(expected, LeaderboardsFamily.WeekEnd(at, null));
    }

    [Fact]
    public void The_group_record_serves_the_weeks_end_and_a_new_week_starts_from_zero()
    {
        var (me, token) = backend.NewUser();
        // Worked out from the backend's own clock, since the record is served by that clock and
        // not by the machine's.
        var end = LeaderboardsFamily.WeekEnd(backend.Time.GetUtcNow());
        var info = backend.Send(backend.Request(HttpMethod.Get, "/migration/rest/leaderboard/group-info/1", token)).Body!;
        Assert.Equal(end.ToUnixTimeSeconds(), (long)info["endDate"]!["seconds"]!);

        backend.Earn(me, 100002, "plumos", 7);
        backend.Send(backend.Request(HttpMethod.Put, $"/migration/rest/leaderboard/users/{me}", token, $"{{\"uid\":\"{me}\",\"plumosToAdd\":7}}"));
        Assert.Equal(7.0, (double)backend.Send(backend.Request(HttpMethod.Get, $"/migration/rest/leaderboard/users/{me}", token)).Body!["plumos"]!);
        // Measured once and kept, because the same span is needed to move the clock back. Landing
        // exactly on the end is enough: that instant already belongs to the next week.
        var untilEnd = end - backend.Time.GetUtcNow();
        backend.Time.Advance(untilEnd);
        try
        {
            // The clock may have jumped by nearly a week, so the request carries a token issued at
            // the new time.
            var later = backend.Host.Tokens.Issue(me);
            Assert.Equal(404, backend.Send(backend.Request(HttpMethod.Get, $"/migration/rest/leaderboard/users/{me}", later)).Status);
        }
        finally
        {
            // Runs even when the assertion fails, so that the next test does not inherit a clock
            // in another week.
            backend.Time.Advance(-untilEnd);
        }
    }

    [Fact]
    public async Task Each_supply_counts_the_set_being_filled_and_has_a_drawn_logo()
    {
        var (_, token) = backend.NewUser();
        var clan = backend.Send(backend.Request(HttpMethod.Get, "/rest/animals/leaderboard-med/top-users/shelter/sunny-paws/animals/100004", token)).Body!;
        var supplies = (JArray)clan["medSupplies"]!;
        Assert.Equal(3, supplies.Count);
        // A set is one of each supply, so its price is the three prices added up. The integer
        // division counts the full sets and the 1 added is the set being filled: at a set price of
        // 10, 25 bags give 25 / 10 + 1 = 3.
        var setPrice = supplies.Sum(s => (int)s["medSupplyData"]!["priceInBags"]!);
        Assert.All(supplies, s => Assert.Equal((int)clan["collectedBags"]! / setPrice + 1, (int)s["count"]!));
        foreach (var supply in supplies)
        {
            var url = new Uri((string)supply["medSupplyData"]!["logoUrl"]!);
            Assert.Equal($"/world/supplies/{(string)supply["medSupplyData"]!["supplyId"]!}.png", url.AbsolutePath);
            using var reply = await backend.Http.GetAsync(url);
            var png = await reply.Content.ReadAsByteArrayAsync();
            Assert.Equal("image/png", reply.Content.Headers.ContentType!.MediaType);
            // The first four bytes of the PNG signature show that real image data came back, not
            // just the right content type.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        }
        using var missing = await backend.Http.GetAsync(backend.Host.BaseUrl + "/world/supplies/nothing.png");
        Assert.Equal(404, (int)missing.StatusCode);
    }
}
