using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Platform.Hosted;

namespace Plumo.Platform.Attribution;

/// <summary>The outcome of a deep-link look-up.</summary>
public enum DeepLinkStatus { Found, NotFound, Error }

/// <summary>A deep link as the client hands it to its handlers: deferred (followed before the first start) or direct.</summary>
public sealed class DeepLinkEventArgs(DeepLinkStatus status, bool isDeferred, IReadOnlyDictionary<string, object?>? parameters) : EventArgs
{
    public DeepLinkStatus Status { get; } = status;
    public bool IsDeferred { get; } = isDeferred;

    /// <summary>The link's parameters; none when the link carried no query.</summary>
    public IReadOnlyDictionary<string, object?>? DeepLink { get; } = parameters;
}

/// <summary>Receives the client's conversion-data callbacks.</summary>
public interface IConversionDataReceiver
{
    void onConversionDataSuccess(string conversionData);
    void onConversionDataFail(string error);
    void onAppOpenAttribution(string attributionData);
    void onAppOpenAttributionFailure(string error);
}

/// <summary>Receives the answer to an invite-link request.</summary>
public interface IUserInviteReceiver
{
    void onInviteLinkGenerated(string link);
    void onInviteLinkGeneratedFailure(string error);
    void onOpenStoreLinkGenerated(string link);
}

/// <summary>
/// The attribution and deep-link client. Events go to the emulator's attribution sink (POST "/attribution"), in
/// order, tagged with the install's attribution id and the customer user id; invite links are
/// "{emulator}/links/{template id}?{parameters}"; a deep link given to the program (<see cref="PendingDeepLink"/>)
/// reaches the handlers when the client starts: deferred on the data folder's first start, direct after. Main
/// thread only; callbacks come on the main thread.
/// </summary>
public static class AttributionClient
{
    private const string AttributionIdKey = "Platform.AttributionId";

    private static readonly List<EventHandler<DeepLinkEventArgs>> s_handlers = new();
    private static EmulatorChannel? s_channel;
    private static Task s_sending = Task.CompletedTask;
    private static string? s_devKey, s_appId, s_oneLinkId, s_outOfStoreChannel;
    private static IConversionDataReceiver? s_conversion;

    /// <summary>A link followed to open the program (its --deep-link switch); taken by the next <see cref="Start"/>.</summary>
    public static string? PendingDeepLink { get; set; }

    public static bool IsDebug { get; private set; }
    public static bool IsStarted { get; private set; }
    public static string CustomerUserId { get; private set; } = "";
    public static string? OutOfStoreChannel => s_outOfStoreChannel;

    /// <summary>Where the attribution service answers (the hosted-services emulator); none keeps events local.</summary>
    public static void Configure(string? emulatorUrl) => s_channel = string.IsNullOrEmpty(emulatorUrl) ? null : new EmulatorChannel(emulatorUrl);

    /// <summary>Marks the install as coming from outside the store, under a channel name.</summary>
    public static void SetOutOfStore(string channel) => s_outOfStoreChannel = channel;

    public static void SetDebug(bool debug) => IsDebug = debug;

    public static void Init(string devKey, string appId, IConversionDataReceiver? receiver)
    {
        s_devKey = devKey;
        s_appId = appId;
        s_conversion = receiver;
    }

    public static void AddDeepLinkHandler(EventHandler<DeepLinkEventArgs> handler)
    {
        if (!s_handlers.Contains(handler)) s_handlers.Add(handler);
    }

    public static void RemoveDeepLinkHandler(EventHandler<DeepLinkEventArgs> handler) => s_handlers.Remove(handler);

    public static int DeepLinkHandlers => s_handlers.Count;

    public static void SetAppInviteOneLinkId(string id) => s_oneLinkId = id;

    public static string? OneLinkId => s_oneLinkId;

    /// <summary>The install's own attribution id, made on the data folder's first start.</summary>
    public static string GetAttributionId()
    {
        var id = StoredSettings.GetString(AttributionIdKey);
        if (id.Length > 0) return id;
        id = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12];
        StoredSettings.SetString(AttributionIdKey, id);
        StoredSettings.Save();
        return id;
    }

    /// <summary>
    /// Starts the client: the conversion data, then the deep link the program was opened with (or, on a first
    /// start without one, a deferred look-up that finds nothing).
    /// </summary>
    public static void Start()
    {
        MainThread.Assert("Starting the attribution client");
        if (string.IsNullOrEmpty(s_devKey) || string.IsNullOrEmpty(s_appId)) throw new InvalidOperationException("Init the attribution client first.");
        var firstStart = !StoredSettings.HasKey(AttributionIdKey);
        GetAttributionId();
        IsStarted = true;
        var conversion = s_conversion;
        var link = PendingDeepLink;
        PendingDeepLink = null;
        MainThread.Post(() =>
        {
            conversion?.onConversionDataSuccess(new JObject
            {
                ["af_status"] = "Organic", ["is_first_launch"] = firstStart,
            }.ToString(Newtonsoft.Json.Formatting.None));
            if (link != null) Raise(Parse(link, firstStart));
            else if (firstStart) Raise(new DeepLinkEventArgs(DeepLinkStatus.NotFound, true, null));
        });
    }

    /// <summary>The deep-link event of a followed URL: its query as parameters; an unparseable URL is an error.</summary>
    public static DeepLinkEventArgs Parse(string url, bool deferred)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return new DeepLinkEventArgs(DeepLinkStatus.Error, deferred, null);
        var query = uri.Query.TrimStart('?');
        if (query.Length == 0) return new DeepLinkEventArgs(DeepLinkStatus.Found, deferred, null);
        var parameters = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var pair in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = pair.IndexOf('=');
            var name = Uri.UnescapeDataString((at < 0 ? pair : pair[..at]).Replace('+', ' '));
            var value = at < 0 ? "" : Uri.UnescapeDataString(pair[(at + 1)..].Replace('+', ' '));
            parameters[name] = value;
        }
        return new DeepLinkEventArgs(DeepLinkStatus.Found, deferred, parameters);
    }

    /// <summary>Hands a deep-link event to every handler attached now.</summary>
    public static void Raise(DeepLinkEventArgs args)
    {
        foreach (var handler in s_handlers.ToArray()) handler(null, args);
    }

    /// <summary>Sets the id events are tagged with; the empty text clears it.</summary>
    public static void SetCustomerUserId(string id) => CustomerUserId = id ?? "";

    /// <summary>Makes an invite link carrying <paramref name="parameters"/> under the current link template.</summary>
    public static void GenerateUserInviteLink(IReadOnlyDictionary<string, string> parameters, IUserInviteReceiver receiver)
    {
        var template = s_oneLinkId;
        var channel = s_channel;
        MainThread.Post(() =>
        {
            if (!IsStarted || channel == null || string.IsNullOrEmpty(template))
            {
                receiver.onInviteLinkGeneratedFailure("The attribution client has not started or has no link template.");
                return;
            }
            var query = string.Join('&', parameters.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value ?? "")));
            receiver.onInviteLinkGenerated($"{channel.BaseUrl}/links/{Uri.EscapeDataString(template)}?{query}");
        });
    }

    /// <summary>Writes a line to the client's own log.</summary>
    public static void Log(string tag, string text) => Plumo.Engine.Log.Info($"[Attribution] {tag}: {text}");

    /// <summary>Sends an in-app event; events are sent one after another, a failure is logged and dropped.</summary>
    public static void SendEvent(string name, IReadOnlyDictionary<string, string>? values)
    {
        if (Sent.Count >= MaxKept) Sent.RemoveAt(0);
        Sent.Add((name, values == null ? null : new Dictionary<string, string>(values)));
        if (s_channel is not { } channel) return;
        var body = new JObject
        {
            ["events"] = new JArray(new JObject
            {
                ["name"] = name,
                ["values"] = values == null ? JValue.CreateNull() : JObject.FromObject(values),
                ["attributionId"] = GetAttributionId(),
                ["customerUserId"] = CustomerUserId,
                ["appId"] = s_appId,
            }),
        };
        s_sending = s_sending.ContinueWith(async _ =>
        {
            try
            {
                await channel.SendAsync(HttpMethod.Post, "/attribution", body).ConfigureAwait(false);
            }
            catch (HostedServiceException e)
            {
                Plumo.Engine.Log.Warning($"[Attribution] The event {name} was not sent: {e.Message}");
            }
        }, TaskScheduler.Default).Unwrap();
    }

    private const int MaxKept = 1000;

    /// <summary>The last events sent in this run, in order (tools, tests).</summary>
    public static List<(string Name, Dictionary<string, string>? Values)> Sent { get; } = new();

    /// <summary>Completes when every event sent so far has been delivered or dropped.</summary>
    public static Task FlushAsync() => s_sending;

    /// <summary>Back to a client that was never started (tests).</summary>
    public static void Reset()
    {
        s_handlers.Clear();
        s_devKey = s_appId = s_oneLinkId = s_outOfStoreChannel = null;
        s_conversion = null;
        IsStarted = IsDebug = false;
        CustomerUserId = "";
        PendingDeepLink = null;
        Sent.Clear();
        s_sending = Task.CompletedTask;
    }
}
