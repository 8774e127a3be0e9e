/*
 * Collects client events and crash reports and keeps them as one JSON object per line. A POST is
 * read by Receive, which picks the array out of the body and passes it to JsonLinesSinks.Append
 * with the caller's identity. Append stamps each object and writes the batch under one lock, so
 * JsonLinesSinks has to be shared by its callers for that lock to keep batches apart.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Emulator;

/// <summary>Analytics events and crash reports, appended as JSON lines to files in the data folder's "sinks".</summary>
public sealed class JsonLinesSinks(DataFolder folder, TimeProvider time)
{
    public const string Analytics = "analytics.jsonl";
    public const string CrashReports = "crash-reports.jsonl";

    private readonly object m_gate = new();

    public string PathOf(string sink) => Path.Combine(folder.Sub("sinks"), sink);

    public void Append(string sink, EmulatorIdentity who, JArray items)
    {
        var received = time.GetUtcNow().UtcDateTime;
        // Select is lazy, so the stamping runs while AppendAllLines enumerates, inside the lock.
        // Array elements that are not objects are dropped by OfType, and a "uid" or "receivedAt"
        // sent by the client is overwritten.
        var lines = items.OfType<JObject>().Select(item =>
        {
            item["receivedAt"] = received;
            item["uid"] = who.Uid;
            return item.ToString(Formatting.None);
        });
        lock (m_gate) File.AppendAllLines(PathOf(sink), lines);
    }
}

public sealed class SinksFamily : IBackendFamily
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/emulator/analytics", PostEmulatorAnalytics);
        routes.MapPost("/emulator/crash-reports", PostEmulatorCrashReports);
    }

    private static Task<IResult> PostEmulatorAnalytics(HttpContext c, JsonLinesSinks s) =>
        Receive(c, s, JsonLinesSinks.Analytics, "events");

    private static Task<IResult> PostEmulatorCrashReports(HttpContext c, JsonLinesSinks s) =>
        Receive(c, s, JsonLinesSinks.CrashReports, "reports");

    private static async Task<IResult> Receive(HttpContext context, JsonLinesSinks sinks, string sink, string member)
    {
        var who = EmulatorIdentity.Of(context);
        var body = await WireJson.ReadObjectAsync(context, 1024 * 1024);
        // A missing member and one of another type both answer 400; an empty array is accepted and
        // adds no lines.
        if (body[member] is not JArray items) throw ApiException.BadRequest($"Expected \"{member}\": [...].");
        sinks.Append(sink, who, items);
        return Results.NoContent();
    }
}
