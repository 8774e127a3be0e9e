using System.Security.Cryptography;
using System.Text;
using Plumo.Engine;

namespace Plumo.Platform.Hosted;

/// <summary>A push message: its data pairs ("title" and "body" are what the banner shows).</summary>
public sealed record PushMessage(IReadOnlyDictionary<string, string> Data)
{
    public string Title => Data.GetValueOrDefault("title") ?? "";
    public string Body => Data.GetValueOrDefault("body") ?? "";
}

/// <summary>
/// Push messages. The desktop has no push service, so the emulator stands in: a registration token names an inbox
/// (by the token's hash) that the backend writes to. A message that arrives while the system shows this app's
/// notifications (<see cref="NotificationPermission.Shows"/>) appears as a banner at the top of the window for
/// <see cref="PushBanner.Seconds"/>; tapping it opens it, which raises <see cref="MessageReceived"/> on the main
/// thread. Without the permission the system shows nothing and nothing is raised.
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

    /// <summary>An opened message (its banner was tapped).</summary>
    public event Action<PushMessage>? MessageReceived;

    /// <summary>Raised with every message that reaches this device, shown or not (tools, tests).</summary>
    public event Action<PushMessage, bool>? MessageArrived;

    /// <summary>
    /// The messaging service's own permission step. On this platform it asks nothing: the system's permission is
    /// requested through <see cref="NotificationPermission.RequestPermission"/>. True.
    /// </summary>
    public Task<bool> RequestPermissionAsync() => Task.FromResult(true);

    public string? Token => m_token;

    /// <summary>The registration token (made on first call); from then on new messages arrive.</summary>
    public async Task<string> GetTokenAsync(CancellationToken ct = default)
    {
        if (m_token != null) return m_token;
        var reply = await m_channel.SendAsync(HttpMethod.Post, "/messaging/tokens", null, ct);
        m_token = (string)reply["token"]!;
        m_inbox = m_documents.Collection($"_push/{InboxId(m_token)}/messages").Listen(OnInbox);
        return m_token;
    }

    /// <summary>Gives the token up: the service delivers nothing more to it.</summary>
    public async Task DeleteTokenAsync()
    {
        m_inbox?.Stop();
        m_inbox = null;
        var token = m_token;
        m_token = null;
        m_seen.Clear();
        if (token != null) await m_channel.SendAsync(HttpMethod.Delete, "/messaging/tokens/" + Uri.EscapeDataString(token), null);
    }

    /// <summary>The inbox of a token: its hash, so that the token itself never travels in a listener's address.</summary>
    public static string InboxId(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private void OnInbox(QuerySnapshot snapshot)
    {
        MainThread.Assert("Push delivery");
        foreach (var doc in snapshot)
        {
            if (!m_seen.Add(doc.Id)) continue;
            var data = doc.GetValue("data") as Dictionary<string, object?> ?? new();
            var message = new PushMessage(data.ToDictionary(p => p.Key,
                p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""));
            var shown = NotificationPermission.Shows;
            if (shown) PushBanner.Show(message, () => MessageReceived?.Invoke(message));
            MessageArrived?.Invoke(message, shown);
        }
    }
}
