using Plumo.Engine;
using Plumo.Engine.UI;
using Utils.Media;

/// <summary>
/// A slide show that explains something before the player does it: a picture, a header and a text per page, a dot
/// per page, "Continue" to step on and, on the last page, to close and run the caller's finishing action (the
/// purchase being explained, as a rule); the X closes without it. Opened by the hub, which shows the page and then
/// calls <see cref="Init"/>. Main thread only.
/// </summary>
public sealed partial class ExplanationPage : Component
{
    public List<ExplanationPoint> explanationPoints = [];
    public List<string> headerList = [];
    public List<string> mainTextList = [];
    public List<Sprite> imageList = [];

    /// <summary>Index of the last page.</summary>
    public int pages;

    /// <summary>Index of the page shown.</summary>
    public int pageCounter;

    public Label? headerTMP, mainTextTMP;
    public Image? mainImage;
    public Button? continueButton, exitButton;
    private Action? onFinish;

    protected override void OnEnable()
    {
        continueButton?.OnClick.AddListener(ShowNext);
        exitButton?.OnClick.AddListener(Close);
    }

    protected override void OnDisable()
    {
        continueButton?.OnClick.RemoveAllListeners();
        exitButton?.OnClick.RemoveAllListeners();
    }

    /// <summary>Sets the show up on its first page; <paramref name="pointCount"/> pages, the dog's photo on the first.</summary>
    public void Init(int pointCount, List<Sprite>? newImagesList, string? dogImage, List<string>? newHeaderList, List<string>? newMainTextList,
        Action? newOnFinish, bool showOnlySharedPlans)
    {
        onFinish = newOnFinish;
        imageList = newImagesList ?? [];
        headerList = newHeaderList ?? [];
        mainTextList = newMainTextList ?? [];
        pages = pointCount - 1;
        pageCounter = 0;
        // A show reopened while still open may have left the last page's handler behind.
        continueButton?.OnClick.RemoveAllListeners();
        continueButton?.OnClick.AddListener(ShowNext);

        SetOffAllPoints();
        foreach (var point in explanationPoints.Take(pointCount)) point.ResetPoint();
        if (explanationPoints.Count > 0) explanationPoints[0].ShowPoint();

        if (!showOnlySharedPlans)
        {
            Utility.SafeFireAndForget(MediaLoader.LoadImageFromURLAsync(mainImage, dogImage, DestroyCancellationToken), DestroyCancellationToken);
        }
        ShowTexts();
        if (pointCount <= 1) UseLastPageContinue();
    }

    /// <summary>The continue button while pages remain.</summary>
    public void ShowNext()
    {
        if (pageCounter >= pages) return;
        ResetExplanationPoint();
        UpdateUI();
        HandleContinueButton();
    }

    public void SetOffAllPoints()
    {
        foreach (var point in explanationPoints) point.SetOff();
    }

    /// <summary>The current dot goes back to unfilled and the next page becomes current.</summary>
    public void ResetExplanationPoint()
    {
        if (pageCounter < explanationPoints.Count) explanationPoints[pageCounter].ResetPoint();
        pageCounter++;
    }

    /// <summary>The current page's texts and, from the second page on, its picture when the caller gave one.</summary>
    public void UpdateUI()
    {
        ShowTexts();
        if (pageCounter >= 1 && imageList.Count >= pageCounter && mainImage != null) mainImage.Sprite = imageList[pageCounter - 1];
    }

    public void HandleContinueButton()
    {
        if (pageCounter == pages) UseLastPageContinue();
        if (pageCounter < explanationPoints.Count) explanationPoints[pageCounter].ShowPoint();
    }

    private void ShowTexts()
    {
        if (headerTMP != null) headerTMP.Text = headerList.ElementAtOrDefault(pageCounter) ?? "";
        if (mainTextTMP != null) mainTextTMP.Text = mainTextList.ElementAtOrDefault(pageCounter) ?? "";
    }

    private void UseLastPageContinue()
    {
        continueButton?.OnClick.RemoveAllListeners();
        continueButton?.OnClick.AddListener(Finish);
    }

    private void Finish()
    {
        var finish = onFinish;
        Close();
        finish?.Invoke();
    }

    private void Close() => Owner.SetActive(false);
}

/// <summary>One page dot: off (hidden), reset (an empty ring) or shown (filled).</summary>
public sealed class ExplanationPoint : Component
{
    public Image? fill;

    public void SetOff()
    {
        Owner.SetActive(false);
        fill?.Owner.SetActive(false);
    }

    public void ResetPoint()
    {
        Owner.SetActive(true);
        fill?.Owner.SetActive(false);
    }

    public void ShowPoint()
    {
        Owner.SetActive(true);
        fill?.Owner.SetActive(true);
    }

    /// <summary>Whether the dot shows and is filled.</summary>
    public bool IsFilled => Owner.ActiveSelf && fill?.Owner.ActiveSelf == true;
}
