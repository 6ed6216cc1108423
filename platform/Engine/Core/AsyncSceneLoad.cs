namespace FourSides.Engine;

/// <summary>
/// A scene being loaded in the background. <see cref="Progress"/> goes from 0 to 1; when the scene has
/// joined the world <see cref="IsDone"/> turns true and <see cref="Completed"/> is raised (on the main
/// thread, at the end of a frame). A load that failed is done as well, with <see cref="Error"/> set: a staged
/// scene that fails is dropped whole and leaves the world as it was; a scene built at once fails after the
/// scenes it replaces are gone, and keeps what it made before the failure.
/// </summary>
public sealed class AsyncSceneLoad
{
    private Action<AsyncSceneLoad>? _completed;

    internal AsyncSceneLoad(SceneRegistration registration, LoadSceneMode mode)
    {
        Registration = registration;
        Mode = mode;
    }

    public SceneRegistration Registration { get; }
    public string SceneName => Registration.Name;
    public LoadSceneMode Mode { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    /// <summary>Why the load failed, or null.</summary>
    public Exception? Error { get; private set; }
    /// <summary>The loaded scene once done (invalid before, or after a failure).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Raised once when the load is done; a handler added after that is called at once.</summary>
    public event Action<AsyncSceneLoad> Completed
    {
        add
        {
            if (IsDone) { value?.Invoke(this); return; }
            _completed += value;
        }
        remove => _completed -= value;
    }

    internal Action<AsyncSceneLoad>? TakeCompleted(Exception? error)
    {
        IsDone = true;
        Error = error;
        if (error == null) Progress = 1f;
        var c = _completed;
        _completed = null;
        return c;
    }

    // The loader's own state.
    internal SceneBuildContext? Context;
    internal System.Collections.IEnumerator? Builder;
    internal Task? Waiting;
    internal GameObject? Staging;
    internal bool Started;

    public override string ToString() => $"AsyncSceneLoad({SceneName}, {Mode}, {Progress:0.00}{(IsDone ? ", done" : "")})";
}
