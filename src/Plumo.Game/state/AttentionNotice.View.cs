/*
 * Creates the canvas, the dimmer, the card and two empty labels in code, then hands the panel and
 * labels to an AttentionNotice component on the canvas, whose Apply fills and shows them from the
 * pending notice.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class AttentionNotice
{
    /// <summary>Builds the notice, hidden, on a canvas of its own above every page.</summary>
    public static AttentionNotice Build(SceneObject parent)
    {
        var canvasObject = SceneObject.Create<RectTransform>("AttentionCanvas", parent);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 1000;

        var root = Widgets.Node("AttentionNotice", canvasObject);
        root.Rect().Stretch();
        var dimmer = root.AddComponent<Image>();
        dimmer.Color = Theme.Colors.Dimmer;

        var card = Widgets.Card(root, new Vector2(900, 760), "Frame", Theme.Radius.Large + 8);
        var disc = Widgets.Node("Disc", card, new Vector2(220, 220));
        disc.Rect().Anchor = new Vector2(0.5f, 1);
        disc.Rect().Pivot = new Vector2(0.5f, 1);
        disc.Rect().AnchoredPosition = new Vector2(0, -60);
        var discImage = disc.AddComponent<Image>();
        discImage.Sprite = Theme.CircleSprite;
        discImage.Color = Theme.Colors.PrimaryLight;
        discImage.RaycastTarget = false;
        Widgets.Icon(disc, IconKind.Gear, 130, Theme.Colors.PrimaryDark);

        var title = Widgets.Text(card, "", Theme.Type.Title, Theme.Colors.Ink, Theme.BoldFont, name: "Title");
        title.Owner.Rect().Stretch(40, 300, 40, 330);
        var text = Widgets.Text(card, "", Theme.Type.Body, Theme.Colors.InkSoft, Theme.MediumFont, name: "Text");
        text.Owner.Rect().Stretch(60, 60, 60, 470);
        root.SetActive(false);

        // The component sits on the canvas, not on the panel that it switches, so hiding the panel
        // leaves the component's own object active.
        var notice = canvasObject.AddComponent<AttentionNotice>();
        notice.panel = root;
        notice.titleLabel = title;
        notice.textLabel = text;
        // Apply returns early while the panel or a label is unset, so this call after the three
        // assignments is what brings up a notice that Show requested before the build.
        notice.Apply();
        return notice;
    }
}
