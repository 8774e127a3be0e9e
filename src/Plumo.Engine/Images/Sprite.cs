using System.Numerics;

namespace Plumo.Engine;

/// <summary>A rectangle in pixels, x and y from the top left of a texture.</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height);

/// <summary>
/// A region of a texture drawn as one picture, with a pivot (0..1, from the bottom left) and nine-slice borders in
/// pixels (left, bottom, right, top). Main thread only.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, PixelRect? rect = null, Vector2? pivot = null, Vector4 border = default,
        float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect ?? new PixelRect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }
    public PixelRect Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; } = "";

    public bool IsDestroyed { get; private set; }

    /// <summary>Destroys this sprite only; its texture stays.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        TextureLife.Changed();
    }

    public static bool IsAlive(Sprite? s) => s != null && !s.IsDestroyed && !s.Texture.IsDestroyed;
}
