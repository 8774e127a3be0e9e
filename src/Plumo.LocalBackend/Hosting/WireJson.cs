using System.Buffers;
using System.Globalization;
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
        using var reader = Reader(text);
        var token = JToken.ReadFrom(reader, LoadSettings);
        if (reader.Read()) throw new JsonReaderException("Trailing data after the JSON value.");
        return token;
    }

    /// <summary>A reader of JSON text that parses as <see cref="Parse"/> does, token by token.</summary>
    public static JsonTextReader Reader(string text) => new(new StringReader(text)) { DateParseHandling = DateParseHandling.None };

    /// <summary>Writes stored JSON text as a whole parse of it would be written, token by token.</summary>
    public static void WriteStored(string text, JsonWriter writer)
    {
        using var reader = Reader(text);
        if (!reader.Read()) throw new JsonReaderException("No JSON value.");
        writer.WriteToken(reader);
    }

    public static JObject ParseObject(string text) => Parse(text) as JObject ?? throw new JsonReaderException("Not a JSON object.");

    /// <summary>
    /// An object whose members named in <paramref name="parsed"/> are parsed as usual and whose other objects and
    /// arrays are kept as their JSON text, written out again as it is: for a body that is checked in a few members
    /// and stored whole, without a tree of everything else. With <paramref name="finiteOnly"/>, a number that is not
    /// finite (NaN, Infinity), wherever it is, is refused with 400 naming its member.
    /// </summary>
    public static JObject ParseObjectKeepingRest(string text, IReadOnlySet<string> parsed, bool finiteOnly = false) =>
        ParseMembers(text, parsed, keepRest: true, finiteOnly);

    /// <summary>Only the members of an object named in <paramref name="names"/>; the rest is read past.</summary>
    public static JObject ParseObjectMembers(string text, IReadOnlySet<string> names) => ParseMembers(text, names, keepRest: false, finiteOnly: false);

    private static JObject ParseMembers(string text, IReadOnlySet<string> names, bool keepRest, bool finiteOnly)
    {
        using var reader = Reader(text);
        if (!ReadContent(reader) || reader.TokenType != JsonToken.StartObject) throw new JsonReaderException("Not a JSON object.");
        var result = new JObject();
        while (ReadContent(reader) && reader.TokenType == JsonToken.PropertyName)
        {
            var name = (string)reader.Value!;
            if (!ReadContent(reader)) break;
            // A repeated name keeps its last value, as a whole parse does.
            if (names.Contains(name) || (keepRest && reader.TokenType is not (JsonToken.StartObject or JsonToken.StartArray)))
            {
                var value = JToken.ReadFrom(reader, LoadSettings);
                if (finiteOnly) RefuseNotFinite(value, name);
                result[name] = value;
            }
            else if (keepRest)
            {
                result[name] = Kept(reader, finiteOnly);
            }
            else
            {
                reader.Skip();
            }
        }
        if (reader.TokenType != JsonToken.EndObject) throw new JsonReaderException("Unfinished JSON object.");
        // Not even a comment may follow, as in a whole parse.
        if (reader.Read()) throw new JsonReaderException("Trailing data after the JSON value.");
        return result;
    }

    // The value at the reader, as a whole parse writes it out again: without its comments.
    private static JRaw Kept(JsonReader reader, bool finiteOnly)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
        {
            var depth = reader.Depth;
            do
            {
                if (finiteOnly && reader.TokenType == JsonToken.Float && reader.Value is double d && !double.IsFinite(d)) throw NotFinite(reader.Path);
                if (reader.TokenType != JsonToken.Comment) writer.WriteToken(reader, writeChildren: false);
            }
            while (!(reader.TokenType is JsonToken.EndObject or JsonToken.EndArray && reader.Depth == depth) && reader.Read());
        }
        return new JRaw(text.ToString());
    }

    private static void RefuseNotFinite(JToken value, string name)
    {
        if (value is JValue { Value: double d } && !double.IsFinite(d)) throw NotFinite(name);
        if (value is JContainer container)
        {
            foreach (var v in container.Descendants().OfType<JValue>())
            {
                if (v.Value is double x && !double.IsFinite(x)) throw NotFinite(v.Path.StartsWith('[') ? name + v.Path : name + "." + v.Path);
            }
        }
    }

    private static ApiException NotFinite(string name) => ApiException.BadRequest($"{name} is not a finite number.");

    // Comments inside the object are read past, as a whole parse does.
    private static bool ReadContent(JsonReader reader)
    {
        while (reader.Read())
        {
            if (reader.TokenType != JsonToken.Comment) return true;
        }
        return false;
    }

    /// <summary>
    /// Reads the body as a JSON object; 400 when it is not one, 413 past the limit. A body parsed only in the members
    /// <paramref name="parsedOnly"/> is stored whole: it may hold no number that is not finite (400).
    /// </summary>
    public static async Task<JObject> ReadObjectAsync(HttpContext context, int limit = DefaultBodyLimit, IReadOnlySet<string>? parsedOnly = null)
    {
        var bytes = await ReadBytesAsync(context, limit);
        try
        {
            var text = Encoding.UTF8.GetString(bytes);
            return parsedOnly == null ? ParseObject(text) : ParseObjectKeepingRest(text, parsedOnly, finiteOnly: true);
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

    /// <summary>
    /// The reply that <paramref name="write"/> writes, in the same form as <see cref="Json(JToken, int)"/> writes a
    /// tree of it: for replies written as their stored JSON is read, without a tree.
    /// </summary>
    public static IResult Json(Action<JsonWriter> write, int status = 200) => JsonText(Text(write), status);

    /// <summary>A reply of JSON text already made (by <see cref="Text"/>, say).</summary>
    public static IResult JsonText(string json, int status = 200) => Results.Text(json, "application/json", Encoding.UTF8, status);

    /// <summary>What <paramref name="write"/> writes, as the text a reply of it carries.</summary>
    public static string Text(Action<JsonWriter> write)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text) { CloseOutput = false })
        {
            write(writer);
        }
        return text.ToString();
    }
}
