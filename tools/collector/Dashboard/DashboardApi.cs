using System.Buffers;
using System.Collections.Specialized;
using System.Globalization;
using System.Text.Json;
using FourSides.Collector.Store;
using Microsoft.Data.Sqlite;

namespace FourSides.Collector.Dashboard;

/// <summary>
/// The dashboard's JSON API: one GET per panel, answered from the collector's store. Every parameter is checked
/// (an unknown one, or a value out of its range, is answered 400 with the reason) and every value reaches SQL as
/// a parameter.
/// </summary>
public sealed class DashboardApi
{
    /// <summary>Most events the stream panel shows.</summary>
    public const int StreamLimit = 200;
    /// <summary>The game's critical frame rate (it reports "critical_framerate" below it).</summary>
    public const int DefaultCriticalFps = 30;
    /// <summary>Bins of the level progress at a loss (progress runs 0 to 1).</summary>
    public const int ProgressBins = 10;
    /// <summary>Frame rates are counted in bins this wide, the last one open ("120 and above").</summary>
    public const int FpsBinWidth = 5, FpsTop = 120;
    /// <summary>Errors the delivery panel lists, newest first.</summary>
    public const int ErrorsShown = 20;
    /// <summary>Installations the sessions panel lists, the latest seen first.</summary>
    public const int InstallationsShown = 20;
    private const int MaxTextParameter = 200;

    private readonly CollectorStore _store;
    private readonly Func<DeliveryMode> _mode;

    public DashboardApi(CollectorStore store, Func<DeliveryMode>? mode = null)
    {
        _store = store;
        _mode = mode ?? (() => new DeliveryMode(null, 0, false));
    }

    /// <summary>The paths this API answers.</summary>
    public static readonly IReadOnlyList<string> Paths = ["/api/stream", "/api/filters", "/api/funnel", "/api/losses", "/api/sessions", "/api/framerate", "/api/delivery"];

    /// <summary>Answers one API request: the status and the JSON body.</summary>
    public (int Status, byte[] Body) Answer(string path, NameValueCollection query)
    {
        if (!Paths.Contains(path)) return (404, Error($"no such API: {path}"));
        try
        {
            var q = new Query(query);
            byte[] body = path switch
            {
                "/api/stream" => Stream(q),
                "/api/filters" => Write(q, Filters),
                "/api/funnel" => Write(q, Funnel),
                "/api/losses" => Write(q, Losses),
                "/api/sessions" => Write(q, Sessions),
                "/api/framerate" => FrameRate(q),
                _ => Write(q, Delivery),
            };
            return (200, body);
        }
        catch (BadParameter e)
        {
            return (400, Error(e.Message));
        }
    }

    public static byte[] Error(string reason)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) { w.WriteStartObject(); w.WriteString("error", reason); w.WriteEndObject(); }
        return buffer.WrittenSpan.ToArray();
    }

    private byte[] Write(Query q, Action<SqliteConnection, Utf8JsonWriter> panel)
    {
        q.Done();
        return Json(panel);
    }

    private byte[] Json(Action<SqliteConnection, Utf8JsonWriter> panel)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using var conn = _store.OpenReader();
        using (var w = new Utf8JsonWriter(buffer))
        {
            // One read transaction: the panel's numbers all come from the same moment of the store.
            using var tx = conn.BeginTransaction(deferred: true);
            w.WriteStartObject();
            panel(conn, w);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // ------------------------------------------------------------------ panels

    /// <summary>The latest events, newest first, optionally of one type and one installation; "after" gives only
    /// events newer than a known id (the page's poll).</summary>
    private byte[] Stream(Query q)
    {
        string? type = q.Text("type");
        string? installation = q.Text("installation");
        int limit = q.Int("limit", 1, StreamLimit) ?? StreamLimit;
        long after = q.Long("after", 0, long.MaxValue) ?? 0;
        q.Done();
        return Json((conn, w) =>
        {
            using var c = conn.CreateCommand();
            c.CommandText = "SELECT id, received_ms, json FROM events WHERE id > $after"
                + (type != null ? " AND event_type = $type" : "")
                + (installation != null ? " AND installation_id = $iid" : "")
                + " ORDER BY id DESC LIMIT $limit";
            c.Parameters.AddWithValue("$after", after);
            if (type != null) c.Parameters.AddWithValue("$type", type);
            if (installation != null) c.Parameters.AddWithValue("$iid", installation);
            c.Parameters.AddWithValue("$limit", limit);
            w.WriteNumber("latest", Scalar(conn, "SELECT coalesce(max(id), 0) FROM events"));
            w.WriteStartArray("events");
            using (var r = c.ExecuteReader())
                while (r.Read())
                {
                    w.WriteStartObject();
                    w.WriteNumber("id", r.GetInt64(0));
                    w.WriteNumber("received_ms", r.GetInt64(1));
                    w.WritePropertyName("event");
                    w.WriteRawValue(r.GetString(2), skipInputValidation: true);
                    w.WriteEndObject();
                }
            w.WriteEndArray();
        });
    }

    /// <summary>What the stream can be filtered by: the event types seen and the latest installations.</summary>
    private static void Filters(SqliteConnection conn, Utf8JsonWriter w)
    {
        w.WriteStartArray("types");
        using (var c = conn.CreateCommand())
        {
            c.CommandText = "SELECT name, n FROM event_types ORDER BY name";
            using var r = c.ExecuteReader();
            while (r.Read()) { w.WriteStartObject(); w.WriteString("type", r.GetString(0)); w.WriteNumber("events", r.GetInt64(1)); w.WriteEndObject(); }
        }
        w.WriteEndArray();
        w.WriteStartArray("installations");
        using (var c = conn.CreateCommand())
        {
            c.CommandText = "SELECT installation_id, events FROM installations ORDER BY last_received_ms DESC, installation_id LIMIT 100";
            using var r = c.ExecuteReader();
            while (r.Read()) { w.WriteStartObject(); w.WriteString("installation", r.GetString(0)); w.WriteNumber("events", r.GetInt64(1)); w.WriteEndObject(); }
        }
        w.WriteEndArray();
    }

    /// <summary>Per level: starts, wins, losses, levels the game closed and reopened at once, the win rate
    /// (wins over wins and losses) and the median time to win.</summary>
    private static void Funnel(SqliteConnection conn, Utf8JsonWriter w)
    {
        // The counts are kept per level as events arrive; the medians come from the index of outcomes.
        var levels = new SortedDictionary<long, long[]>();
        EachRow(conn, "SELECT level, starts, wins, losses, reopened FROM levels", r => levels[r.GetInt64(0)] = [r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)]);
        w.WriteNumber("reopened_below_s", CollectorStore.ReopenedBelowSeconds);
        w.WriteStartArray("levels");
        foreach (var (level, n) in levels)
        {
            w.WriteStartObject();
            w.WriteNumber("level", level);
            w.WriteNumber("starts", n[0]);
            w.WriteNumber("wins", n[1]);
            w.WriteNumber("losses", n[2]);
            w.WriteNumber("reopened", n[3]);
            if (n[1] + n[2] > 0) w.WriteNumber("win_rate", (double)n[1] / (n[1] + n[2])); else w.WriteNull("win_rate");
            WriteNumberOrNull(w, "median_win_s", Median(conn,
                "SELECT level_time FROM events WHERE outcome = 1 AND level = $level AND level_time IS NOT NULL ORDER BY level_time", n[1], level));
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Per level, how far into the level (0 to 1) players were when they lost, in ten bins.</summary>
    private static void Losses(SqliteConnection conn, Utf8JsonWriter w)
    {
        var levels = new SortedDictionary<long, long[]>();
        long withProgress = 0, atZero = 0;
        EachRow(conn, $"""
                SELECT level, min({ProgressBins - 1}, max(0, CAST(progress * {ProgressBins} AS INTEGER))) AS bin, count(*), sum(progress = 0)
                FROM events WHERE outcome = 0 AND level IS NOT NULL AND progress IS NOT NULL GROUP BY level, bin
                """, r =>
        {
            long level = r.GetInt64(0);
            if (!levels.TryGetValue(level, out var bins)) levels[level] = bins = new long[ProgressBins];
            bins[r.GetInt64(1)] += r.GetInt64(2);
            withProgress += r.GetInt64(2);
            atZero += r.GetInt64(3);
        });
        w.WriteStartArray("bins");
        for (int b = 0; b < ProgressBins; b++) w.WriteNumberValue((double)b / ProgressBins);
        w.WriteEndArray();
        w.WriteNumber("losses", withProgress);
        w.WriteNumber("losses_at_zero", atZero);
        w.WriteStartArray("levels");
        foreach (var (level, bins) in levels)
        {
            w.WriteStartObject();
            w.WriteNumber("level", level);
            w.WriteNumber("losses", bins.Sum());
            w.WriteStartArray("counts");
            foreach (var n in bins) w.WriteNumberValue(n);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>Sessions (launches of the game): their count and median length, and application starts per installation.</summary>
    private static void Sessions(SqliteConnection conn, Utf8JsonWriter w)
    {
        long sessions = Scalar(conn, "SELECT count(*) FROM sessions");
        w.WriteNumber("sessions", sessions);
        WriteNumberOrNull(w, "median_length_s", Median(conn, "SELECT end_ts - start_ts FROM sessions ORDER BY end_ts - start_ts", sessions) / 1000.0);
        long installations = Scalar(conn, "SELECT count(*) FROM installations");
        w.WriteNumber("installations", installations);
        w.WriteNumber("application_starts", Scalar(conn, "SELECT coalesce(sum(application_starts), 0) FROM installations"));
        // How many installations started the game once, twice, ...: the shape of returning players.
        w.WriteStartArray("starts_per_installation");
        EachRow(conn, """
                SELECT CASE WHEN application_starts <= 5 THEN application_starts WHEN application_starts <= 10 THEN 6
                            WHEN application_starts <= 20 THEN 11 ELSE 21 END AS bucket, count(*)
                FROM installations GROUP BY bucket ORDER BY bucket
                """, r =>
        {
            long b = r.GetInt64(0);
            w.WriteStartObject();
            w.WriteString("starts", b switch { 6 => "6-10", 11 => "11-20", 21 => "21+", _ => b.ToString(CultureInfo.InvariantCulture) });
            w.WriteNumber("installations", r.GetInt64(1));
            w.WriteEndObject();
        });
        w.WriteEndArray();
        w.WriteStartArray("latest");
        EachRow(conn, $"SELECT installation_id, application_starts, sessions, events, last_received_ms FROM installations ORDER BY last_received_ms DESC, installation_id LIMIT {InstallationsShown}", r =>
        {
            w.WriteStartObject();
            w.WriteString("installation", r.GetString(0));
            w.WriteNumber("application_starts", r.GetInt64(1));
            w.WriteNumber("sessions", r.GetInt64(2));
            w.WriteNumber("events", r.GetInt64(3));
            w.WriteNumber("last_received_ms", r.GetInt64(4));
            w.WriteEndObject();
        });
        w.WriteEndArray();
    }

    /// <summary>The frame rates the events report ("fps"), in bins, and the share below the critical rate.
    /// A rate of 0 is left out: it is reported before any frame was measured.</summary>
    private byte[] FrameRate(Query q)
    {
        int critical = q.Int("critical", 1, 1000) ?? DefaultCriticalFps;
        q.Done();
        return Json((conn, w) =>
        {
            var bins = new long[FpsTop / FpsBinWidth + 1];
            long total = 0, below = 0;
            EachRow(conn, "SELECT fps, n FROM frame_rates WHERE fps > 0", r =>
            {
                long fps = r.GetInt64(0), n = r.GetInt64(1);
                bins[Math.Min(fps / FpsBinWidth, bins.Length - 1)] += n;
                total += n;
                if (fps < critical) below += n;
            });
            w.WriteNumber("critical_fps", critical);
            w.WriteNumber("samples", total);
            w.WriteNumber("below_critical", below);
            if (total > 0) w.WriteNumber("below_critical_share", (double)below / total); else w.WriteNull("below_critical_share");
            w.WriteNumber("critical_framerate_events", Scalar(conn, "SELECT coalesce(sum(n), 0) FROM event_types WHERE name = 'critical_framerate'"));
            w.WriteNumber("bin_width", FpsBinWidth);
            w.WriteStartArray("bins");
            for (int b = 0; b < bins.Length; b++)
            {
                w.WriteStartObject();
                w.WriteNumber("from", b * FpsBinWidth);
                if (b < bins.Length - 1) w.WriteNumber("to", (b + 1) * FpsBinWidth - 1); else w.WriteNull("to");
                w.WriteNumber("count", bins[b]);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    /// <summary>Batches received, duplicates dropped, events per batch, and the latest error answers.</summary>
    private void Delivery(SqliteConnection conn, Utf8JsonWriter w)
    {
        long batches = Scalar(conn, "SELECT count(*) FROM deliveries WHERE status = 200 AND duplicate = 0");
        w.WriteNumber("batches", batches);
        w.WriteNumber("duplicates", Scalar(conn, "SELECT count(*) FROM deliveries WHERE status = 200 AND duplicate = 1"));
        w.WriteNumber("events", Scalar(conn, "SELECT coalesce(sum(events), 0) FROM deliveries WHERE status = 200 AND duplicate = 0"));
        w.WriteNumber("refused", Scalar(conn, "SELECT count(*) FROM deliveries WHERE status <> 200"));
        WriteNumberOrNull(w, "median_events_per_batch", Median(conn, "SELECT events FROM deliveries WHERE status = 200 AND duplicate = 0 ORDER BY events", batches));
        WriteNumberOrNull(w, "max_events_per_batch", batches > 0 ? Scalar(conn, "SELECT max(events) FROM deliveries WHERE status = 200 AND duplicate = 0") : null);
        w.WriteStartArray("events_per_batch");
        using (var c = conn.CreateCommand())
        {
            c.CommandText = """
                SELECT CASE WHEN events <= 1 THEN 0 WHEN events <= 5 THEN 1 WHEN events <= 10 THEN 2 WHEN events <= 25 THEN 3
                            WHEN events <= 50 THEN 4 WHEN events <= 100 THEN 5 ELSE 6 END AS bucket, count(*)
                FROM deliveries WHERE status = 200 AND duplicate = 0 GROUP BY bucket
                """;
            var counts = new long[7];
            using (var r = c.ExecuteReader()) while (r.Read()) counts[r.GetInt64(0)] = r.GetInt64(1);
            string[] names = ["1", "2-5", "6-10", "11-25", "26-50", "51-100", "101+"];
            for (int i = 0; i < names.Length; i++)
            {
                w.WriteStartObject(); w.WriteString("events", names[i]); w.WriteNumber("batches", counts[i]); w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        w.WriteStartArray("errors");
        EachRow(conn, $"SELECT at_ms, status, reason, batch_id FROM deliveries WHERE status <> 200 ORDER BY id DESC LIMIT {ErrorsShown}", r =>
        {
            w.WriteStartObject();
            w.WriteNumber("at_ms", r.GetInt64(0));
            w.WriteNumber("status", r.GetInt64(1));
            w.WriteString("reason", r.IsDBNull(2) ? "" : r.GetString(2));
            if (r.IsDBNull(3)) w.WriteNull("batch_id"); else w.WriteString("batch_id", r.GetString(3));
            w.WriteEndObject();
        });
        w.WriteEndArray();
        var mode = _mode();
        w.WriteStartObject("mode");
        if (mode.ForcedStatus is int s) w.WriteNumber("status", s); else w.WriteNull("status");
        w.WriteNumber("delay_s", mode.DelaySeconds);
        w.WriteBoolean("drop_connection", mode.DropConnection);
        w.WriteEndObject();
    }

    /// <summary>
    /// The median of the first column of <paramref name="orderedSql"/> (rows in ascending order, <paramref name="count"/>
    /// of them, read through an index), the mean of the two middle ones for an even count; null for none.
    /// </summary>
    private static double? Median(SqliteConnection conn, string orderedSql, long count, long? level = null)
    {
        if (count <= 0) return null;
        using var c = conn.CreateCommand();
        c.CommandText = orderedSql + " LIMIT 2 OFFSET $offset";
        c.Parameters.AddWithValue("$offset", (count - 1) / 2);
        if (level != null) c.Parameters.AddWithValue("$level", level);
        var v = new List<double>(2);
        using (var r = c.ExecuteReader()) while (r.Read()) v.Add(r.GetDouble(0));
        if (v.Count == 0) return null;
        return count % 2 == 1 || v.Count == 1 ? v[0] : (v[0] + v[1]) / 2;
    }

    private static void WriteNumberOrNull(Utf8JsonWriter w, string name, double? value)
    {
        if (value is double v) w.WriteNumber(name, v); else w.WriteNull(name);
    }

    /// <summary>Runs a query and hands each row to <paramref name="row"/>.</summary>
    private static void EachRow(SqliteConnection conn, string sql, Action<SqliteDataReader> row)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        using var r = c.ExecuteReader();
        while (r.Read()) row(r);
    }

    private static long Scalar(SqliteConnection conn, string sql)
    {
        using var c = conn.CreateCommand();
        c.CommandText = sql;
        return Convert.ToInt64(c.ExecuteScalar() ?? 0L, CultureInfo.InvariantCulture);
    }

    // ------------------------------------------------------------------ parameters

    private sealed class BadParameter(string message) : Exception(message);

    /// <summary>A request's query parameters: each one read is checked, and <see cref="Done"/> refuses the rest.</summary>
    private sealed class Query(NameValueCollection values)
    {
        private readonly HashSet<string> _read = new(StringComparer.Ordinal) { AccessGuard.TokenParameter };

        private string? Raw(string name)
        {
            _read.Add(name);
            var all = values.GetValues(name);
            if (all == null) return null;
            if (all.Length > 1) throw new BadParameter($"'{name}' is given {all.Length} times");
            return all[0];
        }

        /// <summary>A text parameter; empty means not given.</summary>
        public string? Text(string name)
        {
            var v = Raw(name);
            if (string.IsNullOrEmpty(v)) return null;
            if (v.Length > MaxTextParameter) throw new BadParameter($"'{name}' is longer than {MaxTextParameter} characters");
            return v;
        }

        public int? Int(string name, int min, int max) => (int?)Long(name, min, max);

        public long? Long(string name, long min, long max)
        {
            var v = Raw(name);
            if (string.IsNullOrEmpty(v)) return null;
            if (!long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                throw new BadParameter($"'{name}' must be a whole number from {min} to {max}");
            return n;
        }

        public void Done()
        {
            foreach (string? key in values.AllKeys)
            {
                if (key == null) throw new BadParameter("a parameter has no name");
                if (!_read.Contains(key)) throw new BadParameter($"unknown parameter '{key}'");
            }
        }
    }
}

/// <summary>How the collector answers batches, shown on the delivery panel.</summary>
public readonly record struct DeliveryMode(int? ForcedStatus, double DelaySeconds, bool DropConnection);
