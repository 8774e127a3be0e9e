using System.Collections;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// Stands on screen while a purchase runs. Its close button shows after <see cref="closeButtonAppearDelay"/> seconds
/// of game time; closing cancels the page's source and hides the page, while the purchase itself runs on and still
/// reports its end. Main thread only.
/// </summary>
public sealed class ShopLoadingPage : Component
{
    public float closeButtonAppearDelay = 30f;
    internal Button? closeButton;
    internal RectTransform? spinner;
    private Action? onBackAction;
    private CancellationTokenSource? cts;
    private Routine? m_closeRoutine;

    public void Init(Action? onBack, CancellationTokenSource? source)
    {
        if (!ReferenceEquals(cts, source)) cts?.Cancel();
        cts = source;
        onBackAction = onBack;
    }

    protected override void OnEnable()
    {
        closeButton?.OnClick.AddListener(OnCloseButtonClick);
        closeButton?.Owner.SetActive(false);
        m_closeRoutine = StartRoutine(ShowCloseButton(Time.TimeSinceStart));
    }

    protected override void OnDisable()
    {
        closeButton?.OnClick.RemoveAllListeners();
        StopRoutine(m_closeRoutine);
        m_closeRoutine = null;
    }

    protected override void Update()
    {
        if (spinner != null) spinner.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Time.DeltaTime * 4f);
    }

    public void OnCloseButtonClick()
    {
        cts?.Cancel();
        onBackAction?.Invoke();
    }

    private IEnumerator ShowCloseButton(double since)
    {
        while (Time.TimeSinceStart - since < closeButtonAppearDelay) yield return new WaitSeconds(1f);
        closeButton?.Owner.SetActive(true);
    }

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static ShopLoadingPage Build(SceneObject layer) => BuildWaiting<ShopLoadingPage>(layer, "ShopLoadingPage", ShopTexts.Processing, withClose: true);

    internal static T BuildWaiting<T>(SceneObject layer, string name, string title, bool withClose) where T : Component, new()
    {
        var (root, _) = ShopLayout.DimmedRoot(layer, name);
        var page = root.AddComponent<T>();
        var card = Widgets.Card(root, new Vector2(860, 760), "Card");
        var ring = ShopLayout.At(Widgets.Node("Spinner", card), 0, -90, new Vector2(220, 220));
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = Theme.RingSprite;
        ringImage.Color = Theme.Colors.Primary;
        var dot = ShopLayout.At(Widgets.Node("Dot", ring), 0, 0, new Vector2(56, 56));
        Widgets.Rounded(dot, Theme.Colors.PrimaryDark, 28).RaycastTarget = false;
        ShopLayout.Txt(card, title, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 0, -360, 760, 80, name: "Title");
        var text = ShopLayout.Txt(card, ShopTexts.ProcessingText, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -450, 700, 110, name: "Text");
        text.Wrap = true;
        if (page is ShopLoadingPage loading)
        {
            loading.spinner = ring.Rect();
            if (withClose)
            {
                loading.closeButton = Widgets.SecondaryButton(card, ShopTexts.Close, null, null, 420);
                ShopLayout.At(loading.closeButton.Owner, 0, -590);
            }
        }
        return page;
    }
}

/// <summary>Stands on screen while a card update runs; the hub takes it away when the update ends.</summary>
public sealed class UpdateCardLoadingPage : Component
{
    public void Init()
    {
    }

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static UpdateCardLoadingPage Build(SceneObject layer) =>
        ShopLoadingPage.BuildWaiting<UpdateCardLoadingPage>(layer, "UpdateCardLoadingPage", ShopTexts.UpdatingCard, withClose: false);
}
