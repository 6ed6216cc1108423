/*
 * Forwards each query to the InputState of World.Current, looked up afresh on every call, so
 * reading input while no world is current throws InvalidOperationException.
 */
using System.Numerics;

namespace FourSides.Engine;

/// <summary>Static shorthands for the current world's input.</summary>
public static class Input
{
    private static InputState S => World.Current?.Input ?? throw new InvalidOperationException("No world is running.");
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerHeld;
}
