using Plumo.Engine;

namespace Plumo.Platform.Hosted;

/// <summary>A push message: its data pairs.</summary>
public sealed record PushMessage(IReadOnlyDictionary<string, string> Data);

/// <summary>
/// Push messages. The desktop has no push service, so the emulator stands in: the registration token names an
/// inbox that the backend writes to, and each new message is raised on the main thread.
/// </summary>
public sealed class PushMessaging
{
    private readonly EmulatorChannel m_channel;
    private readonly DocumentDatabase m_documents;
    private readonly HashSet<string> m_seen = new();
    private ListenerRegistration? m_inbox;
    private string? m_token;

    internal PushMessaging(EmulatorChannel channel, DocumentDatabase documents)
    {
        m_channel = channel;
        m_documents = documents;
    }

    public event Action<PushMessage>? MessageReceived;

    /// <summary>A desktop always grants the permission.</summary>
    public Task<bool> RequestPermissionAsync() => Task.FromResult(true);

    public string? Token => m_token;

    /// <summary>The registration token (made on first call); from then on new messages are raised.</summary>
    public async Task<string> GetTokenAsync(CancellationToken ct = default)
    {
        if (m_token != null) return m_token;
        var reply = await m_channel.SendAsync(HttpMethod.Post, "/messaging/tokens", null, ct);
        m_token = (string)reply["token"]!;
        m_inbox = m_documents.Collection($"_push/{m_token}/messages").Listen(OnInbox);
        return m_token;
    }

    public Task DeleteTokenAsync()
    {
        m_inbox?.Stop();
        m_inbox = null;
        m_token = null;
        m_seen.Clear();
        return Task.CompletedTask;
    }

    private void OnInbox(QuerySnapshot snapshot)
    {
        MainThread.Assert("Push delivery");
        foreach (var doc in snapshot)
        {
            if (!m_seen.Add(doc.Id)) continue;
            var data = doc.GetValue("data") as Dictionary<string, object?> ?? new();
            MessageReceived?.Invoke(new PushMessage(data.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "")));
        }
    }
}
