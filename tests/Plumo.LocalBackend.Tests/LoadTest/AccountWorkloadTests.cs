/*
 * Tests the accounts that the load tool makes: the form of their nicknames, the redraw when a name
 * is taken, their likeness to a real new player, and who may write their record. Accounts are
 * created through a client app signed in with a custom token, and the results are read directly
 * from the backend's documents. Seeded random sources make the drawn names predictable, so the
 * expected name can be drawn beforehand.
 */
using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Plumo.LoadWorkloads;
using Plumo.LocalBackend.Families;
using Plumo.Platform.Hosted;

namespace Plumo.LocalBackend.Tests.LoadTest;

/// <summary>Test accounts as the load tool makes them: unique nicknames, and a record only an admin identity may write.</summary>
public sealed partial class AccountWorkloadTests(BackendFixture backend) : IClassFixture<BackendFixture>, IDisposable
{
    /// <summary>
    /// Names of the apps that this test has made. xUnit builds a new instance per test, so Dispose
    /// removes just those.
    /// </summary>
    private readonly List<string> m_apps = [];

    public void Dispose()
    {
        foreach (var name in m_apps) HostedApp.Remove(name);
    }

    /// <summary>
    /// The app's name is a new GUID, so several identities can be signed in side by side. The admin
    /// flag goes into the custom token and decides what the rules let the app write.
    /// </summary>
    private async Task<HostedApp> AppAsync(string uid, bool admin)
    {
        var name = Guid.NewGuid().ToString("N");
        m_apps.Add(name);
        var app = HostedApp.Create(name, new HostedOptions { EmulatorUrl = backend.Host.EmulatorUrl });
        await app.Auth.SignInWithCustomTokenAsync(backend.Host.MintCustomToken(uid, admin));
        return app;
    }

    // A random source at one end of every range.
    private sealed class EdgeRandom(bool high) : Random
    {
        /// <summary>
        /// Gives the lowest or the highest value that Next(maxValue) can return. With a bound of
        /// 9999 the high end is 9998, which is why the name ends in #9998 and not #9999.
        /// </summary>
        public override int Next(int maxValue) => high ? maxValue - 1 : 0;
    }

    [GeneratedRegex("^(?<adjective>[A-Z][a-z]+)(?<noun>[A-Z][a-z]+)#(?<number>[0-9]{4})$")]
    private static partial Regex NickNameForm();

    [Fact]
    public void Nicknames_are_an_adjective_a_noun_and_a_number_from_0000_to_9998()
    {
        // A fixed seed, so the 10,000 names and their highest number are the same on every run.
        var random = new Random(54);
        var numbers = new HashSet<int>();
        for (var i = 0; i < 10_000; i++)
        {
            var match = NickNameForm().Match(NickNameGenerator.GetNickName(random));
            Assert.True(match.Success, match.Value);
            Assert.Contains(match.Groups["adjective"].Value, NickNameGenerator.NameAdjectives);
            Assert.Contains(match.Groups["noun"].Value, NickNameGenerator.NameNouns);
            numbers.Add(int.Parse(match.Groups["number"].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        // The upper bound is the rule under test; the lower one shows that the draws reach the top
        // of the range.
        Assert.InRange(numbers.Max(), 9000, 9998);
        // With every draw at 0 the name takes the first adjective and noun, with every draw at the
        // end the last ones.
        Assert.Equal("BraveTail#0000", NickNameGenerator.GetNickName(new EdgeRandom(high: false)));
        Assert.Equal("BrightFetch#9998", NickNameGenerator.GetNickName(new EdgeRandom(high: true)));
    }

    [Fact]
    public async Task A_taken_nickname_is_drawn_again()
    {
        // Seeded like the account workload's source below, so these two names are the ones it will
        // draw first and second.
        var draws = new Random(7);
        var first = NickNameGenerator.GetNickName(draws);
        var second = NickNameGenerator.GetNickName(draws);
        // Another user already holds the first name, which forces the workload on to the second.
        backend.Host.Documents.Set("users/taken-" + Guid.NewGuid().ToString("N"), new JObject { ["nickName"] = first });
        var accounts = new AccountWorkload(await AppAsync("loadtest", admin: true), new Random(7));

        var id = await accounts.CreateAsync();

        // The id is six zeros followed by a GUID with dashes, and both parts are checked.
        Assert.StartsWith("000000", id, StringComparison.Ordinal);
        Assert.True(Guid.TryParseExact(id["000000".Length..], "D", out _));
        var stored = backend.Host.Documents.Get("users/" + id)!.Data;
        Assert.Equal(second, (string?)stored["nickName"]);
        Assert.Equal(PlayerStart.StartRolls, (int)stored["rolls"]!);
        Assert.Equal(AccountWorkload.TestUserName, (string?)stored["userName"]);
        Assert.Equal(0, await accounts.DeleteAllAsync());
        Assert.Null(backend.Host.Documents.Get("users/" + id));
    }

    [Fact]
    public async Task A_test_account_starts_as_a_new_player_does()
    {
        var accounts = new AccountWorkload(await AppAsync("loadtest", admin: true));
        var id = await accounts.CreateAsync();
        var uid = "start-" + Guid.NewGuid().ToString("N");
        var config = (Emulator.RemoteConfigTemplate)backend.Host.Services.GetService(typeof(Emulator.RemoteConfigTemplate))!;
        // Makes a real new player through the backend's own code, so a field added there but not
        // to the test account fails this test.
        var start = JObject.Parse(PlayerStart.Ensure(backend.Host.Documents, config, uid, backend.Time.GetUtcNow()));
        var test = backend.Host.Documents.Get("users/" + id)!.Data;

        // Told apart by the name and the time of their making; the day's extra rolls are the test account's own.
        string[] own = ["nickName", "loginTime", "rollsDetails"];
        // Names are compared as a whole set: the test account has the new player's fields and
        // userName, nothing else.
        Assert.Equal(start.Properties().Select(p => p.Name).Append("userName").Order(), test.Properties().Select(p => p.Name).Order());
        foreach (var field in start.Properties().Where(p => !own.Contains(p.Name)))
        {
            // Compared as compact JSON text, so nested values count too and 1 differs from 1.0. A
            // missing field gives null and fails.
            Assert.Equal(field.Value.ToString(Newtonsoft.Json.Formatting.None), test[field.Name]?.ToString(Newtonsoft.Json.Formatting.None));
        }
        await accounts.DeleteAllAsync();
    }

    [Fact]
    public async Task A_player_may_not_write_the_test_account_record_of_its_own_document()
    {
        var (uid, _) = backend.NewUser();
        var player = await AppAsync(uid, admin: false);
        // May be null if the user has no document yet; the comparison at the end then demands that
        // there is still none.
        var before = backend.Host.Documents.Get("users/" + uid)?.Data.ToString();

        // A full write and a merge are both tried, since either could carry the forbidden fields.
        foreach (var merge in new[] { false, true })
        {
            var refused = await Assert.ThrowsAsync<HostedServiceException>(() =>
                player.Documents.Document("users/" + uid).SetAsync(AccountWorkload.TestAccountRecord("Sneaky#0001"), merge));
            Assert.Equal(403, refused.StatusCode);
            // The refusal names the first field that only the backend writes.
            Assert.EndsWith("is the backend's to write.", refused.Message, StringComparison.Ordinal);
        }
        // Neither attempt may leave a trace, not even in the fields that a player could write.
        Assert.Equal(before, backend.Host.Documents.Get("users/" + uid)?.Data.ToString());
    }
}
