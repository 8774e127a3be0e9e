using Plumo.Platform.Promises;
using Plumo.Platform.Rest;

/// <summary>
/// The player's economy writes (rolls, record properties, pet saves, boxes, gifts, earnings, health for a reward,
/// the boards' rewards) leave one after
/// another in the order they were made: the backend checks each against the one before (a location against the
/// roll that opened its turn, a box against the booking that filled it). Each write's body is taken when it is
/// made; the next one goes when the previous reply (or failure) is in. Nobody's frame waits on the queue.
/// </summary>
public static partial class EndPointManager
{
    private static Promise<RestReply>? s_lastWrite;

    /// <summary>Sends <paramref name="request"/> once every write made before it has been answered. Main thread.</summary>
    internal static Promise<RestReply> SendInOrder(string verb, RestRequest request)
    {
        var previous = s_lastWrite;
        Promise<RestReply> sent;
        if (previous == null || previous.State != PromiseState.Pending)
        {
            sent = Send(verb, request);
        }
        else
        {
            sent = new Promise<RestReply>();
            previous.Done(_ => Forward(), _ => Forward());
            void Forward() => Send(verb, request).Done(sent.Resolve, sent.Reject);
        }
        s_lastWrite = sent;
        return sent;
    }

    /// <summary>The ordered send, awaited through the bridge.</summary>
    internal static Task<RestReply> SendInOrderAsync(string verb, RestRequest request, CancellationToken cancellationToken) =>
        BackEnd.RestHelper.AsAwaitable(SendInOrder(verb, request), cancellationToken);

    /// <summary>The ordered send, its reply read as <typeparamref name="T"/>.</summary>
    internal static Task<T?> SendInOrderAsync<T>(string verb, RestRequest request, CancellationToken cancellationToken) =>
        BackEnd.RestHelper.AsAwaitable<T>(SendInOrder(verb, request), cancellationToken);

    /// <summary>A new player's writes wait for no earlier player's (sign-out, account switch, tests).</summary>
    public static void ResetWriteOrder() => s_lastWrite = null;

    /// <summary>A task that ends when every write made so far has been answered (tests and sign-out wait on it).</summary>
    public static Task WritesSettledAsync()
    {
        var last = s_lastWrite;
        if (last == null || last.State != PromiseState.Pending) return Task.CompletedTask;
        var done = new TaskCompletionSource();
        last.Done(_ => done.TrySetResult(), _ => done.TrySetResult());
        return done.Task;
    }
}
