using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The profile book's pager: a strip of full-width pages moved by sideways swipes or by the page headers, with the
/// current header coloured and a small scale flip while a page changes. The bond page (header 2) is reachable only
/// while its header is shown. Main thread only.
/// </summary>
public sealed class ProfilePageAnimation : Component
{
    public const float SwipeThreshold = 100;

    /// <summary>The pages' frame, which pops and flips; <see cref="strip"/> (the frame itself when unset) slides inside it.</summary>
    public SceneObject? mainCon, strip;
    public List<Label> pageButton = [];
    public int currentPage;
    public float pageWidth = 1080;
    public float mainPopTime = 0.3f, pageSwipeTime = 0.35f, flipScaleTime = 0.12f, flipScale = 0.94f;
    public Ease mainPopEase = Ease.OutBack, pageSwipeEase = Ease.OutCubic, pageScaleEase = Ease.OutQuad, pageUnscaleEase = Ease.OutBack;
    public Vector4 onThisPage = Theme.Colors.OnPrimary, notOnThisPage = Theme.Colors.OnPrimary.WithAlpha(0.55f);
    public bool swiping;
    public Vector2 startTouchPosition, endTouchPosition;

    public List<Label> PageButton { get => pageButton; set => pageButton = value; }

    /// <summary>The last page a swipe can reach: the bond page only while its header shows.</summary>
    public int LastPage => pageButton.Count > 2 && pageButton[2].Owner.ActiveSelf ? pageButton.Count - 1 : Math.Max(pageButton.Count - 2, 0);

    protected override void OnEnable()
    {
        swiping = false;
        currentPage = 0;
        Colour(0);
        if (mainCon == null) return;
        mainCon.Transform.KillTweens();
        var rt = (strip ?? mainCon).Rect();
        Tweens.Kill(rt);
        rt.AnchoredPosition = rt.AnchoredPosition with { X = 0 };
        mainCon.Transform.LocalScale = Vector3.Zero;
        _ = mainCon.Transform.ScaleTo(1f, mainPopTime).SetEase(mainPopEase).BindTo(this);
    }

    protected override void Update()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) startTouchPosition = touch.Position;
        if (touch.Phase != TouchPhase.Ended) return;
        endTouchPosition = touch.Position;
        Swiped(startTouchPosition.X, endTouchPosition.X);
    }

    /// <summary>A finished sideways swipe: more than the threshold to the left is the next page, to the right the previous.</summary>
    public void Swiped(float startX, float endX)
    {
        if (startX - endX > SwipeThreshold) SwipePage(currentPage + 1);
        else if (endX - startX > SwipeThreshold) SwipePage(currentPage - 1);
    }

    public void SwipePage(int page)
    {
        page = Math.Clamp(page, 0, LastPage);
        if (page == currentPage || swiping || mainCon == null) return;
        swiping = true;
        Colour(page);
        var frame = mainCon;
        _ = frame.Transform.ScaleTo(flipScale, flipScaleTime).SetEase(pageScaleEase).BindTo(this);
        currentPage = page;
        var rt = (strip ?? frame).Rect();
        _ = Tween.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, page * -pageWidth, pageSwipeTime)
            .SetEase(pageSwipeEase).SetTarget(rt).BindTo(this).OnComplete(() =>
            {
                _ = frame.Transform.ScaleTo(1f, flipScaleTime).SetEase(pageUnscaleEase).BindTo(this);
                swiping = false;
            });
    }

    private void Colour(int page)
    {
        for (var i = 0; i < pageButton.Count; i++) pageButton[i].Color = i == page ? onThisPage : notOnThisPage;
    }
}
