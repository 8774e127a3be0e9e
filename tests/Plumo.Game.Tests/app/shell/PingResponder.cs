/*
 * Speaks just enough HTTP over raw sockets for a test to decide how its backend behaves. The
 * constructor starts to listen and leaves AcceptLoop running in the background, which gives each
 * connection its own Serve task. Serve reads Status again for each request, so a test can change
 * the outcome between pings. Dispose cancels the token shared by the loops and closes the
 * connections left hanging.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Plumo.Game.Tests.App.Shell;

/// <summary>
/// A scripted HTTP server on loopback for the connectivity monitor: it counts HEAD requests and answers each with
/// the chosen status, or holds the connection open without a word (a backend that hangs).
/// </summary>
internal sealed class PingResponder : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port; BaseUrl reads the chosen one back.
    /// </summary>
    private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource m_stop = new();
    /// <summary>
    /// Filled by Serve tasks and emptied of open sockets by Dispose, on different threads, so it is
    /// locked on each use.
    /// </summary>
    private readonly List<TcpClient> m_held = new();
    private int m_heads;

    public PingResponder()
    {
        m_listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>The status each request gets; null holds the request unanswered.</summary>
    public int? Status { get; set; } = 200;

    public int Heads => Volatile.Read(ref m_heads);

    /// <summary>A base URL whose ping path lands here.</summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)m_listener.LocalEndpoint).Port}";

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var buffer = new byte[4096];
            // One connection may carry several pings, so it is read again after each answer.
            while (!m_stop.IsCancellationRequested)
            {
                var head = new StringBuilder();
                // A request head can arrive in pieces; it is complete at the blank line.
                while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var n = await stream.ReadAsync(buffer, m_stop.Token);
                    if (n == 0) return;
                    head.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // Counted before the status is looked at, so that a held ping counts as well.
                if (head.ToString().StartsWith("HEAD ", StringComparison.Ordinal)) Interlocked.Increment(ref m_heads);
                if (Status is not { } status)
                {
                    lock (m_held) m_held.Add(client);
                    return;
                }
                // The analytics test looks for "503 Service Unavailable", so this wording matters.
                var reason = status == 200 ? "OK" : status == 503 ? "Service Unavailable" : "Status";
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\nContent-Length: 0\r\n\r\n"), m_stop.Token);
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    public void Dispose()
    {
        m_stop.Cancel();
        m_listener.Stop();
        lock (m_held)
        {
            foreach (var c in m_held) c.Dispose();
        }
    }
}
