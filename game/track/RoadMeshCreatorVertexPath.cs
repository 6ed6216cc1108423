/// <summary>
/// The road builder of a level path: builds on the vertex path it is given (<see cref="vertexPath"/>, set by the
/// path that owns it) and only when told to (<see cref="RoadMeshCreator.Initialized"/>), not on path changes.
/// </summary>
public class RoadMeshCreatorVertexPath : RoadMeshCreator
{
    public VertexPath? vertexPath;

    public override VertexPath? path => vertexPath;

    /// <summary>Does nothing: this builder builds only when told to.</summary>
    public override void PathUpdated() { }

    /// <summary>Builds when a vertex path is set.</summary>
    public void CreatePath()
    {
        if (vertexPath != null) Initialized();
    }
}
