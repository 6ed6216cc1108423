using System.Diagnostics;
using System.Globalization;
using System.Text;
using FourSides.Engine;
using Zelvo.GameEventProto;

namespace FourSides.Bench;

/// <summary>
/// The cost of keeping one offline event. persist_event_us: the median time to persist one event into a full
/// store of 500 (one transaction that appends it and evicts the oldest, synced to disk). persist_rewrite_ratio:
/// that time divided by the median time to rewrite the whole 500-event list as one JSON file with a flush to
/// disk (a temporary file renamed over the old one), measured side by side in one run; lower is better.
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
            var (persistUs, rewriteUs) = Measure(dir);
            return new[]
            {
                ("persist_event_us", persistUs.ToString("0.0", CultureInfo.InvariantCulture)),
                ("persist_rewrite_ratio", (persistUs / rewriteUs).ToString("0.000", CultureInfo.InvariantCulture)),
            };
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static (double PersistUs, double RewriteUs) Measure(string dir)
    {
        const int cap = GameEventSender.MaximumNumberOfEventsPersisted;
        const int samples = 201;
        var events = JsonBatchData.Create(cap + samples + 50).Events;
        var list = new List<Event>(events.GetRange(0, cap));
        string jsonFile = System.IO.Path.Join(dir, "events.json");

        using var store = new GameEventStorage(dir + GameEventStorage.FileName, new MemoryLog());
        if (!store.SaveEvents(list)) throw new InvalidOperationException("The store could not be filled.");
        int next = cap;
        // Warm-up of both paths.
        for (int i = 0; i < 25; i++)
        {
            store.PersistEvent(events[next++], cap);
            Rewrite(list, events[next - 1], jsonFile);
        }
        var persist = new double[samples];
        var rewrite = new double[samples];
        var sw = new Stopwatch();
        for (int i = 0; i < samples; i++)
        {
            var e = events[next++];
            sw.Restart();
            store.PersistEvent(e, cap);
            persist[i] = sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            Rewrite(list, e, jsonFile);
            rewrite[i] = sw.Elapsed.TotalMicroseconds;
        }
        if (store.Count() != cap) throw new InvalidOperationException("The store did not hold the cap.");
        Array.Sort(persist);
        Array.Sort(rewrite);
        return (persist[samples / 2], rewrite[samples / 2]);
    }

    /// <summary>The whole-list way: drop the oldest, append, encode all 500 and write them with a flush and a rename.</summary>
    private static void Rewrite(List<Event> list, Event e, string file)
    {
        list.RemoveAt(0);
        list.Add(e);
        SafeFile.WriteAllBytes(file, Encoding.UTF8.GetBytes(Event.ToJson(list)));
    }
}
