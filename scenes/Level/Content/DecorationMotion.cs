using System.Numerics;
using FourSides.Engine;
using Utility;

namespace FourSides.Scenes.Level.Content;

/// <summary>
/// The life of the shapes beside the tube: each one spins, bobs, swings or slides from side to side, so the
/// scenery moves past the runner. None of them touches the track. The choice and the pace come from the shape's
/// instance number, not from the game's random numbers, so the scenery leaves the levels' draws as they were.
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

    /// <summary>Gives <paramref name="shape"/> (beside the tube on <paramref name="side"/>: -1 left, 1 right) one motion at random.</summary>
    public static void Add(GameObject shape, float side)
    {
        var ease = TweenScaleFunctions.TypeScaleFunctions.SineEaseInOut;
        int id = shape.InstanceId;
        // 0.8 .. 1.2: the pace of this shape.
        float pace = 0.8f + 0.4f * (id * 37 % 101) / 100f;
        switch (id % 4)
        {
            case 0:
                float tilt0 = (id * 53 % 200) / 100f - 1f;
                shape.AddComponent<Rotation>(f => f.rotation = new Vector3(tilt0, 1f, -tilt0) * (SpinSpeed * pace * 0.7f));
                break;
            case 1:
                shape.AddComponent<Tween2Movement>(m =>
                {
                    m.TweenFunction = ease;
                    m.duration = BobSeconds * pace;
                    m.startP = Vector3.Zero;
                    m.endP = new Vector3(0f, BobHeight, 0f);
                });
                break;
            case 2:
                var tilt = shape.Transform.LocalEulerAngles;
                shape.AddComponent<RotationTween>(r =>
                {
                    r.TweenFunction = ease;
                    r.duration = SwingSeconds * pace;
                    r.startAngle = tilt + new Vector3(0f, 0f, -SwingAngle);
                    r.endAngle = tilt + new Vector3(0f, 0f, SwingAngle);
                });
                break;
            default:
                var slide = shape.AddComponent<LeftRightMovement>(m =>
                {
                    m.TweenFunction = ease;
                    m.duration = SlideSeconds * pace;
                });
                shape.AddComponent<SlideAcross>(s => { s.swing = slide; s.reach = side * SlideReach; });
                break;
        }
    }
}
