/// <summary>
/// The fight zone of an enemy group: it stands in the gate system's chain like a wall, and the group's size is
/// the value drawn for it. The group waits (its component disabled) until the zone is valued, then spawns that
/// many enemies, its rings drawn closer when a big group would spill past the face it stands on. Without a gate
/// system the group spawns as its own fields say.
/// </summary>
public class EnemyFightZone : FightZone
{
    public EnemyCrowd? enemyCrowd;
    /// <summary>The widest the outer ring may be, from the group's centre (half the face it stands on).</summary>
    public float maxRingRadius = float.PositiveInfinity;

    /// <summary>Whether the gate system has valued the zone since it was placed.</summary>
    public bool valued { get; private set; }

    public override void SetValue(int value1)
    {
        base.SetValue(value1);
        valued = true;
        var group = enemyCrowd;
        if (group == null || group.IsDestroyed) return;
        group.randomCount = false;
        group.spawnCount = countEnemie;
        int rings = EnemyCrowd.RingsFor(countEnemie);
        if (rings > 0 && group.flockRadius * rings > maxRingRadius) group.flockRadius = maxRingRadius / rings;
        group.Enabled = true;
    }

    protected override void RegisterInSystem()
    {
        base.RegisterInSystem();
        // Nothing will value the zone: the group keeps the size it was authored with.
        if (MultXManagerSystem.Manager == null && enemyCrowd != null) enemyCrowd.Enabled = true;
    }
}
