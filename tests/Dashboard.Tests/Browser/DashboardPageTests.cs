/*
 * Drives the dashboard page through Playwright and compares what it shows with what the game
 * printed and the collector recorded. The DashboardSite fixture plays the game and opens the
 * browser once for the class, while InitializeAsync opens a new page for each test and
 * DisposeAsync fails the test if that page recorded a problem. Tests post more events to the
 * shared collector, so its data grows as they run and each check must hold in any order. When the
 * fixture has a SkipReason there is no collector or browser, so each test must call Skip.If before
 * touching either.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Microsoft.Playwright;
using static FourSides.Dashboard.Tests.Batches;

namespace FourSides.Dashboard.Tests.Browser;

/// <summary>The dashboard's page in headless Chromium, over the events of a scripted headless game run.</summary>
[Collection(nameof(DashboardPageTests))]
[CollectionDefinition(nameof(DashboardPageTests), DisableParallelization = true)]
public sealed class DashboardPageTests(DashboardSite site) : IClassFixture<DashboardSite>, IAsyncLifetime
{
    /// <summary>The product's promise: a batch shows in the stream within this time of its arrival.</summary>
    private static readonly TimeSpan StreamPromise = TimeSpan.FromSeconds(2);
    private static readonly HttpClient Http = new();

    /// <summary>
    /// Stays null when the tests are skipped, which DisposeAsync checks for.
    /// </summary>
    private IPage _page = null!;
    /// <summary>
    /// Filled by Playwright's event handlers, which may run on another thread than the test, so
    /// each access locks the list.
    /// </summary>
    private readonly List<string> _consoleErrors = new();

    public async Task InitializeAsync()
    {
        // Returning quietly lets the test reach its own Skip.If and be reported as skipped, not
        // failed.
        if (site.SkipReason != null) return;
        _page = await site.Browser.NewPageAsync();
        // The handlers are attached before GotoAsync, so problems during the first load are
        // recorded too.
        _page.Console += (_, m) => { if (m.Type == "error") lock (_consoleErrors) _consoleErrors.Add(m.Text); };
        _page.PageError += (_, e) => { lock (_consoleErrors) _consoleErrors.Add(e); };
        _page.RequestFailed += (_, r) => { lock (_consoleErrors) _consoleErrors.Add("request failed: " + r.Url); };
        // The page loads nothing from outside this collector.
        string origin = site.Collector.DashboardAddress;
        _page.Request += (_, r) => { if (!r.Url.StartsWith(origin, StringComparison.Ordinal)) lock (_consoleErrors) _consoleErrors.Add("request outside the collector: " + r.Url); };
        await _page.GotoAsync(site.Collector.DashboardAddress);
        // Tests start only once both tables hold real rows. The data-level and data-id attributes
        // tell these from a placeholder such as the funnel's "empty" row.
        await _page.Locator("#funnel-table tbody tr[data-level]").First.WaitForAsync(new() { Timeout = 15_000 });
        await _page.Locator("#stream-table tbody tr[data-id]").First.WaitForAsync(new() { Timeout = 15_000 });
    }

    public async Task DisposeAsync()
    {
        if (_page == null) return;
        // Every test's page must have run without a console error, a script error, a failed request or one leaving the collector.
        lock (_consoleErrors) Assert.Empty(_consoleErrors);
        await _page.CloseAsync();
    }

    private async Task Send(params string[] events)
    {
        // Returns when the collector has answered, not when the page has drawn the events, so
        // callers still have to wait for the rows.
        using var res = await Http.PostBatchAsync(site.Collector.Endpoint, Batch(events));
        Assert.Equal(HttpStatusCode.OK, res.StatusCode);
    }

    /// <summary>
    /// Playwright waits for the cell to exist and throws if the selector matches more than one.
    /// </summary>
    private async Task<string> Cell(int level, string column) =>
        (await _page.Locator($"#funnel-table tbody tr[data-level='{level}'] td[data-col='{column}']").InnerTextAsync()).Trim();

    [SkippableFact]
    public async Task The_funnel_shows_the_runs_starts_wins_and_losses_per_level()
    {
        Skip.If(site.SkipReason != null, site.SkipReason);
        // The last finished level's events may still be in the game's store when the run ends: the levels before it.
        var outcomes = site.GameOutcomes.Select(l => DashboardSite.LevelLine().Match(l)).ToList();
        int lastLevel = int.Parse(outcomes[^1].Groups[1].Value);
        // All lines of the last level go, not just the final one: if the run ends with "level 7
        // lost", earlier losses of level 7 are dropped as well and only the other levels are
        // compared.
        outcomes = outcomes.Where(m => int.Parse(m.Groups[1].Value) != lastLevel).ToList();
        Assert.True(outcomes.Count >= 3, $"the run finished only {outcomes.Count} levels before its last");
        // Starts come from the collected events, because the game's own lines tell only of
        // finished levels. The level id sits in the value text, which needs a second parse.
        var starts = site.RunEvents.Where(e => e.GetProperty("event_type").GetString() == "start_level")
            .GroupBy(e => JsonDocument.Parse(e.GetProperty("value").GetString()!).RootElement.GetProperty("levelId").GetInt32())
            .ToDictionary(g => g.Key, g => g.Count());
        // A level has one line for each finished try, so its number can occur several times.
        foreach (var level in outcomes.Select(m => int.Parse(m.Groups[1].Value)).Distinct())
        {
            int wins = outcomes.Count(m => int.Parse(m.Groups[1].Value) == level && m.Groups[2].Value == "won");
            int losses = outcomes.Count(m => int.Parse(m.Groups[1].Value) == level && m.Groups[2].Value == "lost");
            Assert.Equal((starts[level].ToString(), wins.ToString(), losses.ToString()),
                (await Cell(level, "starts"), await Cell(level, "wins"), await Cell(level, "losses")));
            // The 100.0 forces a floating-point division: 2 wins and 1 loss give 66.67, shown as
            // 67%.
            Assert.Equal(wins + losses == 0 ? "–" : $"{Math.Round(100.0 * wins / (wins + losses))}%", await Cell(level, "win_rate"));
        }
        await SaveShots();
    }

    [SkippableFact]
    public async Task A_new_batch_shows_in_the_stream_within_two_seconds_without_reloading()
    {
        Skip.If(site.SkipReason != null, site.SkipReason);
        // A mark on the window object is lost when the document is replaced, so finding it at the
        // end proves that the page did not reload.
        await _page.EvaluateAsync("() => { window.__sameDocument = true; }");
        // A unique text keeps the row filter from matching a probe sent earlier.
        string probe = "probe-" + Guid.NewGuid().ToString("N");
        await Send(Event("dashboard_probe", probe));
        // The clock starts after the collector's answer, so the time of the POST itself is not
        // counted.
        var arrived = Stopwatch.StartNew();
        var row = _page.Locator("#stream-table tbody tr[data-type='dashboard_probe']").Filter(new() { HasText = probe });
        // Polled with a deadline: the row may show at once or at any moment up to the promise.
        await row.WaitForAsync(new() { Timeout = (float)StreamPromise.TotalMilliseconds });
        // The extra 100 ms allows for the overhead between the row's appearance and this reading
        // of the clock.
        Assert.True(arrived.Elapsed <= StreamPromise + TimeSpan.FromMilliseconds(100), $"shown {arrived.ElapsedMilliseconds} ms after the batch arrived");
        Assert.True(await _page.EvaluateAsync<bool>("() => window.__sameDocument === true"), "the page reloaded");
        // The newest event must stand at the top of the stream.
        Assert.Equal("dashboard_probe", await _page.Locator("#stream-table tbody tr[data-id]").First.GetAttributeAsync("data-type"));
    }

    [SkippableFact]
    public async Task Filters_by_event_type_and_by_installation_show_only_those_events()
    {
        Skip.If(site.SkipReason != null, site.SkipReason);
        const string other = "feedface-0000-4000-8000-000000000000";
        // This installation gets exactly two events, one start and one end, which the row counts
        // further down rely on.
        await Send(Start(900, installation: other), End(900, true, 9.5, installation: other)); // a level the run never reaches
        var rows = _page.Locator("#stream-table tbody tr[data-id]");

        // The extra one is the end_level sent above. A test that sends another end_level to the
        // shared collector would upset this count.
        int endLevels = site.RunEvents.Count(e => e.GetProperty("event_type").GetString() == "end_level") + 1;
        // Options of a closed list do not count as visible, so the wait asks only that the option
        // is in the document.
        await _page.Locator("#filter-type option[value='end_level']").WaitForAsync(new() { State = WaitForSelectorState.Attached, Timeout = 10_000 });
        await _page.SelectOptionAsync("#filter-type", "end_level");
        // The stream is expected to show at most 200 rows. Count and types are polled together
        // because the old rows may still be there just after the choice.
        await Until(async () => await rows.CountAsync() == Math.Min(endLevels, 200)
            && (await rows.EvaluateAllAsync<string[]>("rs => rs.map(r => r.dataset.type)")).All(t => t == "end_level"));

        await _page.Locator($"#filter-installation option[value='{other}']").WaitForAsync(new() { State = WaitForSelectorState.Attached, Timeout = 10_000 });
        await _page.SelectOptionAsync("#filter-installation", other);
        // Both filters now apply at once, leaving only the one end_level of this installation.
        await Until(async () => await rows.CountAsync() == 1);
        // 9.5 is the level time sent above, which shows that the row is the right one.
        Assert.Contains("9.5", await rows.First.InnerTextAsync());

        // The empty choice lifts the type filter while the installation filter stays, so the start
        // and the end both show.
        await _page.SelectOptionAsync("#filter-type", "");
        await Until(async () => await rows.CountAsync() == 2);
    }

    [SkippableFact]
    public async Task An_event_text_holding_markup_is_shown_as_text()
    {
        Skip.If(site.SkipReason != null, site.SkipReason);
        // Inserted as HTML, this would become a bold element with an id, and the literal tags
        // would be missing from the row's text.
        const string type = "<b id=\"injected-type\">bold</b>";
        // Both scripts would change the page's title if they ran, so the title check covers
        // execution and the id check covers stray elements.
        const string value = "<img id=\"injected\" src=x onerror=\"document.title='changed'\"><script>document.title='changed'</script>";
        await Send(Event(type, value));
        var row = _page.Locator("#stream-table tbody tr[data-id]").Filter(new() { HasText = "<b id=\"injected-type\">" });
        await row.WaitForAsync(new() { Timeout = 5_000 });
        Assert.Equal(type, (await row.Locator("[data-field='type']").InnerTextAsync()).Trim());
        // The title attribute is compared because it is expected to hold the whole value,
        // character for character.
        Assert.Equal(value, await row.Locator("[data-field='value']").GetAttributeAsync("title"));
        Assert.Equal(0, await _page.Locator("#injected, #injected-type").CountAsync());
        Assert.Equal("FourSides events", await _page.TitleAsync());
        // The type filter lists it as text too.
        await _page.Locator("#filter-type option").Filter(new() { HasText = "<b id=" }).WaitForAsync(new() { State = WaitForSelectorState.Attached, Timeout = 10_000 });
        Assert.Equal(0, await _page.Locator("#injected, #injected-type").CountAsync());
    }

    [SkippableFact]
    public async Task A_collector_with_a_token_serves_the_page_opened_with_it_and_the_pages_own_requests_carry_it()
    {
        Skip.If(site.SkipReason != null, site.SkipReason);
        const string token = "page-token-1234";
        var dir = Directory.CreateTempSubdirectory("foursides-dash-token-").FullName;
        try
        {
            using var log = new StringWriter();
            // A collector of its own, with its own files, leaves the shared one open to the other
            // tests. It is declared inside the try so that it is disposed before the finally block
            // deletes its folder.
            using var guarded = new FourSides.Collector.EventCollector(Path.Join(dir, "out.jsonl"), log: TextWriter.Synchronized(log))
            {
                StoreFile = Path.Join(dir, "out.db"), Dashboard = true, Token = token,
            };
            guarded.Start();
            // The refusal gets a separate page because its 401 would otherwise count among the
            // problems gathered below.
            var refusedPage = await site.Browser.NewPageAsync();
            try { Assert.Equal(401, (await refusedPage.GotoAsync(guarded.DashboardAddress))!.Status); }
            finally { await refusedPage.CloseAsync(); }

            var page = await site.Browser.NewPageAsync();
            var problems = new List<string>();
            page.Console += (_, m) => { if (m.Type == "error") lock (problems) problems.Add(m.Text + " " + m.Location); };
            page.PageError += (_, e) => { lock (problems) problems.Add(e); };
            // Records the status and address of each refused answer, so a failure names the
            // request that went without the token.
            page.Response += (_, r) => { if (r.Status >= 400) lock (problems) problems.Add(r.Status + " " + r.Url); };
            try
            {
                await page.GotoAsync(guarded.DashboardAddress + "?token=" + token);
                using (var res = await Http.PostBatchAsync(guarded.Endpoint + "?token=" + token, Batch([Event("token_probe", "through")])))
                    Assert.Equal(HttpStatusCode.OK, res.StatusCode);
                await page.Locator("#stream-table tbody tr[data-type='token_probe']").WaitForAsync(new() { Timeout = 5_000 });
                // This collector has received no level events, so the funnel is expected to show
                // its empty row.
                await page.Locator("#funnel-table tbody tr.empty").WaitForAsync(new() { Timeout = 5_000 });
                lock (problems) Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + log);
            }
            finally { await page.CloseAsync(); }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// The compiler fills in the last argument with the source text of the condition, so a failure
    /// message quotes the check that did not hold.
    /// </summary>
    private static async Task Until(Func<Task<bool>> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string? what = null)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // The condition is tried before the deadline is looked at, so it runs at least once, and
        // one that already holds returns without a delay.
        while (!await condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"{what} did not hold within 10 s");
            await Task.Delay(50);
        }
    }

    /// <summary>With <see cref="DashboardSite.ShotsVariable"/> set, saves the whole page and each panel.</summary>
    private async Task SaveShots()
    {
        var dir = Environment.GetEnvironmentVariable(DashboardSite.ShotsVariable);
        if (string.IsNullOrWhiteSpace(dir)) return;
        Directory.CreateDirectory(dir);
        await _page.WaitForTimeoutAsync(2500); // one more round of panel updates, so the charts hold the latest numbers
        await _page.ScreenshotAsync(new() { Path = Path.Join(dir, "page.png"), FullPage = true });
        // Each name is both the end of the panel's element id and the name of its image file, so
        // renaming a panel in the page means changing it here.
        foreach (var panel in new[] { "stream", "funnel", "losses", "sessions", "framerate", "delivery" })
            await _page.Locator($"#panel-{panel}").ScreenshotAsync(new() { Path = Path.Join(dir, $"{panel}.png") });
    }
}
