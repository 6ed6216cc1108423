/*
 * Holds a wait length in real seconds, independent of time scale.
 */
namespace FourSides.Engine;

public sealed class WaitRealSeconds : WaitInstruction { public readonly float Seconds; public WaitRealSeconds(float s) { Seconds = s; } }
