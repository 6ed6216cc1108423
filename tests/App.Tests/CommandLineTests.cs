/*
 * Tests the app's command line on two levels. Some tests call AppOptions.Parse directly and
 * compare the option values or the error it gives. The others go through the Run helper, which
 * calls Program.Run in this process with its own string writers and returns the exit code and both
 * outputs. A test can pass Run a callback that receives the World, to redirect its data folder,
 * keep a reference for later checks, draw a random number or add a component. Where a data folder
 * is set, it is a uniquely named one under the temp folder, deleted in a finally block.
 */
using FourSides.App;
using FourSides.Engine;

namespace FourSides.App.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// In the expected values, null means that the option was not given. The rows also pin the
    /// spelling rules: a value may follow a space, '=' or ':', seconds may use an exponent (2.5E-1
    /// gives 0.25), and a scene name comes back in lower case (LEVEL gives "level").
    /// </summary>
    [Theory]
    [InlineData("", false, false, null, null, null, null, null)]
    [InlineData("--headless --frames 600", true, false, null, 600, null, null, null)]
    [InlineData("--seed -7 --autoplay", false, true, -7, null, null, null, null)]
    [InlineData("--seconds 2.5 --seed 12", false, false, 12, null, 2.5, null, null)]
    [InlineData("--screenshot shot.png --frames 300 --autoplay", false, true, null, 300, null, "shot.png", null)]
    [InlineData("--frames=5 --seed=3", false, false, 3, 5, null, null, null)]
    [InlineData("--seconds 1e3", false, false, null, null, 1000.0, null, null)]
    [InlineData("--seconds 2.5E-1 --frames:4", false, false, null, 4, 0.25, null, null)]
    [InlineData("--scene demo --headless", true, false, null, null, null, null, "demo")]
    [InlineData("--scene=LEVEL", false, false, null, null, null, null, "level")]
    public void Good_command_lines_give_their_options(string line, bool headless, bool autoplay, int? seed, int? frames, double? seconds, string? screenshot, string? scene)
    {
        var o = AppOptions.Parse(Split(line), out var error);
        // Checked before the options, so that a refused line fails with the parser's own reason
        // rather than with a null object.
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(headless, o.Headless);
        Assert.Equal(autoplay, o.Autoplay);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(seconds, o.Seconds);
        Assert.Equal(screenshot, o.Screenshot);
        Assert.Equal(scene, o.Scene);
        Assert.False(o.Help);
    }

    /// <summary>
    /// Each reason is only a fragment of the expected line. Several rows are edge cases of a valid
    /// form: 99999999999 does not fit an int, 1e400 is beyond the range of a double, 1,5 uses a
    /// comma as decimal separator, and 100x600 has the right shape but is still refused. In
    /// "--screenshot --autoplay" the next option must not be swallowed as the file name.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("play", "unexpected argument play")]
    [InlineData("--frames", "--frames needs")]
    [InlineData("--frames abc", "--frames needs")]
    [InlineData("--frames 0", "--frames needs")]
    [InlineData("--frames -3", "--frames needs")]
    [InlineData("--frames 1.5", "--frames needs")]
    [InlineData("--frames 99999999999", "--frames needs")]
    [InlineData("--seed x", "--seed needs")]
    [InlineData("--seed 1e3", "--seed needs")]
    [InlineData("--seconds -1", "--seconds needs")]
    [InlineData("--seconds NaN", "--seconds needs")]
    [InlineData("--seconds 1,5", "--seconds needs")]
    [InlineData("--screenshot", "--screenshot needs a file")]
    [InlineData("--headless --screenshot shot.png", "cannot be used with --headless")]
    [InlineData("--frames 5 --frames 6", "more than once")]
    [InlineData("--headless=yes", "takes no value")]
    [InlineData("--help=1", "takes no value")]
    [InlineData("--size 800", "--size needs a size WxH")]
    [InlineData("--size 800x", "--size needs a size WxH")]
    [InlineData("--size x600", "--size needs a size WxH")]
    [InlineData("--size 800x600x2", "--size needs a size WxH")]
    [InlineData("--size -800x600", "--size needs a size WxH")]
    [InlineData("--size 100x600", "--size needs a size WxH")]
    [InlineData("--size 800*600", "--size needs a size WxH")]
    [InlineData("--seconds 1e400", "--seconds needs")]
    [InlineData("--seeed 3", "unknown option --seeed (did you mean --seed?)")]
    [InlineData("--screenshot --autoplay", "--screenshot needs a file")]
    [InlineData("--screenshot .", "got the folder")]
    [InlineData("--scene nowhere", "unknown scene 'nowhere'; the scenes are: loading, level, demo, events-demo, shell-start, engine-demo, rope, beans")]
    [InlineData("--scene", "--scene needs a scene name, got nothing")]
    [InlineData("@options.txt", "unexpected argument @options.txt")]
    [InlineData("--headless -- --frames 5", "unexpected argument")]
    public void Bad_command_lines_exit_2_with_one_line_of_reason_on_stderr(string line, string reason)
    {
        var (code, stdout, stderr) = Run(Split(line));
        Assert.Equal(2, code);
        // The final newline is trimmed first, because Split would otherwise add an empty last
        // element and the check for a single line would fail.
        var lines = stderr.TrimEnd('\n').Split('\n');
        Assert.Single(lines);
        Assert.StartsWith("FourSides: ", lines[0], StringComparison.Ordinal);
        Assert.Contains(reason, lines[0]);
        Assert.EndsWith("; run with --help for the options", lines[0], StringComparison.Ordinal);
        Assert.Equal("", stdout);
    }

    /// <summary>
    /// The empty line pins the default size, and the last row shows that a capital X separates the
    /// numbers too.
    /// </summary>
    [Theory]
    [InlineData("", 1280, 720)]
    [InlineData("--size 800x600", 800, 600)]
    [InlineData("--size=720x1280 --autoplay", 720, 1280)]
    [InlineData("--size 1920X1080", 1920, 1080)]
    public void The_size_option_gives_the_window_size(string line, int width, int height)
    {
        var o = AppOptions.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.Equal(new WindowSize(width, height), o!.Size);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_and_exits_0(string arg)
    {
        var (code, stdout, _) = Run(new[] { arg });
        Assert.Equal(0, code);
        Assert.Contains("Usage: FourSides", stdout);
        // This list is kept by hand, so a new option is covered only once it is added here. The
        // loop over RunSettings.Variables below follows its table by itself.
        foreach (var option in new[] { "--headless", "--seed N", "--frames N", "--seconds S", "--screenshot FILE", "--size WxH", "--scene NAME", "--autoplay", "--version", "--help, -h" })
            Assert.Contains(option, stdout);
        // The two leading spaces and the trailing one are part of the check, so changing the
        // layout of the usage text breaks it even when the variable is still listed.
        foreach (var variable in RunSettings.Variables)
            Assert.Contains($"  {variable.Name}={variable.Form} ", stdout);
        Assert.Contains(RunLogFile.FileName, stdout);
    }

    [Fact]
    public void Version_prints_the_version_and_the_commit_and_exits_0()
    {
        var (code, stdout, stderr) = Run(new[] { "--version" });
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // The commit part is optional, so "FourSides 1.2.3" passes as well as "FourSides 1.2.3
        // (commit 0a1b2c3)". Removing the carriage returns lets the same pattern match Windows
        // line ends.
        Assert.Matches(@"^FourSides \d+\.\d+\.\d+( \(commit [0-9a-f]{7,12}\))?\n$", stdout.Replace("\r", ""));
    }

    [Fact]
    public void An_error_repeats_at_most_80_characters_of_a_bad_argument()
    {
        // The final x keeps the 5001 characters from being a number, so --frames refuses them for
        // their form. The same text is then tried as an option name, a stray argument and a scene
        // name.
        string value = new string('7', 5000) + "x";
        foreach (var args in new[] { new[] { "--frames", value }, new[] { "--" + value }, new[] { value }, new[] { "--scene", value } })
        {
            var (code, _, stderr) = Run(args);
            Assert.Equal(2, code);
            string reason = stderr.Split('\n')[0];
            // The offending text is the last argument in all four cases. For the unknown option it
            // includes the two dashes, so the length reported there is 5003 instead of 5001.
            string bad = args[^1];
            // Together with the next line this fixes the cut exactly: the first 80 characters must
            // appear, and the first 81 must not.
            Assert.Contains(bad[..80], reason);
            Assert.DoesNotContain(bad[..81], reason);
            Assert.Contains($"({bad.Length} characters)", reason);
        }
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_is_refused_and_no_folder_is_made()
    {
        // The new GUID makes sure that the folder does not exist yet, which the last assertion
        // depends on.
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-missing-" + Guid.NewGuid().ToString("N"));
        var (code, stdout, stderr) = Run(new[] { "--screenshot", System.IO.Path.Combine(folder, "shot.png"), "--frames", "1" });
        Assert.Equal(2, code);
        Assert.Contains("does not exist", stderr);
        Assert.DoesNotContain("Usage: FourSides", stderr);
        Assert.Equal("", stdout);
        Assert.False(Directory.Exists(folder));
    }

    [Theory]
    [InlineData("demo")]
    [InlineData("level")]
    [InlineData("events-demo")]
    [InlineData("loading")]
    public void The_scene_option_opens_that_scene(string scene)
    {
        // Set by the callback and read after Run has returned, so the active scene name must still
        // be readable once the run is over.
        World? world = null;
        var data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-app-" + Guid.NewGuid().ToString("N"));
        // The finally block looks for the folder before deleting it: Directory.Delete throws on a
        // missing folder, which would hide the assertion that really failed.
        try
        {
            var (code, _, stderr) = Run(new[] { "--headless", "--frames", "3", "--scene", scene }, w =>
            {
                w.Services.DataFolder = new DataFolder(data);
                world = w;
            });
            // Passing stderr as the message puts the run's log into the test failure, where
            // comparing the codes would show only two numbers.
            Assert.True(code == 0, stderr);
            Assert.Equal(scene, world!.ActiveSceneName);
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }

    [Fact]
    public void A_headless_run_of_600_frames_exits_0_and_hands_the_options_to_the_scene()
    {
        AppOptions? seen = null;
        var data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, stderr) = Run(new[] { "--headless", "--frames", "600", "--seed", "5", "--autoplay" }, w =>
            {
                w.Services.DataFolder = new DataFolder(data);
                seen = w.Services.Get<AppOptions>();
            });
            Assert.True(code == 0, stderr);
            // 600 frames in 10.00 s means that a headless run advances game time by 1/60 s per
            // frame.
            Assert.Contains("Headless run: 600 frames, 10.00 s of game time.", stderr);
            // Checked apart from the exit code, so an error logged by a run that still exits 0
            // fails the test.
            Assert.DoesNotContain("[error]", stderr);
            Assert.NotNull(seen);
            Assert.True(seen!.Headless && seen.Autoplay && seen.Seed == 5 && seen.Frames == 600);
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }

    [Fact]
    public void The_same_seed_gives_the_same_random_sequence()
    {
        // Starts a whole run for each call and returns the first number drawn in the callback. If
        // the callback were not called, v would stay 0 for every seed; the equality would then
        // hold for nothing, and the NotEqual below would catch it.
        int First(int seed)
        {
            int v = 0;
            Run(new[] { "--headless", "--frames", "1", "--seed", seed.ToString() }, w => v = w.Random.Range(0, int.MaxValue));
            return v;
        }
        Assert.Equal(First(42), First(42));
        Assert.NotEqual(First(42), First(43));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_console_shows_the_tracked_data_lines_only_when_verbose(bool verbose, bool shown)
    {
        var data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            var args = new List<string> { "--headless", "--seconds", "3", "--seed", "2" };
            if (verbose) args.Add("--verbose");
            var (code, _, stderr) = Run(args.ToArray(), w => w.Services.DataFolder = new DataFolder(data));
            Assert.True(code == 0, stderr);
            // Comparing with shown tests both directions in one line: the debug line must be
            // present with --verbose and absent without it.
            Assert.Equal(shown, stderr.Contains("[debug] [ProtoTime] Start tracking app time", StringComparison.Ordinal));
            // Holds in both rows: the tracking lines may not appear at info level, while the run's
            // own summary must.
            Assert.DoesNotContain("[info] [Proto", stderr);
            Assert.Contains("[info] Headless run:", stderr);
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }

    /// <summary>
    /// The three flags are Autoplay, AutoplayRandom and AutoplayIdle. The best mode has no flag of
    /// its own: it is Autoplay with the other two false, which is why a bare --autoplay and
    /// --autoplay=best expect the same values.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", true, false, false)]
    [InlineData("--autoplay=random --headless", true, true, false)]
    [InlineData("--autoplay random", true, true, false)]
    [InlineData("--autoplay=best", true, false, false)]
    [InlineData("--autoplay=idle", true, false, true)]
    [InlineData("--headless", false, false, false)]
    public void Autoplay_plays_the_best_offer_random_sides_or_never_swipes(string line, bool autoplay, bool random, bool idle)
    {
        var o = AppOptions.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.Equal(autoplay, o!.Autoplay);
        Assert.Equal(random, o.AutoplayRandom);
        Assert.Equal(idle, o.AutoplayIdle);
    }

    [Fact]
    public void An_unknown_autoplay_mode_is_refused_with_the_modes()
    {
        var (code, _, stderr) = Run(new[] { "--autoplay=sometimes" });
        Assert.Equal(2, code);
        Assert.Contains("--autoplay takes nothing, 'best', 'random' or 'idle', got 'sometimes'", stderr);
    }

    /// <summary>Presses Esc and then Q a little after the level has started, as a player quitting from the pause layer.</summary>
    private sealed class QuitFromPause : Component
    {
        /// <summary>
        /// Counted in this component's own updates: Escape is tapped on update 400 and Q on update
        /// 402.
        /// </summary>
        public int AtFrame = 400;
        private int _frames;
        /// <summary>
        /// Keeps the object through scene changes; otherwise it would go with the scene it was made
        /// in and the count would never reach AtFrame.
        /// </summary>
        protected override void Awake() => GameObject.World.DontDestroyOnLoad(GameObject);
        protected override void Update()
        {
            _frames++;
            if (_frames == AtFrame) GameObject.World.Input.TapKey(Key.Escape);
            if (_frames == AtFrame + 2) GameObject.World.Input.TapKey(Key.Q);
        }
    }

    [Fact]
    public void Quitting_from_the_pause_layer_ends_the_run_and_writes_the_tracked_data_and_preferences()
    {
        var data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "foursides-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The limit of 100000 frames is far above what the quit needs, so a run that misses
            // the key presses is told apart by its frame count.
            var (code, _, stderr) = Run(new[] { "--headless", "--seed", "4", "--frames", "100000", "--autoplay" }, w =>
            {
                w.Services.DataFolder = new DataFolder(data);
                using (w.Construct()) new GameObject("Player").AddComponent<QuitFromPause>();
            });
            Assert.True(code == 0, stderr);
            var line = stderr.Split('\n').Single(l => l.Contains("Headless run:", StringComparison.Ordinal));
            // In "[info] Headless run: 600 frames, ..." the parts split at spaces are "[info]",
            // "Headless", "run:" and "600", so index 3 is the frame count. Rewording that log line
            // breaks this.
            int frames = int.Parse(line.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
            // The run cannot end before Escape is tapped on update 400, and ending by 1000 shows
            // that the quit stopped it, not the frame limit.
            Assert.InRange(frames, 400, 1000);
            Assert.Contains("played_games", File.ReadAllText(System.IO.Path.Combine(data, "proto_info_storage.data")));
            Assert.True(File.Exists(System.IO.Path.Combine(data, "preferences.json")));
        }
        finally { if (Directory.Exists(data)) Directory.Delete(data, true); }
    }

    /// <summary>
    /// Uses writers of its own instead of the console, so test classes running side by side do not
    /// mix their output.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(string[] args, Action<World>? configure = null)
    {
        using var o = new StringWriter();
        using var e = new StringWriter();
        int code = Program.Run(args, o, e, configure);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all instead of one empty argument.
    /// There is no quoting, so a value in a test line cannot contain a space.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
