using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class Card
{
    public static readonly Vector2 Size = new(320, 560);

    /// <summary>A card under <paramref name="parent"/>: photo, name, number, bars, marks and the play-or-foster panel.</summary>
    public static Card Build(SceneObject parent, string name = "DogCard")
    {
        var root = Widgets.Node(name, parent, Size);
        root.AddComponent<LayoutElement>().PreferredWidth = Size.X;
        var group = root.AddComponent<CanvasGroup>();
        var line = Widgets.Node("BackLine", root, new Vector2(Size.X + 40, 22));
        line.Rect().AnchoredPosition = new Vector2(0, -Size.Y / 2 + 60);
        var lineImage = Widgets.Rounded(line, Theme.Colors.Outline, 11);
        lineImage.RaycastTarget = false;
        var face = Widgets.Node("DefaultCardPanel", root);
        face.Rect().Stretch();
        var back = Widgets.Surface(face, TierColors[0], Theme.Radius.Large);
        var button = face.AddComponent<Button>();
        button.TargetGraphic = back;

        var photoFrame = Widgets.Node("PhotoFrame", face, new Vector2(280, 280));
        photoFrame.Rect().Anchor = new Vector2(0.5f, 1);
        photoFrame.Rect().Pivot = new Vector2(0.5f, 1);
        photoFrame.Rect().AnchoredPosition = new Vector2(0, -20);
        Widgets.Rounded(photoFrame, Theme.Colors.SurfaceSunk, Theme.Radius.Medium).RaycastTarget = false;
        photoFrame.AddComponent<RectMask>();
        var photo = Widgets.Node("Photo", photoFrame, new Vector2(280, 280)).AddComponent<Image>();
        photo.RaycastTarget = false;
        Utility.SetPetSpriteAndFitInContainer(photo, null, null);

        var number = Widgets.Node("Number", face, new Vector2(70, 70));
        number.Rect().Anchor = new Vector2(0, 1);
        number.Rect().AnchoredPosition = new Vector2(34, -34);
        Widgets.Surface(number, Theme.Colors.Primary, 35, drop: 4, circle: true);
        var numberText = Widgets.Text(number, "1", Theme.Type.Caption, Theme.Colors.OnPrimary, Theme.BoldFont);

        var warning = Widgets.Node("Warning", face, new Vector2(84, 84));
        warning.Rect().Anchor = new Vector2(1, 1);
        warning.Rect().AnchoredPosition = new Vector2(-38, -38);
        var warnImage = Widgets.Icon(warning, IconKind.Warning, 84);
        warnImage.RaycastTarget = true;
        var warnButton = warning.AddComponent<Button>();
        warnButton.TargetGraphic = warnImage;
        warning.SetActive(false);

        var deliveryDot = Widgets.Node("DeliveryIndicator", face, new Vector2(40, 40));
        deliveryDot.Rect().Anchor = new Vector2(1, 1);
        deliveryDot.Rect().AnchoredPosition = new Vector2(-30, -260);
        deliveryDot.AddComponent<Image>().Sprite = Theme.CircleSprite;
        deliveryDot.GetComponent<Image>()!.Color = Theme.Colors.Heart;
        deliveryDot.SetActive(false);

        var poop = Widgets.IconButton(face, IconKind.Poop, size: 110);
        poop.Owner.Name = "PoopButton";
        poop.RectTransform.Anchor = new Vector2(0.5f, 1);
        poop.RectTransform.AnchoredPosition = new Vector2(90, -235);
        poop.Owner.SetActive(false);

        var nameLabel = Widgets.Text(face, "", Theme.Type.Heading - 6, Theme.Colors.Ink, Theme.BoldFont, name: "Name");
        nameLabel.Owner.Rect().Anchor = new Vector2(0.5f, 1);
        nameLabel.Owner.Rect().SizeDelta = new Vector2(290, 60);
        nameLabel.Owner.Rect().AnchoredPosition = new Vector2(0, -336);
        nameLabel.Wrap = false;
        nameLabel.Overflow = TextOverflow.Ellipsis;

        var (healthParent, healthFill, heart, shield) = Bar(face, "Health", -400, IconKind.Heart, TierHealthColors[0]);
        var (boxParent, deliveryFill, box, _) = Bar(face, "Delivery", -460, IconKind.Box, DeliveryPurple);
        var shieldProgressParent = Widgets.Node("ShieldProgress", heart.Owner.Parent!, new Vector2(60, 60));
        var shieldBack = Widgets.Icon(shieldProgressParent, IconKind.Shield, 60, new Vector4(1, 1, 1, 0.35f));
        var shieldFill = Widgets.Icon(shieldProgressParent, IconKind.Shield, 60);
        shieldFill.Type = ImageType.Filled;
        shieldFill.FillMethod = FillMethod.Vertical;
        shieldProgressParent.SetActive(false);
        _ = shieldBack;

        var medic = Widgets.Node("Medic", face, new Vector2(160, 50));
        medic.Rect().Anchor = new Vector2(0, 1);
        medic.Rect().AnchoredPosition = new Vector2(95, -254);
        Widgets.Rounded(medic, Theme.Colors.Danger, 25).RaycastTarget = false;
        Widgets.Icon(medic, IconKind.MedicalKit, 44).Owner.Rect().AnchoredPosition = new Vector2(-50, 0);
        var liveOpsText = Widgets.Text(medic, "", Theme.Type.Small, Theme.Colors.OnPrimary, Theme.BoldFont);
        liveOpsText.RichText = true;
        liveOpsText.Owner.Rect().Stretch(44, 0, 0, 0);
        medic.SetActive(false);

        var kibbles = Widgets.Node("SharedMeal", face, new Vector2(280, 60));
        kibbles.Rect().Anchor = new Vector2(0.5f, 0);
        kibbles.Rect().AnchoredPosition = new Vector2(0, 40);
        Widgets.Rounded(kibbles, Theme.Colors.Ink.WithAlpha(0.85f), 30).RaycastTarget = false;
        var food = Widgets.Icon(kibbles, IconKind.Kibble, 48);
        food.Owner.Rect().AnchoredPosition = new Vector2(-105, 0);
        var kibblesText = Widgets.Text(kibbles, "+0", Theme.Type.Caption, Theme.Colors.Gold, Theme.BoldFont, TextAlignment.Left);
        kibblesText.Owner.Rect().Stretch(68, 0, 140, 0);
        var timerText = Widgets.Text(kibbles, "", Theme.Type.Small, Theme.Colors.OnPrimary, Theme.SemiBoldFont, TextAlignment.Right);
        timerText.RichText = true;
        timerText.Owner.Rect().Stretch(120, 0, 20, 0);
        kibbles.SetActive(false);

        var deliveriesPill = Widgets.Node("DeliveriesPill", face, new Vector2(96, 48));
        deliveriesPill.Rect().Anchor = new Vector2(0, 1);
        deliveriesPill.Rect().AnchoredPosition = new Vector2(72, -270);
        Widgets.Rounded(deliveriesPill, Theme.Colors.Surface.WithAlpha(0.92f), 24).RaycastTarget = false;
        Widgets.Icon(deliveriesPill, IconKind.Truck, 40).Owner.Rect().AnchoredPosition = new Vector2(-22, 0);
        var deliveries = Widgets.Text(deliveriesPill, "", Theme.Type.Small, Theme.Colors.Ink, Theme.BoldFont, name: "Deliveries");
        deliveries.Owner.Rect().Stretch(44, 0, 6, 0);
        deliveriesPill.SetActive(false);

        var adopted = Widgets.Node("Adopted", face, new Vector2(280, 70));
        adopted.Rect().Anchor = new Vector2(0.5f, 0);
        adopted.Rect().AnchoredPosition = new Vector2(0, 100);
        var adoptedImage = Widgets.Rounded(adopted, TierHealthColors[3], 35);
        adoptedImage.RaycastTarget = false;
        Widgets.Text(adopted, "Homed!", Theme.Type.Caption, Theme.Colors.OnPrimary, Theme.BoldFont);
        adopted.SetActive(false);
        var rescued = Widgets.Icon(face, IconKind.Trophy, 90);
        rescued.Owner.Name = "Rescued";
        rescued.Owner.Rect().Anchor = new Vector2(1, 1);
        rescued.Owner.Rect().AnchoredPosition = new Vector2(-52, -52);
        rescued.Owner.SetActive(false);
        var foster = Widgets.Icon(face, IconKind.Foster, 64);
        foster.Owner.Name = "Foster";
        foster.Owner.Rect().Anchor = new Vector2(0, 1);
        foster.Owner.Rect().AnchoredPosition = new Vector2(40, -250);
        foster.Owner.SetActive(false);

        var panel = BuildPlayFosterPanel(root, out var play, out var playText, out var fosterButton, out var fosterText);

        var card = root.AddComponent<Card>();
        card.image = photo;
        card.deliveryIndicator = deliveryDot;
        card.adoptableKibblesTimer = kibbles;
        card.adoptableKibblesText = kibblesText;
        card.adoptableKibblesTimerText = timerText;
        card.foodType = food;
        card.kibblesSprite = Icons.Get(IconKind.Kibble);
        card.nameTMP = nameLabel;
        card.deliverisNumber = deliveries;
        card.dogNumberText = numberText;
        card.deliveryBar = deliveryFill;
        card.fillHealthBar = healthFill;
        card.cardCanvasGroup = group;
        card.backCard = back;
        card.playButton = play;
        card.remoteFosterButton = fosterButton;
        card.cardButton = button;
        card.playFosterPanel = panel;
        card.defaultCardPanel = face;
        card.poopButton = poop;
        card.warningIcon = warnButton;
        card.healthBarImage = healthFill;
        card.healthBarParent = healthParent;
        card.deliveryRow = boxParent;
        card.playTMP = playText;
        card.remoteFosterTMP = fosterText;
        card.heartShield = shield;
        card.adoptedIcon = adoptedImage;
        card.medicIcon = medic;
        card.foodIcon = food.Owner;
        card.heartIcon = heart.Owner;
        card.boxIcon = box.Owner;
        card.resuceIcon = rescued.Owner;
        card.fosterIcon = foster.Owner;
        card.liveOpsTimerText = liveOpsText;
        card.backLineImage = lineImage;
        card.shieldProgressParent = shieldProgressParent;
        card.shieldProgressIcon = shieldBack;
        card.shieldProgress = shieldFill;
        return card;
    }

    private static (SceneObject Parent, Image Fill, Image Icon, Image Shield) Bar(SceneObject face, string name, float y, IconKind icon, Vector4 color)
    {
        var row = Widgets.Node(name, face, new Vector2(280, 50));
        row.Rect().Anchor = new Vector2(0.5f, 1);
        row.Rect().AnchoredPosition = new Vector2(0, y);
        var track = Widgets.Node("Track", row, new Vector2(210, 30));
        track.Rect().AnchoredPosition = new Vector2(30, 0);
        Widgets.Rounded(track, Theme.Colors.Surface, 15).RaycastTarget = false;
        var fillObject = Widgets.Node("Fill", track);
        fillObject.Rect().Stretch(4, 4, 4, 4);
        var fill = Widgets.Rounded(fillObject, color, 11);
        fill.RaycastTarget = false;
        fill.Sprite = null;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1;
        var iconImage = Widgets.Icon(row, icon, 58);
        iconImage.Owner.Rect().AnchoredPosition = new Vector2(-112, 0);
        var shield = Widgets.Icon(row, IconKind.Shield, 60);
        shield.Owner.Rect().AnchoredPosition = new Vector2(-112, 0);
        shield.Owner.SetActive(false);
        return (row, fill, iconImage, shield);
    }

    private static SceneObject BuildPlayFosterPanel(SceneObject root, out Button play, out Label playText, out Button foster, out Label fosterText)
    {
        var panel = Widgets.Node("PlayFosterPanel", root);
        panel.Rect().Stretch(-10, -10, -10, -10);
        Widgets.Rounded(panel, Theme.Colors.Ink.WithAlpha(0.82f), Theme.Radius.Large);
        var column = Widgets.Node("Buttons", panel, new Vector2(280, 320));
        var layout = column.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 40;
        layout.ChildAlignment = TextAlignment.Center;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        play = Widgets.PrimaryButton(column, MyDogsTexts.Play, icon: IconKind.Dice, width: 270);
        playText = play.Owner.GetComponentInChildren<Label>(includeInactive: true)!;
        foster = Widgets.SecondaryButton(column, MyDogsTexts.RemoteFoster, icon: IconKind.Foster, width: 270);
        fosterText = foster.Owner.GetComponentInChildren<Label>(includeInactive: true)!;
        panel.SetActive(false);
        return panel;
    }
}
