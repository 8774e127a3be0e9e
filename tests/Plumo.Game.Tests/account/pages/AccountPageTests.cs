/*
 * Runs the account page through whole journeys: signing up, switching from a guest account,
 * linking an email to a guest, reopening, signing out, and the subscription check. The base class
 * builds the scene and counts two outcomes that the tests tell apart: going back to the opener,
 * and restarting the app. StartScene has to come before Open, and a guest account is made between
 * the two when the page should open with a session already present.
 */
using Pages.Account;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.Account.Pages;

public sealed class AccountPageTests(LocalBackendFixture backend) : AccountPageTest(backend)
{
    [Fact]
    public void Without_a_session_a_sign_up_by_email_goes_back_to_the_opener_without_a_restart()
    {
        StartScene();
        Open();
        Assert.True(Shows(AccountTexts.Facebook) && Shows(AccountTexts.Google));
        Assert.False(Shows(AccountTexts.Apple));
        Assert.False(Shows(AccountTexts.SignOut));

        Host.ClickText(AccountTexts.ContinueWithEmail);
        Assert.True(Shows(PlumoSignInView.SignInText));
        Host.ClickText(AccountTexts.SignUp);
        var email = NewEmail();
        Type(SignUp.emailInput, email);
        Type(SignUp.passwordInput, "Good-pass-1");
        Type(SignUp.confirmPasswordInput, "Good-pass-1");
        // The three fields are already valid here, so the unticked terms are what keeps the button
        // disabled.
        Assert.False(SignUp.submitButton!.IsInteractable());
        // Pressing the link opens the address without ticking the box: had it done so, the single
        // click on the toggle below would clear it and leave the button disabled.
        Host.ClickText(AccountTexts.TermsOfUse);
        Assert.Equal([AppSettings.Current.websiteUrl + "/termsofuse"], OpenedUrls);
        Host.Click(SignUp.termsToggle!);
        Host.Step();
        Assert.True(SignUp.submitButton.IsInteractable());

        Host.ClickText(AccountTexts.CreateAccount);
        Host.StepUntil(() => Backs == 1, what: "the page to go back");
        // A few more frames give a late restart the chance to show up before Reloads is checked.
        Host.Step(5);

        Assert.Equal(0, Reloads);
        Assert.True(Session.IsSignedIn);
        Assert.False(Session.IsGuest);
        Assert.False(Page.Owner.ActiveSelf);
        Assert.True(Opener.ActiveSelf);
    }

    [Fact]
    public void A_guest_from_the_menu_who_signs_in_by_email_confirms_and_the_app_restarts_once()
    {
        var (uid, email) = EmailAccountOnBackend();
        StartScene();
        // The guest signs up before the page opens, so the email view offers to switch accounts
        // instead of a plain sign-in.
        SignUpGuest();
        Open();
        Host.ClickText(AccountTexts.ContinueWithEmail);
        Assert.True(Shows(PlumoSignInView.SwitchAccountText));
        Type(EmailSignIn.emailInput, email);
        Type(EmailSignIn.passwordInput, "abcdef123");

        Host.ClickText(PlumoSignInView.SwitchAccountText);
        // Answer waits for the dialog, reads its message, then presses the button, so this line
        // both checks the warning and agrees to it.
        Assert.Equal(PlumoSignInView.AnonymousWarningMessage, Answer(AccountTexts.ContinueText));
        Host.StepUntil(() => Reloads > 0, what: "the restart");
        // The wait above ends at the first restart; these frames would reveal a second one.
        Host.Step(5);

        Assert.Equal(1, Reloads);
        Assert.Equal(0, Backs);
        Assert.Equal(uid, Session.UserID);
    }

    [Fact]
    public void A_guest_who_links_an_email_reads_success_with_the_address_and_leaves_without_a_restart()
    {
        StartScene();
        // Kept to prove below that linking adds the email to this same account rather than
        // replacing it.
        var guest = SignUpGuest();
        Open();
        Host.ClickText(AccountTexts.ContinueWithEmail);
        Host.ClickText(AccountTexts.SignUp);
        var email = NewEmail();
        Type(SignUp.emailInput, email);
        Type(SignUp.passwordInput, "Good-pass-1");
        Type(SignUp.confirmPasswordInput, "Good-pass-1");
        Host.Click(SignUp.termsToggle!);
        Host.Step();

        Host.ClickText(AccountTexts.CreateAccount);
        Host.StepUntil(() => Dialog.Owner.ActiveInHierarchy, what: "the success dialog");
        Assert.True(Shows(PlumoSignUpView.LinkSuccessTitle));
        Assert.Equal(PlumoSignUpView.LinkSuccessMessage + " " + email, DialogMessage);
        // The page waits for the dialog: it goes back only after the success message has been
        // answered.
        Assert.Equal(0, Backs);
        Answer(PlumoSignUpView.LinkSuccessButtonText);

        Assert.Equal(1, Backs);
        Assert.Equal(0, Reloads);
        Assert.Equal(guest, Session.UserID);
        // The provider list is asked for after the link, which shows that the password provider is
        // now attached to the guest's account.
        Assert.Contains(Session.PasswordProviderId, Run(QuickSignInView.GetProvidersAsync));
    }

    [Fact]
    public void Every_opening_starts_on_the_provider_view()
    {
        StartScene();
        Open();
        Host.ClickText(AccountTexts.ContinueWithEmail);
        Host.ClickText(AccountTexts.ForgotPassword);
        Assert.True(Reset.Owner.ActiveSelf);
        // Back from a nested view leaves the page at once instead of stepping through the views
        // before it, hence one return.
        Host.Click(Page.backButton!);
        Assert.Equal(1, Backs);

        Open();

        Assert.True(Providers.Owner.ActiveSelf);
        Assert.False(Reset.Owner.ActiveSelf || EmailSignIn.Owner.ActiveSelf || SignUp.Owner.ActiveSelf);
    }

    [Fact]
    public void A_sign_out_restarts_the_app_only_while_the_page_is_shown()
    {
        StartScene();
        // Repeated opening and closing would expose a sign-out handler left attached on hide, or
        // attached again at each opening: the first would restart the app while hidden, the second
        // more than once in the final check.
        for (var i = 0; i < 3; i++)
        {
            Open();
            Host.Click(Page.backButton!);
        }
        SignUpGuest();
        Run(_ => Session.SignOutAsync());
        Host.Step(3);
        Assert.Equal(0, Reloads);

        SignUpGuest();
        Open();
        Run(_ => Session.SignOutAsync());
        Host.Step(3);

        Assert.Equal(1, Reloads);
    }

    /// <summary>
    /// Each of the first four rows breaks a condition: no session, no record, no plan list, no
    /// active plan. The last shows that one active plan is enough, even behind an inactive one.
    /// </summary>
    public static TheoryData<bool, bool, bool?[], bool> Subscriptions => new()
    {
        // signed in, record loaded, plans (null entry: no list; true: active), expected
        { false, true, [true], false },
        { true, false, [], false },
        { true, true, [null], false },
        { true, true, [false, false], false },
        { true, true, [false, true], true },
    };

    [Theory]
    [MemberData(nameof(Subscriptions))]
    public void An_active_subscription_needs_a_session_a_loaded_record_and_an_active_plan(bool signedIn, bool loaded, bool?[] plans, bool expected)
    {
        Session.AccessToken = signedIn ? "token" : null;
        // A lone null entry stands for a missing list, while an empty array stays an empty list.
        // Active plans never run out; inactive ones were cancelled with an end date one day ago.
        var details = plans.Length == 1 && plans[0] == null ? null
            : plans.Select(active => active == true
                ? new PlanSubscriptionDetail { blueSnapResponseDetails = "SUCCESS", cancelOn = DateTime.MaxValue }
                : new PlanSubscriptionDetail { cancelOn = DateTime.UtcNow.AddDays(-1), cancelDone = true }).ToArray();
        DataBaseRef.UserData = loaded ? new UserData { planInfo = new PlanInfo { planSubscriptionDetails = details } } : null;
        try
        {
            Assert.Equal(expected, AccountPage.UserHasActiveSubscription);
        }
        finally
        {
            // Record and token are static, so both are cleared even when the assertion fails, or
            // the next row would start with them.
            DataBaseRef.UserData = null;
            Session.AccessToken = null;
        }
    }
}
