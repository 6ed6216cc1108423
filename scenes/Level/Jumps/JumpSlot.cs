using FourSides.Engine;

namespace FourSides.Scenes.Level.Jumps;

/// <summary>
/// One place a jump section may take in the chain: its flight path, inserted after entry <see cref="After"/> of
/// the chain without jumps, and the dolly track laid along it.
/// </summary>
public sealed record JumpSlot(PathJumpNoise Flight, int After, float Speed, DollyTrack Track);
