/*
 * The shell's dialogs, popups, banner and loading overlay are built one at a time in a headless
 * scene and used as a player would use them. A test shows a dialog, steps the host's clock so that
 * animations and delays run, clicks by caption, object or position, and then checks the answer,
 * the handlers that ran and what is still visible. Time moves only when a test steps or awaits
 * through the host, so the step lengths are chosen against the dialogs' own timings. Several tests
 * show the same instance twice to prove that nothing leaks from one showing into the next.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.App.Shell;

public sealed class DialogTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each one gets its own host and
    /// scene.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AlertAndConfirmationAnswerWithThePressedButton()
    {
        var dialog = ShellScene.Build(m_host, AlertDialog.Create);
        // The call returns a pending answer at once, and the button press completes it.
        var alert = dialog.ShowAlert("Box shipped!", "Luna's shelter gets it tomorrow.", "Great");
        // The opening animation needs this time before the button can be pressed.
        m_host.StepSeconds(0.3);
        Assert.Contains("Luna's shelter gets it tomorrow.", m_host.VisibleTexts());
        Assert.False(dialog.cancelButton!.Owner.ActiveSelf);
        m_host.ClickText("Great");
        Assert.True(m_host.Await(alert));
        Assert.False(dialog.Owner.ActiveSelf);

        var question = dialog.ShowConfirmation("Leave?", "Your rolls are kept.", "Leave", "Stay");
        m_host.StepSeconds(0.3);
        // The alert hid this button, so a confirmation on the same instance has to bring it back.
        Assert.True(dialog.cancelButton.Owner.ActiveSelf);
        m_host.ClickText("Stay");
        Assert.False(m_host.Await(question));
    }

    [Fact]
    public void OnlyTheFirstPressOfAShowingCounts()
    {
        var dialog = ShellScene.Build(m_host, AlertDialog.Create);
        var question = dialog.ShowConfirmation("Leave?", "Your rolls are kept.", "Leave", "Stay");
        m_host.StepSeconds(0.3);
        // The position is taken while the dialog is fully open, so that the second press can land
        // where "Stay" stood even during closing.
        var stay = UiDriver.ScreenCenter(dialog.cancelButton!.Owner);
        m_host.ClickText("Leave");
        Assert.True(dialog.Owner.ActiveSelf); // still closing
        m_host.ClickAt(stay);
        // The late press on "Stay" is ignored; had it counted, the answer would be false.
        Assert.True(m_host.Await(question));
    }

    [Fact]
    public void ACancelledTokenLeavesTheDialogOpenAndEndsTheAnswerAsCancelled()
    {
        var dialog = ShellScene.Build(m_host, AlertDialog.Create);
        using var cts = new CancellationTokenSource();
        var alert = dialog.ShowAlert("Hi", "A message", "OK", cts.Token);
        m_host.StepSeconds(0.3);
        cts.Cancel();
        // A full second is ample time for a closing animation, so text still visible afterwards
        // means the cancel did not close the dialog.
        m_host.StepSeconds(1);
        Assert.Contains("A message", m_host.VisibleTexts());
        m_host.ClickText("OK");
        // The press closes the dialog, yet the answer is cancelled rather than true. `ThrowsAny`
        // also accepts derived types such as `TaskCanceledException`.
        Assert.ThrowsAny<OperationCanceledException>(() => m_host.Await(alert));
        Assert.False(dialog.Owner.ActiveSelf);
    }

    [Fact]
    public void YesNoPopupRunsTheHandlersOfItsShowingAndKeepsBlankCaptions()
    {
        var popup = ShellScene.Build(m_host, GeneralPopUpUI.Create);
        var pressed = new List<string>();
        // The "no" handler comes before the "yes" handler, while the captions run the other way,
        // "yes" first.
        popup.ShowYesNoPopUp("Adopt Luna?", "Adoption", () => pressed.Add("no 1"), () => pressed.Add("yes 1"), "Adopt", "Later");
        m_host.ClickText("Adopt");
        Assert.False(popup.goParent!.ActiveSelf);

        // A blank or null caption keeps the one from the previous showing, so the buttons still
        // read "Adopt" and "Later".
        popup.ShowYesNoPopUp("Adopt Max?", "Adoption", () => pressed.Add("no 2"), null, "   ", null);
        m_host.Step();
        Assert.Contains("Adopt", m_host.VisibleTexts());
        m_host.ClickText("Later");
        // "no 1" is missing because the second showing replaced the first one's handlers.
        Assert.Equal(["yes 1", "no 2"], pressed);
    }

    [Fact]
    public void SimplePopupHidesThenRunsTheActionOfItsShowing()
    {
        var popup = ShellScene.Build(m_host, SimplePopUpPage.Create);
        var ran = new List<string>();
        popup.Init("Well done!", "You filled a box.", "Collect");
        // The handler records the popup's state at the moment it runs, which makes the order of
        // hiding and calling visible.
        popup.OnConfirm(() => ran.Add(popup.Owner.ActiveSelf ? "while shown" : "after hiding"));
        m_host.ClickText("Collect");
        Assert.Equal(["after hiding"], ran);

        popup.Init("Meet Luna", "She waits for you.", "Open profile");
        popup.SetOpenDogProfile(id => ran.Add($"profile {id}"), new MyPets { petID = 4242 });
        m_host.Step();
        Assert.True(popup.VFX!.ActiveInHierarchy);
        m_host.ClickText("Open profile");
        Assert.False(popup.VFX.ActiveSelf);

        popup.Init("Bye", "See you soon.", "OK");
        // The action is tied to both ways out; the test leaves by the back button, and the confirm
        // button is not pressed.
        popup.OnConfirmOrExitDo(() => ran.Add("either"));
        m_host.Click(popup.back!);
        // One entry per showing proves that an earlier action does not run again when the popup is
        // reused.
        Assert.Equal(["after hiding", "profile 4242", "either"], ran);
    }

    [Fact]
    public void AttentionPopupGrowsAfterItsDelaysAndItsBackButtonAlwaysCloses()
    {
        var popup = ShellScene.Build(m_host, AttentionPopUp.Create);
        Assert.Same(popup, AttentionPopUp.Instance);
        var positive = new List<string>();
        popup.ShowAttentionPopup("Update ready", "A new version is waiting.", true, true, true, null, () => positive.Add("yes"),
            positiveText: "Update", negativeText: "", delay: 1f, buttonDelay: 0.5f);
        var body = popup.container!.Transform;
        var button = popup.positiveButton!.Transform;
        // At 0.95 s the 1 s delay is not over, so the body has not begun to grow.
        m_host.StepSeconds(0.95);
        Assert.Equal(0f, body.LocalScale.X);
        // At 1.45 s the body is full size, but the button's own 0.5 s delay still holds it at
        // zero.
        m_host.StepSeconds(0.5);
        Assert.Equal(1f, body.LocalScale.X, 3);
        Assert.Equal(0f, button.LocalScale.X);
        // By 1.85 s the button has finished growing as well.
        m_host.StepSeconds(0.4);
        Assert.Equal(1f, button.LocalScale.X, 3);
        // An empty caption is written as it is, unlike a null one, which leaves the text alone.
        Assert.Equal("", popup.negativeButtonText!.Text);

        m_host.ClickText("Update");
        Assert.Equal(["yes"], positive);
        Assert.False(popup.bg!.ActiveSelf);

        // With the positive button switched off, the back button must still close the popup.
        popup.ShowAttentionPopup("Hello", "Again", isPositiveButtonEnabled: false);
        m_host.StepSeconds(0.5);
        Assert.Equal("Update", popup.positiveButtonText!.Text); // a null caption keeps the old one
        m_host.Click(popup.backButton!);
        Assert.False(popup.container.ActiveSelf);
    }

    [Fact]
    public void TextBannerFadesInStaysAndHidesItself()
    {
        var banner = ShellScene.Build(m_host, TextPopUpPage.Create);
        banner.textFadeInTime = 0.5f;
        banner.textDelay = 2f;
        banner.Init("+3 rolls", "for sharing your progress");
        banner.Owner.SetActive(true);
        // Halfway through the 0.5 s fade alpha should be near 0.5; the wide range allows for frame
        // steps.
        m_host.StepSeconds(0.25);
        Assert.InRange(banner.group!.Alpha, 0.1f, 0.9f);
        m_host.StepSeconds(1.5);
        Assert.Equal(1f, banner.group.Alpha);
        Assert.Contains("for sharing your progress", m_host.VisibleTexts());
        // This makes 3.05 s in all, past the 0.5 s fade and the 2 s stay, with about half a second
        // left for hiding.
        m_host.StepSeconds(1.3);
        Assert.False(banner.Owner.ActiveSelf);
    }

    [Fact]
    public void LoadingOverlayMovesWhereAskedAndIsGoneWithItsComponent()
    {
        // Hiding must be harmless before any overlay has been built.
        LoadingPopup.HideLoading();
        var popup = ShellScene.Build(m_host, LoadingPopup.Create);
        Assert.False(LoadingPopup.loading!.ActiveSelf);
        LoadingPopup.HideLoading();
        LoadingPopup.ShowLoading(new Vector3(300, 700, 0));
        Assert.True(LoadingPopup.loading.ActiveSelf);
        Assert.Equal(new Vector3(300, 700, 0), LoadingPopup.loading.Transform.Position);
        LoadingPopup.HideLoading();
        Assert.False(LoadingPopup.loading.ActiveSelf);

        popup.Owner.Destroy();
        // The step lets the destruction take effect, which clears the static reference.
        m_host.Step();
        Assert.Null(LoadingPopup.loading);
        // There is no assertion here: the call only has to return without throwing when no overlay
        // exists.
        LoadingPopup.ShowLoading(Vector3.Zero);
    }

    [Fact]
    public void HostedServicesErrorCopiesAReportOnlyWithConsentAndOpensTheContactPageOnce()
    {
        var opened = new List<string>();
        // The opener is static. The recorder keeps a browser from starting, and the finally block
        // takes it out again for later tests.
        Application.UrlOpener = opened.Add;
        try
        {
            Session.Settings = new MemorySessionStore();
            Session.SetEnvironment(Environment.Development);
            Session.UserID = "u-42";
            var popup = ShellScene.Build(m_host, FirebaseErrorPopUp.Create);
            Clipboard.SetText("before");
            popup.Init(Thrown());
            m_host.ClickText(FirebaseErrorPopUp.ButtonText);
            // The toggle is off, so the marker text on the clipboard must survive the press.
            Assert.Equal("before", Clipboard.GetText());
            Assert.Equal([AppSettings.Current.contactUrl], opened);
            m_host.ClickText(FirebaseErrorPopUp.ButtonText);
            Assert.Single(opened); // one press per showing

            // Hiding and initializing again begins a new showing, which makes the button usable
            // once more.
            popup.Owner.SetActive(false);
            popup.Init(Thrown());
            m_host.Click(popup.toggle!);
            Assert.True(popup.toggle!.IsOn);
            m_host.ClickText(FirebaseErrorPopUp.ButtonText);
            var report = Clipboard.GetText();
            // The whole path becomes one mark, while the words around it, such as the code, stay
            // readable.
            Assert.StartsWith("User: u-42\nCould not read <path> (code 7)\n", report);
            // The stack frames keep their method names but lose source file and line, as the
            // checks below require.
            Assert.Contains("at Plumo.Game.Tests.App.Shell.DialogTests.Thrown()", report);
            Assert.DoesNotContain(Path.GetTempPath().TrimEnd('/'), report);
            Assert.DoesNotContain(".cs:line", report);
        }
        finally
        {
            Application.UrlOpener = null;
        }
    }

    [Fact]
    public void ReportsKeepAddressesButNotLocalPaths()
    {
        // The temp path is replaced, while the web address and the quoted path at the end stay as
        // they are.
        var text = FirebaseErrorPopUp.WithoutLocalPaths(
            $"GET https://plumo.example/rest/users failed; see {Path.Combine(Path.GetTempPath(), "x", "log.txt")} or '/nowhere-here/a'");
        Assert.Equal("GET https://plumo.example/rest/users failed; see <path> or '/nowhere-here/a'", text);
        // An exception that was never thrown has no stack trace, so the report ends after its
        // message.
        Assert.Equal("User: (null)\nboom\n", FirebaseErrorPopUp.Report(null, new InvalidOperationException("boom")));
    }

    /// <summary>
    /// The exception is really thrown and caught, because only then does it carry a stack trace
    /// naming this method, which the report test looks for.
    /// </summary>
    private static Exception Thrown()
    {
        try
        {
            throw new IOException($"Could not read {Path.Combine(Path.GetTempPath(), "plumo", "settings.json")} (code 7)");
        }
        catch (IOException e)
        {
            return e;
        }
    }
}
