/// <summary>Hands a freshly built vertex path to its road builder and carries the running minimum height of the chain.</summary>
internal static class PathRoad
{
    public static void Feed(Path owner, RoadMeshCreatorVertexPath? road, VertexPath vertexPath, ref float minYBounds)
    {
        if (road == null) return;
        road.roadWidth = owner.pathWidht;
        road.vertexPath = vertexPath;
        float bottom = WorldBottom(vertexPath);
        if (bottom < minYBounds) minYBounds = bottom;
        road.planXZpositionY = minYBounds;
        if (road.vertexPath != null) road.Initialized();
    }

    /// <summary>The lowest world height of the path's vertices (the bottom of its world bounding box).</summary>
    public static float WorldBottom(VertexPath vertexPath)
    {
        float bottom = float.PositiveInfinity;
        for (int i = 0; i < vertexPath.VertexCount; i++) bottom = MathF.Min(bottom, vertexPath.WorldPoint(i).Y);
        return bottom;
    }
}
