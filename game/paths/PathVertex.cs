/// <summary>A path that builds and holds its own vertex path.</summary>
public abstract class PathVertex : Path
{
    /// <summary>Build at start (first frame). The level chain clears it and builds its paths itself.</summary>
    public bool createOnStart = true;

    protected VertexPath? vertexPath;

    public override VertexPath? path => vertexPath;

    protected override void Start() => OnStartPath();

    /// <summary>The start hook: builds the path when <see cref="createOnStart"/> is set.</summary>
    protected virtual void OnStartPath()
    {
        if (createOnStart) PathCreated();
    }

    /// <summary>Builds with a running minimum height of 0.</summary>
    public abstract void PathCreated();

    /// <summary>
    /// Builds the vertex path, lowers <paramref name="minYBounds"/> to the bottom of its bounds when that is
    /// lower (paths with a road), feeds the road, and raises <see cref="Path.pathUpdated"/>.
    /// </summary>
    public abstract void PathCreated(ref float minYBounds);
}
