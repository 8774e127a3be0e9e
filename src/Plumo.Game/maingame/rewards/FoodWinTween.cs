using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// Rewards flying into their place over the main game: pooled kibble coins that pop up where a reward was won and
/// fly to the bowl or the medical target with a counter and a title, a count-down flight of a won item into its
/// picture, and the food shield's reveal. The page activates it before a medical delivery's reward and gives it the
/// dog's scene; nothing in the game starts the flights (the gallery does). Positions are in the overlay's own space
/// (the canvas, centred). Main thread.
/// </summary>
public sealed class FoodWinTween : Component
{
    public enum EndPosition
    {
        bowl = 0,
        med = 1,
    }

    public const string KibblesTitle = " Kibbles";
    public const string FoodShieldText = " FOOD SHIELD ";

    /// <summary>A local flight runs at most this many steps, whatever the amount shown in its title.</summary>
    public const int MaxCoinSteps = 200;

    public Label coinUIText = null!, winText = null!, winShieldText = null!, num = null!;
    public List<SceneObject> animatedCoinPrefab = [];
    public RectTransform? target, target2;
    public int maxCoins = 24;
    public float minAnimDuration = 0.5f, maxAnimDuration = 0.9f;
    public Ease easeType = Ease.InQuad;
    public Ease shieldPopEase = Ease.OutBack, shieldGoToPlaceEase = Ease.InOutQuad, shieldGoneEase = Ease.InBack;
    public float spread = 110f;
    public float appear = 0.04f;
    public Vector3 targetPosition;
    public bool toPlumo;
    public int times;
    public float timeToMove = 0.5f;
    public Ease ease = Ease.InOutQuad;
    public SceneObject winPanel = null!, blackBackGround = null!, plumo = null!, grain = null!, plumoPlaced = null!, grainPlaced = null!;
    public SceneObject particalStars = null!;
    public RectTransform winAnimationCon = null!;
    public Vector3 winAnimationStartPosition, winAnimationEndPosition;
    public RectTransform targetPlumoPosition = null!, targetMedPosition = null!, targetGrainPosition = null!;
    public RectTransform foodShieldTarget = null!, shieldStartPosition = null!, shieldFood = null!;
    public float timeWinShieldText = 0.5f, timeShieldPop = 0.5f, timeShieldDelay = 1.2f, timeShieldGone = 0.3f, timeShieldGoToPlace = 0.6f;

    /// <summary>Sounds go through here (a test listens in).</summary>
    public Action<string> playOneShot = name => SoundManager.instance?.PlayOneShot(name);

    private CoinPool m_pool = null!;
    private SceneObject m_coins = null!;
    private readonly Random m_random = new();
    private int _c;

    /// <summary>Coins arrived so far; the counter shows it.</summary>
    public int Coins
    {
        get => _c;
        set
        {
            _c = value;
            coinUIText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The world flight goes to the box bar (the new box) rather than the bowl.</summary>
    public bool NewBoxDesign { get; set; }

    public AnimalManager? DogTouch { get; private set; }
    public Transform? StartTransformAnimation { get; private set; }

    /// <summary>Steps the last local flight ran, and the coins it could show.</summary>
    public int LastSteps { get; private set; }
    public int LastShown { get; private set; }

    public void Init(AnimalManager? newDogTouch, Transform? startAnimationTransform3D)
    {
        DogTouch = newDogTouch;
        StartTransformAnimation = startAnimationTransform3D;
    }

    /// <summary>Builds the overlay, hidden, over everything under <paramref name="parent"/> (a full-screen UI object).</summary>
    public static FoodWinTween Build(SceneObject parent, int maxCoins = 24)
    {
        var root = Widgets.Node("FoodWinTween", parent);
        root.Rect().Stretch();
        root.SetActive(false);
        var f = root.AddComponent<FoodWinTween>();
        f.maxCoins = maxCoins;
        f.blackBackGround = Widgets.Node("BlackBackground", root);
        f.blackBackGround.Rect().Stretch();
        f.blackBackGround.AddComponent<Image>().Color = Theme.Colors.Dimmer with { W = 0.75f };
        // Where things fly to when the page does not name its own places.
        f.targetPlumoPosition = Spot(root, "Bowl", new Vector2(-300, -640), IconKind.MealBowl);
        f.targetGrainPosition = Spot(root, "KibblePlace", new Vector2(0, -640), IconKind.Kibble);
        f.targetMedPosition = Spot(root, "MedTarget", new Vector2(300, -640), IconKind.MedicalKit);
        f.foodShieldTarget = Spot(root, "ShieldSlot", new Vector2(-380, 780), IconKind.Shield);
        f.plumoPlaced = Widgets.Icon(f.targetPlumoPosition.Owner, IconKind.Snack, 120).Owner;
        f.grainPlaced = Widgets.Icon(f.targetGrainPosition.Owner, IconKind.Kibble, 120).Owner;

        f.particalStars = Widgets.Node("Stars", root, new Vector2(900, 900));
        f.particalStars.Rect().AnchoredPosition = new Vector2(0, 60);
        // A ring around the shield, kept clear of the title above it.
        for (var i = 0; i < 8; i++)
        {
            var angle = (i + 0.5f) * MathF.Tau / 8;
            var star = Widgets.Icon(f.particalStars, IconKind.Star, i % 2 == 0 ? 90 : 64);
            star.Owner.Rect().AnchoredPosition = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i % 2 == 0 ? 360 : 300);
        }
        f.shieldStartPosition = Widgets.Node("ShieldStart", root, new Vector2(10, 10)).Rect();
        f.shieldStartPosition.AnchoredPosition = new Vector2(0, 60);
        f.shieldFood = Widgets.Icon(root, IconKind.Shield, 160).Owner.Rect();
        f.winShieldText = Title(root, "ShieldTitle", FoodShieldText, new Vector2(0, 470));

        f.m_coins = Widgets.Node("Coins", root);
        f.m_coins.Rect().Stretch();
        foreach (var kind in new[] { IconKind.Kibble, IconKind.Coin, IconKind.Kibble })
        {
            var look = Widgets.Icon(root, kind, 160).Owner;
            look.SetActive(false);
            f.animatedCoinPrefab.Add(look);
        }
        f.m_pool = new CoinPool(f.m_coins, f.animatedCoinPrefab, f.maxCoins);
        f.winText = Title(root, "WinTitle", "", new Vector2(0, 420));
        var counter = Widgets.Node("CoinCounter", root, new Vector2(600, 100));
        counter.Rect().AnchoredPosition = new Vector2(0, 300);
        f.coinUIText = Widgets.Text(counter, "0", Theme.Type.Title, Theme.Colors.OnPrimary, Theme.BoldFont, name: "CoinCounterText");
        f.coinUIText.OutlineWidth = 3;
        f.coinUIText.OutlineColor = Theme.Colors.Shadow;

        f.winPanel = Widgets.Node("WinPanel", root);
        f.winPanel.Rect().Stretch();
        var numberHolder = Widgets.Node("Number", f.winPanel, new Vector2(400, 200));
        numberHolder.Rect().AnchoredPosition = new Vector2(0, 420);
        f.num = Title(numberHolder, "Count", "", Vector2.Zero);
        f.winAnimationCon = Widgets.Node("Flying", f.winPanel, new Vector2(160, 160)).Rect();
        f.plumo = Widgets.Icon(f.winAnimationCon.Owner, IconKind.Snack, 160).Owner;
        f.grain = Widgets.Icon(f.winAnimationCon.Owner, IconKind.Kibble, 160).Owner;
        f.target = f.targetPlumoPosition;
        return f;
    }

    private static RectTransform Spot(SceneObject parent, string name, Vector2 position, IconKind look)
    {
        var spot = Widgets.Node(name, parent, new Vector2(150, 150));
        spot.Rect().AnchoredPosition = position;
        Widgets.Icon(spot, look, 150, new Vector4(1, 1, 1, 0.35f));
        return spot.Rect();
    }

    private static Label Title(SceneObject parent, string name, string text, Vector2 position)
    {
        var holder = Widgets.Node(name, parent, new Vector2(1000, 160));
        holder.Rect().AnchoredPosition = position;
        var label = Widgets.Text(holder, text, Theme.Type.Display, Theme.Colors.Gold, Theme.BoldFont, name: name + "Text");
        label.OutlineWidth = 6;
        label.OutlineColor = Theme.Hex("#8A4F27");
        label.ShadowColor = Theme.Colors.Shadow;
        label.ShadowOffset = new Vector2(0, -10);
        return label;
    }

    // Enabled afresh: every picture hidden and the flights' ends taken again.
    protected override void OnEnable()
    {
        foreach (var o in new[] { blackBackGround, particalStars, shieldFood.Owner, plumo, grain, plumoPlaced, grainPlaced, num.Owner, winText.Owner, winShieldText.Owner })
            o.SetActive(false);
        foreach (var spot in Spots) spot.Owner.SetActive(false);
        coinUIText.Owner.SetActive(false);
        foreach (var t in new[] { winAnimationCon, winText.Transform, winShieldText.Transform }) t.LocalScale = Vector3.Zero;
        winAnimationStartPosition = plumo.Transform.Parent!.LocalPosition;
        winAnimationEndPosition = LocalOf(targetPlumoPosition);
        targetPosition = LocalOf(target);
    }

    protected override void OnDisable()
    {
        Tweens.Kill(this);
        m_pool.ReturnAll();
        foreach (var t in new[] { winAnimationCon, winText.Transform, winShieldText.Transform, shieldFood }) t.KillTweens();
    }

    private RectTransform[] Spots => [targetPlumoPosition, targetGrainPosition, targetMedPosition, foodShieldTarget];

    // The destination comes into view with its flight.
    private void ShowSpot(RectTransform? spot)
    {
        if (spot != null && Spots.Contains(spot)) spot.Owner.SetActive(true);
    }

    // A place on screen in the coins' space (the overlay stretches over the canvas, so that is the overlay's space).
    private Vector3 LocalOf(RectTransform? place)
    {
        if (place == null || place.Owner.IsDestroyed) return Vector3.Zero;
        var centre = Vector2.Transform(place.Rect.Center, place.LocalToCanvas);
        return m_coins.Rect().CanvasToLocal(centre, out var local) ? new Vector3(local, 0) : Vector3.Zero;
    }

    /// <summary>Coins of <paramref name="amount"/> fly in the overlay from the won item's place to the bowl or the medical target.</summary>
    public void CoinTweenTest(int amount, EndPosition endPosition) => StartRoutine(AddCoins(amount, endPosition));

    public void testAnimationMed() => CoinTweenTest(20, EndPosition.med);

    private IEnumerator AddCoins(int amount, EndPosition endPosition)
    {
        if (endPosition == EndPosition.med)
        {
            grain.SetActive(true);
            winAnimationEndPosition = LocalOf(targetMedPosition);
            ShowSpot(targetMedPosition);
        }
        else if (endPosition == EndPosition.bowl)
        {
            winAnimationEndPosition = LocalOf(targetPlumoPosition);
            ShowSpot(targetPlumoPosition);
        }
        var start = winAnimationStartPosition;
        targetPosition = LocalOf(NewBoxDesign ? target2 : target);
        ShowTitle(amount);
        var steps = Math.Min(amount, MaxCoinSteps);
        LastSteps = LastShown = 0;
        for (var i = 0; i < steps; i++)
        {
            yield return new WaitSeconds(appear);
            LastSteps++;
            if (!m_pool.TryTake(start + new Vector3(Spread(), 0, 0), out var coin)) continue;
            LastShown++;
            coin.Transform.LocalMoveTo(winAnimationEndPosition, FlightTime()).SetEase(easeType).OnComplete(() => Arrived(coin, true));
        }
        HideTitleLater();
    }

    /// <summary>Coins fly at once from <paramref name="collectedCoinPosition"/> to the box (or the bowl), a sound for each of the pool's coins.</summary>
    public void Animate(Vector3 collectedCoinPosition, int amount)
    {
        targetPosition = LocalOf(NewBoxDesign ? target2 : target);
        ShowSpot(NewBoxDesign ? target2 : target);
        ShowTitle(amount);
        for (var i = 0; i < amount; i++)
        {
            var side = Spread() < 0 ? -1f : 1f;
            if (!m_pool.TryTake(collectedCoinPosition + new Vector3(side, 0, 0), out var coin)) continue;
            var time = FlightTime();
            if (i < maxCoins) Tween.DelayedCall(time * (amount - i) / amount, () => playOneShot("medWin")).For(this);
            coin.Transform.LocalMoveTo(targetPosition, time).SetEase(easeType).OnComplete(() => Arrived(coin, false));
        }
        HideTitleLater();
    }

    private float Spread() => ((float)m_random.NextDouble() * 2 - 1) * spread;

    private float FlightTime() => minAnimDuration + (float)m_random.NextDouble() * (maxAnimDuration - minAnimDuration);

    private void Arrived(SceneObject coin, bool sound)
    {
        m_pool.Return(coin);
        if (sound) playOneShot("medWin");
        Coins++;
    }

    private void ShowTitle(int amount)
    {
        winText.Text = amount.ToString(CultureInfo.InvariantCulture) + KibblesTitle;
        winText.Owner.SetActive(true);
        winText.Transform.KillTweens();
        winText.Transform.ScaleTo(1, 0.6f).SetEase(Ease.OutBack);
        coinUIText.Owner.SetActive(true);
    }

    private void HideTitleLater() => winText.Transform.ScaleTo(0, 0.6f).SetEase(Ease.OutBack).SetDelay(2);

    /// <summary>The won item flies <paramref name="newTimes"/> times into its picture, counting down.</summary>
    public void runAnimation(float newTimeToMove, int newTimes)
    {
        timeToMove = newTimeToMove;
        times = newTimes;
        StartRoutine(CountDown());
    }

    private IEnumerator CountDown()
    {
        num.Text = times.ToString(CultureInfo.InvariantCulture);
        var start = winAnimationStartPosition;
        winAnimationCon.LocalPosition = start;
        var end = LocalOf(toPlumo ? targetPlumoPosition : targetGrainPosition);
        (toPlumo ? plumo : grain).SetActive(true);
        ShowSpot(toPlumo ? targetPlumoPosition : targetGrainPosition);
        winPanel.SetActive(true);
        winAnimationCon.ScaleTo(3, 0.6f).SetEase(Ease.OutBack);
        winAnimationCon.ScaleTo(1, 0.5f).SetEase(Ease.OutBack);
        num.Owner.SetActive(true);
        (toPlumo ? plumoPlaced : grainPlaced).SetActive(true);
        for (var i = 0; i < times; i++)
        {
            num.Text = (times - i).ToString(CultureInfo.InvariantCulture);
            winAnimationCon.LocalPosition = start;
            winAnimationCon.LocalMoveTo(end, timeToMove).SetEase(ease);
            yield return new WaitSeconds(timeToMove);
            playOneShot("smallWin");
        }
        foreach (var o in new[] { num.Owner, plumo, grain, plumoPlaced, grainPlaced, winPanel }) o.SetActive(false);
        Owner.SetActive(false);
    }

    /// <summary>The food shield pops up over a dark screen with its title, then flies to its slot.</summary>
    public void FoodShield()
    {
        Owner.SetActive(true);
        StartRoutine(Shield(foodShieldTarget));
    }

    private IEnumerator Shield(RectTransform slot)
    {
        blackBackGround.SetActive(true);
        winShieldText.Text = FoodShieldText;
        winShieldText.Owner.SetActive(true);
        playOneShot("medWin");
        winShieldText.Transform.ScaleTo(1, timeWinShieldText).SetEase(Ease.OutBack);
        particalStars.SetActive(true);
        particalStars.Transform.LocalScale = new Vector3(0.6f);
        particalStars.Transform.ScaleTo(1, timeShieldPop).SetEase(Ease.OutBack);
        shieldFood.LocalPosition = shieldStartPosition.LocalPosition;
        shieldFood.LocalScale = Vector3.Zero;
        shieldFood.Owner.SetActive(true);
        yield return Finished(shieldFood.ScaleTo(3, timeShieldPop).SetEase(shieldPopEase));
        yield return new WaitSeconds(timeShieldDelay);
        winShieldText.Transform.ScaleTo(0, 0.2f).SetEase(Ease.OutBack);
        yield return Finished(shieldFood.ScaleTo(0.8f, timeShieldGone).SetEase(shieldGoneEase));
        blackBackGround.SetActive(false);
        playOneShot("plop2");
        ShowSpot(slot);
        yield return Finished(shieldFood.LocalMoveTo(LocalOf(slot), timeShieldGoToPlace).SetEase(shieldGoToPlaceEase));
        particalStars.SetActive(false);
        yield return new WaitSeconds(1);
        Owner.SetActive(false);
    }

    private static WaitUntil Finished(Tween tween) => new(() => tween.IsComplete || !tween.IsActive);
}
