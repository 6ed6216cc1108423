using System.Numerics;
using FourSides.Engine;

namespace Game.Tests.Road;

/// <summary>Straight and bent vertex paths with exact vertex counts, and road builders on them.</summary>
internal static class RoadFixture
{
    /// <summary>A path object that hands out a given vertex path.</summary>
    public sealed class FixedPath : Path
    {
        public VertexPath? VertexPath;
        public override VertexPath? path => VertexPath;
    }

    /// <summary>A flat path along +x through n points <paramref name="step"/> apart: right = (0, 0, -1), up = (0, 1, 0).</summary>
    public static VertexPath Line(int n, float step = 1f, float y = 0f)
    {
        var points = new Vector3[n];
        for (int i = 0; i < n; i++) points[i] = new Vector3(i * step, y, 0f);
        return VertexPath.FromPoints(points);
    }

    /// <summary>A closed square loop of side 10 with three points a side.</summary>
    public static VertexPath Loop()
    {
        var points = new List<Vector3>();
        Vector3[] corners = { new(0, 0, 0), new(10, 0, 0), new(10, 0, -10), new(0, 0, -10) };
        for (int c = 0; c < 4; c++)
            for (int k = 0; k < 3; k++) points.Add(Vector3.Lerp(corners[c], corners[(c + 1) % 4], k / 3f));
        return VertexPath.FromPoints(points, isClosedLoop: true);
    }

    public static RoadMeshCreatorVertexPath BuildRoad(VertexPath path, Action<RoadMeshCreatorVertexPath>? init = null)
    {
        var go = new GameObject("Road");
        var road = go.AddComponent<RoadMeshCreatorVertexPath>(r => { r.vertexPath = path; init?.Invoke(r); });
        road.Initialized();
        return road;
    }

    public static Mesh MeshOf(RoadMeshCreator road) => road.meshRoadRenderer!.Mesh!;

    /// <summary>The front-face normal of triangle t of an index list (front faces wind clockwise).</summary>
    public static Vector3 FaceNormal(Vector3[] vertices, int[] triangles, int t) =>
        Vector3.Normalize(Vector3.Cross(vertices[triangles[3 * t + 1]] - vertices[triangles[3 * t]], vertices[triangles[3 * t + 2]] - vertices[triangles[3 * t]]));
}
