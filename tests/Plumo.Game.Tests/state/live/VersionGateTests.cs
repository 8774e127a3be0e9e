/*
 * Checks the gate that decides, from the version document, whether the game may load and stay
 * open. The tests set the lowest version and the online flag, start a returning player, and look
 * at the notice, the load counters and the version listener. They cover a gate closed at the
 * start, changes during play, a failed request and versions sent as text.
 */
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.State;

public sealed class VersionGateTests(LocalBackendFixture backend) : StateTest(backend)
{
    /// <summary>
    /// The first and last cases are offline with a version that would pass; the second is online
    /// but asks for more than the app has. An empty message leaves the maintenance notice with its
    /// title alone.
    /// </summary>
    [Theory]
    [InlineData(1.0, false, "Back at noon", "App Maintenance", "Back at noon")]
    [InlineData(99.0, true, "", "Update Available!", "Visit Google Play to get the latest version.")]
    [InlineData(1.0, false, "", "App Maintenance", "")]
    public void A_closed_gate_covers_the_game_with_a_notice_without_buttons_and_loads_nothing(
        double minRequired, bool online, string info, string title, string text)
    {
        SetVersion(minRequired, online, info);
        // Taken before the start, so the search below sees the requests of this start and not
        // earlier ones.
        var mark = LogMark();

        // Waiting for the load would not end, because a closed gate never lets it begin.
        StartReturningPlayer(waitForLoad: false);
        Host.StepUntil(() => AttentionNotice.IsShown, what: "the notice");
        Host.Step(30);

        Assert.Contains(title, Host.VisibleTexts());
        if (text.Length > 0) Assert.Contains(text, Host.VisibleTexts());
        // Inactive buttons are included, so one that is merely hidden would fail the check too.
        Assert.Empty(Plumo.Engine.Scene.FindFirst<AttentionNotice>()!.Owner.GetComponentsInChildren<Button>(includeInactive: true));
        Assert.Equal((0, 0), (Loaded, Ready));
        Assert.DoesNotContain(RequestsSince(mark), r => r.StartsWith("GET /rest/users/details", StringComparison.Ordinal));
        Assert.False(FirestoreUserDataProvider.HasGameVersionListener);
    }

    [Fact]
    public void An_allowed_version_loads_and_the_live_document_then_opens_and_closes_the_gate()
    {
        SetVersion(1.0, true);
        StartReturningPlayer();
        Assert.Equal(1, Loaded);
        Assert.False(AttentionNotice.IsShown);
        Assert.True(FirestoreUserDataProvider.HasGameVersionListener);

        // From here the running game learns of changes through its listener, without a new start.
        SetVersion(1.0, false, "Cleaning the kennels");
        Host.StepUntil(() => AttentionNotice.IsShown, what: "the maintenance notice");
        Assert.False(DataBaseRef.IsServerAvailable);
        Assert.Contains("Cleaning the kennels", Host.VisibleTexts());

        SetVersion(1.0, true);
        Host.StepUntil(() => !AttentionNotice.IsShown, what: "the notice hidden");
        Assert.True(DataBaseRef.IsServerAvailable);

        SetVersion(99.0, true);
        Host.StepUntil(() => AttentionNotice.ShownTitle == PopupConstants.NewVersionAvailable, what: "the update notice");
        Assert.False(DataBaseRef.IsServerAvailable);
    }

    [Fact]
    public void A_failed_version_request_counts_as_available()
    {
        FaultProbe.Fail("GET", "/rest/general/version", 500);

        StartReturningPlayer();

        Assert.Equal(1, Loaded);
        Assert.False(AttentionNotice.IsShown);
    }

    /// <summary>
    /// Part by part, 1.9.3 is below 1.10 because 9 is less than 10. Read as a decimal, 1.10 would
    /// be 1.1 and let 1.9.3 in.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", true)]
    [InlineData("1.9.3", false)]
    public void A_lowest_version_sent_as_text_compares_as_a_dotted_version(string app, bool open)
    {
        // The version is static and shared with other tests, so it is put back in the finally
        // block even when a check fails.
        var version = Plumo.Engine.Application.Version;
        Plumo.Engine.Application.Version = app;
        try
        {
            Plumo.LocalBackend.Families.ServerEvents.SetVersion(Documents, "1.10", true, "");
            // The rule is checked first on the reply alone, then through a whole start.
            Assert.Equal(open, DataBaseRef.ProcessGameVersion(Host.Await(EndPointManager.GetVersionAsync())));
            StartReturningPlayer(waitForLoad: false);
            // Either outcome ends the wait, so a wrong one fails at the assertion instead of
            // running out of steps.
            Host.StepUntil(() => FirestoreUserDataProvider.HasGameVersionListener || AttentionNotice.IsShown, what: "the gate");
            Assert.Equal(open, !AttentionNotice.IsShown);
        }
        finally
        {
            Plumo.Engine.Application.Version = version;
        }
    }
}
