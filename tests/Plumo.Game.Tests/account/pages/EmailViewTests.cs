/*
 * Drives the e-mail sign-in, sign-up and password reset forms against a local backend. Each theory
 * takes a case name or form content from its table, prepares any account on the backend first,
 * opens the view, fills the fields and reads the error line. Where a form is submitted,
 * WaitUntilUsable has to come before the checks, because the request is still running after the
 * click. The growth of Errors.Count across the submit tells whether the failure was reported.
 */
using Pages.Account;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.Account.Pages;

public sealed class EmailViewTests(LocalBackendFixture backend) : AccountPageTest(backend)
{
    /// <summary>
    /// The right password of the accounts made on the backend; the refused sign-ins use a different
    /// one.
    /// </summary>
    private const string Password = "abcdef123";

    /// <summary>
    /// Leaves the page on the wanted view with one frame stepped, so fields and buttons can be used
    /// at once.
    /// </summary>
    private void OpenView(AccountViewType type)
    {
        StartScene();
        Open();
        Page.OnNavigate(type);
        Host.Step();
    }

    /// <summary>
    /// The first three cases share one message, so the line does not reveal whether the address has
    /// an account. The last expects a line break after the general message, since more text follows
    /// it; that is why the test compares only the start.
    /// </summary>
    public static TheoryData<string, string, bool> SignInFailures => new()
    {
        // case, error line, reported
        { "wrong password", PlumoSignInView.InvalidEmailOrPasswordMessage, false },
        { "unknown e-mail", PlumoSignInView.InvalidEmailOrPasswordMessage, false },
        { "not an e-mail", PlumoSignInView.InvalidEmailOrPasswordMessage, false },
        { "too many attempts", PlumoSignInView.OtherErrorMessage + "\n", true },
    };

    [Theory]
    [MemberData(nameof(SignInFailures))]
    public void A_refused_sign_in_shows_its_line_and_only_unexpected_codes_are_reported(string failure, string line, bool reported)
    {
        var (_, email) = EmailAccountOnBackend(Password);
        OpenView(AccountViewType.PlumoSignIn);
        var (address, password) = failure switch
        {
            "wrong password" or "too many attempts" => (email, "wrong-one-1"),
            "unknown e-mail" => (NewEmail(), Password),
            _ => ("nobody", Password),
        };
        if (failure == "too many attempts")
        {
            // These five refusals go straight through Session, so the click on the form is the
            // sixth attempt. They run before the error count is taken and cannot count as reports
            // of the form.
            for (var i = 0; i < 5; i++) Assert.ThrowsAny<SessionException>(() => Run(ct => Session.SignInWithEmailAsync(email, "wrong-one-1", ct)));
        }
        EmailSignIn.emailInput!.Text = address;
        Assert.False(EmailSignIn.submitButton!.IsInteractable());
        EmailSignIn.passwordInput!.Text = password;
        // The button opens for "nobody" as well, so at this point the form asks for filled fields
        // and not for a well-formed address.
        Assert.True(EmailSignIn.submitButton.IsInteractable());
        var errors = Errors.Count;

        Host.ClickText(PlumoSignInView.SignInText);
        WaitUntilUsable(EmailSignIn);

        Assert.StartsWith(line, EmailSignIn.ErrorText);
        Assert.Equal(reported, Errors.Count > errors);
        Assert.False(Session.IsSignedIn);
        Assert.Equal(0, Backs);
    }

    /// <summary>
    /// The rows fix the order of the checks. With both faults present, the password mismatch is
    /// named before the terms. While the e-mail or the password is empty the line stays blank, yet
    /// submit stays closed; it opens in the last row, where everything is in order.
    /// </summary>
    public static TheoryData<string, string, string, bool, string, bool> Forms => new()
    {
        // e-mail, password, confirmation, terms agreed, error line, submit open
        { "a@example.com", "Good-pass-1", "Good-pass-2", true, PlumoSignUpView.PasswordMismatchMessage, false },
        { "a@example.com", "Good-pass-1", "Good-pass-1", false, PlumoSignUpView.AgreeToTermsMessage, false },
        { "a@example.com", "Good-pass-1", "Good-pass-2", false, PlumoSignUpView.PasswordMismatchMessage, false },
        { "", "Good-pass-1", "Good-pass-2", false, "", false },
        { "a@example.com", "", "Good-pass-2", true, "", false },
        { "a@example.com", "Good-pass-1", "Good-pass-1", true, "", true },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void The_sign_up_form_says_why_it_cannot_be_sent(string email, string password, string confirmation, bool agreed, string line, bool open)
    {
        OpenView(AccountViewType.PlumoSignUp);
        SignUp.termsToggle!.IsOn = agreed;
        SignUp.emailInput!.Text = email;
        SignUp.passwordInput!.Text = password;
        SignUp.confirmPasswordInput!.Text = confirmation;

        Assert.Equal(line, SignUp.ErrorText);
        Assert.Equal(open, SignUp.submitButton!.IsInteractable());
    }

    /// <summary>
    /// Each case fills all fields, repeats the password correctly and agrees to the terms, so the
    /// form can be sent and the refusal comes after the submit.
    /// </summary>
    public static TheoryData<string, string> SignUpRefusals => new()
    {
        { "not-an-email", AccountTexts.InvalidEmail },
        { "weak", AccountTexts.WeakPassword },
        { "taken", "Email already linked to another account." },
    };

    [Theory]
    [MemberData(nameof(SignUpRefusals))]
    public void A_refused_sign_up_keeps_the_form_and_is_not_reported(string refusal, string line)
    {
        var (_, taken) = EmailAccountOnBackend(Password);
        OpenView(AccountViewType.PlumoSignUp);
        var (email, password) = refusal switch
        {
            "not-an-email" => ("someone@", "Good-pass-1"),
            "weak" => (NewEmail(), "abc12"),
            _ => (taken, "Good-pass-1"),
        };
        SignUp.emailInput!.Text = email;
        SignUp.passwordInput!.Text = password;
        SignUp.confirmPasswordInput!.Text = password;
        SignUp.termsToggle!.IsOn = true;
        var errors = Errors.Count;

        Host.ClickText(AccountTexts.CreateAccount);
        WaitUntilUsable(SignUp);

        Assert.Equal(line, SignUp.ErrorText);
        Assert.Equal(errors, Errors.Count);
        Assert.False(Session.IsSignedIn);
        // The typed address must survive the refusal, so the player can correct it.
        Assert.Equal(email, SignUp.emailInput.Text);
    }

    public static TheoryData<string, string, bool> ResetOutcomes => new()
    {
        { "known", PasswordResetView.SuccessMessage, false },
        { "unknown", PasswordResetView.NotFoundMessage, false },
        { "server down", PasswordResetView.UnavailableMessage, true },
    };

    [Theory]
    [MemberData(nameof(ResetOutcomes))]
    public void A_reset_request_shows_its_outcome_on_the_line(string outcome, string line, bool reported)
    {
        var (_, email) = EmailAccountOnBackend(Password);
        var mail = Path.Combine(Backend.DataDir, "mail");
        // The backend is shared between tests, so mails are counted against this starting number
        // and not against zero. The folder may not exist before the first mail, which counts as
        // none.
        var mailed = Directory.Exists(mail) ? Directory.GetFiles(mail).Length : 0;
        if (outcome == "server down") FaultProbe.Fail("POST", "/v1/auth/send-password-reset", 503);
        OpenView(AccountViewType.PasswordReset);
        Assert.False(Reset.submitButton!.IsInteractable());
        // The "server down" case uses a known address, so the injected 503 is the one thing that
        // sets it apart from the successful case.
        Reset.emailInput!.Text = outcome == "unknown" ? NewEmail() : email;
        var errors = Errors.Count;

        Host.ClickText(AccountTexts.SendResetLink);
        WaitUntilUsable(Reset);

        Assert.Equal(line, Reset.ErrorText);
        Assert.Equal(reported, Errors.Count > errors);
        // A known address must add exactly one mail file, and the other two outcomes none.
        Assert.Equal(outcome == "known" ? mailed + 1 : mailed, Directory.Exists(mail) ? Directory.GetFiles(mail).Length : 0);
    }

    public override void Dispose()
    {
        // The probe is static, so a 503 rule left in place would reach into later tests.
        FaultProbe.Clear();
        base.Dispose();
    }
}
