using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Platform.SignIn;
using Utils;

namespace Pages.Account;

/// <summary>
/// The first view of the account page: one button per provider (sign in when nobody is signed in, else link or
/// unlink), the e-mail button and sign-out. Each provider's label reads "Unlink" while it is linked.
/// </summary>
public sealed partial class QuickSignInView : AccountView
{
    /// <summary>How long a provider operation may run before it counts as cancelled, in real seconds.</summary>
    public const double ProviderTimeLimit = 300;

    /// <summary>Game seconds between the sign-out press and the sign-out.</summary>
    public const double SignOutDelay = 1;

    public const string AnonymousWarningMessage = "You're playing as a guest. Signing out will erase your progress. Continue?";
    public const string AnonymousWithSubscriptionWarningMessage =
        "You're signing out of a guest account with an active subscription. Link your account to keep your benefits.";
    public const string LastLinkedAccountMessage = "Unlinking will revert this account to a guest account, risking progress loss. Continue?";
    public const string CancelledByUser = "Authentication cancelled by user.";

    /// <summary>A provider operation's failure as the error line shows it.</summary>
    public static ErrorTable ProviderErrors(string provider) => new(
        ErrorTable.Cancelled(CancelledByUser),
        new ErrorTable.Rule(e => e is IdentityProviderException p && p.Status is IdentityProviderException.InternalError
            or IdentityProviderException.Interrupted or IdentityProviderException.Canceled, _ => CancelledByUser, false),
        new ErrorTable.Rule(e => e is IdentityProviderException, e => $"{e.Message} (Error Code: {((IdentityProviderException)e).StatusName})", false),
        ErrorTable.Session(SessionException.UserAlreadyLinked, DisplayName(provider) + " already linked to another account"),
        ErrorTable.Session(SessionException.EmailExists, "Can't link - email in use"),
        ErrorTable.Session((int)SignInErrorCode.TOO_MANY_ATTEMPTS_TRY_LATER_CODE, "Too many attempts. Try again later"),
        ErrorTable.AnySession(ErrorTable.WithMessage("Unexpected error. Please contact support")),
        ErrorTable.Other(e => e.Message, report: true));

    public Button? facebookButton { get; set; }
    public Button? appleButton { get; set; }
    public Button? googleButton { get; set; }
    public Button? plumoButton { get; set; }
    public Button? signOutButton { get; set; }
    public Label? facebookLabel { get; set; }
    public Label? appleLabel { get; set; }
    public Label? googleLabel { get; set; }
    public Label? titleLabel { get; set; }
    public Label? subtitleLabel { get; set; }
    public Label? plumoLabel { get; set; }

    /// <summary>
    /// What the view's title and line say: a call to sign in for a guest or nobody, else the account it is signed in
    /// with (its e-mail when this device knows it, else the provider).
    /// </summary>
    public static (string Title, string Line) Heading(bool signedIn, IReadOnlyCollection<string> providers, string? email)
    {
        var linked = Linked(providers);
        if (!signedIn || linked.Count == 0) return (AccountTexts.ProvidersTitle, AccountTexts.ProvidersSubtitle);
        if (linked.Contains(Session.PasswordProviderId) && !string.IsNullOrEmpty(email))
            return (AccountTexts.SignedInTitle, string.Format(System.Globalization.CultureInfo.InvariantCulture, AccountTexts.SignedInAsFormat, email));
        var by = linked.Contains(Session.PasswordProviderId) ? AccountTexts.EmailProviderName : DisplayName(linked[0]);
        return (AccountTexts.SignedInTitle, string.Format(System.Globalization.CultureInfo.InvariantCulture, AccountTexts.SignedInWithFormat, by));
    }

    /// <summary>
    /// The e-mail button's caption: an account that is signed in (not a guest) is past "continuing" with an e-mail;
    /// the e-mail form it opens switches the account.
    /// </summary>
    public static string EmailButtonText(bool signedIn, IReadOnlyCollection<string> providers) =>
        signedIn && Linked(providers).Count > 0 ? PlumoSignInView.SwitchAccountText : AccountTexts.ContinueWithEmail;

    private static List<string> Linked(IReadOnlyCollection<string> providers) =>
        providers.Where(p => !string.IsNullOrEmpty(p) && !string.Equals(p, Session.GuestProviderId, StringComparison.OrdinalIgnoreCase)).ToList();

    /// <summary>The provider's name in the "already linked" message.</summary>
    public static string DisplayName(string? provider) => provider switch
    {
        Session.FacebookProviderId => AccountTexts.Facebook,
        Session.AppleProviderId => AccountTexts.Apple,
        Session.GoogleProviderId => AccountTexts.Google,
        _ => "Provider profile",
    };

    /// <summary>A listed provider name as its provider id; ids the session already mapped pass unchanged.</summary>
    public static string MapProvider(string name) => name switch
    {
        "EMAIL_PASSWORD" or "email_password" => Session.PasswordProviderId,
        "GOOGLE" => Session.GoogleProviderId,
        "APPLE" => Session.AppleProviderId,
        "FACEBOOK" => Session.FacebookProviderId,
        _ => name,
    };

    protected override void OnCreate() => appleButton?.Owner.SetActive(false);

    protected override void OnEnable()
    {
        base.OnEnable();
        Utility.SafeFireAndForget(UpdateLabelsAsync(CancellationToken.None));
    }

    protected override void AddListeners()
    {
        facebookButton?.OnClick.AddListener(OnFacebookClick);
        appleButton?.OnClick.AddListener(OnAppleClick);
        googleButton?.OnClick.AddListener(OnGoogleClick);
        plumoButton?.OnClick.AddListener(OnPlumoClick);
        signOutButton?.OnClick.AddListener(OnSignOutClick);
    }

    protected override void RemoveListeners()
    {
        facebookButton?.OnClick.RemoveListener(OnFacebookClick);
        appleButton?.OnClick.RemoveListener(OnAppleClick);
        googleButton?.OnClick.RemoveListener(OnGoogleClick);
        plumoButton?.OnClick.RemoveListener(OnPlumoClick);
        signOutButton?.OnClick.RemoveListener(OnSignOutClick);
    }

    public void OnFacebookClick() => Utility.SafeFireAndForget(HandleProviderAsync(Session.FacebookProviderId));

    public void OnAppleClick() => Utility.SafeFireAndForget(HandleProviderAsync(Session.AppleProviderId));

    public void OnGoogleClick() => Utility.SafeFireAndForget(HandleProviderAsync(Session.GoogleProviderId));

    public void OnPlumoClick() => Navigate(AccountViewType.PlumoSignIn);

    public void OnSignOutClick() => Utility.SafeFireAndForget(HandleSignOutAsync());

    /// <summary>The signed-in account's provider ids; the last known list when they cannot be loaded now.</summary>
    public static async Task<List<string>> GetProvidersAsync(CancellationToken ct)
    {
        if (!Session.IsSignedIn) return [];
        try
        {
            var loaded = await Session.ReloadProvidersAsync(ct);
            ct.ThrowIfCancellationRequested();
            return loaded.Select(MapProvider).ToList();
        }
        catch (Exception)
        {
            return Session.AuthProviders.ToList();
        }
    }

    /// <summary>Refreshes the three labels and the sign-out button; the controls are usable again afterwards.</summary>
    public async Task UpdateLabelsAsync(CancellationToken ct)
    {
        if (IsDestroyed) return;
        await GameTask.SwitchToMainThread();
        if (IsDestroyed) return;
        ct.ThrowIfCancellationRequested();
        await GameTask.NextFrame(ct);
        if (IsDestroyed) return;
        ct.ThrowIfCancellationRequested();
        ShowBusy();
        try
        {
            List<string> providers;
            try
            {
                providers = await GetProvidersAsync(ct);
            }
            catch (Exception e)
            {
                Utility.LogAndReport(e);
                providers = [];
            }
            await GameTask.SwitchToMainThread();
            ct.ThrowIfCancellationRequested();
            if (IsDestroyed) return;
            SetLabel(facebookLabel, providers.Contains(Session.FacebookProviderId), AccountTexts.Facebook);
            SetLabel(appleLabel, providers.Contains(Session.AppleProviderId), AccountTexts.Apple);
            SetLabel(googleLabel, providers.Contains(Session.GoogleProviderId), AccountTexts.Google);
            signOutButton?.Owner.SetActive(Session.IsSignedIn);
            var (title, line) = Heading(Session.IsSignedIn, providers, Session.AccountEmail);
            if (titleLabel != null) titleLabel.Text = title;
            if (subtitleLabel != null) subtitleLabel.Text = line;
            if (plumoLabel != null) plumoLabel.Text = EmailButtonText(Session.IsSignedIn, providers);
        }
        finally
        {
            if (!IsDestroyed) HideBusy();
        }
    }

    private static void SetLabel(Label? label, bool linked, string name)
    {
        if (label != null) label.Text = linked ? AccountTexts.Unlink : name;
    }

    /// <summary>One press of a provider button: sign in, link or unlink, then the labels again.</summary>
    public async Task HandleProviderAsync(string provider)
    {
        var ct = RenewRequest();
        Utility.SafeFireAndForget(TimeLimitAsync(cts!, ProviderTimeLimit));
        SetError("");
        ShowBusy();
        try
        {
            var providers = await GetProvidersAsync(ct);
            Func<string, CancellationToken, Task> operation = !Session.IsSignedIn ? SignInWithProviderAsync
                : providers.Contains(provider) ? UnlinkFromProviderAsync
                : LinkWithProviderAsync;
            // The provider's own question does not listen to the token; the limit ends the wait all the same.
            await operation(provider, ct).WaitAsync(ct);
        }
        catch (Exception e)
        {
            if (e is OperationCanceledException) ConsentRequest.Pending?.Decline();
            ShowFailure(ProviderErrors(provider), e);
        }
        // A fresh token: the operation's own may have run out, and the view must not stay blocked for it.
        if (!IsDestroyed) await UpdateLabelsAsync(DisableCancellationToken);
    }

    public Task SignInWithProviderAsync(string provider, CancellationToken ct) => WithHostedErrors(provider switch
    {
        Session.FacebookProviderId => Session.SignInWithFacebookAsync(ct),
        Session.GoogleProviderId => Session.SignInWithGoogleAsync(ct),
        _ => Task.CompletedTask,
    }, alreadyLinkedQuietly: true);

    public Task LinkWithProviderAsync(string provider, CancellationToken ct) => WithHostedErrors(provider switch
    {
        Session.FacebookProviderId => Session.LinkWithFacebookAsync(ct),
        Session.GoogleProviderId => Session.LinkWithGoogleAsync(ct),
        _ => Task.CompletedTask,
    }, alreadyLinkedQuietly: true);

    public async Task UnlinkFromProviderAsync(string provider, CancellationToken ct)
    {
        var providers = await GetProvidersAsync(ct);
        var remaining = providers.Where(p => p != provider && p != Session.PasswordProviderId && p != Session.GuestProviderId);
        if (!remaining.Any())
        {
            LoadingPopup.HideLoading();
            var answer = await alertDialog!.ShowConfirmation(AccountTexts.WarningTitle, LastLinkedAccountMessage,
                AccountTexts.ContinueText, AccountTexts.CancelText, ct);
            if (errorLabel != null) LoadingPopup.ShowLoading(errorLabel.Transform.Position);
            if (!answer) return;
        }
        await WithHostedErrors(provider switch
        {
            Session.FacebookProviderId => Session.UnlinkFromFacebookAsync(ct),
            Session.GoogleProviderId => Session.UnlinkFromGoogleAsync(ct),
            _ => Task.CompletedTask,
        }, alreadyLinkedQuietly: false);
    }

    // A hosted-authentication refusal ends here on the error line; every other failure goes on to the caller.
    private async Task WithHostedErrors(Task operation, bool alreadyLinkedQuietly)
    {
        try
        {
            await operation;
        }
        catch (Plumo.Platform.Hosted.HostedServiceException e)
        {
            if (alreadyLinkedQuietly && e.ErrorCode == HostedAuthCodes.ProviderAlreadyLinked)
            {
                SetError(e.Message);
                return;
            }
            SetError($"{e.Message} (Error code: {e.ErrorCode})");
            Utility.LogAndReport(e);
        }
    }

    /// <summary>Warns a guest, then signs out one second later; the session's sign-out makes the page restart the app.</summary>
    public async Task HandleSignOutAsync()
    {
        var ct = RenewRequest();
        try
        {
            if (Session.IsGuest)
            {
                if (AccountPage.UserHasActiveSubscription)
                {
                    await alertDialog!.ShowAlert(AccountTexts.WarningTitle, AnonymousWithSubscriptionWarningMessage, AccountTexts.OkText, ct);
                    return;
                }
                var answer = await alertDialog!.ShowConfirmation(AccountTexts.WarningTitle, AnonymousWarningMessage,
                    AccountTexts.ContinueText, AccountTexts.CancelText, ct);
                if (!answer) return;
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }
        ShowBusy();
        try
        {
            await GameTask.Delay(SignOutDelay, TimeKind.Game, ct);
            await Session.SignOutAsync();
            FirebaseAnalyticsEvents.LogManuallyLoggedOut();
        }
        catch (Exception e)
        {
            SetError(e.Message);
            Utility.LogAndReport(e);
        }
        if (!IsDestroyed) await UpdateLabelsAsync(DisableCancellationToken);
    }

    // Cancels the source after the limit in the frame loop's real time, unless it has ended first.
    private static async Task TimeLimitAsync(CancellationTokenSource source, double seconds)
    {
        CancellationToken token;
        try
        {
            token = source.Token;
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        try
        {
            await GameTask.Delay(seconds, TimeKind.Real, token);
            source.Cancel();
        }
        catch (OperationCanceledException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }
}

/// <summary>The hosted authentication's error codes the account views tell apart.</summary>
public static class HostedAuthCodes
{
    public const int EmailInUse = 8;
    public const int InvalidEmail = 11;
    public const int WrongPassword = 12;
    public const int UserNotFound = 14;
    public const int ProviderAlreadyLinked = 15;
    public const int WeakPassword = 23;
}
