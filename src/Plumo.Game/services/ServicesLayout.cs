using System.Numerics;
using Plumo.Engine.UI;

/// <summary>Placement helpers the services' views share.</summary>
internal static class ServicesLayout
{
    /// <summary>A full-width band of a card, <paramref name="fromTop"/> below its top edge, inset on both sides.</summary>
    public static void Band(RectTransform rt, float fromTop, float height, float inset)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(inset, -fromTop - height);
        rt.OffsetMax = new Vector2(-inset, -fromTop);
    }
}
