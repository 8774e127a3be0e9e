using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>A copy of a dog card for tutorial layouts: the dog's picture and name and its three fills. Main thread only.</summary>
public sealed class FTUECardDisplay : Component
{
    /// <summary>What the card shows; the fills are amounts from 0 to 1.</summary>
    public readonly record struct CopyData(Sprite? dogSprite, string dogName, float heartFill, float heartShieldFill, float deliveryFill);

    public Image? heartFill;
    public Image? heartShieldFill;
    public Image? deliveryFill;
    public Image? dogImage;
    public Label? dogName;

    public void InitializeCardDisplay(CopyData data)
    {
        if (heartFill != null) heartFill.FillAmount = data.heartFill;
        if (heartShieldFill != null) heartShieldFill.FillAmount = data.heartShieldFill;
        if (deliveryFill != null) deliveryFill.FillAmount = data.deliveryFill;
        if (dogImage != null) dogImage.Sprite = data.dogSprite;
        if (dogName != null) dogName.Text = data.dogName;
    }
}
