/// <summary>
/// The player's run as the obstacles on the track meet it. An obstacle finds it on the object that ran into it
/// (the leader's), changes the run through it and reports what happened: a gate taken, a wall met and spending
/// the crowd, a wall let go. The crowd side implements it and passes the reports on to whatever shows them, so
/// obstacles never reach the crowd, its leader or the screen themselves.
/// </summary>
public interface IRunOutcomes
{
    /// <summary>Whether there is a crowd to act on: a leader without one leaves obstacles untouched.</summary>
    bool hasCrowd { get; }

    /// <summary>The stickmen the run has.</summary>
    int stickmanCount { get; }

    /// <summary><paramref name="count"/> stickmen join the run, running.</summary>
    void Grow(int count);

    /// <summary>One stickman of the run is spent (nothing when there is none).</summary>
    void SpendOne();

    /// <summary>Every stickman of the run is gone at once.</summary>
    void SpendAll();

    /// <summary>The run stops where it is.</summary>
    void Stop();

    /// <summary>A gate was taken and has changed the run.</summary>
    void GateTaken(Component gate);

    /// <summary>A wall stopped the run.</summary>
    void WallHit(Component wall);

    /// <summary>The wall that stopped the run took stickmen.</summary>
    void WallTook(Component wall);

    /// <summary>An obstacle holds the run: it stops, may not change side, and its stickmen stop easing to their places.</summary>
    void Hold();

    /// <summary>The obstacle lets the run go: it may change side again and, when <paramref name="runOn"/>, runs on.</summary>
    void Release(bool runOn);

    /// <summary>The run's stickmen ease to their places again.</summary>
    void Settle();
}
