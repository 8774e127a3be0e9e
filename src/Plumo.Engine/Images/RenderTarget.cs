using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// A texture that cameras and the video player draw into (the avatar slots, the video surface), and that the UI can
/// show like any picture. The GPU side is made on first use in a window; headless it only has a size. Its GPU rows
/// come bottom first; <see cref="ReadPixels"/> returns them the right way up. Main thread only.
/// </summary>
public sealed class RenderTarget : ITextureSource, IGpuTexture
{
    private static readonly List<RenderTarget> s_withGpu = new();
    private static readonly List<RenderTarget> s_pool = new();
    private RenderTexture2D m_gpu;
    private bool m_gpuLoaded;
    private bool m_drawing;

    public RenderTarget(int width, int height, string name = "")
    {
        MainThread.Assert("Creating a render target");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        Name = name;
    }

    /// <summary>The render targets with a GPU copy, and their colour and depth bytes.</summary>
    internal static (int Count, long Bytes) Totals() => (s_withGpu.Count, s_withGpu.Sum(t => t.Width * (long)t.Height * 8));

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The target being drawn into now, or null for the window.</summary>
    public static RenderTarget? Active { get; private set; }

    bool IGpuTexture.FlippedVertically => true;

    Texture2D IGpuTexture.GetGpu() => EnsureGpu().Texture;

    /// <summary>A target of the size from the pool of free temporary targets, or a new one.</summary>
    public static RenderTarget GetTemporary(int width, int height)
    {
        var i = s_pool.FindIndex(t => t.Width == width && t.Height == height && !t.IsDestroyed);
        if (i < 0) return new RenderTarget(width, height, "temporary");
        var target = s_pool[i];
        s_pool.RemoveAt(i);
        return target;
    }

    /// <summary>Gives a temporary target back to the pool.</summary>
    public static void ReleaseTemporary(RenderTarget target)
    {
        if (!target.IsDestroyed && !s_pool.Contains(target)) s_pool.Add(target);
    }

    /// <summary>
    /// Starts drawing into this target: raylib draws and cameras without a target land here until
    /// <see cref="EndDraw"/>. Windowed only; headless it does nothing.
    /// </summary>
    public void BeginDraw()
    {
        if (Application.IsHeadless || IsDestroyed) return;
        if (m_drawing) throw new InvalidOperationException($"Render target '{Name}' is already being drawn into.");
        Raylib.BeginTextureMode(EnsureGpu());
        m_drawing = true;
        Previous = Active;
        Active = this;
    }

    private RenderTarget? Previous { get; set; }

    public void EndDraw()
    {
        if (!m_drawing) return;
        Raylib.EndTextureMode();
        m_drawing = false;
        Active = Previous;
        // raylib has one texture mode at a time: resume the outer target if there was one.
        if (Active is { } outer && outer.m_gpuLoaded) Raylib.BeginTextureMode(outer.m_gpu);
    }

    /// <summary>Fills the target with one colour (0..1 RGBA).</summary>
    public void Clear(System.Numerics.Vector4 color)
    {
        if (Application.IsHeadless || IsDestroyed) return;
        var wasDrawing = m_drawing;
        if (!wasDrawing) BeginDraw();
        Raylib.ClearBackground(WorldRenderer.ToColor(color));
        if (!wasDrawing) EndDraw();
    }

    /// <summary>Draws <paramref name="source"/> stretched over the whole of <paramref name="destination"/>.</summary>
    public static void Blit(ITextureSource source, RenderTarget destination)
    {
        if (Application.IsHeadless || destination.IsDestroyed || source.IsDestroyed) return;
        if (source is not IGpuTexture gpu) return;
        var texture = gpu.GetGpu();
        var srcHeight = gpu.FlippedVertically ? -source.Height : source.Height;
        destination.BeginDraw();
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, source.Width, srcHeight),
            new Rectangle(0, 0, destination.Width, destination.Height), System.Numerics.Vector2.Zero, 0, Color.White);
        destination.EndDraw();
    }

    /// <summary>
    /// Copies the target's pixels into a new CPU texture, rows from the top as every texture has them. Headless, or
    /// before anything was drawn, the texture is transparent.
    /// </summary>
    public Texture ReadPixels()
    {
        MainThread.Assert("Reading a render target");
        var texture = new Texture(Width, Height, null, Name);
        if (Application.IsHeadless || !m_gpuLoaded || IsDestroyed) return texture;
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(m_gpu.Texture);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            unsafe
            {
                var src = new ReadOnlySpan<byte>(image.Data, Width * Height * 4);
                var dst = texture.Pixels;
                var row = Width * 4;
                // GPU rows run bottom up.
                for (var y = 0; y < Height; y++) src.Slice((Height - 1 - y) * row, row).CopyTo(dst.AsSpan(y * row, row));
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        texture.MarkChanged();
        return texture;
    }

    public void Destroy()
    {
        MainThread.Assert("Destroying a render target");
        if (IsDestroyed) return;
        EndDraw();
        IsDestroyed = true;
        TextureLife.Changed();
        s_pool.Remove(this);
        UnloadGpu();
    }

    public static bool IsAlive(RenderTarget? t) => t != null && !t.IsDestroyed;

    private RenderTexture2D EnsureGpu()
    {
        if (IsDestroyed || Application.IsHeadless) return default;
        if (!m_gpuLoaded)
        {
            m_gpu = Raylib.LoadRenderTexture(Width, Height);
            Raylib.SetTextureFilter(m_gpu.Texture, TextureFilter.Bilinear);
            m_gpuLoaded = true;
            s_withGpu.Add(this);
        }
        return m_gpu;
    }

    private void UnloadGpu()
    {
        if (!m_gpuLoaded) return;
        if (!Application.IsHeadless) Raylib.UnloadRenderTexture(m_gpu);
        m_gpuLoaded = false;
        m_gpu = default;
        s_withGpu.Remove(this);
    }

    /// <summary>Frees every target's GPU side while the window still exists; they are made again if used.</summary>
    internal static void ReleaseAllGpu()
    {
        foreach (var t in s_withGpu.ToArray()) t.UnloadGpu();
    }
}
