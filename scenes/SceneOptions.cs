namespace FourSides.Scenes;

/// <summary>
/// What the host asks of the scenes it opens: set in the world's services before a scene loads.
/// The command line fills it in; tests and benchmarks set it themselves.
/// </summary>
public sealed class SceneOptions
{
    /// <summary>Let the level play itself.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: sides picked at random instead of the best offer.</summary>
    public bool AutoplayRandom { get; init; }

    /// <summary>With <see cref="Autoplay"/>: touch to start and never swipe, as a newcomer who has not found the swipe.</summary>
    public bool AutoplayIdle { get; init; }

    /// <summary>No window: the headless host drives the loop.</summary>
    public bool Headless { get; init; }

    /// <summary>Where the run's own lines go (the autoplay's level outcomes): the run's standard output; the process's when null.</summary>
    public TextWriter? Output { get; init; }
}
