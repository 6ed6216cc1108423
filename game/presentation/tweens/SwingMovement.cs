using static Utility.TweenScaleFunctions;

/// <summary>
/// The common clock of the self-timed swings: each frame the clock advances, the progress is the easing of
/// clock / <see cref="duration"/>, and the value runs from the near end to the far end (the other way while
/// <see cref="_inLeft"/> is set); when the clock passes the duration it restarts at 0 and the direction flips. The
/// frame that passes the duration evaluates the easing slightly beyond 1. Clock and direction survive a disable.
/// </summary>
public abstract class SwingMovement : Component
{
    public TypeScaleFunctions TweenFunction = TypeScaleFunctions.CubicEaseInOut;
    /// <summary>Seconds of each leg; must be above 0.</summary>
    public float duration;
    protected Func<float, float> _scaleFunctions = Linear;
    /// <summary>Whether the running leg goes from the far end back to the near end.</summary>
    public bool _inLeft;
    public float _currentTime;
    public float _currentProgress;
    private bool _warned;

    protected override void OnEnable() => _scaleFunctions = GetTweenScaleFunctions(TweenFunction);

    protected override void Update()
    {
        if (!(duration > 0f) || float.IsInfinity(duration))
        {
            if (!_warned) GameObject.World.Services.Log.Warning($"{GetType().Name} on '{Name}': duration {duration} is not a positive number of seconds; the swing holds.");
            _warned = true;
            return;
        }
        _currentTime += Time.deltaTime;
        _currentProgress = _scaleFunctions(_currentTime / duration);
        float k = Hold(_currentProgress);
        Apply(_inLeft ? Vector3.Lerp(FarEnd, NearEnd, k) : Vector3.Lerp(NearEnd, FarEnd, k));
        if (_currentTime > duration)
        {
            _currentTime = 0f;
            _inLeft = !_inLeft;
        }
    }

    /// <summary>Restarts the current swing in the other direction.</summary>
    public void Switch()
    {
        _currentTime = 0f;
        _inLeft = !_inLeft;
    }

    /// <summary>Flips the direction and restarts the clock at a random point of its first second.</summary>
    public virtual void Reset()
    {
        _inLeft = !_inLeft;
        _currentTime = Rand.Range(0f, 1f);
    }

    /// <summary>The end the swing leaves from while <see cref="_inLeft"/> is false.</summary>
    protected abstract Vector3 NearEnd { get; }

    /// <summary>The end the swing reaches while <see cref="_inLeft"/> is false.</summary>
    protected abstract Vector3 FarEnd { get; }

    /// <summary>The interpolation factor used for a progress (the progress itself unless a swing holds it).</summary>
    protected virtual float Hold(float progress) => progress;

    /// <summary>Puts the object on the swing's value.</summary>
    protected abstract void Apply(Vector3 value);
}
