/*
 * Plays reward bursts one after another and reports each one's end to its caller. PlayAnimation
 * queues a burst and, if the page is idle, shows it and starts PlayNext, which configures the
 * emitter through SetUp and Burst and sets it going. The emitter's Stopped event then leads to
 * OnEmitterStopped, which runs the caller's callback and either starts the next burst or hides the
 * page. The busy flag ties these steps together and keeps a second chain from starting beside the
 * first. If the page is disabled midway, OnDisable empties the queue and runs the callbacks
 * without their animations.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The full-screen reward overlay: one burst at a time from a queue, particles flying from the middle of the screen
/// into the counter they fill, with a "Wooho!" line for rolls, balls and kibbles. Callers pass a callback that runs
/// once the burst has landed; bursts never overlap. Shows itself while its queue plays. Main thread.
/// </summary>
public sealed class AttractionPage : Component
{
    public enum Prize
    {
        Dice = 0,
        Ball = 1,
        Plumo = 2,
        Kibbles = 3,
        /// <summary>
        /// Shows the same picture as LiveOpsMed but flies to attractorMed, where LiveOpsMed flies
        /// to attractorA.
        /// </summary>
        KibblesMed = 4,
        LiveOpsMed = 5,
        ProgressBarToken = 6,
    }

    public const string HeaderText = "Wooho!";

    private readonly Queue<(Prize Prize, float Count, Action? CallBack)> animationQueue = new();
    /// <summary>
    /// Stays true between queued bursts and while a finished burst's callback runs, not just while
    /// particles fly.
    /// </summary>
    private bool busy;
    /// <summary>
    /// Belongs to the burst now playing; those of waiting bursts stay in the queue entries.
    /// </summary>
    private Action? callBack;

    public int maxParticleCount = 50;
    public float spawnDelay = 0.05f;

    /// <summary>Particle start size by count / <see cref="maxParticleCount"/>: 200 for a few, 80 for a full burst.</summary>
    public readonly AnimationCurve sizeByCountCurve = AnimationCurve.Linear(0, 200, 1, 80);

    /// <summary>
    /// The order counts: PopText gives the first colour to the outline, the second to the shadow
    /// and the third to the text itself.
    /// </summary>
    public List<Vector4> kibblesEarnedTextColors = [Theme.Hex("#8A4F27"), Theme.Colors.Shadow, Theme.Colors.Gold];
    public List<Vector4> rollsEarnedTextColors = [Theme.Colors.SecondaryDark, Theme.Colors.Shadow, Theme.Colors.OnPrimary];

    public UiParticleEmitter emitter = null!;
    public Sprite grains = null!, dice = null!, ball = null!, plumo = null!, liveOpsMed = null!, progressBarTokenFallback = null!;
    /// <summary>
    /// Build leaves these null, so they have to be assigned from outside. With none set, the
    /// emitter gets a null Target next to the fixed TargetPoint that Burst gives it.
    /// </summary>
    public RectTransform? attractorA, attractorB, attractorC, attractorPlumo, attractorMed;
    public Label header = null!, subHeader = null!, subHeaderShadow = null!, subHeaderOutline = null!;
    public SceneObject blockPanel = null!;

    /// <summary>The campaign's token picture, when a campaign gives one.</summary>
    public static Func<Sprite?> CampaignTokenSprite { get; set; } = () => null;

    public bool Busy => busy;

    /// <summary>Builds the overlay, hidden, over everything under <paramref name="parent"/>.</summary>
    public static AttractionPage Build(SceneObject parent)
    {
        var root = Widgets.Node("AttractionPage", parent);
        root.Rect().Stretch();
        var page = root.AddComponent<AttractionPage>();
        page.blockPanel = Widgets.Node("BlockPanel", root);
        page.blockPanel.Rect().Stretch();
        // It only marks the burst: the page's own blocker decides when the player may roll again.
        var block = page.blockPanel.AddComponent<Image>();
        block.Color = new Vector4(0, 0, 0, 0);
        block.RaycastTarget = false;
        var texts = Widgets.Node("Texts", root, new Vector2(900, 300));
        texts.Rect().AnchoredPosition = new Vector2(0, 260);
        page.header = Widgets.Text(texts, HeaderText, Theme.Type.Display + 24, Theme.Colors.Gold, Theme.BoldFont, name: "Header");
        page.header.Owner.Rect().Stretch(0, 130, 0, 0);
        page.subHeaderOutline = SubHeader(texts, "SubHeaderOutline", new Vector2(0, -4), 0);
        page.subHeaderShadow = SubHeader(texts, "SubHeaderShadow", new Vector2(0, -11), 0);
        page.subHeader = SubHeader(texts, "SubHeader", Vector2.Zero, 0);
        // Scale zero keeps the texts out of sight until PopText grows them, so bursts without a
        // line show particles only.
        foreach (var t in new[] { page.header, page.subHeader, page.subHeaderShadow, page.subHeaderOutline }) t.Transform.LocalScale = Vector3.Zero;
        var overlay = Widgets.Node("Particles", root);
        overlay.Rect().Stretch();
        page.emitter = overlay.AddComponent<UiParticleEmitter>();
        page.emitter.Stopped += page.OnEmitterStopped;
        page.grains = Icons.Get(IconKind.Kibble);
        page.dice = Icons.Get(IconKind.Dice);
        page.ball = Icons.Get(IconKind.ToyBall);
        page.plumo = Icons.Get(IconKind.Snack);
        page.liveOpsMed = Icons.Get(IconKind.MedicalKit);
        page.progressBarTokenFallback = Icons.Get(IconKind.Token);
        // Hiding the page here triggers no callbacks, because OnDisable returns at once while busy
        // is false.
        root.SetActive(false);
        return page;
    }

    private static Label SubHeader(SceneObject parent, string name, Vector2 offset, float grow)
    {
        var label = Widgets.Text(parent, "", Theme.Type.Title + grow, Theme.Colors.OnPrimary, Theme.BoldFont, name: name);
        label.Owner.Rect().Stretch(0, 0, 0, 170);
        label.Owner.Rect().AnchoredPosition = offset;
        return label;
    }

    /// <summary>Queues one reward burst; <paramref name="newCallBack"/> runs once when it has landed.</summary>
    public void PlayAnimation(Prize prize, float count, Action? newCallBack = null)
    {
        animationQueue.Enqueue((prize, count, newCallBack));
        // The chain already running will reach this entry when OnEmitterStopped looks at the queue
        // again.
        if (busy) return;
        busy = true;
        Owner.SetActive(true);
        StartRoutine(PlayNext());
    }

    /// <summary>The particles of a burst: the count rounded (halves to even), at least one, at most the cap.</summary>
    public static int ParticleCount(float count, int max) =>
        Math.Clamp((int)Math.Round(count, MidpointRounding.ToEven), 1, Math.Max(1, max));

    /// <summary>
    /// Uses the unrounded count: 25 of 50 gives 0.5 and a size of 140, halfway between 200 and 80.
    /// Counts above the cap stay at 80.
    /// </summary>
    public float StartSizeFor(float count) => sizeByCountCurve.Evaluate(Math.Clamp(count / maxParticleCount, 0, 1));

    private IEnumerator PlayNext()
    {
        var (prize, count, next) = animationQueue.Dequeue();
        yield return null;
        // Set before Play, so that the Stopped event of this burst finds its own callback.
        callBack = next;
        blockPanel.SetActive(true);
        emitter.StartSize = StartSizeFor(count);
        SetUp(prize, count);
        emitter.Play();
    }

    private void SetUp(Prize prize, float count)
    {
        // The line shows the count as given, while the particles are rounded and capped: 120 rolls
        // read "+120  rolls" but send out 50 particles. The invariant culture keeps a decimal
        // point in every locale.
        var amount = count.ToString(CultureInfo.InvariantCulture);
        switch (prize)
        {
            case Prize.Dice: Burst(count, dice, attractorB, "+" + amount + "  rolls", rollsEarnedTextColors); break;
            case Prize.Ball: Burst(count, ball, attractorB, "+" + amount + "  balls", rollsEarnedTextColors); break;
            case Prize.Plumo: Burst(count, plumo, attractorPlumo, null, null); break;
            case Prize.Kibbles: Burst(count, grains, attractorA, "+" + amount + "  kibbles", kibblesEarnedTextColors); break;
            case Prize.KibblesMed: Burst(count, liveOpsMed, attractorMed, null, null); break;
            case Prize.LiveOpsMed: Burst(count, liveOpsMed, attractorA, null, null); break;
            // The campaign's picture is asked for at each burst, so a campaign that starts or ends
            // in between is followed without rebuilding the page.
            case Prize.ProgressBarToken: Burst(count, CampaignTokenSprite() ?? progressBarTokenFallback ?? grains, attractorC, null, null); break;
        }
    }

    private void Burst(float count, Sprite picture, RectTransform? target, string? line, List<Vector4>? colors)
    {
        // The emitter is reused, so the last burst's schedule has to go first; otherwise its
        // particles would be added to the new ones.
        emitter.Stop();
        emitter.ClearBursts();
        var n = ParticleCount(count, maxParticleCount);
        // One particle is scheduled per step of spawnDelay. At 0.05 seconds, a full burst of 50
        // sends its last one after 2.45 seconds.
        for (var i = 0; i < n; i++) emitter.AddBurst(i * spawnDelay);
        emitter.Sprite = picture;
        emitter.Target = target;
        emitter.TargetPoint = new Vector2(0, 760);
        if (line != null && colors != null) PopText(line, colors);
    }

    private void PopText(string line, List<Vector4> colors)
    {
        header.Text = HeaderText;
        var subs = new[] { subHeaderOutline, subHeaderShadow, subHeader };
        for (var i = 0; i < subs.Length; i++)
        {
            subs[i].Text = line;
            // A list shorter than three repeats its last colour; an empty one would fail here, as
            // the index becomes -1.
            subs[i].Color = colors[Math.Min(i, colors.Count - 1)];
            // The previous line may still be waiting to shrink, and that tween would otherwise
            // pull the new text back to zero.
            subs[i].Transform.KillTweens();
            subs[i].Transform.LocalScale = Vector3.Zero;
            subs[i].Transform.ScaleTo(1, 0.25f);
        }
        header.Transform.KillTweens();
        header.Transform.LocalScale = Vector3.Zero;
        // The shrinking is timed from the end of the header's growth at 0.4 seconds. The lines
        // wait 0.6 more and are gone at about 1.25 seconds, the header waits 1 and is gone at
        // about 1.8.
        header.Transform.ScaleTo(1, 0.4f).OnComplete(() =>
        {
            header.Transform.ScaleTo(0, 0.4f).SetDelay(1f);
            foreach (var s in subs) s.Transform.ScaleTo(0, 0.25f).SetDelay(0.6f);
        });
    }

    private void OnEmitterStopped()
    {
        // Taken out of the field before it runs, so the same callback cannot be run again by a
        // later stop or by OnDisable.
        var done = callBack;
        callBack = null;
        try
        {
            done?.Invoke();
        }
        catch (Exception e)
        {
            // A failing callback is only reported, since letting it escape would leave busy set
            // and the remaining bursts unplayed.
            Utility.LogAndReport(e);
        }
        // Checked after the callback, so a burst which that callback queued is played here too.
        if (animationQueue.Count > 0)
        {
            StartRoutine(PlayNext());
            return;
        }
        // Cleared before the page hides itself, so that OnDisable takes this as a normal end and
        // does nothing.
        busy = false;
        blockPanel.SetActive(false);
        Owner.SetActive(false);
    }

    protected override void OnDisable()
    {
        // Hidden with the main game: what is queued is dropped, but every caller still gets its callback.
        if (!busy) return;
        emitter.Stop();
        // The playing burst's callback comes first, then the waiting ones in queue order.
        var pending = new List<Action?> { callBack };
        while (animationQueue.Count > 0) pending.Add(animationQueue.Dequeue().CallBack);
        callBack = null;
        // The state is reset before any callback runs, so one that calls PlayAnimation finds an
        // idle page, and its new burst is not swept up in this loop.
        busy = false;
        foreach (var a in pending)
        {
            try
            {
                a?.Invoke();
            }
            catch (Exception e)
            {
                Utility.LogAndReport(e);
            }
        }
    }

    protected override void OnDestroy() => emitter.Stopped -= OnEmitterStopped;

    /// <summary>The one-shot sound bound to the particles' arrival.</summary>
    public void PlayPrticalSound() => SoundManager.instance?.PlayOneShot("medWin");
}
