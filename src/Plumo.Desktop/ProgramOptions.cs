/*
 * Turns the command line into an immutable set of options, and the part of it that concerns the
 * run into the engine's RunOptions. Parse walks the arguments once, and its local functions share
 * the loop index, so reading a value also steps past it. Bad input surfaces as an
 * ArgumentException, which Main prints with the usage text before returning 2.
 */
using System.Globalization;
using Plumo.Engine;

namespace Plumo.Desktop;

/// <summary>The program's command-line switches.</summary>
public sealed record ProgramOptions
{
    public const string Usage =
        "Usage: Plumo [--headless] [--frames N] [--screenshot FILE] [--data-dir DIR] [--width W] [--height H]\n" +
        "             [--environment Production|Development|Staging] [--backend URL] [--deep-link URL]\n" +
        "             [--report-startup]";

    public bool Headless { get; init; }
    /// <summary>
    /// Null when the switch is absent; the start-up report then takes 60.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? DataDir { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool ShowHelp { get; init; }
    public string? Environment { get; init; }
    /// <summary>
    /// Overrides the stored host of the chosen environment; when null, the local backend starts
    /// only if no host is stored.
    /// </summary>
    public string? Backend { get; init; }
    public bool ReportStartup { get; init; }

    /// <summary>A link the player followed to open the game; it reaches the game's deep-link handlers at start.</summary>
    public string? DeepLink { get; init; }

    public static ProgramOptions Parse(IReadOnlyList<string> args)
    {
        var o = new ProgramOptions();
        for (var i = 0; i < args.Count; i++)
        {
            // Moves i onto the value, so the loop's own step reaches the next switch. The value is
            // taken as it stands: "--screenshot --headless" names a file "--headless".
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            int NextInt(int min)
            {
                // Read before Next moves i, or the message would name the value instead of the
                // switch.
                var name = args[i];
                var text = Next();
                // A number too big for an int fails here too, with the same message.
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min)
                {
                    throw new ArgumentException($"{name} needs a whole number of at least {min}, not '{text}'.");
                }
                return v;
            }
            string NextEnvironment()
            {
                var text = Next();
                return text is "Production" or "Development" or "Staging"
                    ? text
                    : throw new ArgumentException($"--environment must be Production, Development or Staging, not '{text}'.");
            }
            string NextUrl()
            {
                var text = Next();
                return Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == "http" || u.Scheme == "https")
                    ? text
                    : throw new ArgumentException($"--backend needs an http or https URL, not '{text}'.");
            }
            // A repeated switch keeps its last value. Help does not end the loop, so a bad switch
            // after it still throws.
            o = args[i] switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = NextInt(1) },
                "--screenshot" => o with { Screenshot = Next() },
                "--data-dir" => o with { DataDir = Next() },
                "--width" => o with { Width = NextInt(64) },
                "--height" => o with { Height = NextInt(64) },
                "--environment" => o with { Environment = NextEnvironment() },
                "--backend" => o with { Backend = NextUrl() },
                "--report-startup" => o with { ReportStartup = true },
                "--deep-link" => o with { DeepLink = Next() },
                "--help" or "-h" => o with { ShowHelp = true },
                _ => throw new ArgumentException($"Unknown switch '{args[i]}'."),
            };
        }
        return o;
    }

    public RunOptions ToRunOptions() => new()
    {
        Headless = Headless,
        Frames = Frames,
        ScreenshotPath = Screenshot,
        Width = Width,
        Height = Height,
    };
}
