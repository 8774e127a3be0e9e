/*
 * Compares what the backend keeps in memory for a player, the record and the list of pets, with
 * what its database holds. Most tests follow one pattern: sign a player in so that something is
 * kept, make a write that succeeds, is refused or throws, then compare the kept value with a fresh
 * read. Nothing kept also counts as correct right after a write, so the helpers accept it, and a
 * further read through HTTP then checks the answer a client would get. The restart test runs hosts
 * of its own, and the bound is tested on a cache of its own.
 */
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Emulator;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Tests;

/// <summary>
/// The players' records kept in memory against a fresh read of the database: after each kind of write, after a
/// refused or failed write, under writes and reads at once, after a restart, and when records are dropped.
/// </summary>
public sealed class PlayerRecordCacheTests(BackendFixture backend) : IClassFixture<BackendFixture>
{
    /// <summary>
    /// A marker for IdToken, which turns it into a tool's claims with Admin set; other values are
    /// taken as a player's uid.
    /// </summary>
    private const string Admin = "admin";

    // Each write as a player or a tool makes it; {me} is the player. The status says whether it was kept or refused.
    public static TheoryData<string, string, string, string?, int> Writes => new()
    {
        { "a property", "PUT", "/rest/users", "{\"property\":\"ADS_IDS\",\"value\":{\"idfa\":\"abc\"}}", 200 },
        { "a notification setting", "PUT", "/rest/users/{me}/permitted-notification", "{\"pushNotificationType\":\"foundAHome\",\"enabled\":false}", 200 },
        { "an earning", "PUT", "/rest/users/setup-earnings", "{\"meals\":0}", 200 },
        { "the player's own document write", "PATCH", "/emulator/documents/users/{me}", "{\"nickName\":\"{nick}\"}", 200 },
        { "a tool's document write", "PATCH", "/emulator/documents/users/{me}", "{\"rolls\":42}", 200 },
        { "a tool's deletion", "DELETE", "/emulator/documents/users/{me}", null, 204 },
        { "a refused economy change", "PUT", "/rest/users", "{\"property\":\"DELIVERED_BOXES\",\"value\":1}", 409 },
        { "a refused allowance", "PUT", "/rest/users", "{\"property\":\"MAX_SHELTERS_AMOUNT\",\"value\":99}", 403 },
        { "a value of another kind", "PUT", "/rest/users", "{\"property\":\"ADS_IDS\",\"value\":7}", 400 },
        { "a document write the rules refuse", "PATCH", "/emulator/documents/users/{me}", "{\"rolls\":99}", 403 },
    };

    /// <summary>
    /// The text of kind is more than a label: a row whose kind starts with "a tool" is sent with
    /// the admin token, so renaming a row can change who makes the write.
    /// </summary>
    [Theory]
    [MemberData(nameof(Writes))]
    public void The_kept_record_is_the_databases_after_a_write(string kind, string verb, string path, string? body, int status)
    {
        var (me, token) = SignedIn();
        var before = Stored(me);
        var asTool = kind.StartsWith("a tool", StringComparison.Ordinal);
        // The emulator paths take a minted id token, the other paths the player's own token.
        var bearer = path.StartsWith("/emulator", StringComparison.Ordinal) ? IdToken(asTool ? Admin : me) : token;
        // Takes the first six characters of the uid, so a uid may not be shorter than that.
        body = body?.Replace("{nick}", "Cache" + me[..6], StringComparison.Ordinal);

        Assert.Equal(status, backend.Send(backend.Request(new HttpMethod(verb), path.Replace("{me}", me, StringComparison.Ordinal), bearer, body)).Status);

        AssertKeptIsStored(me);
        // Success is a status below 300, which includes the 204 of the deletion, after which the
        // stored value is null. The earning of 0 meals answers 200 and so must change the stored
        // entry too.
        if (status >= 300) Assert.Equal(before, Stored(me));
        else Assert.NotEqual(before, Stored(me));
        // The next read answers what the database holds (a deleted record is written anew by it).
        AssertDetailsAreStored(me, token);
    }

    [Fact]
    public void A_write_that_fails_inside_the_writer_leaves_the_kept_record_as_stored()
    {
        var (me, _) = SignedIn();
        var before = Stored(me);
        // The data is changed before the exception is thrown. If the writer were handed the kept
        // object itself, rolls of 1 would stay in memory although the database never got them.
        Assert.Throws<InvalidOperationException>(() => backend.Host.Documents.Change(PlayerDocument.PathOf(me), data =>
        {
            data["rolls"] = 1;
            throw new InvalidOperationException("refused in the writer");
        }));
        AssertKeptIsStored(me);
        Assert.Equal(before, Stored(me));
        // A write of rows beside the record that says it changed the player drops the record too, once committed.
        backend.Host.Database.Write(w => w.PlayerChanged(me));
        Assert.Null(backend.Host.Documents.Records.Kept(PlayerDocument.PathOf(me)));
    }

    [Fact]
    public async Task Writes_and_reads_at_once_end_with_the_kept_record_as_stored()
    {
        var players = Enumerable.Range(0, 3).Select(_ => SignedIn()).ToList();
        // Each of the 3 players gets 4 tasks of 25 requests. Tasks 0 and 2 write and tasks 1 and 3
        // read, so a player has 50 writes and 50 reads competing.
        var work = players.SelectMany(p => Enumerable.Range(0, 4).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < 25; i++)
            {
                // The value differs for each task and round, so a stale record cannot pass for a
                // newer one by being equal.
                var value = $"{{\"property\":\"ADS_IDS\",\"value\":{{\"idfa\":\"{t}-{i}\"}}}}";
                if (t % 2 == 0) Assert.Equal(200, backend.Send(backend.Request(HttpMethod.Put, "/rest/users", p.Token, value)).Status);
                else Assert.Equal(200, Details(p.Token).Status);
            }
        })));
        // The query is lazy, and the tasks start when WhenAll runs through it.
        await Task.WhenAll(work);
        // Which write came last is not known, so the kept record is compared with the database and
        // not with a fixed value.
        foreach (var (me, token) in players)
        {
            AssertKeptIsStored(me);
            AssertDetailsAreStored(me, token);
        }
    }

    [Fact]
    public void After_a_restart_the_record_read_is_the_one_written_before()
    {
        // A directory of its own, because both hosts must open the same data and no other test may
        // touch it.
        var dataDir = Path.Combine(Path.GetTempPath(), "plumo-backend-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string me, token, written;
            // The inner block disposes the first host before the second one opens the same
            // directory.
            using (var first = new RestartedHost(dataDir))
            {
                me = first.Host.Tokens.CreateUser();
                token = first.Host.Tokens.Issue(me);
                // The first read creates the player's record, so the write below changes an
                // existing one.
                first.Get(token);
                Assert.Equal(200, first.Send(HttpMethod.Put, "/rest/users", token, "{\"property\":\"ADS_IDS\",\"value\":{\"idfa\":\"kept\"}}"));
                written = first.Get(token);
            }
            using var second = new RestartedHost(dataDir);
            Assert.Equal(written, second.Get(token));
            Assert.Equal("kept", (string?)JObject.Parse(written)["adsIDs"]!["idfa"]);
            // The read above has filled the second host's memory; the kept record must be there
            // and equal to the stored one, as null would fail here.
            Assert.Equal(second.Host.Documents.ReadStored(PlayerDocument.PathOf(me)), second.Host.Documents.Records.Kept(PlayerDocument.PathOf(me)));
        }
        finally
        {
            // The second host is disposed on leaving the try block, before this runs. A file that
            // is still held must not fail the test, so an IOException is ignored.
            try { Directory.Delete(dataDir, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void A_player_not_seen_for_a_while_is_dropped_and_read_again_from_the_database()
    {
        var (idle, idleToken) = SignedIn();
        var (active, activeToken) = SignedIn();
        // Both players were seen before the clock moves by exactly IdleTime, so this step makes
        // both of them old enough to be dropped.
        backend.Time.Advance(PlayerRecordCache.IdleTime);
        // A request by the active player is what gets the idle record dropped; nothing here asks
        // for the idle one. The same read leaves the active player's record kept.
        Details(activeToken);
        Assert.Null(backend.Host.Documents.Records.Kept(PlayerDocument.PathOf(idle)));
        Assert.NotNull(backend.Host.Documents.Records.Kept(PlayerDocument.PathOf(active)));
        AssertDetailsAreStored(idle, idleToken);
    }

    [Fact]
    public void The_kept_records_stay_within_their_bound_and_the_last_seen_stay()
    {
        var time = new TestTime();
        // A cache and clock of its own, so that filling it does not push out the records of the
        // shared backend.
        var cache = new PlayerRecordCache(time);
        for (var i = 0; i < PlayerRecordCache.Capacity + 10; i++)
        {
            // One millisecond between entries gives each its own time of last use, so which ones
            // are oldest is not left to chance.
            time.Advance(TimeSpan.FromMilliseconds(1));
            cache.Get("users/p" + i, _ => new PlayerRecordCache.Entry("{}", "c", "u"));
        }
        // The bound is a range because dropping may remove more than one entry at a time; the last
        // entry added, number Capacity + 9, has to survive.
        Assert.InRange(cache.Count, 1, PlayerRecordCache.Capacity);
        Assert.NotNull(cache.Kept("users/p" + (PlayerRecordCache.Capacity + 9)));
        // Only a player's own record is kept: not a document below it, nor another collection's.
        Assert.Equal([true, false, false], new[] { "users/a", "users/a/b/c", "teams/a" }.Select(PlayerRecordCache.Keeps));
    }

    /// <summary>
    /// Names all six units, unlike the refused {} below, and differs from a new dog's bond, so the
    /// stored list has to change.
    /// </summary>
    private const string Bond = "{\"trust\":{\"level\":50,\"collect\":false},\"wellBeing\":{\"level\":1,\"collect\":false},\"discipline\":{\"level\":1,\"collect\":false},\"stay\":{\"level\":1,\"collect\":false},\"jump\":{\"level\":1,\"collect\":false},\"bark\":{\"level\":1,\"collect\":false}}";

    // Each write of a player's pets, each on a shelter of its own; {dog} is the player's dog, {other} a dog of the same
    // shelter it has not.
    public static TheoryData<int, string, string, string, string?, int> PetWrites => new()
    {
        { 0, "a new dog", "POST", "/rest/users/pets", "{\"organizationId\":\"{org}\",\"petId\":\"{other}\"}", 201 },
        { 1, "a dog's bond", "PUT", "/rest/users/pets/{dog}/bond-data", Bond, 200 },
        { 2, "a dog let go", "DELETE", "/rest/users/pets/v2/{dog}", null, 200 },
        { 3, "an adoption by the tools", "POST", "/ops/adoptions", "{\"animalId\":{dog}}", 200 },
        { 4, "a refused bond", "PUT", "/rest/users/pets/{dog}/bond-data", "{}", 400 },
        { 5, "another player's dog", "DELETE", "/rest/users/pets/v2/{other}", null, 404 },
    };

    /// <summary>
    /// Here too kind picks the caller: a text that contains "tools" is sent with the admin token.
    /// </summary>
    [Theory]
    [MemberData(nameof(PetWrites))]
    public void The_kept_pet_list_is_the_databases_after_a_write(int slot, string kind, string verb, string path, string? body, int status)
    {
        // The slot picks one of the shelters that have at least two adoptable dogs, so the cases
        // do not take each other's dogs. With slots 0 to 5 the world needs six such shelters, or
        // ElementAt throws.
        var shelter = backend.Host.World.Dogs.Where(d => (string?)d["status"] == "ADOPTABLE").GroupBy(d => (string)d["organizationID"]!)
            .Where(g => g.Count() >= 2).ElementAt(slot);
        var (dog, other) = ((int)shelter.ElementAt(0)["id"]!, (int)shelter.ElementAt(1)["id"]!);
        var (me, token) = backend.NewUser();
        Assert.Equal(201, backend.Send(backend.Request(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{shelter.Key}\",\"petId\":\"{dog}\"}}")).Status);
        PetList(token);
        // Without a kept list the check after the write would pass with nothing to compare, so its
        // presence is made sure of first.
        Assert.NotNull(PlayerPets.KeptOf(backend.Host.Database).Kept(me));
        var before = StoredPets(me);
        string Filled(string text) => text.Replace("{dog}", dog.ToString(), StringComparison.Ordinal)
            .Replace("{other}", other.ToString(), StringComparison.Ordinal).Replace("{org}", shelter.Key, StringComparison.Ordinal);

        var bearer = kind.Contains("tools", StringComparison.Ordinal) ? IdToken(Admin) : token;
        Assert.Equal(status, backend.Send(backend.Request(new HttpMethod(verb), Filled(path), bearer, body == null ? null : Filled(body))).Status);

        // Right after the write the list may be gone or up to date, but not stale. After the next
        // read it has to be kept again, which the last assertion demands.
        AssertKeptPetsAreStored(me);
        if (status >= 300) Assert.Equal(before, StoredPets(me));
        else Assert.NotEqual(before, StoredPets(me));
        PetList(token);
        Assert.Equal(StoredPets(me), PlayerPets.KeptOf(backend.Host.Database).Kept(me));
    }

    [Fact]
    public void A_pet_write_that_fails_in_the_writer_or_commits_there_keeps_the_list_as_stored()
    {
        // Taken from the end of the list, since the slots of the test above count from the front.
        var dog = (int)backend.Host.World.Dogs.Last(d => (string?)d["status"] == "ADOPTABLE")["id"]!;
        var (me, token) = backend.NewUser();
        backend.Send(backend.Request(HttpMethod.Post, "/rest/users/pets", token, $"{{\"organizationId\":\"{backend.Host.World.Dog(dog)!["organizationID"]}\",\"petId\":\"{dog}\"}}"));
        PetList(token);
        var db = backend.Host.Database;
        var before = StoredPets(me);
        // The roll is added inside the write and then the exception ends it, so the addition must
        // be undone together with the transaction.
        Assert.Throws<InvalidOperationException>(() => db.Write(w =>
        {
            PlayerPets.AddRollSum(w, me, dog, 3);
            throw new InvalidOperationException("refused in the writer");
        }));
        Assert.Equal(before, StoredPets(me));
        AssertKeptPetsAreStored(me);
        // A roll's total is written by SQLite itself: the kept list goes, and the next read has the total.
        db.Write(w => PlayerPets.AddRollSum(w, me, dog, 3));
        AssertKeptPetsAreStored(me);
        PetList(token);
        Assert.Equal(StoredPets(me), PlayerPets.KeptOf(db).Kept(me));
        // The total is 3 because only the second write counts; had the failed one left its 3
        // behind, it would be 6.
        Assert.Contains("\"rollSum\":3", Assert.Single(StoredPets(me)).Item2, StringComparison.Ordinal);
    }

    private void PetList(string token) => Assert.Equal(200, backend.Send(backend.Request(HttpMethod.Get, "/rest/users/pets", token)).Status);

    private List<(long, string)> StoredPets(string uid) => PlayerPets.Stored(backend.Host.Database, uid);

    /// <summary>
    /// A missing list passes, since the next read takes it from the database; a test that needs the
    /// list to be there has to assert that itself.
    /// </summary>
    private void AssertKeptPetsAreStored(string uid)
    {
        if (PlayerPets.KeptOf(backend.Host.Database).Kept(uid) is { } kept) Assert.Equal(StoredPets(uid), kept);
    }

    // A player whose record is written and kept, as after the sign-in load's first reads.
    private (string Uid, string Token) SignedIn()
    {
        // The first read creates the record and the second finds it. The assertion on the kept
        // record keeps the tests that follow from passing on an empty memory.
        var (me, token) = backend.NewUser();
        Assert.Equal(200, Details(token).Status);
        Assert.Equal(200, Details(token).Status);
        Assert.NotNull(backend.Host.Documents.Records.Kept(PlayerDocument.PathOf(me)));
        return (me, token);
    }

    private (int Status, string Text) Details(string token)
    {
        using var reply = backend.Http.Send(backend.Request(HttpMethod.Get, "/rest/users/details", token));
        return ((int)reply.StatusCode, reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>
    /// Reads the database and not the memory, and gives null when the player has no record.
    /// </summary>
    private PlayerRecordCache.Entry? Stored(string uid) => backend.Host.Documents.ReadStored(PlayerDocument.PathOf(uid));

    private void AssertKeptIsStored(string uid)
    {
        var kept = backend.Host.Documents.Records.Kept(PlayerDocument.PathOf(uid));
        // Nothing kept is as true as the database; what is kept must be what it holds.
        if (kept != null) Assert.Equal(Stored(uid), kept);
    }

    private void AssertDetailsAreStored(string uid, string token)
    {
        // The request comes first because it writes a deleted record anew; only then is there a
        // stored record to compare with. The expected text is that record written in its REST
        // form.
        var (status, text) = Details(token);
        Assert.Equal(200, status);
        Assert.Equal(WireJson.Text(w => PlayerRecordFamily.WriteRest(Stored(uid)!.Data, w)), text);
        AssertKeptIsStored(uid);
    }

    private string IdToken(string who) => backend.Host.HostedTokens.MintIdToken(
        who == Admin ? new HostedClaims("tool", HostedTokenKind.Id, 0, Admin: true) : new HostedClaims(who, HostedTokenKind.Id, 0));

    /// <summary>
    /// A host on a given data directory with its own client, as the fixture's backend cannot be
    /// stopped and started again within a test.
    /// </summary>
    private sealed class RestartedHost : IDisposable
    {
        private readonly HttpClient m_http;

        public RestartedHost(string dataDir)
        {
            // A constructor cannot await, so it blocks until the host has started and its address
            // is known.
            Host = LocalBackendHost.StartAsync(dataDir).GetAwaiter().GetResult();
            m_http = new HttpClient { BaseAddress = new Uri(Host.BaseUrl) };
        }

        internal LocalBackendHost Host { get; }

        /// <summary>
        /// Fails the test unless the answer is 200, whereas Send hands the status back for the
        /// caller to judge.
        /// </summary>
        public string Get(string token)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/rest/users/details");
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            using var reply = m_http.Send(request);
            Assert.Equal(200, (int)reply.StatusCode);
            return reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        }

        public int Send(HttpMethod verb, string path, string token, string body)
        {
            using var request = new HttpRequestMessage(verb, path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
            using var reply = m_http.Send(request);
            return (int)reply.StatusCode;
        }

        public void Dispose()
        {
            // The client goes first, so that its connections are closed before the host it talks
            // to stops.
            m_http.Dispose();
            Host.Dispose();
        }
    }
}
