using System.Diagnostics;
using Plumo.Engine;

namespace Plumo.Platform.Device;

/// <summary>
/// Opens web, mail and phone addresses with the desktop's own opener. The address goes to the opener as one
/// argument and never through a shell; any other kind of address (files, programs, custom schemes) is refused and
/// logged. Callable from any thread.
/// </summary>
public static class SystemBrowser
{
    public static readonly IReadOnlyList<string> AllowedSchemes = ["http", "https", "mailto", "tel"];

    /// <summary>Starts a program with one argument; replaced by tests.</summary>
    public static Action<string, string> Launcher { get; set; } = Launch;

    /// <summary>True when the address was handed to the opener.</summary>
    public static bool Open(string? url)
    {
        if (!IsAllowed(url, out var uri))
        {
            Log.Warning($"[SystemBrowser] Refused to open \"{url}\": only http, https, mailto and tel addresses open.");
            return false;
        }
        try
        {
            Launcher(Opener(), uri!.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"[SystemBrowser] Could not open {uri!.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute address of an allowed scheme, with no control characters.</summary>
    public static bool IsAllowed(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || url.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (!AllowedSchemes.Contains(parsed.Scheme, StringComparer.OrdinalIgnoreCase)) return false;
        uri = parsed;
        return true;
    }

    private static string Opener() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private static void Launch(string program, string argument)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(argument);
        using var process = Process.Start(start);
    }
}
