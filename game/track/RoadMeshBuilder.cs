/// <summary>
/// Builds a road's meshes from a path's frames and a <see cref="RoadShape"/>, with no scene behind it: the slab
/// (top, sides and underside as three sub-meshes, optional end caps), its collider strip and the sidewalk strips.
/// All vertices are in world space. The arrays are kept and refilled while the path keeps its vertex count, so
/// rebuilding a road of the same size allocates nothing.
/// </summary>
public sealed class RoadMeshBuilder
{
    private static readonly int[] TopMap = { 0, 8, 1, 1, 8, 9 };
    private static readonly int[] SideMap = { 4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5 };
    private static readonly int[] TopMapFlipped = FlipTriples(TopMap);
    private static readonly int[] SideMapFlipped = FlipTriples(SideMap);
    private static readonly int[] ColliderMap = { 0, 2, 1, 1, 2, 3 };
    private static readonly int[] WalkMap = { 0, 8, 1, 1, 8, 9, 4, 6, 14, 12, 4, 14, 5, 15, 7, 13, 15, 5 };

    private Vector3[]? _vertices, _normals, _walkVertices, _walkNormals, _colliderVertices;
    private Vector2[]? _uv, _walkUv;
    private int[]? _top, _sides, _underside, _walkTriangles, _colliderTriangles;

    /// <summary>
    /// Fills <paramref name="mesh"/> with the slab along <paramref name="f"/>: eight vertices a point (the top and
    /// bottom corners twice, for the top and underside and for the sides), then four for each end cap; sub-mesh 0
    /// is the top and the caps, 1 the sides, 2 the underside. Returns the slab's vertical extent.
    /// </summary>
    public float BuildSlab(PathFrame f, bool loop, in RoadShape shape, Mesh mesh)
    {
        int n = f.Count;
        int m = 8 * n + 8;
        int numTris = SegmentCount(n, loop) * 2;
        var vertices = Sized(ref _vertices, m);
        var uv = Sized(ref _uv, m);
        var normals = Sized(ref _normals, m);
        var top = Sized(ref _top, 3 * numTris + 12);
        var sides = Sized(ref _sides, 6 * numTris);
        var underside = Sized(ref _underside, 3 * numTris);
        var topMap = shape.FlipSide ? TopMapFlipped : TopMap;
        var sideMap = shape.FlipSide ? SideMapFlipped : SideMap;
        float w = MathF.Abs(shape.RoadWidth);
        float sign = shape.FlipNormal ? -1f : 1f;
        float highest = -999f, lowest = 999f;
        int ringVertices = 8 * n;

        for (int i = 0; i < n; i++)
        {
            int v = 8 * i;
            Corners(f, i, w, shape, out var a, out var b, out var a2, out var b2);
            vertices[v] = a; vertices[v + 1] = b; vertices[v + 2] = a2; vertices[v + 3] = b2;
            vertices[v + 4] = a; vertices[v + 5] = b; vertices[v + 6] = a2; vertices[v + 7] = b2;
            float t = f.Times[i];
            uv[v] = new Vector2(0f, t); uv[v + 1] = new Vector2(1f, t);
            uv[v + 2] = new Vector2(0f, t); uv[v + 3] = new Vector2(1f, t);
            uv[v + 4] = Vector2.Zero; uv[v + 5] = Vector2.Zero;
            uv[v + 6] = Vector2.UnitY; uv[v + 7] = Vector2.UnitY;
            var up = f.Ups[i] * sign;
            var right = f.Rights[i] * sign;
            normals[v] = up; normals[v + 1] = up; normals[v + 2] = -up; normals[v + 3] = -up;
            normals[v + 4] = -right; normals[v + 5] = right; normals[v + 6] = -right; normals[v + 7] = right;
            if (a.Y > highest) highest = a.Y;
            if (a2.Y < lowest) lowest = a2.Y;
        }

        int k = 0;
        for (int i = 0; i < n; i++)
        {
            if (i == n - 1 && !loop) break;
            int v = 8 * i;
            for (int j = 0; j < 6; j++)
            {
                top[6 * k + j] = Ring(v + topMap[j], ringVertices);
                underside[6 * k + j] = Ring(v + 2 + topMap[5 - j], ringVertices);
            }
            for (int j = 0; j < 12; j++) sides[12 * k + j] = Ring(v + sideMap[j], ringVertices);
            k++;
        }

        // End caps: four vertices each after the rings, two triangles each in the last twelve top entries.
        int c = 8 * n;
        int capEntries = 6 * k;
        if (shape.CloseOnStart && n > 0)
        {
            Cap(f, 0, w, shape, c, -f.Tangents[0] * sign, vertices, normals, uv);
            WriteTriangles(top, capEntries, c, 0, 1, 2, 1, 3, 2);
        }
        else
        {
            ClearCap(c, vertices, normals, uv);
            WriteTriangles(top, capEntries, 0, 0, 0, 0, 0, 0, 0);
        }
        if (shape.CloseOnEnd && n > 0)
        {
            Cap(f, n - 1, w, shape, c + 4, f.Tangents[n - 1] * sign, vertices, normals, uv);
            WriteTriangles(top, capEntries + 6, c + 4, 0, 2, 1, 1, 2, 3);
        }
        else
        {
            ClearCap(c + 4, vertices, normals, uv);
            WriteTriangles(top, capEntries + 6, 0, 0, 0, 0, 0, 0, 0);
        }
        // Entries past the rings and caps (none for a whole path) stay 0.
        for (int e = capEntries + 12; e < top.Length; e++) top[e] = 0;

        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Normals = normals;
        mesh.SubMeshCount = 3;
        mesh.SetTriangles(top, 0);
        mesh.SetTriangles(sides, 1);
        mesh.SetTriangles(underside, 2);
        mesh.RecalculateBounds();
        return n > 0 ? MathF.Abs(highest - lowest) : 0f;
    }

    /// <summary>The four corners of the slab's section at point i: top left, top right, bottom left, bottom right.</summary>
    private static void Corners(PathFrame f, int i, float w, in RoadShape shape, out Vector3 a, out Vector3 b, out Vector3 a2, out Vector3 b2)
    {
        var p = f.Points[i];
        var right = f.Rights[i];
        var down = f.Ups[i] * shape.Thickness;
        a = p - right * w + shape.Offset;
        b = p + right * w + shape.Offset;
        a2 = a - down;
        b2 = b - down;
        if (shape.PlanXZ)
        {
            a2.Y = MathF.Min(a2.Y, shape.PlanXZPositionY);
            b2.Y = MathF.Min(b2.Y, shape.PlanXZPositionY);
        }
    }

    private static void Cap(PathFrame f, int point, float w, in RoadShape shape, int c, Vector3 normal, Vector3[] vertices, Vector3[] normals, Vector2[] uv)
    {
        Corners(f, point, w, shape, out vertices[c], out vertices[c + 1], out vertices[c + 2], out vertices[c + 3]);
        for (int j = 0; j < 4; j++) { normals[c + j] = normal; uv[c + j] = Vector2.Zero; }
    }

    private static void ClearCap(int c, Vector3[] vertices, Vector3[] normals, Vector2[] uv)
    {
        for (int j = 0; j < 4; j++) { vertices[c + j] = Vector3.Zero; normals[c + j] = Vector3.Zero; uv[c + j] = Vector2.Zero; }
    }

    private static void WriteTriangles(int[] into, int at, int offset, int i0, int i1, int i2, int i3, int i4, int i5)
    {
        into[at] = offset + i0; into[at + 1] = offset + i1; into[at + 2] = offset + i2;
        into[at + 3] = offset + i3; into[at + 4] = offset + i4; into[at + 5] = offset + i5;
    }

    /// <summary>
    /// A vertex of the ring stretch: the last stretch of a closed loop reaches back to the first ring rather than
    /// into the cap vertices that follow the rings (open paths never pass the rings).
    /// </summary>
    private static int Ring(int index, int ringVertices) => index >= ringVertices ? index - ringVertices : index;

    private static int SegmentCount(int n, bool loop) => n < 2 ? 0 : loop ? n : n - 1;

    /// <summary>Fills <paramref name="mesh"/> with the collider: a flat strip over the road and both sidewalks.</summary>
    public void BuildCollider(PathFrame f, bool loop, in RoadShape shape, Mesh mesh)
    {
        int n = f.Count;
        int count = 2 * n;
        var vertices = Sized(ref _colliderVertices, count);
        var triangles = Sized(ref _colliderTriangles, 6 * SegmentCount(n, loop));
        float reach = MathF.Abs(shape.RoadWidth) + shape.SidewalkWidth;
        for (int i = 0; i < n; i++)
        {
            vertices[2 * i] = f.Points[i] - f.Rights[i] * reach + shape.Offset;
            vertices[2 * i + 1] = f.Points[i] + f.Rights[i] * reach + shape.Offset;
        }
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            if (i == n - 1 && !loop) break;
            for (int j = 0; j < 6; j++) triangles[6 * k + j] = (2 * i + ColliderMap[j]) % count;
            k++;
        }
        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// Fills <paramref name="mesh"/> with a sidewalk strip outside each edge of the road (the right one first),
    /// each a small box section along the path, closed at both ends.
    /// </summary>
    public void BuildSidewalkStrips(PathFrame f, bool loop, in RoadShape shape, Mesh mesh)
    {
        int n = f.Count;
        int m = 16 * n + 16;
        var vertices = Sized(ref _walkVertices, m);
        var uv = Sized(ref _walkUv, m);
        var normals = Sized(ref _walkNormals, m);
        var triangles = Sized(ref _walkTriangles, 18 * (2 * n + (loop ? 2 : 0)) + 6);
        float w = MathF.Abs(shape.RoadWidth), s = shape.SidewalkWidth;
        int vi = 0, ti = 0;

        for (int side = 0; side < 2; side++)
        {
            float o = side == 0 ? w : -(w + s);
            int stripStart = vi, stripEnd = vi + 8 * n;
            for (int i = 0; i < n; i++)
            {
                StripCorners(f, i, o, s, shape.Offset, out var a, out var b, out var a2, out var b2);
                vertices[vi] = a; vertices[vi + 1] = b; vertices[vi + 2] = a2; vertices[vi + 3] = b2;
                vertices[vi + 4] = a; vertices[vi + 5] = b; vertices[vi + 6] = a2; vertices[vi + 7] = b2;
                float t = f.Times[i];
                uv[vi] = new Vector2(0f, t); uv[vi + 1] = new Vector2(1f, t);
                for (int j = 2; j < 8; j++) uv[vi + j] = Vector2.Zero;
                var up = f.Ups[i];
                var right = f.Rights[i];
                normals[vi] = up; normals[vi + 1] = up; normals[vi + 2] = -up; normals[vi + 3] = -up;
                normals[vi + 4] = -right; normals[vi + 5] = right; normals[vi + 6] = -right; normals[vi + 7] = right;
                if (i < n - 1 || loop)
                {
                    for (int j = 0; j < 18; j++)
                    {
                        // A closed loop's last stretch joins this strip's first ring, not the next strip.
                        int index = vi + WalkMap[j];
                        if (index >= stripEnd) index = stripStart + (index - stripEnd);
                        triangles[ti + j] = index % m;
                    }
                    ti += 18;
                }
                vi += 8;
            }
        }

        // Ends: each side closed at its start and its end, the right side first. Both ends face along the
        // path's starting direction (backwards at the start, forwards at the end).
        var startDirection = n > 0 ? f.Tangents[0] : Vector3.UnitZ;
        for (int side = 0; side < 2 && n > 0; side++)
        {
            float o = side == 0 ? w : -(w + s);
            StripCorners(f, 0, o, s, shape.Offset, out vertices[vi], out vertices[vi + 1], out vertices[vi + 2], out vertices[vi + 3]);
            StripCapAttributes(vi, -startDirection, uv, normals);
            WriteTriangles(triangles, ti, vi, 0, 1, 2, 1, 3, 2);
            vi += 4; ti += 6;
            StripCorners(f, n - 1, o, s, shape.Offset, out vertices[vi], out vertices[vi + 1], out vertices[vi + 2], out vertices[vi + 3]);
            StripCapAttributes(vi, startDirection, uv, normals);
            WriteTriangles(triangles, ti, vi, 0, 2, 1, 1, 2, 3);
            vi += 4; ti += 6;
        }
        for (; vi < m; vi++) { vertices[vi] = Vector3.Zero; normals[vi] = Vector3.Zero; uv[vi] = Vector2.Zero; }
        for (; ti < triangles.Length; ti++) triangles[ti] = 0;

        mesh.Clear();
        mesh.Vertices = vertices;
        mesh.Uv = uv;
        mesh.Normals = normals;
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateBounds();
    }

    private static void StripCorners(PathFrame f, int i, float o, float s, Vector3 offset, out Vector3 a, out Vector3 b, out Vector3 a2, out Vector3 b2)
    {
        var right = f.Rights[i];
        var up = f.Ups[i];
        a = f.Points[i] + right * o + up * (s * 0.99f) + offset;
        b = a + right * s;
        a2 = a - up * (s * 1.2f);
        b2 = b - up * (s * 1.2f);
    }

    private static void StripCapAttributes(int v, Vector3 normal, Vector2[] uv, Vector3[] normals)
    {
        uv[v] = Vector2.Zero; uv[v + 1] = Vector2.Zero; uv[v + 2] = Vector2.Zero; uv[v + 3] = Vector2.Zero;
        normals[v] = normal; normals[v + 1] = normal; normals[v + 2] = normal; normals[v + 3] = normal;
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>An array of exactly <paramref name="length"/> entries: the kept one when it fits, else a new one.</summary>
    private static T[] Sized<T>(ref T[]? array, int length)
    {
        if (array == null || array.Length != length) array = new T[length];
        return array;
    }

    private static int[] FlipTriples(int[] map)
    {
        var flipped = (int[])map.Clone();
        for (int i = 0; i + 2 < flipped.Length; i += 3) (flipped[i], flipped[i + 2]) = (flipped[i + 2], flipped[i]);
        return flipped;
    }
}
