using System.Net;
using Plumo.Engine;

namespace Plumo.Platform.Payments;

public enum PaymentSheetKind
{
    Checkout,
    CardForm,
    WalletApproval,
}

/// <summary>How a sheet closed; the plug-in reports it by these names.</summary>
public enum PaymentSheetResult
{
    SUCCESS,
    FAILED,
    CANCELLED,
}

/// <summary>
/// The plug-in's sheet now on screen: the checkout (card, Google Pay, PayPal or cancel), the card form and the
/// wallet's approval. Answered by its buttons or by code, which is how headless tests answer it. The card's number,
/// expiry and CVC pass through to the gateway and are kept nowhere. Main thread only.
/// </summary>
public sealed class PaymentSheetRequest
{
    public const string CheckCardDetails = "Check the card details.";
    public const string CardDeclined = "The card was declined.";

    private readonly TaskCompletionSource<PaymentSheetResult> m_result = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly PaymentPlugin m_plugin;
    private bool m_agreed;

    private PaymentSheetRequest(PaymentSheetKind kind, PaymentPlugin plugin)
    {
        Kind = kind;
        m_plugin = plugin;
    }

    /// <summary>The sheet now on screen, if any.</summary>
    public static PaymentSheetRequest? Pending { get; private set; }

    /// <summary>Raised when a sheet changes step or shows an error, so its drawing follows.</summary>
    public event Action? Changed;

    public PaymentSheetKind Kind { get; private set; }
    public IReadOnlyList<string> TitleLines { get; internal set; } = [];
    public string PriceLine { get; internal set; } = "";
    public double Total { get; internal set; }
    public int Rolls { get; internal set; }
    public bool DeliveryIncluded { get; internal set; }

    /// <summary>The card form is open on the checkout.</summary>
    public bool CardFormOpen { get; private set; }

    /// <summary>What the form says about the last card, or none.</summary>
    public string? Error { get; private set; }

    public bool Closed => m_result.Task.IsCompleted;

    internal string? WalletRequest { get; set; }
    internal string? CardUpdateRequest { get; set; }
    internal Task<PaymentSheetResult> Result => m_result.Task;

    public void OpenCardForm()
    {
        CardFormOpen = true;
        Changed?.Invoke();
    }

    /// <summary>Pays (checkout) or replaces the card (card form). A card the gateway cannot read keeps the form open.</summary>
    public async Task PayByCard(string number, string expiry, string cvc)
    {
        if (Closed) return;
        CardFormOpen = true;
        HttpStatusCode status;
        try
        {
            status = await m_plugin.SubmitCard(number, expiry, cvc);
        }
        catch (HttpRequestException)
        {
            Close(PaymentSheetResult.FAILED);
            return;
        }
        switch (status)
        {
            case HttpStatusCode.NoContent when Kind == PaymentSheetKind.CardForm:
                Close(await PaymentPlugin.SendRequestData(CardUpdateRequest!) != null ? PaymentSheetResult.SUCCESS : PaymentSheetResult.FAILED);
                break;
            case HttpStatusCode.NoContent:
                Close(PaymentSheetResult.SUCCESS);
                break;
            case HttpStatusCode.BadRequest:
                Error = CheckCardDetails;
                Changed?.Invoke();
                break;
            default:
                Error = CardDeclined;
                Close(PaymentSheetResult.FAILED);
                break;
        }
    }

    /// <summary>Google Pay: the plug-in names the provider and its payment token, then takes the card.</summary>
    public void GooglePay()
    {
        if (Closed || Kind != PaymentSheetKind.Checkout) return;
        m_plugin.ReportProvider("GOOGLE_PLAY", m_plugin.Token, null);
        OpenCardForm();
    }

    /// <summary>Opens the wallet's approval of the plan.</summary>
    public void PayPal()
    {
        if (Closed) return;
        Kind = PaymentSheetKind.WalletApproval;
        Changed?.Invoke();
    }

    /// <summary>
    /// The wallet registers the plan with the backend and reports its id; <paramref name="finish"/> then returns to the
    /// game as a success, else the approval stays open until closed.
    /// </summary>
    public async Task AgreeAndSubscribe(bool finish = true)
    {
        if (Closed || m_agreed || Kind != PaymentSheetKind.WalletApproval) return;
        m_agreed = true;
        var reply = await PaymentPlugin.SendRequestData(WalletRequest ?? "{}");
        var id = (string?)reply?["subscriptionId"];
        if (id == null)
        {
            Close(PaymentSheetResult.FAILED);
            return;
        }
        m_plugin.ReportProvider("PAYPAL", null, id);
        if (finish) Close(PaymentSheetResult.SUCCESS);
    }

    public void Cancel() => Close(PaymentSheetResult.CANCELLED);

    internal static PaymentSheetRequest Ask(PaymentSheetKind kind, PaymentPlugin plugin)
    {
        MainThread.Assert("Showing a payment sheet");
        Pending?.Cancel();
        var request = new PaymentSheetRequest(kind, plugin);
        Pending = request;
        return request;
    }

    private void Close(PaymentSheetResult result)
    {
        if (!m_result.TrySetResult(result)) return;
        if (Pending == this) Pending = null;
        Changed?.Invoke();
    }
}
