#if DEVELOPMENT_BUILD
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Platform;
using Plumo.Game.Tests.App.Hub;

namespace Plumo.Game.Tests.DevTools;

/// <summary>
/// The debug panel in the game's own scene against the local backend: present only in the Development environment,
/// opened with F12, its buttons pressed through the real hit test.
/// </summary>
public sealed class DebugPanelTests(LocalBackendFixture backend) : HubTest(backend)
{
    private static readonly string[] s_labels =
    [
        DebugPanelTexts.Ads, DebugPanelTexts.Contacts, DebugPanelOptions.FirebaseCategory, DebugPanelTexts.MiniGames, DebugPanelTexts.Miscellaneous,
        DebugPanelTexts.ShowMediationDebugger, DebugPanelTexts.RequestPermissions, DebugPanelTexts.ListContacts, DebugPanelTexts.UserId,
        DebugPanelTexts.SignOutLocally, DebugPanelTexts.FcmToken, DebugPanelTexts.SignOut, DebugPanelTexts.Force404, DebugPanelTexts.PetYourDog,
        DebugPanelTexts.PlumoOrNot, DebugPanelTexts.Shower, DebugPanelTexts.TrickTime, DebugPanelTexts.ClearAllStoredSettings,
        "Contacts Permission Status: Unknown",
    ];

    private readonly List<string> m_log = [];

    public override void Dispose()
    {
        Log.RemoveSink(OnLog);
        base.Dispose();
    }

    private void OnLog(LogLevel level, string line)
    {
        lock (m_log) m_log.Add(line);
    }

    private DebugPanel OpenPanel()
    {
        Host.PressKey(DebugPanel.ToggleKey);
        Host.Step();
        var panel = Scene.FindFirst<DebugPanel>()!;
        Assert.True(panel.IsShown);
        return panel;
    }

    private void Press(DebugPanel panel, string label, string? result = null)
    {
        Host.ClickText(label);
        if (result != null) Host.StepUntil(() => panel.Result == result, what: $"\"{result}\" after {label}");
    }

    [Theory]
    [InlineData("Production")]
    [InlineData("Staging")]
    public void Production_and_staging_have_no_panel_and_F12_opens_nothing(string environment)
    {
        AppSettings.Current.environment = environment;
        Host.Build(GameScene.Build);
        Host.Step(2);
        Host.PressKey(DebugPanel.ToggleKey);
        Host.Step(2);

        Assert.Null(Scene.FindFirst<DebugPanel>(includeInactive: true));
        Assert.DoesNotContain(DebugPanelTexts.Force404, Host.VisibleTexts());
    }

    [Fact]
    public void F12_shows_the_categories_and_labels_over_the_page_and_F12_or_the_close_button_hides_them()
    {
        StartHubSignedOut();
        Assert.DoesNotContain(DebugPanelTexts.Title, Host.VisibleTexts());

        var panel = OpenPanel();
        var shown = Host.VisibleTexts();
        Assert.All(s_labels, label => Assert.Contains(label, shown));
        Assert.Contains(DebugPanelTexts.Ready, shown);
        // The card sits on the right half, over the canvas of every page.
        var card = ((RectTransform)panel.Owner.Children[0].Transform).GetCanvasCorners();
        Assert.True(card.Max(c => c.X) > 1000 && card.Min(c => c.X) > 200, "the card is not on the right");
        Assert.True(panel.Owner.GetComponent<Canvas>()!.SortingOrder > AppShell.OverlaySortingOrder);

        Host.PressKey(DebugPanel.ToggleKey);
        Host.Step();
        Assert.DoesNotContain(DebugPanelTexts.Title, Host.VisibleTexts());
        OpenPanel();
        Host.Click(panel.Owner.GetComponentsInChildren<Button>().First(b => b.Owner.Name == "CloseButton"));
        Host.Step();
        Assert.False(panel.IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_id_options_copy_the_user_id_or_null_and_the_push_token_or_null(bool signedIn)
    {
        if (signedIn) StartHub();
        else StartHubSignedOut();
        var panel = OpenPanel();

        Press(panel, DebugPanelTexts.UserId, DebugPanelTexts.CopiedUserId);
        Assert.Equal(signedIn ? Uid : DebugPanelTexts.Null, Clipboard.GetText());
        Press(panel, DebugPanelTexts.FcmToken, DebugPanelTexts.CopiedPushToken);
        Assert.Equal(FirebaseMessagingNotification.Token ?? DebugPanelTexts.Null, Clipboard.GetText());
        if (!signedIn) Assert.Equal(DebugPanelTexts.Null, Clipboard.GetText());
    }

    [Fact]
    public void Force_404_sends_one_failed_request_to_the_error_sink()
    {
        StartHub();
        Host.StepUntil(() => FirebaseInitializer.isInitialized, what: "the hosted services");
        var before = SinkCount(CrashSink);
        var panel = OpenPanel();

        Press(panel, DebugPanelTexts.Force404, DebugPanelTexts.Force404Reported(404));

        SinkLines(CrashSink, before + 1);
        Host.StepSeconds(0.5);
        // The game's start may report its own troubles beside it; the probe's is one report.
        var report = Assert.Single(SinkLines(CrashSink, before + 1).Skip(before),
            r => ((string?)r["keys"]?["RequestUri"])?.EndsWith("/fake-endpoint", StringComparison.Ordinal) == true);
        Assert.Equal("404", (string?)report["keys"]!["StatusCode"]);
    }

    [Fact]
    public void Mini_game_buttons_do_nothing_while_the_main_game_is_not_open()
    {
        StartHub();
        Hub.WelcomeToMyDogs();
        var panel = OpenPanel();

        foreach (var game in new[] { DebugPanelTexts.PetYourDog, DebugPanelTexts.PlumoOrNot, DebugPanelTexts.Shower, DebugPanelTexts.TrickTime })
        {
            Press(panel, game, DebugPanelTexts.MainGameNotOpen);
        }
        Assert.False(Hub.transitionPage!.Owner.ActiveSelf);
        Assert.True(Hub.myDogsPage!.Owner.ActiveSelf);
        Assert.DoesNotContain(HubLog.Lines, l => l.Contains("MiniGame", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(DebugPanelTexts.SignOut, false)]
    [InlineData(DebugPanelTexts.SignOutLocally, true)]
    public void Both_sign_outs_sign_the_services_out_and_only_sign_out_locally_restarts_the_scene(string option, bool restarts)
    {
        StartHub();
        Host.StepUntil(() => FirebaseInitializer.firebaseAuth?.CurrentUser != null, what: "the hosted sign-in");
        var hub = Hub;
        var options = DebugPanelOptions.Current;
        OpenPanel();
        var signedOutAtReload = false;
        void OnReloaded() => signedOutAtReload = FirebaseInitializer.firebaseAuth?.CurrentUser == null;
        Scene.Reloaded += OnReloaded;
        try
        {
            Host.ClickText(option);
            if (restarts) Host.StepUntil(() => hub.IsDestroyed && Scene.FindFirst<AppUI>() != null, what: "the reloaded scene");
            else Host.Step(3);
        }
        finally
        {
            Scene.Reloaded -= OnReloaded;
        }

        if (restarts)
        {
            Assert.True(signedOutAtReload);
            Assert.Same(options, DebugPanelOptions.Current);
            Assert.NotNull(Scene.FindFirst<DebugPanel>());
        }
        else
        {
            Assert.Null(FirebaseInitializer.firebaseAuth!.CurrentUser);
            Assert.False(hub.IsDestroyed);
            Assert.Equal(DebugPanelTexts.SignedOut, Scene.FindFirst<DebugPanel>()!.Result);
        }
    }

    [Fact]
    public void Contacts_options_ask_through_the_game_prompt_then_log_counts_only_and_refresh_the_status()
    {
        // The desktop address book: one entry with a phone number, access not asked yet.
        File.WriteAllText(FileAddressBook.FilePath,
            """[{"firstName":"Test","lastName":"Contact","emails":[],"phones":["555-0100"]}]""");
        StartHubSignedOut();
        var panel = OpenPanel();
        Log.AddSink(OnLog);

        Host.ClickText(DebugPanelTexts.RequestPermissions);
        Host.StepUntil(() => Host.VisibleTexts().Contains(ContactsAccessPrompt.Question), what: "the access question");
        // The panel sits over every page, the prompt too: the developer puts it away to answer.
        Host.PressKey(DebugPanel.ToggleKey);
        Host.Step();
        Host.ClickText(ContactsAccessPrompt.AllowText);
        Host.PressKey(DebugPanel.ToggleKey);
        Host.StepUntil(() => panel.Result == DebugPanelTexts.ContactsPermission("Granted"), what: "the granted status");
        Assert.Contains("Contacts Permission Status: Granted", Host.VisibleTexts());

        Press(panel, DebugPanelTexts.ListContacts, DebugPanelTexts.ContactsListed(1, 1));
        lock (m_log)
        {
            Assert.Contains(m_log, l => l.Contains("Contacts: 1, with phone numbers: 1", StringComparison.Ordinal));
            Assert.DoesNotContain(m_log, l => l.Contains("Test Contact", StringComparison.Ordinal) || l.Contains("555", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_mediation_debugger_opens_once_the_ads_are_made()
    {
        StartHub();
        var panel = OpenPanel();
        Host.StepUntil(() => AdsManager._applovinAdsProvider != null, what: "the ad networks made at the remote-config fetch");

        Press(panel, DebugPanelTexts.ShowMediationDebugger, DebugPanelTexts.OpenedMediationDebugger);

        Assert.Contains(Plumo.Platform.Ads.MediationClient.DebuggerTitle, Host.VisibleTexts());
    }

    [Fact]
    public void Clear_all_stored_settings_empties_them_on_disk()
    {
        StartHubSignedOut();
        StoredSettings.SetString("debugPanelProbe", "kept?");
        StoredSettings.Save();
        var panel = OpenPanel();

        Press(panel, DebugPanelTexts.ClearAllStoredSettings, DebugPanelTexts.ClearedStoredSettings);

        Assert.False(StoredSettings.HasKey("debugPanelProbe"));
        Assert.DoesNotContain("debugPanelProbe", File.ReadAllText(StoredSettings.FilePath), StringComparison.Ordinal);
    }

}
#endif
