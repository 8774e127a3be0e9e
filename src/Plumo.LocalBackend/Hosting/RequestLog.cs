using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json;

namespace Plumo.LocalBackend.Hosting;

/// <summary>
/// One structured line per request: verb, path, status, time. Never headers, query strings or bodies, and path
/// segments that carry a credential are masked.
/// </summary>
public sealed partial class RequestLogMiddleware(RequestDelegate next, ILogger<RequestLogMiddleware> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var watch = Stopwatch.StartNew();
        try
        {
            await next(context);
        }
        finally
        {
            log.LogInformation("{Method} {Path} {Status} {ElapsedMs} ms {RequestId}", context.Request.Method,
                SafePath(context.Request.Path), context.Response.StatusCode, watch.ElapsedMilliseconds,
                context.TraceIdentifier);
        }
    }

    /// <summary>The route's pattern where one matched (no ids or other path content), else the safe path.</summary>
    public static string RouteOf(HttpContext context) =>
        context.GetEndpoint() is Microsoft.AspNetCore.Routing.RouteEndpoint { RoutePattern.RawText: { } pattern } ? pattern : SafePath(context.Request.Path);

    /// <summary>The path with credential-bearing segments replaced by "***".</summary>
    public static string SafePath(PathString path) => SecretSegment().Replace(path.Value ?? "", "$1***");

    // A team invitation's id makes its first registrant the invitee: it is as secret as a token.
    [GeneratedRegex("(/set-token/|/teams/invitations/(?!referral(?:/|$)))[^/]+", RegexOptions.IgnoreCase)]
    private static partial Regex SecretSegment();
}

/// <summary>
/// A logger that appends JSON lines to a file in the data folder. A request only queues its entry: one writer
/// turns what is queued into lines and flushes whenever the queue runs dry, so no request waits on the file or on
/// another request's line. Disposing writes out what is still queued.
/// </summary>
public sealed class JsonLinesLoggerProvider : ILoggerProvider
{
    private readonly Channel<Entry> m_entries = Channel.CreateUnbounded<Entry>(new UnboundedChannelOptions { SingleReader = true });
    private readonly StreamWriter m_writer;
    private readonly Task m_writing;

    public JsonLinesLoggerProvider(string file)
    {
        m_writer = new StreamWriter(new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        m_writing = Task.Run(WriteQueuedAsync);
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
        m_entries.Writer.TryComplete();
        m_writing.Wait();
        m_writer.Dispose();
    }

    /// <summary>Returns once every line logged before the call is in the file (tests that read the log).</summary>
    public void Flush()
    {
        var written = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (m_entries.Writer.TryWrite(new Entry(default, default, "", "", [], null, written))) written.Task.Wait(TimeSpan.FromSeconds(30));
    }

    // What a line says; the values are the call's own (immutable) arguments. An entry with Written is no line: it
    // is answered once the lines before it are in the file.
    private sealed record Entry(DateTime Time, LogLevel Level, string Category, string Message,
        KeyValuePair<string, object?>[] Values, string? Error, TaskCompletionSource? Written = null);

    private async Task WriteQueuedAsync()
    {
        var reader = m_entries.Reader;
        var serializer = JsonSerializer.CreateDefault();
        // Each line is made whole before it goes to the file: a value that cannot be written costs its line only.
        var line = new StringBuilder();
        using var lineWriter = new StringWriter(line, CultureInfo.InvariantCulture);
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            try
            {
                while (reader.TryRead(out var entry))
                {
                    if (entry.Written != null)
                    {
                        // Answered even when the disk fails, so a caller of Flush is not left waiting.
                        try
                        {
                            m_writer.Flush();
                        }
                        finally
                        {
                            entry.Written.TrySetResult();
                        }
                        continue;
                    }
                    line.Clear();
                    try
                    {
                        serializer.Serialize(new JsonTextWriter(lineWriter) { CloseOutput = false }, Fields(entry));
                    }
                    catch (JsonException)
                    {
                        continue;
                    }
                    m_writer.WriteLine(line);
                }
                m_writer.Flush();
            }
            catch (IOException)
            {
                // A full or vanished disk costs log lines, never requests; the next lines try again.
            }
        }
    }

    private static Dictionary<string, object?> Fields(Entry entry)
    {
        var fields = new Dictionary<string, object?>
        {
            ["time"] = entry.Time,
            ["level"] = entry.Level.ToString(),
            ["category"] = entry.Category,
            ["message"] = entry.Message,
        };
        foreach (var (key, value) in entry.Values)
        {
            if (key != "{OriginalFormat}") fields[key] = value;
        }
        if (entry.Error != null) fields["error"] = entry.Error;
        return fields;
    }

    private sealed class Logger(JsonLinesLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var values = state is IReadOnlyList<KeyValuePair<string, object?>> list ? list.ToArray() : [];
            owner.m_entries.Writer.TryWrite(new Entry(DateTime.UtcNow, logLevel, category, formatter(state, null), values,
                // The type only: an exception's message may quote the request it failed on.
                exception?.GetType().Name));
        }
    }
}
