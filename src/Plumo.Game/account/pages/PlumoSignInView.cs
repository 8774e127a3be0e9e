/*
 * Takes an e-mail and password from the form to the session, with a detour for guests. A press of
 * submit renews the request token, then goes straight to SignInAsync or, for a guest, through
 * HandleGuestAsync, which may end the attempt before any request is made. Success moves no view
 * from here: AccountPage listens to the session's sign-in event and restarts the app or goes back.
 * Failures are worded by SignInErrors, and a cancelled request leaves the error line as it was.
 */
using Plumo.Engine.UI;

namespace Pages.Account;

/// <summary>
/// Sign-in with e-mail and password; while someone is signed in the same form switches the account ("Switch
/// Account"), and a guest is warned first because the guest's progress is lost.
/// </summary>
public sealed class PlumoSignInView : AccountView
{
    public const string SignInText = "Sign In";
    public const string SwitchAccountText = "Switch Account";
    /// <summary>
    /// Shared by a malformed address, an unknown user and a wrong password, so the line does not
    /// tell which of them it was.
    /// </summary>
    public const string InvalidEmailOrPasswordMessage = "Invalid email or password. Please try again.";
    public const string OtherErrorMessage = "An error occured while signing in. Please try again.";
    public const string AnonymousWarningMessage = "You're playing as a guest. Switching accounts will erase your progress. Continue?";
    public const string AnonymousWithSubscriptionWarningMessage =
        "You're a guest with an active subscription. Link your account before switching to keep your benefits.";

    /// <summary>A failed sign-in as the error line shows it.</summary>
    public static readonly ErrorTable SignInErrors = new(
        ErrorTable.Session([SessionException.InvalidEmail, SessionException.UserNotFound, SessionException.InvalidPassword],
            _ => InvalidEmailOrPasswordMessage),
        ErrorTable.AnySession(ErrorTable.WithMessage(OtherErrorMessage)),
        ErrorTable.Hosted([HostedAuthCodes.InvalidEmail, HostedAuthCodes.WrongPassword, HostedAuthCodes.UserNotFound],
            _ => InvalidEmailOrPasswordMessage),
        ErrorTable.Hosted([], ErrorTable.WithMessage(OtherErrorMessage), report: true),
        ErrorTable.Cancelled(null));

    public TextInput? emailInput { get; set; }
    public TextInput? passwordInput { get; set; }
    public Button? submitButton { get; set; }
    public Label? submitButtonLabel { get; set; }
    public Button? signUpButton { get; set; }
    public Button? passwordResetButton { get; set; }

    protected override void OnEnable()
    {
        // Read at each enable, because the sign-in state can differ from the last time the view
        // was shown.
        if (submitButtonLabel != null) submitButtonLabel.Text = Session.IsSignedIn ? SwitchAccountText : SignInText;
        SetError("");
        base.OnEnable();
        // Fields may already hold text when the view is shown, and the change listeners do not
        // fire for that.
        Validate();
    }

    protected override void AddListeners()
    {
        emailInput?.OnValueChanged.AddListener(OnEmailChanged);
        passwordInput?.OnValueChanged.AddListener(OnPasswordChanged);
        submitButton?.OnClick.AddListener(OnSubmitClick);
        signUpButton?.OnClick.AddListener(OnSignUpClick);
        passwordResetButton?.OnClick.AddListener(OnPasswordResetClick);
    }

    protected override void RemoveListeners()
    {
        emailInput?.OnValueChanged.RemoveListener(OnEmailChanged);
        passwordInput?.OnValueChanged.RemoveListener(OnPasswordChanged);
        submitButton?.OnClick.RemoveListener(OnSubmitClick);
        signUpButton?.OnClick.RemoveListener(OnSignUpClick);
        passwordResetButton?.OnClick.RemoveListener(OnPasswordResetClick);
    }

    private void OnEmailChanged(string _) => Validate();

    private void OnPasswordChanged(string _) => Validate();

    public void OnSignUpClick() => Navigate(AccountViewType.PlumoSignUp);

    public void OnPasswordResetClick() => Navigate(AccountViewType.PasswordReset);

    /// <summary>Submit is possible once both fields hold something; the backend judges the rest.</summary>
    public void Validate()
    {
        // An e-mail of one character with an empty password gives 1 > 0 and 0 > 0, so the button
        // stays off.
        if (submitButton != null) submitButton.Interactable = Email.Length > 0 && Password.Length > 0;
    }

    public void OnSubmitClick()
    {
        var ct = RenewRequest();
        // Only a guest takes the detour; a player with a linked account switches without a
        // question. Both paths get the same token.
        Utility.SafeFireAndForget(Session.IsGuest ? HandleGuestAsync(ct) : SignInAsync(ct), ct);
    }

    /// <summary>A guest loses the progress by switching: an active plan stops it, otherwise the player confirms first.</summary>
    public async Task HandleGuestAsync(CancellationToken ct)
    {
        try
        {
            // Tested before the question, so a guest with an active plan gets only an OK alert and
            // cannot continue from here.
            if (AccountPage.UserHasActiveSubscription)
            {
                // A guest's path needs alertDialog to be assigned, here and for the question
                // below; the direct path never touches it.
                await alertDialog!.ShowAlert(AccountTexts.WarningTitle, AnonymousWithSubscriptionWarningMessage, AccountTexts.OkText, ct);
                return;
            }
            var answer = await alertDialog!.ShowConfirmation(AccountTexts.WarningTitle, AnonymousWarningMessage,
                AccountTexts.ContinueText, AccountTexts.CancelText, ct);
            if (!answer) return;
            // The overlay starts only inside this call, so it does not cover the dialog while the
            // guest decides.
            await SignInAsync(ct);
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
        }
    }

    public async Task SignInAsync(CancellationToken ct)
    {
        ShowBusy();
        try
        {
            // The fields are read at this point, which for a guest is after the confirmation, not
            // at the press of submit.
            await Session.SignInWithEmailAsync(Email, Password, ct);
            SetError("");
        }
        catch (Exception e)
        {
            // A cancellation matches the last rule, whose null text keeps the line and reports
            // nothing; a failure that no rule matches also keeps the line but is reported.
            ShowFailure(SignInErrors, e);
        }
        finally
        {
            HideBusy();
        }
    }

    /// <summary>
    /// A missing input counts as empty, which keeps submit disabled in Validate.
    /// </summary>
    private string Email => emailInput?.Text ?? "";

    private string Password => passwordInput?.Text ?? "";
}
