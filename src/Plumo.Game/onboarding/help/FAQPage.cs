using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>
/// The frequently asked questions: a page header with back and a scrolling list of question cards. The code only
/// wires the ways out, fills the platform's text on cancelling a plan and records where the page was opened from.
/// Main thread only.
/// </summary>
public sealed class FAQPage : Component
{
    public Button? backButton, backBackgroundButton;
    public Label? cancelSubText;
    public string cancelSubAndroid = HelpTexts.CancelSubAndroid;
    public string cancelSubIos = HelpTexts.CancelSubIos;
    public ScrollView? scroll;

    protected override void Start()
    {
        backButton?.OnClick.AddListener(Close);
        backBackgroundButton?.OnClick.AddListener(Close);
        if (cancelSubText != null) cancelSubText.Text = cancelSubAndroid;
    }

    /// <summary>Records the opening: "faq_" followed by where the player came from.</summary>
    public void Init(string cameFrom)
    {
        FirebaseAnalyticsEvents.LogFAQOpened(cameFrom);
        if (scroll != null) scroll.VerticalNormalizedPosition = 1;
    }

    private void Close() => Owner.SetActive(false);

    /// <summary>Builds the page, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static FAQPage Build(SceneObject layer)
    {
        var root = Widgets.Node("FAQPage", layer);
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Background;

        var viewport = Widgets.Node("Viewport", root);
        viewport.Rect().Stretch(0, 0, 0, 190);
        viewport.AddComponent<Image>().Color = new Vector4(1, 1, 1, 0);
        viewport.AddComponent<RectMask>();
        var content = Widgets.Node("Content", viewport);
        content.Rect().AnchorMin = new Vector2(0, 1);
        content.Rect().AnchorMax = new Vector2(1, 1);
        content.Rect().Pivot = new Vector2(0.5f, 1);
        // Inset from the screen's sides by its size: the cards keep a margin.
        content.Rect().SizeDelta = new Vector2(-120, 0);
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 36;
        column.Padding = new RectOffset(0, 0, 90, 120);
        column.ChildAlignment = TextAlignment.Top;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content.Rect();
        scroll.Viewport = viewport.Rect();
        scroll.Horizontal = false;

        Label? cancelText = null;
        for (var i = 0; i < HelpTexts.Faq.Length; i++)
        {
            var (question, answer) = HelpTexts.Faq[i];
            var text = QuestionCard(content, i, question, answer);
            if (i == HelpTexts.Faq.Length - 1) cancelText = text;
        }
        var done = Widgets.SecondaryButton(content, MenuTexts.Close, width: 520);
        done.Owner.GetComponent<LayoutElement>()!.PreferredWidth = 520;

        var page = root.AddComponent<FAQPage>();
        // The header's back button gets its handler when the page first starts.
        var header = Widgets.PageHeader(root, HelpTexts.FaqTitle, () => { });
        var back = header.GetComponentInChildren<Button>(true)!;
        back.OnClick.RemoveAllListeners();
        page.backButton = back;
        page.backBackgroundButton = done;
        page.cancelSubText = cancelText;
        page.scroll = scroll;
        return page;
    }

    // A white card: the question in bold with a question mark beside it, the answer under it.
    private static Label QuestionCard(SceneObject list, int index, string question, string answer)
    {
        var card = Widgets.Node($"Question{index}", list);
        Widgets.Surface(card, Theme.Colors.Surface, Theme.Radius.Large);
        var column = card.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(150, 50, 44, 48);
        column.Spacing = 16;
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        var badge = Widgets.Node("Badge", card, new Vector2(88, 88));
        badge.AddComponent<LayoutElement>().IgnoreLayout = true;
        badge.Rect().Anchor = new Vector2(0, 1);
        badge.Rect().Pivot = new Vector2(0, 1);
        badge.Rect().AnchoredPosition = new Vector2(40, -36);
        var disc = badge.AddComponent<Image>();
        disc.Sprite = Theme.CircleSprite;
        disc.Color = Theme.Colors.Sky;
        disc.RaycastTarget = false;
        Widgets.Icon(badge, IconKind.Question, 56, Theme.Colors.OnPrimary);
        Widgets.Text(card, question, Theme.Type.Heading - 6, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.TopLeft, "Question");
        var text = Widgets.Text(card, answer, Theme.Type.Caption + 2, Theme.Colors.InkSoft, Theme.MediumFont, TextAlignment.TopLeft, "Answer");
        text.LineSpacing = 1.15f;
        return text;
    }
}
