using System.Numerics;
using FourSides.Engine;
using Utility;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// The life of the shapes beside the tube: each one spins, tumbles, bobs, floats, breathes, drifts, swings or
/// slides, so the scenery moves past the runner. None of them touches the track. The choice and the pace come from
/// the decoration's instance number, mixed so that neighbours differ, not from the game's random numbers.
/// </summary>
public static class DecorationMotion
{
    /// <summary>Degrees per second of the fastest spin.</summary>
    public const float SpinSpeed = 70f;
    /// <summary>Height of a bob, world units, and seconds of each leg (a slow float).</summary>
    public const float BobHeight = 1.6f;
    public const float BobSeconds = 1.8f;
    /// <summary>Tilt of a swing each way, degrees, and seconds of each leg.</summary>
    public const float SwingAngle = 35f;
    public const float SwingSeconds = 1.4f;
    /// <summary>Reach of a slide, world units away from the tube and back, and seconds of each leg.</summary>
    public const float SlideReach = 3f;
    public const float SlideSeconds = 1.6f;
    /// <summary>A breath: up quickly, down slowly (seconds of each leg).</summary>
    public const float BreathHeight = 1.2f;
    public const float BreathUpSeconds = 0.7f;
    public const float BreathDownSeconds = 2.1f;
    /// <summary>A drift along the track and back, out of phase with its neighbours.</summary>
    public const float DriftReach = 2f;
    public const float DriftSeconds = 2.4f;
    /// <summary>Degrees per second of a tumble about a slanted axis.</summary>
    public const float TumbleSpeed = 40f;

    /// <summary>How many kinds of motion there are.</summary>
    public const int Kinds = 8;

    /// <summary>The farthest any motion takes a shape from where it stands, beyond its own size.</summary>
    public const float MaxReach = SlideReach;

    /// <summary>
    /// Gives <paramref name="shape"/> (beside the tube on <paramref name="side"/>: -1 left, 1 right) its motion;
    /// returns how far the motion takes it from where it stands.
    /// </summary>
    public static float Add(GameObject shape, float side, int id)
    {
        var ease = TweenScaleFunctions.TypeScaleFunctions.SineEaseInOut;
        uint mixed = unchecked((uint)id * 2654435761u);
        // 0.8 .. 1.2: the pace of this shape.
        float pace = 0.8f + 0.4f * ((mixed >> 8) % 101) / 100f;
        var at = shape.Transform.LocalPosition;
        switch ((int)((mixed >> 24) % Kinds))
        {
            case 0:
                float tilt0 = ((mixed >> 4) % 200) / 100f - 1f;
                shape.AddComponent<Rotation>(f => f.rotation = new Vector3(tilt0, 1f, -tilt0) * (SpinSpeed * pace * 0.7f));
                return 0f;
            case 1:
                shape.AddComponent<Tween2Movement>(m =>
                {
                    m.TweenFunction = ease;
                    m.duration = BobSeconds * pace;
                    m.startP = Vector3.Zero;
                    m.endP = new Vector3(0f, BobHeight, 0f);
                });
                return BobHeight;
            case 2:
                var tilt = shape.Transform.LocalEulerAngles;
                shape.AddComponent<RotationTween>(r =>
                {
                    r.TweenFunction = ease;
                    r.duration = SwingSeconds * pace;
                    r.startAngle = tilt + new Vector3(0f, 0f, -SwingAngle);
                    r.endAngle = tilt + new Vector3(0f, 0f, SwingAngle);
                });
                return 0f;
            case 3:
                var slide = shape.AddComponent<LeftRightMovement>(m =>
                {
                    m.TweenFunction = ease;
                    m.duration = SlideSeconds * pace;
                });
                shape.AddComponent<SlideAcross>(s => { s.Swing = slide; s.Reach = side * SlideReach; });
                return SlideReach;
            case 4:
                shape.AddComponent<MovementTweenCouple>(m =>
                {
                    m.startPosition = at;
                    m.endPosition = at + new Vector3(0f, BreathHeight, 0f);
                    m.TweenFunction1 = TweenScaleFunctions.TypeScaleFunctions.QuadraticEaseOut;
                    m.duration1 = BreathUpSeconds * pace;
                    m.TweenFunction2 = TweenScaleFunctions.TypeScaleFunctions.SineEaseInOut;
                    m.duration2 = BreathDownSeconds * pace;
                });
                return BreathHeight;
            case 5:
                shape.AddComponent<Tween2MovementLocal>(m =>
                {
                    m.TweenFunction = ease;
                    m.duration = DriftSeconds * pace;
                    m.startP = at - new Vector3(0f, 0f, DriftReach);
                    m.endP = at + new Vector3(0f, 0f, DriftReach);
                });
                return DriftReach;
            case 6:
                float slant = ((mixed >> 12) % 100) / 100f;
                shape.AddComponent<FixRotation>(f => f.rotation = new Vector3(1f, slant, 0.5f) * (TumbleSpeed * pace));
                return 0f;
            default:
                shape.AddComponent<MovementTween>(m =>
                {
                    m.TweenFunction = TweenScaleFunctions.TypeScaleFunctions.CubicEaseInOut;
                    m.duration = BobSeconds * 1.3f * pace;
                    m.startPosition = at;
                    m.endPosition = at + new Vector3(0f, -BobHeight, 0f);
                });
                return BobHeight;
        }
    }
}
