/// <summary>
/// Diamonds earned on the track (a gift, a beaten enemy group): they fly to the counter through the score
/// particles of the game UI, which add them to the score as they arrive, or count at once when there are none.
/// </summary>
public static class DiamondReward
{
    /// <summary>
    /// Gives <paramref name="diamonds"/> earned at <paramref name="at"/> in <paramref name="world"/>; the particles
    /// hide <paramref name="hide"/> shortly after. Nothing happens without a live game manager in that world.
    /// </summary>
    public static void Give(World world, int diamonds, Vector3 at, GameObject? hide)
    {
        var manager = GameManager.instant;
        if (manager == null || manager.IsDestroyed || manager.GameObject.World != world) return;
        var particles = GameManager.GameUi?.particleParent;
        if (particles != null && !particles.IsDestroyed && particles.GameObject.ActiveInHierarchy) particles.AddScore(diamonds, at, hide);
        else GameManager.Score = unchecked(GameManager.Score + diamonds);
    }
}
