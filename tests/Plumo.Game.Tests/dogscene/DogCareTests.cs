/*
 * Covers petting, showers and the touch switch, with a finger simulated by Press, Rub and Lift.
 * The constructor puts a fake remote config and recording hooks into static state, adopts a dog
 * and loads it as the current pet. A test adjusts the roll count if needed and calls StartScene
 * before touching anything. Results are read from the scene's Care, from the lists the hooks fill
 * and from the health stored on the backend, and Dispose puts empty hooks back.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.DogScene;

/// <summary>
/// The dog's touch care through the pointer, as a player rubs the dog: the scene as the game builds it, the loopback
/// backend holding the dog's health, a manual clock.
/// </summary>
public sealed class DogCareTests : DogOpsTest
{
    private const int DogId = 100002;
    private readonly FakeRemoteConfigBackend m_remote = new();
    private readonly List<(int Amount, string From)> m_kibbles = new();
    private readonly List<bool> m_pettingUi = new();
    private int m_showersCompleted;
    private global::DogScene m_scene = null!;

    public DogCareTests(LocalBackendFixture backend) : base(backend)
    {
        RemoteConfig.Backend = m_remote;
        DogHealth.ResetForTests();
        DogSceneHooks.Current = new DogSceneHooks
        {
            AddKibbles = (amount, from) => m_kibbles.Add((amount, from)),
            SetPettingUI = on => m_pettingUi.Add(on),
            ShowerCompleted = () => m_showersCompleted++,
        };
        // The dog must be adopted before the pets are fetched, or the collection would lack it and
        // Pet would fail to find its key.
        Adopt(DogId);
        DataBaseRef.pets = new Pets { petCollection = Host.Await(EndPointManager.FetchPetsDataAsync(1000, -1)) };
        DataBaseRef.currentPetIdStatic = DogId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DataBaseRef.UserData = new UserData { rollsSum = 20 };
    }

    public override void Dispose()
    {
        // The hooks are static and their lambdas hold this instance, so they are replaced to stop
        // later tests from writing into its lists.
        DogSceneHooks.Current = new DogSceneHooks();
        DogHealth.ResetForTests();
        base.Dispose();
    }

    private MyPets Pet => DataBaseRef.pets!.petCollection[DataBaseRef.currentPetIdStatic!];

    /// <summary>
    /// The order matters: remote values are set and activated before the scene is built, and the
    /// health bar gets the pet's health only once the dog is placed. The closing wait lets the view
    /// settle, because OnDog converts a world position through the current camera.
    /// </summary>
    private void StartScene(Action<FakeRemoteConfigBackend>? remote = null)
    {
        remote?.Invoke(m_remote);
        Host.Await(m_remote.ActivateAsync(default));
        Host.Build(() => m_scene = DogSceneFixture.Build());
        m_scene.PlaceDog(2);
        Host.StepSeconds(0.2);
        m_scene.HealthBar.UpdateHealthBar(Pet.healthBar, Pet.deliveries);
        Host.StepSeconds(1.2);
    }

    /// <summary>
    /// Aims 0.6 above the dog's position, at its body. The result holds only for the camera's
    /// present view, so ask again once the view has changed.
    /// </summary>
    private Vector2 OnDog()
    {
        var p = Camera.Main!.WorldToScreenPoint(m_scene.Dog.Transform.Position + new Vector3(0, 0.6f, 0));
        return new Vector2(p.X, p.Y);
    }

    private void Press(Vector2 at)
    {
        Host.Pointer.Position = at;
        Host.Pointer.SetButton(MouseButton.Left, true);
        Host.Step();
    }

    // Holds the finger down, moving it a pixel each frame as a rubbing finger does.
    private void Rub(double seconds)
    {
        // Counts 60 frames to the second, so 1.6 seconds is 96 frames. The one-pixel moves
        // alternate in direction, which keeps the finger on the dog however long it rubs.
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            Host.Pointer.Position += new Vector2(i % 2 == 0 ? 1 : -1, 0);
            Host.Step();
        }
    }

    private void Lift()
    {
        Host.Pointer.SetButton(MouseButton.Left, false);
        Host.Step();
    }

    /// <summary>
    /// Asks the backend and not the local Pet, so a test can tell health that was saved from health
    /// that only changed on the client.
    /// </summary>
    private int StoredHealth() => Host.Await(EndPointManager.GetPetsHealthAsync([DogId]))!.result![0].health;

    [Fact]
    public void PettingOpensAtFiveRollsInTotal()
    {
        // One roll short of the limit. The rub is longer than the second a prize takes, so only
        // the roll count can explain why nothing happens.
        DataBaseRef.UserData!.rollsSum = 4;
        StartScene();
        Press(OnDog());
        Rub(1.6);
        Lift();
        Assert.False(m_scene.Care.PettingNow);
        Assert.Equal(10, StoredHealth());

        DataBaseRef.UserData.rollsSum = 5;
        Press(OnDog());
        Rub(1.3);
        Host.StepUntil(() => Pet.healthBar > 10, what: "the petting prize's health");
        Assert.Equal(28, Pet.healthBar); // 10 + a fifth of the missing 90
        Assert.Equal(28, StoredHealth());
        Lift();
    }

    [Fact]
    public void RubbingHealsAfterASecondAndPaysKibblesHalfASecondLaterUpToTheDailyCap()
    {
        StartScene();
        Press(OnDog());
        // Stops just short of one second: petting and its camera have already started, but no
        // health has been given.
        Rub(0.95);
        Assert.True(m_scene.Care.PettingNow);
        Assert.Equal(10, Pet.healthBar);
        Assert.Equal(CameraType.PettingCam, Selected());
        Rub(0.2);
        Host.StepUntil(() => Pet.healthBar == 28, what: "+18 health at one second");
        Assert.Empty(m_kibbles);
        Rub(0.5);
        Assert.Equal([(2, DogCare.DogTouchSource)], m_kibbles);
        Assert.Equal(2, DataBaseRef.UserData!.pettingPrizeCounter);

        // Ten more seconds of rubbing: the tally stops paying at its cap of 12, health still comes.
        DataBaseRef.UserData.pettingPrizeCounter = 10;
        Rub(10);
        Lift();
        // One entry is from the first prize and one from the step that takes the tally from 10 to
        // 12. The rest of the ten seconds adds none.
        Assert.Equal(2, m_kibbles.Count);
        Assert.Equal(12, DataBaseRef.UserData.pettingPrizeCounter);
        Assert.True(Pet.healthBar > 28);
    }

    [Fact]
    public void LiftingTheFingerBringsTheIdleViewBackAndTheDogSitsASecondLater()
    {
        StartScene();
        Press(OnDog());
        Rub(1.2);
        Assert.Equal([true], m_pettingUi);
        Lift();
        Assert.Equal(CameraType.IdleCam, Selected());
        // Petting outlasts the touch by one second. At 0.9 seconds neither the flag nor the
        // petting UI has changed, although the camera went back at once.
        Host.StepSeconds(0.9);
        Assert.True(m_scene.Care.PettingNow);
        Assert.Equal([true], m_pettingUi);
        Host.StepSeconds(0.2);
        Assert.False(m_scene.Care.PettingNow);
        Assert.Equal([true, false], m_pettingUi);
        Assert.Equal("PettingToSit", m_scene.Selector.CurrentUnit!.Animator!.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void ATouchThatStartsOverAButtonPetsNothing()
    {
        StartScene();
        var at = OnDog();
        Host.Build(() =>
        {
            var canvas = SceneObject.Create<RectTransform>("Page");
            canvas.AddComponent<Canvas>();
            var button = Widgets.Node("Button", canvas, new Vector2(300, 300));
            button.Rect().Anchor = Vector2.Zero;
            // Anchored to the canvas corner, so the converted screen point can serve directly as
            // the button's position over the dog.
            button.Rect().AnchoredPosition = Canvas.ScreenToCanvas(at);
            button.AddComponent<Image>();
            button.AddComponent<Button>();
        });
        Host.Step();
        Press(at);
        Rub(1.5);
        Lift();
        Assert.False(m_scene.Care.PettingNow);
        Assert.Equal(10, StoredHealth());
    }

    [Fact]
    public void AShowerTakesTheSoapThenTheShowerHeadEachForASecondAndAHalfOfRubbing()
    {
        StartScene();
        var switches = new List<(DragObject.ObjectType, bool)>();
        // Kept in a variable because the finally block must remove this very delegate; writing the
        // lambda out again would make a different one and leave this handler on the static action.
        Action<DragObject.ObjectType, bool> onSwitch = (type, show) => switches.Add((type, show));
        DragObject.SwitcherAction += onSwitch;
        try
        {
            m_scene.Care.MakeDogDirty();
            DogCare.StartShower();
            Press(OnDog());
            Rub(1.6);
            Lift();
            Assert.False(m_scene.Care.PettingNow); // no petting during a shower
            Assert.Equal(1f, m_scene.Care.Dirt);

            m_scene.Care.SetSoap(true);
            Press(OnDog());
            // The step needs 1.5 seconds of rubbing. At 1.4 nothing has switched, and the next 0.2
            // finishes the soap and asks for the shower head.
            Rub(1.4);
            Assert.Empty(switches);
            Rub(0.2);
            Assert.Equal([(DragObject.ObjectType.soap, false), (DragObject.ObjectType.dosh, true)], switches);
            Assert.False(m_scene.Care.soap);
            Lift();
            Host.Step(2);

            m_scene.Care.SetDosh(true);
            Press(OnDog());
            Rub(0.8);
            // After 0.8 of the 1.5 seconds, an even wash leaves 1 - 0.8 / 1.5, about 0.47 of the
            // mud.
            Assert.InRange(m_scene.Care.Dirt, 0.4f, 0.6f); // the mud washes off over the step
            Rub(0.8);
            Assert.Equal(1, m_showersCompleted);
            Assert.Equal(0f, m_scene.Care.Dirt);
            Assert.False(m_scene.Care.showerRightNow);
            // Rubbing on after the shower has ended must not complete it a second time.
            Rub(2);
            Lift();
            Assert.Equal(1, m_showersCompleted);
        }
        finally
        {
            DragObject.SwitcherAction -= onSwitch;
        }
    }

    /// <summary>
    /// The threshold is the remote value as text. A player whose total rolls reach it gets the
    /// quick step: 12 against 10 does, 9 does not.
    /// </summary>
    [Theory]
    [InlineData("10", 12, true)]
    [InlineData("10", 9, false)]
    [InlineData(null, 500, false)] // no key: no quick shower for anyone
    public void AQuickShowerStepEndsThreeAndAHalfSecondsAfterThePickUpWhereverTheToolGoes(string? threshold, int rolls, bool quick)
    {
        DataBaseRef.UserData!.rollsSum = rolls;
        StartScene(remote => { if (threshold != null) remote.Server[DogCare.QuickShowerKey] = threshold; });
        DogCare.StartShower();
        m_scene.Care.SetSoap(true);
        // The pointer is never pressed here, so time alone must end the step. The two waits fall
        // on either side of 3.5 seconds.
        Host.StepSeconds(3.4);
        Assert.True(m_scene.Care.soap);
        Host.StepSeconds(0.2);
        Assert.Equal(!quick, m_scene.Care.soap);
    }

    [Fact]
    public void TurningTouchOffMidPettingStopsItAndPutsTheDogOutOfTouchRays()
    {
        StartScene();
        Press(OnDog());
        Rub(1.2);
        DogCare.SetDogTouch(false);
        // Longer than the second that petting lasts after a lift, so it has ended whether it stops
        // at once or with that delay.
        Host.StepSeconds(1.3);
        Assert.False(m_scene.Care.PettingNow);
        Assert.False(m_scene.Care.guidePawActive);
        // Passes when the ray hits nothing and also when it hits something that doesn't belong to
        // the dog.
        Assert.False(Physics.RaycastFromScreen(Camera.Main!, OnDog(), out var hit) && hit.Collider.GetComponentInParent<DogCare>() != null);
        Lift();
        DogCare.SetDogTouch(true);
        Assert.True(Physics.RaycastFromScreen(Camera.Main!, OnDog(), out hit) && hit.Collider.GetComponentInParent<DogCare>() != null);
    }

    /// <summary>
    /// At 10 health 90 is missing, and a fifth of that is 18. At 85 a fifth would be 3, so the
    /// minimum of 4 applies, and it still applies at 100, where nothing is missing.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(10, 18)]
    [InlineData(85, 4)]
    [InlineData(97, 4)]
    [InlineData(100, 4)]
    [InlineData(50, 10)]
    public void APettingPrizeIsAFifthOfTheMissingHealthAtLeastFour(int health, int amount) =>
        Assert.Equal(amount, DogCare.PettingHealth(health));

    /// <summary>
    /// Finds the selected camera by its priority value. First throws if no camera holds it, so a
    /// test fails here instead of comparing a default type.
    /// </summary>
    private static CameraType Selected() =>
        CamerasController.cameras.First(c => c.camera.Priority == CamerasController.SelectedPriority).cameraType;
}
