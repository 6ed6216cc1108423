namespace FourSides.App;

/// <summary>
/// The command line. Scenes and bots read it from the world's services
/// (<c>world.Services.Get&lt;AppOptions&gt;()</c>).
/// </summary>
public sealed class AppOptions
{
    /// <summary>The usage text printed for <c>--help</c> and after a bad command line.</summary>
    public static string Usage => AppCommandLine.Usage;

    /// <summary>Let the game play itself.</summary>
    public bool Autoplay { get; init; }
    /// <summary>With <see cref="Autoplay"/>: pick sides at random (<c>--autoplay=random</c>).</summary>
    public bool AutoplayRandom { get; init; }
    /// <summary>With <see cref="Autoplay"/>: touch to start and never swipe (<c>--autoplay=idle</c>).</summary>
    public bool AutoplayIdle { get; init; }
    /// <summary>The random generator's seed; null picks one from the clock.</summary>
    public int? Seed { get; init; }
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Stop after this many seconds of game time.</summary>
    public double? Seconds { get; init; }
    /// <summary>PNG file for the last frame (window runs only).</summary>
    public string? Screenshot { get; init; }
    /// <summary>The catalogue's name of the scene to open first; null opens the level.</summary>
    public string? Scene { get; init; }
    /// <summary>The window's size in pixels (<c>--size WxH</c>; the headless screen too).</summary>
    public WindowSize Size { get; init; } = WindowSize.Default;
    /// <summary>The data folder named with <c>--data-dir</c> (a full path); null when none was named.</summary>
    public string? DataDir { get; init; }
    /// <summary>Log the debug lines too.</summary>
    public bool Verbose { get; init; }
    public bool Help { get; init; }
    /// <summary>Print the version and exit (<c>--version</c>).</summary>
    public bool Version { get; init; }

    /// <summary>Reads the command line; returns null and an error message when it is not valid.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error) => AppCommandLine.Parse(args, out error);
}
