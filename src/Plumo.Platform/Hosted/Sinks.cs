/*
 * Buffers analytics events and crash reports in memory and posts them as JSON arrays.
 * AnalyticsClient and CrashReports each build a complete JSON object at the time of the call and
 * hand it to a SinkQueue of their own. The first item schedules a delayed background flush and
 * those that follow shortly after join its batch; calling FlushAsync on a client sends without the
 * delay.
 */
using System.Collections.Concurrent;
using Newtonsoft.Json.Linq;

namespace Plumo.Platform.Hosted;

/// <summary>Collects items from any thread and sends them in batches in the background; a failed batch is dropped.</summary>
internal sealed class SinkQueue(EmulatorChannel channel, string path, string member)
{
    private readonly ConcurrentQueue<JObject> m_items = new();
    /// <summary>
    /// 1 from the moment a delayed flush is scheduled until a flush starts draining, otherwise 0.
    /// </summary>
    private int m_scheduled;

    public void Add(JObject item)
    {
        m_items.Enqueue(item);
        // Exchange returns the previous value, so of several threads adding at once only the one
        // that saw 0 starts a flush.
        if (Interlocked.Exchange(ref m_scheduled, 1) == 0) _ = Task.Run(() => FlushAsync(delay: true));
    }

    public async Task FlushAsync(bool delay = false)
    {
        if (delay) await Task.Delay(200).ConfigureAwait(false);
        // Must come before draining: an item added after the last dequeue then sees 0 and
        // schedules its own flush. Cleared afterwards, that item could sit unsent until another
        // one arrives.
        Volatile.Write(ref m_scheduled, 0);
        // At most 500 items go in one request, so 1200 queued items are sent as 500, 500 and 200
        // through the call at the end.
        var batch = new JArray();
        while (batch.Count < 500 && m_items.TryDequeue(out var item)) batch.Add(item);
        if (batch.Count == 0) return;
        try
        {
            await channel.SendAsync(HttpMethod.Post, path, new JObject { [member] = batch }).ConfigureAwait(false);
        }
        catch (HostedServiceException)
        {
            // Reports are best effort; never let them fail the game.
        }
        if (!m_items.IsEmpty) await FlushAsync().ConfigureAwait(false);
    }
}

/// <summary>One analytics parameter: text, whole number or number.</summary>
public readonly record struct Parameter(string Name, object Value)
{
    /// <summary>
    /// The cast to object selects the primary constructor; without it the overload would resolve to
    /// itself.
    /// </summary>
    public Parameter(string name, string value) : this(name, (object)value) { }
    public Parameter(string name, long value) : this(name, (object)value) { }
    public Parameter(string name, double value) : this(name, (object)value) { }

}

/// <summary>The standard event and parameter names.</summary>
public static class AnalyticsNames
{
    public const string Purchase = "purchase";
    public const string Value = "value";
    public const string Currency = "currency";
}

/// <summary>Analytics: the user id and events with parameters. Callable from any thread.</summary>
public sealed class AnalyticsClient
{
    private readonly SinkQueue m_queue;
    private volatile string? m_userId;

    internal AnalyticsClient(EmulatorChannel channel) => m_queue = new SinkQueue(channel, "/analytics", "events");

    public void SetUserId(string? userId) => m_userId = userId;

    public void LogEvent(string name) => LogEvent(name, Array.Empty<Parameter>());
    public void LogEvent(string name, string parameterName, string value) => LogEvent(name, new Parameter(parameterName, value));
    public void LogEvent(string name, string parameterName, long value) => LogEvent(name, new Parameter(parameterName, value));
    public void LogEvent(string name, string parameterName, double value) => LogEvent(name, new Parameter(parameterName, value));

    public void LogEvent(string name, params Parameter[] parameters)
    {
        var values = new JObject();
        // When a name occurs twice, the later value wins.
        foreach (var p in parameters) values[p.Name] = JToken.FromObject(p.Value);
        // User id and time are fixed here, so a later SetUserId or a slow send does not alter
        // queued events.
        m_queue.Add(new JObject { ["name"] = name, ["params"] = values, ["userId"] = m_userId, ["time"] = DateTime.UtcNow });
    }

    /// <summary>Sends what is queued now (tools and tests).</summary>
    public Task FlushAsync() => m_queue.FlushAsync();
}

/// <summary>Crash reports: log lines, custom keys, the user id and non-fatal errors. Callable from any thread.</summary>
public sealed class CrashReports
{
    private const int KeptLogLines = 64;

    private readonly SinkQueue m_queue;
    private readonly ConcurrentDictionary<string, string> m_keys = new();
    private readonly ConcurrentQueue<string> m_log = new();
    private volatile string? m_userId;

    internal CrashReports(EmulatorChannel channel) => m_queue = new SinkQueue(channel, "/crash-reports", "reports");

    public void Log(string line)
    {
        // The 65th line pushes out the oldest.
        m_log.Enqueue(line);
        while (m_log.Count > KeptLogLines) m_log.TryDequeue(out _);
    }

    public void SetCustomKey(string key, string value) => m_keys[key] = value;
    public void SetUserId(string? userId) => m_userId = userId;

    /// <summary>
    /// Keys and log are copied into the report but not cleared, so the next report carries them
    /// again. An exception that was never thrown has no stack trace, hence the fallback to its
    /// text.
    /// </summary>
    public void RecordException(Exception error) => m_queue.Add(new JObject
    {
        ["type"] = error.GetType().Name,
        ["message"] = error.Message,
        ["stackTrace"] = error.StackTrace ?? error.ToString(),
        ["keys"] = JObject.FromObject(m_keys.ToDictionary()),
        ["log"] = new JArray(m_log.ToArray()),
        ["userId"] = m_userId,
        ["time"] = DateTime.UtcNow,
    });

    public Task FlushAsync() => m_queue.FlushAsync();
}
