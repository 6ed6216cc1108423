using System.Numerics;

namespace FourSides.Engine;

/// <summary>
/// One frame's reading of a gamepad, as a host gets it: the face buttons (A the lower one, B the right one, X the
/// left one, Y the upper one), Start, the d-pad and the left stick (x right, y up, each -1 to 1).
/// </summary>
public struct GamepadState
{
    public bool Connected;
    public bool A, B, X, Y, Start;
    public bool DpadUp, DpadDown, DpadLeft, DpadRight;
    public Vector2 LeftStick;
}
