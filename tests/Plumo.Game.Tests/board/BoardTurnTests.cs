using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Game.Tests.MainGame;

namespace Plumo.Game.Tests;

/// <summary>
/// A turn on the composed game's board as the player makes it: the real roll button pressed, the dice drawn from a
/// seeded source, the walk timed on the manual clock, the landing booked on the device and on the backend; a
/// ball's landing books and saves as a press does; and the delivery check of a full box for a paying and a free player.
/// </summary>
public sealed class BoardTurnTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    // Turns rolled past the windows of the board's tutorials: the player has met them all.
    protected override bool AllBoardTutorialsSeen => true;

    private BoardGameManager Board => Page.boardGameManager!;

    private static MyPets Pet => MainGamePage.CurrentPet()!;

    private Box StoredOpenBox()
    {
        var pet = StoredPet();
        return ((Newtonsoft.Json.Linq.JArray)pet["boxes"]!)[(int)pet["deliveries"]!].ToObject<Box>();
    }

    // An empty first box, so that the turns below never fill it (a full box would open its own flow).
    private void OpenEmptyBoxGame()
    {
        OpenGame(pet: p => p["boxes"]![0]!["foodGrains"] = 0.0);
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0, what: "the player's rolls");
    }

    // Free as the player finds it: no walk, and no overlay still asking its store whether to show (its blocker covers
    // the button until the answer comes, which a loaded machine delays); one that shows is tapped away.
    private void WaitForRollButton()
    {
        Host.StepUntil(() => !Page.rollInProgress && !Page.dogMovementBlocked && !Page.screenBlocked && Page.View!.rollButton.Interactable &&
                             !Page.TutorialAsking, what: "the roll button free");
        Road.RoadSteps.TapThroughTutorialOverlays(Host, Page);
    }

    [Fact]
    public void A_press_walks_the_dog_tile_by_tile_and_books_the_landing_on_the_device_and_the_backend()
    {
        OpenEmptyBoxGame();
        var tiles = Board.waypointManager!;
        for (var turn = 0; turn < 6; turn++)
        {
            WaitForRollButton();
            var before = Pet.boxes![^1];
            var infoBefore = Pet.infoCounter;

            Host.ClickText("ROLL");

            // The die shows the hops and the dog has not left its tile yet; the landing is booked in the frame of the
            // press, before the dog has moved (the player's record may come back meanwhile from before the booking:
            // the backend's is the one that counts).
            var dice = int.Parse(Page.View!.diceOutcomeText.Text, System.Globalization.CultureInfo.InvariantCulture);
            var from = Page.startLocation;
            var landing = (from + dice) % 30;
            Assert.True(Board.dogMovingFlag && Page.dogMovementBlocked && Page.screenBlocked);
            var tile = tiles.GetCurrentWaypoint(landing)!;
            var after = Pet.boxes![^1];
            switch (tile.tileType)
            {
                case Waypoint.TileType.smallKibbles or Waypoint.TileType.kibbles or Waypoint.TileType.manyKibbles:
                    Assert.Equal(before.foodGrains + Math.Max(tile.rewardCount, 1), after.foodGrains, 3);
                    break;
                case Waypoint.TileType.smallPlumo or Waypoint.TileType.plumo or Waypoint.TileType.manyPlumo:
                    Assert.Equal((before.plumos + tile.rewardCount, before.foodGrains + 2), (after.plumos, after.foodGrains));
                    break;
                case Waypoint.TileType.dogInfo:
                    Assert.Equal(infoBefore + 1, Pet.infoCounter);
                    break;
                default:
                    Assert.Equal(before, after);
                    break;
            }

            // Dice animation 0.5 s, idle-to-run 0.25 s, then one second and a frame per hop.
            Host.StepSeconds(0.75 + dice - 0.05);
            Assert.True(Board.dogMovingFlag);
            var arrived = Time.FrameCount;
            Host.StepUntil(() => !Board.dogMovingFlag, maxFrames: dice + 6, what: "the arrival");
            Assert.True(Time.FrameCount - arrived >= dice, "a frame per hop");
            Assert.Equal(landing, Page.startLocation);
            Assert.True(Page.dogMovementBlocked);
            Host.StepSeconds(1.6);
            Assert.False(Page.dogMovementBlocked);
            Host.StepUntil(() => (int?)PlayerDocument()["boardLocation"] == landing, what: "the landing on the backend");
            WaitForRollToEnd();
        }

        // The backend took every write, in the order made, and holds what the device holds.
        Host.Await(EndPointManager.WritesSettledAsync());
        var player = PlayerDocument();
        Assert.Equal((DataBaseRef.UserData!.rolls, DataBaseRef.UserData.rollsSum, DataBaseRef.UserData.boardLocation),
            ((int)player["rolls"]!, (int)player["rollsSum"]!, (int)player["boardLocation"]!));
        Assert.Equal((Pet.boxes![^1].foodGrains, Pet.boxes[^1].plumos), (StoredOpenBox().foodGrains, StoredOpenBox().plumos));
        Assert.Empty(Errors.Lines);
    }

    // What one turn from the tile before the target changed: the open box and the dog's info on the device, the
    // open box and the location on the backend.
    private sealed record TurnResult(float Kibbles, float Plumos, int Info, double StoredKibbles, double StoredPlumos, int StoredLocation);

    private const int Hops = 3;

    private TurnResult TurnFrom(int from, Action turn)
    {
        WaitForRollButton();
        Host.Await(EndPointManager.WritesSettledAsync());
        // Both records put the dog on the start tile, as if the player had walked there.
        PlayerRecordDocument(p => p["boardLocation"] = from);
        DataBaseRef.UserData!.boardLocation = from;
        var box = Pet.boxes![^1];
        var info = Pet.infoCounter;
        var stored = StoredOpenBox();
        turn();
        WaitForRollToEnd();
        Host.Await(EndPointManager.WritesSettledAsync());
        var after = Pet.boxes![^1];
        var storedAfter = StoredOpenBox();
        return new TurnResult(after.foodGrains - box.foodGrains, after.plumos - box.plumos, Pet.infoCounter - info,
            storedAfter.foodGrains - stored.foodGrains, storedAfter.plumos - stored.plumos, (int)PlayerDocument()["boardLocation"]!);
    }

    private void PlayerRecordDocument(Action<Newtonsoft.Json.Linq.JObject> change) => Plumo.LocalBackend.Families.PlayerDocument.Change(Backend.Host.Documents, Uid, change);

    [Fact]
    public void A_dice_press_and_a_ball_landing_on_the_same_tile_book_and_save_the_same()
    {
        OpenEmptyBoxGame();
        var tiles = Board.waypointManager!.MyWaypoints;
        Waypoint.TileType[] kinds =
        [
            Waypoint.TileType.smallKibbles, Waypoint.TileType.kibbles, Waypoint.TileType.manyKibbles, Waypoint.TileType.smallPlumo,
            Waypoint.TileType.plumo, Waypoint.TileType.dogInfo, Waypoint.TileType.empty,
        ];
        foreach (var kind in kinds)
        {
            var target = tiles.First(t => t.tileType == kind).index;
            var from = (target - Hops + tiles.Count) % tiles.Count;
            var dice = TurnFrom(from, () =>
            {
                // The script is read at the roll count after the spend.
                var index = (int)DataBaseRef.UserData!.rollsSum;
                while (Page.firstSequences.Count <= index) Page.firstSequences.Add(new FirstSequence());
                Page.firstSequences[index] = new FirstSequence { rollResult = Hops };
                Host.ClickText("ROLL");
            });
            var rolls = DataBaseRef.UserData!.rolls;
            var ball = TurnFrom(from, () => Page.OnBallLanded(Hops, spent: false));

            Assert.Equal(target, dice.StoredLocation);
            Assert.True(dice == ball, $"{kind}: the press gave {dice}, the ball {ball}");
            Assert.True(DataBaseRef.UserData.rolls < rolls, $"{kind}: the ball's turn spent a roll");
        }
        Assert.Empty(Errors.Lines);
    }

    private void FillBox(float kibbles)
    {
        ChangeStoredPet(Dog, p => p["boxes"]![0]!["foodGrains"] = kibbles);
        Pet.boxes![0].foodGrains = kibbles;
    }

    private void OpenGameWaitingForChecks()
    {
        OpenEmptyBoxGame();
        WaitForRollButton();
    }

    [Fact]
    public void A_paying_players_full_box_is_ordered_once_for_two_checks()
    {
        OpenGameWaitingForChecks();
        FillBox(330);
        var plan = new PlanInfo
        {
            shipmentPlan = true,
            planSubscriptionDetails = [new PlanSubscriptionDetail { planId = "p1", subscriptionId = "s1", planName = "FREE_DELIVERY" }],
        };
        Board.mainGameData.planInfo = plan;
        DataBaseRef.MainGameData!.planInfo = plan;
        var shipped = new List<(int Pet, bool Multiplied)>();
        Page.GameToShippedAction = r => shipped.Add((r.PetId, r.Multiplied));

        Board.DeliveryCheck();
        Board.DeliveryCheck();
        Host.StepUntil(() => shipped.Count > 0, what: "the shipped page");
        Host.Await(EndPointManager.WritesSettledAsync());
        Host.StepSeconds(0.5);

        Assert.Equal([(Dog, false)], shipped);
        Assert.Equal((1, 2, 1), (Pet.deliveries, Pet.boxes!.Length, DataBaseRef.UserData!.deliveredBoxes));
        Assert.Equal((1f, 0f, true), (Pet.boxes[0].meals, Pet.boxes[0].foodGrains, Pet.boxes[0].delivered));
        Assert.Equal(10f, Pet.boxes[1].foodGrains);
        var stored = StoredPet();
        var player = PlayerDocument();
        Assert.Equal((1, "100002-0", 1, 1.0), ((int)stored["deliveries"]!, (string)stored["boxes"]![0]!["packageID"]!,
            (int)player["deliveredBoxes"]!, (double)player["userEarning"]!["meals"]!));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_free_players_full_box_opens_the_box_page_after_the_shake()
    {
        OpenGameWaitingForChecks();
        FillBox(320);
        var opened = new List<int>();
        Page.gameToboxAction = r => opened.Add(r.PetId);

        Board.DeliveryCheck();
        Host.StepSeconds(1.9);
        Assert.Empty(opened);
        Host.StepSeconds(0.2);
        Assert.Equal([Dog], opened);
        Assert.Equal(0, Pet.deliveries);
    }
}
