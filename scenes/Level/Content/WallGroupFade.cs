using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Once the crowd is about to meet a wall group (its choice made, within <see cref="near"/> of it) the walls turn
/// see-through, and once it has met one the others fade to a ghost while the wall being spent stays see-through (the
/// numbers stay as they are): the numbers of what comes next read through them while the crowd breaks its way on.
/// The camera, well behind the crowd, would otherwise see nothing past a group until it had passed it too.
/// </summary>
public sealed class WallGroupFade : Component
{
    public WallObstacleObj[] Walls = System.Array.Empty<WallObstacleObj>();
    /// <summary>What a passed wall wears (one material for every wall, made with the level).</summary>
    public Material[] Passed = System.Array.Empty<Material>();
    /// <summary>What a wall about to be met, or being spent, wears.</summary>
    public Material[] Spent = System.Array.Empty<Material>();
    /// <summary>How close the leader comes before the walls turn see-through.</summary>
    public float Near = LevelTunables.WallSeeThroughDistance;

    private StickmanLeader? _leader;
    private int _state;

    protected override void Start() => _leader = GameObject.World.FindObjectOfType<StickmanLeader>();

    protected override void LateUpdate()
    {
        if (_state == 2 || Passed.Length == 0 || Spent.Length == 0) return;
        bool met = false;
        foreach (var wall in Walls)
            if (wall != null && wall.triggered) { met = true; break; }
        if (met)
        {
            _state = 2;
            foreach (var wall in Walls) Wear(wall, wall != null && wall.triggered ? Spent : Passed);
            return;
        }
        if (_state == 0 && _leader != null && !_leader.IsDestroyed
            && System.Numerics.Vector3.DistanceSquared(_leader.Transform.Position, Transform.Position) < Near * Near)
        {
            _state = 1;
            foreach (var wall in Walls) Wear(wall, Spent);
        }
    }

    private static void Wear(WallObstacleObj? wall, Material[] look)
    {
        var r = wall?.GetComponent<MeshRenderer>();
        if (r != null) r.SharedMaterials = look;
    }
}
