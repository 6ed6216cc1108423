/*
 * Builds a world in which a GameEventSender can run against a collector on this machine while the
 * test controls reachability, attribution and the advertising id. The constructor registers the
 * fakes and in-memory settings, so it has to finish before AddSender attaches a sender. A test
 * then steps the world until requests have arrived, and reads the results from two places: the
 * collector's file for accepted events and the offline store for saved ones. Dispose takes the
 * objects down before the collector they talk to.
 */
using System.Text;
using System.Text.Json;
using FourSides.Collector;
using FourSides.Engine;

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
/// collector, and helpers to make senders and read what arrived.
/// </summary>
internal sealed class SenderHarness : IDisposable
{
    public const string DevKey = "Qp7rTz2LmWn9XbKc4VdHsY";
    public const string AppKey = "a9Ko3AoI8eNc6SdP9oIk2MgV5aCg7TlS1qSa6AzQ4lVk5QeI7kIo7VhV7rJv0DqK";

    public TestWorld T { get; }
    public EventCollector Collector { get; }
    public FakeReachability Net { get; } = new();
    public FakeAttribution Attribution { get; } = new();
    public FakeAdvertisingId AdvertisingId { get; } = new();
    public string CollectorFile { get; }

    public SenderHarness(string? devKey = DevKey, string? endpoint = null, string? dataPath = null, float frameSeconds = 1f / 60f)
    {
        T = new TestWorld(frameSeconds: frameSeconds);
        if (dataPath != null) T.World.Services.DataFolder = new DataFolder(dataPath);
        // Stays under T.DataPath even when dataPath has moved the services' data folder, so the
        // collected events and the offline store can lie in different folders.
        CollectorFile = Path.Join(T.DataPath, "collected.jsonl");
        Collector = new EventCollector(CollectorFile);
        Collector.Start();
        AdvertisingIdUtils.Forget();
        T.World.Services.Set<IReachability>(Net);
        T.World.Services.Set<IAttributionSdk>(Attribution);
        T.World.Services.Set<IAdvertisingIdService>(AdvertisingId);
        T.World.Services.Set<ISocialSdk>(new DesktopSocialSdk());
        T.World.Services.Set<IAnalyticsSdk>(new DesktopAnalyticsSdk());
        T.World.Services.Set(new ApplicationIdentity("com.foursides.test", "2.0.1"));
        // Both endpoints get the same address, so events reach the same place whichever one the
        // settings select. A null devKey is written as an empty text, not left out.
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
        // The count is a minimum over the collector's whole request list, not over this call:
        // after one request, pass 2 to wait for the next. The in-flight check is needed as well,
        // because a request is counted on arrival while its answer may still be unread.
        T.StepUntil(() => Collector.Requests.Count >= requests && s.BatchesInFlight == 0, TimeSpan.FromSeconds(15), TimeSpan.FromMilliseconds(2));
    }

    /// <summary>The events of every accepted batch, in order of arrival.</summary>
    public List<JsonElement> Received()
    {
        if (!File.Exists(CollectorFile)) return new List<JsonElement>();
        // Clone detaches each element from its JsonDocument, so the list stays usable without the
        // documents.
        return File.ReadAllLines(CollectorFile).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    public List<string> ReceivedTypes() => Received().Select(e => e.GetProperty("event_type").GetString()!).ToList();
    public List<string> ReceivedValues() => Received().Select(e => e.GetProperty("value").GetString()!).ToList();

    /// <summary>What a fresh look at the offline store finds (its own connection, as after a restart).</summary>
    public List<Event> Stored()
    {
        // Saved events pass through a shared background writer, so reading before it has drained
        // could miss some. A flush that takes over ten seconds fails the test.
        Assert.True(BackgroundWriter.Shared.Flush(TimeSpan.FromSeconds(10)), "the writer finished what it was handed");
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
