/// <summary>
/// A diamond pick-up on the track. When the leader runs into it, it is taken once: its diamonds fly to the
/// counter through the score particles (which hide its mesh shortly after and add the diamonds when they
/// arrive), its effect plays and <see cref="root"/> disappears. A gift taker (tag "Ai") takes it first for nothing.
/// </summary>
public class Gift : Component
{
    /// <summary>What disappears when the gift is taken; at start, if unset, the gift's own object.</summary>
    public GameObject? root;
    /// <summary>Diamonds given.</summary>
    public int scoreToAdd = 2;
    private bool hasCollision;
    /// <summary>Played on collection (its object is activated first).</summary>
    public ParticleEffect? onCollectedParticle;

    public const float DestroyAfterCollected = 0.8f;
    public const float DestroyAfterAi = 0.1f;

    /// <summary>Whether the gift has been taken.</summary>
    public bool taken => hasCollision;

    protected override void Start() => root ??= GameObject;

    protected override void OnTriggerEnter(Collider other)
    {
        root ??= GameObject;
        if (other.CompareTag("StickmanLeader"))
        {
            if (hasCollision) return;
            GameObject.World.Destroy(root, DestroyAfterCollected);
            // Without the flying icons the diamonds still count.
            DiamondReward.Give(GameObject.World, scoreToAdd, Transform.Position, root);
            hasCollision = true;
            if (onCollectedParticle != null && !onCollectedParticle.IsDestroyed)
            {
                onCollectedParticle.GameObject.SetActive(true);
                onCollectedParticle.Play();
            }
        }
        else if (other.CompareTag("Ai"))
        {
            hasCollision = true;
            GameObject.World.Destroy(root, DestroyAfterAi);
        }
    }
}
