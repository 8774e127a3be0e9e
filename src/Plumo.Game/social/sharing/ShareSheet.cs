/*
 * Shows a shared picture or text in a HandOffSheet and lets the player copy the text or keep the
 * picture. ShareFile and ShareText both start with Sheet, which closes the sheet opened before and
 * stores the new one in Open, then add their lines and buttons. The button callbacks hold the path
 * and text they were created with, and report their result on that same sheet. Save does the
 * copying and throws on failure; SaveAndSay turns the expected failures into a message.
 */
using System.Globalization;
using System.Numerics;
using Plumo.Engine;
using Plumo.Engine.UI;
using Plumo.Platform.Device;

/// <summary>
/// The desktop's share sheet: the picture (when there is one), the subject and the text, with "Copy text" and
/// "Save picture", which keeps a copy in the data folder's "shared" folder under the time it was saved. Main thread.
/// </summary>
public sealed class ShareSheet : IShareSheet
{
    public const string Title = "Share";
    public const string SubjectCaption = "Subject";
    public const string TextCaption = "Text";
    public const string CopyText = "Copy text";
    public const string SavePicture = "Save picture";
    public const string CloseText = "Close";
    public const string SavedFolder = "shared";
    public const string TextCopied = "Text copied";
    public const string SavedTo = "Picture saved to ";
    public const string NotSaved = "The picture could not be saved";

    /// <summary>The sheet open now, if any.</summary>
    public static HandOffSheet? Open { get; private set; }

    /// <summary>The last picture "Save picture" wrote.</summary>
    public static string? LastSaved { get; private set; }

    public void ShareFile(string path, string subject, string text)
    {
        var sheet = Sheet(1400);
        sheet.Body.Rect().Stretch(60, 470, 60, 150);
        // A headless run hands over a path with no file behind it, so the thumbnail and the save
        // button depend on the file while the subject and text are shown regardless.
        if (File.Exists(path)) Thumbnail(sheet, path);
        sheet.Line(SubjectCaption, subject, "Subject");
        sheet.Line(TextCaption, text, "Text");
        sheet.Button(CopyText, () => Copy(sheet, text), primary: true);
        if (File.Exists(path)) sheet.Button(SavePicture, () => SaveAndSay(sheet, path), primary: false);
        sheet.Button(CloseText, sheet.Close, primary: false);
        sheet.Buttons.Rect().SizeDelta = new Vector2(-80, 420);
    }

    public void ShareText(string text)
    {
        var sheet = Sheet(860);
        sheet.Line(TextCaption, text, "Text");
        sheet.Button(CopyText, () => Copy(sheet, text), primary: true);
        sheet.Button(CloseText, sheet.Close, primary: false);
    }

    private static void Copy(HandOffSheet sheet, string text)
    {
        Clipboard.SetText(text);
        sheet.Say(TextCopied);
    }

    private static void SaveAndSay(HandOffSheet sheet, string path)
    {
        // The file is read at the moment of the click, not when the sheet opened, so it can be
        // gone by then; that raises an IOException and ends in the NotSaved message.
        try
        {
            sheet.Say(SavedTo + Save(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Utility.Log(nameof(ShareSheet), "The picture could not be saved: " + e.Message);
            sheet.Say(NotSaved);
        }
    }

    private static HandOffSheet Sheet(float height)
    {
        Open?.Close();
        return Open = HandOffSheet.Create("ShareSheet", Title, height);
    }

    /// <summary>Copies the picture to a new, time-named file in the data folder; two saves in one second get their own names.</summary>
    public static string Save(string path)
    {
        var folder = Path.Combine(AppFolders.PersistentDataPath, SavedFolder);
        Directory.CreateDirectory(folder);
        // The time uses hyphens because a colon is not allowed in Windows file names, and the
        // invariant culture keeps the digits and calendar the same on every device.
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        var target = Path.Combine(folder, $"plumo {stamp}.png");
        // Counting starts at 2, so a second save within the same second ends in " 2" and a third
        // in " 3".
        for (var n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"plumo {stamp} {n}.png");
        // This overload of Copy refuses to overwrite, so an existing picture is never replaced.
        // LastSaved changes only after the copy has succeeded.
        File.Copy(path, target);
        return LastSaved = target;
    }

    private static void Thumbnail(HandOffSheet sheet, string path)
    {
        var o = Widgets.Node("Thumbnail", sheet.Body, new Vector2(0, 300));
        o.AddComponent<LayoutElement>().PreferredHeight = 300;
        var image = o.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        try
        {
            var texture = Texture.Decode(File.ReadAllBytes(path), "shared");
            image.Sprite = new Sprite(texture);
        }
        catch (Exception e) when (e is IOException or ImageDecodeException)
        {
            Utility.Log(nameof(ShareSheet), "The picture could not be shown: " + e.Message);
            // An unreadable or undecodable picture hides its node, and the rest of the sheet is
            // still built.
            o.SetActive(false);
        }
    }
}
