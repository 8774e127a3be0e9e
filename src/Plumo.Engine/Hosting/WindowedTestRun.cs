using System.Diagnostics;

namespace Plumo.Engine.Testing;

/// <summary>
/// Where windowed tests and pictures open their windows: on the existing display, or, where there is none, in a
/// child test run (or program) under xvfb-run. Every windowed test and picture starts its child through here, so
/// they all get the same display, time limit and error report. Any thread.
/// </summary>
public static class WindowedTestRun
{
    /// <summary>How long a child run may take before it is ended and reported as stuck.</summary>
    public static readonly TimeSpan DefaultTimeLimit = TimeSpan.FromMinutes(4);

    /// <summary>A display is already there (DISPLAY is set): windows open in this process.</summary>
    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The xvfb-run script on the PATH, or null.</summary>
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>
    /// Set to 1 where every windowed test must open its window (CI sets it): one that cannot fails, saying why, instead
    /// of being skipped.
    /// </summary>
    public const string RequiredVariable = "PLUMO_WINDOWS_REQUIRED";

    public static bool Required => Environment.GetEnvironmentVariable(RequiredVariable) == "1";

    /// <summary>Null when windows can be had here (a display, or xvfb-run for a child); otherwise why they cannot.</summary>
    public static string? Unavailable => HasDisplay || XvfbRun != null
        ? null
        : "No display: DISPLAY is not set and xvfb-run is not on the PATH (Debian packages xvfb and xauth).";

    /// <summary>Why a windowed test is skipped here, or null when it runs (where windows are required it always runs).</summary>
    public static string? SkipReason => Required ? null : Unavailable;

    /// <summary>The xvfb-run script, or an error that says why windows cannot be had.</summary>
    public static string XvfbRunOrFail() => XvfbRun ?? throw new InvalidOperationException(
        Unavailable + (Required ? $" {RequiredVariable}=1 asks for every windowed test to run." : ""));

    /// <summary>
    /// A start of <paramref name="file"/> with <paramref name="args"/> on a display: as it is where one exists, else
    /// under xvfb-run with a screen of <paramref name="screen"/> ("WxH"). The X server is kept from resetting when
    /// its last client leaves, so a run that closes one window and opens the next finds the display still there.
    /// </summary>
    public static ProcessStartInfo OnDisplay(string file, IEnumerable<string> args, string screen = "1280x1024")
    {
        var all = new List<string>();
        if (!HasDisplay)
        {
            all.Add(XvfbRunOrFail());
            all.AddRange(XvfbArguments($"-screen 0 {screen}x24 -noreset"));
            all.Add(file);
        }
        else
        {
            all.Add(file);
        }
        all.AddRange(args);
        var start = new ProcessStartInfo(all[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in all.Skip(1)) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>
    /// Runs one test method again in a child test run on a display (xvfb-run when there is none), with
    /// <paramref name="environment"/> set so that the test knows it is the child. Blocks until the child ends.
    /// </summary>
    public static ChildRun RunTestInChild(Type testClass, string method, IReadOnlyDictionary<string, string> environment,
        string screen = "1280x1024", TimeSpan? timeLimit = null)
    {
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = OnDisplay(dotnet,
            ["vstest", testClass.Assembly.Location, $"--TestCaseFilter:FullyQualifiedName={testClass.FullName}.{method}"], screen);
        // The test platform gives its host 90 s to answer; a machine busy with a whole suite can take longer to start
        // one, and the child's own time limit is the one that counts.
        start.Environment["VSTEST_CONNECTION_TIMEOUT"] = ((int)(timeLimit ?? DefaultTimeLimit).TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        return Run(start, timeLimit ?? DefaultTimeLimit);
    }

    /// <summary>Starts <paramref name="start"/> (its output redirected) and waits for it within the time limit.</summary>
    public static ChildRun Run(ProcessStartInfo start, TimeSpan timeLimit)
    {
        using var child = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} could not be started.");
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(timeLimit))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            return new ChildRun(-1, true, stdout.Result + stderr.Result);
        }
        child.WaitForExit(); // lets the output readers reach the end
        return new ChildRun(child.ExitCode, false, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// xvfb-run's switches for a server with <paramref name="serverArguments"/>: a free display, searched for from
    /// <c>PLUMO_XVFB_FROM</c> when set, so that test runs started side by side look in ranges of their own instead of
    /// racing for the same free number.
    /// </summary>
    public static IReadOnlyList<string> XvfbArguments(string serverArguments)
    {
        var from = Environment.GetEnvironmentVariable("PLUMO_XVFB_FROM");
        return string.IsNullOrEmpty(from) ? ["-a", "-s", serverArguments] : ["-a", "-n", from, "-s", serverArguments];
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
        .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}

/// <summary>How a child run ended, with everything it printed.</summary>
public sealed record ChildRun(int ExitCode, bool TimedOut, string Output)
{
    public bool Succeeded => ExitCode == 0 && !TimedOut;

    /// <summary>
    /// What went wrong, the child's own words first: the failing test's message and stack (or a stuck run), then
    /// the rest of what the child printed.
    /// </summary>
    public string Report
    {
        get
        {
            if (TimedOut) return "The child run did not finish in time. It printed:\n" + Output;
            var lines = Output.Split('\n');
            var first = Array.FindIndex(lines, l => l.Contains("Error Message:", StringComparison.Ordinal));
            var own = first < 0
                ? ""
                : string.Join('\n', lines.Skip(first).TakeWhile(l => !l.StartsWith("Failed!", StringComparison.Ordinal)));
            return $"The child run exited with {ExitCode}.\n{own}\nEverything it printed:\n{Output}";
        }
    }
}
