/*
 * Checks small tutorial pieces on their own, without the full game scene. xUnit creates a new
 * instance for each test case, so every case gets its own HeadlessHost and Dispose runs after it.
 * The scene tests build their objects inside m_host.Build, keep them in captured locals, then call
 * the component directly or step the host until a state is reached. The criteria test builds no
 * scene and feeds its objects through the static RemoteConfig and DataBaseRef.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.Onboarding;

/// <summary>The tutorial camera that lifts the dog, the one-shot animation hook, the card sequence and the criteria objects.</summary>
public sealed class TutorialPartsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        m_host.Dispose();
        // UserData is static and outlives this instance, so the record set by the criteria test is
        // cleared here.
        DataBaseRef.UserData = null;
    }

    [Fact]
    public void The_tutorial_camera_lifts_the_dog_and_its_children_keeps_the_display_and_puts_all_back_on_the_ordinary_layer()
    {
        FTUEIngameCamera ftue = null!;
        SceneObject dog = null!, paw = null!, heart = null!, bystander = null!;
        Camera main = null!;
        m_host.Build(() =>
        {
            main = new SceneObject("Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            main.Transform.Position = new System.Numerics.Vector3(1, 5, -8);
            main.FieldOfView = 42;
            dog = new SceneObject("Dog") { Layer = 7 };
            // The paw hangs two levels down, under Body, so a layer change that reached only
            // direct children would fail.
            paw = new SceneObject("Paw", new SceneObject("Body", dog));
            heart = new SceneObject("Heart", dog);
            bystander = new SceneObject("Tree") { Layer = 4 };
            ftue = FTUEIngameCamera.Build(new SceneObject("Holder"));
        });
        Assert.False(ftue.IsFTUEActive());

        ftue.FocusOnObject(dog, heart);

        Assert.True(ftue.IsFTUEActive() && FTUEIngameCamera.IsShowing);
        Assert.Equal(FTUEIngameCamera.FTUEDogLayer, paw.Layer);
        Assert.Equal(FTUEIngameCamera.FTUEDogLayer, dog.Layer);
        // The heart is a child of the dog but is passed as the second argument, which keeps it off
        // the dog layer and so outside the tutorial camera's mask.
        Assert.Equal(Layers.Default, heart.Layer);
        Assert.Equal(4, bystander.Layer);
        var camera = ftue.camera!;
        Assert.True(camera.DrawOverUi && camera.Clear == CameraClear.DepthOnly && camera.CullingMask == Layers.Mask(FTUEIngameCamera.FTUEDogLayer));
        // Matching position and field of view make the lifted dog line up with the main camera's
        // picture.
        Assert.Equal((main.Transform.Position, 42f), (camera.Transform.Position, camera.FieldOfView));

        ftue.CloseCamera(dog);

        Assert.False(ftue.IsFTUEActive() || FTUEIngameCamera.IsShowing);
        // The dog was built on layer 7, yet Layers.Default is expected: closing sets a fixed layer
        // and does not restore the earlier one.
        Assert.All(new[] { dog, paw, heart }, o => Assert.Equal(Layers.Default, o.Layer));
    }

    [Fact]
    public void The_animation_hook_calls_its_subscribers_once()
    {
        AnimationEvent hook = null!;
        m_host.Build(() => hook = new SceneObject("Hand").AddComponent<AnimationEvent>());
        var calls = 0;
        hook.onDoneTap += () => calls++;
        hook.OnDoneTap();
        hook.OnDoneTap();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_card_sequence_brings_the_cards_in_one_after_another()
    {
        Transform[] cards = [];
        m_host.Build(() =>
        {
            var row = new SceneObject("Row");
            cards = Enumerable.Range(0, 3).Select(i => new SceneObject($"Card{i}", row) { Transform = { LocalScale = System.Numerics.Vector3.Zero } }.Transform).ToArray();
            row.AddComponent<MyDogsTutorial>().petCard = cards;
        });
        // One after another: while a card grows, the ones after it wait at nothing.
        m_host.StepUntil(() => cards[0].LocalScale.X >= 1, what: "the first card in");
        // The second card may have begun growing in the step that completed the first, hence the
        // 0.2 allowance; the third must still be exactly zero.
        Assert.True(cards[1].LocalScale.X < 0.2f && cards[2].LocalScale.X == 0);
        m_host.StepUntil(() => cards[1].LocalScale.X >= 1, what: "the second card in");
        Assert.True(cards[2].LocalScale.X < 0.2f);
        m_host.StepUntil(() => cards[2].LocalScale.X >= 1, what: "the last card in");
    }

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void A_criteria_object_holds_strictly_inside_its_window_and_only_before_its_first_use(int rolls, bool holds)
    {
        RemoteConfig.FTUERollButtonConfig = new FTUERollButtonConfig { minRollCount = 10, maxRollCount = 20 };
        RemoteConfig.FTUEHealthWarningConfig = new FTUEHealthWarningConfig { minRollCount = 10, maxRollCount = 20, heartAmountTrigger = 30 };
        DataBaseRef.UserData = new UserData { rollsSum = rolls };
        FTUECriteria[] criteria = [new FTUECriteriaRollButton(), new FTUECriteriaHealthWarning(30)];
        foreach (var c in criteria)
        {
            Assert.Equal(holds, c.CheckCriteria());
            // With 11 or 19 rolls the answer turns from true to false here; with 10 or 20 it was
            // false already.
            c.AddSessionCount();
            Assert.False(c.CheckCriteria());
        }
        // 31 is one above heartAmountTrigger, so the warning is refused even with 11 or 19 rolls.
        Assert.False(new FTUECriteriaHealthWarning(31).CheckCriteria());
    }
}
