/*
 * Builds the shop page's widgets in code and keeps references to those that change later. Build
 * lays out the header, five plan cards, the row of one-time packs and the footer; Card and Link
 * make the repeated pieces. The result is inactive and mostly unwired: Init and OnEnable in the
 * other half of the class reach the widgets through View and attach the handlers, while the pack
 * buttons get theirs here. Parts must exist before the first Card call, which adds to its lists.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class ShopPage
{
    /// <summary>
    /// Build fills this once and the page reuses the widgets, so a text, sprite or active flag
    /// stays as set until code sets it again.
    /// </summary>
    internal sealed class Parts
    {
        public List<ShopProduct> shopProducts = [];
        public SceneObject? oneTimeRolls;
        /// <summary>
        /// Same order as the packs in Build; ShowOneTimeRolls pairs entry i with visibility flag i.
        /// </summary>
        public List<SceneObject> oneTimeProducts = [];
        public List<Image> dogPhotoImages = [];
        public Button? termsOfUseButton, privacyPolicyButton, shippingPlan, fosterPlan, buddyPlan, sharedPlan;
        public Button? shippingInfo, basicInfo, premiumInfo, sharedMealInfo, rollsInfo, backButton, backBackgroundButton, FAQ, rollsButton;
        public List<Transform> infos = [];
        public Label? specificDogHeaderText;
        /// <summary>
        /// Labels in which OnEnable swaps the word "rolls" for "throws" and back; a new label that
        /// names rolls belongs here.
        /// </summary>
        public List<Label> rollsText = [];
        public List<Image> rollsImages = [];
        /// <summary>
        /// The shared set is shown at each enable, the specific set only when
        /// displayOnlySharedPlans is false.
        /// </summary>
        public SceneObject[] sharedMealPlanObjects = [], specificMealPlanObjects = [];
        public SceneObject? allDogsHeader;
    }

    internal Parts? parts;

    /// <summary>
    /// Throws at once for a page that has no parts, rather than letting each caller meet a null.
    /// </summary>
    internal Parts View => parts ?? throw new InvalidOperationException("The shop page has no view.");

    /// <summary>
    /// The step from one card's top to the next. The card itself is 20 shorter: 210 of card, then a
    /// gap of 20.
    /// </summary>
    private const float CardHeight = 230;

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static ShopPage Build(SceneObject layer)
    {
        var root = Widgets.Node("ShopPage", layer);
        root.Rect().Stretch();
        // Made inactive before the component is added, since OnEnable reads View, which throws
        // while parts is null.
        root.SetActive(false);
        root.AddComponent<Image>().Color = Theme.Colors.Background;
        var page = root.AddComponent<ShopPage>();
        page.explanationSlide = root.AddComponent<ShopExplanationSlide>();
        var v = page.parts = new Parts();
        Widgets.PageHeader(root, ShopTexts.ShopTitle, null);
        v.backButton = Widgets.IconButton(root, IconKind.BackArrow, null, 108);
        ShopLayout.At(v.backButton.Owner, -420, -41, new Vector2(108, 108));
        v.FAQ = Widgets.IconButton(root, IconKind.Question, null, 108);
        ShopLayout.At(v.FAQ.Owner, 420, -41, new Vector2(108, 108));

        var dog = ShopLayout.At(Widgets.Node("Dog", root), 0, -215, new Vector2(960, 200));
        v.dogPhotoImages.Add(ShopLayout.Photo(dog, -380, 0, new Vector2(190, 190), 95));
        v.specificDogHeaderText = ShopLayout.Txt(dog, ShopTexts.For, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 110, -30, 700, 80, TextAlignment.Left, "ForDog");
        ShopLayout.Txt(dog, "Choose a plan and send real help to the shelter", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, 110, -110, 700, 60, TextAlignment.Left, "Subtitle");
        // Lies on the same spot as the dog header; OnEnable shows one of the two, by
        // displayOnlySharedPlans.
        var sharedHeader = ShopLayout.At(Widgets.Node("AllDogs", root), 0, -215, new Vector2(960, 200));
        ShopLayout.Txt(sharedHeader, "Plans for all your dogs", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, 0, -60, 900, 80, name: "AllDogsTitle");

        // Top of the next card, lowered by CardHeight in each Card call: -440, -670, -900, -1130,
        // -1360, which leaves -1590 for the packs row.
        var y = -440f;
        var meal1 = page.Card(root, ShopProductType.meal_1, IconKind.MealBowl, "1 Meal / day", ref y, out v.fosterPlan, out v.basicInfo);
        var meal3 = page.Card(root, ShopProductType.meal_3, IconKind.MealBowl, "3 Meals / day", ref y, out v.buddyPlan, out v.premiumInfo);
        var delivery = page.Card(root, ShopProductType.freeDelivery, IconKind.Truck, "Unlimited deliveries", ref y, out v.shippingPlan, out v.shippingInfo);
        var shared = page.Card(root, ShopProductType.meal_shared, IconKind.Heart, "Shared meals", ref y, out v.sharedPlan, out v.sharedMealInfo);
        var rolls = page.Card(root, ShopProductType.rolls, IconKind.Dice, ShopTexts.RollsCard, ref y, out v.rollsButton, out v.rollsInfo);
        v.rollsText.Add(rolls.title);
        v.rollsImages.Add(rolls.icon);
        v.specificMealPlanObjects = [dog, meal1.card, meal3.card];
        v.sharedMealPlanObjects = [delivery.card, shared.card, rolls.card];
        v.allDogsHeader = sharedHeader;

        v.oneTimeRolls = ShopLayout.At(Widgets.Node("OneTimeRolls", root), 0, y - 10, new Vector2(960, 180));
        ShopLayout.Txt(v.oneTimeRolls, ShopTexts.OneTimePacks, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.BoldFont, 0, 0, 960, 50, TextAlignment.Left, "PacksTitle");
        // The order is a contract with ShowOneTimeRolls, whose six flags run from 35 to 1180; a
        // pack added or moved here needs the same change there.
        var packs = new[] { (35, IapConstants.Rolls35_Consumable), (70, IapConstants.Rolls70_Consumable), (140, IapConstants.Rolls140_Consumable),
            (280, IapConstants.Rolls280_Consumable), (560, IapConstants.Rolls560_Consumable), (1180, IapConstants.Rolls1180_Consumable) };
        for (var i = 0; i < packs.Length; i++)
        {
            // Declared inside the loop, so each press handler captures its own id.
            var (amount, id) = packs[i];
            // Six packs 160 apart run from -400 to 400. At 148 wide they leave gaps of 12, and the
            // row ends at 474 on either side, inside its parent's 960.
            var pack = ShopLayout.At(Widgets.Node("Pack" + amount, v.oneTimeRolls), -400 + i * 160, -60, new Vector2(148, 116));
            Widgets.Surface(pack, Theme.Colors.Surface, Theme.Radius.Medium);
            var icon = Widgets.Icon(pack, IconKind.Dice, 50);
            ShopLayout.At(icon.Owner, 0, -10, new Vector2(50, 50));
            v.rollsImages.Add(icon);
            // The lower-case word matters: OnEnable replaces it by an ordinal, case-sensitive
            // match.
            var label = ShopLayout.Txt(pack, "+" + amount + " rolls", Theme.Type.Small, Theme.Colors.Ink, Theme.BoldFont, 0, -64, 148, 40, name: "Amount");
            v.rollsText.Add(label);
            var buy = pack.AddComponent<Button>();
            // Attached once for the page's life. OnDisable leaves the pack buttons alone, so
            // adding this in OnEnable instead would make one press buy several times after
            // reopening.
            buy.OnClick.AddListener(() => IAPManager.Purchase(id));
            v.oneTimeProducts.Add(pack);
        }

        var footer = Widgets.Node("Footer", root);
        // Anchored to both bottom corners with a zero width delta, so the footer is as wide as the
        // page and 100 high.
        footer.Rect().AnchorMin = Vector2.Zero;
        footer.Rect().AnchorMax = new Vector2(1, 0);
        footer.Rect().Pivot = new Vector2(0.5f, 0);
        footer.Rect().SizeDelta = new Vector2(0, 100);
        v.termsOfUseButton = page.Link(footer, ShopTexts.TermsOfUse, -200);
        v.privacyPolicyButton = page.Link(footer, ShopTexts.Privacy, 200);
        return page;
    }

    private Button Link(SceneObject footer, string text, float x)
    {
        var o = Widgets.Node(text, footer);
        o.Rect().Anchor = new Vector2(0.5f, 0.5f);
        o.Rect().SizeDelta = new Vector2(360, 80);
        o.Rect().AnchoredPosition = new Vector2(x, 0);
        Widgets.Text(o, text, Theme.Type.Caption, Theme.Colors.PrimaryDark, Theme.SemiBoldFont);
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// Makes one plan card with its ShopProduct, registers it in View and moves y down for the next
    /// card. Both buttons come back without handlers; the title and icon are returned because those
    /// of the rolls card change with the remote dice or ball setting.
    /// </summary>
    private (SceneObject card, Label title, Image icon) Card(SceneObject root, ShopProductType type, IconKind iconKind, string titleText, ref float y,
        out Button? button, out Button? info)
    {
        var card = ShopLayout.At(Widgets.Node(type.ToString(), root), 0, y, new Vector2(960, CardHeight - 20));
        y -= CardHeight;
        var face = Widgets.Surface(card, Theme.Colors.Surface, Theme.Radius.Large);
        var product = card.AddComponent<ShopProduct>();
        product.shopProductType = type;
        product.cardImage = face;
        button = card.AddComponent<Button>();
        button.TargetGraphic = face;
        product.purchaseButton = button;
        var badge = ShopLayout.At(Widgets.Node("IconBadge", card), -370, -25, new Vector2(160, 160));
        Widgets.Rounded(badge, Theme.Colors.PrimaryLight, 80).RaycastTarget = false;
        var icon = Widgets.Icon(badge, iconKind, 110);
        var title = ShopLayout.Txt(card, titleText, Theme.Type.Heading - 4, Theme.Colors.Ink, Theme.BoldFont, 20, -30, 480, 64, TextAlignment.Left, "Title");
        product.mealsCountText = ShopLayout.Txt(card, type == ShopProductType.rolls ? ShopTexts.RollsCardText : "", Theme.Type.Caption, Theme.Colors.InkSoft,
            Theme.MediumFont, 20, -100, 480, 50, TextAlignment.Left, "MealsCount");
        product.productPriceText = ShopLayout.Price(card, 20, -146, 480, Theme.Type.Body);
        product.productPriceText.Alignment = TextAlignment.Left;
        product.productPriceText.Color = Theme.Colors.PrimaryDark;
        product.productFrequency = ShopLayout.Txt(card, "paid monthly", Theme.Type.Small, Theme.Colors.InkFaint, Theme.MediumFont, 290, -150, 220, 40, TextAlignment.Right, "Frequency").Owner;
        if (type is ShopProductType.meal_1 or ShopProductType.meal_3 or ShopProductType.rolls)
        {
            var bonus = Widgets.Pill(card, "+ free delivery", Theme.Colors.Secondary.WithAlpha(0.16f), Theme.Colors.SecondaryDark, "FreeDeliveryBonus");
            ShopLayout.At(bonus, 280, -22);
            product.freeDeliveryBonuses.Add(bonus);
        }
        product.purchasedCheckmark = ShopLayout.CheckMark(card, 430, -120);
        info = Widgets.IconButton(card, IconKind.Info, null, 64, Theme.Colors.InkFaint, Theme.Colors.Surface);
        ShopLayout.At(info.Owner, 430, -26, new Vector2(64, 64));
        View.infos.Add(info.Owner.Transform);
        View.shopProducts.Add(product);
        return (card, title, icon);
    }
}
