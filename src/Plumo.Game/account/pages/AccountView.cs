using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Platform.Hosted;
using Utils;

namespace Pages.Account;

/// <summary>The views of the account page, and the page's own way out.</summary>
public enum AccountViewType
{
    QuickSignIn = 0,
    PlumoSignIn = 1,
    PlumoSignUp = 2,
    PasswordReset = 3,
    Back = 4,
}

/// <summary>A view of the account page: it asks the page for another view, or to leave, and never shows a sibling itself.</summary>
public interface IAccountView
{
    event Action<AccountViewType>? navigate;
}

/// <summary>
/// What the four account views share: the control group that is blocked while a request runs, the error line where
/// every outcome that is not a dialog is written (the loading overlay stands on it), the shared dialog and the one
/// cancellation source of the view's running request. Main thread only.
/// </summary>
public abstract class AccountView : Component, IAccountView
{
    private protected CancellationTokenSource? cts;

    public event Action<AccountViewType>? navigate;

    public CanvasGroup? canvasGroup { get; set; }
    public Label? errorLabel { get; set; }
    public AlertDialog? alertDialog { get; set; }

    /// <summary>What the error line shows now.</summary>
    public string ErrorText => errorLabel?.Text ?? "";

    protected void Navigate(AccountViewType type) => navigate?.Invoke(type);

    protected void SetError(string text)
    {
        if (errorLabel != null) errorLabel.Text = text;
    }

    /// <summary>Blocks the controls and shows the loading overlay on the error line.</summary>
    protected void ShowBusy()
    {
        if (canvasGroup != null) canvasGroup.Interactable = false;
        if (errorLabel != null) LoadingPopup.ShowLoading(errorLabel.Transform.Position);
    }

    protected void HideBusy()
    {
        if (canvasGroup != null) canvasGroup.Interactable = true;
        LoadingPopup.HideLoading();
    }

    /// <summary>Cancels the running request of the view and gives the token of a fresh source.</summary>
    protected CancellationToken RenewRequest()
    {
        AsyncUtils.Renew(ref cts);
        return cts!.Token;
    }

    /// <summary>Writes the failure as the table says and reports it when the table says so.</summary>
    protected void ShowFailure(ErrorTable table, Exception e)
    {
        var (text, report) = table.Resolve(e);
        if (text != null) SetError(text);
        if (report) Utility.LogAndReport(e);
    }

    protected override void OnDisable()
    {
        AsyncUtils.CancelAndDispose(ref cts);
        RemoveListeners();
    }

    protected override void OnEnable() => AddListeners();

    protected abstract void AddListeners();

    protected abstract void RemoveListeners();
}

/// <summary>
/// How a view turns a failure into its error line: rules tried in order, the first that matches giving the text
/// (none: the line stays as it is) and whether the failure goes to the error sink. A failure no rule matches keeps
/// the line and is reported.
/// </summary>
public sealed class ErrorTable(params ErrorTable.Rule[] rules)
{
    public sealed record Rule(Func<Exception, bool> Matches, Func<Exception, string?> Text, bool Report);

    public IReadOnlyList<Rule> Rules { get; } = rules;

    public (string? Text, bool Report) Resolve(Exception e)
    {
        foreach (var rule in Rules)
        {
            if (rule.Matches(e)) return (rule.Text(e), rule.Report);
        }
        return (null, true);
    }

    /// <summary>The backend refused with one of the codes.</summary>
    public static Rule Session(int[] codes, Func<Exception, string?> text, bool report = false) =>
        new(e => e is SessionException s && (codes.Length == 0 || codes.Contains(s.ErrorCode)), text, report);

    public static Rule Session(int code, string text) => Session([code], _ => text);

    /// <summary>Any backend refusal (the rule after the named codes).</summary>
    public static Rule AnySession(Func<Exception, string?> text, bool report = true) => Session([], text, report);

    /// <summary>The hosted authentication refused with one of the codes (none: any code).</summary>
    public static Rule Hosted(int[] codes, Func<Exception, string?> text, bool report = false) =>
        new(e => e is HostedServiceException h && (codes.Length == 0 || codes.Contains(h.ErrorCode)), text, report);

    public static Rule Cancelled(string? text) => new(e => e is OperationCanceledException, _ => text, false);

    public static Rule Other(Func<Exception, string?> text, bool report) => new(_ => true, text, report);

    /// <summary>The fixed text followed by a line break and the failure's message.</summary>
    public static Func<Exception, string?> WithMessage(string text) => e => text + "\n" + e.Message;
}
