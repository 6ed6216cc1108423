using FourSides.Engine;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Zelvo.GameEventProto.Tests.Sender;

namespace Zelvo.GameEventProto.Tests.Storage;

/// <summary>
/// The store is opened and read on its writer: nothing waits for it, and nothing handed over before it is open,
/// or made before its rows are read, is lost or out of order.
/// </summary>
public sealed class StoreOpeningTests : IDisposable
{
    private readonly string _dir = Path.Join(Path.GetTempPath(), "foursides-opening-" + Guid.NewGuid().ToString("N"));
    private readonly ManualResetEventSlim _hold = new();
    private readonly BackgroundWriter _writer = new("held writer");

    public StoreOpeningTests()
    {
        Directory.CreateDirectory(_dir);
        // Everything handed to the writer waits until the test lets it go.
        _writer.Enqueue(o => ((ManualResetEventSlim)o!).Wait(TimeSpan.FromSeconds(30)), _hold);
    }

    public void Dispose()
    {
        _hold.Set();
        _writer.Dispose();
        _hold.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string StorePath => _dir + GameEventStorage.FileName;

    private static Event E(string type) => new Event.Builder(type, "v").Build();

    private void EarlierRun(params string[] types)
    {
        using var s = new GameEventStorage(StorePath, new MemoryLog());
        for (int i = 0; i < types.Length; i++) s.Append(i + 1, E(types[i]));
    }

    private List<StoredRow> OnDisk()
    {
        using var s = new GameEventStorage(StorePath, new MemoryLog());
        return s.Load();
    }

    [Fact]
    public void Changes_handed_over_before_the_store_is_open_land_in_order_after_the_rows_it_held()
    {
        EarlierRun("old_1", "old_2", "old_3");
        using var store = new EventStore(StorePath, _writer, _ => null);
        store.BeginLoad();
        store.Append(1, E("new_1"), null);
        store.Append(2, E("new_2"), null);
        store.AssignBatch("batch-1", new long[] { 1 });
        store.Append(3, E("new_3"), evicted: new long[] { 2 });
        Assert.False(store.IsOpen);
        Assert.Null(store.TakeLoaded());

        _hold.Set();
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        var loaded = store.TakeLoaded();
        Assert.NotNull(loaded);
        Assert.Equal(new[] { "old_1", "old_2", "old_3" }, loaded.Select(r => r.Event.EventType));
        // The newest row held is 0, older ones below it: the caller's own rows, numbered from 1, come after them.
        Assert.Equal(new long[] { -2, -1, 0 }, loaded.Select(r => r.Id));
        Assert.Null(store.TakeLoaded());

        var rows = OnDisk();
        Assert.Equal(new[] { "old_1", "old_2", "old_3", "new_1", "new_3" }, rows.Select(r => r.Event.EventType));
        Assert.Equal(new long[] { 1, 2, 3, 4, 6 }, rows.Select(r => r.Id));
        Assert.Equal("batch-1", rows[3].BatchId);
    }

    [Fact]
    public void Rows_read_and_not_yet_taken_are_not_given_once_everything_was_deleted()
    {
        EarlierRun("old_1");
        using var store = new EventStore(StorePath, _writer, _ => null);
        store.BeginLoad();
        store.DeleteAll();
        _hold.Set();
        Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
        Assert.Empty(store.TakeLoaded()!);
        Assert.Empty(OnDisk());
    }

    [Fact]
    public void A_sender_set_up_while_its_writer_is_busy_puts_the_stored_events_before_those_it_made_meanwhile()
    {
        using var h = new SenderHarness(dataPath: _dir);
        h.T.World.Services.Set(_writer);
        EarlierRun("old_1", "old_2");
        h.Net.Reachable = false;
        var s = h.AddSender();
        s.SendEvent("during", "1");
        Assert.Equal(new[] { "app_ids", "during" }, s.PersistedEvents.Select(e => e.EventType));

        _hold.Set();
        h.Until(() => s.PersistedEvents.Count == 4);
        s.SendEvent("after", "2");
        Assert.Equal(new[] { "old_1", "old_2", "app_ids", "during", "after" }, s.PersistedEvents.Select(e => e.EventType));
        Assert.True(_writer.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { "old_1", "old_2", "app_ids", "during", "after" }, OnDisk().Select(r => r.Event.EventType));
    }

    [Fact]
    public async Task The_writer_keeps_the_order_of_its_work_and_takes_its_time_outs_from_its_clock()
    {
        var clock = new WatchedClock();
        using var writer = new BackgroundWriter("timed writer", clock);
        using var hold = new ManualResetEventSlim();
        var order = new System.Collections.Concurrent.ConcurrentQueue<int>();
        writer.Enqueue(_ => hold.Wait(TimeSpan.FromSeconds(30)));
        long last = 0;
        for (int i = 1; i <= 200; i++) last = writer.Enqueue(o => order.Enqueue((int)o!), i);
        Assert.True(writer.IsBusy);

        // Held: the wait ends when the writer's clock says the time is over, however long it really took.
        var waiting = Task.Run(() => writer.WaitFor(last, TimeSpan.FromMinutes(1)));
        Assert.NotSame(waiting, await Task.WhenAny(waiting, Task.Delay(200)));
        // The clock moves only once the wait has read its start from it (a loaded machine may start the wait late).
        Assert.True(SpinWait.SpinUntil(() => clock.Reads >= 2, TimeSpan.FromSeconds(30)));
        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.False(await waiting.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.False(writer.IsDone(last));

        hold.Set();
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(Enumerable.Range(1, 200), order);
        Assert.False(writer.IsBusy);
        writer.Dispose();
        Assert.Throws<ObjectDisposedException>(() => writer.Enqueue(_ => { }));
    }

    [Fact]
    public void Events_of_a_store_that_could_not_be_opened_at_the_start_are_kept_when_it_can_be_used_again()
    {
        EarlierRun("old_1", "old_2");
        // Something stands where the store's write-ahead log must go: the store cannot be opened, and its rows are not read.
        Directory.CreateDirectory(StorePath + "-wal");
        _hold.Set();
        var log = new MemoryLog();
        using (var store = new EventStore(StorePath, _writer, _ => null, retryEvery: TimeSpan.Zero))
        {
            Assert.Empty(store.Load());
            Assert.True(store.IsUnavailable);
            var held = new List<StoredRow> { new(1, E("new_1"), null), new(2, E("new_2"), null) };
            store.Append(1, held[0].Event, null);
            store.Append(2, held[1].Event, null);

            Directory.Delete(StorePath + "-wal");
            store.Update(log, () => held);
            Assert.True(store.Flush(TimeSpan.FromSeconds(10)));
            store.Update(log, () => held);
            Assert.False(store.IsUnavailable);
            // Later changes land after them as usual.
            store.Append(3, E("new_3"), null);
        }
        Assert.Contains(log.Lines, l => l.Message.Contains("can be used again"));
        var rows = OnDisk();
        Assert.Equal(new[] { "old_1", "old_2", "new_1", "new_2", "new_3" }, rows.Select(r => r.Event.EventType));
    }

    /// <summary>A fake clock that counts how often it is read.</summary>
    private sealed class WatchedClock : FakeTimeProvider
    {
        private int _reads;
        public int Reads => Volatile.Read(ref _reads);

        public override long GetTimestamp()
        {
            Interlocked.Increment(ref _reads);
            return base.GetTimestamp();
        }
    }
}
