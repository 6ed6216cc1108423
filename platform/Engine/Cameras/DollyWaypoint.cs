using System.Numerics;

namespace FourSides.Engine;

/// <summary>A point of a <see cref="DollyTrack"/>: a position in the track's own space and a roll in degrees about the track.</summary>
public readonly record struct DollyWaypoint(Vector3 Position, float Roll);
