/// <summary>
/// Every number the stickman figures are drawn with, each with the reason it has its value: the looks' colours,
/// the figure's proportions in the rig's units (1 is about a figure's height), its baked cycles, the coarser
/// figures for small sizes on screen and the shadow under it. The game's own numbers (speeds, counts) live with
/// the scenes.
/// </summary>
public static class StickmanTunables
{
    // ---- Looks ----

    /// <summary>The crowd's four looks: saturated and far apart in hue, so a crowd reads as one colour against the grey road and the sky.</summary>
    public const uint CrowdBlue = 0x4A95FF, CrowdGreen = 0x3CCB6A, CrowdPink = 0xFF5FA2, CrowdPurple = 0xA066FF;
    /// <summary>The leader's look: a warm gold that none of the crowd's looks comes near, so the player finds the leader in the crowd.</summary>
    public const uint LeaderGold = 0xFFC23A;

    /// <summary>
    /// Shades multiplied into a look's colour per part: the head full, the torso a little darker and the limbs
    /// darker still, so the parts stay apart where they overlap without lighting.
    /// </summary>
    public const byte HeadShade = 255, TorsoShade = 226, LimbShade = 178;

    // ---- Proportions (rig units) ----

    /// <summary>Height of the rig's origin above the feet: the figure's middle, so that a turn-over spins it about its centre.</summary>
    public const float RigHeight = 0.9f;
    /// <summary>The torso: a capsule of this radius and height, its centre this far above the rig's origin.</summary>
    public const float TorsoRadius = 0.2f, TorsoHeight = 0.8f, TorsoY = 0.25f;
    /// <summary>The head: a ball as wide as the torso, sitting on its top.</summary>
    public const float HeadRadius = 0.2f, HeadY = 0.88f;
    /// <summary>The arms: thin capsules hung from shoulders just outside the torso, reaching to the hips.</summary>
    public const float ArmRadius = 0.075f, ArmLength = 0.62f, ShoulderX = 0.27f, ShoulderY = 0.55f, ArmHang = -0.28f;
    /// <summary>The legs: a little thicker than the arms, from hips close together down to the feet on the ground.</summary>
    public const float LegRadius = 0.09f, LegLength = 0.85f, HipX = 0.11f, HipY = -0.05f, LegHang = -0.4f;
    /// <summary>Facets around and along the full figure's capsules and head: round at the size a figure near the camera is drawn.</summary>
    public const int BodySides = 10, BodyRings = 6, LimbSides = 6, LimbRings = 4;

    // ---- Baked cycles ----

    /// <summary>Frames of each baked cycle: enough that a run at full stride does not step visibly, few enough to bake at load.</summary>
    public const int CycleFrames = 12;
    /// <summary>Run strides baked (1/3, 2/3 and full swing): the crowd's run blend shows as three steps of stride.</summary>
    public const int Strides = 3;
    /// <summary>Degrees the legs and the arms swing at full stride: a run, not a walk, and the arms a little less than the legs.</summary>
    public const float LegSwing = 40f, ArmSwing = 35f;
    /// <summary>Degrees the arms sway while standing, so a waiting crowd breathes.</summary>
    public const float IdleArmSway = 4f;
    /// <summary>Degrees the arms are held out from the body, standing and at full stride (they open as the run gets wider).</summary>
    public const float IdleArmSpread = 6f, RunArmSpread = 10f;

    // ---- Small on screen ----

    /// <summary>Screen heights in pixels below which a figure is drawn with its coarser pose, and with its coarsest: where the facets stop showing.</summary>
    public const float LowDetailBelowPixels = 140f, LowestDetailBelowPixels = 110f;
    /// <summary>Facets of the coarser figure: half the full figure's rings, the outline still round.</summary>
    public const int CoarseBodySides = 6, CoarseBodyRings = 4, CoarseLimbSides = 4, CoarseLimbRings = 2;
    /// <summary>Facets of the coarsest figure's body and head; its limbs are three-sided bars, a pixel or two wide.</summary>
    public const int CoarsestBodySides = 4, CoarsestBodyRings = 2, CoarsestHeadSides = 5, CoarsestHeadRings = 3;
    /// <summary>Radii of the coarsest figure's arm and leg bars: a little wider than the capsules, as a bar of three faces shows narrower.</summary>
    public const float CoarsestArmRadius = 0.085f, CoarsestLegRadius = 0.1f;

    // ---- Crowd members and shadow ----

    /// <summary>A crowd member's scale when its builder names none: smaller than a figure at full size, so a crowd of many fits on the road.</summary>
    public const float CrowdScale = 0.8f;
    /// <summary>Radius of a crowd member's collider per unit of scale: a little less than half a figure's width, so touching figures do not block each other.</summary>
    public const float ColliderRadius = 0.375f;
    /// <summary>Width of a figure's shadow at scale 1 (a little wider than the figure's stance), and how dark its middle is (dark enough to ground the figure, light enough that the road shows through).</summary>
    public const float ShadowSize = 1.1f, ShadowOpacity = 0.38f;
    /// <summary>Height of the shadow above the ground: enough that it does not flicker into the road's surface.</summary>
    public const float ShadowLift = 0.03f;
    /// <summary>Pixels per side of the shadow's fade texture: it is drawn blurred and small, so a small texture is enough.</summary>
    public const int ShadowTexturePixels = 32;
}
