/*
 * Runs card and wallet payments against a gateway over HTTP and reports outcomes as JSON messages
 * to one registered target. Checkout and UpdateCard fill a PaymentSheetRequest, show it and await
 * its result without blocking the caller. The request calls back into SubmitCard, SendRequestData
 * and ReportProvider as the player acts. The session token is shared state: it must be in place
 * before a card is submitted, because the card's body carries it. SetupMessaging has to come
 * first, since messages without a target are dropped.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.Engine;

namespace Plumo.Platform.Payments;

/// <summary>
/// The card and wallet payment plug-in, in process. Each "initialize", "checkout" and "updateCard" is answered by one
/// message {"type","data"} to the registered target on a later frame ("initialize" on the next one, the sheets once
/// closed); "updateToken" answers at once. Card data goes only to the gateway and is never logged or kept.
/// Main thread only.
/// </summary>
public sealed class PaymentPlugin
{
    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Paths such as "/cards" are appended directly, so the address must come without a trailing
    /// slash.
    /// </summary>
    private readonly Func<string> m_gatewayUrl;
    private Action<string>? m_target;
    /// <summary>
    /// Initialize and UpdateToken replace this only after the gateway confirms the new token, so a
    /// refused one leaves the former in use; UpdateCard sets it directly.
    /// </summary>
    private string? m_token;

    /// <param name="gatewayUrl">The gateway's base address, read at each call.</param>
    public PaymentPlugin(Func<string> gatewayUrl) => m_gatewayUrl = gatewayUrl;

    /// <summary>Where messages go: the receiving object's method.</summary>
    public void SetupMessaging(Action<string> target) => m_target = target;

    public void Initialize(string token) => Run(async () =>
    {
        var ok = await SessionValid(token);
        if (ok) m_token = token;
        // Puts the answer on a later frame even if the check finishes at once, so the caller has
        // returned before its target is invoked.
        await GameTask.NextFrame();
        Send("INIT_RESULT", ok);
    });

    /// <summary>Takes a fresh gateway token when the gateway knows it.</summary>
    public bool UpdateToken(string token)
    {
        // Blocks the main thread until the gateway answers. The check runs on the thread pool, so
        // its continuation does not need the thread that is waiting for it.
        MainThread.Assert("Refreshing the payment token");
        // The gateway is on loopback: the plug-in's answer is synchronous by contract.
        var ok = Task.Run(() => SessionValid(token)).GetAwaiter().GetResult();
        if (ok) m_token = token;
        return ok;
    }

    public void Checkout(string title, string pricePerMonth, double pricePerMonthDouble, double priceTotal, int additionalRolls,
        bool isDeliveryIncluded, bool useBallDice, string paypalUrlRequest, string environment)
    {
        // Ask cancels a sheet still pending, whose own caller then gets CANCELLED. The fields
        // below must be set before Show, which draws them immediately.
        var sheet = PaymentSheetRequest.Ask(PaymentSheetKind.Checkout, this);
        // A title of "Gold|Monthly" gives two lines, "Gold" and "Monthly".
        sheet.TitleLines = title.Split('|');
        sheet.PriceLine = pricePerMonth;
        sheet.Total = priceTotal;
        sheet.Rolls = additionalRolls;
        sheet.DeliveryIncluded = isDeliveryIncluded;
        sheet.WalletRequest = paypalUrlRequest;
        PaymentSheet.Show(sheet);
        // Sends the enum member's name, such as "SUCCESS", so renaming a member changes the
        // message.
        Run(async () => Send("CHECKOUT_RESULT", (await sheet.Result).ToString()));
    }

    public void UpdateCard(string token, string updateCardRequestJSON)
    {
        // Set before the sheet opens, because SubmitCardAsync reads the token when the player
        // saves the card.
        m_token = token;
        var sheet = PaymentSheetRequest.Ask(PaymentSheetKind.CardForm, this);
        // Held until the gateway has accepted the card, then sent by PayByCard; its reply decides
        // between SUCCESS and FAILED.
        sheet.CardUpdateRequest = updateCardRequestJSON;
        PaymentSheet.Show(sheet);
        Run(async () => Send("UPDATE_CARD_RESULT", (await sheet.Result).ToString()));
    }

    internal string? Token => m_token;

    internal Task<HttpStatusCode> SubmitCard(string number, string expiry, string cvc) =>
        InFlight.Track(SubmitCardAsync(number, expiry, cvc), "a card to the payment gateway");

    /// <summary>
    /// Returns refusals as status codes for PayByCard to sort: 204 is accepted, 400 keeps the form
    /// open and others fail the sheet. A lost connection throws instead, and PayByCard closes the
    /// sheet as FAILED.
    /// </summary>
    private async Task<HttpStatusCode> SubmitCardAsync(string number, string expiry, string cvc)
    {
        var body = new JObject { ["sessionToken"] = m_token, ["number"] = number, ["expiry"] = expiry, ["cvc"] = cvc };
        using var response = await s_http.PostAsync(m_gatewayUrl() + "/cards",
            new StringContent(body.ToString(Formatting.None), Encoding.UTF8, "application/json"));
        return response.StatusCode;
    }

    /// <summary>
    /// Goes out before the sheet's own result message. Google Pay fills the token and PayPal the
    /// subscription id; the other is written as null.
    /// </summary>
    internal void ReportProvider(string provider, string? token, string? subscriptionId) =>
        Send("UPDATE_PROVIDER", new JObject { ["provider"] = provider, ["token"] = token, ["subscriptionId"] = subscriptionId });

    /// <summary>Sends a request the app described, as given; the reply's JSON, or none when refused.</summary>
    internal static Task<JObject?> SendRequestData(string requestJson) => InFlight.Track(SendRequestDataAsync(requestJson), "a payment request");

    private static async Task<JObject?> SendRequestDataAsync(string requestJson)
    {
        var request = JObject.Parse(requestJson);
        using var message = new HttpRequestMessage(new HttpMethod((string?)request["requestMethod"] ?? "POST"), (string?)request["url"]);
        // Content-Type belongs to the content and is not accepted among the request headers, so
        // the loop sets it aside for use below.
        string? contentType = null;
        foreach (var (name, value) in request["headers"] as JObject ?? new JObject())
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = (string?)value;
            else if (value is JValue { Type: not JTokenType.Null }) message.Headers.TryAddWithoutValidation(name, (string?)value);
        }
        // A missing body is sent as "{}".
        message.Content = new StringContent((request["body"] ?? new JObject()).ToString(Formatting.None), Encoding.UTF8);
        message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? "application/json");
        using var response = await s_http.SendAsync(message);
        if (!response.IsSuccessStatusCode) return null;
        var text = await response.Content.ReadAsStringAsync();
        // An empty success reply becomes an empty object, because null already means refused to
        // the callers.
        return text.Length == 0 ? new JObject() : JObject.Parse(text);
    }

    private Task<bool> SessionValid(string token) => InFlight.Track(SessionValidAsync(token), "a payment session check");

    /// <summary>
    /// Only status 200 counts as valid; other statuses, and a gateway that cannot be reached, give
    /// false.
    /// </summary>
    private async Task<bool> SessionValidAsync(string token)
    {
        try
        {
            // Continues off the captured context, since UpdateToken may be holding the main thread
            // until this finishes.
            using var response = await s_http.PostAsync(m_gatewayUrl() + "/sessions",
                new StringContent(new JObject { ["token"] = token }.ToString(Formatting.None), Encoding.UTF8, "application/json"))
                .ConfigureAwait(false);
            return response.StatusCode == HttpStatusCode.OK;
        }
        catch (HttpRequestException)
        {
            return false;
        }
    }

    private void Send(string type, JToken data) =>
        m_target?.Invoke(new JObject { ["type"] = type, ["data"] = data }.ToString(Formatting.None));

    /// <summary>
    /// Starts the work and drops its task, so nothing awaits it and RunAsync has to handle the
    /// expected failures.
    /// </summary>
    private static void Run(Func<Task> work) => _ = RunAsync(work);

    private static async Task RunAsync(Func<Task> work)
    {
        try
        {
            await work();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            // Logs the exception's type alone, as its message could carry request details.
            Console.Error.WriteLine("[PaymentPlugin] " + e.GetType().Name);
        }
    }
}
