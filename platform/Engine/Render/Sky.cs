namespace FourSides.Engine;

/// <summary>
/// A backdrop drawn behind everything a camera sees, as if infinitely far: a sky graded from the zenith down to a
/// hazy horizon, a band of low hills standing on the horizon, the ground below fading up into the haze, and a few
/// soft clouds. It turns with the view but never moves with the camera, so it reads as far away. Directions are
/// the world's: up is +y, and an azimuth is measured from +z toward +x.
/// </summary>
public sealed class Sky
{
    /// <summary>Straight up.</summary>
    public Color Zenith { get; set; } = new(0.30f, 0.55f, 0.92f);
    /// <summary>At the horizon: the haze that far things fade into (a camera's fog colour is best the same).</summary>
    public Color Horizon { get; set; } = new(0.78f, 0.86f, 0.95f);
    /// <summary>How high (degrees) the grade from the horizon to the zenith colour reaches; above it the zenith colour.</summary>
    public float GradeDegrees { get; set; } = 50f;
    /// <summary>The ground far below the horizon; it fades into <see cref="Horizon"/> toward it.</summary>
    public Color Ground { get; set; } = new(0.42f, 0.62f, 0.40f);
    /// <summary>How many degrees under the horizon the ground is seen in its own colour.</summary>
    public float GroundFadeDegrees { get; set; } = 12f;
    /// <summary>The hills' colour at their tops (at their feet they fade into the horizon's haze).</summary>
    public Color Hills { get; set; } = new(0.55f, 0.70f, 0.66f);
    /// <summary>The tallest hill, in degrees over the horizon; 0 draws none.</summary>
    public float HillDegrees { get; set; } = 3.5f;
    /// <summary>Picks the hills' outline and where the clouds stand.</summary>
    public int Seed { get; set; } = 1;
    /// <summary>Clouds to draw (0 for none); each is a few soft puffs.</summary>
    public int Clouds { get; set; } = 9;
    public Color CloudColor { get; set; } = new(1f, 1f, 1f, 0.85f);
    /// <summary>The band of elevations (degrees) the clouds stand in.</summary>
    public float CloudLowDegrees { get; set; } = 4f;
    public float CloudHighDegrees { get; set; } = 22f;

    /// <summary>
    /// The hills' height (degrees) at an azimuth (radians): three waves of their own lengths and phases, so the
    /// outline never repeats around the circle, kept between a quarter and all of <see cref="HillDegrees"/>.
    /// </summary>
    public float HillHeightAt(float azimuth)
    {
        float p = Seed * 1.618f;
        float w = 0.5f * MathF.Sin(3f * azimuth + p) + 0.3f * MathF.Sin(7f * azimuth + 2.1f * p) + 0.2f * MathF.Sin(13f * azimuth + 3.7f * p);
        return HillDegrees * (0.625f + 0.375f * w);
    }

    /// <summary>Cloud <paramref name="i"/>: its azimuth (radians), elevation (degrees) and width (degrees), fixed by the seed.</summary>
    public (float Azimuth, float Elevation, float Width) CloudAt(int i)
    {
        float Hash(int k) { uint h = (uint)(Seed * 73856093) ^ (uint)(i * 19349663) ^ (uint)(k * 83492791); h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15; return (h & 0xFFFFFF) / (float)0x1000000; }
        // Spread round the circle: one in each equal sector, somewhere inside it.
        float azimuth = (i + 0.15f + 0.7f * Hash(1)) / Math.Max(Clouds, 1) * MathF.Tau;
        float elevation = CloudLowDegrees + (CloudHighDegrees - CloudLowDegrees) * Hash(2);
        float width = 9f + 9f * Hash(3);
        return (azimuth, elevation, width);
    }
}
