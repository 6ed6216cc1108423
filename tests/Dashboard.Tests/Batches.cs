/*
 * Builds the JSON a collector receives from the game and the requests that carry it. Start and End
 * write an event's value as JSON text and hand it to Event, which adds the enrichment; Batch joins
 * such lines into one body, and Post or PostBatchAsync sends it on its way.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace FourSides.Dashboard.Tests;

/// <summary>Events and batches as the game sends them, for feeding a collector.</summary>
internal static class Batches
{
    /// <summary>
    /// Events built without an installation share this one, so a test that filters by installation
    /// must pass another.
    /// </summary>
    public const string Installation = "11111111-2222-4333-8444-555555555555";

    /// <summary>One enriched event line: the two texts, then the sender's enrichment.</summary>
    public static string Event(string type, string value, string installation = Installation, long ts = 1_700_000_000_000) =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["event_type"] = type, ["value"] = value, ["installation_id"] = installation, ["vendor_id"] = "android-vendor-id",
            ["apps_flyer_id"] = "", ["online"] = true, ["local_ts_millis"] = ts,
        });

    /// <summary>
    /// The value is JSON held in a string: Event serializes it again and escapes its quotes, so a
    /// reader has to parse twice.
    /// </summary>
    public static string Start(int level, long ts = 1_700_000_000_000, string installation = Installation, int fps = 59) =>
        Event("start_level", $$"""{"levelId":{{level}},"level_max_obstacle":0,"level_max_bonus":0,"total_soft_currency":0,"fps":{{fps}},"played_games":1,"total_app_time":0.0,"total_played_time":0.0,"total_nb_obstacle":0,"total_nb_bonus":0}""", installation, ts);

    /// <summary>
    /// The invariant culture keeps the decimal point on any machine, and 0.0### writes one to four
    /// decimals: 9.5 stays 9.5 and 10 becomes 10.0. The win flag is spelled out because formatting
    /// a bool gives "True", which is not JSON.
    /// </summary>
    public static string End(int level, bool win, double levelTime, double progress = 0, long ts = 1_700_000_000_000, string installation = Installation, int fps = 59) =>
        Event("end_level", string.Create(CultureInfo.InvariantCulture,
            $$"""{"levelId":{{level}},"win":{{(win ? "true" : "false")}},"level_progress":{{progress:0.0###}},"level_score":0,"level_obstacle":0,"level_bonus":0,"total_soft_currency":0,"fps":{{fps}},"played_games":1,"total_app_time":0.0,"total_played_time":0.0,"level_time":{{levelTime:0.0###}},"total_nb_obstacle":0,"total_nb_bonus":0}"""),
            installation, ts);

    /// <summary>
    /// The events are joined as they stand, so each must already be a complete JSON object; an
    /// empty sequence gives {"events":[]}.
    /// </summary>
    public static string Batch(IEnumerable<string> events) => "{\"events\":[" + string.Join(",", events) + "]}";

    /// <summary>A POST of <paramref name="body"/> with the game's five headers and a batch id.</summary>
    public static HttpRequestMessage Post(string endpoint, string body, string? batchId = null)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = new StringContent(body, Encoding.UTF8) };
        // StringContent starts out as text/plain with a charset; this replaces both with the bare
        // JSON type.
        req.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        req.Headers.TryAddWithoutValidation("X-Device-Type", "android");
        req.Headers.TryAddWithoutValidation("X-App-Version", "1.0");
        req.Headers.TryAddWithoutValidation("X-App-Key", "key");
        req.Headers.TryAddWithoutValidation("User-Agent", "FourSides.App-android-1.0");
        // Each call gets a new id unless one is passed; pass the same id twice to repeat a batch.
        req.Headers.TryAddWithoutValidation("X-Batch-Id", batchId ?? Guid.NewGuid().ToString());
        return req;
    }

    /// <summary>Sends the <see cref="Post"/> of <paramref name="body"/> and hands back the answer; the request is released once sent.</summary>
    public static async Task<HttpResponseMessage> PostBatchAsync(this HttpClient http, string endpoint, string body, string? batchId = null)
    {
        using var req = Post(endpoint, body, batchId);
        // The await holds the request open until the send is over; returning the task directly
        // would dispose the request too early. The caller disposes the response.
        return await http.SendAsync(req);
    }
}
