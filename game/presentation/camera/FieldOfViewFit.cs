/// <summary>
/// Keeps the track framed on any window shape: the camera's vertical field of view is
/// <see cref="verticalDegrees"/>, widened when the window is so narrow (a portrait phone shape) that the view
/// across would be less than <see cref="minimumHorizontalDegrees"/>.
/// </summary>
public class FieldOfViewFit : Component
{
    public Camera? target;
    public float verticalDegrees = 60f;
    public float minimumHorizontalDegrees = 60f;
    /// <summary>The widest vertical view it will give.</summary>
    public float maximumVerticalDegrees = 110f;

    protected override void Awake() => target ??= GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (target != null) target.FieldOfView = For(target.Aspect, verticalDegrees, minimumHorizontalDegrees, maximumVerticalDegrees);
    }

    /// <summary>The vertical field of view for a window of <paramref name="aspect"/> (width over height).</summary>
    public static float For(float aspect, float vertical, float minimumHorizontal, float maximumVertical)
    {
        if (!(aspect > 0f)) return vertical;
        float needed = 2f * MathF.Atan(MathF.Tan(minimumHorizontal * 0.5f * MathX.Deg2Rad) / aspect) * MathX.Rad2Deg;
        return Math.Clamp(MathF.Max(vertical, needed), 1f, MathF.Max(vertical, maximumVertical));
    }
}
