using static Utility.TweenScaleFunctions;

/// <summary>
/// The common part of the endless back-and-forth loops driven by the world's tweens: one tween at a time under
/// a key made from the target's instance number, restarted from its completion with the ends swapped. The loop
/// holds while this object is inactive and stops when the component goes.
/// </summary>
public abstract class LoopTween : Component
{
    /// <summary>The animated object; this object when not set.</summary>
    public Transform? target;

    private string? _key;
    private Action? _onLeg;
    private bool _warned;

    /// <summary>"MovementCircle" or "RotateCircle": the key's prefix.</summary>
    protected abstract string KeyPrefix { get; }

    /// <summary>The animated transform.</summary>
    protected Transform Target => target ??= Transform;

    /// <summary>The key of this loop's tween: the prefix followed by the target's instance number.</summary>
    public string Key => _key ??= KeyPrefix + Target.GameObject.InstanceId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected Tweener Tweens => GameObject.World.Tweens;

    protected override void Start()
    {
        _onLeg = OnLegDone;
        Select();
        Begin();
    }

    protected override void OnDestroy() => StopTween();

    /// <summary>Chooses the easing function(s) and prepares the ends.</summary>
    protected abstract void Select();

    /// <summary>Starts the current leg's tween.</summary>
    protected abstract TweenHandle StartLeg(Action onComplete);

    /// <summary>Swaps the ends (and whatever else changes between legs).</summary>
    protected abstract void SwapLegs();

    /// <summary>Puts the target on the loop's start value.</summary>
    protected abstract void PutAtStart();

    /// <summary>The tween of the running leg.</summary>
    protected abstract TweenHandle Running { get; set; }

    /// <summary>Stops the loop's tween and puts the target back at its start value.</summary>
    public void Reset()
    {
        StopTween();
        PutAtStart();
    }

    private void Begin()
    {
        if (!(LegDuration > 0f) || float.IsInfinity(LegDuration))
        {
            if (!_warned) GameObject.World.Services.Log.Warning($"{GetType().Name} on '{Name}': duration {LegDuration} is not a positive number of seconds; the loop does not run.");
            _warned = true;
            return;
        }
        Running = StartLeg(_onLeg!);
    }

    /// <summary>Seconds of the leg about to start.</summary>
    protected abstract float LegDuration { get; }

    private void OnLegDone()
    {
        SwapLegs();
        Begin();
    }

    private void StopTween() => Running.Stop();

    protected static Func<float, float> Ease(TypeScaleFunctions type) => GetTweenScaleFunctions(type);
}
