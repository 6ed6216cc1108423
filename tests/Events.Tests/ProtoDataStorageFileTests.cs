/*
 * Checks how ProtoDataStorageFile keeps a map of int and float values: a save is visible to reads
 * at once and reaches the disk after a delay. The tests save through one instance, move time
 * forward with Run, then open a second instance on the same path, whose values can only have come
 * from the file. Other tests put bad content at that path first and look at what is kept, reset or
 * moved aside. A warning or error that a test provokes is announced with Expect beforehand.
 */
using FourSides.Engine;
using Zelvo.GameEventProto.Tests.Support;

namespace Zelvo.GameEventProto.Tests;

public sealed class ProtoDataStorageFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no file or clock state
    /// carries over from one to the next.
    /// </summary>
    private readonly LauncherWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Two_saves_half_a_second_apart_give_one_write_of_the_second_map_a_second_after_it()
    {
        var s = new ProtoDataStorageFile(_w.Launcher);
        Assert.Equal(_w.StoragePath, s.FilePath);
        s.SaveDatas(new Dictionary<string, object> { ["played_games"] = 1 });
        _w.Run(0.5f);
        s.SaveDatas(new Dictionary<string, object> { ["played_games"] = 2 });
        // The clock stands at 1.4 s: more than a second after the first save but only 0.9 s after
        // the second. The missing file shows that the second save restarted the wait.
        _w.Run(0.9f);
        Assert.False(File.Exists(_w.StoragePath));
        Assert.Equal(0, s.WriteCount);
        // At 1.55 s the second save is 1.05 s old, so its write is due.
        _w.Run(0.15f);
        Assert.Equal(1, s.WriteCount);
        Assert.Equal(2, new ProtoDataStorageFile(_w.Launcher).GetSavedDatas()["played_games"]);
        // Three more seconds would bring out a second write left pending by the first save.
        _w.Run(3f);
        Assert.Equal(1, s.WriteCount);
        Assert.False(File.Exists(_w.StoragePath + ".tmp"));
    }

    [Fact]
    public void A_reloaded_map_keeps_every_value_and_its_kind_and_copies_are_never_shared()
    {
        // The values sit at the edges of their types, where a detour through another number type
        // or a rounded text form would change them.
        var map = new Dictionary<string, object>
        {
            ["played_games"] = 3, ["total_app_time"] = 0.1f, ["total_played_time"] = 12f, ["total_nb_obstacle"] = int.MinValue,
            ["total_soft_currency"] = -7, ["tiny"] = float.Epsilon, ["huge"] = float.MaxValue,
        };
        var s = new ProtoDataStorageFile(_w.Launcher);
        s.SaveDatas(map);
        // Both the caller's map and a returned one are changed before the write is due, so a
        // shared reference would put 99 or 98 into the file instead of 3.
        map["played_games"] = 99;
        s.GetSavedDatas()["played_games"] = 98;
        _w.Run(1.1f);

        var back = new ProtoDataStorageFile(_w.Launcher).GetSavedDatas();
        Assert.Equal(map.Keys, back.Keys);
        Assert.IsType<int>(back["played_games"]);
        Assert.Equal(3, back["played_games"]);
        Assert.IsType<float>(back["total_played_time"]);
        // played_games is left out because the local map now says 99 while the file rightly holds
        // 3. The others are compared without tolerance, so 0.1f must come back as the very same
        // float.
        foreach (var k in map.Keys.Where(k => k != "played_games"))
        {
            Assert.Equal(map[k].GetType(), back[k].GetType());
            Assert.Equal(map[k], back[k]);
        }
    }

    /// <summary>
    /// The rows fail in different ways: JSON that stops early, text that is no JSON, a well-formed
    /// file with a version other than 1, and a file of zero length.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"played_games\":{\"kind\":\"int\",\"val")]   // cut off mid-write
    [InlineData("garbage \u0001\u0002")]
    [InlineData("{\"version\":99,\"values\":{}}")]
    [InlineData("")]
    public void An_undecodable_file_is_kept_aside_logged_once_and_replaced_by_an_empty_map(string content)
    {
        _w.T.Expect("[ProtoData] The tracked data file could not be read", LogKind.Warning);
        File.WriteAllText(_w.StoragePath, content);
        var s = new ProtoDataStorageFile(_w.Launcher);
        Assert.Empty(s.GetSavedDatas());
        Assert.False(File.Exists(_w.StoragePath));
        var aside = Assert.Single(Directory.GetFiles(_w.T.DataPath, ProtoDataStorageFile.FileName + ".bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, _w.T.Log.Count("[ProtoData] The tracked data file could not be read"));

        // With the bad file moved away its path is free, and saving works as it does on a first
        // run.
        s.SaveDatas(new Dictionary<string, object> { ["played_games"] = 1 });
        _w.Run(1.1f);
        Assert.Equal(1, new ProtoDataStorageFile(_w.Launcher).GetSavedDatas()["played_games"]);
    }

    [Fact]
    public void A_value_of_another_kind_is_refused_before_anything_is_replaced()
    {
        var s = new ProtoDataStorageFile(_w.Launcher);
        s.SaveDatas(new Dictionary<string, object> { ["played_games"] = 1 });
        // 2L is a long, and the kinds stored here are int and float. The exception must come
        // before the held map changes, so the next read still gives 1.
        Assert.Throws<ArgumentException>(() => s.SaveDatas(new Dictionary<string, object> { ["played_games"] = 2L }));
        Assert.Equal(1, s.GetSavedDatas()["played_games"]);
    }

    [Fact]
    public void A_failed_write_is_logged_and_a_later_save_writes_again()
    {
        _w.T.Expect("[ProtoData] Could not write", LogKind.Error);
        var folder = Path.Join(_w.T.DataPath, "sub");
        var path = Path.Join(folder, ProtoDataStorageFile.FileName);
        // The storage is built while the folder does not exist yet. A plain file then takes the
        // folder's name, so the folder cannot be created when the write comes due.
        var s = new ProtoDataStorageFile(_w.Launcher, path);
        File.WriteAllText(folder, "a file where the folder belongs"); // the file cannot be written
        s.SaveDatas(new Dictionary<string, object> { ["played_games"] = 1 });
        _w.Run(1.1f);
        // Flush must not count a failed write either: WriteCount goes up only for a map that
        // reached the disk.
        s.Flush();
        Assert.Equal(0, s.WriteCount);
        Assert.True(_w.T.Log.Contains("[ProtoData] Could not write"));
        Assert.False(File.Exists(path));
        File.Delete(folder);
        s.SaveDatas(new Dictionary<string, object> { ["played_games"] = 2 });
        _w.Run(1.1f);
        Assert.Equal(1, s.WriteCount);
    }

    /// <summary>
    /// Raw entries that must be dropped for their key. The range depends on the key: -4 is refused
    /// for played_games, while the reload test keeps -7 for total_soft_currency and int.MinValue
    /// for total_nb_obstacle. 99999999999 is past int.MaxValue (2147483647), and a whole number of
    /// kind int is still refused where a float belongs.
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { "played_games", "{\"kind\":\"float\",\"value\":3.5}" },
        { "played_games", "{\"kind\":\"int\",\"value\":-4}" },
        { "played_games", "{\"kind\":\"int\",\"value\":1.5}" },
        { "total_nb_bonus", "{\"kind\":\"int\",\"value\":99999999999}" },
        { "total_app_time", "{\"kind\":\"float\",\"value\":\"NaN\"}" },
        { "total_app_time", "{\"kind\":\"float\",\"value\":-1}" },
        { "total_played_time", "{\"kind\":\"int\",\"value\":12}" },
        { "total_soft_currency", "{\"kind\":\"text\",\"value\":\"x\"}" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_of_the_wrong_kind_or_out_of_range_is_reset_with_one_line_and_the_others_are_kept(string key, string entry)
    {
        _w.T.Expect("[ProtoData] The tracked data file held values of the wrong kind or out", LogKind.Warning);
        // Doubled braces are literal ones in an interpolated string. The valid total_nb_obstacle
        // entry stands beside the bad one to show that a reset stops at its own key.
        File.WriteAllText(_w.StoragePath, $"{{\"version\":1,\"values\":{{\"{key}\":{entry},\"total_nb_obstacle\":{{\"kind\":\"int\",\"value\":7}}}}}}");
        var s = new ProtoDataStorageFile(_w.Launcher);
        Assert.Equal(new Dictionary<string, object> { ["total_nb_obstacle"] = 7 }, s.GetSavedDatas());
        var line = Assert.Single(_w.T.Log.Lines, l => l.Message.StartsWith("[ProtoData] The tracked data file held values", StringComparison.Ordinal));
        Assert.Contains(key, line.Message);
        // The file itself could be decoded, so it is not moved aside as an unreadable one is.
        Assert.Empty(Directory.GetFiles(_w.T.DataPath, ProtoDataStorageFile.FileName + ".bad-*"));
    }

    [Fact]
    public void NaN_and_infinities_are_never_stored_and_a_directory_in_place_of_the_file_is_set_aside()
    {
        _w.T.Expect("[ProtoData] \"total_app_time\" is not a finite number; its last stored v", LogKind.Warning).Expect("[ProtoData] A directory stood where the tracked data file belongs; it", LogKind.Warning);
        Directory.CreateDirectory(_w.StoragePath);
        var s = new ProtoDataStorageFile(_w.Launcher);
        Assert.Single(Directory.GetDirectories(_w.T.DataPath, ProtoDataStorageFile.FileName + ".bad-*"));
        s.SaveDatas(new Dictionary<string, object> { ["total_app_time"] = 4f });
        // total_app_time falls back to the 4 saved just before, while total_played_time has no
        // earlier finite value and is left out of the file altogether.
        s.SaveDatas(new Dictionary<string, object> { ["total_app_time"] = float.NaN, ["total_played_time"] = float.PositiveInfinity });
        _w.Run(1.1f);
        Assert.Equal(new Dictionary<string, object> { ["total_app_time"] = 4f }, new ProtoDataStorageFile(_w.Launcher).GetSavedDatas());
        Assert.Empty(Directory.GetFiles(_w.T.DataPath, "*.tmp"));
    }
}
