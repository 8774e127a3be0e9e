using Plumo.Engine;

/// <summary>
/// A phone number, an e-mail address or a web page handed to the system's opener. Where the system has none (or
/// it cannot take the address) the player is told so, with the number or address shown and a button that copies
/// it. Main thread only.
/// </summary>
public static class ExternalOpeners
{
    public const string NoOpenerTitle = "Nothing here can open this";
    public const string CopyButton = "Copy";
    public const string Copied = "Copied";

    /// <summary>Shows the note: its title, its text (the number or address) and a button with its action.</summary>
    public static Action<string, string, string, Action> Notice { get; set; } =
        (_, _, _, _) => Seam.NotBound(nameof(ExternalOpeners), nameof(Notice));

    /// <summary>Opens <paramref name="url"/>; without an opener, shows <paramref name="shown"/> to copy.</summary>
    public static bool Open(string url, string shown)
    {
        if (Application.TryOpenUrl(url)) return true;
        Notice(NoOpenerTitle, shown, CopyButton, () => Clipboard.SetText(shown));
        return false;
    }
}
