/// <summary>
/// One effect of a pool: shown, it runs one eased 0..1 tween over <see cref="duration"/> seconds and hides
/// itself at the end; a pool reuses a hidden one first, else the one shown longest ago.
/// </summary>
public abstract class PooledEffect : Component
{
    public float duration = 0.5f;

    private TweenHandle _tween;
    private readonly Action<float> _step;
    private readonly Action _done;

    protected PooledEffect()
    {
        _step = Step;
        _done = Hide;
    }

    /// <summary>When it was last shown (game seconds).</summary>
    public double shownAt { get; private set; } = double.NegativeInfinity;

    public bool isShowing => GameObject.ActiveSelf;

    /// <summary>Shows the effect from its start.</summary>
    protected void Begin()
    {
        GameObject.SetActive(true);
        shownAt = GameObject.World.Time.Time;
        _tween.Stop();
        Step(0f);
        _tween = GameObject.World.Tweens.Start(GameObject, null, 0f, 1f, duration, Utility.TweenScaleFunctions.QuadraticEaseOut, _step, _done);
    }

    /// <summary>Sets the effect at eased progress <paramref name="k"/> of its life.</summary>
    protected abstract void Step(float k);

    protected virtual void Hide()
    {
        _tween.Stop();
        GameObject.SetActive(false);
    }

    /// <summary>The effect of <paramref name="pool"/> to show next.</summary>
    public static T Next<T>(T[] pool) where T : PooledEffect
    {
        var best = pool[0];
        foreach (var e in pool)
        {
            if (!e.isShowing) return e;
            if (e.shownAt < best.shownAt) best = e;
        }
        return best;
    }
}
