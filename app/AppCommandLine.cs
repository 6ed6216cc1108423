/*
 * Turns the raw command-line arguments into an AppOptions object, or into a single error sentence
 * and null. Static fields declare the options, and each valued one carries a reader that converts
 * and checks its text. Parse first scans the raw arguments for switches given a value, then runs
 * the library's parser, then has Problem choose the one error to report, and only after that reads
 * values out. The same option table feeds the usage text and filters the spelling suggestions. The
 * static fields depend on one another, so their textual order matters.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;
using FourSides.Engine;
using FourSides.Scenes;

namespace FourSides.App;

/// <summary>
/// The app's options on System.CommandLine. Each option carries its usage line and its check, so an option
/// added to <see cref="All"/> is listed by <c>--help</c>, validated, and offered when a name is misspelt.
/// </summary>
internal static class AppCommandLine
{
    /// <summary>The most characters of a bad argument an error message repeats.</summary>
    public const int MaxEcho = 80;

    /// <summary>
    /// Contract for the value readers: on success they return true and set value. On failure they
    /// return false, and a null problem makes Valued compose the general "needs ..., got ..."
    /// sentence, while a non-null problem is reported in its place.
    /// </summary>
    private delegate bool Reader<T>(string text, out T? value, out string? problem);

    /// <summary>What each valued option needs, for "--frames needs a whole number of at least 1, got 'x'".</summary>
    private static readonly Dictionary<string, string> NeedsText = new(StringComparer.Ordinal);

    /// <summary>
    /// Static initialisers run from top to bottom. The option fields must stay below NeedsText,
    /// which building a valued option writes to, and above All, which would otherwise capture
    /// nulls.
    /// </summary>
    private static readonly Option<bool> HeadlessOption = Flag("--headless", "run without a window on the fixed-step host (1/60 s per frame)");
    /// <summary>
    /// The nullable type lets "not given" (null) differ from a real value such as 0, which is a
    /// valid seed.
    /// </summary>
    private static readonly Option<int?> SeedOption = Valued<int?>("--seed", "N", "seed the random generator with the integer N", "an integer", ReadSeed);
    private static readonly Option<int?> FramesOption = Valued<int?>("--frames", "N", "stop after N frames", "a whole number of at least 1", ReadFrames);
    private static readonly Option<double?> SecondsOption = Valued<double?>("--seconds", "S", "stop after S seconds of game time", "a positive number", ReadSeconds);
    private static readonly Option<string?> ScreenshotOption = Valued<string?>("--screenshot", "FILE", "save the last frame as a PNG before exit (window only)", "a file name", ReadScreenshot);
    private static readonly Option<WindowSize?> SizeOption = Valued<WindowSize?>("--size", "WxH", "open the window W by H pixels (default 1280x720)", $"a size WxH, each side {WindowSize.Smallest} to {WindowSize.Largest}, such as 1280x720", ReadSize);
    private static readonly Option<string?> SceneOption = Valued<string?>("--scene", "NAME", $"open the scene NAME first ({string.Join(", ", SceneCatalog.Names)})", "a scene name", ReadScene);
    private static readonly Option<string?> AutoplayOption = AutoplayModeOption();
    private static readonly Option<string?> DataDirOption = Valued<string?>("--data-dir", "DIR", "keep the game's files in the folder DIR (or FOURSIDES_DATA_DIR); --headless and --autoplay runs use a fresh temporary folder otherwise", "a folder name", ReadDataDir);
    private static readonly Option<bool> VerboseOption = Flag("--verbose", "log everything, the tracked-data and debug lines too (or FOURSIDES_LOG=debug)");
    private static readonly Option<bool> VersionOption = Flag("--version", "print the version and the commit it was built from, and exit");
    private static readonly Option<bool> HelpOption = Flag("--help", "show this help and exit", "-h");

    /// <summary>Every option, in the order the usage lists them.</summary>
    private static readonly Option[] All = { HeadlessOption, SeedOption, FramesOption, SecondsOption, ScreenshotOption, SizeOption, SceneOption, AutoplayOption, DataDirOption, VerboseOption, VersionOption, HelpOption };

    /// <summary>
    /// Built from All, so it has to be initialised after it.
    /// </summary>
    private static readonly RootCommand Root = BuildRoot();

    // No response files (@file) and no POSIX bundling: every argument means what it says.
    private static readonly ParserConfiguration Config = new() { ResponseFileTokenReplacer = null, EnablePosixBundling = false };

    /// <summary>
    /// Built once when the class is initialised, from All and RunSettings.Variables; it must stay
    /// below All.
    /// </summary>
    public static readonly string Usage = BuildUsage();

    /// <summary>
    /// Returns options with a null error, or null with an error; never both set. Help and Version
    /// are only reported as flags here, so acting on them is left to the caller, and a bad argument
    /// beside --help still yields an error.
    /// </summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Looks at the raw arguments before parsing, so "--headless=true" gets this message ahead
        // of whatever the parser would make of it.
        error = FlagWithValue(args);
        if (error != null) return null;

        var result = Root.Parse(args, Config);
        error = Problem(result);
        if (error != null) return null;

        // Reached only when Problem found nothing, so no reader has rejected its text. Autoplay is
        // set by the option's presence, whichever mode was given; the two mode flags compare the
        // parsed text, and "best" leaves both false.
        var options = new AppOptions
        {
            Headless = result.GetValue(HeadlessOption),
            Seed = result.GetValue(SeedOption),
            Size = result.GetValue(SizeOption) ?? WindowSize.Default,
            Frames = result.GetValue(FramesOption),
            Seconds = result.GetValue(SecondsOption),
            Screenshot = result.GetValue(ScreenshotOption),
            Scene = result.GetValue(SceneOption),
            Autoplay = result.GetResult(AutoplayOption) != null,
            AutoplayRandom = result.GetValue(AutoplayOption) == "random",
            AutoplayIdle = result.GetValue(AutoplayOption) == "idle",
            DataDir = result.GetValue(DataDirOption),
            Verbose = result.GetValue(VerboseOption),
            Help = result.GetValue(HelpOption),
            Version = result.GetValue(VersionOption),
        };
        // A rule between two options, which no single reader can check because each sees only its
        // own text.
        if (options.Headless && options.Screenshot != null) { error = "--screenshot needs the window: it cannot be used with --headless"; return null; }
        return options;
    }

    /// <summary>The first thing wrong with a parsed command line, as one sentence; null when it is good.</summary>
    private static string? Problem(ParseResult result)
    {
        // Errors are looked for in the order of All, not in the order typed: with both --seed and
        // --frames lacking a value, --seed is the one reported.
        foreach (var option in All)
        {
            var r = result.GetResult(option);
            if (r == null) continue;
            // Counts how often the name itself was written: "--seed 1 --seed 2" gives 2. Without
            // this check the readers would quietly take the last value.
            if (r.IdentifierTokenCount > 1) return $"option {option.Name} is given more than once";
            // A bare "--seed" has no tokens and reports "--seed needs an integer, got nothing".
            // --autoplay has a minimum of zero values, so it passes here.
            if (option.Arity.MinimumNumberOfValues > 0 && r.Tokens.Count == 0) return $"{option.Name} needs {Needs(option)}, got nothing";
        }
        // Checked before the parser's own error list, so a stray or misspelt argument gets this
        // wording. Only the first one is named.
        if (result.UnmatchedTokens.Count > 0)
        {
            string token = result.UnmatchedTokens[0];
            // "foo" is an unexpected argument, "--sed" an unknown option. After "--" a leading
            // dash means nothing, so "-- --sed" is an unexpected argument too.
            if (!token.StartsWith('-') || AfterDoubleDash(result, token)) return $"unexpected argument {Clip(token)}";
            var suggestions = Suggestions(result, token);
            return suggestions.Count == 0
                ? $"unknown option {Clip(token)}"
                : $"unknown option {Clip(token)} (did you mean {string.Join(" or ", suggestions)}?)";
        }
        // What remains includes the messages the readers added through AddError; the first is
        // enough, as one sentence is reported.
        return result.Errors.Count > 0 ? result.Errors[0].Message : null;
    }

    /// <summary>Whether <paramref name="token"/> came after "--", where nothing is an option.</summary>
    private static bool AfterDoubleDash(ParseResult result, string token)
    {
        bool after = false;
        // Tokens are matched by text, so the first token equal to the argument decides: if the
        // same text stands both before and after "--", the answer is false.
        foreach (var t in result.Tokens)
        {
            if (t.Type == TokenType.DoubleDash) after = true;
            else if (t.Value == token) return after;
        }
        return false;
    }

    /// <summary>A switch written as <c>--name=value</c> (or <c>--name:value</c>).</summary>
    private static string? FlagWithValue(IReadOnlyList<string> args)
    {
        foreach (var arg in args)
        {
            // Arguments behind "--" are not options, so the scan ends there.
            if (arg == "--") break;
            // Cuts at the first '=' or ':'. For "--headless=true" the cut is 10 and the name
            // "--headless", whose maximum of zero values triggers the message. "--size=800x600"
            // passes because --size accepts a value.
            int cut = arg.IndexOfAny(['=', ':']);
            if (cut < 0 || !arg.StartsWith("--", StringComparison.Ordinal)) continue;
            string name = arg[..cut];
            foreach (var option in All)
                if (option.Arity.MaximumNumberOfValues == 0 && option.Name == name) return $"{name} takes no value";
        }
        return null;
    }

    /// <summary>The option names the parser's typo correction offers for an unknown <paramref name="token"/>.</summary>
    private static List<string> Suggestions(ParseResult result, string token)
    {
        // The suggestions are recovered from the text the library's error action prints: the
        // action is run with its output captured in a StringWriter, and the printed lines are then
        // searched. An empty list means no suggestion was recognised, and Problem leaves out the
        // "did you mean" part.
        var found = new List<string>();
        if (result.Action is not ParseErrorAction action) return found;
        // Help is switched off so that its option lines do not mix with the corrections in the
        // captured text.
        action.ShowHelp = false;
        action.ShowTypoCorrections = true;
        var text = new StringWriter();
        // Both streams go to the same writer, so nothing of this run reaches the console.
        result.Invoke(new InvocationConfiguration { Output = text, Error = text, EnableDefaultExceptionHandler = false });
        bool inList = false;
        foreach (var raw in text.ToString().Split('\n'))
        {
            string line = raw.Trim();
            // The list is expected under a line that opens with the quoted token. It ends at the
            // first blank line or line not starting with "--", so this loop depends on the
            // library's message layout.
            if (line.StartsWith($"'{token}'", StringComparison.Ordinal)) { inList = true; continue; }
            if (!inList) continue;
            if (line.Length == 0 || !line.StartsWith("--", StringComparison.Ordinal)) break;
            // Keeps only exact names from All, so other printed text cannot be offered as an
            // option.
            if (All.Any(o => o.Name == line)) found.Add(line);
        }
        return found;
    }

    /// <summary>
    /// <c>--autoplay</c> plays the best offer of every group; <c>--autoplay=random</c> (or <c>--autoplay random</c>)
    /// picks sides at random; <c>--autoplay=idle</c> touches to start and never swipes.
    /// </summary>
    private static Option<string?> AutoplayModeOption()
    {
        // ZeroOrOne allows both the bare option and one with a mode. The bare form is turned into
        // "best" by the parser function below.
        var option = new Option<string?>("--autoplay")
        {
            Description = "let the game play itself: the best offer of every group, =random for random sides, =idle to never swipe",
            HelpName = "[=random|idle]",
            Arity = ArgumentArity.ZeroOrOne,
        };
        NeedsText["--autoplay"] = "nothing, 'best', 'random' or 'idle'";
        option.CustomParser = r =>
        {
            if (r.Tokens.Count == 0) return "best";
            string text = r.Tokens[^1].Value;
            if (text is "best" or "random" or "idle") return text;
            r.AddError($"--autoplay takes nothing, 'best', 'random' or 'idle', got {Show(text)}");
            return null;
        };
        return option;
    }

    /// <summary>
    /// Zero arity keeps a switch from taking the next argument, so the "true" in "--headless true"
    /// is left over and reported as unexpected. FlagWithValue recognises switches by this same
    /// arity.
    /// </summary>
    private static Option<bool> Flag(string name, string description, params string[] aliases) =>
        new(name, aliases) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>
    /// Builds an option and, as a side effect, records its needs text under its name, so Problem
    /// and the failed-reader message below describe the requirement in the same words.
    /// </summary>
    private static Option<T> Valued<T>(string name, string helpName, string description, string needs, Reader<T> read)
    {
        var option = new Option<T>(name) { HelpName = helpName, Description = description, Arity = ArgumentArity.ExactlyOne };
        NeedsText[name] = needs;
        option.CustomParser = r =>
        {
            // With no token the reader gets an empty text; Problem reports the missing value
            // itself before it looks at the parser's errors.
            string text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            if (read(text, out var value, out var problem)) return value;
            r.AddError(problem ?? $"{name} needs {needs}, got {Show(text)}");
            return default;
        };
        return option;
    }

    private static string Needs(Option option) => NeedsText.TryGetValue(option.Name, out var n) ? n : "a value";

    /// <summary>
    /// Accepts "-5" and "+5", but not spaces, separators or decimals. A number outside the int
    /// range, such as 2147483648, also fails.
    /// </summary>
    private static bool ReadSeed(string text, out int? value, out string? problem)
    {
        problem = null;
        bool ok = int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v);
        value = ok ? v : null;
        return ok;
    }

    /// <summary>
    /// Digits only: "+5" and "-5" fail in the parse, and "0" fails the lower bound.
    /// </summary>
    private static bool ReadFrames(string text, out int? value, out string? problem)
    {
        problem = null;
        bool ok = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 1;
        value = ok ? v : null;
        return ok;
    }

    /// <summary>
    /// The finite check is needed because the parse itself accepts "NaN" and "Infinity"; zero and
    /// negative times are refused as well.
    /// </summary>
    private static bool ReadSeconds(string text, out double? value, out string? problem)
    {
        problem = null;
        // Float takes a sign, a decimal point and an exponent (1e3), but no thousands separator (1,5 is not 1.5).
        bool ok = double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v > 0;
        value = ok ? v : null;
        return ok;
    }

    /// <summary>
    /// Checks the path while the command line is read, so a mistyped folder is reported before the
    /// run rather than at its end. The full path serves only these checks; the value stays as
    /// typed.
    /// </summary>
    private static bool ReadScreenshot(string text, out string? value, out string? problem)
    {
        value = null; problem = null;
        // A value that looks like an option is a forgotten file name, not a file called "--autoplay".
        if (string.IsNullOrWhiteSpace(text) || text.StartsWith("--", StringComparison.Ordinal)) return false;
        string full;
        try { full = System.IO.Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"--screenshot needs a usable file name, got {Show(text)}";
            return false;
        }
        if (Directory.Exists(full)) { problem = $"--screenshot needs a file name, got the folder {Show(text)}"; return false; }
        string? folder = System.IO.Path.GetDirectoryName(full);
        // The folder part is null or empty when the path has no parent, and then there is nothing
        // to check.
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
        {
            problem = $"--screenshot: the folder {Show(folder)} does not exist";
            return false;
        }
        value = text;
        return true;
    }

    /// <summary>
    /// Refuses an existing file but accepts a folder that does not exist yet. Unlike ReadScreenshot
    /// it returns the full path, so a later change of the current directory does not move the
    /// folder.
    /// </summary>
    private static bool ReadDataDir(string text, out string? value, out string? problem)
    {
        value = null; problem = null;
        // A value that looks like an option is a forgotten folder name, not a folder called "--autoplay".
        if (string.IsNullOrWhiteSpace(text) || text.StartsWith("--", StringComparison.Ordinal)) return false;
        string full;
        try { full = System.IO.Path.GetFullPath(text); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = $"--data-dir needs a usable folder name, got {Show(text)}";
            return false;
        }
        if (File.Exists(full)) { problem = $"--data-dir needs a folder, got the file {Show(text)}"; return false; }
        value = full;
        return true;
    }

    /// <summary>
    /// Sets no problem of its own, so a refused size gets the general sentence with the limits from
    /// SizeOption.
    /// </summary>
    private static bool ReadSize(string text, out WindowSize? value, out string? problem)
    {
        problem = null;
        value = WindowSize.TryParse(text, out var size) ? size : null;
        return value != null;
    }

    /// <summary>
    /// Yields the name the catalogue returns, not the typed text, and on failure lists the valid
    /// scenes.
    /// </summary>
    private static bool ReadScene(string text, out string? value, out string? problem)
    {
        value = SceneCatalog.Find(text);
        problem = value == null ? $"unknown scene {Show(text)}; the scenes are: {string.Join(", ", SceneCatalog.Names)}" : null;
        return value != null;
    }

    /// <summary>
    /// RootCommand starts with help and version options and a directive of its own. They are
    /// cleared so that only the options in All exist and --help and --version arrive as plain
    /// flags.
    /// </summary>
    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("FourSides");
        root.Options.Clear();
        root.Directives.Clear();
        foreach (var option in All) root.Options.Add(option);
        return root;
    }

    /// <summary>
    /// Two passes: the left column, such as "--seed N" or "--help, -h", is built first, because its
    /// longest entry plus two spaces sets where the descriptions start.
    /// </summary>
    private static string BuildUsage()
    {
        var left = All.Select(o => (o.HelpName == null ? o.Name : $"{o.Name} {o.HelpName}") + string.Concat(o.Aliases.Select(a => ", " + a))).ToArray();
        int width = left.Max(l => l.Length) + 2;
        var text = new StringBuilder("Usage: FourSides [options]");
        for (int i = 0; i < All.Length; i++)
            text.Append('\n').Append("  ").Append(left[i].PadRight(width)).Append(All[i].Description);
        AppendVariables(text);
        return text.ToString();
    }

    /// <summary>The environment variables, from the list the settings are read by, so the two cannot differ.</summary>
    private static void AppendVariables(StringBuilder text)
    {
        text.Append("\n\nEnvironment variables (a value that cannot be used is named in one line, and its default is used):");
        // The left column and RunSettings.Variables are paired by index below, so both must keep
        // the same order.
        var left = RunSettings.Variables.Select(v => $"{v.Name}={v.Form}").ToArray();
        int width = left.Max(l => l.Length) + 2;
        for (int i = 0; i < left.Length; i++)
            text.Append('\n').Append("  ").Append(left[i].PadRight(width)).Append(RunSettings.Variables[i].Meaning);
    }

    /// <summary>A bad value as an error repeats it: quoted, at most <see cref="MaxEcho"/> characters.</summary>
    private static string Show(string? value) => value == null ? "nothing" : $"'{Clip(value)}'";

    /// <summary>At most <see cref="MaxEcho"/> characters of outside text, control characters shown as '?'.</summary>
    internal static string Clip(string text)
    {
        // The extra 24 leaves room for the length note: a text of 100 characters becomes 80 of
        // them followed by "... (100 characters)", which is 20 more.
        var sb = new StringBuilder(Math.Min(text.Length, MaxEcho) + 24);
        // Replacing control characters keeps a line break inside an argument from splitting the
        // error message.
        for (int i = 0; i < text.Length && i < MaxEcho; i++) sb.Append(char.IsControl(text[i]) ? '?' : text[i]);
        if (text.Length > MaxEcho) sb.Append(CultureInfo.InvariantCulture, $"... ({text.Length} characters)");
        return sb.ToString();
    }
}
