using System.Runtime.InteropServices;

/// <summary>
/// A rope fixed at both ends. It starts from a sag of depth <see cref="normalSpan"/> between its anchors,
/// and its constraints pin both ends and hold neighbouring points at the rest length.
/// </summary>
public abstract class RopeBridge : RopeBase
{
    /// <summary>Depth of the sag the rope starts from.</summary>
    public float normalSpan = 1f;
    /// <summary>Share of a length error applied to each point of an inner pair.</summary>
    public float rangeChangeAmount = 0.5f;
    /// <summary>Rope length the points are spaced over.</summary>
    protected float distance;

    public float Distance => distance;

    /// <summary>Where the rope is fixed at its end (local to the rope's parent).</summary>
    public abstract Vector3 EndPoint { get; }

    /// <summary>
    /// Why the rope cannot hang as set up (too few points, or both anchors at one place), or null when it can.
    /// A rope that cannot hang stays as it is and never swings.
    /// </summary>
    public virtual string? SetupProblem()
    {
        if (segmentLength < 2) return $"segmentLength is {segmentLength}; a rope needs at least 2 points";
        if (Vector3.DistanceSquared(StartPoint, EndPoint) < 1e-10f) return "both anchors are at the same place";
        return null;
    }

    protected override void Start()
    {
        FixRopeSegLenDistance();
        CreatePathRopeSegment();
    }

    /// <summary>Takes the rope length from the anchors and spreads the points evenly over it.</summary>
    public virtual void FixRopeSegLenDistance()
    {
        distance = Vector3.Distance(EndPoint, StartPoint);
        ropeSegLen = segmentLength > 0 ? distance / segmentLength : 0f;
    }

    /// <summary>Lays the points at rest on a smooth sag between the anchors, deepest in the middle.</summary>
    public void CreatePathRopeSegment()
    {
        ropeSegments.Clear();
        var start = StartPoint;
        var end = EndPoint;
        var sag = MathX.NormalizeSafe(MathX.Rotate(MathX.AngleAxis(90f, MathX.Right), start - end)) * normalSpan;
        float half = distance * 0.5f;
        for (int i = 0; i < segmentLength; i++)
        {
            float along = ropeSegLen * i;
            var p = start + (end - start) * (distance > 0f ? along / distance : 0f);
            float t = half > 0f ? 1f - MathF.Abs(half - along) / half : 0f;
            float e = SmoothStep(t);
            ropeSegments.Add(new RopeSegment(p + new Vector3(e * sag.X, e * sag.Y, e * sag.Z)));
        }
    }

    /// <summary>3t² − 2t³ of t held to [0, 1].</summary>
    public static float SmoothStep(float t)
    {
        t = MathX.Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Pins the ends to the anchors, then walks the neighbouring pairs from the start: the first pair moves only
    /// its second point by the whole error, every later pair moves both points by <see cref="rangeChangeAmount"/>
    /// of it. A point moved by one pair is read moved by the next.
    /// </summary>
    public override void ApplyConstraint()
    {
        var points = CollectionsMarshal.AsSpan(ropeSegments);
        if (points.Length == 0) return;
        points[0].posNow = StartPoint;
        points[^1].posNow = EndPoint;
        for (int i = 0; i < points.Length - 1; i++)
        {
            ref var a = ref points[i];
            ref var b = ref points[i + 1];
            float dist = Vector3.Distance(a.posNow, b.posNow);
            float err = MathF.Abs(dist - ropeSegLen);
            Vector3 direction;
            if (dist > ropeSegLen) direction = Vector3.Normalize(a.posNow - b.posNow);
            else if (dist < ropeSegLen) direction = MathX.NormalizeSafe(b.posNow - a.posNow);
            else direction = Vector3.Zero;
            var change = direction * err;
            if (i == 0)
            {
                b.posNow += change;
            }
            else
            {
                a.posNow -= change * rangeChangeAmount;
                b.posNow += change * rangeChangeAmount;
            }
        }
    }
}
