/*
 * Builds the trick page in code and returns it inactive, with its widgets and sprites wired into
 * the fields the game logic works on. Build makes the tree, using BuildAnswer for each card,
 * Bullet for the two marker pictures and BuildTutorial for the guided round's overlay. Only the
 * layout and the starting state are set here; the round code later changes texts, pictures, click
 * listeners and scales.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

// The page on the 1080 x 1920 canvas: the close button and the tries at the top, the trick's name and the right
// picks, the dog's avatar in the middle, the three answer cards below it and the guided round's texts around them.
public sealed partial class TrickTimeMiniGame
{
    /// <summary>
    /// Card centres from left to right. With cards 320 wide, a step of 350 leaves gaps of 30, and
    /// the outer edges at -510 and 510 stay 30 inside the 1080 canvas.
    /// </summary>
    private static readonly float[] AnswerX = [-350, 0, 350];
    private const float AnswerSize = 320;

    public Button? closeButton;
    public SceneObject? tutorialPage, tutorialFirstText, tutorialSecondText, triesArrow, successBullets, triesParent;
    /// <summary>
    /// In AnswerX order. The round code uses the index as the place of the right picture, and the
    /// guided round relies on index 2 being the right-hand card.
    /// </summary>
    public List<TrickTimeGestureButton> gestureButtons = [];
    public Label? trickNameText, triesText, correctRoundsText;
    public List<Image> bulletImages = [];
    public Sprite? filledBullet, emptyBullet;
    /// <summary>
    /// A plain node holding star icons, which Burst moves and scales with tweens.
    /// </summary>
    public SceneObject? particles;
    public List<Sprite> funnyGestures = [];
    /// <summary>
    /// Needs exactly one entry for each trick, since the lookups use Single, which throws on none
    /// or on two.
    /// </summary>
    public List<TrickTimeGesture> gesturesList = [];
    public DisplayAvatar? displayAvatar;
    public RawImage? avatarImage;
    public SceneObject? pointingAnimation;
    public FTUEPointingAnimation? pointingHand;
    private SceneObject? m_avatarRoot;

    public static TrickTimeMiniGame Build(SceneObject parent)
    {
        var root = Widgets.Node("TrickTimeMiniGame", parent);
        // Goes inactive before the game component is added, so that OnEnable waits until the page
        // is shown. OnEnable picks a trick from gesturesList and would throw while that list is
        // still empty.
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Hex("#FFE9D2");
        var game = root.AddComponent<TrickTimeMiniGame>();
        game.gesturesList = TrickTimePictures.Gestures();
        game.funnyGestures = TrickTimePictures.Funny();
        (game.filledBullet, game.emptyBullet) = (Bullet(filled: true), Bullet(filled: false));

        var avatar = Widgets.Node("Avatar", root, new Vector2(608, 800));
        avatar.Rect().AnchoredPosition = new Vector2(0, 70);
        game.avatarImage = avatar.AddComponent<RawImage>();
        game.avatarImage.RaycastTarget = false;
        // Created without a parent, so it does not go away with the page's tree; OnDestroy
        // destroys it. It stays inactive until Init turns it on, which happens only if the caller
        // brings no avatar object of its own.
        game.m_avatarRoot = new SceneObject("TrickTimeAvatars");
        game.displayAvatar = DisplayAvatar.Create(game.m_avatarRoot);
        game.displayAvatar.DisableDisplayAvatar();
        game.m_avatarRoot.SetActive(false);

        var top = Widgets.Node("Top", root, new Vector2(1000, 120));
        top.Rect().AnchoredPosition = new Vector2(0, 860);
        game.closeButton = Widgets.IconButton(top, IconKind.Close);
        game.closeButton.Owner.Rect().AnchoredPosition = new Vector2(-430, 0);
        game.triesParent = Widgets.Node("Tries", top, new Vector2(250, 96));
        game.triesParent.Rect().AnchoredPosition = new Vector2(370, 0);
        Widgets.Surface(game.triesParent, Theme.Colors.Surface, 48, drop: 5, shadowAlpha: 0.16f);
        Widgets.Icon(game.triesParent, IconKind.Paw, 64).RectTransform.AnchoredPosition = new Vector2(-62, 0);
        // The "5" is only a first text; UpdateUI writes the real count each time the page is
        // enabled.
        game.triesText = Widgets.Text(game.triesParent, "5", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
        game.triesText.Owner.Rect().AnchoredPosition = new Vector2(36, 0);

        var title = Widgets.Node("Title", root, new Vector2(1000, 220));
        title.Rect().AnchoredPosition = new Vector2(0, 700);
        var caption = Widgets.Text(title, MiniGameTexts.TrickTimeName, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.BoldFont);
        caption.Owner.Rect().Stretch(0, 150, 0, 0);
        game.trickNameText = Widgets.Text(title, "", Theme.Type.Display, Theme.Colors.PrimaryDark, Theme.BoldFont);
        game.trickNameText.Owner.Rect().Stretch(0, 0, 0, 60);

        game.successBullets = Widgets.Node("RightPicks", root, new Vector2(420, 100));
        game.successBullets.Rect().AnchoredPosition = new Vector2(0, 520);
        Widgets.Surface(game.successBullets, Theme.Colors.Surface, 50, drop: 5, shadowAlpha: 0.14f);
        var check = Widgets.Icon(game.successBullets, IconKind.Check, 56);
        check.RectTransform.AnchoredPosition = new Vector2(-160, 0);
        game.correctRoundsText = Widgets.Text(game.successBullets, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont);
        game.correctRoundsText.Owner.Rect().SizeDelta = new Vector2(70, 90);
        game.correctRoundsText.Owner.Rect().Anchor = new Vector2(0.5f, 0.5f);
        game.correctRoundsText.Owner.Rect().AnchoredPosition = new Vector2(-95, 0);
        // The number of bullets follows the constant, but the row is laid out for three: centres
        // at 10, 90 and 170, the last one ending at 205 of the panel's half width of 210. A fourth
        // would stick out.
        for (var i = 0; i < RightPicksToWin; i++)
        {
            var bullet = Widgets.Node("Bullet" + i, game.successBullets, new Vector2(70));
            bullet.Rect().AnchoredPosition = new Vector2(10 + i * 80, 0);
            var image = bullet.AddComponent<Image>();
            // All bullets share the same two sprites, and UpdateUI swaps them by comparing the
            // bullet's index with the right picks so far.
            image.Sprite = game.emptyBullet;
            image.RaycastTarget = false;
            game.bulletImages.Add(image);
        }

        var answers = Widgets.Node("Answers", root, new Vector2(1080, 400));
        answers.Rect().AnchoredPosition = new Vector2(0, -600);
        for (var i = 0; i < AnswerX.Length; i++) game.gestureButtons.Add(BuildAnswer(answers, i));
        // A child of the same node as the cards, so Burst can copy a card's anchored position
        // unchanged. The pointing hand below needs the same parent for the same reason.
        game.particles = Widgets.Node("Stars", answers, new Vector2(10));
        // The stars start at scale zero; Burst spreads them evenly by their count, so eight fly
        // out 45 degrees apart.
        for (var i = 0; i < 8; i++) Widgets.Icon(game.particles, IconKind.Star, 70).Owner.Transform.LocalScale = Vector3.Zero;
        game.particles.SetActive(false);
        game.pointingHand = FTUEPointingAnimation.Build(answers);
        // Both fields must mean the same object: ShowPaw activates the hand's owner, while
        // PawShown reads this one.
        game.pointingAnimation = game.pointingHand.Owner;
        game.pointingAnimation.Name = "PointingPaw";

        game.BuildTutorial(root);
        return game;
    }

    /// <summary>
    /// Makes a card without a click listener or picture; both come from the button's Init in each
    /// round.
    /// </summary>
    private static TrickTimeGestureButton BuildAnswer(SceneObject answers, int index)
    {
        var card = Widgets.Node("Answer" + index, answers, new Vector2(AnswerSize));
        card.Rect().AnchoredPosition = new Vector2(AnswerX[index], 0);
        var face = Widgets.Surface(card, Theme.Colors.Surface, Theme.Radius.Large);
        var picture = Widgets.Node("Picture", card, new Vector2(AnswerSize - 36));
        var image = picture.AddComponent<Image>();
        image.PreserveAspect = true;
        // Lets taps on the picture fall through to the card's face, which is the button's target
        // graphic.
        image.RaycastTarget = false;
        var answer = card.AddComponent<TrickTimeGestureButton>();
        answer.gestureIcon = image;
        answer.button = card.AddComponent<Button>();
        answer.button.TargetGraphic = face;
        answer.button.PressScale = 0.94f;
        // Cards start invisible and grow when a round is dealt or the guided round begins.
        card.Transform.LocalScale = Vector3.Zero;
        return answer;
    }

    /// <summary>
    /// The overlay stays hidden until TutorialRound sets both bubbles to scale zero, activates the
    /// page and grows them one after the other.
    /// </summary>
    private void BuildTutorial(SceneObject root)
    {
        tutorialPage = Widgets.Node("Tutorial", root);
        tutorialPage.Rect().Stretch();
        tutorialFirstText = Bubble(tutorialPage, TrickTimeTexts.TutorialFirst, new Vector2(-90, -340), 780);
        tutorialSecondText = Bubble(tutorialPage, TrickTimeTexts.TutorialSecond, new Vector2(0, -880), 820);
        triesArrow = Widgets.Node("Arrow", tutorialPage, new Vector2(110));
        // Stands over the third card, where the guided round puts the right picture. The arrow's
        // box ends at -395, 45 above the card's top edge at -440.
        triesArrow.Rect().AnchoredPosition = new Vector2(AnswerX[2], -340);
        var arrow = Widgets.Icon(triesArrow, IconKind.BackArrow, 110, Theme.Colors.PrimaryDark);
        arrow.Owner.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        tutorialPage.SetActive(false);
    }

    private static SceneObject Bubble(SceneObject parent, string text, Vector2 position, float width)
    {
        var bubble = Widgets.Node("Bubble", parent, new Vector2(width, 110));
        bubble.Rect().AnchoredPosition = position;
        // Bubbles must not catch taps meant for the cards, so raycasts go off on the returned
        // surface and on the bubble's own Image. The second step needs Surface to have run first,
        // as it dereferences that Image.
        Widgets.Surface(bubble, Theme.Colors.Surface, 55, drop: 6, shadowAlpha: 0.18f).RaycastTarget = false;
        ((Image)bubble.GetComponent<Image>()!).RaycastTarget = false;
        Widgets.Text(bubble, text, Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont);
        return bubble;
    }

    private static Sprite Bullet(bool filled)
    {
        var c = new VectorCanvas(140, 140, 100);
        c.FillCircle(50, 50, 46, filled ? Theme.Colors.GoldDark : Theme.Colors.Outline);
        // Drawn over the larger disc, this leaves a rim 6 wide.
        c.FillCircle(50, 50, 40, filled ? Theme.Colors.Gold : Theme.Colors.SurfaceSunk);
        if (filled)
        {
            // A five-pointed star: ten corners 36 degrees apart, alternating between radius 26 and
            // 11. Corner 0 lands at (50, 26), corner 1 at about (56.5, 43.1).
            var points = new Vector2[10];
            for (var i = 0; i < 10; i++)
            {
                var a = -MathF.PI / 2 + i * MathF.PI / 5;
                var r = i % 2 == 0 ? 26f : 11f;
                // The centre is at 52, not 50, because the star reaches 26 to its tip but only
                // about 21 to the opposite side. It then spans 26 to 73, nearly centred on the
                // disc.
                points[i] = new Vector2(50 + MathF.Cos(a) * r, 52 + MathF.Sin(a) * r);
            }
            c.Fill(new VectorPath().Polygon(points), Theme.Colors.Surface);
        }
        return c.ToSprite(filled ? "trick-bullet-filled" : "trick-bullet-empty");
    }
}
