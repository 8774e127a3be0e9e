/*
 * Keeps a live copy of one document, or of a filtered collection, and hands its full state to the
 * caller after each applied event. Start registers the listener and launches RunAsync, a
 * background loop that opens the stream, lets ReadStreamAsync cut it into events and waits before
 * it reconnects. Apply folds each event into m_documents and posts a copy of the result to the
 * frame loop. Only that loop touches the documents and the resume number, so they need no lock;
 * Stop may come from another thread and works through the cancellation token. A final refusal by
 * the server ends the listener through Fail.
 */
using System.Net;
using System.Text;
using Newtonsoft.Json.Linq;
using Plumo.Engine;

namespace Plumo.Platform.Hosted;

/// <summary>
/// A live listener over server-sent events. It keeps the target's current documents, delivers them on the main
/// thread after the first snapshot and after every change, and on a broken stream reconnects with the last change
/// number it saw, so the emulator replays whatever happened meanwhile.
/// </summary>
internal sealed class DocumentListener : ListenerRegistration
{
    private static readonly TimeSpan s_firstRetry = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan s_maxRetry = TimeSpan.FromSeconds(5);

    private readonly DocumentDatabase m_db;
    private readonly string m_path;
    /// <summary>
    /// Null means a single document. An empty array is still a collection, just one without
    /// filters.
    /// </summary>
    private readonly JArray? m_where;
    private readonly Action<List<JObject>> m_deliver;
    private readonly Action<Exception>? m_onError;
    private readonly CancellationTokenSource m_stop = new();
    // Snapshots go to the frame loop that started listening, never to a later one.
    private readonly MainThreadContext? m_context = MainThread.Context;
    /// <summary>
    /// Keyed by document path in ordinal order, so a collection is delivered in a stable order.
    /// </summary>
    private readonly SortedDictionary<string, JObject> m_documents = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until an event with a number has been applied. It outlives the single connection, which
    /// is what lets the next one resume.
    /// </summary>
    private long? m_lastSeq;
    // Held while a stream is being opened, until its snapshot is on its way to the frame loop or the attempt fails.
    private IDisposable? m_connecting;

    public DocumentListener(DocumentDatabase db, string path, JArray? where, Action<List<JObject>> deliver, Action<Exception>? onError)
    {
        m_db = db;
        m_path = path;
        m_where = where;
        m_deliver = deliver;
        m_onError = onError;
    }

    private bool IsCollection => m_where != null;

    /// <summary>How many times the stream was opened (tests watch reconnects).</summary>
    public int Connections { get; private set; }

    public DocumentListener Start()
    {
        m_db.Track(this);
        // Must be set before the loop starts: a fast snapshot would otherwise call Connected
        // first, find nothing to release, and leave the mark held.
        m_connecting = InFlight.Begin("the snapshot of " + m_path);
        _ = Task.Run(RunAsync);
        return this;
    }

    public override void Stop()
    {
        // A second call does nothing. Cancelling comes first, so deliveries already posted but not
        // yet run see it and drop out.
        if (m_stop.IsCancellationRequested) return;
        m_stop.Cancel();
        m_db.Untrack(this);
        Connected();
    }

    private async Task RunAsync()
    {
        var ct = m_stop.Token;
        var retry = s_firstRetry;
        var forceRefresh = false;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                // The token is asked for anew on each connection, as the last one may have expired
                // meanwhile. It is null without authentication or when nobody is signed in.
                var token = m_db.Channel.Auth == null ? null : await m_db.Channel.Auth.CurrentTokenAsync(forceRefresh, ct).ConfigureAwait(false);
                forceRefresh = false;
                var query = "/listen?path=" + Uri.EscapeDataString(m_path) +
                            (m_where != null ? "&where=" + Uri.EscapeDataString(m_where.ToString(Newtonsoft.Json.Formatting.None)) : "");
                using var request = m_db.Channel.Request(HttpMethod.Get, query, token);
                request.Headers.Accept.ParseAdd("text/event-stream");
                if (m_lastSeq is { } last) request.Headers.TryAddWithoutValidation("Last-Event-ID", last.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // Returns once the headers are in; waiting for the whole body would block for as
                // long as the stream stays open.
                using var response = await EmulatorChannel.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
                // A 401 for a token that was sent may only mean it is stale, so the next pass
                // fetches a new one at once, without the delay below. A 401 without a token is
                // final and falls to the next check.
                if (response.StatusCode == HttpStatusCode.Unauthorized && token != null)
                {
                    forceRefresh = true;
                    continue;
                }
                // Retrying the same request would not help with these answers, so the listener
                // ends. Other error codes fall through to the delay and are tried again.
                if (response.StatusCode is HttpStatusCode.Forbidden or HttpStatusCode.BadRequest or HttpStatusCode.Unauthorized)
                {
                    var error = EmulatorChannel.ErrorOf(response.StatusCode, await response.Content.ReadAsByteArrayAsync(ct).ConfigureAwait(false));
                    Fail(error);
                    return;
                }
                if (response.IsSuccessStatusCode)
                {
                    Connections++;
                    // Any successful opening resets the wait, so a stream that breaks later is
                    // reopened after 100 ms.
                    retry = s_firstRetry;
                    await ReadStreamAsync(response, ct).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or HostedServiceException { IsNetworkError: true } or OperationCanceledException)
            {
                // The stream broke or the emulator is away: retry below.
            }
            Connected(); // a failed first attempt: the retries are not waited for
            try
            {
                await Task.Delay(retry, ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // Doubles up to the cap: 100, 200, 400, 800, 1600, 3200, then 5000 ms.
            retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, s_maxRetry.Ticks));
        }
    }

    private async Task ReadStreamAsync(HttpResponseMessage response, CancellationToken ct)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        string? id = null, name = null;
        var data = new StringBuilder();
        while (await reader.ReadLineAsync(ct).ConfigureAwait(false) is { } line)
        {
            // A blank line ends an event. One cut off by the end of the stream is never applied,
            // and as m_lastSeq has not moved past it, the next connection can ask for it again.
            if (line.Length == 0)
            {
                if (name != null && data.Length > 0) Apply(name, id, data.ToString());
                id = name = null;
                data.Clear();
            }
            else if (line.StartsWith("id:", StringComparison.Ordinal)) id = line[3..].Trim();
            else if (line.StartsWith("event:", StringComparison.Ordinal)) name = line[6..].Trim();
            else if (line.StartsWith("data:", StringComparison.Ordinal)) data.Append(line[5..].TrimStart());
        }
    }

    private void Apply(string name, string? id, string data)
    {
        // A position only moves the resume point on: nothing changed for this listener.
        if (name == "position")
        {
            if (long.TryParse(id, out var position)) m_lastSeq = position;
            return;
        }
        var payload = EmulatorChannel.Parse(data);
        if (name == "snapshot")
        {
            // A snapshot is the whole state, so documents it does not list must go; a change
            // touches one document only.
            m_documents.Clear();
            foreach (var doc in payload["documents"]!.Children<JObject>()) Put(doc);
        }
        else if (name == "change")
        {
            Put((JObject)payload["document"]!);
        }
        else
        {
            return;
        }
        // Moved on only after the documents are updated, so the resume point never runs ahead of
        // the state. An event without a numeric id leaves it as it was.
        if (long.TryParse(id, out var seq)) m_lastSeq = seq;
        // A new list, because the loop may change m_documents before the main thread reads it. A
        // single-document listener gets exactly one element, a "missing" document if there is
        // none.
        var state = IsCollection
            ? m_documents.Values.ToList()
            : [m_documents.GetValueOrDefault(m_path) ?? DocumentReference.Missing(m_path)];
        MainThread.PostTo(m_context, () =>
        {
            // Checked again on the main thread, since Stop can be called between the posting and
            // the run.
            if (!m_stop.IsCancellationRequested) m_deliver(state);
        });
        Connected();
    }

    /// <summary>
    /// Reached from both the loop and Stop. The atomic exchange lets just one caller dispose the
    /// mark, and later calls find null.
    /// </summary>
    private void Connected() => Interlocked.Exchange(ref m_connecting, null)?.Dispose();

    private void Put(JObject doc)
    {
        var path = (string)doc["path"]!;
        m_db.Remember(doc);
        // A document that no longer exists leaves the live set, but the database cache above still
        // records it as missing.
        if ((bool?)doc["exists"] == true) m_documents[path] = doc;
        else m_documents.Remove(path);
    }

    private void Fail(Exception error)
    {
        // Stopping first silences pending deliveries. The error callback must not check m_stop as
        // they do, because it is already cancelled here and the error would never arrive.
        Stop();
        MainThread.PostTo(m_context, () =>
        {
            if (m_onError != null) m_onError(error);
            else Log.Warning($"A listener on {m_path} stopped: {error.Message}");
        });
    }
}
