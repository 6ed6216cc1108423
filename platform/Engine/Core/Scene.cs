namespace FourSides.Engine;

/// <summary>A loaded scene (or an invalid one when nothing matched): its name, path, build index and state.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    private readonly SceneManagement? _owner;
    private readonly SceneRegistration? _registration;

    internal Scene(SceneManagement owner, SceneRegistration registration, int handle)
    {
        _owner = owner;
        _registration = registration;
        Handle = handle;
    }

    /// <summary>Tells apart two loads of the same scene; 0 for an invalid scene.</summary>
    public int Handle { get; }
    public bool IsValid => _registration != null;
    public string Name => _registration?.Name ?? "";
    public string Path => _registration?.Path ?? _registration?.Name ?? "";
    public int BuildIndex => _registration?.BuildIndex ?? -1;
    /// <summary>True while this load of the scene is part of the world.</summary>
    public bool IsLoaded => _owner != null && _owner.IsLoaded(Handle);

    public bool Equals(Scene other) => Handle == other.Handle && ReferenceEquals(_owner, other._owner);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => Handle;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
    public override string ToString() => IsValid ? $"Scene({Name}, #{BuildIndex}, handle {Handle})" : "Scene(invalid)";
}
