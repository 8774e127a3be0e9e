/*
 * Runs one load test from start to exit code. RunAsync parses the arguments, starts the backend on
 * a data folder and hands over to AccountsAsync or ChooseDogAsync. Each of these gives BatchRunner
 * one operation to repeat, passes its progress to a ProgressLine and ends with Summarise. The
 * order of the clean-up matters: the backend is disposed before a temporary data folder is
 * removed.
 */
using System.Globalization;
using System.Text;
using Plumo.LoadWorkloads;

namespace Plumo.LoadTest;

/// <summary>A run's exit code and its figures (none when the arguments made no run).</summary>
public sealed record LoadTestOutcome(int ExitCode, BatchRunResult? Result);

/// <summary>
/// The load-test tool: starts the local backend in this process and runs the account-creation or the choose-dog
/// load against it, with a progress line and a latency summary. Exit code 0 when every operation succeeded, 1 on
/// failures, 2 with the usage on bad arguments.
/// </summary>
public static class LoadTestProgram
{
    public const int Clean = 0;
    public const int Failed = 1;
    public const int BadArguments = 2;

    private const int BarWidth = 20;

    /// <summary>
    /// Redrawing depends on a carriage return, which would only clutter a file or pipe, so
    /// redirected output gets plain lines.
    /// </summary>
    public static int Main(string[] args) =>
        RunAsync(args, Console.Out, redrawProgress: !Console.IsOutputRedirected).GetAwaiter().GetResult().ExitCode;

    /// <summary>Runs the tool; with <paramref name="redrawProgress"/> the progress is one line drawn over itself.</summary>
    public static async Task<LoadTestOutcome> RunAsync(string[] args, TextWriter output, bool redrawProgress)
    {
        var options = LoadTestOptions.Parse(args);
        if (options == null)
        {
            output.WriteLine(LoadTestOptions.Usage);
            return new LoadTestOutcome(BadArguments, null);
        }
        // Deletions report from worker threads.
        var log = TextWriter.Synchronized(output);
        // The GUID gives each run its own folder, so runs side by side do not share data.
        var dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "plumo-loadtest-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try so that the backend is disposed when the block ends, before
            // the finally removes the folder it works on.
            await using var backend = await LoadBackend.StartAsync(dataDir).ConfigureAwait(false);
            var progress = new ProgressLine(log, redrawProgress);
            return options.Command == LoadTestOptions.Accounts
                ? await AccountsAsync(backend, options, log, progress).ConfigureAwait(false)
                : await ChooseDogAsync(backend, options, log, progress).ConfigureAwait(false);
        }
        finally
        {
            // Only the temporary folder made up here is removed; one named with --data-dir stays
            // with its data.
            if (options.DataDir == null) RemoveFolder(dataDir);
        }
    }

    private static async Task<LoadTestOutcome> AccountsAsync(LoadBackend backend, LoadTestOptions options, TextWriter log, ProgressLine progress)
    {
        log.WriteLine("starting creating accounts test...");
        var accounts = new AccountWorkload(backend.Admin);
        var result = await BatchRunner.RunAsync(options.Batches, options.Concurrent, async () =>
        {
            await accounts.CreateAsync().ConfigureAwait(false);
            return null;
        }, p => progress.Show("accounts created", p)).ConfigureAwait(false);
        // The progress line must be closed before anything else is logged, or the next message
        // would be appended to it.
        progress.End();
        // Deletion comes after the batches and so stays out of their timings, but a failed
        // deletion still turns the exit code to Failed.
        var failedDeletions = await accounts.DeleteAllAsync(percent =>
            log.WriteLine(string.Format(CultureInfo.InvariantCulture, "Deleted {0:0.##}% of user accounts.", percent))).ConfigureAwait(false);
        if (failedDeletions > 0) log.WriteLine($"{failedDeletions} accounts could not be deleted.");
        Summarise(log, "account creation", result);
        return new LoadTestOutcome(result.FailureCount > 0 || failedDeletions > 0 ? Failed : Clean, result);
    }

    private static async Task<LoadTestOutcome> ChooseDogAsync(LoadBackend backend, LoadTestOptions options, TextWriter log, ProgressLine progress)
    {
        log.WriteLine("starting choose dog requests test...");
        var chooseDog = new ChooseDogWorkload(backend.BaseUrl, backend.PlayerToken);
        // The URL is built once, before the run, and shared by the operations.
        var url = chooseDog.UrlOf(options.Shelter);
        var result = await BatchRunner.RunAsync(options.Batches, options.Concurrent, () => chooseDog.GetAsync(url),
            p => progress.Show("choose dog requests", p)).ConfigureAwait(false);
        progress.End();
        Summarise(log, "choose dog request", result);
        return new LoadTestOutcome(result.FailureCount > 0 ? Failed : Clean, result);
    }

    private static void Summarise(TextWriter log, string what, BatchRunResult result)
    {
        // The pattern does not match null, so a run without a spread of batch times prints no
        // summary.
        if (BatchRunner.Spread(result.BatchMs) is not var (median, best, worst)) return;
        log.WriteLine($"median {what} time: {Ms(median)} ms, best time: {Ms(best)} ms, worst time: {Ms(worst)} ms");
        // The ascending order is what makes the last element the maximum, and that lookup needs at
        // least one operation time.
        var latencies = result.OperationMs.Order().ToArray();
        log.WriteLine($"per operation: p50 {Ms(BatchRunner.Percentile(latencies, 50))} ms, p90 {Ms(BatchRunner.Percentile(latencies, 90))} ms, " +
                      $"p99 {Ms(BatchRunner.Percentile(latencies, 99))} ms, max {Ms(latencies[^1])} ms");
        // Ordinal sorting prints the failure kinds in the same order whatever the culture or the
        // dictionary's own order.
        log.WriteLine(result.Failures.Count == 0
            ? "failures: none"
            : "failures: " + string.Join(", ", result.Failures.OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => $"{f.Key} x{f.Value}")));
    }

    /// <summary>
    /// The invariant culture keeps the decimal point on any machine: 12.34 gives "12.3".
    /// </summary>
    internal static string Ms(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Runs in a finally block, where an escaping exception would replace the run's outcome. The
    /// two expected errors are therefore only reported on standard error, and the exit code stays
    /// as it was.
    /// </summary>
    private static void RemoveFolder(string dir)
    {
        try
        {
            // The folder may not exist if the backend failed early in its start.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Could not remove {dir}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"Could not remove {dir}: {e.Message}");
        }
    }

    /// <summary>
    /// "accounts created progress: 7/20 [#######.............] 350/1000 ops, 0 failed": drawn over itself on a
    /// terminal, one plain line a batch otherwise.
    /// </summary>
    private sealed class ProgressLine(TextWriter log, bool redraw)
    {
        /// <summary>
        /// Length of the line last drawn, without its padding; 0 means nothing has been drawn yet.
        /// </summary>
        private int m_width;

        public static string Format(string what, BatchProgress p)
        {
            // Multiplying as double keeps the fraction until rounding: batch 1 of 3 gives 6.67, so
            // 7 marks and 13 dots. Batches must be above zero, which the option parser ensures.
            var filled = (int)Math.Round((double)BarWidth * p.Batch / p.Batches);
            var bar = new StringBuilder(BarWidth).Append('#', filled).Append('.', BarWidth - filled);
            return $"{what} progress: {p.Batch}/{p.Batches} [{bar}] {p.OperationsDone}/{p.Operations} ops, {p.Failed} failed";
        }

        public void Show(string what, BatchProgress p)
        {
            var line = Format(what, p);
            if (!redraw)
            {
                log.WriteLine(line);
                return;
            }
            // The carriage return goes back to the start of the line without erasing it. Padding
            // to the previous width blanks out what a longer line would leave behind.
            log.Write("\r" + line.PadRight(m_width));
            m_width = line.Length;
            // No newline is written, so the text is flushed to make it appear at once.
            log.Flush();
        }

        public void End()
        {
            // Ends the redrawn line. Plain mode has already ended its lines, and with nothing
            // drawn a newline would only leave a blank line.
            if (redraw && m_width > 0) log.WriteLine();
        }
    }
}
