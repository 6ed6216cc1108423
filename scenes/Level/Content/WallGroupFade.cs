using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Once the crowd has met a wall of a group, the group has had its say: the other walls fade to a ghost of
/// themselves and the wall being spent to a see-through slab (its number stays as it is), so the numbers of what
/// comes next read through them while the crowd breaks its way on (the camera, well behind the crowd, would
/// otherwise see nothing past them until it had passed them too).
/// </summary>
public sealed class WallGroupFade : Component
{
    public WallObstacleObj[] walls = System.Array.Empty<WallObstacleObj>();
    /// <summary>What a passed wall wears (one material for every wall, made with the level).</summary>
    public Material[] passed = System.Array.Empty<Material>();
    /// <summary>What the wall being spent wears.</summary>
    public Material[] spent = System.Array.Empty<Material>();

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
            if (wall == null) continue;
            var r = wall.GetComponent<MeshRenderer>();
            var look = wall.triggered ? spent : passed;
            if (r != null && look.Length > 0) r.SharedMaterials = look;
        }
    }
}
