/*
 * Builds the rolls page in code and keeps references to the parts that the page logic later reads
 * and changes. Build lays out a card with six daily plans, six one-time packs, the price, the
 * purchase button and two links, and stores them in Parts. The logic half of the class reaches
 * them through View and ties each button to its product by its position in the lists. That makes
 * the order of the two roll arrays part of the purchase logic. Listeners and button texts are not
 * set here but when the page is first initialized or started.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class UnlimitedShippingPage
{
    internal sealed class Parts
    {
        public Button? backButton, backBackgroundButton, termsOfUseButton, privacyPolicyButton, purchaseButton;
        /// <summary>
        /// planButtons[i] and planButtonCheckMark[i] describe the same choice, as do the two
        /// one-time lists, so they must be filled in step.
        /// </summary>
        public List<UnlimitedShippingProduct> planButtons = [];
        public List<UnlimitedShippingOneTimeRolls> oneTimeButtons = [];
        public SceneObject? freeShippingText, mainCon;
        public List<SceneObject> planButtonCheckMark = [], oneTimeButtonCheckMark = [];
        public Label? planWeeksText, price, addExtraTMP;
        public List<Label> headers = [];
    }

    internal Parts? parts;

    /// <summary>
    /// Turns use of a page that didn't come from Build into a clear exception rather than a null
    /// reference somewhere later.
    /// </summary>
    internal Parts View => parts ?? throw new InvalidOperationException("The rolls page has no view.");

    /// <summary>
    /// Position i is bought as SelectPlan(i + 1). Reordering or adding an amount also means
    /// changing the price cases and both product id lists in the page logic.
    /// </summary>
    private static readonly int[] s_planRolls = [5, 10, 20, 50, 100, 200];
    /// <summary>
    /// Position i is bought as SelectOneTime(i), so it must match oneTimeIDs and the prices chosen
    /// there.
    /// </summary>
    private static readonly int[] s_packRolls = [35, 70, 140, 280, 560, 1180];

    /// <summary>Draws one die (or ball), or a small heap of them, into <paramref name="icon"/>.</summary>
    internal static void DrawRolls(SceneObject? icon, RollsPicture picture)
    {
        if (icon == null) return;
        // Clears the earlier picture so that redrawing doesn't stack icons. The children are
        // copied to a list first because destroying them can change the collection being walked.
        foreach (var child in icon.Children.ToList()) child.Destroy();
        var kind = picture.Balls ? IconKind.ToyBall : IconKind.Dice;
        if (!picture.Many)
        {
            Widgets.Icon(icon, kind, 96);
            return;
        }
        // The heap is two icons of 74 side by side and a larger one of 80 between them, at a
        // higher offset.
        ShopLayout.At(Widgets.Icon(icon, kind, 74).Owner, -34, -6, new Vector2(74, 74), 0.5f);
        ShopLayout.At(Widgets.Icon(icon, kind, 74).Owner, 34, -6, new Vector2(74, 74), 0.5f);
        ShopLayout.At(Widgets.Icon(icon, kind, 80).Owner, 0, 26, new Vector2(80, 80), 0.5f);
    }

    /// <summary>Builds the page, inactive, under <paramref name="layer"/>.</summary>
    public static UnlimitedShippingPage Build(SceneObject layer)
    {
        var (root, background) = ShopLayout.DimmedRoot(layer, "UnlimitedShippingPage");
        var page = root.AddComponent<UnlimitedShippingPage>();
        // Set straight after the component is added, because OnEnable reads View and would throw
        // without it. The page therefore has to stay inactive until this is done.
        var v = page.parts = new Parts();
        v.backBackgroundButton = background;
        var (card, close) = ShopLayout.ClosableCard(root, new Vector2(980, 1720));
        (v.mainCon, v.backButton) = (card, close);
        v.headers.Add(ShopLayout.Txt(card, ShopTexts.RollsTitle, Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, 0, -40, 700, 90, name: "Header"));
        v.addExtraTMP = ShopLayout.Txt(card, ShopTexts.AddExtraRolls, Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, 0, -135, 800, 60, name: "AddExtra");
        ShopLayout.Txt(card, ShopTexts.DailyPlans, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.BoldFont, 0, -215, 900, 50, TextAlignment.Left, "PlansTitle");
        for (var i = 0; i < s_planRolls.Length; i++)
        {
            // Three columns by remainder and rows by whole division: i = 4 is column 1, row 1, so
            // x = -310 + 310 = 0 and y = -275 - 260 = -535. The last argument adds 52 to the
            // label's height for the plan's second line of text.
            var (button, description, icon, mark) = Choice(card, "Plan" + s_planRolls[i], -310 + i % 3 * 310, -275 - i / 3 * 260, new Vector2(290, 240), 52);
            description.Wrap = true;
            var product = button.Owner.AddComponent<UnlimitedShippingProduct>();
            (product.productDescription, product.icon, product.rollsAmount, product.Button) = (description, icon, s_planRolls[i], button);
            v.planButtons.Add(product);
            v.planButtonCheckMark.Add(mark);
        }
        v.freeShippingText = Widgets.Pill(card, ShopTexts.FreeShipping, Theme.Colors.Secondary.WithAlpha(0.16f), Theme.Colors.SecondaryDark, "FreeShipping");
        ShopLayout.At(v.freeShippingText, 0, -800);
        ShopLayout.Txt(card, ShopTexts.OneTimePacks, Theme.Type.Caption, Theme.Colors.InkSoft, Theme.BoldFont, 0, -880, 900, 50, TextAlignment.Left, "PacksTitle");
        for (var i = 0; i < s_packRolls.Length; i++)
        {
            // The same grid with lower rows: i = 5 lands at x = 310 and y = -940 - 185 = -1125.
            // Pack texts have one line, so no extra label height is asked for.
            var (button, description, icon, mark) = Choice(card, "Pack" + s_packRolls[i], -310 + i % 3 * 310, -940 - i / 3 * 185, new Vector2(290, 170), 0);
            var pack = button.Owner.AddComponent<UnlimitedShippingOneTimeRolls>();
            (pack.productDescription, pack.icon, pack.rollsAmount, pack.Button) = (description, icon, s_packRolls[i], button);
            v.oneTimeButtons.Add(pack);
            v.oneTimeButtonCheckMark.Add(mark);
        }
        v.price = ShopLayout.Price(card, 0, -1320, 900, 80);
        v.price.Color = Theme.Colors.PrimaryDark;
        // The fixed wording holds because SelectPlan picks only monthly products; SelectOneTime
        // hides this line, since a pack doesn't renew.
        v.planWeeksText = ShopLayout.Txt(card, "Renews every month, cancel any time in the store", Theme.Type.Caption, Theme.Colors.InkSoft,
            Theme.MediumFont, 0, -1405, 900, 50, name: "PlanWeeks");
        v.purchaseButton = Widgets.PrimaryButton(card, ShopTexts.Purchase, null, IconKind.Dice, 640);
        ShopLayout.At(v.purchaseButton.Owner, 0, -1480);
        // The links get their click actions in OnEnable, not in StartOnce like the other buttons.
        v.termsOfUseButton = Link(card, ShopTexts.TermsOfUse, -200);
        v.privacyPolicyButton = Link(card, ShopTexts.Privacy, 200);
        return page;
    }

    /// <summary>
    /// The text doubles as the node's name, and both links share one height, so only x sets them
    /// apart.
    /// </summary>
    private static Button Link(SceneObject card, string text, float x)
    {
        var o = ShopLayout.At(Widgets.Node(text, card), x, -1630, new Vector2(360, 70));
        Widgets.Text(o, text, Theme.Type.Caption, Theme.Colors.PrimaryDark, Theme.SemiBoldFont);
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// Makes the shared look of plans and packs, with an empty icon node and an empty label that
    /// RollsButton.Init fills later. The caller adds the component that decides the wording.
    /// </summary>
    private static (Button Button, Label Description, SceneObject Icon, SceneObject Mark) Choice(SceneObject card, string name, float x, float y,
        Vector2 size, float descriptionDrop)
    {
        var o = ShopLayout.At(Widgets.Node(name, card), x, y, size);
        var face = Widgets.Surface(o, Theme.Colors.SurfaceSunk, Theme.Radius.Medium);
        var button = o.AddComponent<Button>();
        // Names the surface as the graphic the button acts on, since the button sits on the node
        // around it.
        button.TargetGraphic = face;
        var icon = ShopLayout.At(Widgets.Node("Icon", o), 0, -14, new Vector2(120, 110));
        var description = ShopLayout.Txt(o, "", Theme.Type.Caption, Theme.Colors.Ink, Theme.BoldFont, 0, -118, size.X - 20, 50 + descriptionDrop, name: "Description");
        // Placed from the width, near the right edge: 290 / 2 - 34 = 111. Highlight shows it for
        // the selected choice only.
        var mark = ShopLayout.CheckMark(o, size.X / 2 - 34, 10, 60);
        return (button, description, icon, mark);
    }
}
