/*
 * Sets a layer recursively on a root and checks that the child and an inactive grandchild take it
 * too, while an object outside the tree keeps its own.
 */
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.Core;

public sealed class LayerTests : IDisposable
{
    private readonly HeadlessHost m_host = new(width: 200, height: 200);

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void A_layer_set_recursively_reaches_every_descendant_inactive_ones_included_and_nothing_beside()
    {
        var root = new SceneObject("Dog");
        var body = new SceneObject("Body", root);
        var hidden = new SceneObject("Collar", body);
        hidden.SetActive(false);
        // With no parent this object is a second root, out of reach of a walk down from Dog.
        var sibling = new SceneObject("Heart") { Layer = 5 };

        root.SetLayerRecursively(23);

        Assert.All(new[] { root, body, hidden }, o => Assert.Equal(23, o.Layer));
        Assert.Equal(5, sibling.Layer);
        Assert.True(Layers.Contains(Layers.Mask(23), hidden.Layer));
        Assert.False(Layers.Contains(Layers.Mask(23), sibling.Layer));
    }
}
