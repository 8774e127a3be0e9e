/*
 * Builds the how-it-works page in code and fills the fields its reveal works on. Build lays out a
 * dimmed root and a card, Step makes the three header and text pairs, Arrow the two pointers
 * between them, and the OK and close buttons come last. The page stays inactive until Show turns
 * its object on, so OnEnable finds the fields already set. Nothing is hidden here, as HidePopup
 * does that at the start of each reveal.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class HowItWorksPage
{
    /// <summary>
    /// Indexed by step alongside HelpTexts.HowItWorksSteps, so a change of order must be made in
    /// both, and a change of count also in Build's arrays and loop.
    /// </summary>
    private static readonly (IconKind Icon, Vector4 Color)[] s_stepLooks =
    [
        (IconKind.Dice, Theme.Colors.Sky), (IconKind.Box, Theme.Colors.Gold), (IconKind.Truck, Theme.Colors.Secondary),
    ];

    /// <summary>Builds the page, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static HowItWorksPage Build(SceneObject layer)
    {
        var root = HelpLayout.DimmedRoot(layer, "HowItWorksPage");
        var card = HelpLayout.SolidCard(root, new Vector2(940, 1500));
        Widgets.Text(HelpLayout.FromTop(card, "Title", 70, new Vector2(700, 100)), HelpTexts.HowItWorksTitle, Theme.Type.Title,
            Theme.Colors.Ink, Theme.BoldFont, name: "TitleText");

        var page = root.AddComponent<HowItWorksPage>();
        var headers = new Transform[3];
        var parts = new CanvasGroup[3];
        // Steps lie 360 apart, with tops at 230, 590 and 950. The arrows below repeat 230 and 590,
        // so a step that moves must take its arrow along.
        for (var i = 0; i < 3; i++) (headers[i], parts[i]) = Step(card, i, 230 + i * 360);
        (page.header1, page.header2, page.header3) = (headers[0], headers[1], headers[2]);
        (page.part1, page.part2, page.part3) = (parts[0], parts[1], parts[2]);
        // An arrow starts 185 below its step's top, 15 past the 170-high header: the first spans
        // 415 to 495, clear of the next header at 590.
        page.arrow1 = Arrow(card, 1, 230 + 185);
        page.arrow2 = Arrow(card, 2, 590 + 185);

        var ok = HelpLayout.FromBottom(card, "OkButton", 80, new Vector2(520, Widgets.ButtonHeight));
        // The group sits on the slot because the reveal fades and scales this one object, and the
        // button stretched inside it follows.
        page.okButton = ok.AddComponent<CanvasGroup>();
        var okPress = Widgets.PrimaryButton(ok, HelpTexts.HowItWorksOk, width: 520);
        okPress.RectTransform.Stretch();
        // OK is wired here because Start wires only closeButton; adding it there too would run the
        // callback twice for one press.
        okPress.OnClick.AddListener(page.CloseLogic);
        page.closeButton = HelpLayout.CloseButton(card);
        return page;
    }

    // A numbered badge with the step's icon and header (grown in), and its text under it (faded in).
    private static (Transform Header, CanvasGroup Part) Step(SceneObject card, int index, float top)
    {
        var (icon, color) = s_stepLooks[index];
        var (title, line) = HelpTexts.HowItWorksSteps[index];
        var header = HelpLayout.FromTop(card, $"Header{index + 1}", top, new Vector2(820, 170));
        var badge = Widgets.Node("Badge", header, new Vector2(170, 170));
        badge.Rect().Anchor = new Vector2(0, 0.5f);
        badge.Rect().Pivot = new Vector2(0, 0.5f);
        Widgets.Surface(badge, color, 85, drop: 6, circle: true);
        Widgets.Icon(badge, icon, 110);
        var number = Widgets.Node("Number", badge, new Vector2(60, 60));
        number.Rect().Anchor = new Vector2(1, 1);
        number.Rect().AnchoredPosition = new Vector2(-18, -18);
        Widgets.Surface(number, Theme.Colors.Primary, 30, drop: 3, circle: true);
        Widgets.Text(number, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Theme.Type.Caption, Theme.Colors.OnPrimary,
            Theme.BoldFont);
        var name = Widgets.Text(header, title, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "HeaderText");
        name.Owner.Rect().Stretch(210, 0, 0, 0);
        var part = HelpLayout.FromTop(card, $"Part{index + 1}", top + 150, new Vector2(610, 110));
        // Lines the text up with the header's: its left edge falls at 105 - 305 = -200 from the
        // middle, and the header's text starts at -410 + 210 = -200.
        part.Rect().AnchoredPosition += new Vector2(105, 0);
        var text = Widgets.Text(part, line, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, TextAlignment.TopLeft, "PartText");
        text.LineSpacing = 1.1f;
        return (header.Transform, part.AddComponent<CanvasGroup>());
    }

    private static Image Arrow(SceneObject card, int index, float top)
    {
        // Under the step's badge, pointing down to the next one.
        var slot = HelpLayout.FromTop(card, $"Arrow{index}", top, new Vector2(80, 80));
        // The badge's middle: the 820-wide header begins at -410, and half the badge's width is
        // 85, which gives -325.
        slot.Rect().AnchoredPosition += new Vector2(-325, 0);
        var arrow = Widgets.Icon(slot, IconKind.BackArrow, 70, Theme.Colors.Primary);
        arrow.Owner.Rect().LocalEulerAngles = new Vector3(0, 0, 90);
        return arrow;
    }
}
