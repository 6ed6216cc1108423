using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Marks the root of a piece of scenery beside the track (a decoration): something to look at that takes no part
/// in the run, which the level keeps out of the tube (<see cref="SceneryClearance"/>) and fades when it comes
/// between the camera and the leader (<see cref="SceneryFade"/>).
/// </summary>
public sealed class Scenery : Component
{
    /// <summary>How far its motion takes it from where it stands, beyond its own size.</summary>
    public float Reach;
}
