/*
 * Builds one canvas, laid out by hand in a 1080 by 1920 space, that shows the widget factories and
 * icons together. The window test renders it for people to look at, and WidgetsTests drives the
 * same sheet with clicks and typing. Build works from top to bottom and returns the widgets the
 * tests need in a Parts record. The button handlers add a word to one shared list, so a test can
 * read which presses arrived and in what order. The texts, starting values and words are asserted
 * in WidgetsTests, so a change here must be matched there.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

namespace Plumo.Game.Tests.App;

/// <summary>One canvas with every widget factory and every icon, as a page would use them.</summary>
internal static class WidgetSheet
{
    /// <summary>
    /// Pressed is the same list the handlers write to, not a snapshot, so presses made after Build
    /// has returned show up in it. PopupRoot is the whole popup, dimmer included, and not the frame
    /// inside it.
    /// </summary>
    public sealed record Parts(SceneObject Canvas, Button Feed, Button Later, SceneObject PopupRoot, TextInput Nickname,
        Toggle Sound, Counter Kibbles, ProgressBar Health, List<string> Pressed);

    /// <summary>
    /// Needs an engine host that is already set up, since it creates scene objects. Bands are
    /// placed by their distance from the top: the card covers 355 to 915, the icons 960 to 1380,
    /// the controls 1420 to 1550, the fields 1565 to 1685 and the popup 1700 to 1920. Making one
    /// taller means moving those below it.
    /// </summary>
    public static Parts Build()
    {
        var pressed = new List<string>();
        var root = SceneObject.Create<RectTransform>("Sheet");
        root.AddComponent<Canvas>();
        // This is a static setting of Canvas, so it is not tied to this sheet's root object.
        Canvas.LetterboxColor = Theme.Colors.BackgroundDeep;
        var background = Widgets.Node("Background", root);
        background.Rect().Stretch();
        background.AddComponent<Image>().Color = Theme.Colors.Background;

        Widgets.PageHeader(root, "Luna's Day", () => pressed.Add("back"));

        var counters = Widgets.Node("Counters", root);
        Place(counters, 0, 225, 1080, 100);
        var row = counters.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ChildAlignment = TextAlignment.Center;
        // With these off, the row leaves each pill the width its factory gave it and only spaces
        // and centres them.
        row.ChildControlWidth = row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        // The amounts cover both ways a counter is written: 1250 shows as "1,250" with a
        // separator, while 12,400 below is shortened to "12.4K". This counter alone is returned,
        // because a test changes its value.
        var kibbles = Widgets.CounterPill(counters, IconKind.Kibble, 1250);
        Widgets.CounterPill(counters, IconKind.Heart, 38);
        Widgets.CounterPill(counters, IconKind.Dice, 12_400);

        var card = Widgets.Card(root, new Vector2(980, 560));
        Place(card, 50, 355, 980, 560);
        var title = Widgets.Text(card, "Luna is hungry", Theme.Type.Heading, Theme.Colors.Ink, Theme.BoldFont, TextAlignment.TopLeft);
        title.Owner.Rect().Stretch(56, 470, 260, 44);
        var pill = Widgets.Pill(card, "NEW", Theme.Colors.Heart, Theme.Colors.OnPrimary);
        pill.Rect().Anchor = new Vector2(1, 1);
        pill.Rect().Pivot = new Vector2(1, 1);
        pill.Rect().AnchoredPosition = new Vector2(-50, -46);
        // The tags here are live markup, unlike the escaped name in the popup's note below.
        var body = Widgets.Text(card, "A warm <b>meal</b> and a <color=#FF5C7A>cuddle</color> keep her tail wagging. " +
            "Fill the bowl before the shelter's evening walk!", Theme.Type.Caption, Theme.Colors.InkSoft, Theme.MediumFont, TextAlignment.TopLeft);
        body.Owner.Rect().Stretch(56, 300, 56, 120);
        body.LineSpacing = 1.1f;
        var healthLabel = Widgets.Text(card, "Health", Theme.Type.Small, Theme.Colors.InkSoft, Theme.SemiBoldFont, TextAlignment.Left);
        healthLabel.Owner.Rect().Stretch(56, 226, 700, 290);
        var health = Widgets.ProgressBar(card, new Vector2(700, 48), 0.7f);
        Place(health.Owner, 224, 290, 700, 48, card);
        var feed = Widgets.PrimaryButton(card, "Feed Luna", () => pressed.Add("feed"), IconKind.MealBowl, 520);
        // Feed runs from 56 to 576 and Later from 604 to 924, which leaves a gap of 28 and the
        // same margin of 56 on both sides of the 980-wide card.
        Place(feed.Owner, 56, 400, 520, Widgets.ButtonHeight, card);
        var later = Widgets.SecondaryButton(card, "Later", () => pressed.Add("later"), width: 320);
        Place(later.Owner, 604, 400, 320, Widgets.ButtonHeight, card);

        // The zero size is only a placeholder for the factory; Place sets the real one on the next
        // line.
        var iconsCard = Widgets.Card(root, Vector2.Zero, "IconsCard");
        Place(iconsCard, 50, 960, 980, 420);
        var grid = Widgets.Node("Grid", iconsCard);
        grid.Rect().Stretch(24, 18, 24, 18);
        var g = grid.AddComponent<GridLayoutGroup>();
        // Nine cells across take 9 x 86 + 8 x 12 = 870 units, and a tenth would need 968, more
        // than the 932 left inside the side insets. Four rows take 374 of the 384 units of height,
        // so the card has room for 36 icons.
        g.CellSize = new Vector2(86, 86);
        g.Spacing = new Vector2(12, 10);
        g.ChildAlignment = TextAlignment.Center;
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            var cell = Widgets.Node(kind.ToString(), grid);
            // A tintable icon is drawn small, in white-on-colour style, on a rounded plate; the
            // others carry their own colours, so they get no plate or tint and fill more of the
            // cell, 80 units instead of 52.
            if (Icons.IsTintable(kind)) Widgets.Surface(cell, Theme.Colors.Primary, 30, drop: 4, shadowAlpha: 0.12f);
            var icon = Widgets.Icon(cell, kind, Icons.IsTintable(kind) ? 52 : 80);
            if (Icons.IsTintable(kind)) icon.Color = Theme.Colors.OnPrimary;
        }

        var controls = Widgets.Node("Controls", root);
        Place(controls, 50, 1420, 980, 130);
        var line = controls.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 20;
        line.ChildAlignment = TextAlignment.Left;
        line.ChildControlWidth = line.ChildForceExpandWidth = line.ChildForceExpandHeight = false;
        var sound = Widgets.Switch(controls, true);
        Widgets.Switch(controls, false);
        foreach (var kind in new[] { IconKind.Gear, IconKind.Share, IconKind.Info })
        {
            // Each pass of the loop has its own kind, so each handler adds its own name, such as
            // "Gear", and not the last one.
            Widgets.IconButton(controls, kind, () => pressed.Add(kind.ToString()));
        }
        Widgets.Pill(controls, "Level 3", Theme.Colors.Secondary, Theme.Colors.OnPrimary);

        var fields = Widgets.Node("Fields", root);
        Place(fields, 50, 1565, 980, 120);
        // Left empty so that its placeholder shows. The two 470-wide fields hang from the left and
        // right edges of the 980-wide row, which leaves 40 between them.
        var nickname = Widgets.TextField(fields, "Your nickname", width: 470);
        nickname.RectTransform.Anchor = new Vector2(0, 0.5f);
        nickname.RectTransform.Pivot = new Vector2(0, 0.5f);
        var password = Widgets.TextField(fields, "Password", password: true, width: 470);
        password.RectTransform.Anchor = new Vector2(1, 0.5f);
        password.RectTransform.Pivot = new Vector2(1, 0.5f);
        // Nine characters, which a test expects to see as nine bullets and not as the text itself.
        password.Text = "woof-woof";

        var popupArea = Widgets.Node("PopupArea", root);
        Place(popupArea, 0, 1700, 1080, 220);
        var (popup, content) = Widgets.PopupFrame(popupArea, "Box shipped!", () => pressed.Add("close"), new Vector2(900, 260));
        // Fills popupArea only, so the dimmer covers the bottom 220 units and the widgets above it
        // can still be pressed.
        popup.Rect().Stretch();
        ((RectTransform)popup.Find("Frame")!.Transform).AnchoredPosition = new Vector2(0, -15);
        var note = Widgets.Text(content, "", Theme.Type.Caption, Theme.Colors.InkSoft);
        // Escape makes the tags in the name show as typed, as they must when a player's name holds
        // markup; without it "Sam" would be read as bold text.
        note.Text = "Thank you, " + RichText.Escape("<b>Sam</b>") + "!";

        return new Parts(root, feed, later, popup, nickname, sound, kibbles, health, pressed);
    }

    /// <summary>Places an object by its top-left corner and size, in units from the top left of the parent.</summary>
    private static void Place(SceneObject o, float left, float top, float width, float height, SceneObject? _ = null)
    {
        // Anchor and pivot both sit at the top left, so SizeDelta is the plain size and the
        // position is measured from the parent's corner. Y grows upwards, hence the minus: a top
        // of 355 becomes -355. The last parameter is ignored; the parent is the one the object
        // already has.
        var rt = o.Rect();
        rt.Anchor = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(left, -top);
    }
}
