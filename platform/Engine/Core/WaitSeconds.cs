/*
 * Holds a wait length in game seconds, which follow the time scale.
 */
namespace FourSides.Engine;

public sealed class WaitSeconds : WaitInstruction { public readonly float Seconds; public WaitSeconds(float s) { Seconds = s; } }
