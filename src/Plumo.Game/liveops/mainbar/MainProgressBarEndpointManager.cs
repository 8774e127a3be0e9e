using Plumo.Platform.Promises;
using Plumo.Platform.Rest;

/// <summary>The campaign's three backend calls, as the campaign feature uses them (the backend client or the fake).</summary>
public interface IMainBarEndpoints
{
    Task<ApiResult<MainBar>> TryGetActiveMainBar(CancellationToken ct);

    Task<ApiResult<MainBar>> GetMainBarById(string barId, CancellationToken ct);

    Task<ApiResult<AddCollectableResponse>> TryAddCollectable(MainBarCollectable collectable, string barId, CancellationToken ct);
}

/// <summary>
/// The campaign's backend client. A 4xx reply with an error body is a failed result; every other failure (5xx, a
/// reply without an error body, the network, an unreadable reply) reaches the caller as an exception. Nothing is
/// logged or reported here. Main thread.
/// </summary>
public static class MainProgressBarEndpointManager
{
    /// <summary>The client as the campaign feature takes it.</summary>
    public static IMainBarEndpoints Endpoints { get; } = new Client();

    public static Task<ApiResult<MainBar>> TryGetActiveMainBar(CancellationToken ct = default) =>
        Run<MainBar>(RestClient.Get(new RestRequest { Uri = RestEnvironments.GetActiveMainBar }), ct);

    public static Task<ApiResult<MainBar>> GetMainBarById(string barId, CancellationToken ct = default) =>
        Run<MainBar>(RestClient.Get(new RestRequest { Uri = PathOf(RestEnvironments.GetMainBarById, barId) }), ct);

    public static Task<ApiResult<AddCollectableResponse>> TryAddCollectable(MainBarCollectable collectable, string barId, CancellationToken ct = default) =>
        Run<AddCollectableResponse>(RestClient.Put(new RestRequest
        {
            Uri = PathOf(RestEnvironments.AddCollectableToActiveBar, barId),
            ContentType = RestRequest.JsonContentType,
            BodyString = ModelJson.Write(collectable),
        }), ct);

    // The id is the backend's, but it goes into a path: escaped, so that no id can name another path.
    private static string PathOf(string format, string barId) => string.Format(format, Uri.EscapeDataString(barId));

    internal static async Task<ApiResult<T>> Run<T>(Promise<RestReply> request, CancellationToken ct)
    {
        try
        {
            return ApiResult<T>.Ok(await request.AsProgressBarTask<T>(ct));
        }
        catch (MainProgressBarException e)
        {
            return ApiResult<T>.Fail(e);
        }
    }

    private sealed class Client : IMainBarEndpoints
    {
        public Task<ApiResult<MainBar>> TryGetActiveMainBar(CancellationToken ct) => MainProgressBarEndpointManager.TryGetActiveMainBar(ct);

        public Task<ApiResult<MainBar>> GetMainBarById(string barId, CancellationToken ct) => MainProgressBarEndpointManager.GetMainBarById(barId, ct);

        public Task<ApiResult<AddCollectableResponse>> TryAddCollectable(MainBarCollectable collectable, string barId, CancellationToken ct) =>
            MainProgressBarEndpointManager.TryAddCollectable(collectable, barId, ct);
    }
}

public static class MainProgressBarExtensions
{
    /// <summary>The typed reply; a request error is thrown as <see cref="MainProgressBarException.TryMap"/> gives it.</summary>
    public static async Task<T?> AsProgressBarTask<T>(this Promise<RestReply> promise, CancellationToken ct)
    {
        try
        {
            return await BackEnd.RestHelper.AsAwaitable<T>(promise, ct);
        }
        catch (RequestError e) when (e.StatusCode is >= 400 and <= 499)
        {
            var mapped = MainProgressBarException.TryMap(e);
            if (mapped == e) throw;
            throw mapped!;
        }
    }
}
