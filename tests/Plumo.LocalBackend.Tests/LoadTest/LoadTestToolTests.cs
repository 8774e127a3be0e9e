/*
 * Runs the load-test tool in process with real command lines and checks its exit code, its printed
 * lines and the result it returns. RunAsync captures the output as trimmed, non-empty lines;
 * Deletions and Ms bring those lines and the measured times into a form the tests can compare. The
 * accounts run that is given a data directory is followed by a second backend on the same
 * directory, which shows what the run left stored.
 */
using System.Globalization;
using Newtonsoft.Json.Linq;
using Plumo.LoadTest;
using Plumo.LoadWorkloads;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Tests.LoadTest;

/// <summary>The load-test tool through its entry point, each run against the local backend it starts itself, output captured.</summary>
public sealed class LoadTestToolTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test, so the GUID gives each test its own directory and
    /// Dispose clears just that one.
    /// </summary>
    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "plumo-loadtest-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing directory, and most tests here do not pass this one
        // to the tool.
        if (Directory.Exists(m_dataDir)) Directory.Delete(m_dataDir, recursive: true);
    }

    private static async Task<(LoadTestOutcome Outcome, string[] Lines)> RunAsync(params string[] args)
    {
        var output = new StringWriter(CultureInfo.InvariantCulture);
        var outcome = await LoadTestProgram.RunAsync(args, output, redrawProgress: false);
        return (outcome, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// Cuts the number out of each deletion line: a line starting "Deleted 40%" gives "40".
    /// </summary>
    private static string[] Deletions(string[] lines) =>
        lines.Where(l => l.StartsWith("Deleted ", StringComparison.Ordinal)).Select(l => l["Deleted ".Length..l.IndexOf('%')]).ToArray();

    [Fact]
    public async Task Three_batches_of_five_accounts_report_each_batch_and_leave_no_account_behind()
    {
        var (outcome, lines) = await RunAsync("accounts", "--batches", "3", "--concurrent", "5", "--data-dir", m_dataDir);

        Assert.Equal(LoadTestProgram.Clean, outcome.ExitCode);
        Assert.Equal("starting creating accounts test...", lines[0]);
        Assert.Equal(
        [
            "accounts created progress: 1/3 [#######.............] 5/15 ops, 0 failed",
            "accounts created progress: 2/3 [#############.......] 10/15 ops, 0 failed",
            "accounts created progress: 3/3 [####################] 15/15 ops, 0 failed",
        ], lines.Where(l => l.Contains("progress", StringComparison.Ordinal)));
        // Fifteen accounts: a tenth of them is one, so every deletion reports.
        Assert.Equal(15, Deletions(lines).Length);
        // Parsed before Max, because as text "93" would sort above "100".
        Assert.Equal("100", Deletions(lines).Max(p => float.Parse(p, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture));

        // Once sorted, the three batch times are best, median and worst at indexes 0, 1 and 2, and
        // the summary line must repeat them.
        var batches = outcome.Result!.BatchMs.Order().ToArray();
        Assert.Equal(3, batches.Length);
        Assert.Equal(15, outcome.Result.OperationMs.Count);
        Assert.Contains($"median account creation time: {Ms(batches[1])} ms, best time: {Ms(batches[0])} ms, worst time: {Ms(batches[2])} ms", lines);
        Assert.Contains(lines, l => l.StartsWith("per operation: p50 ", StringComparison.Ordinal));
        Assert.Contains("failures: none", lines);

        await using var backend = await LocalBackendHost.StartAsync(m_dataDir);
        Assert.Empty(backend.Documents.Query(AccountWorkload.Collection, [("userName", (JToken)AccountWorkload.TestUserName)]));
    }

    /// <summary>
    /// 10 x 10 makes 100 accounts, so a tenth is 10 and ten reports are due; 3 x 3 makes nine,
    /// under ten, so none is.
    /// </summary>
    public static TheoryData<int, int, string[]> DeletionCases => new()
    {
        { 10, 10, ["10", "20", "30", "40", "50", "60", "70", "80", "90", "100"] },
        { 3, 3, [] },
    };

    [Theory]
    [MemberData(nameof(DeletionCases))]
    public async Task Deletions_report_each_tenth_once_and_nothing_below_ten_accounts(int batches, int concurrent, string[] percents)
    {
        var (outcome, lines) = await RunAsync("accounts", "--batches", $"{batches}", "--concurrent", $"{concurrent}");

        Assert.Equal(LoadTestProgram.Clean, outcome.ExitCode);
        // Ordinal order alone gives 10, 100, 20; the stable sort by length then moves 100 to the
        // end, so the order the lines came in does not matter.
        Assert.Equal(percents, Deletions(lines).Order(StringComparer.Ordinal).OrderBy(p => p.Length));
    }

    /// <summary>
    /// Two batches of three make six requests, so an unknown shelter must show 404 six times and
    /// turn the exit code to Failed.
    /// </summary>
    [Theory]
    [InlineData(ChooseDogWorkload.DefaultShelter, LoadTestProgram.Clean, "failures: none")]
    [InlineData("no-such-shelter", LoadTestProgram.Failed, "failures: 404 x6")]
    public async Task Choose_dog_requests_count_every_reply_but_2xx_as_failed_by_status(string shelter, int exitCode, string failures)
    {
        var (outcome, lines) = await RunAsync("choose-dog", "--batches", "2", "--concurrent", "3", "--shelter", shelter);

        Assert.Equal(exitCode, outcome.ExitCode);
        Assert.Equal(2, lines.Count(l => l.StartsWith("choose dog requests progress: ", StringComparison.Ordinal)));
        Assert.Contains(failures, lines);
        Assert.Contains(lines, l => l.StartsWith("median choose dog request time: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// In turn: no workload, an unknown one, a count that is no number, a count of zero, an option
    /// without its value, an unknown option.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("deliveries")]
    [InlineData("choose-dog", "--batches", "x")]
    [InlineData("accounts", "--concurrent", "0")]
    [InlineData("accounts", "--batches")]
    [InlineData("accounts", "--prod")]
    public async Task Bad_arguments_print_the_usage_and_start_nothing(params string[] args)
    {
        var (outcome, lines) = await RunAsync(args);

        Assert.Equal(LoadTestProgram.BadArguments, outcome.ExitCode);
        Assert.Null(outcome.Result);
        Assert.StartsWith("usage: Plumo.LoadTest", lines[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Must stay the same one-decimal, culture-free format as the summary line, since the test
    /// looks the times up as text.
    /// </summary>
    private static string Ms(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture);
}
