using Plumo.Engine;
using Plumo.Platform.Device;

/// <summary>
/// Shares a screenshot with a subject and a text, or a text alone, through the device's share sheet. Pages reach it
/// only through the two process-wide actions; while no manager exists a share is dropped. The screenshot is taken at
/// the end of the frame it was asked in, after everything is drawn; a headless run draws nothing and captures nothing.
/// Main thread only.
/// </summary>
public sealed class ShareManager : Component
{
    public const string FileName = "shared img.png";

    public static Action<string, string>? InitAction;
    public static Action<string>? ShareTextAction;

    /// <summary>The device's share sheet; on the desktop the game's "Share" sheet.</summary>
    public static IShareSheet Sheet { get; set; } = new UnboundShareSheet();

    public static string SharedImagePath => Path.Combine(AppFolders.TemporaryCachePath, FileName);

    protected override void Start()
    {
        InitAction += Share;
        ShareTextAction += ShareText;
    }

    protected override void OnDestroy()
    {
        InitAction -= Share;
        ShareTextAction -= ShareText;
    }

    private void Share(string subject, string text) => Utility.SafeFireAndForget(ShareScreenshot(subject, text));

    private async Task ShareScreenshot(string subject, string text)
    {
        FirebaseAnalyticsEvents.Share();
        await GameTask.EndOfFrame();
        var path = SharedImagePath;
        // An earlier picture never stands in for this one; a headless run shares none.
        if (File.Exists(path)) File.Delete(path);
        if (!Application.IsHeadless) Screenshot.CaptureScreen(path);
        Sheet.ShareFile(path, subject, text);
    }

    private static void ShareText(string text) => Sheet.ShareText(text);

    private sealed class UnboundShareSheet : IShareSheet
    {
        public void ShareFile(string path, string subject, string text) => Seam.NotBound(nameof(IShareSheet), nameof(ShareFile));

        public void ShareText(string text) => Seam.NotBound(nameof(IShareSheet), nameof(ShareText));
    }
}
