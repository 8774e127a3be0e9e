/*
 * Checks the dog's look, its idle pose, the daily poop and the shower tools on a headless host,
 * with no page or backend behind them. The avatar tests get a selector from Selector and read the
 * model it shows. The poop tests call StartScene, which puts a pet record with a chosen poop time
 * into the static game data, and then raise the PoopManager events by hand to make the scene
 * react. The soap test drives a real drag through the host and listens on a static event.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.DogScene;

public sealed class AvatarAndPoopTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so the host is never shared, but the DataBaseRef
    /// fields are static and would carry one test's pets into the next if they were not cleared
    /// here.
    /// </summary>
    public void Dispose()
    {
        DataBaseRef.pets = null;
        DataBaseRef.currentPetIdStatic = null;
        m_host.Dispose();
    }

    private AnimalUnitSelector Selector()
    {
        AnimalUnitSelector? selector = null;
        m_host.Build(() => selector = AnimalUnitSelector.Create(new SceneObject("Spot")));
        return selector!;
    }

    /// <summary>
    /// COCKER has no model of its own and gets the collie's, and 9, a value cast from outside the
    /// named types, falls back to the shepherd.
    /// </summary>
    [Theory]
    [InlineData(AnimalUnit.AnimalType.SHEPHERD, AnimalUnit.AnimalType.SHEPHERD)]
    [InlineData(AnimalUnit.AnimalType.PIT_MIX, AnimalUnit.AnimalType.PIT_MIX)]
    [InlineData(AnimalUnit.AnimalType.LAB_COLLIE, AnimalUnit.AnimalType.LAB_COLLIE)]
    [InlineData(AnimalUnit.AnimalType.COCKER, AnimalUnit.AnimalType.LAB_COLLIE)]
    [InlineData((AnimalUnit.AnimalType)9, AnimalUnit.AnimalType.SHEPHERD)]
    public void EachTypeShowsExactlyOneModelAndCockersShareTheCollies(AnimalUnit.AnimalType type, AnimalUnit.AnimalType shown)
    {
        var selector = Selector();
        // Shows another model first, so the second call has to hide it as well as show its own;
        // otherwise two units would be active.
        selector.InitType(AnimalUnit.AnimalType.PIT_MIX);
        selector.InitType(type);
        Assert.Equal(shown, selector.CurrentUnit!.Type);
        Assert.Single(selector.animalUnits, u => u.Owner.ActiveSelf);
        Assert.True(selector.CurrentUnit.Owner.ActiveSelf);
    }

    [Fact]
    public void TheCoatComesFromTheRecordAndAWhiteLeftEarTakesTheRightEarsColour()
    {
        var selector = Selector();
        // Two values are special: a left ear of exactly #FFFFFF is replaced by the ears colour,
        // and dots that cannot be parsed give a zero vector instead of failing.
        var colors = new PlumoBodyColors { body = "#B36B34", nose = "#1D1A19", ears = "#744521", earLeft = "#FFFFFF", chest = "#DCBCA3", dots = "not a colour" };
        selector.Init(colors, AnimalUnit.AnimalType.SHEPHERD, showHealthBar: false, dontInitColors: false);
        var model = selector.CurrentUnit!.dogRenderer!;
        Assert.Equal(Material.ParseHtml("#B36B34"), model.GetSlot(DogModel.SlotBody).Color);
        Assert.Equal(Material.ParseHtml("#744521"), model.GetSlot(DogModel.SlotLeftEar).Color);
        Assert.Equal(Material.ParseHtml("#744521"), model.GetSlot(DogModel.SlotRightEar).Color);
        Assert.Equal(Vector4.Zero, model.GetSlot(DogModel.SlotSpots).Color);

        // One step away from pure white is enough for the left ear to keep its own colour.
        selector.InitColors(colors with { earLeft = "#FEFFFF" });
        Assert.Equal(Material.ParseHtml("#FEFFFF"), model.GetSlot(DogModel.SlotLeftEar).Color);
        // The other models keep their own coats.
        Assert.NotEqual(model.GetSlot(DogModel.SlotBody).Color, selector.animalUnits[1].dogRenderer!.GetSlot(DogModel.SlotBody).Color);
    }

    /// <summary>
    /// The limit lies between 44 and 45: below it the dog jumps, from 45 up it sits.
    /// </summary>
    [Theory]
    [InlineData(44, "Jumping")]
    [InlineData(45, "Sitting")]
    [InlineData(70, "Sitting")]
    public void TheIdlePoseFollowsHappiness(int happiness, string state)
    {
        var selector = Selector();
        selector.InitType(AnimalUnit.AnimalType.PIT_MIX);
        selector.CurrentUnit!.StartAI(happiness, startAsSleep: false);
        m_host.Step();
        Assert.Equal(state, selector.CurrentUnit.Animator!.GetCurrentStateInfo().Name);

        // A dog started asleep sits whatever its happiness, and takes the pose for its happiness
        // later.
        selector.CurrentUnit.StartAI(happiness, startAsSleep: true);
        m_host.Step();
        Assert.Equal("Sitting", selector.CurrentUnit.Animator.GetCurrentStateInfo().Name);
        // Allows (int)(7.2 * 60) = 432 frames for the nap. Only the row with 44 waits for a
        // change, since the others are already sitting.
        m_host.StepUntil(() => selector.CurrentUnit.Animator.GetCurrentStateInfo().IsName(state), maxFrames: (int)(7.2 * 60),
            what: "the pose after the nap");
    }

    [Fact]
    public void AHatAtAPlaceOutsideTheListHidesThemAll()
    {
        m_host.Build(() => { });
        var dog = new SceneObject("Dog");
        var accessories = dog.AddComponent<DogAccessories>();
        accessories.hat.AddRange([new SceneObject("Cap", dog), new SceneObject("Crown", dog)]);
        accessories.TurnONObjectInList(1);
        Assert.Equal([false, true], accessories.hat.Select(h => h.ActiveSelf));
        // Place 5 is past the two hats, so the call also turns off the crown shown just before.
        accessories.TurnONObjectInList(5);
        Assert.All(accessories.hat, h => Assert.False(h.ActiveSelf));
    }

    /// <summary>
    /// The limit is inclusive: 1440 minutes is a full day and spawns, 1439 does not. Time that
    /// passes during the test only adds to the age, so the first row cannot fall below the limit.
    /// </summary>
    [Theory]
    [InlineData(24 * 60, true)]
    [InlineData(24 * 60 - 1, false)]
    public void APoopAppearsBesideTheDogADayAfterItsLastOne(int minutesAgo, bool spawned)
    {
        var scene = StartScene(minutesAgo);
        PoopManager.RaiseDogLoaded(null);
        Assert.Equal(spawned, scene.Poop.poopSpawned);
        Assert.Equal(spawned ? 1 : 0, scene.Poop.Owner.GetComponentsInChildren<Poop>().Count(p => p.Owner.ActiveSelf));
        if (spawned)
        {
            var offset = scene.Poop.poop!.Transform.Position - scene.Dog.Transform.Position;
            Assert.Equal(PoopManager.SpawnOffset, offset.X, 3);
        }
        // A second load does not leave two.
        PoopManager.RaiseDogLoaded(null);
        // No frame is stepped between the two loads, so a poop already destroyed may still be
        // listed, and the count leaves it out.
        Assert.Equal(spawned ? 1 : 0, scene.Poop.Owner.GetComponentsInChildren<Poop>().Count(p => p.Owner.ActiveSelf && !p.IsDestroyed));
    }

    [Fact]
    public void CleaningThePoopFromThePageTakesItOutOfTheSceneAndStartsTheDayAgain()
    {
        var scene = StartScene(25 * 60);
        PoopManager.RaiseDogLoaded(null);
        Assert.True(scene.Poop.poopSpawned);
        // Cleaning writes the current time into the pet's poopTime. The 25-hour age is gone with
        // it, which is why the load that follows spawns nothing.
        PoopManager.RaisePoopCleaned();
        m_host.Step();
        Assert.False(scene.Poop.poopSpawned);
        Assert.Equal(OnlineTime.GetRealTime(), DataBaseRef.pets!.petCollection["7"].poopTime, TimeSpan.FromSeconds(1));
        PoopManager.RaiseDogLoaded(null);
        Assert.False(scene.Poop.poopSpawned);
    }

    [Fact]
    public void NoCurrentDogMeansNoPoop()
    {
        // At 48 hours the poop is long due, so the only thing that can hold it back is the id 404,
        // which is not in the collection.
        var scene = StartScene(48 * 60);
        DataBaseRef.currentPetIdStatic = "404";
        PoopManager.RaiseDogLoaded(null);
        Assert.False(scene.Poop.poopSpawned);
    }

    /// <summary>
    /// Builds and steps the scene and places the dog before it stores pet 7 with a poopTime the
    /// given minutes in the past. Nothing is expected to spawn until the test raises the dog-loaded
    /// event, so callers can still change the data first.
    /// </summary>
    private global::DogScene StartScene(int minutesSincePoop)
    {
        global::DogScene? scene = null;
        m_host.Build(() => scene = DogSceneFixture.Build());
        m_host.Step();
        scene!.PlaceDog(3);
        DataBaseRef.pets = new Pets { petCollection = { ["7"] = new MyPets { id = "7", poopTime = OnlineTime.GetRealTime().AddMinutes(-minutesSincePoop) } } };
        DataBaseRef.currentPetIdStatic = "7";
        return scene;
    }

    [Fact]
    public void DraggingTheSoapHoldsItAndTheSwitchSwapsItForTheShowerHead()
    {
        (DragObject Soap, DragObject Dosh) tools = default;
        m_host.Build(() =>
        {
            var canvas = SceneObject.Create<Plumo.Engine.UI.RectTransform>("Page");
            canvas.AddComponent<Plumo.Engine.UI.Canvas>();
            tools = ShowerTools.Create(canvas, new Vector2(300, 400));
        });
        m_host.Step();
        var held = new List<bool>();
        Action<bool> onSoap = h => held.Add(h);
        DragObject.SoapAction += onSoap;
        try
        {
            // The tools are placed in canvas units while the drag works in screen points, so the
            // start has to be converted to hit the soap.
            var at = Plumo.Engine.UI.Canvas.CanvasToScreen(new Vector2(300, 400));
            m_host.Drag(at, at + new Vector2(0, -120), frames: 10);
            // One true when the soap is picked up and one false when it is let go, with no repeats
            // for the frames between.
            Assert.Equal([true, false], held);
            // Gives the released soap time to get back to the place it was created at.
            m_host.StepSeconds(0.4);
            Assert.Equal(new Vector2(300, 400), ((Plumo.Engine.UI.RectTransform)tools.Soap!.Transform).AnchoredPosition);

            // The swap takes two calls, since each one turns a single tool on or off.
            DragObject.Switch(DragObject.ObjectType.soap, false);
            DragObject.Switch(DragObject.ObjectType.dosh, true);
            Assert.False(tools.Soap.Owner.ActiveSelf);
            Assert.True(tools.Dosh!.Owner.ActiveSelf);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and keep
            // getting calls from later drags.
            DragObject.SoapAction -= onSoap;
        }
    }
}
