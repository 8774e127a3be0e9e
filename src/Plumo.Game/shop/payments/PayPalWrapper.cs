using Plumo.Engine;

/// <summary>
/// The wallet service's button of the editor. It holds no client credentials: wallet plans are paid in the payment
/// plug-in and registered by the backend, so the button only says so. Main thread only.
/// </summary>
public sealed class PayPalWrapper : Component
{
    public const string Scheme = "com.quindle.plumoapp";
    public const string WalletPlansUsePlugin = "Wallet plans are paid in the payment plug-in's checkout.";

    public string ReturnUrl => Scheme + "://return";
    public string CancelUrl => Scheme + "://cancel";

    public void ShowButton() => Utility.Log(nameof(PayPalWrapper), WalletPlansUsePlugin);

    public void StartApproval(string approvalUrl) { }

    // A return address carries the wallet's approval token in its query: only its path is logged.
    public void OnPayPalReturned(string callbackUrl) => Utility.Log(nameof(PayPalWrapper), "Callback return:" + callbackUrl.Split('?', 2)[0]);

    public void OnPayPalFailed(string msg) => Utility.Log(nameof(PayPalWrapper), "Callback error: " + msg);
}
