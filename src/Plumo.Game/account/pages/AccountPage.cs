using Plumo.Engine;
using Plumo.Engine.UI;

namespace Pages.Account;

/// <summary>
/// The one screen for signing in, signing up, linking, resetting a password and signing out. It only switches its
/// four views (always starting on the provider view), offers a back button, and turns a sign-in into a restart of
/// the app (an account was switched) or a return to the page that opened it. Main thread only.
/// </summary>
public sealed partial class AccountPage : Component
{
    public Button? backButton { get; set; }
    public QuickSignInView? quickSignInView { get; set; }
    public PlumoSignInView? plumoSignInView { get; set; }
    public PlumoSignUpView? plumoSignUpView { get; set; }
    public PasswordResetView? passwordResetView { get; set; }

    /// <summary>Whether a user was signed in when the page was last shown.</summary>
    public bool isPreviouslySignedIn { get; private set; }

    /// <summary>Leaves the page; given the page itself. Set by the hub before it shows the page.</summary>
    public Action<Component>? backAction { get; set; }

    private IEnumerable<AccountView?> Views => [quickSignInView, plumoSignInView, plumoSignUpView, passwordResetView];

    /// <summary>
    /// True only for a signed-in player whose loaded record has a plan that is active; a guest with one is stopped
    /// before losing it.
    /// </summary>
    public static bool UserHasActiveSubscription =>
        Session.IsSignedIn && DataBaseRef.UserData is { } user && user.planInfo.planSubscriptionDetails is { } plans &&
        plans.Any(p => p.IsActive);

    public void Init(Action<Component>? onBack) => backAction = onBack;

    protected override void OnEnable()
    {
        isPreviouslySignedIn = Session.IsSignedIn;
        Session.SignedIn += OnUserSignedIn;
        Session.SignedOut += OnUserSignedOut;
        foreach (var view in Views)
        {
            if (view != null) view.navigate += OnNavigate;
        }
        backButton?.OnClick.AddListener(OnBackClick);
        OnNavigate(AccountViewType.QuickSignIn);
    }

    protected override void OnDisable()
    {
        Session.SignedIn -= OnUserSignedIn;
        Session.SignedOut -= OnUserSignedOut;
        foreach (var view in Views)
        {
            if (view != null) view.navigate -= OnNavigate;
        }
        backButton?.OnClick.RemoveListener(OnBackClick);
        LoadingPopup.HideLoading();
    }

    /// <summary>Shows the asked view (hiding the others, which ends their running work), or leaves for <see cref="AccountViewType.Back"/>.</summary>
    public void OnNavigate(AccountViewType type)
    {
        if (type == AccountViewType.Back)
        {
            backAction?.Invoke(this);
            return;
        }
        // Hide first, so at most one view's work runs and the shown one enables last.
        Show(quickSignInView, type == AccountViewType.QuickSignIn, false);
        Show(plumoSignInView, type == AccountViewType.PlumoSignIn, false);
        Show(plumoSignUpView, type == AccountViewType.PlumoSignUp, false);
        Show(passwordResetView, type == AccountViewType.PasswordReset, false);
        Show(quickSignInView, type == AccountViewType.QuickSignIn, true);
        Show(plumoSignInView, type == AccountViewType.PlumoSignIn, true);
        Show(plumoSignUpView, type == AccountViewType.PlumoSignUp, true);
        Show(passwordResetView, type == AccountViewType.PasswordReset, true);
    }

    private static void Show(AccountView? view, bool shown, bool showing)
    {
        if (view != null && shown == showing) view.Owner.SetActive(shown);
    }

    public void OnBackClick() => backAction?.Invoke(this);

    /// <summary>An account switched while the page was open restarts the app; a first sign-in goes back.</summary>
    public void OnUserSignedIn(string userId)
    {
        if (isPreviouslySignedIn) Scene.Reload();
        else backAction?.Invoke(this);
    }

    public void OnUserSignedOut() => Scene.Reload();
}
