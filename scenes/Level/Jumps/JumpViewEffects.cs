using FourSides.Engine;

namespace FourSides.Scenes.Level.Jumps;

/// <summary>
/// The looks of the jump view: during a flight the flying particles are emitted from the flight's dolly track a
/// little ahead of the leader, so the crowd flies into them; and the full-screen grade shows by the jump view's
/// share of the camera mix, none on the main view.
/// </summary>
public sealed class JumpViewEffects : Component
{
    public JumpSections? Sections;
    public StickmanLeader? Leader;
    public ParticleEffect? Fly;
    public MixingCamera? Mix;
    public PostEffectScript? Post;

    protected override void LateUpdate()
    {
        var m = Mix;
        var material = Post?._material;
        if (m != null && material != null)
        {
            float w0 = MathF.Max(0f, m.Weight0), w1 = MathF.Max(0f, m.Weight1);
            float share = w0 + w1 > 0f ? w1 / (w0 + w1) : 0f;
            material.Color = LevelTunables.Jumps.GradeTint.WithAlpha(share * LevelTunables.Jumps.GradeStrength);
        }

        var flight = Sections?.Flight;
        var l = Leader;
        if (flight == null || l == null || Fly == null || !Fly.GameObject.ActiveSelf) return;
        var track = flight.Track;
        if (track.WaypointCount < 2) return;
        float d = track.ClosestDistance(l.Transform.Position) + LevelTunables.Jumps.FlyAhead;
        var up = MathX.Rotate(track.RotationAtDistance(d), MathX.Up);
        Fly.Transform.Position = track.PositionAtDistance(d) + up * (l.pathFollower?.ySet ?? 0f);
    }
}
