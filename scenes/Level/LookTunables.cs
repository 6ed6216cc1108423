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
}
