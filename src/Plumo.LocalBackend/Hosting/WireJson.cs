using System.Buffers;
using System.Text;
using Microsoft.AspNetCore.Http;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Plumo.LocalBackend.Hosting;

/// <summary>JSON in and out of handlers. Text that looks like a date stays text, so values round-trip exactly.</summary>
public static class WireJson
{
    public const int DefaultBodyLimit = 256 * 1024;

    /// <summary>No line numbers on every token: nothing reads them, and they cost an object each.</summary>
    internal static JsonLoadSettings LoadSettings { get; } = new() { LineInfoHandling = LineInfoHandling.Ignore };

    public static JToken Parse(string text)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None };
        var token = JToken.ReadFrom(reader, LoadSettings);
        if (reader.Read()) throw new JsonReaderException("Trailing data after the JSON value.");
        return token;
    }

    public static JObject ParseObject(string text) => Parse(text) as JObject ?? throw new JsonReaderException("Not a JSON object.");

    /// <summary>Reads the body as a JSON object; 400 when it is not one, 413 past the limit.</summary>
    public static async Task<JObject> ReadObjectAsync(HttpContext context, int limit = DefaultBodyLimit)
    {
        var bytes = await ReadBytesAsync(context, limit);
        try
        {
            return ParseObject(Encoding.UTF8.GetString(bytes));
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest("The body is not a JSON object.");
        }
    }

    /// <summary>Reads the whole body, refusing (413) more than <paramref name="limit"/> bytes.</summary>
    public static async Task<byte[]> ReadBytesAsync(HttpContext context, long limit)
    {
        if (context.Request.ContentLength > limit) throw new ApiException(StatusCodes.Status413PayloadTooLarge, "Too large.");
        if (context.Request.ContentLength is { } length)
        {
            // The usual body says its length: it is read straight into an array of that size.
            var exact = new byte[length];
            var at = 0;
            int got;
            while (at < exact.Length && (got = await context.Request.Body.ReadAsync(exact.AsMemory(at), context.RequestAborted)) > 0) at += got;
            return at == exact.Length ? exact : exact[..at];
        }
        using var buffer = new MemoryStream((int)Math.Min(context.Request.ContentLength ?? 0, limit));
        // Every write brings a body: the chunk is borrowed, not a new 80 KB for the collector each time.
        var chunk = ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted)) > 0)
            {
                if (buffer.Length + read > limit) throw new ApiException(StatusCodes.Status413PayloadTooLarge, "Too large.");
                buffer.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return buffer.ToArray();
    }

    public static IResult Json(JToken body, int status = 200) =>
        Results.Text(body.ToString(Formatting.None), "application/json", Encoding.UTF8, status);
}
