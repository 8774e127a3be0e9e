/*
 * Builds the share-meals popup in code: a heading, three topic rows, a panel of dog photos and the
 * buttons, each stored in the field that later fills or wires it. Most labels start empty because
 * LoadRemoteConfig writes their texts whenever the popup is enabled. The photo slots start hidden,
 * and Init shows as many as there are dogs with a photo. No button gets its listener here:
 * OnEnable wires the two close buttons and Init the confirm, and OnDisable takes them off again.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public partial class HowItWorksShareMeals
{
    /// <summary>
    /// Indexed by topic row, so it needs an entry for each of the three rows Build makes. The
    /// see-through colours let the card show through the disc behind the icon.
    /// </summary>
    private static readonly (IconKind Icon, Vector4 Color)[] s_topicLooks =
    [
        (IconKind.MealBowl, Theme.Colors.PrimaryLight), (IconKind.Heart, Theme.Colors.Heart.WithAlpha(0.25f)),
        (IconKind.Truck, Theme.Colors.Secondary.WithAlpha(0.3f)),
    ];

    /// <summary>Builds the popup, inactive, under <paramref name="layer"/> (a full-screen UI object).</summary>
    public static HowItWorksShareMeals Build(SceneObject layer)
    {
        var root = HelpLayout.DimmedRoot(layer, "HowItWorksShareMeals");
        var card = HelpLayout.SolidCard(root, new Vector2(960, 1720));
        var popup = root.AddComponent<HowItWorksShareMeals>();

        // The headings are lists because ShowTexts writes the same text to each label in them;
        // this layout puts one label in each.
        popup.header.Add(Widgets.Text(HelpLayout.FromTop(card, "Header", 80, new Vector2(760, 100)), "", Theme.Type.Title, Theme.Colors.Ink,
            Theme.BoldFont, name: "HeaderText"));
        popup.subHeader = Widgets.Text(HelpLayout.FromTop(card, "SubHeader", 185, new Vector2(820, 70)), "", Theme.Type.Body,
            Theme.Colors.PrimaryDark, Theme.SemiBoldFont, name: "SubHeaderText");

        var topics = new (List<Label> Header, Label Sub)[3];
        // Rows are 180 high and 200 apart, so the last one ends at 300 + 400 + 180 = 880, above
        // the dogs panel at 930.
        for (var i = 0; i < 3; i++) topics[i] = Topic(card, i, 300 + i * 200);
        popup.firstTopicHeader.Add(topics[0].Header[0]);
        popup.secondTopicHeader.Add(topics[1].Header[0]);
        popup.thirdTopicHeader.Add(topics[2].Header[0]);
        (popup.firstTopicSubHeader, popup.secondTopicSubHeader, popup.thirdTopicSubHeader) = (topics[0].Sub, topics[1].Sub, topics[2].Sub);

        var dogs = HelpLayout.FromTop(card, "MyDogs", 930, new Vector2(840, 330));
        Widgets.Rounded(dogs, Theme.Colors.SurfaceSunk, Theme.Radius.Medium).RaycastTarget = false;
        // Shows zero dogs until Init writes the real count into the same label.
        var count = Widgets.Pill(dogs, "0" + HelpTexts.DogsSuffix, Theme.Colors.Gold, Theme.Colors.Ink, "DogCount");
        count.Rect().Anchor = new Vector2(0.5f, 1);
        count.Rect().AnchoredPosition = new Vector2(0, 0);
        // The true argument includes inactive objects in the search, which matters as the popup is
        // still inactive while it is built.
        popup.dogCountTMP = count.GetComponentInChildren<Label>(true);
        var grid = Widgets.Node("Frames", dogs);
        // The insets run left, bottom, right, top, leaving 780 by 250 of the 840 by 330 panel. Six
        // cells of 112 with gaps of 18 take 762 and two rows take 242, so exactly the twelve of
        // MaxDogs fit; a higher limit needs smaller cells or a taller panel.
        grid.Rect().Stretch(30, 24, 30, 56);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(112, 112);
        layout.Spacing = new Vector2(18, 18);
        layout.ChildAlignment = TextAlignment.Center;
        for (var i = 0; i < MaxDogs; i++)
        {
            var (slot, frame) = Frame(grid, i);
            // Slot and frame are added together so that one index means the same dog in both
            // lists, as Init relies on when it shows a slot and then sets its photo.
            popup.mydogsIcons.Add(slot);
            popup.mydogsFrame.Add(frame);
        }

        // Left without a listener on purpose of the life cycle: OnDisable removes all of confirm's
        // listeners, so one added here would be lost after the first hide, while Init adds its own
        // at each showing.
        popup.confirm = Widgets.PrimaryButton(HelpLayout.FromBottom(card, "ConfirmSlot", 250, new Vector2(680, Widgets.ButtonHeight)), "",
            icon: IconKind.MealBowl, width: 680);
        popup.confirm.RectTransform.Stretch();
        popup.confirmTMP = popup.confirm.Owner.GetComponentInChildren<Label>(true);
        popup.close = Widgets.SecondaryButton(HelpLayout.FromBottom(card, "CancelSlot", 100, new Vector2(520, Widgets.ButtonHeight)), "", width: 520);
        popup.close.RectTransform.Stretch();
        popup.cancelTMP = popup.close.Owner.GetComponentInChildren<Label>(true);
        popup.footer = Widgets.Text(HelpLayout.FromBottom(card, "Footer", 26, new Vector2(820, 60)), "", Theme.Type.Small, Theme.Colors.InkFaint,
            Theme.MediumFont, name: "FooterText");
        popup.xClose = HelpLayout.CloseButton(card);
        return popup;
    }

    private static (List<Label> Header, Label Sub) Topic(SceneObject card, int index, float top)
    {
        var (icon, color) = s_topicLooks[index];
        var row = HelpLayout.FromTop(card, $"Topic{index + 1}", top, new Vector2(840, 180));
        var badge = Widgets.Node("Badge", row, new Vector2(150, 150));
        badge.Rect().Anchor = new Vector2(0, 0.5f);
        badge.Rect().Pivot = new Vector2(0, 0.5f);
        var disc = badge.AddComponent<Image>();
        disc.Sprite = Theme.CircleSprite;
        disc.Color = color;
        disc.RaycastTarget = false;
        Widgets.Icon(badge, icon, 100);
        var header = Widgets.Text(row, "", Theme.Type.Heading - 4, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.BottomLeft, "TopicHeader");
        // The header takes the row's height from 100 to 170 and the text under it from 0 to 90.
        // Aligned to the bottom and the top, the two stay close together whatever their length in
        // lines.
        header.Owner.Rect().Stretch(190, 100, 0, 10);
        var sub = Widgets.Text(row, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, TextAlignment.TopLeft, "TopicSubHeader");
        sub.Owner.Rect().Stretch(190, 0, 0, 90);
        return ([header], sub);
    }

    // A round white-rimmed frame for one dog's photo; the slot shows only for a dog that has one.
    private static (SceneObject Slot, Image Frame) Frame(SceneObject grid, int index)
    {
        var slot = Widgets.Node($"Dog{index}", grid, new Vector2(112, 112));
        Widgets.Surface(slot, Theme.Colors.Surface, 56, drop: 4, shadowAlpha: 0.2f, circle: true);
        Widgets.Icon(slot, IconKind.Paw, 64, Theme.Colors.Outline).Owner.Name = "Placeholder";
        var photo = Widgets.Node("Photo", slot);
        // The inset of 8 on each side leaves the surface's rim visible round the photo. The photo
        // lies over the paw, so Init makes it clear when there is no sprite and the paw shows.
        photo.Rect().Stretch(8, 8, 8, 8);
        var image = photo.AddComponent<Image>();
        image.Sprite = Theme.CircleSprite;
        image.Color = Vector4.One;
        image.RaycastTarget = false;
        // Hidden until Init has a photo address for this index; OnEnable also hides the slots
        // again at each showing.
        slot.SetActive(false);
        return (slot, image);
    }
}
