/// <summary>
/// The common clock of the one-shot moves: from start, each frame advances the clock and sets the value at
/// clock / <see cref="duration"/> (held to 0..1); on the first frame that finds the clock past the duration it
/// sets the end value exactly and removes the component (the animated object stays).
/// </summary>
public abstract class OneShotMove : Component
{
    /// <summary>Seconds of the move.</summary>
    public float duration;
    /// <summary>
    /// At the end the component only switches itself off instead of being removed, so a pooled object keeps its
    /// mover for its next trip (see <see cref="Restart"/>).
    /// </summary>
    public bool keepWhenDone;
    protected float _timer;
    private bool _finished;

    /// <summary>Whether the move has reached its end and the component is being removed.</summary>
    public bool finished => _finished;

    /// <summary>Clock over duration; a move without a positive duration is over at once.</summary>
    protected float Progress => duration > 0f ? _timer / duration : float.PositiveInfinity;

    protected override void Update()
    {
        if (_finished) return;
        if (Progress > 1f)
        {
            _finished = true;
            ApplyEnd();
            if (keepWhenDone) Enabled = false;
            else GameObject.World.Destroy(this);
            return;
        }
        Step(Time.deltaTime);
    }

    /// <summary>Runs the move again from its start (a kept mover after its end, or one under way).</summary>
    public void Restart()
    {
        _finished = false;
        Enabled = true;
        Reset();
    }

    /// <summary>Restarts the clock and puts the value at its start.</summary>
    public virtual void Reset() => _timer = 0f;

    /// <summary>One frame of the move, before its end.</summary>
    protected virtual void Step(float dt)
    {
        _timer += dt;
        ApplyAt(MathX.Clamp01(Progress));
    }

    /// <summary>Sets the value at fraction <paramref name="k"/> (0..1) of the way.</summary>
    protected abstract void ApplyAt(float k);

    /// <summary>Sets the end value exactly.</summary>
    protected abstract void ApplyEnd();
}
