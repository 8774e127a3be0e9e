/*
 * Runs the campaign client against the local backend in two ways. Reply asks a probe route to
 * answer with a chosen status, body and content type and passes the request through Run, which
 * covers replies the real campaign would not readily give. The last test signs in and makes the
 * real calls against the backend's own campaign.
 */
using Plumo.Platform.Rest;

namespace Plumo.Game.Tests.LiveOps;

/// <summary>
/// The campaign client over loopback: a 4xx reply with an error body is a failed result with its status and
/// message; every other failure reaches the caller as the request error; the records read with their defaults.
/// </summary>
public sealed class MainBarClientTests(LocalBackendFixture backend) : BackendTest(backend)
{
    /// <summary>
    /// Host.Await steps the host until the reply is in and rethrows a failure as it is. A null body
    /// leaves the parameter out, which differs from the text "null", a JSON body. Escaping keeps
    /// the quotes, braces and ampersands of a JSON body inside the one parameter.
    /// </summary>
    private ApiResult<T> Reply<T>(int status, string? body, string type = "application/json")
    {
        var url = $"{BaseUrl}/probe/reply/{status}?type={Uri.EscapeDataString(type)}" + (body == null ? "" : "&body=" + Uri.EscapeDataString(body));
        return Host.Await(MainProgressBarEndpointManager.Run<T>(RestClient.Get(new RestRequest { Uri = url }), default));
    }

    /// <summary>
    /// A 404 with no body, a 404 whose body is not JSON, and a 500. The last has a well-formed
    /// error body and still throws, because only 4xx replies are turned into results.
    /// </summary>
    public static TheoryData<int, string?, string> Thrown => new()
    {
        { 404, null, "application/json" },
        { 404, "not found", "text/plain" },
        { 500, "{\"errorCode\":7,\"message\":\"down\"}", "application/json" },
    };

    [Theory]
    [MemberData(nameof(Thrown))]
    public void Replies_without_a_readable_4xx_error_body_throw_the_request_error(int status, string? body, string type)
    {
        var error = Assert.Throws<RequestError>(() => Reply<MainBar>(status, body, type));
        Assert.Equal(status, error.StatusCode);
    }

    /// <summary>
    /// The body has no message and no status, so the message is the fallback text and 404 comes
    /// from the HTTP reply. The request error is kept as the inner exception.
    /// </summary>
    [Fact]
    public void An_error_body_is_a_failed_result_and_its_missing_message_reads_as_unknown()
    {
        var failed = Reply<MainBar>(404, "{\"errorCode\":-1,\"requestId\":\"r-1\"}");
        Assert.False(failed.IsOk);
        Assert.Equal(("An unknown error occurred", 404L, -1, "r-1"), (failed.Error!.Message, failed.Error.StatusCode, failed.Error.ErrorCode, failed.Error.RequestID));
        Assert.IsType<RequestError>(failed.Error.InnerException);
    }

    [Fact]
    public void Records_read_with_their_defaults()
    {
        // A JSON null is a successful result without a value, so callers must check Value even
        // when IsOk is true.
        var none = Reply<MainBar>(200, "null");
        Assert.True(none.IsOk);
        Assert.Null(none.Value);

        // The reply has no active bar, yet the record holds one with default values, so reading it
        // doesn't fail.
        var added = Reply<AddCollectableResponse>(200, "{\"completedDuringAdding\":[]}").Value!;
        Assert.Equal((null, MainBarStatus.RUNNING, default(DateTime)), (added.active.id, added.active.status, added.active.expiredAt));

        var bar = Reply<MainBar>(200, "{\"id\":\"b\",\"status\":\"COMPLETED\",\"reward\":{\"type\":1,\"amount\":5}}").Value!;
        Assert.Equal((5, (string?)null, MainBarStatus.COMPLETED, CampaignRewardType.PLUMOS), (bar.target.amount, bar.target.item, bar.status, bar.reward.type));
        // A target that is present but has no amount still gets the default of 5, just as a
        // missing target does above.
        Assert.Equal(5, Reply<MainBar>(200, "{\"target\":{\"item\":\"paw\"}}").Value!.target.amount);
    }

    [Fact]
    public void The_real_calls_reach_the_backends_campaign()
    {
        SignIn();
        var active = Host.Await(MainProgressBarEndpointManager.TryGetActiveMainBar());
        Assert.True(active.IsOk);
        Assert.Equal(MainBarStatus.RUNNING, active.Value!.status);
        // An id is one path segment: this one never reads the active bar.
        Assert.False(Host.Await(MainProgressBarEndpointManager.GetMainBarById("x/../active")).IsOk);
        Assert.Equal(404L, Host.Await(MainProgressBarEndpointManager.GetMainBarById("mb-0")).Error!.StatusCode);
        // The item and the bar id are taken from the active bar, which leaves the dog as the
        // reason for the refusal.
        var refused = Host.Await(MainProgressBarEndpointManager.TryAddCollectable(
            new MainBarCollectable { petId = 1, item = active.Value.target.item, amount = 1, multiplier = 1 }, active.Value.id!));
        Assert.Equal(403L, refused.Error!.StatusCode); // not the caller's dog
    }
}
