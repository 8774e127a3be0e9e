/*
 * Pins down how EndPointManager's error wrappers treat failed replies, and how user property
 * writes reach the backend's store. For the wrappers, Run picks one by Variant and UrlFor picks an
 * address that answers with a given status or refuses the connection; the caller's result, the
 * lines in Errors and the logged warnings are then compared. For the writes, SignIn supplies a
 * player, UpdateUserPropertyAsync sends the value and PlayerDocument reads back what was stored.
 * The last test sends raw bodies straight to the backend.
 */
using System.Net;
using System.Net.Http.Headers;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Platform.Rest;

namespace Plumo.Game.Tests;

public sealed class OperationConventionTests(LocalBackendFixture backend) : BackendTest(backend)
{
    /// <summary>
    /// Unguarded sends with no wrapper, as the case to compare the others with.
    /// </summary>
    public enum Variant { ReportAndDefault, WrappedReport, NotFoundAsNoData, BadRequestAsWarning, ReportAndRethrow, Unguarded, FireAndForget }

    /// <summary>
    /// "404" gives an address that answers with status 404; "refused" gives one where no reply
    /// comes at all.
    /// </summary>
    private string UrlFor(string reply) => reply == "refused" ? RefusedUrl() : BaseUrl + "/probe/status/" + reply;

    /// <summary>
    /// Turns the variants into a Task&lt;bool&gt; so that one theory can check them all: true means
    /// the request went through, false that the failure was swallowed. The default passed in is
    /// false for that reason; with true, a failure would look like a success.
    /// </summary>
    private Task<bool> Run(Variant variant, string url)
    {
        // A delegate, not a started task, so the wrapper itself starts the request.
        var request = () => EndPointManager.SendAsync("GET", new RestRequest { Uri = url }, default);
        var asFlag = async () =>
        {
            await request();
            return true;
        };
        switch (variant)
        {
            case Variant.ReportAndDefault: return EndPointManager.ReportAndDefault(asFlag, false);
            case Variant.WrappedReport: return EndPointManager.WrappedReport("Error fetching dogs: ", asFlag, false);
            case Variant.NotFoundAsNoData: return EndPointManager.NotFoundAsNoData(asFlag, false);
            case Variant.BadRequestAsWarning: return EndPointManager.BadRequestAsWarning("Invalid request for increment rolls: ", request);
            case Variant.ReportAndRethrow:
                // ReportAndRethrow yields no value, so Rethrown adds true at the end. If the error
                // were swallowed, the caller would get true and the expected exception would be
                // missed.
                return Rethrown(EndPointManager.ReportAndRethrow(e => "Error updating: " + e.Message, request));
            case Variant.Unguarded: return asFlag();
            default:
                // There is no task to hand back, so false is returned at once and the caller waits
                // for the report separately.
                EndPointManager.FireAndForget(EndPointManager.Send("GET", new RestRequest { Uri = url }));
                return Task.FromResult(false);
        }
    }

    private static async Task<bool> Rethrown(Task task)
    {
        await task;
        return true;
    }

    // Per reply: what the caller gets, whether one error reaches the sink, and whether a warning is written.
    [Theory]
    [InlineData(Variant.ReportAndDefault, "400", "default", "[RequestError]")]
    [InlineData(Variant.ReportAndDefault, "404", "default", "[RequestError]")]
    [InlineData(Variant.ReportAndDefault, "refused", "default", "[RequestError]")]
    [InlineData(Variant.WrappedReport, "500", "default", "[BackendOperationException] Error fetching dogs: HTTP/1.1 500")]
    [InlineData(Variant.WrappedReport, "refused", "default", "[BackendOperationException] Error fetching dogs: ")]
    [InlineData(Variant.NotFoundAsNoData, "404", "default", null)]
    [InlineData(Variant.NotFoundAsNoData, "400", "default", "[RequestError] HTTP/1.1 400")]
    [InlineData(Variant.NotFoundAsNoData, "500", "default", "[RequestError] HTTP/1.1 500")]
    [InlineData(Variant.NotFoundAsNoData, "refused", "default", "[RequestError]")]
    [InlineData(Variant.BadRequestAsWarning, "400", "default", null, true)]
    [InlineData(Variant.BadRequestAsWarning, "404", "default", "[RequestError] HTTP/1.1 404")]
    [InlineData(Variant.BadRequestAsWarning, "refused", "default", "[RequestError]")]
    [InlineData(Variant.ReportAndRethrow, "500", "RequestError", "[BackendOperationException] Error updating: HTTP/1.1 500")]
    [InlineData(Variant.ReportAndRethrow, "refused", "RequestError", "[BackendOperationException] Error updating: ")]
    [InlineData(Variant.Unguarded, "404", "RequestError", null)]
    [InlineData(Variant.Unguarded, "refused", "RequestError", null)]
    [InlineData(Variant.FireAndForget, "500", "default", "[RequestError] HTTP/1.1 500")]
    [InlineData(Variant.FireAndForget, "refused", "default", "[RequestError]")]
    public void Each_error_variant_handles_its_replies(Variant variant, string reply, string outcome, string? report, bool warns = false)
    {
        var warnings = new List<string>();
        Action<LogLevel, string> onLine = (level, line) =>
        {
            if (level == LogLevel.Warning) lock (warnings) warnings.Add(line);
        };
        Log.AddSink(onLine);
        try
        {
            var task = Run(variant, UrlFor(reply));
            if (outcome == "RequestError")
            {
                var error = Assert.Throws<RequestError>(() => Host.Await(task));
                // A refused connection is a network error; a reply with an error status is not.
                Assert.Equal(reply == "refused", error.IsNetworkError);
            }
            else
            {
                Assert.False(Host.Await(task));
            }
            // Run returned without waiting for this request, so its report may still be on the
            // way. The other variants have reported by the time their task ends.
            if (variant == Variant.FireAndForget && report != null) Host.StepUntil(() => Errors.Count > 0);
            // Exactly one report is allowed. The expected texts are prefixes, which leaves the
            // wording of a refused connection open.
            if (report == null) Assert.Empty(Errors.Lines);
            else Assert.StartsWith(report, Assert.Single(Errors.Lines));
            if (warns) Assert.StartsWith("Invalid request for increment rolls: HTTP/1.1 400", Assert.Single(warnings));
            else Assert.Empty(warnings);
        }
        finally
        {
            // Must run even when an assertion fails, or the handler would go on receiving lines
            // from later tests.
            Log.RemoveSink(onLine);
        }
    }

    [Fact]
    public void A_cancelled_caller_gets_the_default_unreported_even_after_a_successful_reply()
    {
        using var cancel = new CancellationTokenSource();
        // Held, so that the reply comes after the cancel however busy the machine is.
        FaultProbe.Hold("GET", "/probe/echo");
        var task = EndPointManager.ReportAndDefault(async () =>
        {
            await EndPointManager.SendAsync("GET", new RestRequest { Uri = BaseUrl + "/probe/echo" }, cancel.Token);
            return true;
        }, false);
        cancel.Cancel();
        FaultProbe.Release();
        // The inner function returns true after a good reply, so false shows that the cancelled
        // token decides.
        Assert.False(Host.Await(task));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_reply_that_does_not_read_is_one_reported_request_error_and_the_default()
    {
        // The query decodes to {nope, which is not valid JSON: the reply arrives, but reading it
        // as JObject fails. The "kept" marker then proves that the result is the default passed
        // in.
        var result = Host.Await(EndPointManager.ReportAndDefault(
            () => EndPointManager.SendAsync<JObject>("GET", new RestRequest { Uri = BaseUrl + "/probe/text?body=%7Bnope" }, default),
            new JObject { ["kept"] = true }));
        Assert.True((bool)result!["kept"]!);
        Assert.StartsWith("[ReplyFormatError] The reply could not be read as JObject", Assert.Single(Errors.Lines));
    }

    /// <summary>
    /// Reads the backend's store directly, so a write counts only once it is saved. Throws if the
    /// player has no document.
    /// </summary>
    private JObject PlayerDocument(string uid) => Backend.Host.Documents.Get($"users/{uid}")!.Data;

    [Fact]
    public void Property_writes_land_on_the_players_document_in_their_wire_form()
    {
        var uid = SignIn();
        // 1239000 ticks are 123.9 ms. The expected text has .1230000, so times are cut to whole
        // milliseconds, not rounded to 124.
        var utc = new DateTime(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc).AddTicks(1239000);
        // A row holds the property, its value, the document field it lands in and the exact JSON
        // stored there. The second row passes the same moment as local time and must give the same
        // UTC text. The last row's date is read from the backend's clock here, before the writes
        // run, so it matches only if that clock has not moved by then.
        var writes = new (EndPointManager.UserProperty Property, object Value, string Field, string Expected)[]
        {
            (EndPointManager.UserProperty.LoginTime, utc, "loginTime", "{\"$timestamp\":\"2024-03-05T07:08:09.1230000Z\"}"),
            (EndPointManager.UserProperty.LoginTime, utc.ToLocalTime(), "loginTime", "{\"$timestamp\":\"2024-03-05T07:08:09.1230000Z\"}"),
            (EndPointManager.UserProperty.MaxSheltersAmount, 2, "maxSheltersAmount", "2"),
            (EndPointManager.UserProperty.Version, "1.4.2", "version", "\"1.4.2\""),
            (EndPointManager.UserProperty.Onboarding, new OnBoarding { chooseDog = true, healthBar = true }, "onBoarding",
                "{\"chooseDog\":true,\"mainGameStart\":false,\"mainGameBox\":false,\"boxDelivered\":false,\"myDogs\":false,\"secondDog\":false,\"healthBar\":true}"),
            // The allowance's grant count and date are the backend's: a stale one restarts at the day's count (3), now.
            (EndPointManager.UserProperty.RollsDetails,
                new RollsDetails { rollCountMaxInDay = 5, rollGivenToday = 2, rollExtraInDay = 1, rollGivenDate = utc }, "rollsDetails",
                "{\"rollCountMaxInDay\":3,\"rollGivenToday\":0,\"rollExtraInDay\":1,\"rollGivenDate\":{\"$timestamp\":\"" +
                Backend.Clock.GetUtcNow().UtcDateTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture) + "\"}}"),
        };
        foreach (var (property, value, field, expected) in writes)
        {
            Host.Await(EndPointManager.UpdateUserPropertyAsync(property, value));
            Assert.Equal(expected, PlayerDocument(uid)[field]!.ToString(Newtonsoft.Json.Formatting.None));
        }
        // Later writes must leave the fields set before them alone.
        Assert.Equal(2, (int)PlayerDocument(uid)["maxSheltersAmount"]!);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_refused_property_write_is_reported_once_and_the_caller_gets_the_request_error()
    {
        var uid = SignIn();
        // A valid write comes first, so that the stored 2 can show that the refused one changed
        // nothing.
        Host.Await(EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.MaxSheltersAmount, 2));

        var error = Assert.Throws<RequestError>(() =>
            Host.Await(EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.MaxSheltersAmount, "many")));
        Assert.Equal(400, error.StatusCode);
        Assert.StartsWith("[BackendOperationException] Error updating user property 'MaxSheltersAmount': HTTP/1.1 400",
            Assert.Single(Errors.Lines));
        Assert.Equal(2, (int)PlayerDocument(uid)["maxSheltersAmount"]!);

        // The exception is read without waiting, so the task must already have failed on return.
        // Errors still holds one line: a property outside the table is not reported.
        var outOfTable = EndPointManager.UpdateUserPropertyAsync((EndPointManager.UserProperty)21, 1);
        Assert.IsType<ArgumentOutOfRangeException>(outOfTable.Exception!.InnerException);
        Assert.Single(Errors.Lines);

        using var cancel = new CancellationTokenSource();
        // Unlike ReportAndDefault, a property write does report a cancellation, and its task still
        // ends as cancelled, not failed.
        var cancelled = EndPointManager.UpdateUserPropertyAsync(EndPointManager.UserProperty.DeliveredBoxes, 4, cancel.Token);
        cancel.Cancel();
        Host.StepUntil(() => cancelled.IsCompleted);
        Assert.True(cancelled.IsCanceled);
        Assert.StartsWith("[BackendOperationException] Error updating user property 'DeliveredBoxes'", Errors.Lines[^1]);
    }

    /// <summary>
    /// The same DELIVERED_BOXES body gives 409 with a token and 401 without one, so the caller is
    /// checked before the boxes. An unknown name, a value of the wrong kind such as 1.5 boxes, an
    /// ONBOARDING object with a single flag and a body that is not an object give 400.
    /// </summary>
    [Theory]
    [InlineData(true, "{\"property\":\"MAX_SHELTERS_AMOUNT\",\"value\":1}", HttpStatusCode.OK)]
    // A delivered box more needs a box the backend holds full or closed; the earnings are never the player's.
    [InlineData(true, "{\"property\":\"DELIVERED_BOXES\",\"value\":1}", HttpStatusCode.Conflict)]
    [InlineData(true, "{\"property\":\"USER_EARNING\",\"value\":{\"meals\":5}}", HttpStatusCode.Forbidden)]
    [InlineData(false, "{\"property\":\"DELIVERED_BOXES\",\"value\":1}", HttpStatusCode.Unauthorized)]
    [InlineData(true, "{\"property\":\"ROLLS\",\"value\":1}", HttpStatusCode.BadRequest)]
    [InlineData(true, "{\"property\":\"DELIVERED_BOXES\",\"value\":1.5}", HttpStatusCode.BadRequest)]
    [InlineData(true, "{\"property\":\"LOGIN_TIME\",\"value\":\"soon\"}", HttpStatusCode.BadRequest)]
    [InlineData(true, "{\"property\":\"ONBOARDING\",\"value\":{\"chooseDog\":true}}", HttpStatusCode.BadRequest)]
    [InlineData(true, "{\"property\":\"LOCATION_DATA\",\"value\":{\"$timestamp\":1}}", HttpStatusCode.BadRequest)]
    [InlineData(true, "[1]", HttpStatusCode.BadRequest)]
    public void The_backend_takes_only_known_properties_of_their_kind_from_a_signed_in_caller(bool signedIn, string body, HttpStatusCode status)
    {
        // The new user has no document yet, so the last assertion can tell whether anything was
        // written: the accepted row creates one, and a refusal must not.
        var uid = Backend.Host.Tokens.CreateUser();
        using var http = new HttpClient();
        using var message = new HttpRequestMessage(HttpMethod.Put, BaseUrl + "/rest/users")
        {
            Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json"),
        };
        if (signedIn) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Backend.Host.Tokens.Issue(uid));
        using var response = http.Send(message);
        Assert.Equal(status, response.StatusCode);
        Assert.Equal(status == HttpStatusCode.OK, Backend.Host.Documents.Get($"users/{uid}") != null);
    }
}
