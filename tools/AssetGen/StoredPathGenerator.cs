using System.Globalization;
using System.Numerics;
using System.Text;
using FourSides.Engine;

namespace FourSides.AssetGen;

/// <summary>
/// The stored Bezier paths of the level chain, written to Resources/PathEx/pathN.json in the game's stored
/// path format ({"kind":"VertexPathSerialisable","version":1,"closed":...,"space":...,"points":[[x,y,z],...]}).
/// Every path starts at its object's origin and runs along local +X, so the chain can lay it after another.
/// </summary>
public sealed class StoredPathGenerator : IAssetGenerator
{
    public string Name => "paths";
    public string Description => "stored Bezier paths for the stored-path kind (Resources/PathEx)";

    /// <summary>The anchors of each stored path, in the path object's local space.</summary>
    public static readonly Vector3[][] Anchors =
    {
        // A gentle S-bend.
        new[] { new Vector3(0, 0, 0), new Vector3(30, 0, 0), new Vector3(60, 0, 14), new Vector3(90, 0, 14), new Vector3(120, 0, 0), new Vector3(150, 0, 0) },
        // A long right-hand sweep with a small rise and fall.
        new[] { new Vector3(0, 0, 0), new Vector3(35, 2, -4), new Vector3(70, 5, -18), new Vector3(100, 3, -40), new Vector3(125, 0, -60) },
        // A hill: up, over, and down.
        new[] { new Vector3(0, 0, 0), new Vector3(30, 0, 0), new Vector3(55, 8, 4), new Vector3(80, 10, 4), new Vector3(105, 4, 0), new Vector3(135, 0, 0) },
        // A chicane: left, right, then straight.
        new[] { new Vector3(0, 0, 0), new Vector3(25, 0, 10), new Vector3(50, 0, -10), new Vector3(75, 0, 10), new Vector3(100, 0, 0), new Vector3(125, 0, 0) },
    };

    public void Generate(string assetsDir, string[] args)
    {
        string dir = Path.Combine(assetsDir, "Resources", "PathEx");
        Directory.CreateDirectory(dir);
        for (int i = 0; i < Anchors.Length; i++)
        {
            var bezier = new BezierPath(Anchors[i], false, PathSpace.xyz);
            SafeFile.WriteAllText(Path.Combine(dir, $"path{i}.json"), ToJson(bezier));
        }
    }

    public static string ToJson(BezierPath bezier)
    {
        var sb = new StringBuilder();
        sb.Append("{\"kind\":\"VertexPathSerialisable\",\"version\":1,\"closed\":")
          .Append(bezier.IsClosed ? "true" : "false")
          .Append(",\"space\":\"").Append(bezier.Space.ToString()).Append("\",\"points\":[");
        for (int i = 0; i < bezier.NumPoints; i++)
        {
            var p = bezier[i];
            if (i > 0) sb.Append(',');
            sb.Append('[').Append(F(p.X)).Append(',').Append(F(p.Y)).Append(',').Append(F(p.Z)).Append(']');
        }
        sb.Append("]}\n");
        return sb.ToString();
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
