/// <summary>
/// Our designer profile for the swept roads: a road with a curb on each edge and a skirt hanging below, as a thin
/// extruded strip. Each profile point k has a back vertex 2k and a front vertex 2k + 1, so the profile reader
/// (vertices 0, 3, 5, 7, ...) finds the points in order. Coordinates are in hundredths of a world unit, as the
/// sweeps expect: across, x runs from -0.05 to 0.05 (scaled by a fifth of the road width, that is from one road
/// edge to the other); up, the road lies at 0.016, the curb tops at 0.02, and the skirt ends below 0.
/// </summary>
public static class CurbProfileMesh
{
    /// <summary>Road surface height of the profile (1.6 world units once scaled, which the road sweep's centre and holder drop bring back to the path).</summary>
    public const float RoadLevel = 0.016f;
    public const float CurbTop = 0.020f;
    public const float Edge = 0.05f;
    public const float CurbInner = 0.046f;

    /// <summary>The profile points from left (-x) to right (+x); the sweep reverses them.</summary>
    public static Vector2[] Points() => new[]
    {
        new Vector2(-Edge, -0.01f),
        new Vector2(-Edge, CurbTop - 0.001f),
        new Vector2(-Edge + 0.0005f, CurbTop),
        new Vector2(-CurbInner - 0.0005f, CurbTop),
        new Vector2(-CurbInner, CurbTop - 0.001f),
        new Vector2(-CurbInner, RoadLevel),
        new Vector2(0f, RoadLevel),
        new Vector2(CurbInner, RoadLevel),
        new Vector2(CurbInner, CurbTop - 0.001f),
        new Vector2(CurbInner + 0.0005f, CurbTop),
        new Vector2(Edge - 0.0005f, CurbTop),
        new Vector2(Edge, CurbTop - 0.001f),
        new Vector2(Edge, -0.01f),
    };

    /// <summary>The profile as a mesh: a strip 0.001 deep between the back and the front copies of the points.</summary>
    public static Mesh Create(string name = "Curb profile")
    {
        var points = Points();
        int n = points.Length;
        var vertices = new Vector3[2 * n];
        var uv = new Vector2[2 * n];
        for (int k = 0; k < n; k++)
        {
            vertices[2 * k] = new Vector3(points[k].X, points[k].Y, 0.001f);
            vertices[2 * k + 1] = new Vector3(points[k].X, points[k].Y, 0f);
            uv[2 * k] = new Vector2(k / (float)(n - 1), 1f);
            uv[2 * k + 1] = new Vector2(k / (float)(n - 1), 0f);
        }
        var triangles = new int[6 * (n - 1)];
        for (int k = 0; k < n - 1; k++)
        {
            int back = 2 * k, front = back + 1, nextBack = back + 2, nextFront = back + 3;
            int t = 6 * k;
            triangles[t] = front; triangles[t + 1] = back; triangles[t + 2] = nextBack;
            triangles[t + 3] = front; triangles[t + 4] = nextBack; triangles[t + 5] = nextFront;
        }
        var mesh = new Mesh { Name = name };
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        return mesh;
    }
}
