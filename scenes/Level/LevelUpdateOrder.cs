using FourSides.Engine;

namespace FourSides.Scenes.Level;

/// <summary>
/// The order the level's running parts update in each frame, whatever order the level builds them in. Each one
/// reads where the one before it left things this frame:
/// the leader moves along its follower; the crowd lays its rows on the leader's trail and hands each stickman
/// its place; the stickmen (and their animations, each right before its stickman, as they are made) ease to their
/// places; the camera rig frames the leader and the crowd's tail; the crowd's count label sits over the middle row.
/// Everything else keeps order 0 and runs after them, in order of creation: the fades and track labels there
/// read the camera where the rig put it.
/// </summary>
public static class LevelUpdateOrder
{
    public const int Leader = -500;
    public const int Crowd = -400;
    public const int Stickmen = -300;
    public const int CameraRig = -200;
    public const int Labels = -100;

    /// <summary>Sets the orders on the world (again for each level built: setting the same order twice is free).</summary>
    public static void Apply(World world)
    {
        var order = world.UpdateOrder;
        order.Set<StickmanLeader>(Leader);
        order.Set<Crowd>(Crowd);
        order.Set<StickmanAnimation>(Stickmen);
        order.Set<Stickman>(Stickmen);
        order.Set<CrowdCameraRig>(CameraRig);
        order.Set<CrowdCountLabel>(Labels);
    }
}
