/*
 * Runs particle bursts on simulated time and checks how many particles live, where they fly, which
 * frame they show and when the emitter reports its end. Emitter builds a canvas-wide overlay with
 * evenly spaced bursts, each of which gives one particle in these tests. A test sets the
 * properties, calls Play and then moves the clock with Host.StepSeconds.
 */
using System.Numerics;
using Plumo.Engine.UI;

namespace Plumo.Engine.Tests.UI;

public sealed class UiParticleEmitterTests : UiTestScene
{
    private UiParticleEmitter Emitter(int bursts, float spacing)
    {
        var overlay = Box("overlay", Root, Vector2.Zero, anchorMin: Vector2.Zero, anchorMax: Vector2.One);
        var emitter = overlay.AddComponent<UiParticleEmitter>();
        for (var i = 0; i < bursts; i++) emitter.AddBurst(i * spacing);
        return emitter;
    }

    [Fact]
    public void BurstsComeAtTheirTimesAndStopOnceAllHaveArrived()
    {
        var e = Emitter(3, 0.5f);
        e.Lifetime = 0.8f;
        var stopped = 0;
        e.Stopped += () => stopped++;
        e.Play();
        // The burst at time 0 fires inside Play itself, before any frame has run.
        Assert.Single(e.Particles);
        // Bursts come at 0, 0.5 and 1.0 and live 0.8 each. At 0.55 two are out; at 1.05 the first
        // has gone (0.8) and the third has begun; by 1.8 all are done.
        Host.StepSeconds(0.55);
        Assert.Equal(2, e.Particles.Count);
        Host.StepSeconds(0.5);
        // The first has arrived; the second and third are in flight.
        Assert.Equal(2, e.Particles.Count);
        Host.StepSeconds(1.0);
        Assert.Empty(e.Particles);
        Assert.False(e.IsPlaying);
        // Runs on after the end to show that Stopped isn't raised a second time.
        Host.StepSeconds(0.5);
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void ParticlesFlyFromTheOriginToTheTargetObjectAndShrink()
    {
        var e = Emitter(1, 0);
        e.Lifetime = 1f;
        e.StartSize = 140;
        var bar = Box("bar", Root, new Vector2(100, 100), new Vector2(300, 700));
        e.Target = Rt(bar);
        e.Play();
        Assert.Equal(140, e.Particles[0].Size);
        // Stops just short of the 1 second lifetime, because a particle that has arrived is
        // removed and could not be inspected.
        Host.StepSeconds(0.97);
        var p = e.Particles[0];
        Assert.True(Vector2.Distance(p.Position, new Vector2(300, 700)) < 80, $"near the target, at {p.Position}");
        Assert.True(p.Size < 140);
    }

    [Fact]
    public void FramesPlayInTurnAndEveryParticleIsDrawn()
    {
        var e = Emitter(2, 0);
        var tex = new Texture(8, 8);
        e.Frames = [new Sprite(tex), new Sprite(tex), new Sprite(tex)];
        e.AnimateFrames = true;
        e.FramesPerSecond = 10;
        e.Lifetime = 2;
        e.Play();
        Host.StepSeconds(0.15);
        // 0.15 s at 10 frames a second is 1.5 frames, so the second sprite, index 1, is showing.
        Assert.Equal(1, e.Particles[0].Frame);
        Canvas.BuildGeometry();
        // Each particle is a quad of two triangles, so six vertices.
        Assert.Equal(2 * 6, Canvas.DrawList.VertexCount);
    }

    [Fact]
    public void StopDropsTheParticlesWithoutTheStoppedEvent()
    {
        var e = Emitter(5, 0.1f);
        var stopped = false;
        e.Stopped += () => stopped = true;
        e.Play();
        e.Stop();
        // Goes well past the last burst time, 0.4, so a burst still pending after Stop would show
        // up.
        Host.StepSeconds(2);
        Assert.Empty(e.Particles);
        Assert.False(stopped);
    }
}
