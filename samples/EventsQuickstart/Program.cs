using FourSides.Engine;
using Zelvo.GameEventProto;

// Reports a few events from a plain console program, on the engine's headless host, to the local collector:
//   dotnet run --project tools/collector -- --port 8765 --out /tmp/events.jsonl
//   dotnet run --project samples/EventsQuickstart [-- http://127.0.0.1:8765/ev]
// The endpoint and keys ship in Resources/ZelvoEventSettingsPrototype.json; an endpoint given here overrides it.

string endpoint = args.Length > 0 ? args[0] : "http://127.0.0.1:8765/ev";
string data = Path.Combine(Path.GetTempPath(), "events-quickstart");

// Set-up: a world with the settings file and a data folder of its own, and the sender on an object of it.
using var world = new World();
world.Services.Resources = new FolderResources(Path.Combine(AppContext.BaseDirectory, "Resources"));
world.Services.DataFolder = new DataFolder(data);
world.Services.Settings = RunSettings.Defaults with { EventsEndpoint = endpoint, Offline = false };
var sender = new GameObject("Events").AddComponent<GameEventSender>();
var host = new HeadlessHost(world);

// Free events: a type and a value.
sender.SendEvent("quickstart_hello", "1");
sender.SendEvent("quickstart_button", "play");

// The game events need the tracked play data: the wiring's two companions and its Init, once.
var wiring = sender.GameObject;
wiring.AddComponent<ProtoTimeManagerBehavior>();
wiring.AddComponent<FpsManagerBehavior>();
var graph = wiring.AddComponent<ApplicationGraph>();
host.Step();
graph.Init(LogLevel.Release, criticalFpsLimit: 30);
sender.SendStartLevelEvent(1, 0, 0);
host.RunSeconds(2f); // two seconds of play
sender.SendEndLevelEvent(1, win: true);

Console.WriteLine($"events-quickstart: sending to {endpoint} (data in {data})");
var deadline = DateTime.UtcNow.AddSeconds(30);
int Unsent() => sender.PendingEvents.Count + sender.PersistedEvents.Count + sender.BatchesInFlight;
while (Unsent() > 0 && DateTime.UtcNow < deadline)
{
    host.Step();
    Thread.Sleep(5); // the POST runs on the network; let real time pass between frames
}

int left = Unsent();
world.ApplicationQuit();
if (left > 0)
{
    Console.WriteLine($"events-quickstart: {left} event(s) not delivered yet (kept in the store for the next run); is the collector running at {endpoint}?");
    return 1;
}
Console.WriteLine("events-quickstart: every event was delivered (the collector answered 2xx); see the collector's --out file");
return 0;
