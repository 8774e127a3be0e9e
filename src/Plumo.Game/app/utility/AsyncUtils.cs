namespace Utils;

/// <summary>Cancellation sources renewed per request, so that only the newest of one kind of request survives.</summary>
public static class AsyncUtils
{
    /// <summary>Cancels and releases the source, if any, and clears the reference.</summary>
    public static void CancelAndDispose(ref CancellationTokenSource? source)
    {
        if (source == null) return;
        source.Cancel();
        source.Dispose();
        source = null;
    }

    /// <summary>Cancels and releases the source, if any, and stores a fresh one.</summary>
    public static void Renew(ref CancellationTokenSource? source)
    {
        CancelAndDispose(ref source);
        source = new CancellationTokenSource();
    }
}
