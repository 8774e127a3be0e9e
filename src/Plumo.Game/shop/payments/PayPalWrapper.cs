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

    public void OnPayPalReturned(string callbackUrl) => Utility.Log(nameof(PayPalWrapper), "Callback return:" + callbackUrl);

    public void OnPayPalFailed(string msg) => Utility.Log(nameof(PayPalWrapper), "Callback error: " + msg);
}
