using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>Lets touches pass through the nearly transparent pixels of its object's image.</summary>
public sealed class Clickable : Component
{
    public float alphaThreshold { get; set; } = 0.1f;

    protected override void Start()
    {
        if (GetComponent<Image>() is { } image) image.AlphaHitTestMinimumThreshold = alphaThreshold;
    }
}
