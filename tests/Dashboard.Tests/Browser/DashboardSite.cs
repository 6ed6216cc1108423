using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using FourSides.Collector;
using Microsoft.Playwright;

namespace FourSides.Dashboard.Tests.Browser;

/// <summary>
/// A collector with its dashboard, fed by a scripted headless game run, and a headless Chromium driven by
/// Playwright. Made once for the browser tests. Without a Chromium on the machine the tests are skipped,
/// saying how to get one; Playwright never downloads a browser of its own here.
/// </summary>
public sealed partial class DashboardSite : IAsyncLifetime
{
    /// <summary>Names a Chromium (or Chrome) executable to use instead of the one found on PATH.</summary>
    public const string ChromiumVariable = "FOURSIDES_CHROMIUM";
    /// <summary>Names a folder the browser tests save a screenshot of each panel into.</summary>
    public const string ShotsVariable = "FOURSIDES_DASHBOARD_SHOTS";
    private const int GameSeconds = 200, Seed = 11;

    private readonly string _dir = Directory.CreateTempSubdirectory("foursides-dash-browser-").FullName;
    private IPlaywright? _playwright;

    public string? SkipReason { get; private set; }
    public EventCollector Collector { get; private set; } = null!;
    public IBrowserContext Browser { get; private set; } = null!;
    /// <summary>The game's own lines for each finished level ("level n won ..." or "level n lost").</summary>
    public IReadOnlyList<string> GameOutcomes { get; private set; } = [];
    /// <summary>The events the collector recorded from the run, as JSON objects.</summary>
    public IReadOnlyList<JsonElement> RunEvents { get; private set; } = [];

    public async Task InitializeAsync()
    {
        var chromium = FindChromium();
        if (chromium == null)
        {
            SkipReason = $"No Chromium found: install Debian's chromium (apt-get install chromium) or set {ChromiumVariable} to a Chromium executable.";
            return;
        }
        Collector = new EventCollector(Path.Join(_dir, "collected.jsonl"))
        {
            StoreFile = Path.Join(_dir, "collected.db"), Dashboard = true,
        };
        Collector.Start();
        await RunGameAsync();

        _playwright = await Playwright.CreateAsync();
        Browser = await _playwright.Chromium.LaunchPersistentContextAsync(Path.Join(_dir, "browser-profile"), new BrowserTypeLaunchPersistentContextOptions
        {
            ExecutablePath = chromium,
            Headless = true,
            Args = ["--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update", "--disable-sync"],
            ViewportSize = new ViewportSize { Width = 1400, Height = 1000 },
        });
    }

    public async Task DisposeAsync()
    {
        if (_playwright != null)
        {
            await Browser.CloseAsync();
            _playwright.Dispose();
        }
        Collector?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A Chromium from the setting, else the first on PATH.</summary>
    public static string? FindChromium()
    {
        var set = Environment.GetEnvironmentVariable(ChromiumVariable);
        if (!string.IsNullOrWhiteSpace(set)) return File.Exists(set) ? set : null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            foreach (var name in new[] { "chromium", "chromium-browser" })
            {
                var candidate = Path.Join(dir, name);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    private async Task RunGameAsync()
    {
        var journal = Path.Join(_dir, "journal.jsonl");
        var app = FourSides.Faults.FaultSuite.DefaultAppDll();
        if (!File.Exists(app)) throw new FileNotFoundException("The game's build is missing; build app/ first.", app);
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(app)!,
        };
        foreach (var a in new[] { app, "--headless", "--autoplay", "--seconds", GameSeconds.ToString(), "--seed", Seed.ToString() })
            psi.ArgumentList.Add(a);
        psi.Environment["FOURSIDES_EVENTS_ENDPOINT"] = Collector.Endpoint;
        psi.Environment["FOURSIDES_DATA_DIR"] = Path.Join(_dir, "game-data");
        psi.Environment["FOURSIDES_OFFLINE"] = "0";
        psi.Environment["FOURSIDES_EVENTS_JOURNAL"] = journal;
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = await game.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromMinutes(3));
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
        if (game.ExitCode != 0) throw new InvalidOperationException($"The headless game exited with {game.ExitCode}: {await stderr}");
        GameOutcomes = stdout.Split('\n').Select(l => l.Trim()).Where(l => LevelLine().IsMatch(l)).ToList();

        // Every event the game stored reaches the collector: wait for the last batch with a deadline.
        int stored = File.Exists(journal) ? File.ReadAllLines(journal).Count(l => l.Length > 0) : 0;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (Collector.EventsAccepted < stored && DateTime.UtcNow < deadline) await Task.Delay(50);
        if (Collector.EventsAccepted < stored)
            throw new InvalidOperationException($"The collector got {Collector.EventsAccepted} of the {stored} events the game stored.");
        RunEvents = File.ReadAllLines(Collector.OutputFile).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [GeneratedRegex(@"^level (\d+) (won|lost)\b")]
    public static partial Regex LevelLine();

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
