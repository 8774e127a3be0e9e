using Plumo.Engine;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests;

/// <summary>
/// A turn on the board through the game's own code and the backend over loopback: the roll spent, the dice drawn
/// from a seeded source, the walk timed on the manual clock, the landing booked in the store and on the backend;
/// and the delivery check of a full box for a paying and a free player.
/// </summary>
public sealed class BoardTurnTests : DogOpsTest
{
    private const int Dog = 100002;
    private readonly BoardGameManager m_board;
    private readonly MainGamePage m_page;
    private readonly WaypointManager m_tiles;

    public BoardTurnTests(LocalBackendFixture backend) : base(backend)
    {
        // The game reads the configuration the backend pays from.
        var remote = new FakeRemoteConfigBackend();
        foreach (var (key, value) in ((Plumo.LocalBackend.Emulator.RemoteConfigTemplate)Backend.Host.Services.GetService(typeof(Plumo.LocalBackend.Emulator.RemoteConfigTemplate))!).Values) remote.Server[key] = value;
        RemoteConfig.Backend = remote;
        Host.Await(RemoteConfig.FetchAsync());
        DataBaseRef.UserData = Host.Await(EndPointManager.GetUserDetailsAsync());
        Adopt(Dog);
        DataBaseRef.pets = new Pets { petCollection = Host.Await(EndPointManager.FetchPetsDataAsync(10, -1)) };
        DataBaseRef.currentPetIdStatic = Dog.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DataBaseRef.UserPayments = [];
        DataBaseRef.MainGameData = new MainGameData { animalID = Dog, name = "Maple", nickName = DataBaseRef.UserData!.nickName };
        BoardGameManager.CurrentMultiplierValue = 1;

        (m_board, m_page, m_tiles) = BoardScene.Build(Host);
        m_board.Random = new Random(20);
    }

    private MyPets Pet => DataBaseRef.pets!.petCollection[DataBaseRef.currentPetIdStatic!];

    private Box StoredOpenBox()
    {
        var pet = PlayerPets.Get(Backend.Host.Database, Uid, Dog)!.Data;
        return ((Newtonsoft.Json.Linq.JArray)pet["boxes"]!)[(int)pet["deliveries"]!].ToObject<Box>();
    }

    // A roll as the main page makes it: spent on the device and on the backend, drawn, walked and booked.
    private int Roll()
    {
        var user = DataBaseRef.UserData!;
        m_page.startLocation = user.boardLocation;
        user.rolls--;
        user.rollsSum++;
        Utility.SafeFireAndForget(EndPointManager.UpdateRollsAsync(EndPointManager.IncrementRollsReason.ROLLED, 1, 1, Dog));
        var dice = m_board.DiceLogic();
        m_board.StartRoutine(m_board.MoveForward(dice));
        m_board.ImmediatelyRewardCalculate(dice);
        return dice;
    }

    [Fact]
    public void A_roll_walks_the_dog_tile_by_tile_and_books_the_landing_on_the_device_and_the_backend()
    {
        for (var turn = 0; turn < 6; turn++)
        {
            var from = DataBaseRef.UserData!.boardLocation;
            var before = Pet.boxes![^1];
            var infoBefore = Pet.infoCounter;
            var dice = Roll();
            var landing = (from + dice) % 30;
            Assert.Equal(landing, DataBaseRef.UserData.boardLocation);
            Assert.True(m_board.dogMovingFlag);

            // Dice animation 0.5 s, idle-to-run 0.25 s, then one second and a frame per hop.
            Host.StepSeconds(0.75 + dice - 0.05);
            Assert.True(m_board.dogMovingFlag);
            var arrived = Time.FrameCount;
            Host.StepUntil(() => !m_board.dogMovingFlag, maxFrames: dice + 6, what: "the arrival");
            Assert.True(Time.FrameCount - arrived >= dice, "a frame per hop");
            Assert.Equal(landing, m_page.startLocation);

            var tile = m_tiles.GetCurrentWaypoint(landing)!;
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
            Host.StepSeconds(1.6);
            Assert.False(m_page.dogMovementBlocked);
        }

        // The backend took every write, in the order made, and holds what the device holds.
        Host.Await(EndPointManager.WritesSettledAsync());
        var player = Backend.Host.Documents.Get($"users/{Uid}")!.Data;
        Assert.Equal((9, 6, DataBaseRef.UserData!.boardLocation), ((int)player["rolls"]!, (int)player["rollsSum"]!, (int)player["boardLocation"]!));
        Assert.Equal((Pet.boxes![^1].foodGrains, Pet.boxes[^1].plumos), (StoredOpenBox().foodGrains, StoredOpenBox().plumos));
        Assert.Empty(Errors.Lines);
    }

    private void FillBox(float kibbles)
    {
        var stored = PlayerPets.Get(Backend.Host.Database, Uid, Dog)!;
        stored.Data["boxes"]![0]!["foodGrains"] = kibbles;
        PlayerPets.Save(Backend.Host.Database, Uid, Dog, stored.Data);
        Pet.boxes![0].foodGrains = kibbles;
    }

    [Fact]
    public void A_paying_players_full_box_is_ordered_once_for_two_checks()
    {
        FillBox(330);
        var plan = new PlanInfo
        {
            shipmentPlan = true,
            planSubscriptionDetails = [new PlanSubscriptionDetail { planId = "p1", subscriptionId = "s1", planName = "FREE_DELIVERY" }],
        };
        m_board.mainGameData.planInfo = plan;
        DataBaseRef.MainGameData!.planInfo = plan;
        var shipped = new List<(int Pet, bool Multiplied)>();
        m_page.GameToShippedAction = (pet, _, _, _, multiplied, _) => shipped.Add((pet, multiplied));

        m_board.DeliveryCheck();
        m_board.DeliveryCheck();
        Host.StepUntil(() => shipped.Count > 0, what: "the shipped page");
        Host.Await(EndPointManager.WritesSettledAsync());
        Host.StepSeconds(0.5);

        Assert.Equal([(Dog, false)], shipped);
        Assert.Equal((1, 2, 1), (Pet.deliveries, Pet.boxes!.Length, DataBaseRef.UserData!.deliveredBoxes));
        Assert.Equal((1f, 0f, true), (Pet.boxes[0].meals, Pet.boxes[0].foodGrains, Pet.boxes[0].delivered));
        Assert.Equal(10f, Pet.boxes[1].foodGrains);
        var stored = PlayerPets.Get(Backend.Host.Database, Uid, Dog)!.Data;
        var player = Backend.Host.Documents.Get($"users/{Uid}")!.Data;
        Assert.Equal((1, "100002-0", 1, 1.0), ((int)stored["deliveries"]!, (string)stored["boxes"]![0]!["packageID"]!,
            (int)player["deliveredBoxes"]!, (double)player["userEarning"]!["meals"]!));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void A_free_players_full_box_opens_the_box_page_after_the_shake()
    {
        FillBox(320);
        var opened = new List<int>();
        m_page.gameToboxAction = (animal, _, _, _, _) => opened.Add(animal);

        m_board.DeliveryCheck();
        Host.StepSeconds(1.9);
        Assert.Empty(opened);
        Host.StepSeconds(0.2);
        Assert.Equal([Dog], opened);
        Assert.Equal(0, Pet.deliveries);
    }
}
