using System.Diagnostics;
using Plumo.Engine.Testing;

namespace Plumo.EndToEnd.Tests;

/// <summary>Finds the built program and runs it in a real window (under Xvfb when there is no display).</summary>
public static class ProgramRunner
{
    private static readonly TimeSpan s_timeLimit = TimeSpan.FromMinutes(2);

    public static string RepositoryRoot { get; } = FindRoot();

    /// <summary>The program's Plumo.dll, built first when no build exists.</summary>
    public static string ProgramDll()
    {
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}")
            ? "Release" : "Debug";
        var output = Path.Combine(RepositoryRoot, "src", "Plumo.Desktop", "bin", configuration, "net10.0");
        var dll = Path.Combine(output, "Plumo.dll");
        if (!File.Exists(dll) || !File.Exists(Path.Combine(output, "Plumo.runtimeconfig.json")))
        {
            var build = Run("dotnet", ["build", Path.Combine(RepositoryRoot, "src", "Plumo.Desktop"), "-c", configuration, "--nologo", "-v", "q"]);
            if (build.ExitCode != 0) throw new InvalidOperationException($"Building the program failed:\n{build.Output}");
        }
        return dll;
    }

    /// <summary>Runs the program with <paramref name="args"/> in a window and returns its exit code and output.</summary>
    public static (int ExitCode, string Output) RunWindowed(params string[] args)
    {
        var start = WindowedTestRun.OnDisplay("dotnet", [ProgramDll(), .. args]);
        start.WorkingDirectory = RepositoryRoot;
        var run = WindowedTestRun.Run(start, s_timeLimit);
        return (run.ExitCode, run.TimedOut ? run.Report : run.Output);
    }

    /// <summary>
    /// Starts the program with <paramref name="args"/> in a window and leaves it running; the caller ends it. Its
    /// output is redirected: read it, or it may block once the pipe is full.
    /// </summary>
    public static Process StartWindowed(params string[] args)
    {
        var start = WindowedTestRun.OnDisplay("dotnet", [ProgramDll(), .. args]);
        start.WorkingDirectory = RepositoryRoot;
        return Process.Start(start) ?? throw new InvalidOperationException("The program could not be started.");
    }

    /// <summary>
    /// The id of the program's own process among <paramref name="started"/> and its descendants (xvfb-run starts it
    /// as a child), found by the Plumo.dll on its command line; null while it is not there yet. Linux only.
    /// </summary>
    public static int? ProgramProcessId(Process started)
    {
        var family = new HashSet<int> { started.Id };
        var all = Directory.EnumerateDirectories("/proc")
            .Select(d => int.TryParse(Path.GetFileName(d), out var id) ? id : -1).Where(id => id > 0)
            .Select(id => (Id: id, Parent: ParentOf(id), Args: ArgsOf(id))).ToList();
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var p in all.Where(p => !family.Contains(p.Id) && family.Contains(p.Parent))) grew |= family.Add(p.Id);
        }
        return all.Where(p => family.Contains(p.Id) && p.Args.Length > 1 && Path.GetFileName(p.Args[0]) == "dotnet" &&
                              p.Args[1].EndsWith("Plumo.dll", StringComparison.Ordinal))
            .Select(p => (int?)p.Id).FirstOrDefault();
    }

    private static int ParentOf(int id)
    {
        try
        {
            // "pid (name) state ppid ...": the name may hold blanks, so read after its closing bracket.
            var stat = File.ReadAllText($"/proc/{id}/stat");
            return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return -1; // gone meanwhile
        }
    }

    private static string[] ArgsOf(int id)
    {
        try
        {
            return File.ReadAllText($"/proc/{id}/cmdline").Split('\0', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    /// <summary>
    /// Runs the program with no window (<c>--headless</c> and <paramref name="args"/>) until a line of its output
    /// contains <paramref name="expected"/>, then stops it; false with the whole output when it ends or runs out of time first.
    /// </summary>
    public static (bool Found, string Output) RunHeadlessUntil(string expected, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepositoryRoot,
        };
        foreach (var a in (string[])[ProgramDll(), "--headless", .. args]) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The program could not be started.");
        var output = new System.Text.StringBuilder();
        var found = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        void OnLine(object _, DataReceivedEventArgs e)
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data.Contains(expected, StringComparison.Ordinal)) found.TrySetResult(true);
        }
        process.OutputDataReceived += OnLine;
        process.ErrorDataReceived += OnLine;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => found.TrySetResult(false);
        var seen = found.Task.Wait(s_timeLimit) && found.Task.Result;
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        lock (output) return (seen, output.ToString());
    }

    private static (int ExitCode, string Output) Run(string file, IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepositoryRoot,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        var run = WindowedTestRun.Run(info, s_timeLimit);
        return (run.ExitCode, run.TimedOut ? run.Report : run.Output);
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Plumo.sln"))) return dir.FullName;
        }
        throw new InvalidOperationException($"Plumo.sln not found above {AppContext.BaseDirectory}.");
    }
}
