namespace Plumo.Platform.Device;

/// <summary>
/// Hands a text message to the device's messaging app, which sends it or not as the player chooses; the caller
/// never learns which. The desktop has no messaging app: the game shows the text for the player to send by hand.
/// </summary>
public interface ISmsHandOff
{
    /// <summary>Opens the messaging app with the number and the message. Main thread.</summary>
    void Open(string phoneNumber, string message);
}

/// <summary>Phone numbers as a messaging address takes them.</summary>
public static class SmsNumbers
{
    /// <summary>
    /// Only the digits and a leading "+": an address-book number can hold anything, and the rest could add parts to
    /// the messaging address.
    /// </summary>
    public static string Clean(string? phoneNumber)
    {
        if (string.IsNullOrEmpty(phoneNumber)) return "";
        var kept = new System.Text.StringBuilder(phoneNumber.Length);
        foreach (var c in phoneNumber.Trim())
        {
            if (c is >= '0' and <= '9') kept.Append(c);
            else if (c == '+' && kept.Length == 0) kept.Append(c);
        }
        return kept.ToString();
    }
}
