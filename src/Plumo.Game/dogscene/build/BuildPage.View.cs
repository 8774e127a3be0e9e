/*
 * Builds the page's widget tree in code and wires each widget into the fields that the other half
 * of the class reads. Build creates the root, attaches the BuildPage component to it, fills it
 * from back to front, and hides it before returning it. UpgradeCard, Band and Place are its layout
 * helpers. The texts set here are placeholders: InitAsync and UpdateUI write the real numbers once
 * a record is loaded, and ShowInteractable then switches the two upgrade buttons.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class BuildPage
{
    public const string Title = "Build the shelter";
    public const string HousesTitle = "Homes";
    public const string HousesNote = "A home for each adopted dog that got a box";
    public const string ShelterTitle = "Shelter";
    public const string ShelterNote = "Raise it by caring for more of its dogs";
    public const string HouseButtonText = "Build";
    public const string ShelterButtonText = "Upgrade";

    /// <summary>Builds the page, hidden: a header, the shelter's level picture, and the two upgrade cards at the bottom.</summary>
    public static BuildPage Build(SceneObject parent)
    {
        var root = Widgets.Node("BuildPage", parent);
        root.Rect().Stretch();
        // The shelter's village, drawn by its own camera, fills the page behind the header and the cards.
        var village = Widgets.Node("Village", root);
        village.Rect().Stretch();
        // The component sits on the root itself, so its Owner is the whole page and BackLogic
        // hides everything by deactivating it.
        var page = root.AddComponent<BuildPage>();
        page.villageView = village.AddComponent<RawImage>();

        var header = Widgets.PageHeader(root, Title, null);
        var back = Widgets.IconButton(header, IconKind.BackArrow, size: 108);
        back.RectTransform.Anchor = new Vector2(0, 0.5f);
        // With the pivot on the left edge, the 36 below is the gap between the header's edge and
        // the button's edge.
        back.RectTransform.Pivot = new Vector2(0, 0.5f);
        back.RectTransform.AnchoredPosition = new Vector2(36, 0);
        page.backButton = back;

        var levelCard = Widgets.Card(root, new Vector2(760, 190), "LevelCard");
        Place(levelCard, 0.5f, 1, -330);
        // Each slot gets the same sprite, so UpdateUI shows the same picture at each level until
        // other sprites are put into this array.
        for (var i = 0; i < page.shelterLevels.Length; i++) page.shelterLevels[i] = Icons.Get(IconKind.Build);
        page.shelterMainIcon = Widgets.Icon(levelCard, IconKind.Build, 140);
        page.shelterMainIcon.RectTransform.Anchor = new Vector2(0, 0.5f);
        page.shelterMainIcon.RectTransform.AnchoredPosition = new Vector2(120, 0);

        // The width is fixed and does not follow MaxShelterLevel. Four stars of 84 with gaps of 12
        // take 372 of the 400; five would need 468.
        var levels = Widgets.Node("Levels", levelCard, new Vector2(4 * 100, 90));
        levels.Rect().Anchor = new Vector2(0.5f, 0.5f);
        levels.Rect().AnchoredPosition = new Vector2(90, 36);
        var row = levels.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildAlignment = TextAlignment.Center;
        // The list order matters: UpdateUI lights the stars from index 0 upwards.
        for (var i = 0; i < BuildManager.MaxShelterLevel; i++) page.sheltersUpgradeIcons.Add(Widgets.Icon(levels, IconKind.Star, 84));

        var level = Widgets.Text(levelCard, "", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "Level");
        level.RectTransform.Anchor = new Vector2(0.5f, 0.5f);
        level.RectTransform.SizeDelta = new Vector2(460, 70);
        level.RectTransform.AnchoredPosition = new Vector2(90, -44);
        page.levelTMP = level;

        var error = Widgets.Text(root, LoadFailedText, Theme.Type.Body, Theme.Colors.Danger, Theme.BoldFont, name: "LoadFailed");
        error.RectTransform.Stretch(80, 0, 80, 0);
        // These anchors and the size below replace what Stretch set: the label hangs from the top
        // edge, as wide as the page less 160.
        error.RectTransform.AnchorMin = new Vector2(0, 1);
        error.RectTransform.AnchorMax = new Vector2(1, 1);
        error.RectTransform.SizeDelta = new Vector2(-160, 120);
        error.RectTransform.AnchoredPosition = new Vector2(0, -520);
        error.Owner.SetActive(false);
        page.errorTMP = error;

        var buttons = Widgets.Node("ButtonCon", root, new Vector2(980, 640));
        Place(buttons, 0.5f, 0, 360);
        // Cards 470 wide at -250 and 250 leave a gap of 30 and take 970 of the row's 980.
        page.houseUgradeButton = UpgradeCard(buttons, -250, IconKind.Heart, HousesTitle, HousesNote, HouseButtonText, out page.houseUpgradeTMP);
        page.shelterUpgradeButton = UpgradeCard(buttons, 250, IconKind.Build, ShelterTitle, ShelterNote, ShelterButtonText, out page.shelterUpgradeTMP);
        root.SetActive(false);
        return page;
    }

    /// <summary>
    /// Returns the button and hands the count label out, so Build can store both straight into the
    /// page's fields.
    /// </summary>
    private static Button UpgradeCard(SceneObject parent, float x, IconKind icon, string title, string note, string action, out Label? count)
    {
        var card = Widgets.Card(parent, new Vector2(470, 640), title + "Card");
        card.Rect().AnchoredPosition = new Vector2(x, 0);
        var glyph = Widgets.Icon(card, icon, 130);
        glyph.RectTransform.Anchor = new Vector2(0.5f, 1);
        glyph.RectTransform.AnchoredPosition = new Vector2(0, -100);
        Band(Widgets.Text(card, title, Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, name: "Title"), -200, 70);
        // The dash stands until UpdateUI writes a count; InitAsync puts it back when no record
        // loads.
        var counter = Widgets.Text(card, "-", Theme.Type.Display, Theme.Colors.PrimaryDark, Theme.BoldFont, name: "Count");
        Band(counter, -300, 110);
        var caption = Widgets.Text(card, note, Theme.Type.Small, Theme.Colors.InkSoft, Theme.MediumFont, name: "Note");
        Band(caption, -400, 80);
        var button = Widgets.PrimaryButton(card, action, width: 380);
        button.DisabledColor = Vector4.One; // grey, not darkened: see ShowInteractable
        button.RectTransform.Anchor = new Vector2(0.5f, 0);
        button.RectTransform.AnchoredPosition = new Vector2(0, 90);
        count = counter;
        return button;
    }

    /// <summary>An upgrade button that cannot be pressed now shows grey, so that the count above it reads as the reason.</summary>
    private static void ShowInteractable(Button? button, bool interactable)
    {
        if (button == null) return;
        // The flag is more than a look: Upgrade refuses to run while it is false. The loop below
        // greys the images under the button as well.
        button.Interactable = interactable;
        foreach (var image in button.Owner.GetComponentsInChildren<Image>()) image.Greyscale = !interactable;
    }

    /// <summary>
    /// Lays a label across the card's top edge, 50 narrower than the card. The pivot is centred, so
    /// y is the distance from the top to the label's middle: -200 with height 70 covers 165 to 235,
    /// clear of the count, which covers 245 to 355.
    /// </summary>
    private static void Band(Label label, float y, float height)
    {
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-50, height);
        rt.AnchoredPosition = new Vector2(0, y);
    }

    /// <summary>
    /// Pins the object to one anchor point and shifts it only vertically: a negative y goes down
    /// from the top (anchorY 1), a positive y goes up from the bottom (anchorY 0).
    /// </summary>
    private static void Place(SceneObject o, float anchorX, float anchorY, float y)
    {
        var rt = o.Rect();
        rt.Anchor = new Vector2(anchorX, anchorY);
        rt.AnchoredPosition = new Vector2(0, y);
    }
}
