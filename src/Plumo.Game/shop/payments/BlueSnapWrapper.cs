/*
 * Turns the plug-in's message-based answers into awaitable calls. InitBluesnapAsync fetches a
 * gateway token and either initializes the bridge or hands it the new token; Checkout and
 * UpdateCard refuse to run until that has succeeded. An operation stores a TaskCompletionSource in
 * its field, calls the bridge and awaits; OnBridgeMessage parses the reply and completes the
 * matching source. Provider messages complete nothing and just update the fields Checkout reads
 * later. Backend confirmations come by another way, through BackgroundEventManager into
 * PurchaseDoneWatch.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Platform.Hosted;

/// <summary>
/// The app's side of the payment plug-in: owns the bridge, hears its messages, keeps it readied with a fresh gateway
/// token, runs the card update and waits for the backend's purchase-done event. One lives for the process (it survives
/// reloads). Tokens, request JSON and raw provider messages are never logged. Main thread only.
/// </summary>
public sealed partial class BlueSnapWrapper : Component
{
    public const int MinPaypalPurchaseTimeout = 30000;
    public const int MaxPaypalPurchaseTimeout = 300000;
    public const int BluesnapPurchaseTimeout = 10000;
    private const string Tag = "BlueSnapWrapper";

    /// <summary>
    /// OnBridgeMessage reads these from the plug-in by name or number, so both are part of the
    /// message contract.
    /// </summary>
    public enum CheckoutResult { SUCCESS = 0, FAILED = 1, CANCELLED = 2 }

    /// <summary>
    /// The names are read from UPDATE_PROVIDER messages and sent to the backend by Subscribe.
    /// </summary>
    public enum PaymentProvider { BLUESNAP = 0, PAYPAL = 1, APPLE_PAY = 2, GOOGLE_PLAY = 3 }

    public sealed class ProviderData
    {
        /// <summary>
        /// Read from a name such as "PAYPAL"; a message without it leaves the zero value, BLUESNAP.
        /// </summary>
        [JsonConverter(typeof(StringEnumConverter))] public PaymentProvider provider { get; set; }
        public string? token { get; set; }
        public string? subscriptionId { get; set; }
    }

    public sealed class BluesnapToken
    {
        public string? token { get; set; }
    }

    public sealed class PurchaseEvent
    {
        /// <summary>
        /// Empty when the document carries no result, which counts as not successful.
        /// </summary>
        public string result { get; set; } = "";
        public string subscriptionId { get; set; } = "";
    }

    /// <summary>
    /// Set in OnCreate; a duplicate that destroys itself there never gets one.
    /// </summary>
    private IBlueSnapBridge? bridge;
    /// <summary>
    /// This source and the two below are non-null only while their operation waits; a result
    /// arriving at another time is treated as unexpected.
    /// </summary>
    private TaskCompletionSource<bool>? initializationTCS;
    private TaskCompletionSource<CheckoutResult>? checkoutTCS;
    private TaskCompletionSource<CheckoutResult>? updateCardTCS;
    /// <summary>
    /// Becomes true once the plug-in answers the initialization with true; from then on
    /// InitBluesnapAsync sends tokens through UpdateToken.
    /// </summary>
    private bool initialized;
    /// <summary>
    /// This and the two fields below hold the last UPDATE_PROVIDER message; Checkout resets them at
    /// its start.
    /// </summary>
    private string? overrideToken;
    private string? subscriptionId;
    private PaymentProvider providerType;

    public static BlueSnapWrapper? Instance { get; private set; }

    /// <summary>The plug-in answers on the desktop as the Android one would.</summary>
    internal bool IsAndroidBridge => bridge is BlueSnapAndroidBridge;

    protected override void OnCreate()
    {
        // A second wrapper removes itself and leaves the living one in place. An instance whose
        // owner is already destroyed is replaced.
        if (Instance != null && !Instance.Owner.IsDestroyed)
        {
            Owner.Destroy();
            return;
        }
        Instance = this;
        bridge = CreateBridge();
        Owner.KeepAcrossReloads();
    }

    protected override void OnDestroy()
    {
        // The check matters for a destroyed duplicate, which must not clear the living instance.
        if (Instance == this) Instance = null;
    }

    public IBlueSnapBridge CreateBridge() => new BlueSnapAndroidBridge(Owner.Name, OnBridgeMessage);

    /// <summary>A fresh gateway token for the next checkout or card update; the plug-in is readied or given the token.</summary>
    public async Task<string> InitBluesnapAsync()
    {
        var token = await GetBlueSnapTokenAsync();
        if (!initialized)
        {
            // InitializeBridge logs its failures and does not throw, so the token is returned even
            // then. Initialized stays false, the next call tries again, and Checkout or UpdateCard
            // would throw.
            await InitializeBridge(token);
            return token;
        }
        if (!bridge!.UpdateToken(token)) throw new InvalidOperationException("Unable to process checkout, bridge reject token");
        return token;
    }

    public async Task InitializeBridge(string token)
    {
        if (initialized)
        {
            Utility.LogWarning(Tag, "Atemp of double init BlueSnapAndroidBridge");
            return;
        }
        // Continuations run asynchronously so that the awaiting code does not run inside the
        // message handler that completes the source.
        var pending = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Stored before Initialize is called, so that an answer given during the call finds it.
        initializationTCS = pending;
        try
        {
            bridge!.Initialize(token);
            // The plug-in may never answer: a hung readiness counts as a failed one.
            var answered = await GameTask.WhenAny(pending.Task, GameTask.Delay(30, TimeKind.Real));
            // WhenAny gives the index of the task that ended first: 0 is the plug-in's answer, 1
            // the 30 s delay. On a timeout the first test decides, and Result, which would block,
            // is not read.
            if (answered != 0 || !pending.Task.Result) throw new InvalidOperationException("Initialization failed, bridge return error");
            initialized = true;
        }
        catch (Exception e)
        {
            Utility.Log(Tag, "Exception on bluesnap initialize: " + e.Message);
        }
        finally
        {
            // After a timeout this drops the source, so a late INIT_RESULT is refused as
            // unexpected and cannot set initialized.
            if (initializationTCS == pending) initializationTCS = null;
        }
    }

    public async Task<string> GetBlueSnapTokenAsync()
    {
        var request = EndPointManager.JsonRequest(RestEnvironments.GetBlueSnapToken);
        request.Headers["uid"] = Session.UserID ?? "";
        var reply = await EndPointManager.SendAsync<BluesnapToken>("GET", request, default);
        // A null reply or token throws, so callers get a non-null token or an exception.
        return reply?.token ?? throw new InvalidOperationException("The gateway token reply is empty.");
    }

    /// <summary>
    /// Has the plug-in send the PUT request itself and waits for its UPDATE_CARD_RESULT. FAILED,
    /// CANCELLED and exceptions after the first check all give false.
    /// </summary>
    public async Task<bool> UpdateCard(string token, string subId)
    {
        if (!initialized) throw new InvalidOperationException("Atemp to update card before bridge initialization");
        var pending = new TaskCompletionSource<CheckoutResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        updateCardTCS = pending;
        try
        {
            var request = RequestData(RestEnvironments.PutSubscriptions, "PUT", new Dictionary<string, object?>
            {
                ["bluesnapSubId"] = subId,
                ["token"] = token,
            });
            bridge!.UpdateCard(token, JsonConvert.SerializeObject(request));
            return await pending.Task == CheckoutResult.SUCCESS;
        }
        catch (Exception e)
        {
            Utility.Log(Tag, "Exception on bluesnap checkout: " + e.Message);
            return false;
        }
        finally
        {
            if (updateCardTCS == pending) updateCardTCS = null;
        }
    }

    /// <summary>True when a "SUCCESS" purchase-done event for the id arrives within <paramref name="timeout"/> ms of game time.</summary>
    public async Task<bool> WaitForPurchaseDone(string id, int timeout)
    {
        // Listening starts here, so an event heard before this call is missed; Checkout creates
        // its own watch early for that reason.
        using var watch = new PurchaseDoneWatch();
        return await watch.WaitAsync(id, timeout);
    }

    /// <summary>
    /// Hears the backend's purchase-done events from its creation on, so that an event published before the
    /// subscription's id is known (the backend may confirm before its reply arrives) is not missed. Events of other
    /// subscriptions are ignored. Dispose to stop listening.
    /// </summary>
    private sealed class PurchaseDoneWatch : IDisposable
    {
        /// <summary>
        /// Events heard while m_id is still null, kept in order of arrival until WaitAsync can
        /// compare them.
        /// </summary>
        private readonly List<PurchaseEvent> m_heard = [];
        private readonly TaskCompletionSource<bool> m_done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private string? m_id;

        /// <summary>
        /// The static event holds a reference to this watch until Dispose removes the handler.
        /// </summary>
        public PurchaseDoneWatch() => BackgroundEventManager.onPurchaseDone += OnPurchaseDone;

        public void Dispose() => BackgroundEventManager.onPurchaseDone -= OnPurchaseDone;

        private void OnPurchaseDone(List<DocumentSnapshot> documents)
        {
            foreach (var document in documents)
            {
                var heard = ReadEvent(document);
                if (m_id == null) m_heard.Add(heard);
                else Match(heard);
            }
        }

        private void Match(PurchaseEvent heard)
        {
            // The first event with the right id decides. A result other than "SUCCESS" ends the
            // wait at once with false, and TrySetResult ignores later events.
            if (heard.subscriptionId != m_id) return;
            Utility.Log(Tag, "Received purchase event for id " + m_id + " with result - " + heard.result);
            m_done.TrySetResult(heard.result == "SUCCESS");
        }

        public async Task<bool> WaitAsync(string id, int timeout)
        {
            // The id is set first, so new events go straight to Match; then the kept ones are
            // replayed, and a match among them completes m_done before the wait begins.
            m_id = id;
            foreach (var heard in m_heard) Match(heard);
            m_heard.Clear();
            using var stop = new CancellationTokenSource();
            // The backend's event is on its way like a reply: a host that steps frames waits for it in real time.
            using var waiting = Plumo.Engine.InFlight.Begin("the purchase's confirmation event");
            // The timeout is in ms and the delay in seconds: 10000 becomes 10.0.
            var first = await GameTask.WhenAny(m_done.Task, GameTask.Delay(timeout / 1000.0, TimeKind.Game, stop.Token));
            // Ends the delay that is still running when the event won the race.
            stop.Cancel();
            return first == 0 && m_done.Task.Result;
        }
    }

    /// <summary>
    /// Gives the first event with the id in the documents' order, or null when none matches.
    /// </summary>
    public static PurchaseEvent? GetPurchaseEventFromDocuments(IEnumerable<DocumentSnapshot> documents, string id) =>
        documents.Select(ReadEvent).FirstOrDefault(found => found.subscriptionId == id);

    private static PurchaseEvent ReadEvent(DocumentSnapshot document)
    {
        // A missing document or a "data" value that is not a map gives an event with both texts
        // empty instead of an exception.
        var data = document.Exists ? document.GetValue("data") as IDictionary<string, object?> : null;
        string Text(string name) => data != null && data.TryGetValue(name, out var v) && v != null ? Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
        return new PurchaseEvent { result = Text("result"), subscriptionId = Text("subscriptionId") };
    }

    /// <summary>The plug-in's message; malformed ones leave the handler and change nothing.</summary>
    public void OnBridgeMessage(string message)
    {
        var root = JObject.Parse(message);
        var typeMember = root.Properties().FirstOrDefault(p => string.Equals(p.Name, "type", StringComparison.OrdinalIgnoreCase))
                         ?? throw new InvalidOperationException("Unable to get `type` of message from bridge");
        // TryParse also accepts numbers, so "2" is CHECKOUT_RESULT; "9" would parse too, and
        // IsDefined rejects it.
        if (!Enum.TryParse<BridgeMessageType>((string?)typeMember.Value, ignoreCase: true, out var type) || !Enum.IsDefined(type))
        {
            throw new InvalidOperationException("Unable to parse `type` of bridge message");
        }
        var data = root.Properties().FirstOrDefault(p => string.Equals(p.Name, "data", StringComparison.OrdinalIgnoreCase))?.Value;
        switch (type)
        {
            case BridgeMessageType.INIT_RESULT:
                // A message without data counts as a failed initialization.
                var ok = data?.Value<bool>() ?? false;
                Utility.Log(Tag, $"[BlueSnapWrapper] Initialize result from bridge: {ok}");
                (initializationTCS ?? throw new InvalidOperationException("Unexpected setup result from bridge, initialization not requested!"))
                    .TrySetResult(ok);
                break;
            case BridgeMessageType.CHECKOUT_RESULT:
                CompleteResult(data, ref checkoutTCS, "checkout", "CHECKOUT_RESULT", "Unexpected checkout result from bridge, checkout not requested!");
                break;
            case BridgeMessageType.UPDATE_CARD_RESULT:
                CompleteResult(data, ref updateCardTCS, "update card", "UPDATE_CARD_RESULT",
                    "Unexpected update card result from bridge, checkout not requested!");
                break;
            case BridgeMessageType.UPDATE_PROVIDER:
                // Must arrive before CHECKOUT_RESULT to count, since Checkout reads these fields
                // once its result is in.
                var provider = (data as JObject ?? throw new InvalidOperationException("UPDATE_PROVIDER carries no provider."))
                    .ToObject<ProviderData>() ?? new ProviderData();
                providerType = provider.provider;
                overrideToken = provider.token ?? "";
                subscriptionId = provider.subscriptionId ?? "";
                Utility.Log(Tag, "[BlueSnapWrapper] Provider " + providerType + ", subscription " + subscriptionId);
                break;
            default:
                Utility.Log(Tag, "[BlueSnapWrapper] Received message: " + (string?)data);
                break;
        }
    }

    /// <summary>
    /// Completes the waiting source but leaves the field set; the awaiting method clears it. With
    /// nothing waiting, the exception is caught and logged here, unlike an unexpected INIT_RESULT,
    /// which throws out of the handler.
    /// </summary>
    private static void CompleteResult(JToken? data, ref TaskCompletionSource<CheckoutResult>? pending, string what, string name,
        string unexpected)
    {
        var waiting = pending;
        try
        {
            // An unreadable result counts as a failure: a payment is never assumed.
            if (!Enum.TryParse<CheckoutResult>((string?)data, ignoreCase: true, out var result) || !Enum.IsDefined(result))
            {
                Utility.LogWarning(Tag, $"[BlueSnapWrapper] Unable to parse {what} result data as CheckoutResult");
                result = CheckoutResult.FAILED;
            }
            (waiting ?? throw new InvalidOperationException(unexpected)).TrySetResult(result);
        }
        catch (Exception e)
        {
            Utility.Log(Tag, $"[BlueSnapWrapper] Failed to parse {name}: {e.Message}");
            // Reached with a waiting source when data cannot be converted to text, such as a JSON
            // object; the awaiting method then catches the exception and reports failure.
            waiting?.TrySetException(e);
        }
    }

    /// <summary>A backend request for the plug-in to send, with the session's headers.</summary>
    private static RequestData RequestData(string url, string method, Dictionary<string, object?> body) => new()
    {
        url = url,
        requestMethod = method,
        headers = new Dictionary<string, object?>
        {
            ["uid"] = Session.UserID,
            ["Authorization"] = "Bearer " + Session.AccessToken,
            ["x-session-id"] = Session.SessionID,
            ["agent-version"] = Application.Version,
            ["Content-Type"] = "application/json",
        },
        body = body,
    };
}

/// <summary>A backend request handed to the plug-in as JSON, for it to send itself.</summary>
public sealed class RequestData
{
    /// <summary>
    /// The property names become the keys of the JSON the plug-in reads, so renaming one changes
    /// that contract.
    /// </summary>
    public string? url { get; set; }
    public string? requestMethod { get; set; }
    /// <summary>
    /// Includes the session's access token as a bearer header, so the serialized request must stay
    /// out of the logs.
    /// </summary>
    public Dictionary<string, object?>? headers { get; set; }
    public Dictionary<string, object?>? body { get; set; }
}
