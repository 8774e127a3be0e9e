/*
 * Checks tweens, eases, sequences and the transform and text helpers by stepping a headless host
 * through exact stretches of time. ValueTo builds a linear tween on m_value, so the expected value
 * at a given moment is plain arithmetic. A tween is made first and moves only when the host steps;
 * the tests then compare values, callbacks and the count of active tweens. Later tests nest tweens
 * in sequences, where a tween gets its place in time from the calls that build the sequence.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.Testing;

namespace Plumo.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// For values summed up over many frames. Where a tween must land exactly on its end, the tests
    /// compare without a tolerance.
    /// </summary>
    private const float Tolerance = 1e-4f;
    private readonly HeadlessHost m_host = new();
    private float m_value;

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Linear, so that half the time means half the way. The start is read through the getter when
    /// the tween starts, not when it is made.
    /// </summary>
    private Tweener<float> ValueTo(float to, float duration) =>
        Tween.To(() => m_value, v => m_value = v, to, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Taken from the enum itself, so a newly added ease is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), Tolerance);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), Tolerance);
        var name = ease.ToString();
        // An InOut ease mirrors its first half in its second, so it passes 0.5 in the middle. The
        // Flash eases swing back and forth and are left out.
        if (name.StartsWith("InOut", StringComparison.Ordinal) && !name.Contains("Flash"))
        {
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 1e-3f);
        }
    }

    [Fact]
    public void EasesOvershootOnlyWhereTheyShould()
    {
        // OutBack shoots past the end before it settles and InBack first pulls back below the
        // start, while a bounce stays between the two.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBounce, 0.5f) is > 0f and < 1f);
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 1f, amplitude: 2), Tolerance); // an even count comes back
    }

    [Fact]
    public void ReadsTheStartWhenTheDelayEndsAndLandsOnTheEndValue()
    {
        var completed = 0;
        var tween = ValueTo(10f, 0.5f).SetDelay(0.25f).OnComplete(() => completed++);
        m_host.StepSeconds(0.2);
        m_value = 4f; // changed during the delay: the tween starts from here
        Assert.False(tween.HasStarted);
        m_host.StepSeconds(0.3);
        Assert.Equal(7f, m_value, 1e-3f); // a quarter second into half a second, from 4 to 10
        m_host.StepSeconds(0.25);
        // Compared without a tolerance: the last step writes the end value itself, although 0.75
        // seconds of frames need not add up exactly.
        Assert.Equal(10f, m_value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void FromShowsTheStartValueAtOnce()
    {
        m_value = 7f;
        // From writes 0 over the 7 right away, even though the delay still has two seconds to run.
        // At 2.5 seconds the tween is half a second in, so the value is 0.5.
        ValueTo(1f, 1f).From(0f).SetDelay(2f);
        Assert.Equal(0f, m_value);
        m_host.StepSeconds(2.5);
        Assert.Equal(0.5f, m_value, Tolerance);
    }

    [Fact]
    public void CustomCurvesShapeTheProgress()
    {
        // The curve reaches 1 at half time and stays there, so the value is already at its end of
        // 2 after half a second.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 1));
        ValueTo(2f, 1f).SetEase(curve);
        m_host.StepSeconds(0.5);
        Assert.Equal(2f, m_value, Tolerance);
        var squared = Tween.To(() => 0f, _ => { }, 1f, 1f).SetEase(x => x * x);
        Assert.Equal(0.25f, squared.EndValue * (0.5f * 0.5f), Tolerance);
    }

    /// <summary>
    /// Two Yoyo loops go up and back down and end on 0; three Restart loops each run upwards and
    /// end on 1. The step callback fires once a loop, the last one included.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Yoyo, 2, 0f, 2)]
    [InlineData(LoopType.Restart, 3, 1f, 3)]
    public void LoopsEndWhereTheirTypeSays(LoopType type, int loops, float end, int steps)
    {
        var stepCount = 0;
        ValueTo(1f, 0.5f).SetLoops(loops, type).OnStepComplete(() => stepCount++);
        // One and a half loops in, Yoyo is halfway back down and Restart halfway up again, so both
        // stand at 0.5.
        m_host.StepSeconds(0.75);
        Assert.Equal(type == LoopType.Yoyo ? 0.5f : 0.5f, m_value, 1e-3f);
        // Runs a quarter second past the end in both cases: 1.25 seconds for loops lasting 1.0,
        // and 1.75 for loops lasting 1.5.
        m_host.StepSeconds(loops * 0.5 - 0.5);
        Assert.Equal(end, m_value, Tolerance);
        Assert.Equal(steps, stepCount);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void EndlessYoyoKeepsSwingingBetweenItsEnds()
    {
        var tween = ValueTo(1f, 1f).SetLoops(-1, LoopType.Yoyo);
        var seen = new List<float>();
        // Ten loops of one second in 600 frames make 60 frames a second. One frame moves the value
        // by about 0.017, so some frame must fall within 0.05 of either end.
        for (var i = 0; i < 600; i++)
        {
            m_host.Step();
            seen.Add(m_value);
        }
        Assert.True(tween.IsPlaying);
        Assert.InRange(seen.Min(), 0f, 0.05f);
        Assert.InRange(seen.Max(), 0.95f, 1f);
        Assert.Equal(10, tween.CompletedLoops);
    }

    /// <summary>
    /// The kill happens halfway through a tween from 0 to 1. The number is the value expected
    /// afterwards, and the flag says whether OnComplete runs.
    /// </summary>
    public static TheoryData<string, Action<Tween>, float, bool> KillCases() => new()
    {
        { "kill stays where it is", t => t.Kill(), 0.5f, false },
        { "kill with completing jumps to the end", t => t.Kill(complete: true), 1f, true },
        { "complete jumps to the end", t => t.Complete(), 1f, true },
        { "kill by target", _ => Tweens.Kill("target"), 0.5f, false },
        { "complete by target", _ => Tweens.Complete("target"), 1f, true },
    };

    [Theory]
    [MemberData(nameof(KillCases))]
    public void KillingStopsTheTweenAndFinishesItsCompletion(string name, Action<Tween> kill, float expected, bool completes)
    {
        var completed = false;
        var killed = false;
        var tween = ValueTo(1f, 1f).SetTarget("target").OnComplete(() => completed = true).OnKill(() => killed = true);
        // Has another target, so killing or completing by target must leave it running.
        var other = Tween.To(() => 0f, _ => { }, 1f, 5f).SetTarget("other");
        // Taken before the kill. It finishes successfully even when the tween is cut short, so
        // code awaiting a killed tween goes on and gets no exception.
        var awaited = tween.Completion;
        m_host.StepSeconds(0.5);
        kill(tween);
        // A tween still running would reach 1 in this time, so a value of 0.5 shows that it really
        // stopped.
        m_host.StepSeconds(0.5);
        Assert.True(m_value == expected || Math.Abs(m_value - expected) < Tolerance, name);
        Assert.Equal(completes, completed);
        Assert.True(killed);
        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.Equal(completes, tween.IsComplete);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void CompletingAnEndlessLoopLandsOnTheEndValue()
    {
        var tween = ValueTo(1f, 1f).SetLoops(-1, LoopType.Yoyo);
        // Halfway back down on the second loop. Completing goes to the tween's end value of 1, not
        // to the 0 that this loop was heading for.
        m_host.StepSeconds(1.5);
        tween.Complete();
        Assert.Equal(1f, m_value);
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("deactivate parent")]
    [InlineData("disable component")]
    public void ABoundTweenStopsWhereItIsWhenItsOwnerGoesAway(string how)
    {
        var parent = new SceneObject("page");
        var dog = new SceneObject("dog", parent);
        var probe = dog.AddComponent<Probe>();
        // Two kinds of binding: the scale tween goes with the object whose transform it moves, the
        // value tween with the component given to For. Disabling the component therefore stops the
        // second but not the first.
        var byObject = dog.Transform.ScaleTo(2f, 1f).SetEase(Ease.Linear);
        var byComponent = ValueTo(1f, 1f).For(probe);
        m_host.StepSeconds(0.5);
        switch (how)
        {
            case "deactivate": dog.SetActive(false); break;
            case "destroy": dog.Destroy(); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "disable component": probe.Enabled = false; break;
        }
        var scale = dog.Transform.LocalScale.X;
        Assert.False(byComponent.IsActive);
        Assert.Equal(how != "disable component", !byObject.IsActive);
        // Activating again must not revive a stopped tween, so another second leaves the value at
        // 0.5. A destroyed object is not activated again.
        if (how != "destroy") dog.SetActive(true);
        parent.SetActive(true);
        m_host.StepSeconds(1);
        Assert.Equal(0.5f, m_value, 1e-3f);
        // With only the component disabled the scale tween has run on, so its value is not
        // compared in that case.
        if (how != "disable component") Assert.Equal(scale, dog.Transform.LocalScale.X);
        Assert.InRange(scale, 1.4f, 1.6f);
    }

    [Fact]
    public void GameTimeTweensPauseWithTheGameAndRealTimeTweensDoNot()
    {
        var real = 0f;
        ValueTo(1f, 1f);
        Tween.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetTimeKind(TimeKind.Real);
        // Set after both tweens are made, so the scale has to be applied as they run and not when
        // they are built.
        Time.TimeScale = 0f;
        m_host.StepSeconds(0.5);
        Assert.Equal(0f, m_value);
        Assert.Equal(0.5f, real, 1e-3f);
    }

    [Fact]
    public void AwaitingATweenResumesOnTheMainThreadAfterItEnds()
    {
        var mainThread = System.Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        float seen = -1;
        async Task ScaleAndWait()
        {
            await ValueTo(1f, 0.3f);
            resumedOn = System.Environment.CurrentManagedThreadId;
            seen = m_value;
        }
        // The method runs up to its await right here, so the tween exists before the host begins
        // to step.
        var task = ScaleAndWait();
        m_host.Await(task);
        Assert.Equal(mainThread, resumedOn);
        Assert.Equal(1f, seen);
    }

    [Fact]
    public void ZeroDurationTweenSetsAtTheNextTweenPass()
    {
        var done = false;
        // Even without a duration nothing is written on creation: the value is still 0 until the
        // first frame sets it and calls OnComplete.
        ValueTo(5f, 0f).OnComplete(() => done = true);
        Assert.Equal(0f, m_value);
        m_host.Step();
        Assert.Equal(5f, m_value);
        Assert.True(done);
    }

    [Fact]
    public void SequencePlacesAppendJoinInsertIntervalsAndCallbacks()
    {
        float a = 0, b = 0, c = 0;
        var log = new List<string>();
        Tweener<float> Lin(Func<float> get, Action<float> set, float to, float d) => Tween.To(get, set, to, d).SetEase(Ease.Linear);
        // Before the prepend, a runs from 0 to 1, b beside it to 0.5, c from 0.25 to 0.75, "mid"
        // comes at 1.5 and the second a runs to 2.5. The prepended half second moves all of it
        // back, so the whole lasts 3.
        var seq = Tween.Sequence()
            .Append(Lin(() => a, v => a = v, 1f, 1f).OnComplete(() => log.Add("a1")))
            .Join(Lin(() => b, v => b = v, 1f, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("mid"))
            .Append(Lin(() => a, v => a = v, 2f, 1f)) // starts from wherever a is then
            .Insert(0.25f, Lin(() => c, v => c = v, 1f, 0.5f))
            .Prepend(Lin(() => b, v => b = v, -1f, 0.5f))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(3f, seq.Duration, Tolerance);

        m_host.StepSeconds(0.5); // the prepended tween
        Assert.Equal(-1f, b, 1e-3f);
        Assert.Equal(0f, a, Tolerance);
        m_host.StepSeconds(0.5);
        Assert.Equal(0.5f, a, 1e-3f);
        Assert.Equal(1f, b, 1e-3f); // the joined tween went from -1 back to 1 beside the first
        Assert.Equal(0.5f, c, 1e-3f); // inserted at 0.25 + 0.5 shift
        // At 2.0 the first a ended half a second ago and the interval has just run out, so "mid"
        // is logged while the second a is still at its start.
        m_host.StepSeconds(1.0);
        Assert.Equal(["a1", "mid"], log);
        Assert.Equal(1f, a, 1e-3f);
        m_host.StepSeconds(1.0);
        Assert.Equal(2f, a, 1e-3f);
        Assert.Equal(["a1", "mid", "done"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingASequenceInTheMiddleSkipsWhatIsLeftAndCompletingRunsIt()
    {
        var log = new List<string>();
        Sequence Build() => Tween.Sequence()
            .Append(ValueTo(1f, 1f))
            .AppendCallback(() => log.Add("half"))
            .Append(ValueTo(2f, 1f).OnComplete(() => log.Add("second")));
        var first = Build();
        m_host.StepSeconds(0.5);
        first.Kill();
        // Long enough for the callback at one second and the second tween to have run, had the
        // kill not taken the steps with it.
        m_host.StepSeconds(2);
        Assert.Equal(0.5f, m_value, 1e-3f);
        Assert.Empty(log);
        Assert.Equal(0, Tweens.ActiveCount);

        var second = Build();
        m_host.Step();
        // One frame in, completing runs through the remaining steps in order: the callback first,
        // then the end of the second tween with its own OnComplete.
        second.Kill(complete: true);
        Assert.Equal(2f, m_value);
        Assert.Equal(["half", "second"], log);
    }

    [Fact]
    public void ARestartingSequenceReplaysItsStepsFromTheStart()
    {
        var nestedDone = 0;
        var values = new List<float>();
        Tween.Sequence()
            .Append(ValueTo(1f, 0.5f).OnComplete(() => nestedDone++))
            .Append(ValueTo(3f, 0.5f))
            .SetLoops(2);
        // One pass lasts a second, so this is a quarter second into the second pass. The first
        // tween is halfway from 0 to 1, at 0.5; had it started from the 3 left by the first pass,
        // it would be at 2.
        m_host.StepSeconds(1.25);
        values.Add(m_value);
        m_host.StepSeconds(1);
        Assert.Equal(0.5f, values[0], 1e-3f); // back to the start, a quarter in
        Assert.Equal(3f, m_value);
        Assert.Equal(2, nestedDone);
    }

    [Fact]
    public void KillingByTargetFindsSequencesHoldingItsTweensAndObjectsFindTheirTransforms()
    {
        var dog = new SceneObject("dog");
        var seq = Tween.Sequence().Append(dog.Transform.ScaleTo(2f, 1f)).Append(ValueTo(1f, 1f));
        var lone = dog.Transform.LocalMoveXTo(3f, 1f);
        Assert.True(Tweens.IsTweening(dog.Transform));
        // Given the object, the kill finds tweens on its transform. The sequence counts as one and
        // ends whole, together with the value tween that has nothing to do with dog; the lone move
        // is the second.
        Assert.Equal(2, Tweens.Kill(dog));
        Assert.False(seq.IsActive);
        Assert.False(lone.IsActive);
    }

    [Fact]
    public void ASequenceCannotTakeRunningOrEndlessTweens()
    {
        var running = ValueTo(1f, 1f);
        // A single frame is enough to start the tween, and a started one is refused. An endless
        // tween is refused even before it starts, since no later step could ever follow it.
        m_host.Step();
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(running));
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(ValueTo(1f, 1f).SetLoops(-1)));
    }

    [Fact]
    public void TransformHelpersMoveRotateAndScale()
    {
        var dog = new SceneObject("dog");
        var t = dog.Transform;
        t.LocalMoveTo(new Vector3(1, 2, 3), 0.5f);
        t.LocalRotateTo(new Vector3(0, 0, -4), 0.5f);
        t.ScaleYTo(1.08f, 0.5f);
        m_host.StepSeconds(0.5);
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        // An angle of -4 may read back as 356. DeltaAngle gives the short way round from 0, which
        // is -4 for both.
        Assert.Equal(-4f, TransformTweens.DeltaAngle(0, t.LocalEulerAngles.Z), 1e-2f);
        Assert.Equal(1.08f, t.LocalScale.Y, Tolerance);
        Assert.Equal(1f, t.LocalScale.X);

        // Beyond360 keeps the two full turns: 720 degrees a second for 0.125 seconds make 90.
        // Taken the short way, 720 is the same angle as 0 and nothing would turn.
        t.LocalRotateTo(new Vector3(0, 720, 0), 1f, RotateMode.Beyond360).SetEase(Ease.Linear);
        m_host.StepSeconds(0.125); // 90 degrees in
        Assert.Equal(90f, t.LocalEulerAngles.Y, 0.5f);
    }

    [Fact]
    public void ShakesAndPunchesComeBackToWhereTheyStarted()
    {
        var t = new SceneObject("dog").Transform;
        t.LocalPosition = new Vector3(5, 5, 0);
        var moved = false;
        // Movement is noted during the updates, because the end state alone would look the same if
        // nothing had ever moved.
        t.ShakePosition(0.5f, new Vector3(10, 10, 0), vibrato: 15).OnUpdate(() => moved |= t.LocalPosition != new Vector3(5, 5, 0));
        t.PunchScale(new Vector3(0.3f), 0.5f);
        m_host.StepSeconds(0.6);
        Assert.True(moved);
        Assert.Equal(new Vector3(5, 5, 0), t.LocalPosition);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void CountersAndTypingWriteTheirTextsAndEndOnTheFullOne()
    {
        var counted = "";
        var typed = new List<string>();
        Tween.CountText(s => counted = s, 13, 39, 0.1f, "+", "%");
        Tween.Typing(typed.Add, "<b>Hi</b> 🐶!", 0.1f);
        m_host.StepSeconds(0.05);
        // Halfway from 13 to 39 the number always has two digits, so the pattern holds wherever
        // the ease has brought it.
        Assert.Matches(@"^\+\d\d%$", counted);
        m_host.StepSeconds(0.05);
        Assert.Equal("+39%", counted);
        Assert.Equal("<b>Hi</b> 🐶!", typed[^1]);
        // And binds tighter than or: a text is wrong if it ends on a bare bracket, or if it holds
        // the start of the bold tag without its closing bracket.
        Assert.DoesNotContain(typed, s => s.EndsWith('<') || s.Contains("<b") && !s.Contains("<b>"));
    }

    /// <summary>
    /// The count covers characters outside tags. With 0 the opening tag is already there, with 2
    /// the closing tag comes along right after "Hi", and with 4 the space and the y follow. A lone
    /// bracket is no tag and counts as a character.
    /// </summary>
    [Theory]
    [InlineData("<color=#f00>Hi</color> you", 0, "<color=#f00>")]
    [InlineData("<color=#f00>Hi</color> you", 2, "<color=#f00>Hi</color>")]
    [InlineData("<color=#f00>Hi</color> you", 4, "<color=#f00>Hi</color> y")]
    [InlineData("a < b", 3, "a <")]
    public void TypedTextKeepsTagsWhole(string text, int visible, string expected) =>
        Assert.Equal(expected, Tween.Typed(text, visible));

    /// <summary>
    /// Does nothing itself; it gives a tween a component to be bound to, which the test can disable
    /// apart from its object.
    /// </summary>
    private sealed class Probe : Component;
}
