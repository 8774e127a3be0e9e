using System.Numerics;
using Raylib_cs;

namespace Plumo.Engine;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSpace
{
    /// <summary>They stay where they were emitted when the emitter moves.</summary>
    World,

    /// <summary>They move with the emitter.</summary>
    Local,

    /// <summary>Screen pixels from the top left (y down), drawn over the UI; the emitter's place comes from <see cref="ParticleSystem.UiPosition"/>.</summary>
    Ui,
}

/// <summary>A value picked at random between two bounds for each particle.</summary>
public readonly record struct Range(float Min, float Max)
{
    public static implicit operator Range(float v) => new(v, v);

    public float Pick(Random random) => Min == Max ? Min : Min + (float)random.NextDouble() * (Max - Min);
}

/// <summary>Particles emitted together at a time of the emitter's cycle, repeated <see cref="Cycles"/> times.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);

/// <summary>
/// Emits and simulates particles: bursts and a rate over a cycle of <see cref="Duration"/> seconds, lifetime,
/// start speed in a cone or sphere, gravity, size and colour over life, an optional attraction to a point. The
/// simulation runs headless; drawing needs a window. Plays when enabled unless <see cref="PlayOnEnable"/> is off.
/// Random draws come from <see cref="Seed"/>, so a run repeats exactly. Main thread only.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] m_particles = new Particle[64];
    private int m_count;
    private Random m_random = new(1);
    private float m_cycleTime;
    private float m_emitAccumulator;
    private int[] m_burstDone = [];
    private bool m_emitting;
    private bool m_stoppedRaised = true;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration { get; set; } = 5f;
    public bool Looping { get; set; } = true;
    public bool PlayOnEnable { get; set; } = true;
    public float StartDelay { get; set; }
    public int MaxParticles { get; set; } = 1000;
    public int Seed { get; set; } = 1;

    public Range StartLifetime { get; set; } = 1f;
    public Range StartSpeed { get; set; } = 2f;
    public Range StartSize { get; set; } = 0.1f;
    public Vector4 StartColor { get; set; } = Vector4.One;

    /// <summary>A second start colour: each particle picks a colour between the two.</summary>
    public Vector4? StartColor2 { get; set; }

    /// <summary>Multiplies the world's gravity (<see cref="Physics.Gravity"/>; in UI space 100 pixels a metre).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Slows particles down: velocity loses this fraction per second.</summary>
    public float Drag { get; set; }

    public ParticleSpace Space { get; set; } = ParticleSpace.World;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Half-angle in degrees of the cone particles leave in, around the emitter's up axis; 180 is a sphere.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Radius of the disc or ball particles start in.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Size factor over the particle's life (0..1 in, factor out).</summary>
    public Func<float, float>? SizeOverLifetime { get; set; }
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>A point (in the particles' space) they are pulled to; with <see cref="AttractStrength"/> 1 they arrive as they die.</summary>
    public Vector3? AttractTarget { get; set; }
    public float AttractStrength { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Where a UI-space emitter is on screen; the UI sets it for its own transforms. Default: the position's x and y.</summary>
    public static Func<Transform, Vector2> UiPosition { get; set; } = t => new Vector2(t.Position.X, t.Position.Y);

    /// <summary>Raised once after emission has ended and the last particle has died.</summary>
    public event Action? Stopped;

    public int ParticleCount => m_count;
    public bool IsEmitting => m_emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsRunning => m_emitting || m_count > 0;

    public bool IsPlaying => m_emitting;

    internal override bool IsTransparent => true;
    internal override bool InWorld => Space != ParticleSpace.Ui;

    public override Bounds Bounds
    {
        get
        {
            if (m_count == 0) return new Bounds(EmitterPosition, Vector3.Zero);
            var b = new Bounds(WorldOf(m_particles[0].Position), Vector3.Zero);
            for (var i = 1; i < m_count; i++) b = b.Encapsulate(WorldOf(m_particles[i].Position));
            return b;
        }
    }

    internal override Bounds DrawnBounds
    {
        get
        {
            if (m_count == 0) return new Bounds(EmitterPosition, Vector3.Zero);
            Bounds? b = null;
            for (var i = 0; i < m_count; i++)
            {
                var (pos, size, _) = Look(m_particles[i]);
                var disc = new Bounds(pos, new Vector3(MathF.Abs(size) * 0.75f));
                b = b is { } x ? x.Encapsulate(disc) : disc;
            }
            return b!.Value;
        }
    }

    /// <summary>Starts (or resumes) emitting from the beginning of a cycle; live particles stay.</summary>
    public void Play()
    {
        if (!m_emitting)
        {
            m_cycleTime = -StartDelay;
            m_emitAccumulator = 0;
            m_burstDone = new int[Bursts.Count];
        }
        m_emitting = true;
        m_stoppedRaised = false;
        m_random = new Random(Seed);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        m_emitting = false;
        if (clear) m_count = 0;
        RaiseStoppedIfDone();
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => m_count = 0;

    /// <summary>Clears and plays again from the start.</summary>
    public void Restart()
    {
        m_emitting = false;
        Clear();
        Play();
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    /// <summary>Moves the emitter (and, in local space, its particles).</summary>
    public void MoveTo(Vector3 position) => Transform.Position = position;

    /// <summary>The live particles' positions in the particles' space.</summary>
    public IEnumerable<Vector3> Positions
    {
        get
        {
            for (var i = 0; i < m_count; i++) yield return m_particles[i].Position;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Space == ParticleSpace.Ui) WorldRenderer.EnsureUiParticles(this);
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        WorldRenderer.RemoveUiParticles(this);
        m_emitting = false;
        m_count = 0;
    }

    protected override void OnCloned(Component original)
    {
        m_particles = new Particle[64];
        m_count = 0;
        m_burstDone = [];
        m_emitting = false;
        m_stoppedRaised = true;
        Stopped = null;
    }

    protected override void Update() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds; the frame loop calls it.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (m_emitting) EmitOverTime(dt);
        var gravity = Space == ParticleSpace.Ui ? new Vector3(0, 981f, 0) * MathF.Abs(Physics.Gravity.Y) / 9.81f : Physics.Gravity;
        gravity *= GravityModifier;
        for (var i = 0; i < m_count; i++)
        {
            ref var p = ref m_particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                m_particles[i] = m_particles[--m_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            if (Drag > 0) p.Velocity *= MathF.Max(0f, 1f - Drag * dt);
            if (AttractTarget is { } target && AttractStrength > 0)
            {
                // Steer so the particle would reach the target over its remaining life.
                var remaining = MathF.Max(p.Lifetime - p.Age, dt);
                var wanted = (target - p.Position) / remaining;
                p.Velocity = Vector3.Lerp(p.Velocity, wanted, MathUtil.Clamp01(AttractStrength * dt * 10f));
            }
            p.Position += p.Velocity * dt;
        }
        RaiseStoppedIfDone();
    }

    private void EmitOverTime(float dt)
    {
        var before = m_cycleTime;
        m_cycleTime += dt;
        if (m_cycleTime < 0) return;
        var from = MathF.Max(0f, before);
        for (var b = 0; b < Bursts.Count && b < m_burstDone.Length; b++)
        {
            var burst = Bursts[b];
            while (m_burstDone[b] < burst.Cycles && burst.Time + m_burstDone[b] * burst.Interval <= MathF.Min(m_cycleTime, Duration))
            {
                for (var k = 0; k < burst.Count; k++) Spawn();
                m_burstDone[b]++;
            }
        }
        if (RateOverTime > 0)
        {
            m_emitAccumulator += (MathF.Min(m_cycleTime, Duration) - MathF.Min(from, Duration)) * RateOverTime;
            while (m_emitAccumulator >= 1f)
            {
                Spawn();
                m_emitAccumulator -= 1f;
            }
        }
        if (m_cycleTime >= Duration)
        {
            if (Looping)
            {
                m_cycleTime -= Duration;
                Array.Clear(m_burstDone);
            }
            else
            {
                m_emitting = false;
            }
        }
    }

    private void Spawn()
    {
        if (m_count >= MaxParticles) return;
        if (m_count == m_particles.Length) Array.Resize(ref m_particles, m_particles.Length * 2);
        var dir = RandomDirection();
        var offset = ShapeRadius > 0 ? RandomInBall() * ShapeRadius : Vector3.Zero;
        var rotation = Space == ParticleSpace.Ui ? Quaternion.Identity : Transform.Rotation;
        var up = Space == ParticleSpace.Ui ? new Vector3(dir.X, -dir.Y, dir.Z) : Vector3.Transform(dir, rotation);
        var origin = Space switch
        {
            ParticleSpace.World => Transform.Position + Vector3.Transform(offset, rotation),
            ParticleSpace.Ui => new Vector3(UiPosition(Transform), 0) + offset with { Z = 0 },
            _ => offset,
        };
        var color = StartColor2 is { } c2 ? Vector4.Lerp(StartColor, c2, (float)m_random.NextDouble()) : StartColor;
        m_particles[m_count++] = new Particle
        {
            Position = origin,
            Velocity = (Space == ParticleSpace.Local ? dir : up) * StartSpeed.Pick(m_random),
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(m_random)),
            Size = StartSize.Pick(m_random),
            Color = color,
        };
    }

    // A direction in the cone around +Y (the emitter's up axis).
    private Vector3 RandomDirection()
    {
        var cosMax = MathF.Cos(Math.Clamp(ShapeAngle, 0f, 180f) * MathUtil.Deg2Rad);
        var cos = 1f - (float)m_random.NextDouble() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var phi = (float)m_random.NextDouble() * MathF.Tau;
        return new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
    }

    private Vector3 RandomInBall()
    {
        while (true)
        {
            var p = new Vector3((float)m_random.NextDouble(), (float)m_random.NextDouble(), (float)m_random.NextDouble()) * 2f - Vector3.One;
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    private void RaiseStoppedIfDone()
    {
        if (m_emitting || m_count > 0 || m_stoppedRaised) return;
        m_stoppedRaised = true;
        Stopped?.Invoke();
    }

    private Vector3 EmitterPosition => Space == ParticleSpace.Ui ? new Vector3(UiPosition(Transform), 0) : Transform.Position;

    private Vector3 WorldOf(Vector3 p) => Space == ParticleSpace.Local ? Transform.TransformPoint(p) : p;

    private (Vector3 Position, float Size, Vector4 Color) Look(in Particle p)
    {
        var life = p.Age / p.Lifetime;
        var size = p.Size * (SizeOverLifetime?.Invoke(life) ?? 1f);
        var color = p.Color * (ColorOverLifetime?.Evaluate(life) ?? Vector4.One);
        return (WorldOf(p.Position), size, color);
    }

    internal override void Draw(WorldDrawContext context)
    {
        if (m_count == 0) return;
        var texture = WorldRenderer.ParticleTexture.GetGpu();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        for (var i = 0; i < m_count; i++)
        {
            var (pos, size, color) = Look(m_particles[i]);
            Raylib.DrawBillboardRec(context.RaylibCamera, texture, src, pos, new Vector2(size), WorldRenderer.ToColor(color));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Draws a UI-space system's particles as discs in screen pixels.</summary>
    internal void DrawUi()
    {
        var texture = WorldRenderer.ParticleTexture.GetGpu();
        var src = new Rectangle(0, 0, texture.Width, texture.Height);
        for (var i = 0; i < m_count; i++)
        {
            var (pos, size, color) = Look(m_particles[i]);
            Raylib.DrawTexturePro(texture, src, new Rectangle(pos.X - size / 2, pos.Y - size / 2, size, size),
                Vector2.Zero, 0, WorldRenderer.ToColor(color));
        }
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Vector4 Color;
    }
}
