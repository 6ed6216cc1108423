/// <summary>A path taken from the stored path assets instead of noise: a chosen one, or a random one per build.</summary>
public class PathReload : PathVertex
{
    public RoadMeshCreatorVertexPath? roadMeshCreatorVertexPath;
    public bool randomIndex;
    public int pathIndex;
    private BezierPath[]? bezierPaths;

    /// <summary>The number of cached stored paths.</summary>
    public int cachedPathCount => bezierPaths?.Length ?? 0;

    public override void PathCreated()
    {
        float minYBounds = 0f;
        PathCreated(ref minYBounds);
    }

    public override void PathCreated(ref float minYBounds)
    {
        if (roadMeshCreatorVertexPath == null) return;
        RealodPaths();
        int count = cachedPathCount;
        if (count == 0)
        {
            Log.Error($"PathReload '{Name}': no stored paths in \"{HandleScriptableFile.Folder}\"; keeping the previous path.");
        }
        else if (!randomIndex && (pathIndex < 0 || pathIndex >= count))
        {
            Log.Error($"PathReload '{Name}': pathIndex {pathIndex} is outside the {count} stored paths; keeping the previous path.");
        }
        else
        {
            vertexPath = randomIndex ? RandomPath() : Path(pathIndex);
        }
        if (vertexPath == null) return;
        PathRoad.Feed(this, roadMeshCreatorVertexPath, vertexPath, ref minYBounds);
        TriggerPathUpdate();
    }

    /// <summary>Loads the stored paths once; later calls keep the cache.</summary>
    public void RealodPaths()
    {
        if (bezierPaths != null && bezierPaths.Length >= 1) return;
        var assets = HandleScriptableFile.GetVertexPathsMyAssets();
        bezierPaths = new BezierPath[assets.Length];
        for (int i = 0; i < assets.Length; i++) bezierPaths[i] = assets[i].bezierPath;
        Log.Debug("Reload Path" + bezierPaths.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public VertexPath RandomPath() => Path(Rand.Range(0, cachedPathCount));

    /// <summary>A vertex path from cached stored path <paramref name="index"/>, in this object's transform.</summary>
    public VertexPath Path(int index)
    {
        if (bezierPaths == null || index < 0 || index >= bezierPaths.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {cachedPathCount} stored paths.");
        return new VertexPath(bezierPaths[index], Transform, VertexPathSerialisable.MAX_AngleError, VertexPathSerialisable.MIN_VertexDst, PathNoise.Accuracy);
    }
}
