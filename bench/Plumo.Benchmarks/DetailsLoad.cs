using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Auth;
using Plumo.LocalBackend.Hosting;

namespace Plumo.Benchmarks;

/// <summary>
/// GET "/rest/users/details" of a returning player under a steady load of 64 connections, against a bare ASP.NET
/// Core endpoint that serves the same body, the backend's unauthenticated server-time route and the two steps of
/// <see cref="DetailsProbe"/>, in one run (<c>-- --details-load [seconds] [rounds]</c>). The load comes from wrk when
/// it is on the path, else from an in-process HttpClient loop (whose own work then counts in the processor time).
/// Rounds alternate the targets; each target's median rate is printed, its median ratio to the bare endpoint's rate of the same round,
/// and the median processor time of this process (the servers) a request.
/// </summary>
public static partial class DetailsLoad
{
    private const int Connections = 64;

    public static void Run(int seconds, int rounds)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "plumo-bench", Guid.NewGuid().ToString("N"));
        var backend = LocalBackendHost.StartAsync(dataDir, new LocalBackendOptions { ExtraFamilies = [new DetailsProbe()] }).GetAwaiter().GetResult();
        using var http = new HttpClient();
        WebApplication? bare = null;
        try
        {
            var signUp = JObject.Parse(http.PostAsync(backend.BaseUrl + "/v1/auth/anonymous-signup", null).GetAwaiter().GetResult()
                .Content.ReadAsStringAsync().GetAwaiter().GetResult());
            var token = (string)signUp["accessToken"]!;
            var details = backend.BaseUrl + "/rest/users/details";
            var body = Get(http, details, token);
            bare = StartBare(body);
            DetailsProbe.Body = body;
            var bareUrl = BareUrl(bare);
            if (Get(http, bareUrl, null) != body) throw new InvalidOperationException("The bare endpoint serves another body.");
            Console.WriteLine($"body {Encoding.UTF8.GetByteCount(body)} bytes; {Connections} connections, {seconds} s a round, " +
                              $"{rounds} rounds; load from {(WrkPath() != null ? "wrk" : "an in-process HttpClient loop")}");
            Console.WriteLine("load average before: " + LoadAverage());
            var targets = new (string Name, string Url, string? Token)[]
            {
                ("bare endpoint, same body", bareUrl, null),
                ("GET /rest/users/details", details, token),
                ("GET /get-server-time (no token)", backend.BaseUrl + "/get-server-time", null),
                ("token check, the same body", backend.BaseUrl + DetailsProbe.Checked, token),
                ("token check, the record's text", backend.BaseUrl + DetailsProbe.Read, token),
            };
            var results = targets.Select(_ => new List<(double Rate, double CpuMicros)>()).ToArray();
            // A short warm-up of each, so the runtime has optimised the code before any round counts.
            foreach (var t in targets) Measure(t.Url, t.Token, Math.Min(seconds, 3));
            for (var r = 0; r < rounds; r++)
            {
                for (var i = 0; i < targets.Length; i++) results[i].Add(Measure(targets[i].Url, targets[i].Token, seconds));
            }
            Console.WriteLine("load average after: " + LoadAverage());
            // Each round's rate against the bare endpoint's in the same round, the machine's load being alike.
            Console.WriteLine($"{"target",-34} {"req/s",10} {"vs bare",8} {"cpu µs/req",11}   rounds (req/s)");
            for (var i = 0; i < targets.Length; i++)
            {
                var rate = Median(results[i].Select(x => x.Rate));
                var ratio = Median(results[i].Select((x, r) => x.Rate / results[0][r].Rate));
                var spread = string.Create(CultureInfo.InvariantCulture, $"{results[i].Min(x => x.Rate) / 1000:F1}k to {results[i].Max(x => x.Rate) / 1000:F1}k");
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{targets[i].Name,-34} {rate,10:F0} {ratio,7:F2}x {Median(results[i].Select(x => x.CpuMicros)),11:F1}   {spread}"));
            }
        }
        finally
        {
            if (bare != null)
            {
                bare.StopAsync().GetAwaiter().GetResult();
                ((IDisposable)bare).Dispose();
            }
            backend.Dispose();
            Directory.Delete(dataDir, recursive: true);
        }
    }

    // As plain as an endpoint gets on the same server stack as the backend: Kestrel's core, routing, one route.
    private static WebApplication StartBare(string body)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { EnvironmentName = "Production" });
        builder.Services.AddRoutingCore();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.MapGet("/details", () => Results.Text(body, "application/json", Encoding.UTF8));
        app.StartAsync().GetAwaiter().GetResult();
        return app;
    }

    private static string BareUrl(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First()
            .Replace("localhost", "127.0.0.1").TrimEnd('/') + "/details";

    private static string Get(HttpClient http, string url, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (token != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
        using var reply = http.Send(request);
        reply.EnsureSuccessStatusCode();
        return reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();
    }

    // Requests a second, and this process's processor time a request in microseconds.
    private static (double Rate, double CpuMicros) Measure(string url, string? token, int seconds)
    {
        GC.Collect();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var (requests, elapsed) = WrkPath() is { } wrk ? RunWrk(wrk, url, token, seconds) : RunLoop(url, token, seconds);
        var used = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        return (requests / elapsed, used.TotalMicroseconds / Math.Max(requests, 1));
    }

    private static (long Requests, double Seconds) RunWrk(string wrk, string url, string? token, int seconds)
    {
        var start = new ProcessStartInfo(wrk) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-t", "4", "-c", Connections.ToString(CultureInfo.InvariantCulture), "-d", seconds + "s" }) start.ArgumentList.Add(a);
        if (token != null)
        {
            start.ArgumentList.Add("-H");
            start.ArgumentList.Add("Authorization: Bearer " + token);
        }
        start.ArgumentList.Add(url);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var m = WrkSummary().Match(output);
        if (!m.Success || output.Contains("Non-2xx", StringComparison.Ordinal)) throw new InvalidOperationException("wrk: " + output);
        return (long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    private static (long Requests, double Seconds) RunLoop(string url, string? token, int seconds)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Connections });
        var until = Stopwatch.StartNew();
        long requests = 0;
        Task.WhenAll(Enumerable.Range(0, Connections).Select(async _ =>
        {
            while (until.Elapsed.TotalSeconds < seconds)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, url);
                if (token != null) request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
                using var reply = await http.SendAsync(request);
                await reply.Content.ReadAsByteArrayAsync();
                if (!reply.IsSuccessStatusCode) throw new InvalidOperationException($"{url} answered {(int)reply.StatusCode}");
                Interlocked.Increment(ref requests);
            }
        })).GetAwaiter().GetResult();
        return (requests, until.Elapsed.TotalSeconds);
    }

    private static string? WrkPath() =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, "wrk")).FirstOrDefault(File.Exists);

    private static string LoadAverage() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "unknown";

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    // "  123456 requests in 10.00s, 80.00MB read"
    [GeneratedRegex(@"(\d+) requests in ([\d.]+)s")]
    private static partial Regex WrkSummary();
}

/// <summary>
/// Where a details read's time goes: the backend's token check with the bare endpoint's body, and with the one
/// read of the player's record (its stored text sent as it is, unparsed).
/// </summary>
internal sealed class DetailsProbe : Plumo.LocalBackend.Families.IBackendFamily
{
    public const string Checked = "/bench/checked";
    public const string Read = "/bench/record";

    public static string Body { get; set; } = "";

    public void Map(Microsoft.AspNetCore.Routing.IEndpointRouteBuilder routes)
    {
        var guarded = routes.MapGroup("/bench").RequireCaller();
        guarded.MapGet("/checked", () => Results.Text(Body, "application/json", Encoding.UTF8));
        guarded.MapGet("/record", (HttpContext c, Plumo.LocalBackend.Emulator.DocumentStore documents) =>
            Results.Text(documents.GetData("users/" + c.Caller().UserId), "application/json", Encoding.UTF8));
    }
}
