/*
 * Drives the welcome page through its visible texts and buttons against a local backend: first
 * launch, returning player, returning guest, failed connection, totals counter, expired session
 * and sign-up from the popup. Each test prepares session, stored settings and totals first,
 * because opening the page reads them, then steps the host's time and checks what is shown. Two
 * counters record the callbacks handed to the page: one for starting the game, one for going to
 * the account page.
 */
using System.Globalization;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.Account;

public sealed class WelcomePageTests(LocalBackendFixture backend) : AccountTest(backend)
{
    private int m_started;
    private int m_toLogin;

    /// <summary>
    /// State must be arranged before this call: it builds the game, hands over both callbacks and
    /// then runs a full second, in which the page already picks what to show.
    /// </summary>
    private WelcomePage Open()
    {
        var page = StartGame(withWelcome: true)!;
        page.Init(() => m_started++, () => m_toLogin++);
        Host.StepSeconds(1);
        return page;
    }

    /// <summary>
    /// Joins the digit labels in order, so the result keeps its leading zeros: 1250 reads as
    /// 00001250.
    /// </summary>
    private static string Counter(WelcomePage page) => string.Concat(page.itemsText.Select(l => l.Text));

    private bool Shows(string text) => Host.VisibleTexts().Contains(text);

    [Fact]
    public void A_first_launch_as_a_guest_confirms_signs_up_and_starts_the_game_once_the_records_load()
    {
        // An unfinished task holds the totals fetch open, so the counter checked below comes from
        // the stored side, not from a reply.
        Totals.Pending = new TaskCompletionSource();
        var page = Open();
        Assert.Equal(1, page.SessionsAmount);
        Assert.Equal("00140000", Counter(page));
        Assert.True(Shows(WelcomeTexts.PlayAsGuest));
        Assert.True(Shows(WelcomeTexts.SignIn));
        Assert.False(Shows(WelcomeTexts.Start));

        Host.ClickText(WelcomeTexts.PlayAsGuest);
        Host.Step(3);
        // Still fading in: the popup takes no answer yet.
        Host.ClickText(WelcomeTexts.GuestGoOn);
        Host.StepSeconds(0.6);
        Assert.True(Shows(WelcomeTexts.GuestTitle));
        Assert.False(Session.IsSignedIn);

        Host.ClickText(WelcomeTexts.GuestGoOn);
        Host.StepUntil(() => Session.IsGuest, what: "guest account");
        Host.StepUntil(() => Shows(WelcomeTexts.Loading), what: "loading shown");
        Assert.False(Shows(WelcomeTexts.GuestTitle));
        Assert.False(Shows(WelcomeTexts.PlayAsGuest));
        Assert.Equal(0, Shell.GetDaysFromLastGuestLoginConfirmation());

        WelcomeSignals.RaiseUserDataLoaded();
        // The two steps bracket the delay: nothing at 0.1 seconds before videoDelayTime, started
        // by 0.1 seconds after it. The game starts here without a press on a start button.
        Host.StepSeconds(page.videoDelayTime - 0.1);
        Assert.Equal(0, m_started);
        Host.StepSeconds(0.2);
        Assert.Equal(1, m_started);
        Assert.Equal(0, m_toLogin);
        Assert.Contains(Application.Version + "\nUID: " + Session.UserID![..5], page.infoText!.Text);
    }

    [Fact]
    public void A_returning_player_sees_loading_then_the_start_button()
    {
        var (uid, _) = EmailAccountOnBackend();
        // The session is put together by hand from a backend account and a token issued for it, so
        // the page opens as for a player who signed in on an earlier run.
        Session.UserID = uid;
        Session.AccessToken = Backend.Host.Tokens.Issue(uid);
        // Opening counts the current launch on top of the stored number, so 4 becomes 5.
        StoredSettings.SetInt("TotalSessions", 4);
        var gameStarted = 0;
        void OnStarted() => gameStarted++;
        // The event is static, so the handler has to come off in the finally block or it would
        // stay attached for later tests.
        WelcomePage.gameStarted += OnStarted;
        try
        {
            var page = Open();
            Assert.Equal(5, page.SessionsAmount);
            Assert.True(Shows(WelcomeTexts.Loading));
            Assert.False(Shows(WelcomeTexts.PlayAsGuest));

            WelcomeSignals.RaiseUserDataLoaded();
            Host.StepSeconds(page.handAnimaDelayTime + 1);
            Assert.False(Shows(WelcomeTexts.Loading));
            // Unlike the first launch, loaded data alone does not start the game for this player;
            // the press on the start button does.
            Assert.Equal(0, m_started);
            Host.ClickText(WelcomeTexts.Start);

            Assert.Equal(1, m_started);
            Assert.Equal(1, gameStarted);
            Assert.Equal(1, Shell.TotalSessionCountForVevAziri);
        }
        finally
        {
            WelcomePage.gameStarted -= OnStarted;
        }
    }

    /// <summary>
    /// Launch 2 asks although only 3 days have passed, while launch 3 with the same 3 days does
    /// not. From there the age decides: 7 days asks, 6.96 days (about 167 of 168 hours) does not,
    /// and a guest with no stored answer is not asked at launch 5.
    /// </summary>
    public static TheoryData<int, double?, bool> GuestAsks => new()
    {
        // launch, days since the last answer (none: never answered), whether the popup asks
        { 2, 3, true },
        { 3, 3, false },
        { 3, 7, true },
        { 4, 6.96, false },
        { 5, null, false },
    };

    [Theory]
    [MemberData(nameof(GuestAsks))]
    public void A_returning_guest_is_asked_again_on_early_launches_and_after_a_week(int launch, double? daysAgo, bool asks)
    {
        SignIn();
        // One less than the wanted launch, since opening the page adds one.
        StoredSettings.SetInt("TotalSessions", launch - 1);
        if (daysAgo is { } days)
        {
            // Written only when the row has an age, so the null row leaves the setting absent. The
            // round-trip format keeps the full precision that the 6.96 day case relies on.
            StoredSettings.SetString("Development_LastGuestLoginConfirmationDate",
                (Time.UtcNow - TimeSpan.FromDays(days)).ToString("O", CultureInfo.InvariantCulture));
        }
        Open();
        Assert.True(Shows(WelcomeTexts.Continue));

        Host.ClickText(WelcomeTexts.Continue);
        Host.StepSeconds(0.6);

        Assert.Equal(asks, Shows(WelcomeTexts.GuestTitle));
        // Without the popup the press goes straight on to loading, so exactly one of the two texts
        // shows.
        Assert.Equal(!asks, Shows(WelcomeTexts.Loading));
    }

    [Fact]
    public void Without_a_connection_the_guest_sign_up_fails_back_to_the_buttons_and_a_slow_load_is_reported()
    {
        var reports = new List<bool>();
        void OnSlow(bool slow) => reports.Add(slow);
        InternetConnection.SlowInternetReported += OnSlow;
        try
        {
            Totals.Pending = new TaskCompletionSource();
            RestEnvironments.Configure(new BackendHosts { Test = RefusedUrl() });
            Open();
            // Opening against a refused address may already have logged errors, so the wait below
            // looks for one beyond this count.
            var errors = Errors.Count;

            Host.ClickText(WelcomeTexts.PlayAsGuest);
            Host.StepSeconds(0.6);
            Host.ClickText(WelcomeTexts.GuestGoOn);
            Host.StepUntil(() => Errors.Count > errors, what: "the failed sign-up reported");
            Host.StepSeconds(1);
            Assert.True(Shows(WelcomeTexts.PlayAsGuest));
            Assert.False(Shows(WelcomeTexts.Loading));
            Assert.False(Session.IsSignedIn);

            Host.StepSeconds(WelcomePage.LowInternetDelay);
            // More than LowInternetDelay has passed since opening, and the slow load was still
            // reported a single time.
            Assert.Equal([true], reports);
            // Finishing the held fetch is what brings the second report, false, which takes the
            // warning back.
            Totals.Pending.SetResult();
            Host.Step(3);
            Assert.Equal([true, false], reports);
        }
        finally
        {
            InternetConnection.SlowInternetReported -= OnSlow;
        }
    }

    [Fact]
    public void The_counter_counts_up_to_the_backend_totals_then_shows_the_rescued_dogs()
    {
        Shell.TotalPlumos = 1000;
        Shell.TotalRescuedDogs = 300;
        // Both fetched values exceed the stored ones, so the counter has a distance to climb and
        // the shell must take the new totals; 1250.5 ends as 1250.
        Totals.Plumos = 1250.5;
        Totals.Adopted = 321;
        var page = Open();
        Host.StepSeconds(page.totalAnimationDuration);

        Assert.Equal("00001250", Counter(page));
        Assert.Equal(1250, Shell.TotalPlumos);
        Assert.Equal(321, Shell.TotalRescuedDogs);
        Assert.True(Shows(WelcomeTexts.TotalPlumos));

        // Half a second beyond the change time lets the title switch; the count to 321 then needs
        // its own full animation time.
        Host.StepSeconds(WelcomePage.ScreenChangeTime + 0.5);
        Assert.True(Shows(WelcomeTexts.TotalRescuedDogs));
        Assert.False(Shows(WelcomeTexts.TotalPlumos));
        Host.StepSeconds(page.totalAnimationDuration);
        Assert.Equal("00000321", Counter(page));

        // The page goes away and comes back (the sign-in load) while the rescued title shows: the plumos count
        // again under their own title.
        page.Owner.SetActive(false);
        page.Owner.SetActive(true);
        Host.StepSeconds(page.totalAnimationDuration);
        Assert.Equal("00001250", Counter(page));
        Assert.True(Shows(WelcomeTexts.TotalPlumos));
        Assert.False(Shows(WelcomeTexts.TotalRescuedDogs));
    }

    [Fact]
    public void A_dead_kept_token_brings_the_player_back_to_the_welcome_buttons()
    {
        SignIn();
        // Moves the backend's clock past the life of the token that SignIn has just stored, so the
        // page opens with a session the backend no longer accepts.
        Backend.Clock.Advance(TimeSpan.FromDays(31));
        Open();
        Assert.False(Session.IsSignedIn);
        Assert.True(Shows(WelcomeTexts.PlayAsGuest));
        Assert.False(Shows(WelcomeTexts.Loading));
    }

    [Fact]
    public void Signing_up_from_the_popup_opens_the_account_page_and_the_new_account_starts_the_game()
    {
        var page = Open();
        Host.ClickText(WelcomeTexts.PlayAsGuest);
        Host.StepSeconds(0.6);
        Host.ClickText(WelcomeTexts.GuestSignUp);
        Host.StepSeconds(0.6);
        // The popup's sign-up choice only calls the second callback; showing the account page is
        // left to whoever passed it in.
        Assert.Equal(1, m_toLogin);

        // The account page signs the player up and sends them back here.
        Run(ct => Session.SignUpWithEmailAsync(NewEmail(), "Good-pass-1", ct));
        // The page is not reopened or initialised again: it notices the new session by itself and
        // moves on to loading.
        Host.StepUntil(() => Shows(WelcomeTexts.Loading), what: "loading shown");
        WelcomeSignals.RaiseUserDataLoaded();
        Host.StepSeconds(page.videoDelayTime + 0.1);
        Assert.Equal(1, m_started);
        // The new account follows the first-launch path, starting by itself after videoDelayTime
        // with no start button.
        Assert.False(Shows(WelcomeTexts.Start));
    }
}
