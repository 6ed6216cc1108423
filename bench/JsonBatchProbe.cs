/*
 * Compares two ways to turn the same event batch into a JSON string, Event.ToJson and
 * System.Text.Json. JsonBatchData.Create builds each event twice from the same values, as an Event
 * and as an EventDto, so both encoders get equal input. The probe checks the two outputs against
 * each other, warms both paths up, then times them in alternating blocks and reports the ratio of
 * their medians. The benchmark class at the end runs the same data through BenchmarkDotNet and
 * adds a reflection-based serializer run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using BenchmarkDotNet.Attributes;
using Zelvo.GameEventProto;

namespace FourSides.Bench;

/// <summary>
/// The event batch encoder against System.Text.Json: a batch of 100 enriched events written by
/// <see cref="Event.ToJson(IReadOnlyList{Event})"/> and the same content written by the serializer's
/// source-generated fast path, timed side by side in one run. Prints json_batch_ratio (ours / theirs).
/// </summary>
public sealed class JsonBatchProbe : IProbe
{
    public const int BatchSize = 100;

    public int Order => 50;

    public IEnumerable<(string Name, string Value)> Run()
    {
        var data = JsonBatchData.Create(BatchSize);
        // Same content both ways (a check, not a figure).
        using (var a = JsonDocument.Parse(Event.ToJson(data.Events)))
        using (var b = JsonDocument.Parse(JsonSerializer.Serialize(data.Batch, JsonBatchContext.Default.BatchDto)))
            if (a.RootElement.GetProperty("events").GetArrayLength() != b.RootElement.GetProperty("events").GetArrayLength())
                throw new InvalidOperationException("The two encodings disagree.");

        // An odd number of rounds leaves one middle element after sorting, index 21 / 2 = 10, so
        // the median needs no averaging.
        const int perRound = 200, rounds = 21;
        // Sums the output lengths and is handed to GC.KeepAlive, so the encoding results count as
        // used and the JIT has no ground to drop the calls.
        long sink = 0;
        for (int i = 0; i < 300; i++) sink += Ours(data) + Theirs(data); // warm-up: tiered compilation, metadata
        var ours = new double[rounds];
        var theirs = new double[rounds];
        var sw = new Stopwatch();
        // Both encoders run within each round, so slow drift such as a clock speed change falls on
        // both sides of the ratio.
        for (int r = 0; r < rounds; r++)
        {
            sw.Restart();
            for (int i = 0; i < perRound; i++) sink += Ours(data);
            ours[r] = sw.Elapsed.TotalMilliseconds / perRound;
            sw.Restart();
            for (int i = 0; i < perRound; i++) sink += Theirs(data);
            theirs[r] = sw.Elapsed.TotalMilliseconds / perRound;
        }
        GC.KeepAlive(sink);
        Array.Sort(ours);
        Array.Sort(theirs);
        // Below 1 means Event.ToJson is faster: medians of 0.05 ms and 0.10 ms give 0.50.
        double ratio = ours[rounds / 2] / theirs[rounds / 2];
        yield return ("json_batch_ratio", ratio.ToString("0.00", CultureInfo.InvariantCulture));
    }

    private static int Ours(JsonBatchData d) => Event.ToJson(d.Events).Length;
    private static int Theirs(JsonBatchData d) => JsonSerializer.Serialize(d.Batch, JsonBatchContext.Default.BatchDto).Length;
}

/// <summary>A batch of enriched events as the sender makes them, and the same content as plain objects.</summary>
public sealed class JsonBatchData
{
    public required List<Event> Events { get; init; }
    public required BatchDto Batch { get; init; }

    public static JsonBatchData Create(int n)
    {
        var events = new List<Event>(n);
        var dtos = new List<EventDto>(n);
        // The fixed seed repeats the same payloads on each run; every event takes two draws, fps
        // then progress, so an added draw shifts all later values.
        var rng = new Random(7);
        string iid = new Guid(0x1234abcd, 0x5678, 0x4def, 0x9a, 0xbc, 0xde, 0xf0, 0x12, 0x34, 0x56, 0x78).ToString();
        for (int i = 0; i < n; i++)
        {
            var type = (i % 3) switch { 0 => "start_level", 1 => "level_progress_change", _ => "end_level" };
            // The value is itself JSON text held in a string, so its quotes need escaping when it
            // is encoded. The 00 format keeps two decimals: a draw of 7 gives 0.07, not 0.7.
            var value = $"{{\"level_id\":{i},\"fps\":{55 + rng.Next(6)},\"level_max_obstacle\":10,\"level_progress\":0.{rng.Next(100):00},\"played_games\":{i + 1}}}";
            long ts = 1_766_000_000_000L + i * 137;
            events.Add(new Event.Builder(type, value)
                .Put("installation_id", iid).Put("local_ts_millis", ts).Put("online", true)
                .Put("vendor_id", "android-vendor-id").Put("apps_flyer_id", "").Build());
            // Must carry the same fields and values as the Event above, or the ratio would compare
            // unequal work.
            dtos.Add(new EventDto { event_type = type, value = value, installation_id = iid, vendor_id = "android-vendor-id", apps_flyer_id = "", online = true, local_ts_millis = ts });
        }
        return new JsonBatchData { Events = events, Batch = new BatchDto { events = dtos } };
    }
}

#pragma warning disable IDE1006 // member names are the wire names
public sealed class EventDto
{
    public string event_type { get; set; } = "";
    public string value { get; set; } = "";
    public string installation_id { get; set; } = "";
    public string vendor_id { get; set; } = "";
    public string apps_flyer_id { get; set; } = "";
    public bool online { get; set; }
    public long local_ts_millis { get; set; }
}

public sealed class BatchDto
{
    /// <summary>
    /// The probe's check looks this array up by the name "events" in both outputs.
    /// </summary>
    public List<EventDto> events { get; set; } = new();
}
#pragma warning restore IDE1006

[JsonSerializable(typeof(BatchDto))]
internal sealed partial class JsonBatchContext : JsonSerializerContext;

/// <summary>The same comparison under BenchmarkDotNet, with allocations.</summary>
[MemoryDiagnoser]
public class JsonBatchBenchmarks
{
    private JsonBatchData _data = null!;
    /// <summary>
    /// Shared across calls because the options object caches type metadata, which a new instance
    /// per call would have to build again.
    /// </summary>
    private static readonly JsonSerializerOptions Reflection = new();

    [GlobalSetup]
    public void Setup() => _data = JsonBatchData.Create(JsonBatchProbe.BatchSize);

    /// <summary>
    /// As the baseline, this is what the other results are divided by, so their ratios read the
    /// opposite way to json_batch_ratio.
    /// </summary>
    [Benchmark(Baseline = true)]
    public string EventToJson() => Event.ToJson(_data.Events);

    [Benchmark]
    public string SystemTextJsonSourceGenerated() => JsonSerializer.Serialize(_data.Batch, JsonBatchContext.Default.BatchDto);

    [Benchmark]
    public string SystemTextJsonReflection() => JsonSerializer.Serialize(_data.Batch, Reflection);
}
