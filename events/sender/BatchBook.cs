using FourSides.Engine;

namespace Zelvo.GameEventProto;

/// <summary>
/// The events the sender holds, oldest first, in three places: the queued ones (made while online, not yet in a
/// batch), the kept ones (made offline, or read back from an earlier run), and the batches, which hold their
/// events under one id until the backend has answered for them. The book keeps the cap (beyond it the oldest
/// event not on its way goes first), cuts new batches by count and by body size, splits a batch in halves,
/// and hands every change to the event store, when there is one, in the order it happens.
/// </summary>
internal sealed class BatchBook
{
    /// <summary>The most events held; beyond it the oldest go first.</summary>
    public const int MaximumEvents = 500;
    /// <summary>Most events in one batch.</summary>
    public const int MaximumBatchSize = 100;
    /// <summary>Largest body of one batch, in bytes; a batch is cut before an event would take it over.</summary>
    public const int MaximumBatchBytes = 1024 * 1024;
    /// <summary>The bytes of "{"events":[" and "]}" around the events of a batch.</summary>
    public const int FrameBytes = 13;

    private readonly EventStore? _store;
    private readonly List<Entry> _pending = new();
    private readonly List<Entry> _persisted = new();
    private readonly List<Batch> _batches = new();
    private long _lastId;

    /// <param name="store">Where every change is written ahead; null keeps the events in memory only.</param>
    public BatchBook(EventStore? store) { _store = store; }

    /// <summary>An event held, under its row id in the store, with the length of its JSON.</summary>
    public sealed class Entry
    {
        public readonly long Id;
        public readonly Event Event;
        public readonly int Bytes;
        public Entry(long id, Event e, int bytes) { Id = id; Event = e; Bytes = bytes; }
    }

    /// <summary>Events that travel together under one id until the backend has answered for them.</summary>
    public sealed class Batch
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
                int n = FrameBytes + Math.Max(0, Entries.Count - 1);
                foreach (var e in Entries) n += e.Bytes;
                return n;
            }
        }
    }

    /// <summary>The batches split from one batch: whether the backend took any of them decides what a refusal means.</summary>
    public sealed class Family
    {
        public int Accepted;
        public readonly HashSet<string> RefusedTypes = new(StringComparer.Ordinal);
    }

    /// <summary>What an event refused on its own means for its family.</summary>
    public enum Refusal
    {
        /// <summary>Others of its family were taken: the backend will not have this one, and it goes.</summary>
        Drop,
        /// <summary>Nothing of its family was taken yet: it is kept while the rest are tried.</summary>
        Wait,
        /// <summary>Events of several types, or every event of the family, were refused: the backend refuses requests, not events.</summary>
        RefusingRequests,
    }

    /// <summary>Events queued while online and not yet in a batch, oldest first.</summary>
    public IReadOnlyList<Event> PendingEvents => _pending.Select(e => e.Event).ToList();

    /// <summary>Every other event held (made offline, kept from earlier runs, or in a batch not yet answered), oldest first.</summary>
    public IReadOnlyList<Event> PersistedEvents =>
        _persisted.Concat(_batches.SelectMany(b => b.Entries)).OrderBy(e => e.Id).Select(e => e.Event).ToList();

    /// <summary>How many events are held, wherever they are.</summary>
    public int HeldCount
    {
        get
        {
            int n = _pending.Count + _persisted.Count;
            foreach (var b in _batches) n += b.Entries.Count;
            return n;
        }
    }

    /// <summary>
    /// Takes in the rows read from the store, before the events made since the start (the store numbers its rows
    /// below them): events without a batch are kept, the others go back into their batches. Past the cap only the
    /// newest stay, those made since the start counted too, and never one of <paramref name="onItsWay"/> (the
    /// store is told). A batch id that could not go into a header would block every send, so its events get a new one.
    /// </summary>
    public void Load(List<StoredRow> rows, Batch? onItsWay = null)
    {
        // The store trims itself to the cap when it is read; a longer list (another build's) keeps its newest events.
        if (rows.Count > MaximumEvents)
        {
            var old = new long[rows.Count - MaximumEvents];
            for (int i = 0; i < old.Length; i++) old[i] = rows[i].Id;
            _store?.Delete(old);
            rows = rows.GetRange(old.Length, MaximumEvents);
        }
        var stored = new List<Entry>(rows.Count);
        var storedBatches = new List<Batch>();
        var byId = new Dictionary<string, Batch>(StringComparer.Ordinal);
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
        _persisted.InsertRange(0, stored);
        _batches.InsertRange(0, storedBatches);
        if (HeldCount > MaximumEvents)
        {
            var evicted = new List<long>();
            while (HeldCount > MaximumEvents && EvictOldest(onItsWay) is long oldest) evicted.Add(oldest);
            _store?.Delete(evicted.ToArray());
        }
        if (renamed.Count > 0)
        {
            foreach (var batch in renamed.Values)
                if (_store != null) batch.MarkTicket = _store.AssignBatch(batch.Id, Ids(batch.Entries));
            Log.Warning($"Event storage: {renamed.Values.Sum(x => x.Entries.Count)} stored event(s) carried a batch id that cannot be sent; they were given a new one.");
        }
    }

    /// <summary>
    /// Holds one more event, queued (to go in the next batch) or kept, and writes it ahead into the store. At the
    /// cap the oldest event not in <paramref name="onItsWay"/> makes room first.
    /// </summary>
    public Entry Add(Event e, int bytes, bool queued, Batch? onItsWay)
    {
        long[]? evicted = null;
        if (HeldCount >= MaximumEvents && EvictOldest(onItsWay) is long old) evicted = new[] { old };
        var entry = new Entry(++_lastId, e, bytes);
        _store?.Append(entry.Id, e, evicted);
        (queued ? _pending : _persisted).Add(entry);
        return entry;
    }

    /// <summary>Forgets the oldest event that is not on its way; returns its id.</summary>
    private long? EvictOldest(Batch? onItsWay)
    {
        List<Entry>? from = null;
        long best = long.MaxValue;
        void Consider(List<Entry> list)
        {
            if (list.Count > 0 && list[0].Id < best) { best = list[0].Id; from = list; }
        }
        foreach (var b in _batches) if (onItsWay != b) Consider(b.Entries);
        Consider(_persisted);
        Consider(_pending);
        if (from == null) return null;
        from.RemoveAt(0);
        _batches.RemoveAll(b => b.Entries.Count == 0);
        return best;
    }

    /// <summary>
    /// The batch to send next: the oldest one not yet answered (and not refused), else a new one of the queued
    /// events first, then the kept ones; null when nothing is left to send.
    /// </summary>
    public Batch? Next()
    {
        foreach (var waiting in _batches)
        {
            if (waiting.Refused) continue;
            // A batch kept from an older build may be larger than a body may be: its halves go instead.
            if (waiting.Entries.Count > 1 && waiting.BodyBytes > MaximumBatchBytes)
            {
                Split(waiting);
                return Next();
            }
            return waiting;
        }
        if (_pending.Count + _persisted.Count == 0) return null;
        var entries = new List<Entry>(Math.Min(MaximumBatchSize, _pending.Count + _persisted.Count));
        int body = FrameBytes;
        Take(_pending, entries, ref body);
        Take(_persisted, entries, ref body);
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

    /// <summary>Replaces a batch by its two halves, each under a new id, in its place.</summary>
    public void Split(Batch b)
    {
        int at = _batches.IndexOf(b);
        _batches.RemoveAt(at);
        int half = b.Entries.Count / 2;
        _batches.Insert(at, NewBatch(b.Entries.GetRange(half, b.Entries.Count - half), b.Family));
        _batches.Insert(at, NewBatch(b.Entries.GetRange(0, half), b.Family));
    }

    /// <summary>True while <paramref name="b"/> is held (it was not answered for, nor forgotten).</summary>
    public bool Holds(Batch b) => _batches.Contains(b);

    /// <summary>Removes a batch the backend has answered for: from memory, and (through the writer) from the store.</summary>
    public void Forget(Batch b)
    {
        _batches.Remove(b);
        _store?.Delete(Ids(b.Entries));
    }

    /// <summary>The batches of <paramref name="family"/> that were refused alone and are waiting.</summary>
    public List<Batch> RefusedOf(Family family) => _batches.Where(x => x.Family == family && x.Refused).ToList();

    /// <summary>What it means that the backend refused the one event of <paramref name="b"/> (see <see cref="Refusal"/>).</summary>
    public Refusal RefusedAlone(Batch b)
    {
        var f = b.Family;
        if (f.Accepted > 0) return Refusal.Drop;
        b.Refused = true;
        f.RefusedTypes.Add(b.Entries[0].Event.EventType);
        bool familyDone = !_batches.Any(x => x.Family == f && !x.Refused);
        if (f.RefusedTypes.Count < 2 && !familyDone) return Refusal.Wait;
        // Everything is kept, and may be sent again at the next start.
        foreach (var x in _batches) x.Refused = false;
        return Refusal.RefusingRequests;
    }

    /// <summary>Forgets every event held, in memory and in the store; returns how many there were.</summary>
    public int Clear()
    {
        int n = HeldCount;
        _pending.Clear();
        _persisted.Clear();
        _batches.Clear();
        _store?.DeleteAll();
        return n;
    }

    /// <summary>Every event held, with its batch, oldest first (what the store must hold).</summary>
    public IReadOnlyList<StoredRow> Snapshot()
    {
        var rows = new List<StoredRow>(HeldCount);
        foreach (var b in _batches) foreach (var e in b.Entries) rows.Add(new StoredRow(e.Id, e.Event, b.Id));
        foreach (var e in _persisted) rows.Add(new StoredRow(e.Id, e.Event, null));
        foreach (var e in _pending) rows.Add(new StoredRow(e.Id, e.Event, null));
        rows.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        return rows;
    }

    /// <summary>A batch id fit for a header: 1 to 100 printable ASCII characters.</summary>
    public static bool IsValidBatchId(string id)
    {
        if (id.Length is 0 or > 100) return false;
        foreach (char c in id) if (c < 0x21 || c > 0x7E) return false;
        return true;
    }

    /// <summary>The length in bytes of one event's JSON, as it goes into a batch.</summary>
    public static int EventBytes(Event e) => System.Text.Encoding.UTF8.GetByteCount(Event.ToJson(new[] { e })) - FrameBytes;

    private static string NewBatchId() => Guid.NewGuid().ToString("D");

    private Batch NewBatch(List<Entry> entries, Family family)
    {
        var b = new Batch(NewBatchId(), entries, family);
        if (_store != null) b.MarkTicket = _store.AssignBatch(b.Id, Ids(entries));
        return b;
    }

    private static long[] Ids(List<Entry> entries)
    {
        var ids = new long[entries.Count];
        for (int i = 0; i < ids.Length; i++) ids[i] = entries[i].Id;
        return ids;
    }
}
