/*
 * Holds the materials and meshes that the track templates draw with, and a helper that merges
 * boxes into one mesh. Field initialisers make the plain cubes, the sphere and the fixed
 * materials; the constructor then makes what needs arithmetic or a loop. ContentTemplates keeps
 * one ContentLook and hands its instances to the renderers it builds, so a change to one of these
 * materials shows on the objects that share it. The box helper keeps no state and also serves the
 * gift box in ExtrasTemplates.
 */
using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>The shared meshes and materials of the track content.</summary>
public sealed class ContentLook
{
    public readonly Material GateFrame = new("Gate frame") { Color = LevelTunables.GateFrameColor };
    public readonly Material NumberPositive = new("Number positive") { Color = LevelTunables.NumberPositiveColor, Blend = BlendMode.Transparent, Emission = 0.25f };
    public readonly Material NumberNegative = new("Number negative") { Color = LevelTunables.NumberNegativeColor, Blend = BlendMode.Transparent, Emission = 0.25f };
    public readonly Material Wall = new("Wall") { Color = LevelTunables.WallColor };
    /// <summary>A wall of a group the crowd has already met: a ghost the next numbers read through.</summary>
    public readonly Material[] WallPassed = { new("Wall passed") { Color = LevelTunables.WallColor.WithAlpha(LevelTunables.WallPassedAlpha), Blend = BlendMode.Transparent } };
    /// <summary>The wall the crowd is being spent against: see-through, so what lies behind it reads.</summary>
    public readonly Material[] WallSpent = { new("Wall spent") { Color = LevelTunables.WallColor.WithAlpha(LevelTunables.WallSpentAlpha), Blend = BlendMode.Transparent } };
    public readonly Material Finish = new("Finish target") { Color = LevelTunables.FinishColor };
    /// <summary>
    /// One material per decoration colour; BuildDecoration reads index 0 as the starting material,
    /// so the colour list must not be empty.
    /// </summary>
    public readonly Material[] Decorations;

    /// <summary>Gate: sub-mesh 0 the posts and the top bar, sub-mesh 1 the panel that carries the number colour.</summary>
    public readonly Mesh Gate;
    public readonly Mesh WallBlock = Primitives.Cube(LevelTunables.WallSize, "Wall");
    public readonly Mesh FinishBlock = Primitives.Cube(LevelTunables.FinishSize, "Finish target");
    public readonly Mesh WallPiece;
    /// <summary>
    /// Must stay a separate instance from WallPiece: ContentTemplates.Pieces compares mesh
    /// references to choose the material and to decide whether to add PieceFade.
    /// </summary>
    public readonly Mesh FinishPiece;
    public readonly Mesh DecorationCube = Primitives.Cube(Vector3.One, "Decoration cube");
    /// <summary>
    /// Radius 0.5 gives the sphere the unit cube's width, so one scale suits either shape.
    /// </summary>
    public readonly Mesh DecorationSphere = Primitives.Sphere(0.5f, 12, 8, "Decoration sphere");

    public ContentLook()
    {
        Decorations = new Material[LevelTunables.DecorationColors.Length];
        for (int i = 0; i < Decorations.Length; i++) Decorations[i] = new Material("Decoration " + i) { Color = LevelTunables.DecorationColors[i] };

        float half = LevelTunables.GateWidth * 0.5f, h = LevelTunables.GateHeight, p = LevelTunables.GatePost;
        // The origin is at the bottom centre. With width 4.4, height 2.8 and post 0.3, the posts
        // centre on x = ±2.05 and the panel fills the 3.8 by 2.5 opening.
        Gate = MeshParts.Boxes("Gate",
            (new Vector3(-half + p * 0.5f, h * 0.5f, 0f), new Vector3(p, h, p), 0),
            (new Vector3(half - p * 0.5f, h * 0.5f, 0f), new Vector3(p, h, p), 0),
            (new Vector3(0f, h - p * 0.5f, 0f), new Vector3(2f * half, p, p), 0),
            (new Vector3(0f, (h - p) * 0.5f, 0f), new Vector3(2f * half - 2f * p, h - p, LevelTunables.GatePanelDepth), 1));
        var wall = LevelTunables.WallSize;
        // One grid cell shrunk to 90%, leaving gaps between neighbours. Pieces lays out the same
        // grid, so both must use the same counts.
        WallPiece = Primitives.Cube(new Vector3(wall.X / LevelTunables.WallPiecesAcross, wall.Y / LevelTunables.WallPiecesUp, wall.Z) * 0.9f, "Wall piece");
        var finish = LevelTunables.FinishSize;
        FinishPiece = Primitives.Cube(new Vector3(finish.X / LevelTunables.FinishPiecesAcross, finish.Y / LevelTunables.FinishPiecesAcross, finish.Z) * 0.9f, "Finish piece");
    }
}

/// <summary>Builds one mesh out of boxes, each box in the sub-mesh it names.</summary>
public static class MeshParts
{
    public static Mesh Boxes(string name, params (Vector3 center, Vector3 size, int subMesh)[] boxes)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uv = new List<Vector2>();
        int subMeshes = 0;
        // The highest index plus one, so a skipped index still gets an empty triangle list.
        foreach (var b in boxes) subMeshes = Math.Max(subMeshes, b.subMesh + 1);
        var triangles = new List<int>[subMeshes];
        for (int i = 0; i < subMeshes; i++) triangles[i] = new List<int>();
        foreach (var (center, size, sub) in boxes)
        {
            var cube = Primitives.Cube(size);
            // Read before this box's vertices are appended: the cube's indices count from zero and
            // must be shifted past the earlier boxes.
            int first = vertices.Count;
            foreach (var v in cube.Vertices) vertices.Add(v + center);
            // Boxes are only moved, never turned, so their normals need no change.
            normals.AddRange(cube.Normals);
            uv.AddRange(cube.Uv);
            foreach (var i in cube.Triangles) triangles[sub].Add(first + i);
        }
        var mesh = new Mesh { Name = name, Vertices = vertices.ToArray(), Normals = normals.ToArray(), Uv = uv.ToArray() };
        mesh.SubMeshCount = subMeshes;
        for (int i = 0; i < subMeshes; i++) mesh.SetTriangles(triangles[i].ToArray(), i);
        mesh.RecalculateBounds();
        return mesh;
    }
}
