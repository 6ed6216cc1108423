using System.Diagnostics;
using System.Globalization;
using System.Text;
using FourSides.Engine;
using Zelvo.GameEventProto;

namespace FourSides.Bench;

/// <summary>
/// The cost of keeping one offline event in a full store of 500, as the sender keeps it: handed to the background
/// writer, which appends it and evicts the oldest in one transaction synced to disk.
/// persist_event_us: the median time the main thread spends handing one event over (goal at most 20).
/// persist_durable_us: the median time from the hand-over until the writer has it on disk.
/// persist_event_cold_us: the hand-over of an event that comes alone, long after the one before (the writer
/// sleeps then and must be woken), median of fewer samples.
/// persist_rewrite_ratio: persist_durable_us divided by the median time to rewrite the whole 500-event list as
/// one JSON file with a flush to disk (a temporary file renamed over the old one), side by side in one run;
/// lower is better.
/// </summary>
public sealed class PersistProbe : IProbe
{
    public int Order => 60;

    public IEnumerable<(string Name, string Value)> Run()
    {
        var dir = System.IO.Path.Join(System.IO.Path.GetTempPath(), "foursides-persist-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var (handUs, durableUs, rewriteUs, coldUs) = Measure(dir);
            return new[]
            {
                ("persist_event_us", handUs.ToString("0.0", CultureInfo.InvariantCulture)),
                ("persist_durable_us", durableUs.ToString("0.0", CultureInfo.InvariantCulture)),
                ("persist_event_cold_us", coldUs.ToString("0.0", CultureInfo.InvariantCulture)),
                ("persist_rewrite_ratio", (durableUs / rewriteUs).ToString("0.000", CultureInfo.InvariantCulture)),
            };
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static (double HandUs, double DurableUs, double RewriteUs, double ColdUs) Measure(string dir)
    {
        const int cap = GameEventSender.MaximumNumberOfEventsPersisted;
        const int samples = 201, coldSamples = 15;
        var events = JsonBatchData.Create(cap + samples + coldSamples + 50).Events;
        var list = new List<Event>(events.GetRange(0, cap));
        string jsonFile = System.IO.Path.Join(dir, "events.json");

        using (var fill = new GameEventStorage(dir + GameEventStorage.FileName, new MemoryLog()))
            if (!fill.SaveEvents(list)) throw new InvalidOperationException("The store could not be filled.");
        using var writer = new BackgroundWriter("persist probe");
        using var store = new EventStore(dir + GameEventStorage.FileName, writer, _ => null);
        var held = new Queue<long>(store.Load().Select(r => r.Id));
        long lastId = held.Max();
        int next = cap;
        long Hand(Event e)
        {
            var evicted = new[] { held.Dequeue() };
            held.Enqueue(++lastId);
            return store.Append(lastId, e, evicted);
        }
        // Warm-up of both paths.
        for (int i = 0; i < 25; i++)
        {
            if (!writer.WaitFor(Hand(events[next++]), TimeSpan.FromSeconds(10))) throw new InvalidOperationException("The writer stalled.");
            Rewrite(list, events[next - 1], jsonFile);
        }
        var hand = new double[samples];
        var durable = new double[samples];
        var rewrite = new double[samples];
        var sw = new Stopwatch();
        for (int i = 0; i < samples; i++)
        {
            var e = events[next++];
            sw.Restart();
            long ticket = Hand(e);
            hand[i] = sw.Elapsed.TotalMicroseconds;
            while (!store.IsDone(ticket)) Thread.SpinWait(20);
            durable[i] = sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            Rewrite(list, e, jsonFile);
            rewrite[i] = sw.Elapsed.TotalMicroseconds;
        }
        var cold = new double[coldSamples];
        int sleepMs = BackgroundWriter.WarmPolls * BackgroundWriter.WarmPollMilliseconds * 3;
        for (int i = 0; i < coldSamples; i++)
        {
            Thread.Sleep(sleepMs);
            sw.Restart();
            long ticket = Hand(events[next++]);
            cold[i] = sw.Elapsed.TotalMicroseconds;
            writer.WaitFor(ticket, TimeSpan.FromSeconds(10));
        }
        Array.Sort(cold);
        store.Close(new MemoryLog(), TimeSpan.FromSeconds(10));
        using (var check = new GameEventStorage(dir + GameEventStorage.FileName, new MemoryLog()))
            if (check.Count() != cap) throw new InvalidOperationException("The store did not hold the cap.");
        Array.Sort(hand);
        Array.Sort(durable);
        Array.Sort(rewrite);
        return (hand[samples / 2], durable[samples / 2], rewrite[samples / 2], cold[coldSamples / 2]);
    }

    /// <summary>The whole-list way: drop the oldest, append, encode all 500 and write them with a flush and a rename.</summary>
    private static void Rewrite(List<Event> list, Event e, string file)
    {
        list.RemoveAt(0);
        list.Add(e);
        SafeFile.WriteAllBytes(file, Encoding.UTF8.GetBytes(Event.ToJson(list)));
    }
}
