using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The parts shared by the mini-games whose 3D stage is filmed by its own camera into a picture on the page: plain
/// coloured meshes, and the picture's pixel under a screen point for the stage camera's rays.
/// </summary>
internal static class FilmedStage
{
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector4 color)
    {
        var o = new SceneObject(name, parent);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(color.X, color.Y, color.Z);
        return o;
    }

    /// <summary>The pixel of a <paramref name="width"/> x <paramref name="height"/> picture under a screen point; none off it.</summary>
    public static Vector2? PixelUnder(RawImage picture, Vector2 screenPoint, int width, int height)
    {
        var rect = picture.RectTransform;
        if (!rect.ScreenToLocal(screenPoint, out var local)) return null;
        var r = rect.Rect;
        var u = (local.X - r.X) / r.Width;
        // The canvas's y grows upward, the picture's rows downward.
        var v = (local.Y - r.Y) / r.Height;
        if (u is < 0 or > 1 || v is < 0 or > 1) return null;
        return new Vector2(u * width, (1 - v) * height);
    }
}
