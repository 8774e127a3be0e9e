using System.Text.RegularExpressions;
using Newtonsoft.Json.Linq;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;
using Plumo.LocalBackend.Hosting;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A backend whose campaign bars need 3 tokens. Only the bar is written: a whole settings record would name empty
/// player groups and a living world, and the tests' pins (the dice mode) would not apply.
/// </summary>
public sealed class MainBarOfThreeBackend() : LocalBackendFixture(dir => File.WriteAllText(Path.Combine(dir, BackendSettings.FileName),
    new JObject { [nameof(BackendSettings.MainBar)] = JObject.FromObject(new MainBarSettings { Target = 3 }) }.ToString()));

/// <summary>
/// A new guest's first dog's game with a campaign running: after the scripted first game the bar shows with its
/// time left; a roll onto a token tile shows the tokens, fills the bar, plays the full bars' rewards and the next
/// bar takes over, as the backend counted it.
/// </summary>
public sealed class MainBarRoadTests(MainBarOfThreeBackend backend) : AccountTest(backend), IClassFixture<MainBarOfThreeBackend>
{
    public override void Dispose()
    {
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }

    private int BackendRolls() => (int?)Backend.Host.Documents.Get("users/" + Session.UserID)?.Data["rolls"] ?? -1;

    private int BackendRollsSpent() => (int?)Backend.Host.Documents.Get("users/" + Session.UserID)?.Data["rollsSum"] ?? -1;

    [Fact]
    public void Every_player_is_served_the_dice_mode_the_first_game_script_needs()
    {
        // Players of the ball modes get no scripted first game: the road below would wait for its paw.
        var config = Backend.Host.RemoteConfig;
        Assert.All(Enumerable.Range(0, 50), i => Assert.Equal("dice", config.VariantOf("modes", "player-" + i).Name));
    }

    [Fact]
    public void A_running_bar_shows_takes_a_token_landing_and_plays_its_rewards()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        var (_, game) = Host.NewGuestOpensFirstDogsGame();
        Host.PlayFirstGameTutorial(game);
        var bar = Assert.IsType<MainProgressBarUIController>(game.CampaignBar);
        var ui = bar.mainProgressBarUI;
        Host.StepUntil(() => bar.ParentUI.ActiveInHierarchy && ui.txtCollectibleCount.Text == "0 / 3", what: "the campaign bar");
        Assert.Matches(new Regex(@"^\d{2,}:\d{2}:\d{2}$"), ui.txtTimeRemaining.Text);
        var first = MainProgressBarFeature.Instance!.BarId;
        Host.StepUntil(() => BackendRolls() == DataBaseRef.UserData!.rolls, what: "the rolls settled");
        var rolls = BackendRolls();
        var spent = BackendRollsSpent();

        // The landing's 15 tokens fill five bars of 3; each plays its reward, then the sixth bar shows empty.
        Host.RollTo(game, [Waypoint.TileType.progressBarToken], () => Host.WaitForWalkClosingExplainer(game));
        Host.StepUntil(() => ui.txtEarnedCountPopUp.Text == "+15" && Host.VisibleTexts().Contains("+15"), what: "the tokens' popup");
        Host.StepUntil(() => MainProgressBarFeature.Instance!.BarId != first && !game.mainProgressBarUpdateProcessing && !game.screenBlocked,
            maxFrames: 20000, what: "the rewards played");
        Host.StepUntil(() => ui.txtCollectibleCount.Text == "0 / 3" && bar.currentBarId == MainProgressBarFeature.Instance!.BarId, what: "the next bar");

        // One of the five was a bar of 10 rolls: the backend counted it once, the device too.
        Assert.Equal(rolls - (BackendRollsSpent() - spent) + 10, BackendRolls());
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == BackendRolls(), what: "the device's count");
        Assert.Empty(Errors.Lines);
    }
}
