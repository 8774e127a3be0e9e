/*
 * Keeps the wording that account views put on labels, dialogs and the error line as compile-time
 * constants, so a changed text reaches another assembly only once that assembly is rebuilt.
 */
namespace Pages.Account;

/// <summary>The account page's player-facing texts that more than one view shows.</summary>
public static class AccountTexts
{
    public const string WarningTitle = "Warning";
    public const string ContinueText = "Continue";
    public const string CancelText = "Cancel";
    public const string OkText = "OK";
    public const string InvalidEmail = "The email address you provided is invalid.";
    /// <summary>
    /// The 6 is wording only: the sign-up form checks no length, and this shows when the backend or
    /// the hosted authentication refuses the password as weak.
    /// </summary>
    public const string WeakPassword = "Passwords should be at least 6 characters long.";
    /// <summary>
    /// In the sign-up errors ErrorTable.WithMessage adds a line break and the failure's own message
    /// after this text.
    /// </summary>
    public const string OtherError = "An error occured. Please try again.";

    public const string Facebook = "Facebook";
    public const string Google = "Google";
    public const string Apple = "Apple";
    public const string Unlink = "Unlink";
    public const string ContinueWithEmail = "Continue with e-mail";
    public const string SignOut = "Sign out";
    public const string SignUp = "Sign up";
    public const string ForgotPassword = "Forgot password?";
    public const string HaveAccount = "I have an account";
    public const string SendResetLink = "Send reset link";
    public const string CreateAccount = "Create account";
    public const string TermsAgree = "I agree to the";
    public const string TermsOfUse = "Terms of Use";
    public const string Email = "E-mail";
    public const string Password = "Password";
    public const string ConfirmPassword = "Confirm password";

    public const string PageTitle = "Account";
    public const string ProvidersTitle = "Sign in to keep your dogs";
    public const string ProvidersSubtitle = "Your dogs, boxes and rolls follow you to every device.";
    public const string SignedInTitle = "Your account";
    /// <summary>
    /// Must keep its {0}: QuickSignInView.Heading puts the e-mail there when the password provider
    /// is linked and the address is known.
    /// </summary>
    public const string SignedInAsFormat = "Signed in as {0}";
    public const string SignedInWithFormat = "Signed in with {0}";
    /// <summary>
    /// Fills SignedInWithFormat when the password provider is linked but no address is known,
    /// giving "Signed in with e-mail"; it stands mid-sentence, so it is lower case.
    /// </summary>
    public const string EmailProviderName = "e-mail";
    public const string EmailSignInTitle = "Sign in with e-mail";
    public const string EmailSignInSubtitle = "Welcome back! Your dogs missed you.";
    public const string SignUpTitle = "Create your account";
    public const string SignUpSubtitle = "A guest who signs up keeps every dog.";
    public const string ResetTitle = "Reset your password";
    public const string ResetSubtitle = "We'll e-mail you a link to choose a new one.";
}
