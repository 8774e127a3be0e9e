using System.Numerics;
using Plumo.Engine.UI;

/// <summary>UI rectangle helpers.</summary>
public static class RectTranformExtension
{
    /// <summary>Changes the pivot without moving the rectangle on screen.</summary>
    public static void SetPivot(this RectTransform rect, Vector2 pivot)
    {
        var size = rect.Size;
        var scale = rect.LocalScale;
        var shift = new Vector3((rect.Pivot.X - pivot.X) * size.X * scale.X, (rect.Pivot.Y - pivot.Y) * size.Y * scale.Y, 0f);
        var offset = Vector3.Transform(shift, rect.LocalRotation);
        rect.Pivot = pivot;
        rect.LocalPosition -= offset;
    }
}
