/*
 * Builds each primitive mesh with fixed dimensions and checks its geometry against rules that hold
 * for any shape, not against stored vertices. Build turns a shape name into a mesh, so the
 * theories can pass plain strings and name the shape in a failure.
 */
using System.Numerics;

namespace FourSides.Engine.Tests.Render;

public class PrimitivesTests
{
    public static TheoryData<string> Shapes => new() { "cube", "quad", "plane", "cylinder", "sphere", "capsule" };

    /// <summary>
    /// The last arm takes any name not listed above it, so a misspelt shape is built as a capsule.
    /// </summary>
    private static Mesh Build(string shape) => shape switch
    {
        "cube" => Primitives.Cube(new Vector3(2, 1, 3)),
        "quad" => Primitives.Quad(2, 1),
        "plane" => Primitives.Plane(4, 6, 3, 2),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 12),
        "sphere" => Primitives.Sphere(0.5f, 12, 8),
        _ => Primitives.Capsule(0.5f, 2f, 12, 8),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Triangles_wind_clockwise_towards_their_normals_and_attributes_are_complete(string shape)
    {
        var m = Build(shape);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Uv.Length);
        var tris = m.Triangles;
        Assert.True(tris.Length >= 6 && tris.Length % 3 == 0);
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = m.Vertices[tris[i]]; var b = m.Vertices[tris[i + 1]]; var c = m.Vertices[tris[i + 2]];
            // For a = (0,0,0), b = (0,1,0), c = (1,0,0) the cross product is (0,0,-1), towards a
            // viewer looking along +z, who sees the corners run clockwise. Swapping two corners
            // flips the sign and fails the check below.
            var face = Vector3.Cross(b - a, c - a);
            var n = m.Normals[tris[i]] + m.Normals[tris[i + 1]] + m.Normals[tris[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: triangle {i / 3} faces inward");
            // Convex shapes: the front also faces away from the centre.
            if (shape != "plane" && shape != "quad") Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"{shape}: triangle {i / 3} faces the centre");
        }
        foreach (var n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        foreach (var uv in m.Uv) { Assert.InRange(uv.X, 0f, 1f); Assert.InRange(uv.Y, 0f, 1f); }
    }

    [Theory]
    [InlineData("cube", 2, 1, 3)]
    [InlineData("cylinder", 1, 2, 1)]
    [InlineData("sphere", 1, 1, 1)]
    [InlineData("capsule", 1, 2, 1)]
    [InlineData("plane", 4, 0, 6)]
    public void Bounds_match_the_requested_size(string shape, float x, float y, float z)
    {
        // Radius 0.5 gives a width of 1, and the capsule's height of 2 includes its round caps. A
        // plane is flat, so its Y size is 0.
        var s = Build(shape).Bounds.Size;
        Assert.Equal(x, s.X, 3);
        Assert.Equal(y, s.Y, 3);
        Assert.Equal(z, s.Z, 3);
    }

    [Fact]
    public void Quad_front_faces_a_camera_looking_along_plus_z()
    {
        var m = Primitives.Quad();
        Assert.All(m.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
    }
}
