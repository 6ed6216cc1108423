using System.Numerics;
using FourSides.Engine;

namespace FourSides.Scenes.Level.Jumps;

/// <summary>The numbers of the jump sections and of the two camera views, each with its reason.</summary>
public static class JumpTunables
{
    // Which levels jump.
    /// <summary>The first two levels teach the sides and the gates; jumps come after.</summary>
    public const int FirstJumpLevel = 3;
    /// <summary>
    /// Jump sections of the levels from <see cref="FirstJumpLevel"/> on, in a repeating round: a jump, a rest,
    /// a jump, a double jump, so a player meets them often without every level flying.
    /// </summary>
    public static readonly int[] JumpRound = { 1, 0, 1, 2 };

    /// <summary>The number of jump sections of level <paramref name="level"/> (0 to <see cref="MaxJumps"/>).</summary>
    public static int JumpsOfLevel(int level) =>
        level < FirstJumpLevel ? 0 : JumpRound[(level - FirstJumpLevel) % JumpRound.Length];

    /// <summary>A jump follows the hill; a second one follows the first run.</summary>
    public const int MaxJumps = 2;

    // The flight path.
    /// <summary>Long enough for the camera to settle on the jump view and the crowd to be seen in the air (about 4 s).</summary>
    public const float FlightLength = 75f;
    /// <summary>Faster than the runs around it: the launch should feel like one.</summary>
    public const float FlightSpeed = 18f;
    /// <summary>Height per step at full grey: with about 15 steps at a grey of one half, a climb of some 15 units.</summary>
    public const float FlightClimb = 2f;
    /// <summary>A gentle drift sideways, so the flight is not a straight ramp.</summary>
    public const float FlightSide = 2.5f;

    // The "Jump" zone at the end of the path before a flight.
    /// <summary>Deep enough that the leader, at 18 units a second, overlaps it in at least five physics steps.</summary>
    public const float ZoneDepth = 2f;
    /// <summary>The zone's far face stands this far before the flight's first point.</summary>
    public const float ZoneLead = 0.5f;
    /// <summary>The glowing frame at the zone's far face: a thin band marking the tube's mouth.</summary>
    public const float ZoneFrameDepth = 0.35f;
    /// <summary>Wider than the tube's section, so the leader on any side enters it.</summary>
    public const float ZoneMargin = 1f;

    // The views.
    /// <summary>The jump view sits up and to the right of the camera's rig, a little behind it: the crowd's arc in profile.</summary>
    public static readonly Vector3 JumpViewOffset = new(6f, 5.5f, -1f);
    /// <summary>Both views look at a point this far along the main view's line of sight: about the middle of the crowd.</summary>
    public const float FocusDistance = 15f;
    /// <summary>Seconds of the blend into the jump view: quick enough to be there for most of the flight.</summary>
    public const float DurationJump = 0.9f;
    /// <summary>Seconds of the blend back once the crowd has landed.</summary>
    public const float DurationMain = 1.2f;
    /// <summary>The jump view's own easing (seconds), so the high camera glides rather than jolts with the rig.</summary>
    public const float JumpViewDamping = 0.25f;

    // The flying particles.
    /// <summary>The emitter rides the flight's dolly track this far ahead of the leader, so the crowd flies into the particles.</summary>
    public const float FlyAhead = 16f;
    /// <summary>Emitted well above what the fade lets live, so the fade alone decides how many are seen.</summary>
    public const float FlyRate = 1200f;
    public const float FlyLifetime = 1.4f;
    public const float FlySpeed = 7f;
    public const float FlySize = 0.3f;

    // The full-screen pass on the jump view.
    /// <summary>How strongly the grade and vignette show on the full jump view (0..1); the main view shows none.</summary>
    public const float GradeStrength = 0.55f;
    /// <summary>A warm, light tint: the sky-high moment reads as a different light.</summary>
    public static readonly Color GradeTint = new(1f, 0.9f, 0.72f);
}
