namespace Plumo.Platform.Device;

/// <summary>
/// The device's share sheet: the player picks where a picture or a text goes, and the caller never learns what
/// happened after. The desktop has none: the game shows the shared content with ways to keep it.
/// </summary>
public interface IShareSheet
{
    /// <summary>Shares a file (a picture) with a subject and a text; no MIME type is given. Main thread.</summary>
    void ShareFile(string path, string subject, string text);

    /// <summary>Shares a text alone. Main thread.</summary>
    void ShareText(string text);
}
