using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;
using Plumo.Game.Tests.Road;

namespace Plumo.Game.Tests.MainGame;

/// <summary>
/// The dog's care from its main game, as the player meets it: rubbing the dog in the scene behind the page, the
/// shower tile's soap and water dragged onto the dog, and the poop beside it that the page's button cleans; the backend
/// read back.
/// </summary>
public sealed class SceneCareTests(LocalBackendFixture backend) : MainGameTest(backend)
{
    // A few tiles before the dice board's shower tile.
    private const int Start = 4;

    private global::DogScene Scene => Page.Scene!;

    public override void Dispose()
    {
        ThrowingBall.ThrowBlocked = false; // the page's bath blocks the ball and no test here ends the round
        base.Dispose();
    }

    private void OpenReady(Action<Newtonsoft.Json.Linq.JObject>? seed = null, Action<Newtonsoft.Json.Linq.JObject>? pet = null)
    {
        OpenGame(seed, pet);
        // The start closes the welcome page before any game opens; nothing but the page lies over the scene.
        Hub.welcomePage!.Owner.SetActive(false);
        Host.StepUntil(() => DataBaseRef.UserData!.rolls > 0 && !Page.rollInProgress && !Page.dogMovementBlocked &&
                             BackendRolls() == DataBaseRef.UserData.rolls, what: "the main game, free to roll");
    }

    private Vector2 OnDog(float height = 0.6f)
    {
        var p = Camera.Main!.WorldToScreenPoint(Scene.Dog.Transform.Position + new Vector3(0, height, 0));
        return new Vector2(p.X, p.Y);
    }

    // Holds the finger down, moving it a pixel each frame as a rubbing finger does.
    private void Rub(double seconds)
    {
        for (var i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            Host.Pointer.Position += new Vector2(i % 2 == 0 ? 1 : -1, 0);
            Host.Step();
        }
    }

    // Picks the tool up where it rests and carries it onto the dog in a few frames.
    private void CarryOntoDog(SceneObject tool, float height)
    {
        var from = UiDriver.ScreenCenter(tool);
        Host.Pointer.Position = from;
        Host.Pointer.SetButton(MouseButton.Left, true);
        Host.Step();
        // Out and back in: a tool left lying on the dog by the last shower is dragged too.
        var aside = from + new Vector2(0, 60);
        for (var i = 1; i <= 12; i++)
        {
            Host.Pointer.Position = i <= 4 ? Vector2.Lerp(from, aside, i / 4f) : Vector2.Lerp(aside, OnDog(height), (i - 4) / 8f);
            Host.Step();
        }
    }

    private void Lift()
    {
        Host.Pointer.SetButton(MouseButton.Left, false);
        Host.Step();
    }

    private int StoredHealth() => Host.Await(EndPointManager.GetPetsHealthAsync([Dog]))!.result![0].health;

    private SceneObject RollControls => Page.View!.rollButton.Owner.Transform.Parent!.Owner;

    [Fact]
    public void Rubbing_the_dog_on_the_main_page_heals_it_pays_kibbles_and_gives_the_page_back_on_lifting()
    {
        OpenReady(p => { p["rolls"] = 20; p["rollsSum"] = 20; });
        Host.ClickText("ROLL");
        WaitForRollToEnd();
        Assert.True(Scene.HealthBar.isHealthVisible);
        // The landing's own health has come back from the backend.
        Host.StepUntil(() => StoredHealth() == MainGamePage.CurrentPet()!.healthBar, what: "the landing's health stored");
        var before = StoredHealth();
        var prizes = DataBaseRef.UserData!.pettingPrizeCounter;

        Host.Pointer.Position = OnDog();
        Host.Pointer.SetButton(MouseButton.Left, true);
        Host.Step();
        Rub(1.3);
        Assert.True(Scene.Care.PettingNow);
        Assert.Equal(CameraType.PettingCam, CamerasController.cameras.MaxBy(c => c.camera.Priority)!.cameraType);
        Assert.False(RollControls.ActiveSelf);
        Host.StepUntil(() => StoredHealth() == before + DogCare.PettingHealth(before), what: "the petting's health on the backend");
        Rub(0.6);
        Assert.Equal(prizes + Scene.Care.prizePerPetting, DataBaseRef.UserData.pettingPrizeCounter);
        Host.StepUntil(() => (int?)PlayerDocument()["pettingPrizeCounter"] == prizes + Scene.Care.prizePerPetting,
            what: "the day's petting prizes stored");

        Lift();
        Host.StepSeconds(1.2);
        Assert.Equal(CameraType.IdleCam, CamerasController.cameras.MaxBy(c => c.camera.Priority)!.cameraType);
        Assert.True(RollControls.ActiveSelf);
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void The_shower_tile_washes_the_dog_with_the_soap_then_the_water_and_gives_the_board_back()
    {
        OpenReady(p => { p["rolls"] = 20; p["boardLocation"] = Start; });
        var shower = Page.boardGameManager!.waypointManager!.MyWaypoints.FindIndex(w => w.tileType == Waypoint.TileType.shower);
        Assert.InRange(shower - Start, 1, 6);
        Page.firstSequences = Enumerable.Range(0, 200).Select(_ => new FirstSequence { rollResult = shower - Start }).ToList();
        Host.ClickText("ROLL");
        PressIntroStart();
        Host.StepUntil(() => Page.ShowerTools is { } t && t.Soap.Owner.ActiveSelf, what: "the soap on the shower tile");
        Assert.Equal(shower, DataBaseRef.UserData!.boardLocation);
        Assert.True(Page.showerFlag);
        Assert.True(Scene.Care.Dirt > 0);
        var tools = Page.ShowerTools!.Value;
        Assert.False(tools.Dosh.Owner.ActiveSelf);
        Host.StepSeconds(1.5); // the petting camera settles in front of the dog

        // Soap rubbed on for a second and a half: the shower head takes its place.
        CarryOntoDog(tools.Soap.Owner, 0.6f);
        Rub(DogCare.showerTime + 0.3);
        Lift();
        Assert.False(tools.Soap.Owner.ActiveSelf);
        Assert.True(tools.Dosh.Owner.ActiveSelf);
        Assert.True(Page.showerFlag);

        // Water for as long: the dog is clean, the tools go and the roll button is the player's again.
        var kibbles = BackendOpenKibbles();
        CarryOntoDog(tools.Dosh.Owner, Scene.Care.doshHeight);
        Rub(DogCare.showerTime + 0.3);
        Lift();
        Assert.Equal(0, Scene.Care.Dirt);
        Assert.False(tools.Dosh.Owner.ActiveSelf);
        Assert.False(Page.showerFlag);
        Assert.False(Page.boardGameManager!.mainGameData.dailyShowerAvailable);
        // The closure collected: the ball may fly again and the shower pays its kibbles.
        CollectClosure();
        Assert.False(ThrowingBall.ThrowBlocked);
        var prize = int.Parse(RemoteConfig.GetValue(BoardGameManager.ShowerKibblesKey).Text ?? "0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(prize > 0);
        Host.StepUntil(() => BackendOpenKibbles() >= kibbles + prize - 0.01, what: "the shower's kibbles on the backend");
        Assert.Empty(Errors.Lines);
    }

    private CameraType CameraInCharge => CamerasController.cameras.MaxBy(c => c.camera.Priority)!.cameraType;

    private static bool Grown(SceneObject o) => o.ActiveInHierarchy && o.Transform.LocalScale.X > 0.99f;

    // A finger that stays down where the roll button was, trembling a pixel each frame as a real one does.
    private void HoldAt(Vector2 at, Func<bool> until, string what)
    {
        var frame = 0;
        Host.StepUntil(() =>
        {
            Host.Pointer.Position = at + new Vector2(frame++ % 2, 0);
            return until();
        }, what: what);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shower_begun_under_a_finger_on_the_roll_button_shows_its_instruction_and_gives_the_whole_page_back(bool autoRoll)
    {
        OpenReady(p => { p["rolls"] = 20; p["rollsSum"] = 40; p["boardLocation"] = Start; });
        RemoteConfig.DeliveriesNavOnDogPageDeliveredCount = 0;
        RemoteConfig.AutoRollSettings = new AutoRollSettings { active = true, rollSumUnlocked = 0 };
        var shower = Page.boardGameManager!.waypointManager!.MyWaypoints.FindIndex(w => w.tileType == Waypoint.TileType.shower);
        Page.firstSequences = Enumerable.Range(0, 200).Select(_ => new FirstSequence { rollResult = shower - Start }).ToList();
        var view = Page.View!;
        var clouds = Hub.transitionPage!.Owner;
        var roll = UiDriver.ScreenCenter(view.rollButton.Owner);

        // A tap rolls, or auto-roll rolls by itself; either way the finger comes straight back down on the button.
        if (autoRoll) Page.StartAutoRoll();
        else Host.ClickAt(roll);
        Host.Pointer.Position = roll;
        Host.Step();
        Host.Pointer.SetButton(MouseButton.Left, true);
        HoldAt(roll, () => Page.showerFlag && clouds.ActiveSelf, "the bath's clouds over the shower tile");
        Assert.Equal(shower, DataBaseRef.UserData!.boardLocation);

        // The bath's intro comes behind the clouds: the finger lifts to press its start, then comes back down.
        Lift();
        PressIntroStart();
        Host.Pointer.Position = roll;
        Host.Step();
        Host.Pointer.SetButton(MouseButton.Left, true);

        // Nothing is said behind the clouds; once they are gone the instruction is there to read.
        HoldAt(roll, () =>
        {
            Assert.False(clouds.ActiveSelf && view.showerText.ActiveInHierarchy, "the instruction is shown behind the clouds");
            return !clouds.ActiveSelf;
        }, "the clouds gone");
        HoldAt(roll, () => Grown(view.showerText), "the shower's instruction");
        Assert.Contains(MainGamePage.showerPopUpText, Host.VisibleTexts());
        Assert.True(Page.ShowerTools!.Value.Soap.Owner.ActiveSelf);
        Assert.Equal(0, view.ButtonCon.Transform.LocalScale.X, 2);

        // Lifting the finger keeps the shower's close view and its layout.
        Lift();
        Host.StepSeconds(1.2);
        Assert.Equal(CameraType.PettingCam, CameraInCharge);
        Assert.True(Page.showerFlag);

        var tools = Page.ShowerTools!.Value;
        CarryOntoDog(tools.Soap.Owner, 0.6f);
        Rub(DogCare.showerTime + 0.3);
        Lift();
        Assert.Equal(CameraType.PettingCam, CameraInCharge);
        CarryOntoDog(tools.Dosh.Owner, Scene.Care.doshHeight);
        Rub(DogCare.showerTime + 0.3);
        Lift();
        Assert.False(Page.showerFlag);
        Assert.Equal(autoRoll, Page.autoRoll);
        CollectClosure();

        // The page is whole again: the idle view, the box bar with its delivery counter, the left column and the
        // roll controls, with auto-roll's stop button while it runs.
        Host.StepUntil(() => Grown(view.ButtonCon) && Grown(view.BoxBar) && Grown(Page.deliveryDisplayUI!.Owner) &&
                             Grown(view.shopButton.Owner) && Grown(view.leaderBoardButton.Owner), what: "the page back after the shower");
        Assert.Equal(CameraType.IdleCam, CameraInCharge);
        Assert.False(view.showerText.ActiveInHierarchy);
        Assert.Equal(autoRoll, view.autoRollStop.ActiveInHierarchy);
        if (autoRoll)
        {
            Host.StepUntil(() => DataBaseRef.UserData.boardLocation != shower, what: "auto-roll rolling on");
        }
        else
        {
            Host.StepUntil(() => !Page.rollInProgress && !Page.dogMovementBlocked && !view.blockPanel.ActiveSelf, what: "the board free again");
            var rolls = DataBaseRef.UserData.rolls;
            Host.ClickText("ROLL");
            Assert.Equal(rolls - 1, DataBaseRef.UserData.rolls);
        }
        Assert.Empty(Errors.Lines);
    }

    // The soap, then the water, each carried onto the dog and rubbed in.
    private void Wash()
    {
        PressIntroStart();
        Host.StepUntil(() => Page.ShowerTools is { } t && t.Soap.Owner.ActiveSelf, what: "the soap");
        Host.StepSeconds(1.5); // the petting camera settles in front of the dog
        var tools = Page.ShowerTools!.Value;
        CarryOntoDog(tools.Soap.Owner, 0.6f);
        Rub(DogCare.showerTime + 0.3);
        Lift();
        CarryOntoDog(tools.Dosh.Owner, Scene.Care.doshHeight);
        Rub(DogCare.showerTime + 0.3);
        Lift();
        Host.StepUntil(() => !Page.showerFlag && !Page.screenBlocked, what: "the dog washed");
        CollectClosure();
    }

    private void PetFor(double seconds)
    {
        Host.StepUntil(() => Scene.HealthBar.isHealthVisible && !Page.screenBlocked, what: "the dog to pet");
        Host.Pointer.Position = OnDog();
        Host.Pointer.SetButton(MouseButton.Left, true);
        Host.Step();
        Rub(seconds);
        Lift();
        Host.StepUntil(() => !Scene.Care.PettingNow && !Page.screenBlocked, what: "the petting's end");
    }

    [Fact]
    public void Sixty_rolls_with_petting_and_two_showers_keep_every_kibble_of_the_device_in_the_backends_box()
    {
        // Two boxes shipped already: the open one takes 960 kibbles, more than this play brings.
        OpenReady(p => { p["rolls"] = 70; p["rollsSum"] = 20; p["boardLocation"] = 0; p["deliveredBoxes"] = 2; p["dailyShowerAvailable"] = true; }, pet =>
        {
            var boxes = (Newtonsoft.Json.Linq.JArray)pet["boxes"]!;
            for (var i = 0; i < 2; i++)
            {
                boxes.Insert(0, new Newtonsoft.Json.Linq.JObject
                {
                    ["foodGrains"] = 0.0, ["plumos"] = 0.0, ["meals"] = i + 1.0, ["toys"] = 0, ["medSupplies"] = 0.0, ["delivered"] = true,
                    ["packageID"] = "0", ["deliveredTime"] = "2026-01-15T00:00:00Z",
                });
            }
            pet["deliveries"] = 2;
        });
        var mark = LogMark();
        // Nothing earned before this play may pay for its kibbles.
        var ledger = Plumo.LocalBackend.Economy.Economy.Ledger(Backend.Host.Database, Uid);
        Plumo.LocalBackend.Economy.Economy.Credits(ledger, Dog)["kibbles"] = 0;
        Plumo.LocalBackend.Economy.Economy.Save(Backend.Host.Database, Uid, ledger);
        var start = DataBaseRef.UserData!.rollsSum;
        int Rolled() => DataBaseRef.UserData!.rollsSum - start;
        var dice = new Random(11);
        Waypoint.TileType[] small = [Waypoint.TileType.smallKibbles, Waypoint.TileType.smallPlumo];
        var tiles = Page.boardGameManager!.waypointManager!.MyWaypoints;
        var showers = 0;
        while (Rolled() < 60)
        {
            if (showers == 0 && Rolled() >= 15)
            {
                // The free shower first: the shower tile then comes on top of it.
                Assert.True(DataBaseRef.UserData!.dailyShowerAvailable);
                // What the shower button does.
                Page.StartShower(0.1f);
                Wash();
                // Spent with the shower, on the device and the backend.
                Assert.False(Page.mainGameData.dailyShowerAvailable || DataBaseRef.UserData.dailyShowerAvailable);
                Host.StepUntil(() => (bool?)PlayerDocument()["dailyShowerAvailable"] == false, what: "the free shower spent");
                showers++;
                continue;
            }
            if (showers == 1 && Rolled() >= 40)
            {
                Host.RollTo(Page, w => w.tileType == Waypoint.TileType.shower, () => WaitForRollToEnd());
                Wash();
                showers++;
                continue;
            }
            // Small tiles mostly: the play stays within the open box.
            var at = DataBaseRef.UserData!.boardLocation;
            var ahead = Enumerable.Range(1, 6).Select(h => (at + h) % tiles.Count).Where(t => small.Contains(tiles[t].tileType)).ToList();
            var to = ahead.Count > 0 ? ahead[dice.Next(ahead.Count)] : -1;
            Host.RollTo(Page, w => ahead.Count > 0 ? tiles.IndexOf(w) == to : small.Contains(w.tileType), () => WaitForRollToEnd());
            WaitForRollToEnd();
            if (Rolled() % 8 == 0) PetFor(4);
        }
        Host.Await(EndPointManager.WritesSettledAsync());

        Assert.Equal(2, showers);
        Assert.True(DataBaseRef.UserData!.pettingPrizeCounter > 0);
        Assert.DoesNotContain(RequestsSince(mark), r => r.EndsWith(" 409", StringComparison.Ordinal));
        var device = MainGamePage.CurrentPet()!;
        Assert.Equal((2, device.boxes![2].foodGrains), ((int)StoredPet()["deliveries"]!, (float)BackendOpenKibbles()));
        Assert.Empty(Errors.Lines);
    }

    [Fact]
    public void The_scene_shows_only_with_the_page_and_a_reopened_game_shows_the_due_poop_that_its_button_cleans()
    {
        OpenReady();
        var holder = Scene.Owner.Transform.Parent!.Owner;
        Assert.True(holder.ActiveSelf);
        // The dog pooped two days ago, as the backend holds it and the device read it.
        ChangeStoredPet(Dog, p => p["poopTime"] = Plumo.LocalBackend.Families.FamilyValues.Iso(Backend.Clock.GetUtcNow() - TimeSpan.FromDays(2)));
        MainGamePage.CurrentPet()!.poopTime = OnlineTime.GetRealTime() - TimeSpan.FromDays(2);
        var health = (int)StoredPet()["healthBar"]!;

        Page.backButtonAction!(Page);
        Host.StepUntil(() => !Page.Owner.ActiveSelf, what: "the home screen");
        Assert.False(holder.ActiveSelf);

        var scene = Scene;
        Hub.MyDogsToGame(Dog, null);
        Host.StepUntil(() => Page.IsActiveAndEnabled && !Hub.transitionPage!.Owner.ActiveSelf, what: "the main game again");
        Assert.Same(scene, Page.Scene);
        Assert.True(holder.ActiveSelf);
        Assert.True(Scene.Poop.poopSpawned);
        Assert.InRange(Vector3.Distance(Scene.Poop.poop!.Transform.Position, Scene.Dog.Transform.Position), 0.5f, 1f);

        // The page's poop button cleans the scene's poop too, and the dog's day starts again.
        Host.StepUntil(() => Page.View!.PoopShown, what: "the poop button");
        Host.Click(Page.View!.poopButton);
        Assert.False(Scene.Poop.poopSpawned);
        Assert.True(MainGamePage.CurrentPet()!.poopTime >= OnlineTime.GetRealTime() - TimeSpan.FromMinutes(1));
        Host.StepUntil(() => (int)StoredPet()["healthBar"]! == health + DogHealth.poopCleanHealth || Errors.Lines.Count > 0,
            what: "the clean-up's health on the backend");
        Assert.Empty(Errors.Lines);
        Assert.Equal(health + DogHealth.poopCleanHealth, (int)StoredPet()["healthBar"]!);
    }
}
