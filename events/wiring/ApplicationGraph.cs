using System.Collections;
using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// Wires the event component together when the game starts: the tracked-data storage and manager, the time
/// tracker, the event sender and the ad-event strategy; watches the frame rate for the critical frame-rate
/// event (at most once per 5 seconds); initialises the social and analytics SDKs; and runs the component's
/// routines. Its three siblings (the event sender, the time tracker and the frame-rate component) sit on the
/// same scene object. On application pause and quit it writes the tracked data at once.
/// </summary>
public sealed class ApplicationGraph : Component, RoutineLauncher
{
    /// <summary>Game seconds after a critical frame-rate event before the next one may be sent.</summary>
    public const float CriticalFpsReArmSeconds = 5f;
    private static readonly WaitSeconds ReArmWait = new(CriticalFpsReArmSeconds);

    private GameEventSender? _gameEventSender;
    private ProtoTimeManagerBehavior? _protoTimeManager;
    private FpsManagerBehavior? _fpsManager;
    private ProtoDataManager? _protoDataManager;
    private ProtoDataStorageFile? _protoDataStorage;
    private AdsEventStrategy? _adsEventStrategy;
    private bool _init;
    private int _criticalFpsLimit;
    private bool _canSendCriticalFpsLimit;
    private readonly Action<int> _fpsListener;

    /// <summary>A wiring; its three siblings (sender, time tracker, frame rate) are found on its object.</summary>
    public ApplicationGraph() { _fpsListener = FpsUpdatedEvent; }

    /// <summary>True once <see cref="Init"/> has run (here, or on the wiring that serves this one).</summary>
    public bool IsInitialized => _init;

    /// <summary>
    /// The graph of an earlier scene that already wires the reporting and survived the load, when this one came
    /// with a reloaded scene: this one then serves that one's parts instead of wiring a second tracked-data
    /// storage onto the same file (two writers would each overwrite the other's counters).
    /// </summary>
    public ApplicationGraph? ServedBy => _servedBy;
    private ApplicationGraph? _servedBy;

    /// <inheritdoc/>
    protected override void Awake() => FindSiblings();

    private void FindSiblings()
    {
        _gameEventSender ??= GetComponent<GameEventSender>();
        _protoTimeManager ??= GetComponent<ProtoTimeManagerBehavior>();
        _fpsManager ??= GetComponent<FpsManagerBehavior>();
    }

    /// <summary>
    /// Creates and connects the tracked data, the time tracker, the sender and the ad strategy, arms the
    /// critical frame-rate watch with <paramref name="criticalFpsLimit"/>, and initialises the two SDKs.
    /// </summary>
    public void Init(LogLevel logLevel, int criticalFpsLimit)
    {
        if (_init) return;
        var earlier = EarlierGraph();
        if (earlier != null)
        {
            _servedBy = earlier;
            _init = true;
            return;
        }
        FindSiblings();
        var sender = GetGameEventSender();
        var time = _protoTimeManager ?? throw new InvalidOperationException("ApplicationGraph needs a ProtoTimeManagerBehavior on its object.");
        var fps = _fpsManager ?? throw new InvalidOperationException("ApplicationGraph needs a FpsManagerBehavior on its object.");

        _criticalFpsLimit = criticalFpsLimit;
        var storage = new ProtoDataStorageFile(this);
        _protoDataStorage = storage;
        _protoDataManager = new ProtoDataManagerImpl(storage, fps, this, logLevel);
        time.Init(storage, logLevel);
        _protoDataManager.Init(time);
        sender.Init(_protoDataManager);
        _adsEventStrategy = new AdsEventStrategyImpl(sender);
        _canSendCriticalFpsLimit = true;
        fps.FpsEvent -= _fpsListener;
        fps.FpsEvent += _fpsListener;

        var social = OutsideServices.Social;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(() => social.ActivateApp());
        OutsideServices.Analytics.Initialize();
        _init = true;
    }

    /// <summary>A live, wired graph of this world other than this one (one that serves itself).</summary>
    private ApplicationGraph? EarlierGraph()
    {
        foreach (var graph in GameObject.World.FindObjectsOfType<ApplicationGraph>())
            if (graph != this && !graph.IsDestroyed && graph._init && graph._servedBy == null) return graph;
        return null;
    }

    /// <summary>The tracked-data manager made by <see cref="Init"/>. Fails before it.</summary>
    public ProtoDataManager GetProtoDataManager() =>
        _servedBy?.GetProtoDataManager() ?? _protoDataManager ?? throw new InvalidOperationException("ApplicationGraph.Init has not run yet.");

    /// <summary>
    /// The event sender. When the sibling sender found another live sender at its creation and removed itself
    /// (the object came with a reloaded scene), the live one serves instead.
    /// </summary>
    public GameEventSender GetGameEventSender()
    {
        if (_servedBy != null) return _servedBy.GetGameEventSender();
        FindSiblings();
        if (_gameEventSender == null || _gameEventSender.IsRemovedDuplicate || _gameEventSender.IsDestroyed) return GameEventSender.Instance();
        return _gameEventSender;
    }

    /// <summary>The frame-rate component on this object. Fails when there is none.</summary>
    public FpsManager GetFpsManager() =>
        _fpsManager ?? throw new InvalidOperationException("ApplicationGraph needs a FpsManagerBehavior on its object.");

    /// <summary>The ad-display strategy made by <see cref="Init"/>. Fails before it.</summary>
    public AdsEventStrategy GetAdsStrategy() =>
        _servedBy?.GetAdsStrategy() ?? _adsEventStrategy ?? throw new InvalidOperationException("ApplicationGraph.Init has not run yet.");

    /// <inheritdoc/>
    public RoutineHandle StartRoutineTask(IEnumerator routine) => StartRoutine(routine);

    /// <inheritdoc/>
    public void StopRoutineTask(RoutineHandle handle) => StopRoutine(handle);

    /// <inheritdoc/>
    protected override void Update()
    {
        if (!_init || _servedBy != null) return;
        _adsEventStrategy!.UpdateTime(Time.deltaTime);
        _protoDataStorage?.DrainMessages();
    }

    private void FpsUpdatedEvent(int fps)
    {
        if (fps >= _criticalFpsLimit || !_canSendCriticalFpsLimit) return;
        _canSendCriticalFpsLimit = false;
        try { GetGameEventSender().SendCriticalFramerateEvent(); }
        finally { StartRoutine(WaitBeforeSendingCriticalFrameRateEvent()); }
    }

    private IEnumerator WaitBeforeSendingCriticalFrameRateEvent()
    {
        yield return ReArmWait;
        _canSendCriticalFpsLimit = true;
    }

    // Going away (focus lost, background) hands the write over without waiting on it; quitting waits for it.
    /// <inheritdoc/>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) WriteTrackedDataNow(wait: false);
    }

    /// <inheritdoc/>
    protected override void OnApplicationQuit() => WriteTrackedDataNow(wait: true);

    /// <summary>Hands the current counters and times to the storage and writes its file without the usual delay.</summary>
    private void WriteTrackedDataNow(bool wait)
    {
        if (!_init || _servedBy != null) return;
        if (_protoDataManager is ProtoDataManagerImpl impl) impl.SaveNow();
        _protoDataStorage?.WriteNow(wait);
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_fpsManager != null) _fpsManager.FpsEvent -= _fpsListener;
    }
}
