using System.Globalization;
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Plumo.Game.Tests.ShardedTestFramework", "Plumo.Game.Tests")]
[assembly: TestCollectionOrderer("Plumo.Game.Tests.ShuffledCollections", "Plumo.Game.Tests")]

namespace Plumo.Game.Tests;

/// <summary>
/// Which test classes this process runs. The engine's scene is process-wide, so the classes take turns within a
/// process; the suite runs as several processes at once instead, each one shard of the classes (balanced by the
/// times in shard-times.txt). <c>PLUMO_SHARD=3/6</c> runs the third of six shards, <c>PLUMO_SHARD=gallery</c> only the
/// page gallery, which the numbered shards leave out; unset, everything runs.
/// </summary>
public sealed class Shard
{
    public const string Variable = "PLUMO_SHARD";
    public const string GalleryName = "gallery";

    /// <summary>Where a run appends its classes' times (for shard-times.txt), when set.</summary>
    public const string TimesVariable = "PLUMO_SHARD_TIMES";
    private const string GalleryClass = "Plumo.Game.Tests.App.Gallery.PageGalleryTests";

    private readonly HashSet<string>? m_classes;
    private readonly bool m_gallery;

    private Shard(HashSet<string>? classes, bool gallery) => (m_classes, m_gallery) = (classes, gallery);

    /// <summary>The shard named by <see cref="Variable"/>; a malformed value is refused, not run as everything.</summary>
    public static Shard FromEnvironment(Assembly tests)
    {
        var value = System.Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value)) return new Shard(null, true);
        if (value == GalleryName) return new Shard([], true);
        var parts = value.Split('/');
        if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var index) ||
            !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var count) || count < 1 || index < 1 || index > count)
        {
            throw new InvalidOperationException($"{Variable}={value}: expected I/N with 1 <= I <= N, or '{GalleryName}'.");
        }
        var classes = TestClasses(tests).Where(c => c != GalleryClass).ToList();
        return new Shard(Split(classes, KnownSeconds(tests), count)[index - 1], false);
    }

    public bool Runs(string testClass) => testClass == GalleryClass ? m_gallery : m_classes?.Contains(testClass) ?? true;

    /// <summary>
    /// Splits the classes into <paramref name="count"/> shards of about equal time: longest first, each to the shard
    /// with the least so far. A class with no known time counts as the median known one. Every process computes the
    /// same split from the same assembly.
    /// </summary>
    internal static List<HashSet<string>> Split(IReadOnlyList<string> classes, IReadOnlyDictionary<string, double> seconds, int count)
    {
        var known = classes.Where(seconds.ContainsKey).Select(c => seconds[c]).Order().ToList();
        var median = known.Count == 0 ? 1 : known[known.Count / 2];
        var shards = Enumerable.Range(0, count).Select(_ => (Classes: new HashSet<string>(), Seconds: 0.0)).ToList();
        foreach (var c in classes.OrderByDescending(c => seconds.GetValueOrDefault(c, median)).ThenBy(c => c, StringComparer.Ordinal))
        {
            var least = Enumerable.Range(0, count).MinBy(i => shards[i].Seconds);
            shards[least] = (shards[least].Classes, shards[least].Seconds + seconds.GetValueOrDefault(c, median));
            shards[least].Classes.Add(c);
        }
        return shards.Select(s => s.Classes).ToList();
    }

    private static IEnumerable<string> TestClasses(Assembly tests) =>
        tests.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && t.GetMethods().Any(m => m.GetCustomAttributes<FactAttribute>(true).Any()))
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal);

    // "ClassName seconds" lines, measured on a full run (tests/run --times rewrites them).
    private static Dictionary<string, double> KnownSeconds(Assembly tests)
    {
        var path = Path.Combine(Path.GetDirectoryName(tests.Location)!, "shard-times.txt");
        var times = new Dictionary<string, double>(StringComparer.Ordinal);
        if (!File.Exists(path)) return times;
        foreach (var line in File.ReadLines(path))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var s)) times[parts[0]] = s;
        }
        return times;
    }
}

/// <summary>The usual framework, running only the classes of this process's <see cref="Shard"/>.</summary>
public sealed class ShardedTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink,
            ITestFrameworkExecutionOptions executionOptions)
        {
            var shard = Shard.FromEnvironment(typeof(Shard).Assembly);
            var times = System.Environment.GetEnvironmentVariable(Shard.TimesVariable);
            var sink = string.IsNullOrEmpty(times) ? executionMessageSink : new ClassTimes(executionMessageSink, times);
            base.RunTestCases(testCases.Where(t => shard.Runs(t.TestMethod.TestClass.Class.Name)).ToList(), sink, executionOptions);
        }
    }

    // Writes each class's time from its start to its end, its fixtures included, as a "ClassName seconds" line.
    private sealed class ClassTimes(IMessageSink inner, string path) : LongLivedMarshalByRefObject, IMessageSink
    {
        private readonly System.Diagnostics.Stopwatch m_watch = new();

        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is ITestClassStarting) m_watch.Restart();
            if (message is ITestClassFinished finished)
            {
                File.AppendAllText(path, string.Create(CultureInfo.InvariantCulture,
                    $"{finished.TestClass.Class.Name} {m_watch.Elapsed.TotalSeconds:0.0}\n"));
            }
            return inner.OnMessage(message);
        }
    }
}

/// <summary>
/// Test classes in their usual order, or shuffled with the seed in <c>PLUMO_SHUFFLE</c>, so that a test that leans on
/// what an earlier class left behind shows itself (the same seed gives the same order again).
/// </summary>
public sealed class ShuffledCollections : ITestCollectionOrderer
{
    public const string Variable = "PLUMO_SHUFFLE";
    private readonly DefaultTestCollectionOrderer m_default = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var ordered = m_default.OrderTestCollections(testCollections).ToList();
        var seed = System.Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(seed)) return ordered;
        var random = new Random(int.Parse(seed, CultureInfo.InvariantCulture));
        var shuffled = ordered.OrderBy(c => c.DisplayName, StringComparer.Ordinal).ToArray();
        random.Shuffle(shuffled);
        return shuffled;
    }
}
