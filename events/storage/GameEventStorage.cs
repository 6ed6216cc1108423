using System.Globalization;
using System.Text;
using System.Text.Json;
using FourSides.Engine;
using Microsoft.Data.Sqlite;

namespace Zelvo.GameEventProto;

/// <summary>One stored event: its row id (the order in which events were made), the event, and the batch it was sent in, if any.</summary>
public readonly record struct StoredRow(long Id, Event Event, string? BatchId);

/// <summary>
/// The event store: an embedded SQLite database in the data folder, one row per event in the order the events
/// were made, each row holding the event's three ordered field maps and, once the event has been put into a
/// batch, that batch's id (so a batch sent again after a restart carries the same id). Every change is one
/// transaction synced to disk, so a crash at any moment keeps every change that returned.
/// <para>
/// Rows are checked when they are read: a row that does not make a sendable event is moved to the table
/// "set_aside" (kept, never sent) and logged once. A file that is not a database of ours is moved aside and an
/// empty store takes its place. A data folder that cannot be used (missing and not creatable, a file, read-only)
/// leaves the file alone: the store is then unavailable, says why once, and may be opened again later.
/// </para>
/// </summary>
public sealed class GameEventStorage : IDisposable
{
    /// <summary>The store's file name, after the data folder.</summary>
    public const string FileName = "/event-storage-path-3.dat";
    /// <summary>The layout of the rows; version 1 files (no batch column) are brought up to date, others are moved aside.</summary>
    public const int FormatVersion = 2;

    /// <summary>The data folder followed by "/event-storage-path-3.dat".</summary>
    public static string EventStorageFilePath =>
        (World.Current?.Services.DataFolder ?? new DataFolder()).Path + FileName;

    private readonly string _path;
    private readonly ILog _log;
    private SqliteConnection? _connection;
    private SqliteCommand? _insert;
    private SqliteCommand? _evict;
    private SqliteCommand? _deleteOne;
    private SqliteCommand? _assign;
    private SqliteCommand? _touch;
    private static readonly string[] EventColumns = { "id", "strings", "booleans", "longs", "batch" };
    private static readonly string[] SetAsideColumns = { "id", "strings", "booleans", "longs", "batch", "reason", "set_aside_at" };

    /// <summary>The store in the current world's data folder.</summary>
    public GameEventStorage() : this(EventStorageFilePath) { }

    /// <summary>The store in the file <paramref name="path"/>, opened (or made) now; its trouble is said in <paramref name="log"/> (the world's by default).</summary>
    public GameEventStorage(string path, ILog? log = null)
    {
        _path = path;
        _log = log ?? World.Current?.Services.Log ?? new ConsoleLog();
        Open();
    }

    /// <summary>The store's file.</summary>
    public string FilePath => _path;
    /// <summary>False when no database could be opened; the store then keeps nothing.</summary>
    public bool IsAvailable => _connection != null;
    /// <summary>Why the store is unavailable (null while it is available).</summary>
    public string? Problem { get; private set; }

    /// <summary>Tries to open the store again after it was unavailable; true when it is available now.</summary>
    public bool TryReopen()
    {
        if (_connection != null) return true;
        Open(quiet: true);
        return _connection != null;
    }

    // ------------------------------------------------------------------ reading

    /// <summary>The stored events, oldest first; a new empty list when there are none.</summary>
    public List<Event> GetSavedEvents()
    {
        var rows = Load();
        var events = new List<Event>(rows.Count);
        foreach (var r in rows) events.Add(r.Event);
        return events;
    }

    /// <summary>
    /// Every stored row, oldest first. Rows that do not make a sendable event, or whose event's JSON is over
    /// <paramref name="maximumEventBytes"/>, are moved to "set_aside" in the same pass and reported in one log
    /// line. A store of more than <paramref name="maximumRows"/> rows first loses its oldest ones, in one statement.
    /// </summary>
    public List<StoredRow> Load(int maximumRows = int.MaxValue, int maximumEventBytes = int.MaxValue)
    {
        var rows = new List<StoredRow>();
        if (_connection == null) return rows;
        var bad = new List<(long Id, string Why)>();
        try
        {
            if (maximumRows < int.MaxValue) Trim(maximumRows);
            // Rows far over the limit are judged by their stored length, without being read.
            long unread = maximumEventBytes == int.MaxValue ? long.MaxValue : 2L * maximumEventBytes + 1024;
            using (var cmd = _connection.CreateCommand())
            {
                cmd.CommandText = "SELECT id, octet_length(strings) + octet_length(booleans) + octet_length(longs), strings, booleans, longs, batch FROM events ORDER BY id";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    long id = r.GetInt64(0);
                    try
                    {
                        long stored = r.IsDBNull(1) ? 0 : r.GetInt64(1);
                        if (stored > unread) { bad.Add((id, $"it is {stored} bytes, over the event limit of {maximumEventBytes}")); continue; }
                        var e = Event.FromFields(RowFields.Texts.Decode(r.GetString(2)), RowFields.Booleans.Decode(r.GetString(3)), RowFields.Longs.Decode(r.GetString(4)));
                        var why = EventCheck.Problem(e);
                        if (why != null) { bad.Add((id, why)); continue; }
                        if (maximumEventBytes < int.MaxValue)
                        {
                            int bytes = Encoding.UTF8.GetByteCount(Event.ToJson(new[] { e })) - 13;
                            if (bytes > maximumEventBytes)
                            {
                                bad.Add((id, $"\"{EventCheck.Printable(e.EventType)}\" is {bytes} bytes, over the event limit of {maximumEventBytes}"));
                                continue;
                            }
                        }
                        string? batch = r.IsDBNull(5) ? null : r.GetString(5);
                        rows.Add(new StoredRow(id, e, string.IsNullOrEmpty(batch) ? null : batch));
                    }
                    catch (Exception ex) when (ex is JsonException or FormatException or ArgumentException or InvalidCastException or InvalidOperationException)
                    {
                        bad.Add((id, ex is ArgumentException ? ex.Message : "its fields cannot be read"));
                    }
                }
            }
            if (bad.Count > 0) SetAside(bad);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            Recover(e);
            return new List<StoredRow>();
        }
        catch (SqliteException e)
        {
            _log.Warning($"Event storage: could not read the stored events ({e.Message}); they stay in the file for a later run.");
            return rows;
        }
        return rows;
    }

    /// <summary>Keeps only the newest <paramref name="maximumRows"/> rows, in one statement.</summary>
    private void Trim(int maximumRows)
    {
        using var tx = _connection!.BeginTransaction();
        using var cmd = _connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "DELETE FROM events WHERE id < (SELECT id FROM events ORDER BY id DESC LIMIT 1 OFFSET $keep)";
        cmd.Parameters.AddWithValue("$keep", maximumRows - 1);
        int removed = cmd.ExecuteNonQuery();
        Touch(tx);
        tx.Commit();
        if (removed > 0) _log.Warning($"Event storage: it held more than {maximumRows} events; the {removed} oldest were dropped.");
    }

    private void SetAside(List<(long Id, string Why)> bad)
    {
        string at = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
        using var tx = _connection!.BeginTransaction();
        using var move = _connection.CreateCommand();
        move.Transaction = tx;
        move.CommandText = "INSERT INTO set_aside (id, strings, booleans, longs, batch, reason, set_aside_at) " +
                           "SELECT id, strings, booleans, longs, batch, $why, $at FROM events WHERE id = $id; DELETE FROM events WHERE id = $id";
        var pId = move.Parameters.Add("$id", SqliteType.Integer);
        var pWhy = move.Parameters.Add("$why", SqliteType.Text);
        move.Parameters.AddWithValue("$at", at);
        foreach (var (id, why) in bad)
        {
            pId.Value = id;
            pWhy.Value = why;
            move.ExecuteNonQuery();
        }
        Touch(tx);
        tx.Commit();
        _log.Warning($"Event storage: {bad.Count} stored event(s) could not be sent as they are (first: {bad[0].Why}); " +
                     "they were moved to the table \"set_aside\" of the store and will not be sent.");
    }

    /// <summary>The number of stored events.</summary>
    public int Count()
    {
        if (_connection == null) return 0;
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM events";
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>The id of the newest stored row (0 when there is none).</summary>
    public long LastId()
    {
        if (_connection == null) return 0;
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT COALESCE(MAX(id), 0) FROM events";
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>The number of rows set aside.</summary>
    public int SetAsideCount()
    {
        if (_connection == null) return 0;
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM set_aside";
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------------ changes, one transaction each

    /// <summary>Replaces the stored events with <paramref name="events"/> (new ids, no batches), in one transaction.</summary>
    public bool SaveEvents(IReadOnlyList<Event> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        var rows = new List<StoredRow>(events.Count);
        for (int i = 0; i < events.Count; i++) rows.Add(new StoredRow(i + 1, events[i], null));
        return ReplaceAll(rows);
    }

    /// <summary>
    /// Replaces the stored events with <paramref name="rows"/> (ids and batches as given), in one transaction; with
    /// <paramref name="keepBelowOne"/> the rows whose id is 0 or less stay (see <see cref="MoveBelowOne"/>).
    /// </summary>
    public bool ReplaceAll(IReadOnlyList<StoredRow> rows, bool keepBelowOne = false)
    {
        ArgumentNullException.ThrowIfNull(rows);
        return Change("save " + rows.Count.ToString(CultureInfo.InvariantCulture) + " event(s)", tx =>
        {
            using (var clear = _connection!.CreateCommand())
            {
                clear.Transaction = tx;
                clear.CommandText = keepBelowOne ? "DELETE FROM events WHERE id > 0" : "DELETE FROM events";
                clear.ExecuteNonQuery();
            }
            foreach (var r in rows) Insert(r.Id, r.Event, r.BatchId, tx);
        });
    }

    /// <summary>
    /// Renumbers every stored row, in its order, so that the newest has an id of 0 or less: rows numbered from 1
    /// can then be added after them. In one transaction.
    /// </summary>
    public bool MoveBelowOne()
    {
        return Change("renumber the stored events", tx =>
        {
            using var move = _connection!.CreateCommand();
            move.Transaction = tx;
            // Every new id is below the lowest old one, so no row ever takes an id still in use.
            move.CommandText = "UPDATE events SET id = id - (SELECT MAX(MAX(id), MAX(id) - MIN(id) + 1) FROM events) " +
                               "WHERE (SELECT MAX(id) FROM events) > 0";
            move.ExecuteNonQuery();
        });
    }

    /// <summary>
    /// Appends one event (with the next id) and drops the oldest ones past <paramref name="maximum"/>, in one
    /// transaction. Returns false (and logs) when the store could not take it.
    /// </summary>
    public bool PersistEvent(Event e, int maximum)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (maximum < 1) throw new ArgumentOutOfRangeException(nameof(maximum));
        return Change("store an event", tx =>
        {
            Insert(null, e, null, tx);
            var evict = _evict!;
            evict.Transaction = tx;
            evict.Parameters[0].Value = maximum;
            evict.ExecuteNonQuery();
        });
    }

    /// <summary>Appends one event under <paramref name="id"/> and removes the rows of <paramref name="evicted"/>, in one transaction.</summary>
    public bool Append(long id, Event e, IReadOnlyList<long>? evicted = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        return Change("store an event", tx =>
        {
            Insert(id, e, null, tx);
            if (evicted != null) DeleteRows(evicted, tx);
        });
    }

    /// <summary>Records that the rows of <paramref name="ids"/> travel in the batch <paramref name="batchId"/>.</summary>
    public bool AssignBatch(string batchId, IReadOnlyList<long> ids)
    {
        ArgumentException.ThrowIfNullOrEmpty(batchId);
        ArgumentNullException.ThrowIfNull(ids);
        return Change("mark a batch", tx =>
        {
            var assign = _assign!;
            assign.Transaction = tx;
            assign.Parameters[0].Value = batchId;
            foreach (var id in ids)
            {
                assign.Parameters[1].Value = id;
                assign.ExecuteNonQuery();
            }
        });
    }

    /// <summary>
    /// Appends every event of the store at <paramref name="otherPath"/> (another instance's) after the events held,
    /// in their order and with their batch ids, in one transaction. Returns how many, or -1 (said once) when the
    /// other store could not be read; it is then left as it is.
    /// <para>
    /// The other store's id is recorded in the same transaction: its file is removed only afterwards, so an instance
    /// ended between the two leaves a store behind that was already taken in, and the next one to find it takes in
    /// nothing from it (returns 0) instead of every event a second time. <see cref="ForgetTakenIn"/> drops the
    /// record once the file is gone.
    /// </para>
    /// </summary>
    public int Absorb(string otherPath)
    {
        if (_connection == null) return -1;
        try
        {
            using (var attach = _connection.CreateCommand())
            {
                attach.CommandText = "ATTACH DATABASE $p AS other";
                attach.Parameters.AddWithValue("$p", otherPath);
                attach.ExecuteNonQuery();
            }
            try
            {
                var columns = new List<string>();
                using (var cmd = _connection.CreateCommand())
                {
                    cmd.CommandText = "SELECT name FROM pragma_table_info('events', 'other') ORDER BY cid";
                    using var r = cmd.ExecuteReader();
                    while (r.Read()) columns.Add(r.GetString(0));
                }
                if (!columns.SequenceEqual(EventColumns.Take(columns.Count)) || columns.Count < 4)
                {
                    _log.Warning($"Event storage: '{Path.GetFileName(otherPath)}' is not a store of ours; it is left as it is.");
                    return -1;
                }
                long otherId = Scalar(_connection, "PRAGMA other.application_id");
                LastTakenIn = otherId;
                using var tx = _connection.BeginTransaction();
                using var copy = _connection.CreateCommand();
                copy.Transaction = tx;
                copy.Parameters.AddWithValue("$other", otherId);
                copy.CommandText = "SELECT COUNT(*) FROM taken_in WHERE store_id = $other";
                if (otherId != 0 && Convert.ToInt64(copy.ExecuteScalar(), CultureInfo.InvariantCulture) > 0) return 0;
                copy.CommandText = "INSERT INTO events (strings, booleans, longs, batch) SELECT strings, booleans, longs, " +
                                   (columns.Count >= 5 ? "batch" : "NULL") + " FROM other.events ORDER BY id";
                int n = copy.ExecuteNonQuery();
                if (otherId != 0)
                {
                    copy.CommandText = "INSERT OR IGNORE INTO taken_in (store_id) VALUES ($other)";
                    copy.ExecuteNonQuery();
                }
                Touch(tx);
                tx.Commit();
                return n;
            }
            finally { Exec(_connection, "DETACH DATABASE other"); }
        }
        catch (SqliteException e)
        {
            _log.Warning($"Event storage: the events kept in '{Path.GetFileName(otherPath)}' could not be taken in ({e.Message}); it is left as it is.");
            return -1;
        }
    }

    /// <summary>The id of the store <see cref="Absorb"/> looked at last (0 when it had none).</summary>
    public long LastTakenIn { get; private set; }

    /// <summary>Drops the record that the store <paramref name="storeId"/> was taken in, once its file is gone.</summary>
    public void ForgetTakenIn(long storeId)
    {
        if (_connection == null || storeId == 0) return;
        try
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "DELETE FROM taken_in WHERE store_id = $other";
            cmd.Parameters.AddWithValue("$other", storeId);
            cmd.ExecuteNonQuery();
        }
        catch (SqliteException) { } // kept: it only keeps a store of that id from being taken in again
    }

    /// <summary>Removes the rows of <paramref name="ids"/> (a delivered batch, refused events).</summary>
    public bool Delete(IReadOnlyList<long> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        return Change("remove " + ids.Count.ToString(CultureInfo.InvariantCulture) + " event(s)", tx => DeleteRows(ids, tx));
    }

    /// <summary>
    /// Removes every stored event, the set-aside ones too, and wipes their bytes from the file: deleted content is
    /// overwritten (secure delete), the write-ahead log is emptied and the file rebuilt (vacuum).
    /// </summary>
    public bool DeleteAll()
    {
        bool done = Change("remove the stored events", tx =>
        {
            using var clear = _connection!.CreateCommand();
            clear.Transaction = tx;
            clear.CommandText = "DELETE FROM events; DELETE FROM set_aside";
            clear.ExecuteNonQuery();
        });
        if (!done) return false;
        try
        {
            Checkpoint(_connection!);
            Exec(_connection!, "VACUUM");
            Checkpoint(_connection!);
        }
        catch (SqliteException e) { _log.Warning($"Event storage: the deleted events could not be wiped from the file ({e.Message})."); }
        return true;
    }

    private static void Checkpoint(SqliteConnection c) => Exec(c, "PRAGMA wal_checkpoint(TRUNCATE)");

    private void DeleteRows(IReadOnlyList<long> ids, SqliteTransaction tx)
    {
        var del = _deleteOne!;
        del.Transaction = tx;
        foreach (var id in ids)
        {
            del.Parameters[0].Value = id;
            del.ExecuteNonQuery();
        }
    }

    private bool Change(string what, Action<SqliteTransaction> change)
    {
        if (_connection == null) return false;
        try
        {
            using var tx = _connection.BeginTransaction();
            change(tx);
            Touch(tx);
            tx.Commit();
            return true;
        }
        catch (SqliteException e)
        {
            _log.Warning($"Event storage: could not {what}: {e.Message}");
            if (!IsDamage(e)) MarkUnavailable(Describe(e));
            return false;
        }
    }

    /// <summary>
    /// Writes the store's id into the database header within the transaction, so every commit in the write-ahead
    /// log carries it: a log that carries another id is another store's.
    /// </summary>
    private void Touch(SqliteTransaction tx)
    {
        var touch = _touch!;
        touch.Transaction = tx;
        touch.ExecuteNonQuery();
    }

    private void Insert(long? id, Event e, string? batch, SqliteTransaction tx)
    {
        var insert = _insert!;
        insert.Transaction = tx;
        insert.Parameters[0].Value = id.HasValue ? id.Value : DBNull.Value;
        insert.Parameters[1].Value = RowFields.Texts.Encode(e.StringFields);
        insert.Parameters[2].Value = RowFields.Booleans.Encode(e.BooleanFields);
        insert.Parameters[3].Value = RowFields.Longs.Encode(e.LongFields);
        insert.Parameters[4].Value = batch ?? (object)DBNull.Value;
        insert.ExecuteNonQuery();
    }

    /// <summary>
    /// Writes the write-ahead log back into the database and closes it, so that no "-wal" or "-shm" file stays
    /// beside it (a clean exit).
    /// </summary>
    public void Close()
    {
        if (_connection != null)
        {
            try
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
                using var r = cmd.ExecuteReader();
                while (r.Read()) { }
                Exec(_connection, "PRAGMA journal_mode=DELETE");
            }
            catch (SqliteException e) { _log.Warning($"Event storage: could not be checkpointed at exit ({e.Message})."); }
        }
        CloseConnection();
    }

    // ------------------------------------------------------------------ opening and recovery

    private void Open(bool quiet = false)
    {
        string? problem = FolderProblem();
        if (problem != null) { MarkUnavailable(problem, quiet); return; }
        try
        {
            if (Directory.Exists(_path))
            {
                Recover(new InvalidDataException("a directory stands where the store file should be"));
                return;
            }
            if (!CheckWriteAheadLog()) return;
            OpenDatabase();
            Problem = null;
        }
        catch (SqliteException e) when (!IsDamage(e)) { MarkUnavailable(Describe(e), quiet); }
        catch (Exception e) when (e is SqliteException or InvalidDataException) { Recover(e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { MarkUnavailable(e.Message, quiet); }
    }

    /// <summary>Null when the store's folder exists (or could be made) and is a folder, else what is wrong with it.</summary>
    private string? FolderProblem()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (string.IsNullOrEmpty(dir)) return null;
        if (File.Exists(dir)) return $"the data folder '{dir}' is a file";
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"the data folder '{dir}' cannot be created ({e.Message})"; }
        return null;
    }

    private void MarkUnavailable(string problem, bool quiet = false)
    {
        CloseConnection();
        bool first = Problem == null;
        Problem = problem;
        if (first && !quiet) _log.Error($"Event storage cannot be used: {problem}; events are kept in memory and stored when it can be used again.");
    }

    private string Describe(SqliteException e)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(_path)) ?? ".";
        return e.SqliteErrorCode switch
        {
            8 => $"the data folder '{dir}' or the store is read-only",
            13 => "the disk is full",
            14 or 3 or 23 => $"the store in '{dir}' cannot be opened for writing (read-only or no permission)",
            5 or 6 => "the store is locked by another program",
            _ => e.Message,
        };
    }

    /// <summary>
    /// Before the database is opened: a "-wal" beside it that is damaged (frames of its own after a broken one,
    /// which would be dropped without a word) or another store's (its commits carry another store id) is set
    /// aside with the database, both kept as they were, and the store goes on from a copy of the database
    /// (with its log only when the log is its own). False when that could not be done (the store is then unavailable).
    /// </summary>
    private bool CheckWriteAheadLog()
    {
        string wal = _path + "-wal";
        if (!File.Exists(_path) || !File.Exists(wal)) return true;
        string? why;
        try { why = WriteAheadLogCheck.Problem(_path, wal); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        if (why == null) return true;
        bool foreign = why.StartsWith("another", StringComparison.Ordinal);
        try
        {
            string aside = SafeFile.MoveAside(_path);
            File.Move(wal, aside + "-wal");
            if (File.Exists(_path + "-shm")) File.Delete(_path + "-shm");
            File.Copy(aside, _path);
            if (!foreign) File.Copy(aside + "-wal", wal);
            _log.Warning($"Event storage: its write-ahead log is {why}; kept both as '{aside}' and '{aside}-wal' and went on with " +
                         (foreign ? "the events of the database alone." : "what the log still holds."));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MarkUnavailable($"its write-ahead log is {why} and could not be set aside ({e.Message})");
            return false;
        }
    }

    // Damaged content, as opposed to a folder or a disk that cannot be used.
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    private void OpenDatabase()
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = _path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            // The store's id goes into the database file itself before the write-ahead log is in use, so the file
            // always names it (see Touch).
            long storeId = Scalar(conn, "PRAGMA application_id");
            if (storeId == 0)
            {
                storeId = Random.Shared.Next(1, int.MaxValue);
                Exec(conn, $"PRAGMA journal_mode=DELETE; PRAGMA application_id={storeId}");
            }
            // Write-ahead log with a sync on every commit: a change is durable when it returns. Deleted rows are
            // overwritten, not left readable in free pages.
            Exec(conn, "PRAGMA journal_mode=WAL");
            Exec(conn, "PRAGMA synchronous=FULL");
            Exec(conn, "PRAGMA secure_delete=ON");
            long version = Scalar(conn, "PRAGMA user_version");
            if (version != 0 && version != 1 && version != FormatVersion)
                throw new InvalidDataException($"its layout is version {version}, this build reads version {FormatVersion}");
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var answer = check.ExecuteScalar() as string;
                if (answer != "ok") throw new InvalidDataException("the database is damaged: " + answer);
            }
            Exec(conn, "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY, strings TEXT NOT NULL, booleans TEXT NOT NULL, longs TEXT NOT NULL, batch TEXT)");
            if (version == 1 && Columns(conn, "events").SequenceEqual(EventColumns.Take(4))) Exec(conn, "ALTER TABLE events ADD COLUMN batch TEXT");
            // A table of another shape is not ours: the whole file is set aside (the caller recovers).
            var columns = Columns(conn, "events");
            if (!columns.SequenceEqual(EventColumns))
                throw new InvalidDataException($"its table \"events\" has the columns ({string.Join(", ", columns)}), not ({string.Join(", ", EventColumns)})");
            Exec(conn, "CREATE TABLE IF NOT EXISTS set_aside (id INTEGER, strings, booleans, longs, batch, reason TEXT, set_aside_at TEXT)");
            // The ids of other instances' stores already taken in (see Absorb).
            Exec(conn, "CREATE TABLE IF NOT EXISTS taken_in (store_id INTEGER PRIMARY KEY)");
            var asideColumns = Columns(conn, "set_aside");
            if (!asideColumns.SequenceEqual(SetAsideColumns))
            {
                // Only a side table: the rows it holds are kept under another name and a fresh one is made.
                string keep = "set_aside_malformed_" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                if (Scalar(conn, "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'set_aside'") == 1)
                    Exec(conn, $"ALTER TABLE set_aside RENAME TO {keep}");
                else Exec(conn, "DROP VIEW IF EXISTS set_aside");
                Exec(conn, "CREATE TABLE set_aside (id INTEGER, strings, booleans, longs, batch, reason TEXT, set_aside_at TEXT)");
                _log.Warning($"Event storage: its table \"set_aside\" had the columns ({string.Join(", ", asideColumns)}); it was kept as \"{keep}\" and made again.");
            }
            if (version != FormatVersion) Exec(conn, $"PRAGMA user_version={FormatVersion}");

            _insert = Prepare(conn, "INSERT INTO events (id, strings, booleans, longs, batch) VALUES ($id, $s, $b, $l, $batch)",
                ("$id", SqliteType.Integer), ("$s", SqliteType.Text), ("$b", SqliteType.Text), ("$l", SqliteType.Text), ("$batch", SqliteType.Text));
            _evict = Prepare(conn, "DELETE FROM events WHERE id <= (SELECT id FROM events ORDER BY id DESC LIMIT 1 OFFSET $max)", ("$max", SqliteType.Integer));
            _deleteOne = Prepare(conn, "DELETE FROM events WHERE id = $id", ("$id", SqliteType.Integer));
            _assign = Prepare(conn, "UPDATE events SET batch = $batch WHERE id = $id", ("$batch", SqliteType.Text), ("$id", SqliteType.Integer));
            _touch = Prepare(conn, $"PRAGMA application_id={storeId}");
            _connection = conn;
        }
        catch
        {
            DisposeCommands();
            conn.Dispose();
            throw;
        }
    }

    private static SqliteCommand Prepare(SqliteConnection conn, string sql, params (string Name, SqliteType Type)[] parameters)
    {
        var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, type) in parameters) cmd.Parameters.Add(name, type);
        cmd.Prepare();
        return cmd;
    }

    /// <summary>Moves an unreadable store aside (with its write-ahead log) and starts an empty one.</summary>
    private void Recover(Exception cause)
    {
        CloseConnection();
        try
        {
            string aside = SafeFile.MoveAside(_path);
            if (File.Exists(_path + "-wal")) File.Move(_path + "-wal", aside + "-wal");
            if (File.Exists(_path + "-shm")) File.Delete(_path + "-shm");
            _log.Warning($"Event storage could not be read ({cause.Message}); kept it as '{aside}' and started an empty store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MarkUnavailable($"it could not be read ({cause.Message}) nor moved aside ({e.Message})");
            return;
        }
        try
        {
            OpenDatabase();
            Problem = null;
        }
        catch (SqliteException e) when (!IsDamage(e)) { MarkUnavailable(Describe(e)); }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            MarkUnavailable($"it could not be created ({e.Message})");
        }
    }

    private void DisposeCommands()
    {
        _insert?.Dispose(); _insert = null;
        _evict?.Dispose(); _evict = null;
        _deleteOne?.Dispose(); _deleteOne = null;
        _assign?.Dispose(); _assign = null;
        _touch?.Dispose(); _touch = null;
    }

    private void CloseConnection()
    {
        DisposeCommands();
        _connection?.Dispose(); _connection = null;
    }

    /// <summary>Closes the database.</summary>
    public void Dispose() => CloseConnection();

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        while (r.Read()) { }
    }

    private static List<string> Columns(SqliteConnection c, string table)
    {
        var names = new List<string>();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT name FROM pragma_table_info('{table}') ORDER BY cid";
        using var r = cmd.ExecuteReader();
        while (r.Read()) names.Add(r.GetString(0));
        return names;
    }

    private static long Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }
}
