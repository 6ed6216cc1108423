/// <summary>
/// One enemy of an <see cref="EnemyCrowd"/>. While its group chases it runs straight at the first stickman of
/// the player's crowd; the first stickman it touches costs the crowd its front stickman and the enemy its life.
/// </summary>
public class EnemyStickman : Component
{
    /// <summary>The shortest time between two clash sounds: a whole group meeting the crowd is one burst, not a buzz.</summary>
    public const float ClashInterval = 0.07f;

    public Animator? animator;
    /// <summary>Jitter, drawn at spawn.</summary>
    public Vector3 offset;
    public EnemyCrowd? enemyCrowd;
    /// <summary>The player's crowd it chases.</summary>
    public Crowd? crowd;
    public bool chaseLeader;
    public bool _once = true;
    /// <summary>
    /// Height of the figure's middle above its feet: an enemy aims its own middle at the middle of the stickman it
    /// chases, so the two meet also when they stand on different sides of the track.
    /// </summary>
    public float aimHeight;

    protected override void Awake()
    {
        animator ??= GetComponentInChildren<Animator>(true);
        // Enemies stand still until their group chases.
        animator?.SetBool("Idle", true);
    }

    protected override void LateUpdate()
    {
        if (!chaseLeader) return;
        var c = crowd;
        if (c == null || c.IsDestroyed || c.crowdRows.Count == 0 || c.crowdRows[0].Count == 0) return;
        var quarry = c.crowdRows[0][0].Transform;
        var tr = Transform;
        var position = tr.Position;
        var goal = quarry.Position + quarry.Up * aimHeight - tr.Up * aimHeight;
        var to = goal - position;
        float distance = to.Length();
        float step = c.speed * Time.deltaTime;
        if (distance <= 1e-6f || step <= 0f) return;
        // Straight at it, without running past it.
        tr.Position = distance <= step ? goal : position + to * (step / distance);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Other;
        if (!_once || !other.CompareTag("Stickman")) return;
        var touched = other.GetComponentInParent<Stickman>();
        var c = touched?.crowd ?? crowd;
        if (c == null) return;
        Fight(c);
    }

    /// <summary>
    /// The enemy's one fight with <paramref name="c"/> (the effect of its first contact with a stickman): it goes,
    /// and takes the crowd's front stickman with it; an empty crowd loses the level.
    /// </summary>
    public void Fight(Crowd c)
    {
        if (!_once) return;
        _once = false;
        SoundCue.Play("Clash", ClashInterval);
        var at = Transform.Position;
        GameObject.World.Destroy(GameObject);
        c.DeleteStickmans(1);
        if (c.stickmanCount <= 0)
        {
            c.stickmanLeader?.StartMove(false);
            var manager = GameManager.instant;
            if (manager != null && !manager.IsDestroyed) manager.Lose(true);
        }
        enemyCrowd?.EnemyFought(this, c, at);
    }
}
