using System.Diagnostics;
using System.Text.RegularExpressions;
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

/// <summary>A logger that appends JSON lines to a file in the data folder.</summary>
public sealed class JsonLinesLoggerProvider(string file) : ILoggerProvider
{
    private readonly object m_gate = new();
    private readonly StreamWriter m_writer = new(new FileStream(file, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
    {
        AutoFlush = true,
    };

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose()
    {
        lock (m_gate) m_writer.Dispose();
    }

    private void Write(string line)
    {
        lock (m_gate) m_writer.WriteLine(line);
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
