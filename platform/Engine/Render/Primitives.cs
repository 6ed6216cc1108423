using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// Builders for the basic meshes: cube, quad, plane, cylinder, sphere and capsule, centred on the origin,
/// with normals and UVs and clockwise front faces. Each call returns a new mesh; share one mesh between
/// renderers when the shape repeats so the renderer uploads it once.
/// </summary>
public static class Primitives
{
    /// <summary>A box of the given size (1 x 1 x 1 by default); every face maps the whole texture.</summary>
    public static Mesh Cube(Vector3? size = null, string name = "Cube")
    {
        var s = (size ?? Vector3.One) * 0.5f;
        var b = new Builder();
        // Each face: outward normal, the face's right and up axes as seen from outside.
        Face(b, new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), s);   // front (faces -z, seen looking along +z)
        Face(b, new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), s);   // back
        Face(b, new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0), s);    // right
        Face(b, new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0), s);  // left
        Face(b, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), s);    // top
        Face(b, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), s);  // bottom
        return b.ToMesh(name);
    }

    private static void Face(Builder b, Vector3 n, Vector3 right, Vector3 up, Vector3 half)
    {
        var c = n * half;
        var r = right * half; var u = up * half;
        b.Quad(c - r - u, c + r - u, c + r + u, c - r + u, n);
    }

    /// <summary>A quad of width x height in the xy plane whose front faces -z (seen by a camera looking along +z).</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new Builder();
        float x = width * 0.5f, y = height * 0.5f;
        b.Quad(new Vector3(-x, -y, 0), new Vector3(x, -y, 0), new Vector3(x, y, 0), new Vector3(-x, y, 0), new Vector3(0, 0, -1));
        return b.ToMesh(name);
    }

    /// <summary>A flat plane in the xz plane facing +y, split into segments; UVs run 0..1 across it.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int segmentsX = 1, int segmentsZ = 1, string name = "Plane")
    {
        segmentsX = Math.Max(1, segmentsX); segmentsZ = Math.Max(1, segmentsZ);
        var b = new Builder();
        int cols = segmentsX + 1;
        for (int z = 0; z <= segmentsZ; z++)
            for (int x = 0; x <= segmentsX; x++)
            {
                float u = x / (float)segmentsX, v = z / (float)segmentsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        for (int z = 0; z < segmentsZ; z++)
            for (int x = 0; x < segmentsX; x++)
            {
                int i = z * cols + x;
                b.QuadIndices(i, i + 1, i + cols + 1, i + cols);
            }
        return b.ToMesh(name);
    }

    /// <summary>A closed cylinder along y (radius 0.5 and height 2 by default).</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float h = height * 0.5f;
        int ring = b.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            var n = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            float u = i / (float)segments;
            b.Vertex(n * radius + new Vector3(0, -h, 0), n, new Vector2(u, 0));
            b.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2(u, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = ring + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
            b.QuadIndices(a0, b0, b1, a1);
        }
        Cap(b, radius, h, segments, up: true);
        Cap(b, radius, -h, segments, up: false);
        return b.ToMesh(name);
    }

    private static void Cap(Builder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Count;
        b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            float sx = MathF.Sin(a), cz = MathF.Cos(a);
            b.Vertex(new Vector3(sx * radius, y, cz * radius), n, new Vector2(0.5f + sx * 0.5f, 0.5f + cz * 0.5f));
        }
        for (int i = 0; i < segments; i++) b.Triangle(centre, centre + 1 + i, centre + 2 + i);
    }

    /// <summary>A UV sphere (radius 0.5 by default).</summary>
    public static Mesh Sphere(float radius = 0.5f, int longitude = 24, int latitude = 16, string name = "Sphere")
    {
        var b = new Builder();
        Rings(b, radius, longitude, latitude, 0f, 0f, 0, 2f * radius);
        return b.ToMesh(name);
    }

    /// <summary>A capsule along y: total height (2 by default) including the two half-sphere ends of the radius (0.5).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int longitude = 24, int latitude = 16, string name = "Capsule")
    {
        var b = new Builder();
        float cyl = MathF.Max(0f, height - 2f * radius) * 0.5f;
        int half = Math.Max(2, latitude / 2);
        // Rows from the bottom pole to the top pole; the lower half-sphere is shifted down, the upper one up,
        // and the ring at the equator is doubled so the straight part is a plain band between them.
        Rings(b, radius, longitude, half * 2, -cyl, cyl, half, 2f * (radius + cyl));
        return b.ToMesh(name);
    }

    // Sphere rows from the south pole (row 0) to the north pole (row rows). Rows below splitRow are moved by
    // lowShift, the others by highShift; the split row is emitted twice (once per shift) to make a band.
    private static void Rings(Builder b, float radius, int longitude, int rows, float lowShift, float highShift, int splitRow, float height)
    {
        longitude = Math.Max(3, longitude); rows = Math.Max(2, rows);
        var rowStarts = new List<int>();
        for (int r = 0; r <= rows; r++)
        {
            int copies = r == splitRow && lowShift != highShift ? 2 : 1;
            for (int c = 0; c < copies; c++)
            {
                float shift = r < splitRow || (r == splitRow && c == 0 && copies == 2) ? lowShift : highShift;
                float lat = -MathF.PI / 2 + r / (float)rows * MathF.PI;
                float y = MathF.Sin(lat), ring = MathF.Cos(lat);
                rowStarts.Add(b.Count);
                for (int i = 0; i <= longitude; i++)
                {
                    float a = i / (float)longitude * MathF.Tau;
                    var n = new Vector3(MathF.Sin(a) * ring, y, MathF.Cos(a) * ring);
                    var p = n * radius + new Vector3(0, shift, 0);
                    float v = height > 0 ? (p.Y + height * 0.5f) / height : 0.5f;
                    b.Vertex(p, n, new Vector2(i / (float)longitude, Math.Clamp(v, 0f, 1f)));
                }
            }
        }
        for (int k = 0; k + 1 < rowStarts.Count; k++)
        {
            int lo = rowStarts[k], hi = rowStarts[k + 1];
            for (int i = 0; i < longitude; i++)
            {
                int a0 = lo + i, a1 = lo + i + 1, b1 = hi + i + 1, b0 = hi + i;
                bool southPole = k == 0, northPole = k + 1 == rowStarts.Count - 1;
                if (southPole) b.Triangle(a0, b1, b0);
                else if (northPole) b.Triangle(a0, a1, b0);
                else b.QuadIndices(a0, a1, b1, b0);
            }
        }
    }

    /// <summary>Collects vertices and triangles and orders every triangle so that its front (clockwise) faces along its vertex normals.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Vector2> _uv = new();
        private readonly List<int> _t = new();

        public int Count => _v.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv) { _v.Add(p); _n.Add(n); _uv.Add(uv); return _v.Count - 1; }

        /// <summary>A quad from four corners in order around it, with one normal and UVs (0,0), (1,0), (1,1), (0,1).</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n)
        {
            int i = Vertex(a, n, new Vector2(0, 0));
            Vertex(b, n, new Vector2(1, 0));
            Vertex(c, n, new Vector2(1, 1));
            Vertex(d, n, new Vector2(0, 1));
            QuadIndices(i, i + 1, i + 2, i + 3);
        }

        public void QuadIndices(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

        public void Triangle(int a, int b, int c)
        {
            // The engine's face normal of (a, b, c) is Cross(b - a, c - a); flip the order when it points inward.
            var fn = Vector3.Cross(_v[b] - _v[a], _v[c] - _v[a]);
            var vn = _n[a] + _n[b] + _n[c];
            if (fn.LengthSquared() < 1e-20f) return; // degenerate (pole rows)
            if (Vector3.Dot(fn, vn) < 0) (b, c) = (c, b);
            _t.Add(a); _t.Add(b); _t.Add(c);
        }

        public Mesh ToMesh(string name)
        {
            var m = new Mesh { Name = name, Vertices = _v.ToArray() };
            m.Normals = _n.ToArray();
            m.Uv = _uv.ToArray();
            m.Triangles = _t.ToArray();
            return m;
        }
    }
}
