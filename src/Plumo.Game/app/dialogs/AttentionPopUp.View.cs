/*
 * Assembles the attention dialog's object tree and hands its parts to the component that shows and
 * hides them. The shared dialog builder makes the hidden backdrop and card; the badge and buttons
 * then go onto that card.
 */
using System.Numerics;
using Plumo.Engine;

public sealed partial class AttentionPopUp
{
    /// <summary>Builds the dialog under <paramref name="parent"/>: the component on a holder, its backdrop and body hidden.</summary>
    public static AttentionPopUp Create(SceneObject parent)
    {
        var holder = Widgets.Node("AttentionPopUp", parent);
        holder.Rect().Stretch();
        var parts = DialogView.Build(holder, "Backdrop", new Vector2(920, 820), "", "");
        DialogView.Badge(parts, Theme.Colors.Gold, DialogGlyphs.Attention);
        var negative = DialogView.Secondary(parts, "Not now", 360);
        var positive = DialogView.Primary(parts, "OK", 360);
        var back = DialogView.CornerClose(parts.Body);
        var popup = holder.AddComponent<AttentionPopUp>();
        // Showing and hiding switch this backdrop and the card, not the holder, so the component's
        // own object keeps its active state while the dialog is closed.
        popup.bg = parts.Root;
        popup.container = parts.Body;
        popup.title = parts.Title;
        popup.description = parts.Message;
        popup.positiveButton = positive;
        popup.positiveButtonText = DialogView.CaptionOf(positive);
        popup.negativeButton = negative;
        popup.negativeButtonText = DialogView.CaptionOf(negative);
        popup.backButton = back;
        return popup;
    }
}
