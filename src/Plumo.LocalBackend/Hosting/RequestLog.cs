using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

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

    /// <summary>The path with credential-bearing segments replaced by "***".</summary>
    public static string SafePath(PathString path) => SecretSegment().Replace(path.Value ?? "", "$1***");

    [GeneratedRegex("(/set-token/)[^/]+", RegexOptions.IgnoreCase)]
    private static partial Regex SecretSegment();
}

/// <summary>
/// A logger that appends JSON lines to a file in the data folder. A request only queues its line: one writer
/// appends what is queued and flushes whenever the queue runs dry, so no request waits on the file or on another
/// request's line. Disposing writes out what is still queued.
/// </summary>
public sealed class JsonLinesLoggerProvider : ILoggerProvider
{
    private readonly Channel<string> m_lines = Channel.CreateUnbounded<string>(new UnboundedChannelOptions { SingleReader = true });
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
        m_lines.Writer.TryComplete();
        m_writing.Wait();
        m_writer.Dispose();
    }

    private void Write(string line) => m_lines.Writer.TryWrite(line);

    private async Task WriteQueuedAsync()
    {
        var reader = m_lines.Reader;
        while (await reader.WaitToReadAsync().ConfigureAwait(false))
        {
            try
            {
                while (reader.TryRead(out var line)) m_writer.WriteLine(line);
                m_writer.Flush();
            }
            catch (IOException)
            {
                // A full or vanished disk costs log lines, never requests; the next lines try again.
            }
        }
    }

    private sealed class Logger(JsonLinesLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var fields = new Dictionary<string, object?>
            {
                ["time"] = DateTime.UtcNow,
                ["level"] = logLevel.ToString(),
                ["category"] = category,
                ["message"] = formatter(state, null),
            };
            if (state is IReadOnlyList<KeyValuePair<string, object?>> values)
            {
                foreach (var (key, value) in values)
                {
                    if (key != "{OriginalFormat}") fields[key] = value;
                }
            }
            if (exception != null) fields["error"] = exception.GetType().Name + ": " + exception.Message;
            owner.Write(Newtonsoft.Json.JsonConvert.SerializeObject(fields));
        }
    }
}
