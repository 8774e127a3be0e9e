using Raylib_cs;

namespace Plumo.Engine;

/// <summary>The system clipboard in a window; a private one headless. Main thread only.</summary>
public static class Clipboard
{
    private static string s_headless = "";

    public static string GetText()
    {
        if (Application.IsHeadless) return s_headless;
        return Raylib.GetClipboardText_() ?? "";
    }

    public static void SetText(string? text)
    {
        text ??= "";
        if (Application.IsHeadless) s_headless = text;
        else Raylib.SetClipboardText(text);
    }
}
