/*
 * Shows the shell's own dialogs, tooltip, cloud transition and error popups over the widget sheet.
 * The pages work on g.Shell or on static managers rather than on the game's hub. None sets
 * ReadyWhen, so what a picture catches depends on the Seconds in its attribute.
 */
using Plumo.Engine;

namespace Plumo.Game.Tests.App.Gallery;

/// <summary>Every widget and icon on one sheet, and the shell's dialogs, tooltip and cloud transition over it.</summary>
internal static class ShellGalleryPages
{
    /// <summary>
    /// The sheet scene is the whole picture, so there is nothing to set up; the discard only marks
    /// the parameter as deliberately unused.
    /// </summary>
    [GalleryPage("widget-sheet", Scene = GalleryScene.Sheet, Seconds = 0.3f)]
    public static void Sheet(GalleryContext g) => _ = g;

    /// <summary>
    /// The result is discarded: nobody answers in the gallery, and the dialog has to stay open for
    /// the picture.
    /// </summary>
    [GalleryPage("shell-confirmation", Scene = GalleryScene.Sheet, Seconds = 0.6f)]
    public static void Confirmation(GalleryContext g) =>
        _ = g.Shell.AlertDialog.ShowConfirmation("Leave the game?", "Your rolls and boxes are kept for next time.", "Leave", "Stay");

    [GalleryPage("shell-attention", Scene = GalleryScene.Sheet, Seconds = 0.8f)]
    public static void Attention(GalleryContext g) =>
        g.Shell.AttentionPopUp.ShowAttentionPopup("A new version!", "Update Plumo to keep caring for your dogs.", true, true, true,
            positiveText: "Update", negativeText: "Later");

    [GalleryPage("shell-simple", Scene = GalleryScene.Sheet, Seconds = 0.4f)]
    public static void Simple(GalleryContext g) => g.Shell.SimplePopUp.Init("Well done!", "You filled Luna's box. It ships to her shelter today.", "Collect");

    [GalleryPage("shell-tooltip", Scene = GalleryScene.Sheet, Seconds = 0.8f)]
    public static void ToolTip(GalleryContext g) => ToolTipManager.ShowToolTip(ToolTipManager.ToolTipMessages!.trustInfo, 5);

    [GalleryPage("shell-transition", Scene = GalleryScene.Sheet, Seconds = 1.2f)]
    public static void Transition(GalleryContext g)
    {
        // The texts are set while the page is being prepared, and only then is its owner switched
        // on. With openOnly the call asks for the opening half alone.
        g.Shell.TransitionPage.Init("Find the dog!", "Luna hides somewhere on the board", openOnly: true);
        g.Shell.TransitionPage.Owner.SetActive(true);
    }

    [GalleryPage("shell-server-error", Scene = GalleryScene.Sheet, Seconds = 0.3f)]
    public static void ServerError(GalleryContext g)
    {
        // The component is enabled just around the report and switched off again before the method
        // returns, so it does not stay on during the picture.
        g.Shell.InternetConnection.Enabled = true;
        InternetConnection.ReportServerNotResponding("test");
        g.Shell.InternetConnection.Enabled = false;
    }

    /// <summary>
    /// The exception is only built and handed over, never thrown, so it carries no stack trace.
    /// </summary>
    [GalleryPage("shell-services-error", Scene = GalleryScene.Sheet, Seconds = 0.3f)]
    public static void ServicesError(GalleryContext g) => g.Shell.FirebaseErrorPopUp.Init(new InvalidOperationException("no services"));
}
