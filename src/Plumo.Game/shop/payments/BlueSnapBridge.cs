using Plumo.Platform.Payments;

/// <summary>The native payment plug-in's calls, in slot order.</summary>
public interface IBlueSnapBridge
{
    void Initialize(string token);
    bool UpdateToken(string token);

    void Checkout(string title, string pricePerMonth, double pricePerMonthDouble, double priceTotal, int additionalRolls,
        bool isDeliveryIncluded, bool useBallDice, string paypalUrlRequest, string environment);

    void UpdateCard(string token, string updateCardRequestJSON);
}

/// <summary>What a plug-in message is.</summary>
public enum BridgeMessageType
{
    MESSAGE = 0,
    INIT_RESULT = 1,
    CHECKOUT_RESULT = 2,
    UPDATE_CARD_RESULT = 3,
    UPDATE_PROVIDER = 4,
}

/// <summary>
/// The plug-in of the Android build: on the desktop, our in-process stand-in, which answers at the gateway stand-in
/// of the backend and sends its messages to the wrapper's handler.
/// </summary>
public sealed class BlueSnapAndroidBridge : IBlueSnapBridge
{
    private readonly PaymentPlugin m_plugin = new(() => RestEnvironments.PlumoHost + "/emulator/gateway");

    public BlueSnapAndroidBridge(string objectName, Action<string> onMessage)
    {
        ObjectName = objectName;
        m_plugin.SetupMessaging(onMessage);
    }

    public string ObjectName { get; }

    // Declared by the plug-in's contract; messages arrive through the wrapper's handler only.
#pragma warning disable CS0067
    public event Action<string>? OnMessage;
#pragma warning restore CS0067

    public void Initialize(string token) => m_plugin.Initialize(token);

    public bool UpdateToken(string token) => m_plugin.UpdateToken(token);

    public void Checkout(string title, string pricePerMonth, double pricePerMonthDouble, double priceTotal, int additionalRolls,
        bool isDeliveryIncluded, bool useBallDice, string paypalUrlRequest, string environment) =>
        m_plugin.Checkout(title, pricePerMonth, pricePerMonthDouble, priceTotal, additionalRolls, isDeliveryIncluded, useBallDice,
            paypalUrlRequest, environment);

    public void UpdateCard(string token, string updateCardRequestJSON) => m_plugin.UpdateCard(token, updateCardRequestJSON);
}

/// <summary>The other mobile platform's plug-in, which is not built: nothing happens and no token is taken.</summary>
public sealed class BlueSnapIosBridge : IBlueSnapBridge
{
    public void Initialize(string token) { }

    public bool UpdateToken(string token) => false;

    public void Checkout(string title, string pricePerMonth, double pricePerMonthDouble, double priceTotal, int additionalRolls,
        bool isDeliveryIncluded, bool useBallDice, string paypalUrlRequest, string environment) { }

    public void UpdateCard(string token, string updateCardRequestJSON) { }
}
