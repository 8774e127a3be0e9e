/*
 * Checks how many particles a ParticleSystem has alive, where they are and when it stops, as the
 * headless host advances time. The tests build their systems through the System helper, then
 * compare counts, positions or bounds after stepping. Lifetimes decide which particles are still
 * alive at a check, so they must change together with the step times.
 */
using System.Numerics;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.World;

public sealed class ParticleTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static ParticleSystem System(Action<ParticleSystem> setup)
    {
        var o = new SceneObject("Sparkles");
        // The object stays inactive while setup runs, so the system first becomes active with its
        // bursts and rates already in place.
        o.SetActive(false);
        var ps = o.AddComponent<ParticleSystem>();
        setup(ps);
        o.SetActive(true);
        return ps;
    }

    [Fact]
    public void BurstsSpawnTheirCountsAndAllExpireAfterTheirLifetime()
    {
        var stopped = 0;
        var ps = System(p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.RateOverTime = 0;
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0f, 10));
            // One particle each at 0.2, 0.25, 0.3, 0.35 and 0.4 seconds. They live for 0.5
            // seconds, so all five remain at about 0.6, when the first ten are gone, and none at
            // about 1.1.
            p.Bursts.Add(new ParticleBurst(0.2f, 1, Cycles: 5, Interval: 0.05f));
        });
        ps.Stopped += () => stopped++;
        m_host.Step();
        Assert.Equal(10, ps.ParticleCount);
        m_host.StepSeconds(0.4);
        Assert.Equal(15, ps.ParticleCount);
        m_host.StepSeconds(0.2);
        Assert.Equal(5, ps.ParticleCount); // the first burst has died
        m_host.StepSeconds(0.5);
        Assert.Equal(0, ps.ParticleCount);
        m_host.StepSeconds(0.5);
        Assert.False(ps.IsRunning);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void RateOverTimeEmitsPerSecondUpToTheMaximum()
    {
        var ps = System(p =>
        {
            p.RateOverTime = 50;
            p.StartLifetime = 10f;
            p.MaxParticles = 200;
        });
        m_host.StepSeconds(1);
        Assert.InRange(ps.ParticleCount, 49, 51);
        // Six seconds at 50 a second would give 300, and none has reached its 10 second lifetime,
        // so it is MaxParticles that holds the count at 200.
        m_host.StepSeconds(5);
        Assert.Equal(200, ps.ParticleCount);
        ps.Stop();
        Assert.Equal(200, ps.ParticleCount); // stopping lets the live ones finish
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void GravityPullsParticlesDownAndRestartRepeatsTheSameRun()
    {
        var ps = System(p =>
        {
            p.RateOverTime = 0;
            p.StartSpeed = new Range(1, 3);
            p.ShapeAngle = 40;
            p.GravityModifier = 1f;
            p.StartLifetime = 2f;
            p.Bursts.Add(new ParticleBurst(0, 20));
        });
        m_host.StepSeconds(1);
        // The positions are copied because the system runs again before they are compared.
        var first = ps.Positions.ToArray();
        Assert.All(first, p => Assert.True(p.Y < 0.5f * 3f));
        Assert.Contains(first, p => p.Y < 0);
        ps.Restart();
        m_host.StepSeconds(1);
        // Start speeds vary from 1 to 3, so exact equality needs Restart to repeat the same random
        // values too.
        Assert.Equal(first, ps.Positions.ToArray());
    }

    [Fact]
    public void WorldSpaceParticlesStayWhenTheEmitterMovesAndLocalOnesFollow()
    {
        ParticleSystem Make(ParticleSpace space) => System(p =>
        {
            p.Space = space;
            p.RateOverTime = 0;
            p.StartSpeed = 0;
            p.StartLifetime = 5;
            p.Bursts.Add(new ParticleBurst(0, 1));
        });
        var world = Make(ParticleSpace.World);
        var local = Make(ParticleSpace.Local);
        // The burst is emitted at the origin in this step; with a start speed of 0, only the
        // emitter's later move can shift the particles along x.
        m_host.Step();
        world.MoveTo(new Vector3(5, 0, 0));
        local.MoveTo(new Vector3(5, 0, 0));
        m_host.Step();
        Assert.Equal(0f, world.Bounds.Center.X);
        Assert.Equal(5f, local.Bounds.Center.X);
    }
}
