/*
 * Measures how quickly the collector's dashboard answers once its store is full. Print enumerates
 * Run, which fills a store in a temporary folder, closes it, serves the same database through an
 * EventCollector and times repeated HTTP requests panel by panel. Fill makes up the events from a
 * seeded random sequence, with Start, End and Line building the JSON text. The folder is deleted
 * when the enumeration ends, also after a failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using FourSides.Collector;
using FourSides.Collector.Dashboard;
using FourSides.Collector.Store;

namespace FourSides.Bench;

/// <summary>
/// dashboard_panel_ms: how long the slowest of the dashboard's panels takes to answer over HTTP, with a million
/// events in the collector's store (the median of several answers per panel, after one to warm up). The store is
/// filled with launches of a few thousand installations playing levels, as the game reports them, in batches of
/// the sizes the game sends. Goal: 200 ms. Its own command ("dashboard"), as filling the store takes a while.
/// </summary>
public static class DashboardProbe
{
    public const int Events = 1_000_000;
    /// <summary>
    /// Odd, so that the sorted times have a true middle: index 7 / 2 = 3 has three times on either
    /// side.
    /// </summary>
    private const int Answers = 7;

    /// <summary>Prints the figures as name=value lines.</summary>
    public static int Print()
    {
        foreach (var (name, value) in Run()) Console.WriteLine($"{name}={value}");
        return 0;
    }

    /// <summary>
    /// A lazy iterator: nothing runs until it is enumerated, and the first figure comes only after
    /// the filling and all the requests are done.
    /// </summary>
    public static IEnumerable<(string Name, string Value)> Run()
    {
        var dir = Directory.CreateTempSubdirectory("foursides-dashboard-probe-").FullName;
        try
        {
            string db = System.IO.Path.Join(dir, "events.db");
            var fill = Stopwatch.StartNew();
            // The store is disposed before the collector is given the same database file.
            using (var store = new CollectorStore(db)) Fill(store);
            fill.Stop();

            using var collector = new EventCollector(System.IO.Path.Join(dir, "events.jsonl")) { StoreFile = db, Dashboard = true };
            collector.Start();
            using var http = new HttpClient { Timeout = TimeSpan.FromMinutes(1) };
            var results = new List<(string Name, double Ms)>();
            // Names drop the "/api/" prefix, so each path must start with it. Installation(7) is
            // among the 3000 ids that Fill draws from.
            var panels = DashboardApi.Paths.Select(p => (Name: p["/api/".Length..], Path: p))
                .Concat([("stream_by_type", "/api/stream?type=end_level"), ("stream_by_installation", "/api/stream?installation=" + Installation(7))]);
            foreach (var (name, panel) in panels)
            {
                var times = new List<double>();
                // Runs eight times: request 0 warms up and is not recorded, which leaves seven
                // times.
                for (int i = 0; i <= Answers; i++)
                {
                    var sw = Stopwatch.StartNew();
                    using var res = http.GetAsync(collector.DashboardAddress + panel.TrimStart('/')).GetAwaiter().GetResult();
                    // The body is read before the clock stops, so a time covers the whole answer
                    // and not just its headers.
                    res.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
                    sw.Stop();
                    if (!res.IsSuccessStatusCode) throw new InvalidOperationException($"{panel} answered {(int)res.StatusCode}");
                    if (i > 0) times.Add(sw.Elapsed.TotalMilliseconds);
                }
                times.Sort();
                results.Add((name, times[times.Count / 2]));
            }
            var slowest = results.MaxBy(r => r.Ms);
            yield return ("dashboard_panel_ms", F(slowest.Ms));
            yield return ("dashboard_panel_slowest", slowest.Name);
            foreach (var (name, ms) in results)
                yield return ("dashboard_panel_ms_" + name, F(ms));
            yield return ("dashboard_events", Events.ToString(CultureInfo.InvariantCulture));
            yield return ("dashboard_store_fill_s", F(fill.Elapsed.TotalSeconds));
        }
        finally
        {
            // The client and the collector are declared inside the try block, so both are disposed
            // before their folder is deleted.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static string Installation(int i) => $"{i:x8}-0000-4000-8000-{i:x12}";

    /// <summary>Launches of installations playing levels, until a million events are stored.</summary>
    private static void Fill(CollectorStore store)
    {
        // The fixed seed repeats the same draws on each run, which keeps runs comparable; adding
        // or reordering a draw changes all the data after it.
        var rng = new Random(30);
        var batch = new List<string>(128);
        long ts = 1_750_000_000_000;
        int written = 0;
        // The level each installation has reached, kept between its launches; one not seen yet
        // starts at 1.
        var levels = new Dictionary<int, int>();
        void Emit(string line)
        {
            batch.Add(line);
            // Counts lines when they are queued, not when they are stored, so the last batch still
            // has to be flushed.
            written++;
        }
        void Flush()
        {
            if (batch.Count == 0) return;
            store.AddBatch(ts, null, batch);
            batch.Clear();
        }
        int target = rng.Next(1, 12);
        while (written < Events)
        {
            int who = rng.Next(3000);
            string iid = Installation(who);
            int level = levels.GetValueOrDefault(who, 1);
            ts += rng.Next(1_000, 600_000);
            Emit(Line("app_ids", "{\"app_key\":\"\",\"bundle\":\"FourSides.App\",\"event_sdk_version\":\"0.02.05\"}", iid, ts));
            Emit(Line("application_start", "{\"max_level_app\":" + level + ",\"played_games\":0,\"total_app_time\":0.0,\"total_played_time\":0.0}", iid, ts));
            int plays = rng.Next(1, 15);
            // The count is checked between plays and a play emits at most seven events, so the
            // total can end up to six above Events.
            for (int p = 0; p < plays && written < Events; p++)
            {
                // The product of two draws leans towards 0, so most plays stay near 58: draws of
                // 0.5 and 0.5 give 58 - 15 = 43.
                int fps = Math.Clamp((int)(58 - Math.Abs(rng.NextDouble() * rng.NextDouble() * 60)), 5, 60);
                Emit(Start(level, fps, iid, ts));
                Emit(End(level, false, 0.0333, 0, fps, iid, ts));
                Emit(Start(level, fps, iid, ts));
                double time = 15 + rng.NextDouble() * 40;
                ts += (long)(time * 1000);
                if (fps < 30) Emit(Line("critical_framerate", $"{{\"levelId\":{level},\"level_time\":{time.ToString("0.0", CultureInfo.InvariantCulture)},\"fps\":{fps}}}", iid, ts));
                // The chance to win falls from 0.69 at level 1 to 0.30 from level 40 on.
                bool win = rng.NextDouble() < 0.7 - Math.Min(0.4, level * 0.01);
                if (win)
                {
                    Emit(Line("level_score_change", $"{{\"levelId\":{level},\"level_score\":{rng.Next(100, 3000)},\"fps\":{fps},\"level_time\":{time.ToString("0.0##", CultureInfo.InvariantCulture)}}}", iid, ts));
                    Emit(End(level, true, time, 0, fps, iid, ts));
                    if (rng.Next(3) == 0) Emit(Line("simulate_ad_display", "", iid, ts));
                    // Raised only after the win's events are emitted, so that they carry the level
                    // just won.
                    level++;
                }
                else Emit(End(level, false, time, rng.NextDouble(), fps, iid, ts));
                // Targets are 1 to 11 lines, or eight times that in one draw of 20.
                if (batch.Count >= target) { Flush(); target = rng.Next(1, 12) * (rng.Next(20) == 0 ? 8 : 1); }
            }
            levels[who] = level;
            Flush();
        }
        Flush();
    }

    private static string Start(int level, int fps, string iid, long ts) =>
        Line("start_level", $"{{\"levelId\":{level},\"level_max_obstacle\":0,\"level_max_bonus\":0,\"total_soft_currency\":0,\"fps\":{fps},\"played_games\":1,\"total_app_time\":0.0,\"total_played_time\":0.0,\"total_nb_obstacle\":0,\"total_nb_bonus\":0}}", iid, ts);

    /// <summary>
    /// Invariant formatting keeps the decimal point whatever the machine's culture; a time of
    /// 0.0333 stays 0.0333 and a progress of 0 becomes 0.0.
    /// </summary>
    private static string End(int level, bool win, double time, double progress, int fps, string iid, long ts) =>
        Line("end_level", string.Create(CultureInfo.InvariantCulture,
            $"{{\"levelId\":{level},\"win\":{(win ? "true" : "false")},\"level_progress\":{progress:0.0###},\"level_score\":0,\"level_obstacle\":0,\"level_bonus\":0,\"total_soft_currency\":0,\"fps\":{fps},\"played_games\":1,\"total_app_time\":0.0,\"total_played_time\":0.0,\"level_time\":{time:0.0###},\"total_nb_obstacle\":0,\"total_nb_bonus\":0}}"), iid, ts);

    /// <summary>One enriched event line, as the collector stores it.</summary>
    private static string Line(string type, string value, string iid, long ts)
    {
        var sb = new StringBuilder(420);
        // The value is JSON held inside a JSON string, so {"fps":43} becomes {\"fps\":43}. Only
        // quotes are escaped: values must hold no backslashes or control characters.
        sb.Append("{\"event_type\":\"").Append(type).Append("\",\"value\":\"").Append(value.Replace("\"", "\\\""))
          .Append("\",\"installation_id\":\"").Append(iid).Append("\",\"vendor_id\":\"android-vendor-id\",\"apps_flyer_id\":\"\",\"online\":true,\"local_ts_millis\":")
          .Append(ts.ToString(CultureInfo.InvariantCulture)).Append('}');
        return sb.ToString();
    }
}
