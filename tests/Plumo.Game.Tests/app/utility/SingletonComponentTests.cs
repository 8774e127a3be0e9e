/*
 * Checks two component behaviours in a headless scene: a singleton keeps its first instance and
 * destroys the object of a second one, and Clickable configures the image beside it once a frame
 * has run.
 */
using Plumo.Engine;
using Plumo.Engine.Testing;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests;

public sealed class SingletonComponentTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// A type of its own gives the generic base separate static state, so no other singleton can
    /// interfere.
    /// </summary>
    private sealed class Keeper : SingletonComponent<Keeper>;

    [Fact]
    public void A_second_singleton_destroys_its_object_and_the_instance_is_found_in_the_scene()
    {
        var first = new SceneObject("First").AddComponent<Keeper>();
        var second = new SceneObject("Second");
        second.AddComponent<Keeper>();

        // The duplicate's object is gone as soon as the component is added, without a frame in
        // between.
        Assert.True(second.IsDestroyed);
        Assert.Same(first, Keeper.instance);
        first.Owner.Destroy();
        m_host.Step();
        Assert.False(Keeper.Exists);
        Assert.Null(Keeper.instance);
    }

    [Fact]
    public void Clickable_sets_the_images_hit_threshold_when_it_starts()
    {
        var owner = SceneObject.Create<RectTransform>("Button");
        var image = owner.AddComponent<Image>();
        owner.AddComponent<Clickable>();

        m_host.Step();

        Assert.Equal(0.1f, image.AlphaHitTestMinimumThreshold);
    }
}
