using System.Collections;
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The rolls options of a promotion, in the shape of the road settings' lists.</summary>
public sealed class PromotionPopupData
{
    public List<PromotionRollsData> RollsData = [];
    public int RollsChance;
}

/// <summary>
/// The rolls a question mark gives: a dice (or ball) picture by the amount, the count, and a bar that runs down
/// for 3 s; then, or at the player's press, the rolls are granted once and the popup closes. Main thread.
/// </summary>
public sealed class PromotionPopup : Component
{
    public const float AutoCloseDelay = 3.0f;
    public const string TitleText = "Free rolls!";
    public const string BallTitleText = "Free throws!";
    public const string CollectText = "Collect";

    private readonly WaitSeconds _closeDelay = new(AutoCloseDelay);
    private float _popupDelay;
    private MainGamePage.QuestionMarkSize _popupSize;
    private Routine? m_autoClose;
    private bool m_granted = true;

    public CanvasGroup canvasGroup = null!;
    public Label rollsNumberText = null!, title = null!;
    public Button closeButton = null!;
    public ProgressBar popupCloseCountdownSlider = null!;
    public SceneObject rollsImage = null!;
    public readonly List<IconKind[]> diceSprites = [[IconKind.Dice], [IconKind.Dice, IconKind.Dice], [IconKind.Dice, IconKind.Dice, IconKind.Dice]];
    public readonly List<IconKind[]> throwSprites = [[IconKind.ToyBall], [IconKind.ToyBall, IconKind.ToyBall], [IconKind.ToyBall, IconKind.ToyBall, IconKind.ToyBall]];

    public MainGamePage.QuestionMarkSize PopupSize => _popupSize;

    /// <summary>An offer is on screen (auto-roll waits for it: the backend grants a question mark's rolls only in its own turn).</summary>
    public static bool IsShowing { get; private set; }

    protected override void OnEnable() => IsShowing = true;

    protected override void OnDisable() => IsShowing = false;

    /// <summary>Which of the three pictures shows (0 to 2).</summary>
    public int PictureIndex { get; private set; }

    public static PromotionPopup Build(SceneObject parent)
    {
        var root = Widgets.Node("PromotionPopup", parent);
        root.Rect().Stretch();
        root.SetActive(false);
        root.AddComponent<Image>().Color = Theme.Colors.Dimmer;
        var p = root.AddComponent<PromotionPopup>();
        p.canvasGroup = root.AddComponent<CanvasGroup>();
        var card = Widgets.Card(root, new Vector2(820, 860), "Card", Theme.Radius.Large + 8);
        p.title = Widgets.Text(Place(card, "Title", new Vector2(0, 330), new Vector2(760, 90)), TitleText, Theme.Type.Title, Theme.Colors.Ink,
            Theme.BoldFont, name: "Title");
        var glow = Place(card, "Glow", new Vector2(0, 110), new Vector2(360, 360));
        var glowImage = glow.AddComponent<Image>();
        glowImage.Sprite = Theme.CircleSprite;
        glowImage.Color = Theme.Colors.Gold.WithAlpha(0.3f);
        p.rollsImage = Place(card, "RollsImage", new Vector2(0, 110), new Vector2(420, 220));
        var count = Place(card, "Count", new Vector2(0, -110), new Vector2(400, 120));
        Widgets.Surface(count, Theme.Colors.Gold, 60, drop: 8);
        p.rollsNumberText = Widgets.Text(count, "", Theme.Type.Display, Theme.Colors.Ink, Theme.BoldFont, name: "RollsNumber");
        p.popupCloseCountdownSlider = Widgets.ProgressBar(card, new Vector2(560, 30), 1, Theme.Colors.Secondary, "Countdown");
        p.popupCloseCountdownSlider.Owner.Rect().AnchoredPosition = new Vector2(0, -220);
        p.closeButton = Widgets.PrimaryButton(card, CollectText, width: 460);
        p.closeButton.RectTransform.Anchor = new Vector2(0.5f, 0);
        p.closeButton.RectTransform.AnchoredPosition = new Vector2(0, 100);
        return p;
    }

    private static SceneObject Place(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = Widgets.Node(name, parent, size);
        o.Rect().AnchoredPosition = position;
        return o;
    }

    /// <summary>The picture for an amount: one die for 1 or 2 rolls, two for 3 or 4, three otherwise.</summary>
    public static int PictureFor(int rollsAmount) => rollsAmount switch
    {
        1 or 2 => 0,
        3 or 4 => 1,
        _ => 2,
    };

    /// <summary>Shows the offer; called once the popup is visible. A new call replaces a pending one.</summary>
    /// <paramref name="bookRolls"/> false only shows rolls the backend has already booked (a referral claim).
    public void Init(Action? callback, int rollsAmount, float popupDelay, MainGamePage.QuestionMarkSize size, int multiplier, bool bookRolls = true)
    {
        m_bookRolls = bookRolls;
        _popupDelay = popupDelay;
        _popupSize = size;
        canvasGroup.Alpha = 0;
        Tween.To(() => canvasGroup.Alpha, v => canvasGroup.Alpha = v, 1f, 0.33f).SetDelay(popupDelay).For(this);
        Tweens.Kill(popupCloseCountdownSlider);
        popupCloseCountdownSlider.Value = 1;
        PictureIndex = PictureFor(rollsAmount);
        var ball = RemoteConfig.UseBallDice;
        title.Text = ball ? BallTitleText : TitleText;
        ShowPicture((ball ? throwSprites : diceSprites)[PictureIndex]);
        rollsNumberText.Text = (multiplier * rollsAmount).ToString(CultureInfo.InvariantCulture);
        StopRoutine(m_autoClose);
        m_granted = false;
        m_autoClose = StartRoutine(AutoClose(rollsAmount, callback));
        Tween.To(() => popupCloseCountdownSlider.Value, v => popupCloseCountdownSlider.Value = v, 0f, AutoCloseDelay).SetDelay(popupDelay)
            .SetTarget(popupCloseCountdownSlider).BindTo(this);
        closeButton.OnClick.RemoveAllListeners();
        closeButton.OnClick.AddListener(() =>
        {
            StopRoutine(m_autoClose);
            Finish(rollsAmount, callback);
        });
    }

    private void ShowPicture(IconKind[] icons)
    {
        foreach (var child in rollsImage.Children.ToList()) child.Destroy();
        var step = 150f;
        for (var i = 0; i < icons.Length; i++)
        {
            var icon = Widgets.Icon(rollsImage, icons[i], 200);
            icon.Owner.Rect().AnchoredPosition = new Vector2((i - (icons.Length - 1) / 2f) * step, i % 2 == 1 ? 26 : 0);
            icon.Transform.LocalEulerAngles = new Vector3(0, 0, (i - 1) * 12);
        }
    }

    private IEnumerator AutoClose(int rollsAmount, Action? callback)
    {
        yield return new WaitSeconds(_popupDelay);
        yield return _closeDelay;
        Finish(rollsAmount, callback);
    }

    // The press and the auto-close both end here; the rolls go out once.
    private bool m_bookRolls = true;

    private void Finish(int rollsAmount, Action? callback)
    {
        if (m_granted) return;
        m_granted = true;
        if (!m_bookRolls)
        {
            callback?.Invoke();
            Owner.SetActive(false);
            return;
        }
        var reason = _popupSize == MainGamePage.QuestionMarkSize.big
            ? EndPointManager.IncrementRollsReason.TILE_LARGE
            : EndPointManager.IncrementRollsReason.TILE_SMALL;
        MainGamePage.RaiseAddRolls(rollsAmount, reason, save: true, animation: true, continueAutoRoll: true);
        callback?.Invoke();
        Owner.SetActive(false);
    }
}
