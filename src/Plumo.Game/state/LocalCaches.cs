using Plumo.Engine;

/// <summary>Where the game's local cache files live, and how they are replaced.</summary>
public static class LocalCaches
{
    private static string? s_folder;

    /// <summary>
    /// The persistent data folder of this program. Until the app points it at the engine's folder it is a
    /// "Plumo" folder under the user's local application data.
    /// </summary>
    public static string Folder
    {
        get => s_folder ??= Path.Combine(
            System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData), "Plumo");
        set => s_folder = value;
    }

    /// <summary>
    /// Replaces the file with the text in one step: a reader sees the old file or the new one, never half of
    /// either. Throws on failure, leaving the earlier file as it was.
    /// </summary>
    public static void WriteAtomically(string path, string text)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e)
        {
            Log.Warning($"Could not remove the temporary file {path}: {e.Message}");
        }
    }
}
