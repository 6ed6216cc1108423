namespace FourSides.Engine;

/// <summary>A recipe that builds a fresh object tree: copies of a template are made by running it.</summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;
    public Template(string name, Func<GameObject> build) { Name = name; _build = build; }
    public string Name { get; }
    public GameObject Build() => _build();
    public override string ToString() => $"Template({Name})";
}
