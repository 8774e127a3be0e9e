using System.Net.NetworkInformation;
using Plumo.Engine;

/// <summary>How a ping ended.</summary>
internal enum PingResult { Pending, Success, ConnectionError, ProtocolError, DataProcessingError }

/// <summary>
/// One bare HEAD request of the connectivity monitor: no REST client, no default headers (no token goes out with
/// a ping). Its time-out counts in the frame loop's real time, polled once per frame. Main thread.
/// </summary>
internal sealed class PingRequest : IDisposable
{
    private static readonly HttpClient s_http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource m_cancel = new();
    private readonly Task<HttpResponseMessage> m_send;
    private readonly double m_deadline;
    private readonly float m_timeout;

    private PingRequest(string url, float timeoutSeconds)
    {
        m_timeout = timeoutSeconds;
        m_deadline = Time.RealtimeSinceStartup + timeoutSeconds;
        try
        {
            // Tracked, so a headless test's game time does not run out the time-out while the reply is on its way.
            m_send = InFlight.Track(s_http.SendAsync(new HttpRequestMessage(HttpMethod.Head, url), HttpCompletionOption.ResponseHeadersRead,
                m_cancel.Token), "the connectivity ping");
        }
        catch (Exception e) when (e is InvalidOperationException or UriFormatException or ArgumentException)
        {
            m_send = Task.FromException<HttpResponseMessage>(new HttpRequestException(e.Message, e));
        }
    }

    public PingResult Result { get; private set; }

    /// <summary>The error text of a failed ping: the status line of an HTTP error, the transport's message otherwise.</summary>
    public string Error { get; private set; } = "";

    public static PingRequest Send(string url, float timeoutSeconds) => new(url, timeoutSeconds);

    /// <summary>True once the ping has a result; gives up when the time-out has passed.</summary>
    public bool Poll()
    {
        if (Result != PingResult.Pending) return true;
        if (m_send.IsCompleted)
        {
            Read();
            return true;
        }
        if (Time.RealtimeSinceStartup < m_deadline) return false;
        m_cancel.Cancel();
        Result = PingResult.ConnectionError;
        Error = $"Request timeout after {m_timeout:0.#} s";
        return true;
    }

    private void Read()
    {
        if (m_send.IsCompletedSuccessfully)
        {
            using var response = m_send.Result;
            var code = (int)response.StatusCode;
            if (code < 400)
            {
                Result = PingResult.Success;
                return;
            }
            Result = PingResult.ProtocolError;
            Error = $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
            return;
        }
        var error = m_send.Exception?.GetBaseException();
        Result = error is HttpRequestException or OperationCanceledException or System.Net.Sockets.SocketException or IOException
            ? PingResult.ConnectionError
            : PingResult.DataProcessingError;
        Error = error?.Message ?? "The ping was cancelled.";
    }

    public void Dispose()
    {
        if (Result == PingResult.Pending) m_cancel.Cancel();
        m_cancel.Dispose();
        // A reply that arrives after we stopped waiting is released when it comes.
        _ = m_send.ContinueWith(t => t.Result.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion,
            TaskScheduler.Default);
    }

    /// <summary>
    /// Whether a network is up for this address: a loopback backend always is; anything else needs an interface
    /// other than loopback.
    /// </summary>
    public static bool HasNetworkFor(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback) return true;
        return NetworkInterface.GetIsNetworkAvailable();
    }
}
