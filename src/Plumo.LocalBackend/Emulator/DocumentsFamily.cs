/*
 * Turns HTTP requests into calls on the document store, with the access rules applied on the way.
 * Requests that name an existing document or a collection to read pass through ReadablePath or
 * WritablePath, which check the path's shape and the caller's rights and hand back the segments
 * the store path is joined from; adding a document makes its own check. Player writes that touch
 * the nickname take a detour through NickNamed before they reach the store. Listen subscribes to
 * the hub, catches up from the change log or a snapshot, then forwards live changes, using the
 * last number sent to drop duplicates.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Plumo.LocalBackend.Families;
using Plumo.LocalBackend.Hosting;

namespace Plumo.LocalBackend.Emulator;

/// <summary>
/// The document database over HTTP: get, set (or merge), update, delete and add; where-equal queries; and live
/// listeners as server-sent events. A listener stream starts with a "snapshot" event, then one "change" event per
/// committed change, each with its change number as the event id, and now and then a "position" event that moves
/// an idle stream's number on; a reconnect that sends "Last-Event-ID" gets every change after it, or a fresh
/// snapshot when those rows have been pruned, so none is lost.
/// </summary>
public sealed class DocumentsFamily : IBackendFamily
{
    /// <summary>
    /// Longest silence on a listener stream: each wait for a change ends after this time and a
    /// keep-alive goes out instead.
    /// </summary>
    private static readonly TimeSpan s_heartbeat = TimeSpan.FromSeconds(15);

    public void Map(IEndpointRouteBuilder routes)
    {
        // The catch-all parameter keeps the slashes, so a nested path such as users/abc arrives
        // whole in one string. Query and listen take their target from the body and the query
        // string, and so sit outside the group.
        var docs = routes.MapGroup("/emulator/documents");

        docs.MapGet("/{**path}", GetDocument);

        docs.MapPut("/{**path}", PutDocument);

        docs.MapPatch("/{**path}", PatchDocument);

        docs.MapDelete("/{**path}", DeleteDocument);

        docs.MapPost("/{**path}", PostDocument);

        routes.MapPost("/emulator/query", PostEmulatorQuery);

        routes.MapGet("/emulator/listen", (Delegate)Listen);
    }

    /// <summary>
    /// An absent document is no error here: the answer is a body with "exists" false, while a patch
    /// of an absent document fails with 404 in the store.
    /// </summary>
    private static IResult GetDocument(string path, HttpContext context, DocumentStore store)
    {
        var segments = ReadablePath(context, path, wantDocument: true);
        var doc = store.Get(string.Join('/', segments));
        return WireJson.Json(doc?.ToWire() ?? StoredDocument.Missing(string.Join('/', segments)));
    }

    /// <summary>
    /// Without merge=true this replaces the whole document, which the rules allow to admins only; a
    /// player may merge into their own record.
    /// </summary>
    private static async Task<IResult> PutDocument(string path, bool? merge, HttpContext context, DocumentStore store)
    {
        var data = await WireJson.ReadObjectAsync(context);
        DocumentValues.Validate(data);
        var segments = WritablePath(context, path, merge == true ? DocumentWrite.Merge : DocumentWrite.Set, data);
        return WireJson.Json(NickNamed(context, store, segments, data, () => store.Set(string.Join('/', segments), data, merge == true)).ToWire());
    }

    private static async Task<IResult> PatchDocument(string path, HttpContext context, DocumentStore store)
    {
        var fields = await WireJson.ReadObjectAsync(context);
        // Keys of a patch are field paths, so each is validated under its first name: "a.b" is
        // checked as a field "a" holding the value.
        foreach (var p in fields.Properties()) DocumentValues.Validate(new JObject { [p.Name.Split('.')[0]] = p.Value });
        var segments = WritablePath(context, path, DocumentWrite.Update, fields);
        // The write is passed as a function, so that NickNamed can first put the checked name into
        // the same fields object the function will store.
        return WireJson.Json(NickNamed(context, store, segments, fields, () => store.Update(string.Join('/', segments), fields)).ToWire());
    }

    /// <summary>
    /// The rules grant deletion to admins only. The store's result is not looked at, so deleting an
    /// absent document also answers 204.
    /// </summary>
    private static IResult DeleteDocument(string path, HttpContext context, DocumentStore store)
    {
        var segments = WritablePath(context, path, DocumentWrite.Delete, new JObject());
        store.Delete(string.Join('/', segments));
        return Results.NoContent();
    }

    private static async Task<IResult> PostDocument(string path, HttpContext context, DocumentStore store)
    {
        var data = await WireJson.ReadObjectAsync(context);
        DocumentValues.Validate(data);
        var segments = DocumentValues.Segments(path);
        if (DocumentValues.IsDocumentPath(segments)) throw ApiException.BadRequest("Add goes to a collection path.");
        // The real id is drawn later by the store, so "new" stands in its place to give the rules
        // a document path. For a plain Set they refuse every caller but an admin.
        if (!DocumentRules.CanWrite(EmulatorIdentity.Of(context), [.. segments, "new"], DocumentWrite.Set, []))
            throw ApiException.Forbidden("Not allowed by the rules.");
        return WireJson.Json(store.Add(string.Join('/', segments), data).ToWire());
    }

    private static async Task<IResult> PostEmulatorQuery(HttpContext context, DocumentStore store)
    {
        var body = await WireJson.ReadObjectAsync(context);
        // A collection that is missing or not a string becomes null, which the path check refuses
        // with 400.
        var segments = ReadablePath(context, body["collection"] is JValue { Type: JTokenType.String } c ? (string)c! : null, wantDocument: false);
        var results = store.Query(string.Join('/', segments), ParseWhere(body["where"]));
        return WireJson.Json(new JObject { ["documents"] = new JArray(results.Select(d => d.ToWire())) });
    }

    private static async Task Listen(HttpContext context, DocumentStore store, ListenerHub hub)
    {
        var path = context.Request.Query["path"].ToString();
        var segments = DocumentValues.Segments(path);
        var target = string.Join('/', segments);
        var isCollection = !DocumentValues.IsDocumentPath(segments);
        if (!DocumentRules.CanRead(EmulatorIdentity.Of(context), segments)) throw ApiException.Forbidden("Not allowed by the rules.");
        var where = isCollection ? ParseWhere(ParseQueryJson(context.Request.Query["where"])) : [];
        if (hub.RefuseNew) throw new ApiException(StatusCodes.Status503ServiceUnavailable, "Listeners are paused.");
        // Digits only: a missing, signed or otherwise unreadable header gives null, and the stream
        // then starts with a snapshot.
        long? resumeAfter = long.TryParse(context.Request.Headers["Last-Event-ID"], NumberStyles.None, CultureInfo.InvariantCulture, out var last)
            ? last
            : null;

        // Subscribe before reading, so a change committed meanwhile is in the snapshot, in the channel, or both; a
        // resuming stream holds the rows after its point from now on, and gets a snapshot if they went already.
        using var subscription = hub.Subscribe(c => isCollection ? c.Parent == target : c.Path == target, resumeAfter);
        context.Response.ContentType = "text/event-stream";
        context.Response.Headers.CacheControl = "no-cache";
        var ct = context.RequestAborted;
        // This starts the response, so every refusal with a status code has to come before it. The
        // retry line tells the client to wait 250 ms before it reconnects.
        await context.Response.WriteAsync("retry: 250\n\n", ct);

        long sent;
        // With rows pruned through 40, a client that saw 40 can resume, since 41 onwards is still
        // logged; one that saw 39 would miss 40 and gets a snapshot.
        if (resumeAfter is { } after && after >= store.PrunedThrough)
        {
            sent = after;
            foreach (var change in store.ChangesSince(target, isCollection, after))
            {
                await WriteChange(context, change, where, ct);
                sent = change.Seq;
            }
        }
        else
        {
            var (docs, seq) = store.Snapshot(target, isCollection);
            var documents = isCollection
                ? new JArray(docs.Where(d => DocumentValues.Matches(d.Data, where)).Select(d => d.ToWire()))
                : new JArray(docs.Count == 1 ? docs[0].ToWire() : StoredDocument.Missing(target));
            await WriteEvent(context, seq, "snapshot", new JObject { ["documents"] = documents }, ct);
            sent = seq;
        }
        // Reports progress to the subscription only once the catch-up has been written; the loop
        // below does the same after each batch.
        subscription.Sent = sent;
        await context.Response.Body.FlushAsync(ct);

        var reader = subscription.Channel.Reader;
        try
        {
            while (!ct.IsCancellationRequested)
            {
                // A fresh source for each wait, cancelled by the heartbeat timer or by the client
                // leaving. The filter on the catch tells the two apart: only the timer leads to a
                // keep-alive.
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(ct);
                wait.CancelAfter(s_heartbeat);
                bool more;
                try
                {
                    more = await reader.WaitToReadAsync(wait.Token);
                }
                catch (OperationCanceledException) when (wait.IsCancellationRequested && !ct.IsCancellationRequested)
                {
                    // A line that starts with a colon is a comment in an event stream: it keeps
                    // the connection busy without raising an event or moving the client's last id.
                    await context.Response.WriteAsync(": keep-alive\n\n", ct);
                    await context.Response.Body.FlushAsync(ct);
                    continue;
                }
                // False means the channel was completed and is empty, so the stream ends and the
                // connection is aborted below.
                if (!more) break;
                while (reader.TryRead(out var change))
                {
                    // The subscription began before the catch-up, so a change can be in both.
                    // After a snapshot at 57, queued changes 56 and 57 are skipped and 58 is sent.
                    if (change.Seq <= sent) continue;
                    if (change.Position) await WriteEvent(context, change.Seq, "position", new JObject(), ct);
                    else await WriteChange(context, change, where, ct);
                    sent = change.Seq;
                }
                subscription.Sent = sent;
                await context.Response.Body.FlushAsync(ct);
            }
        }
        catch (OperationCanceledException)
        {
            // The client went away, or the hub dropped the stream.
        }
        // A dropped stream must look broken to the client, not finished.
        if (!ct.IsCancellationRequested) context.Abort();
    }

    /// <summary>
    /// A single-document listener passes no filters, which match everything, so only a deletion
    /// makes its document appear missing. A logged change carries no creation time; the update time
    /// fills both fields.
    /// </summary>
    private static Task WriteChange(HttpContext context, DocumentChange change, IReadOnlyList<(string, JToken)> where, CancellationToken ct)
    {
        JObject doc;
        if (change.Data == null)
        {
            doc = StoredDocument.Missing(change.Path);
        }
        else
        {
            var data = WireJson.ParseObject(change.Data);
            // A document that stops matching the query leaves the listener's result: sent as not existing.
            doc = DocumentValues.Matches(data, where)
                ? new StoredDocument(change.Path, data, change.UpdateTime, change.UpdateTime).ToWire()
                : StoredDocument.Missing(change.Path);
        }
        return WriteEvent(context, change.Seq, "change", new JObject { ["document"] = doc }, ct);
    }

    private static Task WriteEvent(HttpContext context, long id, string name, JObject data, CancellationToken ct)
    {
        // The id is what a reconnecting client returns as Last-Event-ID. The JSON must stay
        // unindented, because a line break would end the data field; the blank line ends the
        // event. Flushing is left to the caller, so a batch goes out together.
        var text = new StringBuilder()
            .Append("id: ").Append(id.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("event: ").Append(name).Append('\n')
            .Append("data: ").Append(data.ToString(Formatting.None)).Append("\n\n");
        return context.Response.WriteAsync(text.ToString(), ct);
    }

    private static JToken? ParseQueryJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        try
        {
            return WireJson.Parse(text);
        }
        catch (JsonException)
        {
            throw ApiException.BadRequest("Malformed where.");
        }
    }

    /// <summary>
    /// No filters at all means every document matches. A filter without a "value" compares with
    /// null and so finds documents where the field is null or absent. The closing ToList makes a
    /// malformed entry throw here, not during a later scan.
    /// </summary>
    private static List<(string Field, JToken Value)> ParseWhere(JToken? where)
    {
        if (where == null || where.Type == JTokenType.Null) return [];
        if (where is not JArray items) throw ApiException.BadRequest("Malformed where.");
        return items.Select(i => i is JObject o && o["field"] is JValue { Type: JTokenType.String } f && Comparable(o["value"])
                ? ((string)f!, o["value"] ?? JValue.CreateNull())
                : throw ApiException.BadRequest("Malformed where."))
            .ToList();
    }

    // A number the store can compare: finite and within 64 bits.
    private static bool Comparable(JToken? value) => value switch
    {
        JValue { Value: double d } => double.IsFinite(d),
        JValue { Value: System.Numerics.BigInteger } => false,
        _ => true,
    };

    /// <summary>
    /// A malformed path or the wrong kind gives 400 before the rules are asked, and a refusal by
    /// them 403. Callers join the returned segments rather than use the raw path, so "/users/abc/"
    /// reads users/abc.
    /// </summary>
    private static string[] ReadablePath(HttpContext context, string? path, bool wantDocument)
    {
        var segments = DocumentValues.Segments(path);
        if (DocumentValues.IsDocumentPath(segments) != wantDocument)
            throw ApiException.BadRequest(wantDocument ? "Not a document path." : "Not a collection path.");
        if (!DocumentRules.CanRead(EmulatorIdentity.Of(context), segments)) throw ApiException.Forbidden("Not allowed by the rules.");
        return segments;
    }

    private static string[] WritablePath(HttpContext context, string path, DocumentWrite kind, JObject fields)
    {
        var segments = DocumentValues.Segments(path);
        if (!DocumentValues.IsDocumentPath(segments)) throw ApiException.BadRequest("Not a document path.");
        // The rules know top-level names only, so a patch of "a.b" is judged as a write to "a".
        var names = fields.Properties().Select(p => p.Name.Split('.')[0]).ToList();
        var who = EmulatorIdentity.Of(context);
        // Asked first only to name the field in the message; CanWrite would refuse the same write
        // with the general one.
        if (DocumentRules.ClosedField(who, segments, names) is { } closed) throw ApiException.Forbidden($"{closed} is the backend's to write.");
        if (!DocumentRules.CanWrite(who, segments, kind, names)) throw ApiException.Forbidden("Not allowed by the rules.");
        return segments;
    }

    // A player's nickname through the documents passes the profile's rules: written whole, trimmed, and held by no
    // other player, tested in one step with the write.
    private static StoredDocument NickNamed(HttpContext context, DocumentStore store, string[] segments, JObject fields, Func<StoredDocument> write)
    {
        // Catches dotted paths below the nickname too. Only a single key that is exactly the
        // nickname passes its value on to the check; any other form passes null.
        var named = fields.Properties().Where(p => p.Name.Split('.')[0] == PlayerRecordFields.NickName).ToList();
        if (EmulatorIdentity.Of(context).Admin || segments is not ["users", var uid] || named.Count == 0) return write();
        var name = ProfileFamily.Checked(named is [{ Name: PlayerRecordFields.NickName } whole] ? whole.Value : null);
        // The write function holds this same object, so the checked name is what gets stored, not
        // the text the client sent.
        fields[PlayerRecordFields.NickName] = name;
        return ProfileFamily.Rename(store, uid, name, write);
    }
}
