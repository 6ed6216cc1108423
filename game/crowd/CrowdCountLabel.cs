/// <summary>
/// Keeps the crowd's count label floating over the middle of the crowd, lifted toward the track's centre
/// line (the leader's up), so it reads on whichever side the crowd runs.
/// </summary>
public class CrowdCountLabel : Component
{
    public Crowd? crowd;
    /// <summary>Height of the label above the crowd, along the leader's up direction.</summary>
    public float height = 2.4f;

    protected override void LateUpdate()
    {
        var c = crowd;
        var leader = c?.stickmanLeader;
        if (c == null || leader == null) return;
        var lt = leader.Transform;
        Vector3 anchor;
        int rows = Math.Min(c.crowdRows.Count, c.rowRendersCount);
        int points = Math.Min(rows, c.pathPoints.Count);
        if (points > 0) anchor = c.pathPoints[(points - 1) / 2];
        else anchor = lt.Position - lt.Forward * (c.forwardDistancing * MathF.Max(0, rows - 1) * 0.5f);
        Transform.Position = anchor + lt.Up * height;
    }
}
