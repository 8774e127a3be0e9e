/*
 * Builds the slide show's object tree in code and hands its parts to the ExplanationPage component
 * that runs it. Build lays the picture, labels, dots and buttons on a card under an inactive root,
 * calling Dot once per page dot, and then fills the component's fields. The labels start empty and
 * get their texts from Init.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class ExplanationPage
{
    /// <summary>How many page dots the show has, so how many pages it can show.</summary>
    public const int DotCount = 6;

    /// <summary>Builds the page, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static ExplanationPage Build(SceneObject layer)
    {
        var root = HelpLayout.DimmedRoot(layer, "ExplanationPage");
        var card = HelpLayout.SolidCard(root, new Vector2(940, 1560));

        var frame = HelpLayout.FromTop(card, "Picture", 150, new Vector2(820, 660));
        Widgets.Rounded(frame, Theme.Colors.BackgroundDeep, Theme.Radius.Large).RaycastTarget = false;
        var paw = Widgets.Icon(frame, IconKind.Paw, 260, Theme.Colors.Surface.WithAlpha(0.5f));
        paw.Owner.Name = "Backdrop";
        var picture = Widgets.Node("MainImage", frame);
        picture.Rect().Stretch(24, 24, 24, 24);
        var mainImage = picture.AddComponent<Image>();
        mainImage.PreserveAspect = true;
        mainImage.RaycastTarget = false;
        mainImage.Color = Vector4.One;
        // The box icon shows until Init's photo load or a later page's sprite replaces it.
        mainImage.Sprite = Icons.Get(IconKind.Box);

        // These fixed positions have to fit together: the main text runs from 970 to 1260 units
        // down the 1560 high card, and the dots begin at 1560 - 250 - 40 = 1270, so a taller text
        // box would run into them.
        var header = Widgets.Text(HelpLayout.FromTop(card, "Header", 850, new Vector2(820, 100)), "", Theme.Type.Title, Theme.Colors.Ink,
            Theme.BoldFont, name: "HeaderText");
        header.Overflow = TextOverflow.Ellipsis;
        var text = Widgets.Text(HelpLayout.FromTop(card, "Main", 970, new Vector2(800, 290)), "", Theme.Type.Body, Theme.Colors.InkSoft,
            Theme.MediumFont, TextAlignment.Top, "MainText");
        text.LineSpacing = 1.15f;

        var dots = HelpLayout.FromBottom(card, "Dots", 250, new Vector2(600, 40));
        var row = dots.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 26;
        row.ChildAlignment = TextAlignment.Center;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        var points = new List<ExplanationPoint>();
        // The order matters, as the page uses pageCounter as the index into this list.
        for (var i = 0; i < DotCount; i++) points.Add(Dot(dots, i));

        var continueButton = Widgets.PrimaryButton(HelpLayout.FromBottom(card, "ContinueSlot", 70, new Vector2(620, Widgets.ButtonHeight)),
            HelpTexts.Continue, width: 620);
        continueButton.RectTransform.Stretch();

        // The root is still inactive, so OnEnable, which hooks up the buttons, runs after these
        // fields are set.
        var page = root.AddComponent<ExplanationPage>();
        page.explanationPoints = points;
        page.headerTMP = header;
        page.mainTextTMP = text;
        page.mainImage = mainImage;
        page.continueButton = continueButton;
        page.exitButton = HelpLayout.CloseButton(card);
        return page;
    }

    /// <summary>
    /// The fill is a child of the ring, so hiding the fill leaves an empty ring, while switching
    /// the ring's object off hides both.
    /// </summary>
    private static ExplanationPoint Dot(SceneObject row, int index)
    {
        var dot = Widgets.Node($"Point{index}", row, new Vector2(34, 34));
        var ring = dot.AddComponent<Image>();
        ring.Sprite = Theme.CircleSprite;
        ring.Color = Theme.Colors.Track;
        ring.RaycastTarget = false;
        var fill = Widgets.Node("Fill", dot);
        fill.Rect().Stretch();
        var fillImage = fill.AddComponent<Image>();
        fillImage.Sprite = Theme.CircleSprite;
        fillImage.Color = Theme.Colors.Primary;
        fillImage.RaycastTarget = false;
        var point = dot.AddComponent<ExplanationPoint>();
        point.fill = fillImage;
        return point;
    }
}
