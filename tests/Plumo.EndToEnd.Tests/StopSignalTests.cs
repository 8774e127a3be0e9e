/*
 * Starts the program in a window, waits until its request log shows that it has got past the
 * welcome page's start, sends SIGTERM to its own process and expects exit code 0 and a settings
 * file with the count. Output is gathered in the background throughout, so each failure can show
 * it.
 */
using Plumo.Engine.Testing;
using System.Diagnostics;

namespace Plumo.EndToEnd.Tests;

/// <summary>The program asked to stop by the system ends as closing its window ends it: on its own, its settings kept.</summary>
public sealed class StopSignalTests : IDisposable
{
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(1);

    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "plumo-stop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, recursive: true);
    }

    [WindowedFact]
    public void SIGTERM_ends_the_program_by_itself_with_its_settings_saved()
    {
        var data = Path.Combine(m_dir, "data");
        var requests = Path.Combine(data, "backend", "logs", "backend.jsonl");
        using var program = ProgramRunner.StartWindowed("--data-dir", data);
        var output = new System.Text.StringBuilder();
        // The output events arrive on other threads, so every append takes the same lock as Text.
        // Reading both streams also keeps a full pipe from blocking the program.
        program.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        program.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        program.BeginOutputReadLine();
        program.BeginErrorReadLine();
        try
        {
            // The welcome page has read the count of rescued dogs, which only the quitting writes to the settings file,
            // and the game has gone on since: the connectivity ping came after it.
            WaitFor(() => File.Exists(requests) && PingAfterCount(ReadShared(requests)), program, output, "the welcome page's start");
            // Under xvfb-run the started process is only the wrapper, so the signal must go to the
            // program's own process below it.
            var pid = ProgramRunner.ProgramProcessId(program);
            Assert.True(pid != null, "The program's process was not found.");
            using (var kill = Process.Start("kill", ["-TERM", pid!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                kill.WaitForExit();
                Assert.Equal(0, kill.ExitCode);
            }

            Assert.True(program.WaitForExit(s_limit), $"The program still ran after SIGTERM:\n{Text(output)}");
            // The timed wait can return before the redirected output is fully read; this one also
            // waits for its end, so the message below is complete.
            program.WaitForExit();
            Assert.True(program.ExitCode == 0, $"The program exited with {program.ExitCode}:\n{Text(output)}");
            var settings = File.ReadAllText(Path.Combine(data, "settings.json"));
            Assert.Contains("\"TotalRescuedDogs\"", settings);
        }
        finally
        {
            // Reached with the program running only when a check failed; the whole tree is killed
            // because disposing a Process does not end it.
            if (!program.HasExited) program.Kill(entireProcessTree: true);
        }
    }

    private static bool PingAfterCount(string log)
    {
        var count = log.IndexOf("GET /rest/general/get-all-adopted-count 200", StringComparison.Ordinal);
        // The search starts at the count request, so an earlier ping does not satisfy it; with no
        // later ping IndexOf gives -1, which is not above count.
        return count >= 0 && log.IndexOf("HEAD /_ah/start", count, StringComparison.Ordinal) > count;
    }

    private static string ReadShared(string path)
    {
        // The program may still have the log open for writing, so the reader must share write
        // access to open it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }

    private static void WaitFor(Func<bool> condition, Process program, System.Text.StringBuilder output, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // A program that has already ended fails the wait at once rather than after the full
            // minute.
            if (program.HasExited || clock.Elapsed > s_limit) Assert.Fail($"No {what}:\n{Text(output)}");
            Thread.Sleep(100);
        }
    }

    private static string Text(System.Text.StringBuilder output)
    {
        lock (output) return output.ToString();
    }
}
