using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Once the crowd has met one wall of a group, the group's other walls have had their say: they fade to a ghost of
/// themselves, so the numbers of what comes next read through them while the crowd breaks its way on (the camera,
/// well behind the crowd, would otherwise see nothing past them until it had passed them too).
/// </summary>
public sealed class WallGroupFade : Component
{
    public WallObstacleObj[] walls = System.Array.Empty<WallObstacleObj>();
    /// <summary>What a passed wall wears (one material for every wall, made with the level).</summary>
    public Material[] passed = System.Array.Empty<Material>();

    private bool _faded;

    protected override void LateUpdate()
    {
        if (_faded || passed.Length == 0) return;
        bool met = false;
        foreach (var wall in walls)
            if (wall != null && wall.triggered) { met = true; break; }
        if (!met) return;
        _faded = true;
        foreach (var wall in walls)
        {
            if (wall == null || wall.triggered) continue;
            var r = wall.GetComponent<MeshRenderer>();
            if (r != null) r.SharedMaterials = passed;
        }
    }
}
