using System.Globalization;
using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// The sender's side of the event store. Every piece of file work, opening the store included, is handed to the
/// <see cref="BackgroundWriter"/> and carried out there in order, so the main thread only pays for a queue
/// append: the constructor returns at once, and changes handed over before the store is open wait for it and
/// land in their order. The stored rows are read on the writer too (<see cref="BeginLoad"/>, then
/// <see cref="TakeLoaded"/> once they are there; <see cref="Load"/> waits for them). Each change returns a ticket
/// that <see cref="IsDone"/> answers for. When the store cannot be used (the data folder is missing, a file or
/// read-only) the caller's events stay in its memory; <see cref="Update"/> tries again every few seconds and,
/// once the store can be used, writes the caller's whole current set into it. A second game instance on the same
/// data folder runs without a store.
/// <para>
/// Row ids count from the newest row the store held when it was opened: that row is 0, older ones are below it,
/// and the caller numbers the rows it adds 1, 2, 3... So the caller can number its events before the stored
/// ones have been read, and the ids in the file still grow from run to run.
/// </para>
/// </summary>
public sealed class EventStore : IDisposable
{
    /// <summary>Names a file to which every stored event is appended as one JSON line once it is on disk (fault runs).</summary>
    public const string JournalVariable = "FOURSIDES_EVENTS_JOURNAL";
    /// <summary>How often (real seconds) an unusable store is tried again unless the world says otherwise.</summary>
    public const float DefaultRetrySeconds = 5f;

    /// <summary>How often (real seconds) an unusable store is tried again in the current world (see <see cref="EventStoreOptions"/>).</summary>
    public static float RetrySeconds => World.Current?.Services.Get<EventStoreOptions>()?.RetrySeconds ?? DefaultRetrySeconds;

    /// <summary>The longest the store's state is waited for while it is being opened (<see cref="WithoutStore"/> and the like).</summary>
    private static readonly TimeSpan OpenWait = TimeSpan.FromSeconds(5);
    /// <summary>The longest <see cref="Load"/> waits for the stored rows.</summary>
    private static readonly TimeSpan LoadWait = TimeSpan.FromSeconds(30);

    private readonly BackgroundWriter _writer;
    private readonly bool _ownsWriter;
    private readonly QueueLog _queue = new();
    private ILog Messages => _queue;
    private volatile string _path;
    private readonly string? _journalPath;
    /// <summary>Most instances that keep a store of their own on one data folder.</summary>
    public const int MaximumInstances = 9;
    private readonly float _retrySeconds;
    private readonly TimeProvider _clock;
    private readonly long _openTicket;
    private readonly HeldDataFolders? _heldFolders;

    // The writer's: the open store, the folder's lock, and the id of the newest row held when it was opened.
    private GameEventStorage? _storage;
    private DataFolderLock? _lock;
    private long _shift;
    private List<StoredRow>? _loaded;
    // The rows the file held were never read (it could not be used then): they are kept below the caller's.
    private bool _rowsRead;
    private bool _olderKept;

    // Set by the writer, read by the caller.
    private volatile bool _withoutStore;
    private volatile bool _isSecondary;
    private volatile bool _needsRewrite;

    // The caller's.
    private long _loadTicket;
    private bool _taken;
    private bool _forgotten;
    private long _resyncTicket;
    private double _lastTry = double.NegativeInfinity;
    private long _lastTicket;
    private bool _closed;

    /// <param name="path">The store file.</param>
    /// <param name="writer">The writer that carries out the file work (the current world's by default; a writer of its own outside a world).</param>
    /// <param name="environment">Reads the environment (the process's by default).</param>
    /// <param name="clock">Times the tries of an unusable store (the system's clock by default).</param>
    /// <param name="retryEvery">How often an unusable store is tried again (the current world's <see cref="EventStoreOptions"/>, else 5 s).</param>
    public EventStore(string path, BackgroundWriter? writer = null, Func<string, string?>? environment = null, TimeProvider? clock = null, TimeSpan? retryEvery = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = path;
        var services = World.Current?.Services;
        if (writer == null && services == null)
        {
            writer = new BackgroundWriter("event store writer", clock);
            _ownsWriter = true;
        }
        _writer = writer ?? BackgroundWriter.Of(services!);
        _clock = clock ?? TimeProvider.System;
        _retrySeconds = retryEvery is { } every ? (float)every.TotalSeconds : services?.Get<EventStoreOptions>()?.RetrySeconds ?? DefaultRetrySeconds;
        _heldFolders = HeldDataFolders.OfCurrentWorld();
        var journal = (environment ?? RunSettings.Current.ValueOf)(JournalVariable);
        _journalPath = string.IsNullOrWhiteSpace(journal) ? null : journal;
        // Last: an inline writer opens the store right here.
        _openTicket = _lastTicket = _writer.Enqueue(static o => ((EventStore)o!).Open(), this);
    }

    // On the writer: the folder's lock (or a store of this instance's own), the database, the stores of ended instances.
    private void Open()
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(_path)) ?? ".";
        if (TakeLock(folder) == DataFolderLock.Outcome.HeldByAnother)
        {
            // Another instance holds the main store: this one keeps a store of its own, which the next instance to
            // hold the main store takes in.
            for (int n = 2; n <= MaximumInstances && _lock == null; n++)
            {
                // The lock comes back only when it was taken.
                DataFolderLock.TryAcquire(folder, out var held, out _, DataFolderLock.LockName(n));
                if (held == null) continue;
                _lock = held;
                _path = SecondaryPath(folder, n);
                _isSecondary = true;
            }
            if (_lock == null)
            {
                _withoutStore = true;
                Messages.Warning($"Another FourSides instance is using the data folder '{folder}'; this one runs without the event store (its events are only kept in memory).");
                return;
            }
            Messages.Warning($"Another FourSides instance is using the data folder '{folder}'; this one keeps its events in '{Path.GetFileName(_path)}', " +
                              "which the next instance to use the main store takes in.");
        }
        _storage = new GameEventStorage(_path, _queue);
        if (!_storage.IsAvailable) _needsRewrite = true;
        else
        {
            if (!_isSecondary && _lock != null) TakeInSecondaries(folder);
            _shift = _storage.LastId();
        }
    }

    /// <summary>The store of the instance numbered <paramref name="n"/> (2 and on) beside the main one.</summary>
    public static string SecondaryPath(string folder, int n) => Path.Join(folder, $"events-{n}.db");

    /// <summary>True when this store is an instance's own beside the main one (another instance holds that); waits for the opening.</summary>
    public bool IsSecondary { get { AwaitOpen(); return _isSecondary; } }

    /// <summary>Moves the events of every store of an instance that has ended into the main store, and removes that store.</summary>
    private void TakeInSecondaries(string folder)
    {
        for (int n = 2; n <= MaximumInstances; n++)
        {
            string other = SecondaryPath(folder, n);
            if (!File.Exists(other)) continue;
            var outcome = DataFolderLock.TryAcquire(folder, out var held, out _, DataFolderLock.LockName(n));
            using (held)
            {
                if (outcome != DataFolderLock.Outcome.Acquired) continue; // still running
                int taken = _storage!.Absorb(other);
                if (taken < 0) continue;
                foreach (var f in new[] { other, other + "-wal", other + "-shm" })
                {
                    try { if (File.Exists(f)) File.Delete(f); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
                // The store taken in is on record until its file is gone (an instance ended before this point
                // leaves it to be found again, and it is then not taken in twice).
                if (!File.Exists(other)) _storage.ForgetTakenIn(_storage.LastTakenIn);
                if (taken > 0) Messages.Info($"Event storage: took in {taken.ToString(CultureInfo.InvariantCulture)} event(s) kept by another instance in '{Path.GetFileName(other)}'.");
            }
        }
    }

    private DataFolderLock.Outcome TakeLock(string folder)
    {
        if (!Directory.Exists(folder)) return DataFolderLock.Outcome.Unavailable;
        var outcome = DataFolderLock.TryAcquire(folder, out var held, out _, holder: _heldFolders);
        _lock = held;
        return outcome;
    }

    /// <summary>The store's file (another one when this instance keeps a store of its own); waits for the opening.</summary>
    public string FilePath { get { AwaitOpen(); return _path; } }
    /// <summary>True when another instance holds the data folder: nothing is ever stored. Waits for the opening.</summary>
    public bool WithoutStore { get { AwaitOpen(); return _withoutStore; } }
    /// <summary>True while the store cannot take changes (they are kept by the caller and written later). Waits for the opening.</summary>
    public bool IsUnavailable { get { AwaitOpen(); return !_withoutStore && _needsRewrite; } }
    /// <summary>True once the store has been opened (or found unusable).</summary>
    public bool IsOpen => _writer.IsDone(_openTicket);

    // What the store is can only be told once it has been opened; a writer held up elsewhere is not waited for long.
    private void AwaitOpen()
    {
        if (!_writer.IsDone(_openTicket)) _writer.WaitFor(_openTicket, OpenWait);
    }

    // ------------------------------------------------------------------ the stored rows

    /// <summary>
    /// Has the stored rows read on the writer, once the store is open: oldest first, invalid ones (and those over
    /// <paramref name="maximumEventBytes"/>) set aside on the way, and past <paramref name="maximumRows"/> the
    /// oldest dropped. <see cref="TakeLoaded"/> gives them. Call once, before any change.
    /// </summary>
    public void BeginLoad(int maximumRows = int.MaxValue, int maximumEventBytes = int.MaxValue)
    {
        if (_loadTicket != 0) return;
        _loadTicket = _lastTicket = _writer.Enqueue(static o =>
        {
            var (s, maximumRows, maximumEventBytes) = ((EventStore, int, int))o!;
            var rows = new List<StoredRow>();
            if (s._storage?.IsAvailable == true)
            {
                rows = s._storage.Load(maximumRows, maximumEventBytes);
                s._rowsRead = true;
            }
            for (int i = 0; i < rows.Count; i++) rows[i] = rows[i] with { Id = rows[i].Id - s._shift };
            Volatile.Write(ref s._loaded, rows);
        }, (this, maximumRows, maximumEventBytes));
    }

    /// <summary>
    /// The rows <see cref="BeginLoad"/> asked for, once they have been read (null before, and after they were
    /// given once). Empty when the store cannot be used, or when everything was deleted before they were taken.
    /// </summary>
    public List<StoredRow>? TakeLoaded()
    {
        if (_taken || _loadTicket == 0 || !_writer.IsDone(_loadTicket)) return null;
        _taken = true;
        return _forgotten ? new List<StoredRow>() : Volatile.Read(ref _loaded) ?? new List<StoredRow>();
    }

    /// <summary>
    /// The stored rows (as <see cref="BeginLoad"/> reads them), waiting for the store to be opened and read.
    /// Call once, before any change.
    /// </summary>
    public List<StoredRow> Load(int maximumRows = int.MaxValue, int maximumEventBytes = int.MaxValue)
    {
        BeginLoad(maximumRows, maximumEventBytes);
        _writer.WaitFor(_loadTicket, LoadWait);
        return TakeLoaded() ?? new List<StoredRow>();
    }

    // ------------------------------------------------------------------ changes (main thread)

    /// <summary>Stores <paramref name="e"/> under <paramref name="id"/> and removes <paramref name="evicted"/>.</summary>
    public long Append(long id, Event e, long[]? evicted) => Hand(static (s, st) =>
    {
        var (id, e, evicted) = ((long, Event, long[]?))st!;
        if (s.Storage.Append(id + s._shift, e, s.InFile(evicted))) s.Journal(e);
        else s.Failed();
    }, (id, e, evicted));

    /// <summary>Records that <paramref name="ids"/> travel in the batch <paramref name="batchId"/>.</summary>
    public long AssignBatch(string batchId, long[] ids) => Hand(static (s, st) =>
    {
        var (batch, ids) = ((string, long[]))st!;
        if (!s.Storage.AssignBatch(batch, s.InFile(ids)!)) s.Failed();
    }, (batchId, ids));

    /// <summary>Removes the rows of <paramref name="ids"/>.</summary>
    public long Delete(long[] ids) => Hand(static (s, st) =>
    {
        if (!s.Storage.Delete(s.InFile((long[])st!)!)) s.Failed();
    }, ids);

    /// <summary>Removes every stored row (rows read and not yet taken are then not given either).</summary>
    public long DeleteAll()
    {
        if (!_taken) _forgotten = true;
        return Hand(static (s, _) =>
        {
            if (!s.Storage.DeleteAll()) s.Failed();
        }, null);
    }

    // The caller's ids as the file has them.
    private long[]? InFile(long[]? ids)
    {
        if (ids == null || _shift == 0) return ids;
        var shifted = new long[ids.Length];
        for (int i = 0; i < ids.Length; i++) shifted[i] = ids[i] + _shift;
        return shifted;
    }

    private readonly struct Step
    {
        public readonly EventStore Store;
        public readonly Action<EventStore, object?> Run;
        public readonly object? State;
        public Step(EventStore store, Action<EventStore, object?> run, object? state) { Store = store; Run = run; State = state; }
    }

    private static readonly Action<object?> RunStep = static o =>
    {
        var step = (Step)o!;
        var s = step.Store;
        // While the store is unusable, changes wait for the rewrite of the caller's whole set.
        if (s._storage == null || !s._storage.IsAvailable || s._needsRewrite) { s._needsRewrite = s._storage != null; return; }
        step.Run(s, step.State);
    };

    private long Hand(Action<EventStore, object?> run, object? state)
    {
        if (_withoutStore || _closed) return 0;
        return _lastTicket = _writer.Enqueue(RunStep, new Step(this, run, state));
    }

    private GameEventStorage Storage => _storage!;

    private void Failed() => _needsRewrite = true;

    private void Journal(Event e)
    {
        if (_journalPath == null) return;
        var line = System.Text.Encoding.UTF8.GetBytes(Event.ToJson(new[] { e }) + "\n");
        // Instances on one data folder share the journal. Appending seeks to the end and writes, so two writers at
        // once could write over each other: each line is written whole while this writer holds the file alone.
        for (int tries = 0; ; tries++)
        {
            try
            {
                using var file = new FileStream(_journalPath, FileMode.Append, FileAccess.Write, FileShare.None);
                file.Write(line);
                return;
            }
            catch (IOException) when (tries < JournalTries && File.Exists(_journalPath)) { Thread.Sleep(1); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return; }
        }
    }

    /// <summary>How often a journal line waits a millisecond for another instance to finish its own line.</summary>
    private const int JournalTries = 2000;

    /// <summary>True once the change of <paramref name="ticket"/> has been carried out (or could not be).</summary>
    public bool IsDone(long ticket) => ticket == 0 || _writer.IsDone(ticket);

    /// <summary>Waits until every change handed over so far (the opening included) is carried out.</summary>
    public bool Flush(TimeSpan timeout) => _lastTicket == 0 || _writer.WaitFor(_lastTicket, timeout);

    /// <summary>
    /// Logs what the writer had to say and, while the store is unusable, tries every few seconds (real time) to
    /// open it again and write <paramref name="current"/> (the caller's whole set) into it.
    /// </summary>
    public void Update(ILog log, Func<IReadOnlyList<StoredRow>> current)
    {
        if (!_queue.IsEmpty) _queue.DrainTo(log);
        if (!_writer.Messages.IsEmpty) _writer.Messages.DrainTo(log);
        if (_withoutStore || _closed || !_needsRewrite || !IsDone(_resyncTicket)) return;
        double now = _clock.GetTimestamp() / (double)_clock.TimestampFrequency;
        if (now - _lastTry < _retrySeconds) return;
        _lastTry = now;
        _resyncTicket = _lastTicket = HandRewrite(current().ToArray());
    }

    private long HandRewrite(StoredRow[] rows) => _writer.Enqueue(static o =>
    {
        var (s, rows, withLoaded) = ((EventStore, StoredRow[], bool))o!;
        if (s._needsRewrite) s.Rewrite(rows, withLoaded);
    }, (this, rows, !_taken && !_forgotten));

    // On the writer. The caller's set lacks the rows read from the store while it has not taken them: they go in too.
    private void Rewrite(StoredRow[] rows, bool withLoaded)
    {
        if (_storage == null) return;
        if (!_storage.TryReopen()) return;
        if (_lock == null)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(_path)) ?? ".";
            if (TakeLock(folder) == DataFolderLock.Outcome.HeldByAnother)
            {
                _storage.Dispose();
                Messages.Warning("Another FourSides instance now uses the data folder; events stay in memory.");
                return;
            }
        }
        var all = new List<StoredRow>(rows.Length + (withLoaded ? _loaded?.Count ?? 0 : 0));
        if (withLoaded && _loaded != null) all.AddRange(_loaded);
        all.AddRange(rows);
        if (withLoaded) all.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        for (int i = 0; i < all.Count; i++) all[i] = all[i] with { Id = all[i].Id + _shift };
        // Rows of earlier runs that the caller never got (the store could not be used when they were to be read)
        // are not the caller's to replace: they stay, before its own, for the next start to read.
        if (!_rowsRead && !_olderKept)
        {
            if (!_storage.MoveBelowOne()) return;
            _olderKept = true;
        }
        if (!_storage.ReplaceAll(all, keepBelowOne: _olderKept)) return;
        _needsRewrite = false;
        foreach (var r in all) Journal(r.Event);
        Messages.Info($"Event storage can be used again: {all.Count.ToString(CultureInfo.InvariantCulture)} event(s) written to it.");
    }

    /// <summary>
    /// Lets every change handed over be carried out (up to <paramref name="timeout"/>), then checkpoints and
    /// closes the store (no "-wal" or "-shm" file stays) and lets the data folder go. While the store could not
    /// be used, <paramref name="current"/> (the caller's whole set) is tried once more first.
    /// </summary>
    public void Close(ILog log, TimeSpan timeout, Func<IReadOnlyList<StoredRow>>? current = null)
    {
        if (_closed) return;
        _closed = true;
        // A last try to write what waited for the store to become usable (the writer decides: it may still be opening).
        if (current != null && (_needsRewrite || !IsOpen)) _lastTicket = HandRewrite(current().ToArray());
        long t = _writer.Enqueue(static o =>
        {
            var s = (EventStore)o!;
            s._storage?.Close();
            s._lock?.Dispose();
            s._lock = null;
        }, this);
        bool done = _writer.WaitFor(t, timeout);
        if (!done && !_withoutStore)
            log.Warning("Event storage: the writer did not finish in time; the last changes are written when it does.");
        _queue.DrainTo(log);
        if (done && _ownsWriter) _writer.Dispose();
    }

    /// <summary>Waits for the handed-over changes to reach the disk, then closes the store and gives the data folder back.</summary>
    public void Dispose()
    {
        if (!_closed) Close(new QueueLog(), TimeSpan.FromSeconds(5));
    }
}

/// <summary>How a world's event stores behave; set in the world's services to change it (tests).</summary>
public sealed class EventStoreOptions
{
    /// <summary>How often (real seconds) an unusable store is tried again.</summary>
    public float RetrySeconds { get; init; } = EventStore.DefaultRetrySeconds;
}
