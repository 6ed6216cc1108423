using System.Globalization;
using FourSides.Engine;
using Zelvo.GameEventProto;

// Usage: CrashChild STORE_FILE
// Appends events numbered on from the last stored one, one transaction each, and prints each number on its own
// line once its append has returned. It runs until it is killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CrashChild STORE_FILE");
    return 2;
}

var log = new ConsoleLog(Console.Error);
using var storage = new GameEventStorage(args[0], log);
var saved = storage.GetSavedEvents();
long next = 1;
if (saved.Count > 0)
{
    foreach (var f in saved[^1].LongFields)
        if (f.Key == "seq") next = f.Value + 1;
}
var stdout = Console.Out;
Console.WriteLine("ready " + next.ToString(CultureInfo.InvariantCulture));
while (true)
{
    var e = new Event.Builder("crash_probe", next.ToString(CultureInfo.InvariantCulture))
        .Put("installation_id", "00000000-0000-4000-8000-000000000000")
        .Put("online", false)
        .Put("seq", next)
        .Build();
    if (!storage.PersistEvent(e, GameEventSender.MaximumNumberOfEventsPersisted)) return 1;
    stdout.WriteLine(next.ToString(CultureInfo.InvariantCulture));
    stdout.Flush();
    next++;
}
