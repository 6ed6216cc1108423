/*
 * Runs an event sender against a collector, a SQLite store on disk and a network that can be
 * switched off, and puts one fault in its way per test. Store faults are prepared before
 * AddSender, because the sender holds its stored rows as soon as it is added. While sharing is on,
 * a sender makes an app_ids event of its own, which is why that type turns up beside the ones a
 * test sends. Other tests work directly on the background writer, the EventStore, the installation
 * id or the folder lock, where several instances can be played within one process.
 */
using System.Text;
using System.Text.Json;
using FourSides.Engine;
using Microsoft.Data.Sqlite;
using Zelvo.GameEventProto.Tests.Support;

namespace Zelvo.GameEventProto.Tests.Sender;

/// <summary>Settings, stored rows, data folders and the player's choice: whatever is wrong, no event is lost and the game goes on.</summary>
public sealed class DeliveryFaultTests : IDisposable
{
    private readonly SenderHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Null removes the resource, which gives the missing-settings case; any other text is stored
    /// as it is, valid JSON or not.
    /// </summary>
    private void SetSettings(string? json)
    {
        var files = ((MemoryResources)_h.T.World.Services.Resources).Files;
        if (json == null) files.Remove("ZelvoEventSettingsPrototype");
        else files["ZelvoEventSettingsPrototype"] = Encoding.UTF8.GetBytes(json);
    }

    /// <summary>
    /// Valid settings apart from what the caller passes in. The endpoint defaults to the collector,
    /// so a post that should not happen would be seen there. The serializer escapes line breaks, so
    /// a bad key sits inside well-formed JSON and has to be caught by its value.
    /// </summary>
    private string Settings(string appKey, string? endpoint = null) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["AppsFlyerConfig"] = new Dictionary<string, string> { ["AppsFlyerDevKey"] = SenderHarness.DevKey, ["AppleAppId"] = "" },
        ["EndPointUrlForProduction"] = endpoint ?? _h.Collector.Endpoint,
        ["PrototypeKey"] = "proto-key",
        ["AndroidXAppKey"] = appKey,
    });

    /// <summary>
    /// The first text picks the fault in the test's switch, the second is a part of the log line
    /// that must name it.
    /// </summary>
    public static TheoryData<string, string> BadSettings => new()
    {
        { "key with a line break", "the application key holds a control character" },
        { "empty key", "the application key is empty" },
        { "endpoint with a line break", "the production endpoint holds a control character" },
        { "plain http beyond loopback", "Refused to send the application key over plain HTTP" },
        { "endpoint without a scheme", "does not start with https://" },
        { "missing resource", "is missing from the resources" },
        { "broken resource", "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Unusable_settings_give_one_line_naming_the_problem_keep_the_events_and_post_nothing(string fault, string said)
    {
        _h.T.Expect("Event reporting", LogKind.Error);
        string key = "a9Kd2LmQ7xTz4RbN8wYc3VhJ6pFs1GeU";
        // The last arm serves the broken resource: the JSON stops after a comma but already
        // contains the key, so an error message that quoted its input would give the key away.
        SetSettings(fault switch
        {
            "key with a line break" => Settings(key + "\n" + key),
            "empty key" => Settings(""),
            "endpoint with a line break" => Settings(key, _h.Collector.Endpoint + "\r\nX-Evil: 1"),
            "plain http beyond loopback" => Settings(key, "http://example.com/ev"),
            "endpoint without a scheme" => Settings(key, "//example.com/ev"),
            "missing resource" => null,
            _ => "{\"AndroidXAppKey\": \"" + key + "\", ",
        });

        var s = _h.AddSender();
        s.SendEvent("later", "1");
        // Three seconds leave time for a post that must not happen and for an error line that must
        // not be repeated.
        _h.T.RunSeconds(3f);

        var line = Assert.Single(_h.T.Log.Of(LogKind.Error));
        Assert.Contains(said, line);
        Assert.Contains("events are kept offline and not sent", line);
        Assert.DoesNotContain(key, line);
        // Lines of a .NET stack trace begin with this text, so its absence shows that the player's
        // log got a message and not a dumped exception.
        Assert.DoesNotContain(_h.T.Log.Lines, l => l.Message.Contains("   at ", StringComparison.Ordinal));
        Assert.Empty(_h.Collector.Requests);
        Assert.Contains("later", _h.Stored().Select(e => e.EventType));
        Assert.NotNull(s.NotSendingReason);
    }

    [Fact]
    public void Stored_rows_that_cannot_be_sent_are_set_aside_once_and_the_good_ones_are_delivered()
    {
        _h.T.Expect("Event storage", LogKind.Warning);
        // Written and closed first, so that the raw connection below finds a finished schema and
        // an unlocked file.
        using (var st = new GameEventStorage(_h.StorePath, new MemoryLog()))
        {
            st.PersistEvent(new Event.Builder("kept_1", "a").Build(), 500);
            st.PersistEvent(new Event.Builder("kept_2", "b").Build(), 500);
        }
        // Without pooling, closing the connection really lets go of the file before the sender
        // opens it.
        using (var c = new SqliteConnection($"Data Source={_h.StorePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // A row without "event_type", one whose fields are not our pairs, and one that repeats a name.
            cmd.CommandText = "INSERT INTO events (strings, booleans, longs) VALUES ('[[\"value\",\"x\"]]', '[]', '[]'), ('not json', '[]', '[]'), " +
                              "('[[\"event_type\",\"t\"],[\"value\",\"v\"]]', '[[\"value\",true]]', '[]')";
            cmd.ExecuteNonQuery();
        }

        var s = _h.AddSender();
        Assert.Equal(new[] { "kept_1", "kept_2" }, s.PersistedEvents.Select(e => e.EventType));
        var warning = Assert.Single(_h.T.Log.Of(LogKind.Warning), l => l.Contains("set_aside"));
        // The three bad rows are reported by one line with their count, not by a line each.
        Assert.Contains("3 stored event(s)", warning);
        _h.StepUntilRequests(s, 1);
        Assert.Equal(new[] { "app_ids", "kept_1", "kept_2" }, _h.ReceivedTypes());
        // The store is changed on the writer's queue, so it has to run empty before the file is
        // read.
        Assert.True(_h.Writer.Flush(TimeSpan.FromSeconds(10)));
        using var check = new GameEventStorage(_h.StorePath, new MemoryLog());
        // Set-aside rows are kept but no longer counted as events: three there, and none left to
        // send after the delivery.
        Assert.Equal(3, check.SetAsideCount());
        Assert.Equal(0, check.Count());
    }

    /// <summary>
    /// The empty row does not stand for an empty id: the test puts 300 letters in its place, an id
    /// of harmless characters that is unusable for its length alone.
    /// </summary>
    [Theory]
    [InlineData("line\nbreak")]
    [InlineData("nön-ascii")]
    [InlineData("")]
    public void A_stored_batch_id_that_cannot_be_a_header_is_replaced_and_its_events_are_delivered(string badId)
    {
        _h.T.Expect("given a new one", LogKind.Warning);
        using (var st = new GameEventStorage(_h.StorePath, new MemoryLog()))
        {
            st.Append(1, new Event.Builder("stuck_1", "a").Build());
            st.Append(2, new Event.Builder("stuck_2", "b").Build());
        }
        using (var c = new SqliteConnection($"Data Source={_h.StorePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Both rows get the same bad id, as they would have after being sent together in one
            // batch.
            cmd.CommandText = "UPDATE events SET batch = $b";
            cmd.Parameters.AddWithValue("$b", badId.Length == 0 ? new string('x', 300) : badId);
            cmd.ExecuteNonQuery();
        }
        var s = _h.AddSender();
        // The stored pair and the new app_ids event travel in separate batches, hence two
        // requests. The types are sorted because the order of the two is not the point here.
        _h.StepUntilRequests(s, 2);
        Assert.Equal(new[] { "app_ids", "stuck_1", "stuck_2" }, _h.ReceivedTypes().OrderBy(t => t));
        Assert.Empty(_h.Stored());
        Assert.Contains("given a new one", Assert.Single(_h.T.Log.Of(LogKind.Warning)));
    }

    [Fact]
    public void An_installation_id_that_cannot_be_saved_is_kept_and_saved_once_the_disk_allows()
    {
        _h.T.Expect("Installation id could not be saved", LogKind.Warning);
        var folder = Path.Join(_h.T.DataPath, "full");
        File.WriteAllText(folder, "stands where the folder belongs, as a full disk refuses the file");
        // FileName brings its own leading separator, so plain concatenation gives a path inside
        // the folder. The file standing at the folder's name makes that path impossible to write.
        var ids = new InstallationIdProvider(folder + InstallationIdProvider.FileName, _h.T.Log);
        string id = ids.GetInstallationId();
        // The id is handed out even though it could not be saved, and the debt is remembered. A
        // further failed attempt returns false without a second warning.
        Assert.True(ids.IsSavePending);
        Assert.False(ids.SavePending());
        Assert.Contains("kept in memory", Assert.Single(_h.T.Log.Of(LogKind.Warning)));

        File.Delete(folder);
        Assert.True(ids.SavePending());
        Assert.False(ids.IsSavePending);
        Assert.Equal(id, ids.GetInstallationId());
        // A new provider has nothing in memory, so an equal id proves that the first one reached
        // the disk.
        Assert.Equal(id, new InstallationIdProvider(folder + InstallationIdProvider.FileName, _h.T.Log).GetInstallationId());
    }

    [Fact]
    public void A_batch_not_on_disk_after_the_write_ahead_wait_is_sent_with_a_line_saying_so()
    {
        _h.T.Expect("not on disk after", LogKind.Warning);
        using var slow = new BackgroundWriter("slow writer");
        using var hold = new ManualResetEventSlim();
        _h.T.World.Services.Set(slow);
        // The writer is stuck on this piece of work, so the write that should put the batch on
        // disk waits behind it. The 30 second limit keeps the thread from hanging for good.
        slow.Enqueue(_ => hold.Wait(TimeSpan.FromSeconds(30)));
        var s = _h.AddSender();
        _h.T.RunSeconds(2f);
        // The batch counts as in flight but has not left: the sender holds it back until it is on
        // disk or the wait runs out.
        Assert.Equal(1, s.BatchesInFlight);
        Assert.Empty(_h.Collector.Requests);

        // Only the harness clock moves, by the 10 seconds that the log line then mentions. The
        // sender prefers a post without a stored copy to waiting any longer.
        _h.Clock.Advance(TimeSpan.FromSeconds(GameEventSender.WriteAheadWaitSeconds));
        _h.StepUntilRequests(s, 1);
        Assert.Contains("not on disk after 10 s", Assert.Single(_h.T.Log.Of(LogKind.Warning)));
        hold.Set();
        Assert.True(slow.Flush(TimeSpan.FromSeconds(10)));
        _h.T.World.DestroyImmediate(s.GameObject); // closes the store while its writer runs
    }

    [Fact]
    public void The_writer_says_once_per_kind_of_trouble_that_a_piece_of_work_failed_and_goes_on()
    {
        // An inline writer has done its work when Enqueue returns, so the count can be checked
        // without a flush.
        using var writer = new BackgroundWriter("inline", inline: true);
        int done = 0;
        writer.Enqueue(_ => throw new IOException("disk full"));
        writer.Enqueue(_ => throw new IOException("disk still full"));
        writer.Enqueue(_ => throw new InvalidOperationException("odd"));
        writer.Enqueue(_ => done++);
        var log = new MemoryLog();
        writer.Messages.DrainTo(log);
        Assert.Equal(1, done);
        // Two IOExceptions give one line, with the text of the first, so a kind of trouble is told
        // by its exception type. The messages wait in the writer until they are drained into a
        // log.
        Assert.Collection(log.Of(LogKind.Error), l => Assert.Contains("IOException: disk full", l), l => Assert.Contains("InvalidOperationException", l));
    }

    [Theory]
    [InlineData("a file", "is a file")]
    [InlineData("not creatable", "cannot be created")]
    public void An_unusable_data_folder_keeps_events_in_memory_and_writes_them_once_it_can(string fault, string said)
    {
        _h.T.Expect("Event storage cannot be used", LogKind.Error).Expect("Installation id could not be saved", LogKind.Warning);
        _h.T.World.Services.Set(new EventStoreOptions { RetrySeconds = 0.05f });
        var root = Path.Join(_h.T.DataPath, "root");
        // In the first case the data folder's own path is a file. In the second its parent is one,
        // so the folder can neither be found nor created.
        var folder = fault == "a file" ? root : Path.Join(root, "data");
        File.WriteAllText(root, "a file where the folder belongs");
        _h.T.World.Services.DataFolder = new DataFolder(folder);

        var s = _h.AddSender();
        // Without a network the events stay with the sender, so they can be looked for in memory
        // and later in the store.
        _h.Net.Reachable = false;
        s.SendEvent("kept", "1");
        _h.T.Step(3);
        var line = Assert.Single(_h.T.Log.Of(LogKind.Error), l => l.Contains("Event storage cannot be used"));
        Assert.Contains(said, line);
        // Whether an event is already persisted or still pending does not matter here, so both
        // lists are joined and sorted.
        Assert.Equal(new[] { "app_ids", "kept" }, s.PersistedEvents.Concat(s.PendingEvents).Select(e => e.EventType).OrderBy(t => t));

        // The folder becomes usable: what was held in memory reaches the store.
        File.Delete(root);
        Directory.CreateDirectory(folder);
        string store = folder + GameEventStorage.FileName;
        // Each check moves the clock by 0.1 s, twice the retry interval set above, and opens the
        // store file to see whether app_ids and kept have both arrived.
        _h.Until(() =>
        {
            _h.Clock.Advance(TimeSpan.FromSeconds(0.1));
            using var st = new GameEventStorage(store, new MemoryLog());
            return st.Count() == 2;
        });
        s.SendEvent("after", "2");
        _h.Writer.Flush(TimeSpan.FromSeconds(5));
        // The order shows that the events held in memory were written ahead of the one sent after
        // the recovery.
        using (var st = new GameEventStorage(store, new MemoryLog()))
            Assert.Equal(new[] { "app_ids", "kept", "after" }, st.GetSavedEvents().Select(e => e.EventType));
        // Failed retries in between must not repeat the error.
        Assert.Single(_h.T.Log.Of(LogKind.Error), l => l.Contains("Event storage cannot be used"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Directories_where_data_files_belong_are_set_aside_and_nothing_temporary_is_left()
    {
        _h.T.Expect("Event storage could not be read", LogKind.Warning).Expect("Installation id", LogKind.Warning);
        var dir = _h.T.World.Services.DataFolder.Path;
        // Both directories have to stand there before the sender is added, since that is when the
        // store is opened.
        Directory.CreateDirectory(_h.StorePath);
        Directory.CreateDirectory(dir + InstallationIdProvider.FileName);

        var s = _h.AddSender(wiring: true);
        s.GameObject.GetComponent<ApplicationGraph>()!.Init(LogLevel.Release, 30);
        _h.Net.Reachable = false;
        s.SendEvent("kept", "1");
        Assert.Equal(new[] { "app_ids", "kept" }, _h.Stored().Select(e => e.EventType));
        // 36 lower-case hexadecimal digits and hyphens is the usual text form of a GUID, so a
        // fresh id was made despite the directory in its file's place.
        Assert.Matches("^[0-9a-f-]{36}$", s.InstallationId);
        Assert.Single(Directory.GetDirectories(dir, "event-storage-path-3.dat.bad-*"));
        Assert.Single(Directory.GetDirectories(dir, "game_event_iid.dat.bad-*"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void Two_instances_writing_one_journal_at_once_leave_every_line_whole()
    {
        var path = _h.T.DataPath + GameEventStorage.FileName;
        var journal = Path.Join(_h.T.DataPath, "journal.jsonl");
        // Handed to the stores as their way to look up variables, so the journal is switched on
        // for these two without touching the real environment of the process.
        string? Environment(string name) => name == EventStore.JournalVariable ? journal : null;
        var padding = new string('x', 3000); // lines longer than one small write
        // Inline writers write on the calling thread, so the two loops below can reach the journal
        // at the same moment. A shared queue would put the writes in order and hide a clash.
        using var firstWriter = new BackgroundWriter("inline", inline: true);
        using var secondWriter = new BackgroundWriter("inline", inline: true);
        using var first = new EventStore(path, firstWriter, Environment);
        using var second = new EventStore(path, secondWriter, Environment);
        first.Load();
        second.Load();
        // Each store is used by one loop alone; what they share is the journal. Two loops of 200
        // appends must give 400 lines, none merged or torn.
        Parallel.For(0, 2, i =>
        {
            var store = i == 0 ? first : second;
            for (int n = 1; n <= 200; n++) store.Append(n, new Event.Builder($"instance_{i}", padding).Build(), null);
        });
        var lines = File.ReadAllLines(journal);
        Assert.Equal(400, lines.Length);
        foreach (var line in lines) JsonDocument.Parse(line).Dispose(); // every line a whole batch of one event
    }

    [Fact]
    public void A_second_instance_keeps_a_store_of_its_own_which_the_next_holder_of_the_main_store_takes_in()
    {
        var path = _h.T.DataPath + GameEventStorage.FileName;
        using var writer = new BackgroundWriter("inline", inline: true);
        var log = new MemoryLog();
        // The nesting matters: as long as the first store is open it holds the main file, so the
        // second has to settle for one of its own.
        using (var first = new EventStore(path, writer, _ => null))
        {
            first.Load();
            first.Append(1, new Event.Builder("first_1", "a").Build(), null);
            using (var second = new EventStore(path, writer, _ => null))
            {
                Assert.False(first.IsSecondary);
                Assert.True(second.IsSecondary);
                second.Load();
                second.Append(1, new Event.Builder("second_1", "b").Build(), null);
                // Gives the event a batch id, so that the check after the take-over can show that
                // the id moves along with the row.
                second.AssignBatch("batch-of-the-second", new long[] { 1 });
                // The store's messages reach the log through Update, so the line about the second
                // file cannot be looked for before this call.
                second.Update(log, () => Array.Empty<StoredRow>());
                Assert.Contains("keeps its events in 'events-2.db'", Assert.Single(log.Lines).Message);
                // While the second runs, the first does not touch its store.
                using var third = new EventStore(path, writer, _ => null);
                Assert.True(third.IsSecondary);
                Assert.Contains("events-3.db", third.FilePath);
            }
            // The second store is closed now, but the running first one leaves it alone. It is
            // taken in when a store is next opened and loaded on the main path, so the file must
            // still exist below.
            first.Append(2, new Event.Builder("first_2", "c").Build(), null);
        }
        Assert.True(File.Exists(EventStore.SecondaryPath(_h.T.DataPath, 2)));

        using (var next = new EventStore(path, writer, _ => null))
        {
            var rows = next.Load();
            // The main store's own rows come first and the ones taken in follow, behind first_2
            // although they were written earlier.
            Assert.Equal(new[] { "first_1", "first_2", "second_1" }, rows.Select(r => r.Event.EventType));
            Assert.Equal("batch-of-the-second", rows[2].BatchId);
            next.Update(log, () => rows);
            Assert.Contains(log.Lines, l => l.Message.Contains("took in 1 event(s) kept by another instance"));
        }
        Assert.False(File.Exists(EventStore.SecondaryPath(_h.T.DataPath, 2)));
    }

    [Fact]
    public void A_kept_store_left_behind_after_it_was_taken_in_is_not_taken_in_twice()
    {
        var path = _h.T.DataPath + GameEventStorage.FileName;
        var secondary = EventStore.SecondaryPath(_h.T.DataPath, 2);
        using var writer = new BackgroundWriter("inline", inline: true);
        // At the end of the block the second store closes before the first, so the main path was
        // never free for it and its event stays in the secondary file.
        using (var first = new EventStore(path, writer, _ => null))
        {
            first.Load();
            using var second = new EventStore(path, writer, _ => null);
            Assert.True(second.IsSecondary);
            second.Load();
            second.Append(1, new Event.Builder("second_1", "b").Build(), null);
        }
        // An instance takes the store in and ends before it removes the file: the next one finds it again.
        using (var taker = new GameEventStorage(path, new MemoryLog()))
        {
            // Absorb returns how many events it took in. The second call finds the same rows known
            // already and adds none, which is what makes a repeat after a crash harmless.
            Assert.Equal(1, taker.Absorb(secondary));
            Assert.Equal(0, taker.Absorb(secondary));
        }
        // Absorb leaves the file in place; removing it is up to the store that loads next.
        Assert.True(File.Exists(secondary));

        using (var next = new EventStore(path, writer, _ => null))
            Assert.Equal(new[] { "second_1" }, next.Load().Select(r => r.Event.EventType));
        Assert.False(File.Exists(secondary));
    }

    [Fact]
    public void Tracked_data_is_written_by_the_instance_that_holds_the_data_folder_only()
    {
        _h.T.Expect("keeps its counts in memory only", LogKind.Warning).Expect("Another FourSides instance", LogKind.Warning);
        // Taken first and held in this process, so the tracked data may be written while the lock
        // lives.
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_h.T.DataPath, out var mine, out _));
        var launcher = _h.AddSender(wiring: true).GameObject.GetComponent<ApplicationGraph>()!;
        var path = Path.Join(_h.T.DataPath, ProtoDataStorageFile.FileName);
        var storage = new ProtoDataStorageFile(launcher, path, _h.Writer);
        storage.SaveDatas(new Dictionary<string, object> { ["played_games"] = 3 });
        // Longer than the one second delay between a save and its write.
        _h.T.RunSeconds(1.2f);
        Assert.True(File.Exists(path)); // this process holds the folder

        // Every hold this process has on the folder must go before the lock file can be opened
        // below, because FileShare.None admits no other handle.
        mine!.Dispose();
        _h.T.World.DestroyImmediate(launcher.GameObject); // its store lets the folder go
        // Another process holds the folder now (a lock opened apart from this process's books).
        using var other = new FileStream(Path.Join(_h.T.DataPath, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // With the old file gone, a forbidden write would show up as a new one.
        File.Delete(path);
        // Written twice to show that the warning comes once and not per attempt.
        storage.WriteNow();
        storage.WriteNow();
        Assert.False(File.Exists(path));
        Assert.Single(_h.T.Log.Of(LogKind.Warning), l => l.Contains("keeps its counts in memory only"));
        // Losing the folder costs the file only; the counts go on in memory.
        Assert.Equal(3, storage.GetSavedDatas()["played_games"]);
    }

    [Fact]
    public void The_instance_lock_tells_a_lock_held_elsewhere_from_a_folder_it_cannot_use()
    {
        // A missing folder is reported as unavailable, with a problem text and no lock. A caller
        // can thus tell a broken folder from one that another instance is using.
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryAcquire(Path.Join(_h.T.DataPath, "missing"), out var none, out var problem));
        using (none)
            Assert.Null(none);
        Assert.NotNull(problem);
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_h.T.DataPath, out var first, out _));
        // A second attempt within the same process counts as held by another too, which is what
        // lets these tests play several instances in one process.
        using (first)
            Assert.Equal(DataFolderLock.Outcome.HeldByAnother, DataFolderLock.TryAcquire(_h.T.DataPath, out _, out _));
        // Disposing the lock frees the folder at once, so taking it again works.
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_h.T.DataPath, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void An_instance_without_any_store_sends_what_it_holds_when_it_quits()
    {
        _h.T.Expect("Another FourSides instance is using the data folder", LogKind.Warning);
        // Other instances hold the data folder and every store beside it.
        var locks = Enumerable.Range(1, EventStore.MaximumInstances).Select(n =>
        {
            Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_h.T.DataPath, out var l, out _, DataFolderLock.LockName(n)));
            return l!;
        }).ToList();
        try
        {
            var s = _h.AddSender();
            _h.T.Step();
            Assert.True(s.Store!.WithoutStore);
            Assert.Contains(_h.T.Log.Lines, l => l.Message.Contains("runs without the event store"));
            s.SendEvent("last", "1");
            // With no store to keep them for the next run, the events have to be delivered during
            // the quit itself, so they are checked without another step.
            _h.T.World.ApplicationQuit();
            Assert.Equal(new[] { "app_ids", "last" }, _h.ReceivedTypes());
            Assert.False(File.Exists(_h.StorePath));
        }
        finally { foreach (var l in locks) l.Dispose(); }
    }

    [Fact]
    public void A_batch_cut_off_by_a_quit_is_sent_again_after_the_restart_under_the_same_id()
    {
        // Two harnesses use this folder one after the other, as two runs of the game would, so the
        // test owns it and deletes it at the end.
        var dir = Path.Join(Path.GetTempPath(), "foursides-batchid-" + Guid.NewGuid().ToString("N"));
        try
        {
            string? firstId;
            using (var server = new LoopbackServer())
            using (var h1 = new SenderHarness(endpoint: server.Url(), dataPath: dir))
            {
                server.Release.Reset(); // the server takes the batch and never answers in time
                var s = h1.AddSender();
                // Quitting before the request arrived would leave no batch id on the server to
                // compare with.
                h1.Until(() => !server.Requests.IsEmpty);
                h1.Clock.AutoAdvanceAmount = TimeSpan.FromMilliseconds(100); // quitting's wait for the answer runs out at once
                h1.T.World.ApplicationQuit();
                firstId = server.Requests.Single().Header(GameEventSender.BatchIdHeader);
                // Lets the held answer go, so that the server is not left waiting when it is
                // closed.
                server.Release.Set();
            }
            Assert.False(string.IsNullOrEmpty(firstId));
            // Opened after the first harness is closed, so the new sender gets the main store with
            // the unanswered batch still in it.
            using var h2 = new SenderHarness(dataPath: dir);
            var s2 = h2.AddSender();
            // One request repeats the old batch, the other carries the app_ids event of the new
            // run. That explains the two equal types below.
            h2.StepUntilRequests(s2, 2);
            // The first id the collector noted is that of the repeated batch. An unchanged id lets
            // a receiver recognise a batch it may already have taken.
            Assert.Equal(firstId, File.ReadAllLines(h2.Collector.BatchIdFile)[0]);
            Assert.Equal(new[] { "app_ids", "app_ids" }, h2.ReceivedTypes());
            Assert.Empty(h2.Stored());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    // ------------------------------------------------------------------ the player's choice

    [Fact]
    public void Turning_sharing_off_deletes_the_unsent_events_and_no_event_is_made_until_it_is_on_again()
    {
        var s = _h.AddSender();
        // Offline, so that the events stay in the store and there is something to delete.
        _h.Net.Reachable = false;
        s.SendEvent("kept", "1");
        Assert.Equal(new[] { "app_ids", "kept" }, _h.Stored().Select(e => e.EventType));

        UsageDataSharing.Set(false);
        Assert.Empty(_h.Stored());
        Assert.Empty(s.PersistedEvents);
        s.SendEvent("while_off", "2");
        // The network comes back while sharing is off, so the lack of requests is due to the
        // choice and not to the connection.
        _h.Net.Reachable = true;
        _h.T.RunSeconds(3f);
        Assert.Empty(_h.Stored());
        Assert.Empty(_h.Collector.Requests);
        // The fallback is 1, so reading 0 proves that the choice was written and not merely left
        // unset.
        Assert.Equal(0, _h.T.World.Services.Preferences.GetInt(UsageDataSharing.PreferenceKey, 1));

        UsageDataSharing.Set(true);
        s.SendEvent("on_again", "3");
        _h.StepUntilRequests(s, 1);
        // The app_ids event was deleted with the rest and is not made again, so the new event
        // arrives alone.
        Assert.Equal(new[] { "on_again" }, _h.ReceivedTypes());
    }

    [Fact]
    public void The_environment_switch_turns_sharing_off_whatever_the_preference_says()
    {
        // Set before the sender is added, so that even its own app_ids event is never made.
        _h.T.World.Services.Settings = RunSettings.Read(n => n == UsageDataSharing.EnvironmentVariable ? "off" : null);
        // The stored preference stays on; the environment variable overrides it without rewriting
        // it.
        Assert.True(UsageDataSharing.Preference);
        Assert.False(UsageDataSharing.IsEnabled);
        var s = _h.AddSender();
        s.SendEvent("nothing", "1");
        _h.T.RunSeconds(3f);
        Assert.Empty(_h.Stored());
        Assert.Empty(_h.Collector.Requests);
    }
}
