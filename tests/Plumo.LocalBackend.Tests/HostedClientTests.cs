/*
 * Drives the hosted-services client against a running local backend, and checks both what the
 * client returns and what the backend has stored. The base class gives each test its own app and
 * headless host, while the backend, its documents and its clock are shared through the class
 * fixture. Client work finishes as the host steps its frames, so tests wait through Host.Await or
 * Host.StepUntil instead of blocking. Most tests call SignIn first and build their paths from the
 * uid it returns, because the backend's rules tie records to their owner.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.LocalBackend.Emulator;
using Plumo.Platform.Hosted;

namespace Plumo.LocalBackend.Tests;

/// <summary>Signs a hosted-services app in against the fixture's emulator, inside a headless frame loop.</summary>
public abstract class HostedClientTestBase : IDisposable
{
    /// <summary>
    /// A random name keeps this test's app apart from those of other tests, and lets Dispose remove
    /// exactly this one.
    /// </summary>
    private readonly string m_appName = Guid.NewGuid().ToString("N");

    protected HostedClientTestBase(BackendFixture backend)
    {
        Backend = backend;
        App = HostedApp.Create(m_appName, new HostedOptions { EmulatorUrl = backend.Host.EmulatorUrl });
    }

    protected BackendFixture Backend { get; }
    /// <summary>
    /// Property initialisers run before the constructor body, so the host already exists when App
    /// is created.
    /// </summary>
    protected HeadlessHost Host { get; } = new();
    protected HostedApp App { get; }

    /// <summary>
    /// The backend mints a custom token for the fixture's user and the client exchanges it while
    /// the host steps. The uid is returned because a player may reach only its own record and
    /// events.
    /// </summary>
    protected string SignIn()
    {
        var (uid, _) = Backend.NewUser();
        Host.Await(App.Auth.SignInWithCustomTokenAsync(Backend.Host.MintCustomToken(uid)));
        return uid;
    }

    public void Dispose()
    {
        // The app is removed before the host that steps its work is disposed. The backend belongs
        // to the fixture and must outlive this test, so it is left alone.
        HostedApp.Remove(m_appName);
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}

[Collection(EngineCollection.Name)]
public sealed class HostedClientTests(BackendFixture backend) : HostedClientTestBase(backend), IClassFixture<BackendFixture>
{
    [Fact]
    public void The_dependency_check_reports_available_only_when_the_emulator_answers()
    {
        Assert.Equal(DependencyStatus.Available,
            Host.Await(HostedApp.CheckDependenciesAsync(new HostedOptions { EmulatorUrl = Backend.Host.EmulatorUrl })));
        // The second address is a loopback port where the test expects no listener. A failed
        // connection has to come back as a status, not as an exception.
        Assert.Equal(DependencyStatus.Unavailable,
            Host.Await(HostedApp.CheckDependenciesAsync(new HostedOptions { EmulatorUrl = "http://127.0.0.1:9/emulator" })));
    }

    [Fact]
    public void Sign_in_with_a_custom_token_raises_the_state_change_on_the_main_thread()
    {
        var seen = new List<string?>();
        // The handler is attached before SignIn so that the first change cannot be missed. Signing
        // out arrives as a null user, which is why the list ends as the uid followed by null.
        App.Auth.StateChanged += user =>
        {
            MainThread.Assert("auth state change");
            seen.Add(user?.UserId);
        };
        var uid = SignIn();
        Host.StepUntil(() => seen.Count == 1);
        Assert.Equal(uid, App.Auth.CurrentUser?.UserId);

        var first = Host.Await(App.Auth.CurrentUser!.GetIdTokenAsync(false));
        // The clock is the fixture's, so this second stays added for tests that run later in the
        // class. They read Backend.Time instead of assuming a start value.
        Backend.Time.Advance(TimeSpan.FromSeconds(1)); // a new expiry makes a new token
        var forced = Host.Await(App.Auth.CurrentUser!.GetIdTokenAsync(true));
        Assert.NotEqual(first, forced);

        App.Auth.SignOut();
        Host.StepUntil(() => seen.Count == 2);
        Assert.Equal([uid, null], seen);

        var refused = Assert.ThrowsAny<HostedServiceException>(() => Host.Await(App.Auth.SignInWithCustomTokenAsync("forged.token")));
        Assert.Equal(400, refused.StatusCode);
    }

    [Fact]
    public void Documents_round_trip_with_typed_values_and_a_pending_server_timestamp()
    {
        var uid = SignIn();
        var doc = App.Documents.Document($"users/{uid}");
        // The write is held at the backend, so the cache is read while it is still on its way.
        var held = ProbeFamily.HoldNext("PUT", $"/emulator/documents/users/{uid}");
        // A player writes its own record only member by member, never what the backend decides or checks.
        var write = doc.SetAsync(new Dictionary<string, object?>
        {
            ["visits"] = 15, ["ratio"] = 0.5, ["nickName"] = "Brave0001", ["flag"] = true, ["gone"] = null,
            ["counts"] = new Dictionary<string, object?> { ["rollCountMaxInDay"] = 3 }, ["tags"] = new[] { "a", "b" },
            ["seenAt"] = FieldValue.ServerTimestamp,
        }, merge: true);
        // The write cannot finish while its PUT is held, so awaiting it before held.SetResult
        // would stall the test. The cache already shows the local values, but the server timestamp
        // reads as null until the backend has set it.
        var pending = Host.Await(doc.GetSnapshotAsync(Source.Cache));
        Assert.True(pending.Metadata.HasPendingWrites);
        Assert.Null(pending.ToDictionary()["seenAt"]);
        held.SetResult();
        Host.Await(write);

        var snapshot = Host.Await(doc.GetSnapshotAsync());
        Assert.True(snapshot.Exists);
        Assert.Equal(uid, snapshot.Id);
        Assert.False(snapshot.Metadata.IsFromCache);
        // Values come back in the client's general types, not in those that were written: the int
        // 15 returns as the long 15, the nested map as a dictionary and the string array as a list
        // of objects.
        var map = snapshot.ToDictionary();
        Assert.Equal(15L, map["visits"]);
        Assert.Equal(0.5, map["ratio"]);
        Assert.Equal(true, map["flag"]);
        Assert.Null(map["gone"]);
        Assert.Equal(3L, ((Dictionary<string, object?>)map["counts"]!)["rollCountMaxInDay"]);
        Assert.Equal(["a", "b"], (List<object?>)map["tags"]!);
        // This is an exact comparison, so it holds only while the backend's clock stands still
        // between the write and this line.
        Assert.Equal(new Timestamp(Backend.Time.GetUtcNow().UtcDateTime), map["seenAt"]);

        // The conversion fills only the two members that PlayerRecord declares, narrowing the
        // stored long to an int and turning the timestamp into a UTC DateTime.
        var typed = snapshot.ConvertTo<PlayerRecord>()!;
        Assert.Equal(15, typed.visits);
        Assert.Equal(DateTimeKind.Utc, typed.seenAt.Kind);

        // The dotted path reaches one member inside the counts map. After this update and the
        // merge that sets visits to 16, nickName is still Brave0001, so neither call replaced the
        // record.
        Host.Await(doc.UpdateAsync("counts.rollGivenToday", 2));
        Host.Await(doc.SetAsync(new Dictionary<string, object?> { ["visits"] = 16 }, merge: true));
        map = Host.Await(doc.GetSnapshotAsync()).ToDictionary();
        Assert.Equal(16L, map["visits"]);
        Assert.Equal("Brave0001", map["nickName"]);
        Assert.Equal(2L, ((Dictionary<string, object?>)map["counts"]!)["rollGivenToday"]);

        // Members that belong to the backend, deleting the record and reading another player's
        // record are refused by the rules. The client passes each refusal on as an exception that
        // carries the 403.
        Assert.Equal(403, Assert.ThrowsAny<HostedServiceException>(() => Host.Await(doc.UpdateAsync("rolls", 99))).StatusCode);
        Assert.Equal(403, Assert.ThrowsAny<HostedServiceException>(() => Host.Await(doc.UpdateAsync("pettingPrizeCounter", 99))).StatusCode);
        Assert.Equal(403, Assert.ThrowsAny<HostedServiceException>(() => Host.Await(doc.DeleteAsync())).StatusCode);
        var refused = Assert.ThrowsAny<HostedServiceException>(() => Host.Await(App.Documents.Document("users/someoneElse").GetSnapshotAsync()));
        Assert.Equal(403, refused.StatusCode);
    }

    [Fact]
    public void Queries_filter_order_start_after_and_limit()
    {
        var uid = SignIn();
        for (var i = 0; i < 5; i++)
        {
            // Events go straight into the backend's store, since a player may not create them.
            // Publish times fall as i rises: e0 is five minutes ahead and e4 one minute ahead, so
            // ascending order is the reverse of the ids. Only e2 is consumed.
            Backend.Host.Documents.Set($"user_updates_channel/{uid}/events/e{i}", new Newtonsoft.Json.Linq.JObject
            {
                ["eventType"] = i, ["publishedAt"] = DocumentValues.Timestamp(Backend.Time.GetUtcNow().AddMinutes(5 - i)),
                ["consumedAt"] = i == 2 ? DocumentValues.Timestamp(Backend.Time.GetUtcNow()) : null,
            });
        }
        var events = App.Documents.Collection($"user_updates_channel/{uid}/events");
        var open = Host.Await(events.WhereEqualTo("consumedAt", null).OrderBy("publishedAt").GetSnapshotAsync());
        Assert.Equal(["e4", "e3", "e1", "e0"], open.Select(d => d.Id));

        // This equals the publish time of e3, two minutes ahead. Starting after it drops e4 and e3
        // itself, leaving e2, e1 and e0, and the limit of two cuts e0. The clock must not have
        // moved since the events were written, or the boundary would miss e3.
        var after = Backend.Time.GetUtcNow().AddMinutes(5 - 3).UtcDateTime;
        var later = Host.Await(events.OrderBy("publishedAt").StartAfter(after).Limit(2).GetSnapshotAsync());
        Assert.Equal(["e2", "e1"], later.Select(d => d.Id));
    }

    [Fact]
    public void Storage_round_trip_and_refused_uploads_store_nothing()
    {
        Backend.Host.GivePet(SignIn(), 100001);
        var png = Backend.Host.World.Photo(100001, 0, "small")!;
        // The address has a doubled slash after the bucket, yet the path checked below starts
        // without one.
        var reference = App.Storage.GetReferenceFromUrl("gs://plumo-local//UserDogPhotos/100001");
        var meta = Host.Await(reference.PutBytesAsync(png, "image/png"));
        Assert.Equal("UserDogPhotos/100001", meta.Path);
        Assert.Equal(png.Length, meta.SizeBytes);
        Assert.Equal(meta, Host.Await(App.Storage.RootReference.Child("UserDogPhotos/100001").GetMetadataAsync()));
        var url = Host.Await(reference.GetDownloadUrlAsync());
        Assert.Equal(png, Host.Await(Backend.Http.GetByteArrayAsync(url)));

        var stored = Backend.Host.Services.GetService(typeof(StorageBuckets)) as StorageBuckets;
        // Counted after the good upload, so the comparison at the end covers only the refused
        // ones.
        var before = stored!.Count();
        var corrupt = png[..(png.Length / 2)];
        // One byte over the configured limit. If the settings were not found the array would be
        // empty and the copy below would throw, so the test cannot pass by accident.
        var oversized = new byte[Backend.Host.Services.GetService(typeof(Hosting.BackendSettings)) is Hosting.BackendSettings s ? s.StorageMaxUploadBytes + 1 : 0];
        png.CopyTo(oversized, 0);
        // Each upload breaks one rule: half a PNG under the right type gives 400, a whole PNG
        // declared as HTML gives 415, and a buffer that starts as a PNG but is too long gives 413.
        foreach (var (bytes, type, status) in new[] { (corrupt, "image/png", 400), (png, "text/html", 415), (oversized, "image/png", 413) })
        {
            var target = App.Storage.RootReference.Child("ShelterVideos/extra/999");
            // Signing in as an admin keeps ownership out of the matter, so the expected statuses
            // come from the content.
            Host.Await(App.Auth.SignInWithCustomTokenAsync(Backend.Host.MintCustomToken("admin0tool", admin: true)));
            var error = Assert.Throws<StorageException>(() => Host.Await(target.PutBytesAsync(bytes, type)));
            Assert.Equal(status, error.StatusCode);
            Assert.True(Assert.Throws<StorageException>(() => Host.Await(target.GetMetadataAsync())).IsNotFound);
        }
        Assert.Equal(before, stored.Count());
        // The one file is the photo uploaded above. The directory is shared by the class, so
        // another test that leaves an upload there would break this check.
        Assert.Single(Directory.GetFiles(Path.Combine(Backend.DataDir, "storage")));
    }

    [Fact]
    public void Remote_config_fetches_activates_and_reads_typed_values()
    {
        // Read before anything is fetched, to pin down what a key without an active value returns.
        // The order that follows matters: fetch, activate, then read.
        Assert.Equal("", App.RemoteConfig.GetValue("ShareProgressDays").StringValue);
        Host.Await(App.RemoteConfig.FetchAsync(TimeSpan.Zero));
        Assert.True(Host.Await(App.RemoteConfig.ActivateAsync()));
        Assert.NotEqual(DateTime.MinValue, App.RemoteConfig.Info.FetchTime);

        Assert.Equal(3, App.RemoteConfig.GetValue("ShareProgressDays").LongValue);
        Assert.True(App.RemoteConfig.GetValue("adoptionPage").BooleanValue);
        Assert.Equal(120.0, App.RemoteConfig.GetValue("PaypalPurchaseTimeout").DoubleValue);
        var targets = Newtonsoft.Json.Linq.JObject.Parse(App.RemoteConfig.GetValue("Unlocked_shelter_target_count").StringValue);
        Assert.NotEmpty(targets["TargetList"]!);
        var missing = App.RemoteConfig.GetValue("NoSuchKey");
        Assert.Equal(("", false, 0L, 0.0), (missing.StringValue, missing.BooleanValue, missing.LongValue, missing.DoubleValue));
        // An unknown key reads as zero, but a value that exists and is not a number throws, so a
        // malformed setting is not mistaken for 0.
        Assert.Throws<FormatException>(() => App.RemoteConfig.GetValue("FindYourDogConfig").LongValue);
    }

    [Fact]
    public void Analytics_and_crash_reports_land_in_the_sinks_from_any_thread()
    {
        var uid = SignIn();
        // The uid is set before the workers log, because the analytics lines are found by it
        // further down.
        App.Analytics.SetUserId(uid);
        var workers = Enumerable.Range(0, 4).Select(i => Task.Run(() =>
        {
            App.Analytics.LogEvent("leaderboard", new Parameter("rank", (long)i), new Parameter("score", 1.5), new Parameter("reason", "x"));
            App.Crashes.Log("line " + i);
            App.Crashes.SetCustomKey("ExceptionType", "InvalidOperationException");
            App.Crashes.RecordException(new InvalidOperationException("broken " + i));
        })).ToArray();
        Host.Await(Task.WhenAll(workers));
        Host.Await(App.Analytics.FlushAsync());
        Host.Await(App.Crashes.FlushAsync());

        var sinks = (JsonLinesSinks)Backend.Host.Services.GetService(typeof(JsonLinesSinks))!;
        // The files are polled, so the test does not depend on the lines being on disk once the
        // flushes return. Filtering by uid and by "broken" keeps other lines in the shared sinks
        // out of the counts.
        Host.StepUntil(() => Lines(sinks.PathOf(JsonLinesSinks.Analytics)).Count(l => l.Contains(uid)) == 4 &&
                             Lines(sinks.PathOf(JsonLinesSinks.CrashReports)).Count(l => l.Contains("broken")) == 4);
        // The workers all set the same key to the same value, so it does not matter whose report
        // comes first.
        var crash = Newtonsoft.Json.Linq.JObject.Parse(Lines(sinks.PathOf(JsonLinesSinks.CrashReports)).First());
        Assert.Equal("InvalidOperationException", (string?)crash["keys"]!["ExceptionType"]);
    }

    [Fact]
    public void Push_messages_reach_the_main_thread_once_each_and_open_from_their_banner()
    {
        // The permission status is static, so it is set here for the test and put back near its
        // end.
        Plumo.Platform.NotificationPermission.Status = Plumo.Platform.NotificationPermissionStatus.Authorized;
        Assert.True(Host.Await(App.Messaging.RequestPermissionAsync()));
        var token = Host.Await(App.Messaging.GetTokenAsync());
        var arrived = new List<string>();
        var opened = new List<string>();
        App.Messaging.MessageArrived += (m, shown) =>
        {
            MainThread.Assert("push message");
            Assert.True(shown);
            arrived.Add(m.Data["EVENT_TYPE"]);
        };
        App.Messaging.MessageReceived += m => opened.Add(m.Data["EVENT_TYPE"]);
        Backend.Host.SendPushMessage(token, new Dictionary<string, string> { ["EVENT_TYPE"] = "clanStarted", ["title"] = "Go!" });
        Backend.Host.SendPushMessage(token, new Dictionary<string, string> { ["EVENT_TYPE"] = "clanCompleted", ["title"] = "Done" });
        Host.StepUntil(() => arrived.Count == 2, what: "two push messages");
        // The wait ends as soon as two messages are in. Ten more frames give a duplicate the
        // chance to arrive and spoil the exact list below.
        Host.Step(10);
        Assert.Equal(["clanStarted", "clanCompleted"], arrived);
        Assert.Empty(opened);
        Assert.Equal("Done", Plumo.Platform.PushBanner.Current!.Title);
        // Arrival alone opens nothing. The tap raises MessageReceived for the banner on show,
        // which is the later message, and clears it; no frame is stepped in between, so both must
        // happen within the call.
        Plumo.Platform.PushBanner.Current.Tap();
        Assert.Equal(["clanCompleted"], opened);
        Assert.Null(Plumo.Platform.PushBanner.Current);
        Plumo.Platform.NotificationPermission.Status = Plumo.Platform.NotificationPermissionStatus.NotDetermined;

        Host.Await(App.Messaging.DeleteTokenAsync());
        Assert.NotEqual(token, Host.Await(App.Messaging.GetTokenAsync()));
    }

    /// <summary>
    /// A missing file counts as no lines, so polling may begin before the sink has written
    /// anything.
    /// </summary>
    private static List<string> Lines(string path) => File.Exists(path) ? File.ReadAllLines(path).ToList() : [];

    /// <summary>
    /// The property names are spelled like the stored members, lower case included, so that the
    /// snapshot can be matched to them.
    /// </summary>
    private sealed class PlayerRecord
    {
        public int visits { get; set; }
        public DateTime seenAt { get; set; }
    }
}
