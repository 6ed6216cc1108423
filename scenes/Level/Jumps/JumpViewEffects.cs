using FourSides.Engine;

namespace FourSides.Scenes.Level.Jumps;

/// <summary>
/// The looks of the jump view: during a flight the flying particles are emitted from the flight's dolly track a
/// little ahead of the leader, so the crowd flies into them; and the full-screen grade shows by the jump view's
/// share of the camera mix, none on the main view.
/// </summary>
public sealed class JumpViewEffects : Component
{
    public JumpSections? sections;
    public StickmanLeader? leader;
    public ParticleEffect? fly;
    public MixingCamera? mix;
    public PostEffectScript? post;

    protected override void LateUpdate()
    {
        var m = mix;
        var material = post?._material;
        if (m != null && material != null)
        {
            float w0 = MathF.Max(0f, m.Weight0), w1 = MathF.Max(0f, m.Weight1);
            float share = w0 + w1 > 0f ? w1 / (w0 + w1) : 0f;
            material.Color = LevelTunables.Jumps.GradeTint.WithAlpha(share * LevelTunables.Jumps.GradeStrength);
        }

        var flight = sections?.flight;
        var l = leader;
        if (flight == null || l == null || fly == null || !fly.GameObject.ActiveSelf) return;
        var track = flight.Track;
        if (track.WaypointCount < 2) return;
        float d = track.ClosestDistance(l.Transform.Position) + LevelTunables.Jumps.FlyAhead;
        var up = MathX.Rotate(track.RotationAtDistance(d), MathX.Up);
        fly.Transform.Position = track.PositionAtDistance(d) + up * (l.pathFollower?.ySet ?? 0f);
    }
}
