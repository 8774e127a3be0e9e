using System.Numerics;
using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// An RGBA image: pixels on the CPU (rows from the top, 4 bytes a pixel) and, in a window, a copy on the GPU that is
/// uploaded lazily when drawn. Create, change and destroy on the main thread only.
/// </summary>
public sealed partial class Texture : ITextureSource, IGpuTexture
{
    private byte[] m_pixels;
    private Texture2D m_gpu;
    private bool m_gpuLoaded;
    private bool m_dirty = true;
    private bool? m_opaque;

    public Texture(int width, int height, byte[]? rgba = null, string name = "")
    {
        MainThread.Assert("Creating a texture");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba != null && rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes of RGBA, got {rgba.Length}.", nameof(rgba));
        }
        Width = width;
        Height = height;
        m_pixels = rgba ?? new byte[width * height * 4];
        Name = name;
        MemoryReport.Track(this);
    }

    /// <summary>Whether the GPU holds a copy now.</summary>
    internal bool HasGpuCopy => m_gpuLoaded;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public string Name { get; set; }

    /// <summary>Smooth (bilinear) or pixelated sampling when drawn scaled.</summary>
    public bool Smooth { get; set; } = true;

    public bool IsDestroyed { get; private set; }

    /// <summary>The CPU pixels (RGBA, rows from the top). Call <see cref="MarkChanged"/> after writing to them.</summary>
    public byte[] Pixels => m_pixels;

    /// <summary>Replaces the whole image, possibly with a new size.</summary>
    public void SetPixels(int width, int height, byte[] rgba)
    {
        MainThread.Assert("Changing a texture");
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        if (width != Width || height != Height)
        {
            UnloadGpu();
            TextureLife.Changed();
        }
        Width = width;
        Height = height;
        m_pixels = rgba;
        Dirty();
    }

    public void MarkChanged() => Dirty();

    private void Dirty()
    {
        m_dirty = true;
        m_opaque = null;
        TextureLife.PixelsChanged();
    }

    /// <summary>Whether every pixel is fully opaque (read once per change of the pixels).</summary>
    internal bool IsOpaque
    {
        get
        {
            if (m_opaque is { } known) return known;
            var opaque = m_pixels.Length > 0;
            for (var i = 3; i < m_pixels.Length && opaque; i += 4) opaque = m_pixels[i] == 255;
            m_opaque = opaque;
            return opaque;
        }
    }

    public Vector4 GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Vector4(m_pixels[i], m_pixels[i + 1], m_pixels[i + 2], m_pixels[i + 3]) / 255f;
    }

    public void SetPixel(int x, int y, Vector4 color)
    {
        var i = (y * Width + x) * 4;
        m_pixels[i] = ToByte(color.X);
        m_pixels[i + 1] = ToByte(color.Y);
        m_pixels[i + 2] = ToByte(color.Z);
        m_pixels[i + 3] = ToByte(color.W);
        Dirty();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Frees the GPU copy and marks the texture destroyed; drawing it afterwards draws nothing.</summary>
    public void Destroy()
    {
        MainThread.Assert("Destroying a texture");
        if (IsDestroyed) return;
        IsDestroyed = true;
        TextureLife.Changed();
        UnloadGpu();
    }

    public static bool IsAlive(Texture? t) => t != null && !t.IsDestroyed;

    bool IGpuTexture.FlippedVertically => false;

    Texture2D IGpuTexture.GetGpu() => GetGpu();

    /// <summary>The GPU texture, uploaded or refreshed first if needed. Only in a window.</summary>
    internal Texture2D GetGpu()
    {
        if (IsDestroyed || Application.IsHeadless) return default;
        if (!m_gpuLoaded)
        {
            unsafe
            {
                fixed (byte* p = m_pixels)
                {
                    var image = new Image
                    {
                        Data = p, Width = Width, Height = Height, Mipmaps = 1,
                        Format = PixelFormat.UncompressedR8G8B8A8,
                    };
                    m_gpu = Raylib.LoadTextureFromImage(image);
                }
            }
            m_gpuLoaded = true;
            m_dirty = false;
        }
        else if (m_dirty)
        {
            unsafe
            {
                fixed (byte* p = m_pixels) Raylib.UpdateTexture(m_gpu, p);
            }
            m_dirty = false;
        }
        Raylib.SetTextureFilter(m_gpu, Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        return m_gpu;
    }

    private void UnloadGpu()
    {
        if (!m_gpuLoaded) return;
        if (!Application.IsHeadless) Raylib.UnloadTexture(m_gpu);
        m_gpuLoaded = false;
        m_gpu = default;
        m_dirty = true;
    }
}
