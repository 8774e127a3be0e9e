using Plumo.Engine;
using Plumo.Engine.UI;

namespace Pages.Account;

/// <summary>
/// An e-mail and password account: a new one when nobody is signed in, else the e-mail is linked to the signed-in
/// account (a guest included, who so keeps the dogs). The form says why it cannot be sent yet.
/// </summary>
public sealed class PlumoSignUpView : AccountView
{
    public const string PasswordMismatchMessage = "The passwords you provided don't match. Please try again.";
    public const string AgreeToTermsMessage = "Please agree to the Terms of Use to proceed.";
    public const string LinkSuccessTitle = "Success";
    public const string LinkSuccessMessage = "Account successfully linked to your email:";
    public const string LinkSuccessButtonText = AccountTexts.ContinueText;
    public const string TermsPath = "/termsofuse";

    /// <summary>A failed sign-up or link as the error line shows it.</summary>
    public static readonly ErrorTable SignUpErrors = new(
        ErrorTable.Session(SessionException.InvalidEmail, AccountTexts.InvalidEmail),
        ErrorTable.Session(SessionException.WeakPassword, AccountTexts.WeakPassword),
        ErrorTable.Session(SessionException.EmailExists, "Email already linked to another account."),
        ErrorTable.AnySession(ErrorTable.WithMessage(AccountTexts.OtherError)),
        ErrorTable.Hosted([HostedAuthCodes.WeakPassword], _ => AccountTexts.WeakPassword),
        ErrorTable.Hosted([HostedAuthCodes.InvalidEmail], _ => AccountTexts.InvalidEmail),
        ErrorTable.Hosted([HostedAuthCodes.EmailInUse], e => e.Message),
        ErrorTable.Hosted([], ErrorTable.WithMessage(AccountTexts.OtherError), report: true),
        ErrorTable.Cancelled(null));

    public TextInput? emailInput { get; set; }
    public TextInput? passwordInput { get; set; }
    public TextInput? confirmPasswordInput { get; set; }
    public Button? submitButton { get; set; }
    public Button? signInButton { get; set; }
    public Button? termsButton { get; set; }
    public Toggle? termsToggle { get; set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        Validate();
    }

    protected override void AddListeners()
    {
        emailInput?.OnValueChanged.AddListener(OnEmailChanged);
        passwordInput?.OnValueChanged.AddListener(OnPasswordChanged);
        confirmPasswordInput?.OnValueChanged.AddListener(OnConfirmPasswordChanged);
        termsToggle?.OnValueChanged.AddListener(OnTermsToggleChanged);
        submitButton?.OnClick.AddListener(OnSubmitClick);
        signInButton?.OnClick.AddListener(OnSignInClick);
        termsButton?.OnClick.AddListener(OnTermsClick);
    }

    protected override void RemoveListeners()
    {
        emailInput?.OnValueChanged.RemoveListener(OnEmailChanged);
        passwordInput?.OnValueChanged.RemoveListener(OnPasswordChanged);
        confirmPasswordInput?.OnValueChanged.RemoveListener(OnConfirmPasswordChanged);
        termsToggle?.OnValueChanged.RemoveListener(OnTermsToggleChanged);
        submitButton?.OnClick.RemoveListener(OnSubmitClick);
        signInButton?.OnClick.RemoveListener(OnSignInClick);
        termsButton?.OnClick.RemoveListener(OnTermsClick);
    }

    private void OnEmailChanged(string _) => Validate();

    private void OnPasswordChanged(string _) => Validate();

    private void OnConfirmPasswordChanged(string _) => Validate();

    private void OnTermsToggleChanged(bool _) => Validate();

    public void OnSignInClick() => Navigate(AccountViewType.PlumoSignIn);

    /// <summary>The terms of use in the system browser.</summary>
    public void OnTermsClick() => Application.OpenUrl(AppSettings.Current.websiteUrl + TermsPath);

    /// <summary>
    /// Submit opens once every field is filled, the passwords match and the terms are agreed; the line says why not,
    /// a mismatch before a missing agreement, and stays empty while a field is.
    /// </summary>
    public void Validate()
    {
        var match = string.Equals(Password, Confirmation, StringComparison.Ordinal);
        var empty = Email.Length == 0 || Password.Length == 0 || Confirmation.Length == 0;
        var agreed = termsToggle?.IsOn == true;
        if (submitButton != null) submitButton.Interactable = agreed && match && !empty;
        if (empty || agreed && match) SetError("");
        else SetError(match ? AgreeToTermsMessage : PasswordMismatchMessage);
    }

    public void OnSubmitClick()
    {
        var ct = RenewRequest();
        Utility.SafeFireAndForget(Session.IsSignedIn ? LinkWithEmailAsync(ct) : SignUpAsync(ct), ct);
    }

    public async Task SignUpAsync(CancellationToken ct)
    {
        ShowBusy();
        try
        {
            await Session.SignUpWithEmailAsync(Email, Password, ct);
            SetError("");
        }
        catch (Exception e)
        {
            ShowFailure(SignUpErrors, e);
        }
        finally
        {
            HideBusy();
        }
    }

    /// <summary>Links the e-mail; only after a link that went through the player reads "Success" and leaves the page.</summary>
    public async Task LinkWithEmailAsync(CancellationToken ct)
    {
        var email = Email;
        var password = Password;
        ShowBusy();
        var linked = false;
        try
        {
            await Session.LinkWithEmailAsync(email, password, ct);
            linked = true;
        }
        catch (Exception e)
        {
            ShowFailure(SignUpErrors, e);
        }
        finally
        {
            HideBusy();
        }
        if (!linked) return;
        await alertDialog!.ShowAlert(LinkSuccessTitle, LinkSuccessMessage + " " + email, LinkSuccessButtonText, ct);
        Navigate(AccountViewType.Back);
    }

    private string Email => emailInput?.Text ?? "";

    private string Password => passwordInput?.Text ?? "";

    private string Confirmation => confirmPasswordInput?.Text ?? "";
}
