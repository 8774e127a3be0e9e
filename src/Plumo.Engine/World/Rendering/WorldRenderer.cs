using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Plumo.Engine;

/// <summary>
/// Draws every camera: first those that fill render targets, then the window's cameras by depth, before the UI;
/// a second pass draws the cameras marked to draw over the UI. Windowed, main thread.
/// </summary>
internal sealed partial class WorldRenderer : IPlannedPass
{
    public const int WorldOrder = 100;
    public const int OverUiOrder = 1500;

    private static readonly WorldRenderer s_world = new(WorldOrder, overUi: false);
    private static readonly WorldRenderer s_overUi = new(OverUiOrder, overUi: true);
    private static readonly UiParticlePass s_uiParticles = new();
    private static bool s_registered;
    private static LitShader? s_shader;
    private static Texture? s_particleTexture;

    private readonly bool m_overUi;
    private readonly List<Renderer> m_transparent = new();
    private readonly List<Renderer> m_drawing = new();
    private readonly List<Renderer> m_opaque = new();
    private static readonly Comparison<Renderer> s_smallestFirst = (a, b) =>
    {
        var c = a.Bounds.Extents.LengthSquared().CompareTo(b.Bounds.Extents.LengthSquared());
        return c != 0 ? c : a.EnableOrder.CompareTo(b.EnableOrder);
    };
    private readonly List<Camera> m_cameras = new();
    private readonly FarthestFirst m_farthestFirst = new();

    private WorldRenderer(int order, bool overUi)
    {
        Order = order;
        m_overUi = overUi;
    }

    public int Order { get; }

    public static void EnsureRegistered()
    {
        if (s_registered) return;
        s_registered = true;
        RenderPipeline.Add(s_world);
        RenderPipeline.Add(s_overUi);
        RenderPipeline.Add(s_uiParticles);
        FrameRepair.EnsureRegistered();
        WindowedRunner.GraphicsClosing += ReleaseGpu;
        WindowedRunner.GraphicsClosing += WorldMultisample.Release;
        WindowedRunner.GraphicsClosing += s_kept.Release;
        if (MemoryReport.Wanted) WindowedRunner.GraphicsClosing += () => { foreach (var line in MemoryReport.Lines()) Console.Error.WriteLine("memory: " + line); };
    }

    internal static void EnsureUiParticles(ParticleSystem system)
    {
        EnsureRegistered();
        if (!s_uiParticles.Systems.Contains(system)) s_uiParticles.Systems.Add(system);
    }

    internal static void RemoveUiParticles(ParticleSystem system) => s_uiParticles.Systems.Remove(system);

    internal static LitShader Shader => s_shader ??= new LitShader();

    /// <summary>A soft white disc that particles are drawn with.</summary>
    internal static Texture ParticleTexture => s_particleTexture ??= MakeSoftDisc(64);

    public void Plan()
    {
        // Changes made after the mergings' own late update show in this frame.
        if (!m_overUi) StaticGeometry.CheckAll();
    }

    /// <summary>Nothing of the world is drawn: no camera has a picture that shows.</summary>
    public bool IsStill
    {
        get
        {
            foreach (var c in CamerasToDraw())
            {
                if (!Hidden(c)) return false;
            }
            return true;
        }
    }

    /// <summary>After the frame's plan: a window camera paints every pixel with its sky or colour, so a clear before it is wasted.</summary>
    internal static bool PaintsWindow
    {
        get
        {
            foreach (var c in s_world.CamerasToDraw())
            {
                if (c.TargetTexture == null && !s_world.Hidden(c) &&
                    (c.Clear == CameraClear.SolidColor || c.Clear == CameraClear.Sky && WorldLight.For(c) is { SkyTop.W: >= 1f, SkyHorizon.W: >= 1f }))
                {
                    return true;
                }
            }
            return false;
        }
    }

    // A window camera under a canvas that covers the window draws nothing that shows.
    private bool Hidden(Camera camera) => camera.TargetTexture == null && !m_overUi && UI.CanvasSystem.Instance.Frame.HidesWorld;

    public void Render()
    {
        var cameras = CamerasToDraw();
        var multisampled = false;
        foreach (var camera in cameras)
        {
            if (Hidden(camera)) continue;
            // Targets come first; the window's cameras after them share one multisampled framebuffer, when there
            // is anything with edges to smooth (a sky alone needs none).
            if (camera.TargetTexture == null && !m_overUi && !multisampled && HasWorldRenderers())
            {
                multisampled = WorldMultisample.Begin(ToColor(RenderPipeline.ClearColor), camera.Clear is CameraClear.Sky or CameraClear.SolidColor);
            }
            if (camera.TargetTexture is { IsDestroyed: false } target)
            {
                target.BeginDraw();
                try
                {
                    RenderCamera(camera, target.Width, target.Height);
                }
                finally
                {
                    target.EndDraw();
                }
            }
            else if (camera.TargetTexture == null)
            {
                if (multisampled || m_overUi || WindowCameras(cameras) != 1 || !s_kept.Render(this, camera))
                {
                    RenderCamera(camera, Screen.Width, Screen.Height);
                }
            }
        }
        if (multisampled) WorldMultisample.End();
    }

    // Targets first, then by depth; the order of cameras alike stays as they came (a stable insertion sort, and
    // no allocation per frame).
    private List<Camera> CamerasToDraw()
    {
        m_cameras.Clear();
        foreach (var c in Camera.AllCameras)
        {
            if (!c.IsActiveAndEnabled || c.DrawOverUi != m_overUi) continue;
            var i = m_cameras.Count;
            while (i > 0 && DrawsAfter(m_cameras[i - 1], c)) i--;
            m_cameras.Insert(i, c);
        }
        return m_cameras;
    }

    private static bool DrawsAfter(Camera a, Camera b)
    {
        int ta = a.TargetTexture == null ? 1 : 0, tb = b.TargetTexture == null ? 1 : 0;
        return ta != tb ? ta > tb : a.Depth > b.Depth;
    }

    private static readonly KeptWorld s_kept = new();

    private int WindowCameras(List<Camera> cameras)
    {
        var n = 0;
        foreach (var c in cameras)
        {
            if (c.TargetTexture == null && !Hidden(c)) n++;
        }
        return n;
    }

    internal static bool HasWorldRenderers()
    {
        foreach (var r in Renderer.Live)
        {
            if (r.InWorld && r.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>
    /// Draws one camera's view into whatever is being drawn to now (the window or a target): all of it, or only the
    /// meshes <paramref name="kept"/> holds (with the clear), or only the rest over them (without).
    /// </summary>
    internal void RenderCamera(Camera camera, int width, int height, KeptWorld.Part part = KeptWorld.Part.All, KeptWorld? kept = null)
    {
        var light = WorldLight.For(camera);
        if (part != KeptWorld.Part.Moving) Clear(camera, light, width, height);
        else Rlgl.DrawRenderBatchActive();
        DrawScene(camera, light, part, kept);
    }

    private static void Clear(Camera camera, WorldLight light, int width, int height)
    {
        switch (camera.Clear)
        {
            case CameraClear.Sky:
                Raylib.DrawRectangleGradientV(0, 0, width, height, ToColor(light.SkyTop), ToColor(light.SkyHorizon));
                ClearDepth();
                break;
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToColor(camera.BackgroundColor));
                break;
            default:
                ClearDepth();
                break;
        }
    }

    private void DrawScene(Camera camera, WorldLight light, KeptWorld.Part part, KeptWorld? kept)
    {
        // A view with nothing in the world (a page over an empty scene) stops at its clear: the lit shader, which a
        // software rasteriser compiles into about a megabyte, is made when there is something to light.
        if (!HasWorldRenderers()) return;
        var pos = camera.Transform.Position;
        var rlCamera = new Camera3D(pos, pos + camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView,
            CameraProjection.Perspective);
        Raylib.BeginMode3D(rlCamera);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        Rlgl.DisableBackfaceCulling();

        var shader = Shader;
        shader.SetScene(light.Direction, light.Color, Xyz(light.AmbientSky), Xyz(light.AmbientGround), pos);

        var context = new WorldDrawContext(camera, rlCamera, shader);
        m_transparent.Clear();
        // A copy: a renderer's draw may switch another one on or off.
        m_drawing.Clear();
        m_drawing.AddRange(Renderer.Live);
        var since = PassTimes.Mark();
        foreach (var r in m_drawing)
        {
            if (!r.InWorld || !r.IsActiveAndEnabled || !Layers.Contains(camera.CullingMask, r.Owner.Layer)) continue;
            // Meshes wholly outside the picture are not sent (a close-up leaves most of the board out).
            if (r is MeshRenderer m && (m.Merged || !camera.MayShow(r.Bounds))) continue;
            if (part != KeptWorld.Part.All && kept!.Holds(r) != (part == KeptWorld.Part.Still)) continue;
            if (part == KeptWorld.Part.Moving && kept!.Outside(r)) continue;
            if (r.IsTransparent) m_transparent.Add(r);
            else m_opaque.Add(r);
        }
        // Smallest first: the ground and what else covers much of the picture come after what stands on them, so
        // the depth test passes over their hidden pixels instead of shading them to be painted over.
        m_opaque.Sort(s_smallestFirst);
        foreach (var r in m_opaque) r.Draw(context);
        m_opaque.Clear();
        if (PassTimes.Enabled) PassTimes.Add($"world {part}: opaque", since);
        since = PassTimes.Mark();
        m_farthestFirst.From = pos;
        if (part == KeptWorld.Part.Still) m_transparent.Clear();
        m_transparent.Sort(m_farthestFirst);
        foreach (var r in m_transparent) r.Draw(context);
        if (PassTimes.Enabled) PassTimes.Add($"world {part}: transparent", since);

        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    internal static Color ToColor(Vector4 c) =>
        new((byte)Math.Clamp(c.X * 255f, 0, 255), (byte)Math.Clamp(c.Y * 255f, 0, 255),
            (byte)Math.Clamp(c.Z * 255f, 0, 255), (byte)Math.Clamp(c.W * 255f, 0, 255));

    private static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    private static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        try
        {
            GlClear(GlDepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the GL entry point the depth of the previous camera stays; only overlays are affected.
        }
    }

    private const uint GlDepthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    private static Texture MakeSoftDisc(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f) / size * 2f - 1f;
                var dy = (y + 0.5f) / size * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                var a = MathUtil.Clamp01((1f - d) * 3f);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255);
            }
        }
        return new Texture(size, size, pixels, "particle disc");
    }

    private static void ReleaseGpu()
    {
        GpuMesh.ReleaseAll();
        s_shader?.Dispose();
        s_shader = null;
        s_particleTexture?.Destroy();
        s_particleTexture = null;
        RenderTarget.ReleaseAllGpu();
    }
}

/// <summary>Draws the particle systems that live in UI space, over the UI.</summary>
internal sealed class UiParticlePass : IPlannedPass
{
    public const int UiParticleOrder = 1100;

    public readonly List<ParticleSystem> Systems = new();

    public int Order => UiParticleOrder;

    public void Plan()
    {
    }

    public bool IsStill
    {
        get
        {
            foreach (var s in Systems)
            {
                if (s.IsActiveAndEnabled && s.IsRunning) return false;
            }
            return true;
        }
    }

    public void Render()
    {
        foreach (var s in Systems.ToArray())
        {
            if (s.IsActiveAndEnabled) s.DrawUi();
        }
    }
}

/// <summary>What a renderer needs while a camera draws: the camera and the shader's draw call.</summary>
internal readonly struct WorldDrawContext(Camera camera, Camera3D rlCamera, LitShader shader)
{
    public Camera Camera { get; } = camera;
    public Camera3D RaylibCamera { get; } = rlCamera;

    public void DrawMesh(Mesh mesh, Material material, Matrix4x4 localToWorld)
    {
        shader.SetMaterial(material);
        Raylib.DrawMesh(mesh.Gpu.Handle, shader.RaylibMaterial, Matrix4x4.Transpose(localToWorld));
    }
}

/// <summary>Orders transparent renderers farthest from the camera first.</summary>
internal sealed class FarthestFirst : IComparer<Renderer>
{
    public Vector3 From;

    public int Compare(Renderer? a, Renderer? b) =>
        Vector3.DistanceSquared(b!.Bounds.Center, From).CompareTo(Vector3.DistanceSquared(a!.Bounds.Center, From));
}
