using System.Globalization;

namespace FourSides.App;

/// <summary>
/// The command line. Scenes and bots read it from the world's services
/// (<c>world.Services.Get&lt;AppOptions&gt;()</c>).
/// </summary>
public sealed class AppOptions
{
    public const string Usage = """
        Usage: FourSides [options]
          --headless         run without a window on the fixed-step host (1/60 s per frame)
          --seed N           seed the random generator with the integer N
          --frames N         stop after N frames
          --seconds S        stop after S seconds of game time
          --screenshot FILE  save the last frame as a PNG before exit (window only)
          --autoplay         let the game play itself
          --help             show this help and exit
        """;

    /// <summary>Let the game play itself.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The random generator's seed; null picks one from the clock.</summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Stop after this many seconds of game time.</summary>
    public double? Seconds { get; init; }
    /// <summary>PNG file for the last frame (window runs only).</summary>
    public string? Screenshot { get; init; }
    public bool Help { get; init; }

    /// <summary>Reads the command line; returns null and an error message when it is not valid.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        bool autoplay = false, headless = false, help = false;
        int? seed = null, frames = null; double? seconds = null; string? screenshot = null;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i], name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            if (name == "-h") name = "--help";
            if (!seen.Add(name) && IsKnown(name)) { error = $"option {name} is given more than once"; return null; }

            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (name)
            {
                case "--help": help = true; break;
                case "--headless": headless = true; break;
                case "--autoplay": autoplay = true; break;
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var s)) { error = $"--seed needs an integer, got {Show(v)}"; return null; }
                    seed = s; break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var f) || f < 1) { error = $"--frames needs a whole number of at least 1, got {Show(v)}"; return null; }
                    frames = f; break;
                }
                case "--seconds":
                {
                    var v = Value();
                    if (!double.TryParse(v, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0) { error = $"--seconds needs a positive number, got {Show(v)}"; return null; }
                    seconds = s; break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file name"; return null; }
                    screenshot = v; break;
                }
                default:
                    error = arg.StartsWith('-') ? $"unknown option {arg}" : $"unexpected argument {arg}";
                    return null;
            }
            if (inline != null && name is "--help" or "--headless" or "--autoplay") { error = $"{name} takes no value"; return null; }
        }
        if (headless && screenshot != null) { error = "--screenshot needs the window: it cannot be used with --headless"; return null; }
        return new AppOptions { Autoplay = autoplay, Seed = seed, Headless = headless, Frames = frames, Seconds = seconds, Screenshot = screenshot, Help = help };
    }

    private static bool IsKnown(string name) => name is "--help" or "--headless" or "--autoplay" or "--seed" or "--frames" or "--seconds" or "--screenshot";
    private static string Show(string? v) => v == null ? "nothing" : $"'{v}'";
}
