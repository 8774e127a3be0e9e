using System.Collections.Concurrent;
using System.Security.Cryptography;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Payments;

/// <summary>
/// The card gateway's sessions and the payments family's delayed work. A session token is the caller's, lives 15
/// minutes and pays for one subscription; it carries at most the last four digits of the card it approved. Delayed
/// work runs on the backend's clock, checked a few times a second, so a test clock moves it too.
/// </summary>
public sealed class PaymentGateway : IDisposable
{
    public static readonly TimeSpan SessionLifetime = TimeSpan.FromMinutes(15);

    private readonly ConcurrentDictionary<string, GatewaySession> m_sessions = new(StringComparer.Ordinal);
    private readonly List<(DateTimeOffset Due, Action Work)> m_jobs = [];
    private readonly TimeProvider m_time;
    private readonly Timer m_timer;

    public PaymentGateway(TimeProvider time, BackendSettings settings)
    {
        m_time = time;
        Settings = settings.Payments;
        m_timer = new Timer(_ => RunDue(), null, TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(50));
    }

    public PaymentSettings Settings { get; }

    public sealed class GatewaySession(string uid, DateTimeOffset expires)
    {
        public string Uid { get; } = uid;
        public DateTimeOffset Expires { get; } = expires;
        public string? CardLastFour { get; set; }
        public bool Used { get; set; }
    }

    public string NewSession(string uid)
    {
        var token = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24));
        m_sessions[token] = new GatewaySession(uid, m_time.GetUtcNow() + SessionLifetime);
        return token;
    }

    /// <summary>Every session token given out, live or not; for checks that none leaked.</summary>
    internal IReadOnlyList<string> IssuedTokens => m_sessions.Keys.ToList();

    /// <summary>The live session of <paramref name="token"/>, or none when unknown or expired.</summary>
    public GatewaySession? Session(string? token) =>
        token != null && m_sessions.TryGetValue(token, out var s) && s.Expires > m_time.GetUtcNow() ? s : null;

    /// <summary>Runs <paramref name="work"/> once the backend's clock passed <paramref name="after"/> from now; at once when that is no time.</summary>
    public void Schedule(TimeSpan after, Action work) => Schedule(m_time.GetUtcNow() + after, work);

    /// <summary>Runs <paramref name="work"/> once the backend's clock reached <paramref name="due"/>; at once when it has.</summary>
    public void Schedule(DateTimeOffset due, Action work)
    {
        if (due <= m_time.GetUtcNow())
        {
            Run(work);
            return;
        }
        lock (m_jobs) m_jobs.Add((due, work));
    }

    private void RunDue()
    {
        List<Action> due;
        lock (m_jobs)
        {
            var now = m_time.GetUtcNow();
            due = m_jobs.Where(j => j.Due <= now).Select(j => j.Work).ToList();
            m_jobs.RemoveAll(j => j.Due <= now);
        }
        foreach (var work in due) Run(work);
    }

    private static void Run(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            // A timer thread must not take the server down: a confirmation that cannot be written (the backend
            // stopping, its store closed) is dropped, as a provider's lost callback would be.
            Console.Error.WriteLine("[Payments] delayed work failed: " + e.GetType().Name);
        }
    }

    public void Dispose()
    {
        m_timer.Dispose();
        lock (m_jobs) m_jobs.Clear();
    }
}

/// <summary>How long the payments family takes to confirm, as the providers would.</summary>
public sealed class PaymentSettings
{
    public int CardConfirmSeconds { get; set; } = 2;
    public int WalletConfirmSeconds { get; set; } = 5;
    public int CardUpdateSeconds { get; set; } = 5;
}
