/*
 * Computes a dog's poses directly from clip time and the breed's DogShape, keeping nothing between
 * samples. AddTo is the way in: it registers a sampling function for each state and then the
 * transitions, and DogModel.Build calls it once the parts exist. The samplers turn, move and scale
 * parts by name, so the names must match those DogModel describes. They share a few curves (Wave,
 * Ease, Bump), and Sit is the base of the sitting, petting and soaping poses. Angles are in
 * degrees, times in seconds.
 */
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// The dog models' procedural clips, named like the animator states the game plays, and the transitions between
/// them: one-shot tricks return to <c>Idle</c>, the bool "Petting" moves a sitting or standing dog into
/// <c>Petting</c> and back to <c>Sitting</c>. Poses scale with the breed's build.
/// </summary>
public static class DogClips
{
    public const string PettingBool = "Petting";
    public const string SleepExit = "SleepExit";
    public const string SitSoap = "SitSoap";

    /// <summary>The fetch game's playful bow, and the bool that sends the dog running from it and back.</summary>
    public const string Play = "Play";
    public const string MovingBool = "moving";
    public const string PlayRun = "PlayRun";

    private const float SitAngle = 32f;

    /// <summary>Every state a dog's animator has.</summary>
    public static readonly string[] StateNames =
    [
        .. Enum.GetNames<AnimalUnit.Animations>(), SleepExit, SitSoap, Play, PlayRun,
    ];

    public static void AddTo(Animator animator, DogShape s)
    {
        // StateNames picks up a new enum member by itself, but that state has a clip only once it
        // is added here.
        void Add(string name, float length, bool loop, Action<Pose, float> sample) =>
            animator.AddState(new AnimationClip(name, length, loop, sample));

        Add(nameof(AnimalUnit.Animations.Idle), 2.4f, true, (p, t) => Idle(p, t));
        Add(nameof(AnimalUnit.Animations.Sitting), 2f, true, (p, t) =>
        {
            Sit(p, s, 1f);
            Wag(p, t, 1f, 18f, lift: -10f);
            Blink(p, t, 1.5f);
        });
        Add(nameof(AnimalUnit.Animations.Run), 0.5f, true, (p, t) => Run(p, s, t));
        Add(nameof(AnimalUnit.Animations.IdleToRun), 0.2f, false, (p, t) => p.Rotate("Body", new Vector3(5f * t / 0.2f, 0, 0)));
        Add(nameof(AnimalUnit.Animations.RunToIdle), 0.25f, false, (p, t) => p.Rotate("Body", new Vector3(5f * (1 - t / 0.25f), 0, 0)));
        Add(nameof(AnimalUnit.Animations.Jumping), 1f, false, (p, t) => Jump(p, s, t));
        Add(nameof(AnimalUnit.Animations.Barking), 1.2f, false, (p, t) => Bark(p, t));
        Add(nameof(AnimalUnit.Animations.Spin), 1.2f, false, (p, t) => Spin(p, t));
        Add(nameof(AnimalUnit.Animations.Petting), 1.6f, true, (p, t) => Petting(p, s, t, 1f));
        // Samples Petting at time 0 and raises only the amount, so the last frame equals the first
        // one of the Petting loop. PettingToSit runs the same path backwards.
        Add(nameof(AnimalUnit.Animations.SitToPetting), 0.35f, false, (p, t) => Petting(p, s, 0f, Ease(t / 0.35f)));
        Add(nameof(AnimalUnit.Animations.PettingToSit), 0.35f, false, (p, t) => Petting(p, s, 0f, 1f - Ease(t / 0.35f)));
        Add(SleepExit, 1.6f, false, (p, t) => WakeUp(p, s, t));
        Add(SitSoap, 1.5f, true, (p, t) => Soap(p, s, t));
        Add(Play, 1.2f, true, (p, t) => PlayBow(p, s, t));
        Add(PlayRun, 0.5f, true, (p, t) => Run(p, s, t));
        animator.DefaultState = nameof(AnimalUnit.Animations.Idle);

        // One-shot clips move on once played through. The names are literals, so renaming an enum
        // member, which changes the nameof states above, needs the same change in this list.
        foreach (var (from, to) in new[]
                 {
                     ("IdleToRun", "Run"), ("RunToIdle", "Idle"), ("Jumping", "Idle"), ("Barking", "Idle"), ("Spin", "Idle"),
                     ("SitToPetting", "Petting"), ("PettingToSit", "Sitting"), (SleepExit, "Idle"),
                 })
        {
            animator.AddTransition(from, to, exitTime: 1f, duration: 0.15f);
        }
        animator.AddTransition("Sitting", "SitToPetting", a => a.GetBool(PettingBool), duration: 0.1f);
        // SitToPetting holds the full sitting pose from its first frame, so this blend is what
        // seats a standing dog; hence it is longer than the one from Sitting.
        animator.AddTransition("Idle", "SitToPetting", a => a.GetBool(PettingBool), duration: 0.25f);
        animator.AddTransition("Petting", "PettingToSit", a => !a.GetBool(PettingBool), duration: 0.1f);
        // Its own run, so that the board's walks (which never set the bool) keep theirs.
        animator.AddTransition(Play, PlayRun, a => a.GetBool(MovingBool), duration: 0.15f);
        animator.AddTransition(PlayRun, Play, a => !a.GetBool(MovingBool), duration: 0.2f);
    }

    /// <summary>
    /// Phase counts in periods, not radians: 0.25 starts the wave at its peak. A wave loops without
    /// a jump when its period divides the clip's length.
    /// </summary>
    private static float Wave(float t, float period, float phase = 0f) => MathF.Sin(MathF.Tau * (t / period + phase));

    /// <summary>
    /// Smooth step with no speed at either end; 0.25 gives 0.0625 * 2.5 = 0.156. The clamp lets
    /// callers pass times outside their phase, as WakeUp does.
    /// </summary>
    private static float Ease(float x)
    {
        x = MathUtil.Clamp01(x);
        return x * x * (3f - 2f * x);
    }

    // A short bell around `at`, for beats such as barks and blinks.
    private static float Bump(float t, float at, float width) => MathF.Exp(-MathF.Pow((t - at) / width, 2));

    /// <summary>
    /// The tail points along -Z from its pivot, so a positive lift raises it and the Y turn swings
    /// it sideways.
    /// </summary>
    private static void Wag(Pose p, float t, float period, float degrees, float lift = 0f) =>
        p.Rotate("Tail", new Vector3(lift, degrees * Wave(t, period), 0));

    private static void Blink(Pose p, float t, float at)
    {
        var closed = 0.9f * Bump(t, at, 0.05f);
        p.Scale("EyeL", new Vector3(1, 1 - closed, 1));
        p.Scale("EyeR", new Vector3(1, 1 - closed, 1));
    }

    /// <summary>
    /// Amount 1 leaves a fifth of the eye's height, 0 changes nothing. No clip combines this with
    /// Blink, which scales the same parts.
    /// </summary>
    private static void HappyEyes(Pose p, float amount)
    {
        p.Scale("EyeL", new Vector3(1 + 0.1f * amount, 1 - 0.8f * amount, 1));
        p.Scale("EyeR", new Vector3(1 + 0.1f * amount, 1 - 0.8f * amount, 1));
    }

    /// <summary>
    /// The waves repeat a whole number of times in the 2.4 s clip (body twice, head once, tail six
    /// times, tongue four), and the ear flick and blink have died away before its end, so the loop
    /// has no seam.
    /// </summary>
    private static void Idle(Pose p, float t)
    {
        p.Move("Body", new Vector3(0, 0.008f * Wave(t, 1.2f), 0));
        p.Scale("Body", new Vector3(1, 1 + 0.012f * Wave(t, 1.2f), 1));
        p.Rotate("Head", new Vector3(3f * Wave(t, 2.4f, 0.25f), 4f * Wave(t, 2.4f), 5f * Wave(t, 2.4f)));
        p.Rotate("EarL", new Vector3(0, 0, 4f * Bump(t, 0.8f, 0.06f)));
        Wag(p, t, 0.4f, 24f, lift: 4f);
        Blink(p, t, 1.95f);
        p.Scale("Tongue", new Vector3(1, 1, 1 + 0.25f * Wave(t, 0.6f)));
    }

    /// <summary>The sitting pose, <paramref name="amount"/> of the way from standing.</summary>
    private static void Sit(Pose p, DogShape s, float amount)
    {
        var a = SitAngle * amount;
        // Drop the body until the straightened front legs reach the ground again.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a * MathUtil.Deg2Rad);
        // The front leg pivot as DogModel's Legs places it, turned with the body to find how high
        // the shoulder rises. The 0.1 and 0.3 factors must stay equal in both places.
        var shoulder = Vector3.Transform(new Vector3(0, -s.BodyHeight * 0.1f, s.BodyLength * 0.3f), rot);
        // Kept a little short of that, so the seat rests on the ground instead of sinking into it.
        var drop = (s.BodyY + shoulder.Y - s.LegLength) * 0.8f;
        // With BodyY 0.44, body height 0.4, length 1 and legs of 0.4, the shoulder ends 0.125
        // above the body's centre. That is 0.165 too high for the legs, so the body drops 0.8 *
        // 0.165 = 0.132.
        p.Move("Body", new Vector3(0, -drop, -0.04f * amount));
        p.Rotate("Body", new Vector3(-a, 0, 0));
        // Cancels the body's pitch, so the front legs stand upright.
        p.Rotate("LegFL", new Vector3(a, 0, 0));
        p.Rotate("LegFR", new Vector3(a, 0, 0));
        // Together with the body's 32 degrees this makes 86, so the hind legs lie almost flat,
        // pointing forward.
        p.Rotate("LegBL", new Vector3(-(86f - SitAngle) * amount, 0, 0));
        p.Rotate("LegBR", new Vector3(-(86f - SitAngle) * amount, 0, 0));
        // Takes back 24 of the 32 degrees, leaving the head looking 8 degrees up.
        p.Rotate("Head", new Vector3(a * 0.75f, 0, 0));
    }

    private static void Run(Pose p, DogShape s, float t)
    {
        var swing = 34f * Wave(t, 0.5f);
        p.Rotate("LegFL", new Vector3(swing, 0, 0));
        p.Rotate("LegBR", new Vector3(swing, 0, 0));
        p.Rotate("LegFR", new Vector3(-swing, 0, 0));
        p.Rotate("LegBL", new Vector3(-swing, 0, 0));
        // The absolute value gives two rises per stride, one for each diagonal pair of legs. The
        // bob is 0.03 at a leg length of 0.4 and scales with it, so legs of 0.2 bob 0.015.
        var bob = MathF.Abs(Wave(t, 0.5f));
        p.Move("Body", new Vector3(0, 0.03f * bob * s.LegLength / 0.4f, 0));
        p.Rotate("Body", new Vector3(3f * Wave(t, 0.25f), 0, 0));
        p.Rotate("Head", new Vector3(-4f * Wave(t, 0.25f, 0.1f), 0, 0));
        p.Rotate("EarL", new Vector3(-10f * bob, 0, 0));
        p.Rotate("EarR", new Vector3(-10f * bob, 0, 0));
        Wag(p, t, 0.25f, 20f, lift: 18f);
    }

    private static void Jump(Pose p, DogShape s, float t)
    {
        if (t < 0.22f)
        {
            var k = Ease(t / 0.22f);
            p.Move("Body", new Vector3(0, -0.08f * k, 0));
            p.Rotate("Body", new Vector3(6f * k, 0, 0));
        }
        else if (t < 0.78f)
        {
            var a = (t - 0.22f) / 0.56f;
            var arc = MathF.Sin(MathF.PI * a);
            // A parabola that peaks at 0.5 in the middle of the clip. It lifts Rig rather than
            // Body; the shadow is not under Rig, so it stays on the ground.
            p.Move("Rig", new Vector3(0, 0.5f * 4f * a * (1 - a), 0));
            p.Rotate("Body", new Vector3(MathUtil.Lerp(-18f, 12f, a), 0, 0));
            p.Rotate("LegFL", new Vector3(-50f * arc, 0, 0));
            p.Rotate("LegFR", new Vector3(-50f * arc, 0, 0));
            p.Rotate("LegBL", new Vector3(45f * arc, 0, 0));
            p.Rotate("LegBR", new Vector3(45f * arc, 0, 0));
            var flap = (s.Ears == DogEars.Upright ? 8f : 35f) * arc;
            p.Rotate("EarL", new Vector3(0, 0, flap));
            p.Rotate("EarR", new Vector3(0, 0, -flap));
            HappyEyes(p, 0.5f * arc);
        }
        else
        {
            // Rises and falls once over the last 0.22 s, so the squash is gone when the clip ends.
            var l = MathF.Sin(MathF.PI * (t - 0.78f) / 0.22f);
            p.Move("Body", new Vector3(0, -0.06f * l, 0));
            p.Scale("Body", new Vector3(1 + 0.05f * l, 1 - 0.06f * l, 1));
        }
        Wag(p, t, 0.2f, 28f, lift: 20f);
        p.Scale("Tongue", new Vector3(1, 1, 1.5f));
    }

    private static void Bark(Pose p, float t)
    {
        // Three barks 0.38 s apart. Halfway between two of them each bell is down to about 0.0006,
        // so the head is back at rest before the next bark.
        var e = Bump(t, 0.12f, 0.07f) + Bump(t, 0.5f, 0.07f) + Bump(t, 0.88f, 0.07f);
        p.Move("Head", new Vector3(0, 0.01f * e, 0.05f * e));
        p.Rotate("Head", new Vector3(-14f * e, 0, 0));
        p.Move("Body", new Vector3(0, 0, -0.02f * e));
        p.Rotate("EarL", new Vector3(-16f * e, 0, 0));
        p.Rotate("EarR", new Vector3(-16f * e, 0, 0));
        p.Rotate("LegFL", new Vector3(-8f, 0, 0));
        p.Rotate("LegFR", new Vector3(-8f, 0, 0));
        p.Scale("Tongue", new Vector3(1, 1 + 2f * e, 1 + 0.8f * e));
        Wag(p, t, 0.3f, 22f, lift: 15f);
    }

    private static void Spin(Pose p, float t)
    {
        // A full turn ends at the starting angle, so Idle can follow without unwinding. The factor
        // sin(pi * u) is 0 at both ends and fades the hop, steps, head and eyes in and out.
        var u = t / 1.2f;
        p.Rotate("Rig", new Vector3(0, 360f * Ease(u), 0));
        p.Move("Rig", new Vector3(0, 0.14f * MathF.Sin(MathF.PI * u), 0));
        var step = 26f * Wave(t, 0.3f) * MathF.Sin(MathF.PI * u);
        p.Rotate("LegFL", new Vector3(step, 0, 0));
        p.Rotate("LegBR", new Vector3(step, 0, 0));
        p.Rotate("LegFR", new Vector3(-step, 0, 0));
        p.Rotate("LegBL", new Vector3(-step, 0, 0));
        p.Rotate("Head", new Vector3(0, 14f * MathF.Sin(MathF.PI * u), 10f * MathF.Sin(MathF.PI * u)));
        Wag(p, t, 0.2f, 30f, lift: 20f);
        HappyEyes(p, 0.6f * MathF.Sin(MathF.PI * u));
    }

    /// <summary>Sitting, leaning the head into the hand with happy eyes and a busy tail.</summary>
    private static void Petting(Pose p, DogShape s, float t, float amount)
    {
        // Sits fully whatever the amount, which fades only the petting details; the dog stays
        // seated through both in-between clips.
        Sit(p, s, 1f);
        p.Rotate("Head", new Vector3(-6f * amount, 0, (14f + 4f * Wave(t, 1.6f)) * amount));
        HappyEyes(p, amount);
        var earsBack = s.Ears == DogEars.Upright ? -28f : -12f;
        p.Rotate("EarL", new Vector3(earsBack * amount, 0, 6f * amount));
        p.Rotate("EarR", new Vector3(earsBack * amount, 0, -6f * amount));
        Wag(p, t, 0.25f, 30f * amount, lift: -10f);
        p.Scale("Tongue", new Vector3(1, 1, 1 + 0.6f * amount));
    }

    /// <summary>Lying curled up, then getting up and shaking off.</summary>
    private static void WakeUp(Pose p, DogShape s, float t)
    {
        // Stays 1 until 0.35 s, then eases to 0 at 0.9 s, so the lying pose is gone before the
        // shake starts.
        var down = 1f - Ease((t - 0.35f) / 0.55f);
        p.Move("Body", new Vector3(0, -(s.BodyY - s.BodyHeight * 0.45f) * down, 0));
        p.Rotate("LegFL", new Vector3(-80f * down, 0, 0));
        p.Rotate("LegFR", new Vector3(-80f * down, 0, 0));
        p.Rotate("LegBL", new Vector3(80f * down, 0, 0));
        p.Rotate("LegBR", new Vector3(80f * down, 0, 0));
        p.Rotate("Head", new Vector3(18f * down, 0, 0));
        HappyEyes(p, down);
        // 1.05 / 0.14 is 7.5 periods, so the wave is at zero when the shake starts and nothing
        // jumps. It has faded out by 1.55 s, just inside the 1.6 s clip.
        var shake = t > 1.05f ? 10f * Wave(t, 0.14f) * (1f - Ease((t - 1.05f) / 0.5f)) : 0f;
        p.Rotate("Body", new Vector3(0, 0, shake));
        // Outweighs the roll the head inherits from Body, so the head swings the opposite way.
        p.Rotate("Head", new Vector3(0, 0, -shake * 1.5f));
    }

    /// <summary>Front down and rear up, bouncing on the front paws with a busy tail: ready for the ball.</summary>
    private static void PlayBow(Pose p, DogShape s, float t)
    {
        var bounce = MathF.Abs(Wave(t, 0.6f));
        p.Move("Body", new Vector3(0, 0.03f * bounce * s.LegLength / 0.4f, 0));
        // With this pitch the forelegs end 15 degrees forward, the hind legs nearly upright and
        // the head 9 degrees up.
        p.Rotate("Body", new Vector3(7f, 0, 0));
        p.Rotate("LegFL", new Vector3(-22f, 0, 0));
        p.Rotate("LegFR", new Vector3(-22f, 0, 0));
        p.Rotate("LegBL", new Vector3(-8f, 0, 0));
        p.Rotate("LegBR", new Vector3(-8f, 0, 0));
        p.Rotate("Head", new Vector3(-16f, 0, 8f * Wave(t, 1.2f)));
        HappyEyes(p, 0.5f);
        Wag(p, t, 0.22f, 34f, lift: 26f);
        p.Scale("Tongue", new Vector3(1, 1, 1.4f));
    }

    /// <summary>Sitting still with eyes shut while being soaped, with a little shiver.</summary>
    private static void Soap(Pose p, DogShape s, float t)
    {
        Sit(p, s, 1f);
        HappyEyes(p, 1f);
        // Six shivers fit the 1.5 s loop, so it repeats without a jump.
        p.Rotate("Body", new Vector3(0, 0, 4f * Wave(t, 0.25f)));
        p.Rotate("EarL", new Vector3(-20f, 0, 0));
        p.Rotate("EarR", new Vector3(-20f, 0, 0));
    }
}
