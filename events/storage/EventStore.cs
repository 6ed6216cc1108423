using System.Globalization;
using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// The sender's side of the event store. The store is opened and read once, at set-up, on the calling thread;
/// from then on every change is handed to the <see cref="BackgroundWriter"/> and carried out there in order,
/// so the main thread only pays for a queue append. Each change returns a ticket that <see cref="IsDone"/>
/// answers for. When the store cannot be used (the data folder is missing, a file or read-only) the caller's
/// events stay in its memory; <see cref="Update"/> tries again every few seconds and, once the store can be
/// used, writes the caller's whole current set into it. A second game instance on the same data folder runs
/// without a store.
/// </summary>
public sealed class EventStore : IDisposable
{
    /// <summary>Names a file to which every stored event is appended as one JSON line once it is on disk (fault runs).</summary>
    public const string JournalVariable = "FOURSIDES_EVENTS_JOURNAL";
    /// <summary>How often (real seconds) an unusable store is tried again.</summary>
    public static float RetrySeconds { get; set; } = 5f;

    private readonly BackgroundWriter _writer;
    private readonly QueueLog _queue = new();
    private ILog Messages => _queue;
    private readonly string _path;
    private readonly string? _journalPath;
    /// <summary>Most instances that keep a store of their own on one data folder.</summary>
    public const int MaximumInstances = 9;
    private GameEventStorage? _storage;
    private DataFolderLock? _lock;
    private readonly bool _withoutStore;
    private volatile bool _needsRewrite;
    private long _resyncTicket;
    private double _lastTry = double.NegativeInfinity;
    private long _lastTicket;
    private bool _closed;
    private readonly TimeProvider _clock;

    /// <param name="path">The store file.</param>
    /// <param name="writer">The writer that carries out the changes (the shared one by default).</param>
    /// <param name="environment">Reads the environment (the process's by default).</param>
    /// <param name="clock">Times the tries of an unusable store (the system's clock by default).</param>
    public EventStore(string path, BackgroundWriter? writer = null, Func<string, string?>? environment = null, TimeProvider? clock = null)
    {
        _path = path;
        _writer = writer ?? BackgroundWriter.Shared;
        _clock = clock ?? TimeProvider.System;
        var journal = (environment ?? RunSettings.Current.ValueOf)(JournalVariable);
        _journalPath = string.IsNullOrWhiteSpace(journal) ? null : journal;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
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
                IsSecondary = true;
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
        else if (!IsSecondary && _lock != null) TakeInSecondaries(folder);
    }

    /// <summary>The store of the instance numbered <paramref name="n"/> (2 and on) beside the main one.</summary>
    public static string SecondaryPath(string folder, int n) => Path.Join(folder, $"events-{n}.db");

    /// <summary>True when this store is an instance's own beside the main one (another instance holds that).</summary>
    public bool IsSecondary { get; }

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
                if (taken > 0) Messages.Info($"Event storage: took in {taken.ToString(CultureInfo.InvariantCulture)} event(s) kept by another instance in '{Path.GetFileName(other)}'.");
            }
        }
    }

    private DataFolderLock.Outcome TakeLock(string folder)
    {
        if (!Directory.Exists(folder)) return DataFolderLock.Outcome.Unavailable;
        var outcome = DataFolderLock.TryAcquire(folder, out var held, out _);
        _lock = held;
        return outcome;
    }

    /// <summary>The store's file.</summary>
    public string FilePath => _path;
    /// <summary>True when another instance holds the data folder: nothing is ever stored.</summary>
    public bool WithoutStore => _withoutStore;
    /// <summary>True while the store cannot take changes (they are kept by the caller and written later).</summary>
    public bool IsUnavailable => !_withoutStore && _needsRewrite;

    /// <summary>
    /// The stored rows, oldest first (invalid ones, and those over <paramref name="maximumEventBytes"/>, are set
    /// aside on the way; past <paramref name="maximumRows"/> the oldest are dropped). Call once, before any change.
    /// </summary>
    public List<StoredRow> Load(int maximumRows = int.MaxValue, int maximumEventBytes = int.MaxValue) =>
        _storage?.IsAvailable == true ? _storage.Load(maximumRows, maximumEventBytes) : new List<StoredRow>();

    // ------------------------------------------------------------------ changes (main thread)

    /// <summary>Stores <paramref name="e"/> under <paramref name="id"/> and removes <paramref name="evicted"/>.</summary>
    public long Append(long id, Event e, long[]? evicted) => Hand(static (s, st) =>
    {
        var (id, e, evicted) = ((long, Event, long[]?))st!;
        if (s.Storage.Append(id, e, evicted)) s.Journal(e);
        else s.Failed();
    }, (id, e, evicted));

    /// <summary>Records that <paramref name="ids"/> travel in the batch <paramref name="batchId"/>.</summary>
    public long AssignBatch(string batchId, long[] ids) => Hand(static (s, st) =>
    {
        var (batch, ids) = ((string, long[]))st!;
        if (!s.Storage.AssignBatch(batch, ids)) s.Failed();
    }, (batchId, ids));

    /// <summary>Removes the rows of <paramref name="ids"/>.</summary>
    public long Delete(long[] ids) => Hand(static (s, st) =>
    {
        if (!s.Storage.Delete((long[])st!)) s.Failed();
    }, ids);

    /// <summary>Removes every stored row.</summary>
    public long DeleteAll() => Hand(static (s, _) =>
    {
        if (!s.Storage.DeleteAll()) s.Failed();
    }, null);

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

    /// <summary>Waits until every change handed over so far is carried out.</summary>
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
        if (now - _lastTry < RetrySeconds) return;
        _lastTry = now;
        var rows = current().ToArray();
        _resyncTicket = _lastTicket = _writer.Enqueue(static o =>
        {
            var (s, rows) = ((EventStore, StoredRow[]))o!;
            s.Rewrite(rows);
        }, (this, rows));
    }

    private void Rewrite(StoredRow[] rows)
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
        if (!_storage.ReplaceAll(rows)) return;
        _needsRewrite = false;
        foreach (var r in rows) Journal(r.Event);
        Messages.Info($"Event storage can be used again: {rows.Length.ToString(CultureInfo.InvariantCulture)} event(s) written to it.");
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
        // A last try to write what waited for the store to become usable.
        if (_storage != null && _needsRewrite && current != null)
        {
            var rows = current().ToArray();
            _lastTicket = _writer.Enqueue(static o =>
            {
                var (s, rows) = ((EventStore, StoredRow[]))o!;
                s.Rewrite(rows);
            }, (this, rows));
        }
        if (_storage != null)
        {
            long t = _writer.Enqueue(static o =>
            {
                var s = (EventStore)o!;
                s._storage!.Close();
                s._lock?.Dispose();
                s._lock = null;
            }, this);
            if (!_writer.WaitFor(t, timeout))
                log.Warning("Event storage: the writer did not finish in time; the last changes are written when it does.");
        }
        else { _lock?.Dispose(); _lock = null; }
        _queue.DrainTo(log);
    }

    /// <summary>Waits for the handed-over changes to reach the disk, then closes the store and gives the data folder back.</summary>
    public void Dispose()
    {
        if (!_closed) Close(new QueueLog(), TimeSpan.FromSeconds(5));
    }
}
