/*
 * Stores batches of game events in SQLite and keeps running totals beside them, so that readers
 * need not count all events again. AddBatch does the main work in one transaction: it inserts the
 * delivery, has EventFields.Read take the columns out of each line, inserts the event and lets
 * Track place it in a session, then writes the summed counts and the changed installations. The
 * current session of each installation lives in memory and is loaded at start, after the schema
 * exists. Writers share one connection and one lock, while OpenReader hands out separate read-only
 * connections.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace FourSides.Collector.Store;

/// <summary>
/// The collector's own SQLite file: every accepted event (one row, with the fields the dashboard reads taken out
/// of its "value" into columns), every answer given to a batch, and the sessions and installations the events
/// make. It is kept across restarts. One writer (the collector, under a lock) and any number of readers: the
/// file is in WAL mode, so the dashboard's queries never wait on a batch being written.
/// </summary>
public sealed class CollectorStore : IDisposable
{
    /// <summary>An end of level lost within this many seconds of its start was closed by the game reopening it
    /// (it closes and reopens the level once the track is rebuilt), not lost by the player.</summary>
    public const double ReopenedBelowSeconds = 0.5;

    /// <summary>An event type that opens a launch of the game: the sender's set-up event, sent first.</summary>
    private const string LaunchSetUpType = "app_ids";
    /// <summary>
    /// Normally follows the set-up event within a launch, so it opens a session by itself only when
    /// the session it would join already has one.
    /// </summary>
    private const string ApplicationStartType = "application_start";
    // 2: the per-level counts (a file of version 1 has its counts rebuilt from its events).
    private const int SchemaVersion = 2;

    /// <summary>
    /// Held for a whole batch or answer, and while disposing. It guards the write connection and
    /// the installations in memory, neither of which is made for use by several threads at once.
    /// </summary>
    private readonly object _gate = new();
    /// <summary>
    /// While a transaction is open on this connection, each command must carry it in its
    /// Transaction property or the library refuses to run it; the private writers take tx as a
    /// parameter for that reason.
    /// </summary>
    private readonly SqliteConnection _write;
    private readonly string _readConnectionString;
    /// <summary>
    /// Keyed by installation id and holding the totals and current session of each, so that placing
    /// an event usually needs no query. Entries are not removed, so the memory used grows with the
    /// number of installations.
    /// </summary>
    private readonly Dictionary<string, Installation> _installations = new(StringComparer.Ordinal);
    private bool _disposed;

    public CollectorStore(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        FilePath = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The writer is not pooled, so disposing it really closes its handle. Readers are pooled
        // because one is opened per query, and Dispose has to clear that pool.
        var cs = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        _readConnectionString = new SqliteConnectionStringBuilder { DataSource = FilePath, Mode = SqliteOpenMode.ReadOnly, Pooling = true }.ToString();
        _write = new SqliteConnection(cs);
        _write.Open();
        // When set-up fails the caller gets no object to dispose, so the connection is closed here
        // before the exception goes on.
        try
        {
            // WAL mode is remembered by the file, while the other two settings hold for this
            // connection alone. The timeout makes a statement wait up to 5000 ms for a lock before
            // it fails.
            Exec(_write, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000;");
            CreateSchema();
            LoadInstallations();
        }
        catch
        {
            _write.Dispose();
            throw;
        }
    }

    public string FilePath { get; }

    private void CreateSchema()
    {
        // A new file reports 0 here. Both 0 and 2 need just the tables that are missing, 1 also
        // needs its level counts rebuilt, and anything above 2 is refused before a table is
        // touched.
        long version;
        using (var c = _write.CreateCommand())
        {
            c.CommandText = "PRAGMA user_version";
            version = (long)c.ExecuteScalar()!;
        }
        if (version > SchemaVersion)
            throw new InvalidDataException($"{FilePath} was written by a newer collector (schema {version}); give another file with --db.");
        // Safe to repeat at each start because existing tables and indexes are skipped. For the
        // same reason, a column added here does not reach a file that already has the table: that
        // takes a migration step and a higher SchemaVersion.
        Exec(_write, """
            CREATE TABLE IF NOT EXISTS deliveries(
              id INTEGER PRIMARY KEY, at_ms INTEGER NOT NULL, status INTEGER NOT NULL, duplicate INTEGER NOT NULL,
              events INTEGER NOT NULL, batch_id TEXT, reason TEXT);
            CREATE INDEX IF NOT EXISTS ix_deliveries_batches ON deliveries(status, duplicate, events);
            CREATE INDEX IF NOT EXISTS ix_deliveries_errors ON deliveries(id) WHERE status <> 200;
            CREATE TABLE IF NOT EXISTS events(
              id INTEGER PRIMARY KEY, delivery INTEGER NOT NULL, received_ms INTEGER NOT NULL,
              event_type TEXT NOT NULL, installation_id TEXT NOT NULL, local_ts INTEGER,
              level INTEGER, outcome INTEGER, progress REAL, level_time REAL, fps INTEGER, json TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS ix_events_type ON events(event_type, id);
            CREATE INDEX IF NOT EXISTS ix_events_installation ON events(installation_id, id);
            CREATE INDEX IF NOT EXISTS ix_events_installation_type ON events(installation_id, event_type, id);
            CREATE INDEX IF NOT EXISTS ix_events_outcomes ON events(outcome, level, level_time, progress) WHERE outcome IS NOT NULL;
            CREATE TABLE IF NOT EXISTS event_types(name TEXT PRIMARY KEY, n INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS frame_rates(fps INTEGER PRIMARY KEY, n INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS levels(
              level INTEGER PRIMARY KEY, starts INTEGER NOT NULL, wins INTEGER NOT NULL, losses INTEGER NOT NULL, reopened INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions(
              id INTEGER PRIMARY KEY, installation_id TEXT NOT NULL, start_ts INTEGER NOT NULL, end_ts INTEGER NOT NULL,
              application_start INTEGER NOT NULL, events INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS ix_sessions_length ON sessions(end_ts - start_ts);
            CREATE INDEX IF NOT EXISTS ix_sessions_installation ON sessions(installation_id, start_ts);
            CREATE TABLE IF NOT EXISTS installations(
              installation_id TEXT PRIMARY KEY, session INTEGER NOT NULL, application_starts INTEGER NOT NULL,
              sessions INTEGER NOT NULL, events INTEGER NOT NULL, last_ts INTEGER NOT NULL, last_received_ms INTEGER NOT NULL) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS ix_installations_recent ON installations(last_received_ms);
            CREATE INDEX IF NOT EXISTS ix_installations_starts ON installations(application_starts);
            """);
        if (version == 1)
            Exec(_write, """
                DELETE FROM levels;
                INSERT INTO levels(level, starts, wins, losses, reopened)
                SELECT level, sum(event_type = 'start_level'), sum(outcome = 1), sum(outcome = 0), sum(outcome = 2)
                FROM events WHERE level IS NOT NULL AND (event_type = 'start_level' OR outcome IS NOT NULL) GROUP BY level;
                """);
        // Written last, so that a start that breaks off earlier leaves the old number and the next
        // start goes through the steps again.
        Exec(_write, $"PRAGMA user_version = {SchemaVersion}");
    }

    /// <summary>
    /// Totals of one installation together with the state of its current session. The values are
    /// whole totals rather than changes, and the save methods write them over the stored row.
    /// </summary>
    private sealed class Installation
    {
        public required string Id;
        public long Session;
        /// <summary>
        /// True once the current session has had its application_start; the next one then counts as
        /// a new launch.
        /// </summary>
        public bool SessionHasStart;
        public long SessionStart, SessionEnd, SessionEvents;
        public long ApplicationStarts, Sessions, Events, LastTs, LastReceived;
        /// <summary>
        /// Touched means the installation is already in the running batch's list to save.
        /// SessionTouched means the session's values in memory are newer than its row. Each is
        /// cleared by the method that writes the row.
        /// </summary>
        public bool Touched, SessionTouched;
    }

    /// <summary>
    /// Fills the memory from the last saved state, so that an event arriving after a restart
    /// continues the session its installation was in. Only the current session is loaded; older
    /// ones stay in the database and are changed there by TrackLate.
    /// </summary>
    private void LoadInstallations()
    {
        using var c = _write.CreateCommand();
        c.CommandText = """
            SELECT i.installation_id, i.session, i.application_starts, i.sessions, i.events, i.last_ts, i.last_received_ms,
                   s.application_start, s.start_ts, s.end_ts, s.events
            FROM installations i JOIN sessions s ON s.id = i.session
            """;
        using var r = c.ExecuteReader();
        while (r.Read())
        {
            var inst = new Installation
            {
                Id = r.GetString(0), Session = r.GetInt64(1), ApplicationStarts = r.GetInt64(2), Sessions = r.GetInt64(3),
                Events = r.GetInt64(4), LastTs = r.GetInt64(5), LastReceived = r.GetInt64(6),
                SessionHasStart = r.GetInt64(7) != 0, SessionStart = r.GetInt64(8), SessionEnd = r.GetInt64(9), SessionEvents = r.GetInt64(10),
            };
            _installations[inst.Id] = inst;
        }
    }

    // ------------------------------------------------------------------ writing

    /// <summary>Records an accepted batch: its answer and all its events, in one transaction. Lines are the
    /// events' compact JSON as checked by the collector.</summary>
    public void AddBatch(long receivedMs, string? batchId, IReadOnlyList<string> lines)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var tx = _write.BeginTransaction();
            // Inserted before the events because each event row carries the id of its delivery.
            long delivery = InsertDelivery(tx, receivedMs, 200, false, lines.Count, batchId, null);
            // One prepared command serves the whole batch: the loop changes the parameter values
            // and runs it again, which spares parsing the SQL for each event.
            using var ins = _write.CreateCommand();
            ins.Transaction = tx;
            ins.CommandText = """
                INSERT INTO events(delivery, received_ms, event_type, installation_id, local_ts, level, outcome, progress, level_time, fps, json)
                VALUES($d, $r, $t, $i, $ts, $l, $o, $p, $lt, $f, $j)
                """;
            var pD = ins.Parameters.Add("$d", SqliteType.Integer);
            var pR = ins.Parameters.Add("$r", SqliteType.Integer);
            var pT = ins.Parameters.Add("$t", SqliteType.Text);
            var pI = ins.Parameters.Add("$i", SqliteType.Text);
            var pTs = ins.Parameters.Add("$ts", SqliteType.Integer);
            var pL = ins.Parameters.Add("$l", SqliteType.Integer);
            var pO = ins.Parameters.Add("$o", SqliteType.Integer);
            var pP = ins.Parameters.Add("$p", SqliteType.Real);
            var pLt = ins.Parameters.Add("$lt", SqliteType.Real);
            var pF = ins.Parameters.Add("$f", SqliteType.Integer);
            var pJ = ins.Parameters.Add("$j", SqliteType.Text);
            ins.Prepare();
            // Counts are summed in memory first, so a batch costs one write per distinct key
            // instead of one per event: 50 events of 3 types make 3 writes to event_types.
            var types = new Dictionary<string, long>(StringComparer.Ordinal);
            var rates = new Dictionary<long, long>();
            // The four numbers are starts, wins, losses and reopened, in the order in which
            // SaveLevels binds them.
            var levels = new Dictionary<long, long[]>();
            var touched = new List<Installation>();
            foreach (var line in lines)
            {
                var f = EventFields.Read(line);
                pD.Value = delivery;
                pR.Value = receivedMs;
                pT.Value = f.Type;
                pI.Value = f.InstallationId;
                // The provider does not accept a plain null as a parameter value, so an absent
                // field is passed as DBNull and stored as NULL.
                pTs.Value = (object?)f.LocalTs ?? DBNull.Value;
                pL.Value = (object?)f.Level ?? DBNull.Value;
                pO.Value = (object?)f.Outcome ?? DBNull.Value;
                pP.Value = (object?)f.Progress ?? DBNull.Value;
                pLt.Value = (object?)f.LevelTime ?? DBNull.Value;
                pF.Value = (object?)f.Fps ?? DBNull.Value;
                pJ.Value = line;
                ins.ExecuteNonQuery();
                types[f.Type] = types.GetValueOrDefault(f.Type) + 1;
                // A rate of zero or below stays in the event's own row but is left out of the
                // frame rate counts.
                if (f.Fps is long fps && fps > 0) rates[fps] = rates.GetValueOrDefault(fps) + 1;
                // Other events may name a level too, for instance one that reports fps, but they
                // are neither a start nor an end and must not be counted.
                if (f.Level is long level && (f.Type == "start_level" || f.Outcome != null))
                {
                    if (!levels.TryGetValue(level, out var counts)) levels[level] = counts = new long[4];
                    // A null outcome can only be a start_level here, because of the condition
                    // above. A lost end_level with level_time 0.3 has outcome Reopened and so
                    // raises counts[3].
                    counts[f.Outcome switch { null => 0, EventFields.Won => 1, EventFields.Lost => 2, _ => 3 }]++;
                }
                var inst = Track(tx, f, receivedMs);
                // The flag puts an installation in the list once, however many events it has in
                // the batch, and so it is saved once.
                if (!inst.Touched) { inst.Touched = true; touched.Add(inst); }
            }
            Upsert(tx, "INSERT INTO event_types(name, n) VALUES($k, $n) ON CONFLICT(name) DO UPDATE SET n = n + excluded.n", types);
            Upsert(tx, "INSERT INTO frame_rates(fps, n) VALUES($k, $n) ON CONFLICT(fps) DO UPDATE SET n = n + excluded.n", rates);
            SaveLevels(tx, levels);
            // Done after the loop, when the totals are final. Sessions that ended within the batch
            // were already written by OpenSession.
            foreach (var inst in touched) SaveInstallation(tx, inst);
            tx.Commit();
        }
    }

    /// <summary>Records an answer that stored no event: a duplicate (200) or a refusal with its reason.</summary>
    public void AddAnswer(long atMs, int status, bool duplicate, int events, string? batchId, string? reason)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            using var tx = _write.BeginTransaction();
            InsertDelivery(tx, atMs, status, duplicate, events, batchId, reason);
            tx.Commit();
        }
    }

    /// <summary>
    /// Adds the row inside the caller's transaction and leaves the commit to the caller. RETURNING
    /// hands back the new id in the same statement, which AddBatch needs for its events.
    /// </summary>
    private long InsertDelivery(SqliteTransaction tx, long atMs, int status, bool duplicate, int events, string? batchId, string? reason)
    {
        using var c = _write.CreateCommand();
        c.Transaction = tx;
        c.CommandText = "INSERT INTO deliveries(at_ms, status, duplicate, events, batch_id, reason) VALUES($a, $s, $d, $e, $b, $r) RETURNING id";
        c.Parameters.AddWithValue("$a", atMs);
        c.Parameters.AddWithValue("$s", status);
        c.Parameters.AddWithValue("$d", duplicate ? 1 : 0);
        c.Parameters.AddWithValue("$e", events);
        c.Parameters.AddWithValue("$b", (object?)batchId ?? DBNull.Value);
        c.Parameters.AddWithValue("$r", (object?)reason ?? DBNull.Value);
        return (long)c.ExecuteScalar()!;
    }

    /// <summary>
    /// Adds the batch's counts to the stored ones: in the conflict clause, excluded is the row that
    /// could not be inserted. A stored row with 5 starts and a batch with 2 ends at 7.
    /// </summary>
    private void SaveLevels(SqliteTransaction tx, Dictionary<long, long[]> levels)
    {
        if (levels.Count == 0) return;
        using var c = _write.CreateCommand();
        c.Transaction = tx;
        c.CommandText = """
            INSERT INTO levels(level, starts, wins, losses, reopened) VALUES($l, $s, $w, $o, $r)
            ON CONFLICT(level) DO UPDATE SET starts = starts + excluded.starts, wins = wins + excluded.wins,
              losses = losses + excluded.losses, reopened = reopened + excluded.reopened
            """;
        // The order matters: the level comes first, then the counts in array order, so that n[i]
        // goes to p[i + 1] below.
        var p = new[] { c.Parameters.Add("$l", SqliteType.Integer), c.Parameters.Add("$s", SqliteType.Integer), c.Parameters.Add("$w", SqliteType.Integer),
                        c.Parameters.Add("$o", SqliteType.Integer), c.Parameters.Add("$r", SqliteType.Integer) };
        foreach (var (level, n) in levels)
        {
            p[0].Value = level;
            for (int i = 0; i < 4; i++) p[i + 1].Value = n[i];
            c.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Runs the given statement once per key. The statement must use $k and $n and do the adding
    /// itself on conflict. A key that is not a string is bound as an integer, which suits the long
    /// keys used here.
    /// </summary>
    private void Upsert<TKey>(SqliteTransaction tx, string sql, Dictionary<TKey, long> counts) where TKey : notnull
    {
        if (counts.Count == 0) return;
        using var c = _write.CreateCommand();
        c.Transaction = tx;
        c.CommandText = sql;
        var k = c.Parameters.Add("$k", typeof(TKey) == typeof(string) ? SqliteType.Text : SqliteType.Integer);
        var n = c.Parameters.Add("$n", SqliteType.Integer);
        foreach (var (key, count) in counts)
        {
            k.Value = key;
            n.Value = count;
            c.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Puts the event into its installation's session. A session is one launch of the game: it opens with the
    /// sender's set-up event ("app_ids"), or with "application_start" when the launch's set-up event did not
    /// come first, and runs until the next launch; its length is from its earliest to its latest event time.
    /// An event older than the current session's start (events kept offline by an earlier launch, sent after this
    /// launch's own) belongs to the session in which it happened: see <see cref="TrackLate"/>.
    /// </summary>
    private Installation Track(SqliteTransaction tx, in EventFields f, long receivedMs)
    {
        // An event without a usable time of its own is placed by the time its batch was received,
        // so session times can mix the device's clock with the collector's.
        long ts = f.LocalTs ?? receivedMs;
        bool isStart = f.Type == ApplicationStartType;
        // The first event of an unknown installation opens a session whatever its type, so that an
        // installation has a current session from then on.
        if (!_installations.TryGetValue(f.InstallationId, out var inst))
        {
            inst = new Installation { Id = f.InstallationId };
            _installations[f.InstallationId] = inst;
            OpenSession(tx, inst, ts);
        }
        else if (ts < inst.SessionStart && TrackLate(tx, inst, f.Type, ts))
        {
            // The late event was counted in a row of another session, so the fields of the current
            // session must stay as they are. LastTs needs no change either, as the event is older
            // than the current session.
            if (isStart) inst.ApplicationStarts++;
            inst.Events++;
            inst.LastReceived = receivedMs;
            return inst;
        }
        else if (f.Type == LaunchSetUpType || (isStart && inst.SessionHasStart))
            OpenSession(tx, inst, ts);
        // Must come after OpenSession, which clears the flag. With app_ids at 1000 and
        // application_start at 1010 there is one session; another application_start at 5000 finds
        // the flag set and opens a second.
        if (isStart) { inst.SessionHasStart = true; inst.ApplicationStarts++; }
        // Events can arrive out of order, so both ends are widened. If an installation's one
        // session runs from 1000 to 2000, a plain event at 900 makes TrackLate return false and
        // moves the start to 900.
        inst.SessionStart = Math.Min(inst.SessionStart, ts);
        inst.SessionEnd = Math.Max(inst.SessionEnd, ts);
        inst.SessionEvents++;
        inst.SessionTouched = true;
        inst.Events++;
        inst.LastTs = Math.Max(inst.LastTs, ts);
        inst.LastReceived = receivedMs;
        return inst;
    }

    /// <summary>
    /// An event from before the current session: it goes to the installation's latest session that started at
    /// or before it, or opens a session of its own there when it opens a launch. False when no session started
    /// before it and it opens none: it then belongs to the current (first) session, which starts earlier.
    /// </summary>
    private bool TrackLate(SqliteTransaction tx, Installation inst, string type, long ts)
    {
        bool isStart = type == ApplicationStartType;
        long? found = null;
        bool foundHasStart = false;
        using (var c = _write.CreateCommand())
        {
            c.Transaction = tx;
            // Cannot find the current session: its stored start is never below the one in memory,
            // and the event is older than that. When two sessions start at the same time, the one
            // inserted last is taken.
            c.CommandText = "SELECT id, application_start FROM sessions WHERE installation_id = $i AND start_ts <= $t ORDER BY start_ts DESC, id DESC LIMIT 1";
            c.Parameters.AddWithValue("$i", inst.Id);
            c.Parameters.AddWithValue("$t", ts);
            using var r = c.ExecuteReader();
            if (r.Read()) { found = r.GetInt64(0); foundHasStart = r.GetInt64(1) != 0; }
        }
        // The set-up event opens a session each time. An application_start does so when no session
        // began at or before it or when the one found already has its start; otherwise it joins
        // that session and marks it.
        bool opens = type == LaunchSetUpType || (isStart && (found == null || foundHasStart));
        if (!opens && found == null) return false;
        using var u = _write.CreateCommand();
        u.Transaction = tx;
        u.Parameters.AddWithValue("$i", inst.Id);
        u.Parameters.AddWithValue("$t", ts);
        // In a new session this is the flag itself. In an update, max() keeps a flag that is
        // already 1 when the event is of another type.
        u.Parameters.AddWithValue("$a", isStart ? 1 : 0);
        if (opens)
        {
            // The opening event is counted here, hence 1. OpenSession inserts 0 instead, because
            // Track adds the event afterwards.
            u.CommandText = "INSERT INTO sessions(installation_id, start_ts, end_ts, application_start, events) VALUES($i, $t, $t, $a, 1)";
            inst.Sessions++;
        }
        else
        {
            // The row is changed directly because this session is not held in memory, so no later
            // save can overwrite it. Its start needs no change, as it is at or before the event.
            u.CommandText = "UPDATE sessions SET end_ts = max(end_ts, $t), application_start = max(application_start, $a), events = events + 1 WHERE id = $id";
            u.Parameters.AddWithValue("$id", found!.Value);
        }
        u.ExecuteNonQuery();
        return true;
    }

    /// <summary>
    /// Makes a new row the installation's current session and resets the session fields in memory.
    /// The row holds placeholder counts until SaveSession writes the real ones.
    /// </summary>
    private void OpenSession(SqliteTransaction tx, Installation inst, long ts)
    {
        // The old session must be written before its id and values are replaced below, or what
        // this batch added to it would be lost. It also lets TrackLate read the right values if a
        // later event belongs there.
        if (inst.SessionTouched) SaveSession(tx, inst);
        using var c = _write.CreateCommand();
        c.Transaction = tx;
        c.CommandText = "INSERT INTO sessions(installation_id, start_ts, end_ts, application_start, events) VALUES($i, $t, $t, 0, 0) RETURNING id";
        c.Parameters.AddWithValue("$i", inst.Id);
        c.Parameters.AddWithValue("$t", ts);
        inst.Session = (long)c.ExecuteScalar()!;
        inst.SessionHasStart = false;
        inst.SessionStart = inst.SessionEnd = ts;
        inst.SessionEvents = 0;
        inst.Sessions++;
    }

    /// <summary>
    /// Writes the values in memory over the current session's row, so running it twice changes
    /// nothing more.
    /// </summary>
    private void SaveSession(SqliteTransaction tx, Installation inst)
    {
        using var c = _write.CreateCommand();
        c.Transaction = tx;
        c.CommandText = "UPDATE sessions SET start_ts = $s, end_ts = $e, application_start = $a, events = $n WHERE id = $id";
        c.Parameters.AddWithValue("$s", inst.SessionStart);
        c.Parameters.AddWithValue("$e", inst.SessionEnd);
        c.Parameters.AddWithValue("$a", inst.SessionHasStart ? 1 : 0);
        c.Parameters.AddWithValue("$n", inst.SessionEvents);
        c.Parameters.AddWithValue("$id", inst.Session);
        c.ExecuteNonQuery();
        inst.SessionTouched = false;
    }

    private void SaveInstallation(SqliteTransaction tx, Installation inst)
    {
        // The session's row is brought up to date in the same transaction, since LoadInstallations
        // reads the two together after a restart.
        if (inst.SessionTouched) SaveSession(tx, inst);
        using var c = _write.CreateCommand();
        c.Transaction = tx;
        // Replaces the stored totals where the counts by type, rate and level are added to,
        // because the object already holds the full totals.
        c.CommandText = """
            INSERT INTO installations(installation_id, session, application_starts, sessions, events, last_ts, last_received_ms)
            VALUES($i, $s, $a, $n, $e, $t, $r)
            ON CONFLICT(installation_id) DO UPDATE SET session = excluded.session, application_starts = excluded.application_starts,
              sessions = excluded.sessions, events = excluded.events, last_ts = excluded.last_ts, last_received_ms = excluded.last_received_ms
            """;
        c.Parameters.AddWithValue("$i", inst.Id);
        c.Parameters.AddWithValue("$s", inst.Session);
        c.Parameters.AddWithValue("$a", inst.ApplicationStarts);
        c.Parameters.AddWithValue("$n", inst.Sessions);
        c.Parameters.AddWithValue("$e", inst.Events);
        c.Parameters.AddWithValue("$t", inst.LastTs);
        c.Parameters.AddWithValue("$r", inst.LastReceived);
        c.ExecuteNonQuery();
        // Cleared so that the next batch with an event of this installation lists it again.
        inst.Touched = false;
    }

    // ------------------------------------------------------------------ reading

    /// <summary>A read-only connection of its own, for one query on any thread.</summary>
    public SqliteConnection OpenReader()
    {
        // The caller owns the connection and must dispose it, which gives it back to the pool.
        ObjectDisposedException.ThrowIf(_disposed, this);
        var c = new SqliteConnection(_readConnectionString);
        c.Open();
        // The timeout belongs to the connection and not to the file, so it is set here as well as
        // on the writer.
        Exec(c, "PRAGMA busy_timeout=5000;");
        return c;
    }

    /// <summary>
    /// Runs one or more statements and ignores rows they return. It sets no transaction, so on the
    /// write connection it can be used only while none is open.
    /// </summary>
    private static void Exec(SqliteConnection conn, string sql)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            // Moves the log's content into the main file and empties the log. If that fails the
            // committed data is still in the log, where the next open finds it, so the error is
            // ignored.
            try { Exec(_write, "PRAGMA wal_checkpoint(TRUNCATE);"); } catch (SqliteException) { }
            _write.Dispose();
        }
        // This connection is never opened: ClearPool uses it to find the pool by its connection
        // string. Idle readers would otherwise keep the file open after the store is gone.
        using var pooled = new SqliteConnection(_readConnectionString);
        SqliteConnection.ClearPool(pooled);
    }
}

/// <summary>The fields of one event that the dashboard reads, taken from its JSON line and its "value".</summary>
public readonly record struct EventFields(string Type, string InstallationId, long? LocalTs, long? Level, long? Outcome,
    double? Progress, double? LevelTime, long? Fps)
{
    /// <summary>
    /// These numbers are stored in the outcome column and appear as literals in the SQL that
    /// rebuilds the level counts, so changing them would give existing rows another meaning.
    /// </summary>
    public const long Lost = 0, Won = 1, Reopened = 2;

    /// <summary>Reads a checked event line. A "value" that is not a JSON object (or holds other kinds) simply
    /// gives no level fields: the event is still kept and shown.</summary>
    public static EventFields Read(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        // Throws when the property is missing, here and for "value" below: the line must have been
        // checked before it is passed in.
        string type = root.GetProperty("event_type").GetString()!;
        // Events without a string id all get the same one, so they are tracked together as a
        // single installation.
        string iid = root.TryGetProperty("installation_id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "";
        // A fraction such as 12.5 or a number too large for a long gives null, and Track then uses
        // the time of receipt.
        long? ts = root.TryGetProperty("local_ts_millis", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetInt64(out var tv) ? tv : null;
        long? level = null, outcome = null, fps = null;
        double? progress = null, levelTime = null;
        string value = root.GetProperty("value").GetString()!;
        // A quick test that spares parsing, and the cost of an exception, for values that are
        // plain text.
        if (value.Length > 1 && value[0] == '{')
        {
            try
            {
                // The value is a string that holds JSON of its own, hence the second parse.
                // Nesting deeper than 16 raises JsonException, which is caught below and leaves
                // the fields null.
                using var v = JsonDocument.Parse(value, new JsonDocumentOptions { MaxDepth = 16 });
                if (v.RootElement.ValueKind == JsonValueKind.Object)
                {
                    var o = v.RootElement;
                    level = Int(o, "levelId");
                    fps = Int(o, "fps");
                    progress = Real(o, "level_progress");
                    levelTime = Real(o, "level_time");
                    // Needs levelTime, so it comes after that is read. With win false, a
                    // level_time of 0.3 gives Reopened, while 0.5 or no time gives Lost; win true
                    // gives Won at any time. Without a boolean "win" the outcome stays null and
                    // the event is not counted as an end.
                    if (type == "end_level" && o.TryGetProperty("win", out var w) && w.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        outcome = w.ValueKind == JsonValueKind.True ? Won
                            : levelTime is double lt && lt < CollectorStore.ReopenedBelowSeconds ? Reopened : Lost;
                }
            }
            catch (JsonException) { }
        }
        return new EventFields(type, iid, ts, level, outcome, progress, levelTime, fps);
    }

    /// <summary>
    /// Gives null for a missing property, for a number in quotes, and for one with a fraction or
    /// outside the range of a long.
    /// </summary>
    private static long? Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var v) ? v : null;

    /// <summary>
    /// The finite test drops a number too large for a double, such as 1e999, which can be parsed as
    /// infinity.
    /// </summary>
    private static double? Real(JsonElement o, string name) =>
        o.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) && double.IsFinite(v) ? v : null;
}
