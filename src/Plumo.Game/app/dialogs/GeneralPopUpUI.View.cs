using System.Numerics;
using Plumo.Engine;

public sealed partial class GeneralPopUpUI
{
    /// <summary>Builds the popup, hidden; the popup's root is its own object, so closing it drops the handlers.</summary>
    public static GeneralPopUpUI Create(SceneObject parent)
    {
        var parts = DialogView.Build(parent, "GeneralPopUp", new Vector2(900, 720), "", "");
        var no = DialogView.Secondary(parts, "No", 340);
        var yes = DialogView.Primary(parts, "Yes", 340);
        var popup = parts.Root.AddComponent<GeneralPopUpUI>();
        popup.goParent = parts.Root;
        popup.txtTitle = parts.Title;
        popup.txtMessage = parts.Message;
        popup.btnYes = yes;
        popup.txtBtnYes = DialogView.CaptionOf(yes);
        popup.btnNo = no;
        popup.txtBtnNo = DialogView.CaptionOf(no);
        return popup;
    }
}
