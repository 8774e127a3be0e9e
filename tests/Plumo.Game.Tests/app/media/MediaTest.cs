using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Plumo.Engine;
using Plumo.LocalBackend.Families;
using Utils.Media;

namespace Plumo.Game.Tests;

/// <summary>
/// Media replies that only these tests serve, chosen per name: any body, type, "Last-Modified" and status, or a body
/// cut off halfway. Counts the HEAD and GET requests of each name.
/// </summary>
public sealed class MediaProbe : IBackendFamily
{
    public sealed record Reply(byte[] Body, string? ContentType = "image/png", DateTimeOffset? LastModified = null, int Status = 200,
        bool CutShort = false);

    private static readonly ConcurrentDictionary<string, Reply> s_replies = new();
    private static readonly ConcurrentDictionary<string, int> s_heads = new();
    private static readonly ConcurrentDictionary<string, int> s_gets = new();

    public static string Serve(string baseUrl, string name, Reply reply)
    {
        s_replies[name] = reply;
        s_heads.TryRemove(name, out _);
        s_gets.TryRemove(name, out _);
        return $"{baseUrl}/probe/media/{name}";
    }

    public static int Heads(string name) => s_heads.GetValueOrDefault(name);
    public static int Gets(string name) => s_gets.GetValueOrDefault(name);

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapMethods("/probe/media/{name}", [HttpMethods.Get, HttpMethods.Head], async (string name, HttpContext c) =>
        {
            var head = HttpMethods.IsHead(c.Request.Method);
            (head ? s_heads : s_gets).AddOrUpdate(name, 1, (_, n) => n + 1);
            if (!s_replies.TryGetValue(name, out var r))
            {
                c.Response.StatusCode = 404;
                return;
            }
            c.Response.StatusCode = r.Status;
            if (r.LastModified is { } modified) c.Response.Headers.LastModified = modified.ToString("R", CultureInfo.InvariantCulture);
            if (r.ContentType != null) c.Response.ContentType = r.ContentType;
            c.Response.ContentLength = r.Body.Length;
            if (head) return;
            if (!r.CutShort)
            {
                await c.Response.Body.WriteAsync(r.Body);
                return;
            }
            await c.Response.Body.WriteAsync(r.Body.AsMemory(0, r.Body.Length / 2));
            await c.Response.Body.FlushAsync();
            c.Abort();
        });
    }
}

/// <summary>The media loader fresh for each test, its cache in the test host's folder, against the class's backend.</summary>
public abstract class MediaTest : BackendTest
{
    protected MediaTest(LocalBackendFixture backend) : base(backend) => MediaLoader.Initialize();

    public override void Dispose()
    {
        MediaLoader.Initialize();
        base.Dispose();
    }

    protected static readonly DateTimeOffset LongAgo = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    protected string Serve(string name, MediaProbe.Reply reply) => MediaProbe.Serve(BaseUrl, name, reply);

    protected Sprite? Load(string url, int maxSize = MediaLoader.DefaultMaxSize) =>
        Host.Await(MediaLoader.LoadSpriteFromURLAsync(url, maxSize, CancellationToken.None));

    protected static string CacheFile(string url) => Path.Combine(MediaLoader.CachePath, MediaLoader.ComputeHash(url));

    /// <summary>A PNG whose pixels differ from one another, so a scaled copy differs from the source.</summary>
    protected static byte[] Png(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        for (var i = 0; i < width * height; i++)
        {
            pixels[i * 4] = (byte)(i % width * 255 / Math.Max(1, width - 1));
            pixels[i * 4 + 1] = (byte)(i / width * 255 / Math.Max(1, height - 1));
            pixels[i * 4 + 2] = 128;
            pixels[i * 4 + 3] = 255;
        }
        var texture = new Texture(width, height, pixels);
        try
        {
            return texture.EncodeToPng();
        }
        finally
        {
            texture.Destroy();
        }
    }

    /// <summary>Starts the next loader session as a restart would: the memory is empty, the disk copies stay.</summary>
    protected static void Restart() => MediaLoader.Initialize();
}
