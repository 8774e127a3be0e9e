using System.Collections;
using System.Numerics;
using Plumo.Engine;

/// <summary>
/// One dog model: plays its animator's states by name and paints its body-part slots (1 body, 2 chest, 3 left ear,
/// 4 nose, 5 right ear, 6 spots) with the dog's coat colours. Each model owns its materials, so painting one dog
/// leaves the others alone. Main thread only.
/// </summary>
public sealed partial class AnimalUnit
{
    private static readonly Vector4 s_white = Vector4.One;
    private Routine? m_ai;

    /// <summary>The model's coloured parts; slot numbers as above.</summary>
    public Model? dogRenderer { get; set; }

    public Animator? Animator { get; set; }

    /// <summary>Set by the scene only.</summary>
    public Animations currentAnimation { get; set; }

    public AnimalType Type { get; private set; }

    /// <summary>Builds the model of <paramref name="type"/> under <paramref name="parent"/> with its unit.</summary>
    public static AnimalUnit Create(AnimalType type, SceneObject? parent = null)
    {
        var root = DogModel.Build(type, parent);
        var unit = root.AddComponent<AnimalUnit>();
        unit.dogRenderer = root.GetComponent<Model>();
        unit.Animator = root.GetComponent<Animator>();
        unit.Type = type;
        return unit;
    }

    /// <summary>The animator's state of that name, on any layer, from <paramref name="normalizedTime"/>.</summary>
    public void PlayAnimation(Animations animation, float normalizedTime = 0f) => Animator?.Play(animation.ToString(), -1, normalizedTime);

    public void PlayAnimationIfNotPlaying(Animations animation, float normalizedTime = 0f)
    {
        if (!IsPlaying(animation)) PlayAnimation(animation, normalizedTime);
    }

    /// <summary>Plays <paramref name="animationToPlay"/> unless layer 0 is in either of the other two.</summary>
    public void PlayAnimationIfNotPlaying(Animations animationToPlay, Animations animation1, Animations animation2, float normalizedTime)
    {
        if (!IsPlaying(animation1) && !IsPlaying(animation2)) PlayAnimation(animationToPlay, normalizedTime);
    }

    public bool IsPlaying(Animations animation) => Animator?.GetCurrentStateInfo().IsName(animation.ToString()) == true;

    public void SleepExit() => Animator?.Play(DogClips.SleepExit);

    public void SitSoap() => Animator?.Play(DogClips.SitSoap);

    /// <summary>Seconds of the clip of that name; 0 when the model has none.</summary>
    public float GetDurationByName(string animName) => Animator?.HasState(animName) == true ? Animator.GetClipLength(animName) : 0f;

    public void PlayRandomPettingAnimation()
    {
        if (currentAnimation == Animations.Jumping) PlayAnimation(Animations.Jumping, 0f);
    }

    /// <summary>
    /// Paints the coat. The left ear takes the right ear's colour when it is plain white, since the dog records
    /// leave a single-coloured pair's left ear white.
    /// </summary>
    public void SetAnimalColor(Vector4 bodyC, Vector4 noseC, Vector4 rightEarC, Vector4 chestC, Vector4 leftEarC, Vector4 spotsC,
        bool sadAnimation)
    {
        if (sadAnimation) PlayAnimation(Animations.Sitting, 0f);
        ApplyColor(DogModel.SlotBody, bodyC);
        ApplyColor(DogModel.SlotChest, chestC);
        ApplyColor(DogModel.SlotLeftEar, Vector4.DistanceSquared(leftEarC, s_white) < 1e-10f ? rightEarC : leftEarC);
        ApplyColor(DogModel.SlotNose, noseC);
        ApplyColor(DogModel.SlotRightEar, rightEarC);
        ApplyColor(DogModel.SlotSpots, spotsC);
    }

    public void ApplyColor(int materialIndex, Vector4 color) => dogRenderer?.SetSlotColor(materialIndex, color);

    /// <summary>Paints the coat from the record's colour texts; a text that does not parse paints transparent black.</summary>
    public void SetAnimalColorByBodyColors(PlumoBodyColors colors, bool sadAnimation)
    {
        static Vector4 Parse(string? html) => Material.ParseHtml(html) ?? Vector4.Zero;
        SetAnimalColor(Parse(colors.body), Parse(colors.nose), Parse(colors.ears), Parse(colors.chest), Parse(colors.earLeft),
            Parse(colors.dots), sadAnimation);
    }

    /// <summary>The idle pose by the dog's happiness: sitting content at 45 and above, jumping for attention below.</summary>
    public void StartAI(int playAnimation, bool startAsSleep)
    {
        StopRoutine(m_ai);
        m_ai = StartRoutine(AI(playAnimation, startAsSleep));
    }

    /// <summary>The state the idle routine settles on for a happiness level.</summary>
    public static Animations IdleFor(int happiness) => happiness >= 45 ? Animations.Sitting : Animations.Jumping;

    private IEnumerator AI(int happiness, bool startAsSleep)
    {
        if (startAsSleep)
        {
            PlayAnimation(Animations.Sitting, 0f);
            yield return new WaitSeconds(2f + (float)Random.Shared.NextDouble() * 5f);
        }
        PlayAnimation(IdleFor(happiness), 0f);
    }
}
