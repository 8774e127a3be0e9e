/*
 * Runs the food-choosing screen as timed routines that fade, pop and hide its widgets. OnCreate
 * fills a pool of coins, and each OnEnable blanks the screen so that StartUI or StartTutorialUI
 * can bring it in step by step. StartLevel plays the countdown while SpawnFood deals the row; a
 * pick then freezes the row before it is passed on through the event. Raising Coins sends pooled
 * coins from the position last given to SetKibblesAnimationPosition, so that call has to come
 * first. CloseGame clears the row and the exit binding, which lets the same screen be enabled
 * again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The healthy-food choice's screen: title and start sequence, the one-time tutorial, ready-set-go, the food row with
/// the tutorial paw, the level clock, the kibble counter with coins flying into it, the exit and the closing. The
/// game drives it; picks go back through <see cref="onClickFoodSelection"/>. Main thread only.
/// </summary>
public sealed partial class GoodBadFoodGameUI : Component
{
    /// <summary>The player left without a prize.</summary>
    public static event Action? onForceExit;

    /// <summary>A food was picked: its type and its picture's rectangle.</summary>
    public event Action<FoodDataScriptableObject.FoodType, RectTransform>? onClickFoodSelection;

    public float poptime = 0.35f;
    public float spread = 60f;
    public float appear = 0.05f;
    public Ease easeType = Ease.InQuad;
    /// <summary>
    /// Pool size, read once in PrepareCoins. At one launch every 0.05 s, 20 coins cover a second of
    /// launches, longer than the 0.8 s of the slowest move.
    /// </summary>
    public int maxCoins = 20;
    public float minAnimDuration = 0.5f;
    public float maxAnimDuration = 0.8f;
    public float letterDelay = 0.1f;
    public float popDuration = 1f;
    /// <summary>
    /// Maps the share of popDuration gone to the share of the title shown. It has to reach 1, since
    /// the typing loop in StartSequence ends only when the full length is shown.
    /// </summary>
    public Func<float, float> popCurve = t => Math.Clamp(t, 0f, 1f);

    public Random random = new();
    private readonly Queue<SceneObject> coinsQueue = new();
    private Vector3 winAnimationStartPosition, winAnimationEndPosition;
    private int _c;
    /// <summary>
    /// True while EarlyExit is bound to the exit button. FadeUI runs on enable and again in
    /// StartSequence, and the flag keeps it from rebinding; CloseGame clears it along with the
    /// listener.
    /// </summary>
    private bool m_exitBound;

    /// <summary>Coins sent on their way since the screen woke (a pool that runs dry skips the rest).</summary>
    public int CoinsLaunched { get; private set; }

    /// <summary>Coins resting in the pool, ready to fly.</summary>
    public int CoinsInPool => coinsQueue.Count;

    /// <summary>The counter's value.</summary>
    public int Coins
    {
        get => _c;
        set
        {
            var from = _c;
            if (prizeText is { } label)
            {
                // The count below is tied to this transform, so killing its tweens stops an
                // earlier count from writing the label at the same time.
                label.Transform.KillTweens();
                Tween.Count(from, value, 0.2f, n => label.Text = n.ToString(CultureInfo.InvariantCulture)).SetTarget(label.Transform).BindTo(this);
            }
            // Only a rise sends coins, one for each point: going from 4 to 10 asks for six. A fall
            // or an equal value just rewrites the label.
            if (value > from) AddCoins(winAnimationStartPosition, value - from);
            _c = value;
        }
    }

    protected override void OnCreate() => PrepareCoins();

    protected override void OnEnable()
    {
        FadeUI();
        SetupUI();
    }

    private void PrepareCoins()
    {
        coinsQueue.Clear();
        var medical = BoardNeighbours.Current.IsActiveEventForSelectedDog();
        for (var i = 0; i < maxCoins; i++)
        {
            var coin = Widgets.Icon(coinLayer ?? Owner, medical ? IconKind.MedicalKit : IconKind.Kibble, 120).Owner;
            coin.Name = "Coin";
            coin.Transform.LocalScale = new Vector3(0.24f);
            coin.SetActive(false);
            coinsQueue.Enqueue(coin);
        }
    }

    private void FadeUI()
    {
        if (!m_exitBound && exitButton != null)
        {
            exitButton.OnClick.RemoveAllListeners();
            exitButton.OnClick.AddListener(EarlyExit);
            m_exitBound = true;
        }
        foreach (var glow in new[] { glow1, glow2, glow3, tutorialBG }) SetAlpha(glow, 0);
        foreach (var group in new[] { tutorialText1, tutorialText2, darkBG, grainWinCon, buttons }) SetAlpha(group, 0);
        foreach (var layer in Headers) layer.MaxVisibleCharacters = 0;
        foreach (var label in new[] { header, subheader, levelTime }) SetAlpha(label, 0);
        foreach (var go in GoTexts) go.Transform.LocalScale = Vector3.Zero;
    }

    private void SetupUI()
    {
        if (prizeImage != null) prizeImage.Sprite = Icons.Get(BoardNeighbours.Current.IsActiveEventForSelectedDog() ? IconKind.MedicalKit : IconKind.Kibble);
    }

    private void EarlyExit()
    {
        MainGamePage.RaiseMiniGameNoPrizeExit();
        onForceExit?.Invoke();
        CloseGame();
    }

    public void StartUI(GoodBadFoodLevel level) => StartRoutine(StartSequence(level));

    private IEnumerator StartSequence(GoodBadFoodLevel level)
    {
        FadeUI();
        SetHeaderText(MiniGameTexts.PlumoOrNot);
        if (subheader != null) subheader.Text = MiniGameTexts.PickTheHealthiest;
        if (mainButtonText != null) mainButtonText.Text = MiniGameTexts.Ready;
        UpdateTime(level.timeForLevel);
        foreach (var layer in Headers) layer.Owner.SetActive(false);
        yield return new WaitSeconds(0.3f);
        foreach (var layer in Headers) layer.Owner.SetActive(true);
        // header1 sets the length for all the layers, which SetHeaderText gave the same text.
        // Without header1 the total is 0 and the loop ends on its first pass.
        var total = header1?.Text.Length ?? 0;
        var elapsed = 0f;
        while (true)
        {
            // The cast drops fractions: with ten letters and the default timing, 0.5 s elapsed
            // shows 5, and after ten steps the clamp gives all ten.
            var shown = (int)(popCurve(elapsed / popDuration) * total);
            foreach (var layer in Headers) layer.MaxVisibleCharacters = shown;
            if (shown >= total) break;
            yield return new WaitSeconds(letterDelay);
            elapsed += letterDelay;
        }
        yield return new WaitSeconds(0.5f);
        FadeIn(header, 0.4f);
        FadeIn(subheader, 0.4f);
        yield return new WaitSeconds(0.5f);
        FadeIn(levelTime, 0.4f);
        FadeIn(grainWinCon, 0.4f);
        yield return new WaitSeconds(0.8f);
        FadeIn(buttons, 0.4f);
        if (mainButton != null)
        {
            Pop(mainButton.Transform, 1);
            mainButton.OnClick.RemoveAllListeners();
            Minimize(mainButton.Owner);
        }
    }

    public void StartTutorialUI() => StartRoutine(TutorialSequence());

    private IEnumerator TutorialSequence()
    {
        // Foods from an earlier run vanish at once; they are destroyed only at ClearPlaced below,
        // after the dimming has begun.
        HideFoods();
        if (mainButtonText != null) mainButtonText.Text = MiniGameTexts.Ready;
        foreach (var glow in new[] { glow1, glow2, glow3, tutorialBG }) SetAlpha(glow, 0);
        foreach (var group in new[] { tutorialText1, tutorialText2, grainWinCon, buttons }) SetAlpha(group, 0);
        SetAlpha(levelTime, 0);
        tutorialBG?.Owner.SetActive(true);
        FadeIn(tutorialBG, 0.88f, TutorialDim);
        yield return new WaitSeconds(0.3f);
        FadeIn(tutorialText1, 0.4f);
        FadeIn(glow1, 0.2f, GlowAlpha);
        FadeIn(glow2, 0.2f, GlowAlpha);
        ClearPlaced();
        var catalogue = FoodDataScriptableObject.Default;
        if (foodAnchors.Count >= 2)
        {
            PlaceTutorialItem(foodAnchors[0], catalogue.goodFoods[0], true);
            PlaceTutorialItem(foodAnchors[1], catalogue.badFoods[0], false);
        }
        StartFood();
        yield return new WaitSeconds(1);
        FadeIn(tutorialText2, 0.4f);
        yield return new WaitSeconds(0.5f);
        FadeIn(glow3, 0.2f, GlowAlpha);
        FadeIn(levelTime, 0.4f);
        FadeIn(grainWinCon, 0.4f);
        yield return new WaitSeconds(0.8f);
        FadeIn(buttons, 0.4f);
    }

    /// <summary>
    /// The holder goes on foodItems, so ClearPlaced can remove it and StartFood knows by the list's
    /// length how many anchors to pop. The item is only an example, hence not clickable.
    /// </summary>
    private void PlaceTutorialItem(Transform anchor, FoodDataScriptableObject.FoodData food, bool good)
    {
        var holder = Widgets.Node(good ? "GoodHolder" : "BadHolder", anchor.Owner, new Vector2(300, 360));
        var item = GoodBadFoodItem.Build(holder, food, good);
        item.clickable = false;
        foodItems.Add(holder);
    }

    public void HideTutorialUI() => tutorialBG?.Owner.SetActive(false);

    /// <summary>
    /// The countdown's three words last 0.5 s each, 1.5 s in all, and both the plop sound and
    /// SpawnFood's delayed StartFood wait the same 1.5 s; change one and the others must follow.
    /// </summary>
    public void StartLevel(GoodBadFoodLevel level)
    {
        StartRoutine(GoAnimation());
        SpawnFood(level);
        StartRoutine(PlopLater());
    }

    private static IEnumerator PlopLater()
    {
        yield return new WaitSeconds(1.5f);
        SoundManager.instance?.PlayOneShot("plop1");
    }

    private IEnumerator GoAnimation()
    {
        foreach (var (text, sound) in new[] { (MiniGameTexts.Ready, "kidReady"), (MiniGameTexts.Set, "kidSet"), (MiniGameTexts.Go, "kidGo") })
        {
            PopGoText(text);
            SoundManager.instance?.PlayOneShot(sound);
            yield return new WaitSeconds(0.5f);
        }
        foreach (var go in GoTexts) Minimize(go.Owner);
    }

    private void PopGoText(string text)
    {
        foreach (var go in GoTexts)
        {
            // Back to zero scale first, so that each word grows from nothing instead of starting
            // at the size the last one reached.
            Minimize(go.Owner);
            go.Text = text;
            Pop(go.Transform, 1);
        }
    }

    /// <summary>A new row of foods: one good one at a drawn place, the others bad or, once, absurd.</summary>
    public void SpawnFood(GoodBadFoodLevel level)
    {
        ClearFood();
        foodContainer?.SetActive(true);
        var catalogue = level.foodData ?? FoodDataScriptableObject.Default;
        // Never more places than buttons, nor more bad ones than distinct bad foods.
        var n = Math.Max(0, Math.Min(level.badItemsCount, Math.Min(catalogue.badFoods.Length, goodBadFoodSelectionUIs.Count - 1)));
        // Places run from 0 to n, and Next leaves out its upper bound, hence n + 1. With
        // badItemsCount 3, four buttons and plenty of bad foods, n is 3: four foods are shown and
        // the good one lands in 0 to 3.
        var good = random.Next(0, n + 1);
        foreach (var button in goodBadFoodSelectionUIs) button.Owner.SetActive(false);
        // Starting as true when there are no funny foods shuts that branch, so its draw never
        // meets an empty list.
        var funnyPlaced = catalogue.funnyFoods.Length == 0;
        var drawn = new List<int>();
        for (var i = 0; i <= n; i++)
        {
            var button = goodBadFoodSelectionUIs[i];
            FoodDataScriptableObject.FoodData food;
            if (i == good)
            {
                food = catalogue.GetRandomGoodFood(random);
                if (tutorialPaw != null)
                {
                    // The paw is put on the right answer in each row; whether it is seen is up to
                    // ShowTutorialPaw.
                    tutorialPaw.SetParent(button.Owner);
                    tutorialPaw.Rect().Anchor = new Vector2(0.5f, 0.5f);
                    tutorialPaw.Rect().AnchoredPosition = new Vector2(0, 78 - 80);
                }
            }
            else if (!funnyPlaced && random.Next(0, 2) == 0)
            {
                // A wrong place has an even chance of a funny food until one is placed; after that
                // the remaining wrong places get bad foods.
                food = catalogue.GetRandomFunnyFood(random);
                funnyPlaced = true;
            }
            else
            {
                // The unwrap relies on a bad food being left that is not in drawn; n is capped at
                // the number of bad foods, so there is one for each place.
                var bad = catalogue.GetRandomBadFood(drawn, random)!.Value;
                drawn.Add(bad.Index);
                food = bad.Food;
            }
            button.Owner.SetActive(true);
            button.Init(food, OnClickFoodSelection);
        }
        StartRoutine(StartFoodLater());
    }

    private IEnumerator StartFoodLater()
    {
        yield return new WaitSeconds(1.5f);
        StartFood();
    }

    private void StartFood()
    {
        for (var i = 0; i < foodItems.Count && i < foodAnchors.Count; i++) Pop(foodAnchors[i], 1);
    }

    /// <summary>The foods shown take no more picks.</summary>
    public void FreezeFood()
    {
        // Each use of the method name makes a new delegate, but delegates with the same target and
        // method compare equal, so UnInitialize recognises the handler Init stored.
        foreach (var button in goodBadFoodSelectionUIs) button.UnInitialize(OnClickFoodSelection);
    }

    public void OnClickFoodSelection(FoodDataScriptableObject.FoodType foodType, RectTransform clickedItem)
    {
        // Frozen before the event goes out, so one row yields one pick however long the listeners
        // take to react.
        FreezeFood();
        onClickFoodSelection?.Invoke(foodType, clickedItem);
    }

    public void SetKibblesAnimationPosition(RectTransform anchor)
    {
        if (startTransform != null) startTransform.Position = anchor.Position;
        // The position is copied at this moment, so the coins keep their starting point even if
        // the picked picture later moves or is hidden.
        winAnimationStartPosition = anchor.Position;
    }

    private void AddCoins(Vector3 position, int amount)
    {
        winAnimationEndPosition = endTransform?.Position ?? position;
        // A switched-off screen starts no routine: the counter still changes, but no coins fly.
        if (IsActiveAndEnabled) StartRoutine(AnimateCoins(position, amount));
    }

    private IEnumerator AnimateCoins(Vector3 from, int amount)
    {
        for (var i = 0; i < amount; i++)
        {
            yield return new WaitSeconds(appear);
            // With the pool empty this coin is skipped, not delayed: the loop still counts it and
            // goes on to the next.
            if (coinsQueue.Count == 0) continue;
            var coin = coinsQueue.Dequeue();
            CoinsLaunched++;
            coin.SetActive(true);
            var t = coin.Transform;
            // Turns a draw from 0 to 1 into an offset from -spread to +spread: 0.75 gives +30
            // along x with the default 60.
            t.Position = from + new Vector3((float)(random.NextDouble() * 2 - 1) * spread, 0, 0);
            t.LocalScale = new Vector3(0.24f);
            var seconds = minAnimDuration + (float)random.NextDouble() * (maxAnimDuration - minAnimDuration);
            Tween.Sequence().Append(t.ScaleTo(0.5f, 0.1f).SetEase(Ease.OutBack)).Append(t.ScaleTo(0.2f, 0.1f).SetEase(Ease.InBack))
                .Join(t.MoveTo(winAnimationEndPosition, seconds).SetEase(easeType))
                .AppendCallback(() =>
                {
                    coin.SetActive(false);
                    // The coin rejoins the pool only at the end of its flight, so a coin under way
                    // can't be taken a second time.
                    coinsQueue.Enqueue(coin);
                    SoundManager.instance?.PlayOneShot("medWin");
                }).BindTo(this);
        }
    }

    public void ShowTutorialPaw()
    {
        if (tutorialPaw == null) return;
        tutorialPaw.SetActive(true);
        var t = tutorialPaw.Transform;
        // Stops an earlier pulse, which loops without end, before a new one starts; the paw grows
        // to 0.3 and then swings between 0.3 and 0.2.
        t.KillTweens();
        t.ScaleTo(0.3f, 0.2f).BindTo(this).OnComplete(() => t.ScaleTo(0.2f, 0.25f).SetLoops(-1, LoopType.Yoyo).BindTo(this));
    }

    public void HideTutorialPaw()
    {
        if (tutorialPaw == null) return;
        // Hidden by zero scale while the object stays active; ending the tweens first keeps the
        // endless pulse from scaling it up again.
        tutorialPaw.SetActive(true);
        tutorialPaw.Transform.KillTweens();
        tutorialPaw.Transform.LocalScale = Vector3.Zero;
    }

    public void UpdateTime(int seconds)
    {
        if (levelTime != null) levelTime.Text = ClockText(seconds);
    }

    /// <summary>"mm:ss".</summary>
    public static string ClockText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        // Minutes wrap at the hour: 75 gives 01:15, but 3600 gives 00:00. Negative counts were
        // raised to 0 above.
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60 % 60, seconds % 60);
    }

    public void ShowTimer() => (timerPill ?? levelTime?.Owner)?.SetActive(true);

    public void HideTimer() => (timerPill ?? levelTime?.Owner)?.SetActive(false);

    /// <summary>Leaves the game: the world back, the screen hidden, the hub's return and the idle camera.</summary>
    public void CloseGame()
    {
        goodBadFoodGame?.DisableGame();
        // Taken into a local before the screen is torn down and called only afterwards, so the
        // exit action runs with this screen already off and its row cleared.
        var exit = goodBadFoodGame?.ExitAction;
        Owner.SetActive(false);
        ClearFood();
        exitButton?.OnClick.RemoveAllListeners();
        m_exitBound = false;
        exit?.Invoke();
        CamerasController.SelectCamera(CameraType.IdleCam);
    }

    private void ClearFood()
    {
        // SpawnFood left the paw under a food button; it goes back to the container, switched off,
        // so the next row starts without it.
        if (tutorialPaw != null && foodContainer != null)
        {
            tutorialPaw.SetParent(foodContainer);
            tutorialPaw.SetActive(false);
        }
        foodContainer?.SetActive(false);
        ClearPlaced();
    }

    private void ClearPlaced()
    {
        foreach (var item in foodItems) item.Destroy();
        // Emptied along with the objects, so HideFoods and StartFood don't work from destroyed
        // holders.
        foodItems.Clear();
    }

    private void HideFoods()
    {
        foreach (var item in foodItems) Minimize(item);
    }

    private void SetHeaderText(string text)
    {
        foreach (var layer in Headers) layer.Text = text;
    }

    private void Pop(Transform t, float size)
    {
        t.Owner.SetActive(true);
        t.KillTweens();
        t.ScaleTo(size, poptime).SetEase(Ease.OutBack).BindTo(this);
    }

    private static void Minimize(SceneObject? o)
    {
        if (o == null) return;
        o.SetActive(false);
        o.Transform.LocalScale = Vector3.Zero;
    }

    private static void SetAlpha(Graphic? graphic, float alpha)
    {
        if (graphic != null) graphic.Color = graphic.Color with { W = alpha };
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group != null) group.Alpha = alpha;
    }

    private const float TutorialDim = 0.82f;
    private const float GlowAlpha = 0.5f;

    private void FadeIn(Graphic? graphic, float seconds, float to = 1f)
    {
        if (graphic == null) return;
        Tween.To(() => graphic.Color.W, a => graphic.Color = graphic.Color with { W = a }, to, seconds).BindTo(this);
    }

    private void FadeIn(CanvasGroup? group, float seconds)
    {
        if (group == null) return;
        Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, seconds).BindTo(this);
    }

    /// <summary>
    /// OfType leaves out unset labels, so loops over the layers need no null checks of their own.
    /// </summary>
    private IEnumerable<Label> Headers => new[] { header1, header2, header3 }.OfType<Label>();

    private IEnumerable<Label> GoTexts => new[] { goText1, goText2, goText3 }.OfType<Label>();
}
