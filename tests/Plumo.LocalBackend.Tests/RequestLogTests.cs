using Microsoft.Extensions.Logging;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Tests;

/// <summary>Requests queue their log lines; the file gets each one whole, and none is lost when the backend stops.</summary>
public sealed class RequestLogTests
{
    [Fact]
    public void Lines_logged_at_once_from_many_threads_are_all_written_whole_by_the_time_the_log_is_closed()
    {
        var file = Path.Combine(Path.GetTempPath(), "plumo-log-tests", Guid.NewGuid().ToString("N") + ".jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        try
        {
            const int Threads = 16, Each = 200;
            var provider = new JsonLinesLoggerProvider(file);
            var log = provider.CreateLogger("tests");
            Parallel.For(0, Threads, t =>
            {
                for (var i = 0; i < Each; i++) log.LogInformation("{Thread} {Line}", t, i);
            });
            provider.Dispose();

            var lines = File.ReadAllLines(file).Select(JObject.Parse).ToList();
            Assert.Equal(Threads * Each, lines.Count);
            Assert.Equal(Threads * Each, lines.Select(l => ((int)l["Thread"]!, (int)l["Line"]!)).Distinct().Count());
            // Each thread's lines keep the order they were logged in.
            Assert.All(lines.GroupBy(l => (int)l["Thread"]!), g => Assert.Equal(g.Select(l => (int)l["Line"]!).Order(), g.Select(l => (int)l["Line"]!)));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
