/*
 * Builds the main game screen in code and then shows on it what the page reports. Build adds the
 * component to the page's root, runs the section builders and wires taps to the page's methods and
 * actions. From then on the page pushes state in: Refresh copies the dog, box, rolls and
 * navigation, and small setters switch single parts. Calls that start routines go through
 * WhenLive, which holds them until OnEnable if the page is active but this component is not yet.
 * Whether the roll button takes a tap is worked out from three separate conditions, in LateUpdate
 * and whenever one of the two stored here changes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Rules;

/// <summary>
/// The main game screen's objects: the top bar with the dog, the box bar, the board, the left column, the round roll
/// button with its die, the rolls count, the multiplier pill, the auto-roll stop and the timer. It only shows what
/// <see cref="MainGamePage"/> tells it. Main thread.
/// </summary>
public sealed class MainGameView : Component
{
    public const string OutOfRollsTitle = "Out of rolls!";
    public const string OutOfRollsBody = "Your dog is resting. New rolls are on their way.";
    public const string OutOfRollsOk = "OK";
    public const string StopText = "STOP";

    /// <summary>
    /// The widget fields are null until Build has run its section builders, so no method that
    /// touches them may be called on a view made any other way.
    /// </summary>
    public Button rollButton = null!;
    public RectTransform rollFace = null!;
    public Image dieImage = null!;
    public Label diceOutcomeText = null!;
    public Label rollsText = null!;
    public Label rollsLevelText = null!;
    public Label nameText = null!;
    public Label shelterText = null!;
    public Image photo = null!;
    public ProgressBar kibbleBar = null!;
    public Label kibbleText = null!;
    public Label snackText = null!;
    public Label mealsText = null!;
    public SceneObject multiplierPill = null!;
    public Label multiplierText = null!;
    public SceneObject multiplierMax = null!;
    public SceneObject autoRollStop = null!;
    public Button plusButton = null!;
    public Label timerText = null!;
    public Label timerPrize = null!;
    public SceneObject blockPanel = null!;
    public SceneObject paw = null!;
    public SceneObject outOfRolls = null!;
    public Label outOfRollsTimer = null!;
    public Label dogMessage = null!;
    public SceneObject prize = null!;
    public Label prizeText = null!;
    public Button shopButton = null!;
    public Button leaderBoardButton = null!;
    public Button faqButton = null!;
    public BoardRingView board = null!;
    public SceneObject profileDot = null!;
    public Button poopButton = null!;
    public Button showerButton = null!;
    public Button medicalButton = null!;
    public Label medicalTimerText = null!;
    public Image kibbleIcon = null!;
    public Image medicalIcon = null!;
    public SceneObject timerCard = null!;
    public SceneObject showerText = null!;
    public Label showerLabel = null!;
    public SceneObject trash = null!;
    public SceneObject topBar = null!;
    public Button backButton = null!;

    /// <summary>
    /// Set by BuildBoxBar and read again by BuildOverlays, which hangs the delivery info button on
    /// it.
    /// </summary>
    private SceneObject m_boxBar = null!;
    private SceneObject m_buttonCon = null!;
    /// <summary>
    /// Filled while building, the timer's info button first and the delivery one second; whoever
    /// animates the list gets them in that order.
    /// </summary>
    private readonly List<Transform> m_infos = [];
    /// <summary>
    /// A lasting veto that ShowTimer combines with the page's own timerShown flag.
    /// </summary>
    private bool m_timerAllowed = true;
    /// <summary>
    /// A lasting veto for the trophy button; Refresh combines it with the roll count and petting.
    /// </summary>
    private bool m_leaderboardAllowed = true;

    /// <summary>The box bar and the roll controls, which the page scales away and back.</summary>
    public SceneObject BoxBar => m_boxBar;

    /// <summary>
    /// Parent of the rolls count, timer card, roll button, multiplier pill and STOP, so switching
    /// or scaling it takes them all along.
    /// </summary>
    public SceneObject ButtonCon => m_buttonCon;

    /// <summary>The small info buttons, which grow in one after another.</summary>
    public IReadOnlyList<Transform> Infos => m_infos;

    /// <summary>
    /// Reads the button's own switch, so it stays true while a parent is hidden.
    /// </summary>
    public bool PoopShown => poopButton.Owner.ActiveSelf;

    /// <summary>
    /// Handle of the running tumble, kept so that a new roll can stop it first.
    /// </summary>
    private Routine? m_dice;
    /// <summary>
    /// Handle of the running dog message, kept so that a newer line can replace it.
    /// </summary>
    private Routine? m_message;

    // The page is enabled a moment before its view, and what it starts from its enable (a grant answered at once) can
    // tell the view before the view is live: that waits for the view's own enable. A hidden page's view shows nothing.
    private readonly List<Action> m_whenLive = [];

    /// <summary>
    /// Has three outcomes: a live view runs the action now, a view whose object is active but which
    /// is not enabled yet queues it, and a view in a hidden hierarchy drops it. Callers therefore
    /// cannot count on the action having run when this returns.
    /// </summary>
    private void WhenLive(Action start)
    {
        if (IsActiveAndEnabled) start();
        else if (Owner.ActiveInHierarchy) m_whenLive.Add(start);
    }

    /// <summary>
    /// The queue is copied and emptied before anything runs, so an action that queues another one
    /// does not change the list being walked.
    /// </summary>
    protected override void OnEnable()
    {
        var waiting = m_whenLive.ToArray();
        m_whenLive.Clear();
        foreach (var start in waiting) start();
    }

    /// <summary>
    /// Effects still waiting when the page goes away are forgotten, so they do not play at the next
    /// opening.
    /// </summary>
    protected override void OnDisable() => m_whenLive.Clear();

    /// <summary>Builds the screen under <paramref name="root"/> (the page's full-screen object) and wires it to <paramref name="page"/>.</summary>
    public static MainGameView Build(SceneObject root, MainGamePage page)
    {
        var view = root.AddComponent<MainGameView>();
        var background = root.AddComponent<Image>();
        background.Color = Theme.Colors.Background;
        view.BuildTopBar(root, page);
        view.BuildBoxBar(root, page);
        // The board has to exist before the roll controls and overlays are built: the dice
        // outcome, shower text and dog message become children of its object.
        view.board = BoardRingView.Build(root);
        view.BuildLeftColumn(root, page);
        view.BuildRollControls(root, page);
        // Goes last because it needs the box bar and the board, and so that the block panel and
        // the popup are added to the root after the rest of the screen.
        view.BuildOverlays(root);
        // A tutorial's check holds a clear blocker over the page while it asks: the button does not look free then.
        view.m_rollCovered = () => page.TutorialRunning || page.TutorialScreens.Any(s => s.FetchBlockerShown);
        return view;
    }

    /// <summary>
    /// Makes a child of fixed size placed relative to an anchor in its parent, leaving the pivot as
    /// the node came. With anchor (0, 0.5), for example, x = 630 means 630 units in from the
    /// parent's left edge, at mid height.
    /// </summary>
    private static SceneObject At(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Widgets.Node(name, parent, size);
        o.Rect().Anchor = anchor;
        o.Rect().AnchoredPosition = position;
        return o;
    }

    /// <summary>
    /// The bar hangs from the top edge: it starts 40 down, is 200 high and so ends at 240. The box
    /// bar starts at 262 and ends at 392, and the left column starts at 430, so a change of height
    /// here means moving both.
    /// </summary>
    private void BuildTopBar(SceneObject root, MainGamePage page)
    {
        var bar = Widgets.Card(root, new Vector2(1020, 200), "TopBar");
        bar.Rect().Anchor = new Vector2(0.5f, 1);
        bar.Rect().Pivot = new Vector2(0.5f, 1);
        bar.Rect().AnchoredPosition = new Vector2(0, -40);
        var ring = At(bar, "PhotoRing", new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(164, 164));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = Theme.CircleSprite;
        ringImage.Color = Theme.Colors.Primary;
        var photoObject = At(ring, "Photo", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(148, 148));
        photo = photoObject.AddComponent<Image>();
        // Stands in until Refresh finds a cached image of the dog.
        photo.Sprite = Utility.fallbackPetPhotoSprite;
        photo.PreserveAspect = true;
        var texts = Widgets.Node("Texts", bar);
        // Keeps 220 free on the photo's side, where the ring ends at 110 + 82 = 192, and 300 on
        // the other, where the buttons reach 215 + 55 = 270 in from the edge.
        texts.Rect().Stretch(220, 30, 300, 30);
        nameText = Widgets.Text(texts, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.TopLeft, "Name");
        shelterText = Widgets.Text(texts, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, TextAlignment.BottomLeft, "Shelter");
        topBar = bar;
        var profile = Widgets.IconButton(bar, IconKind.User, () => page.OpenProfile(), 110);
        profile.RectTransform.Anchor = new Vector2(1, 0.5f);
        profile.RectTransform.AnchoredPosition = new Vector2(-215, 0);
        profileDot = At(profile.Owner, "ProfileDot", new Vector2(1, 1), new Vector2(-14, -14), new Vector2(34, 34));
        var dot = profileDot.AddComponent<Image>();
        dot.Sprite = Theme.CircleSprite;
        dot.Color = Theme.Colors.Heart;
        // The dot lies on the profile button's corner; without raycasts it does not take the taps
        // meant for that button.
        dot.RaycastTarget = false;
        profileDot.SetActive(false);
        // The action is looked up at the tap, not now, so the page may set or change it after
        // Build; while it is null a tap does nothing.
        var back = Widgets.IconButton(bar, IconKind.BackArrow, () => page.backButtonAction?.Invoke(page), 110);
        back.RectTransform.Anchor = new Vector2(1, 0.5f);
        back.RectTransform.AnchoredPosition = new Vector2(-30 - 55, 0);
        backButton = back;
    }

    private void BuildBoxBar(SceneObject root, MainGamePage page)
    {
        var bar = Widgets.Card(root, new Vector2(1020, 130), "BoxBar", Theme.Radius.Medium);
        m_boxBar = bar;
        // The whole bar is one button, not just the box icon.
        bar.AddComponent<Button>().OnClick.AddListener(page.OnBoxConClick);
        bar.Rect().Anchor = new Vector2(0.5f, 1);
        bar.Rect().Pivot = new Vector2(0.5f, 1);
        bar.Rect().AnchoredPosition = new Vector2(0, -262);
        var box = Widgets.Icon(bar, IconKind.Box, 92).Owner;
        box.Rect().Anchor = new Vector2(0, 0.5f);
        box.Rect().AnchoredPosition = new Vector2(70, 0);
        kibbleIcon = Widgets.Icon(bar, IconKind.Kibble, 64);
        var kibble = kibbleIcon.Owner;
        kibble.Rect().Anchor = new Vector2(0, 0.5f);
        kibble.Rect().AnchoredPosition = new Vector2(160, 0);
        // Sits on the same spot as the kibble icon. SetMedicalMode shows one and hides the other,
        // so the two must be moved together.
        medicalIcon = Widgets.Icon(bar, IconKind.MedicalKit, 64);
        medicalIcon.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        medicalIcon.Owner.Rect().AnchoredPosition = new Vector2(160, 0);
        medicalIcon.Owner.SetActive(false);
        // Positions along the bar are centres measured from its left edge. This one covers 390 -
        // 180 = 210 to 570, between the kibble icon, which ends at 192, and the snack icon, which
        // starts at 598.
        kibbleBar = Widgets.ProgressBar(bar, new Vector2(360, 56), 0, Theme.Colors.Gold, "KibbleBar");
        kibbleBar.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        kibbleBar.Owner.Rect().AnchoredPosition = new Vector2(390, 0);
        // The figures are a placeholder until Refresh finds a box to show.
        kibbleText = Widgets.Text(kibbleBar.Owner, "0/320", Theme.Type.Small, Theme.Colors.Ink, Theme.BoldFont, name: "KibbleText");
        var snack = Widgets.Icon(bar, IconKind.Snack, 64).Owner;
        snack.Rect().Anchor = new Vector2(0, 0.5f);
        snack.Rect().AnchoredPosition = new Vector2(630, 0);
        snackText = Widgets.Text(At(bar, "Snacks", new Vector2(0, 0.5f), new Vector2(715, 0), new Vector2(100, 70)), "0", Theme.Type.Body,
            Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "SnackText");
        var meal = Widgets.Icon(bar, IconKind.MealBowl, 64).Owner;
        meal.Rect().Anchor = new Vector2(0, 0.5f);
        meal.Rect().AnchoredPosition = new Vector2(820, 0);
        mealsText = Widgets.Text(At(bar, "Meals", new Vector2(0, 0.5f), new Vector2(910, 0), new Vector2(110, 70)), "X 0", Theme.Type.Body,
            Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "MealsText");
    }

    /// <summary>
    /// The order of creation is the order in the column. Shop, leaderboard, FAQ and shower are
    /// switched by Refresh; the poop and medical buttons start hidden and have setters of their
    /// own.
    /// </summary>
    private void BuildLeftColumn(SceneObject root, MainGamePage page)
    {
        var column = Widgets.Node("LeftColumn", root, new Vector2(120, 860));
        column.Rect().Anchor = new Vector2(0, 1);
        column.Rect().Pivot = new Vector2(0, 1);
        column.Rect().AnchoredPosition = new Vector2(24, -430);
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 22;
        layout.ChildAlignment = TextAlignment.Top;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        shopButton = Widgets.IconButton(column, IconKind.Ticket, page.OpenShopPage, 110, Theme.Colors.Heart, Vector4.One);
        // As with the back button, the page's action is read at the tap, so it can be assigned
        // later and may be null. The FAQ button works the same way and also passes where it was
        // opened from.
        leaderBoardButton = Widgets.IconButton(column, IconKind.Trophy, () => page.leaderBoardButtonAction?.Invoke(), 110);
        LeaderboardRankView.Build(leaderBoardButton.Owner);
        faqButton = Widgets.IconButton(column, IconKind.Question, () => page.faqButtonAction?.Invoke(MainGamePage.FromMainGamePage), 110,
            Theme.Colors.Sky, Vector4.One);
        showerButton = Widgets.IconButton(column, IconKind.Shower, () => page.StartShower(0.1f), 110, Theme.Colors.Sky, Vector4.One);
        poopButton = Widgets.IconButton(column, IconKind.Poop, page.PoopButtonLogic, 110);
        poopButton.Owner.SetActive(false);
        medicalButton = Widgets.IconButton(column, IconKind.MedicalKit, page.LeaderBoardMedInit, 110);
        var medicalTimer = At(medicalButton.Owner, "MedicalTimer", new Vector2(0.5f, 0), new Vector2(0, -4), new Vector2(124, 46));
        Widgets.Surface(medicalTimer, Theme.Colors.Ink, 23, drop: 0);
        medicalTimerText = Widgets.Text(medicalTimer, "", Theme.Type.Small, Vector4.One, Theme.BoldFont, name: "MedicalTimerText");
        // Placed on the medical button's top edge, opposite the timer label at the bottom.
        medicalFill = Widgets.ProgressBar(medicalButton.Owner, new Vector2(110, 18), 0, Theme.Colors.Heart, "MedicalFill");
        medicalFill.Owner.Rect().Anchor = new Vector2(0.5f, 1);
        medicalFill.Owner.Rect().AnchoredPosition = new Vector2(0, 6);
        medicalFill.Owner.SetActive(false);
        medicalButton.Owner.SetActive(false);
    }

    /// <summary>
    /// A child of the medical button with a switch of its own: it is seen when SetMedicalButton
    /// shows the button and SetMedicalFill was told there is a target.
    /// </summary>
    public ProgressBar medicalFill = null!;

    /// <summary>
    /// Needs the board, for the dice outcome. The other pieces hang under one container, so the
    /// page can scale or hide them in one go.
    /// </summary>
    private void BuildRollControls(SceneObject root, MainGamePage page)
    {
        var controls = At(root, "ButtonCon", new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(1080, 560));
        m_buttonCon = controls;
        var counter = Widgets.Card(controls, new Vector2(300, 130), "RollsCount", Theme.Radius.Medium);
        counter.Rect().Anchor = new Vector2(0, 0.5f);
        counter.Rect().AnchoredPosition = new Vector2(190, 60);
        Widgets.Icon(counter, IconKind.Dice, 70).Owner.Rect().AnchoredPosition = new Vector2(-102, 0);
        // Room for three digits on one line, right against the daily figure.
        rollsText = Widgets.Text(At(counter, "Rolls", new Vector2(0.5f, 0.5f), new Vector2(-12, 0), new Vector2(134, 110)), "0", Theme.Type.Title,
            Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Right, "RollsText");
        rollsText.Wrap = false;
        rollsLevelText = Widgets.Text(At(counter, "Level", new Vector2(0.5f, 0.5f), new Vector2(100, -8), new Vector2(90, 80)), "/20",
            Theme.Type.Caption, Theme.Colors.InkSoft, Theme.BoldFont, TextAlignment.Left, "RollsLevel");
        // Hangs on the counter card's corner; Refresh decides through PlusButtonShown whether it
        // is there.
        plusButton = Widgets.IconButton(counter, IconKind.Plus, page.PlusLogic, 76, Theme.Colors.Success, Vector4.One);
        plusButton.RectTransform.Anchor = new Vector2(1, 1);
        plusButton.RectTransform.AnchoredPosition = new Vector2(-6, -6);

        var timer = Widgets.Card(controls, new Vector2(300, 120), "Timer", Theme.Radius.Medium);
        timer.Rect().Anchor = new Vector2(0, 0.5f);
        timer.Rect().AnchoredPosition = new Vector2(190, -90);
        // SetTimerAllowed switches this whole card, while ShowTimer switches just the time label
        // inside it.
        timerCard = timer;
        var timerInfo = Widgets.IconButton(timer, IconKind.Info, () => ShowTip(m => m.timerInfo, 6), 52, Theme.Colors.Sky, Vector4.One);
        timerInfo.RectTransform.Anchor = new Vector2(1, 1);
        timerInfo.RectTransform.AnchoredPosition = new Vector2(-30, -30);
        m_infos.Add(timerInfo.Owner.Transform);
        // The time and the prize share the card's height of 120: the time gets 120 - 50 - 6 = 64
        // and the prize 120 - 6 - 64 = 50. A new card height needs new offsets for both.
        timerText = Widgets.Text(timer, "", Theme.Type.Body, Theme.Colors.SecondaryDark, Theme.BoldFont, name: "TimerText");
        timerText.Owner.Rect().Stretch(10, 50, 10, 6);
        timerPrize = Widgets.Text(timer, "", Theme.Type.Small, Theme.Colors.InkSoft, Theme.BoldFont, name: "TimerPrize");
        timerPrize.Owner.Rect().Stretch(10, 6, 10, 64);

        // Built in two layers: the lip belongs to the button object and stays still, while the
        // face with the die and the label is a child that PlayPress and PlayRelease scale. The
        // lip's radius of 170 is half of the 340 size.
        var button = At(controls, "RollButton", new Vector2(0.5f, 0.5f), new Vector2(40, -10), new Vector2(340, 340));
        Widgets.Surface(button, Theme.Colors.PrimaryDark, 170, drop: 10, circle: true, bodyName: "Lip");
        var face = Widgets.Node("Face", button);
        face.Rect().Stretch(0, 14, 0, 0);
        var faceImage = face.AddComponent<Image>();
        faceImage.Sprite = Theme.CircleSprite;
        faceImage.Color = Theme.Colors.Primary;
        faceImage.RaycastTarget = false;
        rollFace = face.Rect();
        var die = Widgets.Icon(face, IconKind.Dice, 170);
        die.Owner.Rect().AnchoredPosition = new Vector2(0, 30);
        dieImage = die;
        Widgets.Text(At(face, "RollLabel", new Vector2(0.5f, 0.5f), new Vector2(0, -95), new Vector2(300, 70)), "ROLL", Theme.Type.Heading,
            Theme.Colors.OnPrimary, Theme.BoldFont);
        rollButton = button.AddComponent<Button>();
        // The button's visual state goes to the face, although the component sits on the parent
        // object.
        rollButton.TargetGraphic = faceImage;
        rollButton.PressScale = 0.94f;
        rollButton.OnClick.AddListener(page.RollLogic);
        // Holding works beside the normal tap on the same object. The three callbacks are told
        // apart by position alone, so keep their order.
        button.AddComponent<LongPress>().Init(page.StartAutoRoll, page.SetAutoRoll, page.CancelSetAutoRoll);

        multiplierPill = At(controls, "Multiplier", new Vector2(0.5f, 0.5f), new Vector2(320, 90), new Vector2(170, 100));
        Widgets.Surface(multiplierPill, Theme.Colors.Secondary, 50, drop: 6);
        multiplierText = Widgets.Text(multiplierPill, "x1", Theme.Type.Heading, Theme.Colors.OnPrimary, Theme.BoldFont, name: "MultiplierText");
        var multiplierButton = multiplierPill.AddComponent<Button>();
        multiplierButton.OnClick.AddListener(page.MultiplierOnPress);
        // A child of the pill, so it disappears with it when no multiplier is available;
        // ShowMultiplier switches it.
        multiplierMax = Widgets.Pill(multiplierPill, "MAX", Theme.Colors.Gold, Theme.Colors.Ink, "MaxBadge");
        multiplierMax.Rect().Anchor = new Vector2(0.5f, 1);
        multiplierMax.Rect().AnchoredPosition = new Vector2(0, 14);
        multiplierMax.SetActive(false);

        var stop = Widgets.PrimaryButton(controls, StopText, page.StopAutoRoll, width: 240);
        stop.RectTransform.Anchor = new Vector2(0.5f, 0.5f);
        stop.RectTransform.AnchoredPosition = new Vector2(320, -80);
        // Both Refresh and ShowAutoRollStop switch it, and the block panel looks at it to decide
        // whether a tap may pass.
        autoRollStop = stop.Owner;
        autoRollStop.SetActive(false);

        // Belongs to the board and not to the controls, so hiding the controls for petting leaves
        // the last number alone.
        diceOutcomeText = Widgets.Text(At(board.Owner, "DiceOutcome", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(300, 120)), "",
            Theme.Type.Display, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "DiceOutcome");

        paw = At(button, "Paw", new Vector2(0.5f, 0.5f), new Vector2(130, -120), new Vector2(130, 130));
        Widgets.Icon(paw, IconKind.Paw, 130);
        paw.SetActive(false);
    }

    /// <summary>
    /// Takes a selector instead of a text, so the message is looked up when the button is tapped.
    /// If the messages are not there, nothing is shown.
    /// </summary>
    private static void ShowTip(Func<ToolTipMessages, string> text, float seconds)
    {
        if (ToolTipManager.ToolTipMessages is { } messages) ToolTipManager.ShowToolTip(text(messages), seconds);
    }

    /// <summary>
    /// Reads m_boxBar and board, so both must be set. The shower text, trash, dog message, prize,
    /// block panel and popup are all built hidden and wait for their own methods.
    /// </summary>
    private void BuildOverlays(SceneObject root)
    {
        var deliveryInfo = Widgets.IconButton(m_boxBar, IconKind.Info, () => ShowTip(m => m.deliveryInfo, 4), 52, Theme.Colors.Sky, Vector4.One);
        deliveryInfo.RectTransform.Anchor = new Vector2(1, 1);
        deliveryInfo.RectTransform.AnchoredPosition = new Vector2(-34, -34);
        m_infos.Add(deliveryInfo.Owner.Transform);

        showerText = At(board.Owner, "ShowerText", new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(760, 130));
        Widgets.Surface(showerText, Theme.Colors.Sky, 40);
        showerLabel = Widgets.Text(showerText, "", Theme.Type.Heading, Vector4.One, Theme.BoldFont, name: "ShowerLabel");
        showerText.SetActive(false);

        trash = At(root, "Trash", new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(240, 240));
        Widgets.Icon(trash, IconKind.Poop, 200);
        trash.SetActive(false);

        dogMessage = Widgets.Text(At(board.Owner, "DogMessage", new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(560, 200)), "",
            Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, name: "DogMessageText");
        // It is the label's own object that is switched, not its container, and Message must use
        // the same one.
        dogMessage.Owner.SetActive(false);

        prize = At(root, "RollsPrize", new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(360, 140));
        Widgets.Surface(prize, Theme.Colors.Gold, 70);
        Widgets.Icon(prize, IconKind.Dice, 90).Owner.Rect().AnchoredPosition = new Vector2(-90, 0);
        prizeText = Widgets.Text(At(prize, "Amount", new Vector2(0.5f, 0.5f), new Vector2(50, 0), new Vector2(180, 120)), "", Theme.Type.Title,
            Theme.Colors.Ink, Theme.BoldFont, name: "PrizeText");
        prize.SetActive(false);

        blockPanel = Widgets.Node("BlockPanel", root);
        blockPanel.Rect().Stretch();
        // Fully transparent: the image is there to catch taps over the whole screen, not to be
        // seen.
        blockPanel.AddComponent<Image>().Color = new Vector4(0, 0, 0, 0);
        // STOP is taken at once, even while the dog walks.
        blockPanel.AddComponent<BlockPanelTaps>().PassThrough = () => autoRollStop.ActiveInHierarchy ? autoRollStop.GetComponent<Button>() : null;
        blockPanel.SetActive(false);

        // The popup's own close and the OK button both end in ShowOutOfRolls(false), so there is
        // one place that hides it.
        var (popup, content) = Widgets.PopupFrame(root, OutOfRollsTitle, () => ShowOutOfRolls(false), new Vector2(880, 760), "OutOfRolls");
        Widgets.Icon(content, IconKind.Dice, 200).Owner.Rect().AnchoredPosition = new Vector2(0, 150);
        Widgets.Text(At(content, "Body", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(720, 140)), OutOfRollsBody, Theme.Type.Body,
            Theme.Colors.InkSoft);
        outOfRollsTimer = Widgets.Text(At(content, "Timer", new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(720, 70)), "",
            Theme.Type.Heading, Theme.Colors.SecondaryDark, Theme.BoldFont, name: "OutOfRollsTimer");
        var ok = Widgets.PrimaryButton(content, OutOfRollsOk, () => ShowOutOfRolls(false), width: 420);
        ok.RectTransform.Anchor = new Vector2(0.5f, 0);
        ok.RectTransform.AnchoredPosition = new Vector2(0, 110);
        outOfRolls = popup;
        outOfRolls.SetActive(false);
    }

    /// <summary>Shows the page's state: the dog, the box, the rolls, the multiplier and the buttons that depend on them.</summary>
    public void Refresh(MainGamePage page)
    {
        // The shelter and its address must be set here; the dog's name, the shelter's name and the
        // state may be missing.
        var game = page.mainGameData;
        nameText.Text = game.name ?? "";
        var state = game.shelter.shelterAddress.state;
        // With a state the line reads "name, state"; with an empty or null one just the name, so
        // no comma is left hanging.
        shelterText.Text = string.IsNullOrEmpty(state) ? game.shelter.name ?? "" : $"{game.shelter.name}, {state}";
        // Without a cached image the picture already on screen stays, which at first is the
        // fallback.
        if (game.cachedImage != null) photo.Sprite = game.cachedImage;
        var user = DataBaseRef.UserData;
        // Before the user's data is there, the count shows 0.
        rollsText.Text = (user?.rolls ?? 0).ToString(CultureInfo.InvariantCulture);
        // Up to three characters keep the title size: 999 still does, 1000 drops to the heading
        // size less 6, because the label does not wrap.
        rollsText.FontSize = rollsText.Text.Length > 3 ? Theme.Type.Heading - 6 : Theme.Type.Title;
        rollsLevelText.Text = "/" + RemoteConfig.DailyRollReward.ToString(CultureInfo.InvariantCulture);
        // The number of deliveries doubles as the index of the box being filled: with three boxes,
        // 0 to 2 are shown. With no pet, no boxes or an index past the end, the bar and its
        // figures keep their last values.
        if (MainGamePage.CurrentPet() is { boxes: { } boxes } pet && pet.deliveries >= 0 && pet.deliveries < boxes.Length)
        {
            var box = boxes[pet.deliveries];
            var capacity = BoxRules.KibblesCapacity(pet.deliveries);
            // Clamped so that an overfull box still shows a full bar, and guarded against a
            // capacity of zero. With 80.7 in a box for 320 the bar stands at about 0.25 and the
            // text, cut to whole numbers, says 80/320.
            kibbleBar.Value = capacity > 0 ? Math.Clamp(box.foodGrains / capacity, 0, 1) : 0;
            kibbleText.Text = string.Create(CultureInfo.InvariantCulture, $"{(int)box.foodGrains}/{capacity}");
            snackText.Text = ((int)box.plumos).ToString(CultureInfo.InvariantCulture);
            mealsText.Text = "X " + ((int)box.meals).ToString(CultureInfo.InvariantCulture);
        }
        // The total of rolls so far, not the rolls left; it decides which navigation buttons the
        // player has reached. A missing user counts as 0.
        var sum = user?.rollsSum ?? 0;
        var petting = page.pettingNow;
        shopButton.Owner.SetActive(MainGamePage.ShopNavShown(sum) && !petting);
        // Three conditions have to hold: enough rolls, no petting, and no veto from
        // SetLeaderboardButton.
        leaderBoardButton.Owner.SetActive(MainGamePage.LeaderboardNavShown(sum) && !petting && m_leaderboardAllowed);
        faqButton.Owner.SetActive(MainGamePage.FaqShown(sum) && !petting);
        // Leaves as soon as the page raises its shower flag, even if the daily shower still counts
        // as available.
        showerButton.Owner.SetActive(page.mainGameData.dailyShowerAvailable && !page.showerFlag && !petting);
        multiplierPill.SetActive(MainGamePage.MultiplierIsAvailable());
        autoRollStop.SetActive(page.autoRoll);
        plusButton.Owner.SetActive(MainGamePage.PlusButtonShown());
        // Gold tells the player that auto-roll can be started; while it runs, or before it is
        // unlocked, the die keeps its own colours.
        dieImage.Color = MainGamePage.AutoRollUnlocked() && !page.autoRoll ? Theme.Colors.Gold.WithAlpha(1) : Vector4.One;
    }

    public void SetProfileDot(bool shown) => profileDot.SetActive(shown);

    public void ShowPoopButton(bool shown) => poopButton.Owner.SetActive(shown);

    public void ShowTrash(bool shown) => trash.SetActive(shown);

    /// <summary>The free-roll timer exists for the player only from the board's timer milestone on.</summary>
    public void SetTimerAllowed(bool allowed)
    {
        // Stored as well as applied, because ShowTimer asks for it at each call before it shows
        // the time.
        m_timerAllowed = allowed;
        timerCard.SetActive(allowed);
    }

    /// <summary>
    /// Works at once in one direction: a refusal hides the button now, while permission waits for
    /// the next Refresh, which also checks the roll count and petting.
    /// </summary>
    public void SetLeaderboardButton(bool allowed)
    {
        m_leaderboardAllowed = allowed;
        if (!allowed) leaderBoardButton.Owner.SetActive(false);
    }

    public void SetMedicalButton(bool shown) => medicalButton.Owner.SetActive(shown);

    /// <summary>The box bar counts medical supplies instead of kibbles during the dog's event.</summary>
    public void SetMedicalMode(bool medical)
    {
        kibbleIcon.Owner.SetActive(!medical);
        medicalIcon.Owner.SetActive(medical);
        // The bar's colour follows the icon; if the bar has no fill, or the fill no image, the
        // colour is left alone.
        if (kibbleBar.Fill?.Owner.GetComponent<Image>() is { } fill) fill.Color = medical ? Theme.Colors.Heart : Theme.Colors.Gold;
    }

    /// <summary>The event's progress under its button; no bar while the event has no target.</summary>
    public void SetMedicalFill(float value, bool hasTarget)
    {
        medicalFill.Value = value;
        medicalFill.Owner.SetActive(hasTarget);
    }

    public void SetLiveOpsTimer(string text) => medicalTimerText.Text = text;

    /// <summary>
    /// Holds until the next Refresh, which sets the button from the page's autoRoll again, so the
    /// page's flag has to agree.
    /// </summary>
    public void ShowAutoRollStop(bool shown) => autoRollStop.SetActive(shown);

    /// <summary>
    /// The object is activated before the tween starts, as a tween on a hidden object would stop at
    /// once, and its scale is reset because the last showing left it at 0. The text grows for 0.4 s
    /// and is folded away again by about 3.4 s.
    /// </summary>
    public void ShowShowerText(string text) => WhenLive(() =>
    {
        showerLabel.Text = text;
        showerText.SetActive(true);
        showerText.Transform.LocalScale = Vector3.Zero;
        showerText.Transform.ScaleTo(1, 0.4f);
        StartRoutine(HideShowerTextAfter(3));
    });

    /// <summary>
    /// Ends with the object folded to nothing but still active; HideShowerText is what switches it
    /// off.
    /// </summary>
    private IEnumerator HideShowerTextAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        showerText.Transform.ScaleTo(0, 0.4f);
    }

    public void HideShowerText() => showerText.SetActive(false);

    /// <summary>The left column grows to <paramref name="scale"/> over <paramref name="seconds"/>.</summary>
    public void ScaleLeftNav(float scale, float seconds)
    {
        foreach (var button in new[] { shopButton, leaderBoardButton })
        {
            // A hidden button's tween would stop at once and leave it folded away when its roll count lets it in.
            var t = button.Owner.Transform;
            // An older tween still running would go on writing the scale over the one set here.
            t.KillTweens();
            if (seconds <= 0 || !button.Owner.ActiveInHierarchy) t.LocalScale = new Vector3(scale);
            else t.ScaleTo(scale, seconds);
        }
    }

    /// <summary>While the dog is petted the back button, the roll controls and the FAQ step aside.</summary>
    public void SetPettingLayout(bool on)
    {
        // True brings the back button and roll controls back and false hides them for petting. The
        // FAQ button is hidden here but not shown again: Refresh does that once its roll count
        // allows it and petting is over.
        backButton.Owner.SetActive(on);
        m_buttonCon.SetActive(on);
        if (!on) faqButton.Owner.SetActive(false);
    }

    /// <summary>
    /// Called with the page's current countdown, which must not be null because its length is read.
    /// The popup's timer gets the same text, so it keeps counting while it is open.
    /// </summary>
    public void ShowTimer(MainGamePage page)
    {
        timerText.Owner.SetActive(page.timerShown && m_timerAllowed);
        timerText.Text = page.rollCountdown;
        timerPrize.Text = page.rollTimerPrize;
        outOfRollsTimer.Text = page.rollCountdown.Length > 0 ? page.rollCountdown : "";
    }

    public void ShowMultiplier(int value, bool max, bool popup)
    {
        multiplierText.Text = "x" + value.ToString(CultureInfo.InvariantCulture);
        multiplierMax.SetActive(max);
        // A return to x1 changes the text without the punch, even when the caller asks for it.
        if (popup && value > 1) multiplierPill.Transform.PunchScale(new Vector3(0.25f), 0.4f);
    }

    // The roll button takes a tap only when the page lets it roll and nothing lies over it (the block panel, the
    // scripted first game's panel); otherwise it looks it.
    private bool m_rollEnabled = true;
    /// <summary>
    /// Answers "not covered" until Build puts in the check of the page's tutorials, so LateUpdate
    /// can run before that.
    /// </summary>
    private Func<bool> m_rollCovered = () => false;

    /// <summary>
    /// Asked again each frame because a tutorial starting or ending does not tell the view; the two
    /// setters below also refresh at once so that their change need not wait.
    /// </summary>
    protected override void LateUpdate() => RefreshRollButton();

    public void SetBlockPanel(bool shown)
    {
        blockPanel.SetActive(shown);
        RefreshRollButton();
    }

    public void SetRollEnabled(bool enabled)
    {
        m_rollEnabled = enabled;
        RefreshRollButton();
    }

    /// <summary>
    /// The conditions are tried from left to right, so the tutorials are asked only when the page
    /// allows rolling and the block panel is off.
    /// </summary>
    private void RefreshRollButton() => rollButton.Interactable = m_rollEnabled && !blockPanel.ActiveSelf && !m_rollCovered();

    public void ShowPaw(bool shown) => paw.SetActive(shown);

    public void ShowOutOfRolls(bool shown)
    {
        // Copies the countdown over first, so the popup opens with the current time and not the
        // one from its last showing.
        outOfRollsTimer.Text = timerText.Text;
        outOfRolls.SetActive(shown);
    }

    /// <summary>
    /// Shrinks the face but not the lip. The face stays down until PlayRelease, which Tumble calls
    /// at the end of a roll.
    /// </summary>
    public void PlayPress() => rollFace.Owner.Transform.ScaleTo(0.92f, 0.1f);

    public void PlayRelease() => rollFace.Owner.Transform.ScaleTo(1f, 0.15f);

    /// <summary>The die tumbles for half a second and settles; the value is written whatever it is.</summary>
    public void PlayDice(int value)
    {
        diceOutcomeText.Text = value.ToString(CultureInfo.InvariantCulture);
        // Outside 1 to 6 there is no die face to settle on: a 0 or a 7 is written, but no tumble
        // starts, and so no release comes from here.
        if (value is < 1 or > 6) return;
        WhenLive(() =>
        {
            // Two tumbles at once would both turn the die, and the older one would release the
            // button early.
            StopRoutine(m_dice);
            m_dice = StartRoutine(Tumble());
        });
    }

    private IEnumerator Tumble()
    {
        var t = dieImage.Owner.Transform;
        // Two full turns. The wait below lasts as long as this tween; change one and the other
        // must follow, or the die is reset in mid turn or late.
        t.LocalRotateTo(new Vector3(0, 0, 720), 0.5f);
        yield return new WaitSeconds(0.5f);
        // 720 degrees look the same as 0, so the reset is not seen, and the next roll starts from
        // 0 again.
        t.LocalEulerAngles = Vector3.Zero;
        PlayRelease();
    }

    /// <summary>The dog's line above the board after <paramref name="delay"/> s for <paramref name="seconds"/> s.</summary>
    public void ShowDogMessage(string text, float delay, float seconds)
    {
        WhenLive(() =>
        {
            // Without this the older message would reach its end and hide the new line too soon.
            StopRoutine(m_message);
            m_message = StartRoutine(Message(text, delay, seconds));
        });
    }

    /// <summary>
    /// The two times add up: with a delay of 1 and 3 seconds on show, the line appears after 1 s
    /// and goes after 4 s. The text is written after the delay, so an earlier line is not
    /// overwritten before its successor is due.
    /// </summary>
    private IEnumerator Message(string text, float delay, float seconds)
    {
        yield return new WaitSeconds(delay);
        dogMessage.Text = text;
        dogMessage.Owner.SetActive(true);
        yield return new WaitSeconds(seconds);
        dogMessage.Owner.SetActive(false);
    }

    /// <summary>
    /// The text is set before the badge appears, so the last prize's number is not seen; a count of
    /// 5 shows as +5.
    /// </summary>
    public void ShowRollsPrize(int count) => WhenLive(() =>
    {
        prizeText.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
        prize.SetActive(true);
        StartRoutine(HidePrize());
    });

    /// <summary>
    /// The badge goes without a tween, 1.2 s after it was shown.
    /// </summary>
    private IEnumerator HidePrize()
    {
        yield return new WaitSeconds(1.2f);
        prize.SetActive(false);
    }
}
