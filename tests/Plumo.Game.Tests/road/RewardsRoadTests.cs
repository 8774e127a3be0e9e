using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.Account;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A new guest's first rolls on a first dog's main game, each landing shown as the player meets it: the scripted
/// first game's roll, whose first kibbles explain the box bar, later kibbles bursting into the bar, and a question
/// mark offering rolls that reach the backend.
/// </summary>
public sealed class RewardsRoadTests(LocalBackendFixture backend) : AccountTest(backend)
{
    private static readonly Waypoint.TileType[] KibbleTiles = [Waypoint.TileType.smallKibbles, Waypoint.TileType.kibbles, Waypoint.TileType.manyKibbles];

    private MainGamePage Page = null!;
    private AppUI Hub = null!;

    public override void Dispose()
    {
        StoredSettings.DeleteKey(MainGameBarExplain.BoxAnimationKey);
        AppSettings.Current = new AppSettings();
        base.Dispose();
    }

    private int BackendRolls() => (int?)Backend.Host.Documents.Get("users/" + Session.UserID)?.Data["rolls"] ?? -1;

    private List<int> RouteTo(int from, Waypoint.TileType[] kinds) => Page.RouteTo(from, kinds);

    private void Roll(Waypoint.TileType[] kinds) => Host.RollTo(Page, kinds);

    [Fact]
    public void A_new_guests_first_rolls_play_the_tutorial_explain_the_box_burst_kibbles_and_offer_rolls()
    {
        AppSettings.Current = new AppSettings { ipLocationUrl = BaseUrl + "/ip-location" };
        StoredSettings.DeleteKey(MainGameBarExplain.BoxAnimationKey);
        (Hub, Page) = Host.NewGuestOpensFirstDogsGame();
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0 && BackendRolls() == DataBaseRef.UserData.rolls, what: "the new guest's rolls");
        Assert.True(RemoteConfig.AnimateOnBoardingBar);

        // The scripted first game: the roll button out of reach, the dog's first line, the paw takes the roll.
        Assert.True(Page.TutorialRunning);
        Assert.Throws<InvalidOperationException>(() => Host.ClickText("ROLL"));
        var line = RemoteConfig.GetValue("Tutorial_Roll_Zero").StringValue;
        Host.StepUntil(() => Host.VisibleTexts().Any(t => t.Contains(line, StringComparison.Ordinal)), what: "the dog's first line");

        // Its roll reaches the first kibbles: the bar explainer, closable after 6 s, and the roll waits for it.
        Assert.Single(RouteTo(DataBaseRef.UserData!.boardLocation, KibbleTiles));
        Roll(KibbleTiles);
        var explainer = Page.mainGameBarExplain!;
        Host.StepUntil(() => explainer.Owner.ActiveInHierarchy, what: "the bar explainer");
        Host.StepUntil(() => explainer.Closable, what: "the explainer's close");
        Assert.True(Page.screenBlocked);
        Host.CloseTrialOfferIfShown();
        Host.ClickText("Got it!");
        Assert.False(explainer.Owner.ActiveInHierarchy);
        var uid = Session.UserID!;
        Host.StepUntil(() => !Page.TutorialRunning && (bool?)Backend.Host.Documents.Get("users/" + uid)?.Data["onBoarding"]?["mainGameBox"] == true,
            what: "the tutorial's end on the backend");

        // The next kibbles fly into the bar with their count.
        var pet = MainGamePage.CurrentPet()!;
        var kibbles = pet.boxes![^1].foodGrains;
        Roll(KibbleTiles);
        Host.StepUntil(() => Host.VisibleTexts().Any(t => t.EndsWith("  kibbles", StringComparison.Ordinal)), what: "the kibble burst");
        Assert.NotEmpty(Page.attractionPage!.emitter.Particles);
        Host.StepUntil(() => !Page.animationFlag && !Page.fillKibblesBarNow, what: "the bar filled");
        Assert.True(pet.boxes![^1].foodGrains > kibbles);
        Assert.Equal($"{(int)pet.boxes[^1].foodGrains}/320", Page.View!.kibbleText.Text);

        // A question mark: the rolls popup, collected, and the rolls on the backend.
        Roll([Waypoint.TileType.questionMark, Waypoint.TileType.bigQuestionMark]);
        Host.StepUntil(() => Host.VisibleTexts().Contains(PromotionPopup.CollectText), what: "the rolls popup");
        var before = BackendRolls();
        var offered = int.Parse(((PromotionPopup)Hub.promotionPopup!).rollsNumberText.Text, System.Globalization.CultureInfo.InvariantCulture);
        Host.ClickText(PromotionPopup.CollectText);
        Host.StepUntil(() => BackendRolls() == before + offered, what: "the question mark's rolls on the backend");
        Assert.Empty(Errors.Lines);
    }
}
