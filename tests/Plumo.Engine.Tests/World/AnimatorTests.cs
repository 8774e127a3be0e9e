/*
 * Checks how an Animator plays, blends and switches states, by reading the positions it gives to a
 * small Dog, Body, Tail hierarchy. The constructor builds that hierarchy and its state graph anew
 * for each test, and the tests then advance time through the headless host. Poses are offsets from
 * the rest pose, so an expected position is the rest position plus the clip's move.
 */
using System.Numerics;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.World;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Animator m_animator;
    private readonly Transform m_tail;

    public AnimatorTests()
    {
        var dog = new SceneObject("Dog");
        var body = new SceneObject("Body", dog);
        var tail = new SceneObject("Tail", body);
        // This rest offset is part of the expected tail positions: Idle gives (0, 0, -1) + (0, 1,
        // 0) = (0, 1, -1).
        tail.Transform.LocalPosition = new Vector3(0, 0, -1);
        m_tail = tail.Transform;
        m_animator = dog.AddComponent<Animator>();
        // Idle lifts the tail by 1; Wag moves it sideways by 2; Hop is a one-shot that returns to Idle.
        m_animator.AddState(new AnimationClip("Idle", 1f, true, (p, _) => p.Move("Tail", new Vector3(0, 1, 0))));
        m_animator.AddState(new AnimationClip("Wag", 0.5f, true, (p, _) => p.Move("Tail", new Vector3(2, 0, 0))));
        m_animator.AddState(new AnimationClip("Hop", 0.5f, false, (p, t) => p.Move("Body", new Vector3(0, t, 0))));
        m_animator.AddState(new AnimationClip("Petting", 1f, true, (p, _) => p.Rotate("Tail", new Vector3(0, 90, 0))));
        // Exit time is a fraction of the clip, so 1 means the end of Hop's 0.5 seconds.
        m_animator.AddTransition("Hop", "Idle", exitTime: 1f, duration: 0f);
        m_animator.AddTransition(Animator.AnyState, "Petting", a => a.GetBool("Petting"), duration: 0f);
        m_animator.AddTransition("Petting", "Idle", a => !a.GetBool("Petting"), duration: 0f);
        m_animator.AddTransition("Idle", "Wag", duration: 0f, triggers: "wag");
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void CrossFadeBlendsThePosesOverItsDurationThenHoldsTheNewOne()
    {
        m_host.Step();
        Assert.Equal("Idle", m_animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(new Vector3(0, 1, -1), m_tail.LocalPosition);

        m_animator.CrossFade("Wag", 0.5f);
        Assert.Equal("Wag", m_animator.GetCurrentStateInfo(0).Name); // the new state is current at once
        Assert.True(m_animator.IsInTransition(0));
        // Half of the 0.5 second fade: X is midway from 0 to 2 and Y midway from 1 to 0. One
        // decimal is compared, as whole frames need not land exactly on the half.
        m_host.StepSeconds(0.25);
        var half = m_tail.LocalPosition;
        Assert.Equal(1f, half.X, 1);
        Assert.Equal(0.5f, half.Y, 1);
        m_host.StepSeconds(0.3);
        Assert.False(m_animator.IsInTransition(0));
        Assert.Equal(new Vector3(2, 0, -1), m_tail.LocalPosition);
    }

    [Fact]
    public void OneShotEndsIntoItsExitStateAndBoolsAndTriggersSwitchStates()
    {
        m_animator.Play("Hop");
        m_host.StepSeconds(0.45);
        Assert.Equal("Hop", m_animator.GetCurrentStateInfo().Name);
        m_host.StepSeconds(0.1);
        Assert.Equal("Idle", m_animator.GetCurrentStateInfo().Name);
        // Idle does not touch Body, so zero here shows that a part the new state leaves alone goes
        // back to rest and does not keep Hop's last height.
        Assert.Equal(Vector3.Zero, m_tail.Owner.Parent!.Transform.LocalPosition); // the body is back at rest

        m_animator.SetBool("Petting", true);
        m_host.Step();
        Assert.Equal("Petting", m_animator.GetCurrentStateInfo().Name);
        m_animator.SetBool("Petting", false);
        m_host.Step();
        Assert.Equal("Idle", m_animator.GetCurrentStateInfo().Name);

        // The wag transition starts only from Idle, so the animator must be back there before the
        // trigger is set.
        m_animator.SetTrigger("wag");
        m_host.Step();
        Assert.Equal("Wag", m_animator.GetCurrentStateInfo().Name);
        Assert.False(m_animator.IsTriggerSet("wag")); // consumed by the transition
    }

    [Fact]
    public void PlayFromANormalizedTimeAndClipLengthsByName()
    {
        m_animator.Play("Hop", -1, 0.5f);
        // Play poses the model at once, without a step. Half of a 0.5 second clip is 0.25 seconds,
        // and Hop lifts Body by its time in seconds.
        Assert.Equal(0.25f, m_tail.Owner.Parent!.Transform.LocalPosition.Y, 4);
        Assert.Equal(0.5f, m_animator.GetClipLength("Hop"));
        Assert.Equal(0f, m_animator.GetClipLength("Nope"));
        m_animator.Play("Nope"); // unknown: ignored
        Assert.Equal("Hop", m_animator.GetCurrentStateInfo().Name);
    }
}
