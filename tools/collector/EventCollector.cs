using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using FourSides.Collector.Dashboard;
using FourSides.Collector.Store;

namespace FourSides.Collector;

/// <summary>
/// A local stand-in for the event backend, for development and tests. It listens on 127.0.0.1 only, takes
/// POSTed batches on "/ev", checks the five request headers and the JSON of the batch, and appends every event
/// of an accepted batch as one line of compact JSON to its output file. A batch is taken whole or refused whole.
/// A batch whose "X-Batch-Id" was already recorded is answered 200 and not recorded again (counted as a
/// duplicate); the recorded ids are kept beside the output file, so a restarted collector still knows them.
/// To try a client under faults it can answer slowly (<see cref="DelaySeconds"/>) or record a batch and drop the
/// connection without answering (<see cref="DropConnection"/>).
/// With a store (<see cref="StoreFile"/>) it also keeps every event and every answer in its own SQLite file, and
/// with <see cref="Dashboard"/> it serves the dashboard's page and JSON API over that store on the same port.
/// Each request is handled on its own task (<see cref="RequestListener"/>); a slow answer waits without holding a
/// thread, and <see cref="Dispose"/> returns only once every handler has ended.
/// </summary>
public sealed class EventCollector : IDisposable
{
    public const string Path = "/ev";
    /// <summary>Largest body taken; anything longer is refused with 413.</summary>
    public const int MaximumBodyBytes = 8 * 1024 * 1024;

    private RequestListener? _server;
    private readonly object _gate = new();
    private readonly TextWriter? _log;
    private readonly byte[]? _expectedAppKey;
    private readonly Queue<int> _scriptedStatuses = new();
    private readonly List<(string Method, string Path, int Status)> _requests = new();
    private CollectorStore? _store;
    private DashboardApi? _api;
    private AccessGuard _guard = new(null);
    private bool _disposed;
    private readonly HashSet<string> _seenBatchIds = new(StringComparer.Ordinal);
    private int _batches, _events, _refused, _duplicates;
    public const string BatchIdHeader = "X-Batch-Id";

    /// <param name="outputFile">File the events are appended to (created when missing).</param>
    /// <param name="port">Port on 127.0.0.1; 0 picks a free one.</param>
    /// <param name="expectedAppKey">When set, the "X-App-Key" header must equal it (403 otherwise).</param>
    /// <param name="log">Where one line per request goes; null for none. Keys never reach it.</param>
    public EventCollector(string outputFile, int port = 0, string? expectedAppKey = null, TextWriter? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(outputFile);
        if (port < 0 || port > 65535) throw new ArgumentOutOfRangeException(nameof(port), "A port is 0 to 65535.");
        OutputFile = System.IO.Path.GetFullPath(outputFile);
        _expectedAppKey = string.IsNullOrEmpty(expectedAppKey) ? null : Encoding.UTF8.GetBytes(expectedAppKey);
        _log = log;
        Port = port;
    }

    public string OutputFile { get; }
    public int Port { get; private set; }
    /// <summary>The URL to configure as the event endpoint.</summary>
    public string Endpoint => $"{BaseAddress}{Path[1..]}";
    /// <summary>The address of the dashboard's page (when <see cref="Dashboard"/> is on).</summary>
    public string DashboardAddress => BaseAddress;

    private string BaseAddress
    {
        get
        {
            // Listening on every address: show the loopback one, which always reaches it from this machine.
            var shown = ListenAddress.Equals(IPAddress.Any) ? IPAddress.Loopback : ListenAddress.Equals(IPAddress.IPv6Any) ? IPAddress.IPv6Loopback : ListenAddress;
            string host = shown.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{shown}]" : shown.ToString();
            return $"http://{host}:{Port}/";
        }
    }

    /// <summary>The address listened on: loopback unless set; any other needs a <see cref="Token"/>.</summary>
    public IPAddress ListenAddress { get; init; } = IPAddress.Loopback;

    /// <summary>When set, every request must carry this token (see <see cref="AccessGuard"/>).</summary>
    public string? Token { get; init; }

    /// <summary>The SQLite file every accepted event and every answer is kept in; null keeps none.</summary>
    public string? StoreFile { get; init; }

    /// <summary>Serves the dashboard (its page and /api/...) from the store; needs <see cref="StoreFile"/>.</summary>
    public bool Dashboard { get; init; }

    /// <summary>The store, once started with a <see cref="StoreFile"/>.</summary>
    public CollectorStore? Store => _store;

    /// <summary>When set, every batch is answered with this status and not recorded (to try a client's failure handling).</summary>
    public int? ForcedStatus { get; set; }

    /// <summary>Seconds every answer waits after the batch was recorded (a slow server).</summary>
    public double DelaySeconds { get; set; }

    /// <summary>When set, a recorded batch gets no answer: the connection is dropped.</summary>
    public bool DropConnection { get; set; }

    /// <summary>The file of recorded batch ids, one per line.</summary>
    public string BatchIdFile => OutputFile + ".batch-ids";

    /// <summary>Makes the next batches get these statuses, one each, before normal service resumes.</summary>
    public void ScriptStatuses(params int[] statuses)
    {
        lock (_gate) foreach (var s in statuses) _scriptedStatuses.Enqueue(s);
    }

    public int BatchesAccepted { get { lock (_gate) return _batches; } }
    public int EventsAccepted { get { lock (_gate) return _events; } }
    public int Refused { get { lock (_gate) return _refused; } }
    /// <summary>Batches answered 200 without being recorded, because their id was recorded before.</summary>
    public int DuplicateBatches { get { lock (_gate) return _duplicates; } }

    /// <summary>Every request seen other than the dashboard's, in order (method, path, answered status): a copy
    /// taken at the moment of the call, safe to read while requests arrive.</summary>
    public IReadOnlyList<(string Method, string Path, int Status)> Requests { get { lock (_gate) return _requests.ToArray(); } }

    /// <summary>Raised after an accepted batch has been written, with its events' JSON lines.</summary>
    public event Action<IReadOnlyList<string>>? BatchAccepted;

    public void Start()
    {
        if (_server != null) throw new InvalidOperationException("The collector is already running.");
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IPAddress.IsLoopback(ListenAddress) && string.IsNullOrEmpty(Token))
            throw new InvalidOperationException($"Listening on {ListenAddress} (not loopback) needs a token: every request must then carry it.");
        if (Dashboard && StoreFile == null) throw new InvalidOperationException("The dashboard needs a store file.");
        _guard = new AccessGuard(string.IsNullOrEmpty(Token) ? null : Token);
        var dir = System.IO.Path.GetDirectoryName(OutputFile);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (File.Exists(BatchIdFile))
            foreach (var line in File.ReadAllLines(BatchIdFile)) if (line.Length > 0) _seenBatchIds.Add(line);
        if (StoreFile != null)
        {
            _store = new CollectorStore(StoreFile);
            if (Dashboard) _api = new DashboardApi(_store, () => new DeliveryMode(ForcedStatus, DelaySeconds, DropConnection));
        }
        var server = new RequestListener(HandleAsync)
        {
            Address = ListenAddress,
            HandlerFailed = e => _log?.WriteLine($"collector: request failed: {e.GetType().Name}: {e.Message}"),
        };
        try { server.Start(Port); }
        catch
        {
            server.Dispose();
            _store?.Dispose();
            _store = null;
            throw;
        }
        Port = server.Port;
        _server = server;
    }

    private CancellationToken Stopping => _server?.Stopping ?? CancellationToken.None;

    private async Task HandleAsync(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        string path = req.Url?.AbsolutePath ?? "";
        if (!_guard.Allows(req, out bool tokenInAddress))
        {
            lock (_gate) { _requests.Add((req.HttpMethod, path, 401)); _refused++; }
            _log?.WriteLine($"collector: {req.HttpMethod} {path} -> 401 without the collector's token");
            if (path == Path) _store?.AddAnswer(NowMs(), 401, false, 0, null, "request without the collector's token");
            Respond(ctx.Response, 401, JsonSerializer.Serialize(new { error = "this collector needs its token" }));
            return;
        }
        if (_api != null && path != Path)
        {
            if (DashboardPages.Serve(ctx, _api, tokenInAddress ? _guard.CookieHeader(req.QueryString[AccessGuard.TokenParameter]!) : null, _log))
                return;
        }
        await HandleBatchAsync(ctx).ConfigureAwait(false);
    }

    private async Task HandleBatchAsync(HttpListenerContext ctx)
    {
        var req = ctx.Request;
        var (status, message, lines) = await JudgeAsync(req).ConfigureAwait(false);
        bool duplicate = status == 200 && lines == null;
        lock (_gate)
        {
            _requests.Add((req.HttpMethod, req.Url?.AbsolutePath ?? "", status));
            if (duplicate) _duplicates++;
            else if (status == 200) { _batches++; _events += lines!.Count; }
            else _refused++;
        }
        if (duplicate) _log?.WriteLine($"collector: batch {req.Headers[BatchIdHeader]} was recorded before; not recorded again");
        else if (status == 200)
        {
            _log?.WriteLine($"collector: batch of {lines!.Count}: {Summary(lines)}");
            BatchAccepted?.Invoke(lines!);
        }
        else _log?.WriteLine($"collector: {req.HttpMethod} {req.Url?.AbsolutePath} -> {status} {message}");
        if (status == 200 && DelaySeconds > 0)
        {
            // A slow server: the answer waits without holding a thread; a collector being closed cuts it short.
            try { await Task.Delay(TimeSpan.FromSeconds(DelaySeconds), Stopping).ConfigureAwait(false); }
            catch (OperationCanceledException)
            {
                // Recorded, but closing: "try again" (the batch id makes the next try a duplicate, not a second copy).
                Respond(ctx.Response, 503, "{\"error\":\"the collector is closing\"}");
                return;
            }
        }
        if (status == 200 && DropConnection)
        {
            // Promise a body, send part of it and cut the connection: the client never gets a whole answer.
            var res = ctx.Response;
            res.StatusCode = 200;
            res.ContentLength64 = 1024;
            res.OutputStream.Write("{\"acc"u8);
            res.OutputStream.Flush();
            res.Abort();
            return;
        }
        Respond(ctx.Response, status, duplicate ? "{\"accepted\":0,\"duplicate\":true}"
            : status == 200 ? $"{{\"accepted\":{lines!.Count}}}" : JsonSerializer.Serialize(new { error = message }));
    }

    private static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>Decides the answer to one request; on success the events are already appended to the file. A refusal
    /// of a batch is recorded in the store with its reason.</summary>
    private async Task<(int Status, string Message, List<string>? Lines)> JudgeAsync(HttpListenerRequest req)
    {
        var (status, message, lines) = await DecideBatchAsync(req).ConfigureAwait(false);
        if (status == 200) return (status, message, lines);
        if ((req.Url?.AbsolutePath ?? "") == Path) _store?.AddAnswer(NowMs(), status, false, lines?.Count ?? 0, BatchIdOf(req), message);
        return (status, message, null);
    }

    private static string? BatchIdOf(HttpListenerRequest req)
    {
        string? id = req.Headers[BatchIdHeader];
        return id != null && id.Length <= 200 && id.AsSpan().IndexOfAny("\r\n") < 0 ? id : null;
    }

    private async Task<(int Status, string Message, List<string>? Lines)> DecideBatchAsync(HttpListenerRequest req)
    {
        if ((req.Url?.AbsolutePath ?? "") != Path) return (404, "unknown path", null);
        if (req.HttpMethod != "POST") return (405, "only POST is taken", null);

        string? contentType = req.ContentType;
        if (contentType == null || !contentType.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase))
            return (415, "Content-Type must be application/json", null);
        string? deviceType = req.Headers["X-Device-Type"];
        if (string.IsNullOrWhiteSpace(deviceType)) return (400, "missing X-Device-Type", null);
        string? version = req.Headers["X-App-Version"];
        if (string.IsNullOrWhiteSpace(version)) return (400, "missing X-App-Version", null);
        string? key = req.Headers["X-App-Key"];
        if (string.IsNullOrEmpty(key)) return (401, "missing X-App-Key", null);
        if (_expectedAppKey != null && !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(key), _expectedAppKey))
            return (403, "X-App-Key is not the expected key", null);
        string? agent = req.Headers["User-Agent"];
        string agentTail = "-" + deviceType + "-" + version;
        if (string.IsNullOrEmpty(agent) || agent.Length <= agentTail.Length || !agent.EndsWith(agentTail, StringComparison.Ordinal))
            return (400, "User-Agent must be <application>-<device type>-<version>", null);

        byte[] body;
        using (var ms = new MemoryStream())
        {
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = await req.InputStream.ReadAsync(buffer, Stopping).ConfigureAwait(false)) > 0)
            {
                if (ms.Length + n > MaximumBodyBytes) return (413, "batch too large", null);
                ms.Write(buffer, 0, n);
            }
            body = ms.ToArray();
        }

        List<string> lines;
        try { lines = ParseBatch(body); }
        catch (FormatException e) { return (400, e.Message, null); }

        int scripted;
        lock (_gate) scripted = _scriptedStatuses.Count > 0 ? _scriptedStatuses.Dequeue() : 0;
        if (scripted != 0) return (scripted, "scripted answer", lines);
        if (ForcedStatus is int forced && forced != 200) return (forced, "forced answer", lines);

        string? batchId = req.Headers[BatchIdHeader];
        if (batchId != null && (batchId.Length > 200 || batchId.AsSpan().IndexOfAny("\r\n") >= 0)) return (400, "bad X-Batch-Id", null);
        lock (_gate)
        {
            // Recorded before: answered as delivered, not written again.
            if (!string.IsNullOrEmpty(batchId) && _seenBatchIds.Contains(batchId))
            {
                _store?.AddAnswer(NowMs(), 200, true, lines.Count, batchId, null);
                return (200, "duplicate", null);
            }
            // The store first: a batch it cannot take is answered 500 and recorded nowhere, so the game sends it again.
            try { _store?.AddBatch(NowMs(), string.IsNullOrEmpty(batchId) ? null : batchId, lines); }
            catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException)
            {
                return (500, "the collector's store cannot take the batch: " + e.Message, null);
            }
            using var fs = new FileStream(OutputFile, FileMode.Append, FileAccess.Write, FileShare.Read);
            var text = new StringBuilder();
            foreach (var l in lines) text.Append(l).Append('\n');
            var bytes = Encoding.UTF8.GetBytes(text.ToString());
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
            if (!string.IsNullOrEmpty(batchId))
            {
                _seenBatchIds.Add(batchId);
                File.AppendAllText(BatchIdFile, batchId + "\n");
            }
        }
        return (200, "", lines);
    }

    /// <summary>
    /// Checks a batch: UTF-8 JSON, an object whose "events" member is an array of event objects; each event has
    /// the texts "event_type" and "value", and every member is a text, a boolean or an integer. Returns each
    /// event as one line of compact JSON; fails with <see cref="FormatException"/> saying what is wrong.
    /// </summary>
    public static List<string> ParseBatch(ReadOnlySpan<byte> body)
    {
        JsonDocument doc;
        try
        {
            var text = new UTF8Encoding(false, true).GetString(body);
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
        }
        catch (DecoderFallbackException) { throw new FormatException("body is not UTF-8"); }
        catch (JsonException e) { throw new FormatException("body is not JSON: " + e.Message); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("batch must be a JSON object");
            if (!root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
                throw new FormatException("batch must have an \"events\" array");
            var lines = new List<string>(events.GetArrayLength());
            int index = 0;
            foreach (var ev in events.EnumerateArray())
            {
                if (ev.ValueKind != JsonValueKind.Object) throw new FormatException($"event {index} is not an object");
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var member in ev.EnumerateObject())
                {
                    if (!names.Add(member.Name)) throw new FormatException($"event {index} repeats \"{member.Name}\"");
                    switch (member.Value.ValueKind)
                    {
                        case JsonValueKind.String:
                        case JsonValueKind.True:
                        case JsonValueKind.False:
                            break;
                        case JsonValueKind.Number when member.Value.TryGetInt64(out _):
                            break;
                        default:
                            throw new FormatException($"event {index}: \"{member.Name}\" must be a text, a boolean or an integer");
                    }
                }
                if (!ev.TryGetProperty("event_type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString()!.Length == 0)
                    throw new FormatException($"event {index} has no \"event_type\" text");
                if (!ev.TryGetProperty("value", out var value) || value.ValueKind != JsonValueKind.String)
                    throw new FormatException($"event {index} has no \"value\" text");
                lines.Add(Compact(ev));
                index++;
            }
            return lines;
        }
    }

    private static string Compact(JsonElement e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = false, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            e.WriteTo(w);
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static string Summary(List<string> lines)
    {
        var sb = new StringBuilder();
        foreach (var l in lines)
        {
            if (sb.Length > 0) sb.Append(", ");
            using var d = JsonDocument.Parse(l);
            sb.Append(d.RootElement.GetProperty("event_type").GetString());
            if (sb.Length > 400) { sb.Append(", ..."); break; }
        }
        return sb.ToString();
    }

    private static void Respond(HttpListenerResponse res, int status, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        res.StatusCode = status;
        res.ContentType = "application/json";
        res.ContentLength64 = bytes.Length;
        res.OutputStream.Write(bytes);
        res.Close();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
        }
        // The listener lets its handlers end first (a slow answer is cut short as "try again"); they may be writing
        // a batch, so the files wait for them too.
        _server?.Dispose();
        _store?.Dispose();
    }
}
