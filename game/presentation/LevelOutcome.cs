using System.Globalization;

/// <summary>
/// Fills the outcome layers: on a win the multiplier won ("x8") beside the counted diamonds and a burst of
/// confetti; on a loss what stopped the crowd (the wall it was spent against, the gate that emptied it, the enemy
/// group that took it, or a bean formation) and how far through the level the leader got.
/// </summary>
public class LevelOutcome : Component
{
    public GameManager? manager;
    public PathsVertexManager? chain;
    public UiWin? uiWin;
    public UiLose? uiLose;
    /// <summary>How near the leader an obstacle must be to count as the one that stopped the crowd.</summary>
    public float causeReach = 10f;

    private GameManager? _subscribed;

    /// <summary>The last loss's cause and progress (0..1), as shown.</summary>
    public string lastCause { get; private set; } = "";
    public float lastProgress { get; private set; }

    protected override void Start()
    {
        _subscribed = manager ?? GameManager.instant;
        if (_subscribed == null) return;
        _subscribed.levelWon -= OnWon;
        _subscribed.levelWon += OnWon;
        _subscribed.levelLost -= OnLost;
        _subscribed.levelLost += OnLost;
    }

    protected override void OnDestroy()
    {
        if (_subscribed == null) return;
        _subscribed.levelWon -= OnWon;
        _subscribed.levelLost -= OnLost;
    }

    private void OnWon(int multiplier, int score)
    {
        if (uiWin?.txt_multiplier != null) uiWin.txt_multiplier.Text = "x" + multiplier.ToString(CultureInfo.InvariantCulture);
        uiWin?.confetti?.Play();
    }

    private void OnLost()
    {
        lastCause = Cause();
        lastProgress = Progress();
        if (uiLose == null) return;
        if (uiLose.txt_cause != null) uiLose.txt_cause.Text = lastCause;
        int percent = (int)MathF.Floor(lastProgress * 100f);
        if (uiLose.txt_progress != null) uiLose.txt_progress.Text = percent.ToString(CultureInfo.InvariantCulture) + "% OF THE LEVEL DONE";
        if (uiLose.progressBar != null) uiLose.progressBar.value = lastProgress;
    }

    /// <summary>What stopped the crowd: the nearest obstacle at the leader that can empty a crowd.</summary>
    private string Cause()
    {
        var leader = chain?.crowd?.stickmanLeader;
        if (leader == null) return "THE CROWD RAN OUT";
        var at = leader.Transform.Position;
        var world = GameObject.World;
        float reach = causeReach * causeReach;

        WallObstacleObj? wall = null;
        float best = reach;
        foreach (var w in world.Registry<WallObstacleObj>())
        {
            if (!w.triggered || w.broken) continue;
            float d = Vector3.DistanceSquared(w.Transform.Position, at);
            if (d < best) { best = d; wall = w; }
        }
        if (wall != null)
        {
            int left = Math.Abs(wall.number);
            return left > 0
                ? "STOPPED BY A WALL: " + left.ToString(CultureInfo.InvariantCulture) + " SHORT"
                : "STOPPED BY A WALL";
        }

        foreach (var e in world.Registry<EnemyCrowd>())
        {
            if (e.beaten || !e.GameObject.ActiveInHierarchy) continue;
            if (e.leaderInside || Vector3.DistanceSquared(e.Transform.Position, at) < reach) return "STOPPED BY AN ENEMY GROUP";
        }

        MultXTypeValue? gate = null;
        best = reach;
        foreach (var g in world.Registry<MultXTypeValue>())
        {
            if (!g.used) continue;
            float d = Vector3.DistanceSquared(g.Transform.Position, at);
            if (d < best) { best = d; gate = g; }
        }
        if (gate != null) return "STOPPED BY THE GATE " + MultXTypeValue.Label(gate.operation, gate.value);
        return "THE CROWD RAN OUT";
    }

    /// <summary>How far through the whole chain the leader got, 0..1.</summary>
    private float Progress()
    {
        var c = chain;
        var follower = c?.crowd?.stickmanLeader?.pathFollower;
        if (c == null || follower == null) return 0f;
        float total = 0f, done = 0f;
        bool reached = false;
        foreach (var entry in c.listPaths)
        {
            float length = entry.pathVertex?.path?.Length ?? 0f;
            total += length;
            if (reached) continue;
            if (entry.pathVertex == follower.pathV)
            {
                done += Math.Clamp(follower.distanceTravelled, 0f, length);
                reached = true;
            }
            else done += length;
        }
        if (!reached) done = 0f;
        return total > 0f ? MathX.Clamp01(done / total) : 0f;
    }
}
