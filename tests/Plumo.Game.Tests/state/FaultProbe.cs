using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Plumo.LocalBackend.Families;

namespace Plumo.Game.Tests;

/// <summary>
/// Faults a test arms on the class's backend: the next matching requests answer a chosen status before reaching
/// their path, and "/probe/hang" answers only when the test lets it go.
/// </summary>
public sealed class FaultProbe : IBackendFamily
{
    private sealed record Fault(string Method, string PathPrefix, int Status, bool Exact, string? Body = null, TaskCompletionSource? Hold = null)
    {
        public int Left;
    }

    private static readonly ConcurrentQueue<Fault> s_faults = new();
    private static TaskCompletionSource s_hang = NewHang();

    /// <summary>
    /// The next <paramref name="times"/> requests of the verb to a path starting with the prefix (or equal to it,
    /// when <paramref name="exact"/>) answer the status.
    /// </summary>
    public static void Fail(string method, string pathPrefix, int status, int times = 1, bool exact = false) =>
        s_faults.Enqueue(new Fault(method, pathPrefix, status, exact) { Left = times });

    /// <summary>The next <paramref name="times"/> requests of the verb to exactly this path answer 200 with the JSON.</summary>
    public static void Reply(string method, string path, string json, int times = 1) =>
        s_faults.Enqueue(new Fault(method, path, 200, true, json) { Left = times });

    /// <summary>
    /// The next request of the verb to exactly this path waits until <see cref="Release"/> (or Clear), then goes on to
    /// its path. A request that reaches the backend only after the release goes on at once.
    /// </summary>
    public static void Hold(string method, string path) => s_faults.Enqueue(new Fault(method, path, 200, true, Hold: NewHang()) { Left = 1 });

    /// <summary>Lets go of every hold armed so far, and of the requests waiting on "/probe/hang".</summary>
    public static void Release()
    {
        foreach (var fault in s_faults) fault.Hold?.TrySetResult();
        s_hang.TrySetResult();
        s_hang = NewHang();
    }

    public static void Clear()
    {
        Release();
        s_faults.Clear();
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        ((IApplicationBuilder)routes).Use(async (context, next) =>
        {
            foreach (var fault in s_faults)
            {
                var path = context.Request.Path;
                var matches = fault.Exact ? path.Equals(fault.PathPrefix, StringComparison.Ordinal)
                    : path.StartsWithSegments(fault.PathPrefix, StringComparison.Ordinal);
                if (fault.Left <= 0 || fault.Method != context.Request.Method || !matches)
                {
                    continue;
                }
                if (Interlocked.Decrement(ref fault.Left) < 0) continue;
                if (fault.Hold != null)
                {
                    await fault.Hold.Task.WaitAsync(context.RequestAborted);
                    break;
                }
                context.Response.StatusCode = fault.Status;
                if (fault.Body != null)
                {
                    context.Response.ContentType = "application/json";
                    await context.Response.WriteAsync(fault.Body);
                }
                return;
            }
            await next(context);
        });
        routes.MapGet("/probe/hang", async (HttpContext c) =>
        {
            await s_hang.Task.WaitAsync(c.RequestAborted);
            return Results.Ok();
        });
    }

    private static TaskCompletionSource NewHang() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
