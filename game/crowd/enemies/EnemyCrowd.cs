using System.Collections;
using System.Globalization;

/// <summary>
/// A group of enemy stickmen standing on the track in rings. When the leader enters its zone the player's
/// crowd slows to a third of its speed and the enemies run at it; every enemy that touches a stickman of the
/// crowd takes one stickman with it. If the enemies run out first, the crowd gains as many stickmen as the group
/// had and the same number of diamonds fly to the score.
/// </summary>
public class EnemyCrowd : Component
{
    /// <summary>The enemy looks; the one used is the game manager's character index modulo their number.</summary>
    public Template[] enemyStickmanTemplates = Array.Empty<Template>();
    /// <summary>Holder of the count label; hidden when the group is beaten.</summary>
    public GameObject? countSpot;
    public TextLabel3D? _txt_stickManCount;
    /// <summary>The zone the leader enters (a trigger volume).</summary>
    public BoxCollider? boxCollider;
    /// <summary>Spacing of the rings.</summary>
    public float flockRadius = 1f;
    /// <summary>Scale of the enemies' jitter.</summary>
    public float noise = 0.5f;
    /// <summary>Draw the group size at start, from 5 up to <see cref="spawnCount"/> - 1.</summary>
    public bool randomCount;
    /// <summary>The group size; also the reward.</summary>
    public int spawnCount = 20;
    /// <summary>The enemies still standing.</summary>
    public List<EnemyStickman> enemyList = new();

    /// <summary>Smallest group drawn when the size is random.</summary>
    public const int RandomCountMin = 5;

    private static readonly Quaternion HalfTurn = MathX.AngleAxis(180f, MathX.Up);

    private StickmanLeader? _leaderInside;
    private bool _beaten;
    private int _shownCount = -1;

    /// <summary>Rings used by the last spawn.</summary>
    public int rings { get; private set; }
    /// <summary>Whether every enemy has fought (the zone is gone and the reward given).</summary>
    public bool beaten => _beaten;
    /// <summary>Whether the leader is inside the zone now.</summary>
    public bool leaderInside => _leaderInside != null;

    protected override void Awake() => boxCollider ??= GetComponent<BoxCollider>();

    protected override void Start()
    {
        if (randomCount)
        {
            if (spawnCount > RandomCountMin) spawnCount = Rand.Range(RandomCountMin, spawnCount);
            else Log.Warning($"EnemyCrowd '{Name}': a random size needs a spawn count above {RandomCountMin}; keeping {spawnCount}.");
        }
        Spawn(Math.Max(0, spawnCount));
    }

    /// <summary>The number of rings that hold <paramref name="count"/> enemies: ring j holds 6j places.</summary>
    public static int RingsFor(int count)
    {
        int r = 0, places = 0;
        while (places < count) { r++; places += 6 * r; }
        return r;
    }

    private void Spawn(int count)
    {
        var tr = Transform;
        var position = tr.Position;
        var rotation = MathX.Mul(tr.Rotation, HalfTurn);
        if (enemyStickmanTemplates.Length == 0)
        {
            if (count > 0) Log.Warning($"EnemyCrowd '{Name}': no enemy templates; the group is empty.");
            count = 0;
        }
        else
        {
            var manager = GameManager.instant;
            int look = manager != null && !manager.IsDestroyed ? manager.changeCharacter : 0;
            int n = enemyStickmanTemplates.Length;
            var template = enemyStickmanTemplates[((look % n) + n) % n];
            for (int i = 0; i < count; i++)
            {
                var copy = GameObject.World.Instantiate(template, position, rotation, tr);
                var enemy = copy.GetComponent<EnemyStickman>() ?? copy.AddComponent<EnemyStickman>();
                enemy.enemyCrowd = this;
                float x = Rand.Range(-flockRadius, flockRadius);
                float z = Rand.Range(-flockRadius, flockRadius);
                enemy.offset = new Vector3(x, 0f, z) * noise;
                enemyList.Add(enemy);
            }
        }

        rings = RingsFor(enemyList.Count);
        if (boxCollider != null)
        {
            var size = boxCollider.Size;
            float across = 4f * flockRadius * rings;
            boxCollider.Size = new Vector3(across, size.Y, across);
        }

        var right = tr.Right;
        var forward = tr.Forward;
        int index = 0;
        for (int j = 1; j <= rings && index < enemyList.Count; j++)
        {
            for (int k = 0; k < 6 * j && index < enemyList.Count; k++, index++)
            {
                float angle = k * (MathF.PI / 3f) / j;
                var place = position + right * (flockRadius * j * MathF.Cos(angle)) + forward * (flockRadius * j * MathF.Sin(angle));
                var enemy = enemyList[index];
                var et = enemy.Transform;
                var jitter = (et.Forward * enemy.offset.Z + et.Right * enemy.offset.X) * noise;
                et.Position = place + jitter;
            }
        }
        ShowCount();
    }

    protected override void Update() => ShowCount();

    private void ShowCount()
    {
        int count = enemyList.Count;
        if (count == _shownCount || _txt_stickManCount == null) return;
        _shownCount = count;
        _txt_stickManCount.Text = NumberText.Of(count);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_beaten || _leaderInside != null || !other.CompareTag("StickmanLeader")) return;
        var leader = other.GetComponentInParent<StickmanLeader>();
        var crowd = leader?.crowd;
        if (leader == null || crowd == null) return;
        _leaderInside = leader;
        crowd.speed = crowd.speed / 3f;
        leader.smothMove = false;
        ChaseLeader(true, crowd);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_leaderInside == null || !other.CompareTag("StickmanLeader")) return;
        var leader = other.GetComponentInParent<StickmanLeader>();
        if (leader != _leaderInside) return;
        LeaderLeaves();
    }

    /// <summary>The leader's way out of the zone: its crowd's speed back (x 3), its stickmen snapping to their places again.</summary>
    private void LeaderLeaves()
    {
        var leader = _leaderInside;
        _leaderInside = null;
        var crowd = leader?.crowd;
        if (leader == null || leader.IsDestroyed || crowd == null) return;
        crowd.speed = crowd.speed * 3f;
        leader.smothMove = true;
        ChaseLeader(false, crowd);
    }

    /// <summary>Starts (or stops) every enemy still standing running at <paramref name="crowd"/>.</summary>
    public void ChaseLeader(bool chase, Crowd crowd)
    {
        if (!GameObject.ActiveInHierarchy) return;
        StartRoutine(ChaseRoutine(chase, crowd));
    }

    private IEnumerator ChaseRoutine(bool chase, Crowd crowd)
    {
        foreach (var enemy in enemyList)
        {
            enemy.chaseLeader = chase;
            enemy.crowd = crowd;
            enemy.animator?.SetBool("Idle", !chase);
        }
        yield return null;
    }

    /// <summary>
    /// One enemy has fought <paramref name="crowd"/> and gone. Returns whether that emptied the group; then the
    /// zone closes, the label hides and, if the crowd still has stickmen, the reward follows from <paramref name="at"/>.
    /// </summary>
    internal bool EnemyFought(EnemyStickman enemy, Crowd crowd, Vector3 at)
    {
        enemyList.Remove(enemy);
        crowd.feedback?.Clash(at, crowd, enemy);
        if (enemyList.Count > 0 || _beaten) return false;
        _beaten = true;
        // The zone is closed here rather than left to report the leader's exit: the speed comes back now.
        if (_leaderInside != null) LeaderLeaves();
        if (boxCollider != null)
        {
            boxCollider.Size = Vector3.Zero;
            boxCollider.Enabled = false;
        }
        countSpot?.SetActive(false);
        if (crowd.stickmanCount > 0)
        {
            CrowdGrowth.Grow(crowd, spawnCount);
            crowd.feedback?.Joined(spawnCount, crowd);
            Reward(spawnCount, at);
        }
        return true;
    }

    private void Reward(int diamonds, Vector3 at) => DiamondReward.Give(GameObject.World, diamonds, at, null);
}
