/*
 * Plays a timed scene on a card and holds its close button back until a timer has run. Build
 * creates the whole tree inactive, including a CoinPool, and activating the root starts the show
 * through OnEnable. OnEnable resets the animated parts to their hidden state, then runs two
 * routines, one launching coins and one unlocking the button, beside a set of delayed tweens. The
 * bar's growth leads a chain: the stage background fades in after it, then the glow and the text.
 * TryClose tells the page, stores the flag and deactivates the root, and OnDisable then stops the
 * tweens and takes the coins back.
 */
using System.Collections;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The first kibble reward's explanation of the box bar: the bar grows and fills, a truck and a bowl pop up, coins
/// fly into the bar and a line says what the box is for. It can be closed after 6 s and then never shows again on
/// this device. Shown by the landing presentation; disabling and enabling it plays it anew. Main thread.
/// </summary>
public sealed class MainGameBarExplain : Component
{
    public const string BoxAnimationKey = "BoxAnimation";
    public const float CloseAfter = 6f;
    public const string ExplainText = "Every kibble and snack you win lands in {0}'s box. Fill it up and we ship it to the shelter for real!";
    public const string TitleText = "This is {0}'s box!";

    /// <summary>
    /// Holds whichever glow tween is current: first the fade-in, then the endless pulse that
    /// replaces it.
    /// </summary>
    private Tween? glowTween;
    private bool m_closable;

    /// <summary>
    /// Read once, when Build fills the pool; a later change does not add coins.
    /// </summary>
    public int maxCoins = 12;
    public int foodGrainsToAnimate = 10;
    /// <summary>
    /// Added to the target's y: -145 + 75 = -70, the height at which Build places the bar.
    /// </summary>
    public float targetPositionOffset = 75;
    /// <summary>
    /// Both are overwritten from the two marker objects each time the object is enabled.
    /// </summary>
    public Vector3 winAnimationStartPosition, winAnimationEndPosition;

    /// <summary>
    /// Delays count from enabling. The bar grows from 0.2 s to 0.7 s and its fill runs from 1.4 s
    /// to 2.6 s, so it fills only once it has its full width.
    /// </summary>
    public float barFillAmount = 0.35f, fillDuration = 1.2f, fillDelay = 1.4f;
    public float floatBar = 0.5f, transformToResize1Delay = 0.2f;
    public float floatTruck = 0.4f, truckDelay = 0.7f, bowlDelay = 0.9f;
    /// <summary>
    /// These start when the bar has finished growing, not on enabling: with the defaults the
    /// background fades from 0.7 s to 1.0 s.
    /// </summary>
    public float bgFade = 1f, bgFloat = 0.3f, bgDelay = 0f;
    /// <summary>
    /// The delay counts from the end of the background's fade, so the text appears from 1.2 s to
    /// 1.6 s.
    /// </summary>
    public float floatText = 0.4f, textDelay = 0.2f;
    public float spread = 90f, appear = 0.12f, minAnimDuration = 0.5f, maxAnimDuration = 0.8f;
    public Ease easeBar = Ease.OutBack, easeTruck = Ease.OutBack, easeText = Ease.InOutSine, easeType = Ease.InQuad;

    public CanvasGroup textCon = null!;
    public Image glow = null!, bg = null!;
    public ProgressBar fillAmount = null!;
    public RectTransform transformToResize1 = null!, transformToResize2 = null!, bowlTransform = null!;
    public RectTransform plumoStartPosition = null!, targetPlumoPosition = null!;
    public Button closeButton = null!;
    public Label dogName = null!, title = null!;
    public MainGamePage? mainGamePage;
    private readonly List<SceneObject> m_coinTemplates = [];
    private SceneObject m_coins = null!;
    private CoinPool m_pool = null!;
    /// <summary>
    /// The fixed seed gives every new instance the same sequence of offsets and flight times; a
    /// replay on the same instance carries on further along it.
    /// </summary>
    private readonly Random m_random = new(3);

    /// <summary>The player may close it now.</summary>
    public bool Closable => m_closable;

    public static MainGameBarExplain Build(SceneObject parent, MainGamePage? page)
    {
        var root = Widgets.Node("MainGameBarExplain", parent);
        root.Rect().Stretch();
        // Must come before AddComponent: OnEnable uses the button, the bar and the pool, which are
        // assigned only further down.
        root.SetActive(false);
        var dim = root.AddComponent<Image>();
        dim.Color = Theme.Colors.Dimmer;
        var ex = root.AddComponent<MainGameBarExplain>();
        ex.mainGamePage = page;
        var card = Widgets.Card(root, new Vector2(900, 980), "Card", Theme.Radius.Large + 8);
        card.Rect().AnchoredPosition = new Vector2(0, 80);
        ex.title = Widgets.Text(Place(card, "Title", new Vector2(0, 400), new Vector2(820, 90)), "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "Title");
        var stage = Place(card, "Stage", new Vector2(0, 110), new Vector2(820, 420));
        ex.bg = stage.AddComponent<Image>();
        ex.bg.Sprite = Theme.RoundedSprite;
        ex.bg.Type = ImageType.Sliced;
        ex.bg.Color = Theme.Colors.BackgroundDeep;
        var glow = Place(stage, "Glow", new Vector2(0, -70), new Vector2(640, 170));
        ex.glow = glow.AddComponent<Image>();
        ex.glow.Sprite = Theme.ShadowSprite;
        ex.glow.Type = ImageType.Sliced;
        ex.glow.Color = Theme.Colors.Gold;
        var bar = Place(stage, "Bar", new Vector2(0, -70), new Vector2(525, 79));
        ex.transformToResize1 = bar.Rect();
        ex.fillAmount = Widgets.ProgressBar(bar, new Vector2(525, 79), 0, Theme.Colors.Gold, "Fill");
        // The fill follows its parent's size, so animating the parent's SizeDelta is enough to
        // grow the whole bar.
        ex.fillAmount.Owner.Rect().Stretch();
        ex.transformToResize2 = Place(stage, "Truck", new Vector2(-250, 90), new Vector2(100, 100)).Rect();
        Widgets.Icon(ex.transformToResize2.Owner, IconKind.Truck, 160).Owner.Rect().Stretch();
        ex.bowlTransform = Place(stage, "Bowl", new Vector2(250, 90), new Vector2(120, 120)).Rect();
        Widgets.Icon(ex.bowlTransform.Owner, IconKind.MealBowl, 160).Owner.Rect().Stretch();
        ex.plumoStartPosition = Place(stage, "CoinsStart", new Vector2(0, 150), new Vector2(10, 10)).Rect();
        ex.targetPlumoPosition = Place(stage, "CoinsTarget", new Vector2(0, -145), new Vector2(10, 10)).Rect();
        ex.m_coins = Widgets.Node("Coins", stage);
        // Stretched over the stage, so the coins share the space of the start and target markers.
        ex.m_coins.Rect().Stretch();
        foreach (var kind in new[] { IconKind.Coin, IconKind.Kibble, IconKind.Snack })
        {
            var template = Widgets.Icon(root, kind, 160).Owner;
            // Only the pool's copies are ever shown; the templates stay hidden.
            template.SetActive(false);
            ex.m_coinTemplates.Add(template);
        }
        var text = Place(card, "TextCon", new Vector2(0, -230), new Vector2(800, 220));
        ex.textCon = text.AddComponent<CanvasGroup>();
        ex.dogName = Widgets.Text(text, "", Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, name: "ExplainText");
        ex.dogName.Wrap = true;
        ex.closeButton = Widgets.PrimaryButton(card, "Got it!", width: 460);
        ex.closeButton.RectTransform.Anchor = new Vector2(0.5f, 0);
        ex.closeButton.RectTransform.AnchoredPosition = new Vector2(0, 100);
        ex.closeButton.OnClick.AddListener(ex.TryClose);
        // The templates must be in the list by now, since a pool given no looks makes no coins.
        // Twelve coins from three looks give four of each.
        ex.m_pool = new CoinPool(ex.m_coins, ex.m_coinTemplates, ex.maxCoins);
        return ex;
    }

    private static SceneObject Place(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = Widgets.Node(name, parent, size);
        o.Rect().AnchoredPosition = position;
        return o;
    }

    /// <summary>
    /// Sets every animated value back before its tween is created, so a replay does not begin from
    /// where the last one stopped.
    /// </summary>
    protected override void OnEnable()
    {
        m_closable = false;
        closeButton.Interactable = false;
        StartRoutine(CoinFlight(foodGrainsToAnimate));
        StartRoutine(CloseTimer());
        winAnimationStartPosition = plumoStartPosition.LocalPosition;
        winAnimationEndPosition = targetPlumoPosition.LocalPosition + new Vector3(0, targetPositionOffset, 0);
        fillAmount.Value = 0;
        glow.Alpha = 0;
        bg.Alpha = 0;
        textCon.Alpha = 0;
        // Only the width starts at 0; the height keeps its final 79, so the bar opens sideways.
        transformToResize1.SizeDelta = new Vector2(0, 79);
        transformToResize2.SizeDelta = Vector2.Zero;
        bowlTransform.SizeDelta = Vector2.Zero;
        Tween.To(() => bowlTransform.SizeDelta, v => bowlTransform.SizeDelta = v, new Vector2(120), floatTruck).SetEase(easeTruck).SetDelay(bowlDelay).For(this);
        Tween.To(() => fillAmount.Value, v => fillAmount.Value = v, barFillAmount, fillDuration).SetDelay(fillDelay).For(this);
        Tween.To(() => transformToResize2.SizeDelta, v => transformToResize2.SizeDelta = v, new Vector2(100), floatTruck).SetEase(easeTruck).SetDelay(truckDelay).For(this);
        Tween.To(() => transformToResize1.SizeDelta, v => transformToResize1.SizeDelta = v, new Vector2(525, 79), floatBar).SetEase(easeBar)
            .SetDelay(transformToResize1Delay).For(this)
            .OnComplete(() => Tween.To(() => bg.Alpha, v => bg.Alpha = v, bgFade, bgFloat).SetDelay(bgDelay).For(this).OnComplete(() =>
            {
                // The glow rises to 1 in 0.8 s, then swings between 1 and 0.7 without end. The
                // pulse can only be created when the rise completes, which is why the field is
                // assigned twice.
                glowTween = Tween.To(() => glow.Alpha, v => glow.Alpha = v, 1f, 0.8f).SetEase(easeText).For(this).OnComplete(() =>
                    glowTween = Tween.To(() => glow.Alpha, v => glow.Alpha = v, 0.7f, 0.8f).SetEase(easeText).SetLoops(-1, LoopType.Yoyo).For(this));
                Tween.To(() => textCon.Alpha, v => textCon.Alpha = v, 1f, floatText).SetEase(easeText).SetDelay(textDelay).For(this);
            }));
        // Without a page the name is empty and the texts still show; with one, its mainGameData
        // must already be set.
        var name = mainGamePage?.mainGameData.name ?? "";
        // Escaped so that characters in the name are not read as rich text markup.
        title.Text = string.Format(TitleText, RichText.Escape(name));
        dogName.Text = string.Format(ExplainText, RichText.Escape(name));
    }

    private IEnumerator CloseTimer()
    {
        yield return new WaitSeconds(CloseAfter);
        m_closable = true;
        closeButton.Interactable = true;
    }

    private IEnumerator CoinFlight(int amount)
    {
        for (var i = 0; i < amount; i++)
        {
            var side = ((float)m_random.NextDouble() * 2 - 1) * spread;
            // With no free coin this turn is skipped but still waits, so the number of turns stays
            // at amount. By default a flight lasts at most 0.8 s and turns come every 0.12 s, so
            // about seven coins fly at once, within the pool's twelve.
            if (m_pool.TryTake(winAnimationStartPosition + new Vector3(side, 0, 0), out var coin))
            {
                var time = minAnimDuration + (float)m_random.NextDouble() * (maxAnimDuration - minAnimDuration);
                // Each turn has its own coin variable, so the callback gives back the coin that
                // landed and not a later one.
                coin.Transform.LocalMoveTo(winAnimationEndPosition, time).SetEase(easeType).OnComplete(() =>
                {
                    m_pool.Return(coin);
                    SoundManager.instance?.PlayOneShot("medWin");
                });
            }
            yield return new WaitSeconds(appear);
        }
    }

    /// <summary>The close button: ignored for the first 6 s.</summary>
    public void TryClose()
    {
        // Checked here as well as through the button's Interactable, because the method is public
        // and can be called directly.
        if (!m_closable) return;
        mainGamePage?.BackFromBarExplain();
        StoredSettings.SetInt(BoxAnimationKey, 1);
        // Runs OnDisable, which clears m_closable, so a second call does nothing.
        Owner.SetActive(false);
    }

    protected override void OnDisable()
    {
        glowTween?.Kill();
        glowTween = null;
        m_closable = false;
        // Ends the tweens bound with For(this). The coin flights are not bound that way; ReturnAll
        // kills them on each coin's own transform.
        Tweens.Kill(this);
        m_pool.ReturnAll();
    }
}
