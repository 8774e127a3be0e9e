/*
 * Builds the startup failure popup from the shared dialog parts, with a consent switch above a
 * single contact button. The popup stays hidden until its component is given the error and
 * activates the root.
 */
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;

public sealed partial class FirebaseErrorPopUp
{
    public const string TitleText = "Plumo can't start";
    public const string MessageText =
        "The game's online services did not start. Please check your connection and restart Plumo. If it keeps happening, tell us and we'll help.";
    public const string ConsentText = "Copy an error report for our team";
    public const string ButtonText = "Contact us";

    /// <summary>Builds the popup, hidden: no way to dismiss it, the player restarts the game.</summary>
    public static FirebaseErrorPopUp Create(SceneObject parent)
    {
        // The 280 units hold the 100-unit consent row at the top and the contact button at the
        // bottom; the message area ends 24 units above them.
        var parts = DialogView.Build(parent, "FirebaseErrorPopUp", new Vector2(920, 900), TitleText, MessageText, buttonsHeight: 280);
        DialogView.Badge(parts, Theme.Colors.Danger, DialogGlyphs.SleepingServer);
        var column = parts.Buttons.GetComponent<HorizontalLayoutGroup>()!;
        // The shared row layout would set its children side by side; with it off, the anchors set
        // below stack them.
        column.Enabled = false;
        var consentRow = Widgets.Node("Consent", parts.Buttons, new Vector2(800, 100));
        consentRow.Rect().Anchor = new Vector2(0.5f, 1);
        consentRow.Rect().Pivot = new Vector2(0.5f, 1);
        var toggle = Widgets.Switch(consentRow, false);
        toggle.RectTransform.Anchor = new Vector2(0, 0.5f);
        toggle.RectTransform.Pivot = new Vector2(0, 0.5f);
        var consent = Widgets.Text(consentRow, ConsentText, Theme.Type.Caption, Theme.Colors.Ink, Theme.MediumFont, TextAlignment.Left);
        consent.RectTransform.Stretch(180, 0, 0, 0);
        var contact = DialogView.Primary(parts, ButtonText, 520);
        contact.RectTransform.Anchor = new Vector2(0.5f, 0);
        contact.RectTransform.Pivot = new Vector2(0.5f, 0);
        contact.RectTransform.AnchoredPosition = Vector2.Zero;
        // The root is still inactive here, so the button is assigned before OnEnable looks for it
        // to add the click listener.
        var popup = parts.Root.AddComponent<FirebaseErrorPopUp>();
        popup.toggle = toggle;
        popup.button = contact;
        return popup;
    }
}
