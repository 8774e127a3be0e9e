/*
 * Drives HealthBar on a headless host with stepped time and checks its fill, level, pop,
 * heartbeat, blink and hiding. A test takes a bar from Bar(), sends it health and deliveries, then
 * steps the host long enough for the animations to settle before it asserts. The last test feeds
 * the bar through the DogHealth events and the static DataBaseRef instead of calling it directly.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Game.Tests.DogScene;

public sealed class HealthBarTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Builds a bar on a new canvas and runs one frame, so a test may call it twice and hold two
    /// independent bars on the same host.
    /// </summary>
    private HealthBar Bar()
    {
        HealthBar? bar = null;
        m_host.Build(() =>
        {
            var canvas = SceneObject.Create<Plumo.Engine.UI.RectTransform>("Canvas");
            canvas.AddComponent<Plumo.Engine.UI.Canvas>();
            bar = HealthBar.Create(canvas);
        });
        m_host.Step();
        return bar!;
    }

    /// <summary>
    /// The fill is not plain health / 100 at the low end: 0 and 5 both show 0.15 and 20 shows 0.25,
    /// while 73 shows 0.73. Deliveries choose the level, and -1 is treated like 0.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0.15f, 1)]
    [InlineData(20, 2, 0.25f, 2)]
    [InlineData(73, 5, 0.73f, 3)]
    [InlineData(100, 7, 1f, 4)]
    [InlineData(0, -1, 0.15f, 1)]
    public void TheHeartFillsToTheHealthInTheArtOfTheDogsLevel(int health, int deliveries, float fill, int level)
    {
        var bar = Bar();
        bar.UpdateHealthBar(health, deliveries);
        m_host.StepSeconds(1.5);
        Assert.Equal(fill, bar.healthBarImage!.FillAmount, 3);
        Assert.Equal(level, bar.Level);
        Assert.True(bar.HealthBarParent!.ActiveSelf);
        Assert.True(bar.isHealthVisible);
    }

    [Fact]
    public void ALowHeartBlinksAndBeatsFastAHealthyOneOnlyBeatsSlowly()
    {
        var bar = Bar();
        // 39 here and 40 below are the two sides of the blink limit.
        bar.UpdateHealthBar(39, 0);
        m_host.StepSeconds(1.5);
        Assert.True(bar.IsBeating);
        Assert.True(bar.IsBlinking);
        m_host.StepSeconds(1.0);
        Assert.InRange(bar.healthBarImage!.Color.W, 0.25f, 0.5f); // a second into the fade to 0.3

        Assert.True(Bar() is var healthy);
        healthy.UpdateHealthBar(40, 0);
        m_host.StepSeconds(1.5);
        Assert.True(healthy.IsBeating);
        Assert.False(healthy.IsBlinking);
        Assert.Equal(1f, healthy.healthBarImage!.Color.W);
    }

    [Fact]
    public void ASecondShowWhileTheBarPopsInLetsThePopFinish()
    {
        var bar = Bar();
        bar.UpdateHealthBar(50, 0);
        m_host.Step();
        bar.UpdateHealthBar(60, 0); // the scene tells the bar the dog's health a frame after the board did
        m_host.StepSeconds(1.5);
        // The heartbeat keeps changing the scale, so a range is checked. A pop cut short by the
        // second call would leave the scale below it.
        Assert.InRange(bar.HealthBarParent!.Transform.LocalScale.X, 0.99f, 1.21f);
        Assert.Equal(0.6f, bar.healthBarImage!.FillAmount, 3);
        Assert.True(bar.IsBeating);
    }

    [Fact]
    public void ShowingAVisibleBarOnlyMovesTheFillAndHidingShrinksItAway()
    {
        var bar = Bar();
        bar.UpdateHealthBar(50, 0);
        m_host.StepSeconds(1.5);
        var root = bar.HealthBarParent!.Transform;
        Assert.True(bar.IsBeating);
        bar.UpdateHealthBar(80, 0);
        m_host.Step();
        Assert.True(bar.IsBeating); // no pop, the heartbeat goes on
        Assert.InRange(root.LocalScale.X, 0.99f, 1.21f);
        m_host.StepSeconds(0.6);
        Assert.Equal(0.8f, bar.healthBarImage!.FillAmount, 3);

        bar.HideHealthBar();
        m_host.StepSeconds(0.5);
        Assert.False(bar.HealthBarParent!.ActiveSelf);
        Assert.False(bar.isHealthVisible);
        Assert.False(bar.IsBeating);
    }

    [Fact]
    public void TheBarHearsTheDogsHealthAndTheBoardsShowAndHide()
    {
        var bar = Bar();
        // The bar is given no numbers here: 64 and 3 must reach it from the current dog, found by
        // the id "7".
        DataBaseRef.pets = new Pets { petCollection = { ["7"] = new MyPets { id = "7", healthBar = 64, deliveries = 3 } } };
        DataBaseRef.currentPetIdStatic = "7";
        try
        {
            DogHealth.HealthChanged();
            m_host.StepSeconds(1.5);
            Assert.Equal(0.64f, bar.healthBarImage!.FillAmount, 3);
            Assert.Equal(3, bar.Level);
            DogHealth.RaiseHealthBarHide();
            m_host.StepSeconds(0.5);
            Assert.False(bar.HealthBarParent!.ActiveSelf);
            DogHealth.RaiseHealthBarShow();
            m_host.StepSeconds(1.5);
            Assert.True(bar.HealthBarParent.ActiveSelf);
            HealthBar.ShowInfinityShield(true);
            Assert.True(bar.infinityShield!.Owner.ActiveSelf);
        }
        finally
        {
            // These statics outlive the test, so they are cleared even when an assertion fails.
            DataBaseRef.pets = null;
            DataBaseRef.currentPetIdStatic = null;
        }
    }
}
