using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests.Road;

/// <summary>
/// A new player's first rolls on the main game, each landing shown as the player meets it: the first kibbles explain
/// the box bar, later kibbles burst into the bar, and a question mark offers rolls that reach the backend.
/// </summary>
public sealed class RewardsRoadTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    private static readonly Waypoint.TileType[] KibbleTiles = [Waypoint.TileType.smallKibbles, Waypoint.TileType.kibbles, Waypoint.TileType.manyKibbles];

    public override void Dispose()
    {
        StoredSettings.DeleteKey(MainGameBarExplain.BoxAnimationKey);
        RemoteConfig.ResetToDefaults();
        base.Dispose();
    }

    // Tiles a walk may stop on on its way: they pay into the box and open nothing.
    private static readonly Waypoint.TileType[] QuietTiles =
    [
        Waypoint.TileType.empty, Waypoint.TileType.smallPlumo, Waypoint.TileType.plumo, Waypoint.TileType.manyPlumo,
        Waypoint.TileType.smallKibbles, Waypoint.TileType.kibbles, Waypoint.TileType.manyKibbles,
    ];

    // The scripted rolls from the dog's tile to the nearest tile of one of the kinds, stopping only on quiet tiles.
    private List<int> RouteTo(int from, Waypoint.TileType[] kinds)
    {
        var tiles = Page.boardGameManager!.waypointManager!.MyWaypoints;
        var paths = new Dictionary<int, List<int>> { [from] = [] };
        var queue = new Queue<int>([from]);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            for (var hops = 1; hops <= 6; hops++)
            {
                var to = (at + hops) % tiles.Count;
                if (paths.ContainsKey(to)) continue;
                var path = new List<int>(paths[at]) { hops };
                if (kinds.Contains(tiles[to].tileType)) return path;
                if (!QuietTiles.Contains(tiles[to].tileType)) continue;
                paths[to] = path;
                queue.Enqueue(to);
            }
        }
        throw new InvalidOperationException($"No way to a {string.Join("/", kinds)} tile from {from}.");
    }

    private void Roll(Waypoint.TileType[] kinds)
    {
        var route = RouteTo(DataBaseRef.UserData!.boardLocation, kinds);
        foreach (var hops in route)
        {
            Host.StepUntil(() => !Page.rollInProgress && !Page.dogMovementBlocked && !Page.screenBlocked, what: "the roll button free");
            var index = (int)DataBaseRef.UserData!.rollsSum;
            while (Page.firstSequences.Count <= index) Page.firstSequences.Add(new FirstSequence());
            Page.firstSequences[index] = new FirstSequence { rollResult = hops };
            Host.ClickText("ROLL");
        }
    }

    [Fact]
    public void A_new_players_first_landings_explain_the_box_burst_kibbles_and_offer_rolls()
    {
        OpenGame(Allowance(10, 0, Backend.Clock.GetUtcNow().UtcDateTime, givenToday: 3, rollsSum: 0));
        Host.StepUntil(() => DataBaseRef.UserData!.rolls == 10 && BackendRolls() == 10, what: "the new player's rolls");
        RemoteConfig.AnimateOnBoardingBar = true;
        StoredSettings.DeleteKey(MainGameBarExplain.BoxAnimationKey);

        // First kibbles: the bar explainer, closable after 6 s, and the roll waits for it.
        Assert.Single(RouteTo(DataBaseRef.UserData!.boardLocation, KibbleTiles));
        Roll(KibbleTiles);
        var explainer = Page.mainGameBarExplain!;
        Host.StepUntil(() => explainer.Owner.ActiveInHierarchy, what: "the bar explainer");
        Host.StepUntil(() => explainer.Closable, what: "the explainer's close");
        Assert.True(Page.screenBlocked);
        Host.ClickText("Got it!");
        Assert.False(explainer.Owner.ActiveInHierarchy);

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
