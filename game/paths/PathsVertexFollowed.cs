/// <summary>A label of a chain entry; the chain treats every kind alike.</summary>
public enum PathType
{
    runner = 0,
    flight = 1,
    finalFlight = 2,
}

/// <summary>One entry of the level chain.</summary>
public struct PathsVertexFollowed
{
    public PathVertex pathVertex;
    public PathType pathType;
    /// <summary>The length a noise path is generated with; other kinds ignore it.</summary>
    public float lenght;
    /// <summary>The leader's forward speed on this path, in world units per second.</summary>
    public float speed;

    public PathsVertexFollowed(PathVertex pathVertex, PathType pathType, float lenght, float speed)
    {
        this.pathVertex = pathVertex;
        this.pathType = pathType;
        this.lenght = lenght;
        this.speed = speed;
    }
}
