/// <summary>At start, snaps its object onto the closest point of its path with the path's heading and tilt (no roll).</summary>
public class MagneticToPath : UsePath
{
    /// <summary>Also shift the object sideways by a random amount within the path's width.</summary>
    public bool dependPath;

    protected override void Start()
    {
        var vp = pathV?.path;
        if (pathV == null || vp == null) return;
        float d = vp.ClosestTime(Transform.Position) * vp.Length;
        Transform.Position = vp.PointAtDistance(d, EndOfPathInstruction.Loop);
        var e = MathX.ToEuler(vp.RotationAtDistance(d, EndOfPathInstruction.Loop));
        e.Z = 0f;
        Transform.EulerAngles = e;
        if (dependPath)
        {
            float w = pathV.pathWidht;
            Transform.Position += Transform.Right * Rand.Range(-w, w);
        }
    }
}
