/// <summary>Noise parameters of a noise path: the step amplitudes and row steps of both channels and the point spacing.</summary>
public class PathNoiseSetting
{
    /// <summary>Sideways amplitude of one step, in world units per unit of grey.</summary>
    public float noiseNormalZ;
    /// <summary>Texture rows the sideways channel advances per step.</summary>
    public int noiseStepZ;
    /// <summary>Vertical amplitude of one step.</summary>
    public float noiseNormalY;
    /// <summary>Texture rows the vertical channel advances per step.</summary>
    public int noiseStepY;
    /// <summary>Spacing of the points along the path object's local +X.</summary>
    public float distanceBetween;
}

/// <summary>Noise parameters with a designer height profile over the path (0 at the start, 1 at the end).</summary>
public class PathNoiseCurveSetting : PathNoiseSetting
{
    public AnimationCurve? curve;
    public float curveMagnitude;
}
