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
        var tex = textureNoise!;
        int n = StepCount();
        _coutPoint = n;
        int a = Rand.Range(0, tex.Width);
        int b = Rand.Range(0, tex.Height);
        int c = Rand.Range(0, tex.Height);
        var step = new Vector3(s.distanceBetween, 0f, 0f);
        var points = new List<Vector3>(Math.Max(n + 1, 2)) { _startPoint };
        var basePoint = _startPoint + step;
        float sumZ = 0f, sumY = 0f;
        for (int k = 1; k <= n - 1; k++)
        {
            float gz = Grey(tex, a, b);
            float gy = Grey(tex, a, c);
            sumZ += (gz - 0.5f) * s.noiseNormalZ;
            sumY += gy * s.noiseNormalY;
            b = Mod(b + s.noiseStepZ, tex.Height);
            c = Mod(c + s.noiseStepY, tex.Height);
            points.Add(new Vector3(basePoint.X, basePoint.Y + sumY, basePoint.Z + sumZ));
            basePoint += step;
        }
        basePoint += step;
        float endGz = Grey(tex, a, b);
        float endGy = Grey(tex, a, c);
        float e = curvEnd ? 1f : 0f;
        points.Add(new Vector3(
            basePoint.X,
            basePoint.Y + sumY + s.noiseNormalY * (endGy - e),
            basePoint.Z + sumZ + (endGz - 0.5f) * s.noiseNormalZ));
        return ToVertexPath(points);
    }
}
