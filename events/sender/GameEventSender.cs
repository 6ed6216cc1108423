using System.Collections;
using System.Runtime.CompilerServices;
using FourSides.Engine;
using Zelvo.Core.Utils;
using Zelvo.GameEventProto.Settings;

namespace Zelvo.GameEventProto;

/// <summary>
/// The single entry point through which the game reports events. Every event is enriched with the installation
/// id, a time stamp, the online flag, the vendor id and the attribution id, passed to the registered
/// interceptors, and then queued (online) or stored in the offline store (offline). A send is scheduled 1.5
/// seconds of game time after the latest queued event; it posts every queued and every stored event as one
/// JSON batch. A batch that fails on the way (network error, 5xx, 429) goes back into the offline store and
/// leaves with the next batch; one the backend refuses for good (another 4xx) is dropped with a warning. On
/// application pause and quit, queued events move to the offline store so that nothing queued is lost.
/// One sender lives per process: a second one removes itself.
/// </summary>
public sealed partial class GameEventSender : Component, IGameEventSender
{
    public const int MaximumNumberOfEventsPersisted = 500;
    public const float SendJobDebounceTime = 1.5f;
    private static readonly WaitSeconds WaitDebounceTime = new(SendJobDebounceTime);

    public const string AppsFlyerDevKeyMissing = "AppsFlyer Dev Key is missing, check value into AppsFlyerSettings (ScripatableObject)";
    public const string NoSenderMessage = "No GameEventSender has been attached to a scene.";
    private const string VendorId = "android-vendor-id";

    private static GameEventSender? _instance;

    public GameEventSettings? InternalGameEventSettings;
    private InstallationIdProvider? _installationIdProvider;
    private GameEventStorage? _eventStorage;
    private List<Event> _persistedEvents = new();
    private List<Event> _pendingEvents = new();
    private RoutineHandle? _sendJobRoutine;
    private readonly DateTime _epochDateTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private readonly List<EventInterceptor> _interceptors = new();
    private ProtoDataManager? _protoDataManager;
    private int _levelId;
    private IAttributionSdk? _attribution;
    private bool _removed;
    private readonly List<InFlightBatch> _inFlight = new();
    // The order in which this run made (or loaded) each event it still holds.
    private readonly ConditionalWeakTable<Event, StrongBox<long>> _madeAt = new();
    private long _madeCount;

    /// <summary>A batch whose POST has started and not yet been answered.</summary>
    private sealed class InFlightBatch
    {
        public readonly List<Event> Events;
        public IEnumerator? Post;
        public RoutineHandle? Handle;
        public InFlightBatch(List<Event> events) { Events = events; }
    }

    /// <summary>How long quitting waits for the answers of batches on their way (real seconds).</summary>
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

    public string InstallationId => _installationIdProvider?.GetInstallationId()
        ?? throw new InvalidOperationException("The event sender has not been set up.");

    /// <summary>Events queued in memory for the next send, oldest first.</summary>
    public IReadOnlyList<Event> PendingEvents => _pendingEvents;
    /// <summary>Events kept in the offline store, oldest first.</summary>
    public IReadOnlyList<Event> PersistedEvents => _persistedEvents;
    /// <summary>Batches posted and not yet answered.</summary>
    public int BatchesInFlight => _inFlight.Count;
    public bool IsSendScheduled => _sendJobRoutine is { IsDone: false };
    public ProtoDataManager? DataManager => _protoDataManager;

    protected override void Awake()
    {
        if (_instance != null && !ReferenceEquals(_instance, this) && _instance.IsLive)
        {
            _removed = true;
            GameObject.World.Destroy(this);
            return;
        }
        _instance = this;
        InternalSetup();
        GameObject.World.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Set-up, in order: settings, installation id, stored events, queues, attribution SDK, the two identification events.</summary>
    private void InternalSetup()
    {
        InternalGameEventSettings = GameEventSettings.Load();
        _installationIdProvider = new InstallationIdProvider();
        _eventStorage = new GameEventStorage();
        _persistedEvents = _eventStorage.GetSavedEvents();
        if (_persistedEvents.Count > MaximumNumberOfEventsPersisted)
            _persistedEvents.RemoveRange(0, _persistedEvents.Count - MaximumNumberOfEventsPersisted);
        foreach (var stored in _persistedEvents) NoteMade(stored);
        _pendingEvents = new List<Event>();

        _attribution = OutsideServices.Attribution;
        _attribution.SetIsDebug(false);
        var devKey = InternalGameEventSettings.AppsFlyerConfig?.AppsFlyerDevKey;
        if (string.IsNullOrWhiteSpace(devKey)) throw new InvalidOperationException(AppsFlyerDevKeyMissing);
        _attribution.InitSdk(devKey, "");
        _attribution.SetCustomerUserId(_installationIdProvider.GetInstallationId());
        _attribution.StartSdk();

        AdvertisingIdUtils.GetAsyncAdvertisingId(OnAdvertisingId);
        SendAppIdsEvent();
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

    public void AddInterceptor(EventInterceptor interceptor)
    {
        Precondition.CheckNotNull(interceptor);
        if (!_interceptors.Contains(interceptor)) _interceptors.Add(interceptor);
    }

    public void SendEvent(string eventType, string value) => SendEvent(new Event.Builder(eventType, value));

    public void SendEvent(Event.Builder eventBuilder)
    {
        Precondition.CheckNotNull(eventBuilder);
        InternalSendEvent(eventBuilder);
    }

    private void InternalSendEvent(Event.Builder builder)
    {
        if (_installationIdProvider == null) throw new InvalidOperationException("The event sender's set-up did not complete; no event can be sent.");
        bool online = OutsideServices.Reachability.IsInternetReachable;
        builder.Put("installation_id", _installationIdProvider.GetInstallationId());
        builder.Put("local_ts_millis", (DateTime.UtcNow.Ticks - _epochDateTime.Ticks) / TimeSpan.TicksPerMillisecond);
        builder.Put("online", online);
        builder.Put("vendor_id", VendorId);
        builder.Put("apps_flyer_id", _attribution?.GetAttributionId() ?? "");
        foreach (var interceptor in _interceptors) interceptor.Intercept(builder);
        var e = builder.Build();
        NoteMade(e);
        if (online)
        {
            _pendingEvents.Add(e);
            ScheduleSendJob();
        }
        else PersistEvent(e);
    }

    /// <summary>Keeps an offline event: drops the oldest past the cap, appends it, and stores it in one transaction.</summary>
    private void PersistEvent(Event e)
    {
        if (_persistedEvents.Count >= MaximumNumberOfEventsPersisted) _persistedEvents.RemoveAt(0);
        _persistedEvents.Add(e);
        _eventStorage?.PersistEvent(e, MaximumNumberOfEventsPersisted);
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
        // Offline now: the queued events wait in memory for a later send.
        if (!OutsideServices.Reachability.IsInternetReachable) yield break;
        var batch = new List<Event>(_pendingEvents.Count + _persistedEvents.Count);
        if (_pendingEvents.Count > 0)
        {
            batch.AddRange(_pendingEvents);
            _pendingEvents.Clear();
        }
        if (_persistedEvents.Count > 0)
        {
            batch.AddRange(_persistedEvents);
            _persistedEvents.Clear();
            _eventStorage?.SaveEvents(_persistedEvents);
        }
        if (batch.Count == 0) yield break;
        Post(batch);
    }

    private void Post(List<Event> batch)
    {
        var settings = InternalGameEventSettings!;
        var flight = new InFlightBatch(batch);
        _inFlight.Add(flight);
        var post = Query.POST(settings.EventEndPoint, Event.ToJson(batch), settings.XAppKey, r => OnBatchAnswered(flight, r));
        flight.Post = post;
        var handle = StartRoutine(post);
        if (handle.IsDone) _inFlight.Remove(flight);
        else if (_inFlight.Contains(flight)) flight.Handle = handle;
    }

    private void OnBatchAnswered(InFlightBatch flight, Result result)
    {
        _inFlight.Remove(flight);
        if (result.IsSuccess) return;
        int status = result.ResponseCode;
        if (status == 0 || status == 429 || status >= 500)
        {
            KeepForNextBatch(flight.Events);
            Log.Warning($"Event batch of {flight.Events.Count} not delivered ({result.ErrorString}); kept for the next batch.");
        }
        else
        {
            Log.Warning($"Event batch of {flight.Events.Count} refused by the backend ({result.ErrorString}); dropped, since sending it again cannot help.");
        }
    }

    /// <summary>Puts events back in front of the offline store (the newest 500 are kept) in one transaction.</summary>
    private void KeepForNextBatch(List<Event> events)
    {
        if (events.Count == 0) return;
        var merged = new List<Event>(events.Count + _persistedEvents.Count);
        merged.AddRange(events);
        merged.AddRange(_persistedEvents);
        _persistedEvents = OldestDropped(merged);
        _eventStorage?.SaveEvents(_persistedEvents);
    }

    /// <summary>
    /// The events in the order they were made, without the oldest past the cap. A batch holds its queued events
    /// before the stored ones, so its own order is not the order of making.
    /// </summary>
    private List<Event> OldestDropped(List<Event> events)
    {
        var index = new int[events.Count];
        var made = new long[events.Count];
        for (int i = 0; i < index.Length; i++)
        {
            index[i] = i;
            made[i] = _madeAt.TryGetValue(events[i], out var n) ? n.Value : long.MinValue;
        }
        Array.Sort(index, (a, b) => made[a] != made[b] ? made[a].CompareTo(made[b]) : a.CompareTo(b));
        int skip = Math.Max(0, events.Count - MaximumNumberOfEventsPersisted);
        var ordered = new List<Event>(events.Count - skip);
        for (int i = skip; i < index.Length; i++) ordered.Add(events[index[i]]);
        return ordered;
    }

    private void NoteMade(Event e) => _madeAt.AddOrUpdate(e, new StrongBox<long>(++_madeCount));

    /// <summary>
    /// Moves every queued event to the offline store (and, on quit, every batch still on its way, whose answer
    /// will never be read), so they leave with a later batch, possibly after a restart.
    /// </summary>
    private void MoveQueuedToStore(bool includeInFlight)
    {
        if (_installationIdProvider == null) return;
        if (_sendJobRoutine != null) { StopRoutine(_sendJobRoutine); _sendJobRoutine = null; }
        var moved = new List<Event>();
        if (includeInFlight)
        {
            AwaitAnswers(QuitWaitSeconds);
            // Still unanswered: it may or may not have arrived; keeping it risks a duplicate, dropping it a loss.
            foreach (var f in _inFlight)
            {
                if (f.Handle != null) StopRoutine(f.Handle);
                moved.AddRange(f.Events);
            }
            _inFlight.Clear();
        }
        int fromFlight = moved.Count;
        moved.AddRange(_persistedEvents);
        moved.AddRange(_pendingEvents);
        int queued = _pendingEvents.Count;
        if (fromFlight + queued == 0) return;
        _pendingEvents.Clear();
        _persistedEvents = OldestDropped(moved);
        _eventStorage?.SaveEvents(_persistedEvents);
        Log.Info($"Event sender: {queued + fromFlight} unsent event(s) kept in the offline store.");
    }

    /// <summary>
    /// Runs the routines of the batches on their way until they are answered (their answers are then handled
    /// as usual) or <paramref name="seconds"/> of real time have passed: no frame follows a quit, so nobody
    /// else would read those answers.
    /// </summary>
    private void AwaitAnswers(float seconds)
    {
        if (_inFlight.Count == 0) return;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        foreach (var f in _inFlight.ToArray())
        {
            if (f.Post == null) continue;
            while (_inFlight.Contains(f) && clock.Elapsed.TotalSeconds < seconds)
            {
                bool more;
                try { more = f.Post.MoveNext(); }
                catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException) { more = false; }
                if (!more) break;
                Thread.Sleep(1);
            }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !_removed) MoveQueuedToStore(includeInFlight: false);
    }

    protected override void OnApplicationQuit()
    {
        if (!_removed) MoveQueuedToStore(includeInFlight: true);
    }

    protected override void OnDestroy()
    {
        if (_removed) return;
        MoveQueuedToStore(includeInFlight: true);
        if (ReferenceEquals(_instance, this)) _instance = null;
        _eventStorage?.Dispose();
        _eventStorage = null;
    }
}
