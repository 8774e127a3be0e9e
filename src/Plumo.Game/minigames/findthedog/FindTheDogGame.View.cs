/*
 * Builds the page's nodes and holds its layout sums and its opening animation. Build makes
 * everything under an inactive root and returns the game still hidden, with the fields filled in
 * that the rest of the class writes to. CardSize and CardPosition place the cards for BuildField,
 * and ResetScreen puts the page back to its start state after a level has loaded. The start, game
 * and finish screens share one spot, and switching their active flags decides which is seen.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

// The game page on the 1080 x 1920 canvas: header with the mode and the close button, the stats row, the grid, the
// own dog's photo, and the final screen with its stars.
public sealed partial class FindTheDogGame
{
    /// <summary>
    /// Side of the square play area in canvas units; CardSize and CardPosition both rely on it or
    /// on Gap.
    /// </summary>
    private const float GridSize = 960;
    private const float Gap = 24;

    public Label? roundText, timeLeftText, totalScoreText, highScoreText, gameModeName, finishScoreText, finishScoreDescriptionText, dogName;
    public SceneObject? gameScreen, startGameScreen, finishGameScreen, timer, dogPhotoContainer;
    public Image? dogPhoto, exampleRealImage;
    public Transform? screen, exampleImagesParent, stats, header;
    public List<Image> exampleFakeImages = [];
    public List<Transform> stars = [];
    /// <summary>
    /// Shared by the opening animation and the stars of the final screen.
    /// </summary>
    public Ease ease = Ease.OutBack;
    public FTUEPointingAnimation? pointingAnimation;
    public Button? startButton, finishButton, closeButton;

    public static FindTheDogGame Build(SceneObject parent)
    {
        var root = Widgets.Node("FindTheDogGame", parent);
        // The root is inactive while it is built, because OnEnable starts loading the level and
        // writes to the fields set below.
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Hex("#E9F6FF");
        var game = root.AddComponent<FindTheDogGame>();
        // LoadLevelAsync picks from this list and fills it itself if it is empty.
        game.levelImages = FindTheDogArt.Sets();

        var screen = Widgets.Node("Screen", root);
        screen.Rect().Stretch();
        game.screen = screen.Transform;

        var header = Widgets.Node("Header", screen, new Vector2(1080, 200));
        header.Rect().Anchor = new Vector2(0.5f, 1);
        header.Rect().AnchoredPosition = new Vector2(0, -150);
        game.header = header.Transform;
        game.gameModeName = Widgets.Text(header, "Find the Dog", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont);
        game.closeButton = Widgets.IconButton(header, IconKind.Close);
        game.closeButton.Owner.Rect().AnchoredPosition = new Vector2(-440, 0);

        var stats = Widgets.Node("Stats", screen, new Vector2(960, 120));
        stats.Rect().Anchor = new Vector2(0.5f, 1);
        stats.Rect().AnchoredPosition = new Vector2(0, -320);
        game.stats = stats.Transform;
        game.roundText = Stat(stats, -330, IconKind.Star, "1/1");
        // The time pill gets a node of its own so that LoadLevelAsync can hide it for untimed
        // levels without touching the other pills.
        game.timer = Widgets.Node("Timer", stats, new Vector2(300, 100));
        game.timeLeftText = Stat(game.timer, 0, IconKind.Bell, "");
        game.totalScoreText = Stat(stats, 330, IconKind.Kibble, "0");
        game.highScoreText = Widgets.Text(Widgets.Node("HighScore", stats, new Vector2(1, 1)), "", Theme.Type.Small);
        // Hides the node around the label, so ResetScreen can go on writing the high score without
        // it being seen.
        game.highScoreText.Owner.Parent!.SetActive(false);

        game.gameScreen = Widgets.Node("GameScreen", screen, new Vector2(GridSize, GridSize));
        game.gameScreen.Rect().AnchoredPosition = new Vector2(0, -60);
        Widgets.Rounded(game.gameScreen, Theme.Colors.Surface.WithAlpha(0.55f), Theme.Radius.Large).RaycastTarget = false;

        // Same size and offset as the game screen, so the deal replaces the examples in place.
        game.startGameScreen = Widgets.Node("StartScreen", screen, new Vector2(GridSize, GridSize));
        game.startGameScreen.Rect().AnchoredPosition = new Vector2(0, -60);
        var examples = Widgets.Node("Examples", game.startGameScreen, new Vector2(GridSize, 360));
        examples.Rect().AnchoredPosition = new Vector2(0, 120);
        game.exampleImagesParent = examples.Transform;
        game.exampleRealImage = Picture(examples, 0, 0, 320);
        game.exampleFakeImages.Add(Picture(examples, -330, -20, 260));
        game.exampleFakeImages.Add(Picture(examples, 330, -20, 260));
        game.startButton = Widgets.PrimaryButton(game.startGameScreen, MiniGameTexts.Start, width: 520);
        game.startButton.Owner.Rect().AnchoredPosition = new Vector2(0, -260);

        game.dogPhotoContainer = Widgets.Card(screen, new Vector2(360, 430), "DogPhoto");
        game.dogPhotoContainer.Rect().AnchoredPosition = new Vector2(0, -760);
        game.dogPhoto = Picture(game.dogPhotoContainer, 0, 40, 300);
        game.dogName = Widgets.Text(game.dogPhotoContainer, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
        game.dogName.Owner.Rect().Stretch(10, 10, 10, 340);
        game.dogPhotoContainer.SetActive(false);

        game.finishGameScreen = Widgets.Card(screen, new Vector2(900, 900), "FinishScreen");
        game.finishGameScreen.Rect().AnchoredPosition = new Vector2(0, -60);
        // Gives x of -240, 0 and 240, with the middle star larger and 40 higher. The order in the
        // list matters: FinalScreen pairs star i with score threshold i.
        for (var i = 0; i < 3; i++)
        {
            var star = Widgets.Icon(game.finishGameScreen, IconKind.Star, i == 1 ? 220 : 170);
            star.RectTransform.AnchoredPosition = new Vector2((i - 1) * 240, i == 1 ? 250 : 210);
            game.stars.Add(star.Transform);
        }
        game.finishScoreText = Widgets.Text(game.finishGameScreen, "0", Theme.Type.Display + 40, Theme.Colors.PrimaryDark, Theme.BoldFont);
        game.finishScoreText.Owner.Rect().Stretch(0, 380, 0, 320);
        game.finishScoreDescriptionText = Widgets.Text(game.finishGameScreen, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
        game.finishScoreDescriptionText.Owner.Rect().Stretch(40, 260, 40, 560);
        game.finishButton = Widgets.PrimaryButton(game.finishGameScreen, MiniGameTexts.Collect, width: 520);
        game.finishButton.Owner.Rect().AnchoredPosition = new Vector2(0, -320);
        game.finishGameScreen.SetActive(false);

        // The root is the hand's home: Hide(Owner) brings it back here from the card it was shown
        // on.
        game.pointingAnimation = FTUEPointingAnimation.Build(root);
        return game;
    }

    /// <summary>
    /// Returns just the label, which is what the game rewrites; x is the pill's offset from the
    /// middle of its parent.
    /// </summary>
    private static Label Stat(SceneObject parent, float x, IconKind icon, string text)
    {
        var pill = Widgets.Node("Stat", parent, new Vector2(280, 100));
        pill.Rect().AnchoredPosition = new Vector2(x, 0);
        Widgets.Surface(pill, Theme.Colors.Surface, 50, drop: 5, shadowAlpha: 0.16f);
        Widgets.Icon(pill, icon, 64).RectTransform.AnchoredPosition = new Vector2(-90, 0);
        var label = Widgets.Text(pill, text, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
        label.Owner.Rect().Stretch(80, 0, 10, 0);
        label.Wrap = false;
        return label;
    }

    private static Image Picture(SceneObject parent, float x, float y, float size) => IntroClosurePage.Picture(parent, x, y, size);

    /// <summary>
    /// A row has d cards and d + 1 gaps, counting the outer edges. For d = 3 that is (960 - 96) / 3
    /// = 288, and for d = 2 it is 444; d must be at least 1.
    /// </summary>
    private static float CardSize(int d) => (GridSize - (d + 1) * Gap) / d;

    private static Vector2 CardPosition(int i, int d, float size)
    {
        // Cards run left to right, then down, centred on the parent. With d = 3 and size 288 the
        // step is 312 and first is -312, so card 0 sits at (-312, 312) and card 5 at (312, 0).
        var step = size + Gap;
        var first = -(d - 1) * step / 2;
        return new Vector2(first + i % d * step, -first - i / d * step);
    }

    /// <summary>The screen is emptied and grows in piece by piece.</summary>
    private void ResetScreen()
    {
        SetText(finishScoreDescriptionText, "");
        closeButton?.Owner.SetActive(true);
        // These parts must be at zero before the sequences below start, as the tweens only say
        // where the scale ends.
        foreach (var t in new[] { screen, stats, header, exampleImagesParent, startButton?.Transform }) if (t != null) t.LocalScale = Vector3.Zero;
        foreach (var star in stars)
        {
            // Stars stay hidden until FinalScreen turns on the ones that were earned.
            star.LocalScale = Vector3.Zero;
            star.Owner.SetActive(false);
        }
        SetText(totalScoreText, "0");
        SetText(highScoreText, lastHighScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        finishGameScreen?.SetActive(false);
        gameScreen?.SetActive(false);
        startGameScreen?.SetActive(true);
        // The start screen's parts grow in a sequence of their own: the deal hides that screen at once, and a
        // hidden part would stop the whole page's sequence with it.
        var sequence = Tween.Sequence();
        // The steps run one after another and take 0.6 + 0.3 + 0.2 = 1.1 seconds in all.
        foreach (var (t, seconds) in new[] { (screen, 0.6f), (header, 0.3f), (stats, 0.2f) }) if (t != null) sequence.Append(t.ScaleTo(1, seconds).SetEase(ease));
        sequence.BindTo(this);
        if (startGameScreen == null) return;
        // The wait equals the length of the page sequence above, so a change to those times
        // belongs here too.
        var start = Tween.Sequence().AppendInterval(1.1f);
        foreach (var t in new[] { exampleImagesParent, startButton?.Transform }) if (t != null) start.Append(t.ScaleTo(1, 0.2f).SetEase(ease));
        start.BindTo(startGameScreen);
    }

    /// <summary>
    /// A missing label is skipped and null text becomes empty, so callers need no checks of their
    /// own.
    /// </summary>
    private static void SetText(Label? label, string? text)
    {
        if (label != null) label.Text = text ?? "";
    }
}
