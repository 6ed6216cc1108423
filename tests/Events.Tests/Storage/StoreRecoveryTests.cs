/*
 * Puts SQLite store files into a bad state in a temporary folder, opens them again and checks
 * which events survive, what is logged and what is renamed aside. The bad state comes from raw
 * SQL, an oversized row count or event, or a "-wal" file that was cut, altered or taken from
 * another store. Preparation mostly logs to a throwaway MemoryLog, while the opening under test
 * logs to the shared field, so a test can assert the exact number of messages. xUnit makes a new
 * instance for each test, so folder and log start empty.
 */
using System.Text;
using FourSides.Engine;
using Microsoft.Data.Sqlite;

namespace Zelvo.GameEventProto.Tests.Storage;

/// <summary>Store files that another build, another store or a damaged disk left behind: whatever is found, the events of the store itself are kept.</summary>
public sealed class StoreRecoveryTests : IDisposable
{
    private readonly string _dir = Path.Join(Path.GetTempPath(), "foursides-store-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLog _log = new();

    public StoreRecoveryTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Pooled connections keep their files open after they are disposed, which can make the
        // delete below fail.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Store(string name = "store") => Path.Join(_dir, name + ".dat");

    /// <summary>
    /// Each event carries the same known installation id, which the deletion test later searches
    /// for in the raw file bytes.
    /// </summary>
    private static Event E(string type, string value = "v") => new Event.Builder(type, value).Put("installation_id", "iid-0123456789").Build();

    private static void Sql(string path, string sql)
    {
        // Without pooling the file is really closed on return, so the store opened next does not
        // share it with an idle connection.
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Opening is part of the check: any repair happens here, and its messages land in the shared
    /// log.
    /// </summary>
    private List<string> Types(string path)
    {
        using var s = new GameEventStorage(path, _log);
        return s.GetSavedEvents().Select(e => e.EventType).ToList();
    }

    /// <summary>Appends <paramref name="types"/> one transaction each and copies the database and its "-wal" as they are on disk, as if the game were killed now.</summary>
    private void SnapshotWithLog(string from, string to, params string[] types)
    {
        // The copies are made while this store is still open, because SQLite folds the log into
        // the database and removes it when the last connection closes. Ids continue from the row
        // count, so an empty store gets 1, 2, 3.
        using var s = new GameEventStorage(from, new MemoryLog());
        long id = s.Count();
        foreach (var t in types) s.Append(++id, E(t));
        File.Copy(from, to, overwrite: true);
        File.Copy(from + "-wal", to + "-wal", overwrite: true);
    }

    [Fact]
    public void An_events_table_of_another_shape_is_set_aside_whole_and_a_fresh_store_is_made()
    {
        Sql(Store(), "CREATE TABLE events (id INTEGER PRIMARY KEY, strings TEXT, booleans TEXT, longs TEXT, batch TEXT, extra TEXT)");
        using (var s = new GameEventStorage(Store(), _log))
        {
            Assert.True(s.IsAvailable);
            s.Append(1, E("after"));
        }
        Assert.Equal(new[] { "after" }, Types(Store()));
        // The store is opened twice with this log, so a single warning also shows that the second
        // opening found nothing wrong.
        Assert.Contains("has the columns", Assert.Single(_log.Of(LogKind.Warning)));
        Assert.Single(Directory.GetFiles(_dir, "store.dat.bad-*"));
    }

    [Fact]
    public void A_malformed_set_aside_table_is_kept_under_another_name_and_made_again()
    {
        using (var s = new GameEventStorage(Store(), new MemoryLog())) s.Append(1, E("kept"));
        Sql(Store(), "DROP TABLE set_aside; CREATE TABLE set_aside (x)");
        using (var s = new GameEventStorage(Store(), _log))
        {
            // The row is added behind the open store's back. It is valid JSON but has only a value
            // field, so reading must move it to the remade table, giving one event and a set-aside
            // count of 1.
            Sql(Store(), "INSERT INTO events (id, strings, booleans, longs) VALUES (2, '[[\"value\",\"no type\"]]', '[]', '[]')");
            Assert.Equal(new[] { "kept" }, s.GetSavedEvents().Select(e => e.EventType));
            Assert.Equal(1, s.SetAsideCount());
        }
        Assert.Contains(_log.Of(LogKind.Warning), l => l.Contains("\"set_aside\" had the columns (x)"));
    }

    [Fact]
    public void A_store_far_over_the_cap_keeps_its_newest_rows_in_one_statement()
    {
        using (var s = new GameEventStorage(Store(), new MemoryLog()))
            s.SaveEvents(Enumerable.Range(1, 5000).Select(i => E("e", i.ToString())).ToList());
        using (var s = new GameEventStorage(Store(), _log))
        {
            var rows = s.Load(maximumRows: 500);
            // Of 5000 rows with a cap of 500, the oldest 4500 go and values 4501 to 5000 stay, in
            // order. Index 1 of the string fields is the event's value.
            Assert.Equal(Enumerable.Range(4501, 500).Select(i => i.ToString()), rows.Select(r => r.Event.StringFields[1].Value));
            Assert.Equal(500, s.Count());
        }
        Assert.Contains("the 4500 oldest were dropped", Assert.Single(_log.Of(LogKind.Warning)));
    }

    [Fact]
    public void A_stored_event_over_the_size_limit_is_set_aside_when_read()
    {
        using (var s = new GameEventStorage(Store(), new MemoryLog()))
        {
            s.Append(1, E("small"));
            s.Append(2, E("large", new string('x', 70_000)));
            s.Append(3, E("huge", new string('x', 1_000_000)));
        }
        using (var s = new GameEventStorage(Store(), _log))
        {
            // The limit is 64 * 1024 = 65536 bytes; the values of 70,000 and 1,000,000 characters
            // pass it on their own, so two rows are set aside under one warning.
            Assert.Equal(new[] { "small" }, s.Load(maximumEventBytes: 64 * 1024).Select(r => r.Event.EventType));
            Assert.Equal(2, s.SetAsideCount());
        }
        Assert.Contains("over the event limit of 65536", Assert.Single(_log.Of(LogKind.Warning)));
    }

    [Fact]
    public void Its_own_write_ahead_log_is_replayed_without_a_word_even_with_a_torn_last_transaction()
    {
        SnapshotWithLog(Store("live"), Store(), "a", "b", "c");
        Assert.Equal(new[] { "a", "b", "c" }, Types(Store()));
        Assert.Empty(_log.Lines);

        SnapshotWithLog(Store("live2"), Store("torn"), "a", "b", "c");
        var wal = File.ReadAllBytes(Store("torn") + "-wal");
        // Losing 100 bytes breaks the last frame, which commits "c". SQLite ignores a transaction
        // without a whole commit frame, so "a" and "b" remain, and this counts as an ordinary
        // crash, not as damage to report.
        File.WriteAllBytes(Store("torn") + "-wal", wal.AsSpan(0, wal.Length - 100).ToArray());
        Assert.Equal(new[] { "a", "b" }, Types(Store("torn")));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Another_stores_write_ahead_log_is_set_aside_with_the_database_and_its_events_are_not_taken()
    {
        using (var s = new GameEventStorage(Store(), new MemoryLog())) { s.Append(1, E("ours_1")); s.Append(2, E("ours_2")); }
        SnapshotWithLog(Store("other"), Store("other-copy"), "theirs_1", "theirs_2", "theirs_3");
        // This copy does not overwrite, so it relies on the closed store having left no "-wal" of
        // its own.
        File.Copy(Store("other-copy") + "-wal", Store() + "-wal");

        Assert.Equal(new[] { "ours_1", "ours_2" }, Types(Store()));
        Assert.Contains("another store's", Assert.Single(_log.Lines).Message);
        var aside = Assert.Single(Directory.GetFiles(_dir, "store.dat.bad-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal));
        Assert.True(File.Exists(aside + "-wal"));
    }

    [Fact]
    public void A_write_ahead_log_damaged_in_its_middle_is_said_and_set_aside_and_what_it_still_holds_is_kept()
    {
        SnapshotWithLog(Store("live"), Store(), Enumerable.Range(1, 12).Select(i => "e" + i).ToArray());
        var wal = File.ReadAllBytes(Store() + "-wal");
        wal[wal.Length / 3] ^= 0x5A; // one byte of a frame well before the end
        File.WriteAllBytes(Store() + "-wal", wal);

        var kept = Types(Store());
        // Frame checksums build on one another, so replay stops at the changed byte: some of the
        // 12 events are lost, but not all. The exact number depends on the frame layout.
        Assert.InRange(kept.Count, 1, 11);
        Assert.Contains("damaged", Assert.Single(_log.Lines).Message);
        Assert.Single(Directory.GetFiles(_dir, "store.dat.bad-*-wal"));
    }

    [Fact]
    public void Deleting_everything_leaves_no_byte_of_the_events_in_the_files()
    {
        // An inline writer finishes each change before the call returns, so the files can be read
        // right after the deletion without a flush.
        using var writer = new BackgroundWriter("inline", inline: true);
        var store = new EventStore(Store(), writer, _ => null);
        store.Load();
        for (int i = 1; i <= 60; i++) store.Append(i, E("e" + i), null);
        store.DeleteAll();
        byte[] id = Encoding.UTF8.GetBytes("iid-0123456789");
        // The pattern also matches the "-wal" file, which is checked while the store is still
        // open.
        foreach (var f in Directory.GetFiles(_dir, "store.dat*"))
            Assert.True(File.ReadAllBytes(f).AsSpan().IndexOf(id) < 0, Path.GetFileName(f) + " still holds the installation id");
        store.Dispose();
    }
}
