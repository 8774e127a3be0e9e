/*
 * Shows mud on the dog and a paw that demonstrates rubbing. Setting Dirt computes one tint and
 * writes it to the coat slots; a gradual wash is a tween on that property. The paw grows in and
 * strokes, and when its loops complete it starts again or shrinks away, as
 * shouldContinueShowingPaw says; the petting and shower routines set that flag.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class DogCare
{
    /// <summary>
    /// The nose is left out, so mud does not tint it.
    /// </summary>
    private static readonly int[] s_coatSlots =
        [DogModel.SlotBody, DogModel.SlotChest, DogModel.SlotLeftEar, DogModel.SlotRightEar, DogModel.SlotSpots, DogModel.SlotHead];

    private float m_dirt;
    private Sequence? m_pawSequence;

    /// <summary>The colour a muddy coat takes.</summary>
    public Vector4 dirtDogColor { get; set; } = Material.Rgb(122, 92, 64);

    /// <summary>How dirty the dog looks, 0 clean to 1 muddy.</summary>
    public float Dirt
    {
        get => m_dirt;
        set
        {
            m_dirt = Math.Clamp(value, 0f, 1f);
            var tint = Vector4.Lerp(Vector4.One, dirtDogColor, m_dirt);
            // Units other than the current one are tinted too, so the dirt stays the same when
            // another is shown.
            foreach (var unit in animalUnitSelector?.animalUnits ?? [])
            {
                if (unit.dogRenderer is not { } model) continue;
                foreach (var slot in s_coatSlots) model.GetSlot(slot).Tint = tint;
            }
        }
    }

    public void MakeDogDirty()
    {
        // A wash still running would otherwise pull Dirt back towards 0.
        Tweens.Kill(this);
        Dirt = 1f;
    }

    /// <summary>Washes the dirt off over <paramref name="time"/> seconds (0: at once).</summary>
    public void MakeDogClean(float time)
    {
        Tweens.Kill(this);
        if (time <= 0f) Dirt = 0f;
        else Tween.To(() => Dirt, v => Dirt = v, 0f, time).For(this);
    }

    // --- Paw guide ----------------------------------------------------------------------------------------------

    /// <summary>The paw that shows where to rub: a picture over the dog, moved by its local position.</summary>
    public RectTransform? pawGuideSprite { get; set; }

    public float guidePawDuration { get; set; } = 1.2f;
    public int guidePawClickCycles { get; set; } = 3;
    public Ease guidePawEaseIn { get; set; } = Ease.InOutSine;
    public Ease guidePawEaseOut { get; set; } = Ease.InOutSine;

    /// <summary>The two ends of a stroke, in canvas units from the anchor.</summary>
    public static readonly Vector2 PawStrokeStart = new(0, 110);
    public static readonly Vector2 PawStrokeEnd = new(-60, 90);
    /// <summary>
    /// The shrink parks the paw here, so the next guide's first leg goes from (60, 90) to (0, 110),
    /// then on to (-60, 90).
    /// </summary>
    public static readonly Vector2 PawRest = new(60, 90);

    public bool guidePawActive { get; private set; }
    public bool shouldContinueShowingPaw { get; private set; }
    public bool isTriggeredFromTutorial { get; private set; }

    public void EnablePawGuideAnimation(int loops, bool isTutorial)
    {
        // Set before the early return, so a petting call with false lifts the tutorial guard even
        // while the paw is showing.
        isTriggeredFromTutorial = isTutorial;
        if (guidePawActive || pawGuideSprite == null) return;
        guidePawActive = true;
        var paw = pawGuideSprite;
        paw.LocalScale = Vector3.Zero;
        paw.Owner.SetActive(true);
        paw.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
        StartPawLoop(loops);
    }

    private void StartPawLoop(int loops)
    {
        var paw = pawGuideSprite!;
        // By default each leg takes 0.6 s; 3 loops make 6 yoyo passes of 1.2 s, 7.2 s in all, and
        // 0 loops still make one.
        var half = guidePawDuration * 0.5f;
        m_pawSequence?.Kill();
        m_pawSequence = Tween.Sequence()
            .Append(Tween.To(() => paw.AnchoredPosition, p => paw.AnchoredPosition = p, PawStrokeStart, half).SetEase(guidePawEaseIn))
            .Append(Tween.To(() => paw.AnchoredPosition, p => paw.AnchoredPosition = p, PawStrokeEnd, half).SetEase(guidePawEaseOut))
            .SetLoops(Math.Max(1, 2 * loops), LoopType.Yoyo)
            .SetTarget(paw).BindTo(this);
        // The forced stop passes the tutorial guard, so the tutorial's paw can also leave when its
        // loops run out.
        m_pawSequence.OnComplete(() =>
        {
            if (shouldContinueShowingPaw) StartPawLoop(loops);
            else DisablePawGuideAnimation(true);
        });
    }

    public void DisablePawGuideAnimation(bool forceStop)
    {
        if (isTriggeredFromTutorial && !forceStop) return;
        shouldContinueShowingPaw = false;
        if (pawGuideSprite == null) return;
        var paw = pawGuideSprite;
        m_pawSequence?.Kill();
        paw.KillTweens();
        // guidePawActive stays true during the 0.3 s shrink, so a guide requested meanwhile is
        // ignored.
        paw.ScaleTo(0f, 0.3f).SetEase(Ease.InBack).OnComplete(() =>
        {
            paw.AnchoredPosition = PawRest;
            paw.Owner.SetActive(false);
            guidePawActive = false;
        });
    }

    /// <summary>
    /// OnDisable needs the paw gone at once, so the flag that a shrink clears on completion is
    /// cleared here directly.
    /// </summary>
    private void HidePawNow()
    {
        m_pawSequence?.Kill();
        if (pawGuideSprite == null) return;
        pawGuideSprite.KillTweens();
        pawGuideSprite.Owner.SetActive(false);
        guidePawActive = false;
        shouldContinueShowingPaw = false;
    }
}
