/// <summary>
/// A path drawn from a grey-scale noise texture: points march along the object's local +X at a fixed spacing
/// while a running sum of noise steps bends them sideways (Z) and up or down (Y).
/// </summary>
public class PathNoise : PathVertex
{
    public const float MaxAngleError = 0.3f;
    public const float MinVertexDistance = 1f;
    public const float Accuracy = 10f;

    public float pathTargetLenght = 120f;
    public RoadMeshCreatorVertexPath? roadMeshCreatorVertexPath;
    public PathNoiseSetting noiseSetting = new()
    {
        noiseNormalZ = 10f,
        noiseStepZ = 3,
        noiseNormalY = 5f,
        noiseStepY = 2,
        distanceBetween = 5f,
    };
    public Texture2D? textureNoise;
    protected int _coutPoint = 20;
    protected Vector3 _startPoint;

    /// <summary>The number of noise steps of the last build.</summary>
    public int coutPoint => _coutPoint;

    public override void PathCreated()
    {
        float minYBounds = 0f;
        PathCreated(ref minYBounds);
    }

    public override void PathCreated(ref float minYBounds)
    {
        if (textureNoise == null) return;
        if (!(pathTargetLenght > 0f) || !(noiseSetting.distanceBetween > 0f))
        {
            Log.Error($"{GetType().Name} '{Name}': pathTargetLenght ({pathTargetLenght}) and distanceBetween ({noiseSetting.distanceBetween}) must both be above 0; the path is not rebuilt.");
            return;
        }
        vertexPath = PathFromNoise();
        PathRoad.Feed(this, roadMeshCreatorVertexPath, vertexPath, ref minYBounds);
        TriggerPathUpdate();
    }

    /// <summary>A new vertex path through the noise points.</summary>
    public virtual VertexPath PathFromNoise() => ToVertexPath(ListOfNoisePathPoint());

    /// <summary>The points of an ordinary noise run: the start point, then one point per noise step.</summary>
    public List<Vector3> ListOfNoisePathPoint()
    {
        var s = noiseSetting;
        var tex = textureNoise!;
        int n = StepCount();
        _coutPoint = n;
        int a = Rand.Range(0, tex.Width);
        int b = Rand.Range(0, tex.Height);
        int c = Rand.Range(0, tex.Height);
        var step = new Vector3(s.distanceBetween, 0f, 0f);
        var points = new List<Vector3>(n + 1) { _startPoint };
        var basePoint = _startPoint + step;
        float sumZ = 0f, sumY = 0f;
        for (int k = 0; k < n; k++)
        {
            float gz = Grey(tex, a, b);
            float gy = Grey(tex, a, c);
            sumZ += (gz - 0.5f) * s.noiseNormalZ;
            sumY += (gy - 0.5f) * s.noiseNormalY;
            b = Mod(b + s.noiseStepZ, tex.Height);
            c = Mod(c + s.noiseStepY, tex.Height);
            points.Add(new Vector3(basePoint.X, basePoint.Y + sumY, basePoint.Z + sumZ));
            basePoint += step;
        }
        return points;
    }

    /// <summary>n = the ceiling of the target length over the spacing.</summary>
    protected int StepCount() => (int)MathF.Ceiling(pathTargetLenght / noiseSetting.distanceBetween);

    /// <summary>An open 3D Bezier path through the points, sampled in this object's transform.</summary>
    protected VertexPath ToVertexPath(List<Vector3> points) =>
        new(new BezierPath(points, false, PathSpace.xyz), Transform, MaxAngleError, MinVertexDistance, Accuracy);

    /// <summary>The grey value of a pixel: 0.299 R + 0.587 G + 0.114 B.</summary>
    protected static float Grey(Texture2D texture, int x, int y)
    {
        var p = texture.GetPixel(x, y);
        return 0.299f * p.R + 0.587f * p.G + 0.114f * p.B;
    }

    protected static int Mod(int v, int m)
    {
        int r = v % m;
        return r < 0 ? r + m : r;
    }
}
