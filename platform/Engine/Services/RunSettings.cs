namespace FourSides.Engine;

/// <summary>
/// Everything the environment can change about a run, read once at start (<see cref="Read"/>) and handed down
/// through the world's services (<see cref="Services.Settings"/>); nothing else reads a FOURSIDES_ variable.
/// Each variable is one entry of <see cref="Variables"/>, which both reads it and describes it for the usage
/// text, so the list a player sees cannot drift from what is read.
/// </summary>
public sealed record RunSettings
{
    /// <summary>The settings of a run with none of the variables set.</summary>
    public static readonly RunSettings Defaults = new();

    /// <summary>The current world's settings, or the defaults when no world runs.</summary>
    public static RunSettings Current => World.Current?.Services.Settings ?? Defaults;

    // Files and folders.
    /// <summary>The data folder (FOURSIDES_DATA_DIR); null for the per-user default.</summary>
    public string? DataDir { get; init; }
    /// <summary>The assets folder (FOURSIDES_ASSETS_DIR); null to look next to the executable and in the source tree.</summary>
    public string? AssetsDir { get; init; }
    /// <summary>The console shows the debug lines too (FOURSIDES_LOG=debug).</summary>
    public bool LogDebug { get; init; }

    // The window.
    /// <summary>4x multisampling forced on or off (FOURSIDES_MSAA); null lets the window decide.</summary>
    public bool? Msaa { get; init; }
    /// <summary>Sound on (FOURSIDES_AUDIO=0 turns it off).</summary>
    public bool Audio { get; init; } = true;
    /// <summary>A TrueType font file for the window (FOURSIDES_FONT); null to look for one.</summary>
    public string? FontFile { get; init; }
    /// <summary>The full-screen pass is drawn (FOURSIDES_POST=0 turns it off).</summary>
    public bool Post { get; init; } = true;
    /// <summary>Every mesh drawn on its own instead of in instanced batches (FOURSIDES_RENDER=naive).</summary>
    public bool NaiveDrawing { get; init; }
    /// <summary>No vertical sync and no frame limiter (FOURSIDES_UNCAPPED=1).</summary>
    public bool Uncapped { get; init; }
    /// <summary>A frame is shown while the next step runs (FOURSIDES_PIPELINE=0 turns it off).</summary>
    public bool Pipelined { get; init; } = true;
    /// <summary>The window steps the game 1/60 s a frame whatever the clock says (FOURSIDES_FIXED_STEP=1).</summary>
    public bool FixedStep { get; init; }

    // The autoplay bot.
    /// <summary>With autoplay, the running crowd held at this many stickmen (FOURSIDES_BENCH_CROWD); 0 for none.</summary>
    public int BenchCrowd { get; init; }
    /// <summary>With autoplay, stop a few seconds into the level after this many finished ones (FOURSIDES_BENCH_LEVELS); 0 for none.</summary>
    public int BenchLevels { get; init; }
    /// <summary>A file a window run writes every frame's figures to as CSV at exit (FOURSIDES_FRAME_TIMES).</summary>
    public string? FrameTimesFile { get; init; }
    /// <summary>With autoplay, the face (0 to 3) the leader is sent to once instead of playing (FOURSIDES_DEBUG_SIDE).</summary>
    public int? DebugSide { get; init; }
    /// <summary>With autoplay, the crowd topped up to this many stickmen when a run starts (FOURSIDES_DEBUG_CROWD); 0 for none.</summary>
    public int DebugCrowd { get; init; }
    /// <summary>With a screenshot, a file for the face the leader is on and that face's screen points (FOURSIDES_FACE_SAMPLES).</summary>
    public string? FaceSamplesFile { get; init; }

    // Event reporting.
    /// <summary>The production endpoint, where batches are posted (FOURSIDES_EVENTS_ENDPOINT).</summary>
    public string? EventsEndpoint { get; init; }
    /// <summary>The development endpoint (FOURSIDES_EVENTS_DEV_ENDPOINT).</summary>
    public string? EventsDevEndpoint { get; init; }
    /// <summary>The application key sent as X-App-Key (FOURSIDES_EVENTS_APP_KEY). A secret: never logged.</summary>
    public string? EventsAppKey { get; init; }
    /// <summary>The other mobile platform's application key (FOURSIDES_EVENTS_IOS_APP_KEY). A secret.</summary>
    public string? EventsIosAppKey { get; init; }
    /// <summary>The attribution SDK's developer key (FOURSIDES_EVENTS_ATTRIBUTION_DEV_KEY). A secret.</summary>
    public string? EventsAttributionDevKey { get; init; }
    /// <summary>The prototype key (FOURSIDES_EVENTS_PROTOTYPE_KEY). A secret.</summary>
    public string? EventsPrototypeKey { get; init; }
    /// <summary>The network forced unreachable (true) or reachable (false) (FOURSIDES_OFFLINE); null to ask the machine.</summary>
    public bool? Offline { get; init; }
    /// <summary>No usage data is shared this run (FOURSIDES_EVENTS=off).</summary>
    public bool EventsOff { get; init; }
    /// <summary>A file every stored event is appended to as one JSON line (FOURSIDES_EVENTS_JOURNAL).</summary>
    public string? EventsJournal { get; init; }
    /// <summary>The largest JSON of one event, in bytes (FOURSIDES_EVENTS_MAX_EVENT_BYTES); null for the settings' own.</summary>
    public int? EventsMaxEventBytes { get; init; }
    /// <summary>A certificate file trusted as the endpoint's own beside the system's trust, for test servers (FOURSIDES_EVENTS_TRUSTED_CERT).</summary>
    public string? EventsTrustedCertificate { get; init; }

    /// <summary>Every variable, in the order the usage lists them.</summary>
    public static IReadOnlyList<SettingVariable> Variables { get; } = new[]
    {
        SettingVariable.Text("FOURSIDES_DATA_DIR", "DIR", "the data folder (default $XDG_DATA_HOME/FourSides, usually ~/.local/share/FourSides)", (s, v) => s with { DataDir = v }),
        SettingVariable.Text("FOURSIDES_ASSETS_DIR", "DIR", "the assets folder (default: assets next to the executable, or app/assets)", (s, v) => s with { AssetsDir = v }),
        SettingVariable.Choice("FOURSIDES_LOG", "the console's level: debug shows everything (as --verbose)", new[] { "info", "debug" }, "info", (s, v) => s with { LogDebug = v == "debug" }),
        SettingVariable.Switch("FOURSIDES_MSAA", "4x antialiasing off (0) or on (1); unset, the window decides", null, (s, v) => s with { Msaa = v }),
        SettingVariable.Switch("FOURSIDES_AUDIO", "0 for no sound", true, (s, v) => s with { Audio = v!.Value }),
        SettingVariable.Text("FOURSIDES_FONT", "FILE", "a TrueType font file for the window", (s, v) => s with { FontFile = v }),
        SettingVariable.Switch("FOURSIDES_POST", "0 for no full-screen pass (the warm grade and vignette of the jump view)", true, (s, v) => s with { Post = v!.Value }),
        SettingVariable.Choice("FOURSIDES_RENDER", "naive draws every mesh on its own instead of in instanced batches (for comparison)", new[] { "batched", "naive" }, "batched", (s, v) => s with { NaiveDrawing = v == "naive" }),
        SettingVariable.Switch("FOURSIDES_UNCAPPED", "1 for no vertical sync and no frame limiter (for measuring)", false, (s, v) => s with { Uncapped = v!.Value }),
        SettingVariable.Switch("FOURSIDES_PIPELINE", "0 shows each frame at the end of its own step instead of letting the GPU finish it while the next step runs", true, (s, v) => s with { Pipelined = v!.Value }),
        SettingVariable.Switch("FOURSIDES_FIXED_STEP", "1 steps the window's game 1/60 s a frame whatever the clock says", false, (s, v) => s with { FixedStep = v!.Value }),
        SettingVariable.Number("FOURSIDES_BENCH_CROWD", "with --autoplay, hold the running crowd at N stickmen, all placed and drawn (for measuring)", 1, 1000, (s, v) => s with { BenchCrowd = v ?? 0 }),
        SettingVariable.Number("FOURSIDES_BENCH_LEVELS", "with --autoplay, stop 5 s of game time after the N-th finished level, so a run crosses N level changes (for measuring)", 1, 1000, (s, v) => s with { BenchLevels = v ?? 0 }),
        SettingVariable.Text("FOURSIDES_FRAME_TIMES", "FILE", "a window run writes every frame's figures to FILE as CSV at exit (for finding a hitch)", (s, v) => s with { FrameTimesFile = v }),
        SettingVariable.Number("FOURSIDES_DEBUG_SIDE", "with --autoplay, send the leader to face N (0 floor, 1 right, 2 ceiling, 3 left) once instead of playing", 0, 3, (s, v) => s with { DebugSide = v }),
        SettingVariable.Number("FOURSIDES_DEBUG_CROWD", "with --autoplay, top the crowd up to N stickmen when a run starts", 1, 1000, (s, v) => s with { DebugCrowd = v ?? 0 }),
        SettingVariable.Text("FOURSIDES_FACE_SAMPLES", "FILE", "with --screenshot, also write the face the leader is on and that face's screen points around the crowd", (s, v) => s with { FaceSamplesFile = v }),
        SettingVariable.Text("FOURSIDES_EVENTS_ENDPOINT", "URL", "the events' production endpoint, where batches are posted", (s, v) => s with { EventsEndpoint = v }),
        SettingVariable.Text("FOURSIDES_EVENTS_DEV_ENDPOINT", "URL", "the events' development endpoint", (s, v) => s with { EventsDevEndpoint = v }),
        SettingVariable.Secret("FOURSIDES_EVENTS_APP_KEY", "the application key sent as X-App-Key", (s, v) => s with { EventsAppKey = v }),
        SettingVariable.Secret("FOURSIDES_EVENTS_IOS_APP_KEY", "the iOS application key", (s, v) => s with { EventsIosAppKey = v }),
        SettingVariable.Secret("FOURSIDES_EVENTS_ATTRIBUTION_DEV_KEY", "the attribution SDK's developer key", (s, v) => s with { EventsAttributionDevKey = v }),
        SettingVariable.Secret("FOURSIDES_EVENTS_PROTOTYPE_KEY", "the prototype key", (s, v) => s with { EventsPrototypeKey = v }),
        SettingVariable.Switch("FOURSIDES_OFFLINE", "1 treats the network as unreachable (events wait in the store), 0 as reachable (a loopback collector without a network)", null, (s, v) => s with { Offline = v }),
        SettingVariable.Switch("FOURSIDES_EVENTS", "off shares no usage data this run: no event is built, stored or sent, and the unsent ones are deleted", true, (s, v) => s with { EventsOff = v == false }, "on|off"),
        SettingVariable.Text("FOURSIDES_EVENTS_JOURNAL", "FILE", "a file to which every event is appended as one JSON line once it is on disk", (s, v) => s with { EventsJournal = v }),
        SettingVariable.Number("FOURSIDES_EVENTS_MAX_EVENT_BYTES", "the largest JSON of one event, in bytes (default 65536, at least 1024); a larger event is refused when it is built", 1, 524288, (s, v) => s with { EventsMaxEventBytes = v }),
        SettingVariable.Text("FOURSIDES_EVENTS_TRUSTED_CERT", "FILE", "a certificate trusted as the event endpoint's own (test servers only)", (s, v) => s with { EventsTrustedCertificate = v }),
    };

    /// <summary>
    /// Reads every variable from <paramref name="environment"/>. A value that cannot be used leaves that setting
    /// at its default and adds one line to <paramref name="problems"/> naming the variable and what is used instead.
    /// An empty value counts as unset.
    /// </summary>
    public static RunSettings Read(Func<string, string?> environment, ICollection<string>? problems = null)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var settings = Defaults;
        foreach (var variable in Variables)
        {
            var text = environment(variable.Name);
            if (string.IsNullOrWhiteSpace(text)) continue;
            settings = variable.Apply(settings, text, out var problem);
            if (problem != null) problems?.Add(problem);
        }
        return settings;
    }

    /// <summary>The process's environment, read now.</summary>
    public static RunSettings FromEnvironment(ICollection<string>? problems = null) => Read(Environment.GetEnvironmentVariable, problems);

    /// <summary>
    /// The value a variable was given, for code that takes its overrides by name (the event settings); null when
    /// it is not set or not one of <see cref="Variables"/>.
    /// </summary>
    public string? ValueOf(string name) => name switch
    {
        "FOURSIDES_EVENTS_ENDPOINT" => EventsEndpoint,
        "FOURSIDES_EVENTS_DEV_ENDPOINT" => EventsDevEndpoint,
        "FOURSIDES_EVENTS_APP_KEY" => EventsAppKey,
        "FOURSIDES_EVENTS_IOS_APP_KEY" => EventsIosAppKey,
        "FOURSIDES_EVENTS_ATTRIBUTION_DEV_KEY" => EventsAttributionDevKey,
        "FOURSIDES_EVENTS_PROTOTYPE_KEY" => EventsPrototypeKey,
        "FOURSIDES_EVENTS_JOURNAL" => EventsJournal,
        "FOURSIDES_EVENTS_MAX_EVENT_BYTES" => EventsMaxEventBytes?.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "FOURSIDES_EVENTS_TRUSTED_CERT" => EventsTrustedCertificate,
        "FOURSIDES_FACE_SAMPLES" => FaceSamplesFile,
        "FOURSIDES_DATA_DIR" => DataDir,
        "FOURSIDES_ASSETS_DIR" => AssetsDir,
        "FOURSIDES_FONT" => FontFile,
        "FOURSIDES_FRAME_TIMES" => FrameTimesFile,
        "FOURSIDES_OFFLINE" => Offline switch { true => "1", false => "0", null => null },
        "FOURSIDES_EVENTS" => EventsOff ? "off" : null,
        _ => null,
    };

    /// <summary>Keys and other secrets stay out of every text the record makes.</summary>
    public override string ToString() =>
        $"RunSettings {{ DataDir = {DataDir}, AssetsDir = {AssetsDir}, EventsEndpoint = {EventsEndpoint}, keys = {(EventsAppKey ?? EventsIosAppKey ?? EventsAttributionDevKey ?? EventsPrototypeKey) != null} }}";
}
