/*
 * Lays out the box page in code and collects the parts that change at run time in a View, which
 * the rest of BoxPage fills and switches. Build works from top to bottom: header, address card,
 * the box's contents or the ways to send it, then the plans, using small helpers that place nodes,
 * labels, badges, slots and cards. Several parts share one place on the screen, so their active
 * flags decide which is seen. Build attaches no click handlers and leaves counts and prices to be
 * set later; it returns the page inactive, with its view assigned last.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

/// <summary>The box page's drawn view on the 1080x1920 canvas.</summary>
public sealed partial class BoxPage
{
    /// <summary>
    /// A plain holder of references. The null! initialisers silence the compiler, so a field that
    /// Build forgets to assign fails at its first use and not when the page is built.
    /// </summary>
    internal sealed class View
    {
        public SceneObject main = null!, itemsLayout = null!, deliveriesLayout = null!, plansCard = null!, sendInfo = null!;
        public SceneObject medicOption = null!, updateCardDetails = null!, unlimitedImage = null!, freeToPlayUserImage = null!, fullTag = null!;
        public SceneObject kibbleBar = null!, toyItem = null!;
        public Image image = null!, plumoImage = null!, mealImage = null!, toyImage = null!, plumoSlot = null!, mealSlot = null!, toySlot = null!;
        public Image barKibblesIcon = null!, barMedicalIcon = null!;
        public Label namePack1 = null!, namePack2 = null!, shelterAddress = null!, plumoCount = null!, mealCount = null!, toyCount = null!;
        public Label medicItemTMP = null!, medItemsToSend = null!, deliveryText = null!, nextEarnMealCount = null!, mealTargetTMP = null!;
        public Label meal1Price = null!, meal3Price = null!, meal3PriceFrequency = null!, freeDeliveryPrice = null!, priceText = null!, MedStartFrom = null!;
        public Label onlyPlumosCounter = null!, sendAllPlumoCounter = null!, sendAllplumoCounterMed = null!, sendAllMealCounter = null!;
        public Label onlyPlumosDoubleCounter = null!, sendAllPlumoDoubleCounter = null!, sendAllMealDoubleCounter = null!;
        public Label sendAllCenterlText = null!, sendAllUpText = null!;
        public ProgressBar deliveryBar = null!, plumoFill = null!;
        public Button meal = null!, medicItem = null!, sendDeliveryButton = null!, plumosOnly = null!, medButton = null!, delivery = null!;
        public Button shippingPlan = null!, fosterPlan = null!, buddyPlan = null!, giftShop = null!, faq = null!, backButton = null!, backBackgroundButton = null!;

        public Image userProfileImage = null!;
        public AspectRatioFitter userProfileFitter = null!;
        public Button shippingInfo = null!, basicInfo = null!, premiumInfo = null!, sendInfoButton = null!;

        /// <summary>The parts that pop in one after another when the page opens.</summary>
        public List<SceneObject> infos = [];

        /// <summary>
        /// Badge returns the label, but the coloured plate is its parent and is the node that gets
        /// switched on and off, so this goes one step up from each label.
        /// </summary>
        public IEnumerable<SceneObject> Badges => [onlyPlumosDoubleCounter.Owner.Transform.Parent!.Owner,
            sendAllPlumoDoubleCounter.Owner.Transform.Parent!.Owner, sendAllMealDoubleCounter.Owner.Transform.Parent!.Owner];
    }

    /// <summary>
    /// Null until Build has finished; code that needs the view can go through Parts, which throws a
    /// clear error instead of a null reference.
    /// </summary>
    internal View? v;

    /// <summary>The page's view; tests read its texts.</summary>
    internal View Parts => v ?? throw new InvalidOperationException("The box page has no view.");

    /// <summary>
    /// Places a node by its horizontal centre and one edge of its parent, using the same point for
    /// anchor and pivot. With anchorY 1, y runs down from the top as a negative number; with 0 it
    /// runs up from the bottom. A card 520 high at y -230 therefore covers 230 to 750 below the
    /// top. Without a size the node keeps the one it has. The node is returned so that calls can be
    /// nested.
    /// </summary>
    internal static SceneObject At(SceneObject o, float x, float y, Vector2? size = null, float anchorY = 1)
    {
        var rt = o.Rect();
        rt.Anchor = new Vector2(0.5f, anchorY);
        rt.Pivot = new Vector2(0.5f, anchorY);
        if (size is { } s) rt.SizeDelta = s;
        rt.AnchoredPosition = new Vector2(x, y);
        return o;
    }

    /// <summary>
    /// The x is the centre of the label's box even when the text is aligned left: x 120 with width
    /// 540 makes the text start at -150. Text stays on one line unless the caller turns Wrap back
    /// on, as the shelter address does.
    /// </summary>
    internal static Label Txt(SceneObject parent, string text, float size, Vector4 color, Font font, float x, float y, float w, float h,
        TextAlignment align = TextAlignment.Center, string name = "Text")
    {
        var o = At(Widgets.Node(name, parent), x, y, new Vector2(w, h));
        var label = Widgets.Text(o, text, size, color, font, align);
        label.Wrap = false;
        return label;
    }

    // The player's own photo on the corner of the dog's: who the box comes from.
    internal static (Image Image, AspectRatioFitter Fitter) SenderPhoto(SceneObject dogPhoto)
    {
        // In the 250 wide photo ring this 96 wide circle reaches from 52 to 148 right of the
        // centre, so it hangs 23 over the ring's right edge.
        var sender = At(Widgets.Node("UserProfile", dogPhoto), 100, 20, new Vector2(96, 96), 0);
        Widgets.Rounded(sender, Vector4.One, 48).RaycastTarget = false;
        var frame = Widgets.Node("Photo", sender);
        // The inset of 6 leaves a square of 84, and the radius of 42 makes that a circle inside
        // the white one; change the size, inset and radii together.
        frame.Rect().Stretch(6, 6, 6, 6);
        Widgets.Rounded(frame, Theme.Colors.Secondary, 42).RaycastTarget = false;
        frame.AddComponent<RectMask>();
        var o = Widgets.Node("Image", frame);
        o.Rect().Stretch();
        var image = o.AddComponent<Image>();
        // A general user icon stands here until a photo is set.
        image.Sprite = Icons.Get(IconKind.User);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return (image, o.AddComponent<AspectRatioFitter>());
    }

    // A round orange badge with a text ("+12").
    private static Label Badge(SceneObject parent, float x, float y)
    {
        var o = At(Widgets.Node("Badge", parent), x, y, new Vector2(120, 70));
        Widgets.Rounded(o, Theme.Colors.Heart, 35).RaycastTarget = false;
        var label = Widgets.Text(o, "", Theme.Type.Caption, Theme.Colors.OnPrimary, Theme.BoldFont);
        label.Wrap = false;
        // The plate is hidden together with its label, so setting the returned label's text is not
        // enough to show it; the parent must be activated too.
        o.SetActive(false);
        return label;
    }

    /// <summary>
    /// Builds one column of the contents card: a 200 square slot with its icon, the count 5 units
    /// below it and the caption under that. The caption also names the node, so "Meals" gives
    /// "MealsItem". The count starts as "0".
    /// </summary>
    private static (Button Button, Image Slot, Image Icon, Label Count) ItemSlot(SceneObject parent, IconKind icon, string caption, float x)
    {
        var o = At(Widgets.Node(caption + "Item", parent), x, -40, new Vector2(210, 290));
        var slotObject = At(Widgets.Node("Slot", o), 0, 0, new Vector2(200, 200));
        Widgets.ShadowUnder(slotObject, Theme.Radius.Medium, 6);
        var slot = Widgets.Rounded(slotObject, Vector4.One, Theme.Radius.Medium);
        var iconImage = Widgets.Icon(slotObject, icon, 120);
        var count = Txt(o, "0", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 0, -205, 210, 60, name: "Count");
        Txt(o, caption, Theme.Type.Small, Theme.Colors.InkSoft, Theme.SemiBoldFont, 0, -258, 210, 36, name: "Caption");
        var button = o.AddComponent<Button>();
        button.TargetGraphic = slot;
        // With no transition, a press leaves the slot's colour alone.
        button.Transition = SelectableTransition.None;
        return (button, slot, iconImage, count);
    }

    // A wide raised button whose face holds its own layout: a lip under a rounded face.
    private static (Button Button, SceneObject Face) RaisedCard(SceneObject parent, string name, float y, float height, Vector4 color, Vector4 lip)
    {
        var o = At(Widgets.Node(name, parent), 0, y, new Vector2(900, height));
        // The lip's corner radius is 0.3 of the height and the face's is 4 less, so that the
        // curves nest: a card 200 high gets 60 and 56.
        Widgets.Surface(o, lip, height * 0.3f, bodyName: "Lip");
        var face = Widgets.Node("Face", o);
        // The face stops 12 units above the bottom, which leaves the lip visible there.
        face.Rect().Stretch(0, 12, 0, 0);
        var image = Widgets.Rounded(face, color, height * 0.3f - 4);
        image.RaycastTarget = false;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        return (button, face);
    }

    /// <summary>
    /// A translucent pill with an icon and a count. The count's box runs from 20 left of the centre
    /// to 80 right of it, inside the chip's half width of 85.
    /// </summary>
    private static Label CounterChip(SceneObject parent, IconKind icon, float x, float y)
    {
        var o = At(Widgets.Node("Chip" + icon, parent), x, y, new Vector2(170, 70));
        Widgets.Rounded(o, new Vector4(1, 1, 1, 0.28f), 35).RaycastTarget = false;
        // A 56 high icon in a 70 high chip leaves 14 units, so 7 above it centres it.
        At(Widgets.Icon(o, icon, 56).Owner, -45, -7, anchorY: 1);
        return Txt(o, "", Theme.Type.Caption, Theme.Colors.OnPrimary, Theme.BoldFont, 30, 0, 100, 70, TextAlignment.Left, "Count");
    }

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static BoxPage Build(SceneObject layer)
    {
        var root = Widgets.Node("BoxPage", layer);
        root.SetActive(false);
        root.Rect().Stretch();
        root.AddComponent<Image>().Color = Theme.Colors.Background;
        // The main node below covers the whole root and has a button of its own, so it lies in
        // front of this one.
        var backBackground = root.AddComponent<Button>();
        backBackground.Transition = SelectableTransition.None;
        var v = new View { backBackgroundButton = backBackground };

        var main = Widgets.Node("MainCon", root);
        main.Rect().Stretch();
        v.main = main;
        // Presses on the page stay on the page; only the back button leaves it.
        main.AddComponent<Image>().Color = Vector4.Zero;
        main.AddComponent<Button>().Transition = SelectableTransition.None;
        // The header gets neither title nor close action, because the page adds its own title
        // label and back button, which the View must be able to reach.
        var header = Widgets.PageHeader(main, "", null);
        v.namePack2 = Widgets.Text(header, "", Theme.Type.Title, Theme.Colors.OnPrimary, Theme.BoldFont, name: "NamePack2");
        // The side insets keep a long name off the buttons: each button is 108 wide and 36 from
        // the edge, so it ends at 144, and the title starts at 170. A name that still does not fit
        // ends in an ellipsis.
        v.namePack2.Owner.Rect().Stretch(170, 0, 170, 0);
        v.namePack2.Overflow = TextOverflow.Ellipsis;
        v.namePack2.Wrap = false;
        v.backButton = Widgets.IconButton(header, IconKind.BackArrow, null, 108);
        v.backButton.RectTransform.Anchor = new Vector2(0, 0.5f);
        v.backButton.RectTransform.Pivot = new Vector2(0, 0.5f);
        v.backButton.RectTransform.AnchoredPosition = new Vector2(36, 0);
        v.faq = Widgets.IconButton(header, IconKind.Question, null, 108);
        v.faq.RectTransform.Anchor = new Vector2(1, 0.5f);
        v.faq.RectTransform.Pivot = new Vector2(1, 0.5f);
        v.faq.RectTransform.AnchoredPosition = new Vector2(-36, 0);

        // The addressee: the dog's photo, the name and the shelter, and the kibble bar.
        var address = At(Widgets.Card(main, new Vector2(960, 520), "Address"), 0, -230);
        var photoRing = At(Widgets.Node("PhotoRing", address), -300, -40, new Vector2(250, 250));
        Widgets.Rounded(photoRing, Theme.Colors.PrimaryLight, Theme.Radius.Large).RaycastTarget = false;
        var photo = Widgets.Node("Photo", photoRing);
        photo.Rect().Stretch(10, 10, 10, 10);
        v.image = photo.AddComponent<Image>();
        // Shown until the dog's own photo is set.
        v.image.Sprite = AppUI.fallbackPetPhotoSprite;
        v.image.PreserveAspect = true;
        photo.AddComponent<RectMask>();
        (v.userProfileImage, v.userProfileFitter) = SenderPhoto(photoRing);
        v.namePack1 = Txt(address, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 120, -60, 540, 80, TextAlignment.Left, "NamePack1");
        v.namePack1.Overflow = TextOverflow.Ellipsis;
        At(Widgets.Icon(address, IconKind.MapPin, 54).Owner, -120, -160);
        v.shelterAddress = Txt(address, "", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 150, -150, 500, 110, TextAlignment.TopLeft, "ShelterAddress");
        v.shelterAddress.Wrap = true;
        // This pill and the free box pill lie on almost the same spot and are both active after
        // Build, so whoever fills the page has to hide the one that does not apply.
        v.unlimitedImage = Widgets.Pill(address, "Unlimited deliveries", Theme.Colors.Secondary, Theme.Colors.OnPrimary, "Unlimited");
        At(v.unlimitedImage, 0, -270);
        v.freeToPlayUserImage = Widgets.Pill(address, "Free box", Theme.Colors.PrimaryLight, Theme.Colors.PrimaryDark, "FreeToPlay");
        At(v.freeToPlayUserImage, 10, -270);

        var barRow = At(Widgets.Node("KibbleBar", address), 0, -370, new Vector2(880, 110));
        v.kibbleBar = barRow;
        v.barKibblesIcon = At(Widgets.Icon(barRow, IconKind.Kibble, 96).Owner, -390, -7).GetComponent<Image>()!;
        // Occupies the same place as the kibble icon; the bar shows one or the other, starting
        // with kibbles.
        v.barMedicalIcon = At(Widgets.Icon(barRow, IconKind.MedicalKit, 96).Owner, -390, -7).GetComponent<Image>()!;
        v.barMedicalIcon.Owner.SetActive(false);
        v.deliveryBar = Widgets.ProgressBar(barRow, new Vector2(560, 64), 0, Theme.Colors.Gold, "DeliveryBar");
        At(v.deliveryBar.Owner, -30, -23);
        v.deliveryText = Txt(v.deliveryBar.Owner, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, 0, 0, 560, 64, name: "DeliveryText");
        // Txt anchors to the top edge; moving anchor and pivot to the middle makes the offset of 0
        // centre the text on the bar.
        v.deliveryText.Owner.Rect().Anchor = new Vector2(0.5f, 0.5f);
        v.deliveryText.Owner.Rect().Pivot = new Vector2(0.5f, 0.5f);
        At(Widgets.Icon(barRow, IconKind.MealBowl, 90).Owner, 330, -10);
        v.nextEarnMealCount = Txt(barRow, "", Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, 410, -20, 100, 70, TextAlignment.Left, "NextEarnMealCount");
        v.fullTag = Widgets.Pill(address, "Box is full!", Theme.Colors.Success, Theme.Colors.OnPrimary, "FullTag");
        At(v.fullTag, 260, -270);
        v.fullTag.SetActive(false);

        // What the box holds.
        var items = At(Widgets.Card(main, new Vector2(960, 430), "Items"), 0, -780);
        // The contents card and the deliveries node below both begin 780 under the top, so they
        // are alternatives: switch one off when the other goes on.
        v.itemsLayout = items;
        Txt(items, "In the box", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 0, -30, 800, 70, name: "ItemsTitle");
        var slots = At(Widgets.Node("Slots", items), 0, -100, new Vector2(900, 300));
        // Locals receive the icons that the View exposes as plumoImage and toyImage; the Medical
        // slot's background and icon are dropped because nothing refers to them later.
        Image plumoImage, toyImage;
        (_, v.plumoSlot, plumoImage, v.plumoCount) = ItemSlot(slots, IconKind.Snack, "Plumos", -300);
        (v.meal, v.mealSlot, v.mealImage, v.mealCount) = ItemSlot(slots, IconKind.MealBowl, "Meals", 0);
        (v.medicItem, _, _, v.medicItemTMP) = ItemSlot(slots, IconKind.MedicalKit, "Medical", 0);
        // Medical sits at the same x as Meals, so it starts hidden and takes the place of Meals
        // when shown.
        v.medicItem.Owner.SetActive(false);
        (_, v.toySlot, toyImage, v.toyCount) = ItemSlot(slots, IconKind.ToyBall, "Toys", 300);
        (v.plumoImage, v.toyImage) = (plumoImage, toyImage);
        // The slot's parent also holds the count and caption, so switching toyItem removes the
        // whole column and not just the square.
        v.toyItem = v.toySlot.Owner.Parent!;
        v.plumoFill = Widgets.ProgressBar(v.plumoSlot.Owner, new Vector2(160, 22), 0, Theme.Colors.Heart, "PlumoFill");
        // Anchored to the slot's bottom edge, 14 units up, so the fill bar lies over the lower
        // part of the slot.
        At(v.plumoFill.Owner, 0, 14, anchorY: 0);

        // The ways to send a full box.
        var send = At(Widgets.Node("Deliveries", main), 0, -780, new Vector2(960, 560));
        v.deliveriesLayout = send;
        // The page starts in its contents state; this block appears when the deliveries are to be
        // offered.
        send.SetActive(false);
        (v.sendDeliveryButton, var face) = RaisedCard(send, "SendAll", 0, 200, Theme.Colors.Primary, Theme.Colors.PrimaryDark);
        At(Widgets.Icon(face, IconKind.Truck, 120).Owner, -340, -30);
        v.sendAllCenterlText = Txt(face, "Send all", Theme.Type.Title, Theme.Colors.OnPrimary, Theme.BoldFont, -60, -20, 420, 90, TextAlignment.Left, "SendAllCenter");
        // The two "Send all" labels overlap and differ in height. This one ends 88 units down,
        // just above the price line at 92, while the other sits lower, nearer the middle of the
        // face. Show one at a time.
        v.sendAllUpText = Txt(face, "Send all", Theme.Type.Title, Theme.Colors.OnPrimary, Theme.BoldFont, -60, -8, 420, 80, TextAlignment.Left, "SendAllUp");
        v.priceText = Txt(face, "", Theme.Type.Caption, Theme.Colors.OnPrimary, Theme.SemiBoldFont, -60, -92, 420, 50, TextAlignment.Left, "PriceText");
        v.sendAllPlumoCounter = CounterChip(face, IconKind.Snack, 320, -18);
        v.sendAllMealCounter = CounterChip(face, IconKind.MealBowl, 320, -100);
        // At x 420 and 120 wide, a badge reaches 480 from the centre, 30 beyond the edge of the
        // 900 wide card.
        v.sendAllPlumoDoubleCounter = Badge(face, 420, 20);
        v.sendAllMealDoubleCounter = Badge(face, 420, -60);

        (v.plumosOnly, var onlyFace) = RaisedCard(send, "PlumosOnly", -230, 150, Theme.Colors.Surface, Theme.Colors.Outline);
        Txt(onlyFace, "Plumos only", Theme.Type.Heading, Theme.Colors.PrimaryDark, Theme.BoldFont, -90, -35, 480, 70, TextAlignment.Left, "OnlyText");
        var onlyChip = At(Widgets.Node("Chip", onlyFace), 300, -35, new Vector2(170, 70));
        Widgets.Rounded(onlyChip, Theme.Colors.PrimaryLight, 35).RaycastTarget = false;
        // Same measures as CounterChip, built by hand here because this chip needs dark text on a
        // light, solid ground.
        At(Widgets.Icon(onlyChip, IconKind.Snack, 56).Owner, -45, -7);
        v.onlyPlumosCounter = Txt(onlyChip, "", Theme.Type.Caption, Theme.Colors.PrimaryDark, Theme.BoldFont, 30, 0, 100, 70, TextAlignment.Left, "Count");
        v.onlyPlumosDoubleCounter = Badge(onlyFace, 420, 10);
        var lose = At(Widgets.Node("MealTarget", onlyFace), -380, -35, new Vector2(120, 70));
        Widgets.Rounded(lose, Theme.Colors.Danger.WithAlpha(0.15f), 35).RaycastTarget = false;
        v.mealTargetTMP = Txt(lose, "", Theme.Type.Caption, Theme.Colors.Danger, Theme.BoldFont, 0, 0, 120, 70, name: "MealTarget");

        // The rows are placed by fixed offsets: SendAll ends at 200, PlumosOnly runs from 230 to
        // 380, the info line from 395 to 445, and this starts at 455. A change in one height means
        // moving the rows below it.
        v.medicOption = At(Widgets.Node("MedicOption", send), 0, -455, new Vector2(900, 150));
        v.medButton = Widgets.SecondaryButton(v.medicOption, "Medical supplies", null, IconKind.MedicalKit, 900);
        v.medItemsToSend = Txt(v.medicOption, "", Theme.Type.Caption, Theme.Colors.Secondary, Theme.BoldFont, 390, -40, 100, 60, name: "MedItems");
        v.sendAllplumoCounterMed = Txt(v.medicOption, "", Theme.Type.Caption, Theme.Colors.Secondary, Theme.BoldFont, -390, -40, 100, 60, name: "MedPlumos");
        v.MedStartFrom = Txt(v.medicOption, "", Theme.Type.Small, Theme.Colors.InkSoft, Theme.MediumFont, 0, -140, 600, 40, name: "MedStartFrom");
        v.medicOption.SetActive(false);
        // The View keeps the label's node and not the label, and the info button is its child, so
        // both are switched together.
        v.sendInfo = Txt(send, "Send the box to the shelter", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 0, -395, 800, 50, name: "SendInfo").Owner;
        v.sendInfoButton = Widgets.IconButton(v.sendInfo, IconKind.Info, null, 48, Theme.Colors.InkFaint, Theme.Colors.Surface);
        v.sendInfoButton.RectTransform.Anchor = new Vector2(0.5f, 0.5f);
        v.sendInfoButton.RectTransform.AnchoredPosition = new Vector2(250, 0);
        v.updateCardDetails = Widgets.Pill(send, "Update your card to send", Theme.Colors.Danger, Theme.Colors.OnPrimary, "UpdateCard");
        // The positive y lifts the warning above the block's top edge; as a child of the block it
        // is still hidden along with it.
        At(v.updateCardDetails, 0, 90);
        v.updateCardDetails.SetActive(false);

        // The plans.
        var plans = At(Widgets.Card(main, new Vector2(960, 520), "Plans"), 0, 60, anchorY: 0);
        // This card hangs from the bottom of the screen, unlike the blocks above. On a canvas 1920
        // high it covers 1340 to 1860, beginning just where the 560 high deliveries block ends, so
        // a shorter canvas would make them overlap.
        v.plansCard = plans;
        Txt(plans, "Feed and ship every day", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 0, -30, 880, 70, name: "PlansTitle");
        // Adds one plan row to the card. The whole row is a button, with a smaller info button of
        // its own inside it. The price label starts empty and comes back through an out parameter,
        // as does the info button, so that the View can hold them.
        Button PlanRow(float y, string amount, string what, out Label price, out Button info, string name)
        {
            var row = At(Widgets.Node(name, plans), 0, y, new Vector2(880, 120));
            var bg = Widgets.Rounded(row, Theme.Colors.SurfaceSunk, Theme.Radius.Medium);
            At(Widgets.Icon(row, IconKind.Kibble, 70).Owner, -380, -25);
            Txt(row, amount, Theme.Type.Body, Theme.Colors.Ink, Theme.BoldFont, -190, -12, 300, 50, TextAlignment.Left, "Amount");
            Txt(row, what, Theme.Type.Small, Theme.Colors.InkSoft, Theme.MediumFont, -190, -64, 300, 40, TextAlignment.Left, "What");
            price = Txt(row, "", Theme.Type.Body, Theme.Colors.PrimaryDark, Theme.BoldFont, 250, -35, 340, 50, TextAlignment.Right, "Price");
            info = Widgets.IconButton(row, IconKind.Info, null, 52, Theme.Colors.InkFaint, Theme.Colors.Surface);
            At(info.Owner, 10, -14, new Vector2(52, 52));
            var b = row.AddComponent<Button>();
            b.TargetGraphic = bg;
            return b;
        }
        // Rows are 120 high and 135 apart, so the third, at -390, ends at 510 of the card's 520; a
        // fourth would need a taller card. The node names differ from the fields: fosterPlan is
        // "BasicPlan" and buddyPlan is "PremiumPlan".
        v.fosterPlan = PlanRow(-120, "320      Daily", "1 meal a day, Pedigree", out v.meal1Price, out v.basicInfo, "BasicPlan");
        v.buddyPlan = PlanRow(-255, "960      Daily", "(3 meals / day)", out v.meal3Price, out v.premiumInfo, "PremiumPlan");
        // Lies under the price, with its right edge on the same line: 330 plus half of 180 and 250
        // plus half of 340 both give 420.
        v.meal3PriceFrequency = Txt(v.buddyPlan.Owner, "", Theme.Type.Small, Theme.Colors.InkSoft, Theme.MediumFont, 330, -80, 180, 36, TextAlignment.Right, "Frequency");
        v.shippingPlan = PlanRow(-390, "Deliveries", "Unlimited shipping", out v.freeDeliveryPrice, out v.shippingInfo, "ShippingPlan");
        // The free box pill is itself the delivery button, so hiding the pill also takes away the
        // way to press it.
        v.delivery = v.freeToPlayUserImage.AddComponent<Button>();

        v.giftShop = Widgets.SecondaryButton(main, "Gift shop", null, IconKind.Box, 520);
        At(v.giftShop.Owner, 0, -1320);
        // Hidden at first, and left out of infos below, so it takes no part in the opening
        // animation.
        v.giftShop.Owner.SetActive(false);

        // The order here is the order of appearance, from the top of the page down. Both
        // alternatives for the middle are listed, whichever of them is active.
        v.infos = [address, items, send, plans];
        var page = root.AddComponent<BoxPage>();
        // The component exists for a moment without a view, and Parts would throw then; the root
        // is still inactive here and is first shown by the caller.
        page.v = v;
        return page;
    }
}
