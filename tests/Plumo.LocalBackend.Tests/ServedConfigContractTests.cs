/*
 * Exercises the remote configuration from two sides: a RemoteConfigTemplate built in memory, and a
 * running backend reached over HTTP or started afresh on a temporary folder. The in-memory tests
 * own their template, so Set and Restore there touch nothing shared. The HTTP tests go through the
 * fixture's one host, Served reading the values and Put changing a key, so a test that changes a
 * key must give it back before it ends. The start-up test owns its folder and starts its own host
 * on it for each file it tries.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Tests;

/// <summary>
/// The served remote configuration: each player's groups by a stable bucket of the uid, the settings' pins, the
/// operator's file read at start and the operator's change of one key while running.
/// </summary>
public sealed class ServedConfigContractTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// Minted anew at each read. The Admin claim is what the operations path asks for: the same Put
    /// with PlayerToken is answered 403.
    /// </summary>
    private string AdminToken => backend.Host.HostedTokens.MintIdToken(new HostedClaims("tool", HostedTokenKind.Id, 0, Admin: true));

    private string PlayerToken(string uid) => backend.Host.HostedTokens.MintIdToken(new HostedClaims(uid, HostedTokenKind.Id, 0));

    /// <summary>
    /// A null token sends the request without a caller, and the reply then holds the values for no
    /// player. A key that is not served reads as null through the indexer and does not throw.
    /// </summary>
    private JObject Served(string? idToken) =>
        (JObject)backend.Send(backend.Request(HttpMethod.Get, "/emulator/remote-config", idToken)).Body!["values"]!;

    /// <summary>
    /// The key goes into the path as given, so a caller escapes it where needed. The body is raw
    /// JSON: false sets the key, and null removes the operator's change.
    /// </summary>
    private int Put(string key, string body, string? token) =>
        backend.Send(backend.Request(HttpMethod.Put, "/ops/remote-config/" + key, token, body)).Status;

    /// <summary>
    /// Only builds a path; the caller creates the folder. The new Guid keeps runs at the same time
    /// out of each other's files.
    /// </summary>
    private static string TempDir() => Path.Combine(Path.GetTempPath(), "plumo-config-tests", Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData("modes")]
    [InlineData("miniGames")]
    public void Each_variant_takes_about_its_share_of_players_and_a_player_stays_in_its_variant(string group)
    {
        var config = new RemoteConfigTemplate();
        var variants = config.Groups[group];
        // Shares are weights, so each is compared as a fraction of their sum. With 50 and 50 the
        // expected part is 0.5, and anything from 0.47 to 0.53 passes.
        var total = variants.Sum(v => v.Share);
        // The uids are fixed, player00000x to player07999x, so with a stable bucket the counts are
        // the same on every run. The tolerance allows for an uneven spread of the buckets, not for
        // chance between runs.
        var uids = Enumerable.Range(0, 8000).Select(i => $"player{i:D5}x").ToList();
        var counts = uids.GroupBy(u => config.VariantOf(group, u).Name).ToDictionary(g => g.Key, g => g.Count());
        foreach (var variant in variants)
        {
            // A variant that no uid fell into counts as 0 and fails the range check below, where a
            // plain lookup would throw. The cast to double prevents an integer division.
            var share = counts.GetValueOrDefault(variant.Name) / (double)uids.Count;
            Assert.InRange(share, variant.Share / (double)total - 0.03, variant.Share / (double)total + 0.03);
        }
        // Stable: the same uid, the same variant, from another instance too.
        var again = new RemoteConfigTemplate();
        Assert.All(uids.Take(50), u => Assert.Equal(config.VariantOf(group, u).Name, again.VariantOf(group, u).Name));
    }

    [Fact]
    public void Half_the_players_meet_the_mini_game_selector_and_half_the_tiles_draw_and_fetch_is_on_for_both()
    {
        var config = new RemoteConfigTemplate();
        // The group's note is not a variant.
        Assert.Equal(["selector", "draw"], config.Groups["miniGames"].Select(v => v.Name));
        Assert.Equal([50, 50], config.Groups["miniGames"].Select(v => v.Share));
        // Finds a player by asking for the variant of u0, u1 and so on up to u999, so no uid is
        // tied to the way buckets are computed. First throws if none of them lands in the variant.
        string UidIn(string variant) => Enumerable.Range(0, 1000).Select(i => "u" + i).First(u => config.VariantOf("miniGames", u).Name == variant);
        // The selector player is read mostly key by key through ValueFor and the draw player
        // through the whole map of ValuesFor, so both ways of reading must apply the groups.
        // Values are texts, hence "true" and not a boolean.
        Assert.Equal(("true", "true"), (config.ValueFor(UidIn("selector"), "ShowMiniGameSelectorPage"), config.ValueFor(UidIn("selector"), "FetchMiniGame")));
        Assert.Equal(("false", "true"), (config.ValuesFor(UidIn("draw"))["ShowMiniGameSelectorPage"], config.ValuesFor(UidIn("draw"))["FetchMiniGame"]));
    }

    [Fact]
    public void A_player_is_served_its_groups_values_and_an_operators_change_covers_every_group_until_restored()
    {
        var config = new RemoteConfigTemplate();
        string UidIn(string variant) => Enumerable.Range(0, 1000).Select(i => "u" + i).First(u => config.VariantOf("modes", u).Name == variant);
        var ball = UidIn("throwingBall");
        var dice = UidIn("dice");
        var combine = UidIn("combine");
        Assert.Equal(("true", "false"), (config.ValuesFor(ball)["ThrowingBall"], config.ValuesFor(dice)["ThrowingBall"]));
        Assert.Equal("true", config.ValueFor(combine, "ThrowingBall"));
        // CombineMode is a record held as JSON text, so it is parsed before its flag can be read.
        // The combine variant has both this flag and ThrowingBall on, while the throwingBall
        // variant leaves the flag off.
        Assert.True((bool)JObject.Parse(config.ValuesFor(combine)["CombineMode"])["activeFeature"]!);
        Assert.False((bool)JObject.Parse(config.ValuesFor(ball)["CombineMode"])["activeFeature"]!);
        Assert.Equal("true", config.ValuesFor(UidIn("ballDice"))["diceBall"]);
        // Without a player (before sign-in), the template's own values.
        Assert.Equal("false", config.ValuesFor(null)["ThrowingBall"]);

        // This player's group gives "true", so reading "false" shows that an operator's value
        // outranks the group's. Restore must bring back the group's "true", not the template's own
        // "false".
        config.Set("ThrowingBall", "false");
        Assert.Equal("false", config.ValuesFor(ball)["ThrowingBall"]);
        Assert.Equal("false", config.ValueFor(ball, "ThrowingBall"));
        config.Restore("ThrowingBall");
        Assert.Equal("true", config.ValueFor(ball, "ThrowingBall"));
        // The entry that defines the groups is kept apart from the keys, so it cannot be served as
        // a value.
        Assert.DoesNotContain(RemoteConfigTemplate.GroupsMember, config.Values.Keys);
    }

    [Fact]
    public void The_backends_own_rules_read_a_changed_record_again()
    {
        var config = new RemoteConfigTemplate();
        // This read comes before the change for a reason: if a parsed record outlived Set, the
        // next read would still give 168, and one that outlived Restore would still give 12.
        Assert.Equal(168, (int)Economy.Economy.RemoteObject(config, "LiveOps")!["EventDurationHours"]!);
        config.Set("LiveOps", "{\"EventDurationHours\":12}");
        Assert.Equal(12, (int)Economy.Economy.RemoteObject(config, "LiveOps")!["EventDurationHours"]!);
        config.Restore("LiveOps");
        Assert.Equal(168, (int)Economy.Economy.RemoteObject(config, "LiveOps")!["EventDurationHours"]!);
    }

    [Fact]
    public void The_emulator_serves_the_callers_groups_and_the_fixtures_pin_holds_for_every_player()
    {
        // This fixture pins the modes to "dice" for every player, as an operator's settings can.
        foreach (var uid in new[] { "pinnedA1", "pinnedB2", "pinnedC3", "pinnedD4" })
            Assert.Equal(("false", "false"), ((string?)Served(PlayerToken(uid))["ThrowingBall"], (string?)Served(PlayerToken(uid))["diceBall"]));
        Assert.Equal("true", (string?)Served(null)["ShowMiniGameSelectorPage"]);
        // The groups' definition must not reach a client; a property missing from the reply reads
        // as null here.
        Assert.Null(Served(null)[RemoteConfigTemplate.GroupsMember]);
    }

    [Fact]
    public void The_operators_put_changes_one_key_for_every_player_and_null_gives_the_template_back()
    {
        // The refusals run first, and the read after them expects the old "true", which shows that
        // none of them changed the value.
        Assert.Equal(403, Put("FetchMiniGame", "false", PlayerToken("someone1")));
        Assert.Equal(403, Put("FetchMiniGame", "false", null));
        Assert.Equal(404, Put("NoSuchKey", "true", AdminToken));
        // The groups entry cannot be replaced through this path, even by an admin: it is answered
        // like an unknown key.
        Assert.Equal(404, Put(Uri.EscapeDataString(RemoteConfigTemplate.GroupsMember), "{}", AdminToken));
        Assert.Equal(400, Put("FetchMiniGame", "not json", AdminToken));
        Assert.Equal("true", (string?)Served(PlayerToken("someone1"))["FetchMiniGame"]);

        Assert.Equal(200, Put("FetchMiniGame", "false", AdminToken));
        Assert.Equal("false", (string?)Served(PlayerToken("someone1"))["FetchMiniGame"]);
        // A record goes as its JSON and is served as its text.
        Assert.Equal(200, Put("LiveOps", "{\"EventDurationHours\":12}", AdminToken));
        Assert.Equal("{\"EventDurationHours\":12}", (string?)Served(null)["LiveOps"]);

        // The null body drops the operator's value. Both keys must be given back because the
        // class's tests share this host, and a changed value would be served to the others too.
        Assert.Equal(200, Put("FetchMiniGame", "null", AdminToken));
        Assert.Equal(200, Put("LiveOps", "null", AdminToken));
        Assert.Equal("true", (string?)Served(null)["FetchMiniGame"]);
        Assert.Equal(new RemoteConfigTemplate().Values["LiveOps"], (string?)Served(null)["LiveOps"]);
    }

    [Fact]
    public async Task The_data_folders_file_overrides_keys_at_start_and_a_wrong_file_or_pin_stops_the_start()
    {
        var dir = TempDir();
        Directory.CreateDirectory(dir);
        // The file holds JSON values, a boolean and a number, which are served as the texts
        // "false" and "5".
        File.WriteAllText(Path.Combine(dir, RemoteConfigTemplate.OverridesFile), "{\"FetchMiniGame\": false, \"Free_Deliveries_Count\": 5}");
        File.WriteAllText(Path.Combine(dir, BackendSettings.FileName), "{\"PlayerGroups\": {\"modes\": \"combine\"}}");
        // The block disposes this host before the same folder is written again and used for the
        // next starts.
        await using (var host = await LocalBackendHost.StartAsync(dir))
        {
            var config = host.RemoteConfig;
            Assert.Equal(("false", "5"), (config.ValueFor("anyone", "FetchMiniGame"), config.ValueFor("anyone", "Free_Deliveries_Count")));
            // Five unrelated uids all read "true", which the combine variant gives; without the
            // pin their buckets would decide.
            Assert.All(new[] { "a", "b", "c", "d", "e" }, uid => Assert.Equal("true", config.ValueFor(uid, "ThrowingBall")));
        }

        // The name differs from the real key only in the case of one letter, so keys are matched
        // exactly. The message has to name the unknown key for the operator to find it.
        File.WriteAllText(Path.Combine(dir, RemoteConfigTemplate.OverridesFile), "{\"FetchMinigame\": false}");
        var typo = await Assert.ThrowsAsync<InvalidOperationException>(() => LocalBackendHost.StartAsync(dir));
        Assert.Contains("FetchMinigame", typo.Message);
        // JSON cut off in the middle of a pair stops the start with the same exception type as an
        // unknown key.
        File.WriteAllText(Path.Combine(dir, RemoteConfigTemplate.OverridesFile), "{\"FetchMiniGame\": ");
        await Assert.ThrowsAsync<InvalidOperationException>(() => LocalBackendHost.StartAsync(dir));
        // The broken overrides file has to go before the pin is tried, or the start could fail on
        // it and the message would not name the variant "rocket".
        File.Delete(Path.Combine(dir, RemoteConfigTemplate.OverridesFile));
        File.WriteAllText(Path.Combine(dir, BackendSettings.FileName), "{\"PlayerGroups\": {\"modes\": \"rocket\"}}");
        var pin = await Assert.ThrowsAsync<InvalidOperationException>(() => LocalBackendHost.StartAsync(dir));
        Assert.Contains("rocket", pin.Message);
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_new_players_record_holds_the_back_end_messages_switch()
    {
        var (uid, token) = backend.NewUser();
        Assert.Equal(200, backend.Send(backend.Request(HttpMethod.Get, "/rest/users/details", token)).Status);
        // Read from the document store and not from the reply, so the switch is shown to be in the
        // stored record.
        var record = backend.Host.Documents.Get("users/" + uid)!.Data;
        Assert.True((bool)record["abTestValues"]!["BackendMessagesEnabled"]!);
    }
}
