/// <summary>One simulated point of a rope: where it is now and where it was one step earlier.</summary>
public record struct RopeSegment
{
    public Vector3 posNow;
    public Vector3 posOld;

    /// <summary>A point at rest at <paramref name="position"/> (no velocity).</summary>
    public RopeSegment(Vector3 position)
    {
        posNow = position;
        posOld = position;
    }
}
