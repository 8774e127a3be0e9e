/*
 * Sends one reset request per press of the submit button and turns its result into a text and a
 * colour on the error line. The press renews the view's cancellation source, so a newer request or
 * hiding the view cancels the older one. Failures run through ResetErrors, where the first
 * matching rule wins, so narrow rules must stay ahead of broad ones.
 */
using Plumo.Engine.UI;
using Plumo.Platform.Rest;

namespace Pages.Account;

/// <summary>A forgotten password: the backend e-mails a reset link to the address; the outcome, success included, is on the error line.</summary>
public sealed class PasswordResetView : AccountView
{
    public const string InvalidEmail = AccountTexts.InvalidEmail;
    public const string SuccessMessage = "A password reset link has been sent to your email. If you don't see it, check your spam folder.";
    public const string NotFoundMessage = "No account matches the email address provided. Please double-check and try again.";
    /// <summary>
    /// Stands for a RequestError with any status but 404; the 404 rule comes first in ResetErrors,
    /// and swapping the two would show this for an unknown address too.
    /// </summary>
    public const string UnavailableMessage = "Unable to process your request at the moment. Please try again later.";

    /// <summary>A failed reset request as the error line shows it.</summary>
    public static readonly ErrorTable ResetErrors = new(
        new ErrorTable.Rule(e => e is RequestError { StatusCode: 404 }, _ => NotFoundMessage, false),
        new ErrorTable.Rule(e => e is RequestError, _ => UnavailableMessage, true),
        ErrorTable.Session(SessionException.InvalidEmail, InvalidEmail),
        ErrorTable.Session(SessionException.UserNotFound, NotFoundMessage),
        ErrorTable.AnySession(e => e.Message),
        ErrorTable.Hosted([HostedAuthCodes.InvalidEmail], _ => InvalidEmail),
        ErrorTable.Hosted([HostedAuthCodes.UserNotFound], _ => NotFoundMessage),
        ErrorTable.Hosted([], e => e.Message, report: true),
        ErrorTable.Other(e => e.Message, report: false));

    public TextInput? emailInput { get; set; }
    public Button? submitButton { get; set; }
    public Button? signUpButton { get; set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The listener added above hears only later changes, so the button is set once from the
        // text already in the field.
        OnEmailChanged(emailInput?.Text ?? "");
    }

    protected override void AddListeners()
    {
        emailInput?.OnValueChanged.AddListener(OnEmailChanged);
        submitButton?.OnClick.AddListener(OnSubmitClick);
        signUpButton?.OnClick.AddListener(OnSignUpClick);
    }

    protected override void RemoveListeners()
    {
        emailInput?.OnValueChanged.RemoveListener(OnEmailChanged);
        submitButton?.OnClick.RemoveListener(OnSubmitClick);
        signUpButton?.OnClick.RemoveListener(OnSignUpClick);
    }

    public void OnEmailChanged(string email)
    {
        // Checks length alone: a single character is enough to open the button, and the address
        // itself is judged by the request.
        if (submitButton != null) submitButton.Interactable = email.Length > 0;
    }

    public void OnSignUpClick() => Navigate(AccountViewType.PlumoSignUp);

    public void OnSubmitClick()
    {
        var ct = RenewRequest();
        Utility.SafeFireAndForget(ResetPasswordAsync(ct), ct);
    }

    public async Task ResetPasswordAsync(CancellationToken ct)
    {
        ShowBusy();
        try
        {
            await Session.ResetPasswordAsync(emailInput?.Text ?? "", ct);
            SetError(SuccessMessage);
            // The line says the good news too; it should not read as a failure.
            if (errorLabel != null) errorLabel.Color = Theme.Colors.SecondaryDark;
        }
        catch (Exception e)
        {
            // An earlier success leaves the line in SecondaryDark, so a failure has to set its own
            // colour again.
            if (errorLabel != null) errorLabel.Color = Theme.Colors.Danger;
            ShowFailure(ResetErrors, e);
        }
        finally
        {
            // Runs after success and failure alike; without it the controls would stay blocked
            // under the overlay.
            HideBusy();
        }
    }
}
