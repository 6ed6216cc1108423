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
        var walk = BeginWalk(out var points);
        Walk(ref walk, walk.Steps, 0.5f, points);
        return points;
    }

    /// <summary>
    /// Where a noise walk is: the texture column it reads, the rows of the sideways and vertical noise, the
    /// sums of the offsets so far and the next point on the straight base line.
    /// </summary>
    protected struct NoiseWalk
    {
        public Texture2D Texture;
        public int Steps, Column, RowZ, RowY;
        public float SumZ, SumY;
        public Vector3 BasePoint, Step;
    }

    /// <summary>Starts a walk at the start point: draws its column and its two rows, and counts the steps.</summary>
    protected NoiseWalk BeginWalk(out List<Vector3> points)
    {
        var tex = textureNoise!;
        int n = StepCount();
        _coutPoint = n;
        var w = new NoiseWalk { Texture = tex, Steps = n };
        w.Column = Rand.Range(0, tex.Width);
        w.RowZ = Rand.Range(0, tex.Height);
        w.RowY = Rand.Range(0, tex.Height);
        w.Step = new Vector3(noiseSetting.distanceBetween, 0f, 0f);
        w.BasePoint = _startPoint + w.Step;
        points = new List<Vector3>(Math.Max(n + 1, 2)) { _startPoint };
        return w;
    }

    /// <summary>
    /// Adds <paramref name="steps"/> points: each grey value, less <paramref name="yBias"/> for the height, moves the
    /// running offsets; then the rows advance by their steps.
    /// </summary>
    protected void Walk(ref NoiseWalk w, int steps, float yBias, List<Vector3> points)
    {
        var s = noiseSetting;
        for (int k = 0; k < steps; k++)
        {
            float gz = Grey(w.Texture, w.Column, w.RowZ);
            float gy = Grey(w.Texture, w.Column, w.RowY);
            w.SumZ += (gz - 0.5f) * s.noiseNormalZ;
            w.SumY += (gy - yBias) * s.noiseNormalY;
            w.RowZ = Mod(w.RowZ + s.noiseStepZ, w.Texture.Height);
            w.RowY = Mod(w.RowY + s.noiseStepY, w.Texture.Height);
            points.Add(new Vector3(w.BasePoint.X, w.BasePoint.Y + w.SumY, w.BasePoint.Z + w.SumZ));
            w.BasePoint += w.Step;
        }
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
