/*
 * Slides a two-page strip sideways and keeps its dots and next button in step with the page on
 * show. A click on the button and a mouse release that Update passes to Swiped both end in
 * SwipePage, which refuses a turn while another one runs or while the pager is disabled. Build
 * must run first, since it supplies the strip, the button and the dots, whose number sets the page
 * count. On each opening ShippedPage calls Reset before SetEnabled, because SetEnabled reads the
 * current page to decide whether the button shows.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The shipped page's two-page pager: a next button, dots, and a sideways swipe of more than 100 pixels.</summary>
public sealed class ShippedPageSwipe : Component
{
    public const float SwipeThreshold = 100;

    public ShippedPage? shippedPage;
    public SceneObject? mainCon, dotsParent;
    public Button? nextButtonPage;
    public List<Image> pageDots = [];
    public float pageSwipeTime = 0.35f, flipScaleTime = 0.15f, flipScale = 0.95f;
    public Vector4 onThisPage = Theme.Colors.OnPrimary, notOnThisPage = Theme.Colors.OnPrimary.WithAlpha(0.4f);
    public bool isEnabled = true;
    public bool isSwiping;
    public int currentPage;

    private Vector2 startTouchPosition;

    internal void Build(SceneObject content, SceneObject strip, ShippedPage page)
    {
        shippedPage = page;
        mainCon = strip;
        var dots = Widgets.Node("Dots", content, new Vector2(120, 40));
        dots.Rect().Anchor = new Vector2(0.5f, 0);
        dots.Rect().AnchoredPosition = new Vector2(0, 210);
        dotsParent = dots;
        for (var i = 0; i < 2; i++)
        {
            var dot = Widgets.Node($"Dot{i}", dots, new Vector2(30, 30));
            dot.Rect().AnchoredPosition = new Vector2(i * 60 - 30, 0);
            var image = dot.AddComponent<Image>();
            image.Sprite = Theme.CircleSprite;
            pageDots.Add(image);
        }
        nextButtonPage = Widgets.PrimaryButton(content, "Next", null, null, 520);
        nextButtonPage.RectTransform.Anchor = new Vector2(0.5f, 0);
        nextButtonPage.RectTransform.Pivot = new Vector2(0.5f, 0);
        nextButtonPage.RectTransform.AnchoredPosition = new Vector2(0, 60);
        nextButtonPage.OnClick.AddListener(() => SwipePage(currentPage + 1));
    }

    /// <summary>Back to the first page for a new opening.</summary>
    public void Reset()
    {
        isSwiping = false;
        currentPage = 0;
        if (mainCon != null)
        {
            mainCon.Transform.KillTweens();
            mainCon.Rect().AnchoredPosition = mainCon.Rect().AnchoredPosition with { X = 0 };
            mainCon.Transform.LocalScale = Vector3.One;
        }
        Dots();
    }

    public void SetEnabled(bool enabled)
    {
        isEnabled = enabled;
        dotsParent?.SetActive(enabled);
        nextButtonPage?.Owner.SetActive(enabled && currentPage == 0);
    }

    private void Dots()
    {
        for (var i = 0; i < pageDots.Count; i++) pageDots[i].Color = i == currentPage ? onThisPage : notOnThisPage;
    }

    /// <summary>
    /// Page index, dots and button change at once while the strip is still moving, so currentPage
    /// already names the target during the slide. The number is clamped to the dots: on page 1 a
    /// request for page 2 becomes 1 again and is dropped as no change.
    /// </summary>
    public void SwipePage(int num)
    {
        num = Math.Clamp(num, 0, pageDots.Count - 1);
        if (num == currentPage || isSwiping || !isEnabled || mainCon == null) return;
        isSwiping = true;
        currentPage = num;
        Dots();
        nextButtonPage?.Owner.SetActive(num == 0);
        var strip = mainCon;
        _ = strip.Transform.ScaleTo(flipScale, flipScaleTime).BindTo(this);
        var rt = strip.Rect();
        // The pages lie side by side, so page 0 shows with the strip at X 0 and page 1 with it at
        // minus one PageWidth.
        _ = Tween.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, num * -ShippedPage.PageWidth, pageSwipeTime)
            .SetEase(Ease.OutCubic).BindTo(this).OnComplete(() =>
            {
                _ = strip.Transform.ScaleTo(1f, flipScaleTime).BindTo(this);
                isSwiping = false;
                // The milestones are told only after the slide has ended, so their page is in full
                // view by then.
                if (num == 1) shippedPage?.OnMilestonesShown();
            });
    }

    /// <summary>A finished sideways swipe in screen pixels: more than the threshold turns the page.</summary>
    public void Swiped(float startX, float endX)
    {
        if (!isEnabled) return;
        // A drag from X 500 to 380 covers 120 pixels leftwards and goes forward; 380 to 500 goes
        // back. Exactly 100 pixels does nothing.
        if (startX - endX > SwipeThreshold) SwipePage(currentPage + 1);
        else if (endX - startX > SwipeThreshold) SwipePage(currentPage - 1);
    }

    protected override void Update()
    {
        if (!isEnabled) return;
        if (Input.GetMouseButtonDown(MouseButton.Left)) startTouchPosition = Input.MousePosition;
        if (Input.GetMouseButtonUp(MouseButton.Left)) Swiped(startTouchPosition.X, Input.MousePosition.X);
    }
}
