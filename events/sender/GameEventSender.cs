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
/// One sender lives per world: a second one in the same world removes itself. The component does the frame
/// work (routines, set-up, the player's choice); <see cref="BatchBook"/> holds the events and cuts the batches,
/// <see cref="DeliveryPolicy"/> reads the backend's answers, and <see cref="QuitDelivery"/> sends at quit.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component's life ends in OnDestroy (and on quit), which closes the event store; nothing calls Dispose on a component.")]
public sealed partial class GameEventSender : Component, IGameEventSender, QuitDelivery.ILine
{
    /// <summary>The most events the store keeps; beyond it the oldest go first.</summary>
    public const int MaximumNumberOfEventsPersisted = BatchBook.MaximumEvents;
    /// <summary>Game seconds after the latest queued event before a batch is sent (each new event pushes it on).</summary>
    public const float SendJobDebounceTime = 1.5f;
    private static readonly WaitSeconds WaitDebounceTime = new(SendJobDebounceTime);
    /// <summary>Most events in one batch.</summary>
    public const int MaximumBatchSize = BatchBook.MaximumBatchSize;
    /// <summary>Longest wait before a batch is tried again, in seconds.</summary>
    public const float MaximumRetryDelaySeconds = DeliveryPolicy.MaximumRetryDelaySeconds;
    /// <summary>The first wait before a batch is tried again, in seconds (doubled at each failure).</summary>
    public const float FirstRetryDelaySeconds = DeliveryPolicy.FirstRetryDelaySeconds;
    /// <summary>The header that identifies a batch; the same on every try of the same events.</summary>
    public const string BatchIdHeader = "X-Batch-Id";
    /// <summary>Largest body of one batch, in bytes; a batch is cut before an event would take it over.</summary>
    public const int MaximumBatchBytes = BatchBook.MaximumBatchBytes;
    /// <summary>Most requests in any minute while delivery is failing.</summary>
    public const int MaximumFailingRequestsPerMinute = DeliveryPolicy.MaximumFailingRequestsPerMinute;
    /// <summary>How long a batch waits for its events to reach the disk before it is sent anyway (seconds).</summary>
    public const double WriteAheadWaitSeconds = 10;

    /// <summary>The set-up failure when the settings have no attribution developer key.</summary>
    public const string AppsFlyerDevKeyMissing = "AppsFlyer Dev Key is missing, check value into AppsFlyerSettings (ScripatableObject)";
    /// <summary>The failure of <see cref="Instance"/> when no sender is live.</summary>
    public const string NoSenderMessage = "No GameEventSender has been attached to a scene.";
    private const string VendorId = "android-vendor-id";

    // The world's live sender, as Instance() finds it.
    private sealed class Slot { public GameEventSender? Sender; }

    /// <summary>The settings loaded at set-up, with their overrides (null before).</summary>
    public GameEventSettings? InternalGameEventSettings;
    private InstallationIdProvider? _installationIdProvider;
    private EventStore? _eventStore;
    private BatchBook _book = new(store: null);
    private readonly DeliveryPolicy _policy = new();
    private readonly DeliveryLog _deliveryLog = new();
    private QuitDelivery _quit = new(TimeProvider.System);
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
    private string? _notSending;
    private readonly Func<IReadOnlyList<StoredRow>> _snapshot;
    private readonly Action<bool> _sharingListener;
    private TimeProvider _clock = TimeProvider.System;
    private int _maximumEventBytes = GameEventSettings.DefaultMaximumEventBytes;

    /// <summary>A sender; it sets itself up when its object is created (see the class remarks).</summary>
    public GameEventSender()
    {
        _snapshot = () => _book.Snapshot();
        _sharingListener = OnSharingChanged;
    }

    /// <summary>A batch whose POST has started and not yet been answered.</summary>
    private sealed class InFlightBatch
    {
        public readonly BatchBook.Batch Batch;
        public IEnumerator? Post;
        public RoutineHandle? Handle;
        public InFlightBatch(BatchBook.Batch batch) { Batch = batch; }
    }

    /// <summary>How long quitting waits for the answer of a batch on its way (real seconds).</summary>
    public const float QuitWaitSeconds = 2f;

    /// <summary>The current world's live sender; fails when no sender has been attached to a scene of it.</summary>
    public static GameEventSender Instance()
    {
        var s = World.Current?.Services.Get<Slot>()?.Sender;
        if (s == null || !s.IsLive) throw new ArgumentException(NoSenderMessage);
        return s;
    }

    private bool IsLive => !IsDestroyed && !_removed;

    /// <summary>True when this component found another live sender at creation and removed itself.</summary>
    public bool IsRemovedDuplicate => _removed;

    /// <summary>The installation id (made on the first run and kept in the data folder). Fails before set-up.</summary>
    public string InstallationId => _installationIdProvider?.GetInstallationId()
        ?? throw new InvalidOperationException("The event sender has not been set up.");

    /// <summary>Events made while online and not yet put into a batch, oldest first.</summary>
    public IReadOnlyList<Event> PendingEvents => _book.PendingEvents;
    /// <summary>Every other event the sender still holds (made offline, kept from earlier runs, or in a batch not yet answered), oldest first.</summary>
    public IReadOnlyList<Event> PersistedEvents => _book.PersistedEvents;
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
        var world = GameObject.World;
        var slot = PerWorld.Of<Slot>(world);
        if (slot.Sender != null && !ReferenceEquals(slot.Sender, this) && slot.Sender.IsLive)
        {
            _removed = true;
            world.Destroy(this);
            return;
        }
        slot.Sender = this;
        _clock = world.Services.Get<TimeProvider>() ?? TimeProvider.System;
        _quit = new QuitDelivery(_clock);
        UsageDataSharing.Listen(world, _sharingListener);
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
            _book = new BatchBook(_eventStore);
            // Opened and read on the store's writer: the stored events join those held once they are read (at once
            // with an inline writer, else at a later frame).
            _eventStore.BeginLoad(MaximumNumberOfEventsPersisted, _maximumEventBytes);
            TakeStoredEvents();
            if (!UsageDataSharing.IsEnabled) ForgetEverything();
            _eventStore.Update(WorldLog, _snapshot);
        }
        else Log.Error($"Event storage cannot be used: {folderProblem}; events are kept in memory only.");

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
        if (_eventStore?.TakeLoaded() is { } rows) _book.Load(rows, _inFlight?.Batch);
    }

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
        int bytes = BatchBook.EventBytes(e);
        if (bytes > _maximumEventBytes)
        {
            // No backend takes it, and kept it would block its batch for good: refused here, said once.
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"Event \"{EventCheck.Printable(e.EventType)}\" not sent: its JSON is {bytes} bytes, over the limit of {_maximumEventBytes}."));
            return;
        }
        // Written ahead into the store (handed to the background writer) before anything else happens to it.
        _book.Add(e, bytes, queued: online, onItsWay: _inFlight?.Batch);
        if (online) ScheduleSendJob();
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
        var batch = _book.Next();
        if (batch == null) return;
        double now = _clock.GetTimestamp() / (double)_clock.TimestampFrequency;
        double wait = _policy.WaitBeforeRequest(now);
        if (wait > 0)
        {
            _retryRoutine = StartRoutine(RetryAfter((float)wait));
            return;
        }
        _policy.RequestLeft(now);
        var flight = new InFlightBatch(batch);
        _inFlight = flight;
        var handle = StartRoutine(Send(flight));
        if (_inFlight == flight) flight.Handle = handle;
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

    private void OnBatchAnswered(InFlightBatch flight, Result result)
    {
        if (_inFlight != flight) return;
        _inFlight = null;
        var b = flight.Batch;
        if (!_book.Holds(b)) return; // forgotten meanwhile (the player turned sharing off)
        var decision = _policy.Decide(result, b.Entries.Count, b.BodyBytes, b.Failures);
        switch (decision.Action)
        {
            case DeliveryAction.Delivered:
                _deliveryLog.Delivered();
                b.Family.Accepted++;
                _book.Forget(b);
                // Events of the family refused alone while others of it were taken: those the backend will not have.
                foreach (var refused in _book.RefusedOf(b.Family)) DropRefused(refused, status: 0);
                Pump();
                return;
            case DeliveryAction.Split:
                _book.Split(b);
                Pump();
                return;
            case DeliveryAction.RefusedAlone:
                OnRefusedAlone(b, result.ResponseCode);
                return;
            case DeliveryAction.Retry:
                b.Failures++;
                _deliveryLog.Failed(decision.Reason!, decision.Line!);
                _retryRoutine = StartRoutine(RetryAfter(decision.Delay));
                return;
            default:
                StopSending(decision);
                return;
        }
    }

    /// <summary>Keeps every event and sends nothing more until the next start, saying why in one line.</summary>
    private void StopSending(DeliveryDecision stop)
    {
        _notSending = stop.Reason;
        Log.Error(stop.Line!);
    }

    /// <summary>
    /// One event refused on its own. It is dropped only when others of its batch were taken; otherwise it waits,
    /// and when the backend refuses events of several types, or every event of the batch, it is refusing
    /// requests, not events: everything is kept and sending stops.
    /// </summary>
    private void OnRefusedAlone(BatchBook.Batch b, int status)
    {
        switch (_book.RefusedAlone(b))
        {
            case BatchBook.Refusal.Drop:
                DropRefused(b, status);
                Pump();
                return;
            case BatchBook.Refusal.RefusingRequests:
                StopSending(DeliveryPolicy.RefusingRequests(b.Family.RefusedTypes.Count, status));
                return;
            default:
                Pump();
                return;
        }
    }

    private void DropRefused(BatchBook.Batch b, int status)
    {
        _book.Forget(b);
        string how = status == 0 ? "refused by the backend" : $"refused by the backend (HTTP {status.ToString(CultureInfo.InvariantCulture)})";
        foreach (var e in b.Entries) Log.Warning($"Event \"{EventCheck.Printable(e.Event.EventType)}\" {how}; dropped.");
    }

    /// <summary>
    /// The wait before the next try of a batch that failed <paramref name="failures"/> times: a doubling wait with
    /// jitter (between half and all of it), never under one second; a longer "Retry-After" of the server is
    /// honoured, a shorter one (0, a date in the past) is not; at most 5 minutes.
    /// </summary>
    public static float RetryDelay(int failures, TimeSpan? retryAfter, Random? jitter = null) =>
        DeliveryPolicy.RetryDelay(failures, retryAfter, jitter);

    private IEnumerator RetryAfter(float seconds)
    {
        long from = _clock.GetTimestamp();
        while (_clock.GetElapsedTime(from).TotalSeconds < seconds) yield return null;
        _retryRoutine = null;
        Pump();
    }

    // ------------------------------------------------------------------ the player's choice

    private void OnSharingChanged(bool on)
    {
        if (!on && !_removed && _installationIdProvider != null) ForgetEverything();
    }

    /// <summary>Stops every send and deletes every event held, in memory and in the store.</summary>
    private void ForgetEverything()
    {
        StopTimers();
        var flight = _inFlight;
        _inFlight = null;
        if (flight?.Handle != null) StopRoutine(flight.Handle);
        int n = _book.Clear();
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

    /// <summary>Waits briefly for the batch on its way, then writes everything handed over and closes the store.</summary>
    private void Shutdown()
    {
        if (_shutDown || _installationIdProvider == null) return;
        _installationIdProvider.SavePending();
        // Without a store nothing outlives the run: what is held is sent now.
        if (_eventStore == null || _eventStore.WithoutStore || _eventStore.IsUnavailable) _quit.DeliverEverything(this, QuitWaitSeconds);
        // No new batch leaves from here on; the one on its way may still be answered.
        _shutDown = true;
        _quit.AwaitAnswer(this, QuitWaitSeconds);
        StopTimers();
        int held = _book.HeldCount;
        _eventStore?.Close(WorldLog, TimeSpan.FromSeconds(5), _snapshot);
        if (QuitDelivery.LeftOver(held, _eventStore) is { } line) Log.Info(line);
    }

    // ------------------------------------------------------------------ the line quit delivery drives

    object? QuitDelivery.ILine.OnItsWay => _inFlight;

    bool QuitDelivery.ILine.AdvanceOnItsWay()
    {
        var f = _inFlight!;
        if (f.Post == null && !IsWrittenAhead(f)) return true;
        try { return EnsurePost(f).MoveNext(); }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { return false; }
    }

    void QuitDelivery.ILine.AbandonOnItsWay()
    {
        var f = _inFlight;
        _inFlight = null;
        if (f?.Handle != null) StopRoutine(f.Handle);
        (f?.Post as IDisposable)?.Dispose();
    }

    void QuitDelivery.ILine.SendNext() => Pump();
    int QuitDelivery.ILine.HeldCount => _book.HeldCount;
    bool QuitDelivery.ILine.IsHeldBack => IsRetryScheduled || _notSending != null;
    void QuitDelivery.ILine.StopTimers() => StopTimers();

    /// <summary>Stops the debounced send and the waiting retry.</summary>
    private void StopTimers()
    {
        if (_sendJobRoutine != null) { StopRoutine(_sendJobRoutine); _sendJobRoutine = null; }
        if (_retryRoutine != null) { StopRoutine(_retryRoutine); _retryRoutine = null; }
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
        var world = GameObject.World;
        UsageDataSharing.StopListening(world, _sharingListener);
        Shutdown();
        var slot = world.Services.Get<Slot>();
        if (slot != null && ReferenceEquals(slot.Sender, this)) slot.Sender = null;
    }
}
