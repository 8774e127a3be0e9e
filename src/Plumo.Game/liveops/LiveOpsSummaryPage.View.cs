/*
 * Build creates the summary popup in code and hands its pieces to two components on the same root.
 * HowItWorksGeneric receives the header, the list, the confirm group and the close button, while
 * the page keeps the list parent, the card template and the play button that its Init fills.
 * CardTemplate makes one inactive card inside the list, and Init copies it for each running event.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class LiveOpsSummaryPage
{
    public const string Title = "Live events";
    /// <summary>
    /// Used both for the card's node and for its preferred layout size, so the two agree.
    /// </summary>
    private const float CardWidth = 820;
    private const float CardHeight = 190;

    /// <summary>Builds the hidden popup under <paramref name="layer"/> (a full-screen UI object), as the scene held it.</summary>
    public static LiveOpsSummaryPage Build(SceneObject layer)
    {
        var root = HelpLayout.DimmedRoot(layer, "LiveOpsSummaryPage");
        // Added before the page, whose OnCreate looks for this component on the same object.
        var generic = root.AddComponent<HowItWorksGeneric>();
        var page = root.AddComponent<LiveOpsSummaryPage>();
        page.howItWorksGeneric = generic;
        var card = HelpLayout.SolidCard(root, new Vector2(940, 1400));
        var title = HelpLayout.FromTop(card, "Title", 60, new Vector2(700, 110));
        var badge = Widgets.Icon(title, IconKind.MedicalKit, 96);
        badge.Owner.Rect().Anchor = new Vector2(0, 0.5f);
        badge.Owner.Rect().AnchoredPosition = new Vector2(40, 0);
        Widgets.Text(title, Title, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "TitleText").Owner.Rect().Stretch(100, 0, 0, 0);
        generic.headers.Add(title.Transform);

        // The list is 860 wide, 40 more than a card.
        var list = HelpLayout.FromTop(card, "Dogs", 210, new Vector2(CardWidth + 40, 980));
        generic.parts.Add(list.AddComponent<CanvasGroup>());
        var content = LeaderBoardMed.VerticalList(list, "DogsSummaryParent");
        page.dogsSummaryParent = content;
        // The template stays a child of the list. Init destroys only the copies it recorded, so
        // the template survives each refill.
        page.cardTemplate = CardTemplate(content);

        var play = HelpLayout.FromBottom(card, "PlayButton", 70, new Vector2(700, Widgets.ButtonHeight));
        // The generic component gets the wrapper's CanvasGroup, while the page keeps the Button
        // itself to attach its listener.
        generic.confirmButton = play.AddComponent<CanvasGroup>();
        page.playButton = Widgets.PrimaryButton(play, PlayButtonText, icon: IconKind.Paw, width: 700);
        page.playButton.RectTransform.Stretch();
        // Init writes the chosen dog's name into this label, and RefreshPlayButton briefly changes
        // the spacing of the group found below.
        page.playButtonText = page.playButton.Owner.GetComponentInChildren<Label>(true);
        page.playButtonGroup = page.playButton.Owner.GetComponentInChildren<HorizontalLayoutGroup>(true);
        generic.closeButton = HelpLayout.CloseButton(card);
        return page;
    }

    private static LiveOpsSummaryDog CardTemplate(SceneObject content)
    {
        var o = Widgets.Node("LiveOpsSummaryDog", content, new Vector2(CardWidth, CardHeight));
        var e = o.AddComponent<LayoutElement>();
        (e.PreferredWidth, e.PreferredHeight) = (CardWidth, CardHeight);
        Widgets.Surface(o, Theme.Colors.Surface, Theme.Radius.Medium, drop: 4, shadowAlpha: 0.12f);
        var card = o.AddComponent<LiveOpsSummaryDog>();

        var photo = Widgets.Node("DogImage", o, new Vector2(150));
        LeaderBoardMed.Left(photo, new Vector2(150), 20);
        // A radius of 75 is half the 150 side, which makes the frame a circle.
        Widgets.Rounded(photo, Theme.Colors.Background, 75).RaycastTarget = false;
        var mask = Widgets.Node("Mask", photo);
        mask.Rect().Stretch();
        Widgets.Rounded(mask, Vector4.One, 75).RaycastTarget = false;
        mask.AddComponent<RectMask>();
        // The picture sits under the mask, so the parts of a fitted photo that reach past the
        // frame are cut off.
        var picture = Widgets.Node("Picture", mask);
        picture.Rect().Stretch();
        card.dogImage = picture.AddComponent<Image>();
        // Shown until ShowPhotoAsync has a result for the copied card.
        card.dogImage.Sprite = Utility.fallbackPetPhotoSprite;
        card.dogImage.RaycastTarget = false;

        var name = Widgets.Node("DogName", o);
        // Upper half of the card, from 200 to 800 across: 600 wide, beginning to the right of the
        // photo.
        name.Rect().AnchorMin = new Vector2(0, 0.5f);
        name.Rect().AnchorMax = new Vector2(1, 1);
        name.Rect().OffsetMin = new Vector2(200, 0);
        name.Rect().OffsetMax = new Vector2(-20, -16);
        card.dogNameText = Widgets.Text(name, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "DogNameText");
        // A long name stays on one line and ends in an ellipsis instead of running down into the
        // time and tag.
        card.dogNameText.Wrap = false;
        card.dogNameText.Overflow = TextOverflow.Ellipsis;

        var time = Widgets.Node("EventDuration", o);
        // Both horizontal anchors are 0, so the offsets are plain distances from the left edge:
        // 200 to 480, a width of 280.
        time.Rect().AnchorMin = Vector2.Zero;
        time.Rect().AnchorMax = new Vector2(0, 0.5f);
        time.Rect().OffsetMin = new Vector2(200, 16);
        time.Rect().OffsetMax = new Vector2(480, 0);
        card.eventDurationText = Widgets.Text(time, "", Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.Left, "EventDurationText");
        card.eventDurationText.Owner.Rect().Stretch();
        card.eventDurationText.Wrap = false;

        var status = Widgets.Node("DogStatus", o);
        // The pill starts at 480, where the time ends, and stops 24 short of the right edge: 316
        // wide on an 820 card.
        status.Rect().AnchorMin = new Vector2(0, 0);
        status.Rect().AnchorMax = new Vector2(1, 0.5f);
        status.Rect().OffsetMin = new Vector2(480, 16);
        status.Rect().OffsetMax = new Vector2(-24, 0);
        Widgets.Rounded(status, Theme.Colors.Ink, 36).RaycastTarget = false;
        // Holding the pill rather than its label lets the card hide the background together with
        // the text.
        card.statusTag = status;
        card.dogStatusText = Widgets.Text(status, "", Theme.Type.Body, Vector4.One, Theme.BoldFont, name: "DogStatusText");
        card.dogStatusText.Wrap = false;
        // Copies start inactive like the template, so Init must activate each one.
        o.SetActive(false);
        return card;
    }
}
