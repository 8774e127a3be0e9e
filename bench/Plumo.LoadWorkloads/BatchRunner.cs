using System.Diagnostics;
using System.Globalization;
using Plumo.Platform.Hosted;

namespace Plumo.LoadWorkloads;

/// <summary>Where a run stands after a batch.</summary>
public readonly record struct BatchProgress(int Batch, int Batches, int OperationsDone, int Operations, int Failed);

/// <summary>A run's figures: each batch's time, each operation's latency (failed ones too), and failures by their key.</summary>
public sealed record BatchRunResult(IReadOnlyList<double> BatchMs, IReadOnlyList<double> OperationMs, IReadOnlyDictionary<string, int> Failures)
{
    public int FailureCount => Failures.Values.Sum();
}

/// <summary>
/// Runs batches of operations started together. A batch is timed until its last operation ends, and failures are
/// counted apart from the times. An operation answers the key of its failure (a status), or none; an exception
/// counts as a failure under its status or its type.
/// </summary>
public static class BatchRunner
{
    public static async Task<BatchRunResult> RunAsync(int batches, int concurrent, Func<Task<string?>> operation,
        Action<BatchProgress>? onBatch = null)
    {
        var batchMs = new List<double>(batches);
        var operationMs = new List<double>(batches * concurrent);
        var failures = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < batches; i++)
        {
            var batch = await RunBatchAsync(concurrent, operation).ConfigureAwait(false);
            batchMs.Add(batch.Ms);
            foreach (var (ms, failure) in batch.Operations)
            {
                operationMs.Add(ms);
                if (failure != null) failures[failure] = failures.GetValueOrDefault(failure) + 1;
            }
            onBatch?.Invoke(new BatchProgress(i + 1, batches, operationMs.Count, batches * concurrent, failures.Values.Sum()));
        }
        return new BatchRunResult(batchMs, operationMs, failures);
    }

    /// <summary>One batch: its time to the last operation's end, and each operation's latency and failure.</summary>
    public static async Task<(double Ms, (double Ms, string? Failure)[] Operations)> RunBatchAsync(int concurrent, Func<Task<string?>> operation)
    {
        var batch = Stopwatch.StartNew();
        var operations = await Task.WhenAll(Enumerable.Range(0, concurrent).Select(_ => TimedAsync(operation))).ConfigureAwait(false);
        return (batch.Elapsed.TotalMilliseconds, operations);
    }

    private static async Task<(double, string?)> TimedAsync(Func<Task<string?>> operation)
    {
        var started = Stopwatch.GetTimestamp();
        string? failure;
        try
        {
            failure = await operation().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            failure = FailureKey(e);
        }
        return (Stopwatch.GetElapsedTime(started).TotalMilliseconds, failure);
    }

    public static string FailureKey(Exception error) => error switch
    {
        HostedServiceException { StatusCode: > 0 } hosted => hosted.StatusCode.ToString(CultureInfo.InvariantCulture),
        HttpRequestException { StatusCode: { } status } => ((int)status).ToString(CultureInfo.InvariantCulture),
        _ => error.GetType().Name,
    };

    /// <summary>The median (the time at index count / 2 of the sorted times), best and worst; none without times.</summary>
    public static (double Median, double Best, double Worst)? Spread(IEnumerable<double> times)
    {
        var sorted = times.Order().ToArray();
        return sorted.Length == 0 ? null : (sorted[sorted.Length / 2], sorted[0], sorted[^1]);
    }

    /// <summary>The nearest-rank percentile of the times (0 &lt; <paramref name="p"/> ≤ 100); 0 without times.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];
}
