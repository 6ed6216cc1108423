using FourSides.Engine;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// Marks the root of a piece of scenery beside the track (a decoration): something to look at that takes no part
/// in the run, which the level keeps out of the tube and fades when it comes between the camera and the leader.
/// </summary>
public sealed class Scenery : Component
{
}
