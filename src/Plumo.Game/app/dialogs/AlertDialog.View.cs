using System.Numerics;
using Plumo.Engine;

public sealed partial class AlertDialog
{
    /// <summary>The card's height for a short message; a longer one makes it taller.</summary>
    public const float CardHeight = 720;

    /// <summary>Builds the dialog, hidden, under <paramref name="parent"/>: dimmer, card, title, message, two buttons.</summary>
    public static AlertDialog Create(SceneObject parent)
    {
        var parts = DialogView.Build(parent, "AlertDialog", new Vector2(900, CardHeight), "", "");
        var cancel = DialogView.Secondary(parts, "Cancel", 340);
        var confirm = DialogView.Primary(parts, "OK", 340);
        parts.Body.Transform.LocalScale = Vector3.Zero; // a closed dialog sits at scale 0 and grows from there
        var dialog = parts.Root.AddComponent<AlertDialog>();
        dialog.dimmerImage = parts.Dimmer;
        dialog.popupTransform = parts.Body.Rect();
        dialog.titleLabel = parts.Title;
        dialog.messageLabel = parts.Message;
        dialog.confirmButton = confirm;
        dialog.cancelButton = cancel;
        dialog.confirmButtonLabel = DialogView.CaptionOf(confirm);
        dialog.cancelButtonLabel = DialogView.CaptionOf(cancel);
        return dialog;
    }
}
