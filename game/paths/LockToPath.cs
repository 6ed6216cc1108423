/// <summary>At start, turns its object (about the vertical only) to look at a point of its path a set distance away from its closest point.</summary>
public class LockToPath : UsePath
{
    public float _positionOffset = -10f;

    protected override void Start()
    {
        var vp = pathV?.path;
        if (vp == null) return;
        var pos = Transform.Position;
        float d = vp.ClosestTime(pos) * vp.Length;
        var a = vp.PointAtDistance(d + _positionOffset, EndOfPathInstruction.Loop);
        Transform.LookAt(new Vector3(a.X, pos.Y, a.Z));
    }
}
