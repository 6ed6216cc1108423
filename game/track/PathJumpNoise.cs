/// <summary>
/// A climbing noise path (the vertical steps are never negative) with a designed last point: with
/// <see cref="curvEnd"/> the end point lies up to one vertical amplitude below the height reached.
/// </summary>
public class PathJumpNoise : PathNoise
{
    public bool curvEnd = true;

    public override VertexPath PathFromNoise()
    {
        var s = noiseSetting;
        var walk = BeginWalk(out var points);
        // The climb: height steps are the grey values themselves, never negative.
        Walk(ref walk, walk.Steps - 1, 0f, points);
        var basePoint = walk.BasePoint + walk.Step;
        float endGz = Grey(walk.Texture, walk.Column, walk.RowZ);
        float endGy = Grey(walk.Texture, walk.Column, walk.RowY);
        float e = curvEnd ? 1f : 0f;
        points.Add(new Vector3(
            basePoint.X,
            basePoint.Y + walk.SumY + s.noiseNormalY * (endGy - e),
            basePoint.Z + walk.SumZ + (endGz - 0.5f) * s.noiseNormalZ));
        return ToVertexPath(points);
    }
}
