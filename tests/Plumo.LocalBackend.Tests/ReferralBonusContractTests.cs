using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;

namespace Plumo.LocalBackend.Tests;

/// <summary>The rescue team's bonus: due from the referral records and the served stages (2:20, 4:50, 6:100), never from the body.</summary>
public sealed class ReferralBonusContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    private const string Forged = "{\"bonus\":{\"rolls\":100000},\"countedReferrals\":99}";

    // friends referred, team size already paid, rolls booked by one claim (0: refused), team size paid after it
    public static TheoryData<int, int, int, int> Claims => new()
    {
        { 0, 0, 0, 0 },
        { 1, 0, 20, 2 },
        { 1, 2, 0, 2 },
        { 5, 2, 150, 6 },
        { 12, 6, 100, 12 },
        // Past the last stage, one repeat needs a whole last-stage size more.
        { 10, 6, 0, 6 },
        { 11, 6, 100, 12 },
    };

    [Theory]
    [MemberData(nameof(Claims))]
    public void A_claim_books_what_the_stages_owe_once_and_a_forged_body_changes_nothing(int friends, int counted, int rolls, int countedAfter)
    {
        var (me, token) = backend.NewUser();
        var documents = backend.Host.Documents;
        for (var i = 0; i < friends; i++)
        {
            documents.Set($"{ReferralsFamily.ReferralsCollection}/{me}f{i}", new JObject { ["referrerId"] = me, ["at"] = "2026-01-01T00:00:00Z" });
        }
        if (counted > 0) documents.Set($"{ReferralsFamily.StateCollection}/{me}", new JObject { ["countedForBonus"] = counted });
        var before = Rolls(me);

        var (status, body, _) = backend.Send(backend.Request(HttpMethod.Put, "/rest/users/referrals/bonus", token, Forged));
        if (rolls == 0)
        {
            Assert.Equal(400, status);
            Assert.Equal("No referral bonus to collect.", (string?)body?["message"]);
        }
        else Assert.Equal(200, status);
        Assert.Equal((before + rolls, countedAfter), (Rolls(me), Counted(me)));

        // Paid up: a second claim is refused and books nothing.
        Assert.Equal(400, backend.Send(backend.Request(HttpMethod.Put, "/rest/users/referrals/bonus", token, Forged)).Status);
        Assert.Equal(before + rolls, Rolls(me));
    }

    private int Rolls(string uid) => (int?)backend.Host.Documents.Get($"users/{uid}")?.Data["rolls"] ?? 0;

    private int Counted(string uid) => (int?)backend.Host.Documents.Get($"{ReferralsFamily.StateCollection}/{uid}")?.Data["countedForBonus"] ?? 0;
}
