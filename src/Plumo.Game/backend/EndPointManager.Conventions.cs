using BackEnd;
using Newtonsoft.Json;
using Plumo.Engine;
using Plumo.Platform.Promises;
using Plumo.Platform.Rest;

/// <summary>
/// The common shape of every operation: build the request, send it, bridge the reply, and the named error
/// variants. An operation states only its path, verb, body and variant.
/// </summary>
public static partial class EndPointManager
{
    /// <summary>A request to <paramref name="url"/>, with <paramref name="body"/> written as JSON when there is one.</summary>
    internal static RestRequest JsonRequest(string url, object? body = null, JsonSerializerSettings? settings = null)
    {
        var request = new RestRequest { Uri = url };
        if (body != null)
        {
            request.BodyString = JsonConvert.SerializeObject(body, settings ?? ModelJson.Default);
            request.ContentType = RestRequest.JsonContentType;
        }
        return request;
    }

    /// <summary>Sends with the verb on the REST client, without the bridge (fire-and-forget operations).</summary>
    internal static Promise<RestReply> Send(string verb, RestRequest request)
    {
        request.Method = verb;
        return RestClient.Send(request);
    }

    /// <summary>Sends and awaits the raw reply through the bridge.</summary>
    internal static Task<RestReply> SendAsync(string verb, RestRequest request, CancellationToken cancellationToken) =>
        RestHelper.AsAwaitable(Send(verb, request), cancellationToken);

    /// <summary>Sends and awaits the reply read as <typeparamref name="T"/>.</summary>
    internal static Task<T?> SendAsync<T>(string verb, RestRequest request, CancellationToken cancellationToken) =>
        RestHelper.AsAwaitable<T>(Send(verb, request), cancellationToken);

    /// <summary>Report and default: the error as caught is reported (a cancellation is not); the fallback is returned.</summary>
    internal static async Task<T> ReportAndDefault<T>(Func<Task<T>> work, T fallback)
    {
        try
        {
            return await work();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return fallback;
        }
    }

    internal static Task ReportAndDefault(Func<Task> work) => ReportAndDefault(() => AsValue(work), true);

    /// <summary>Wrapped report: a new error of the prefix and the caught message, with the caught one inside, is reported.</summary>
    internal static async Task<T> WrappedReport<T>(string prefix, Func<Task<T>> work, T fallback)
    {
        try
        {
            return await work();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(new BackendOperationException(prefix + e.Message, e));
            return fallback;
        }
    }

    /// <summary>404 as no data: a 404 returns the fallback unreported; anything else is reported.</summary>
    internal static async Task<T> NotFoundAsNoData<T>(Func<Task<T>> work, T fallback)
    {
        try
        {
            return await work();
        }
        catch (RequestError e) when (e.StatusCode == 404)
        {
            return fallback;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return fallback;
        }
    }

    /// <summary>400 as warning: a 400 writes a warning to the engine log, anything else is reported; false either way.</summary>
    internal static async Task<bool> BadRequestAsWarning(string prefix, Func<Task> work)
    {
        try
        {
            await work();
            return true;
        }
        catch (RequestError e) when (e.StatusCode == 400)
        {
            Plumo.Engine.Log.Warning(prefix + e.Message);
            return false;
        }
        catch (Exception e)
        {
            Utility.LogAndReport(e);
            return false;
        }
    }

    /// <summary>Report and rethrow: the wrapped error is reported, then the caller's task fails with the caught error.</summary>
    internal static async Task ReportAndRethrow(Func<Exception, string> message, Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception e)
        {
            Utility.LogAndReport(new BackendOperationException(message(e), e));
            throw;
        }
    }

    /// <summary>Fire and forget: nobody waits; a failure goes to the error sink.</summary>
    internal static void FireAndForget(Promise<RestReply> promise) => promise.Done(null, Utility.LogAndReport);

    private static async Task<bool> AsValue(Func<Task> work)
    {
        await work();
        return true;
    }
}

/// <summary>A backend operation's own error around the failure it caught.</summary>
public sealed class BackendOperationException(string message, Exception inner) : Exception(message, inner);
