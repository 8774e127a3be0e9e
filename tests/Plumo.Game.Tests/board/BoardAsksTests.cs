/*
 * Lands the dog on chosen tiles of a built board scene, steps the host's time and watches whether
 * a popup's owner becomes active. The constructor seeds the static player data and the remote
 * config, then puts AskingNeighbours in BoardNeighbours.Current, which passes the board's calls on
 * to the one NotificationAsks that the tests inspect. SetBox and LandOn prepare the state a real
 * roll would leave, on the backend as well as in the client. Dispose must put the earlier
 * neighbours back, since that reference is static.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.LocalBackend.Families;
using Plumo.Platform;

namespace Plumo.Game.Tests;

/// <summary>
/// The notification asks the board makes after food landings, through the game's asks and their popups: the
/// delivery check counts full boxes, and once the count is reached a food landing shows the delivery ask with
/// its button timer; the lose-dog ask shows the current dog's photo. The board's neighbours are bound here as
/// the game binds them.
/// </summary>
public sealed class BoardAsksTests : DogOpsTest
{
    private const int Dog = 100002;
    /// <summary>
    /// Taken in a field initializer, which runs before the constructor body replaces the current
    /// neighbours, so Dispose can restore them.
    /// </summary>
    private readonly BoardNeighbours m_neighbours = BoardNeighbours.Current;
    private readonly NotificationAsks m_asks = new();
    private readonly BoardGameManager m_board;
    private readonly MainGamePage m_page;
    private readonly WaypointManager m_tiles;

    /// <summary>
    /// Only the three calls about asks are forwarded; the rest keep the base behaviour.
    /// </summary>
    private sealed class AskingNeighbours(NotificationAsks asks) : BoardNeighbours
    {
        public override bool AskIsDue(NotificationAsk ask) => asks.AskIsDue(ask);
        public override void IncrementDeliveryCount() => asks.IncrementDeliveryCount();
        public override Task ShowAskAsync(NotificationAsk ask, CancellationToken cancellationToken) => asks.ShowAskAsync(ask, cancellationToken);
    }

    public BoardAsksTests(LocalBackendFixture backend) : base(backend)
    {
        // The lines after this one change the fetched record, so it has to be loaded first.
        DataBaseRef.UserData = Host.Await(EndPointManager.GetUserDetailsAsync());
        DataBaseRef.UserData!.permittedNotifications = new() { [NotificationAsks.DeliveryType] = true, [NotificationAsks.LoseDogType] = true };
        RemoteConfig.NotificationsReminderEnabled = true;
        // With an interval of 2, the second counted full box makes the ask due. The button timer
        // of 3 is in seconds.
        RemoteConfig.NotificationDeliveryConfig = new() { deliveryCountInterval = 2, buttonTimer = 3, message = "Want to know where your box is?" };
        RemoteConfig.NotificationLoseDogConfig = new() { buttonTimer = 1, message = "Maple is getting hungry." };
        NotificationPermission.Status = NotificationPermissionStatus.NotDetermined;
        // The dog must be adopted before the pets are fetched, or Pet would not find it in the
        // collection.
        Adopt(Dog);
        DataBaseRef.pets = new Pets { petCollection = Host.Await(EndPointManager.FetchPetsDataAsync(10, -1)) };
        DataBaseRef.currentPetIdStatic = Dog.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DataBaseRef.UserPayments = [];
        // Pet is read here for the photo address, so the pets and the current pet id have to be
        // set by now.
        DataBaseRef.MainGameData = new MainGameData
        {
            animalID = Dog, name = "Maple", nickName = DataBaseRef.UserData.nickName, image = Pet.localShelterData.photos![0].large,
        };
        BoardNeighbours.Current = new AskingNeighbours(m_asks);

        (m_board, m_page, m_tiles) = BoardScene.Build(Host, () =>
        {
            // The popups are built inside the scene callback and handed to the asks there; tests
            // and Dispose reach them through m_asks.
            var canvas = SceneObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            var popUps = ServicesScene.BuildPopUps(canvas);
            (m_asks.AdoptionPopUp, m_asks.DeliveryPopUp, m_asks.LoseDogPopUp) = (popUps.Adoption, popUps.Delivery, popUps.LoseDog);
        });
    }

    public override void Dispose()
    {
        // A test may end with a permission request or a popup still open; both are closed before
        // the neighbours are restored.
        PermissionRequest.Pending?.Deny();
        m_asks.DeliveryPopUp?.CloseUI();
        m_asks.LoseDogPopUp?.CloseUI();
        BoardNeighbours.Current = m_neighbours;
        base.Dispose();
    }

    private MyPets Pet => DataBaseRef.pets!.petCollection[DataBaseRef.currentPetIdStatic!];

    /// <summary>
    /// Writes the first box's kibbles both to the backend's stored pet and to the client's copy, so
    /// that the two agree when the board next uses them.
    /// </summary>
    private void SetBox(float kibbles)
    {
        var stored = PlayerPets.Get(Backend.Host.Database, Uid, Dog)!;
        stored.Data["boxes"]![0]!["foodGrains"] = kibbles;
        PlayerPets.Save(Backend.Host.Database, Uid, Dog, stored.Data);
        Pet.boxes![0].foodGrains = kibbles;
    }

    // The reward of the tile the dog stands on, as the walk's end hands it out.
    private void LandOn(params Waypoint.TileType[] kinds)
    {
        // Takes the first of the 30 tiles whose type is one of the given kinds, and throws if the
        // board has none. The location is set directly, without a walk.
        DataBaseRef.UserData!.boardLocation = Enumerable.Range(0, 30).First(i => kinds.Contains(m_tiles.GetTileType(i)));
        // The landing's reward, as the roll before it would have booked it on the backend.
        Earn(Dog, "kibbles", 1000);
        Earn(Dog, "plumos", 10);
        // Starts the reward step for the tile at boardLocation, so the location and the booked
        // reward must be in place before it.
        m_board.CalculateRewardAnimation();
    }

    private static readonly Waypoint.TileType[] Kibbles = [Waypoint.TileType.smallKibbles, Waypoint.TileType.kibbles];
    private static readonly Waypoint.TileType[] Plumos = [Waypoint.TileType.smallPlumo, Waypoint.TileType.plumo];

    [Fact]
    public void The_delivery_ask_shows_with_its_timer_on_the_food_landing_after_the_counted_full_boxes()
    {
        var popup = m_asks.DeliveryPopUp!;
        var opened = 0;
        // Counts how often the board opens the box page, which lets the loop wait for each full
        // box in turn.
        m_page.gameToboxAction = _ => opened++;
        SetBox(320);
        for (var box = 1; box <= 2; box++)
        {
            // Before the second full box, a food landing asks nothing.
            SetBox(0);
            LandOn(Kibbles);
            // Waits a little longer than the ask's own delay, so an ask that was due would be
            // visible by now.
            Host.StepSeconds(NotificationAsks.WaitSeconds + 0.2);
            Assert.False(popup.Owner.ActiveSelf);
            // 320 kibbles fill the first box, which is what the delivery check counts.
            SetBox(320);
            m_board.DeliveryCheck();
            Host.StepUntil(() => opened == box, what: "the full box's page");
        }
        // The second box reached the interval of 2, which also set the available flag. The ask
        // itself waits for the next food landing.
        Assert.Equal((2, 1), (GameSettings.NotifDeliveryCount, GameSettings.NotifDeliveryAvailable));

        SetBox(0);
        LandOn(Kibbles);
        Host.StepUntil(() => popup.Owner.ActiveSelf, what: "the delivery ask");
        Assert.Contains(RemoteConfig.NotificationDeliveryConfig.message!, Host.VisibleTexts());
        Assert.True(NotificationAsks.AskPopUpShowing);
        // Showing the ask clears both the count and the flag, so counting starts again from zero.
        Assert.Equal((0, 0), (GameSettings.NotifDeliveryCount, GameSettings.NotifDeliveryAvailable));
        Assert.True(popup.btnAllow!.Owner.ActiveInHierarchy);
        // Stops 0.2 seconds short of the 3 second timer: Allow can be used already, while Later
        // and Close are still scaled to nothing.
        Host.StepSeconds(RemoteConfig.NotificationDeliveryConfig.buttonTimer - 0.2);
        Assert.Equal((0f, 0f), (popup.btnLater!.Owner.Transform.LocalScale.X, popup.btnClose!.Owner.Transform.LocalScale.X));
        // The button grows over several steps, so the test waits for nearly full scale before it
        // clicks.
        Host.StepUntil(() => popup.btnLater.Owner.Transform.LocalScale.X >= 0.999f, what: "Later grown in");

        Host.ClickText(NotificationPopUpView.LaterText);
        Assert.False(popup.Owner.ActiveSelf);
        Assert.False(NotificationAsks.AskPopUpShowing);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void The_lose_dog_ask_of_the_board_shows_the_current_dogs_photo_and_keeps_it_on_the_dogs_record()
    {
        DataBaseRef.UserData!.rollsSum = 5;
        SetBox(0);
        LandOn(Plumos);
        var popup = m_asks.LoseDogPopUp!;
        Host.StepUntil(() => popup.Owner.ActiveSelf, what: "the lose-dog ask");
        var photo = Host.Await(Utils.Media.MediaLoader.LoadSpriteFromURLAsync(DataBaseRef.MainGameData!.image, default));
        // Needed before the two Same checks, which would also pass if every side were null.
        Assert.NotNull(photo);
        // Same compares references, so this holds only if loading the address again returns the
        // very sprite the popup shows.
        Assert.Same(photo, popup.dogImage!.Sprite);
        Assert.Same(photo, DataBaseRef.MainGameData.cachedImage);
        // The day of showing is stored for the main page, and the second landing below must stay
        // without an ask.
        Assert.Equal(OnlineTime.GetRealTime().Date, GameSettings.NotifLoseDogLastShownDateOnMainPage.Date);

        // Once shown on the main game screen, never again there.
        popup.CloseUI();
        LandOn(Plumos);
        // Half a second past the ask's delay, so silence means that no ask was started.
        Host.StepSeconds(NotificationAsks.WaitSeconds + 0.5);
        Assert.False(popup.Owner.ActiveSelf);
    }
}
