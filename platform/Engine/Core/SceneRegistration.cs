using System.Collections;

namespace FourSides.Engine;

/// <summary>
/// A scene the world can load: its name, an optional path (another name it is found by), its build index,
/// and the builder that makes its objects, either at once or in stages over several frames.
/// </summary>
public sealed class SceneRegistration
{
    internal SceneRegistration(string name, string? path, int buildIndex)
    {
        Name = name;
        Path = path;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public string? Path { get; internal set; }
    public int BuildIndex { get; }

    internal Action<World>? Build { get; set; }
    internal Func<SceneBuildContext, IEnumerator>? Staged { get; set; }

    public override string ToString() => Path == null ? $"{Name} (#{BuildIndex})" : $"{Name} [{Path}] (#{BuildIndex})";
}
