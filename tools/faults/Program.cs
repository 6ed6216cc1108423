/*
 * Runs the fault suite from the command line: parses the options, hands them to FaultSuite.Run and
 * turns the row results into a table and an exit code. Progress goes to standard error and the
 * table to standard output, so the table can be piped alone. The code is 0 when the rows met their
 * goals, 1 when one did not, and 2 when a bad option or a missing game kept the suite from
 * starting.
 */
using System.Globalization;

namespace FourSides.Faults;

public static class Program
{
    private const string Usage =
        "usage: dotnet run --project tools/faults -- [--short] [--only TEXT]... [--parallel N] [--seed N] [--work DIR] [--app FILE]\n" +
        "  --short       two kills per row (the form CI runs); without it the rows kill 3 to 40 times\n" +
        "  --only TEXT   run only the rows whose name holds TEXT (repeatable)\n" +
        "  --parallel N  rows run side by side (default: a third of the cores, at least 2)\n" +
        "  --seed N      seed of the kill moments and the game seeds\n" +
        "  --work DIR    where the rows keep their data folders, collector output and run logs (default: a temporary folder)\n" +
        "  --app FILE    the game's FourSides.App.dll (default: app/bin/<this tool's configuration>/net10.0)\n" +
        "Prints one table: tried, delivered, duplicates, lost, resent, req/min, keys elsewhere, peak MiB, first req s per row;\n" +
        "exits 1 when a row lost or doubled an event, sent the key elsewhere, or a run failed.\n";

    public static int Main(string[] args)
    {
        bool shortMode = false;
        var only = new List<string>();
        // Main passes its own parallel and seed, so these defaults override those in FaultOptions;
        // keep the two alike. 12 cores give 4, 4 cores give 2.
        int parallel = Math.Max(2, Environment.ProcessorCount / 3);
        int seed = 20261223;
        string? work = null;
        string app = FaultSuite.DefaultAppDll();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Null after the last argument, so an option without its value fails its guard below
            // and ends in default.
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                case "--short": shortMode = true; break;
                case "--only" when !string.IsNullOrWhiteSpace(next): only.Add(next!); i++; break;
                // "--parallel 0" parses but fails p >= 1, so it is reported as a bad option. The
                // extra i++ steps over the value.
                case "--parallel" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p >= 1: parallel = p; i++; break;
                case "--seed" when int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s): seed = s; i++; break;
                case "--work" when !string.IsNullOrWhiteSpace(next): work = next; i++; break;
                case "--app" when !string.IsNullOrWhiteSpace(next): app = next!; i++; break;
                case "--help" or "-h": Console.Write(Usage); return 0;
                default: Console.Error.Write($"faults: bad option '{a}'\n" + Usage); return 2;
            }
        }
        if (!File.Exists(app)) { Console.Error.WriteLine($"faults: the game is not at {app} (build it, or give --app)"); return 2; }
        // Must be read before the next line fills work in: a folder the caller named is kept, a
        // temporary one deleted.
        bool keep = work != null;
        work ??= Path.Join(Path.GetTempPath(), "foursides-faults-" + Guid.NewGuid().ToString("N"));
        try
        {
            var results = FaultSuite.Run(new FaultOptions { AppDll = app, WorkDir = work, Short = shortMode, Parallel = parallel, Seed = seed, Only = only, Progress = Console.Error });
            Console.Write(FaultSuite.Table(results));
            // Resent batches, request rate and peak memory are only shown; they do not change the
            // exit code.
            return results.All(r => r.Lost == 0 && r.Duplicates == 0 && r.KeysElsewhere == 0 && r.Failures == 0) ? 0 : 1;
        }
        finally
        {
            // An IOException here, such as from a file still in use, must not replace the suite's
            // result or its own exception.
            if (!keep) try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }
}
