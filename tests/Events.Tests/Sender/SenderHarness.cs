using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using FourSides.Collector;
using FourSides.Engine;
using Microsoft.Extensions.Time.Testing;

namespace Zelvo.GameEventProto.Tests.Sender;

internal sealed class FakeReachability : IReachability
{
    public bool Reachable = true;
    public bool IsInternetReachable => Reachable;
}

internal sealed class FakeAttribution : IAttributionSdk
{
    public string? Id;
    /// <summary>
    /// One list in call order, arguments included, so a test can check both the sequence and the
    /// values passed.
    /// </summary>
    public List<string> Calls { get; } = new();
    public void SetIsDebug(bool debug) => Calls.Add("SetIsDebug:" + debug);
    public void InitSdk(string devKey, string appId) => Calls.Add($"InitSdk:{devKey}:{appId}");
    public void SetCustomerUserId(string customerUserId) => Calls.Add("SetCustomerUserId:" + customerUserId);
    public void StartSdk() => Calls.Add("StartSdk");
    public string? GetAttributionId() => Id;
}

internal sealed class FakeAdvertisingId : IAdvertisingIdService
{
    /// <summary>
    /// The request is accepted but not answered: the callback waits here until a test invokes it,
    /// which lets the test choose when and how the id arrives. A second request replaces the first
    /// callback.
    /// </summary>
    public Action<string?, bool, string?>? Pending;
    public bool RequestAdvertisingId(Action<string?, bool, string?> answer) { Pending = answer; return true; }
}

/// <summary>
/// A test world with the outside services replaced by fakes, the settings in memory pointing at a local
/// collector, a clock the test moves (<see cref="Clock"/>), a writer that does its work on the spot, and helpers
/// to make senders and read what arrived.
/// </summary>
internal sealed class SenderHarness : IDisposable
{
    public const string DevKey = "Qp7rTz2LmWn9XbKc4VdHsY";
    public const string AppKey = "a9Kd2LmQ7xTz4RbN8wYc3VhJ6pFs1GeU5nHq0ZtB7yMk2XvD4rCw9LjP3sAf6GuE";

    public TestWorld T { get; }
    public EventCollector Collector { get; }
    public FakeReachability Net { get; } = new();
    public FakeAttribution Attribution { get; } = new();
    public FakeAdvertisingId AdvertisingId { get; } = new();
    public string CollectorFile { get; }
    /// <summary>The event library's clock: it moves only when the test moves it (or auto-advances, when set).</summary>
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2027, 1, 1, 23, 0, 0, TimeSpan.Zero));
    /// <summary>The store's writer: every change is carried out as it is handed over, so nothing waits for a thread.</summary>
    public BackgroundWriter Writer { get; } = new("test writer", inline: true);
    // The collector's accepted events, as it hands them over (its file may be read half-written while it appends).
    private readonly ConcurrentQueue<string> _accepted = new();

    public SenderHarness(string? devKey = DevKey, string? endpoint = null, string? dataPath = null, float frameSeconds = 1f / 60f)
    {
        T = new TestWorld(frameSeconds: frameSeconds);
        if (dataPath != null) T.World.Services.DataFolder = new DataFolder(dataPath);
        CollectorFile = Path.Join(T.DataPath, "collected.jsonl");
        Collector = new EventCollector(CollectorFile);
        Collector.BatchAccepted += lines => { foreach (var l in lines) _accepted.Enqueue(l); };
        Collector.Start();
        T.World.Services.Set<TimeProvider>(Clock);
        T.World.Services.Set(Writer);
        AdvertisingIdUtils.Forget();
        T.World.Services.Set<IReachability>(Net);
        T.World.Services.Set<IAttributionSdk>(Attribution);
        T.World.Services.Set<IAdvertisingIdService>(AdvertisingId);
        T.World.Services.Set<ISocialSdk>(new DesktopSocialSdk());
        T.World.Services.Set<IAnalyticsSdk>(new DesktopAnalyticsSdk());
        T.World.Services.Set(new ApplicationIdentity("com.foursides.test", "2.0.1"));
        var resources = new MemoryResources();
        resources.Files["ZelvoEventSettingsPrototype"] = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["AppsFlyerConfig"] = new Dictionary<string, string> { ["AppsFlyerDevKey"] = devKey ?? "", ["AppleAppId"] = "" },
            ["EndPointUrlForDevelopment"] = endpoint ?? Collector.Endpoint,
            ["EndPointUrlForProduction"] = endpoint ?? Collector.Endpoint,
            ["PrototypeKey"] = "proto-key",
            ["AndroidXAppKey"] = AppKey,
            ["iOSXAppKey"] = "",
        }));
        T.World.Services.Resources = resources;
    }

    /// <summary>
    /// Joined as plain text, so the separator has to come from the folder path or the file name. It
    /// is worked out on each read and follows a replaced DataFolder.
    /// </summary>
    public string StorePath => (T.World.Services.DataFolder.Path) + GameEventStorage.FileName;

    /// <summary>A sender on a fresh object (alone, or with the wiring's siblings).</summary>
    public GameEventSender AddSender(bool wiring = false, string name = "events")
    {
        // Assigned inside the Build callback, which has to run before Build returns for the result
        // to be non-null.
        GameEventSender s = null!;
        T.Build(name, g =>
        {
            s = g.AddComponent<GameEventSender>();
            if (wiring)
            {
                g.AddComponent<ProtoTimeManagerBehavior>();
                g.AddComponent<FpsManagerBehavior>();
                g.AddComponent<ApplicationGraph>();
            }
        });
        return s;
    }

    /// <summary>Steps until the collector has been asked <paramref name="requests"/> times and the sender has read every answer.</summary>
    public void StepUntilRequests(GameEventSender s, int requests)
    {
        Until(() => Collector.Requests.Count >= requests && s.BatchesInFlight == 0);
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, the library's clock moving on by a frame's time with
    /// each. Frames go by without pause, except while a request is on the wire (the socket then gets real time);
    /// the test fails when it still does not hold after 15 s.
    /// </summary>
    public int Until(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(15)) Assert.Fail($"{what} did not hold within 15 s ({frames} frames).");
            T.Step();
            Clock.Advance(TimeSpan.FromSeconds(T.Host.FrameSeconds));
            frames++;
            if (Query.LiveRequests > 0) Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>The events of every accepted batch, in order of arrival.</summary>
    public List<JsonElement> Received() => _accepted.Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    public List<string> ReceivedTypes() => Received().Select(e => e.GetProperty("event_type").GetString()!).ToList();
    public List<string> ReceivedValues() => Received().Select(e => e.GetProperty("value").GetString()!).ToList();

    /// <summary>What a fresh look at the offline store finds (its own connection, as after a restart).</summary>
    public List<Event> Stored()
    {
        Assert.True(Writer.Flush(TimeSpan.FromSeconds(10)), "the writer finished what it was handed");
        using var s = new GameEventStorage(StorePath, new MemoryLog());
        return s.GetSavedEvents();
    }

    public static string Value(Event e) => e.StringFields.First(f => f.Key == "value").Value;

    /// <summary>Destroys every object (so senders close their store), then the collector and the world.</summary>
    public void Dispose()
    {
        // Only roots are destroyed directly, and ToList takes a snapshot because destroying
        // changes Objects. If a test has already disposed the world, Objects is empty and the loop
        // does nothing.
        foreach (var go in T.World.Objects.Where(o => o.Transform.Parent == null).ToList()) T.World.DestroyImmediate(go);
        Collector.Dispose();
        T.Dispose();
    }
}
