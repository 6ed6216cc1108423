using System.Globalization;
using System.Numerics;
using System.Text;
using FourSides.Engine;

namespace FourSides.App;

/// <summary>
/// For measuring how the faces read (bench's looks mode): with <see cref="Variable"/> naming a file, a window run
/// that saves a screenshot also writes there the face the leader is on and the screen points of that face around
/// the crowd in the saved frame, one "x y" line each (pixels, origin bottom-left).
/// </summary>
internal static class FaceSampleFile
{
    public const string Variable = "FOURSIDES_FACE_SAMPLES";

    public static void WriteIfAsked(World world, ILog log)
    {
        var file = world.Services.Settings.FaceSamplesFile;
        if (string.IsNullOrWhiteSpace(file)) return;
        var leader = world.FindObjectOfType<StickmanLeader>();
        var camera = Camera.Main;
        var sb = new StringBuilder();
        var points = new List<Vector2>();
        var face = leader != null && camera != null ? FaceSamples.Collect(leader, leader.crowd, camera, points) : null;
        sb.Append("face ").Append(face?.Index.ToString(CultureInfo.InvariantCulture) ?? "none").Append('\n');
        foreach (var p in points) sb.Append(string.Create(CultureInfo.InvariantCulture, $"{p.X:0.0} {p.Y:0.0}\n"));
        try { SafeFile.WriteAllBytes(file, Encoding.UTF8.GetBytes(sb.ToString())); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { log.Error($"Could not write the face samples to '{file}': {e.Message}"); }
    }
}
