/*
 * Tests the provider view of the account page: linking and unlinking Google, the consent time
 * limit, and the sign-out rules for guests, subscribers and full accounts. The tests press real
 * buttons, then answer the consent request or the dialog, and wait with WaitUntilUsable or
 * StepUntil before they check anything. Two inherited counters show where the page went: Backs
 * rises when a sign-in closes it, and Reloads when a sign-out restarts the scene. After either,
 * the page has to be opened again.
 */
using Pages.Account;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Platform.SignIn;

namespace Plumo.Game.Tests.Account.Pages;

public sealed class ProviderViewTests(LocalBackendFixture backend) : AccountPageTest(backend)
{
    private readonly RecordingAnalyticsBackend m_analytics = new();

    private string Error => Providers.ErrorText;

    /// <summary>
    /// One button serves both directions: it starts linking while its label reads Google and
    /// unlinking while it reads Unlink.
    /// </summary>
    private void PressGoogle() => Host.Click(Providers.googleButton!);

    [Fact]
    public void A_guest_links_google_and_the_label_reads_unlink_then_a_second_guest_is_told_it_is_taken()
    {
        StartScene();
        var first = SignUpGuest();
        Open();
        Assert.Equal((AccountTexts.Facebook, AccountTexts.Google), (Providers.facebookLabel!.Text, Providers.googleLabel!.Text));
        Assert.True(Providers.signOutButton!.Owner.ActiveSelf);

        PressGoogle();
        AnswerConsent(approve: true);
        WaitUntilUsable(Providers);
        Assert.Equal(AccountTexts.Unlink, Providers.googleLabel.Text);
        Assert.Equal(AccountTexts.Facebook, Providers.facebookLabel.Text);
        // Linking adds Google to the guest's own account, so the user id stays and the scene is
        // not restarted.
        Assert.Equal(first, Session.UserID);
        Assert.Equal(0, Reloads);

        Run(_ => Session.SignOutAsync());
        // The second guest may only be created after this restart, or the page would be opened in
        // a scene about to be replaced.
        Host.StepUntil(() => Reloads == 1, what: "the restart after the sign-out");
        SignUpGuest();
        Open();
        PressGoogle();
        AnswerConsent(approve: true);
        WaitUntilUsable(Providers);

        Assert.Equal("Google already linked to another account", Error);
        Assert.Equal(AccountTexts.Google, Providers.googleLabel!.Text);
    }

    [Fact]
    public void Unlinking_the_last_provider_asks_first_and_cancel_keeps_it()
    {
        StartScene();
        Open();
        PressGoogle();
        AnswerConsent(approve: true);
        // Nobody is signed in here, so the approval is a sign-in and not a link. It closes the
        // page, which must be opened again to read the label.
        Host.StepUntil(() => Backs == 1, what: "the first sign-in to go back");
        Open();
        Assert.Equal(AccountTexts.Unlink, Providers.googleLabel!.Text);

        PressGoogle();
        // Answer returns the text of the dialog it closes, so this line checks the question and
        // cancels it in one step.
        Assert.Equal(QuickSignInView.LastLinkedAccountMessage, Answer(AccountTexts.CancelText));
        WaitUntilUsable(Providers);
        Assert.Equal(AccountTexts.Unlink, Providers.googleLabel.Text);

        PressGoogle();
        Answer(AccountTexts.ContinueText);
        WaitUntilUsable(Providers);

        Assert.Equal(AccountTexts.Google, Providers.googleLabel.Text);
        // Asks for the provider list again, so the unlinking is proved by more than the label.
        Assert.DoesNotContain(Session.GoogleProviderId, Run(QuickSignInView.GetProvidersAsync));
        Assert.Equal("", Error);
    }

    [Fact]
    public void A_provider_question_left_open_for_five_minutes_ends_as_cancelled_and_the_view_works_again()
    {
        StartScene();
        SignUpGuest();
        Open();
        PressGoogle();
        Host.StepUntil(() => ConsentRequest.Pending != null, what: "the consent dialog");

        // Steps to one second before the limit, in the largest steps Time allows, and the view
        // must still be locked. The two seconds after it end one second past the limit.
        Host.StepSeconds(QuickSignInView.ProviderTimeLimit - 1, dt: Time.MaxDeltaTime);
        Assert.False(Providers.canvasGroup!.Interactable);
        Host.StepSeconds(2, dt: 0.5f);
        WaitUntilUsable(Providers);

        Assert.Equal(QuickSignInView.CancelledByUser, Error);
        Assert.Null(ConsentRequest.Pending);
        Assert.Equal(AccountTexts.Google, Providers.googleLabel!.Text);
        // A click that opens the next view proves that the page takes input again.
        Host.ClickText(AccountTexts.ContinueWithEmail);
        Assert.True(EmailSignIn.Owner.ActiveSelf);
    }

    [Fact]
    public void A_guest_is_warned_before_signing_out_and_cancel_keeps_the_account()
    {
        StartScene();
        var guest = SignUpGuest();
        Open();

        Host.Click(Providers.signOutButton!);
        Assert.Equal(QuickSignInView.AnonymousWarningMessage, Answer(AccountTexts.CancelText));
        // Gives a sign-out that should not happen a few frames to show itself before the user id
        // is compared.
        Host.Step(5);
        Assert.Equal(guest, Session.UserID);

        Host.Click(Providers.signOutButton!);
        Answer(AccountTexts.ContinueText);
        Host.StepUntil(() => Reloads == 1, what: "the restart");
        Assert.False(Session.IsSignedIn);
    }

    [Fact]
    public void A_guest_with_an_active_plan_only_reads_the_alert_and_stays_signed_in()
    {
        StartScene();
        var guest = SignUpGuest();
        DataBaseRef.UserData = new UserData
        {
            planInfo = new PlanInfo { planSubscriptionDetails = [new PlanSubscriptionDetail { blueSnapResponseDetails = "SUCCESS", cancelOn = DateTime.MaxValue }] },
        };
        try
        {
            Open();
            Host.Click(Providers.signOutButton!);
            Assert.Equal(QuickSignInView.AnonymousWithSubscriptionWarningMessage, Answer(AccountTexts.OkText));
            Host.StepSeconds(2);

            Assert.Equal(guest, Session.UserID);
            Assert.Equal(0, Reloads);
        }
        finally
        {
            // The record is static, so it is cleared even when an assertion fails; otherwise the
            // next guest would appear to have a plan.
            DataBaseRef.UserData = null;
        }
    }

    [Fact]
    public void A_full_account_signs_out_a_second_later_without_a_question()
    {
        var (_, email) = EmailAccountOnBackend();
        StartScene();
        FirebaseAnalyticsEvents.Backend = m_analytics;
        Run(ct => Session.SignInWithEmailAsync(email, "abcdef123", ct));
        Open();

        Host.Click(Providers.signOutButton!);
        // Stops 0.2 seconds short of the delay, where the player must still be signed in and no
        // dialog may be open. The restart is awaited after that.
        Host.StepSeconds(QuickSignInView.SignOutDelay - 0.2);
        Assert.False(Dialog.Owner.ActiveInHierarchy);
        Assert.True(Session.IsSignedIn);
        Host.StepUntil(() => Reloads == 1, what: "the restart after the sign-out");

        Assert.False(Session.IsSignedIn);
        Assert.Contains(m_analytics.Events, e => e.Name == "USER_LOGOUT_PRESSED");
    }

    /// <summary>
    /// "EMAIL_PASSWORD" is recognised in both cases, while "Google" in mixed case passes through
    /// unchanged, as does an id that is already mapped. DisplayName falls back to "Provider
    /// profile" for the password provider.
    /// </summary>
    [Fact]
    public void Listed_provider_names_map_to_provider_ids()
    {
        Assert.Equal(
            [Session.PasswordProviderId, Session.PasswordProviderId, Session.GoogleProviderId, Session.AppleProviderId, Session.FacebookProviderId, "Google", Session.GuestProviderId],
            new[] { "EMAIL_PASSWORD", "email_password", "GOOGLE", "APPLE", "FACEBOOK", "Google", Session.GuestProviderId }.Select(QuickSignInView.MapProvider));
        Assert.Equal(["Facebook", "Apple", "Google", "Provider profile"],
            new[] { Session.FacebookProviderId, Session.AppleProviderId, Session.GoogleProviderId, "password" }.Select(QuickSignInView.DisplayName));
    }
}
