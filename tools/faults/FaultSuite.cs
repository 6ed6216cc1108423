using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using FourSides.Collector;
using Microsoft.Data.Sqlite;
using Zelvo.GameEventProto;

namespace FourSides.Faults;

/// <summary>
/// How one row treats the game: the server it meets (the collector under a setting, or a fault server in front of
/// it), how often it is killed, how many instances run at once on its data folder, what is done to its files.
/// </summary>
public sealed record FaultRow(string Name, Action<EventCollector>? Server = null, int Kills = 0, bool Offline = false,
    Action<string>? Damage = null, bool DamageAfterOfflineRun = false, bool Silent = false,
    Func<FaultEnvironment, FaultSetup>? Fault = null, int Instances = 1, bool TimeFirstRequest = false);

/// <summary>What a row's fault server is made with.</summary>
public sealed record FaultEnvironment(string CollectorEndpoint, X509Certificate2 Certificate);

/// <summary>A row's fault server, and the server a redirect points to (which must never be reached).</summary>
public sealed class FaultSetup : IDisposable
{
    public FaultSetup(FaultServer server, FaultServer? elsewhere = null, bool trustCertificate = false)
    {
        Server = server;
        Elsewhere = elsewhere;
        TrustCertificate = trustCertificate;
    }

    public FaultServer Server { get; }
    public FaultServer? Elsewhere { get; }
    /// <summary>The game is told to trust the suite's certificate (the server speaks HTTPS).</summary>
    public bool TrustCertificate { get; }

    public void Dispose()
    {
        Server.Dispose();
        Elsewhere?.Dispose();
    }
}

/// <summary>
/// What one row saw: events acknowledged as stored (tried), how many arrived, arrived twice, or never arrived; batches
/// sent again after a server had them; the most requests in a minute at the fault server; requests that carried the
/// key to another host; the game's peak memory; how long the first request took after start (where timed).
/// </summary>
public sealed record RowResult(string Name, int Runs, int Kills, int Tried, int Delivered, int Duplicates, int Lost, int Failures, string? Note,
    int Resent = 0, int? RequestsPerMinute = null, int KeysElsewhere = 0, long PeakMiB = 0, double? FirstRequestSeconds = null);

/// <summary>Options of a suite run.</summary>
public sealed record FaultOptions
{
    /// <summary>The game's FourSides.App.dll.</summary>
    public required string AppDll { get; init; }
    /// <summary>Where each row keeps its data folder, collector output and run logs.</summary>
    public required string WorkDir { get; init; }
    /// <summary>Kills per row in the short mode (rows ask for more in the full mode).</summary>
    public bool Short { get; init; }
    public int Seed { get; init; } = 20261223;
    /// <summary>Rows run side by side.</summary>
    public int Parallel { get; init; } = Math.Max(2, Environment.ProcessorCount / 3);
    /// <summary>Only rows whose name contains one of these (all when empty).</summary>
    public IReadOnlyList<string> Only { get; init; } = Array.Empty<string>();
    public TextWriter? Progress { get; init; }
}

/// <summary>
/// Plays the headless game (autoplay) against the local collector under faults and counts what arrived. Each
/// row starts from an empty data folder, runs the game a number of times and kills it (SIGKILL) at random
/// moments, and, where the row says so, damages one of the data files. Then it runs the game against a healthy
/// collector until the event store is empty. Every event the game acknowledged as stored is in the run's
/// journal (FOURSIDES_EVENTS_JOURNAL); an acknowledged event that never arrived is lost, one that arrived twice
/// is a duplicate. Goals: lost 0 and duplicates 0 in every row.
/// </summary>
public static class FaultSuite
{
    public static IReadOnlyList<FaultRow> Rows(bool shortMode)
    {
        int Times(int full) => shortMode ? 2 : full;
        return new FaultRow[]
        {
            new("healthy server, killed", Kills: Times(40)),
            new("--status 500, killed", c => c.ForcedStatus = 500, Times(10)),
            new("--status 429, killed", c => c.ForcedStatus = 429, Times(10)),
            new("--delay 3 (slow), killed", c => c.DelaySeconds = 3, Times(10)),
            new("--delay 30 (past the timeout), killed", c => c.DelaySeconds = 30, Times(10)),
            new("silent server, killed", Kills: Times(40), Silent: true),
            new("--drop-connection, killed", c => c.DropConnection = true, Times(10)),
            new("offline, killed", Kills: Times(10), Offline: true),
            new("store: garbage", Kills: Times(5), Damage: d => File.WriteAllText(Store(d), "this is not a database")),
            new("store: a directory", Kills: Times(5), Damage: d => { DeleteStore(d); Directory.CreateDirectory(Store(d)); }),
            new("store: a row without event_type", Kills: Times(5), Damage: InsertTypelessRow, DamageAfterOfflineRun: true),
            new("tracked data: wrong kind", Kills: Times(5), Damage: d => File.WriteAllText(Path.Join(d, ProtoDataStorageFile.FileName),
                "{\"version\":1,\"values\":{\"played_games\":{\"kind\":\"float\",\"value\":2.5},\"total_app_time\":{\"kind\":\"int\",\"value\":3}}}")),
            new("tracked data: garbage", Kills: Times(5), Damage: d => File.WriteAllText(Path.Join(d, ProtoDataStorageFile.FileName), "\u0001garbage")),
            new("installation id: garbage", Kills: Times(5), Damage: d => File.WriteAllText(d + InstallationIdProvider.FileName, "{not json")),
            new("preferences: garbage", Kills: Times(5), Damage: d => File.WriteAllText(Path.Join(d, "preferences.json"), "{\"values\":")),
            new("redirect 302 to a page answering 200 (HTTP)", Kills: Times(5), Fault: e => Redirect(e, 302, https: false)),
            new("redirect 307 to a page answering 200 (HTTP)", Kills: Times(5), Fault: e => Redirect(e, 307, https: false)),
            new("redirect 302 to a page answering 200 (HTTPS)", Kills: Times(5), Fault: e => Redirect(e, 302, https: true)),
            new("redirect 307 to a page answering 200 (HTTPS)", Kills: Times(5), Fault: e => Redirect(e, 307, https: true)),
            new("store: a 20 MB event", Kills: Times(3), Damage: d => InsertRows(d, 1, new string('x', 20 * 1024 * 1024)), DamageAfterOfflineRun: true),
            new("1 GB answer body, killed", Kills: Times(5), Fault: e => new FaultSetup(new FaultServer(_ => new FaultAnswer.Long(1L << 30, e.CollectorEndpoint)))),
            new("400 to everything, killed", Kills: Times(5), Fault: _ => new FaultSetup(new FaultServer(_ => new FaultAnswer.Status(400)))),
            new("503 with Retry-After: 0, killed", Kills: Times(3), Fault: _ => new FaultSetup(new FaultServer(_ =>
                new FaultAnswer.Status(503, new Dictionary<string, string> { ["Retry-After"] = "0" })))),
            new("two instances offline, killed", Kills: Times(10), Offline: true, Instances: 2),
            new("store: a foreign -wal", Kills: Times(3), Damage: PutForeignWal, DamageAfterOfflineRun: true),
            new("store: 100,000 rows", Kills: Times(3), Damage: d => InsertRows(d, 100_000, "old"), DamageAfterOfflineRun: true, TimeFirstRequest: true,
                Fault: e => new FaultSetup(new FaultServer(_ => new FaultAnswer.Forward(e.CollectorEndpoint)))),
        };
    }

    /// <summary>A server that answers every request with a redirect to a page elsewhere (another host), which answers 200.</summary>
    private static FaultSetup Redirect(FaultEnvironment e, int status, bool https)
    {
        var cert = https ? e.Certificate : null;
        var elsewhere = new FaultServer(_ => new FaultAnswer.Status(200, Body: "<html>a page</html>"), IPAddress.Parse("127.0.0.2"), cert);
        var server = new FaultServer(_ => new FaultAnswer.Status(status, new Dictionary<string, string> { ["Location"] = elsewhere.Origin + "/page" }), null, cert);
        return new FaultSetup(server, elsewhere, https);
    }

    private static readonly string[] OlderBuildType = { "event_type", "older_build" };

    /// <summary>Rows of an older build under ids below the game's own (so the game's newest events stay the newest).</summary>
    private static void InsertRows(string dataDir, int count, string value)
    {
        using var c = new SqliteConnection($"Data Source={Store(dataDir)};Pooling=False");
        c.Open();
        using var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO events (id, strings, booleans, longs) VALUES ($id, $s, '[[\"online\",false]]', '[[\"local_ts_millis\",1]]')";
        var id = cmd.Parameters.Add("$id", SqliteType.Integer);
        var texts = cmd.Parameters.Add("$s", SqliteType.Text);
        for (int i = 0; i < count; i++)
        {
            id.Value = -1_000_000 + i;
            // Each one its own (the suite counts identical events as duplicates).
            texts.Value = JsonSerializer.Serialize(new[] { OlderBuildType, new[] { "value", count == 1 ? value : value + "-" + i.ToString(CultureInfo.InvariantCulture) } });
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>Puts another store's "-wal" (a store with events of its own, caught mid-run) beside the row's store.</summary>
    private static void PutForeignWal(string dataDir)
    {
        string other = Path.Join(Path.GetDirectoryName(dataDir)!, "other-store.dat");
        using (var s = new GameEventStorage(other, new FourSides.Engine.MemoryLog()))
        {
            for (int i = 1; i <= 20; i++) s.Append(i, new Event.Builder("other_store", i.ToString(CultureInfo.InvariantCulture)).Build());
            File.Copy(other + "-wal", Store(dataDir) + "-wal", overwrite: true);
        }
    }

    /// <summary>The game built in the same configuration as the running code: app/bin/CONFIG/TFM/FourSides.App.dll of the repository.</summary>
    public static string DefaultAppDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = here.Name, config = here.Parent?.Name ?? "Debug";
        for (var d = here; d != null; d = d.Parent)
            if (File.Exists(Path.Join(d.FullName, "FourSides.sln")))
                return Path.Join(d.FullName, "app", "bin", config, tfm, "FourSides.App.dll");
        return Path.Join(AppContext.BaseDirectory, "FourSides.App.dll");
    }

    private static string Store(string dataDir) => dataDir + GameEventStorage.FileName;

    private static void DeleteStore(string dataDir)
    {
        foreach (var f in new[] { "", "-wal", "-shm" }) if (File.Exists(Store(dataDir) + f)) File.Delete(Store(dataDir) + f);
    }

    private static void InsertTypelessRow(string dataDir)
    {
        using var c = new SqliteConnection($"Data Source={Store(dataDir)};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO events (strings, booleans, longs) VALUES ('[[\"value\",\"no type\"]]', '[]', '[]')";
        cmd.ExecuteNonQuery();
    }

    public static List<RowResult> Run(FaultOptions o)
    {
        var rows = Rows(o.Short).Where(r => o.Only.Count == 0 || o.Only.Any(n => r.Name.Contains(n, StringComparison.OrdinalIgnoreCase))).ToList();
        var results = new RowResult?[rows.Count];
        Directory.CreateDirectory(o.WorkDir);
        System.Threading.Tasks.Parallel.For(0, rows.Count, new ParallelOptions { MaxDegreeOfParallelism = o.Parallel }, i =>
        {
            var r = RunRow(rows[i], o, i);
            results[i] = r;
            lock (o) o.Progress?.WriteLine($"faults: {r.Name}: tried {r.Tried}, delivered {r.Delivered}, duplicates {r.Duplicates}, lost {r.Lost}");
        });
        return results.Select(r => r!).ToList();
    }

    private static RowResult RunRow(FaultRow row, FaultOptions o, int index)
    {
        var random = new Random(o.Seed + index * 7919);
        string dir = Path.Join(o.WorkDir, $"row{index:00}");
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        string data = Path.Join(dir, "data");
        Directory.CreateDirectory(data);
        string journal = Path.Join(dir, "journal.jsonl");
        using var collector = new EventCollector(Path.Join(dir, "collected.jsonl"));
        collector.Start();
        var game = new GameRunner(o.AppDll, dir, data, collector.Endpoint, journal);
        using var setup = row.Fault?.Invoke(new FaultEnvironment(collector.Endpoint, SuiteCertificate.Value));
        if (setup is { TrustCertificate: true })
        {
            string cert = Path.Join(dir, "server.crt");
            File.WriteAllBytes(cert, SuiteCertificate.Value.RawData);
            game.TrustedCertificate = cert;
        }
        int failures = 0;
        var notes = new List<string>();

        void Clean(bool offline, int seconds)
        {
            var run = game.Run(random.Next(), seconds, offline, killAfter: null);
            if (!run.Ok) { failures++; notes.Add(run.Problem!); }
        }

        if (row.Damage != null)
        {
            // The files exist (and what was made so far has arrived) before one is damaged; counting starts after.
            Clean(row.DamageAfterOfflineRun, 20);
            if (!row.DamageAfterOfflineRun) Drain(game, random, ref failures, notes, data);
            if (!row.DamageAfterOfflineRun && File.Exists(journal)) File.Move(journal, journal + ".before");
            row.Damage(data);
        }

        row.Server?.Invoke(collector);
        using var silent = row.Silent ? new SilentServer() : null;
        string? endpoint = silent?.Endpoint ?? setup?.Server.Endpoint;
        double? firstRequest = null;
        if (row.TimeFirstRequest && setup != null)
        {
            // From the start of the process to the first request the server sees.
            var started = DateTime.UtcNow;
            var run = game.Run(random.Next(), 5, offline: false, killAfter: null, endpoint: endpoint);
            if (!run.Ok) { failures++; notes.Add(run.Problem!); }
            var first = setup.Server.Requests.FirstOrDefault();
            if (first != null) firstRequest = (first.Wall - started).TotalSeconds;
        }
        for (int i = 0; i < row.Kills; i++)
        {
            // A kill lands anywhere from start-up to well into play; instances side by side are killed each at its own moment.
            var seeds = Enumerable.Range(0, row.Instances).Select(_ => (Seed: random.Next(), After: random.Next(300, 7000))).ToList();
            var runs = new GameRunner.Outcome[seeds.Count];
            System.Threading.Tasks.Parallel.For(0, seeds.Count, j =>
                runs[j] = game.Run(seeds[j].Seed, 90, row.Offline, killAfter: TimeSpan.FromMilliseconds(seeds[j].After), endpoint: endpoint));
            foreach (var run in runs) if (!run.Ok) { failures++; notes.Add(run.Problem!); }
        }
        collector.ForcedStatus = null;
        collector.DelaySeconds = 0;
        collector.DropConnection = false;
        Drain(game, random, ref failures, notes, data);

        var journaled = Canonical(File.Exists(journal) ? File.ReadAllLines(journal).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("events")[0]) : Enumerable.Empty<JsonElement>())
            .GroupBy(e => e, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        var tried = journaled.Keys.ToHashSet(StringComparer.Ordinal);
        var deliveredAll = Canonical(File.Exists(collector.OutputFile) ? File.ReadAllLines(collector.OutputFile).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement) : Enumerable.Empty<JsonElement>()).ToList();
        var counts = deliveredAll.GroupBy(e => e, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        int delivered = tried.Count(e => counts.ContainsKey(e));
        // An event that arrived more often than it was stored is a duplicate. Two instances can make two events alike to
        // the byte (one installation id, one millisecond, the same counters): stored twice, they may arrive twice.
        int duplicates = counts.Sum(c => Math.Max(0, c.Value - (journaled.TryGetValue(c.Key, out var j) ? j : 1)));
        int lost = tried.Count - delivered;
        int resent = setup != null ? setup.Server.Resent + collector.DuplicateBatches : collector.DuplicateBatches;
        return new RowResult(row.Name, game.Runs, game.Kills, tried.Count, delivered, duplicates, lost, failures, notes.Count > 0 ? notes[0] : null,
            resent, setup?.Server.MostRequestsInAMinute(), setup?.Elsewhere?.KeysReceived ?? 0, game.PeakMiB, firstRequest);
    }

    /// <summary>Runs the game online against the healthy collector until its store is empty (a few runs at most).</summary>
    private static void Drain(GameRunner game, Random random, ref int failures, List<string> notes, string data)
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            var run = game.Run(random.Next(), 15, offline: false, killAfter: null);
            if (!run.Ok) { failures++; notes.Add(run.Problem!); }
            if (StoredCount(data) == 0) return;
        }
        notes.Add($"{StoredCount(data)} event(s) still stored after the drain runs");
    }

    private static int StoredCount(string data)
    {
        if (!File.Exists(Store(data))) return 0;
        using var s = new GameEventStorage(Store(data), new FourSides.Engine.MemoryLog());
        return s.Count();
    }

    private static readonly JsonWriterOptions Compact = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Each event as one canonical line (the collector's own form), so the journal and the collector compare.</summary>
    private static IEnumerable<string> Canonical(IEnumerable<JsonElement> events)
    {
        foreach (var e in events)
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, Compact)) e.WriteTo(w);
            yield return Encoding.UTF8.GetString(ms.ToArray());
        }
    }

    private static readonly Lazy<X509Certificate2> SuiteCertificate = new(FaultServer.MakeCertificate);

    /// <summary>
    /// The table: one row per fault, the figures in columns. "resent" counts batches a server got again after it had
    /// them; "req/min" the most requests at the fault server in any minute (rows without one: -); "keys elsewhere"
    /// requests that carried the key to a host a redirect named; "peak MiB" the game's largest resident memory;
    /// "first req s" how long after start the first request came (rows that time it).
    /// </summary>
    public static string Table(IReadOnlyList<RowResult> results)
    {
        var sb = new StringBuilder();
        int w = Math.Max(34, results.Max(r => r.Name.Length) + 2);
        sb.Append("fault".PadRight(w)).AppendLine("  runs  kills  tried  delivered  duplicates  lost  resent  req/min  keys elsewhere  peak MiB  first req s  failures");
        foreach (var r in results)
        {
            string perMinute = r.RequestsPerMinute?.ToString(CultureInfo.InvariantCulture) ?? "-";
            string first = r.FirstRequestSeconds is { } f ? f.ToString("0.00", CultureInfo.InvariantCulture) : "-";
            sb.Append(r.Name.PadRight(w))
              .Append(string.Create(CultureInfo.InvariantCulture,
                  $"{r.Runs,6} {r.Kills,6} {r.Tried,6} {r.Delivered,10} {r.Duplicates,11} {r.Lost,5} {r.Resent,7} {perMinute,8} {r.KeysElsewhere,15} {r.PeakMiB,9} {first,12} {r.Failures,9}"));
            if (r.Note != null) sb.Append("  (").Append(r.Note).Append(')');
            sb.AppendLine();
        }
        sb.Append("total".PadRight(w)).AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"{results.Sum(r => r.Runs),6} {results.Sum(r => r.Kills),6} {results.Sum(r => r.Tried),6} {results.Sum(r => r.Delivered),10} {results.Sum(r => r.Duplicates),11} {results.Sum(r => r.Lost),5} {results.Sum(r => r.Resent),7} {"",8} {results.Sum(r => r.KeysElsewhere),15} {results.Max(r => r.PeakMiB),9} {"",12} {results.Sum(r => r.Failures),9}"));
        return sb.ToString();
    }
}

/// <summary>Starts the headless game as its own process, and kills it (SIGKILL) when told to.</summary>
public sealed class GameRunner
{
    private readonly string _appDll, _dir, _data, _endpoint, _journal;
    private int _runs, _kills;
    private long _peak;
    public int Runs => Volatile.Read(ref _runs);
    public int Kills => Volatile.Read(ref _kills);
    /// <summary>The largest resident memory any run reached, in MiB.</summary>
    public long PeakMiB => Interlocked.Read(ref _peak) / (1024 * 1024);
    /// <summary>A certificate file the game trusts as its endpoint's (HTTPS fault servers), or null.</summary>
    public string? TrustedCertificate { get; set; }

    public GameRunner(string appDll, string dir, string data, string endpoint, string journal)
    {
        _appDll = appDll; _dir = dir; _data = data; _endpoint = endpoint; _journal = journal;
    }

    public readonly record struct Outcome(bool Ok, string? Problem);

    /// <summary>
    /// One run of <paramref name="seconds"/> of game time; killed after <paramref name="killAfter"/> of real time
    /// when given; posting to <paramref name="endpoint"/> in place of the row's collector when given.
    /// </summary>
    public Outcome Run(int seed, int seconds, bool offline, TimeSpan? killAfter, string? endpoint = null)
    {
        int n = Interlocked.Increment(ref _runs);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { _appDll, "--headless", "--autoplay", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--seed", (seed & 0x7FFFFFFF).ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        psi.Environment["FOURSIDES_DATA_DIR"] = _data;
        psi.Environment["FOURSIDES_EVENTS_ENDPOINT"] = endpoint ?? _endpoint;
        psi.Environment[EventStore.JournalVariable] = _journal;
        psi.Environment["FOURSIDES_OFFLINE"] = offline ? "1" : "0";
        psi.Environment["FOURSIDES_AUDIO"] = "0";
        psi.Environment.Remove(UsageDataSharing.EnvironmentVariable);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (TrustedCertificate != null) psi.Environment[Query.TrustedCertificateVariable] = TrustedCertificate;
        else psi.Environment.Remove(Query.TrustedCertificateVariable);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var stderr = new StringBuilder();
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        string? problem = null;
        if (killAfter is { } after && !WaitSampling(p, after))
        {
            p.Kill(); // SIGKILL: nothing runs in the game after this
            Interlocked.Increment(ref _kills);
            p.WaitForExit();
        }
        else if (!WaitSampling(p, TimeSpan.FromSeconds(120)))
        {
            p.Kill();
            p.WaitForExit();
            problem = $"run {n} stalled";
        }
        else
        {
            p.WaitForExit();
            if (p.ExitCode != 0) problem = $"run {n} exited with {p.ExitCode}";
        }
        string err;
        lock (stderr) err = stderr.ToString();
        File.WriteAllText(Path.Join(_dir, $"run{n:00}.log"), err);
        if (problem == null && err.Contains("stopped on an error", StringComparison.Ordinal)) problem = $"run {n} stopped on an error";
        if (problem == null && err.Contains("\n   at ", StringComparison.Ordinal)) problem = $"run {n} printed a stack trace";
        return new Outcome(problem == null, problem);
    }

    /// <summary>Waits for the process to end (false when it has not within <paramref name="limit"/>), noting its peak memory.</summary>
    private bool WaitSampling(Process p, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                p.Refresh();
                long peak = p.PeakWorkingSet64;
                long seen;
                while (peak > (seen = Interlocked.Read(ref _peak)) && Interlocked.CompareExchange(ref _peak, peak, seen) != seen) { }
            }
            catch (InvalidOperationException) { }
            var left = limit - clock.Elapsed;
            if (left <= TimeSpan.Zero) return p.HasExited;
            if (p.WaitForExit(left < TimeSpan.FromMilliseconds(100) ? left : TimeSpan.FromMilliseconds(100))) return true;
        }
    }
}

/// <summary>A server that takes every connection and reads what comes, and never answers nor keeps anything.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly System.Net.Sockets.TcpListener _listener = new(System.Net.IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<System.Net.Sockets.TcpClient> _held = new();

    public SilentServer()
    {
        _listener.Start();
        _ = Task.Run(Accept);
    }

    public string Endpoint => $"http://127.0.0.1:{((System.Net.IPEndPoint)_listener.LocalEndpoint).Port}/ev";

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            System.Net.Sockets.TcpClient c;
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false); }
            catch (Exception) { return; }
            lock (_held) _held.Add(c);
            _ = Task.Run(async () =>
            {
                var buffer = new byte[8192];
                try { while (await c.GetStream().ReadAsync(buffer, _stop.Token).ConfigureAwait(false) > 0) { } }
                catch (Exception) { }
            });
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_held) foreach (var c in _held) c.Dispose();
    }
}
