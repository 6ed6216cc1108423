using System.Collections;
using System.Globalization;
using FourSides.Engine;
using Zelvo.Core.Utils;
using Zelvo.GameEventProto.Settings;

namespace Zelvo.GameEventProto;

/// <summary>
/// The single entry point through which the game reports events. Every event is enriched with the installation
/// id, a time stamp, the online flag, the vendor id and the attribution id, passed to the registered
/// interceptors, and written ahead into the event store (on the background writer) before anything else
/// happens to it: an event leaves the store only when the backend has answered 2xx for its batch.
/// <para>
/// A send is scheduled 1.5 seconds of game time after the latest event queued while online. It sends batches
/// of at most 100 events, one at a time: the queued events first, then the ones kept from offline moments and
/// earlier runs. Each batch carries a stable "X-Batch-Id" (kept in the store, so a batch sent again after a
/// restart carries the same id). A batch's body is at most 1 MiB, and an event whose JSON is over
/// <see cref="GameEventSettings.MaximumEventBytes"/> is refused when it is built. Network errors, timeouts, 408,
/// 429 and 5xx keep the batch and try again after a doubling, jittered wait of at least a second that honours a
/// longer "Retry-After" (at most 5 minutes); while failing, at most 12 requests leave in any minute. 413 splits
/// the batch in halves; 400 and 422 split it until the refused events are alone, and an event refused alone is
/// dropped (with a warning naming its type) only when others of its batch were taken; when none were, the
/// backend is refusing requests, not events, and everything is kept. Redirects are never followed. A redirect,
/// 401, 403 and every status without a rule keep everything and stop sending until the next start, with one line.
/// </para>
/// One sender lives per process: a second one removes itself.
/// </summary>
public sealed partial class GameEventSender : Component, IGameEventSender
{
    /// <summary>The most events the store keeps; beyond it the oldest go first.</summary>
    public const int MaximumNumberOfEventsPersisted = 500;
    /// <summary>Game seconds after the latest queued event before a batch is sent (each new event pushes it on).</summary>
    public const float SendJobDebounceTime = 1.5f;
    private static readonly WaitSeconds WaitDebounceTime = new(SendJobDebounceTime);
    /// <summary>Most events in one batch.</summary>
    public const int MaximumBatchSize = 100;
    /// <summary>Longest wait before a batch is tried again, in seconds.</summary>
    public const float MaximumRetryDelaySeconds = 300f;
    /// <summary>The first wait before a batch is tried again, in seconds (doubled at each failure).</summary>
    public const float FirstRetryDelaySeconds = 1f;
    /// <summary>The header that identifies a batch; the same on every try of the same events.</summary>
    public const string BatchIdHeader = "X-Batch-Id";
    /// <summary>Largest body of one batch, in bytes; a batch is cut before an event would take it over.</summary>
    public const int MaximumBatchBytes = 1024 * 1024;
    /// <summary>Most requests in any minute while delivery is failing.</summary>
    public const int MaximumFailingRequestsPerMinute = 12;
    /// <summary>How long a batch waits for its events to reach the disk before it is sent anyway (seconds).</summary>
    public const double WriteAheadWaitSeconds = 10;
    // The bytes of "{"events":[" and "]}" around the events of a batch.
    private const int BatchFrameBytes = 13;

    /// <summary>The set-up failure when the settings have no attribution developer key.</summary>
    public const string AppsFlyerDevKeyMissing = "AppsFlyer Dev Key is missing, check value into AppsFlyerSettings (ScripatableObject)";
    /// <summary>The failure of <see cref="Instance"/> when no sender is live.</summary>
    public const string NoSenderMessage = "No GameEventSender has been attached to a scene.";
    private const string VendorId = "android-vendor-id";

    private static GameEventSender? _instance;

    /// <summary>The settings loaded at set-up, with their overrides (null before).</summary>
    public GameEventSettings? InternalGameEventSettings;
    private InstallationIdProvider? _installationIdProvider;
    private EventStore? _eventStore;
    private List<Entry> _persistedEvents = new();
    private List<Entry> _pendingEvents = new();
    private readonly List<Batch> _batches = new();
    private RoutineHandle? _sendJobRoutine;
    private RoutineHandle? _retryRoutine;
    private readonly DateTime _epochDateTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly List<EventInterceptor> _interceptors = new();
    private ProtoDataManager? _protoDataManager;
    private int _levelId;
    private IAttributionSdk? _attribution;
    private bool _removed;
    private bool _shutDown;
    private InFlightBatch? _inFlight;
    private long _lastId;
    private string? _notSending;
    private readonly Func<IReadOnlyList<StoredRow>> _snapshot;
    private readonly Action<bool> _sharingListener;
    private TimeProvider _clock = TimeProvider.System;
    private int _maximumEventBytes = GameEventSettings.DefaultMaximumEventBytes;
    // The largest body the backend has taken (a reset while uploading more than that is read as "too large").
    private int _largestAcceptedBody;
    private bool _lastAnswerFailed;
    // When the latest requests left (seconds of the library's clock), for the limit on requests while failing.
    private readonly double[] _recentRequests = new double[MaximumFailingRequestsPerMinute];
    private int _recentCount, _recentNext;

    /// <summary>A sender; it sets itself up when its object is created (see the class remarks).</summary>
    public GameEventSender()
    {
        _snapshot = Snapshot;
        _sharingListener = OnSharingChanged;
    }

    /// <summary>An event held by the sender, under its row id in the store, with the length of its JSON.</summary>
    private sealed class Entry
    {
        public readonly long Id;
        public readonly Event Event;
        public readonly int Bytes;
        public Entry(long id, Event e, int bytes) { Id = id; Event = e; Bytes = bytes; }
    }

    /// <summary>Events that travel together under one id until the backend has answered for them.</summary>
    private sealed class Batch
    {
        public readonly string Id;
        public readonly List<Entry> Entries;
        public readonly Family Family;
        public long MarkTicket;
        public int Failures;
        /// <summary>Refused alone while none of its family was taken: kept, not sent again this run.</summary>
        public bool Refused;
        public Batch(string id, List<Entry> entries, Family family) { Id = id; Entries = entries; Family = family; }

        public int BodyBytes
        {
            get
            {
                int n = BatchFrameBytes + Math.Max(0, Entries.Count - 1);
                foreach (var e in Entries) n += e.Bytes;
                return n;
            }
        }
    }

    /// <summary>The batches split from one batch: whether the backend took any of them decides what a refusal means.</summary>
    private sealed class Family
    {
        public int Accepted;
        public readonly HashSet<string> RefusedTypes = new(StringComparer.Ordinal);
    }

    /// <summary>A batch whose POST has started and not yet been answered.</summary>
    private sealed class InFlightBatch
    {
        public readonly Batch Batch;
        public IEnumerator? Post;
        public RoutineHandle? Handle;
        public InFlightBatch(Batch batch) { Batch = batch; }
    }

    /// <summary>How long quitting waits for the answer of a batch on its way (real seconds).</summary>
    public const float QuitWaitSeconds = 2f;

    /// <summary>The live sender; fails when no sender has been attached to a scene.</summary>
    public static GameEventSender Instance()
    {
        var s = _instance;
        if (s == null || !s.IsLive) throw new ArgumentException(NoSenderMessage);
        return s;
    }

    // A sender of a world that has been replaced (tests, a new host) no longer counts as live.
    private bool IsLive => !IsDestroyed && !_removed && ReferenceEquals(GameObject.World, World.Current);

    /// <summary>True when this component found another live sender at creation and removed itself.</summary>
    public bool IsRemovedDuplicate => _removed;

    /// <summary>The installation id (made on the first run and kept in the data folder). Fails before set-up.</summary>
    public string InstallationId => _installationIdProvider?.GetInstallationId()
        ?? throw new InvalidOperationException("The event sender has not been set up.");

    /// <summary>Events made while online and not yet put into a batch, oldest first.</summary>
    public IReadOnlyList<Event> PendingEvents => _pendingEvents.Select(e => e.Event).ToList();
    /// <summary>Every other event the sender still holds (made offline, kept from earlier runs, or in a batch not yet answered), oldest first.</summary>
    public IReadOnlyList<Event> PersistedEvents =>
        _persistedEvents.Concat(_batches.SelectMany(b => b.Entries)).OrderBy(e => e.Id).Select(e => e.Event).ToList();
    /// <summary>Batches posted and not yet answered (0 or 1).</summary>
    public int BatchesInFlight => _inFlight == null ? 0 : 1;
    /// <summary>True while a send waits for the quiet period after the latest event.</summary>
    public bool IsSendScheduled => _sendJobRoutine is { IsDone: false };
    /// <summary>True while a failed batch waits for its next try.</summary>
    public bool IsRetryScheduled => _retryRoutine is { IsDone: false };
    /// <summary>Why nothing is being sent (a refused key, unusable settings), or null while sending works.</summary>
    public string? NotSendingReason => _notSending;
    /// <summary>The tracked-data manager given by <see cref="Init"/>, or null.</summary>
    public ProtoDataManager? DataManager => _protoDataManager;
    /// <summary>The store the events are written ahead into (null before set-up).</summary>
    public EventStore? Store => _eventStore;

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (_instance != null && !ReferenceEquals(_instance, this) && _instance.IsLive)
        {
            _removed = true;
            GameObject.World.Destroy(this);
            return;
        }
        _instance = this;
        _clock = GameObject.World.Services.Get<TimeProvider>() ?? TimeProvider.System;
        UsageDataSharing.Changed -= _sharingListener;
        UsageDataSharing.Changed += _sharingListener;
        try { InternalSetup(); }
        catch (InvalidOperationException e) when (e.Message == AppsFlyerDevKeyMissing)
        {
            // Set-up stops here, as its failure says; one line is enough to say so.
            Log.Error(e.Message);
            return;
        }
        GameObject.World.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Set-up, in order: settings, installation id, stored events, queues, attribution SDK, the two identification events.</summary>
    private void InternalSetup()
    {
        bool settingsLoaded = LoadSettings();
        var folder = DataFolderPath(out var folderProblem);
        _installationIdProvider = folder != null ? new InstallationIdProvider(folder + InstallationIdProvider.FileName) : new InstallationIdProvider(null, null);
        if (folder != null)
        {
            _eventStore = new EventStore(folder + GameEventStorage.FileName, GameObject.World.Services.Get<BackgroundWriter>(), clock: _clock);
            // Opened and read on the store's writer: the stored events join those held once they are read (at once
            // with an inline writer, else at a later frame).
            _eventStore.BeginLoad(MaximumNumberOfEventsPersisted, _maximumEventBytes);
            TakeStoredEvents();
            if (!UsageDataSharing.IsEnabled) ForgetEverything();
            _eventStore.Update(WorldLog, _snapshot);
        }
        else Log.Error($"Event storage cannot be used: {folderProblem}; events are kept in memory only.");
        _pendingEvents = new List<Entry>();

        if (!settingsLoaded) return;
        _attribution = OutsideServices.Attribution;
        _attribution.SetIsDebug(false);
        var devKey = InternalGameEventSettings!.AppsFlyerConfig?.AppsFlyerDevKey;
        if (string.IsNullOrWhiteSpace(devKey)) throw new InvalidOperationException(AppsFlyerDevKeyMissing);
        _attribution.InitSdk(devKey, "");
        _attribution.SetCustomerUserId(_installationIdProvider.GetInstallationId());
        _attribution.StartSdk();

        AdvertisingIdUtils.GetAsyncAdvertisingId(OnAdvertisingId);
        SendAppIdsEvent();
    }

    /// <summary>
    /// Loads and checks the settings. Whatever is wrong (a missing or broken resource, an empty key, a control
    /// character in the key or the endpoint, an endpoint that may not receive the key) is said in one line that
    /// never holds the key; the events are then kept in the store and not sent. False when no settings loaded.
    /// </summary>
    private bool LoadSettings()
    {
        try
        {
            InternalGameEventSettings = GameEventSettings.Load();
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            InternalGameEventSettings = new GameEventSettings();
            _notSending = e.Message;
            Log.Error($"Event reporting: {e.Message.TrimEnd('.')}; events are kept offline and not sent.");
            return false;
        }
        _maximumEventBytes = InternalGameEventSettings.MaximumEventBytes;
        var problem = InternalGameEventSettings.Problem();
        if (problem != null)
        {
            _notSending = problem;
            Log.Error($"Event reporting: {problem}; events are kept offline and not sent.");
        }
        return true;
    }

    /// <summary>The data folder, or null (with the reason) when it cannot be had.</summary>
    private static string? DataFolderPath(out string? problem)
    {
        problem = null;
        var folder = World.Current?.Services.DataFolder ?? new DataFolder();
        for (int attempt = 0; attempt < 2; attempt++)
        {
            try { return folder.Path; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { problem = $"the data folder cannot be made ({e.Message})"; }
        }
        return null;
    }

    private void TakeStoredEvents()
    {
        if (_eventStore?.TakeLoaded() is { } rows) LoadStoredEvents(rows);
    }

    /// <summary>Puts the stored events before those made since the start (the store numbers them below).</summary>
    private void LoadStoredEvents(List<StoredRow> rows)
    {
        var stored = new List<Entry>(rows.Count);
        var storedBatches = new List<Batch>();
        // The store trims itself to the cap when it is read; a longer list (another build's) keeps its newest events.
        if (rows.Count > MaximumNumberOfEventsPersisted)
        {
            var old = new long[rows.Count - MaximumNumberOfEventsPersisted];
            for (int i = 0; i < old.Length; i++) old[i] = rows[i].Id;
            _eventStore?.Delete(old);
            rows = rows.GetRange(old.Length, MaximumNumberOfEventsPersisted);
        }
        var byId = new Dictionary<string, Batch>(StringComparer.Ordinal);
        // A batch id that cannot go into a header would block every send: its events get a fresh batch id.
        var renamed = new Dictionary<string, Batch>(StringComparer.Ordinal);
        foreach (var r in rows)
        {
            var entry = new Entry(r.Id, r.Event, EventBytes(r.Event));
            _lastId = Math.Max(_lastId, r.Id);
            if (r.BatchId == null) { stored.Add(entry); continue; }
            bool valid = IsValidBatchId(r.BatchId);
            var map = valid ? byId : renamed;
            if (!map.TryGetValue(r.BatchId, out var batch))
            {
                batch = new Batch(valid ? r.BatchId : NewBatchId(), new List<Entry>(), new Family());
                map[r.BatchId] = batch;
                storedBatches.Add(batch);
            }
            batch.Entries.Add(entry);
        }
        _persistedEvents.InsertRange(0, stored);
        _batches.InsertRange(0, storedBatches);
        if (HeldCount > MaximumNumberOfEventsPersisted)
        {
            // The events made while the store was read count towards the cap too.
            var evicted = new List<long>();
            while (HeldCount > MaximumNumberOfEventsPersisted && EvictOldest() is long oldest) evicted.Add(oldest);
            _eventStore?.Delete(evicted.ToArray());
        }
        if (renamed.Count > 0)
        {
            foreach (var batch in renamed.Values)
                if (_eventStore != null) batch.MarkTicket = _eventStore.AssignBatch(batch.Id, Ids(batch.Entries));
            Log.Warning($"Event storage: {renamed.Values.Sum(x => x.Entries.Count)} stored event(s) carried a batch id that cannot be sent; they were given a new one.");
        }
    }

    /// <summary>A batch id fit for a header: 1 to 100 printable ASCII characters.</summary>
    internal static bool IsValidBatchId(string id)
    {
        if (id.Length is 0 or > 100) return false;
        foreach (char c in id) if (c < 0x21 || c > 0x7E) return false;
        return true;
    }

    private static string NewBatchId() => Guid.NewGuid().ToString("D");

    /// <summary>The length in bytes of one event's JSON, as it goes into a batch.</summary>
    private static int EventBytes(Event e) => System.Text.Encoding.UTF8.GetByteCount(Event.ToJson(new[] { e })) - BatchFrameBytes;

    private void OnAdvertisingId(string advertisingId)
    {
        try { SendEvent("advertising_id", advertisingId); }
        catch (ArgumentException e) { Log.Warning("No advertising-id event: " + e.Message); }
    }

    /// <summary>Stores the tracked-data manager that the game-event operations read.</summary>
    public void Init(ProtoDataManager protoDataManager)
    {
        _protoDataManager = Precondition.CheckNotNull(protoDataManager);
    }

    /// <inheritdoc/>
    public void AddInterceptor(EventInterceptor interceptor)
    {
        Precondition.CheckNotNull(interceptor);
        if (!_interceptors.Contains(interceptor)) _interceptors.Add(interceptor);
    }

    /// <inheritdoc/>
    public void SendEvent(string eventType, string value)
    {
        if (!UsageDataSharing.IsEnabled) return;
        SendEvent(new Event.Builder(eventType, value));
    }

    /// <inheritdoc/>
    public void SendEvent(Event.Builder eventBuilder)
    {
        Precondition.CheckNotNull(eventBuilder);
        if (!UsageDataSharing.IsEnabled) return;
        InternalSendEvent(eventBuilder);
    }

    private void InternalSendEvent(Event.Builder builder)
    {
        if (_installationIdProvider == null) throw new InvalidOperationException("The event sender's set-up did not complete; no event can be sent.");
        bool online = OutsideServices.Reachability.IsInternetReachable;
        builder.Put("installation_id", _installationIdProvider.GetInstallationId());
        builder.Put("local_ts_millis", (_clock.GetUtcNow().UtcTicks - _epochDateTime.Ticks) / TimeSpan.TicksPerMillisecond);
        builder.Put("online", online);
        builder.Put("vendor_id", VendorId);
        builder.Put("apps_flyer_id", _attribution?.GetAttributionId() ?? "");
        foreach (var interceptor in _interceptors) interceptor.Intercept(builder);
        var e = builder.Build();
        int bytes = EventBytes(e);
        if (bytes > _maximumEventBytes)
        {
            // No backend takes it, and kept it would block its batch for good: refused here, said once.
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Event \"{EventCheck.Printable(e.EventType)}\" not sent: its JSON is {bytes} bytes, over the limit of {_maximumEventBytes}."));
            return;
        }
        var entry = PersistEvent(e, bytes);
        if (online)
        {
            _pendingEvents.Add(entry);
            ScheduleSendJob();
        }
        else _persistedEvents.Add(entry);
    }

    /// <summary>
    /// Writes one event ahead into the store (handed to the background writer), making room first by dropping
    /// the oldest event not on its way when the sender already holds the cap.
    /// </summary>
    private Entry PersistEvent(Event e, int bytes)
    {
        long[]? evicted = null;
        if (HeldCount >= MaximumNumberOfEventsPersisted && EvictOldest() is long old) evicted = new[] { old };
        var entry = new Entry(++_lastId, e, bytes);
        _eventStore?.Append(entry.Id, e, evicted);
        return entry;
    }

    private int HeldCount
    {
        get
        {
            int n = _pendingEvents.Count + _persistedEvents.Count;
            foreach (var b in _batches) n += b.Entries.Count;
            return n;
        }
    }

    /// <summary>Forgets the oldest event that is not on its way; returns its id.</summary>
    private long? EvictOldest()
    {
        List<Entry>? from = null;
        long best = long.MaxValue;
        void Consider(List<Entry> list)
        {
            if (list.Count > 0 && list[0].Id < best) { best = list[0].Id; from = list; }
        }
        foreach (var b in _batches) if (_inFlight?.Batch != b) Consider(b.Entries);
        Consider(_persistedEvents);
        Consider(_pendingEvents);
        if (from == null) return null;
        from.RemoveAt(0);
        _batches.RemoveAll(b => b.Entries.Count == 0);
        return best;
    }

    private void ScheduleSendJob()
    {
        if (_sendJobRoutine != null) StopRoutine(_sendJobRoutine);
        _sendJobRoutine = StartRoutine(SendJob());
    }

    private IEnumerator SendJob()
    {
        yield return WaitDebounceTime;
        _sendJobRoutine = null;
        Pump();
    }

    /// <summary>Sends the next batch when nothing is on its way, no retry is waiting, and the internet is reachable now.</summary>
    private void Pump()
    {
        if (_inFlight != null || IsRetryScheduled || _notSending != null || _shutDown || !IsActiveAndEnabled) return;
        if (!OutsideServices.Reachability.IsInternetReachable) return;
        var batch = NextBatch();
        if (batch == null) return;
        // Real time (the library's clock), not game time: a server's minute is a minute of the wall clock.
        double now = _clock.GetTimestamp() / (double)_clock.TimestampFrequency;
        if (_lastAnswerFailed && _recentCount == _recentRequests.Length)
        {
            // While failing, whatever the answers say, no more than 12 requests in any minute.
            double wait = _recentRequests[_recentNext] + 60 - now;
            if (wait > 0)
            {
                _retryRoutine = StartRoutine(RetryAfter((float)wait));
                return;
            }
        }
        _recentRequests[_recentNext] = now;
        _recentNext = (_recentNext + 1) % _recentRequests.Length;
        _recentCount = Math.Min(_recentCount + 1, _recentRequests.Length);
        var flight = new InFlightBatch(batch);
        _inFlight = flight;
        var handle = StartRoutine(Send(flight));
        if (_inFlight == flight) flight.Handle = handle;
    }

    /// <summary>The batch to send next: the oldest one not yet answered, or a new one of queued events first, then kept ones.</summary>
    private Batch? NextBatch()
    {
        foreach (var waiting in _batches)
        {
            if (waiting.Refused) continue;
            // A batch kept from an older build may be larger than a body may be: its halves go instead.
            if (waiting.Entries.Count > 1 && waiting.BodyBytes > MaximumBatchBytes)
            {
                Split(waiting);
                return NextBatch();
            }
            return waiting;
        }
        if (_pendingEvents.Count + _persistedEvents.Count == 0) return null;
        var entries = new List<Entry>(Math.Min(MaximumBatchSize, _pendingEvents.Count + _persistedEvents.Count));
        int body = BatchFrameBytes;
        Take(_pendingEvents, entries, ref body);
        Take(_persistedEvents, entries, ref body);
        var b = NewBatch(entries, new Family());
        _batches.Add(b);
        return b;
    }

    /// <summary>Moves the oldest events of <paramref name="from"/> into the batch while it has room, in count and in bytes.</summary>
    private static void Take(List<Entry> from, List<Entry> into, ref int body)
    {
        int n = 0;
        while (n < from.Count && into.Count + n < MaximumBatchSize)
        {
            int more = from[n].Bytes + (into.Count + n > 0 ? 1 : 0);
            // The first event always goes (no event is over the event limit, which is far below the batch limit).
            if (into.Count + n > 0 && body + more > MaximumBatchBytes) break;
            body += more;
            n++;
        }
        if (n <= 0) return;
        into.AddRange(from.GetRange(0, n));
        from.RemoveRange(0, n);
    }

    private Batch NewBatch(List<Entry> entries, Family family)
    {
        var b = new Batch(NewBatchId(), entries, family);
        if (_eventStore != null) b.MarkTicket = _eventStore.AssignBatch(b.Id, Ids(entries));
        return b;
    }

    private static long[] Ids(List<Entry> entries)
    {
        var ids = new long[entries.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = entries[i].Id;
        return ids;
    }

    private IEnumerator Send(InFlightBatch flight)
    {
        // Write-ahead: the batch (and so each of its events) is on disk before it leaves.
        long waitedFrom = _clock.GetTimestamp();
        while (!IsWrittenAhead(flight) && _clock.GetElapsedTime(waitedFrom).TotalSeconds < WriteAheadWaitSeconds) yield return null;
        if (!IsWrittenAhead(flight))
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Event storage: a batch of {flight.Batch.Entries.Count} was not on disk after {WriteAheadWaitSeconds:0} s; it is sent anyway (a crash now could lose it if it is not delivered)."));
        var post = EnsurePost(flight);
        try
        {
            while (post.MoveNext()) yield return post.Current;
        }
        finally
        {
            (post as IDisposable)?.Dispose();
            if (_inFlight == flight) _inFlight = null;
        }
    }

    private bool IsWrittenAhead(InFlightBatch flight) => _eventStore == null || _eventStore.IsDone(flight.Batch.MarkTicket);

    /// <summary>The batch's POST, made on first use.</summary>
    private IEnumerator EnsurePost(InFlightBatch flight)
    {
        if (flight.Post != null) return flight.Post;
        var b = flight.Batch;
        var settings = InternalGameEventSettings!;
        var events = new List<Event>(b.Entries.Count);
        foreach (var e in b.Entries) events.Add(e.Event);
        return flight.Post = Query.POST(settings.EventEndPoint, Event.ToJson(events), settings.XAppKey, r => OnBatchAnswered(flight, r),
            request => request.SetRequestHeader(BatchIdHeader, b.Id));
    }

    private readonly DeliveryLog _deliveryLog = new();

    private void OnBatchAnswered(InFlightBatch flight, Result result)
    {
        if (_inFlight != flight) return;
        _inFlight = null;
        var b = flight.Batch;
        if (!_batches.Contains(b)) return; // forgotten meanwhile (the player turned sharing off)
        int status = result.ResponseCode;
        _lastAnswerFailed = !(result.IsSuccess && status is >= 200 and < 300);
        if (!_lastAnswerFailed)
        {
            _deliveryLog.Delivered();
            _largestAcceptedBody = Math.Max(_largestAcceptedBody, b.BodyBytes);
            b.Family.Accepted++;
            Forget(b);
            // Events of the family refused alone while others of it were taken: those the backend will not have.
            foreach (var refused in _batches.Where(x => x.Family == b.Family && x.Refused).ToList()) DropRefused(refused, status: 0);
            Pump();
            return;
        }
        switch (status)
        {
            case >= 300 and < 400:
                StopSending($"the backend answered with a redirect (HTTP {status}{(string.IsNullOrEmpty(result.RedirectHost) ? "" : " to " + result.RedirectHost)}), which is never followed",
                    $"Event reporting: the backend answered with a redirect (HTTP {status}" +
                    $"{(string.IsNullOrEmpty(result.RedirectHost) ? "" : " to " + result.RedirectHost)}); redirects are never followed. " +
                    $"Events are kept and sending stops until the next start; check the endpoint ({GameEventSettings.EndpointVariable} or the settings' EndPointUrlForProduction).");
                return;
            case 401 or 403:
                StopSending($"the backend refused the application key (HTTP {status})",
                    $"Event reporting: the backend refused the application key (HTTP {status}); check the key ({GameEventSettings.AppKeyVariable} or the settings' AndroidXAppKey). " +
                    "Events are kept and sending stops until the next start.");
                return;
            case 413 or 400 or 422 when b.Entries.Count > 1:
                Split(b);
                Pump();
                return;
            case 413 or 400 or 422:
                OnRefusedAlone(b, status);
                return;
            case 0 when result.ConnectionFailed && b.Entries.Count > 1 && b.BodyBytes > Query.MaximumAnswerBytes && b.BodyBytes > _largestAcceptedBody && _largestAcceptedBody > 0:
                // Cut off while uploading more than the backend ever took: a server that refuses large bodies
                // mid-upload looks like this, so the batch is sent in halves, as for 413.
                Split(b);
                Pump();
                return;
            case 0 or 408 or 429 or >= 500 and < 600:
                b.Failures++;
                float delay = RetryDelay(b.Failures, result.RetryAfter);
                string reason = result.ErrorString ?? ("HTTP " + status.ToString(CultureInfo.InvariantCulture));
                _deliveryLog.Failed(reason, string.Create(CultureInfo.InvariantCulture,
                    $"Event batch of {b.Entries.Count} not delivered ({reason}); kept, next try in {delay:0.0} s."));
                _retryRoutine = StartRoutine(RetryAfter(delay));
                return;
            default:
                StopSending($"the backend answered HTTP {status}, which has no rule",
                    $"Event reporting: the backend answered HTTP {status} ({EventCheck.Printable(result.ErrorString ?? "")}), which this sender has no rule for. " +
                    "Events are kept and sending stops until the next start; check the endpoint.");
                return;
        }
    }

    /// <summary>Keeps every event and sends nothing more until the next start, saying why in one line.</summary>
    private void StopSending(string reason, string line)
    {
        _notSending = reason;
        Log.Error(line);
    }

    /// <summary>
    /// One event refused on its own. It is dropped only when others of its batch were taken; otherwise it waits,
    /// and when the backend refuses events of several types, or every event of the batch, it is refusing
    /// requests, not events: everything is kept and sending stops.
    /// </summary>
    private void OnRefusedAlone(Batch b, int status)
    {
        var f = b.Family;
        if (f.Accepted > 0)
        {
            DropRefused(b, status);
            Pump();
            return;
        }
        b.Refused = true;
        f.RefusedTypes.Add(b.Entries[0].Event.EventType);
        bool familyDone = !_batches.Any(x => x.Family == f && !x.Refused);
        if (f.RefusedTypes.Count >= 2 || familyDone)
        {
            foreach (var x in _batches) x.Refused = false;
            StopSending($"the backend refuses every request (HTTP {status})",
                $"Event reporting: the backend refused every event it was sent, of {f.RefusedTypes.Count} type(s) (HTTP {status}); " +
                "it is refusing requests, not events. Events are kept and sending stops until the next start.");
            return;
        }
        Pump();
    }

    private void DropRefused(Batch b, int status)
    {
        Forget(b);
        string how = status == 0 ? "refused by the backend" : $"refused by the backend (HTTP {status.ToString(CultureInfo.InvariantCulture)})";
        foreach (var e in b.Entries) Log.Warning($"Event \"{EventCheck.Printable(e.Event.EventType)}\" {how}; dropped.");
    }

    /// <summary>
    /// The wait before the next try of a batch that failed <paramref name="failures"/> times: a doubling wait with
    /// jitter (between half and all of it), never under one second; a longer "Retry-After" of the server is
    /// honoured, a shorter one (0, a date in the past) is not; at most 5 minutes.
    /// </summary>
    public static float RetryDelay(int failures, TimeSpan? retryAfter, Random? jitter = null)
    {
        double full = Math.Min(MaximumRetryDelaySeconds, FirstRetryDelaySeconds * Math.Pow(2, Math.Clamp(failures - 1, 0, 30)));
        double wait = full * (0.5 + 0.5 * (jitter ?? Random.Shared).NextDouble());
        if (retryAfter is { } ra && ra.TotalSeconds > wait) wait = ra.TotalSeconds;
        return (float)Math.Clamp(wait, FirstRetryDelaySeconds, MaximumRetryDelaySeconds);
    }

    private IEnumerator RetryAfter(float seconds)
    {
        long from = _clock.GetTimestamp();
        while (_clock.GetElapsedTime(from).TotalSeconds < seconds) yield return null;
        _retryRoutine = null;
        Pump();
    }

    /// <summary>Removes a batch the backend has answered for: from memory, and (through the writer) from the store.</summary>
    private void Forget(Batch b)
    {
        _batches.Remove(b);
        _eventStore?.Delete(Ids(b.Entries));
    }

    /// <summary>Replaces a batch by its two halves, each under a new id, in its place.</summary>
    private void Split(Batch b)
    {
        int at = _batches.IndexOf(b);
        _batches.RemoveAt(at);
        int half = b.Entries.Count / 2;
        _batches.Insert(at, NewBatch(b.Entries.GetRange(half, b.Entries.Count - half), b.Family));
        _batches.Insert(at, NewBatch(b.Entries.GetRange(0, half), b.Family));
    }

    // ------------------------------------------------------------------ the player's choice

    private void OnSharingChanged(bool on)
    {
        if (!on && !_removed && _installationIdProvider != null) ForgetEverything();
    }

    /// <summary>Stops every send and deletes every event held, in memory and in the store.</summary>
    private void ForgetEverything()
    {
        if (_sendJobRoutine != null) { StopRoutine(_sendJobRoutine); _sendJobRoutine = null; }
        if (_retryRoutine != null) { StopRoutine(_retryRoutine); _retryRoutine = null; }
        var flight = _inFlight;
        _inFlight = null;
        if (flight?.Handle != null) StopRoutine(flight.Handle);
        int n = HeldCount;
        _pendingEvents.Clear();
        _persistedEvents.Clear();
        _batches.Clear();
        _eventStore?.DeleteAll();
        if (n > 0) Log.Info($"Usage data sharing is off: {n} unsent event(s) deleted.");
    }

    // ------------------------------------------------------------------ frames, quit

    private ILog WorldLog => GameObject.World.Services.Log;

    private long _lastIdSaveTry;

    /// <inheritdoc/>
    protected override void Update()
    {
        TakeStoredEvents();
        _eventStore?.Update(WorldLog, _snapshot);
        if (_installationIdProvider is { IsSavePending: true } ids && _clock.GetElapsedTime(_lastIdSaveTry).TotalSeconds >= EventStore.RetrySeconds)
        {
            _lastIdSaveTry = _clock.GetTimestamp();
            ids.SavePending();
        }
    }

    /// <summary>Every event held, with its batch, oldest first (what the store must hold).</summary>
    private IReadOnlyList<StoredRow> Snapshot()
    {
        var rows = new List<StoredRow>(HeldCount);
        foreach (var b in _batches) foreach (var e in b.Entries) rows.Add(new StoredRow(e.Id, e.Event, b.Id));
        foreach (var e in _persistedEvents) rows.Add(new StoredRow(e.Id, e.Event, null));
        foreach (var e in _pendingEvents) rows.Add(new StoredRow(e.Id, e.Event, null));
        rows.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return rows;
    }

    /// <summary>
    /// Runs the routine of the batch on its way until it is answered (the answer is then handled as usual) or
    /// <paramref name="seconds"/> of real time have passed: no frame follows a quit, so nobody else would read it.
    /// </summary>
    private void AwaitAnswer(float seconds)
    {
        var f = _inFlight;
        if (f == null) return;
        long from = _clock.GetTimestamp();
        // The write-ahead wait and the request itself, driven by hand.
        while (_inFlight == f && _clock.GetElapsedTime(from).TotalSeconds < seconds)
        {
            if (f.Post == null && !IsWrittenAhead(f)) { Thread.Sleep(1); continue; }
            var post = EnsurePost(f);
            bool more;
            try { more = post.MoveNext(); }
            catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { more = false; }
            if (!more) break;
            Thread.Sleep(1);
        }
        if (_inFlight == f)
        {
            // Still unanswered: it stays in the store under its batch id, so sending it again cannot make a duplicate.
            _inFlight = null;
            if (f.Handle != null) StopRoutine(f.Handle);
            (f.Post as IDisposable)?.Dispose();
        }
    }

    /// <summary>
    /// Without a store nothing outlives the run: at quit, the events held are sent at once, batch after batch,
    /// for up to <paramref name="seconds"/> of real time (a failure ends the attempt).
    /// </summary>
    private void DeliverWhatCannotBeKept(float seconds)
    {
        if (_sendJobRoutine != null) { StopRoutine(_sendJobRoutine); _sendJobRoutine = null; }
        if (_retryRoutine != null) { StopRoutine(_retryRoutine); _retryRoutine = null; }
        long from = _clock.GetTimestamp();
        while (HeldCount > 0 && _clock.GetElapsedTime(from).TotalSeconds < seconds)
        {
            if (_inFlight == null) Pump();
            if (_inFlight == null) return;
            AwaitAnswer((float)(seconds - _clock.GetElapsedTime(from).TotalSeconds));
            if (IsRetryScheduled || _notSending != null) return;
        }
    }

    /// <summary>Waits briefly for the batch on its way, then writes everything handed over and closes the store.</summary>
    private void Shutdown()
    {
        if (_shutDown || _installationIdProvider == null) return;
        _installationIdProvider.SavePending();
        if (_eventStore == null || _eventStore.WithoutStore || _eventStore.IsUnavailable) DeliverWhatCannotBeKept(QuitWaitSeconds);
        // No new batch leaves from here on; the one on its way may still be answered.
        _shutDown = true;
        AwaitAnswer(QuitWaitSeconds);
        if (_sendJobRoutine != null) { StopRoutine(_sendJobRoutine); _sendJobRoutine = null; }
        if (_retryRoutine != null) { StopRoutine(_retryRoutine); _retryRoutine = null; }
        int held = HeldCount;
        _eventStore?.Close(WorldLog, TimeSpan.FromSeconds(5), _snapshot);
        if (held > 0)
            Log.Info(_eventStore is { WithoutStore: false, IsUnavailable: false }
                ? $"Event sender: {held} unsent event(s) kept in the store for the next start."
                : _eventStore is { WithoutStore: true } || _eventStore == null
                    ? $"Event sender: {held} unsent event(s) are lost: this instance has no event store."
                    : $"Event sender: {held} unsent event(s) are lost: the event store could not be used.");
    }

    /// <summary>
    /// Losing the focus (or going to the background) does not hold back a send that is due: the debounced send
    /// goes now, since the game time it waits on may stand still while the application is away.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || _removed || _sendJobRoutine == null) return;
        StopRoutine(_sendJobRoutine);
        _sendJobRoutine = null;
        Pump();
    }

    /// <inheritdoc/>
    protected override void OnApplicationQuit()
    {
        if (!_removed) Shutdown();
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_removed) return;
        UsageDataSharing.Changed -= _sharingListener;
        Shutdown();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
