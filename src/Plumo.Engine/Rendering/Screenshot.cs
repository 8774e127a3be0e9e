using Raylib_cs;

namespace Plumo.Engine;

/// <summary>Saves what the window shows as a PNG. Windowed, main thread, while a frame is being drawn.</summary>
public static class Screenshot
{
    public static void CaptureScreen(string path)
    {
        Rlgl.DrawRenderBatchActive(); // flush batched draws so the read-back sees them
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(image, path)) Log.Error($"Screenshot could not be written to {path}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>What the window shows, as RGBA bytes with rows from the top.</summary>
    internal static unsafe byte[] ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
