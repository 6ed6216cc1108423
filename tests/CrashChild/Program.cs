using System.Globalization;
using FourSides.Engine;
using Zelvo.GameEventProto;

// Usage: CrashChild STORE_FILE
// Hands events numbered on from the last stored one to the background writer, the way the sender does, and
// prints each number on its own line once the writer has acknowledged it (it is then on disk). It runs until
// it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CrashChild STORE_FILE");
    return 2;
}

var log = new ConsoleLog(Console.Error);
using var writer = new BackgroundWriter("crash child writer");
using var store = new EventStore(args[0], writer);
var saved = store.Load();
long next = 1;
if (saved.Count > 0)
{
    foreach (var f in saved[^1].Event.LongFields)
        if (f.Key == "seq") next = f.Value + 1;
}
// The oldest rows past the cap go, as the sender drops them.
var held = new Queue<long>(saved.Select(r => r.Id));
long lastId = saved.Count > 0 ? saved[^1].Id : 0;
var stdout = Console.Out;
var onTheirWay = new Queue<(long Ticket, long Seq)>();
// The writer's thread is running before the first event comes.
writer.WaitFor(writer.Enqueue(static _ => { }), TimeSpan.FromSeconds(30));
Console.WriteLine("ready " + next.ToString(CultureInfo.InvariantCulture));
while (true)
{
    var e = new Event.Builder("crash_probe", next.ToString(CultureInfo.InvariantCulture))
        .Put("installation_id", "00000000-0000-4000-8000-000000000000")
        .Put("online", false)
        .Put("seq", next)
        .Build();
    long[]? evicted = null;
    if (held.Count >= GameEventSender.MaximumNumberOfEventsPersisted) evicted = new[] { held.Dequeue() };
    long id = ++lastId;
    held.Enqueue(id);
    onTheirWay.Enqueue((store.Append(id, e, evicted), next));
    if (onTheirWay.Count >= 1 && !store.Flush(TimeSpan.FromSeconds(30))) return 1;
    while (onTheirWay.Count > 0 && store.IsDone(onTheirWay.Peek().Ticket))
    {
        stdout.WriteLine(onTheirWay.Dequeue().Seq.ToString(CultureInfo.InvariantCulture));
        stdout.Flush();
    }
    store.Update(log, () => Array.Empty<StoredRow>());
    if (store.IsUnavailable) return 1;
    next++;
}
