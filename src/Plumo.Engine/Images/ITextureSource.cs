using Raylib_cs;

namespace Plumo.Engine;

/// <summary>Anything that can be drawn as a picture: a <see cref="Texture"/> or a render target's colour.</summary>
public interface ITextureSource
{
    int Width { get; }
    int Height { get; }
    bool IsDestroyed { get; }
}

/// <summary>The GPU side of a texture source, for the engine's drawing code. Main thread, windowed only.</summary>
/// <summary>
/// Counts the textures and sprites destroyed or resized: triangles kept from an earlier frame may show one of them,
/// so canvases build theirs again after any such change.
/// </summary>
internal static class TextureLife
{
    public static long Changes { get; private set; }

    /// <summary>Bumped whenever a texture is given new pixels: a kept picture of the window may show the old ones.</summary>
    public static long Pixels { get; private set; }

    public static void Changed() => Changes++;

    public static void PixelsChanged() => Pixels++;
}

internal interface IGpuTexture
{
    Texture2D GetGpu();

    /// <summary>True for render targets, whose rows come bottom first.</summary>
    bool FlippedVertically { get; }
}
