using FourSides.Engine;

namespace FourSides.Scenes.Level;

/// <summary>The numbers of how the level looks to the player, each with its reason.</summary>
public static class LookTunables
{
    // ---- The face in use ----

    /// <summary>
    /// The face the crowd runs on is the road's texture lit as if from straight above whatever way it faces: the
    /// sun lights the floor at about 1.1 times the texture, so a wall or the ceiling in the unshaded texture times
    /// 1.12 reads as bright as the floor (without it the right wall and the ceiling face away from the sun and
    /// are drawn almost black).
    /// </summary>
    public const float FaceInUseBrightness = 1.12f;
    /// <summary>
    /// The glowing strips along both edges of the face in use, so a glance says which side the crowd is on: about
    /// a stickman's shoulder wide, warm so they stand apart from the cool rails of the faces not in use.
    /// </summary>
    public const float FaceEdgeWidth = 0.22f;
    public const uint FaceEdgeColour = 0xFFD23F;

    // ---- The sky ----

    /// <summary>
    /// The level's backdrop, seen through the tube's faint faces and all round in a jump's flight: a blue sky
    /// paling to a haze at the horizon, low blue-green hills on it, green ground far below fading up into the haze,
    /// and a few clouds, so the crowd in the air flies over a landscape and not a void. The haze is a little
    /// lighter than the old plain background, and the camera's fog fades into it, so the far track melts into the
    /// horizon. The clouds stand low (4 to 20 degrees up): the views look down, and higher ones would be off the screen.
    /// </summary>
    public static Sky LevelSky() => new()
    {
        Zenith = new Color(0.27f, 0.52f, 0.90f),
        Horizon = new Color(0.74f, 0.84f, 0.95f),
        GradeDegrees = 45f,
        Ground = new Color(0.45f, 0.66f, 0.42f),
        GroundFadeDegrees = 14f,
        Hills = new Color(0.50f, 0.66f, 0.62f),
        HillDegrees = 4f,
        Seed = 3,
        Clouds = 10,
        CloudColor = new Color(1f, 1f, 1f, 0.9f),
        CloudLowDegrees = 4f,
        CloudHighDegrees = 20f,
    };
}
