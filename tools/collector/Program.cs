/*
 * Runs the collector as a console program: it turns the command line into settings, builds one
 * EventCollector from them, starts it and prints where it listens and how it will answer. The main
 * thread then sleeps until Ctrl+C or process exit wakes it, prints the totals and returns, which
 * disposes the collector. Options are checked before the collector is built, so a bad command line
 * ends the run without opening a port or a file.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using FourSides.Collector.Dashboard;

namespace FourSides.Collector;

public static class Program
{
    /// <summary>
    /// The defaults and limits named in this text are written out again in Main, so a change to one
    /// needs the same change in the other.
    /// </summary>
    private const string Usage =
        "usage: dotnet run --project tools/collector -- [--port N] [--out FILE] [--status CODE] [--delay S] [--drop-connection]\n" +
        "                                               [--dashboard] [--db FILE] [--listen ADDRESS --token TOKEN]\n" +
        "  --port N       port to listen on (default 8765; 0 picks a free one)\n" +
        "  --out FILE     file the events are appended to, one JSON line each (default collected-events.jsonl)\n" +
        "  --status CODE  answer every valid batch with CODE instead of recording it (to try retries: 500, 429, 400)\n" +
        "  --delay S      record each batch, then wait S seconds before answering (a slow server)\n" +
        "  --drop-connection  record each batch, then drop the connection without answering\n" +
        "  --dashboard    also keep every event in a SQLite file and serve the events dashboard at the printed address\n" +
        "  --db FILE      the dashboard's SQLite file (default: the --out file with .db in place of its extension)\n" +
        "  --listen ADDRESS  listen on this address instead of 127.0.0.1 (0.0.0.0 for all); needs --token\n" +
        "  --token TOKEN  every request must carry TOKEN (header \"Authorization: Bearer TOKEN\" or X-Collector-Token,\n" +
        "                 or ?token=TOKEN in the address: the page and the game's endpoint can carry it there)\n" +
        "  A batch whose X-Batch-Id was recorded before is answered 200 and not recorded again.\n";

    // The variable the game reads its production endpoint from.
    private const string EndpointVariable = "FOURSIDES_EVENTS_ENDPOINT";

    /// <summary>
    /// Returns 0 after a normal stop or --help, 2 for a command line it rejects and 1 when the
    /// collector cannot start, so a calling script can tell the cases apart.
    /// </summary>
    public static int Main(string[] args)
    {
        int port = 8765;
        string output = "collected-events.jsonl";
        int? status = null;
        double delay = 0;
        bool drop = false;
        bool dashboard = false;
        string? db = null, token = null;
        IPAddress listen = IPAddress.Loopback;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Null at the last argument, which makes the guard of an option that needs a value
            // fail.
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            // A value that fails its guard falls through to default, so "--port 70000" is reported
            // as bad option '--port'. Cases that use up a value step i past it; when an option is
            // repeated, the last one wins.
            switch (a)
            {
                // NumberStyles.None admits digits alone, so a sign or a space is refused and the
                // lower bound of 0 needs no test.
                case "--port" when next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535:
                    port = p; i++; break;
                case "--out" when !string.IsNullOrWhiteSpace(next):
                    output = next!; i++; break;
                case "--status" when next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s is >= 100 and <= 599:
                    status = s; i++; break;
                // The invariant culture makes "1.5" mean the same on every machine, and NaN is
                // refused because it fails both comparisons.
                case "--delay" when next != null && double.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d >= 0 && d <= 3600:
                    delay = d; i++; break;
                case "--drop-connection":
                    drop = true; break;
                case "--dashboard":
                    dashboard = true; break;
                case "--db" when !string.IsNullOrWhiteSpace(next):
                    db = next!; dashboard = true; i++; break;
                case "--listen" when next != null && IPAddress.TryParse(next, out var address):
                    listen = address; i++; break;
                case "--token" when next != null && AccessGuard.IsValidToken(next):
                    token = next; i++; break;
                // Reached when the token is missing or the guard above refused it, so it must stay
                // below that case; it prints the token rule instead of the general message.
                case "--token":
                    Console.Error.Write("collector: bad --token: " + AccessGuard.TokenRule + "\n" + Usage); return 2;
                case "--help" or "-h":
                    Console.Write(Usage); return 0;
                default:
                    Console.Error.Write($"collector: bad option '{a}'\n" + Usage); return 2;
            }
        }

        // Tested after the loop because --listen and --token may come in either order.
        if (!IPAddress.IsLoopback(listen) && token == null)
        {
            Console.Error.Write($"collector: --listen {listen} is not loopback: give --token too, so that only those who have it are served\n" + Usage);
            return 2;
        }
        // With the default output this gives collected-events.db. Without the dashboard db stays
        // null, since --db also turns the dashboard on.
        if (dashboard) db ??= Path.ChangeExtension(output, ".db");

        using var collector = new EventCollector(output, port, log: Console.Out)
        {
            ForcedStatus = status, DelaySeconds = delay, DropConnection = drop,
            ListenAddress = listen, Token = token, StoreFile = db, Dashboard = dashboard,
        };
        // These failures have an outside cause, such as a port in use or a database with a newer
        // schema, and get one line of text; other exceptions escape with their stack trace.
        try { collector.Start(); }
        catch (Exception e) when (e is HttpListenerException or SocketException or Microsoft.Data.Sqlite.SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"collector: cannot start on {listen}:{port}: {e.Message}");
            return 1;
        }
        Console.WriteLine($"collector: listening on {collector.Endpoint}");
        Console.WriteLine($"collector: events are appended to {collector.OutputFile}");
        if (collector.Store != null) Console.WriteLine($"collector: events are kept in {collector.Store.FilePath}");
        // The token is shown as a placeholder, so its value does not end up in the console output.
        if (dashboard)
            Console.WriteLine(token == null
                ? $"collector: dashboard at {collector.DashboardAddress}"
                : $"collector: dashboard at {collector.DashboardAddress}?token=<the --token value>");
        if (token != null) Console.WriteLine("collector: every request must carry the token");
        if (status != null) Console.WriteLine($"collector: answering every batch with {status} (nothing is recorded)");
        if (delay > 0) Console.WriteLine($"collector: answering each batch {delay.ToString(CultureInfo.InvariantCulture)} s after recording it");
        if (drop) Console.WriteLine("collector: dropping the connection after recording each batch");
        Console.WriteLine("collector: point the game at it with:");
        Console.WriteLine($"  {EndpointVariable}={collector.Endpoint}{(token != null ? "?token=<the --token value>" : "")} dotnet run --project app");
        Console.WriteLine("collector: Ctrl+C stops it");
        Console.Out.Flush();

        using var stop = new ManualResetEventSlim();
        // Cancelling the default action keeps the process alive, so that Main can go on to print
        // the totals and dispose the collector.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
        stop.Wait();
        Console.WriteLine($"collector: {collector.BatchesAccepted} batches, {collector.EventsAccepted} events accepted, {collector.Refused} requests refused, {collector.DuplicateBatches} duplicate batches not recorded again");
        return 0;
    }
}
