using System.Numerics;

namespace Plumo.Engine.UI;

/// <summary>One particle of a <see cref="UiParticleEmitter"/>, in the emitter's local space (canvas units, y up).</summary>
public struct UiParticle
{
    public Vector2 Start;
    public Vector2 Scatter;
    public Vector2 Position;
    public float Age;
    public float Size;
    public int Frame;
}

/// <summary>
/// A reward burst drawn on the canvas: bursts of particles at set times scatter from <see cref="Origin"/>, then fly
/// to a target point (or object) and vanish there. <see cref="Stopped"/> is raised once all bursts have been emitted
/// and every particle has arrived. The picture is one sprite, or a list of frames played in turn. Runs headless;
/// driven by game time. Main thread only.
/// </summary>
public sealed class UiParticleEmitter : Graphic
{
    private readonly List<float> m_bursts = [];
    private readonly List<UiParticle> m_particles = [];
    private readonly Random m_random = new(7);
    private int m_nextBurst;
    private float m_elapsed;

    /// <summary>Start size (canvas units) of every particle.</summary>
    public float StartSize { get; set; } = 100f;

    /// <summary>Seconds from a particle's birth to its arrival.</summary>
    public float Lifetime { get; set; } = 0.9f;

    /// <summary>Part of the lifetime spent scattering before the flight to the target.</summary>
    public float ScatterShare { get; set; } = 0.3f;

    /// <summary>Greatest scatter distance from the origin.</summary>
    public float Spread { get; set; } = 240f;

    /// <summary>Size of a particle at its arrival, as a share of its start size.</summary>
    public float EndScale { get; set; } = 0.45f;

    /// <summary>Local point the particles start from.</summary>
    public Vector2 Origin { get; set; }

    /// <summary>Local point the particles fly to when no <see cref="Target"/> is set.</summary>
    public Vector2 TargetPoint { get; set; }

    /// <summary>An object whose centre the particles fly to; its position is read each frame.</summary>
    public RectTransform? Target { get; set; }

    public Sprite? Sprite { get; set; }

    /// <summary>Pictures played in turn when <see cref="AnimateFrames"/> is on; empty plays <see cref="Sprite"/>.</summary>
    public IReadOnlyList<Sprite> Frames { get; set; } = [];

    public bool AnimateFrames { get; set; }
    public float FramesPerSecond { get; set; } = 12f;

    public bool IsPlaying { get; private set; }

    /// <summary>Raised once per play, when the last particle has arrived.</summary>
    public event Action? Stopped;

    public IReadOnlyList<float> Bursts => m_bursts;
    public IReadOnlyList<UiParticle> Particles => m_particles;

    /// <summary>Adds a burst of one particle at <paramref name="time"/> seconds after the play starts.</summary>
    public void AddBurst(float time) => m_bursts.Add(time);

    public void ClearBursts() => m_bursts.Clear();

    /// <summary>Starts the bursts from the beginning; a play with no burst stops at the next frame.</summary>
    public void Play()
    {
        m_bursts.Sort();
        m_particles.Clear();
        m_nextBurst = 0;
        m_elapsed = 0;
        IsPlaying = true;
        Emit();
        GeometryChanged();
    }

    /// <summary>Removes every particle without raising <see cref="Stopped"/>.</summary>
    public void Stop()
    {
        IsPlaying = false;
        m_particles.Clear();
        GeometryChanged();
    }

    /// <summary>The target in the emitter's local space.</summary>
    public Vector2 CurrentTarget()
    {
        if (Target == null || Target.Owner.IsDestroyed) return TargetPoint;
        var centre = Vector2.Transform(Target.Rect.Center, Target.LocalToCanvas);
        return RectTransform.CanvasToLocal(centre, out var local) ? local : TargetPoint;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        RaycastTarget = false;
    }

    // The particles move only in Play, Stop and Update, which mark the triangles changed; the canvas keeps them
    // while the emitter is idle.
    internal override bool ReusesGeometry => true;

    protected override void Update()
    {
        if (!IsPlaying) return;
        GeometryChanged();
        var dt = Time.DeltaTime;
        m_elapsed += dt;
        var target = CurrentTarget();
        for (var i = m_particles.Count - 1; i >= 0; i--)
        {
            var p = m_particles[i];
            p.Age += dt;
            if (p.Age >= Lifetime)
            {
                m_particles.RemoveAt(i);
                continue;
            }
            Place(ref p, target);
            m_particles[i] = p;
        }
        Emit();
        if (m_nextBurst < m_bursts.Count || m_particles.Count > 0) return;
        IsPlaying = false;
        Stopped?.Invoke();
    }

    private void Emit()
    {
        var target = CurrentTarget();
        while (m_nextBurst < m_bursts.Count && m_bursts[m_nextBurst] <= m_elapsed + 1e-5f)
        {
            var angle = (float)(m_random.NextDouble() * Math.PI * 2);
            var distance = Spread * (0.35f + 0.65f * (float)m_random.NextDouble());
            var p = new UiParticle
            {
                Start = Origin,
                Scatter = Origin + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance,
                Age = m_elapsed - m_bursts[m_nextBurst],
                Size = StartSize,
            };
            Place(ref p, target);
            m_particles.Add(p);
            m_nextBurst++;
        }
    }

    // Out of the origin with an ease-out, then on to the target with an ease-in, shrinking as it goes.
    private void Place(ref UiParticle p, Vector2 target)
    {
        var life = Math.Clamp(p.Age / Math.Max(Lifetime, 1e-4f), 0, 1);
        var scatterEnd = Math.Clamp(ScatterShare, 0, 0.95f);
        if (life < scatterEnd)
        {
            var t = life / scatterEnd;
            p.Position = Vector2.Lerp(p.Start, p.Scatter, 1 - (1 - t) * (1 - t));
            p.Size = StartSize;
        }
        else
        {
            var t = (life - scatterEnd) / (1 - scatterEnd);
            p.Position = Vector2.Lerp(p.Scatter, target, t * t);
            p.Size = StartSize * (1 + (EndScale - 1) * t);
        }
        p.Frame = AnimateFrames && Frames.Count > 0 ? (int)(p.Age * FramesPerSecond) % Frames.Count : 0;
    }

    internal override void Populate(UiDrawList list, in UiDrawContext context)
    {
        if (m_particles.Count == 0) return;
        var color = DrawColor(context);
        if (color.W <= 0) return;
        foreach (var p in m_particles)
        {
            var sprite = AnimateFrames && Frames.Count > 0 ? Frames[p.Frame] : Sprite;
            if (!Sprite.IsAlive(sprite)) sprite = null;
            list.SetTexture(sprite?.Texture);
            var (uvMin, uvMax) = Uv(sprite);
            var half = p.Size / 2;
            list.AddRect(new UiRect(p.Position.X - half, p.Position.Y - half, p.Size, p.Size), uvMin, uvMax, color);
        }
    }

    private static (Vector2 Min, Vector2 Max) Uv(Sprite? s)
    {
        if (s == null) return (Vector2.Zero, Vector2.One);
        float tw = s.Texture.Width, th = s.Texture.Height;
        var r = s.Rect;
        return (new Vector2(r.X / tw, 1f - (r.Y + r.Height) / th), new Vector2((r.X + r.Width) / tw, 1f - r.Y / th));
    }
}
