using Plumo.Platform.Device;

/// <summary>Opens the messaging app with a text for one number; whether it is sent is the player's business. Main thread.</summary>
public static class SendSMS
{
    /// <summary>The device's messaging app; on the desktop the "Send a text" sheet.</summary>
    public static ISmsHandOff HandOff { get; set; } = new UnboundSmsHandOff();

    /// <summary>Hands the cleaned number and the message over; a failure is logged in development and nothing is shown.</summary>
    public static void OpenSmsApp(string phoneNumber, string message)
    {
        try
        {
            HandOff.Open(SmsNumbers.Clean(phoneNumber), message);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Utility.Log(nameof(SendSMS), "Failed to launch SMS app on Android: " + e.Message);
        }
    }

    private sealed class UnboundSmsHandOff : ISmsHandOff
    {
        public void Open(string phoneNumber, string message) => Seam.NotBound(nameof(ISmsHandOff), nameof(Open));
    }
}

/// <summary>The desktop's messaging app: a sheet with the number and the message to copy. Main thread.</summary>
public sealed class SmsSheet : ISmsHandOff
{
    public const string Title = "Send a text";
    public const string NumberCaption = "To";
    public const string MessageCaption = "Message";
    public const string CopyText = "Copy message";
    public const string DoneText = "Done";

    private static readonly List<HandOffSheet> s_open = [];

    /// <summary>The sheets open now, oldest first: each text has its own until the player is done with it.</summary>
    public static IReadOnlyList<HandOffSheet> Open
    {
        get
        {
            s_open.RemoveAll(s => !Plumo.Engine.Component.IsAlive(s));
            return s_open;
        }
    }

    void ISmsHandOff.Open(string phoneNumber, string message)
    {
        var sheet = HandOffSheet.Create("SmsSheet", Title, 1000);
        sheet.Line(NumberCaption, phoneNumber, "Number");
        sheet.Line(MessageCaption, message, "Message").Owner.GetComponent<Plumo.Engine.UI.LayoutElement>()!.PreferredHeight = 240;
        sheet.Button(CopyText, () => Plumo.Engine.Clipboard.SetText(message), primary: true);
        sheet.Button(DoneText, sheet.Close, primary: false);
        s_open.Add(sheet);
    }
}
