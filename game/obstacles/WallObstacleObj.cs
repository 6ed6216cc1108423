using System.Collections;
using System.Globalization;

/// <summary>
/// One breakable wall. When the leader runs into it the crowd stops and is spent against the wall stickman by
/// stickman, the number counting down with each hit, until the wall breaks or the crowd is used up: a crowd
/// used up at a finish target wins the level with its multiplier, elsewhere it loses.
/// </summary>
public class WallObstacleObj : Component
{
    /// <summary>Seconds the pieces of a broken wall stay before they are destroyed.</summary>
    public const float PiecesLifetime = 3f;
    /// <summary>The shortest time between two ticks of stickmen taken: fast enough to count, slow enough not to buzz.</summary>
    public const float TickInterval = 0.06f;
    /// <summary>Seconds between the break and <see cref="onDestroy"/>.</summary>
    public const float OnDestroyDelay = 0.25f;

    public Template? piecesTemplate;
    public int number = 5;
    public uint decreaseBy = 1;
    public float durationDecrease = 0.016666668f;
    /// <summary>Fired 0.25 s after the wall breaks.</summary>
    public List<Action> onDestroy = new();
    public WallHitAnimation? wallAnimation;
    public TextLabel3D? numTMP;
    private bool _inCollision;

    /// <summary>Whether the wall has been triggered.</summary>
    public bool triggered => _inCollision;

    /// <summary>Whether the wall has broken.</summary>
    public bool broken { get; private set; }

    /// <summary>The wall's strength; setting it shows its size as a plain decimal.</summary>
    public int num
    {
        get => number;
        set
        {
            number = value;
            if (numTMP != null) numTMP.Text = NumberText.Of(Math.Abs((long)number));
        }
    }

    protected override void Start()
    {
        wallAnimation ??= GetComponent<WallHitAnimation>();
        numTMP ??= GetComponentInChildren<TextLabel3D>(true);
        if (decreaseBy == 0)
        {
            Log.Warning($"WallObstacleObj '{Name}': decreaseBy is 0, which would hold the leader for ever; using 1.");
            decreaseBy = 1;
        }
        num = number;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_inCollision || !collision.Other.CompareTag("StickmanLeader")) return;
        var run = collision.Other.GetComponentInParent<IRunOutcomes>();
        if (run == null || !run.hasCrowd) return;
        Trigger(run);
    }

    /// <summary>Starts spending <paramref name="run"/> against the wall (the effect of a qualifying contact).</summary>
    public void Trigger(IRunOutcomes run)
    {
        if (_inCollision) return;
        _inCollision = true;
        run.WallHit(this);
        StartRoutine(EnDeleteNumberStickMan(run, Math.Abs(number)));
    }

    /// <summary>Takes up to <paramref name="count"/> units off the wall, one stickman per unit, then breaks it if it reached 0.</summary>
    public IEnumerator EnDeleteNumberStickMan(IRunOutcomes run, int count)
    {
        int i = 0;
        bool lost = false;
        run.Hold();
        var pause = Wait.Seconds(durationDecrease);
        uint by = decreaseBy == 0 ? 1u : decreaseBy;
        while (i < count && number != 0)
        {
            wallAnimation?.Play();
            int step = (int)MathF.Min(by, -number);
            num = number + step;
            i += step;
            AudioManager.play = "HitWall";
            SoundCue.Play("Tick", TickInterval);
            for (int k = 0; k < step; k++) run.SpendOne();
            run.WallTook(this);
            if (run.stickmanCount == 0)
            {
                run.Release(false);
                var endTarget = GetComponentInParent<WallObstacleEndTarget>();
                if (endTarget != null) GameManager.instant?.Win(endTarget.MultupleScore);
                else GameManager.instant?.Lose(true);
                lost = true;
                break;
            }
            if (number < 0) yield return pause;
        }
        if (!lost)
        {
            run.Release(true);
            yield return null;
        }
        run.Settle();
        if (number >= 0) Break();
    }

    private void Break()
    {
        broken = true;
        var world = GameObject.World;
        if (piecesTemplate != null)
        {
            var pool = PiecesPool.Of(world);
            if (pool != null) pool.Take(piecesTemplate, Transform.Position, Transform.Rotation, PiecesLifetime);
            else world.Destroy(world.Instantiate(piecesTemplate, Transform.Position, Transform.Rotation), PiecesLifetime);
        }
        AudioManager.play = "WallExplode";
        var slab = GetComponentInParent<WallObstacleEndTarget>();
        if (slab != null) SoundCue.FinishSlab(slab.rank);
        GameObject.SetActive(false);
        // The wall's own routines stop with its object; the game manager runs what follows the break.
        var runner = GameManager.instant;
        if (runner != null && !runner.IsDestroyed && runner.GameObject.World == world) runner.StartRoutine(AfterBreak());
        else FireOnDestroy();
    }

    private IEnumerator AfterBreak()
    {
        yield return Wait.Seconds(OnDestroyDelay);
        FireOnDestroy();
    }

    private void FireOnDestroy()
    {
        foreach (var callback in onDestroy)
        {
            try { callback?.Invoke(); }
            catch (Exception e) { Log.Error($"WallObstacleObj '{Name}': onDestroy failed: {e}"); }
        }
    }
}
