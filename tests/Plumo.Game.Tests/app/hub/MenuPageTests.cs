/*
 * Opens the menu through the hub's route and presses its buttons as a player would, then checks
 * the visible texts, open pages and stored settings. OpenMenu is the shared way in and waits out
 * the opening animation, without which the presses would come too early. The link tests replace
 * the static URL openers, and Dispose clears those and the mute setting so nothing reaches the
 * next test.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.App.Hub;

/// <summary>The menu over the home screen: the short id, its buttons and the sound switch that stays across reloads.</summary>
public sealed class MenuPageTests(LocalBackendFixture backend) : HubTest(backend)
{
    /// <summary>
    /// The test framework makes a new instance for each test, so this list starts empty every time.
    /// </summary>
    private readonly List<string> m_opened = new();

    /// <summary>
    /// An id shorter than seven characters is shown whole, and the 28-character one is cut to
    /// ABCDEFG.
    /// </summary>
    [Theory]
    [InlineData("abcde", "ID: abcde")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01", "ID: ABCDEFG")]
    public void The_menu_shows_the_first_seven_characters_of_the_user_id(string userId, string shown)
    {
        StartHubSignedOut();
        // Set after the signed-out start, which resets the session, and before the menu opens and
        // shows it.
        Session.UserID = userId;

        OpenMenu();

        Assert.Contains(shown, Host.VisibleTexts());
    }

    [Fact]
    public void Reopening_the_menu_keeps_one_invite_listener()
    {
        StartHubSignedOut();
        OpenMenu();
        Host.Click(Hub.menuPage!.backButton!);
        Host.Step();
        Assert.False(Hub.menuPage.Owner.ActiveSelf);

        OpenMenu();
        // A listener added at each opening without removing the last would make this 2, and one
        // press would then run the route twice.
        Assert.Equal(1, Hub.menuPage.inviteFriend!.OnClick.ListenerCount);
        Host.Click(Hub.menuPage.inviteFriend);
        Assert.True(Hub.rescueTeamPage!.Owner.ActiveSelf);
    }

    [Fact]
    public void The_menu_leads_to_the_about_page_and_the_makers_pages()
    {
        // Addresses are recorded in the order of the presses and no browser is started.
        Application.UrlOpener = m_opened.Add;
        StartHubSignedOut();
        OpenMenu();

        Host.ClickText(MenuTexts.Support);
        Host.ClickText(MenuTexts.Shelters);
        Assert.Equal([AppSettings.Current.contactUrl, AppSettings.Current.sheltersUrl], m_opened);

        Host.ClickText(MenuTexts.AboutUs);
        Host.Step();
        Assert.Contains(MenuTexts.AboutTitle, Host.VisibleTexts());
        Assert.Contains(MenuTexts.VersionPrefix + Application.Version, Host.VisibleTexts());
        Host.Click(Hub.aboutUsPage!.backButton!);
        Host.Step();
        Assert.False(Hub.aboutUsPage.Owner.ActiveSelf);
        Assert.True(Hub.menuPage!.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(MenuTexts.Support)]
    [InlineData(MenuTexts.Shelters)]
    public void Where_the_system_has_no_opener_the_menu_says_so_and_offers_the_address_to_copy(string button)
    {
        // Answering false stands for a system that has nothing to open an address with.
        Application.CheckedUrlOpener = _ => false;
        StartHubSignedOut();
        OpenMenu();

        Host.ClickText(button);
        var address = button == MenuTexts.Support ? AppSettings.Current.contactUrl : AppSettings.Current.sheltersUrl;
        Host.StepUntil(() => Host.VisibleTexts().Contains(ExternalOpeners.NoOpenerTitle), what: "the note that nothing opens it");
        Assert.Contains(address, Host.VisibleTexts());
        Host.ClickText(ExternalOpeners.CopyButton);
        Assert.Equal(address, Clipboard.GetText());
        Host.Step(2);
        Assert.DoesNotContain(ExternalOpeners.NoOpenerTitle, Host.VisibleTexts());
        Assert.True(Hub.menuPage!.Owner.ActiveSelf);
    }

    [Fact]
    public void A_tooltip_showing_goes_when_the_menu_opens()
    {
        StartHubSignedOut();
        ToolTipManager.ShowToolTip("A tip over the home screen", 10);
        // The tip grows in first; waiting past that makes sure it was really showing before the
        // menu removes it.
        Host.StepSeconds(ToolTipManager.GrowSeconds + 0.1);
        Assert.Contains("A tip over the home screen", Host.VisibleTexts());

        OpenMenu();
        Assert.DoesNotContain("A tip over the home screen", Host.VisibleTexts());
        Host.Click(Hub.menuPage!.backButton!);
        Host.Step();
        Assert.False(Hub.menuPage.Owner.ActiveSelf);
    }

    [Fact]
    public void Muting_survives_a_reload()
    {
        StartHubSignedOut();
        OpenMenu();
        Host.Click(Hub.menuPage!.soundButton!);
        Assert.True(GameSettings.IsMuted);

        ReloadScene();
        OpenMenu();

        // ReloadScene has replaced the hub, so this reads a newly built menu, whose switch can
        // only know the muting from the stored setting.
        Assert.False(Hub.menuPage!.soundOn);
        Assert.Same(Hub.menuPage.off, Hub.menuPage.sound!.Sprite);
        Host.Click(Hub.menuPage.soundButton!);
        Assert.False(GameSettings.IsMuted);
        Assert.Same(Hub.menuPage.on, Hub.menuPage.sound.Sprite);
    }

    /// <summary>
    /// These are static, so they are cleared here before the base class takes down the rest.
    /// </summary>
    public override void Dispose()
    {
        Application.UrlOpener = null;
        Application.CheckedUrlOpener = null;
        GameSettings.IsMuted = false;
        base.Dispose();
    }

    // The menu scales in before it takes presses.
    private void OpenMenu()
    {
        Hub.MyDogsToMenu();
        // The extra 0.1 second carries the step past the end of the scaling.
        Host.StepSeconds(MenuPage.ScaleSeconds + 0.1);
    }
}
