/// <summary>A noise path with a designer height profile added on top (the curve over 0..1 times its magnitude).</summary>
public class PathNoiseCurve : PathNoise
{
    public AnimationCurve? curve;
    public float curveMagnitude;

    public override VertexPath PathFromNoise()
    {
        if (noiseSetting is PathNoiseCurveSetting cs)
        {
            curve = cs.curve;
            curveMagnitude = cs.curveMagnitude;
        }
        var points = ListOfNoisePathPoint();
        int last = points.Count - 1;
        if (curve != null && last > 0)
        {
            for (int i = 0; i <= last; i++)
                points[i] += new Vector3(0f, curve.Evaluate(i / (float)last) * curveMagnitude, 0f);
        }
        return ToVertexPath(points);
    }
}
