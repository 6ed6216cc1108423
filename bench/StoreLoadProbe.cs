using System.Diagnostics;
using System.Globalization;
using System.Text;
using FourSides.Engine;
using Microsoft.Data.Sqlite;
using Zelvo.GameEventProto;

namespace FourSides.Bench;

/// <summary>
/// What a store far over its cap costs at start: 100,000 stored rows (another build's) and a sender set up on them.
/// store_100k_setup_ms: the sender's set-up, which reads the store and trims it to its cap, plus the first frame
/// (goal: the first frame within 200 ms of a clean start).
/// store_clean_setup_ms: the same with an empty store, side by side in one run.
/// </summary>
public sealed class StoreLoadProbe : IProbe
{
    public int Order => 61;

    public IEnumerable<(string Name, string Value)> Run()
    {
        double full = Measure(100_000), clean = Measure(0);
        return new[]
        {
            ("store_100k_setup_ms", full.ToString("0.0", CultureInfo.InvariantCulture)),
            ("store_clean_setup_ms", clean.ToString("0.0", CultureInfo.InvariantCulture)),
        };
    }

    private static double Measure(int rows)
    {
        using var t = new BenchWorld();
        var store = t.DataPath + GameEventStorage.FileName;
        using (var s = new GameEventStorage(store, new MemoryLog())) { }
        using (var c = new SqliteConnection($"Data Source={store};Pooling=False"))
        {
            c.Open();
            using var tx = c.BeginTransaction();
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT INTO events (id, strings, booleans, longs) VALUES ($id, $s, '[[\"online\",false]]', '[[\"local_ts_millis\",1]]')";
            var id = cmd.Parameters.Add("$id", SqliteType.Integer);
            var texts = cmd.Parameters.Add("$s", SqliteType.Text);
            for (int i = 1; i <= rows; i++)
            {
                id.Value = i;
                texts.Value = $"[[\"event_type\",\"stored\"],[\"value\",\"{i}\"],[\"installation_id\",\"00000000-0000-4000-8000-000000000000\"]]";
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
        }
        var resources = new MemoryResources();
        resources.Files["ZelvoEventSettingsPrototype"] = Encoding.UTF8.GetBytes(
            "{\"AppsFlyerConfig\":{\"AppsFlyerDevKey\":\"Qp7rTz2LmWn9XbKc4VdHsY\"},\"EndPointUrlForProduction\":\"https://events.invalid/ev\",\"AndroidXAppKey\":\"k\"}");
        t.World.Services.Resources = resources;
        var clock = Stopwatch.StartNew();
        t.Build("events", g => g.AddComponent<GameEventSender>());
        t.Step();
        return clock.Elapsed.TotalMilliseconds;
    }
}
