using System.Text;
using System.Text.RegularExpressions;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The popup shown when the hosted services could not start. The contact button works once per showing: with the
/// player's consent it copies an error report to the clipboard, then opens the contact page. Main thread only.
/// </summary>
public sealed partial class FirebaseErrorPopUp : Component
{
    public Toggle? toggle { get; set; }
    public Button? button { get; set; }
    public Exception? reason { get; set; }

    /// <summary>Keeps the error and shows the popup; the consent switch is usable only when there is an error.</summary>
    public void Init(Exception? exception)
    {
        reason = exception;
        if (toggle != null) toggle.Interactable = exception != null;
        Owner.SetActive(true);
    }

    public void OnButtonClick()
    {
        if (button != null) button.Interactable = false;
        if (toggle is { IsOn: true } && reason != null) Clipboard.SetText(Report(CurrentUserId(), reason));
        Application.OpenUrl(AppSettings.Current.contactUrl);
    }

    protected override void OnEnable()
    {
        if (button == null) return;
        button.OnClick.AddListener(OnButtonClick);
        button.Interactable = true;
    }

    protected override void OnDisable() => button?.OnClick.RemoveListener(OnButtonClick);

    /// <summary>
    /// The report the player may hand to support: the user, the error's message and its stack trace, with every
    /// local file path left out (they name the player's folders).
    /// </summary>
    public static string Report(string? userId, Exception error)
    {
        var text = new StringBuilder();
        text.Append("User: ").Append(userId ?? "(null)").Append('\n');
        text.Append(WithoutLocalPaths(error.Message)).Append('\n');
        text.Append(WithoutLocalPaths(error.StackTrace ?? ""));
        return text.ToString();
    }

    // " in /src/x/File.cs:line 12" after a frame, and any rooted path on this machine in the text.
    private static readonly Regex s_frameSource = new(@" in (?:[A-Za-z]:)?[\\/][^\r\n]*?:line \d+", RegexOptions.CultureInvariant);
    private static readonly Regex s_rootedPath = new(@"(?<=^|[\s'""(=])(?:[A-Za-z]:\\|/)[^\s'"")]*", RegexOptions.CultureInvariant);

    internal static string WithoutLocalPaths(string text)
    {
        text = s_frameSource.Replace(text, "");
        return s_rootedPath.Replace(text, m => IsLocalPath(m.Value) ? "<path>" : m.Value);
    }

    private static bool IsLocalPath(string path)
    {
        var separator = path.IndexOfAny(['/', '\\'], path.StartsWith('/') ? 1 : 3);
        var top = separator < 0 ? path : path[..separator];
        try
        {
            return top.Length > 1 && (Directory.Exists(top) || File.Exists(top));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return true;
        }
    }

    private static string? CurrentUserId()
    {
        try
        {
            return Session.UserID;
        }
        catch (InvalidOperationException)
        {
            return null; // the session has no environment yet
        }
    }
}
