using System.Numerics;

namespace FourSides.Scenes.Level;

/// <summary>Every number the level scene is authored with, in one place.</summary>
public static class LevelTunables
{
    // The chain.
    /// <summary>Half the side of the square track: the road's half-width and the leader's distance from the centre line.</summary>
    public const float PathWidth = 5f;
    public static readonly Vector3 StartPoint = Vector3.Zero;

    /// <summary>The chain in running order: kind, generated length (noise kinds) and the leader's speed on it.</summary>
    public static readonly ChainEntry[] Chain =
    {
        new(ChainKind.Noise, "Path_Run", Length: 120f, Speed: 12f),
        new(ChainKind.NoiseCurve, "Path_Hill", Length: 140f, Speed: 13f),
        new(ChainKind.Stored, "Path_Stored", Length: 0f, Speed: 14f),
        new(ChainKind.JumpNoise, "Path_FinalFlight", Length: 60f, Speed: 16f),
    };

    // Noise paths.
    public const float NoiseSideAmplitude = 10f;
    public const int NoiseSideRowStep = 3;
    public const float NoiseUpAmplitude = 4f;
    public const int NoiseUpRowStep = 2;
    public const float NoiseSpacing = 5f;
    /// <summary>The hill profile's height at its top, added by the curve over the whole path.</summary>
    public const float HillHeight = 12f;
    /// <summary>The final flight climbs gently.</summary>
    public const float FlightUpAmplitude = 1.5f;
    public const float FlightSideAmplitude = 4f;

    // Leader and camera.
    public const float LeaderStartDistance = 14f;
    public const float CameraStartDistance = 0f;
    public static readonly Vector3 CameraLocalPosition = new(0f, 1.5f, 0f);
    public const float CameraPitch = 22f;
    public const float CameraFieldOfView = 65f;
    public const float DistanceToJump = 1f;
    public const float LeaderScale = 1.1f;
    /// <summary>How far (0..1) the camera turns from the track's forward toward the crowd.</summary>
    public const float CameraLookWeight = 0.6f;
    /// <summary>World units the camera moves toward the side the leader runs on.</summary>
    public const float CameraSideShift = 1.2f;

    // Crowd.
    public const int CrowdWidth = 5;
    public const int FirstSpawnCount = 5;
    public const float CrowdSpacing = 0.6f;
    public const float CrowdSmouth = 0.1f;
    /// <summary>Rows the crowd lays out and draws each frame.</summary>
    public const int CrowdRowsPlaced = 13;
    public const float StickmanScale = 0.8f;
    public const float CrowdLabelSize = 1.2f;
    public const float CrowdLabelHeight = 3f;

    // End platform.
    public static readonly Vector3 EndPlatformSize = new(14f, 0.6f, 12f);
    public const float EndLabelSize = 3f;
}

public enum ChainKind { Noise, NoiseCurve, Stored, JumpNoise }

public readonly record struct ChainEntry(ChainKind Kind, string Name, float Length, float Speed);
