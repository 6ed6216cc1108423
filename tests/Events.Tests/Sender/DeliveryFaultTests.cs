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

    public void Dispose()
    {
        EventStore.RetrySeconds = 5f;
        _h.Dispose();
    }

    private void SetSettings(string? json)
    {
        var files = ((MemoryResources)_h.T.World.Services.Resources).Files;
        if (json == null) files.Remove("ZelvoEventSettingsPrototype");
        else files["ZelvoEventSettingsPrototype"] = Encoding.UTF8.GetBytes(json);
    }

    private string Settings(string appKey, string? endpoint = null) => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["AppsFlyerConfig"] = new Dictionary<string, string> { ["AppsFlyerDevKey"] = SenderHarness.DevKey, ["AppleAppId"] = "" },
        ["EndPointUrlForProduction"] = endpoint ?? _h.Collector.Endpoint,
        ["PrototypeKey"] = "proto-key",
        ["AndroidXAppKey"] = appKey,
    });

    public static TheoryData<string, string> BadSettings => new()
    {
        { "key with a line break", "the application key holds a control character" },
        { "empty key", "the application key is empty" },
        { "endpoint with a line break", "the production endpoint holds a control character" },
        { "plain http beyond loopback", "Refused to send the application key over plain HTTP" },
        { "missing resource", "is missing from the resources" },
        { "broken resource", "is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Unusable_settings_give_one_line_naming_the_problem_keep_the_events_and_post_nothing(string fault, string said)
    {
        string key = "a9Kd2LmQ7xTz4RbN8wYc3VhJ6pFs1GeU";
        SetSettings(fault switch
        {
            "key with a line break" => Settings(key + "\n" + key),
            "empty key" => Settings(""),
            "endpoint with a line break" => Settings(key, _h.Collector.Endpoint + "\r\nX-Evil: 1"),
            "plain http beyond loopback" => Settings(key, "http://example.com/ev"),
            "missing resource" => null,
            _ => "{\"AndroidXAppKey\": \"" + key + "\", ",
        });

        var s = _h.AddSender();
        s.SendEvent("later", "1");
        _h.T.RunSeconds(3f);

        var line = Assert.Single(_h.T.Log.Of(LogKind.Error));
        Assert.Contains(said, line);
        Assert.Contains("events are kept offline and not sent", line);
        Assert.DoesNotContain(key, line);
        Assert.DoesNotContain(_h.T.Log.Lines, l => l.Message.Contains("   at ", StringComparison.Ordinal));
        Assert.Empty(_h.Collector.Requests);
        Assert.Contains("later", _h.Stored().Select(e => e.EventType));
        Assert.NotNull(s.NotSendingReason);
    }

    [Fact]
    public void Stored_rows_that_cannot_be_sent_are_set_aside_once_and_the_good_ones_are_delivered()
    {
        using (var st = new GameEventStorage(_h.StorePath, new MemoryLog()))
        {
            st.PersistEvent(new Event.Builder("kept_1", "a").Build(), 500);
            st.PersistEvent(new Event.Builder("kept_2", "b").Build(), 500);
        }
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
        Assert.Contains("3 stored event(s)", warning);
        _h.StepUntilRequests(s, 1);
        Assert.Equal(new[] { "app_ids", "kept_1", "kept_2" }, _h.ReceivedTypes());
        Assert.True(BackgroundWriter.Shared.Flush(TimeSpan.FromSeconds(10)));
        using var check = new GameEventStorage(_h.StorePath, new MemoryLog());
        Assert.Equal(3, check.SetAsideCount());
        Assert.Equal(0, check.Count());
    }

    [Theory]
    [InlineData("a file", "is a file")]
    [InlineData("not creatable", "cannot be created")]
    public void An_unusable_data_folder_keeps_events_in_memory_and_writes_them_once_it_can(string fault, string said)
    {
        EventStore.RetrySeconds = 0.05f;
        var root = Path.Join(_h.T.DataPath, "root");
        var folder = fault == "a file" ? root : Path.Join(root, "data");
        File.WriteAllText(root, "a file where the folder belongs");
        _h.T.World.Services.DataFolder = new DataFolder(folder);

        var s = _h.AddSender();
        _h.Net.Reachable = false;
        s.SendEvent("kept", "1");
        _h.T.Step(3);
        var line = Assert.Single(_h.T.Log.Of(LogKind.Error), l => l.Contains("Event storage cannot be used"));
        Assert.Contains(said, line);
        Assert.Equal(new[] { "app_ids", "kept" }, s.PersistedEvents.Concat(s.PendingEvents).Select(e => e.EventType).OrderBy(t => t));

        // The folder becomes usable: what was held in memory reaches the store.
        File.Delete(root);
        Directory.CreateDirectory(folder);
        string store = folder + GameEventStorage.FileName;
        _h.T.StepUntil(() =>
        {
            BackgroundWriter.Shared.Flush(TimeSpan.FromSeconds(5));
            using var st = new GameEventStorage(store, new MemoryLog());
            return st.Count() == 2;
        }, TimeSpan.FromSeconds(15), TimeSpan.FromMilliseconds(2));
        s.SendEvent("after", "2");
        BackgroundWriter.Shared.Flush(TimeSpan.FromSeconds(5));
        using (var st = new GameEventStorage(store, new MemoryLog()))
            Assert.Equal(new[] { "app_ids", "kept", "after" }, st.GetSavedEvents().Select(e => e.EventType));
        Assert.Single(_h.T.Log.Of(LogKind.Error), l => l.Contains("Event storage cannot be used"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void Directories_where_data_files_belong_are_set_aside_and_nothing_temporary_is_left()
    {
        var dir = _h.T.World.Services.DataFolder.Path;
        Directory.CreateDirectory(_h.StorePath);
        Directory.CreateDirectory(dir + InstallationIdProvider.FileName);

        var s = _h.AddSender(wiring: true);
        s.GameObject.GetComponent<ApplicationGraph>()!.Init(LogLevel.Release, 30);
        _h.Net.Reachable = false;
        s.SendEvent("kept", "1");
        Assert.Equal(new[] { "app_ids", "kept" }, _h.Stored().Select(e => e.EventType));
        Assert.Matches("^[0-9a-f-]{36}$", s.InstallationId);
        Assert.Single(Directory.GetDirectories(dir, "event-storage-path-3.dat.bad-*"));
        Assert.Single(Directory.GetDirectories(dir, "game_event_iid.dat.bad-*"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_second_instance_on_the_same_data_folder_says_so_and_runs_without_the_store()
    {
        var path = _h.T.DataPath + GameEventStorage.FileName;
        using var first = new EventStore(path);
        using var second = new EventStore(path);
        Assert.False(first.WithoutStore);
        Assert.True(second.WithoutStore);
        var log = new MemoryLog();
        second.Update(log, () => Array.Empty<StoredRow>());
        Assert.Contains("Another FourSides instance is using the data folder", Assert.Single(log.Lines).Message);
        Assert.Equal(0, second.Append(1, new Event.Builder("x", "y").Build(), null));
    }

    [Fact]
    public void The_instance_lock_tells_a_lock_held_elsewhere_from_a_folder_it_cannot_use()
    {
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryAcquire(Path.Join(_h.T.DataPath, "missing"), out var none, out var problem));
        Assert.Null(none);
        Assert.NotNull(problem);
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_h.T.DataPath, out var first, out _));
        using (first)
            Assert.Equal(DataFolderLock.Outcome.HeldByAnother, DataFolderLock.TryAcquire(_h.T.DataPath, out _, out _));
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_h.T.DataPath, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void An_instance_without_the_store_sends_what_it_holds_when_it_quits()
    {
        // Another instance holds the data folder.
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(_h.T.DataPath, out var other, out _));
        using (other)
        {
            var s = _h.AddSender();
            _h.T.Step();
            Assert.True(s.Store!.WithoutStore);
            Assert.Contains(_h.T.Log.Lines, l => l.Message.Contains("Another FourSides instance is using the data folder"));
            s.SendEvent("last", "1");
            _h.T.World.ApplicationQuit();
            Assert.Equal(new[] { "app_ids", "last" }, _h.ReceivedTypes());
            Assert.False(File.Exists(_h.StorePath));
        }
    }

    [Fact]
    public void A_batch_cut_off_by_a_quit_is_sent_again_after_the_restart_under_the_same_id()
    {
        var dir = Path.Join(Path.GetTempPath(), "foursides-batchid-" + Guid.NewGuid().ToString("N"));
        try
        {
            string? firstId;
            using (var server = new LoopbackServer())
            using (var h1 = new SenderHarness(endpoint: server.Url(), dataPath: dir))
            {
                server.Release.Reset(); // the server takes the batch and never answers in time
                var s = h1.AddSender();
                h1.T.StepUntil(() => !server.Requests.IsEmpty, TimeSpan.FromSeconds(15), TimeSpan.FromMilliseconds(2));
                h1.T.World.ApplicationQuit();
                firstId = server.Requests.Single().Header(GameEventSender.BatchIdHeader);
                server.Release.Set();
            }
            Assert.False(string.IsNullOrEmpty(firstId));
            using var h2 = new SenderHarness(dataPath: dir);
            var s2 = h2.AddSender();
            h2.StepUntilRequests(s2, 2);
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
        _h.Net.Reachable = false;
        s.SendEvent("kept", "1");
        Assert.Equal(new[] { "app_ids", "kept" }, _h.Stored().Select(e => e.EventType));

        UsageDataSharing.Set(false);
        Assert.Empty(_h.Stored());
        Assert.Empty(s.PersistedEvents);
        s.SendEvent("while_off", "2");
        _h.Net.Reachable = true;
        _h.T.RunSeconds(3f);
        Assert.Empty(_h.Stored());
        Assert.Empty(_h.Collector.Requests);
        Assert.Equal(0, _h.T.World.Services.Preferences.GetInt(UsageDataSharing.PreferenceKey, 1));

        UsageDataSharing.Set(true);
        s.SendEvent("on_again", "3");
        _h.StepUntilRequests(s, 1);
        Assert.Equal(new[] { "on_again" }, _h.ReceivedTypes());
    }

    [Fact]
    public void The_environment_switch_turns_sharing_off_whatever_the_preference_says()
    {
        _h.T.World.Services.Settings = RunSettings.Read(n => n == UsageDataSharing.EnvironmentVariable ? "off" : null);
        Assert.True(UsageDataSharing.Preference);
        Assert.False(UsageDataSharing.IsEnabled);
        var s = _h.AddSender();
        s.SendEvent("nothing", "1");
        _h.T.RunSeconds(3f);
        Assert.Empty(_h.Stored());
        Assert.Empty(_h.Collector.Requests);
    }
}
