/*
 * Saves events to a SQLite table and reads them back, turning each event's three field lists into
 * JSON text on the way in and parsing them on the way out. The constructor opens the database, and
 * the public operations then share one connection and two prepared commands; a null connection is
 * the sign that nothing can be stored. Writes go through Insert inside a transaction, so the
 * insertion order becomes the id order that reading follows. A database that fails to open, or
 * fails while being read, goes to Recover, which sets it aside and tries once more with a new one.
 * After Dispose the operations take the same path as when no store could be opened.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;
using FourSides.Engine;
using Microsoft.Data.Sqlite;

namespace Zelvo.GameEventProto;

/// <summary>
/// The store of events made while offline: an embedded SQLite database in the data folder, one row per event
/// in order, each row holding the event's three ordered field maps. Appending one event (and dropping the
/// oldest past the cap) is one transaction, so a crash at any moment keeps every event whose append returned.
/// A file that cannot be read is moved aside and logged, and an empty store takes its place; when no store can
/// be opened at all the operations log and do nothing, so the caller keeps its events in memory.
/// </summary>
public sealed class GameEventStorage : IDisposable
{
    /// <summary>
    /// Starts with a slash because EventStorageFilePath joins it to the folder path by plain
    /// concatenation.
    /// </summary>
    public const string FileName = "/event-storage-path-3.dat";
    /// <summary>The layout of the rows; a file of another layout is moved aside.</summary>
    public const int FormatVersion = 1;

    /// <summary>The data folder followed by "/event-storage-path-3.dat".</summary>
    public static string EventStorageFilePath =>
        (World.Current?.Services.DataFolder ?? new DataFolder()).Path + FileName;

    private readonly string _path;
    private readonly ILog _log;
    private SqliteConnection? _connection;
    /// <summary>
    /// Set whenever _connection is set, which is what the null-forgiving uses of _insert and _evict
    /// rely on. Both commands are reused: each call overwrites their transaction and parameter
    /// values, so calls must not overlap.
    /// </summary>
    private SqliteCommand? _insert;
    private SqliteCommand? _evict;

    public GameEventStorage() : this(EventStorageFilePath) { }

    public GameEventStorage(string path, ILog? log = null)
    {
        _path = path;
        _log = log ?? World.Current?.Services.Log ?? new ConsoleLog();
        Open();
    }

    public string FilePath => _path;
    /// <summary>False when no database could be opened; the store then keeps nothing.</summary>
    public bool IsAvailable => _connection != null;

    /// <summary>The stored events, oldest first; a new empty list when there are none.</summary>
    public List<Event> GetSavedEvents()
    {
        var events = new List<Event>();
        if (_connection == null) return events;
        int skipped = 0;
        try
        {
            using var cmd = _connection.CreateCommand();
            cmd.CommandText = "SELECT strings, booleans, longs FROM events ORDER BY id";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                // Decoding is guarded row by row, so one malformed row costs one event and not the
                // whole list. The row stays in the table and is skipped again on the next read.
                try
                {
                    events.Add(Event.FromFields(DecodeTexts(r.GetString(0)), DecodeBooleans(r.GetString(1)), DecodeLongs(r.GetString(2))));
                }
                catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidCastException)
                {
                    skipped++;
                }
            }
        }
        catch (SqliteException e)
        {
            // The reader and command are already disposed here, since leaving the try block ends
            // their scope, so Recover can close the connection and move the file. Events read so
            // far are dropped, which matches the store as it is after recovery.
            Recover(e);
            return new List<Event>();
        }
        if (skipped > 0) _log.Warning($"Event storage: skipped {skipped} stored event(s) that could not be read.");
        return events;
    }

    /// <summary>Replaces the stored events with <paramref name="events"/>, in one transaction.</summary>
    public bool SaveEvents(IReadOnlyList<Event> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        if (_connection == null) return false;
        try
        {
            // Leaving the block without Commit rolls back, so a failed save keeps the earlier
            // rows. An empty list simply clears the table. No cap is applied here; the next
            // PersistEvent trims any excess.
            using var tx = _connection.BeginTransaction();
            using (var clear = _connection.CreateCommand())
            {
                clear.Transaction = tx;
                clear.CommandText = "DELETE FROM events";
                clear.ExecuteNonQuery();
            }
            foreach (var e in events) Insert(e, tx);
            tx.Commit();
            return true;
        }
        catch (SqliteException e)
        {
            _log.Warning($"Event storage: could not save {events.Count} event(s): {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Appends one event and drops the oldest ones past <paramref name="maximum"/>, in one transaction.
    /// Returns false (and logs) when the store could not take it.
    /// </summary>
    public bool PersistEvent(Event e, int maximum)
    {
        ArgumentNullException.ThrowIfNull(e);
        // With 0 the eviction query would pick the newest id and delete the event just inserted
        // along with the rest.
        if (maximum < 1) throw new ArgumentOutOfRangeException(nameof(maximum));
        if (_connection == null) return false;
        try
        {
            using var tx = _connection.BeginTransaction();
            // Inserting before evicting makes the new event count toward the cap, so at most
            // maximum rows remain after the commit.
            Insert(e, tx);
            var evict = _evict!;
            evict.Transaction = tx;
            evict.Parameters[0].Value = maximum;
            evict.ExecuteNonQuery();
            tx.Commit();
            return true;
        }
        catch (SqliteException ex)
        {
            _log.Warning($"Event storage: could not store an event: {ex.Message}");
            return false;
        }
    }

    /// <summary>The number of stored events.</summary>
    public int Count()
    {
        // Counts rows without decoding them, so the result can exceed the number of events
        // GetSavedEvents returns.
        if (_connection == null) return 0;
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM events";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The command must carry the connection's active transaction, or the library refuses to run
    /// it. The id is left out, so SQLite assigns one above the current highest; eviction spares the
    /// newest row, so ids keep rising in order of arrival.
    /// </summary>
    private void Insert(Event e, SqliteTransaction tx)
    {
        var insert = _insert!;
        insert.Transaction = tx;
        insert.Parameters[0].Value = EncodeTexts(e.StringFields);
        insert.Parameters[1].Value = EncodeBooleans(e.BooleanFields);
        insert.Parameters[2].Value = EncodeLongs(e.LongFields);
        insert.ExecuteNonQuery();
    }

    // ------------------------------------------------------------------ opening and recovery

    private void Open()
    {
        // Recover calls OpenDatabase directly and not this method, so a second failure ends the
        // attempt instead of looping.
        try { OpenDatabase(); }
        catch (Exception e) when (e is SqliteException or InvalidDataException) { Recover(e); }
    }

    private void OpenDatabase()
    {
        // SQLite creates a missing file but not a missing folder.
        var dir = Path.GetDirectoryName(Path.GetFullPath(_path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Pooling is off so that disposing the connection really closes the file, which Recover
        // needs before it can move it.
        var cs = new SqliteConnectionStringBuilder { DataSource = _path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            // Write-ahead log with a sync on every commit: an append is durable when it returns.
            Exec(conn, "PRAGMA journal_mode=WAL");
            Exec(conn, "PRAGMA synchronous=FULL");
            // A new database reports 0. The number is written after the table is created, so a
            // crash between the two leaves 0 and the next open repeats both steps harmlessly.
            long version = Scalar(conn, "PRAGMA user_version");
            if (version != 0 && version != FormatVersion)
                throw new InvalidDataException($"its layout is version {version}, this build reads version {FormatVersion}");
            using (var check = conn.CreateCommand())
            {
                // Gives the single row "ok" for a sound file; otherwise the first row describes a
                // problem and ends up in the exception message.
                check.CommandText = "PRAGMA quick_check";
                var answer = check.ExecuteScalar() as string;
                if (answer != "ok") throw new InvalidDataException("the database is damaged: " + answer);
            }
            Exec(conn, "CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY, strings TEXT NOT NULL, booleans TEXT NOT NULL, longs TEXT NOT NULL)");
            if (version == 0) Exec(conn, $"PRAGMA user_version={FormatVersion}");
            // Fails on a table of another shape.
            Exec(conn, "SELECT id, strings, booleans, longs FROM events LIMIT 0");

            // Preparing compiles the SQL against the schema, so the table has to exist by now.
            _insert = conn.CreateCommand();
            _insert.CommandText = "INSERT INTO events (strings, booleans, longs) VALUES ($s, $b, $l)";
            _insert.Parameters.Add("$s", SqliteType.Text);
            _insert.Parameters.Add("$b", SqliteType.Text);
            _insert.Parameters.Add("$l", SqliteType.Text);
            _insert.Prepare();
            _evict = conn.CreateCommand();
            // Finds the newest row that is past the cap and deletes it and all older ones. With
            // ids 1 to 4 and $max 3, the descending order 4, 3, 2, 1 skips three and yields 1, so
            // 2, 3 and 4 stay. With $max rows or fewer the subquery is NULL, the comparison is
            // never true and nothing is deleted.
            _evict.CommandText = "DELETE FROM events WHERE id <= (SELECT id FROM events ORDER BY id DESC LIMIT 1 OFFSET $max)";
            _evict.Parameters.Add("$max", SqliteType.Integer);
            _evict.Prepare();
            // Assigned last, so a non-null connection means that the checks passed and both
            // commands are ready.
            _connection = conn;
        }
        catch
        {
            // Undoes a half-finished open for any exception type; the file must be released before
            // Recover tries to move it.
            _insert?.Dispose(); _insert = null;
            _evict?.Dispose(); _evict = null;
            conn.Dispose();
            throw;
        }
    }

    /// <summary>Moves an unreadable store aside (with its write-ahead log) and starts an empty one.</summary>
    private void Recover(Exception cause)
    {
        CloseConnection();
        try
        {
            string aside = SafeFile.MoveAside(_path);
            // The log may hold committed rows not yet copied into the main file. SQLite looks for
            // it under the database's name plus "-wal", so it has to follow the new name.
            if (File.Exists(_path + "-wal")) File.Move(_path + "-wal", aside + "-wal");
            // This is an index that SQLite rebuilds from the log, so deleting it loses no events.
            if (File.Exists(_path + "-shm")) File.Delete(_path + "-shm");
            _log.Warning($"Event storage could not be read ({cause.Message}); kept it as '{aside}' and started an empty store.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Event storage could not be read ({cause.Message}) nor moved aside ({e.Message}); offline events are kept in memory only.");
            // _connection is still null here, so IsAvailable is false and later calls do nothing.
            return;
        }
        try { OpenDatabase(); }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _log.Error($"Event storage could not be created ({e.Message}); offline events are kept in memory only.");
        }
    }

    private void CloseConnection()
    {
        // Setting the fields to null makes repeated calls harmless, including one from Recover
        // after an open that never succeeded.
        _insert?.Dispose(); _insert = null;
        _evict?.Dispose(); _evict = null;
        _connection?.Dispose(); _connection = null;
    }

    public void Dispose() => CloseConnection();

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        while (r.Read()) { }
    }

    private static long Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------------ the maps of a row: JSON arrays of [name, value] pairs

    private static string EncodeTexts(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        // Produces text like [["a","x"],["b","y"]]. Pairs in an array, unlike an object's
        // properties, keep their order and allow a repeated name. The capacity is a starting guess
        // that grows on demand; its constant part keeps it above zero, which the buffer requires.
        var buf = new ArrayBufferWriter<byte>(64 + fields.Count * 32);
        // Disposing the writer flushes it into the buffer, so the text must be taken after this
        // block ends.
        using (var w = new Utf8JsonWriter(buf))
        {
            w.WriteStartArray();
            foreach (var f in fields) { w.WriteStartArray(); w.WriteStringValue(f.Key); w.WriteStringValue(f.Value); w.WriteEndArray(); }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buf.WrittenSpan);
    }

    private static string EncodeBooleans(IReadOnlyList<KeyValuePair<string, bool>> fields)
    {
        var buf = new ArrayBufferWriter<byte>(16 + fields.Count * 24);
        using (var w = new Utf8JsonWriter(buf))
        {
            w.WriteStartArray();
            foreach (var f in fields) { w.WriteStartArray(); w.WriteStringValue(f.Key); w.WriteBooleanValue(f.Value); w.WriteEndArray(); }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buf.WrittenSpan);
    }

    /// <summary>
    /// Values are written as whole JSON numbers and read back as 64-bit integers, never passing
    /// through a double, so even long.MaxValue survives exactly.
    /// </summary>
    private static string EncodeLongs(IReadOnlyList<KeyValuePair<string, long>> fields)
    {
        var buf = new ArrayBufferWriter<byte>(16 + fields.Count * 32);
        using (var w = new Utf8JsonWriter(buf))
        {
            w.WriteStartArray();
            foreach (var f in fields) { w.WriteStartArray(); w.WriteStringValue(f.Key); w.WriteNumberValue(f.Value); w.WriteEndArray(); }
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buf.WrittenSpan);
    }

    /// <summary>
    /// A JSON null is refused like any other non-string, so GetString cannot return null here.
    /// </summary>
    private static List<KeyValuePair<string, string>> DecodeTexts(string json) =>
        DecodePairs(json, static v => v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException("text expected"));

    private static List<KeyValuePair<string, bool>> DecodeBooleans(string json) =>
        DecodePairs(json, static v => v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException("boolean expected"),
        });

    /// <summary>
    /// The kind is tested first because TryGetInt64 throws InvalidOperationException on a
    /// non-number, which the row handler in GetSavedEvents does not catch. A fraction such as 1.5
    /// or a number beyond 64 bits makes it return false and ends as a FormatException.
    /// </summary>
    private static List<KeyValuePair<string, long>> DecodeLongs(string json) =>
        DecodePairs(json, static v => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? l : throw new FormatException("integer expected"));

    /// <summary>
    /// Strict on purpose of shape: [] gives an empty list and [["a",1]] one pair, while [["a",1,2]]
    /// throws, and one bad pair rejects the whole row. Elements are valid only until the document
    /// is disposed, so the value function must return data that does not depend on them.
    /// </summary>
    private static List<KeyValuePair<string, T>> DecodePairs<T>(string json, Func<JsonElement, T> value)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException("array expected");
        var list = new List<KeyValuePair<string, T>>(doc.RootElement.GetArrayLength());
        foreach (var pair in doc.RootElement.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) throw new FormatException("pair expected");
            var name = pair[0];
            if (name.ValueKind != JsonValueKind.String) throw new FormatException("name expected");
            list.Add(new(name.GetString()!, value(pair[1])));
        }
        return list;
    }
}
