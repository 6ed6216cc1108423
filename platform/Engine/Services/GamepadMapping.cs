using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// Turns a gamepad's readings into the world's pad keys: the buttons as they are, and the four directions from the
/// d-pad or the left stick. The stick acts as one push at a time: it presses a direction when it is pushed past
/// <see cref="PushAt"/> along it, keeps it until it falls back under <see cref="ReleaseAt"/> (or is pushed as far
/// along another direction), and so gives one key press per push, however long it is held or however it wobbles.
/// </summary>
public sealed class GamepadMapping
{
    /// <summary>How far along a direction the stick must be pushed to press it.</summary>
    public const float PushAt = 0.6f;
    /// <summary>How far back toward the middle the stick must come to let the direction go.</summary>
    public const float ReleaseAt = 0.35f;

    private Key _stick = Key.None;

    /// <summary>The direction the stick presses now (<see cref="Key.None"/> when none).</summary>
    public Key StickDirection => _stick;

    public void Feed(InputState input, in GamepadState pad)
    {
        if (!pad.Connected)
        {
            _stick = Key.None;
            Release(input);
            return;
        }
        _stick = Stick(pad.LeftStick);
        input.SetKey(Key.PadA, pad.A);
        input.SetKey(Key.PadB, pad.B);
        input.SetKey(Key.PadX, pad.X);
        input.SetKey(Key.PadY, pad.Y);
        input.SetKey(Key.PadStart, pad.Start);
        input.SetKey(Key.PadUp, pad.DpadUp || _stick == Key.PadUp);
        input.SetKey(Key.PadDown, pad.DpadDown || _stick == Key.PadDown);
        input.SetKey(Key.PadLeft, pad.DpadLeft || _stick == Key.PadLeft);
        input.SetKey(Key.PadRight, pad.DpadRight || _stick == Key.PadRight);
    }

    private Key Stick(Vector2 s)
    {
        bool across = MathF.Abs(s.X) >= MathF.Abs(s.Y);
        float along = across ? MathF.Abs(s.X) : MathF.Abs(s.Y);
        var dominant = across ? (s.X > 0f ? Key.PadRight : Key.PadLeft) : (s.Y > 0f ? Key.PadUp : Key.PadDown);
        if (_stick == Key.None) return along > PushAt ? dominant : Key.None;
        if (s.Length() < ReleaseAt) return Key.None;
        return dominant != _stick && along > PushAt ? dominant : _stick;
    }

    private static void Release(InputState input)
    {
        foreach (var k in PadKeys) input.SetKey(k, false);
    }

    private static readonly Key[] PadKeys = { Key.PadA, Key.PadB, Key.PadX, Key.PadY, Key.PadStart, Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight };
}
